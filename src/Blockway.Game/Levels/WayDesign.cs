namespace Blockway.Game;

/// <summary>A way template as data: its shape, what stands at each of its 8 block positions, and its markers.</summary>
/// <param name="Name">Shown in level-file messages.</param>
/// <param name="Shape">How the generator places the piece.</param>
/// <param name="Blocks">What stands at each block position, in the piece's block order.</param>
/// <param name="JumpFrom">Start of a jump zone, in block positions (fractions allowed), or null.</param>
/// <param name="JumpTo">End of the jump zone.</param>
internal sealed record WayDesign(string Name, WayShape Shape, IReadOnlyList<BlockKind> Blocks, float? JumpFrom = null, float? JumpTo = null);
