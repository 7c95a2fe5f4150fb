/*
 * Walks the modes page by keyboard alone: Enter on the menu button opens it with the focus on the
 * daily tab, the arrows move along the tabs, and Escape closes it and returns the focus to the
 * button it came from.
 */
using Blockway.Engine;
using Blockway.Game.Tests.Menu;

namespace Blockway.Game.Tests.Modes;

public class ModesPageKeyTests
{
    private static string? Focused => UiFocus.Current.Focused?.Name;

    private static void Press(HeadlessHost host, Key key)
    {
        host.Tap(key);
        // Ten frames let the page react before the focus is read.
        host.Frames(10);
    }

    [Fact]
    public void The_page_opens_and_pages_with_the_keys_and_Escape_brings_the_focus_back()
    {
        using var host = MenuKit.StartMenu();
        Assert.True(UiFocus.Current.SetFocus(MenuKit.Find("ModesButton")));
        Press(host, Key.Enter);
        Assert.True(MenuKit.Find("ModesPanel").ActiveSelf);
        Assert.Equal("DailyTab", Focused);
        Press(host, Key.RightArrow);
        Press(host, Key.RightArrow);
        Assert.Equal("CustomTab", Focused);
        Press(host, Key.Enter);
        Assert.True(MenuKit.Find("CustomTabPage").ActiveSelf);
        Assert.False(MenuKit.Find("DailyTabPage").ActiveSelf);
        Press(host, Key.Escape);
        Assert.False(MenuKit.Find("ModesPanel").ActiveSelf);
        Assert.Equal("ModesButton", Focused);
    }
}
