using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Keyboard and gamepad focus of the interface, one mechanism for both. Inside the top-most shown
/// <see cref="FocusScope"/> the move keys (<see cref="Keys"/>: the arrows and the d-pad unless the
/// game says otherwise) move focus to the nearest reachable button or slider in that direction, Tab
/// and Shift+Tab go through them in reading order, the press keys press the focused button (its
/// click bindings, as a mouse click runs them), left and right move a focused slider, and the back
/// keys run the scope's back. An element is reachable
/// when it is shown, interactable and a click at its centre would land on it, so nothing hidden,
/// disabled or covered takes focus. A mouse move hides the ring until a key is used again.
/// </summary>
public sealed class FocusNavigator
{
    private static readonly ReadingOrder s_readingOrder = new();

    private readonly UiSystem _ui;
    private readonly List<Component> _candidates = new();
    private readonly Dictionary<FocusScope, Component> _remembered = new();
    private FocusScope? _scope;
    private Component? _focused;
    private Rect _lastRect;
    private bool _scopeIsNew;

    internal FocusNavigator(UiSystem ui)
    {
        _ui = ui;
    }

    /// <summary>The top-most shown scope, or null while none is shown (for example during a run).</summary>
    public FocusScope? Scope => _scope;

    /// <summary>A scope is shown, so the navigation keys belong to the interface.</summary>
    public bool Active => _scope is not null;

    /// <summary>The focused element's object (it carries a <see cref="Button"/> or a <see cref="Slider"/>).</summary>
    public GameObject? Focused => _focused is { IsDestroyed: false } f ? f.GameObject : null;

    /// <summary>Whether the ring is drawn: after a navigation key, until the mouse moves.</summary>
    public bool RingVisible { get; private set; } = true;

    /// <summary>This frame's Escape or B went to a scope's back; other readers of Escape leave it alone.</summary>
    public bool BackHandled { get; private set; }

    /// <summary>The keys that move, press and go back.</summary>
    public NavigationKeys Keys
    {
        get => _keys;
        set => _keys = value ?? NavigationKeys.Standard;
    }

    private NavigationKeys _keys = NavigationKeys.Standard;

    /// <summary>
    /// A control waits for the player's next key (a rebinding): the navigator reads no keys, and
    /// this frame's belong to that control alone (<see cref="KeysSpent"/>).
    /// </summary>
    public bool Capturing { get; set; }

    /// <summary>This frame's keys went to a waiting control or to a scope's back; other readers leave them alone.</summary>
    public bool KeysSpent => _captured || BackHandled;

    private bool _captured;

    /// <summary>Slider steps per full range for one press of left or right.</summary>
    public int SliderSteps { get; set; } = 20;

    /// <summary>Moves focus to the button or slider on <paramref name="target"/> when it is reachable now.</summary>
    public bool SetFocus(GameObject? target)
    {
        var element = target is null ? null : ElementOn(target);
        if (element is null || _scope is null || !IsReachable(element, _scope))
        {
            return false;
        }

        Focus(element);
        return true;
    }

    /// <summary>The reachable elements of the top-most scope in reading order (fills <paramref name="into"/>).</summary>
    public void ReachableElements(List<GameObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (_scope is null)
        {
            return;
        }

        Gather(_scope.Transform, _scope);
        SortReadingOrder();
        foreach (var c in _candidates)
        {
            into.Add(c.GameObject);
        }
    }

    // --- Frame --------------------------------------------------------------------------------

