namespace Blockway.Engine;

/// <summary>
/// Writes log lines to the console: by default the start-up summary, warnings and errors (these to
/// standard error); with <see cref="Verbose"/> every line. Runs of identical lines are folded.
/// </summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly RepeatFolder _folder = new();
    private readonly Action<string, LogLevel, int> _writeLine;

    public ConsoleLogSink(bool verbose = false)
    {
        Verbose = verbose;
        _writeLine = WriteLine;
    }

    /// <summary>Every line, information included, goes to the console.</summary>
    public bool Verbose { get; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Info && !entry.Summary && !Verbose)
        {
            return;
        }

        if (!_folder.Fold(entry, _writeLine))
        {
            WriteLine(entry.Message, entry.Level, entry.Frame);
        }
    }

    public void Dispose() => _folder.End(_writeLine);

    private static void WriteLine(string message, LogLevel level, int frame)
    {
        switch (level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(message);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + message);
                break;
            default:
                Console.Error.WriteLine("error: " + message);
                break;
        }
    }
}
