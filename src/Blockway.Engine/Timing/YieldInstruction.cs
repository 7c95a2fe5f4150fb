namespace Blockway.Engine;

/// <summary>Something a coroutine can yield to wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>
    /// Called once when <paramref name="waiter"/> yields this instruction. What a wait keeps lives
    /// on the waiter, so one instruction can be yielded again and again, by several routines at once.
    /// </summary>
    internal virtual void Begin(GameEngine engine, Coroutine waiter)
    {
    }

    /// <summary>True while the coroutine must stay suspended.</summary>
    internal abstract bool KeepWaiting(GameEngine engine, Coroutine waiter);
}
