namespace Blockway.Engine;

/// <summary>Receives every log line (console, log file).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
