namespace Blockway.Engine;

/// <summary>One log line with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);
