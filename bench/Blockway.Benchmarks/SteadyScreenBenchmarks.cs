using BenchmarkDotNet.Attributes;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>
/// Steady frames, render snapshot included, of the screens a player rests on: the main menu, a level
/// with the runner standing, and the revive offer after a fall (ten seconds of it after the first
/// ten, afresh for every iteration, since that is about how long a player looks at it). None should
/// allocate.
/// </summary>
[MemoryDiagnoser]
public class SteadyScreenBenchmarks
{
    private readonly RenderSnapshot _snapshot = new();
    private HeadlessHost? _host;

    [GlobalSetup(Target = nameof(MainMenu))]
    public void SetupMenu()
    {
        _host = new HeadlessHost(e => GameSetup.Register(e, new GameLaunchOptions { Mute = true }), rethrow: true);
        _host.Engine.SetScreenSize(720, 1280);
        _host.Boot(SceneNames.Startup);
        if (!_host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 600))
        {
            throw new InvalidOperationException("The main menu did not load.");
        }

        Settle();
    }

    [GlobalSetup(Target = nameof(Gameplay))]
    public void SetupGameplay()
    {
        _host = BenchLevels.StartLevel(BenchLevels.RepeatedLevel(24));
        _host.Frames(30);
        Player.Instance!.speed = 0f;
        PlatformMovement.Instance!.EnableNextWay(4);
        Settle();
    }

    [IterationSetup(Target = nameof(ReviveOffer))]
    public void SetupRevive()
    {
        _host?.Dispose();
        // The second piece's sixth block stands out of line and nobody moves it.
        var zeros = new int[8];
        _host = BenchLevels.StartLevel(BenchLevels.LevelJson(new[]
        {
            (0, zeros), (0, new[] { 0, 0, 0, 0, 0, 1, 0, 0 }), (0, zeros), (0, zeros),
        }));
        if (!_host.RunUntil(() => Player.Instance is { IsReviveOffered: true }, 3000))
        {
            throw new InvalidOperationException("The runner did not fall.");
        }

        Settle();
    }

    [Benchmark]
    public int MainMenu() => Step();

    [Benchmark]
    public int Gameplay() => Step();

    [Benchmark]
    [InvocationCount(600)]
    public int ReviveOffer() => Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private void Settle()
    {
        _host!.Frames(600);
        _host.Engine.Render.BuildSnapshot(_snapshot);
    }

    private int Step()
    {
        _host!.Frame();
        _host.Engine.Render.BuildSnapshot(_snapshot);
        return _snapshot.OpaqueCount + _snapshot.Ui.Length;
    }
}
