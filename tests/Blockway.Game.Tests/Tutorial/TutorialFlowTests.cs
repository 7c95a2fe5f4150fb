/*
 * Plays levels in a headless host and checks what the in-run tutorial puts in the scene, on the
 * screen and on the clock. Tests start a level through GameHost, let LevelPilot play until a
 * tutorial flag or panel changes, and read the scene through the helpers of TutorialHost and
 * RunnerHost. The flags are static on NewTutorialManager, so they outlive a scene. After waiting
 * for a flag, the tests step one more frame before they read the panel. Two tables supply the
 * per-level expectations, while the first level, with its two phases, has a test of its own.
 */
using System.Numerics;
using Blockway.Engine;
using Blockway.Game.Tests.Runner;
using static Blockway.Game.Tests.Runner.RunnerHost;
using static Blockway.Game.Tests.Tutorial.TutorialHost;

namespace Blockway.Game.Tests.Tutorial;

/// <summary>The in-run tutorial on the shipped levels: its zones, cards, slow motion, pop-ups and the first level's intro.</summary>
public class TutorialFlowTests
{
    /// <summary>
    /// The last three rows are levels without a tutorial. Each shares its number with a tutorial
    /// level of another world, such as Ice 8 with Monsoon 8, so a manager that looked at the number
    /// alone would fail. Only their world and level are read.
    /// </summary>
    public static TheoryData<World, int, float?, float?, float?, float> Layouts => new()
    {
        // world, level, start zone x and x scale (null: as built), end zone x (null: as built; no zone at all when the level
        // has none), the height of the path under the end zone
        { World.Monsoon, 1, null, null, null, 0f },
        { World.Desert, 3, null, null, 90f, 0f },
        { World.Monsoon, 4, 51f, 60f, 105.2f, 0f },
        { World.Ice, 5, null, null, 105.2f, 0f },
        { World.Monsoon, 6, 45.5f, 35f, 105.2f, -PathGeometry.SlideDrop },
        { World.Desert, 7, null, null, 105.2f, 0f },
        { World.Monsoon, 8, null, null, 105.2f, 0f },
        { World.Monsoon, 13, 50.5f, 53.63f, 105.2f, 0f },
        { World.Monsoon, 16, 51.5f, 57f, 105.2f, 0f },
        { World.Ice, 8, null, null, null, 0f },
        { World.Monsoon, 3, null, null, null, 0f },
        { World.Desert, 5, null, null, null, 0f },
    };

