namespace Blockway.Game;

/// <summary>Which axis of a block's parent carries its lane offset.</summary>
public enum Turn
{
    /// <summary>The parent's z axis.</summary>
    Straight = 0,

    /// <summary>The parent's x axis.</summary>
    Left = 1,

    /// <summary>The parent's x axis, sign flipped.</summary>
    Right = 2,
}
