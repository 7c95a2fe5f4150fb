namespace Blockway.Engine;

/// <summary>Static access to the current engine's clock.</summary>
public static class Time
{
    public static float TimeScale
    {
        get => GameEngine.Current.Time.TimeScale;
        set => GameEngine.Current.Time.TimeScale = value;
    }

    /// <summary>Scaled frame duration; the fixed step inside fixed steps.</summary>
    public static float DeltaTime => GameEngine.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => GameEngine.Current.Time.UnscaledDeltaTime;

    public static float FixedDeltaTime => GameEngine.Current.Time.FixedDeltaTime;

    /// <summary>Game time since start, in seconds.</summary>
    public static float Now => (float)GameEngine.Current.Time.Time;

    public static float UnscaledNow => (float)GameEngine.Current.Time.UnscaledTime;

    public static int FrameCount => GameEngine.Current.Time.FrameCount;
}
