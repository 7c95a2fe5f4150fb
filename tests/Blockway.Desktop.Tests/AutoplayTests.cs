using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Blockway.Game;

namespace Blockway.Desktop.Tests;

/// <summary>The game playing itself in the window, as a person would, wins the hardest level of every world.</summary>
public class AutoplayTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    /// <summary>Far more frames than a level needs at 60 a second; a slower machine steps more game time per frame.</summary>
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

    /// <summary>Runs the game on one level under --autoplay and stops it at the first word of the run's end.</summary>
    private static string PlayUntilTheRunEnds(string world, int level)
    {
        var dir = GameProcess.OutputFolder($"autoplay-{world}");
        var psi = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var args = new List<string>
        {
            GameProcess.Executable, "--autoplay", "--world", world, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", FrameBudget.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "108x192", "--mute",
            "--seed", "5", "--data-dir", Path.Combine(dir, "data"),
        };

        // Where the game can step its clock by whole frames, the run does not depend on how fast the machine draws.
        if (CommandLine.Usage.Contains("--fixed-step", StringComparison.Ordinal))
        {
            args.Add("--fixed-step");
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var process = Process.Start(psi)!;
        var ended = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                ended.TrySetResult("the game stopped before the run ended\n" + output);
                return;
            }

            lock (output)
            {
                output.AppendLine(e.Data);
            }

            var at = e.Data.IndexOf("Autoplay: ", StringComparison.Ordinal);
            if (at >= 0 && (e.Data.Contains("Autoplay: won", StringComparison.Ordinal) || e.Data.Contains("Autoplay: died", StringComparison.Ordinal)))
            {
                ended.TrySetResult(e.Data[at..]);
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var done = ended.Task.Wait(TimeSpan.FromMinutes(8));
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        return done ? ended.Task.Result : "no end of the run within the time allowed\n" + output;
    }
}
