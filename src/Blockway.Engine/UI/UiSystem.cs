using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// The interface's event system and draw list. Each frame, right after the input snapshot, it
/// finds the top-most shown raycast target under the pointer and delivers pointer events to the
/// nearest handler on that element or its ancestors:
/// <list type="bullet">
/// <item>pointer down: <see cref="IPointerDownHandler"/> (the press target); the nearest
/// <see cref="IPointerUpHandler"/>, <see cref="IPointerClickHandler"/> and drag handler are
/// remembered for the rest of the press;</item>
/// <item>while held, once the pointer is <see cref="DragThreshold"/> reference pixels from where it
/// went down: <see cref="IBeginDragHandler"/>, then <see cref="IDragHandler"/> on every move;</item>
/// <item>pointer up: <see cref="IPointerUpHandler"/>, then <see cref="IEndDragHandler"/> if a drag
/// began, or else <see cref="IPointerClickHandler"/> if released over the same click target;</item>
/// <item>enter and exit as the pointer moves between elements.</item>
/// </list>
/// A press and release in one frame still give down, up and click. Steady frames allocate nothing.
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private bool _sortedStale;
    private readonly List<Canvas> _sorted = new();
    private readonly List<Entry> _entries = new();
    private readonly PointerEventData _event = new();
    private int _registrations;

    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private int _screenRevision;
    private LayoutFrame _screenFrame;

    private bool _pressed;
    private bool _dragging;
    private bool _immediateDrag;
    private bool _hasLastPosition;
    private Vector2 _lastPosition;
    private float _pressScale = 1f;
    private GameObject? _pressTarget;
    private GameObject? _upTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private GameObject? _hoverTarget;
    private FocusScope? _topScope;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        Focus = new FocusNavigator(this);
    }

    /// <summary>Keyboard and gamepad focus inside the top-most shown focus scope.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>How far the pointer must move while held before a drag begins, in reference pixels of the pressed canvas.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Multiplies every canvas's scale: the player's interface size.</summary>
    public float ScaleMultiplier
    {
        get => _scaleMultiplier;
        set
        {
            var v = float.IsFinite(value) && value > 0f ? value : 1f;
            if (v != _scaleMultiplier)
            {
                _scaleMultiplier = v;
                ScaleRevision++;
            }
        }
    }

    private float _scaleMultiplier = 1f;

    internal int ScaleRevision { get; private set; }

    /// <summary>The object of the graphic under the pointer at the start of this frame.</summary>
    public GameObject? Hovered { get; private set; }

    public bool IsPointerOverUi => Hovered is not null;

    /// <summary>A drag of the current press is in progress.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The pointer as handlers last saw it.</summary>
    public PointerEventData Pointer => _event;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal LayoutFrame ScreenFrame
    {
        get
        {
            RefreshScreen();
            return _screenFrame;
        }
    }

    internal int ScreenRevision
    {
        get
        {
            RefreshScreen();
            return _screenRevision;
        }
    }

    /// <summary>The object of the top-most shown raycast target at a pointer position (pixels, y up), or null.</summary>
    public GameObject? Raycast(Vector2 pointerYUp)
    {
        Collect();
        return HitTest(pointerYUp, out _);
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what to draw this frame, bottom to top.</summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Collect();
        UiDrawCommand ring = default;
        var hasRing = false;
        for (var i = 0; i < _entries.Count; i++)
        {
            var command = ToCommand(_entries[i]);
            into.Add(command);
            if (!hasRing && Focus.TryRing(command, out var r))
            {
                ring = r;
                hasRing = true;
            }
        }

        // Over everything: the focused element lies in the top-most scope.
        if (hasRing)
        {
            into.Add(ring);
        }
    }

    internal void ProcessPointer()
    {
        var input = _engine.Input;
        var position = input.PointerPosition;
        GameObject? hit;
        var scale = 1f;
        if (_engine.Options.Headless && SameAsLastWalk(input, position))
        {
            // Unwatched, with the pointer at rest and the same things live, the walk would find the
            // same focus scope; only the hover (which nobody sees) could differ.
            hit = Hovered;
        }
        else
        {
            Collect();
            hit = HitTest(position, out scale);
            _walkedVersion = _engine.StructureVersion;
        }

        Hovered = hit;

        var moved = _hasLastPosition && position != _lastPosition;
        var delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _hasLastPosition = true;
        _lastPosition = position;
        _event.Position = position;
        _event.Delta = delta;
        _event.PointerCurrentRaycast = hit;

        UpdateHover(hit);

        var down = input.PointerDown;
        var up = input.PointerUp;
        var held = input.PointerHeld;
        var wasPressed = _pressed;
        if (wasPressed && up)
        {
            Release(hit);
        }

        if (down)
        {
            Press(hit, position, scale);
            // Within one frame: down and up, or (from released) down, up and down again.
            if (!held || (!wasPressed && up))
            {
                Release(hit);
                if (held)
                {
                    Press(hit, position, scale);
                }
            }
        }
        else if (_pressed && !held)
        {
            Release(hit);
        }

        if (_pressed)
        {
            Move(position, delta);
        }

        Focus.Process(input, _topScope, down ? hit : null, moved);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = ++_registrations;
            _canvases.Add(canvas);
            _sortedStale = true;
            _engine.StructureChanged();
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            _sortedStale = true;
            _engine.StructureChanged();
        }
    }

    internal static Vector2 ToTopLeft(Vector2 pointerYUp, int screenHeight) => new(pointerYUp.X, screenHeight - pointerYUp.Y);

    /// <summary>Every enabled canvas group from <paramref name="t"/> up allows interaction.</summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var components = p.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false, IsDestroyed: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    // --- Pointer ------------------------------------------------------------------------------

    private void Press(GameObject? hit, Vector2 position, float scale)
    {
        _pressed = true;
        _dragging = false;
        _pressScale = scale;
        _event.PressPosition = position;
        _event.IsPressed = true;
        _event.Dragging = false;
        if (hit is null)
        {
            _pressTarget = _upTarget = _clickTarget = _dragTarget = null;
            _event.PointerPress = null;
            _event.PointerDrag = null;
            return;
        }

        _pressTarget = FindHandler<IPointerDownHandler>(hit);
        _upTarget = FindHandler<IPointerUpHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindDragHandler(hit, out _immediateDrag);
        _event.PointerPress = _pressTarget ?? _clickTarget;
        _event.PointerDrag = _dragTarget;
        Send<IPointerDownHandler>(_pressTarget, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 position, Vector2 delta)
    {
        if (_dragTarget is null)
        {
            return;
        }

        if (!_dragging)
        {
            var distanceSquared = Vector2.DistanceSquared(position, _event.PressPosition);
            var threshold = _immediateDrag ? 0f : DragThreshold * _pressScale;
            if (distanceSquared <= 0f || distanceSquared < threshold * threshold)
            {
                return;
            }

            _dragging = true;
            _event.Dragging = true;
            Send<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
            Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
            return;
        }

        if (delta != Vector2.Zero)
        {
            Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(GameObject? hit)
    {
        _pressed = false;
        _event.IsPressed = false;
        Send<IPointerUpHandler>(_upTarget, static (h, e) => h.OnPointerUp(e));
        if (_dragging)
        {
            Send<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        }
        else if (_clickTarget is not null && hit is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _clickTarget))
        {
            Send<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e));
        }

        _dragging = false;
        _event.Dragging = false;
        _event.PointerPress = null;
        _event.PointerDrag = null;
        _pressTarget = _upTarget = _clickTarget = _dragTarget = null;
    }

    private void UpdateHover(GameObject? hit)
    {
        var target = hit is null ? null : FindHoverHandler(hit);
        if (ReferenceEquals(target, _hoverTarget))
        {
            return;
        }

        var old = _hoverTarget;
        _hoverTarget = target;
        Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        Send<IPointerEnterHandler>(target, static (h, e) => h.OnPointerEnter(e));
    }

    private static GameObject? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private static GameObject? FindDragHandler(GameObject from, out bool immediate)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var found = false;
            immediate = false;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IDragHandler or IBeginDragHandler && c.IsActiveAndEnabled)
                {
                    found = true;
                    immediate |= c is IImmediateDrag;
                }
            }

            if (found)
            {
                return t.GameObject;
            }
        }

        immediate = false;
        return null;
    }

    private static GameObject? FindHoverHandler(GameObject from)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerEnterHandler or IPointerExitHandler && components[i].IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>Calls every live handler of type <typeparamref name="T"/> on the target; a throwing handler is reported, not fatal.</summary>
    private void Send<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || !target.IsLive)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, _event);
                }
                catch (Exception ex) when (!_engine.Options.RethrowComponentExceptions)
                {
                    _engine.ReportException(ex, c);
                }
            }
        }
    }

    // --- Layout walk --------------------------------------------------------------------------

    private void RefreshScreen()
    {
        var w = _engine.ScreenWidth;
        var h = _engine.ScreenHeight;
        if (w != _screenWidth || h != _screenHeight)
        {
            _screenWidth = w;
            _screenHeight = h;
            _screenFrame = LayoutFrame.ForScreen(w, h, 1f);
            _screenRevision++;
        }
    }

    /// <summary>Lists every shown graphic in drawing order: canvases by sort order, then depth first.</summary>
    private int _walkedVersion = -1;

    private bool SameAsLastWalk(InputSystem input, Vector2 position)
    {
        // The canvases' order is checked first: a changed sort order re-sorts and moves the version.
        SortCanvases();
        return _walkedVersion == _engine.StructureVersion && !_pressed && !input.PointerDown && !input.PointerUp &&
               !input.PointerHeld && _hasLastPosition && position == _lastPosition;
    }

    private void Collect()
    {
        _entries.Clear();
        _topScope = null;
        SortCanvases();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            var frame = canvas.Frame;
            var walk = new Walk(frame, canvas, canvas.Revision, 1f, true, null, canvas.SortOrder);
            Visit(canvas.Transform, walk, isRoot: true);
        }
    }

    private void SortCanvases()
    {
        // Sort order, then the order the canvases were enabled in: a total order, so the list from
        // the last frame stands as long as the same canvases are in it and it is still in order.
        if (!_sortedStale)
        {
            var ordered = true;
            for (var i = 1; i < _sorted.Count && ordered; i++)
            {
                ordered = Before(_sorted[i - 1], _sorted[i]);
            }

            if (ordered)
            {
                return;
            }
        }

        _sortedStale = false;
        _engine.StructureChanged();
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        _sorted.Sort(s_canvasOrder);
    }

    private static readonly Comparison<Canvas> s_canvasOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    private void Visit(Transform t, in Walk parent, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var walk = parent;
        var components = go.Components;
        var masked = false;
        var placed = isRoot; // the root canvas covers the screen whatever its own rect says
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform rt when !placed && !rt.IsDestroyed:
                    var frame = rt.ResolveUnder(parent.Frame, parent.Source, parent.Revision, out var revision);
                    walk = walk with { Frame = frame, Source = rt, Revision = revision };
                    placed = true;
                    break;
                case CanvasGroup { Enabled: true, IsDestroyed: false } group:
                    walk = walk with { Alpha = walk.Alpha * group.Alpha, Blocks = walk.Blocks && group.BlocksRaycasts };
                    break;
                case RectMask { Enabled: true, IsDestroyed: false }:
                    masked = true;
                    break;
                case FocusScope { Enabled: true, IsDestroyed: false } scope:
                    // Walked in drawing order, so the last one met is on top.
                    _topScope = scope;
                    break;
            }
        }

        if (masked)
        {
            var r = walk.Frame.ScreenRect;
            walk = walk with { Clip = walk.Clip is { } c ? c.Intersect(r) : r };
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
            {
                _entries.Add(new Entry(g, walk.Frame, walk.Frame.ScreenRect, walk.Clip, walk.Alpha, walk.Blocks, walk.SortKey));
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], walk, isRoot: false);
        }
    }

    /// <summary>The top-most raycast target at a top-left pixel point, on the layout collected last.</summary>
    internal GameObject? HitTopLeft(Vector2 p) => HitTestTopLeft(p, out _);

    private GameObject? HitTest(Vector2 pointerYUp, out float scale) => HitTestTopLeft(ToTopLeft(pointerYUp, _engine.ScreenHeight), out scale);

    private GameObject? HitTestTopLeft(Vector2 p, out float scale)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Blocks || !e.Graphic.RaycastTarget || !e.Screen.Contains(p) || (e.Clip is { } clip && !clip.Contains(p)))
            {
                continue;
            }

            scale = e.Frame.Scale;
            return e.Graphic.GameObject;
        }

        scale = 1f;
        return null;
    }

    // --- Draw list ----------------------------------------------------------------------------

    private static UiDrawCommand ToCommand(in Entry e)
    {
        var g = e.Graphic;
        var color = Multiply(g.Color, Button.TintFor(g));
        color = color with { A = color.A * e.Alpha };
        var unit = e.Frame.Scale * MathF.Min(e.Frame.PixelScaleX, e.Frame.PixelScaleY);
        switch (g)
        {
            case Image image:
                return new UiDrawCommand
                {
                    Kind = UiDrawKind.Rect,
                    ScreenRect = e.Screen,
                    Color = color,
                    FillAmount = image.FillAmount,
                    FillHorizontal = image.FillHorizontal,
                    Shape = image.Shape,
                    CornerRadius = image.CornerRadius * unit,
                    Icon = image.Icon,
                    OutlineColor = Faded(image.OutlineColor, e.Alpha),
                    OutlineWidth = image.OutlineColor is null ? 0f : image.OutlineWidth * unit,
                    Texture = image.Texture,
                    SortKey = e.SortKey,
                    Clip = e.Clip,
                    Source = g,
                };
            case Text text:
                return new UiDrawCommand
                {
                    Kind = UiDrawKind.Text,
                    ScreenRect = e.Screen,
                    Color = color,
                    FillAmount = 1f,
                    FillHorizontal = true,
                    OutlineColor = Faded(text.OutlineColor, e.Alpha),
                    OutlineWidth = text.OutlineColor is null ? 0f : text.OutlineWidth * unit,
                    Text = text.Value,
                    FontSize = text.FontSize * e.Frame.Scale * e.Frame.PixelScaleY,
                    Alignment = text.Alignment,
                    Bold = text.Bold,
                    Wrap = text.Wrap,
                    SortKey = e.SortKey,
                    Clip = e.Clip,
                    Source = g,
                };
            default:
                return new UiDrawCommand
                {
                    Kind = g is RawImage ? UiDrawKind.RawImage : UiDrawKind.Rect,
                    ScreenRect = e.Screen,
                    Color = color,
                    FillAmount = 1f,
                    FillHorizontal = true,
                    OutlineColor = Color.Clear,
                    Texture = (g as RawImage)?.Texture,
                    SortKey = e.SortKey,
                    Clip = e.Clip,
                    Source = g,
                };
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Color Faded(Color? c, float alpha) => c is { } v ? v with { A = v.A * alpha } : Color.Clear;

    private readonly record struct Walk(LayoutFrame Frame, object Source, int Revision, float Alpha, bool Blocks, Rect? Clip, int SortKey);

    private readonly record struct Entry(Graphic Graphic, LayoutFrame Frame, Rect Screen, Rect? Clip, float Alpha, bool Blocks, int SortKey);
}
