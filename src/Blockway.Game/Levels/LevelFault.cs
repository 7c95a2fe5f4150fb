using System.Text;

namespace Blockway.Game;

/// <summary>One thing wrong with a level file, placed as precisely as it can be.</summary>
/// <param name="Source">The level file's name.</param>
/// <param name="LevelIndex">The level's index in the file, when the fault belongs to one level.</param>
/// <param name="WayIndex">The way's index in its level, when the fault belongs to one way.</param>
/// <param name="Message">What is wrong.</param>
public sealed record LevelFault(string Source, int? LevelIndex, int? WayIndex, string Message)
{
    /// <summary>Whether the fault makes the level at <paramref name="levelIndex"/> unplayable.</summary>
    public bool Affects(int levelIndex) => LevelIndex is null || LevelIndex == levelIndex;

    public override string ToString()
    {
        var sb = new StringBuilder(Source);
        if (LevelIndex is { } l)
        {
            sb.Append(", level ").Append(l + 1).Append(" (index ").Append(l).Append(')');
        }

        if (WayIndex is { } w)
        {
            sb.Append(", way ").Append(w + 1).Append(" (index ").Append(w).Append(')');
        }

        return sb.Append(": ").Append(Message).ToString();
    }
}
