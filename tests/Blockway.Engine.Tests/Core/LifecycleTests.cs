/*
 * Drives a headless engine frame by frame and checks when component callbacks, scene loads,
 * coroutines and delayed calls happen. Host registers a Boot scene with a persistent listener and
 * a Level scene with three probes, which write their callbacks to one static list. A test boots a
 * scene, clears the list, runs frames and compares what was written. Routine and Poller keep logs
 * of their own for timing and load progress.
 */
using System.Collections;
using Blockway.Engine;

namespace Blockway.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by the probes and Hook, so one list shows the order across objects. Being static
        /// it outlives a test, which is why Host clears it.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Set in the initialiser before AddComponent, because Awake already uses it.
        /// </summary>
        public string Id = "";

        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Writes scene notifications into the probes' list, so their place relative to Awake and
    /// OnEnable can be compared. The handler is removed in OnDisable, so a disabled hook hears
    /// nothing.
    /// </summary>
    private sealed class Hook : Component
    {
        protected internal override void OnEnable() => SceneManager.SceneLoaded += Loaded;
        protected internal override void OnDisable() => SceneManager.SceneLoaded -= Loaded;
        private void Loaded(Scene s, LoadSceneMode m) => Probe.Calls.Add("loaded:" + s.Name);
    }

    private static HeadlessHost Host()
    {
        Probe.Calls.Clear();
        return new HeadlessHost(e =>
        {
            e.Scenes.Register("Boot", _ =>
            {
                var hook = new GameObject("hook");
                hook.AddComponent<Hook>();
                // The hook has to outlive Boot, or nobody would be listening when Level is loaded.
                EngineObject.DontDestroyOnLoad(hook);
            });
            e.Scenes.Register("Level", _ =>
            {
                // b is a child of a, so it follows a when a is deactivated or destroyed; c stands
                // alone.
                var a = new GameObject("a");
                a.AddComponent(new Probe { Id = "a" });
                var b = new GameObject("b", a.Transform);
                b.AddComponent(new Probe { Id = "b" });
                new GameObject("c").AddComponent(new Probe { Id = "c" });
            });
        });
    }

    [Fact]
    public void Scene_load_wakes_every_object_before_the_notification_and_starts_next_frame()
    {
        using var host = Host();
        host.Boot("Boot");
        Probe.Calls.Clear();
        // LoadScene only asks for the load; the next frame carries it out. The list then holds no
        // Start, so the new objects wait a frame for that.
        SceneManager.LoadScene("level"); // any letter case finds the registered scene
        host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable", "loaded:Level" }, Probe.Calls);
        Assert.Equal("Level", SceneManager.ActiveScene.Name);

        Probe.Calls.Clear();
        host.Frame();
        // The Starts of the three objects come before any of their steps, not interleaved object
        // by object.
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start" }, Probe.Calls.Take(3));
        Assert.DoesNotContain(Probe.Calls.Take(3), c => c.EndsWith("Update", StringComparison.Ordinal));
        var firstUpdate = Probe.Calls.IndexOf("a.Update");
        Assert.True(firstUpdate > 2);
        // The last object's Update comes before the first object's LateUpdate, so LateUpdate can
        // rely on the Updates being done.
        Assert.True(Probe.Calls.IndexOf("a.LateUpdate") > Probe.Calls.IndexOf("c.Update"));
    }

    [Fact]
    public void Frame_runs_fixed_steps_before_update_and_late_update_last()
    {
        using var host = Host();
        host.FrameTime = 0.04f; // two fixed steps of 0.02 a frame
        host.Boot("Level");
        // The first frame uses up Start, which leaves only the repeating steps in the second.
        host.Frame();
        Probe.Calls.Clear();
        host.Frame();
        var a = Probe.Calls.Where(c => c.StartsWith("a.", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, a);
    }

    [Fact]
    public void Deactivating_and_destroying_follow_the_component_steps()
    {
        using var host = Host();
        host.Boot("Level");
        host.Frame();
        var a = GameObject.Find("a")!;
        Probe.Calls.Clear();
        // SetActive calls back at once, parent before child, without waiting for a frame.
        a.SetActive(false);
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable" }, Probe.Calls);
        Probe.Calls.Clear();
        a.SetActive(true);
        Assert.Equal(new[] { "a.OnEnable", "b.OnEnable" }, Probe.Calls);

        Probe.Calls.Clear();
        EngineObject.Destroy(a);
        Assert.False(a.IsDestroyed); // takes effect at the end of the frame
        host.Frame();
        Assert.True(a.IsDestroyed);
        // The child is destroyed with its parent, and the destroyed parent's transform still leads
        // to it.
        Assert.True(a.Transform.GetChild(0).GameObject.IsDestroyed);
        Assert.Contains("a.OnDestroy", Probe.Calls);
        // Destroying an enabled component disables it first, so clean-up in OnDisable also runs on
        // this path.
        Assert.True(Probe.Calls.IndexOf("b.OnDisable") < Probe.Calls.IndexOf("b.OnDestroy"));
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Persistent_objects_survive_scene_loads()
    {
        using var host = Host();
        host.Boot("Boot");
        // The second load destroys the first a, while the second a is still alive at the end. That
        // makes two notifications but one OnDestroy.
        SceneManager.LoadScene("Level");
        host.Frame();
        SceneManager.LoadScene("Level");
        host.Frame();
        Assert.NotNull(GameObject.Find("hook"));
        Assert.Equal(2, Probe.Calls.Count(c => c == "loaded:Level"));
        Assert.Equal(1, Probe.Calls.Count(c => c == "a.OnDestroy"));
    }

    /// <summary>
    /// Stamps each stage with the frame count, so waits can be checked to the exact frame.
    /// </summary>
    private sealed class Routine : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Run()
        {
            Log.Add("begin:" + Time.FrameCount);
            yield return null;
            Log.Add("frame:" + Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            Log.Add("waited:" + Time.FrameCount);
        }

        public void Ping() => Log.Add("ping:" + Time.FrameCount);
    }

    private sealed class Poller : Component
    {
        /// <summary>
        /// Null until the test starts a load, and Update records nothing before that.
        /// </summary>
        public SceneLoadOperation? Op;
        public readonly List<(float Progress, bool Done)> Seen = new();

        protected internal override void Update()
        {
            if (Op is not null)
            {
                Seen.Add((Op.Progress, Op.IsDone));
            }
        }
    }

    [Fact]
    public void Async_load_reports_progress_up_to_0_9_then_swaps()
    {
        using var host = Host();
        host.Boot("Boot");
        // Sits on the persistent hook, so it goes on sampling after the old scene is gone.
        var poller = GameObject.Find("hook")!.AddComponent<Poller>();
        host.Frame();
        poller.Op = SceneManager.LoadSceneAsync("LEVEL");
        host.Frames(12);
        var seen = poller.Seen;
        // Index of the last sample taken before the load was done, or -1 if there was none. At
        // least four pending samples are required, so the load must spread over several frames.
        var lastPending = seen.FindLastIndex(s => !s.Done);
        // The old scene keeps running while the new one builds; the frame that reaches 0.9 swaps at its end.
        Assert.True(lastPending >= 3);
        Assert.Equal(0.9f, seen[lastPending].Progress, 3);
        Assert.True(seen.Take(lastPending).All(s => s.Progress < 0.9f));
        // No sample shows 0.9 twice: the one after it is already done.
        Assert.True(seen[lastPending + 1].Done);
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
        Assert.Contains("loaded:Level", Probe.Calls);
    }

    [Fact]
    public void Coroutines_and_scheduled_calls_follow_game_time()
    {
        using var host = Host();
        host.Boot("Level");
        var r = GameObject.Find("c")!.AddComponent<Routine>();
        host.Frame();
        GameEngine.Current.Time.TimeScale = 0.5f;
        // Runs the routine up to its first yield at once, so "begin" carries the current frame
        // count.
        r.StartCoroutine(r.Run());
        r.Invoke(r.Ping, 0.1f);
        var startFrame = Time.FrameCount;
        host.Frames(80);
        Assert.Equal("begin:" + startFrame, r.Log[0]);
        Assert.Equal("frame:" + (startFrame + 1), r.Log[1]);
        // At half speed a frame is 1/120 s of game time: 0.1 s is 12 frames, 0.5 s 60 frames.
        Assert.Contains("ping:" + (startFrame + 12), r.Log);
        // One frame for the null yield, then 60 for the wait, makes 61; the 80 frames run go well
        // past that.
        Assert.Equal("waited:" + (startFrame + 61), r.Log.Last());
    }

    [Fact]
    public void One_kept_wait_holds_each_routine_that_yields_it_for_its_own_time()
    {
        using var host = Host();
        host.Boot("Level");
        var r = GameObject.Find("c")!.AddComponent<Routine>();
        host.Frame();
        // Both routines yield this same object 10 frames apart, so the end time has to be kept per
        // routine. If the object held it, b's start would push a from frame 30 to 40.
        var shared = new WaitForSeconds(0.5f);
        var start = Time.FrameCount;
        r.StartCoroutine(Twice(r.Log, "a", shared));
        host.Frames(10);
        r.StartCoroutine(Twice(r.Log, "b", shared));
        host.Frames(80);
        // 0.5 s is 30 frames at 1/60 s; the second routine starting its wait does not move the first's end.
        Assert.Equal(
            new[] { $"a:{start + 30}", $"b:{start + 40}", $"a:{start + 60}", $"b:{start + 70}" },
            r.Log);
    }

    /// <summary>
    /// Yields the same instance twice, so a wait that has run out must start afresh when yielded
    /// again.
    /// </summary>
    private static IEnumerator Twice(List<string> log, string name, WaitForSeconds wait)
    {
        yield return wait;
        log.Add($"{name}:{Time.FrameCount}");
        yield return wait;
        log.Add($"{name}:{Time.FrameCount}");
    }
}
