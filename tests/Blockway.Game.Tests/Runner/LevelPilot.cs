using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game.Tests.Runner;

/// <summary>
/// Plays a level as a player would, through the keys and swipes: it watches the controller's
/// current block and presses what that block needs (left or right for a lane, down for a lifted
/// block, both for a split block, holding for a drifting block, a press for a drawbridge),
/// swipes up once in every jump zone, and presses Next on a video tutorial. While a drifting
/// block lies within the next eight blocks it keeps its last press held, since holding stops
/// every drift; the other key, pressed over the hold, fixes the blocks after it. Blocks it is told to ignore are
/// left as they are, so a test can make the runner die on purpose.
/// </summary>
internal sealed class LevelPilot
{
    private readonly HeadlessHost _host;
    private readonly Queue<(int Frame, Action Act)> _later = new();
    private readonly HashSet<int> _ignored = new();
    private int _frame;
    private int _busyUntil;
    private bool _jumpedInZone;

    /// <summary>The key kept down for drifting blocks, if one is.</summary>
    private Key? _held;

    public LevelPilot(HeadlessHost host)
    {
        _host = host;
    }

    /// <summary>Jumps with Space and goes on from a video tutorial with Enter, never touching the pointer.</summary>
    public bool KeysOnly { get; init; }

    /// <summary>Presses and swipes made with the pointer.</summary>
    public int PointerUses { get; private set; }

    /// <summary>Presses made, by kind: "left", "right", "down", "join", "hold", "turn", "jump".</summary>
    public List<string> Actions { get; } = new();

    private static PlatformMovement Controller => PlatformMovement.Instance!;

    private static Player Runner => Player.Instance!;

    /// <summary>Leaves the block with this list index alone until <see cref="Attend"/>.</summary>
    public void Ignore(int listIndex) => _ignored.Add(listIndex);

    public void Attend(int listIndex) => _ignored.Remove(listIndex);

    /// <summary>Whether it swipes up in jump zones; off, the runner meets what the jump would clear.</summary>
    public bool Jumps { get; set; } = true;

    /// <summary>Presses nothing for the next <paramref name="frames"/> frames, as a person takes in what changed.</summary>
    public void HoldOff(int frames) => _busyUntil = Math.Max(_busyUntil, _frame + frames);

    /// <summary>Steps frames, acting before each, until <paramref name="done"/> holds; false if it did not in time.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            _host.Engine.MakeCurrent();
            if (done())
            {
                return true;
            }

