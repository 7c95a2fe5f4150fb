namespace Blockway.Engine;

/// <summary>Something a coroutine can yield to wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the coroutine yields this instruction.</summary>
    internal virtual void Begin(GameEngine engine)
    {
    }

    /// <summary>True while the coroutine must stay suspended.</summary>
    internal abstract bool KeepWaiting(GameEngine engine);
}
