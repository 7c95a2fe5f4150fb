/*
 * Checks the video panel that opens on some levels, the two components that start a clip, and what
 * the clips draw. The panel tests start a level and step frames until Next lights up, then press
 * it and look at what is left behind. The player test builds a small scene of its own, and the
 * clip test draws onto a RecordingCanvas that turns each drawing call into text. A playing
 * tutorial clip slows the game to a time scale of 0.01, so game time (Now) and unscaled time run
 * far apart and each check has to use the right one.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.Runner.RunnerHost;
using static Blockway.Game.Tests.Tutorial.TutorialHost;

namespace Blockway.Game.Tests.Tutorial;

/// <summary>The video tutorial panel, the two clip players and the clips themselves.</summary>
public class VideoTutorialTests
{
    /// <summary>
    /// The clip number is an index into TutorialClips.All. The null rows cover levels of the first
    /// world that have no clip, and also levels 1, 3 and 8 of other worlds, which do have one in
    /// Monsoon: the level number alone must not open the panel.
    /// </summary>
    public static TheoryData<World, int, int?> Levels => new()
    {
        // world, level, clip shown (null: no panel)
        { World.Monsoon, 1, 0 },
        { World.Monsoon, 3, 1 },
        { World.Monsoon, 8, 2 },
        { World.Monsoon, 13, 3 },
        { World.Monsoon, 21, 5 },
        { World.Monsoon, 31, 4 },
        { World.Monsoon, 2, null },
        { World.Monsoon, 20, null },
        { World.Desert, 3, null },
        { World.Ice, 8, null },
        { World.Lava, 1, null },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_panel_opens_only_on_its_levels_of_the_first_world_with_that_levels_clip(World world, int level, int? clip)
    {
        using var host = GameHost.StartLevel(world, level);
        var video = Video;
        Assert.Equal(clip is not null, video.TutorialPanel!.ActiveSelf);
        Assert.Equal(clip is not null, video.GameObject.ActiveSelf);
        if (clip is { } index)
        {
            Assert.Same(TutorialClips.All[index], video.VideoPlayerObject!.Clip);
            return;
        }

        // With no clip expected, the level runs on for a while, so that a panel opening late or a
        // slowed clock would be caught too.
        host.RunSeconds(1.5f);
        Assert.False(video.TutorialPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_clip_holds_the_game_at_a_crawl_until_one_press_of_Next_once_it_is_offered()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 1);
        var video = Video;
        var next = video.NextButton!;
        var player = video.VideoPlayerObject!;
        var image = player.GetComponent<RawImage>()!;
        var shownAt = Now;
        Assert.False(next.IsInteractable());

        Assert.True(host.RunUntil(() => player.IsPlaying, 120));
        // The image must show the player's own texture, otherwise the clip would run unseen.
        Assert.Same(player.Texture, image.Texture);
        Assert.Equal(0.01f, Time.TimeScale);
        // The poster is still up on the frame playback starts and must be gone one frame later, so
        // the blank image does not show through in between.
        var poster = player.Transform.Parent!.Find("Poster")!.GameObject;
        Assert.True(poster.ActiveSelf);
        host.Frame();
        Assert.False(poster.ActiveSelf); // the picture is up: the poster over the blank image goes

        // Nothing moves on while the clip plays, and there is no pause over it.
        var x = Walker.Transform.Position.X;
        host.Tap(Key.Escape);
        Assert.False(Hud.PausePanel!.ActiveSelf);
        Click(host, next); // not offered yet
        Assert.Equal(0, video.next);
        Assert.True(host.RunUntil(() => next.IsInteractable(), 600));
        // Measured in game seconds, which hardly advance once the clip is playing; the test over
        // frame rates checks the real wait as well.
        Assert.InRange(Now - shownAt, TutorialManager.NextButtonDelay - 0.02, TutorialManager.NextButtonDelay + 0.02);
        Assert.InRange(Walker.Transform.Position.X - x, 0f, 0.5f);
        Assert.True(video.TutorialPanel!.ActiveSelf);

        Click(host, next);
        Assert.Equal(1, video.next);
        Assert.True(video.finishedTutorial);
        Assert.False(video.TutorialPanel.ActiveSelf);
        Assert.False(video.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(TutorialManager.Showing);
        // The same key that did nothing over the clip must open the pause panel now, which shows
        // that closing the panel also lifted the block on pausing.
        host.Tap(Key.Escape);
        Assert.True(Hud.PausePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Next_is_offered_after_the_same_time_at_every_frame_rate(int fps)
    {
        using var host = GameHost.Create(new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 1 });
        // Set before Boot, so that startup and level loading already run at the tested rate; that
        // is why the host is created by hand here.
        host.FrameTime = 1f / fps;
        host.Boot(SceneNames.Startup);
        // The pattern is false while Instance is still null, so the wait also covers the frames
        // before the level scene exists.
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 2000));
        var video = Video;
        Assert.True(host.RunUntil(() => video.TutorialPanel!.ActiveSelf, 50));
        var (realShown, gameShown) = (host.Engine.Time.UnscaledTime, Now);

        // A player who waits for Next and presses it the moment it lights up.
        Assert.True(host.RunUntil(() => video.NextButton!.IsInteractable(), 20 * fps));
        var real = host.Engine.Time.UnscaledTime - realShown;
        var game = Now - gameShown;
        var frame = 1.0 / fps;
        var wait = TutorialVideoPlayer.PrepareWait + TutorialManager.ClipSecondsBeforeNext;
        // The button can only light up on a frame, so it may come slightly late but not early. The
        // allowance shrinks as the rate rises: three frames are 0.1 s at 30 fps and about 0.02 s
        // at 144.
        Assert.InRange(real, wait, wait + 3 * frame);
        Assert.InRange(game, TutorialManager.NextButtonDelay - 0.001, TutorialManager.NextButtonDelay + frame + 0.001);
    }

    [Fact]
    public void Without_a_clip_to_watch_Next_still_comes_after_the_same_wait()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 3);
        var video = Video;
        // Removed once the level is up, so the panel is open but has nothing to play. The expected
        // wait is ClipSecondsBeforeNext alone, in unscaled seconds, without the PrepareWait of the
        // case with a clip.
        video.VideoPlayerObject = null;
        var shownAt = host.Engine.Time.UnscaledTime;
        Assert.True(host.RunUntil(() => video.NextButton!.IsInteractable(), 20 * 60), "Next never came");
        Assert.InRange(host.Engine.Time.UnscaledTime - shownAt, TutorialManager.ClipSecondsBeforeNext - 0.1, TutorialManager.ClipSecondsBeforeNext + 0.1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_pressed_twice_in_a_frame_or_by_a_key_still_finishes_the_panel(bool byKey)
    {
        using var host = GameHost.StartLevel(World.Monsoon, 8);
        var video = Video;
        Assert.True(host.RunUntil(() => video.NextButton!.IsInteractable(), 600));
        if (byKey)
        {
            host.Tap(Key.Space);
        }
        else
        {
            // Called directly, past the button, with no frame in between: the second call meets a
            // panel the first has already dealt with and must not undo that.
            video.NextTutorial();
            video.NextTutorial();
            host.Frame();
        }

        Assert.True(video.finishedTutorial);
        Assert.False(video.TutorialPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The last number is the playback time plus 0.22 s: an unprepared clip plays after 0.8 s and
    /// its cover goes at 0.8 + 0.22 = 1.02 s. Null means that the player leaves the cover alone.
    /// </summary>
    public static TheoryData<bool, bool, float, float?> Players => new()
    {
        // the tutorial's player (else the covered one), clip prepared before the first frame,
        // game seconds to playback, game seconds to the cover going
        { true, true, 0f, null },
        { true, false, 1f, null },
        { false, true, 0f, 0.22f },
        { false, false, 0.8f, 1.02f },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void A_clip_player_waits_once_only_for_an_unprepared_clip_then_shows_it(bool tutorialPlayer, bool preparedAtOnce, float playsAfter,
        float? coverGoneAfter)
    {
        // Filled in by the scene callback, which runs when Boot loads the scene; they are null
        // until then.
        VideoPlayer? player = null;
        RawImage? image = null;
        GameObject? cover = null;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Clip", _ =>
        {
            var go = new GameObject("Clip");
            image = go.AddComponent<RawImage>();
            player = go.AddComponent<VideoPlayer>();
            player.Clip = TutorialClips.All[0];
            cover = new GameObject("Cover");
        }));
        host.Boot("Clip");
        host.Frame();
        if (preparedAtOnce)
        {
            // Prepared before the component under test is added, so that it finds the clip ready
            // on its first frame and has no reason to wait.
            player!.Prepare();
            host.Frame();
            Assert.True(player.IsPrepared);
        }

        var go = player!.GameObject;
        // The component is added only now and its fields are set before another frame runs, so its
        // first frame already has a player and an image to work with.
        if (tutorialPlayer)
        {
            var c = go.AddComponent<TutorialVideoPlayer>();
            (c.videoPlayer, c.rawImage) = (player, image);
        }
        else
        {
            var c = go.AddComponent<PlayVideoOnUI>();
            (c.videoPlayer, c.rawImage, c.LoadingHidePanel) = (player, image, cover);
        }

        // Game seconds from the component's first frame.
        host.Frame();
        var start = host.Engine.Time.Time;
        double? playing = null;
        double? coverGone = null;
        // Runs until playback is seen and, where the cover should go, until that is seen too. With
        // no cover time expected it stops at playback, so the check that the cover is still up
        // applies to that moment.
        for (var i = 0; i < 200 && (playing is null || (coverGoneAfter is not null && coverGone is null)); i++)
        {
            // The first pass looks at the state left by the frame above without stepping, so a
            // player that starts at once is measured as 0 and not as one frame.
            if (i > 0)
            {
                host.Frame();
            }

            // The image getting a texture is taken as the start of playback. Only the tutorial's
            // player slows the game; the covered one must leave the time scale at 1.
            if (playing is null && image!.Texture is not null)
            {
                playing = host.Engine.Time.Time - start;
                Assert.Same(player.Texture, image.Texture);
                Assert.True(player.IsPlaying);
                Assert.Equal(tutorialPlayer ? 0.01f : 1f, host.Engine.Time.TimeScale);
            }

            if (coverGone is null && !cover!.ActiveSelf)
            {
                coverGone = host.Engine.Time.Time - start;
            }
        }

        Assert.NotNull(playing);
        Assert.InRange(playing!.Value, playsAfter - 0.001, playsAfter + host.FrameTime);
        if (coverGoneAfter is { } gone)
        {
            // The gap is measured from the playback actually seen, so a late start does not count
            // against it. The check from the component's first frame allows two frames, one for
            // each of the two waits.
            Assert.InRange(coverGone!.Value - playing.Value, 0.22 - 0.001, 0.22 + host.FrameTime);
            Assert.InRange(coverGone.Value, gone - 0.001, gone + 2 * host.FrameTime);
        }
        else
        {
            Assert.True(cover!.ActiveSelf);
        }
    }

    [Fact]
    public void Every_clip_paints_a_whole_fresh_frame_moves_over_its_length_and_loops_through_white()
    {
        Assert.Equal(6, TutorialClips.All.Count);
        foreach (var clip in TutorialClips.All)
        {
            var canvas = new RecordingCanvas(clip.Width, clip.Height);
            var frames = new List<string>();
            for (var t = 0f; t < clip.Length; t += 0.05f)
            {
                canvas.Ops.Clear();
                clip.Draw(canvas, t);
                // Clearing first matters because the canvas still holds the previous picture,
                // which would otherwise show through.
                Assert.StartsWith("Clear", canvas.Ops[0]);
                // Numbers keeps the raw values, unrounded, and unlike Ops it is not emptied
                // between frames.
                Assert.All(canvas.Numbers, n => Assert.True(float.IsFinite(n), $"{clip.Name} at {t}"));
                Assert.Contains(canvas.Ops, o => o.StartsWith("Text", StringComparison.Ordinal));
                frames.Add(string.Join(";", canvas.Ops));
            }

            // Frames are compared by their recorded text. A clip of 4 s gives about 80 samples,
            // and more than 40 of them must differ.
            Assert.True(frames.Distinct().Count() > frames.Count / 2, $"{clip.Name} hardly moves");
            // Looks at both ends of the loop. The last operation must be an opaque rectangle over
            // the whole canvas, so nothing is drawn on top of it and the jump back to the start is
            // hidden. Alpha is rounded to two places, so 0.996 just before the end still counts as
            // 1.
            foreach (var seam in new[] { 0f, clip.Length - 0.001f })
            {
                canvas.Ops.Clear();
                clip.Draw(canvas, seam);
                Assert.Equal($"Rect 0 0 {clip.Width} {clip.Height} a1", canvas.Ops[^1]);
            }
        }
    }

    /// <summary>Writes down what a clip draws, rounded, to compare frames.</summary>
    private sealed class RecordingCanvas : IVideoCanvas
    {
        public RecordingCanvas(int width, int height) => (Width, Height) = (width, height);

        public int Width { get; }

        public int Height { get; }

        public List<string> Ops { get; } = new();

        public List<float> Numbers { get; } = new();

        /// <summary>
        /// Rounds coordinates to whole numbers, so a rectangle at 10.4, 20.6 of 100 by 50 with
        /// alpha 1 becomes "Rect 10 21 100 50 a1". Movement too small to change a rounded value
        /// does not make a frame distinct. Only the alpha of the colour is written down.
        /// </summary>
        private void Add(string kind, Color color, params float[] values)
        {
            Numbers.AddRange(values);
            Ops.Add($"{kind} {string.Join(' ', values.Select(v => MathF.Round(v).ToString(System.Globalization.CultureInfo.InvariantCulture)))} a{MathF.Round(color.A, 2)}");
        }

        public void Clear(Color color) => Add("Clear", color);

        public void FillRect(float x, float y, float width, float height, Color color) => Add("Rect", color, x, y, width, height);

        public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) =>
            Add("Round", color, x, y, width, height, radius);

        public void FillCircle(float cx, float cy, float radius, Color color) => Add("Circle", color, cx, cy, radius);

        public void StrokeCircle(float cx, float cy, float radius, float thickness, Color color) => Add("Ring", color, cx, cy, radius, thickness);

        public void FillTriangle(float x0, float y0, float x1, float y1, float x2, float y2, Color color) =>
            Add("Tri", color, x0, y0, x1, y1, x2, y2);

        public void Line(float x0, float y0, float x1, float y1, float thickness, Color color) => Add("Line", color, x0, y0, x1, y1, thickness);

        /// <summary>
        /// The words go into the kind, so a changed caption alone makes a frame distinct while the
        /// entry still begins with "Text".
        /// </summary>
        public void Text(string text, float x, float y, float size, Color color) => Add("Text:" + text, color, x, y, size);
    }
}
