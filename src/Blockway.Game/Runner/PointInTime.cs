using System.Numerics;

namespace Blockway.Game;

/// <summary>One recorded pose of the runner: world position and world orientation.</summary>
public readonly struct PointInTime
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;

    public PointInTime(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }
}
