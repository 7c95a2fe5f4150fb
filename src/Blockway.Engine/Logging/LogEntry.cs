namespace Blockway.Engine;

/// <summary>One log line with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame)
{
    /// <summary>A line of the short start-up summary, which the console shows even when it hides other information.</summary>
    public bool Summary { get; init; }
}
