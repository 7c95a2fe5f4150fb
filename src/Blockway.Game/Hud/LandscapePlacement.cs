using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// A second place for an in-game element when the window is at least as wide as it is tall. The
/// layout is drawn for a portrait screen, where the runner stands well above the bottom band; a
/// wide window shows the runner in the middle of a much shorter canvas, so an element that sat
/// between the runner and the lane controls moves down between the controls. The place it was
/// built with is kept for portrait, and the element moves back when the window turns tall again.
/// </summary>
public sealed class LandscapePlacement : Component
{
    public Vector2 anchor = new(0.5f, 0f);
    public Vector2 position;
    public Vector2 size;

    private RectTransform? _rect;
    private (Vector2 Anchor, Vector2 Pivot, Vector2 Position, Vector2 Size) _portrait;
    private bool? _wide;

    /// <summary>The element stands in its landscape place.</summary>
    public bool InLandscape => _wide == true;

    /// <summary>The window is at least as wide as it is tall.</summary>
    public static bool WideWindow => Screen.Width >= Screen.Height;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null)
        {
            _portrait = (_rect.AnchorMin, _rect.Pivot, _rect.AnchoredPosition, _rect.SizeDelta);
        }

        Apply();
    }

    protected override void OnEnable() => Apply();

    // Before the frame's layout is drawn, so a resized window never shows a frame in the old place.
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var wide = WideWindow;
        if (_rect is null || _wide == wide)
        {
            return;
        }

        _wide = wide;
        if (wide)
        {
            _rect.Place(anchor, position, size);
            return;
        }

        _rect.SetAnchors(_portrait.Anchor);
        _rect.Pivot = _portrait.Pivot;
        _rect.AnchoredPosition = _portrait.Position;
        _rect.SizeDelta = _portrait.Size;
    }
}
