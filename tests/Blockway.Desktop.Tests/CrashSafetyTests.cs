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

        // Fixed steps and no frame limit: the win comes at the same frame on any machine, and the
        // game is still running, however fast it went, when the test kills it.
        using (var game = GameProcess.Start("--data-dir", data, "--size", "540x960", "--mute", "--seed", "3", "--world", "Monsoon", "--level", "1",
                   "--autoplay", "--fixed-step"))
        {
            try
            {
                var stored = GameProcess.WaitWhileRunning(game, () => GameProcess.StoredInt(settings, PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL) == 2);
                Assert.False(game.HasExited, $"the game ended by itself (exit {(game.HasExited ? game.ExitCode : 0)}) before it could be killed");
                Assert.True(stored, "the win never reached the settings file while the game ran");
            }
            finally
            {
                // SIGKILL: no quit handler, no last flush.
                GameProcess.Kill(game);
            }
        }

        var (code, output, errors) = GameProcess.Run(new[] { "--data-dir", data, "--size", "540x960", "--mute", "--frames", "30", "--fixed-step" });
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var log = File.ReadAllText(Path.Combine(data, "blockway.log"));
        Assert.Contains("Unlocked: MonsoonLevel2", log);
        Assert.DoesNotContain("Stored settings:", log);
    }
}
