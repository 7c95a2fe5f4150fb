/*
 * Checks how runners are unlocked with coins, gems or videos, and what the view shows meanwhile.
 * Settings are written before boot, a runner is put on show, then clicks, keys and simulated video
 * events drive the purchase. Outcomes are read in three places that must agree: the runner's
 * entry, the stored settings and the visible parts, such as the buy groups, padlock, card and
 * dialog. Some of those parts are refreshed a frame later, so tests step the host before reading
 * them. Videos pay out only when a test raises the reward event itself.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Characters.ShopKit;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Characters;

/// <summary>Unlocking runners in the customisation view: prices, buy groups, the select button and videos.</summary>
public class ShopTests
{
    [Fact]
    public void On_a_fresh_install_only_the_first_runner_is_free_and_every_other_shows_its_prices_and_a_padlock()
    {
        using var host = OpenShop();
        Assert.True(Entry(0).isUnlocked);
        Assert.Empty(GroupsShown());
        Assert.True(SelectButton.Interactable);
        Assert.False(Find(Find("RosterButton0"), "Padlock").ActiveSelf);

        for (var i = 1; i < CharacterTemplates.Names.Count; i++)
        {
            Show(host, i);
            Assert.False(Entry(i).isUnlocked);
            // The list must hold exactly this index, so a buy group left up from the runner before
            // would fail here.
            Assert.Equal(new[] { i }, GroupsShown());
            Assert.False(SelectButton.Interactable);
            Assert.True(Find(Find("RosterButton" + i), "Padlock").ActiveSelf);
            var offer = CustomisationView.Offers[i];
            Assert.Equal(offer.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(CoinGemTextdisplay.CoinTextTag));
            Assert.Equal(offer.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(CoinGemTextdisplay.GemTextTag));
            // Only a runner offered for videos has a video button.
            Assert.Equal(offer.Ads > 0 ? "Ad x " + offer.Ads : null, GameObject.FindWithTag(CoinGemTextdisplay.AdTextTag)?.GetComponent<Text>()!.Value);
            Assert.Equal(RunnerBlurb.HowToGet(offer, 0), CardText("Status"));
            Assert.StartsWith("Short by ", CardText("Shortfall"), StringComparison.Ordinal);
            Assert.Equal(CharacterTemplates.Blurbs[i], CardText("Blurb"));
        }

        // Going back to the owned runner must take down the last buy group and empty the shortfall
        // line.
        Show(host, 0);
        Assert.Empty(GroupsShown());
        Assert.Equal("Selected: Sunny runs your levels", CardText("Status"));
        Assert.Equal(string.Empty, CardText("Shortfall"));
    }

    [Fact]
    public void An_owned_runner_s_card_says_so_until_it_is_selected_and_a_locked_one_says_what_the_balances_lack()
    {
        var pebble = CustomisationView.Offers[6];
        // One coin and some gems short of runner 6, with runner 9 already owned, so one host can
        // show the owned, selected and locked cards.
        using var host = OpenShop(coins: pebble.Coins - 1, gems: 3, store: e => e.Settings.SetInt("NewisUnlocked9", 1));
        Show(host, 9);
        Assert.Equal("Owned: press Select to run as Rex", CardText("Status"));
        Assert.Equal("OWNED", Find("OwnedBadge").GetComponentInChildren<Text>()!.Value);
        Click(host, SelectButton.GameObject);
        // Selecting closed the view, so it is opened again to read the card.
        Open(host);
        Assert.Equal("Selected: Rex runs your levels", CardText("Status"));
        Assert.Equal("SELECTED", Find("OwnedBadge").GetComponentInChildren<Text>()!.Value);

        Show(host, 6);
        Assert.False(Find("OwnedBadge").ActiveSelf);
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{pebble.Coins:N0} coins or {pebble.Gems} gems"), CardText("Status"));
        // The balance is Coins - 1, which leaves 1 coin, in the singular, and the 3 gems held come
        // off the gem price.
        Assert.Equal($"Short by 1 coin or {pebble.Gems - 3} gems", CardText("Shortfall"));

        // A coin picked up elsewhere shows at once, and the runner can be bought.
        StoredSettings.SetInt(PlayerPrefsConstants.COINS, pebble.Coins);
        host.Frame();
        Assert.Equal("Your coins pay for it", CardText("Shortfall"));
        // The balance equals the price exactly, so the purchase must leave 0; the fallback of -1
        // further down would reveal a missing key.
        Click(host, Find(BuyGroup(6), "CoinBuyButton"));
        host.Frames(2);
        Click(host, ShopDialog.Find()!.confirmButton!.GameObject);
        host.Frame();
        Assert.Equal("Owned: press Select to run as Pebble", CardText("Status"));
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefsConstants.COINS, -1));
    }

    /// <summary>A runner with no video price, shown while a video pays out or with videos stored towards it.</summary>
    [Fact]
    public void A_runner_not_offered_for_videos_is_never_unlocked_by_one()
    {
        // Four videos are stored for a runner whose offer has none, so a check of "watched at
        // least as many as required" would unlock it at once.
        using var host = OpenShop(store: e => e.Settings.SetInt(PlayerPrefsConstants.ADS_WATCHED_PREFIX + "8", 4));
        Show(host, 8);
        Assert.False(Entry(8).isUnlocked);
        Assert.Null(Entry(8).WatchAdButton);
        // Raised while runner 8 is on show, when it could be taken as the one being paid for;
        // neither the entry nor the stored flag may change.
        GameHost.Ads.RaiseRewarded("onRewarded");
        host.Frame();
        Assert.False(Entry(8).isUnlocked);
        Assert.Equal(0, StoredSettings.GetInt("NewisUnlocked8", 0));
        Assert.Equal(new[] { 8 }, GroupsShown());
    }

    /// <summary>
    /// Searches inside the card first, so that an object of the same name elsewhere in the menu is
    /// not picked up.
    /// </summary>
    private static string CardText(string line) => Find(Find("Card"), line).GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Pays for runner 1 with a balance at the price or one short of it: at the price the dialog
    /// asks first (Escape cancels, paying nothing), Buy pays and shows what is left; one short is
    /// refused with the reason and nothing is spent.
    /// </summary>
    [Theory]
    [InlineData("CoinBuyButton", PlayerPrefsConstants.COINS, 0)]
    [InlineData("CoinBuyButton", PlayerPrefsConstants.COINS, -1)]
    [InlineData("GemBuyButton", PlayerPrefsConstants.GEMS, 0)]
    [InlineData("GemBuyButton", PlayerPrefsConstants.GEMS, -1)]
    public void Buying_at_the_price_asks_first_and_one_below_is_refused_with_the_reason(string buttonName, string key, int offset)
    {
        var offer = CustomisationView.Offers[1];
        var name = CharacterTemplates.Names[1];
        var price = key == PlayerPrefsConstants.COINS ? offer.Coins : offer.Gems;
        var otherKey = key == PlayerPrefsConstants.COINS ? PlayerPrefsConstants.GEMS : PlayerPrefsConstants.COINS;
        // With a price of 500, offset 0 stores 500 and offset -1 stores 499. The other currency is
        // held at 0, so a payment taken from the wrong balance would show.
        using var host = OpenShop(store: e =>
        {
            e.Settings.SetInt(key, price + offset);
            e.Settings.SetInt(otherKey, 0);
        });
        Show(host, 1);
        var button = Find(BuyGroup(1), buttonName).GetComponent<Button>()!;
        var dialog = ShopDialog.Find()!;
        var affordable = offset >= 0;
        // The button stays enabled even one short of the price, because the press is what brings
        // up the refusal and its reason.
        Assert.True(button.Interactable);

        if (affordable)
        {
            Click(host, button.GameObject);
            host.Frames(2);
            Assert.Equal(ShopDialog.Mode.Confirm, dialog.Shown);
            Assert.StartsWith($"Buy {name} for {ShopDialog.Amount(price, key)}?", dialog.body!.Value);
            Assert.Equal("BuyConfirmButton", UiFocus.Current.Focused?.Name);
            // Escape must leave the full price in the settings and the runner locked, so the
            // second press below starts from the same state.
            host.Tap(Key.Escape);
            host.Frames(2);
            Assert.Equal(ShopDialog.Mode.Hidden, dialog.Shown);
            Assert.Equal(price, StoredSettings.GetInt(key, -99));
            Assert.False(Entry(1).isUnlocked);
        }

        // For an affordable price this is the second press, after the cancelled one; for the other
        // case it is the first and leads straight to the refusal.
        Click(host, button.GameObject);
        host.Frames(2);
        if (affordable)
        {
            Click(host, dialog.confirmButton!.GameObject);
            Assert.Equal(ShopDialog.Mode.Bought, dialog.Shown);
            Assert.Equal($"{name} is yours!", dialog.title!.Value);
            Assert.EndsWith("left: 0", dialog.body!.Value);
        }
        else
        {
            Assert.Equal(ShopDialog.Mode.Refused, dialog.Shown);
            Assert.Contains($"{name} costs {ShopDialog.Amount(price, key)}.", dialog.body!.Value);
            // The balance is one below the price, so the message must ask for exactly one more
            // coin or gem.
            Assert.EndsWith($"{ShopDialog.Amount(1, key)} more to go.", dialog.body.Value);
        }

        host.Frames(2);
        // The OK button holds the focus, so Enter alone closes the dialog, whether it reports a
        // purchase or a refusal.
        Assert.Equal("ShopOkButton", UiFocus.Current.Focused?.Name);
        host.Tap(Key.Enter);
        host.Frames(2);
        Assert.Equal(ShopDialog.Mode.Hidden, dialog.Shown);
        // Paid in full the balance is 0; refused it is still price - 1. The fallback of -99 cannot
        // be mistaken for either.
        Assert.Equal(affordable ? 0 : price + offset, StoredSettings.GetInt(key, -99));
        Assert.Equal(0, StoredSettings.GetInt(otherKey, -99));
        Assert.Equal(affordable, Entry(1).isUnlocked);
        Assert.Equal(affordable ? 1 : 0, StoredSettings.GetInt("NewisUnlocked1", 0));
        Assert.Equal(affordable, SelectButton.Interactable);
        Assert.Equal(affordable ? Array.Empty<int>() : new[] { 1 }, GroupsShown());
        Assert.Equal(affordable, !Find(Find("RosterButton1"), "Padlock").ActiveSelf);

        // A press that gets through anyway pays nothing: not one more time for an owned runner,
        // and not below zero for one the balance does not cover.
        var before = StoredSettings.GetInt(key, -99);
        // Calls Pay directly, past the button and the dialog, so the entry's own checks on
        // ownership and balance are what refuse it.
        Assert.False(Entry(1).Pay(key, price));
        Assert.Equal(before, StoredSettings.GetInt(key, -99));
    }

    [Fact]
    public void A_balance_that_falls_while_the_dialog_asks_is_refused_at_Buy_and_prices_read_with_thousands()
    {
        var price = CustomisationView.Offers[1].Coins;
        using var host = OpenShop(coins: price);
        Show(host, 1);
        Click(host, Find(BuyGroup(1), "CoinBuyButton"));
        var dialog = ShopDialog.Find()!;
        Assert.Equal(ShopDialog.Mode.Confirm, dialog.Shown);
        // The dialog opened with enough coins and now there is one too few. The balance must
        // therefore be read again at Buy, or the runner would be handed over and the balance would
        // fall to -1.
        StoredSettings.SetInt(PlayerPrefsConstants.COINS, price - 1);
        Click(host, dialog.confirmButton!.GameObject);
        Assert.Equal(ShopDialog.Mode.Refused, dialog.Shown);
        Assert.Equal(price - 1, StoredSettings.GetInt(PlayerPrefsConstants.COINS, -99));
        Assert.False(Entry(1).isUnlocked);

        // Also pins down the wording of amounts: a comma between thousands, and the singular for
        // one.
        Assert.Equal("1,200 coins", ShopDialog.Amount(1200, PlayerPrefsConstants.COINS));
        Assert.Equal("1 gem", ShopDialog.Amount(1, PlayerPrefsConstants.GEMS));
    }

    [Fact]
    public void A_locked_runner_cannot_be_selected_and_leaving_with_it_on_show_goes_back_to_the_runner_shown_before()
    {
        using var host = OpenShop(store: e => e.Settings.SetInt("NewisUnlocked2", 1));
        // Leaving with an owned runner on show keeps it, which makes runner 2 the one to return to
        // later.
        Show(host, 2);
        Click(host, "BackButton");
        Open(host);
        Assert.Equal(2, CharacterSelector.index);

        Show(host, 4);
        // The select button is disabled for a locked runner, so the click must do nothing and the
        // view must stay open.
        Click(host, SelectButton.GameObject);
        Assert.True(Controller.customizationPanel!.ActiveSelf);
        Click(host, "BackButton");
        Assert.Equal(2, CharacterSelector.index);
        Assert.False(Controller.customizationPanel.ActiveSelf);

        // Opened again to see that the menu's models follow the index back, and that Select now
        // accepts the runner on show.
        Open(host);
        Assert.True(Find("MenuCharacterMochi").ActiveSelf);
        Assert.False(Find("MenuCharacterNova").ActiveSelf);
        Click(host, SelectButton.GameObject);
        Assert.False(Controller.customizationPanel.ActiveSelf);
        Assert.Equal(2, CharacterSelector.index);
    }

    [Fact]
    public void Videos_watched_count_across_menu_reloads_and_restarts_and_the_last_one_unlocks_the_runner_on_the_next_frame()
    {
        // A folder with a unique name keeps parallel or earlier runs from sharing settings; both
        // hosts use it, and it is deleted even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "blockway-videos-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before a second one starts on the same folder,
            // which stands for a restart of the game.
            using (var first = OpenShop(dataDirectory: folder))
            {
                Show(first, 2);
                Assert.Equal(3, Entry(2).AdsRequired);
                WatchVideo(first);
                Assert.Contains("touch video button -------------", first.LogLines);
                WatchVideo(first);
                // Three videos are required and two were watched, so one is left.
                Assert.Equal("Ad x 1", Label(CoinGemTextdisplay.AdTextTag));
                Assert.False(Entry(2).isUnlocked);

                GameManager.Instance!.LoadMainMenu();
                first.Frames(3);
                Open(first);
                Assert.Equal(2, CharacterSelector.index);
                // The menu was rebuilt in between, so this 1 has to come from what was stored and
                // not from the old entry.
                Assert.Equal(1, Entry(2).AdsRequired);
                first.Frame();
                Assert.Equal("Ad x 1", Label(CoinGemTextdisplay.AdTextTag));
                // Videos count for the runner on show alone; runner 3 still needs its full three.
                Assert.Equal(3, Entry(3).AdsRequired);
            }

            using var host = OpenShop(dataDirectory: folder);
            Show(host, 2);
            Assert.Equal(1, Entry(2).AdsRequired);
            Assert.False(Entry(2).isUnlocked);

            // The facade and the runner on show listen; the runners not on show do not.
            Assert.Equal(2, GameHost.Ads.RewardedSubscribers);
            Click(host, Find(BuyGroup(2), "WatchAdButton"));
            // The last video unlocks the entry and stores the flag within the event itself. The
            // select button and buy group still show the old state here, and catch up in the frame
            // run below.
            GameHost.Ads.RaiseRewarded("onRewarded", "1");
            Assert.True(Entry(2).isUnlocked);
            Assert.Equal(1, StoredSettings.GetInt("NewisUnlocked2", 0));
            Assert.Contains("handler onRewardedVideoEvent---onRewarded  rewarded: 1", host.LogLines);
            Assert.Contains("ad completed", host.LogLines);
            Assert.False(SelectButton.Interactable);
            Assert.Equal(new[] { 2 }, GroupsShown());

            host.Frame();
            Assert.True(SelectButton.Interactable);
            Assert.Empty(GroupsShown());
            Assert.Equal(3, Entry(3).AdsRequired);

            // The new runner dances on the stand for a moment, then stands at ease again.
            var animator = Panel.go!.GetComponent<Animator>()!;
            Assert.True(animator.GetBool(Player.WonParameter));
            // Runs slightly past the dance's length, so that rounding of frame times cannot leave
            // the flag set.
            host.RunSeconds(CharacterPanel.UnlockDanceSeconds + 0.2f);
            Assert.False(animator.GetBool(Player.WonParameter));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_video_press_before_a_video_is_loaded_shows_it_loading_and_plays_it_once_it_is_in()
    {
        using var host = OpenShop();
        Show(host, 2);
        var ads = GameHost.Ads;
        // Set before the press, so the press finds no video ready and has to ask for one.
        ads.RewardedReady = false;
        var dialog = ShopDialog.Find()!;
        Click(host, Find(BuyGroup(2), "WatchAdButton"));
        host.Frames(2);
        Assert.Equal(ShopDialog.Mode.WaitingForVideo, dialog.Shown);
        Assert.True(ads.Count("LoadRewardedVideo") >= 1);
        Assert.Equal("BuyCancelButton", UiFocus.Current.Focused?.Name);

        // Time passes with nothing loaded: the dialog must go on waiting and no video may be
        // started.
        host.RunSeconds(2f);
        Assert.Equal(ShopDialog.Mode.WaitingForVideo, dialog.Shown);
        Assert.Equal(0, ads.Count("ShowRewardedVideo"));

        // It comes in: the one press plays it, once, and the reward counts towards the runner.
        ads.RewardedReady = true;
        host.Frames(30);
        Assert.Equal(ShopDialog.Mode.Hidden, dialog.Shown);
        // Exactly one showing over 30 frames proves that the wait ends once it has played the
        // video, and does not start it again on later frames.
        Assert.Equal(1, ads.Count("ShowRewardedVideo"));
        ads.RaiseRewarded("onRewarded");
        Assert.Equal(CustomisationView.Offers[2].Ads - 1, Entry(2).AdsRequired);
    }

    /// <summary>Waiting for a video the player gives up on (Escape), or that never comes.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_for_a_video_can_be_cancelled_and_one_that_never_comes_says_so(bool cancel)
    {
        using var host = OpenShop();
        Show(host, 2);
        var ads = GameHost.Ads;
        ads.RewardedReady = false;
        var dialog = ShopDialog.Find()!;
        Click(host, Find(BuyGroup(2), "WatchAdButton"));
        host.Frames(2);
        if (cancel)
        {
            host.Tap(Key.Escape);
            host.Frame();
            Assert.Equal(ShopDialog.Mode.Hidden, dialog.Shown);
        }
        else
        {
            // Half a second beyond the limit, so the wait has surely run out and turned into the
            // message.
            host.RunSeconds(VideoWait.Seconds + 0.5f);
            Assert.Equal(ShopDialog.Mode.NoVideo, dialog.Shown);
            Assert.Equal("No video came in. Check back in a little while.", dialog.body!.Value);
            Assert.Equal("ShopOkButton", UiFocus.Current.Focused?.Name);
        }

        // A video that loads afterwards is not forced on the player.
        ads.RewardedReady = true;
        host.Frames(30);
        Assert.Equal(0, ads.Count("ShowRewardedVideo"));
        Assert.Equal(CustomisationView.Offers[2].Ads, Entry(2).AdsRequired);
    }

    /// <summary>A press of the video button, the video watched to its end, and a moment to look.</summary>
    private static void WatchVideo(HeadlessHost host)
    {
        // Works for runner 2 alone, which must be on show: the reward goes to the runner that is
        // listening, whichever button was pressed.
        Click(host, Find(BuyGroup(2), "WatchAdButton"));
        GameHost.Ads.RaiseRewarded("onRewarded");
        host.RunSeconds(0.5f);
    }

    /// <summary>Stored video counts an edited file could hold, against Mochi's three.</summary>
    [Theory]
    [InlineData(-5, 3, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 0, true)]
    [InlineData(int.MaxValue, 0, true)]
    public void A_stored_video_count_takes_off_what_it_can_and_enough_of_them_unlock(int stored, int left, bool unlocked)
    {
        using var host = OpenShop(store: e => e.Settings.SetInt(PlayerPrefsConstants.ADS_WATCHED_PREFIX + "2", stored));
        Show(host, 2);
        // What is left is 3 minus the stored count, kept within 0 and 3: 2 leaves 1, -5 still
        // leaves 3, and int.MaxValue leaves 0 and not a negative number.
        Assert.Equal((left, unlocked), (Entry(2).AdsRequired, Entry(2).isUnlocked));
        Assert.Equal(unlocked ? 1 : 0, StoredSettings.GetInt("NewisUnlocked2", 0));
    }

    [Theory]
    [InlineData(LocalAdSdk.VideoStartedEvent)]
    [InlineData(LocalAdSdk.FailedToLoadEvent)]
    [InlineData(LocalAdSdk.ClosedEvent)]
    public void Other_video_events_are_only_logged(string eventName)
    {
        using var host = OpenShop();
        Show(host, 1);
        // Taken before the event, so the test holds whatever number of videos runner 1 asks for.
        var before = Entry(1).AdsRequired;
        GameHost.Ads.RaiseRewarded(eventName, "msg");
        host.Frame();
        Assert.Contains($"handler onRewardedVideoEvent---{eventName}  rewarded: msg", host.LogLines);
        Assert.Equal(before, Entry(1).AdsRequired);
        Assert.False(Entry(1).isUnlocked);
        // The reward path logs "ad completed", so its absence shows that these events never
        // entered it.
        Assert.DoesNotContain("ad completed", host.LogLines);
    }

    [Fact]
    public void A_runner_that_left_the_stand_stops_listening_and_comes_back_listening_once()
    {
        using var host = OpenShop();
        Show(host, 1);
        // Runner 1 leaves the stand here, so the one reward that follows must lower the count of
        // runner 2 and leave that of runner 1 whole.
        Show(host, 2);
        GameHost.Ads.RaiseRewarded("onRewarded");
        Assert.Equal(CustomisationView.Offers[1].Ads, Entry(1).AdsRequired);
        Assert.Equal(CustomisationView.Offers[2].Ads - 1, Entry(2).AdsRequired);

        Click(host, "BackButton");
        Open(host);
        Show(host, 1);
        // One listener is the facade and one is the runner on show. A runner that subscribed again
        // without letting go first would make it three.
        Assert.Equal(2, GameHost.Ads.RewardedSubscribers);
    }

    [Fact]
    public void K_clears_the_six_old_flags_and_leaves_the_unlocks_and_balances_alone()
    {
        using var host = OpenShop(coins: 70, gems: 2, store: e =>
        {
            // Seven old flags are set though six get cleared, so the seventh shows where the
            // clearing stops.
            for (var i = 0; i <= 6; i++)
            {
                e.Settings.SetInt("isUnlocked" + i, 1);
            }

            e.Settings.SetInt("NewisUnlocked1", 1);
            e.Settings.SetInt("NewisUnlocked14", 1);
        });
        host.Tap(Key.K);
        for (var i = 0; i <= 5; i++)
        {
            Assert.False(StoredSettings.HasKey("isUnlocked" + i), "isUnlocked" + i);
        }

        // Index 6 lies just past the cleared range of 0 to 5. The NewisUnlocked keys contain the
        // old name but must be left alone too.
        Assert.Equal(1, StoredSettings.GetInt("isUnlocked6", 0));
        Assert.Equal(1, StoredSettings.GetInt("NewisUnlocked1", 0));
        Assert.Equal(1, StoredSettings.GetInt("NewisUnlocked14", 0));
        Assert.Equal(70, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
        Assert.Equal(2, StoredSettings.GetInt(PlayerPrefsConstants.GEMS, 0));
    }
}
