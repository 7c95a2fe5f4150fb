using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Plays a level as a person would, through the keys and swipes, within a person's limits: it
/// watches the block the controller acts on and presses what that block needs (a lane key toward
/// line, down for a lifted block, both lane keys for a split block, a lane key for a drawbridge),
/// holds a lane key while a drifting block is in sight, swipes up in every jump zone and presses
/// Next on a video tutorial. No press on a block comes earlier than the reaction time after the
/// block became the one the controller acts on (and showed), presses come at most
/// <see cref="PersonLimits.PressesPerSecond"/> a second, and the controls change one at a time.
/// </summary>
/// <remarks>
/// The controller acts on every change of the lane keys: one key held moves (or turns) the
/// current block, both held join it, none does nothing. So a release that leaves one key down is
/// a press too, and while a hold must go on a lane move is made by pressing the other key and
/// letting go of the first.
/// </remarks>
public sealed class PersonPolicy
{
    /// <summary>Blocks after the current one whose appearance is tracked (two way pieces).</summary>
    private const int LookAhead = 16;

    private readonly PlayerHands _hands;
    private readonly HashSet<int> _ignored = new();
    private readonly Dictionary<int, float> _visibleSince = new();
    private readonly Dictionary<int, float> _actableSince = new();
    private readonly Dictionary<int, int> _presses = new();
    private int _current = -1;
    private float _currentSince;
    private float _lastChange = float.NegativeInfinity;
    private float _lastPress = float.NegativeInfinity;
    private float? _nextOfferedAt;
    private bool _jumpedInZone;

    public PersonPolicy(PlayerHands hands, PersonLimits? limits = null)
    {
        _hands = hands;
        Limits = limits ?? PersonLimits.Default;
    }

    public PersonLimits Limits { get; }

    /// <summary>Presses made, by kind: "left", "right", "down", "join", "turn", "hold", "jump", "next".</summary>
    public List<string> Actions { get; } = new();

    /// <summary>When set, what the policy saw and did, line by line (for a person reading why a level was lost).</summary>
    public List<string>? Trace { get; set; }

    /// <summary>Leaves the block with this list index alone until <see cref="Attend"/> (to lose on purpose).</summary>
    public void Ignore(int listIndex) => _ignored.Add(listIndex);

    public void Attend(int listIndex) => _ignored.Remove(listIndex);

    /// <summary>Whether it swipes up in jump zones; off, the runner meets what the jump would clear.</summary>
    public bool Jumps { get; set; } = true;

    /// <summary>Changes no control for the next <paramref name="seconds"/>, as a person takes in what changed.</summary>
    public void HoldOff(float seconds) => _lastChange = Math.Max(_lastChange, Now + seconds - Limits.ChangeGap);

    /// <summary>When (unscaled seconds) the block became the one the controller acts on, if it did.</summary>
    public float? ActableSince(int listIndex) => _actableSince.TryGetValue(listIndex, out var t) ? t : null;

    /// <summary>Presses that acted on the block while it was the current one.</summary>
    public int PressesOn(int listIndex) => _presses.GetValueOrDefault(listIndex);

    private static PlatformMovement? Controller => PlatformMovement.Instance;

    private static Player? Runner => Player.Instance;

    private float Now => (float)_hands.Engine.Time.UnscaledTime;

    /// <summary>Looks and, when a person would, changes one control. Call once a frame, before the frame runs.</summary>
    public void Act()
    {
        var controller = Controller;
        var runner = Runner;
        var now = Now;
        if (controller is not null && runner is not null)
        {
            Watch(controller, runner, now);
        }

        if (_hands.Busy)
        {
            _hands.Tick();
            _lastChange = now;
            return;
        }

        if (now - _lastChange < Limits.ChangeGap - 1e-4f)
        {
            return;
        }

        if (VideoTutorial(now))
        {
            return;
        }

        if (controller is null || runner is null || GameManager.Instance is { gamePaused: true } || Time.TimeScale < 0.5f)
        {
            return;
        }

        if (_hands.IsHeld(Key.S))
        {
            Up(Key.S, now);
            return;
        }

        if (!runner.JumpingAllowed)
        {
            _jumpedInZone = false;
        }
        else if (Jumps && !_jumpedInZone && PressAllowed(now))
        {
            _jumpedInZone = true;
            _hands.SwipeUp();
            _lastChange = now;
            _lastPress = now;
            Pressed("jump", -1);
            return;
        }

        Steer(controller, runner, now);
    }

