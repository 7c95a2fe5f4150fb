/*
 * Checks the player's progress as the main menu shows it: stars, won marks, page totals and the
 * Continue button. A test seeds the settings store before the boot, starts the headless game
 * through StartMenu, then reads the scene back through small helpers that turn objects into plain
 * numbers and texts. Where a value must outlive the game, two hosts run one after the other on the
 * same temporary folder, and the first is disposed before the second starts. Level numbers here
 * are display numbers from 1, while the game's indexes start at 0.
 */
using System.Globalization;
using System.Text;
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

/// <summary>Stars kept per level, the won marks and totals of the world pages, Continue, and a page of forty levels.</summary>
public class ProgressTests
{
    /// <summary>
    /// Two levels give a page total of 2 x 3 = 6 stars, which the totals expected below rest on.
    /// </summary>
    private const string TwoShortLevels = FullFlowTests.TwoShortLevels;

    /// <summary>
    /// Takes the display number and passes on the zero-based index, so level 1 asks for the key of
    /// index 0.
    /// </summary>
    private static string Stars(World world, int number) => LevelProgress.StarsKey(world, number - 1);

    /// <summary>
    /// Counts by exact colour against the button's own lit colour, so an icon in another shade
    /// counts as unlit.
    /// </summary>
    private static int LitStars(ClickToLoadLevel button) => button.starIcons.Count(s => s.Color == button.starLitColor);

    /// <summary>
    /// Searches under the page only, because a search by name through the whole scene returns the
    /// first match, whichever page it is on.
    /// </summary>
    private static string StarTotal(string page) => Find(Find(page), "StarTotalText").GetComponent<Text>()!.Value;

    /// <summary>
    /// Null means the button is hidden, which keeps "nothing to continue" apart from any label
    /// text.
    /// </summary>
    private static string? ContinueLabel()
    {
        var button = Find("ContinueButton");
        return button.ActiveSelf ? button.GetComponent<ContinueButton>()!.label!.Value : null;
    }

