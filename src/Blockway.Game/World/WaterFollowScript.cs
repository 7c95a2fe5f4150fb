using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Keeps a ground surface a fixed depth (19 units for the water) below the runner.</summary>
public sealed class WaterFollowScript : Component
{
    public const float WaterDepth = 19f;

    public Transform? PlayerTrans;

    /// <summary>How far below the runner the surface lies; each ground has its own, so no two share a plane.</summary>
    public float depth = WaterDepth;

    protected override void Start() => PlayerTrans = GameObject.FindWithTag(Player.PlayerTag)?.Transform;

    protected override void Update()
    {
        if (PlayerTrans.Exists())
        {
            Transform.Position = PlayerTrans.Position - new Vector3(0f, depth, 0f);
        }
    }
}
