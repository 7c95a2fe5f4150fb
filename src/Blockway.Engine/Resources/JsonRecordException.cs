namespace Blockway.Engine;

/// <summary>
/// A JSON text that does not make the expected record. The message names the source, the line,
/// the position in the line and the JSON path: <c>Monsoon: line 3, position 17 ($.level[0].ways[1]): ...</c>.
/// </summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string sourceName, string? jsonPath, long? lineNumber, long? bytePositionInLine, string problem, Exception? innerException = null)
        : base(Format(sourceName, jsonPath, lineNumber, bytePositionInLine, problem), innerException)
    {
        SourceName = sourceName;
        JsonPath = jsonPath;
        LineNumber = lineNumber;
        BytePositionInLine = bytePositionInLine;
        Problem = problem;
    }

    /// <summary>The name of the text that was read, such as a resource name.</summary>
    public string SourceName { get; }

    /// <summary>Where in the document, as <c>$.member[index]</c>; null when not known.</summary>
    public string? JsonPath { get; }

    /// <summary>The line of the fault, counted from 1.</summary>
    public long? LineNumber { get; }

    /// <summary>Bytes from the start of the line to the fault, counted from 0 (the message shows it counted from 1).</summary>
    public long? BytePositionInLine { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    private static string Format(string source, string? path, long? line, long? position, string problem)
    {
        var where = line is { } l ? $"line {l}, position {(position ?? 0) + 1}" : null;
        if (path is not null)
        {
            where = where is null ? $"({path})" : $"{where} ({path})";
        }

        return where is null ? $"{source}: {problem}" : $"{source}: {where}: {problem}";
    }
}
