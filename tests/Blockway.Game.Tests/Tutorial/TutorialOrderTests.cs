namespace Blockway.Game.Tests.Tutorial;

/// <summary>
/// Every mechanic is taught, by a card or a clip, on or before the first level that asks for it,
/// whichever way a player goes through the worlds: all of each world in turn, or on to the next
/// world as soon as it opens. Read from the shipped level files and the tutorial's own tables.
/// </summary>
public class TutorialOrderTests
{
    public enum Mechanic
    {
        LaneMove,
        Drop,
        SideLaneDrop,
        Hold,
        Join,
        Drawbridge,
        Slide,
        Jump,
        Spikes,
    }

    private static readonly World[] s_progression = { World.Monsoon, World.Desert, World.Ice, World.Lava };

    private static readonly Dictionary<TutorialCard, Mechanic[]> s_cards = new()
    {
        [TutorialCard.LaneMoves] = [Mechanic.LaneMove],
        [TutorialCard.Drop] = [Mechanic.Drop],
        [TutorialCard.DropThenMove] = [Mechanic.Drop, Mechanic.SideLaneDrop, Mechanic.LaneMove],
        [TutorialCard.Hold] = [Mechanic.Hold],
        [TutorialCard.Join] = [Mechanic.Join],
        [TutorialCard.Drawbridge] = [Mechanic.Drawbridge],
        [TutorialCard.Slide] = [Mechanic.Slide],
        [TutorialCard.Jump] = [Mechanic.Jump],
        [TutorialCard.Spikes] = [Mechanic.Spikes, Mechanic.Jump],
    };

    private static readonly Dictionary<string, Mechanic[]> s_clips = new()
    {
        ["LaneMoves"] = [Mechanic.LaneMove],
        ["Hold"] = [Mechanic.Hold],
        ["Drop"] = [Mechanic.Drop],
        ["DropAndSlide"] = [Mechanic.Drop, Mechanic.SideLaneDrop, Mechanic.LaneMove],
        ["Jump"] = [Mechanic.Jump],
        ["Join"] = [Mechanic.Join],
    };

    private static Dictionary<World, LevelModel> Shipped() =>
        GameSetup.ShippedLevelFiles().ToDictionary(f => Enum.Parse<World>(f.Name), f => LevelFile.Parse(f.Text, f.Name, out _)!);

    [Fact]
    public void Each_mechanic_is_taught_on_or_before_the_first_level_that_uses_it_on_every_way_through_the_worlds()
    {
        var files = Shipped();
        Assert.Empty(Violations(files));

        var taught = s_progression.SelectMany(w => Enumerable.Range(1, files[w].level.Count).SelectMany(n => Teaches(w, n))).ToHashSet();
        Assert.Equal(Enum.GetValues<Mechanic>().Order(), taught.Order());
    }

    public static TheoryData<World, int, Mechanic, int, string> Misplaced => new()
    {
        // the level given the mechanic (in its second way), the mechanic, the way that brings it, what the check must say
        { World.Monsoon, 2, Mechanic.Drawbridge, 6, "Monsoon 2 asks for Drawbridge, first taught at Monsoon 4" },
        { World.Monsoon, 2, Mechanic.Join, 2, "Monsoon 2 asks for Join, first taught at Monsoon 16" },
        { World.Monsoon, 2, Mechanic.Spikes, 9, "Monsoon 2 asks for Spikes, first taught at Desert 7" },
        // Monsoon teaches jumps before the desert does, but a player may be in the desert by then.
        { World.Desert, 1, Mechanic.Jump, 8, "Desert 1 asks for Jump, first taught at Monsoon 31" },
    };

    [Theory]
    [MemberData(nameof(Misplaced))]
    public void A_level_that_asks_for_a_mechanic_before_its_lesson_is_named(World world, int number, Mechanic mechanic, int wayPrefabIndex, string expected)
    {
        var files = Shipped();
        var level = files[world].level[number - 1];
        level.ways[1] = new Way { wayPrefabIndex = wayPrefabIndex, platformSlots = new int[8] };
        Assert.Contains(mechanic, Uses(level));
        Assert.Contains(expected, Violations(files));
    }

