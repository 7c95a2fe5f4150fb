using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The runner: walks by itself along the path of blocks.</summary>
public sealed class Player : Component
{
    public const string PlayerTag = "Player";
    public const string RightTriggerTag = "RightTrigger";
    public const string LeftTriggerTag = "LeftTrigger";
    public const string HoldingblockTriggerTag = "HoldingblockTrigger";
    public const string JumpTriggerTag = "JumpTrigger";
    public const string SlideTriggerTag = "SlideTrigger";
    public const string ResetSlideTriggerTag = "ResetSlideTrigger";
    public const string RespawnTag = "Respawn";
    public const string SpikeTag = "Spike";
    public const string TurnComingUpTag = "TurnComingUpCallback";
    public const string FinishTag = "Finish";
    public const string TutorialStartTag = "TutorialStart";
    public const string TutorialMidTag = "TutorialMid";
    public const string TutorialEndTag = "TutorialEnd";

    public static Player? Instance;

    public float baseSpeed = 9.5f;
    public float speedMultiplierPerLevel = 0.075f;

    /// <summary>Current forward speed in units per second of game time.</summary>
    public float speed;

    public bool isSliding;
    public bool IsJumping;

    /// <summary>The runner is inside a jump zone.</summary>
    public bool JumpingAllowed;

    /// <summary>currentIndex of the block the runner landed on last; 0 before the first landing.</summary>
    public int currentPlatformIndex;

    protected override void Awake() => Instance = this;

    internal static void ResetStatics() => Instance = null;
}
