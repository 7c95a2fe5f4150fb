using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A trigger that turns whatever enters it to run along this object's negative right axis.</summary>
public sealed class SlideBlock : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var t = other.Transform;
        var angle = Angles.SignedAngle(t.Forward, -Transform.Right, t.Up);
        t.TweenRotate(new System.Numerics.Vector3(0f, angle, 0f), 0.5f, RotateMode.WorldAxisAdd);
    }
}
