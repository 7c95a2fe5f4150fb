using System.Diagnostics;
using System.Text.Json;
using Blockway.Game;

namespace Blockway.Desktop.Tests;

/// <summary>Progress against a hard kill: the real game, killed outright while it plays, keeps a win it has stored.</summary>
public class CrashSafetyTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    [SkippableFact]
    public void A_game_killed_after_a_win_opens_the_next_level_on_its_next_launch()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var dir = GameProcess.OutputFolder("kill-after-win");
        var data = Path.Combine(dir, "data");
        var settings = Path.Combine(data, "settings.json");

        using (var game = Start("--data-dir", data, "--size", "540x960", "--mute", "--seed", "3", "--world", "Monsoon", "--level", "1", "--autoplay",
                   "--frames", "6000"))
        {
            var stored = false;
            var clock = Stopwatch.StartNew();
            while (!stored && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                Thread.Sleep(100);
                stored = StoredInt(settings, PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL) == 2;
            }

            Assert.True(stored, "the win never reached the settings file while the game ran");
            Assert.False(game.HasExited, "the game ended before it could be killed");

            // SIGKILL: no quit handler, no last flush.
            game.Kill();
            game.WaitForExit();
        }

        var (code, output, errors) = GameProcess.Run(new[] { "--data-dir", data, "--size", "540x960", "--mute", "--frames", "30" });
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var log = File.ReadAllText(Path.Combine(data, "blockway.log"));
        Assert.Contains("Unlocked: MonsoonLevel2", log);
        Assert.DoesNotContain("Stored settings:", log);
    }

    private static Process Start(params string[] args)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameProcess.Executable);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>An integer of the settings file as it is on disk now, or null while it is absent or being replaced.</summary>
    private static int? StoredInt(string path, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(key, out var value) ? value.GetInt32() : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
