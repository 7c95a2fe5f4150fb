using System.Numerics;
using Blockway.Engine;

namespace Blockway.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Counts are written as sums that show the layout. A box has 6 faces of 4 vertices and 6
    /// indices. A rounded box with 3 segments has 8 by 8 vertices a face, but at full radius with 2
    /// segments it has 5 by 5, as the two halves share their middle line. Round shapes repeat the
    /// seam vertex, so 12 segments need 13 vertices a ring, and each cylinder cap adds a centre to
    /// make 14.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, int, int, Vector3, Vector3> Generators => new()
    {
        // name, build, vertices, indices, min, max
        { "box", () => Mesh.Box(new Vector3(2, 1, 4)), 24, 36, new Vector3(-1, -0.5f, -2), new Vector3(1, 0.5f, 2) },
        { "rounded box", () => Mesh.RoundedBox(new Vector3(2, 1, 4), 0.25f, 3), 6 * 8 * 8, 6 * 7 * 7 * 6, new Vector3(-1, -0.5f, -2), new Vector3(1, 0.5f, 2) },
        // A radius of half the smallest side leaves no flat middle on that axis.
        { "rounded cube, full radius", () => Mesh.RoundedBox(Vector3.One, 0.5f, 2), 6 * 5 * 5, 6 * 4 * 4 * 6, new Vector3(-0.5f), new Vector3(0.5f) },
        { "cylinder", () => Mesh.Cylinder(0.5f, 2f, 12), 2 * 13 + 2 * 14, 12 * 6 + 2 * 12 * 3, new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f) },
        { "cone", () => Mesh.Cone(1f, 2f, 8), 2 * 9 + 10, 8 * 3 + 8 * 3, new Vector3(-1, -1, -1), new Vector3(1, 1, 1) },
        { "sphere", () => Mesh.Sphere(2f, 8), 5 * 9, (8 + 16 + 16 + 8) * 3, new Vector3(-2), new Vector3(2) },
        { "plane", () => Mesh.Plane(4f, 2f, 2), 9, 8 * 3, new Vector3(-2, 0, -1), new Vector3(2, 0, 1) },
        // Two cells side by side share a hidden face each: 10 faces.
        { "voxel art", () => Mesh.FromVoxels("##", 0.5f), 40, 60, new Vector3(-0.5f, -0.25f, -0.25f), new Vector3(0.5f, 0.25f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generators_build_closed_outward_facing_geometry(string name, Func<Mesh> build, int vertices, int indices, Vector3 min, Vector3 max)
    {
        var mesh = build();
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.Indices.Length);
        Assert.True(Mathx.Approximately(min, mesh.Min), $"{name} min {mesh.Min}");
        Assert.True(Mathx.Approximately(max, mesh.Max), $"{name} max {mesh.Max}");
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        // Front faces wind with cross(b - a, c - a) along the surface normal, and point away from the centre.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // A triangle with almost no area has no usable direction, so its winding can't be
            // judged.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // The sum of the corner normals stands for the surface direction, as the corners of a
            // curved face differ.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {t / 3} winds against its normals");
            var centroid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            // A flat sheet has no inside, so the outward test would say nothing about it. It works
            // for the other shapes here because they are convex.
            if (name != "plane")
            {
                Assert.True(Vector3.Dot(face, centroid - mesh.Center) > -1e-6f, $"{name}: triangle {t / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void Rounded_box_keeps_its_corners_on_the_rounding_sphere()
    {
        var mesh = Mesh.RoundedBox(new Vector3(2, 2, 2), 0.5f, 4);
        var innerCorner = new Vector3(0.5f);
        // The rounding sphere's centre is at 0.5 on each axis (half size 1 less radius 0.5). The
        // farthest vertex should be 0.866 + 0.5 = 1.366 from the origin, where a sharp corner
        // would be at 1.732.
        var farthest = mesh.Vertices.Where(v => v.X > 0 && v.Y > 0 && v.Z > 0).Max(v => v.Length());
        Assert.Equal((innerCorner + Vector3.Normalize(Vector3.One) * 0.5f).Length(), farthest, 3);
    }

    [Fact]
    public void Generators_share_one_read_only_mesh_per_recipe()
    {
        Assert.Same(Mesh.Box(Vector3.One), Mesh.Box(Vector3.One));
        Assert.NotSame(Mesh.Box(Vector3.One), Mesh.Box(new Vector3(1, 2, 1)));
        // A radius of zero is treated as the plain box recipe, so it yields the very same object.
        Assert.Same(Mesh.RoundedBox(Vector3.One, 0f), Mesh.Box(Vector3.One));
        var shared = Mesh.Sphere(1f);
        // Even its own data is refused, because a change would reach every holder of the shared
        // mesh.
        Assert.Throws<InvalidOperationException>(() => shared.SetData(shared.Vertices, shared.Normals, shared.Indices));
    }

    [Fact]
    public void Own_meshes_validate_their_data_and_count_versions()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        // Three ways to be invalid: two normals for three vertices, an index of 3 where the last
        // vertex is 2, and two indices, which don't make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, n[..2], new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, n, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, n, new[] { 0, 1 }));

        var mesh = new Mesh("tri", v, n, new[] { 0, 1, 2 });
        mesh.SetData(v.Select(p => p * 2f).ToArray(), n, new[] { 0, 1, 2 });
        // The count is 1 after one SetData, so building the mesh doesn't add to it.
        Assert.Equal(1, mesh.Version);
        // The bounds follow the new data: doubled corners move the maximum from (1, 1, 0) to (2,
        // 2, 0).
        Assert.Equal(new Vector3(2, 2, 0), mesh.Max);
    }

    [Fact]
    public void Coarser_stand_ins_take_over_below_their_size_and_refuse_loops_and_shared_meshes()
    {
        // Goes through Combine to get a mesh that accepts WithCoarser, which a generated one
        // refuses.
        Mesh Own(string name, int segments) => Mesh.Combine(name, (Mesh.RoundedBox(Vector3.One, 0.2f, segments), Matrix4x4.Identity, Color.White));
        var fine = Own("fine", 3);
        var middle = Own("middle", 2);
        var coarse = Own("coarse", 1);
        // The inner call runs first and returns middle, so the chain is fine, middle, coarse.
        // WithCoarser returns the mesh it was called on.
        Assert.Same(fine, fine.WithCoarser(middle.WithCoarser(coarse, 40f), 120f));

        // A limit belongs to the finer mesh: 120 pixels still gives fine and 119 gives middle.
        // Below 40 the search follows the chain on to coarse.
        foreach (var (pixels, expected) in new[] { (500f, fine), (120f, fine), (119f, middle), (40f, middle), (39f, coarse), (0f, coarse) })
        {
            Assert.Same(expected, fine.ForPixels(pixels));
        }

        Assert.Same(coarse, coarse.ForPixels(0f));
        // Fine already leads to coarse through middle, so this link would close a loop and the
        // search could run for ever.
        Assert.Throws<ArgumentException>(() => coarse.WithCoarser(fine, 10f));
        Assert.Throws<ArgumentException>(() => fine.WithCoarser(fine, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Own("other", 2).WithCoarser(coarse, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Own("other", 2).WithCoarser(coarse, float.NaN));
        Assert.Throws<InvalidOperationException>(() => Mesh.Sphere(1f).WithCoarser(coarse, 10f));
    }

    [Fact]
    public void Voxel_art_reads_rows_top_down_and_skips_blanks()
    {
        // An L: three cells up the left side, one to the right at the bottom.
        var mesh = Mesh.FromVoxels("#.\n#.\n##", 1f, depth: 2);
        Assert.Equal(new Vector3(2, 3, 2), mesh.Size);
        // Lowest right cell exists: some vertex sits at x = +1, y = -1.5 (bottom right corner).
        Assert.Contains(mesh.Vertices, p => Mathx.Approximately(p, new Vector3(1f, -1.5f, 1f)));
        // Top right is empty: nothing at x = +1 above the bottom row.
        Assert.DoesNotContain(mesh.Vertices, p => p.X > 0.99f && p.Y > -0.49f);
    }

    [Fact]
    public void Combine_bakes_transforms_and_colours_and_keeps_mirrored_parts_outward()
    {
        var red = new Color(1, 0, 0);
        var box = Mesh.Box(Vector3.One);
        // The second box is mirrored on x, which reverses its triangles' winding; Combine has to
        // turn them back or the box would show its inside.
        var mesh = Mesh.Combine(
            (box, Matrix4x4.CreateTranslation(-2, 0, 0), red),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0), Color.White));
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), mesh.Min);
        // Vertices keep the order of the parts: 0 to 23 are the red box and 24 to 47 the white
        // one.
        Assert.Equal(red, mesh.Colors![0]);
        Assert.Equal(Color.White, mesh.Colors[47]);
        // Indices 36 to 71 belong to the mirrored box, as the first box uses 36.
        for (var t = 36; t < 72; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0f);
            // The mirrored box is centred on x = 2, so its normals must point away from there and
            // not from the origin.
            Assert.True(Vector3.Dot(mesh.Normals[a], mesh.Vertices[a] - new Vector3(2, 0, 0)) > 0f);
        }
    }
}
