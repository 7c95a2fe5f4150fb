namespace Blockway.Game;

/// <summary>One way template as the checker sees it.</summary>
/// <param name="Name">The template's name, for messages.</param>
/// <param name="Shape">How the generator places the piece.</param>
/// <param name="BlockCount">How many blocks the piece holds (8 for every shipped piece).</param>
/// <param name="FixedBlocks">Positions of blocks that must start in line (the corner of a turn piece).</param>
public sealed record WayInfo(string Name, WayShape Shape, int BlockCount, IReadOnlyList<int> FixedBlocks);
