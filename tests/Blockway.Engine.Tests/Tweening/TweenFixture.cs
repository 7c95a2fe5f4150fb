using System.Numerics;

namespace Blockway.Engine.Tests.Tweening;

/// <summary>A booted engine with one object, stepping 1/16 s a frame (exact in binary, so sums stay exact).</summary>
internal sealed class TweenFixture : IDisposable
{
    public const float Step = 1f / 16f;

    public TweenFixture(bool rethrow = true, int seed = 1)
    {
        Host = new HeadlessHost(e => e.Scenes.Register("S", _ => new GameObject("box")), frameTime: Step, rethrow: rethrow, seed: seed);
        Host.Boot("S");
        Box = GameObject.Find("box")!.Transform;
    }

    public HeadlessHost Host { get; }

    public Transform Box { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>Steps a frame and returns the box's local position after it.</summary>
    public Vector3 Frame()
    {
        Host.Frame();
        return Box.LocalPosition;
    }

    public void Dispose() => Host.Dispose();
}
