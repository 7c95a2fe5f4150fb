namespace Blockway.Game;

/// <summary>What kind of run a level outside the world's own list is played as.</summary>
public enum RunKind
{
    /// <summary>A level from a player's own level file.</summary>
    Custom,

    /// <summary>The generated level of one date.</summary>
    Daily,

    /// <summary>A path that is laid out ahead of the runner for as long as it lives.</summary>
    Endless,
}
