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
/// The controller acts on presses only: a lane key pressed moves (or turns) the block it marks,
/// pressed while the other lane key is held it joins a split block, and a release does nothing.
/// So a hold goes on under presses of the other key; a press of the held key needs it let go
/// first, which a hold of a drifting block can afford for a moment at most.
/// </remarks>
public sealed class PersonPolicy
{
    /// <summary>Blocks after the current one whose appearance is tracked (two way pieces).</summary>
    private const int LookAhead = 16;

    private readonly PlayerHands _hands;
    private readonly HashSet<int> _ignored = new();
    /// <summary>Blocks behind the runner whose times are kept; older ones are forgotten, so a run of any length holds a bounded few.</summary>
    private const int KeptBehind = 64;

    // Sized for what is kept at once (behind, and looked ahead), so the notes never grow in play.
    private const int Kept = 2 * (KeptBehind + LookAhead);
    private readonly Dictionary<int, float> _visibleSince = new(Kept);
    private readonly Dictionary<int, float> _actableSince = new(Kept);
    private readonly Dictionary<int, int> _presses = new(Kept);

    private int _forgottenBelow;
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
    public List<string> Actions { get; } = new(256);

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

    /// <summary>Drops what was noted of the blocks before list index <paramref name="below"/>.</summary>
    private void Forget(int below)
    {
        for (; _forgottenBelow < below; _forgottenBelow++)
        {
            _visibleSince.Remove(_forgottenBelow);
            _actableSince.Remove(_forgottenBelow);
            _presses.Remove(_forgottenBelow);
        }
    }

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

        _hands.Resync();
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

        if (_hands.IsHeld(DropKey))
        {
            Up(DropKey, now);
            return;
        }

        if (!runner.JumpingAllowed)
        {
            _jumpedInZone = false;
        }
        else if (Jumps && !_jumpedInZone && PressAllowed(now))
        {
            _jumpedInZone = true;
            Down(JumpKey, now);
            Pressed("jump", -1);
            return;
        }

        if (_hands.IsHeld(JumpKey))
        {
            Up(JumpKey, now);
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
            if (Trace is not null)
            {
                Note(now, $"current block {_current + 1}; runner on {runner.currentPlatformIndex}");
            }

            Forget(runner.currentPlatformIndex - KeptBehind);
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
            if (_hands.IsHeld(NextKey))
            {
                Up(NextKey, now);
            }
            else if (now >= _nextOfferedAt + Limits.Delay && PressAllowed(now))
            {
                Down(NextKey, now);
                Pressed("next", -1);
            }

            return true;
        }

        _nextOfferedAt = null;
        if (_hands.IsHeld(NextKey))
        {
            Up(NextKey, now);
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
        var need = ready ? NeededKey(controller, runner, block!) : null;
        var join = ready && block!.isHalfBlockSystem;
        var left = _hands.IsHeld(LeftKey);
        var right = _hands.IsHeld(RightKey);

        if (ready && block!.isUpperBlock && pressOk)
        {
            Down(DropKey, now);
            Pressed("down", index);
            return;
        }

        if (join)
        {
            // The first key alone meets the split block's refusal; the other, pressed over it, joins.
            if (left && right)
            {
                Up(RightKey, now);
            }
            else if (pressOk)
            {
                var key = left ? RightKey : LeftKey;
                Down(key, now);
                if (left || right)
                {
                    Pressed("join", index);
                }
            }

            return;
        }

        if (need is { } k)
        {
            if (!_hands.IsHeld(k))
            {
                if (pressOk)
                {
                    Down(k, now);
                    Pressed(Label(block!, k, controller), index);
                }
            }
            else if ((left && right) || !hold || LetGoBriefly(controller, runner, now))
            {
                // The key is down already: a fresh press needs it let go first.
                Up(k, now);
            }

            return;
        }

        if (left && right)
        {
            Up(KeepForHold(controller, runner) == LeftKey ? RightKey : LeftKey, now);
        }
        else if ((left || right) && !hold)
        {
            Up(left ? LeftKey : RightKey, now);
        }
        else if (!left && !right && hold && pressOk && Harmless(block, runner))
        {
            var key = KeepForHold(controller, runner);
            Down(key, now);
            Pressed("hold", -1);
        }
    }