    /// <summary>Runs after the pointer events, on the layout collected for them.</summary>
    internal void Process(InputSystem input, FocusScope? top, GameObject? pressed, bool pointerMoved)
    {
        BackHandled = false;
        _captured = Capturing;
        if (pointerMoved || input.PointerDown)
        {
            RingVisible = false;
        }

        if (!ReferenceEquals(top, _scope))
        {
            SwitchScope(top);
        }
        else
        {
            _scopeIsNew = false;
            if (_scope is not null && (_focused is null || !IsReachable(_focused, _scope)))
            {
                Refocus();
            }
            else if (_focused is not null)
            {
                _lastRect = RectOf(_focused);
            }
        }

        if (_scope is null)
        {
            return;
        }

        // A click moves focus to what it pressed, so the keys go on from there.
        if (pressed is not null && ElementAbove(pressed) is { } clicked && IsReachable(clicked, _scope))
        {
            Focus(clicked);
        }

        // Keys that went down as the scope came up were meant for what was there before.
        if (_scopeIsNew || _captured)
        {
            return;
        }

        var keys = _keys;
        if (NavigationKeys.AnyDown(input, keys.Back))
        {
            Back();
            return;
        }

        if (NavigationKeys.AnyDown(input, keys.Submit))
        {
            RingVisible = true;
            Submit();
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            RevealCycle(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            return;
        }

        if (NavigationKeys.AnyDown(input, keys.Up))
        {
            Reveal(() => Move(new Vector2(0f, -1f)));
        }
        else if (NavigationKeys.AnyDown(input, keys.Down))
        {
            Reveal(() => Move(new Vector2(0f, 1f)));
        }
        else if (NavigationKeys.AnyDown(input, keys.Left))
        {
            Reveal(() => Sideways(-1));
        }
        else if (NavigationKeys.AnyDown(input, keys.Right))
        {
            Reveal(() => Sideways(1));
        }
    }

    /// <summary>The ring's command for the draw list, when one is shown.</summary>
    internal bool TryRing(in UiDrawCommand target, out UiDrawCommand ring)
    {
        ring = default;
        if (!RingVisible || _focused is null || target.Source is not Image image || !ReferenceEquals(image.GameObject, _focused.GameObject))
        {
            return false;
        }

        var r = target.ScreenRect;
        var small = MathF.Min(r.Width, r.Height);
        var width = MathF.Max(5f, small * 0.09f);
        var pad = width * 0.5f + MathF.Max(3f, small * 0.04f);
        var radius = target.Shape switch
        {
            ImageShape.Circle => small * 0.5f + pad,
            ImageShape.RoundedRectangle => target.CornerRadius + pad,
            _ => pad,
        };
        ring = new UiDrawCommand
        {
            Kind = UiDrawKind.FocusRing,
            ScreenRect = new Rect(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad),
            Color = Color.White,
            OutlineColor = new Color(0.05f, 0.07f, 0.15f, 1f),
            OutlineWidth = width,
            CornerRadius = radius,
            Shape = target.Shape == ImageShape.Circle && MathF.Abs(r.Width - r.Height) < 0.5f ? ImageShape.Circle : ImageShape.RoundedRectangle,
            FillAmount = 1f,
            FillHorizontal = true,
            SortKey = target.SortKey,
            Source = image,
        };
        return true;
    }

    // --- Actions ------------------------------------------------------------------------------

    // Apart, so that the closure over the step is made only on a Tab press, not on every frame.
    private void RevealCycle(int step) => Reveal(() => Cycle(step));

    private void Reveal(Action move)
    {
        if (!RingVisible)
        {
            // The first key only shows where focus is.
            RingVisible = true;
            return;
        }

        move();
    }

    private void Back()
    {
        var scope = _scope!;
        if (!scope.HandlesBack)
        {
            return;
        }

        BackHandled = true;
        if (scope.BackButton is { } back && back.IsActiveAndEnabled && back.IsInteractable())
        {
            back.Submit();
        }

        scope.OnBack.Invoke();
    }

    private void Submit()
    {
        if (_focused is Button button && IsReachable(button, _scope!))
        {
            button.Submit();
        }
    }

    private void Sideways(int direction)
    {
        if (_focused is Slider slider && slider.IsInteractable())
        {
            var step = (slider.MaxValue - slider.MinValue) / Math.Max(1, SliderSteps);
            if (slider.WholeNumbers)
            {
                step = MathF.Max(1f, MathF.Round(MathF.Abs(step))) * MathF.Sign(step);
            }

            slider.Value += direction * step;
            return;
        }

        Move(new Vector2(direction, 0f));
    }

    private void Cycle(int direction)
    {
        Gather(_scope!.Transform, _scope);
        if (_candidates.Count == 0)
        {
            return;
        }

        SortReadingOrder();
        var at = _focused is null ? -1 : _candidates.IndexOf(_focused);
        var next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : (at + direction + _candidates.Count) % _candidates.Count;
        Focus(_candidates[next]);
    }

    /// <summary>The nearest reachable element in a direction (screen axes, y down); none found leaves focus where it is.</summary>
    private void Move(Vector2 direction)
    {
        if (_focused is null)
        {
            Refocus();
            return;
        }

        Gather(_scope!.Transform, _scope);
        var from = RectOf(_focused);
        var centre = from.Center;
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, _focused))
            {
                continue;
            }

