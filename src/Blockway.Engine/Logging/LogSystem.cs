namespace Blockway.Engine;

/// <summary>
/// The engine's log: every line goes to the sinks and, up to <see cref="CaptureLimit"/> lines, to
/// an in-memory capture that tests read exactly. Control characters in a message are shown as
/// escapes and an overlong message is cut (<see cref="LogText.Line"/>), so an entry is one line.
/// </summary>
public sealed class LogSystem
{
    private readonly List<ILogSink> _sinks = new();
    private readonly List<LogEntry> _captured = new();
    private readonly object _gate = new();
    private readonly Func<int> _frame;

    internal LogSystem(Func<int> frame)
    {
        _frame = frame;
    }

    /// <summary>Most lines kept in memory; older lines are dropped first. 0 turns capture off.</summary>
    public int CaptureLimit { get; set; } = 100_000;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _captured.ToArray();
            }
        }
    }

    /// <summary>The captured messages in order, without levels.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _captured.Select(e => e.Message).ToArray();
            }
        }
    }

    public int ErrorCount { get; private set; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void ClearCapture()
    {
        lock (_gate)
        {
            _captured.Clear();
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An information line of the short start-up summary that the console always shows.</summary>
    public void Summary(string message) => Write(LogLevel.Info, message, summary: true);

    public void Write(LogLevel level, string message) => Write(level, message, summary: false);

    private void Write(LogLevel level, string message, bool summary)
    {
        // Every entry is exactly one line wherever it goes, whatever text from outside it carries.
        var entry = new LogEntry(level, LogText.Line(message ?? string.Empty), _frame()) { Summary = summary };
        lock (_gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }

            if (CaptureLimit > 0)
            {
                if (_captured.Count >= CaptureLimit)
                {
                    _captured.RemoveRange(0, Math.Max(1, CaptureLimit / 10));
                }

                _captured.Add(entry);
            }

            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (IOException)
                {
                    // A full disk or a closed console must not take the game down with it.
                }
            }
        }
    }
}
