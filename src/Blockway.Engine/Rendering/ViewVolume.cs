using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// What the snapshot's camera can see, for culling bounding spheres: its view pyramid between the
/// near and far planes (looking along +z in camera space, as the backend projects it), and a ball
/// around the camera kept whole.
/// </summary>
internal readonly struct ViewVolume
{
    private const float Margin = 1f;
    private readonly Vector3 _position;
    private readonly Quaternion _inverse;
    private readonly Quaternion _rotation;
    private readonly float _near;
    private readonly float _far;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _normX;
    private readonly float _normY;
    private readonly float _keep;

    public ViewVolume(RenderSnapshot camera, float aspect, float keepRadius)
    {
        _position = camera.CameraPosition;
        _rotation = camera.CameraRotation;
        _inverse = Quaternion.Inverse(camera.CameraRotation);
        _near = MathF.Max(0.01f, camera.NearClip);
        _far = MathF.Max(_near + 0.01f, camera.FarClip);
        _tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * (float.IsFinite(aspect) && aspect > 0f ? aspect : 1f);
        _normX = 1f / MathF.Sqrt(1f + _tanX * _tanX);
        _normY = 1f / MathF.Sqrt(1f + _tanY * _tanY);
        _keep = MathF.Max(0f, keepRadius);
    }

    public bool Sees(ShownSlot slot) => Sees(slot.Center, slot.Radius);

    public bool Sees(Vector3 center, float radius)
    {
        var r = radius + Margin;
        var d = center - _position;
        var keep = _keep + r;
        if (d.LengthSquared() <= keep * keep)
        {
            return true;
        }

        var p = Vector3.Transform(d, _inverse);
        if (p.Z + r < _near || p.Z - r > _far)
        {
            return false;
        }

        return (p.X - p.Z * _tanX) * _normX <= r && (-p.X - p.Z * _tanX) * _normX <= r &&
               (p.Y - p.Z * _tanY) * _normY <= r && (-p.Y - p.Z * _tanY) * _normY <= r;
    }

    /// <summary>The ground cells (x, z) the volume reaches, one more on every side for spheres filed by their centre.</summary>
    public (int X0, int Z0, int X1, int Z1) GroundCells(float cellSize)
    {
        var min = new Vector2(_position.X - _keep, _position.Z - _keep);
        var max = new Vector2(_position.X + _keep, _position.Z + _keep);
        for (var corner = 0; corner < 4; corner++)
        {
            var sx = (corner & 1) == 0 ? -1f : 1f;
            var sy = (corner & 2) == 0 ? -1f : 1f;
            var far = _position + Vector3.Transform(new Vector3(sx * _tanX * _far, sy * _tanY * _far, _far), _rotation);
            min = Vector2.Min(min, new Vector2(far.X, far.Z));
            max = Vector2.Max(max, new Vector2(far.X, far.Z));
        }

        // The pyramid's apex is the camera, inside the kept ball, so the far corners and the ball bound it.
        return (Cell(min.X, cellSize) - 1, Cell(min.Y, cellSize) - 1, Cell(max.X, cellSize) + 1, Cell(max.Y, cellSize) + 1);
    }

    private static int Cell(float v, float size) => (int)Math.Clamp(MathF.Floor(v / size), -1_000_000f, 1_000_000f);
}
