namespace Blockway.Game;

/// <summary>What a way template puts at one block position.</summary>
internal enum BlockKind
{
    Plain,

    /// <summary>Hovers above its place until dropped.</summary>
    Upper,

    /// <summary>Two halves standing apart until joined.</summary>
    Half,

    /// <summary>Drifts out of the path unless a control is held.</summary>
    Holding,

    /// <summary>A drawbridge standing on edge until turned.</summary>
    Rotating,

    /// <summary>A plain block carrying a strip of spikes.</summary>
    Spiked,

    /// <summary>The corner of a turn piece: plain, and always in line.</summary>
    Corner,
}