            Act();
            _host.Frame();
            _frame++;
        }

        return done();
    }

    private void Act()
    {
        while (_later.Count > 0 && _later.Peek().Frame <= _frame)
        {
            _later.Dequeue().Act();
        }

        var runner = Runner;
        if (!runner.JumpingAllowed)
        {
            _jumpedInZone = false;
        }
        else if (Jumps && !_jumpedInZone && _frame >= _busyUntil)
        {
            _jumpedInZone = true;
            SwipeUp();
            return;
        }

        if (_frame < _busyUntil)
        {
            return;
        }

        // A level that opens with the video tutorial waits for its Next, pressed once it is offered.
        if (TutorialManager.Showing is { NextButton: { } next } && next.IsInteractable() && next.IsActiveAndEnabled)
        {
            if (KeysOnly)
            {
                _host.KeyDown(Key.Enter);
                _later.Enqueue((_frame + 1, () => _host.KeyUp(Key.Enter)));
                _busyUntil = _frame + 3;
                return;
            }

            PointerUses++;
            var at = RunnerHost.CentreOf(next);
            _host.PointerDown(at);
            _later.Enqueue((_frame + 1, () => _host.PointerUp(at)));
            _busyUntil = _frame + 3;
            return;
        }

        if (Time.TimeScale < 0.5f)
        {
            return;
        }

        var index = Controller.currentPlatform;
        var block = Controller.Current;
        var holdWanted = DriftingBlockInSight(index);
        if (block is null || block.IsHidden || _ignored.Contains(index))
        {
            ReleaseHoldUnless(holdWanted);
            return;
        }

        if (block.isUpperBlock)
        {
            // The drop has its own key: a hold goes on under it.
            Tap(Key.S, "down", keepHeld: false);
        }
        else if (block.isHalfBlockSystem)
        {
            Join(index, holdWanted);
        }
        else if (block.isRotatingBlock)
        {
            // The press that turns the bridge also moves a block: this one if it is out of line,
            // else the next one that needs the player.
            var target = block.currentPos != 0 ? block : NextNeedy(index);
            Tap(KeyFor(MoveToward(target) ?? Move.Left), "turn", holdWanted);
        }
        else if (block.currentPos != 0 && !block.isHoldingBlockSystem)
        {
            if (!LaneMovesBlocked)
            {
                var move = MoveToward(block)!.Value;
                Tap(KeyFor(move), move == Move.Right ? "right" : "left", holdWanted);
            }
        }
        else if (holdWanted && _held is null && (block.isHoldingBlockSystem || LaneMovesBlocked))
        {
            // Holding stops every drifting block; pressing is harmless here (the current block
            // refuses lane moves, or lane moves are held back in a jump zone).
            _held = Key.D;
            _host.KeyDown(Key.D);
            Actions.Add("hold");
        }
        else
        {
            ReleaseHoldUnless(holdWanted);
        }
    }

    /// <summary>
    /// A drifting block not yet passed lies within the next piece's length: a press made now is
    /// kept held, since a later press would move the blocks before it out of line again.
    /// </summary>
    private static bool DriftingBlockInSight(int index)
    {
        var blocks = Controller.platforms;
        // From the runner on: a drifting block the controller has moved past while it was held
        // must stay held until the runner reaches it.
        for (var j = Math.Max(0, Math.Min(index, Runner.currentPlatformIndex - 1)); j < blocks.Count && j < index + 8; j++)
        {
            if (blocks[j].isHoldingBlockSystem)
            {
                return true;
            }
        }

        return false;
    }

    private void ReleaseHoldUnless(bool holdWanted)
    {
        if (_held is { } key && !holdWanted)
        {
            _host.KeyUp(key);
            _held = null;
            _busyUntil = _frame + 1;
        }
    }

    private static bool LaneMovesBlocked => Runner.JumpingAllowed || SwipeInput.Instance is { isSwiping: true };

    /// <summary>Both keys join the halves; with a drifting block in sight one of them stays held.</summary>
    private void Join(int index, bool holdWanted)
    {
        var keep = KeyFor(MoveToward(NextNeedy(index)) ?? Move.Left);
        var other = keep == Key.A ? Key.D : Key.A;
        if (_held != Key.A)
        {
            _host.KeyDown(Key.A);
        }

        if (_held != Key.D)
        {
            _host.KeyDown(Key.D);
        }

        _held = null;
        Actions.Add("join");
        _later.Enqueue((_frame + 1, () => _host.KeyUp(other)));
        if (holdWanted)
        {
            _held = keep;
        }
        else
        {
            _later.Enqueue((_frame + 2, () => _host.KeyUp(keep)));
        }

        _busyUntil = _frame + 3;
    }

    /// <summary>A press; with <paramref name="keepHeld"/> the key stays down as the hold for drifting blocks.</summary>
    private void Tap(Key key, string what, bool keepHeld)
    {
        if (key != Key.S && _held is { } held)
        {
            if (held == key)
            {
                // The held key needs a fresh press: let go of it for a moment first.
                _host.KeyUp(held);
                _held = null;
                _busyUntil = _frame + 1;
                return;
            }

            // The other key pressed over the hold acts for itself; the hold goes on.
            _host.KeyDown(key);
            Actions.Add(what);
            _later.Enqueue((_frame + 1, () => _host.KeyUp(key)));
            _busyUntil = _frame + 2;
            return;
        }

        _host.KeyDown(key);
        Actions.Add(what);
        if (keepHeld && key != Key.S)
        {
            _held = key;
        }
        else
        {
            _later.Enqueue((_frame + 1, () => _host.KeyUp(key)));
        }

        _busyUntil = _frame + 2;
    }

    private void SwipeUp()
    {
        if (KeysOnly)
        {
            _host.KeyDown(Key.Space);
            Actions.Add("jump");
            _later.Enqueue((_frame + 1, () => _host.KeyUp(Key.Space)));
            _busyUntil = _frame + 2;
            return;
        }

        PointerUses++;
        var screen = new Vector2(_host.Engine.ScreenWidth, _host.Engine.ScreenHeight);
        var from = new Vector2(screen.X * 0.5f, screen.Y * 0.45f);
        _host.PointerDown(from);
        Actions.Add("jump");
        _later.Enqueue((_frame + 1, () => _host.PointerMove(from + new Vector2(0f, 60f))));
        _later.Enqueue((_frame + 2, () => _host.PointerUp(from + new Vector2(0f, 140f))));
        _busyUntil = _frame + 3;
    }

    /// <summary>The first block after <paramref name="index"/> that the controller's scan would stop at.</summary>
    private static Platform? NextNeedy(int index)
    {
        var blocks = Controller.platforms;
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

    private enum Move
    {
        Left,
        Right,
    }

    /// <summary>The lane move that brings a plain block nearer line; none for blocks a lane move cannot help.</summary>
    private static Move? MoveToward(Platform? b)
    {
        if (b is null || b.currentPos == 0 || b.isUpperBlock || b.isHalfBlockSystem || b.isHoldingBlockSystem)
        {
            return null;
        }

        return b.currentPos > 0 ? Move.Right : Move.Left;
    }

    /// <summary>The key for a lane move, read off the screen as the controller maps it (a slide's view mirrors it).</summary>
    private static Key KeyFor(Move move)
    {
        Controller.UpdateScreenMapping();
        return (move == Move.Right) != Controller.controlsMirrored ? Key.D : Key.A;
    }
}
