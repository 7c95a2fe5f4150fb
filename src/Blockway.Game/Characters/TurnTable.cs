using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A stand that spins about its own y axis; each showing starts from the same pose.</summary>
public sealed class TurnTable : Component
{
    /// <summary>Spin factor: 20 × speed degrees per second.</summary>
    public float speed = 10f;

    public Quaternion startRotation = Quaternion.Identity;

    protected override void Awake() => startRotation = Transform.Rotation;

    protected override void OnEnable() => Transform.Rotation = startRotation;

    protected override void Update() => Transform.Rotate(new Vector3(0f, Time.DeltaTime * 20f * speed, 0f));
}
