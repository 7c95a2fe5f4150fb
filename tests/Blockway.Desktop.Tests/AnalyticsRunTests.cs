using System.Text.Json;
using Blockway.Game;

namespace Blockway.Desktop.Tests;

/// <summary>The real game, playing itself from its main menu, keeps the events of a whole run in its data folder.</summary>
public class AnalyticsRunTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    [SkippableFact]
    public void A_level_won_from_the_menu_leaves_its_events_in_the_events_file()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var dir = GameProcess.OutputFolder("events-from-menu");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // A player who has won the first level: the menu offers the second.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"version\":1,\"ints\":{\"" + PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL + "\":2},\"floats\":{},\"strings\":{}}");
        var events = Path.Combine(data, LocalAnalyticsSdk.FileName);

        var settings = Path.Combine(data, "settings.json");
        using (var game = GameProcess.Start("--data-dir", data, "--size", "540x960", "--mute", "--seed", "3", "--autoplay", "--fixed-step"))
        {
            try
            {
                // The win opens the third level; by the time that is on disk the win's events are in their file.
                Assert.True(GameProcess.WaitWhileRunning(game, () => GameProcess.StoredInt(settings, PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL) == 3),
                    "the second level was not won while the game ran");
            }
            finally
            {
                GameProcess.Kill(game);
            }
        }

        var names = Names(events);
        var fromMenu = names.IndexOf("GameMainMenu");
        Assert.True(fromMenu >= 0, string.Join(", ", names));
        Assert.Equal(["GameMode", "LevelNo", "LevelComplete"], names.Skip(fromMenu + 1).Take(3));
        var log = GameProcess.ReadShared(Path.Combine(data, "blockway.log"));
        Assert.Contains("Clicking MonsoonLevel2", log);
        Assert.Contains("Fixed step: one 1/60 s game step per frame", log);
    }

    /// <summary>The event names in the file so far; a line still being written is left for the next look.</summary>
    private static List<string> Names(string path)
    {
        var names = new List<string>();
        foreach (var line in GameProcess.ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                names.Add(doc.RootElement.GetProperty("name").GetString()!);
            }
            catch (JsonException)
            {
                break;
            }
        }

        return names;
    }
}
