using System.Collections;

namespace Blockway.Engine.Tests.Timing;

public class CoroutineRestartTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>Counts up once a frame, a set number of times; can be rewound and run again.</summary>
    private sealed class Steps(List<int> seen, int count) : IEnumerator
    {
        private int _i;

        public object? Current => null;

        public bool MoveNext()
        {
            if (_i >= count)
            {
                return false;
            }

            seen.Add(Time.FrameCount);
            _i++;
            return true;
        }

        public void Reset() => _i = 0;
    }

    [Fact]
    public void An_ended_routine_is_run_again_on_its_old_coroutine_as_a_new_one_would_run_and_one_still_held_gets_a_new_one()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => new GameObject("o").AddComponent<Owner>()));
        host.Boot("S");
        var owner = GameObject.Find("o")!.GetComponent<Owner>()!;
        var seen = new List<int>();
        var routine = new Steps(seen, 3);

        var first = owner.StartCoroutine(routine);
        host.Frames(4);
        Assert.True(first.IsFinished);
        var fresh = seen.Select(f => f - seen[0]).ToList();

        seen.Clear();
        routine.Reset();
        var again = owner.RestartCoroutine(first, routine);
        Assert.Same(first, again);
        Assert.False(again.IsFinished);
        host.Frames(4);
        Assert.True(again.IsFinished);
        Assert.Equal(fresh, seen.Select(f => f - seen[0]).ToList());

        // Stopped this frame, the runner still holds it until its next pass: a new coroutine is made.
        routine.Reset();
        var running = owner.RestartCoroutine(again, routine);
        owner.StopCoroutine(running);
        routine.Reset();
        Assert.NotSame(running, owner.RestartCoroutine(running, routine));

        // Another component's routine is never taken over.
        var other = new GameObject("p").AddComponent<Owner>();
        host.Frames(5);
        routine.Reset();
        Assert.NotSame(running, other.RestartCoroutine(running, routine));
    }
}
