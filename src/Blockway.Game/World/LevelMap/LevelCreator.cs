/*
 * Spawns a row of objects from a template when the component starts, each one 3 units further
 * along z and in one of three lanes picked at random. The copies become children of this object,
 * and without a template nothing is spawned.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A simpler row: objects 3 units apart along z, offset by -3, 0 or 3.</summary>
public sealed class LevelCreator : Component
{
    public Template? objectToSpawn;
    public int noOfObjects = 10;
    public float currentZ;

    protected override void Start() => ProceduralLevelGenerate();

    public void ProceduralLevelGenerate()
    {
        currentZ = 0f;
        if (objectToSpawn is null)
        {
            return;
        }

        for (var i = 0; i < noOfObjects; i++)
        {
            // Advanced before spawning, so the first object stands 3 units from the template's
            // position and the tenth 30.
            currentZ += 3f;
            var side = Rand.Range(0, 3) switch
            {
                0 => 3f,
                1 => 0f,
                _ => -3f,
            };
            var go = Instantiate(objectToSpawn, objectToSpawn.Position + new Vector3(side, 0f, currentZ), Quaternion.Identity);
            go.Transform.SetParent(Transform, worldPositionStays: true);
        }
    }
}
