namespace Blockway.Engine;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> rises to 0.9 while the scene is built and
/// holds there until activation (allowed by default); the swap then happens at the end of that
/// frame and <see cref="IsDone"/> turns true.
/// </summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    internal SceneLoadOperation(string sceneName, int steps)
    {
        SceneName = sceneName;
        Steps = Math.Max(1, steps);
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    internal int Steps { get; }

    internal int StepsTaken { get; set; }

    internal Scene? Staged { get; set; }

    internal override bool KeepWaiting(GameEngine engine, Coroutine waiter) => !IsDone;
}
