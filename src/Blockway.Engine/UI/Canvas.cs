using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// The root of an interface drawn over the screen. Its elements are laid out in reference units
/// and scaled to the window: width and height ratios to the reference resolution are blended in
/// log space by <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height, 0.5 their
/// geometric mean), so the layout keeps its proportions at any aspect ratio. A canvas placed under
/// another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight = 0.5f;

    // Cached frame and the inputs it was computed from.
    private LayoutFrame _frame;
    private int _frameWidth = -1;
    private int _frameHeight = -1;
    private int _frameParams = -1;
    private int _frameScaleRevision = -1;
    private int _params;
    private int _revision;

    internal int RegistrationOrder;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!UiValues.Accept(value, nameof(ReferenceResolution)))
            {
                return;
            }

            if (value.X < 1f || value.Y < 1f)
            {
                UiValues.Warn($"UI: reference resolution ({value.X}, {value.Y}) is raised to at least 1 x 1.");
                value = Vector2.Max(value, Vector2.One);
            }

            _referenceResolution = value;
            _params++;
        }
    }

    /// <summary>0 matches the width, 1 the height; values outside are clamped.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            if (UiValues.Accept(value, nameof(MatchWidthOrHeight)))
            {
                _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
                _params++;
            }
        }
    }

    /// <summary>Canvases draw in rising order; a higher one is on top and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor => Frame.Scale;

    /// <summary>The whole screen, in pixels with the origin top-left.</summary>
    public Rect ScreenRect => Frame.ScreenRect;

    /// <summary>True unless an ancestor holds a canvas; only root canvases draw on their own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal int Revision
    {
        get
        {
            _ = Frame;
            return _revision;
        }
    }

    internal LayoutFrame Frame
    {
        get
        {
            var engine = GameObject.Engine;
            var w = engine.ScreenWidth;
            var h = engine.ScreenHeight;
            var ui = engine.Ui;
            if (w != _frameWidth || h != _frameHeight || _params != _frameParams || ui.ScaleRevision != _frameScaleRevision)
            {
                _frameWidth = w;
                _frameHeight = h;
                _frameParams = _params;
                _frameScaleRevision = ui.ScaleRevision;
                _frame = LayoutFrame.ForScreen(w, h, ComputeScale(w, h, _referenceResolution, _matchWidthOrHeight) * ui.ScaleMultiplier);
                _revision++;
            }

            return _frame;
        }
    }

    /// <summary>Width and height ratios blended in log space: the usual "scale with screen size" rule.</summary>
    internal static float ComputeScale(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        var logW = MathF.Log(MathF.Max(screenWidth, 1f) / reference.X);
        var logH = MathF.Log(MathF.Max(screenHeight, 1f) / reference.Y);
        return MathF.Exp(logW + (logH - logW) * match);
    }

    protected internal override void OnEnable() => GameObject.Engine.Ui.AddCanvas(this);

    protected internal override void OnDisable() => GameObject.Engine.Ui.RemoveCanvas(this);
}
