/*
 * Compares the screen rectangles of interface parts with the runner's box projected through the
 * camera, with the window's edges and with one another. One test has a pilot play whole levels and
 * samples overlaps as it goes; one resizes a single running game through several shapes and back;
 * one opens each panel in turn. All of them work in screen pixels with y down, and a frame must
 * run after a change of size or of a panel before its rectangles are read.
 */
using System.Numerics;
using Blockway.Engine;
using Blockway.Game.Tests.Runner;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.HudPanels;

/// <summary>In a window wider than tall, the in-game interface keeps clear of the runner, drawn near the middle of the view.</summary>
public class LandscapeLayoutTests
{
    /// <summary>
    /// Each row becomes a separate run of the whole-level test, and the comments name what that
    /// level brings into view.
    /// </summary>
    public static TheoryData<World, int, int, int> Runs => new()
    {
        // world, level, window width and height
        { World.Monsoon, 2, 1280, 720 }, // lane moves, a lifted block, jumps
        { World.Monsoon, 2, 960, 540 },
        { World.Monsoon, 13, 1280, 720 }, // a tutorial card, slides
        { World.Desert, 3, 1024, 768 }, // jump pads under a tutorial card, a squarer window
        { World.Ice, 7, 2560, 1080 }, // drifting blocks, a very wide window
        { World.Monsoon, 2, 540, 960 }, // portrait, as it was
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_key_hint_the_top_bar_and_the_lane_controls_stay_clear_of_the_runner_through_a_whole_level(World world, int level, int width,
        int height)
    {
        // The size is set while the engine is configured, before any scene is built, so the
        // interface is laid out for it from the start.
        using var host = Create(new GameLaunchOptions { World = world.ToString(), LevelNumber = level }, configure: e => e.SetScreenSize(width, height));
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 300), "the level was not built");
        host.Frame();