    /// <summary>What a level asks of the player, from its ways' designs and start slots.</summary>
    internal static HashSet<Mechanic> Uses(Level level)
    {
        var uses = new HashSet<Mechanic>();
        foreach (var way in level.ways)
        {
            var design = WayDesigns.All[way.wayPrefabIndex];
            if (design.Shape == WayShape.Slide)
            {
                uses.Add(Mechanic.Slide);
            }

            if (design.JumpFrom is not null)
            {
                uses.Add(Mechanic.Jump);
            }

            for (var k = 0; k < design.Blocks.Count; k++)
            {
                var slot = way.platformSlots[k];
                var inLane = slot is >= -2 and <= 2 and not 0;
                switch (design.Blocks[k])
                {
                    case BlockKind.Upper:
                        uses.Add(Mechanic.Drop);
                        if (inLane)
                        {
                            uses.Add(Mechanic.SideLaneDrop);
                            uses.Add(Mechanic.LaneMove);
                        }

                        break;
                    case BlockKind.Half:
                        uses.Add(Mechanic.Join);
                        break;
                    case BlockKind.Holding:
                        uses.Add(Mechanic.Hold);
                        break;
                    case BlockKind.Rotating:
                        uses.Add(Mechanic.Drawbridge);
                        break;
                    case BlockKind.Spiked:
                        uses.Add(Mechanic.Spikes);
                        break;
                }

                if (inLane && design.Blocks[k] is BlockKind.Plain or BlockKind.Rotating or BlockKind.Spiked or BlockKind.Corner)
                {
                    uses.Add(Mechanic.LaneMove);
                }
            }
        }

        return uses;
    }

    /// <summary>What the level's card and, in the first world, its clip teach.</summary>
    internal static IEnumerable<Mechanic> Teaches(World world, int number)
    {
        if (NewTutorialManager.CardFor(number, (int)world) is { } card)
        {
            Assert.True(s_cards.TryGetValue(card, out var fromCard), $"the card {card} of {world} {number} teaches nothing this test knows of");
            foreach (var m in fromCard)
            {
                yield return m;
            }
        }

        if (world == World.Monsoon && TutorialManager.ClipFor(number) is { } clip)
        {
            var name = TutorialClips.All[clip].Name;
            Assert.True(s_clips.TryGetValue(name, out var fromClip), $"the clip {name} of {world} {number} teaches nothing this test knows of");
            foreach (var m in fromClip)
            {
                yield return m;
            }
        }
    }

    /// <summary>Every level played before the lesson of a mechanic it asks for, on each way through the worlds.</summary>
    private static List<string> Violations(Dictionary<World, LevelModel> files)
    {
        var found = new List<string>();
        foreach (var path in new[] { InTurn(files), SoonestOn(files) })
        {
            var taughtAt = new Dictionary<Mechanic, string>();
            foreach (var (world, number) in path)
            {
                foreach (var m in Teaches(world, number))
                {
                    taughtAt.TryAdd(m, $"{world} {number}");
                }

                foreach (var m in Uses(files[world].level[number - 1]).Where(m => !taughtAt.ContainsKey(m)).Order())
                {
                    var first = FirstLesson(files, m);
                    found.Add($"{world} {number} asks for {m}, first taught at {first}");
                }
            }
        }

        return found.Distinct().ToList();
    }

    private static string FirstLesson(Dictionary<World, LevelModel> files, Mechanic m) =>
        InTurn(files).Where(l => Teaches(l.World, l.Number).Contains(m)).Select(l => $"{l.World} {l.Number}").FirstOrDefault() ?? "no level";

    /// <summary>Every level of each world, the worlds in the order they open.</summary>
    private static IEnumerable<(World World, int Number)> InTurn(Dictionary<World, LevelModel> files) =>
        s_progression.SelectMany(w => Enumerable.Range(1, files[w].level.Count).Select(n => (w, n)));

    /// <summary>
    /// Each world only as far as it takes to open the next (a world's counter starts at 1 and a
    /// win raises it, so the next world opens after one level fewer than its counter), then the
    /// rest of every world.
    /// </summary>
    private static IEnumerable<(World World, int Number)> SoonestOn(Dictionary<World, LevelModel> files)
    {
        var opens = new[] { WorldUnlockingScript.DesertOpensAt, WorldUnlockingScript.IceOpensAt, WorldUnlockingScript.LavaOpensAt, int.MaxValue };
        var played = s_progression.Select((w, i) => Math.Min(files[w].level.Count, opens[i] - 1)).ToArray();
        var first = s_progression.SelectMany((w, i) => Enumerable.Range(1, played[i]).Select(n => (w, n)));
        var rest = s_progression.SelectMany((w, i) => Enumerable.Range(played[i] + 1, files[w].level.Count - played[i]).Select(n => (w, n)));
        return first.Concat(rest);
    }
}
