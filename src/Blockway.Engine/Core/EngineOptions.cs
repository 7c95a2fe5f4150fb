namespace Blockway.Engine;

/// <summary>How an engine instance is set up by its host.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder for the stored settings, the log file and the device identifier.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Seed of the engine's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Whether an exception thrown by a component step is rethrown (tests) or logged as an error
    /// while the frame goes on (the desktop game).
    /// </summary>
    public bool RethrowComponentExceptions { get; init; }

    /// <summary>Frames an asynchronous scene load takes to reach 0.9.</summary>
    public int AsyncLoadSteps { get; init; } = 8;

    /// <summary>Seconds of real time between flushes of changed stored settings.</summary>
    public float SettingsFlushInterval { get; init; } = 3f;

    /// <summary>
    /// Nobody watches or keeps this run (the level solver, a headless benchmark): nothing is made only
    /// to be seen, heard or stored. Particles keep their counts and lifetimes but not their motion,
    /// music is not synthesised and the stored settings stay in memory. What the game logic reads
    /// (transforms, physics, timers, the random sequence) runs exactly as in a watched run.
    /// </summary>
    public bool Headless { get; init; }

    public int ScreenWidth { get; init; } = 720;

    public int ScreenHeight { get; init; } = 1280;
}
