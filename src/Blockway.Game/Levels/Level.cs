namespace Blockway.Game;

/// <summary>One level: the path segments from the first (at the origin) to the last (before the finish line).</summary>
public sealed class Level
{
    /// <summary>The number the level's author wrote; levels are addressed by position only.</summary>
    public required int levelNumber { get; init; }

    public required List<Way> ways { get; init; }
}
