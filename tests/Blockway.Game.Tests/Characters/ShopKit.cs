/*
 * Opens the menu's customisation view for the tests and finds its parts. OpenShop boots a host and
 * opens the view, Open does it again after the view was closed or the menu reloaded, and Show
 * brings a runner up. The lookups are properties and methods that search on each use, so they
 * follow the menu now loaded.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Characters;

/// <summary>The main menu with its customisation view open, and the view's parts by character.</summary>
internal static class ShopKit
{
    /// <summary>
    /// The store callback runs after the balances are written, so it can override them, and before
    /// boot. The caller owns the returned host and must dispose it.
    /// </summary>
    public static HeadlessHost OpenShop(int coins = 0, int gems = 0, Action<GameEngine>? store = null, GameLaunchOptions? launch = null,
        string? dataDirectory = null)
    {
        var host = StartMenu(dataDirectory, beforeBoot: e =>
        {
            e.Settings.SetInt(PlayerPrefsConstants.COINS, coins);
            e.Settings.SetInt(PlayerPrefsConstants.GEMS, gems);
            store?.Invoke(e);
        }, launch: launch);
        Open(host);
        return host;
    }

    public static void Open(HeadlessHost host)
    {
        Click(host, "CustomizationButton");
        host.Frame();
        Assert.True(Controller.customizationPanel!.ActiveSelf);
    }

    public static CharacterSelector Browser => EngineObject.FindFirstObjectByType<CharacterSelector>()!;

    public static CharacterUnlockMechanism Entry(int i) => Browser.Entry(i)!;

    public static GameObject BuyGroup(int i) => Find("BuyButtons" + CharacterTemplates.Names[i]);

    public static Button SelectButton => Find("SelectButton").GetComponent<Button>()!;

    public static CharacterPanel Panel => CharacterPanel.Instance!;

    /// <summary>Shows character <paramref name="i"/> with its roster button, as the player would.</summary>
    public static void Show(HeadlessHost host, int i)
    {
        Click(host, "RosterButton" + i);
        host.Frame();
        Assert.Equal(i, CharacterSelector.index);
    }

    /// <summary>Which buy groups are up, by character.</summary>
    public static int[] GroupsShown() =>
        Enumerable.Range(0, CharacterTemplates.Names.Count).Where(i => BuyGroup(i).ActiveSelf).ToArray();

    /// <summary>
    /// Assumes a single buy group is up, as the groups share their tags; a tag that finds nothing
    /// throws.
    /// </summary>
    public static string Label(string tag) => GameObject.FindWithTag(tag)!.GetComponent<Text>()!.Value;
}
