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

    /// <summary>Keep per-frame CPU times and managed allocations for a report.</summary>
    public bool RecordFrames { get; init; }

    /// <summary>Disable the shadow map (measurements, slow drivers).</summary>
    public bool Shadows { get; init; } = true;
}
