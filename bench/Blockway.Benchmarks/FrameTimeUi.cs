/*
 * Builds the benchmark's UI from engine objects and supplies the text that both sides draw.
 * Register ties the scene name to a builder that makes the 3D world first and then calls Build for
 * the canvas. Build lays out a top bar, a progress bar, a text panel and three round buttons,
 * using Element to place objects and Panel and Icon to give them images. FrameTimeBare reads Lines
 * and TextLines and repeats the main shapes in window pixels, so layout changes here need matching
 * there.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Benchmarks;

/// <summary>
/// The UI of the frame-time workload: an in-game screen of panels, buttons, icons, a progress bar
/// and 30 lines of text, on the engine's own UI model.
/// </summary>
public static class FrameTimeUi
{
    public const int TextLines = 30;

    public static readonly string[] Lines = Enumerable.Range(0, TextLines)
        .Select(i => i switch
        {
            0 => "LEVEL 12",
            1 => "Monsoon",
            _ => $"Line {i:00}: coins {i * 37 % 500}, gems {i * 13 % 90}",
        })
        .ToArray();

    public static void Register(GameEngine engine) =>
        engine.Scenes.Register(FrameTimeScene.Name, scene => FrameTimeScene.Build(scene, Build));

    private static void Build()
    {
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // All sizes and offsets below are in these units. At the benchmark's 720 by 1280 window
        // one unit is 2/3 of a pixel.
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvasObject.AddComponent<RectTransform>().Stretch();

        var top = Element(canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 140f));
        Panel(top, new Color(1f, 1f, 1f, 0.85f), 40f, Color.FromHex("#1D2B53"), 4f);
        Icon(top.Transform, UiIcon.Coin, Color.FromHex("#FFC83D"), new Vector2(-420f, 0f), 90f);
        Icon(top.Transform, UiIcon.Gem, Color.FromHex("#2EC4B6"), new Vector2(-250f, 0f), 90f);
        Icon(top.Transform, UiIcon.Star, Color.FromHex("#FF7A45"), new Vector2(-80f, 0f), 90f);
        var pause = Element(top.Transform, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(110f, 110f));
        var pauseImage = Panel(pause, Color.FromHex("#FF7A45"), 55f, Color.FromHex("#C2552B"), 5f);
        // Set after Panel, which makes each image a rounded rectangle. The radius of 55 is half
        // the 110 size, so the outline is a circle in either shape.
        pauseImage.Shape = ImageShape.Circle;
        pause.AddComponent<Button>();
        Icon(pause.Transform, UiIcon.Pause, Color.White, Vector2.Zero, 60f);

        var bar = Element(canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(900f, 36f));
        Panel(bar, new Color(0f, 0f, 0f, 0.25f), 18f);
        var fill = Element(bar.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 36f));
        // FrameTimeBare draws this fill as 372 of 600 pixels, so the two values belong together.
        Panel(fill, Color.FromHex("#2EC4B6"), 18f).FillAmount = 0.62f;

        var side = Element(canvasObject.Transform, new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(560f, 1300f));
        Panel(side, new Color(0.05f, 0.07f, 0.15f, 0.45f), 36f);
        for (var i = 0; i < TextLines; i++)
        {
            // Lines hang from the panel's top edge, 41 units apart for a height of 40. The last is
            // at -40 - 29 * 41 = -1229, still inside the 1300-unit panel, so more lines or a
            // larger pitch need a taller panel.
            var line = Element(side.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f - i * 41f), new Vector2(520f, 40f));
            var text = line.AddComponent<Text>();
            text.Value = Lines[i];
            // The first two lines are headings: larger, bold and outlined. The rest have no
            // outline.
            text.FontSize = i < 2 ? 38f : 30f;
            text.Bold = i < 2;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = Color.White;
            text.OutlineColor = i < 2 ? Color.FromHex("#1D2B53") : null;
        }

        // Horizontal offsets from the bottom centre. Scaled by 2/3 they give the circle centres
        // 107, 360 and 613 in FrameTimeBare.
        var controls = new[] { (UiIcon.ArrowLeft, -380f), (UiIcon.ArrowDown, 0f), (UiIcon.ArrowRight, 380f) };
        foreach (var (icon, x) in controls)
        {
            var b = Element(canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(x, 160f), new Vector2(220f, 220f));
            var image = Panel(b, new Color(1f, 1f, 1f, 0.8f), 110f, Color.FromHex("#1D2B53"), 6f);
            image.Shape = ImageShape.Circle;
            b.AddComponent<Button>();
            Icon(b.Transform, icon, Color.FromHex("#1D2B53"), Vector2.Zero, 120f);
        }
    }

    /// <summary>
    /// Creates the object with its RectTransform already placed, so callers only add what it shows.
    /// The position is an offset from the anchor, a fraction of the parent.
    /// </summary>
    private static GameObject Element(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject("Element", parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    /// <summary>
    /// Returns the image so that callers can change the shape or fill afterwards.
    /// </summary>
    private static Image Panel(GameObject go, Color color, float radius, Color? outline = null, float outlineWidth = 0f)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = radius;
        image.OutlineColor = outline;
        image.OutlineWidth = outlineWidth;
        return image;
    }

    private static void Icon(Transform parent, UiIcon icon, Color color, Vector2 position, float size)
    {
        var go = Element(parent, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var image = go.AddComponent<Image>();
        image.Icon = icon;
        image.Color = color;
        // Keeps the icon out of pointer hit tests, so a press on it reaches the button underneath.
        image.RaycastTarget = false;
    }
}
