namespace Blockway.Game;

/// <summary>One path segment: which way template to place, and the start slot of each of its blocks.</summary>
public sealed class Way
{
    /// <summary>Index into the world's way templates; 3 and 4 are turn pieces, 5 the slide piece.</summary>
    public required int wayPrefabIndex { get; init; }

    /// <summary>Start slot per block, in the piece's block order: -2..2 a lane, 3 raised.</summary>
    public required int[] platformSlots { get; init; }
}
