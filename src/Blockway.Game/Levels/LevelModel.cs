namespace Blockway.Game;

/// <summary>A world's level file: all its levels in play order (entry k has level index k).</summary>
public sealed class LevelModel
{
    public required List<Level> level { get; init; }

    public static LevelModel Empty() => new() { level = new List<Level>() };
}
