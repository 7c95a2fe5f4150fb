using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The turn of a rotating block: when its animator's "IsRotated" trigger is set, the turning part
/// swings down flat into the path, like a drawbridge.
/// </summary>
public sealed class RotatingBlockTurner : Component
{
    public Animator? animator;

    /// <summary>The part that turns; at rest it stands on edge at the side of its lane.</summary>
    public Transform? pivot;

    public Vector3 restEuler = new(90f, 0f, 0f);
    public Vector3 turnedEuler = Vector3.Zero;
    public float duration = 0.45f;

    protected override void Start()
    {
        if (pivot.Exists())
        {
            pivot.LocalEulerAngles = restEuler;
        }
    }

    protected override void Update()
    {
        if (animator is null || !pivot.Exists() || !animator.ConsumeTrigger(Platform.IsRotatedTrigger))
        {
            return;
        }

        pivot.TweenLocalRotate(turnedEuler, duration).SetEase(Ease.OutBounce);
    }
}
