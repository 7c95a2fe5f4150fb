/*
 * Runs component callbacks and posted actions so that one failure does not end the frame, unless
 * the engine is set to rethrow. RunGuarded makes this engine current for the length of the call,
 * and ReportException counts and logs what was thrown. The scope types at the end undo a change of
 * current engine or a construction target when disposed.
 */
namespace Blockway.Engine;

public partial class GameEngine
{
    // --- Guarded calls ---------------------------------------------------------------------------

    internal void RunGuarded(Action action, Component? owner)
    {
        using var current = Enter();
        // When rethrowing is on, the filter below does not match, and the exception passes to the
        // caller with its stack trace untouched.
        try
        {
            action();
        }
        catch (Exception ex) when (!_rethrow)
        {
            ReportException(ex, owner);
        }
    }

    /// <summary>A component's own life-cycle call, guarded, without making a delegate for it.</summary>
    internal void RunGuarded(Component c, LifeStep step)
    {
        using var current = Enter();
        try
        {
            switch (step)
            {
                case LifeStep.Awake:
                    c.Awake();
                    break;
                case LifeStep.OnEnable:
                    c.OnEnable();
                    break;
                case LifeStep.OnDisable:
                    c.OnDisable();
                    break;
                case LifeStep.Start:
                    c.Start();
                    break;
                // OnDestroy is the default case, so a new LifeStep value needs its own case or it
                // would run OnDestroy.
                default:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception ex) when (!_rethrow)
        {
            ReportException(ex, c);
        }
    }

    internal void ReportException(Exception ex, Component? owner)
    {
        if (_rethrow)
        {
            // Throwing through the captured info keeps the stack trace of the first throw.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        }

        ComponentExceptionCount++;
        // The owner is named only while it is not destroyed; otherwise the text goes without a
        // place.
        var where = owner is null || owner.IsDestroyed ? string.Empty : $" in {owner.GetType().Name} on '{owner.GameObject.Name}'";
        Log.Error($"Unhandled {ex.GetType().Name}{where}: {ex.Message}\n{ex.StackTrace}");
    }

    private void DrainMainThreadQueue()
    {
        // Runs until the queue is empty, so an action posted by another action still runs in this
        // drain.
        while (_mainThreadQueue.TryDequeue(out var action))
        {
            RunGuarded(action, null);
        }
    }

    internal enum LifeStep
    {
        Awake,
        OnEnable,
        OnDisable,
        Start,
        OnDestroy,
    }

    private enum StepKind
    {
        Fixed,
        Update,
        Late,
    }

    internal readonly struct CurrentScope(GameEngine? previous) : IDisposable
    {
        public void Dispose() => s_current = previous;
    }

    private sealed class ConstructionScope : IDisposable
    {
        private GameEngine? _engine;

        public ConstructionScope(GameEngine engine)
        {
            _engine = engine;
        }

        public void Dispose()
        {
            // Clearing the field makes a second Dispose harmless; a second Pop would take away an
            // outer scope's target.
            _engine?._construction.Pop();
            _engine = null;
        }
    }
}
