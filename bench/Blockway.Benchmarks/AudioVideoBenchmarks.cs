using BenchmarkDotNet.Attributes;
using Blockway.Engine;

namespace Blockway.Benchmarks;

/// <summary>
/// One steady frame of the audio and video model: 32 looping sources, a one-shot every frame and
/// four playing videos. Expect no allocation.
/// </summary>
[MemoryDiagnoser]
public class AudioVideoBenchmarks
{
    private HeadlessHost _host = null!;
    private AudioSource _sfx = null!;
    private AudioClip _click = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bed = SoundSynth.MusicBed("bed", 120f).Bar("C4 E4 G4").Bass().Build();
        _click = SoundSynth.Tone("click", 880f, 0.05f);
        var clip = new VideoClip("v", 64, 64, 2f, (c, t) => c.FillCircle(32f, 32f, 10f + t, Color.White));
        _host = new HeadlessHost(e => e.Scenes.Register("Bench", _ =>
        {
            new GameObject("Listener").AddComponent<AudioListener>();
            for (var i = 0; i < 32; i++)
            {
                var s = new GameObject("s" + i).AddComponent<AudioSource>();
                s.Clip = bed;
                s.Loop = true;
                s.Spatial = i % 2 == 0;
                s.PlayOnAwake = true;
            }

            for (var i = 0; i < 4; i++)
            {
                var v = new GameObject("v" + i).AddComponent<VideoPlayer>();
                v.Clip = clip;
                v.PlayOnAwake = true;
            }
        }));
        _host.Boot("Bench");
        _sfx = GameObject.Find("s0")!.GetComponent<AudioSource>()!;
        // Fill the event queue and the history to their limits, so measured frames are steady ones.
        for (var i = 0; i < 3000; i++)
        {
            _sfx.PlayOneShot(_click);
            if (i % 100 == 0)
            {
                _host.Frame();
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithMusicOneShotAndVideos()
    {
        _sfx.PlayOneShot(_click, 0.5f);
        _host.Frame();
    }
}
