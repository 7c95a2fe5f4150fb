namespace Blockway.Game;

/// <summary>The instruction cards of the in-run tutorial, by what each one teaches.</summary>
public enum TutorialCard
{
    /// <summary>Slide a block back into line (the first level's two phases).</summary>
    LaneMoves,

    /// <summary>Drop a lifted block.</summary>
    Drop,

    /// <summary>Drop a lifted block standing in a side lane, then slide it into line.</summary>
    DropThenMove,

    /// <summary>Hold a drifting block in the path.</summary>
    Hold,

    /// <summary>Join the two halves of a split block.</summary>
    Join,

    /// <summary>Turn a drawbridge down.</summary>
    Drawbridge,

    /// <summary>On a slide the view looks back, and the lane keys follow the screen.</summary>
    Slide,

    /// <summary>Jump on a jump pad.</summary>
    Jump,

    /// <summary>Jump over spikes.</summary>
    Spikes,
}
