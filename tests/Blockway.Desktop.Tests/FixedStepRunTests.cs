using System.Globalization;
using System.Text.RegularExpressions;
using Blockway.Game;

namespace Blockway.Desktop.Tests;

/// <summary>Under --fixed-step a run depends on its options and nothing else: not on the machine's speed, load or other windows.</summary>
public partial class FixedStepRunTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    [SkippableFact]
    public void Two_copies_of_a_run_side_by_side_write_the_same_log_frame_for_frame()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        // A runner stored faster than a person keeps up with: Monsoon 5 is still won and followed by an
        // interstitial, Lava 10 is lost early, at a turn, and the revive video is watched.
        var cases = new (string World, int Level, int Frames, string[] Reached)[]
        {
            ("Monsoon", 5, 1150, ["Autoplay: won Monsoon level 5", "onInterstitialEvent---onAdOpened", "onInterstitialEvent---onAdClosed"]),
            ("Lava", 10, 900, ["Autoplay: died on Lava level 10", "onRewardedVideoEvent---onRewarded"]),
        };

        // All four at once, each window taking the focus from the others as it opens, on a machine made busier by them.
        var runs = cases.SelectMany(c => new[] { "a", "b" }.Select(copy => (Case: c, Copy: copy)))
            .Select(r => (r.Case, Log: Task.Run(() => Play(r.Case.World, r.Case.Level, r.Case.Frames, r.Copy))))
            .ToArray();
        Task.WaitAll(runs.Select(r => r.Log).ToArray());

        foreach (var c in cases)
        {
            var (a, b) = (runs.First(r => r.Case == c).Log.Result, runs.Last(r => r.Case == c).Log.Result);
            foreach (var reached in c.Reached)
            {
                Assert.True(a.Any(l => l.Contains(reached, StringComparison.Ordinal)), $"{c.World} {c.Level}: the run never got to '{reached}'\n{string.Join('\n', a)}");
            }

            var at = Enumerable.Range(0, Math.Max(a.Length, b.Length)).FirstOrDefault(i => i >= a.Length || i >= b.Length || a[i] != b[i], -1);
            Assert.True(at < 0, $"{c.World} {c.Level}: the copies part at log line {at + 1}:\n  {a.ElementAtOrDefault(at)}\n  {b.ElementAtOrDefault(at)}");
        }
    }

    /// <summary>One copy in a fresh data folder; its log with what names the folder or the session left out.</summary>
    private static string[] Play(string world, int level, int frames, string copy)
    {
        var data = Path.Combine(GameProcess.OutputFolder($"fixed-step-{world}-{copy}"), "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"version":1,"ints":{},"floats":{"DebugBaseSpeed":22},"strings":{}}""");
        var (code, output, errors) = GameProcess.Run(["--fixed-step", "--autoplay", "--debug-speeds", "--world", world,
            "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--size", "108x192", "--mute", "--seed", "5", "--data-dir", data]);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        return File.ReadAllLines(Path.Combine(data, "blockway.log"))
            // Whether a sound device opens is the machine's business, not the run's.
            .Where(l => !l.Contains("Audio device", StringComparison.Ordinal))
            .Select(l => Ids().Replace(l.Replace(data, "<data>", StringComparison.Ordinal), "<id>"))
            .ToArray();
    }

    /// <summary>Session, user and device ids: new in every fresh data folder.</summary>
    [GeneratedRegex("[0-9a-f]{32}")]
    private static partial Regex Ids();
}
