namespace Blockway.Engine;

public enum UiDrawKind
{
    /// <summary>A filled shape (rectangle, rounded rectangle, circle), with an icon or a texture when set.</summary>
    Rect,

    /// <summary>A text label.</summary>
    Text,

    /// <summary>A texture stretched over the rectangle; a plain rectangle while it has none.</summary>
    RawImage,

    /// <summary>
    /// The keyboard focus around an element: a ring of <see cref="UiDrawCommand.OutlineWidth"/> in
    /// <see cref="UiDrawCommand.Color"/> edged on both sides with <see cref="UiDrawCommand.OutlineColor"/>,
    /// so it reads on light and dark panels alike.
    /// </summary>
    FocusRing,
}

/// <summary>
/// One thing for the backend to draw. Commands come in drawing order (later ones on top).
/// Rectangles are screen pixels with the origin top-left and y down, after every local scale;
/// sizes are pixels; colours carry the button tint and canvas-group alpha.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public Rect ScreenRect { get; init; }

    public Color Color { get; init; }

    /// <summary>Part of the rectangle drawn, 0..1: from the left when <see cref="FillHorizontal"/>, else from the bottom.</summary>
    public float FillAmount { get; init; }

    public bool FillHorizontal { get; init; }

    public ImageShape Shape { get; init; }

    public float CornerRadius { get; init; }

    public UiIcon Icon { get; init; }

    /// <summary>Transparent when there is no outline.</summary>
    public Color OutlineColor { get; init; }

    public float OutlineWidth { get; init; }

    public string? Text { get; init; }

    public float FontSize { get; init; }

    public TextAnchor Alignment { get; init; }

    public bool Bold { get; init; }

    public bool Wrap { get; init; }

    public Texture? Texture { get; init; }

    /// <summary>The sort order of the canvas the command belongs to.</summary>
    public int SortKey { get; init; }

    /// <summary>Draw only inside this screen rectangle, when set (a rect mask above the element).</summary>
    public Rect? Clip { get; init; }

    /// <summary>The graphic the command was made from.</summary>
    public Graphic? Source { get; init; }
}
