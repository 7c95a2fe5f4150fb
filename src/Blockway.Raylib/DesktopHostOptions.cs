namespace Blockway.Raylib;

/// <summary>How the desktop window starts and how long it runs.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Blockway";

    /// <summary>Window size in pixels; unset, a portrait window 85 % of the monitor's height.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Ignore the game's frame-rate target and vertical sync (measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Advance the game by one 1/60 s step per frame, whatever the real clock says, with no frame
    /// cap: a run then reaches the same game state at the same frame on any machine. The window's
    /// focus then pauses nothing, and the automatic shadow switch keeps shadows on.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>
    /// Called every frame with the step the engine is about to take, just before it takes it: a
    /// clock that keeps pace with the game's frames (the services' in a fixed-step run) follows it.
    /// </summary>
    public Action<float>? BeforeStep { get; init; }

    /// <summary>Keep per-frame CPU times and managed allocations for a report.</summary>
    public bool RecordFrames { get; init; }

    /// <summary>Write each frame's wall and CPU time here when the run ends.</summary>
    public string? FrameStatsPath { get; init; }

    /// <summary>Open the audio device (measurements leave it closed).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Whether the sun casts a shadow map; by default only while frames stay inside their budget.</summary>
    public ShadowMode Shadows { get; init; } = ShadowMode.Auto;
}

/// <summary>How the sun's shadow map is used.</summary>
public enum ShadowMode
{
    Off,

    /// <summary>
    /// On, until frames run over their budget (a software driver): then off for the rest of the run.
    /// A fixed-step run has no frame budget, so there it stays on.
    /// </summary>
    Auto,

    On,
}
