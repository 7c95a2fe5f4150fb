namespace Blockway.Game;

/// <summary>How a run ended badly.</summary>
public enum RunDeathKind
{
    /// <summary>Into a kill zone: there was no block under the runner.</summary>
    Fell,

    Spikes,

    /// <summary>Ran into a block still standing lifted above the path.</summary>
    LiftedBlock,
}
