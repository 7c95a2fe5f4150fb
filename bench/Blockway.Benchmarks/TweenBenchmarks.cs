/*
 * Measures what a frame costs while a fixed number of tweens is running. Setup creates 100 objects
 * and starts five endless tweens for each, four on its transform and one on a float in an array.
 * Since they loop for ever, the count stays the same however many frames the benchmark runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockway.Engine;

namespace Blockway.Benchmarks;

/// <summary>One frame of a scene with 500 running tweens of the kinds the game uses.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweenCount = 500;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(e => e.Scenes.Register("Bench", _ =>
        {
            for (var i = 0; i < TweenCount / 5; i++)
            {
                new GameObject("o" + i);
            }
        }));
        _host.Boot("Bench");
        var values = new float[TweenCount / 5];
        for (var i = 0; i < TweenCount / 5; i++)
        {
            var t = GameObject.Find("o" + i)!.Transform;
            // The lambdas below run long after this loop ends and would share a captured i, by
            // then 100 and outside the array; k is a fresh copy for each pass.
            var k = i;
            t.TweenLocalMoveX(3f, 0.3f).SetLoops(-1, LoopType.Yoyo);
            t.TweenRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.WorldAxisAdd).SetLoops(-1);
            t.TweenShakeScale(0.5f, 0.5f, 2, 90f).SetLoops(-1);
            t.TweenJump(t.Position + new Vector3(0f, 5f, 0f), 1f, 1, 0.4f).SetLoops(-1, LoopType.Yoyo);
            Tweens.To(() => values[k], v => values[k] = v, 95f, 1.5f).SetEase(Ease.InOutElastic).SetLoops(-1, LoopType.Yoyo);
        }

        // Let every tween start, so the measured frames are steady ones.
        _host.Frames(3);
        // Stops the run if a tween ended or failed to start, since the timing would then be for a
        // different load.
        if (_host.Engine.Tweens.ActiveCount != TweenCount)
        {
            throw new InvalidOperationException($"Expected {TweenCount} running tweens, found {_host.Engine.Tweens.ActiveCount}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWith500Tweens() => _host.Frame();
}
