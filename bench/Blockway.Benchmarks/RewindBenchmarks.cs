using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>
/// The rewind's pose record and the runner's physics step. A record step and a playback step
/// cost the same however long the record is; a record within its preallocated length (80 s of
/// play) allocates nothing, and past it the record doubles. The frame benchmarks run the gameplay
/// scene one physics step per frame with the runner walking and recording.
/// </summary>
[MemoryDiagnoser]
public class RewindBenchmarks
{
    private const int StepsPerSecond = 50;
    private const int OneMinute = 60 * StepsPerSecond;
    private const int TenMinutes = 10 * OneMinute;

    private static readonly PointInTime Pose = new(new Vector3(1f, 2.5f, 3f), Quaternion.Identity);

    private readonly PoseRecord _sized = new(TenMinutes);
    private readonly List<PointInTime> _list = new(OneMinute);
    private HeadlessHost? _host;
    private TimeRewind? _rewind;

    /// <summary>One minute recorded and played back in a record that already has the room.</summary>
    [Benchmark(OperationsPerInvoke = 2 * OneMinute)]
    public int RecordThenPlayBackOneMinute() => RecordAndPlayBack(_sized, OneMinute);

    /// <summary>Ten minutes recorded from a fresh record (growing past its 80 s as it goes) and played back.</summary>
    [Benchmark(OperationsPerInvoke = 2 * TenMinutes)]
    public int RecordThenPlayBackTenMinutesFromEmpty() => RecordAndPlayBack(new PoseRecord(), TenMinutes);

    /// <summary>The same minute kept newest first in a list, inserting and removing at its front, for comparison.</summary>
    [Benchmark(OperationsPerInvoke = 2 * OneMinute)]
    public int ListFrontInsertOneMinute()
    {
        for (var i = 0; i < OneMinute; i++)
        {
            _list.Insert(0, Pose);
        }

        var n = 0;
        while (_list.Count > 0)
        {
            n += _list[0].position.X > 0f ? 1 : 0;
            _list.RemoveAt(0);
        }

        return n;
    }

    [GlobalSetup(Targets = new[] { nameof(GameplayPhysicsStep) })]
    public void WalkingRunner()
    {
        // One physics step per frame; a floor as long as any run, so the runner walks for ever.
        _host = new HeadlessHost(e =>
        {
            GameSetup.Register(e, new GameLaunchOptions { Scene = "RewindBench" });
            e.Scenes.Register("RewindBench", s =>
            {
                GameSetup.BuildGameplaySceneForBench(s);
                var floor = new GameObject("Floor");
                floor.Transform.Position = new Vector3(0f, 0f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(1_000_000f, 5f, 40f);
            });
        }, rethrow: true, frameTime: 0.02f);
        _host.Boot(SceneNames.Startup);
        _host.Frames(200);
        _host.Engine.MakeCurrent();
        _rewind = Player.Instance!.GetComponent<TimeRewind>();
    }

    /// <summary>A frame of the gameplay scene holding exactly one physics step: the walk, the record, the physics.</summary>
    [Benchmark]
    public int GameplayPhysicsStep()
    {
        var record = _rewind!.PointsInTime;
        if (record.Count >= PoseRecord.DefaultCapacity - 1)
        {
            // Stays within the preallocated run length; the growth is measured above.
            record.Clear();
        }

        _host!.Frame();
        return record.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private static int RecordAndPlayBack(PoseRecord record, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            record.AddNewest(Pose);
        }

        var n = 0;
        while (record.TryTakeNewest(out var p))
        {
            n += p.position.X > 0f ? 1 : 0;
        }

        return n;
    }
}
