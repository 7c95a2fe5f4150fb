/*
 * Plays the pause panel, the revive offer and the game over panel with key presses alone, checking
 * which button has the focus and what each press does to the run. Each test starts Monsoon level 2
 * on its own host and sends keys through Press. After that it compares Focused with button names,
 * and reads the panels, the time scale and the platforms to see the effect.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.HudPanels;

/// <summary>The in-game panels with the keys alone, a press at a time as a person makes them.</summary>
public class PanelKeysTests
{
    private static string? Focused => UiFocus.Current.Focused?.Name;

    /// <summary>
    /// Ten frames pass after the tap, so the panel and the focus have had time to change before the
    /// caller looks at them.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.Tap(key);
        host.Frames(10);
    }

    [Fact]
    public void During_a_run_nothing_has_focus_and_pause_opens_on_resume_and_closes_with_Escape_or_B()
    {
        // Level 2: the first level opens with the video tutorial.
        using var host = StartLevel(World.Monsoon, 2);
        host.Frames(10);
        Assert.False(UiFocus.Current.Active);
        Assert.Null(UiFocus.Current.Focused);

        Press(host, Key.Escape);
        Assert.True(Hud.PausePanel!.ActiveSelf);
        Assert.Equal("ResumeButton", Focused);
        Press(host, Key.DownArrow);
        Assert.Equal("ReplayButton", Focused);
        Press(host, Key.UpArrow);
        Press(host, Key.Escape);
        Assert.False(Hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.Instance!.gamePaused);

        // The pad's Start opens it, B closes it.
        Press(host, Key.GamepadStart);
        Assert.True(Hud.PausePanel.ActiveSelf);
        Press(host, Key.GamepadB);
        Assert.False(Hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // Enter on resume resumes as well.
        Press(host, Key.Escape);
        Press(host, Key.Enter);
        Assert.False(Hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_revive_offer_opens_on_its_video_and_moving_to_no_thanks_drops_no_block()
    {
        using var host = StartLevel(World.Monsoon, 2);
        Walker.Transform.Position = new System.Numerics.Vector3(-30f, -14f, 0f); // into the kill zone under the start
        Assert.True(host.RunUntil(() => Walker.IsReviveOffered, 60));
        host.Frames(2);
        Assert.Equal("WatchVideoButton", Focused);

        // Down and Left also steer blocks during a run. The lanes are copied before those presses
        // and compared afterwards, so a press that leaked through the offer to a block would show.
        var lanes = Controller.platforms.Select(p => (p.currentPos, p.isUpperBlock)).ToList();
        Press(host, Key.DownArrow);
        Assert.Equal("NoThanksButton", Focused);
        Press(host, Key.LeftArrow);
        Assert.Equal(lanes, Controller.platforms.Select(p => (p.currentPos, p.isUpperBlock)).ToList());

        // Enter declines the offer only if the Left press before it kept the focus on no thanks.
        Press(host, Key.Enter);
        Assert.True(Hud.GameOverPanel!.ActiveSelf);
        Assert.Equal("ReplayButton", Focused);
        Press(host, Key.DownArrow);
        Assert.Equal("MenuButton", Focused);
        Press(host, Key.Enter);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 60));
    }
}
