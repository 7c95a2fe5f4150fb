/*
 * Lays out a row of touching cubes when the component starts, sized by a stored setting and
 * shifted sideways at random. The cube size drives the scale, the step along z and the sideways
 * offset alike, so the row keeps its proportions at any size.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Lays out the level map's row of cubes, each offset sideways at random.</summary>
public sealed class LevelMapController : Component
{
    public const string CubeSizeKey = "CubeSize";

    public List<LevelCube> levelCubes = new();
    public int currentBlock = -1;
    public Template? objectToSpawn;
    public int noOfObjects = 10;
    public float currentZ;
    public int scaleOfCube = 3;

    protected override void Start() => ProceduralLevelGenerate();

    public void ProceduralLevelGenerate()
    {
        currentZ = 0f;
        // Replaces the field's initial 3 on every call: the stored size is used, or 5 when none is
        // stored.
        scaleOfCube = StoredSettings.GetInt(CubeSizeKey, 5);
        if (objectToSpawn is null)
        {
            return;
        }

        for (var i = 0; i < noOfObjects; i++)
        {
            var b = Rand.Range(0, 3);
            var c = Rand.Range(0, 2);
            var side = 0f;
            // The first cube stays centred. With size 5, b = 0 and c = 1 give 10, b = 2 and c = 0
            // give -5, and b = 1 gives 0 whatever c is.
            if (i > 0 && b != 1)
            {
                side = (b == 0 ? scaleOfCube : -scaleOfCube) * (c == 1 ? 2f : 1f);
            }

            var cube = Instantiate(objectToSpawn, objectToSpawn.Position + new Vector3(side, 0f, currentZ), Quaternion.Identity);
            cube.Transform.LocalScale = new Vector3(scaleOfCube, scaleOfCube, scaleOfCube);
            // The template may be inactive, as the level map's is, so each copy is switched on
            // once it is placed and scaled.
            cube.SetActive(true);
            cube.Transform.SetParent(Transform, worldPositionStays: true);
            currentZ += scaleOfCube;
        }
    }

    /// <summary>The last cube of the list, or null while the list is empty (nothing fills it).</summary>
    public LevelCube? GetLastBlock() => levelCubes.Count == 0 ? null : levelCubes[^1];

    public void NextBlock()
    {
    }
}
