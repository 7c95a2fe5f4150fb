using System.Globalization;
using System.Text.Json;
using Blockway.Game;

namespace Blockway.Desktop.Tests;

/// <summary>The game playing itself in the window, as a person would, wins the hardest level of every world.</summary>
public class AutoplayTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    /// <summary>Far more frames than a level needs; with one 1/60 s step a frame the run is the same on any machine.</summary>
    private const int FrameBudget = 12_000;

    [SkippableFact]
    public void Autoplay_wins_the_last_level_of_every_world()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var runs = GameSetup.ShippedLevelFiles()
            .Select(f => (World: f.Name, Level: JsonDocument.Parse(f.Text).RootElement.GetProperty("level").GetArrayLength()))
            .Select(w => Task.Run(() => (w.World, w.Level, Outcome: PlayUntilTheRunEnds(w.World, w.Level))))
            .ToArray();
        Task.WaitAll(runs);
        var lost = runs.Select(r => r.Result).Where(r => !r.Outcome.StartsWith("Autoplay: won", StringComparison.Ordinal)).ToArray();
        Assert.True(lost.Length == 0, string.Join("\n", lost.Select(r => $"{r.World} level {r.Level}: {r.Outcome}")));
    }

    /// <summary>Runs the game on one level under --autoplay and stops it at the log's first word of the run's end.</summary>
    private static string PlayUntilTheRunEnds(string world, int level)
    {
        var dir = GameProcess.OutputFolder($"autoplay-{world}");
        var log = Path.Combine(dir, "data", "blockway.log");
        var game = GameProcess.Start("--autoplay", "--fixed-step", "--world", world, "--level", level.ToString(CultureInfo.InvariantCulture),
            "--frames", FrameBudget.ToString(CultureInfo.InvariantCulture), "--size", "108x192", "--mute", "--seed", "5",
            "--data-dir", Path.Combine(dir, "data"));
        string? End() => GameProcess.ReadShared(log).Split('\n')
            .Select(l => l.IndexOf("Autoplay: ", StringComparison.Ordinal) is var at and >= 0 ? l[at..].Trim() : null)
            .FirstOrDefault(l => l is not null && (l.StartsWith("Autoplay: won", StringComparison.Ordinal) || l.StartsWith("Autoplay: died", StringComparison.Ordinal)));
        try
        {
            GameProcess.WaitWhileRunning(game, () => End() is not null);
            return End() ?? "the run did not end within the frames allowed\n" + GameProcess.ReadShared(log);
        }
        finally
        {
            GameProcess.Kill(game);
        }
    }
}
