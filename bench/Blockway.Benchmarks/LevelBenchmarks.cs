using BenchmarkDotNet.Attributes;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>Laying out the longest shipped level, and a steady gameplay frame of a long level (scan and block steps).</summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private HeadlessHost? _host;

    /// <summary>A fresh gameplay scene for each layout (generation happens once per scene).</summary>
    [IterationSetup(Target = nameof(GenerateLongestLevel))]
    public void FreshScene()
    {
        _host?.Dispose();
        _host = new HeadlessHost(e =>
        {
            GameSetup.Register(e, new GameLaunchOptions { Scene = "Bench" });
            e.Scenes.Register("Bench", s => GameSetup.BuildGameplaySceneForBench(s));
        }, rethrow: true);
        _host.Boot(SceneNames.Startup);
        _host.Frames(3);
        _host.Engine.MakeCurrent();
    }

    [Benchmark]
    [InvocationCount(1)]
    public int GenerateLongestLevel()
    {
        var levels = LevelManager.Instance!.levelModel.level;
        var longest = 0;
        for (var i = 1; i < levels.Count; i++)
        {
            if (levels[i].ways.Count > levels[longest].ways.Count)
            {
                longest = i;
            }
        }

        LevelGenerator.Instance!.GenerateLevel(longest);
        return PlatformMovement.Instance!.platforms.Count;
    }

    /// <summary>
    /// The longest Monsoon level laid out, its first pieces shown, the runner held still on the start
    /// platform: what remains is the controller's scan and every block's and cue's per-frame step.
    /// </summary>
    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void LongLevel()
    {
        _host = new HeadlessHost(e => GameSetup.Register(e, new GameLaunchOptions { World = "Monsoon", LevelNumber = 20 }), rethrow: true);
        _host.Boot(SceneNames.Startup);
        _host.Frames(30);
        Player.Instance!.speed = 0f;
        PlatformMovement.Instance!.EnableNextWay(4);
        _host.Frames(120);
    }

    [Benchmark]
    public void SteadyFrame() => _host!.Frame();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
