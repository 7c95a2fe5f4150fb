namespace Blockway.Game;

/// <summary>What a person at the controls can do: how soon they react, how fast they press.</summary>
public sealed record PersonLimits
{
    /// <summary>A person's reaction time, in seconds.</summary>
    public const float DefaultReactionTime = 0.45f;

    /// <summary>Seconds from the moment a block becomes the one the controls act on to the first press on it.</summary>
    public float ReactionTime { get; init; } = DefaultReactionTime;

    /// <summary>Seconds of hesitation on top of the reaction time (the slack search raises it).</summary>
    public float ExtraDelay { get; init; }

    /// <summary>At most this many presses (key downs and swipes) a second.</summary>
    public float PressesPerSecond { get; init; } = 6f;

    /// <summary>Seconds between two changes of the controls: one change at a time.</summary>
    public float ChangeGap { get; init; } = 0.05f;

    /// <summary>Time from seeing a block to the first press on it.</summary>
    public float Delay => ReactionTime + ExtraDelay;

    public float PressGap => 1f / PressesPerSecond;

    public static PersonLimits Default { get; } = new();
}
