namespace Blockway.Game;

/// <summary>
/// One line of the menu's Custom page: a playable level of a player's own level file, or what
/// keeps a file or a level from being played.
/// </summary>
/// <param name="File">The file's name as shown (escaped and cut; never a path).</param>
/// <param name="World">The world the file's levels are played in.</param>
/// <param name="LevelIndex">The level's index in the file, or null for a fault of the whole file.</param>
/// <param name="Fault">What is wrong, naming the file, the level, the way and the block; null for a playable level.</param>
public sealed record CustomLevel(string File, World World, int? LevelIndex, string? Fault)
{
    /// <summary>The file's text, for playing it (empty for a file that could not be read).</summary>
    public string Text { get; init; } = string.Empty;

    public bool Playable => Fault is null && LevelIndex is not null;
}
