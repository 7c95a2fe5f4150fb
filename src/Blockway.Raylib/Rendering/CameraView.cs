using System.Numerics;
using Blockway.Engine;

namespace Blockway.Raylib.Rendering;

/// <summary>The camera's matrices for one frame and the frustum test that culls against them.</summary>
internal sealed class CameraView
{
    public Frustum Frustum { get; } = new();

    public Matrix4x4 ViewProj { get; private set; }

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; }

    /// <summary>Pixels across that one world unit spans at one unit in front of the eye.</summary>
    public float PixelsPerUnit { get; private set; }

    public void Update(RenderSnapshot s, float aspect, int height = 0)
    {
        PixelsPerUnit = height * 0.5f / MathF.Tan(Math.Clamp(s.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        Position = s.CameraPosition;
        Rotation = s.CameraRotation;
        var near = MathF.Max(0.01f, s.NearClip);
        ViewProj = Matrices.View(s.CameraPosition, s.CameraRotation) * Matrices.Perspective(s.FieldOfView, aspect, near, MathF.Max(near + 0.01f, s.FarClip));
        Frustum.Set(ViewProj);
    }

    /// <summary>How many pixels across a sphere spans, seen from the eye.</summary>
    public float PixelsAcross(Vector3 center, float radius) =>
        2f * radius * PixelsPerUnit / MathF.Max(Vector3.Distance(center, Position), 1e-3f);
}

/// <summary>The six planes of a view-projection, for sphere tests.</summary>
internal sealed class Frustum
{
    private readonly Vector4[] _planes = new Vector4[6];

    public void Set(Matrix4x4 m)
    {
        // Clip-space planes from the columns of a row-vector matrix.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 0f ? p / len : p;
        }
    }

    public bool Contains(Vector3 center, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>View and projection matrices for the engine's left-handed frame, in GL clip space.</summary>
internal static class Matrices
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Perspective for camera space looking along +z.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0f, 0f, 0f,
        0f, 2f / height, 0f, 0f,
        0f, 0f, 2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>Largest axis scale of a world matrix, for bounding spheres.</summary>
    public static float MaxScale(in Matrix4x4 w) => MathF.Sqrt(MathF.Max(
        MathF.Max(w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13, w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23),
        w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33));

    public static Vector3 Rgb(Blockway.Engine.Color c) => new(c.R, c.G, c.B);
}