    /// <summary>
    /// Letting go of the held key for a moment, so it can be pressed again, is safe while every
    /// drifting block in sight is the current one (the hold pulls it back) and the next press can
    /// come at once.
    /// </summary>
    private bool LetGoBriefly(PlatformMovement controller, Player runner, float now)
    {
        if (now - _lastPress < Limits.PressGap - Limits.ChangeGap - 1e-4f)
        {
            return false;
        }

        var blocks = controller.platforms;
        for (var j = Math.Max(0, runner.currentPlatformIndex - 1); j < controller.currentPlatform && j < blocks.Count; j++)
        {
            if (blocks[j].isHoldingBlockSystem && !blocks[j].IsHidden)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The lane key to hold with: the one the blocks ahead do not want pressed next.</summary>
    private Key KeepForHold(PlatformMovement controller, Player runner)
    {
        var next = NextNeedy(controller, controller.currentPlatform - 1);
        return next is not null && Toward(next) is { } direction && KeyFor(direction, controller) == LeftKey ? RightKey : LeftKey;
    }

    /// <summary>
    /// A drifting block not yet passed is in sight (and a person has had time to see it), or one
    /// is in sight while a key is already down: holding stops every drift.
    /// </summary>
    private bool HoldWanted(PlatformMovement controller, Player runner, float now)
    {
        var holding = _hands.IsHeld(LeftKey) || _hands.IsHeld(RightKey);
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
    private Key? NeededKey(PlatformMovement controller, Player runner, Platform block)
    {
        if (block.isUpperBlock || block.isHalfBlockSystem || block.isHoldingBlockSystem)
        {
            return null;
        }

        if (block.isRotatingBlock)
        {
            // Any lane key turns the bridge; one still out of line also moves with the turn.
            if (Toward(block) is { } direction)
            {
                return KeyFor(direction, controller);
            }

            return _hands.IsHeld(LeftKey) ? RightKey : LeftKey;
        }

        if (block.currentPos == 0 || LaneMovesRefused(runner))
        {
            return null;
        }

        return KeyFor(Toward(block)!.Value, controller);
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

    /// <summary>The key for a move, read off the screen as the controller maps it (a slide's view mirrors it).</summary>
    private Key KeyFor(int direction, PlatformMovement controller)
    {
        controller.UpdateScreenMapping();
        return (direction < 0) != controller.controlsMirrored ? RightKey : LeftKey;
    }

    // The keys a person presses, as bound now; each one that does nothing in menus. Bindings never
    // change once made, so the keys are looked up again only when other bindings come in.
    private Key LeftKey => Keys().Left;

    private Key RightKey => Keys().Right;

    private Key DropKey => Keys().Drop;

    private Key JumpKey => Keys().Jump;

    private Key NextKey => Keys().Next;

    private ControlBindings? _keysOf;
    private (Key Left, Key Right, Key Drop, Key Jump, Key Next) _keys;

    private (Key Left, Key Right, Key Drop, Key Jump, Key Next) Keys()
    {
        var bindings = ControlBindings.Current;
        if (!ReferenceEquals(bindings, _keysOf))
        {
            _keysOf = bindings;
            _keys = (bindings.ProgramKey(BindingAction.Left), bindings.ProgramKey(BindingAction.Right),
                bindings.ProgramKey(BindingAction.Drop), bindings.ProgramKey(BindingAction.Jump),
                bindings.ProgramKey(BindingAction.MenuPress));
        }

        return _keys;
    }

    private string Label(Platform block, Key key, PlatformMovement controller)
    {
        if (block.isRotatingBlock)
        {
            return "turn";
        }

        return (key == RightKey) != controller.controlsMirrored ? "right" : "left";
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
        // The line is only made for a reader: a pilot playing on its own writes no text.
        if (Trace is not null)
        {
            Note(Now, $"{what} on block {index + 1}; held {string.Join('+', _hands.Held)}; runner on {Runner?.currentPlatformIndex}");
        }

        if (index >= 0)
        {
            _presses[index] = _presses.GetValueOrDefault(index) + 1;
        }
    }
}
