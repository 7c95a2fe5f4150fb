using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Turns the rewind halo slowly about its own vertical axis.</summary>
public sealed class HaloSpin : Component
{
    public float degreesPerSecond = 140f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, degreesPerSecond * Time.UnscaledDeltaTime, 0f));
}
