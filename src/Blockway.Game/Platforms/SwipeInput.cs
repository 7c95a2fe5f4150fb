using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The swipe recogniser on the gameplay scene's swipe surface.</summary>
public sealed class SwipeInput : Component
{
    public static SwipeInput? Instance;

    /// <summary>A drag is in progress.</summary>
    public bool isSwiping;

    protected override void Awake() => Instance = this;

    internal static void ResetStatics() => Instance = null;
}
