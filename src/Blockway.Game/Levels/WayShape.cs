namespace Blockway.Game;

/// <summary>How the generator places a way piece, chosen by its template index.</summary>
public enum WayShape
{
    Straight,

    /// <summary>Index 3: the heading turns by +90 degrees (a right turn for the runner).</summary>
    RightTurn,

    /// <summary>Index 4: the heading turns by -90 degrees (a left turn).</summary>
    LeftTurn,

    /// <summary>Index 5: the path drops by 16.5 units after it.</summary>
    Slide,
}
