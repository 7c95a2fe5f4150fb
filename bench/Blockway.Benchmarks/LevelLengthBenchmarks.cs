using BenchmarkDotNet.Attributes;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>
/// A steady gameplay frame, its render snapshot included, on a level of 12 ways and one of 192: the
/// runner stands on the start platform with the first pieces shown, so what differs is only how far
/// the rest of the level reaches into each frame.
/// </summary>
[MemoryDiagnoser]
public class LevelLengthBenchmarks
{
    private readonly RenderSnapshot _snapshot = new();
    private HeadlessHost _host = null!;

    [Params(12, 192)]
    public int Ways { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchLevels.StartLevel(BenchLevels.RepeatedLevel(Ways));
        _host.Frames(30);
        Player.Instance!.speed = 0f;
        PlatformMovement.Instance!.EnableNextWay(4);
        _host.Frames(240);
        _host.Engine.Render.BuildSnapshot(_snapshot);
    }

    [Benchmark]
    public int SteadyFrame()
    {
        _host.Frame();
        _host.Engine.Render.BuildSnapshot(_snapshot);
        return _snapshot.OpaqueCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
