using System.Globalization;
using System.Text;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Desktop.Tests;

/// <summary>
/// Pictures of progress as a player sees it, drawn by the real backend at a fixed step (kept in the
/// test output's "desktop-runs" folder): the four world pages of a save well into the game, with
/// stars on the levels won, a page of forty levels at both window shapes, and the shop's purchase
/// confirmation.
/// </summary>
[Collection("Window")]
public class ProgressShotTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    // Best stars by level, repeated over each world's won levels.
    private static readonly int[] s_pattern = [3, 2, 3, 1, 3, 3, 2, 3, 1, 2, 3, 3, 2];

    /// <summary>A save well into the game: every world open, most open levels won, some with fewer stars.</summary>
    private static void PrepareSave(GameEngine engine)
    {
        var s = engine.Settings;
        s.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, WorldUnlockingScript.DesertOpensAt);
        s.SetInt(PlayerPrefsConstants.REACHLEVEL, WorldUnlockingScript.DesertOpensAt);
        s.SetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, WorldUnlockingScript.IceOpensAt);
        s.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, WorldUnlockingScript.LavaOpensAt);
        s.SetInt(PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL, 4);
        s.SetInt(PlayerPrefsConstants.COINS, 1350);
        s.SetInt(PlayerPrefsConstants.GEMS, 9);
        foreach (var (world, won) in new[]
                 {
                     (World.Monsoon, WorldUnlockingScript.DesertOpensAt - 1), (World.Desert, WorldUnlockingScript.IceOpensAt - 1),
                     (World.Ice, WorldUnlockingScript.LavaOpensAt - 1), (World.Lava, 3),
                 })
        {
            s.SetInt(LevelProgress.WonBeforeKey(world), 0);
            for (var i = 0; i < won; i++)
            {
                s.SetInt(LevelProgress.StarsKey(world, i), s_pattern[(i + (int)world) % s_pattern.Length]);
            }
        }
    }

    [SkippableTheory]
    [InlineData("stars-monsoon", 0)]
    [InlineData("stars-desert", 1)]
    [InlineData("stars-ice", 2)]
    [InlineData("stars-lava", 3)]
    public void A_world_page_with_stars_on_its_won_levels(string name, int page)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var picture = MenuShotTests.Shoot(name, 60, engine =>
        {
            PrepareSave(engine);
            WorldChangerScript.worldChangeIndex = page;
        });
        Assert.True(picture.Colours > 200, $"only {picture.Colours} colours");

        // Lit stars (the gold) show on the grid, the open page's lock lifted.
        var gold = picture.Share(0.5f, 0.55f, 0.4f, c => c.R > 230 && c.G is > 170 and < 225 && c.B < 110);
        Assert.True(gold > 0.005f, $"share of star gold in the grid: {gold}");
    }

    [SkippableTheory]
    [InlineData("forty-portrait", 540, 960)]
    [InlineData("forty-wide", 1280, 720)]
    public void A_page_of_forty_levels(string name, int width, int height)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var sb = new StringBuilder("{\"level\":[");
        for (var i = 1; i <= 40; i++)
        {
            sb.Append(i > 1 ? "," : string.Empty)
                .Append(CultureInfo.InvariantCulture, $"{{\"levelNumber\":{i},\"ways\":[{{\"wayPrefabIndex\":0,\"platformSlots\":[0,0,0,0,0,0,0,0]}}]}}");
        }

        var picture = MenuShotTests.Shoot(name, 60, engine =>
        {
            engine.Resources.AddText(nameof(World.Monsoon), sb.Append("]}").ToString());
            engine.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 27);
            for (var i = 0; i < 25; i++)
            {
                engine.Settings.SetInt(LevelProgress.StarsKey(World.Monsoon, i), s_pattern[i % s_pattern.Length]);
            }

            WorldChangerScript.worldChangeIndex = 0;
        }, width: width, height: height);
        Assert.True(picture.Colours > 200, $"only {picture.Colours} colours");
    }

    /// <summary>Nova with the coins at its price, and one short of it.</summary>
    [SkippableTheory]
    [InlineData("purchase-confirmation", 0, ShopDialog.Mode.Confirm)]
    [InlineData("purchase-refused", 1, ShopDialog.Mode.Refused)]
    public void The_purchase_dialog(string name, int shortBy, ShopDialog.Mode expected)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        ShopDialog? dialog = null;
        var picture = MenuShotTests.Shoot(name, 80, PrepareSave, (frame, _) =>
        {
            if (frame == 40)
            {
                EngineObject.FindFirstObjectByType<MainMenuController>()!.TurnOnCustomization();
            }

            if (frame == 42)
            {
                EngineObject.FindFirstObjectByType<CharacterSelector>()!.Select(4);
            }

            if (frame == 50)
            {
                var entry = EngineObject.FindFirstObjectByType<CharacterSelector>()!.Entry(4)!;
                StoredSettings.SetInt(PlayerPrefsConstants.COINS, entry.CoinsRequired - shortBy);
                entry.CoinButtonDown();
                dialog = ShopDialog.Find();
            }
        });
        Assert.Equal(expected, dialog?.Shown);
        Assert.True(picture.Colours > 200, $"only {picture.Colours} colours");
    }
}
