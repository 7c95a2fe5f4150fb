namespace Blockway.Game;

/// <summary>How the generator places a way piece.</summary>
public enum WayShape
{
    Straight,

    /// <summary>The heading turns by +90 degrees (a right turn for the runner).</summary>
    RightTurn,

    /// <summary>The heading turns by -90 degrees (a left turn).</summary>
    LeftTurn,

    /// <summary>The path drops by 16.5 units after it.</summary>
    Slide,
}
