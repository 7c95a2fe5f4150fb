/*
 * Checks VideoPlayer and VideoClip on a headless host, stepping frames by hand so that playback
 * times can be compared with frame counts. Setup boots a scene with one player and hands back the
 * host, which each test must dispose. The tests rely on a frame lasting 1/60 second and on the
 * first frame after an unprepared Play only preparing the picture, with time still at 0. Shower
 * drives the player from a coroutine as game code would, and RecordingCanvas turns drawing into a
 * list of strings.
 */
using System.Collections;

namespace Blockway.Engine.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>
    /// Draws nothing and logs each call in order, so a test can compare the whole sequence. Only
    /// FillRect and Text log an argument; the other shapes leave just their name.
    /// </summary>
    private sealed class RecordingCanvas : IVideoCanvas
    {
        public readonly List<string> Calls = new();

        public int Width => 64;

        public int Height => 32;

        public void Clear(Color color) => Calls.Add("clear");

        public void FillRect(float x, float y, float width, float height, Color color) => Calls.Add($"rect {x}");

        public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) => Calls.Add("rrect");

        public void FillCircle(float cx, float cy, float radius, Color color) => Calls.Add("circle");

        public void StrokeCircle(float cx, float cy, float radius, float thickness, Color color) => Calls.Add("ring");

        public void FillTriangle(float x0, float y0, float x1, float y1, float x2, float y2, Color color) => Calls.Add("tri");

        public void Line(float x0, float y0, float x1, float y1, float thickness, Color color) => Calls.Add("line");

        public void Text(string text, float x, float y, float size, Color color) => Calls.Add("text " + text);
    }

    /// <summary>The game's pattern: prepare, and if not prepared at once wait once, then show and play.</summary>
    private sealed class Shower : Component
    {
        public VideoPlayer Player = null!;
        public readonly List<string> Log = new();

        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            Player.Prepare();
            // Logged before any wait, so it captures the state straight after Prepare: the frame,
            // whether it is prepared, and whether a texture exists.
            Log.Add($"asked:{Time.FrameCount}:{Player.IsPrepared}:{Player.Texture is not null}");
            if (!Player.IsPrepared)
            {
                yield return new WaitForSeconds(1f);
            }

            Log.Add($"shown:{Time.FrameCount}:{Player.IsPrepared}");
            Player.Play();
            // The last step of the coroutine, so a scale of 0.01 seen by the test shows that Run
            // got past Play.
            Time.TimeScale = 0.01f;
        }
    }

    /// <summary>
    /// The length of 2 seconds is 120 frames, which the looping cases count on.
    /// </summary>
    private static readonly VideoClip Swipe = new("swipe", 64, 32, 2f, (c, t) =>
    {
        c.Clear(Color.Black);
        c.FillRect(t * 10f, 0f, 8f, 8f, Color.White);
    });

    /// <summary>
    /// Returns after Boot without running a frame, so callers can still subscribe to events or
    /// change settings before Start runs. The clip is assigned before Shower is added, so it is
    /// there when Shower asks for it.
    /// </summary>
    private static (HeadlessHost Host, VideoPlayer Player) Setup(bool withShower = false)
    {
        var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            var go = new GameObject("Video");
            var player = go.AddComponent<VideoPlayer>();
            player.Clip = Swipe;
            if (withShower)
            {
                go.AddComponent(new Shower { Player = player });
            }
        }));
        host.Boot("S");
        return (host, GameObject.Find("Video")!.GetComponent<VideoPlayer>()!);
    }

    [Fact]
    public void Prepare_makes_the_texture_at_once_and_reports_prepared_on_a_later_frame()
    {
        var (host, player) = Setup(withShower: true);
        // The host arrives inside a tuple, so this extra local is what disposes it at the end of
        // the test.
        using var _ = host;
        var prepared = new List<int>();
        // Still in time for the event, because Shower calls Prepare during the first frame below.
        player.Prepared += p => prepared.Add(Time.FrameCount);
        var shower = player.GetComponent<Shower>()!;
        host.Frame();
        var asked = Time.FrameCount;
        Assert.Equal($"asked:{asked}:False:True", shower.Log.Single());
        Assert.Equal(new[] { asked }, prepared); // at the end of the frame that asked
        Assert.Equal((64, 32), (player.Texture!.Width, player.Texture.Height));

        // One second is 60 frames; the extra 0.05 leaves about three more, so the wait has surely
        // ended.
        host.RunSeconds(1.05f);
        Assert.Equal($"shown:{asked + 60}:True", shower.Log[1]);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.01f, Time.TimeScale);
        Assert.Single(prepared);

        // Preparing again, or playing, does not prepare twice.
        var texture = player.Texture;
        player.Prepare();
        host.Frame();
        Assert.Single(prepared);
        Assert.Same(texture, player.Texture);
    }

    [Theory]
    [InlineData(true, 150, 0.5, true)]
    [InlineData(false, 150, 2.0, false)]
    [InlineData(true, 60, 1.0, true)]
    public void Time_follows_real_time_whatever_the_time_scale_and_loops_at_the_clip_length(bool looping, int frames, double expected, bool playing)
    {
        var (host, player) = Setup();
        using var _ = host;
        player.IsLooping = looping;
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        // If the clip followed scaled time, 150 frames would bring it to only 0.025 seconds.
        Time.TimeScale = 0.01f;
        player.Play(); // unprepared: prepares first, and time starts once the picture exists
        Assert.True(player.IsPlaying);
        host.Frame();
        Assert.True(player.IsPrepared);
        Assert.Equal(0.0, player.Time);

        // 150 frames are 2.5 seconds: a looping clip of 2 seconds wraps to 0.5, while one that
        // does not loop stops at 2.0. Passing 120 frames raises LoopPointReached once in both
        // cases.
        host.Frames(frames);
        Assert.Equal(expected, player.Time, 3);
        Assert.Equal(playing, player.IsPlaying);
        Assert.Equal(frames >= 120 ? 1 : 0, ends);

        // Play carries on a playing clip and starts an ended one over.
        var before = player.Time;
        player.Play();
        host.Frames(2);
        Assert.True(player.IsPlaying);
        // The picture is already prepared, so both frames count, unlike the first frame after an
        // unprepared Play.
        Assert.Equal((playing ? before : 0.0) + 2 / 60.0, player.Time, 3);
    }

    [Fact]
    public void Pause_holds_time_stop_rewinds_and_disabling_stops()
    {
        var (host, player) = Setup();
        using var _ = host;
        player.Play();
        // One frame to prepare and 30 to play, which gives 30 / 60 = 0.5 seconds.
        host.Frames(31);
        Assert.Equal(0.5, player.Time, 3);
        player.Pause();
        host.Frames(10);
        Assert.Equal(0.5, player.Time, 3);
        player.Play();
        // No preparing frame is needed on resuming, so 30 frames add a full 0.5 to the held time.
        host.Frames(30);
        Assert.Equal(1.0, player.Time, 3);

        player.GameObject.SetActive(false);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.0, player.Time);
        Assert.DoesNotContain(player, host.Engine.Video.Players);
        Assert.True(player.IsPrepared); // the picture stays for whoever still shows it
    }

    [Fact]
    public void A_new_clip_needs_preparing_again_and_draws_at_the_player_time()
    {
        var (host, player) = Setup();
        using var _ = host;
        player.Prepare();
        host.Frame();
        var bigger = new VideoClip("big", 128, 64, 1f, (c, t) => c.Text($"t={t:0.0}", 0f, 0f, 10f, Color.White));
        player.Clip = bigger;
        Assert.False(player.IsPrepared);
        player.Prepare();
        // Read without running a frame: the 64-wide texture of the old clip has been replaced
        // already.
        Assert.Equal(128, player.Texture!.Width);

        player.Time = 0.25;
        var canvas = new RecordingCanvas();
        player.DrawFrame(canvas);
        // The single entry shows that DrawFrame passes the player's time to the clip and adds no
        // drawing of its own, such as a clear. The time 0.25 prints as 0.3 because the format
        // keeps one decimal.
        Assert.Equal(new[] { "text t=0.3" }, canvas.Calls);

        player.Time = 9.0; // clamped to the clip
        Assert.Equal(1.0, player.Time);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_bad_clips_are_refused()
    {
        var (host, player) = Setup();
        using var _ = host;
        player.Clip = null;
        player.Play();
        player.Prepare();
        Assert.False(player.IsPlaying);
        Assert.Null(player.Texture);
        // Two calls, two log lines: Play and Prepare without a clip warn instead of throwing.
        Assert.Equal(2, host.LogLines.Count(l => l.Contains("no clip", StringComparison.Ordinal)));

        // Throws matches the exact exception type, so a zero width or zero length must be reported
        // as out of range, and a missing draw callback as null.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 0, 10, 1f, (_, _) => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 10, 10, 0f, (_, _) => { }));
        Assert.Throws<ArgumentNullException>(() => new VideoClip("x", 10, 10, 1f, null!));
    }
}