        var hint = Named("KeysHintText");
        Assert.True(hint.ActiveInHierarchy, "a first run shows the key hint");
        // Looked up once before the run, hidden parts included; Shown decides at each sample which
        // of them count.
        var watched = new[] { "TopBar", "LeftControl", "RightControl", "KeysHintText", "ControlsTurnedCue" }
            .Select(n => Named(n).GetComponent<RectTransform>()!).ToList();
        // The cards are the direct children of the tutorial panel; a level without an active
        // tutorial adds none.
        var cards = NewTutorialManager.Instance is { } tutorial && tutorial.GameObject.ActiveSelf
            ? tutorial.TutorialPanel!.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!).ToList()
            : new List<RectTransform>();

        var overlaps = new List<string>();
        var shownNames = new HashSet<string>();
        var frames = 0;
        var pilot = new LevelPilot(host);
        // The stop condition doubles as the probe: the pilot calls it as it plays, and it records
        // overlaps before answering whether the run has ended.
        Assert.True(pilot.PlayUntil(() =>
        {
            // Samples every third call. The counter comes first so that it advances even when a
            // later condition fails; a runner fallen below -1, or one with no box on screen, is
            // skipped.
            if (++frames % 3 == 0 && Walker.Transform.Position.Y > -1f && RunnerBox() is { } runner)
            {
                foreach (var ui in watched.Concat(cards).Where(Shown))
                {
                    // Remembered so that the test can prove the hint was really on view, not
                    // merely absent and therefore clear.
                    shownNames.Add(ui.Name);
                    if (ui.ScreenRect.Overlaps(runner))
                    {
                        overlaps.Add($"frame {frames}: {ui.Name} {ui.ScreenRect} over the runner {runner}");
                    }
                }
            }

            return Walker.HasStopped;
        }, 9000), "the run did not end");
        // HasStopped alone does not tell a win from a loss, and a run lost early would have
        // sampled only part of the level.
        Assert.True(Walker.IsFinished, "the run was not won");
        Assert.Contains("KeysHintText", shownNames);
        // Overlaps are gathered over the whole run and the first six printed, which shows where
        // the trouble begins without flooding the message.
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps.Take(6)) + $"\n({overlaps.Count} in all)");
    }

    [Fact]
    public void Resizing_the_window_moves_the_hint_and_the_turned_view_note_between_the_controls_and_back_to_their_portrait_places()
    {
        using var host = StartBench();
        // Each piece has eight slots; the first has one block out of line at its seventh slot, and
        // the second, given no slots, gets eight zeros.
        Generate(Piece(0, 0, 0, 0, 0, 0, 0, 1, 0), Piece(0));
        host.RunSeconds(0.6f);
        // Turns the view far enough round for the turned-view note to appear, since its rectangle
        // is compared too; the check on the cue below confirms it.
        Walker.cameraFollower!.Transform.LocalRotation = Angles.Euler(0f, 150f, 0f);
        host.Frames(2);
        var cue = EngineObject.FindFirstObjectByType<ControlsTurnedCue>()!;
        Assert.True(cue.IsShowing);
        string[] names = ["TopBar", "LeftControl", "RightControl", "KeysHintText", "Note"];
        // Finds the objects again at each call, so the rectangles are current and stand in the
        // same order as the names.
        Rect[] Rects() => names.Select(n => Named(n).GetComponent<RectTransform>()!.ScreenRect).ToArray();
        var portrait = Rects();

        // The sizes follow one another in the same game, so each layout starts from the last, and
        // an offset left behind by one would show in the next.
        foreach (var (width, height) in new[] { (1280, 720), (1280, 1024), (1000, 1000), (2560, 1080), (960, 540) })
        {
            host.Engine.SetScreenSize(width, height);
            host.Frame();
            var rects = Rects();
            var runner = RunnerBox()!.Value;
            for (var i = 0; i < names.Length; i++)
            {
                Assert.False(rects[i].Overlaps(runner), $"{width}x{height}: {names[i]} {rects[i]} over the runner {runner}");
                Assert.True(rects[i].X >= 0 && rects[i].Right <= width && rects[i].Y >= 0 && rects[i].Bottom <= height, $"{width}x{height}: {names[i]} {rects[i]} off screen");
                // Comparing only with earlier entries takes each pair once: five names give ten
                // pairs.
                for (var j = 0; j < i; j++)
                {
                    Assert.False(rects[i].Overlaps(rects[j]), $"{width}x{height}: {names[i]} {rects[i]} over {names[j]} {rects[j]}");
                }
            }
        }

        host.Engine.SetScreenSize(720, 1280);
        host.Frame();
        // The comparison is exact, so nothing may remain of the moves made for the other sizes.
        Assert.Equal(portrait, Rects());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void Every_panel_card_stays_whole_on_screen_and_keeps_its_size_in_portrait(int width, int height)
    {
        using var host = Create(new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 1 }, configure: e => e.SetScreenSize(width, height));
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 300), "the level was not built");
        host.RunSeconds(0.5f); // the video tutorial's card has popped in

        var video = Tutorial.TutorialHost.Video;
        Assert.True(video.TutorialPanel!.ActiveSelf);
        var panels = new[] { Hud.winPanelScreen!, Hud.GameOverPanel!, RevivePanel, Hud.PausePanel!, Hud.NextLevelLoadPanel! };
        AssertWhole(Named("CardFit"), "video tutorial", width, height);
        // Hidden before the loop so that each panel is then measured without the video card open.
        video.TutorialPanel.SetActive(false);
        foreach (var panel in panels)
        {
            panel.SetActive(true);
            // The card is fitted to the window as frames run, so its rectangle is read only after
            // one.
            host.Frame();
            AssertWhole(panel.Transform.Find("Card")!.GameObject, panel.Name, width, height);
            AssertButtonsApart(panel, width, height);
            panel.SetActive(false);
        }
    }

    private static void AssertWhole(GameObject card, string what, int width, int height)
    {
        var r = card.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{what}: {r} in {width}x{height}");
        // A square window counts as landscape here; in that case only the bounds are checked,
        // since the card may be scaled to fit.
        if (height > width)
        {
            Assert.Equal(1f, card.Transform.LocalScale.X); // portrait keeps the cards as drawn
        }
    }

    /// <summary>No two buttons of a panel that shows cover one another, so each can be seen and clicked.</summary>
    private static void AssertButtonsApart(GameObject panel, int width, int height)
    {
        // Inactive buttons are left out, as they can neither be seen nor cover another.
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => (b.Name, Rect: b.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].Rect, buttons[j].Rect);
                // Buttons overlap only when they share more than half a pixel on both axes. With
                // one ending at 60 and the next starting at 59.7, the shared 0.3 is let through as
                // rounding.
                var overlap = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f && MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f;
                Assert.False(overlap, $"{panel.Name} in {width}x{height}: {buttons[i].Name} {a} overlaps {buttons[j].Name} {b}");
            }
        }
    }

    /// <summary>Shown: active with every parent, and drawn with something to see.</summary>
    private static bool Shown(RectTransform ui) =>
        ui.GameObject.ActiveInHierarchy && ui.GetComponentsInChildren<Graphic>().Any(g => g.GameObject.ActiveInHierarchy);

    private static GameObject Named(string name) => Menu.MenuKit.Find(name);

    /// <summary>The runner's box as the camera sees it, in screen pixels with y down.</summary>
    private static Rect? RunnerBox()
    {
        var camera = Camera.Main!;
        // Uses the collider's box in the world, so the test keeps the interface clear of that box
        // and not of the drawn mesh.
        var box = Walker.GetComponent<BoxCollider>()!.WorldBounds;
        // Starting from the opposite extremes lets the first corner replace both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sides, giving all eight corners; i = 5, binary
            // 101, takes the maximum X, the minimum Y and the maximum Z.
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            // A corner level with the camera or behind it has no usable place on screen, so the
            // whole box is given up. The run above skips such a sample, while the resize test
            // needs a value and would throw.
            if (p.Z <= 0f)
            {
                return null;
            }

            // Screen points count y upwards and interface rectangles downwards: in a window 720
            // high, 700 becomes 20.
            var screen = new Vector2(p.X, GameEngine.Current.ScreenHeight - p.Y);
            (min, max) = (Vector2.Min(min, screen), Vector2.Max(max, screen));
        }

        return Rect.FromMinMax(min, max);
    }
}
