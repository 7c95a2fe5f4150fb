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
        var clock = Stopwatch.StartNew();
        var table = GameSounds.LevelTable();
        var made = clock.Elapsed;
        var music = table.Where(t => t.IsMusic).Select(t => ClipLevel.Of(t.Clip).At(t.Gain).RmsDb).DefaultIfEmpty(ClipLevel.Silence).Max();
        Console.WriteLine(string.Format(ic, "{0,-16} {1,7} {2,9} {3,9} {4,8} {5,10} {6,10} {7,9}",
            "clip", "length", "rms dBFS", "peak", "gain dB", "heard rms", "heard peak", "vs music"));
        foreach (var (clip, gain, _) in table)
        {
            var own = ClipLevel.Of(clip);
            var heard = own.At(gain);
            Console.WriteLine(string.Format(ic, "{0,-16} {1,6:0.00}s {2,9:0.0} {3,9:0.0} {4,8:0.0} {5,10:0.0} {6,10:0.0} {7,9:+0.0;-0.0;0.0}",
                clip.Name, clip.Length, own.RmsDb, own.PeakDb, ClipLevel.ToDb(gain), heard.RmsDb, heard.PeakDb, heard.RmsDb - music));
        }

        Console.WriteLine(string.Format(ic, "all clips made in {0:0} ms", made.TotalMilliseconds));
        return 0;
    }
}
