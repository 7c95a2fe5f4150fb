using System.Numerics;

namespace Blockway.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked along the slider's own
/// rectangle: a press on it jumps the value to the pointer and dragging moves it. The optional fill
/// stretches from the start to the value, the optional handle sits at the value.
/// <see cref="OnValueChanged"/> fires only when the value really changes, from code or pointer.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IImmediateDrag
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private Image? _fillRect;
    private Image? _handle;
    private bool _tracking;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public float MinValue
    {
        get => _minValue;
        set
        {
            if (UiValues.Accept(value, nameof(MinValue)))
            {
                _minValue = value;
                Apply(_value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            if (UiValues.Accept(value, nameof(MaxValue)))
            {
                _maxValue = value;
                Apply(_value, notify: true);
            }
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Apply(_value, notify: true);
        }
    }

    /// <summary>Clamped to the range and rounded when <see cref="WholeNumbers"/> is set.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (UiValues.Accept(value, nameof(Value)))
            {
                Apply(value, notify: true);
            }
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => Mathx.InverseLerp(_minValue, _maxValue, _value);
        set
        {
            if (UiValues.Accept(value, nameof(NormalizedValue)))
            {
                Apply(Mathx.LerpUnclamped(_minValue, _maxValue, Math.Clamp(value, 0f, 1f)), notify: true);
            }
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the slider's start to its value (by its rect transform's anchors).</summary>
    public Image? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value.</summary>
    public Image? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public bool IsInteractable() => Interactable && UiSystem.GroupsAllowInteraction(Transform);

    /// <summary>Sets the value without calling the bindings.</summary>
    public void SetValueWithoutNotify(float value)
    {
        if (UiValues.Accept(value, nameof(Value)))
        {
            Apply(value, notify: false);
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        _tracking = IsInteractable();
        if (_tracking)
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (_tracking && IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnPointerUp(PointerEventData e) => _tracking = false;

    protected internal override void Awake() => UpdateVisuals();

    protected internal override void OnDisable() => _tracking = false;

    private void SetFromPointer(Vector2 pointerYUp)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }

        var r = rt.ScreenRect;
        var p = UiSystem.ToTopLeft(pointerYUp, GameObject.Engine.ScreenHeight);
        var t = _direction switch
        {
            SliderDirection.LeftToRight => Fraction(p.X - r.X, r.Width),
            SliderDirection.RightToLeft => Fraction(r.Right - p.X, r.Width),
            SliderDirection.BottomToTop => Fraction(r.Bottom - p.Y, r.Height),
            _ => Fraction(p.Y - r.Y, r.Height),
        };
        Apply(Mathx.LerpUnclamped(_minValue, _maxValue, t), notify: true);
    }

    private static float Fraction(float along, float length) => length <= 0f ? 0f : Math.Clamp(along / length, 0f, 1f);

    private void Apply(float value, bool notify)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Rounding may not leave the range when its ends are fractional.
            value = Math.Clamp(MathF.Round(value), MathF.Ceiling(lo), MathF.Floor(hi));
        }

        if (value == _value)
        {
            return;
        }

        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        if (!Awoken)
        {
            return;
        }

        var t = NormalizedValue;
        var vertical = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect.Exists())
        {
            var rt = _fillRect.RectTransform;
            var from = reversed ? 1f - t : 0f;
            var to = reversed ? 1f : t;
            if (vertical)
            {
                rt.SetAnchors(new Vector2(0f, from), new Vector2(1f, to));
            }
            else
            {
                rt.SetAnchors(new Vector2(from, 0f), new Vector2(to, 1f));
            }
        }

        if (_handle.Exists())
        {
            var at = reversed ? 1f - t : t;
            _handle.RectTransform.SetAnchors(vertical ? new Vector2(0f, at) : new Vector2(at, 0f), vertical ? new Vector2(1f, at) : new Vector2(at, 1f));
        }
    }
}

/// <summary>A drag target that follows the pointer from the first movement, without a threshold.</summary>
internal interface IImmediateDrag
{
}