            var r = RectOf(c);
            var offset = r.Center - centre;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Elements in line with the focused one (overlapping across the move) come first.
            var horizontal = direction.Y == 0f;
            var gap = horizontal
                ? MathF.Max(0f, MathF.Max(r.Y, from.Y) - MathF.Min(r.Bottom, from.Bottom))
                : MathF.Max(0f, MathF.Max(r.X, from.X) - MathF.Min(r.Right, from.Right));
            var across = horizontal ? MathF.Abs(offset.Y) : MathF.Abs(offset.X);
            // The gap weighs heavily so a button in the same row or column wins over a nearer one
            // just off it, yet a close element off the line still beats one far away in line.
            var score = along + 8f * gap + 0.25f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best is not null)
        {
            Focus(best);
        }
    }

    // --- Scope and focus ----------------------------------------------------------------------

    private void SwitchScope(FocusScope? top)
    {
        if (_scope is { IsDestroyed: false } old && _focused is not null)
        {
            _remembered[old] = _focused;
        }

        ForgetDestroyed();
        _scope = top;
        _scopeIsNew = top is not null;
        _focused = null;
        if (top is null)
        {
            return;
        }

        if (_remembered.TryGetValue(top, out var back) && !back.IsDestroyed && IsReachable(back, top))
        {
            Focus(back);
            return;
        }

        FocusFirst(top);
    }

    private void ForgetDestroyed()
    {
        if (_remembered.Count == 0)
        {
            return;
        }

        List<FocusScope>? gone = null;
        foreach (var (scope, element) in _remembered)
        {
            if (scope.IsDestroyed || element.IsDestroyed)
            {
                (gone ??= new()).Add(scope);
            }
        }

        if (gone is not null)
        {
            foreach (var s in gone)
            {
                _remembered.Remove(s);
            }
        }
    }

    /// <summary>The focused element went away: the nearest reachable one to where it was, else the scope's first.</summary>
    private void Refocus()
    {
        var scope = _scope!;
        var had = _focused is not null;
        _focused = null;
        if (had)
        {
            Gather(scope.Transform, scope);
            Component? best = null;
            var bestDistance = float.MaxValue;
            var centre = _lastRect.Center;
            foreach (var c in _candidates)
            {
                var d = Vector2.DistanceSquared(RectOf(c).Center, centre);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c;
                }
            }

            if (best is not null)
            {
                Focus(best);
                return;
            }
        }

        FocusFirst(scope);
    }

    private void FocusFirst(FocusScope scope)
    {
        foreach (var preferred in scope.FirstFocus)
        {
            if (preferred is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                Gather(preferred.Transform, scope);
                if (_candidates.Count > 0)
                {
                    SortReadingOrder();
                    Focus(_candidates[0]);
                    return;
                }
            }
        }

        Gather(scope.Transform, scope);
        if (_candidates.Count > 0)
        {
            SortReadingOrder();
            Focus(_candidates[0]);
        }
    }

    private void Focus(Component element)
    {
        _focused = element;
        _lastRect = RectOf(element);
    }

    // --- Reachability -------------------------------------------------------------------------

    private void Gather(Transform under, FocusScope scope)
    {
        _candidates.Clear();
        Walk(under, scope);
    }

    private void Walk(Transform t, FocusScope scope)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button or Slider && IsReachable(components[i], scope))
            {
                _candidates.Add(components[i]);
                break;
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], scope);
        }
    }

    private bool IsReachable(Component element, FocusScope scope)
    {
        if (element.IsDestroyed || !element.IsActiveAndEnabled || scope.IsDestroyed || !IsUnder(element.Transform, scope.Transform))
        {
            return false;
        }

        var interactable = element switch
        {
            Button b => b.IsInteractable(),
            Slider s => s.IsInteractable(),
            _ => false,
        };
        if (!interactable)
        {
            return false;
        }

        var rect = RectOf(element);
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        // Something drawn over its centre (a lock, another dialog) keeps it out of reach.
        var hit = _ui.HitTopLeft(rect.Center);
        return hit is not null && IsUnder(hit.Transform, element.Transform);
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static Component? ElementOn(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button or Slider && !components[i].IsDestroyed)
            {
                return components[i];
            }
        }

        return null;
    }

    private static Component? ElementAbove(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (ElementOn(t.GameObject) is { } element)
            {
                return element;
            }
        }

        return null;
    }

    private static Rect RectOf(Component c) => c.GameObject.GetComponent<RectTransform>() is { } rt ? rt.ScreenRect : default;

    /// <summary>Rows from the top (centres within half a height count as one row), left to right in a row.</summary>
    private void SortReadingOrder()
    {
        _candidates.Sort(s_readingOrder);
        var start = 0;
        while (start < _candidates.Count)
        {
            var first = RectOf(_candidates[start]);
            var end = start + 1;
            while (end < _candidates.Count)
            {
                var r = RectOf(_candidates[end]);
                if (MathF.Abs(r.Center.Y - first.Center.Y) >= MathF.Min(r.Height, first.Height) * 0.5f)
                {
                    break;
                }

                end++;
            }

            _candidates.Sort(start, end - start, ReadingOrder.ByX);
            start = end;
        }
    }

    private sealed class ReadingOrder : IComparer<Component>
    {
        public static readonly IComparer<Component> ByX = Comparer<Component>.Create(static (a, b) => RectOf(a).Center.X.CompareTo(RectOf(b).Center.X));

        public int Compare(Component? a, Component? b) => RectOf(a!).Center.Y.CompareTo(RectOf(b!).Center.Y);
    }
}

/// <summary>Static access to the current engine's keyboard and gamepad focus.</summary>
public static class UiFocus
{
    public static FocusNavigator Current => GameEngine.Current.Ui.Focus;
}
