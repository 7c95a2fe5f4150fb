namespace Blockway.Game;

/// <summary>Which of the in-run tutorial's three zones an object is.</summary>
public enum TutorialZoneKind
{
    /// <summary>Shows the level's instruction panel and starts tutorial mode.</summary>
    Start,

    /// <summary>The second phase of the first level's lesson.</summary>
    Mid,

    /// <summary>The gate that ends tutorial mode.</summary>
    End,
}
