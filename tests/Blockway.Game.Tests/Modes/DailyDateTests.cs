using System.Numerics;
using Blockway.Engine;
using Blockway.Game.Tests.Menu;

namespace Blockway.Game.Tests.Modes;

public class DailyDateTests
{
    private static readonly DateOnly s_today = new(2026, 3, 2);

    private static string DateText => MenuKit.Find("DateText").GetComponent<Text>()!.Value;

    private static string Message => MenuKit.Find("DateMessageText").GetComponent<Text>()!.Value;

    private static string Status(string row) => MenuKit.Find(MenuKit.Find(row), "StatusText").GetComponent<Text>()!.Value;

    /// <summary>Holds a key on the focused button for <paramref name="seconds"/>, as a person keeps it down.</summary>
    private static void HoldKey(HeadlessHost host, string button, Key key, float seconds)
    {
        Assert.True(UiFocus.Current.SetFocus(MenuKit.Find(button)));
        host.Frames(12);
        host.KeyDown(key);
        host.Frames((int)(seconds * 60));
        host.KeyUp(key);
        host.Frames(12);
    }

    private static void HoldPointer(HeadlessHost host, string button, float seconds)
    {
        var rect = MenuKit.Find(button).GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, host.Engine.ScreenHeight - (rect.Y + rect.Height / 2f));
        host.PointerDown(centre);
        host.Frames((int)(seconds * 60));
        host.PointerUp(centre);
        host.Frames(12);
    }

    /// <summary>
    /// A person goes back to a day by holding the steppers with the keys, the mouse and a gamepad:
    /// a tap is one step, a hold repeats, a day after today or before the first path is refused
    /// with a message and the page stays where it was, and Today comes back. The best result shown
    /// is the one of the world and day on show.
    /// </summary>
    [Fact]
    public void The_steppers_reach_a_named_day_by_taps_and_holds_and_refuse_days_without_a_path()
    {
        var kept = new DateOnly(2026, 2, 20);
        using var host = MenuKit.StartMenu(launch: new GameLaunchOptions { Today = s_today, Mute = true },
            beforeBoot: e => e.Settings.SetInt(ModeRuns.DailyBestKey(World.Monsoon, kept), 12));
        MenuKit.Click(host, "ModesButton");
        Assert.Equal("Today, Monday 2 March 2026", DateText);
        Assert.Equal(string.Empty, Message);

        // Tomorrow has no path yet: refused, the page stays on today.
        MenuKit.Click(host, "DailyLater");
        Assert.Equal("Today, Monday 2 March 2026", DateText);
        Assert.Equal("There is no path for 3 March 2026 yet: the latest is today's.", Message);

        // One tap of Enter steps one day; held, the day steps again and again, and taps put it right.
        HoldKey(host, "DailyDayEarlier", Key.Enter, 0.1f);
        Assert.Equal("Sunday 1 March 2026", DateText);
        Assert.Equal(string.Empty, Message);
        var page = EngineObject.FindFirstObjectByType<ModesPage>()!;
        HoldKey(host, "DailyDayEarlier", Key.Enter, 0.9f);
        Assert.InRange(page.date, kept, new DateOnly(2026, 2, 25));
        while (page.date > kept)
        {
            HoldKey(host, "DailyDayEarlier", Key.Space, 0.1f);
        }

        Assert.Equal("Friday 20 February 2026", DateText);
        var monsoon = MenuKit.Find("DailyMonsoon").GetComponent<Button>()!;
        CustomLevelTests.WaitFor(host, () => monsoon.Interactable);
        Assert.Equal($"Best: block 12 of {DailyPath.Ways * SolveResult.BlocksPerWay}", Status("DailyMonsoonRow"));

        // A gamepad's A on the year stepper: 2025 had no daily path.
        HoldKey(host, "DailyYearEarlier", Key.GamepadA, 0.1f);
        Assert.Equal("Friday 20 February 2026", DateText);
        Assert.Equal("Daily paths began on 1 January 2026.", Message);

        // The mouse held on the month stepper: back to January, then refused; letting go adds no step.
        HoldPointer(host, "DailyMonthEarlier", 1.5f);
        Assert.Equal("Tuesday 20 January 2026", DateText);
        Assert.Equal("Daily paths began on 1 January 2026.", Message);

        MenuKit.Click(host, "DailyToday");
        Assert.Equal("Today, Monday 2 March 2026", DateText);
        Assert.Equal(string.Empty, Message);
        CustomLevelTests.WaitFor(host, () => monsoon.Interactable);
        Assert.Equal("Not played yet", Status("DailyMonsoonRow"));
    }
}
