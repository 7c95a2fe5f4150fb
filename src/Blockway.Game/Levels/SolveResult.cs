namespace Blockway.Game;

/// <summary>
/// How a solve of one level went: won, or the block where the runner was lost and why. Block
/// numbers are the level's running numbers (1 = the first block); ways and blocks within a way
/// are counted from 1 as well.
/// </summary>
/// <param name="Won">The runner reached the finish line without dying.</param>
/// <param name="Block">The block where the run was lost, when it was.</param>
/// <param name="Reason">Why the run was lost, in plain words.</param>
/// <param name="Seconds">Seconds of play (real, unscaled) until the run ended.</param>
/// <param name="Presses">The presses made, by kind, in order.</param>
public sealed record SolveResult(bool Won, int? Block, string? Reason, float Seconds, IReadOnlyList<string> Presses)
{
    /// <summary>Blocks in one way piece.</summary>
    public const int BlocksPerWay = 8;

    /// <summary>Display number of the way holding <see cref="Block"/>.</summary>
    public int? Way => Block is { } b and > 0 ? (b - 1) / BlocksPerWay + 1 : null;

    /// <summary>Display number of <see cref="Block"/> within its way.</summary>
    public int? BlockInWay => Block is { } b and > 0 ? (b - 1) % BlocksPerWay + 1 : null;

    /// <summary>"way 3, block 5 (block 21 of the level)", or "no block" when the loss has none.</summary>
    public string Where => Block is { } b and > 0 ? $"way {Way}, block {BlockInWay} (block {b} of the level)" : "no block";

    public override string ToString() => Won ? $"won in {Seconds:0.0} s" : $"lost at {Where}: {Reason}";
}
