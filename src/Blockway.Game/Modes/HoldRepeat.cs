using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Makes a stepper button repeat while it is held: pressed with the pointer it steps at once, and
/// held with the pointer or with the press key (Enter, Space, a gamepad's A) while it has the focus
/// it steps again after <see cref="FirstDelay"/>, then every <see cref="Interval"/>.
/// </summary>
public sealed class HoldRepeat : Component
{
    /// <summary>Seconds a press is held before it repeats.</summary>
    public const float FirstDelay = 0.45f;

    /// <summary>Seconds between repeats.</summary>
    public const float Interval = 0.08f;

    private Button? _button;
    private Action? _step;
    private bool _byPointer;
    private bool _byKey;
    private float _until;

    public static HoldRepeat On(Button button, Action step)
    {
        var repeat = button.GameObject.AddComponent<HoldRepeat>();
        repeat._button = button;
        repeat._step = step;
        button.OnPointerDownEvent.AddListener(repeat.PointerDown);
        button.OnClick.AddListener(repeat.Clicked);
        return repeat;
    }

    private void PointerDown()
    {
        Begin(byPointer: true);
    }

    private void Clicked()
    {
        // The step came with the pointer's press; the click that ends it is not another one.
        if (_byPointer || GameEngine.Current.Input.PointerUp)
        {
            return;
        }

        // A press from the keys or the gamepad: the navigator submitted the focused button.
        Begin(byPointer: false);
    }

    private void Begin(bool byPointer)
    {
        _byPointer = byPointer;
        _byKey = !byPointer;
        _until = FirstDelay;
        _step?.Invoke();
    }

    protected override void Update()
    {
        if (!_byPointer && !_byKey)
        {
            return;
        }

        if (!StillHeld())
        {
            _byPointer = _byKey = false;
            return;
        }

        _until -= Time.UnscaledDeltaTime;
        while (_until <= 0f && (_byPointer || _byKey))
        {
            _until += Interval;
            _step?.Invoke();
        }
    }

    private bool StillHeld()
    {
        if (_button is null || !_button.IsInteractable())
        {
            return false;
        }

        if (_byPointer)
        {
            return Input.PointerHeld;
        }

        var focus = UiFocus.Current;
        if (!ReferenceEquals(focus.Focused, GameObject))
        {
            return false;
        }

        var keys = focus.Keys.Submit;
        for (var i = 0; i < keys.Count; i++)
        {
            if (Input.GetKey(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnDisable()
    {
        _byPointer = _byKey = false;
    }
}
