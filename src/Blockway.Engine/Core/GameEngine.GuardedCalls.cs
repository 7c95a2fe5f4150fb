namespace Blockway.Engine;

public partial class GameEngine
{
    // --- Guarded calls ---------------------------------------------------------------------------

    internal void RunGuarded(Action action, Component? owner)
    {
        using var current = Enter();
        try
        {
            action();
        }
        catch (Exception ex) when (!_rethrow)
        {
            ReportException(ex, owner);
        }
    }

    internal void ReportException(Exception ex, Component? owner)
    {
        if (_rethrow)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        }

        ComponentExceptionCount++;
        var where = owner is null || owner.IsDestroyed ? string.Empty : $" in {owner.GetType().Name} on '{owner.GameObject.Name}'";
        Log.Error($"Unhandled {ex.GetType().Name}{where}: {ex.Message}\n{ex.StackTrace}");
    }

    private void DrainMainThreadQueue()
    {
        while (_mainThreadQueue.TryDequeue(out var action))
        {
            RunGuarded(action, null);
        }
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
            _engine?._construction.Pop();
            _engine = null;
        }
    }
}
