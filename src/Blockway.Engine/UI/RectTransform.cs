using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// The rectangle of an interface element, beside the object's <see cref="Transform"/> and parented
/// through it. Anchors and pivot are fractions of the parent rectangle with (0, 0) at its
/// bottom-left corner; <see cref="AnchoredPosition"/> (y up) and <see cref="SizeDelta"/> are in the
/// canvas's reference units. With both anchors at one point the element has the size
/// <see cref="SizeDelta"/>; with spread anchors it spans that part of its parent plus
/// <see cref="SizeDelta"/>. The object's <c>Transform.LocalScale</c> scales the element and its
/// children about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private int _version;

    // The last resolved frame and what it was resolved from; steady frames reuse it.
    private LayoutFrame _frame;
    private object? _cacheParent;
    private int _cacheParentRevision;
    private int _cacheVersion = -1;
    private int _cacheTransformVersion;
    private int _revision;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, nameof(AnchorMin));
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, nameof(AnchorMax));
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, nameof(Pivot));
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in reference units, y up.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value, nameof(AnchoredPosition));
    }

    /// <summary>Size beyond the span of the anchors, in reference units.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, nameof(SizeDelta));
    }

    /// <summary>Lower-left corner relative to the lower-left anchor, in reference units.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            if (!UiValues.Accept(value, nameof(OffsetMin)))
            {
                return;
            }

            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            _version++;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor, in reference units.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            if (!UiValues.Accept(value, nameof(OffsetMax)))
            {
                return;
            }

            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            _version++;
        }
    }

    /// <summary>Resolved size in reference units, before any local scale.</summary>
    public Vector2 Size
    {
        get
        {
            var f = Frame;
            return f.Local.Size / f.Scale;
        }
    }

    /// <summary>Where the element is on screen: pixels, origin top-left, y down, after local scales.</summary>
    public Rect ScreenRect => Frame.ScreenRect;

    /// <summary>The root canvas this element belongs to, or null when it is under none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                found = t.GameObject.GetComponent<Canvas>() ?? found;
            }

            return found;
        }
    }

    /// <summary>Whether a pointer position (pixels, y up, as input reports it) falls on the element.</summary>
    public bool ContainsScreenPoint(Vector2 pointerYUp) =>
        ScreenRect.Contains(UiSystem.ToTopLeft(pointerYUp, GameObject.Engine.ScreenHeight));

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Both anchors at one point of the parent.</summary>
    public void SetAnchors(Vector2 point) => SetAnchors(point, point);

    /// <summary>Fills the parent exactly.</summary>
    public void Stretch() => Stretch(0f, 0f, 0f, 0f);

    /// <summary>Fills the parent less the given insets (reference units) on each side.</summary>
    public void Stretch(float left, float top, float right, float bottom)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors at one point of the parent, with the pivot there too, at an offset and with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        SetAnchors(anchor);
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    internal LayoutFrame Frame => Resolve(out _, out _);

    /// <summary>
    /// Resolves by walking up to the nearest ancestor with a rectangle. Also tells what children
    /// should key their caches on: the root canvas when this object holds it, else this element.
    /// </summary>
    internal LayoutFrame Resolve(out object source, out int revision)
    {
        var own = GameObject.GetComponent<Canvas>();
        if (own is not null && own.IsRootCanvas)
        {
            source = own;
            revision = own.Revision;
            return own.Frame;
        }

        source = this;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null)
            {
                var frame = rt.Resolve(out var parentSource, out var parentRevision);
                return ResolveUnder(frame, parentSource, parentRevision, out revision);
            }

            var canvas = go.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas)
            {
                return ResolveUnder(canvas.Frame, canvas, canvas.Revision, out revision);
            }
        }

        // Under no canvas: lay out against the bare screen at one pixel per unit.
        var ui = GameObject.Engine.Ui;
        return ResolveUnder(ui.ScreenFrame, ui, ui.ScreenRevision, out revision);
    }

    /// <summary>Resolves against a known parent frame, reusing the cached result when nothing changed.</summary>
    internal LayoutFrame ResolveUnder(in LayoutFrame parent, object parentSource, int parentRevision, out int revision)
    {
        // Own local changes always raise the transform's version (a parent's change may not, but
        // that shows in the parent's revision instead).
        var transformVersion = Transform.Version;
        if (_cacheVersion == _version && _cacheTransformVersion == transformVersion &&
            _cacheParentRevision == parentRevision && ReferenceEquals(_cacheParent, parentSource))
        {
            revision = _revision;
            return _frame;
        }

        var scale = Transform.LocalScale;
        _frame = parent.Child(_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta, new Vector2(scale.X, scale.Y));
        _cacheParent = parentSource;
        _cacheParentRevision = parentRevision;
        _cacheVersion = _version;
        _cacheTransformVersion = transformVersion;
        revision = ++_revision;
        return _frame;
    }

    private void Set(ref Vector2 field, Vector2 value, string what)
    {
        if (field == value || !UiValues.Accept(value, what))
        {
            return;
        }

        field = value;
        _version++;
    }
}
