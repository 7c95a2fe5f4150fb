using System.Text;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>One thing wrong with a level file, placed as precisely as it can be.</summary>
/// <param name="Source">The level file's name.</param>
/// <param name="LevelIndex">The level's index in the file, when the fault belongs to one level.</param>
/// <param name="WayIndex">The way's index in its level, when the fault belongs to one way.</param>
/// <param name="Message">What is wrong.</param>
public sealed record LevelFault(string Source, int? LevelIndex, int? WayIndex, string Message)
{
    /// <summary>Where in the document, as <c>$.level[3].ways[1]</c>, when known.</summary>
    public string? JsonPath { get; init; }

    /// <summary>The line of the fault, counted from 1.</summary>
    public long? Line { get; init; }

    /// <summary>Bytes from the start of the line, counted from 1.</summary>
    public long? Position { get; init; }

    /// <summary>A few characters of the file around the fault, escaped.</summary>
    public string? Excerpt { get; init; }

    /// <summary>Whether the fault makes the level at <paramref name="levelIndex"/> unplayable.</summary>
    public bool Affects(int levelIndex) => LevelIndex is null || LevelIndex == levelIndex;

    /// <summary>One line: file, level and way (display numbers), what, line and position, JSON path, and the text near it.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(LogText.Show(Source, LogText.PathLength));
        if (LevelIndex is { } l)
        {
            sb.Append(", level ").Append(l + 1).Append(" (index ").Append(l).Append(')');
        }

        if (WayIndex is { } w)
        {
            sb.Append(", way ").Append(w + 1).Append(" (index ").Append(w).Append(')');
        }

        sb.Append(": ").Append(LogText.Show(Message, 300));
        var place = new List<string>(3);
        if (Line is { } line)
        {
            place.Add($"line {line}, position {Position ?? 1}");
        }

        if (JsonPath is { } path)
        {
            place.Add("at " + path);
        }

        if (place.Count > 0)
        {
            sb.Append(" (").AppendJoin(", ", place).Append(')');
        }

        if (Excerpt is { Length: > 0 } near)
        {
            sb.Append(" near '").Append(near).Append('\'');
        }

        return sb.ToString();
    }
}