    /// <summary>
    /// Decides which half of the layout test a row goes through, so a new tutorial level needs an
    /// entry here as well as a row in Layouts. With the row alone, the test would expect its
    /// manager to be switched off.
    /// </summary>
    private static readonly HashSet<(World, int)> TutorialLevels = new()
    {
        (World.Monsoon, 1), (World.Desert, 3), (World.Monsoon, 4), (World.Ice, 5), (World.Monsoon, 6), (World.Desert, 7), (World.Monsoon, 8),
        (World.Monsoon, 13), (World.Monsoon, 16),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_manager_lays_out_its_zones_for_its_level_on_its_first_frame_or_switches_off_with_them(World world, int level,
        float? startX, float? startLength, float? endX, float endPathY)
    {
        using var host = GameHost.StartLevel(world, level);
        var manager = Manager;
        var start = Zone(Player.TutorialStartTag);
        var mid = Zone(Player.TutorialMidTag);
        var end = Zone(Player.TutorialEndTag);
        if (!TutorialLevels.Contains((world, level)))
        {
            Assert.False(manager.GameObject.ActiveSelf);
            Assert.False(start.ActiveInHierarchy || mid.ActiveInHierarchy || end.ActiveInHierarchy);
            host.RunSeconds(12f); // past where the zones would be
            Assert.False(NewTutorialManager.TutorialStart || NewTutorialManager.istutorial);
            return;
        }

        Assert.True(manager.GameObject.ActiveSelf);
        Assert.Equal(level, manager.lvl);
        // Only level 1 has a second phase, so its middle zone is on there and off on the other
        // tutorial levels.
        Assert.Equal(level == 1, mid.ActiveSelf);
        // Positions are compared to three decimal places. A null in the row falls back to the
        // position the scene was built with.
        Assert.Equal(endX ?? TutorialScene.EndGateX, end.Transform.Position.X, 3);
        Assert.Equal(startX ?? TutorialScene.StartZone.X, start.Transform.Position.X, 3);
        Assert.Equal(new Vector3(startLength ?? TutorialScene.StartZone.Length, 1.5f, 1.5f), start.Transform.LocalScale);

        // The zones lie on the path past x 37.5 (plus the runner's half depth), so the free rewind
        // never takes the runner back before the zone, and up to x 105.2; all before the runner gets there.
        foreach (var zone in new[] { start, mid, end }.Where(z => z.ActiveSelf))
        {
            var box = zone.GetComponent<BoxCollider>()!.WorldBounds;
            Assert.InRange(box.Min.X, NewTutorialTimeRewind.RewindBackToX + PathGeometry.RunnerHalfDepth, 105.2f);
            Assert.InRange(box.Max.X, box.Min.X, 105.21f);
            var pathY = zone == end ? endPathY : 0f;
            // Takes a point 0.05 above the path as the runner's feet. It must not lie below the
            // box, and the runner's full height above it must still fit under the box's top, so a
            // runner standing on the path is wholly within the zone's height. On Monsoon 6 the
            // path under the end zone is lower by SlideDrop, hence the separate height.
            Assert.InRange(pathY + PathGeometry.Top + 0.05f, box.Min.Y, box.Max.Y - PathGeometry.RunnerHeight);
        }

        Assert.True(Walker.Transform.Position.X < start.GetComponent<BoxCollider>()!.WorldBounds.Min.X - 60f);
        Assert.False(NewTutorialManager.TutorialStart || NewTutorialManager.istutorial);
    }

    [Fact]
    public void A_card_names_the_keys_as_bound_when_it_shows_even_after_a_rebinding_during_the_run()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 4);
        var card = Manager.DrawbridgeImagePanel!;
        // A local function, so the text is read afresh at each call. Inactive children are
        // included because the card is still hidden at the first reading.
        string Line() => card.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Transform.Parent?.Name == "Text").Value;
        Assert.Equal("Tap ← / A or → / D to turn it down", Line());

        // Only the left action changes, on the keyboard: J replaces "← / A" in the line while "→ /
        // D" stays. The change is made after the level has been built and before the card shows,
        // so text fixed at build time would fail.
        var rebound = ControlBindings.Current.Rebind(BindingAction.Left, InputDevice.Keyboard, Key.J, out _)!;
        ControlBindings.Change(rebound);
        var pilot = new LevelPilot(host);
        Assert.True(pilot.PlayUntil(() => card.ActiveInHierarchy, 3000));
        Assert.Equal("Tap J or → / D to turn it down", Line());
    }

    [Fact]
    public void Tutorial_flags_left_by_an_earlier_scene_are_cleared_so_a_death_on_the_next_level_offers_the_revive()
    {
        // Level 2 of Monsoon has no tutorial, so the flags must be cleared even on a level where
        // the manager has nothing to teach. They are set by hand to imitate a scene left in the
        // middle of a tutorial.
        using var host = GameHost.StartLevel(World.Monsoon, 2);
        (NewTutorialManager.istutorial, NewTutorialManager.TutorialStart, NewTutorialManager.TutorialMid, NewTutorialManager.TutorialEnd) =
            (true, true, true, true);
        Replay(host);
        Assert.False(NewTutorialManager.istutorial || NewTutorialManager.TutorialStart || NewTutorialManager.TutorialMid || NewTutorialManager.TutorialEnd);

        Walker.Transform.Position = new Vector3(-30f, -14f, 0f); // into the kill zone under the start
        Assert.True(host.RunUntil(() => Walker.IsReviveOffered, 60));
        // The death has to lead to the ordinary revive offer, with the tutorial's own rewind not
        // marked as used.
        Assert.False(NewTutorialTimeRewind.isRevived);
    }

    /// <summary>
    /// Holds the card object's name and the time scale expected while it is up. Monsoon 1 is absent
    /// because it shows two cards at normal speed.
    /// </summary>
    public static TheoryData<World, int, string, float> PanelLevels => new()
    {
        { World.Desert, 3, "JumpingBlockImagePanel", 1f },
        { World.Monsoon, 4, "DrawbridgeImagePanel", 0.75f },
        { World.Ice, 5, "SlidingBlockImagePanel", 1f },
        { World.Monsoon, 6, "SlideImagePanel", 1f },
        { World.Desert, 7, "SpikeBlockImagePanel", 1f },
        { World.Monsoon, 8, "SwipeDownImagePanel", 0.75f },
        { World.Monsoon, 13, "SwipeDownTapImagePanel", 0.75f },
        { World.Monsoon, 16, "TapOnBothSidesImagePanel", 0.7f },
    };

    [Theory]
    [MemberData(nameof(PanelLevels))]
    public void Entering_the_start_zone_shows_the_levels_card_and_slow_motion_and_leaving_it_upright_praises_and_restores_the_pace(
        World world, int level, string card, float slowMotion)
    {
        using var host = GameHost.StartLevel(world, level);
        var pilot = new LevelPilot(host);
        Assert.True(pilot.PlayUntil(() => NewTutorialManager.TutorialStart, 3000));
        // The wait ends as soon as the flag is set. The extra frame gives the manager its turn to
        // open the panel and slow the game before they are checked.
        host.Frame();
        Assert.Contains("start Tutorial", host.LogLines);
        Assert.True(NewTutorialManager.istutorial);
        Assert.True(Manager.TutorialPanel!.ActiveSelf);
        // Compares the whole list of active children of the panel, so a second card left on fails
        // as well as a missing one.
        Assert.Equal(new[] { card }, CardsShown());
        Assert.Equal(slowMotion, Time.TimeScale);

        var popUp = Manager.GreatPopUp!;
        Assert.True(pilot.PlayUntil(() => popUp.ActiveSelf, 3000));
        var shownAt = Now;
        // The card and the slow motion end when the praise appears, but the panel itself stays
        // open until the end zone is reached.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(CardsShown());
        Assert.True(Manager.TutorialPanel.ActiveSelf);
        Assert.True(pilot.PlayUntil(() => !popUp.ActiveSelf, 200));
        // The pop-up stays for about 1.4 seconds. The window is a little wider because the times
        // are read only between frames.
        Assert.InRange(Now - shownAt, 1.39, 1.42);

        Assert.True(pilot.PlayUntil(() => NewTutorialManager.TutorialEnd, 3000));
        host.Frame();
        Assert.False(NewTutorialManager.istutorial);
        Assert.False(Manager.TutorialPanel.ActiveSelf);
        // Shows that the run through the zones did not end in a death waiting for a revive.
        Assert.False(Walker.IsReviveOffered);
    }

    [Fact]
    public void The_first_level_shows_its_intro_then_two_phases_each_praised_as_it_is_passed()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 1);
        // Taken before the video is passed, so the 2.45 to 2.52 window for the intro counts from
        // the start of the level and not from the press of Next.
        var started = Now;
        PassVideo(host);
        var pilot = new LevelPilot(host);
        var intro = Manager.GameIntro!;
        Assert.True(pilot.PlayUntil(() => intro.ActiveSelf, 600));
        var introAt = Now;
        Assert.InRange(introAt - started, 2.45, 2.52);
        Assert.True(pilot.PlayUntil(() => !intro.ActiveSelf, 600));
        // The intro stays up for about 3 seconds, again with a small allowance for frame steps.
        Assert.InRange(Now - introAt, 2.99, 3.02);

        Assert.True(pilot.PlayUntil(() => NewTutorialManager.TutorialStart, 3000));
        host.Frame();
        Assert.True(Manager.TutorialPanel!.ActiveSelf);
        Assert.Equal(new[] { "TutPhase1Image" }, CardsShown());
        Assert.Equal(1f, Time.TimeScale);

        Assert.True(pilot.PlayUntil(() => NewTutorialManager.TutorialMid, 3000));
        host.Frame();
        // The zones overlap for the runner: the middle flag is set while the start zone has not
        // yet been left. The second card therefore replaces the first before the first praise
        // appears, and the checks must keep this order.
        Assert.Equal(new[] { "TutPhase2Image" }, CardsShown());
        Assert.True(pilot.PlayUntil(() => Manager.GreatPopUp!.ActiveSelf, 120)); // the start zone is left just after

        Assert.True(pilot.PlayUntil(() => Manager.GreatPopUp2!.ActiveSelf, 3000));
        // The second praise comes on leaving the middle zone, so by then its flag is down and its
        // card is gone.
        Assert.False(NewTutorialManager.TutorialMid);
        Assert.Empty(CardsShown());
        Assert.True(pilot.PlayUntil(() => NewTutorialManager.TutorialEnd, 600));
        host.Frame();
        Assert.False(Manager.TutorialPanel.ActiveSelf);
        Assert.False(NewTutorialManager.istutorial);
        // Plays on to the finish to show that the tutorial leaves the level completable.
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished, 3000));
    }

    [Fact]
    public void The_keys_hint_shows_on_the_first_run_only_and_a_hint_without_a_key_never_shows()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 2);
        // Written as Game.Tutorial because inside this namespace the plain name Tutorial means the
        // namespace Blockway.Game.Tests.Tutorial, not the component.
        var hint = GameObject.Find("KeysHint")!.GetComponent<Game.Tutorial>()!;
        Assert.True(hint.tutorialText!.GameObject.ActiveSelf);
        // Showing the hint stores 1 under its key, and that is what keeps it hidden after the
        // replay, which runs in the same host with the same settings.
        Assert.Equal(1, StoredSettings.GetInt(TutorialScene.KeysHintKey, 0));

        Replay(host);
        // Looked up again because Replay builds a fresh scene, and the first hint belongs to the
        // old one.
        var again = GameObject.Find("KeysHint")!.GetComponent<Game.Tutorial>()!;
        Assert.False(again.tutorialText!.GameObject.ActiveSelf);

        // The same key on a second hint, and a hint with no key at all.
        again.tutorialText.GameObject.SetActive(true);
        again.ToggleTutorial();
        Assert.False(again.tutorialText.GameObject.ActiveSelf);
        // Counted before the key is blanked, so an equal count afterwards proves that nothing was
        // stored under the blank key.
        var settings = host.Engine.Settings.Count;
        // A single space counts as no key: the hint is hidden and an error is logged.
        again.tutorialKey = " ";
        again.tutorialText.GameObject.SetActive(true);
        again.ToggleTutorial();
        Assert.False(again.tutorialText.GameObject.ActiveSelf);
        Assert.Equal(settings, host.Engine.Settings.Count);
        Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no settings key", StringComparison.Ordinal));
    }
}
