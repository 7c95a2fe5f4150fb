using System.Diagnostics;
using System.Globalization;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>
/// Renders every game clip from code and prints its level (RMS and peak, dBFS) on its own and as
/// heard at its playback gain, with the gap to the music, and how long each clip took to make.
/// </summary>
public static class SoundLevels
{
    public static int Run()
    {
        var ic = CultureInfo.InvariantCulture;
        // Each loop is made on first use: time them one by one, before the table asks for them all.
        var times = new List<(string, double)>();
        foreach (var loop in GameSounds.AllMusic)
        {
            var clock = Stopwatch.StartNew();
            _ = loop.Clip;
            times.Add((loop.Name, clock.Elapsed.TotalMilliseconds));
        }

        var table = GameSounds.LevelTable();
        var loops = table.Where(t => t.IsMusic).Select(t => ClipLevel.Of(t.Clip).At(t.Gain).RmsDb).ToArray();
        var music = loops.Length > 0 ? loops.Average() : ClipLevel.Silence;
        Console.WriteLine(string.Format(ic, "{0,-16} {1,7} {2,9} {3,9} {4,8} {5,10} {6,10} {7,9}",
            "clip", "length", "rms dBFS", "peak", "gain dB", "heard rms", "heard peak", "vs music"));
        foreach (var (clip, gain, _) in table)
        {
            var own = ClipLevel.Of(clip);
            var heard = own.At(gain);
            Console.WriteLine(string.Format(ic, "{0,-16} {1,6:0.00}s {2,9:0.0} {3,9:0.0} {4,8:0.0} {5,10:0.0} {6,10:0.0} {7,9:+0.0;-0.0;0.0}",
                clip.Name, clip.Length, own.RmsDb, own.PeakDb, ClipLevel.ToDb(gain), heard.RmsDb, heard.PeakDb, heard.RmsDb - music));
        }

        Console.WriteLine(string.Format(ic, "music heard at {0:0.0} dBFS RMS on average ({1:0.0} to {2:0.0}); 'vs music' is the gap to that average",
            music, loops.DefaultIfEmpty().Min(), loops.DefaultIfEmpty().Max()));
        foreach (var (name, ms) in times)
        {
            Console.WriteLine(string.Format(ic, "{0,-16} made in {1,6:0} ms", name, ms));
        }
        return 0;
    }
}
