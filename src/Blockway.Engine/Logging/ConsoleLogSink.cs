using System.Globalization;

namespace Blockway.Engine;

/// <summary>
/// Writes log lines to the console: by default the start-up summary, warnings and errors (these to
/// standard error); with <see cref="Verbose"/> every line. Runs of identical lines are folded, and
/// of each counted kind of line only the first is shown, with the number of them at the end.
/// </summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly RepeatFolder _folder = new();
    private readonly Action<string, LogLevel, int> _writeLine;
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;
    private readonly string[] _countedPrefixes;
    private readonly int[] _counts;
    private readonly LogLevel[] _countedLevels;
    private bool _ended;

    /// <param name="verbose">Every line, information included, goes to the console.</param>
    /// <param name="countedLines">
    /// Beginnings of lines that only trace progress (one a way piece, a level): the console shows the
    /// first of each and then how many there were; the log file keeps every one.
    /// </param>
    public ConsoleLogSink(bool verbose = false, IReadOnlyList<string>? countedLines = null)
        : this(verbose, countedLines, null, null)
    {
    }

    internal ConsoleLogSink(bool verbose, IReadOnlyList<string>? countedLines, TextWriter? output, TextWriter? error)
    {
        Verbose = verbose;
        _out = output;
        _error = error;
        _countedPrefixes = countedLines?.ToArray() ?? [];
        _counts = new int[_countedPrefixes.Length];
        _countedLevels = new LogLevel[_countedPrefixes.Length];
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

        if (!Verbose)
        {
            for (var i = 0; i < _countedPrefixes.Length; i++)
            {
                if (entry.Message.StartsWith(_countedPrefixes[i], StringComparison.Ordinal))
                {
                    _countedLevels[i] = entry.Level;
                    if (++_counts[i] > 1)
                    {
                        return;
                    }

                    break;
                }
            }
        }

        if (!_folder.Fold(entry, _writeLine))
        {
            WriteLine(entry.Message, entry.Level, entry.Frame);
        }
    }

    public void Dispose()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        _folder.End(_writeLine);
        for (var i = 0; i < _countedPrefixes.Length; i++)
        {
            if (_counts[i] > 1)
            {
                var count = _counts[i].ToString(CultureInfo.InvariantCulture);
                WriteLine($"{_countedPrefixes[i].TrimEnd()}…: {count} such lines in all (the log file has each)", _countedLevels[i], 0);
            }
        }
    }

    // One call per line, put together in a kept buffer: no new string for a line in play.
    private char[] _line = new char[256];

    private void WriteMarked(TextWriter writer, string mark, string message)
    {
        var length = mark.Length + message.Length;
        if (_line.Length < length)
        {
            _line = new char[Math.Max(length, _line.Length * 2)];
        }

        mark.CopyTo(_line);
        message.CopyTo(_line.AsSpan(mark.Length));
        writer.WriteLine(_line.AsSpan(0, length));
    }

    private void WriteLine(string message, LogLevel level, int frame)
    {
        switch (level)
        {
            case LogLevel.Info:
                (_out ?? Console.Out).WriteLine(message);
                break;
            case LogLevel.Warning:
                WriteMarked(_error ?? Console.Error, "warning: ", message);
                break;
            default:
                WriteMarked(_error ?? Console.Error, "error: ", message);
                break;
        }
    }
}
