using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Keeps the water surface 19 units below the runner.</summary>
public sealed class WaterFollowScript : Component
{
    public Transform? PlayerTrans;

    protected override void Start() => PlayerTrans = GameObject.FindWithTag(Player.PlayerTag)?.Transform;

    protected override void Update()
    {
        if (PlayerTrans.Exists())
        {
            Transform.Position = PlayerTrans.Position - new Vector3(0f, 19f, 0f);
        }
    }
}
