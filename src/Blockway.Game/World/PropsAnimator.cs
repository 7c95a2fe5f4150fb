using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Keeps a prop gently alive: a scale shake that starts over for ever.</summary>
public sealed class PropsAnimator : Component
{
    /// <summary>Length of one shake.</summary>
    public float duration = 2f;

    /// <summary>Declared for the scene author; the shake's strength is fixed.</summary>
    public float intensity;

    protected override void Start() =>
        Transform.TweenShakeScale(duration, 0.5f, 2, 90f, true).SetLoops(-1, LoopType.Restart).SetRestOutOfSight();
}