    /// <summary>Notes when blocks show and when the current block became the one to act on.</summary>
    private void Watch(PlatformMovement controller, Player runner, float now)
    {
        var blocks = controller.platforms;
        var from = Math.Max(0, Math.Min(controller.currentPlatform, runner.currentPlatformIndex - 1));
        var to = Math.Min(blocks.Count, controller.currentPlatform + LookAhead);
        for (var j = from; j < to; j++)
        {
            if (!_visibleSince.ContainsKey(j) && !blocks[j].IsHidden)
            {
                _visibleSince[j] = now;
            }
        }

        if (controller.currentPlatform != _current)
        {
            _current = controller.currentPlatform;
            _currentSince = now;
            Note(now, $"current block {_current + 1}; runner on {runner.currentPlatformIndex}");
        }

        if (_current < blocks.Count && !_actableSince.ContainsKey(_current) && _visibleSince.TryGetValue(_current, out var seen))
        {
            _actableSince[_current] = Math.Max(seen, _currentSince);
        }
    }

    /// <summary>Presses Next on a video tutorial once a person would have seen it offered.</summary>
    private bool VideoTutorial(float now)
    {
        if (TutorialManager.Showing is { NextButton: { } next } && next.IsInteractable() && next.IsActiveAndEnabled)
        {
            _nextOfferedAt ??= now;
            if (_hands.IsHeld(Key.Space))
            {
                Up(Key.Space, now);
            }
            else if (now >= _nextOfferedAt + Limits.Delay && PressAllowed(now))
            {
                Down(Key.Space, now);
                Pressed("next", -1);
            }

            return true;
        }

        _nextOfferedAt = null;
        if (_hands.IsHeld(Key.Space))
        {
            Up(Key.Space, now);
            return true;
        }

        return false;
    }

    private void Steer(PlatformMovement controller, Player runner, float now)
    {
        var index = controller.currentPlatform;
        var block = controller.Current;
        var ready = block is not null && !block.IsHidden && !_ignored.Contains(index) &&
                    _actableSince.TryGetValue(index, out var since) && now >= since + Limits.Delay - 1e-4f;
        var pressOk = PressAllowed(now);
        var hold = HoldWanted(controller, runner, now);
        var need = ready ? NeededKey(controller, runner, block!, index) : null;
        var join = ready && block!.isHalfBlockSystem;
        var left = _hands.IsHeld(Key.A);
        var right = _hands.IsHeld(Key.D);

        if (ready && block!.isUpperBlock && pressOk)
        {
            Down(Key.S, now);
            Pressed("down", index);
            return;
        }

        if (left && right)
        {
            if (need is { } k)
            {
                // Letting go of the other key leaves this one down: the controller acts on it.
                Up(Other(k), now);
                Pressed(Label(block!, k, runner), index);
            }
            else if (join || Harmless(block, runner))
            {
                Up(Key.D, now);
            }

            // Otherwise both stay down: letting go of either would push a block out of line.
            return;
        }

        if (left || right)
        {
            var heldKey = left ? Key.A : Key.D;
            if (join)
            {
                if (pressOk)
                {
                    Down(Other(heldKey), now);
                    Pressed("join", index);
                }
            }
            else if (need is not null && pressOk)
            {
                if (hold)
                {
                    // Both down for a moment; letting go of the key not wanted then moves the block.
                    Down(Other(heldKey), now);
                }
                else
                {
                    Up(heldKey, now);
                }
            }
            else if (!hold && need is null)
            {
                Up(heldKey, now);
            }

            return;
        }

        if (join && pressOk)
        {
            // The first key alone meets the split block's refusal; the second joins it.
            Down(Key.A, now);
        }
        else if (need is { } key && pressOk)
        {
            Down(key, now);
            Pressed(Label(block!, key, runner), index);
        }
        else if (hold && pressOk && Harmless(block, runner))
        {
            Down(Key.D, now);
            Pressed("hold", -1);
        }
    }

