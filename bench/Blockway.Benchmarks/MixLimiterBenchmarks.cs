using BenchmarkDotNet.Attributes;
using Blockway.Engine;

namespace Blockway.Benchmarks;

/// <summary>
/// The limiter's cost per device callback: one block of stereo frames of a mix that keeps going
/// over full scale, so the gain is worked every frame. Runs on the audio thread; expect no allocation.
/// </summary>
[MemoryDiagnoser]
public class MixLimiterBenchmarks
{
    private readonly MixLimiter _limiter = new(48000);
    private readonly float[] _source = new float[1024 * 2];
    private readonly float[] _block = new float[1024 * 2];

    [GlobalSetup]
    public void Setup()
    {
        for (var f = 0; f < _source.Length / 2; f++)
        {
            _source[2 * f] = _source[2 * f + 1] = 1.6f * MathF.Sin(2f * MathF.PI * 110f * f / 48000f);
        }
    }

    [Benchmark]
    public void LimitOneBlockOf1024Frames()
    {
        _source.CopyTo(_block, 0);
        _limiter.Process(_block, 2);
    }
}
