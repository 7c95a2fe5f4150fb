using Blockway.Engine;

namespace Blockway.Game.Tests.Runner;

/// <summary>
/// Plays a level as a person would, with the game's own solver policy: a person's reaction time
/// on every block, at most six presses a second, one control change at a time, through the keys
/// and swipes. Blocks it is told to ignore are left as they are, so a test can make the runner die
/// on purpose.
/// </summary>
internal sealed class LevelPilot
{
    private readonly HeadlessHost _host = null!;
    private readonly PersonPolicy _policy;

    public LevelPilot(HeadlessHost host, PersonLimits? limits = null)
    {
        _host = host;
        _policy = new PersonPolicy(new PlayerHands(host.Engine), limits);
    }

    /// <summary>A pilot whose keys go through <paramref name="keys"/> (key, down), for a loop that steps the frames itself.</summary>
    public LevelPilot(GameEngine engine, Action<Key, bool> keys, PersonLimits? limits = null)
    {
        _policy = new PersonPolicy(new PlayerHands(engine, keys), limits);
        KeysOnly = true;
    }

    /// <summary>Acts for one frame; the caller then steps it.</summary>
    public void Step() => _policy.Act();

    /// <summary>The policy plays on the keys alone; kept so a test can say it wants no pointer.</summary>
    public bool KeysOnly { get; init; }

    /// <summary>Presses of the pointer seen by the game while the pilot played.</summary>
    public int PointerUses { get; private set; }

    /// <summary>Presses made, by kind: "left", "right", "down", "join", "hold", "turn", "jump", "next".</summary>
    public List<string> Actions => _policy.Actions;

    /// <summary>Leaves the block with this list index alone until <see cref="Attend"/>.</summary>
    public void Ignore(int listIndex) => _policy.Ignore(listIndex);

    public void Attend(int listIndex) => _policy.Attend(listIndex);

    /// <summary>Whether it swipes up in jump zones; off, the runner meets what the jump would clear.</summary>
    public bool Jumps
    {
        get => _policy.Jumps;
        set => _policy.Jumps = value;
    }

    /// <summary>Presses nothing for the next <paramref name="frames"/> frames, as a person takes in what changed.</summary>
    public void HoldOff(int frames) => _policy.HoldOff(frames * _host.FrameTime);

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

            _policy.Act();
            _host.Frame();
            if (_host.Engine.Input.PointerDown)
            {
                PointerUses++;
            }
        }

        return done();
    }
}
