using System.Collections.Immutable;

namespace Blockway.Game;

/// <summary>
/// Proves a generated piece passable before anyone sees it: it is checked like any level file and
/// then played by the solver, with a person's reaction time, after the piece before it and a plain
/// lead-in that starts on the same heading, at the speed it will be run at.
/// </summary>
public static class PieceProver
{
    private const int LeftTurn = 4;

    /// <summary>
    /// Slack a proof demands on top of a person's reaction time (0.45 s): a piece is shown only if
    /// it is won by a person this much slower too, so the frame on which a run reaches it, the
    /// speed rising on the way and what the player did pieces before cannot tip it over.
    /// </summary>
    public const float Margin = 0.15f;

    /// <summary>The person a proof plays as: a person's limits, with <see cref="Margin"/> on the reaction time.</summary>
    public static PersonLimits Limits { get; } = PersonLimits.Default with { ExtraDelay = Margin };

    /// <summary>Speed levels faster than its own at which a piece is played a second time.</summary>
    public const int FasterBy = 3;

    private static readonly ImmutableArray<(int FasterBy, PersonLimits Limits)> s_plays =
        [(0, PersonLimits.Default), (0, Limits), (FasterBy, Limits)];

    /// <summary>Pieces before the candidate that its proof plays too: what the controls are still busy with when it comes.</summary>
    public const int Context = 2;

    /// <summary>Whether <paramref name="candidate"/> is won after <paramref name="previous"/> at level speed <paramref name="speedLevel"/>.</summary>
    /// <param name="world">The world whose templates the piece is built from.</param>
    /// <param name="previous">The pieces just before it (up to <see cref="Context"/>), oldest first.</param>
    /// <param name="headingBefore">The path's heading before the first of <paramref name="previous"/> (0 or -90).</param>
    /// <param name="candidate">The piece to prove.</param>
    /// <param name="speedLevel">The level number the runner's speed is taken from.</param>
    public static bool Prove(World world, IReadOnlyList<Way> previous, float headingBefore, Way candidate, int speedLevel, out SolveResult? result)
    {
        var ways = new List<Way>
        {
            headingBefore == 0f ? PathGenerator.PlainPiece() : new Way { wayPrefabIndex = LeftTurn, platformSlots = new int[SolveResult.BlocksPerWay] },
        };
        ways.AddRange(previous);
        ways.Add(candidate);
        return ProveLevel(world, ways, speedLevel, out result);
    }

    /// <summary>Checks and plays a whole generated level of <paramref name="ways"/>.</summary>
    public static bool ProveLevel(World world, IReadOnlyList<Way> ways, int speedLevel, out SolveResult? result)
    {
        var text = PathGenerator.Write(ways);
        result = null;
        if (GameSetup.ValidateLevelFile(text, world.ToString()).Count > 0)
        {
            return false;
        }

        // Won at its speed and a little faster, and by a quick person as well as a slow one: every
        // timing shifts, so a piece won only on the frames one run happens to meet it on is not
        // shown. A slower person is not always worse off (a key that happens to be down already
        // when a drifting block shows holds it at once), so the quick one plays it too.
        foreach (var (speed, limits) in s_plays)
        {
            var mode = new RunMode(RunKind.Custom, world, world.ToString(), text) { SpeedLevel = speedLevel + speed };
            result = LevelSolver.Solve(world, text, 0, mode, limits);
            if (!result.Won)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A level of <paramref name="count"/> proven pieces from <paramref name="seed"/>: a plain first
    /// piece, then tiers rising to the top; a piece that fails its proof is drawn again, and after
    /// <paramref name="tries"/> failures a plain piece takes its place.
    /// </summary>
    public static List<Way> BuildLevel(World world, ulong seed, int count, int speedLevel, int tries = 6)
    {
        // Each piece is proven in its context; the whole level is then played as well, and a level
        // lost as a whole is drawn again from the next seed (in practice almost never).
        for (var attempt = 0; ; attempt++)
        {
            var ways = DrawLevel(world, seed + (ulong)attempt * 0x9E3779B97F4A7C15UL, count, speedLevel, tries);
            if (attempt >= 8 || ProveLevel(world, ways, speedLevel, out _))
            {
                return ways;
            }
        }
    }

    private static List<Way> DrawLevel(World world, ulong seed, int count, int speedLevel, int tries)
    {
        var dice = new PathDice(seed);
        var ways = new List<Way> { PathGenerator.PlainPiece() };
        var tail = new PathTail(ways[0]);
        for (var i = 1; i < count; i++)
        {
            var tier = count <= 2 ? 0 : (i - 1) * (PathGenerator.TopTier + 1) / (count - 1);
            var way = NextProven(world, ref dice, tail, tier, speedLevel, tries, out _) ?? PathGenerator.PlainPiece();
            ways.Add(way);
        }

        return ways;
    }

    /// <summary>
    /// The next piece after <paramref name="tail"/>, drawn until one wins its proof; null after
    /// <paramref name="tries"/> losses. The piece laid (the one returned, or the plain piece the
    /// caller lays instead) is added to the tail.
    /// </summary>
    /// <param name="refused">How many draws lost their proof.</param>
    /// <param name="stop">Ends the drawing between two draws (a plain piece is added then).</param>
    internal static Way? NextProven(World world, ref PathDice dice, PathTail tail, int tier, int speedLevel, int tries, out int refused,
        CancellationToken stop = default)
    {
        refused = 0;
        for (var t = 0; t < tries && !stop.IsCancellationRequested; t++)
        {
            var heading = tail.Heading;
            var candidate = PathGenerator.NextPiece(ref dice, ref heading, tier);
            if (Prove(world, tail.Pieces, tail.HeadingBefore, candidate, speedLevel, out _))
            {
                tail.Add(candidate, heading);
                return candidate;
            }

            refused++;
        }

        tail.Add(PathGenerator.PlainPiece(), tail.Heading);
        return null;
    }
}