    /// <summary>
    /// A drifting block not yet passed is in sight (and a person has had time to see it), or one
    /// is in sight while a key is already down: holding stops every drift.
    /// </summary>
    private bool HoldWanted(PlatformMovement controller, Player runner, float now)
    {
        var holding = _hands.IsHeld(Key.A) || _hands.IsHeld(Key.D);
        var blocks = controller.platforms;
        var from = Math.Max(0, Math.Min(controller.currentPlatform, runner.currentPlatformIndex - 1));
        var to = Math.Min(blocks.Count, controller.currentPlatform + LookAhead);
        for (var j = from; j < to; j++)
        {
            var b = blocks[j];
            if (!b.isHoldingBlockSystem || b.IsHidden || _ignored.Contains(j) || !_visibleSince.TryGetValue(j, out var seen))
            {
                continue;
            }

            if (holding || now >= seen + Limits.Delay - 1e-4f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The lane key the current block needs now, if one does.</summary>
    private static Key? NeededKey(PlatformMovement controller, Player runner, Platform block, int index)
    {
        if (block.isUpperBlock || block.isHalfBlockSystem || block.isHoldingBlockSystem)
        {
            return null;
        }

        if (block.isRotatingBlock)
        {
            // The press that turns the bridge also moves a block: this one if it is out of line,
            // else the next one that needs the player.
            var target = block.currentPos != 0 ? block : NextNeedy(controller, index);
            return KeyFor(Toward(target) ?? -1, runner);
        }

        if (block.currentPos == 0 || LaneMovesRefused(runner))
        {
            return null;
        }

        return KeyFor(Toward(block)!.Value, runner);
    }

    /// <summary>A lane press on this block does nothing worse than the refusal's shake.</summary>
    private static bool Harmless(Platform? block, Player runner) =>
        block is null || block.IsHidden || block.isUpperBlock || block.isHalfBlockSystem || block.isHoldingBlockSystem ||
        (!block.isRotatingBlock && LaneMovesRefused(runner));

    private static bool LaneMovesRefused(Player runner) => runner.JumpingAllowed || SwipeInput.Instance is { isSwiping: true };

    /// <summary>The first block after <paramref name="index"/> that the controller's scan would stop at.</summary>
    private static Platform? NextNeedy(PlatformMovement controller, int index)
    {
        var blocks = controller.platforms;
        for (var j = index + 1; j < blocks.Count; j++)
        {
            var b = blocks[j];
            if (b.currentPos != 0 || b.isUpperBlock || b.isHoldingBlockSystem || b.isHalfBlockSystem || b.isRotatingBlock || !b.isFixed)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>+1 for a move to the runner's left (lane number up), -1 to the right; none for blocks a lane move cannot help.</summary>
    private static int? Toward(Platform? b)
    {
        if (b is null || b.IsHidden || b.currentPos == 0 || b.isUpperBlock || b.isHalfBlockSystem || b.isHoldingBlockSystem)
        {
            return null;
        }

        return b.currentPos > 0 ? -1 : 1;
    }

    /// <summary>The key for a move; while the runner slides the controls act mirrored.</summary>
    private static Key KeyFor(int direction, Player runner) => (direction < 0) != runner.isSliding ? Key.D : Key.A;

    private static Key Other(Key key) => key == Key.A ? Key.D : Key.A;

    private static string Label(Platform block, Key key, Player runner)
    {
        if (block.isRotatingBlock)
        {
            return "turn";
        }

        return (key == Key.D) != runner.isSliding ? "right" : "left";
    }

    private bool PressAllowed(float now) => now - _lastPress >= Limits.PressGap - 1e-4f;

    private void Down(Key key, float now)
    {
        _hands.KeyDown(key);
        _lastChange = now;
        _lastPress = now;
    }

    private void Up(Key key, float now)
    {
        _hands.KeyUp(key);
        _lastChange = now;
    }

    private void Note(float now, string what) =>
        Trace?.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{now,7:0.000} {what}"));

    private void Pressed(string what, int index)
    {
        Actions.Add(what);
        Note(Now, $"{what} on block {index + 1}; held {string.Join('+', _hands.Held)}; runner on {Runner?.currentPlatformIndex}");
        if (index >= 0)
        {
            _presses[index] = _presses.GetValueOrDefault(index) + 1;
        }
    }
}
