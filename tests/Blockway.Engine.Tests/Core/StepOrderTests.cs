/*
 * Checks in which order three components step after the middle one is disabled and enabled. They
 * share one log, in which "uB" is B's Update and "lB" its LateUpdate. Each case changes B between
 * two frames and compares the next frame's log as one string.
 */
using Blockway.Engine;

namespace Blockway.Engine.Tests.Core;

/// <summary>Where a component steps after it leaves its steps and comes back.</summary>
public class StepOrderTests
{
    public sealed class Named : Component
    {
        /// <summary>
        /// Has to be set before the first frame, since both steps write to it unchecked.
        /// </summary>
        public List<string>? Log;

        protected internal override void Update() => Log!.Add("u" + Name);

        protected internal override void LateUpdate() => Log!.Add("l" + Name);
    }

    /// <summary>
    /// A "|" separates two frames, with B enabled again in between. B loses its place only when a
    /// frame passes while it is off; switching within the gap keeps it.
    /// </summary>
    public static TheoryData<string, Action<Named>, string> Changes => new()
    {
        { "untouched", _ => { }, "uA uB uC lA lB lC" },
        { "off and on between frames keeps its place", b => { b.Enabled = false; b.Enabled = true; }, "uA uB uC lA lB lC" },
        { "off, on and off again between frames", b => { b.Enabled = false; b.Enabled = true; b.Enabled = false; }, "uA uC lA lC" },
        { "off for a frame comes back last", b => b.Enabled = false, "uA uC lA lC | uA uC uB lA lC lB" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_component_that_leaves_its_steps_and_comes_back_steps_once_in_a_kept_order(string what, Action<Named> change, string expected)
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => { }));
        host.Boot("S");
        var log = new List<string>();
        // ToArray makes the lazy query run once. Without it, each pass over the sequence would
        // create new objects.
        var named = new[] { "A", "B", "C" }.Select(n => new GameObject(n).AddComponent<Named>()).ToArray();
        foreach (var c in named)
        {
            c.Log = log;
        }

        // Lets the components start and settle before the log that counts begins.
        host.Frames(2);
        log.Clear();
        change(named[1]);
        host.Frame();
        var frames = string.Join(' ', log);
        if (expected.Contains('|'))
        {
            log.Clear();
            named[1].Enabled = true;
            host.Frame();
            frames += " | " + string.Join(' ', log);
        }

        Assert.True(frames == expected, $"{what}: {frames}");
    }
}
