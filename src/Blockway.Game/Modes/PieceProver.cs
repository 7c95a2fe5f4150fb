namespace Blockway.Game;

/// <summary>
/// Proves a generated piece passable before anyone sees it: it is checked like any level file and
/// then played by the solver, with a person's reaction time, after the piece before it and a plain
/// lead-in that starts on the same heading, at the speed it will be run at.
/// </summary>
public static class PieceProver
{
    private const int LeftTurn = 4;

    /// <summary>Whether <paramref name="candidate"/> is won after <paramref name="previous"/> at level speed <paramref name="speedLevel"/>.</summary>
    /// <param name="world">The world whose templates the piece is built from.</param>
    /// <param name="previous">The piece before it, or null when it comes first after the lead-in.</param>
    /// <param name="headingBefore">The path's heading before <paramref name="previous"/> (0 or -90).</param>
    /// <param name="candidate">The piece to prove.</param>
    /// <param name="speedLevel">The level number the runner's speed is taken from.</param>
    public static bool Prove(World world, Way? previous, float headingBefore, Way candidate, int speedLevel, out SolveResult? result)
    {
        var ways = new List<Way>
        {
            headingBefore == 0f ? PathGenerator.PlainPiece() : new Way { wayPrefabIndex = LeftTurn, platformSlots = new int[SolveResult.BlocksPerWay] },
        };
        if (previous is not null)
        {
            ways.Add(previous);
        }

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

        var mode = new RunMode(RunKind.Custom, world, world.ToString(), text) { SpeedLevel = speedLevel };
        result = LevelSolver.Solve(world, text, 0, mode);
        return result.Won;
    }

    /// <summary>
    /// A level of <paramref name="count"/> proven pieces from <paramref name="seed"/>: a plain first
    /// piece, then tiers rising to the top; a piece that fails its proof is drawn again, and after
    /// <paramref name="tries"/> failures a plain piece takes its place.
    /// </summary>
    public static List<Way> BuildLevel(World world, ulong seed, int count, int speedLevel, int tries = 6)
    {
        var dice = new PathDice(seed);
        var ways = new List<Way> { PathGenerator.PlainPiece() };
        var heading = 0f;
        var headingBefore = 0f;
        for (var i = 1; i < count; i++)
        {
            var tier = count <= 2 ? 0 : (i - 1) * (PathGenerator.TopTier + 1) / (count - 1);
            Way? chosen = null;
            var after = heading;
            for (var t = 0; t < tries && chosen is null; t++)
            {
                var h = heading;
                var candidate = PathGenerator.NextPiece(ref dice, ref h, tier);
                if (Prove(world, ways[^1], headingBefore, candidate, speedLevel, out _))
                {
                    chosen = candidate;
                    after = h;
                }
            }

            ways.Add(chosen ?? PathGenerator.PlainPiece());
            headingBefore = heading;
            heading = after;
        }

        return ways;
    }
}
