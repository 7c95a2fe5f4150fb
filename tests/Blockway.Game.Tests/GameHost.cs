using System.Runtime.CompilerServices;
using System.Text;
using Blockway.Engine;

namespace Blockway.Game.Tests;

/// <summary>A headless game: the real scenes and templates on a fixed clock.</summary>
internal static class GameHost
{
    /// <summary>The gameplay scene under another name, so loading it does not build a level by itself.</summary>
    public const string BenchScene = "LevelBench";

    private static readonly ConditionalWeakTable<GameEngine, FakeAdSdk> s_ads = new();

    /// <summary>The advertising SDK of the game on this thread's engine.</summary>
    public static FakeAdSdk Ads => s_ads.TryGetValue(GameEngine.Current, out var ads) ? ads : throw new InvalidOperationException("This engine has no fake advertising SDK.");

    public static HeadlessHost Create(GameLaunchOptions? launch = null, string? dataDirectory = null, int seed = 7,
        Action<GameEngine>? configure = null, bool unwatched = false) =>
        new(engine =>
        {
            GameSetup.Register(engine, launch);
            // Ads load on real-time timers in the shipped SDK; game tests drive a fake one instead.
            var ads = new FakeAdSdk();
            s_ads.Add(engine, ads);
            AdManager.SdkFactory = () => ads;
            engine.Scenes.Register(BenchScene, scene => GameplaySceneForTests.Build(scene));
            configure?.Invoke(engine);
        }, dataDirectory, seed, unwatched: unwatched);

    /// <summary>Boots straight into a level and steps until it has been generated.</summary>
    /// <param name="unwatched">An engine as the solver runs it, simulating only what the game reads.</param>
    public static HeadlessHost StartLevel(World world, int levelNumber, string? levelJson = null, string? dataDirectory = null, int seed = 7,
        bool unwatched = false)
    {
        var host = Create(new GameLaunchOptions { World = world.ToString(), LevelNumber = levelNumber }, dataDirectory, seed,
            levelJson is null ? null : e => e.Resources.AddText(world.ToString(), levelJson), unwatched);
        host.Boot(SceneNames.Startup);
        if (!host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 200))
        {
            throw new InvalidOperationException("The level was not generated.");
        }

        host.Frame();
        return host;
    }

    /// <summary>Boots into the gameplay scene of <paramref name="world"/> without a level; a test then calls <see cref="Generate"/>.</summary>
    public static HeadlessHost StartBench(World world = World.Monsoon, int seed = 7)
    {
        var host = Create(new GameLaunchOptions { Scene = BenchScene }, seed: seed);
        host.Boot(SceneNames.Startup);
        GameManager.Instance!.currentWorld = world;
        host.RunUntil(() => LevelGenerator.Instance is not null, 50);
        host.Frame();
        return host;
    }

    /// <summary>Lays out a level of the given ways in the bench scene, bypassing the level file.</summary>
    public static void Generate(params (int Type, int[] Slots)[] ways)
    {
        var model = LevelModel.Empty();
        model.level.Add(new Level
        {
            levelNumber = 1,
            ways = ways.Select(w => new Way { wayPrefabIndex = w.Type, platformSlots = w.Slots }).ToList(),
        });
        LevelManager.Instance!.levelModel = model;
        LevelManager.Instance.faults.Clear();
        LevelGenerator.Instance!.GenerateLevel(0);
    }

    public static int[] Zeros => new int[8];

    public static (int, int[]) Piece(int type, params int[] slots) => (type, slots.Length == 0 ? new int[8] : slots);

    /// <summary>A level file of one level with the given ways.</summary>
    public static string LevelJson(params (int Type, int[] Slots)[] ways)
    {
        var sb = new StringBuilder("{\"level\":[{\"levelNumber\":1,\"ways\":[");
        sb.AppendJoin(',', ways.Select(w => $"{{\"wayPrefabIndex\":{w.Type},\"platformSlots\":[{string.Join(',', w.Slots)}]}}"));
        return sb.Append("]}]}").ToString();
    }
}

/// <summary>The gameplay scene exactly, under the bench name.</summary>
internal static class GameplaySceneForTests
{
    public static void Build(Scene scene) => GameplayScene.Build(scene);
}