    [Fact]
    public void A_level_keeps_its_best_stars_across_runs_and_restarts_and_the_win_panel_says_what_earned_them()
    {
        // The fresh name keeps saves of other runs out; the two hosts below share their progress
        // through this folder alone.
        var folder = Path.Combine(Path.GetTempPath(), "blockway-stars-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first host's block because the restarted game is compared with
            // it too.
            int best;
            using (var host = StartMenu(folder, configure: e => e.Resources.AddText(nameof(World.Monsoon), TwoShortLevels),
                       beforeBoot: e => e.Settings.SetInt(Stars(World.Monsoon, 1), 1), launch: new GameLaunchOptions { Autoplay = true }))
            {
                // The seeded star must already be lit, which shows that the button reads the store
                // and that the run below starts from a best of 1.
                Assert.Equal(1, LitStars(LevelButton(World.Monsoon, 1)));

                // A clean run beats the one star stored.
                Click(host, LevelButton(World.Monsoon, 1).GameObject);
                var first = WinAndRead(host);
                Assert.True(first.Run.NoRevive);
                // Finishing and not reviving are worth a star each; the third depends on what the
                // autoplay picks up, so the exact count is kept in best and not fixed here.
                Assert.True(first.Run.Stars >= 2);
                best = first.Run.Stars;
                Assert.Equal(best, StoredSettings.GetInt(Stars(World.Monsoon, 1), 0));
                Assert.Equal("New best!", first.Best);
                Assert.Equal("Level finished", first.Reasons[0]);
                Assert.Equal("No revive", first.Reasons[1]);
                Assert.Equal(best, first.GoldStars);

                // A replay with a revive earns a star less and keeps the best.
                Click(host, Find(UIManager.Instance!.winPanelScreen!, "ReplayButton"));
                // Waits for the new run's player. Setting the revive flag while the finished
                // player is still there would not mark the replay.
                Assert.True(host.RunUntil(() => UIManager.Instance is { IsLeaving: false } && Player.Instance is { } p && !p.IsFinished, 120));
                host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 }, 120);
                // Set by hand in place of a fall and a revive; it has to be set before the win,
                // when the run is judged.
                Player.Instance!.RevivedOnce = true;
                var second = WinAndRead(host);
                // The same run without the no-revive star: a best of 3 gives 2 here, a best of 2
                // gives 1.
                Assert.Equal(best - 1, second.Run.Stars);
                Assert.Equal("Revived once", second.Reasons[1]);
                Assert.Equal(best - 1, second.GoldStars);
                Assert.Equal(best, StoredSettings.GetInt(Stars(World.Monsoon, 1), 0));
                Assert.Equal($"Best so far: {best} stars", second.Best);

                Click(host, Find(UIManager.Instance!.winPanelScreen!, "MenuButton"));
                Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 30));
                // The same three frames StartMenu allows for the selector's first frame and its
                // delayed lock update.
                host.Frames(3);
                AssertShown(best);
            }

            // No star is seeded and no autoplay runs this time, so what shows can only come from
            // the folder. The short levels are added again because the total would otherwise not
            // be out of 6.
            using (StartMenu(folder, configure: e => e.Resources.AddText(nameof(World.Monsoon), TwoShortLevels)))
            {
                AssertShown(best);
            }
        }
        finally
        {
            // Both hosts are disposed by the time this runs, and it runs after a failed assertion
            // as well.
            Directory.Delete(folder, recursive: true);
        }

        // The view expected both after the return to the menu and after the restart: level 1 won,
        // level 2 open but not won, so Continue offers level 2.
        static void AssertShown(int best)
        {
            var button = LevelButton(World.Monsoon, 1);
            Assert.Equal(best, LitStars(button));
            Assert.True(button.wonMark!.ActiveSelf);
            Assert.False(LevelButton(World.Monsoon, 2).wonMark!.ActiveSelf);
            Assert.Equal($"{best} / 6 stars", StarTotal("MonsoonPanel"));
            Assert.Equal("CONTINUE: MONSOON 2", ContinueLabel());
        }
    }

    /// <summary>
    /// Waits for the win panel of a run already under way, then takes the run's own result and what
    /// the panel draws. The gold count comes from the images, so callers can hold it against
    /// Run.Stars and catch a panel that shows something else.
    /// </summary>
    private static (RunStars Run, string[] Reasons, string Best, int GoldStars) WinAndRead(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => UIManager.Instance?.winPanelScreen is { ActiveSelf: true }, 1800), "the level was not won");
        // The stars are all up 0.6 s in; the autoplay presses Next only after a second's look.
        host.RunSeconds(0.8f);
        var screen = UIManager.Instance!;
        // A star must be both shown and gold to count; one shown in another colour is a star not
        // earned.
        var gold = screen.stars.Count(s => s.ActiveSelf && s.GetComponent<Image>()!.Color == Palette.Gold);
        return (screen.LastRun!.Value, screen.starReasons.Select(t => t.Value).ToArray(), screen.bestText!.Value, gold);
    }

    [Fact]
    public void The_third_star_needs_every_coin_and_gem_and_each_line_says_whether_it_was_earned()
    {
        // The arguments are revived, collected and total. One star is for finishing, one for no
        // revive and one for collecting everything, so false, 4, 4 earns all three.
        Assert.Equal(3, new RunStars(false, 4, 4).Stars);
        // Nothing to collect counts as everything collected, so a level without pick-ups can still
        // give three stars.
        Assert.Equal(3, new RunStars(false, 0, 0).Stars);
        Assert.Equal(2, new RunStars(false, 3, 4).Stars);
        Assert.Equal(1, new RunStars(true, 3, 4).Stars);
        Assert.Equal(
            [("Level finished", true), ("Revived once", false), ("Coins and gems: 3 / 4", false)],
            new RunStars(true, 3, 4).Reasons());
        // The third line changes its wording with the result: 4 of 4 starts with "All", while 3 of
        // 4 above gives the bare count.
        Assert.Equal("All coins and gems: 4 / 4", new RunStars(false, 4, 4).Reasons()[2].Text);
    }

    /// <summary>
    /// Each row is a case name, the "key=value" integers to store and the label expected. In the
    /// replay row levels 1, 2 and 4 have stars and 5 is open, so the first open level not won is 3.
    /// The name is more than a title: the test compares it with "a save from before stars", so
    /// renaming that row means changing the comparison too.
    /// </summary>
    public static TheoryData<string, string[], string?> ContinueCases => new()
    {
        { "a fresh install", [], "CONTINUE: MONSOON 1" },
        { "four won, five open", ["CurrentUnlockedLevel=5", "Stars_Monsoon_1=3", "Stars_Monsoon_2=1", "Stars_Monsoon_3=2", "Stars_Monsoon_4=3"],
            "CONTINUE: MONSOON 5" },
        { "a replay opened a level past one not won", ["CurrentUnlockedLevel=5", "Stars_Monsoon_1=3", "Stars_Monsoon_2=1", "Stars_Monsoon_4=3"],
            "CONTINUE: MONSOON 3" },
        { "the desert open, two of its levels won",
            [$"CurrentUnlockedLevel={WorldUnlockingScript.DesertOpensAt}", "Stars_Monsoon_1=2", "DesertCurrentUnlockedLevel=3", "Stars_Desert_1=3",
                "Stars_Desert_2=2"],
            "CONTINUE: DESERT 3" },
        { "the desert locked: its open first level does not count", ["CurrentUnlockedLevel=3", "Stars_Monsoon_1=2", "Stars_Monsoon_2=2",
            "DesertCurrentUnlockedLevel=4"], "CONTINUE: MONSOON 3" },
        { "a save from before stars", ["CurrentUnlockedLevel=12", "IceCurrentUnlockedLevel=4"], "CONTINUE: MONSOON 12" },
        { "the lava world the furthest open", [$"IceCurrentUnlockedLevel={WorldUnlockingScript.LavaOpensAt}", "LavaCurrentUnlockedLevel=1"],
            "CONTINUE: LAVA 1" },
    };

    [Theory]
    [MemberData(nameof(ContinueCases))]
    public void Continue_starts_the_first_open_level_not_won_on_the_furthest_open_world_page(string save, string[] ints, string? expected)
    {
        using var host = StartMenu(beforeBoot: e =>
        {
            // A save this build made carries its won-before marks; one from before stars has none.
            if (save != "a save from before stars")
            {
                foreach (var world in LevelProgress.PageOrder)
                {
                    // Zero says that no win is older than the stars, so an open level without
                    // stars counts as not won. The replay row needs this for its level 3.
                    e.Settings.SetInt(LevelProgress.WonBeforeKey(world), 0);
                }
            }

            foreach (var entry in ints)
            {
                // "Stars_Desert_1=3" becomes the key Stars_Desert_1 with the value 3; an entry
                // without an equals sign would throw on parts[1].
                var parts = entry.Split('=');
                e.Settings.SetInt(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        });
        Assert.Equal(expected, ContinueLabel());
        // The tagline and the Continue button share one place, so exactly one of them is shown.
        Assert.Equal(expected is null, Find("Subtitle").ActiveSelf);

        // Read before the click, because the click starts leaving the scene that owns the button.
        var target = Find("ContinueButton").GetComponent<ContinueButton>()!.Target!.Value;
        Click(host, "ContinueButton");
        Assert.Equal(target.World, GameManager.Instance!.currentWorld);
        Assert.Equal(target.LevelIndex, GameManager.Instance.level);
        Assert.Equal(LevelProgress.PageOf(target.World), WorldChangerScript.worldChangeIndex);
        // LevelIndex starts at 0 and currentLevel at 1: Monsoon 5 has index 4 and is running when
        // currentLevel is 5.
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { } g && g.currentLevel == target.LevelIndex + 1, 300), "the level did not start");
    }

    [Fact]
    public void Once_every_open_level_is_won_Continue_gives_way_to_the_tagline()
    {
        using var host = StartMenu(configure: e => e.Resources.AddText(nameof(World.Monsoon), TwoShortLevels), beforeBoot: e =>
        {
            // One past the last of the two levels, as winning level 2 leaves it. Both levels are
            // open and won, with 1 + 3 = 4 stars.
            e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 3);
            e.Settings.SetInt(Stars(World.Monsoon, 1), 1);
            e.Settings.SetInt(Stars(World.Monsoon, 2), 3);
        });
        Assert.Null(ContinueLabel());
        Assert.True(Find("Subtitle").ActiveSelf);
        Assert.Equal("4 / 6 stars", StarTotal("MonsoonPanel"));
    }

    [Fact]
    public void A_save_from_before_stars_keeps_its_progress_with_its_wins_marked_and_no_stars_and_later_wins_do_not_take_the_marks_back()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blockway-oldsave-" + Guid.NewGuid().ToString("N"));
        // File.WriteAllText does not create folders, so this one must exist before the save is
        // written.
        Directory.CreateDirectory(folder);
        try
        {
            // The save holds neither star keys nor won-before marks, which is what makes it an old
            // one. It must be in place before the host starts.
            File.WriteAllText(Path.Combine(folder, "settings.json"),
                """{"version":1,"ints":{"CurrentUnlockedLevel":6,"ReachLevel":6,"DesertCurrentUnlockedLevel":2,"Coins":340,"Gems":4,"NewisUnlocked2":1},"floats":{},"strings":{}}""");
            using (var host = StartMenu(folder))
            {
                Assert.Equal(6, MenuLevelManager.Instance!.currentUnlockedLevelNumber);
                Assert.Equal(340, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
                for (var n = 1; n <= 6; n++)
                {
                    Assert.True(IsOpen(LevelButton(World.Monsoon, n)));
                    // The counter names the last open level, not the last won: 6 means levels 1 to
                    // 5 were won and 6 is still to play.
                    Assert.Equal(n < 6, LevelButton(World.Monsoon, n).wonMark!.ActiveSelf);
                    Assert.Equal(0, LitStars(LevelButton(World.Monsoon, n)));
                }

                // Only the start is compared, since this host runs with the game's own level list
                // and the maximum depends on its length.
                Assert.StartsWith("0 / ", StarTotal("MonsoonPanel"));
                Assert.Equal("CONTINUE: MONSOON 6", ContinueLabel());

                // A first win under stars leaves the earlier wins won.
                LevelProgress.RecordWin(World.Monsoon, 5, 2);
                // The win above was recorded for index 5, which is display level 6. Recording
                // stars does not raise the counter here, so the test moves it from 6 to 7 itself,
                // stores it and flushes it for the next host.
                MenuLevelManager.Instance.currentUnlockedLevelNumber++;
                MenuLevelManager.Instance.SetPrefUnlockedLevelNumber();
                StoredSettings.Flush();
            }

            using (StartMenu(folder))
            {
                // Level 3 has no stars, so its mark can only come from the wins counted before
                // stars existed.
                Assert.True(LevelButton(World.Monsoon, 3).wonMark!.ActiveSelf);
                Assert.Equal(2, LitStars(LevelButton(World.Monsoon, 6)));
                Assert.Equal("CONTINUE: MONSOON 7", ContinueLabel());
                // A key these steps do not touch has to survive the load and the rewrite of the
                // file.
                Assert.Equal(1, StoredSettings.GetInt("NewisUnlocked2", 0));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A monsoon file of forty one-piece levels.</summary>
    private static string FortyLevels()
    {
        // The comma goes before each entry except the first, which keeps the array valid without
        // trimming at the end.
        var sb = new StringBuilder("{\"level\":[");
        for (var i = 1; i <= 40; i++)
        {
            // Doubled braces come out as single ones, so i = 1 begins with {"levelNumber":1. The
            // invariant culture keeps the digits independent of the machine's language.
            sb.Append(i > 1 ? "," : string.Empty)
                .Append(CultureInfo.InvariantCulture, $"{{\"levelNumber\":{i},\"ways\":[{{\"wayPrefabIndex\":0,\"platformSlots\":[0,0,0,0,0,0,0,0]}}]}}");
        }

        return sb.Append("]}").ToString();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_page_of_forty_levels_fits_the_window_with_buttons_apart_readable_and_reached_by_the_keys(int width, int height)
    {
        // The level file and the window size are set before the boot so that the page is built for
        // them. A counter of 40 opens the whole page for the walk with the keys.
        using var host = StartMenu(configure: e =>
        {
            e.Resources.AddText(nameof(World.Monsoon), FortyLevels());
            e.SetScreenSize(width, height);
        }, beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 40));
        host.Frames(2);
        var card = Find("MonsoonPanel").GetComponent<RectTransform>()!.ScreenRect;
        // Index 0 holds level 1, hence the i + 1 and j + 1 in the messages below.
        var rects = Enumerable.Range(1, 40).Select(n => LevelButton(World.Monsoon, n).GetComponent<RectTransform>()!.ScreenRect).ToArray();
        foreach (var r in rects)
        {
            Assert.True(r.X >= card.X && r.Y >= card.Y && r.X + r.Width <= card.X + card.Width && r.Y + r.Height <= card.Y + card.Height,
                $"a button at {r} is outside its page {card}");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"a button at {r} is off the window");

            // A person's finger and eye: about 40 px a button, the 720 px tall window included.
            Assert.True(r.Width >= 40f && r.Height >= 40f, $"a button of {r.Width} x {r.Height} px");
        }

        for (var i = 0; i < rects.Length; i++)
        {
            // Starting at i + 1 checks each pair once, 40 x 39 / 2 = 780 pairs, and never a button
            // against itself.
            for (var j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Two rectangles are apart when one ends before the other begins on either axis;
                // touching edges still pass.
                var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"levels {i + 1} and {j + 1} overlap");
            }
        }

        // The number on the button reads at 16 px or more.
        var label = LevelButton(World.Monsoon, 40).GetComponentInChildren<Text>()!;
        // Font sizes are in layout units, so the button's drawn width over its layout width turns
        // them into pixels: a size of 20 at a scale of 0.8 is drawn at 16 px and just passes.
        var scale = rects[0].Width / LevelButton(World.Monsoon, 1).GetComponent<RectTransform>()!.SizeDelta.X;
        Assert.True(label.FontSize * scale >= 16f, $"numbers drawn at {label.FontSize * scale} px");

        // Tab walks the grid in reading order, every level on the way; Down goes to the level below.
        var order = new List<GameObject>();
        UiFocus.Current.ReachableElements(order);
        // Other controls are dropped but the order is kept, so a level missing, repeated or out of
        // place fails the comparison.
        var levels = order.Select(o => o.Name).Where(n => n.StartsWith("MonsoonLevel", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Enumerable.Range(1, 40).Select(n => "MonsoonLevel" + n), levels);
        Assert.True(UiFocus.Current.SetFocus(LevelButton(World.Monsoon, 1).GameObject));
        // Counts the buttons level with the first one, within a pixel, so the test holds for both
        // window shapes. With 8 columns, Down from level 1 would have to reach level 9.
        var columns = rects.Count(r => Math.Abs(r.Y - rects[0].Y) < 1f);
        host.Tap(Key.DownArrow);
        host.Frames(10);
        Assert.Equal("MonsoonLevel" + (1 + columns), UiFocus.Current.Focused?.Name);
        UiFocus.Current.SetFocus(LevelButton(World.Monsoon, 39).GameObject);
        host.Tap(Key.RightArrow);
        host.Frames(10);
        Assert.Equal("MonsoonLevel40", UiFocus.Current.Focused?.Name);
    }
}
