using System.Numerics;
using Blockway.Raylib.Rendering;
using EngineMesh = Blockway.Engine.Mesh;
using EngineTransform = Blockway.Engine.Transform;

namespace Blockway.Desktop.Tests;

/// <summary>
/// The sky is laid only above the rows a ground fills from edge to edge: too few rows costs a
/// little time, too many leaves the clear colour showing where sky belongs. Plain arithmetic, no window.
/// </summary>
public class SkyCoverTests
{
    private const int Rows = 1000;

    /// <summary>A camera 10 units above a ground 400 units on a side, the eye over its middle.</summary>
    private static Vector3[] Ground(float half = 200f, float z = 0f) => new[]
    {
        new Vector3(-half, 0f, z - half), new Vector3(half, 0f, z - half),
        new Vector3(half, 0f, z + half), new Vector3(-half, 0f, z + half),
    };

    private static Matrix4x4 Camera(Vector3 forward, float far = 1000f) =>
        Matrices.View(new Vector3(0f, 10f, 0f), EngineTransform.LookRotation(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY))
        * Matrices.Perspective(60f, 1f, 0.3f, far);

    [Fact]
    public void A_level_camera_sees_the_ground_up_to_its_far_edge_and_the_sky_above()
    {
        // The far edge, 200 units ahead and 10 below, lies 10 / 200 of the way to the picture's
        // edge over tan 30 degrees below the middle row.
        var edge = 0.5f * (1f - 10f / 200f / MathF.Tan(MathF.PI / 6f)) * Rows;
        var rows = OpaquePass.RowsCovered(Ground(), Camera(Vector3.UnitZ), Rows, OpaquePass.SkyDepth);
        Assert.InRange(rows, (int)edge - 4, (int)edge);
    }

    [Fact]
    public void Only_the_ground_nearer_than_the_sky_counts()
    {
        // A far plane 100 units off cuts the ground there: the sky must still be laid beyond the cut.
        var cut = 0.5f * (1f - 10f / 100f / MathF.Tan(MathF.PI / 6f)) * Rows;
        var rows = OpaquePass.RowsCovered(Ground(), Camera(Vector3.UnitZ, far: 100f), Rows, 1f);
        Assert.InRange(rows, (int)cut - 4, (int)cut);
    }

    public static TheoryData<string, Vector3[], Vector3, int> Cases => new()
    {
        // Looking straight down at it, the ground fills the whole picture.
        { "looking down", Ground(), -Vector3.UnitY, Rows },
        // Looking up and away, none of it is in sight.
        { "looking up", Ground(), Vector3.UnitY, 0 },
        // Wholly behind the eye.
        { "behind", Ground(50f, -100f), Vector3.UnitZ, 0 },
        // A strip ahead narrower than the view never spans a row from edge to edge.
        { "narrow strip", new[] { new Vector3(-2f, 0f, 5f), new Vector3(2f, 0f, 5f), new Vector3(2f, 0f, 300f), new Vector3(-2f, 0f, 300f) }, Vector3.UnitZ, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_covered_by_a_ground_in_and_out_of_view(string name, Vector3[] ground, Vector3 forward, int expected)
    {
        Assert.True(expected == OpaquePass.RowsCovered(ground, Camera(forward), Rows, OpaquePass.SkyDepth), name);
    }

    [Fact]
    public void Only_a_flat_mesh_its_triangles_fill_is_taken_for_a_ground()
    {
        static bool Fills(EngineMesh m) => GpuMeshCache.FillsItsBounds(m.Vertices, m.Indices, m.Size);

        Assert.True(Fills(EngineMesh.Plane(900f, 900f, 8)));
        // A cube is not flat; a flat ring leaves its middle open.
        Assert.False(Fills(EngineMesh.Box(Vector3.One)));
        var plane = EngineMesh.Plane(3f, 3f, 3);
        var ring = plane.Indices.Where((_, i) => i / 6 != 4).ToArray();
        Assert.False(GpuMeshCache.FillsItsBounds(plane.Vertices, ring, plane.Size));
    }
}
