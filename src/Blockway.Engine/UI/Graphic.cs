namespace Blockway.Engine;

/// <summary>
/// Something the interface draws in its element's rectangle. With <see cref="RaycastTarget"/> it
/// also catches the pointer: the top-most shown target under the pointer receives its events.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The button that tints this graphic because it names it as its target.</summary>
    internal Button? TintedBy;

    /// <summary>The element's rectangle; added with the graphic when the object has none.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}

/// <summary>Built-in vector icons the backend draws inside an image's rectangle.</summary>
public enum UiIcon
{
    None,
    Lock,
    Star,
    Coin,
    Gem,
    Pause,
    Play,
    MusicOn,
    MusicOff,
    ArrowLeft,
    ArrowRight,
    ArrowDown,
    ArrowUp,
    Close,
    Home,
    Retry,
    Next,
    Video,
    Character,
    Credits,
    Exit,
    Check,
}

/// <summary>A panel or picture: a filled shape, an icon, or a texture, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;
    private float _outlineWidth;

    /// <summary>Part of the rectangle drawn, 0..1 (clamped), from the left or from the bottom.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (UiValues.Accept(value, nameof(FillAmount)))
            {
                _fillAmount = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>True fills from the left edge; false from the bottom edge.</summary>
    public bool FillHorizontal { get; set; } = true;

    public ImageShape Shape { get; set; }

    /// <summary>Corner radius of a rounded rectangle, in reference units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set
        {
            if (UiValues.Accept(value, nameof(CornerRadius)))
            {
                _cornerRadius = MathF.Max(0f, value);
            }
        }
    }

    public UiIcon Icon { get; set; }

    /// <summary>An outline around the shape; none when null.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline thickness in reference units.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set
        {
            if (UiValues.Accept(value, nameof(OutlineWidth)))
            {
                _outlineWidth = MathF.Max(0f, value);
            }
        }
    }

    /// <summary>An optional picture drawn in the rectangle, tinted by the colour.</summary>
    public Texture? Texture { get; set; }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label. It lets the pointer through unless told otherwise.</summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private float _fontSize = 40f;
    private float _outlineWidth = 2f;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Font size in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (UiValues.Accept(value, nameof(FontSize)))
            {
                _fontSize = MathF.Max(0f, value);
            }
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>An outline around the glyphs; none when null.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline thickness in reference units, used when <see cref="OutlineColor"/> is set.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set
        {
            if (UiValues.Accept(value, nameof(OutlineWidth)))
            {
                _outlineWidth = MathF.Max(0f, value);
            }
        }
    }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
}

/// <summary>Shows a texture stretched over the rectangle; a plain tinted rectangle until it has one.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
}
