namespace Blockway.Game;

/// <summary>
/// A run of a level that is not one of the world's own: where its level text comes from, how fast
/// the runner goes and what the run is called on screen. Set before the gameplay scene loads and kept
/// for replays and the next level of the same file; the main menu clears it.
/// </summary>
/// <param name="Kind">Custom, daily or endless.</param>
/// <param name="World">The world whose templates and looks the level uses.</param>
/// <param name="Source">The name faults and the log give the level text (never a path).</param>
/// <param name="Text">The level file's text, in the shipped format.</param>
public sealed record RunMode(RunKind Kind, World World, string Source, string Text)
{
    /// <summary>The level number the runner's speed is taken from; null: the level's own display number.</summary>
    public int? SpeedLevel { get; init; }

    /// <summary>What the in-game label says instead of "Level N"; null: "Level N".</summary>
    public string? Title { get; init; }

    /// <summary>The date of a daily run.</summary>
    public DateOnly? Date { get; init; }

    /// <summary>The levels of the file that may be played (those the checks and the solver passed); null: every level.</summary>
    public IReadOnlySet<int>? PlayableLevels { get; init; }

    /// <summary>The index of the level after <paramref name="level"/> to go on to, skipping levels that may not be played; null past the last.</summary>
    public int? NextLevel(int level, int count)
    {
        for (var i = level + 1; i < count; i++)
        {
            if (PlayableLevels is null || PlayableLevels.Contains(i))
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>The seed an endless run lays its pieces out from.</summary>
    public int Seed { get; init; }

    /// <summary>The run being played on this thread's engine, or null for the world's own levels.</summary>
    public static RunMode? Active
    {
        get => GameState.Current.Mode;
        set => GameState.Current.Mode = value;
    }

    /// <summary>Whether the run's levels count towards the world's unlocking (never: they are not the world's).</summary>
    public static bool IsActive => Active is not null;
}
