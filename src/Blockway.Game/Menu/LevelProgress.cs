using System.Collections.Immutable;
using System.Globalization;
using System.Runtime.CompilerServices;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// What the player has made of each level: the best stars of its wins (stored per level), whether
/// it is won, each world's total, whether a world is open, and the level "Continue" starts.
/// </summary>
public static class LevelProgress
{
    /// <summary>The most stars a win can give.</summary>
    public const int MaxStars = 3;

    /// <summary>The worlds in the menu's page order: the order they open in.</summary>
    public static readonly ImmutableArray<World> PageOrder = [World.Monsoon, World.Desert, World.Ice, World.Lava];

    /// <summary>Key of a level's best stars; <paramref name="levelIndex"/> from 0, the key carries the number on its button.</summary>
    public static string StarsKey(World world, int levelIndex) =>
        PlayerPrefsConstants.STARS_PREFIX + world + "_" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Key of the levels counted as won by a save from before stars were kept.</summary>
    public static string WonBeforeKey(World world) => PlayerPrefsConstants.WON_BEFORE_STARS_PREFIX + world;

    /// <summary>The level's best stars, 0 to <see cref="MaxStars"/>; an edited value out of range is brought into it.</summary>
    public static int BestStars(World world, int levelIndex) =>
        Math.Clamp(StoredSettings.GetInt(StarsKey(world, levelIndex), 0), 0, MaxStars);

    /// <summary>Stores a win's stars unless an earlier win gave more; returns the best now stored.</summary>
    public static int RecordWin(World world, int levelIndex, int stars)
    {
        stars = Math.Clamp(stars, 1, MaxStars);
        var best = StoredSettings.HasKey(StarsKey(world, levelIndex)) ? BestStars(world, levelIndex) : 0;
        if (stars > best)
        {
            StoredSettings.SetInt(StarsKey(world, levelIndex), stars);
            best = stars;
        }

        return best;
    }

    /// <summary>
    /// A level is won once a win stored its stars. A save from before stars kept no such key, so
    /// the levels below its newest open level on the first launch of this build count as won (with
    /// no stars): that is how far its wins had got.
    /// </summary>
    public static bool IsWon(World world, int levelIndex) =>
        StoredSettings.HasKey(StarsKey(world, levelIndex)) || levelIndex < StoredSettings.GetInt(WonBeforeKey(world), 0);

    /// <summary>Writes the won-before mark of every world the save has none for: the counter less one.</summary>
    public static void MarkWinsBeforeStars()
    {
        foreach (var world in PageOrder)
        {
            if (!StoredSettings.HasKey(WonBeforeKey(world)))
            {
                StoredSettings.SetInt(WonBeforeKey(world), Math.Max(0, Counter(world) - 1));
            }
        }
    }

    /// <summary>Stars won in a world, over its first <paramref name="levelCount"/> levels.</summary>
    public static int WorldStars(World world, int levelCount)
    {
        var total = 0;
        for (var i = 0; i < levelCount; i++)
        {
            total += BestStars(world, i);
        }

        return total;
    }

    /// <summary>"23 / 120 stars".</summary>
    public static string WorldTotalText(World world, int levelCount) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / {1} stars", WorldStars(world, levelCount), levelCount * MaxStars);

    /// <summary>The stored unlock counter of a world: how many of its levels are open (at least the first).</summary>
    public static int Counter(World world) => Math.Max(1, StoredSettings.GetInt(CounterKey(world), 1));

    private static string CounterKey(World world) => world switch
    {
        World.Monsoon => PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL,
        World.Desert => PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL,
        World.Ice => PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL,
        _ => PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL,
    };

    /// <summary>What opens a world: a level to reach in the world before it; null for the first world.</summary>
    public static (World Before, int Level)? OpensWith(World world) => world switch
    {
        World.Desert => (World.Monsoon, WorldUnlockingScript.DesertOpensAt),
        World.Ice => (World.Desert, WorldUnlockingScript.IceOpensAt),
        World.Lava => (World.Ice, WorldUnlockingScript.LavaOpensAt),
        _ => null,
    };

    /// <summary>Whether a world's page is open: the first always, each other once the world before has its levels open.</summary>
    public static bool IsWorldOpen(World world) =>
        OpensWith(world) is not { } rule || StoredSettings.GetInt(CounterKey(rule.Before), 0) >= rule.Level;

    /// <summary>
    /// The level "Continue" starts: on the furthest open world page (in page order) that has an open
    /// level not yet won, the first such level. Null once every open level is won.
    /// </summary>
    public static (World World, int LevelIndex)? ContinueTarget(Func<World, int> levelCount)
    {
        for (var p = PageOrder.Length - 1; p >= 0; p--)
        {
            var world = PageOrder[p];
            if (!IsWorldOpen(world))
            {
                continue;
            }

            var open = Math.Min(Counter(world), levelCount(world));
            for (var i = 0; i < open; i++)
            {
                if (!IsWon(world, i))
                {
                    return (world, i);
                }
            }
        }

        return null;
    }

    /// <summary>The menu page that shows a world.</summary>
    public static int PageOf(World world) => PageOrder.IndexOf(world);

    /// <summary>How many levels the world's level file holds; a missing or unreadable file gives none.</summary>
    public static int LevelCount(World world)
    {
        var text = GameResources.LoadText(world.ToString());
        return text is null ? 0 : CountOf(GameState.Current.LevelCounts, text, world.ToString()).Value;
    }

    // Each level file's count, made once per text of the engine's; CountLevelsAhead has a worker
    // make them while the window opens.
    private static Lazy<int> CountOf(ConditionalWeakTable<string, Lazy<int>> counts, string text, string world) =>
        counts.GetValue(text, t => new Lazy<int>(() => LevelFile.Load(t, world, WayDesigns.Catalog, out _).level.Count,
            LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// Counts the levels of the current engine's level files on a worker thread, so that the main
    /// menu's first build finds them counted instead of reading every file on the way to its first frame.
    /// </summary>
    public static void CountLevelsAhead()
    {
        var files = new List<(string World, string Text)>();
        foreach (var world in Enum.GetValues<World>())
        {
            if (GameResources.TryLoadText(world.ToString(), out var text))
            {
                files.Add((world.ToString(), text));
            }
        }

        var counts = GameState.Current.LevelCounts;
        ThreadPool.QueueUserWorkItem(static work =>
        {
            foreach (var (world, text) in work.Files)
            {
                // A fault here is met again, and reported, when the menu asks for the count.
                try
                {
                    _ = CountOf(work.Counts, text, world).Value;
                }
                catch (Exception)
                {
                }
            }
        }, (Files: files, Counts: counts), preferLocal: false);
    }
}
