using System.Collections;

namespace Blockway.Engine;

/// <summary>A running routine: an iterator resumed once per frame after Update, owned by a component.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    /// <summary>In the runner's list: an ended routine is reused only once the runner has let go of it.</summary>
    internal bool Listed;

    /// <summary>Back to the state of one just made for <paramref name="routine"/>.</summary>
    internal void Reuse(IEnumerator routine)
    {
        _stack.Clear();
        _stack.Push(routine);
        IsFinished = false;
        Waiting = null;
        ResumeFrame = 0;
        WaitEnd = 0;
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    internal YieldInstruction? Waiting;

    internal int ResumeFrame;

    /// <summary>Until when a timed wait holds this routine, on that wait's clock.</summary>
    internal double WaitEnd;

    internal override bool KeepWaiting(GameEngine engine, Coroutine waiter) => !IsFinished;

    internal void Finish()
    {
        IsFinished = true;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>Runs the routine up to its next wait. Nested iterators run inline.</summary>
    internal void Advance(GameEngine engine)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Finish();
                engine.ReportException(ex, Owner);
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Waiting = null;
                    ResumeFrame = engine.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    wait.Begin(engine, this);
                    Waiting = wait;
                    ResumeFrame = engine.Time.FrameCount + 1;
                    return;
                default:
                    // Any other value waits one frame, as null does.
                    Waiting = null;
                    ResumeFrame = engine.Time.FrameCount + 1;
                    return;
            }
        }

        Finish();
    }
}
