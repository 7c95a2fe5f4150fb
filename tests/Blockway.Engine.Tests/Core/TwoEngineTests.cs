/*
 * Checks that an object belongs to the engine it was created in, even while another engine is
 * current on the thread. Pair boots engine A with a root object and then engine B, which stays
 * current. The tests act on A's root while B is current, and look at which engine runs, stores or
 * draws the result. The last test shows that the current engine is kept per thread.
 */
using System.Collections;
using System.Numerics;

namespace Blockway.Engine.Tests.Core;

/// <summary>Two engines on one thread: whatever is current, an object acts on the engine it lives in.</summary>
public class TwoEngineTests
{
    private sealed class Seer : Component
    {
        /// <summary>
        /// Records which engine is current during the callback, not the one the calling test sees.
        /// </summary>
        public GameEngine? AwokeIn;
        public GameEngine? EnabledIn;
        /// <summary>
        /// Each source adds its own power of ten: the delayed call 1, the routine's start 10, its
        /// resumption 100. The sum therefore tells which of them ran.
        /// </summary>
        public int Calls;

        protected internal override void Awake() => AwokeIn = GameEngine.Current;

        protected internal override void OnEnable() => EnabledIn = GameEngine.Current;

        public void Call() => Calls++;

        public IEnumerator Routine()
        {
            Calls += 10;
            yield return null;
            Calls += 100;
        }
    }

    private static (HeadlessHost A, HeadlessHost B, GameObject Root) Pair()
    {
        var a = new HeadlessHost(e => e.Scenes.Register("S", _ => new GameObject("root")));
        a.Boot("S");
        // Find searches the current engine, so root has to be fetched before B is created.
        var root = GameObject.Find("root")!;
        var b = new HeadlessHost(e => e.Scenes.Register("S", _ => { }));
        b.Boot("S");
        return (a, b, root);
    }

    [Fact]
    public void Steps_of_an_object_run_with_its_own_engine_current_and_the_other_one_stays_current_after()
    {
        var (a, b, root) = Pair();
        using (a)
        using (b)
        {
            var added = root.AddComponent<Seer>();
            var child = new GameObject("child", root.Transform);
            // The template's own callback adds the component, so building from it has to switch
            // engines as well.
            var built = EngineObject.Instantiate(new Template("made", go => go.AddComponent<Seer>()), root.Transform);

            Assert.Same(a.Engine, added.AwokeIn);
            Assert.Same(a.Engine, added.EnabledIn);
            Assert.Same(a.Engine, built.GetComponent<Seer>()!.AwokeIn);
            Assert.Same(root.Scene, child.Scene);
            Assert.Same(root.Scene, built.Scene);
            // A was current only during the callbacks; afterwards B is current again, which is why
            // Find does not see the child.
            Assert.Same(b.Engine, GameEngine.Current);
            Assert.Null(GameObject.Find("child"));
        }
    }

    [Fact]
    public void Scheduling_destroying_tweening_and_rendering_go_to_the_objects_own_engine()
    {
        var (a, b, root) = Pair();
        using (a)
        using (b)
        {
            var seer = root.AddComponent<Seer>();
            // Even with no delay the call waits for a frame of its engine.
            seer.Invoke(seer.Call, 0f);
            seer.StartCoroutine(seer.Routine());
            root.Transform.TweenMove(new Vector3(5f, 0f, 0f), 0.1f);
            var light = new GameObject("lamp", root.Transform).AddComponent<Light>();
            var doomed = new GameObject("doomed", root.Transform);
            EngineObject.Destroy(doomed);

            Assert.Contains(light, a.Engine.Render.Lights);
            Assert.Empty(b.Engine.Render.Lights);
            Assert.Equal(0, b.Engine.Scheduler.PendingCount);
            Assert.Equal(0, b.Engine.Tweens.ActiveCount);

            // Running B must not advance A's work: only the routine's first part, run by
            // StartCoroutine itself, has counted.
            b.Frames(3);
            Assert.Equal(10, seer.Calls);
            Assert.False(doomed.IsDestroyed);
            Assert.Equal(Vector3.Zero, root.Transform.Position);

            // Ten frames of 1/60 s are about 0.17 s, enough for the 0.1 s tween to finish. The
            // count becomes 1 + 10 + 100.
            a.Frames(10);
            Assert.Equal(111, seer.Calls);
            Assert.True(doomed.IsDestroyed);
            Assert.Equal(new Vector3(5f, 0f, 0f), root.Transform.Position);
        }
    }

    [Fact]
    public void The_current_engine_is_per_thread()
    {
        using var host = new HeadlessHost();
        // Starts as true, so the test passes only if the thread really wrote false. Join makes
        // sure that has happened before it is read.
        var elsewhere = true;
        var other = new Thread(() => elsewhere = GameEngine.HasCurrent);
        other.Start();
        other.Join();

        Assert.False(elsewhere);
        Assert.Same(host.Engine, GameEngine.Current);
    }
}
