namespace Blockway.Game;

/// <summary>What the host tells the game at launch (from its command line).</summary>
public sealed record GameLaunchOptions
{
    public bool Mute { get; init; }

    /// <summary>The command line set the window's size: it wins over the stored one for this run.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>The game plays itself as a person would (the solver's policy), level after level.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The simple driver presses the controls, looking four blocks ahead.</summary>
    public bool Automater { get; init; }

    /// <summary>Start straight in this scene instead of the start-up chain.</summary>
    public string? Scene { get; init; }

    /// <summary>Start straight in a level of this world (by name), with <see cref="LevelNumber"/>.</summary>
    public string? World { get; init; }

    /// <summary>Display number of the level to start in (1 = the first level).</summary>
    public int? LevelNumber { get; init; }

    /// <summary>The customisation view shows the debug speed sliders and the runner takes its speeds from them.</summary>
    public bool DebugSpeedSliders { get; init; }

    /// <summary>Make the music loops on a worker thread, so no frame waits for them (the desktop); otherwise each is made when first needed.</summary>
    public bool BackgroundMusic { get; init; }

    /// <summary>
    /// The host steps the game by one fixed step a frame, so a run must depend on nothing but its
    /// inputs: no frame waits for real time or another thread to decide what happens (a music loop
    /// still being made on a worker is waited for).
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Today's date in UTC, from the host's clock (the game itself reads no wall clock); it picks the daily path.</summary>
    public DateOnly? Today { get; init; }

    /// <summary>What the local SDKs wait on; unset, real time. A fixed-step host gives a <see cref="FrameClock"/> it advances each frame.</summary>
    public IServiceClock? ServiceClock { get; init; }
}
