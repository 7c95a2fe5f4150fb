using System.Globalization;

namespace Blockway.Engine;

/// <summary>
/// Writes the log of a run to a file, line by line so a crash keeps what came before it. A run of
/// identical lines is folded into the first line and one line with the count.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly RepeatFolder _folder = new();
    private readonly Action<string, LogLevel, int> _writeLine;

    // A line is put together here and written in one call: the writer flushes after every call,
    // and a line made as a new string each time would cost the frame that logs it.
    private char[] _line = new char[256];

    /// <summary>Starts the file afresh. A symbolic link in its place is replaced, never written through (<see cref="ReplacedLink"/>).</summary>
    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(SafeFile.Create(path, out var replaced)) { AutoFlush = true };
        ReplacedLink = replaced;
        _writeLine = WriteLine;
    }

    public string Path { get; }

    /// <summary>A symbolic link stood where the file goes; it was removed and its target left alone.</summary>
    public bool ReplacedLink { get; }

    public void Write(in LogEntry entry)
    {
        if (!_folder.Fold(entry, _writeLine))
        {
            WriteLine(entry.Message, entry.Level, entry.Frame);
        }
    }

    public void Dispose()
    {
        try
        {
            _folder.End(_writeLine);
        }
        catch (IOException)
        {
        }

        _writer.Dispose();
    }

    private void WriteLine(string message, LogLevel level, int frame)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => string.Empty,
        };
        // "{frame,7} {prefix}{message}": the frame right-aligned in seven places.
        Span<char> number = stackalloc char[11];
        frame.TryFormat(number, out var digits, default, CultureInfo.InvariantCulture);
        var pad = Math.Max(0, 7 - digits);
        var length = pad + digits + 1 + prefix.Length + message.Length;
        if (_line.Length < length)
        {
            _line = new char[Math.Max(length, _line.Length * 2)];
        }

        var line = _line.AsSpan(0, length);
        line[..pad].Fill(' ');
        number[..digits].CopyTo(line[pad..]);
        line[pad + digits] = ' ';
        prefix.CopyTo(line[(pad + digits + 1)..]);
        message.CopyTo(line[(pad + digits + 1 + prefix.Length)..]);
        _writer.WriteLine(line);
    }
}
