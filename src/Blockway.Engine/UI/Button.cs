namespace Blockway.Engine;

public enum ButtonVisualState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A pressable element. Its pointer-down and pointer-up bindings fire as the pointer goes down on
/// it and comes up again, its click bindings when a press is released over it without a drag; all
/// only while it is interactable (its own flag and every canvas group above it). Its state tints
/// the target graphic.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _held;
    private bool _hovered;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    public UiEvent OnPointerDownEvent { get; } = new();

    public UiEvent OnPointerUpEvent { get; } = new();

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic the state tints; the image on the button's own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic.Exists() ? _targetGraphic : GameObject.GetComponent<Image>();
        set
        {
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintedBy, this))
            {
                _targetGraphic.TintedBy = null;
            }

            _targetGraphic = value;
            if (value is not null)
            {
                value.TintedBy = this;
            }
        }
    }

    public ButtonVisualState State
    {
        get
        {
            if (!IsInteractable())
            {
                return ButtonVisualState.Disabled;
            }

            if (_held)
            {
                return ButtonVisualState.Pressed;
            }

            return _hovered ? ButtonVisualState.Highlighted : ButtonVisualState.Normal;
        }
    }

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => Interactable && UiSystem.GroupsAllowInteraction(Transform);

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }

        _held = true;
        OnPointerDownEvent.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        _held = false;
        if (IsInteractable())
        {
            OnPointerUpEvent.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <summary>A press from the keyboard or gamepad: the click bindings, once, while interactable.</summary>
    public void Submit()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerEnter(PointerEventData e) => _hovered = true;

    public void OnPointerExit(PointerEventData e) => _hovered = false;

    protected internal override void OnDisable()
    {
        _held = false;
        _hovered = false;
    }

    internal Color StateColor => State switch
    {
        ButtonVisualState.Disabled => DisabledColor,
        ButtonVisualState.Pressed => PressedColor,
        ButtonVisualState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    /// <summary>The tint a graphic gets from the button that targets it, white when none does.</summary>
    internal static Color TintFor(Graphic graphic)
    {
        var named = graphic.TintedBy;
        if (named is not null && named.IsActiveAndEnabled && ReferenceEquals(named._targetGraphic, graphic))
        {
            return named.StateColor;
        }

        // A button without an explicit target tints the image on its own object.
        if (graphic is Image)
        {
            var components = graphic.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Button b && b.IsActiveAndEnabled && !b._targetGraphic.Exists() &&
                    ReferenceEquals(b.GameObject.GetComponent<Image>(), graphic))
                {
                    return b.StateColor;
                }
            }
        }

        return Color.White;
    }
}
