using System.Collections.Immutable;
using System.Globalization;
using System.Text;

namespace Blockway.Game;

/// <summary>
/// Makes way pieces from the world's way templates: which template, and where each of its blocks
/// starts. Harder templates join the mix and more blocks start out of line as the tier rises.
/// Turns keep the path on headings 0 and -90 (a left turn from 0, a right turn back), the only
/// pair of headings from which the path can always turn again.
/// </summary>
public static class PathGenerator
{
    /// <summary>The highest tier; tiers past it mix like it.</summary>
    public const int TopTier = 4;

    private const int Straight = 0;
    private const int RightTurn = 3;
    private const int LeftTurn = 4;

    // Template indices that join the mix at each tier (see WayDesigns).
    private static readonly ImmutableArray<ImmutableArray<int>> s_tierTemplates =
    [
        [0, 0, 0],
        [1, 12, 5],
        [2, 6, 7, 14],
        [8, 9, 13],
        [10, 11],
    ];

    /// <summary>A piece with every block in line: nothing to do, so it needs no proof.</summary>
    public static Way PlainPiece() => new() { wayPrefabIndex = Straight, platformSlots = new int[SolveResult.BlocksPerWay] };

    /// <summary>
    /// The next piece after one that left the path on <paramref name="heading"/> (0 or -90), for a
    /// mix of <paramref name="tier"/>; <paramref name="heading"/> becomes the heading after it.
    /// </summary>
    public static Way NextPiece(ref PathDice dice, ref float heading, int tier)
    {
        tier = Math.Clamp(tier, 0, TopTier);
        int template;
        if (dice.Chance(16))
        {
            template = heading == 0f ? LeftTurn : RightTurn;
        }
        else
        {
            // Each tier's own templates come up more often than older ones, so the mix moves on.
            var pool = new List<int>();
            for (var t = 0; t <= tier; t++)
            {
                var weight = t == tier ? 3 : 1;
                for (var w = 0; w < weight; w++)
                {
                    pool.AddRange(s_tierTemplates[t]);
                }
            }

            template = pool[dice.Next(pool.Count)];
        }

        var design = WayDesigns.All[template];
        if (design.Shape == WayShape.LeftTurn)
        {
            heading = -90f;
        }
        else if (design.Shape == WayShape.RightTurn)
        {
            heading = 0f;
        }

        var slots = new int[design.Blocks.Count];
        var jump = design.JumpFrom is not null;
        // More blocks out of line, and further out, as the tier rises; never two side by side.
        var chance = 22 + 8 * tier;
        var far = tier >= 2 ? 10 * tier : 0;
        for (var k = 1; k < slots.Length; k++)
        {
            var kind = design.Blocks[k];
            if (kind != BlockKind.Plain || slots[k - 1] != 0 || (jump && k > 2))
            {
                continue;
            }

            if (k + 1 < slots.Length && design.Blocks[k + 1] is not BlockKind.Plain and not BlockKind.Corner)
            {
                // The block before a special one stays in line, so the special one gets its own time.
                continue;
            }

            if (dice.Chance(chance))
            {
                var lanes = dice.Chance(far) ? 2 : 1;
                slots[k] = dice.Chance(50) ? lanes : -lanes;
            }
        }

        return new Way { wayPrefabIndex = template, platformSlots = slots };
    }

    /// <summary>A level file's text in the shipped layout: one way a line.</summary>
    public static string Write(LevelModel model)
    {
        var sb = new StringBuilder("{\"level\":[\n");
        for (var l = 0; l < model.level.Count; l++)
        {
            var level = model.level[l];
            sb.Append(CultureInfo.InvariantCulture, $"  {{\"levelNumber\":{level.levelNumber},\"ways\":[\n");
            for (var w = 0; w < level.ways.Count; w++)
            {
                var way = level.ways[w];
                sb.Append(CultureInfo.InvariantCulture, $"    {{\"wayPrefabIndex\":{way.wayPrefabIndex},\"platformSlots\":[")
                    .AppendJoin(',', way.platformSlots.Select(s => s.ToString(CultureInfo.InvariantCulture)))
                    .Append("]}").Append(w + 1 < level.ways.Count ? ",\n" : "\n");
            }

            sb.Append("  ]}").Append(l + 1 < model.level.Count ? ",\n" : "\n");
        }

        return sb.Append("]}\n").ToString();
    }

    /// <summary>A file of one level holding <paramref name="ways"/>.</summary>
    public static string Write(IReadOnlyList<Way> ways) =>
        Write(new LevelModel { level = [new Level { levelNumber = 1, ways = ways.ToList() }] });
}
