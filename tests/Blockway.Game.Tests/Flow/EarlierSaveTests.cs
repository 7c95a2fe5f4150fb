/*
 * Copies a stored save into a temporary folder, starts the game on it and checks what the menu and
 * the shop show for the old values and for choices the save lacks. It then selects a runner,
 * closes that game and opens the same folder with a second host, to check that the old values are
 * still stored beside the new one. The first host must be closed before the second opens, and the
 * folder is deleted last.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Characters.ShopKit;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Flow;

/// <summary>A save as the build before stored choices wrote it, played on by this build.</summary>
public class EarlierSaveTests
{
    /// <summary>
    /// The save is read from beside the built tests, so its files have to be copied to the output
    /// folder.
    /// </summary>
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Flow", "Saves");

    /// <summary>A data folder holding a copy of the fixture's files.</summary>
    private static string CopyOfSave()
    {
        // A fresh name for each call keeps runs apart and leaves the fixture itself unwritten.
        var folder = Path.Combine(Path.GetTempPath(), "blockway-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(Fixture))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }
        }
        catch
        {
            // The caller never learns the folder's name when a copy fails, so it is removed here
            // before the exception goes on.
            Directory.Delete(folder, recursive: true);
            throw;
        }

        return folder;
    }

    [Fact]
    public void A_save_from_before_loads_with_every_counter_balance_runner_and_flag_and_the_new_choices_at_their_defaults()
    {
        var folder = CopyOfSave();
        try
        {
            // The block closes this host before the second one below opens the folder, so that the
            // second reads what was stored and not what the first still holds.
            using (var host = StartMenu(folder))
            {
                Assert.Null(host.Engine.Settings.LastError);

                // Counters: Monsoon and Desert done, four Ice levels open; both worlds' locks gone.
                for (var n = 1; n <= 20; n++)
                {
                    // A counter names the highest open level. The save's 21 opens all 20 of these,
                    // 16 opens the 15 Desert levels, and 4 opens Ice 1 to 4 but not 5.
                    Assert.True(IsOpen(LevelButton(World.Monsoon, n)), $"Monsoon {n}");
                }

                ShowPage(host, 1);
                Assert.True(Enumerable.Range(1, 15).All(n => IsOpen(LevelButton(World.Desert, n))));
                Assert.False(Find(Find("IcePanel"), "WorldLockImage").ActiveSelf);
                ShowPage(host, 2);
                Assert.True(Enumerable.Range(1, 4).All(n => IsOpen(LevelButton(World.Ice, n))));
                Assert.False(IsOpen(LevelButton(World.Ice, 5)));
                Assert.False(Find(Find("DesertPanel"), "WorldLockImage").ActiveSelf);

                Assert.Equal("1234", Find("CoinBalance").GetComponentInChildren<Text>()!.Value);
                Assert.Equal("17", Find("GemBalance").GetComponentInChildren<Text>()!.Value);

                // The first launch is behind this player: no first-launch event, the same guest and device.
                Assert.DoesNotContain(EventLines(folder), l => l.Contains("\"GameFirstLaunch\"", StringComparison.Ordinal));
                // A guest made anew would have another id, so this value shows that the stored one
                // was taken up.
                Assert.Equal("3f9c2a7e5b8d4c1e9a6b0d2f4e8c7a15", EngineObject.FindFirstObjectByType<FlurryController>()!.UserIdStr);

                // New choices not in the file: music on, the first runner, every video still to watch.
                Assert.True(Find("ToggleOn").ActiveSelf);
                Assert.False(GameManager.Instance!.AudioSc!.Mute);
                Assert.Equal(0, CharacterSelector.index);

                Open(host);
                Assert.Equal((11.5f, 0.8f), (Panel.baseSpeedSlider!.Value, Panel.levelSpeedMultiplierSlider!.Value));
                for (var i = 0; i < CharacterTemplates.Names.Count; i++)
                {
                    Show(host, i);
                    // Runners 2 and 5 are owned through the NewisUnlocked flags checked further
                    // down; runner 0 is owned without a flag among them.
                    var owned = i is 0 or 2 or 5;
                    Assert.Equal(owned, Entry(i).isUnlocked);
                    Assert.Equal(owned, SelectButton.Interactable);
                    Assert.Equal(!owned, Find(Find("RosterButton" + i), "Padlock").ActiveSelf);
                    // The full number of the offer is still required, so no watched video is
                    // counted.
                    Assert.Equal(CustomisationView.Offers[i].Ads, Entry(i).AdsRequired);
                }

                Show(host, 5);
                // Runner 5 is owned, so its button can be pressed; this stores the one new choice,
                // read back as 5 at the end.
                Click(host, SelectButton.GameObject);
            }

            // Played on and quit: every value of the old save is still there, beside the new choice.
            using var after = new HeadlessHost(dataDirectory: folder);
            // This host is never booted, so the values come from the stored settings alone and no
            // scene can have changed them.
            var s = after.Engine.Settings;
            // Values and keys pair up by position: 1234 is COINS and the last 1 is
            // CustomIdExistingKey. A missing key reads as -1, which matches none of them, so a
            // lost value cannot pass.
            Assert.Equal(
                [1234, 21, 16, 1, 17, 4, 1, 1, 21, 1, 1],
                new[]
                {
                    PlayerPrefsConstants.COINS, PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL,
                    "GameFirstLaunch", PlayerPrefsConstants.GEMS, PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, "NewisUnlocked2", "NewisUnlocked5",
                    PlayerPrefsConstants.REACHLEVEL, TutorialScene.KeysHintKey, FlurryController.CustomIdExistingKey,
                }.Select(k => s.GetInt(k, -1)));
            Assert.Equal((11.5f, 0.8f), (s.GetFloat(PlayerPrefsConstants.DEBUG_BASE_SPEED), s.GetFloat(PlayerPrefsConstants.DEBUG_LEVEL_MULTIPLIER_SPEED)));
            Assert.Equal("Jade417", s.GetString(FlurryController.GuestLoginNameKey));
            Assert.Equal(5, s.GetInt(PlayerPrefsConstants.SELECTED_CHARACTER, -1));
        }
        finally
        {
            // The second host is scoped to the try block and is therefore disposed before the
            // folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string[] EventLines(string folder)
    {
        // No file counts as no events, so a game that logged nothing reads as an empty list.
        var path = Path.Combine(folder, LocalAnalyticsSdk.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }
}
