/*
 * Builds a banner strip in code on a canvas of its own and keeps a small block sliding inside it.
 * Create makes the canvas, adds the component and runs Build before returning, so Strip and the
 * moving block are set by the time a caller sees the banner. From then on Update moves the block
 * on unscaled time, so it keeps going while the game is paused.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Palette;

namespace Blockway.Game;

/// <summary>
/// The desktop build's banner: a strip with a stand-in advert at the requested edge, above the
/// game's canvases but below the full-window ads. It catches clicks on its own area only.
/// </summary>
public sealed class LocalAdBanner : Component
{
    /// <summary>
    /// One below the overlay, so 29999: a full-window ad covers the banner.
    /// </summary>
    public const int BannerSortOrder = LocalAdOverlay.OverlaySortOrder - 1;

    private static readonly Color StripColor = Palette.Ink;

    private RectTransform _dot = null!;
    private float _animation;

    public AdSize Size { get; private set; }

    public AdPosition Anchor { get; private set; }

    /// <summary>The strip's rectangle, for placing game controls clear of it.</summary>
    public RectTransform Strip { get; private set; } = null!;

    internal static LocalAdBanner Create(AdSize size, AdPosition anchor, int verticalMargin)
    {
        var root = UiKit.Canvas("Local Ad Banner", BannerSortOrder);
        var banner = root.AddComponent<LocalAdBanner>();
        banner.Build(root.Transform, size, anchor, verticalMargin);
        // The banner outlives scene loads, so it stays until its GameObject is destroyed, as
        // LocalAdSdk.RemoveBanner does.
        DontDestroyOnLoad(root);
        return banner;
    }

    protected override void Update()
    {
        _animation += Time.UnscaledDeltaTime;
        // The sine is mapped from -1..1 to 0..1 and then to 0..60. The block's left edge therefore
        // runs from 40 to 100 and its right edge, 80 further on, stops at 180, short of the
        // label's inset of 200.
        var x = (0.5f + 0.5f * MathF.Sin(_animation * 2.5f)) * 60f;
        _dot.AnchoredPosition = new Vector2(40f + x, 0f);
    }

    private void Build(Transform root, AdSize size, AdPosition anchor, int verticalMargin)
    {
        Size = size;
        Anchor = anchor;
        // A width of 0 marks a strip as wide as the window; sizes not named here take that form.
        var (width, height) = size switch
        {
            AdSize.Banner => (960f, 150f),
            AdSize.LargeBanner => (960f, 300f),
            AdSize.MediumRectangle => (900f, 750f),
            _ => (0f, 160f),
        };

        // Besides placing the strip, ay decides the sign of the margin below: a margin of 20
        // becomes -20 at the top (1), 20 at the bottom (0) and 0 in the centre (0.5).
        var (ax, ay) = anchor switch
        {
            AdPosition.Top => (0.5f, 1f),
            AdPosition.TopLeft => (0f, 1f),
            AdPosition.TopRight => (1f, 1f),
            AdPosition.BottomLeft => (0f, 0f),
            AdPosition.BottomRight => (1f, 0f),
            AdPosition.Center => (0.5f, 0.5f),
            _ => (0.5f, 0f),
        };

        var go = new GameObject("Strip", root);
        Strip = go.AddComponent<RectTransform>();
        // The margin moves the banner away from its edge.
        var margin = ay >= 1f ? -verticalMargin : ay <= 0f ? verticalMargin : 0f;
        if (width <= 0f)
        {
            // Smart banner: the whole width of the window.
            Strip.SetAnchors(new Vector2(0f, ay), new Vector2(1f, ay));
            // With the pivot at the same height as the anchors, the strip lies inside the window's
            // edge instead of straddling it. The horizontal anchor is not used here, so TopLeft
            // and TopRight give the same full-width strip.
            Strip.Pivot = new Vector2(0.5f, ay);
            Strip.SizeDelta = new Vector2(0f, height);
            Strip.AnchoredPosition = new Vector2(0f, margin);
        }
        else
        {
            Strip.Place(new Vector2(ax, ay), new Vector2(0f, margin), new Vector2(width, height));
        }

        var image = go.AddComponent<Image>();
        image.Color = StripColor;
        image.OutlineColor = Gold;
        image.OutlineWidth = 3f;

        var dotObject = new GameObject("Block", go.Transform);
        _dot = dotObject.AddComponent<RectTransform>();
        _dot.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(80f, 80f));
        _dot.Pivot = new Vector2(0f, 0.5f);
        var dot = dotObject.AddComponent<Image>();
        dot.Color = Gold;
        dot.Shape = ImageShape.RoundedRectangle;
        dot.CornerRadius = 14f;
        dot.RaycastTarget = false;

        var labelObject = new GameObject("Label", go.Transform);
        labelObject.AddComponent<RectTransform>().Stretch(200f, 0f, 40f, 0f);
        var label = labelObject.AddComponent<Text>();
        label.Value = "Ad  -  a stand-in banner of the desktop build";
        label.FontSize = 38f;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleLeft;
    }
}
