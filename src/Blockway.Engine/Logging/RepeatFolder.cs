using System.Globalization;

namespace Blockway.Engine;

/// <summary>
/// Folds a run of identical log lines: the first is written at once, the rest become one line
/// with their count when the run ends.
/// </summary>
internal sealed class RepeatFolder
{
    private LogLevel _level;
    private string? _message;
    private int _repeats;
    private int _lastFrame;

    /// <summary>True when <paramref name="entry"/> repeats the line before it and is only counted.</summary>
    public bool Fold(in LogEntry entry, Action<string, LogLevel, int> write)
    {
        if (_message is not null && entry.Level == _level && string.Equals(entry.Message, _message, StringComparison.Ordinal))
        {
            _repeats++;
            _lastFrame = entry.Frame;
            return true;
        }

        End(write);
        _level = entry.Level;
        _message = entry.Message;
        _lastFrame = entry.Frame;
        return false;
    }

    /// <summary>Writes the count of a run that is still open.</summary>
    public void End(Action<string, LogLevel, int> write)
    {
        if (_repeats > 0)
        {
            var times = _repeats == 1 ? "once more" : _repeats.ToString(CultureInfo.InvariantCulture) + " more times";
            write($"(the line above {times}, until frame {_lastFrame.ToString(CultureInfo.InvariantCulture)})", _level, _lastFrame);
        }

        _repeats = 0;
    }
}
