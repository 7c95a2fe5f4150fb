using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A decoration shown only once its block has grown (local x scale above 3).</summary>
public sealed class ActivateOnSpawnBlock : Component
{
    public GameObject? SpawnBlock;
    public MeshRenderer? mesh;

    protected override void Start() => mesh = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (mesh is not null && SpawnBlock.Exists())
        {
            mesh.Enabled = SpawnBlock.Transform.LocalScale.X > 3f;
            if (SpawnBlock.Transform.IsHidden)
            {
                // Nothing to show before the block's scale changes.
                RestUntilMoved(SpawnBlock.Transform);
            }
        }
    }
}
