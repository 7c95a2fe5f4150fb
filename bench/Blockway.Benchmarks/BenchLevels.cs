using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>Headless games on made-up Monsoon levels, for the suites that compare level lengths and screens.</summary>
internal static class BenchLevels
{
    /// <summary>The longest Monsoon level's twelve ways: every kind of piece, turning left once and right once.</summary>
    private static readonly (int Type, int[] Slots)[] Pattern =
    {
        (0, new[] { 0, 0, 0, 0, 0, 0, 0, 0 }),
        (0, new[] { 0, 0, 0, 0, 0, 0, 0, 0 }),
        (2, new[] { 0, 0, 0, 0, 0, 0, 0, 0 }),
        (11, new[] { 0, 0, 0, -1, 0, -2, 0, 1 }),
        (5, new[] { 0, 0, 1, 0, -1, 0, 0, -2 }),
        (2, new[] { 0, -1, 0, -2, 0, 1, 0, 0 }),
        (4, new[] { 0, 0, 1, 0, -1, 0, 1, 0 }),
        (11, new[] { 0, 0, 0, 0, 0, 1, 0, 0 }),
        (10, new[] { 0, 3, 0, 0, 0, 0, 1, 0 }),
        (10, new[] { 0, 3, 1, 0, 0, 0, 0, -1 }),
        (2, new[] { 0, -1, 0, 0, 0, 0, 0, -1 }),
        (3, new[] { 0, 0, 0, 0, 0, 1, 0, 0 }),
    };

    /// <summary>A level of <paramref name="ways"/> ways, the pattern repeated.</summary>
    public static string RepeatedLevel(int ways)
    {
        var list = new List<(int, int[])>();
        for (var i = 0; i < ways; i++)
        {
            list.Add(Pattern[i % Pattern.Length]);
        }

        return LevelJson(list);
    }

    /// <summary>A Monsoon file whose second level (the first is a tutorial) has these ways.</summary>
    public static string LevelJson(IEnumerable<(int Type, int[] Slots)> ways)
    {
        var list = string.Join(',', ways.Select(w => $"{{\"wayPrefabIndex\":{w.Type},\"platformSlots\":[{string.Join(',', w.Slots)}]}}"));
        return $"{{\"level\":[{{\"levelNumber\":1,\"ways\":[{list}]}},{{\"levelNumber\":2,\"ways\":[{list}]}}]}}";
    }

    /// <summary>Boots into level 2 of Monsoon read from <paramref name="levelJson"/> and steps until it is laid out.</summary>
    public static HeadlessHost StartLevel(string levelJson, bool autoplay = false)
    {
        var host = new HeadlessHost(e =>
        {
            GameSetup.Register(e, new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 2, Mute = true, Autoplay = autoplay });
            e.Resources.AddText(nameof(World.Monsoon), levelJson);
        }, rethrow: true);
        host.Engine.SetScreenSize(720, 1280);
        host.Boot(SceneNames.Startup);
        if (!host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 400))
        {
            throw new InvalidOperationException("The level was not laid out.");
        }

        host.Frame();
        return host;
    }
}
