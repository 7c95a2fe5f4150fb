using System.Collections.Concurrent;
using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Triangle geometry the backend uploads once and draws many times. Front faces wind so that
/// cross(b - a, c - a) points out of the surface (clockwise seen from outside in this left-handed
/// frame). The generators return shared, read-only meshes cached by their parameters, so objects
/// built from the same recipe share one mesh and the backend can batch them.
/// </summary>
public sealed class Mesh
{
    private static readonly ConcurrentDictionary<MeshKey, Mesh> s_cache = new();

    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Vector2[]? _uvs;
    private Color[]? _colors;
    private int[] _indices;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        Validate(vertices, normals, indices, uvs, colors);
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        _uvs = uvs;
        _colors = colors;
        ComputeBounds();
    }

    public string Name { get; }

    /// <summary>Treat the arrays as read-only; <see cref="SetData"/> replaces them.</summary>
    public Vector3[] Vertices => _vertices;

    public Vector3[] Normals => _normals;

    public Vector2[]? UVs => _uvs;

    /// <summary>Per-vertex colours, multiplied with the material colour; null means white.</summary>
    public Color[]? Colors => _colors;

    public int[] Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Rises whenever the geometry is replaced, so the backend knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>Shared meshes made by the generators cannot be changed.</summary>
    public bool IsReadOnly { get; private set; }

    public Vector3 Min { get; private set; }

    public Vector3 Max { get; private set; }

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>
    /// A cheaper mesh of the same shape, drawn instead where this one would span fewer than
    /// <see cref="CoarserBelowPixels"/> pixels across in the picture it is drawn into; null when
    /// there is none. The coarser mesh may have a coarser one of its own.
    /// </summary>
    public Mesh? Coarser { get; private set; }

    /// <summary>The render system (by its number) that last listed this mesh as newly taken by a renderer.</summary>
    internal int NotedBy;

    /// <summary>The size in pixels (of the mesh's bounding sphere) under which <see cref="Coarser"/> stands in.</summary>
    public float CoarserBelowPixels { get; private set; }

    /// <summary>
    /// Gives this mesh a coarser stand-in for where it is small on screen, and returns this mesh.
    /// Shared generator meshes take none: every user of the recipe would get it.
    /// </summary>
    public Mesh WithCoarser(Mesh coarser, float belowPixels)
    {
        ArgumentNullException.ThrowIfNull(coarser);
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"Mesh '{Name}' is shared and read-only; give the stand-in to a mesh of its own.");
        }

        if (!float.IsFinite(belowPixels) || belowPixels <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, "The switch size must be a positive number of pixels.");
        }

        for (var m = coarser; m is not null; m = m.Coarser)
        {
            if (ReferenceEquals(m, this))
            {
                throw new ArgumentException($"Mesh '{Name}' cannot stand in for itself.", nameof(coarser));
            }
        }

        Coarser = coarser;
        CoarserBelowPixels = belowPixels;
        return this;
    }

    /// <summary>
    /// The mesh to draw where this one spans <paramref name="pixels"/> across: itself, or the
    /// coarsest stand-in whose switch size is still above that.
    /// </summary>
    public Mesh ForPixels(float pixels)
    {
        var mesh = this;
        while (mesh.Coarser is { } coarser && pixels < mesh.CoarserBelowPixels)
        {
            mesh = coarser;
        }

        return mesh;
    }

    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"Mesh '{Name}' is shared and read-only; build a new mesh instead.");
        }

        Validate(vertices, normals, indices, uvs, colors);
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        _uvs = uvs;
        _colors = colors;
        ComputeBounds();
        Version++;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    // --- Generators ----------------------------------------------------------------------------

    /// <summary>An axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size) =>
        Cached(new MeshKey("box", size.X, size.Y, size.Z), () => BuildRoundedBox(size, 0f, 0));

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>, centred on the origin.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        var half = MathF.Min(MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y)), MathF.Abs(size.Z)) * 0.5f;
        radius = Math.Clamp(radius, 0f, half);
        segments = Math.Clamp(segments, 1, 16);
        if (radius <= 1e-6f)
        {
            return Box(size);
        }

        return Cached(new MeshKey("rbox", size.X, size.Y, size.Z, radius, segments), () => BuildRoundedBox(size, radius, segments));
    }

    /// <summary>An upright cylinder (axis y) centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Clamp(segments, 3, 256);
        return Cached(new MeshKey("cyl", radius, height, 0f, 0f, segments), () => BuildCylinder(radius, height, segments));
    }

    /// <summary>An upright cone (axis y) centred on the origin: base at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        segments = Math.Clamp(segments, 3, 256);
        return Cached(new MeshKey("cone", radius, height, 0f, 0f, segments), () => BuildCone(radius, height, segments));
    }

    /// <summary>A sphere with <paramref name="segments"/> slices around and half as many from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16)
    {
        segments = Math.Clamp(segments, 4, 256);
        return Cached(new MeshKey("sphere", radius, 0f, 0f, 0f, segments), () => BuildSphere(radius, segments));
    }

    /// <summary>A flat rectangle in the x-z plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        subdivisions = Math.Clamp(subdivisions, 1, 256);
        return Cached(new MeshKey("plane", width, depth, 0f, 0f, subdivisions), () => BuildPlane(width, depth, subdivisions));
    }

    /// <summary>
    /// Cubes of <paramref name="voxelSize"/> for each set cell (x right, y up, z forward), with only
    /// the faces between a set and an empty cell. Centred on the origin unless told otherwise.
    /// </summary>
    public static Mesh FromVoxels(bool[,,] cells, float voxelSize, bool center = true, string name = "Voxels")
    {
        ArgumentNullException.ThrowIfNull(cells);
        return BuildVoxels(cells, voxelSize, center, name);
    }

    /// <summary>
    /// Voxels drawn as text: one line per row, the first line on top; '#', 'X' or any other
    /// non-blank character except '.' is a set cell. The picture is extruded <paramref name="depth"/>
    /// cells along z. Letters and icons are made this way.
    /// </summary>
    public static Mesh FromVoxels(string art, float voxelSize, int depth = 1, string name = "Voxels")
    {
        ArgumentNullException.ThrowIfNull(art);
        var key = new MeshKey("voxart:" + name + ":" + art, voxelSize, depth);
        return Cached(key, () => BuildVoxels(ParseArt(art, Math.Max(1, depth)), voxelSize, true, name));
    }

    /// <summary>Bakes several meshes, each with its own transform and colour, into one mesh with vertex colours.</summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform, Color color)[] parts) => Combine("Combined", parts);

    public static Mesh Combine(string name, params (Mesh mesh, Matrix4x4 transform, Color color)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var vertexCount = 0;
        var indexCount = 0;
        var anyUv = false;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p.mesh);
            vertexCount += p.mesh.VertexCount;
            indexCount += p.mesh._indices.Length;
            anyUv |= p.mesh._uvs is not null;
        }

        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var c = new Color[vertexCount];
        var uv = anyUv ? new Vector2[vertexCount] : null;
        var idx = new int[indexCount];
        var vo = 0;
        var io = 0;
        foreach (var (mesh, m, color) in parts)
        {
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var mirrored = m.GetDeterminant() < 0f;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(mesh._vertices[i], m);
                var tn = Vector3.TransformNormal(mesh._normals[i], normalMatrix);
                n[vo + i] = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Directions.Up;
                var vc = mesh._colors?[i] ?? Color.White;
                c[vo + i] = new Color(vc.R * color.R, vc.G * color.G, vc.B * color.B, vc.A * color.A);
                if (uv is not null)
                {
                    uv[vo + i] = mesh._uvs?[i] ?? Vector2.Zero;
                }
            }

            for (var t = 0; t < mesh._indices.Length; t += 3)
            {
                idx[io + t] = vo + mesh._indices[t];
                idx[io + t + 1] = vo + mesh._indices[mirrored ? t + 2 : t + 1];
                idx[io + t + 2] = vo + mesh._indices[mirrored ? t + 1 : t + 2];
            }

            vo += mesh.VertexCount;
            io += mesh._indices.Length;
        }

        return new Mesh(name, v, n, idx, uv, c);
    }

    // --- Building ------------------------------------------------------------------------------

    private static Mesh Cached(MeshKey key, Func<Mesh> build) =>
        s_cache.GetOrAdd(key, static (_, b) =>
        {
            var mesh = b();
            mesh.IsReadOnly = true;
            return mesh;
        }, build);

    private static Mesh BuildRoundedBox(Vector3 size, float radius, int segments)
    {
        var h = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z)) * 0.5f;
        var inner = h - new Vector3(radius);
        var b = new Builder(radius > 0f ? "RoundedBox" : "Box");

        // Each face is a grid whose lines crowd into the rounded border so that every edge turns in
        // equal angle steps; the flat middle stays one quad.
        var gx = GridLines(h.X, radius, segments);
        var gy = GridLines(h.Y, radius, segments);
        var gz = GridLines(h.Z, radius, segments);

        // (normal, u, v) with u x v along the outward normal.
        Face(b, new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1), gy, gz, h, inner, radius); // +x
        Face(b, new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), gz, gy, h, inner, radius); // -x
        Face(b, new Vector3(0, 1, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), gz, gx, h, inner, radius); // +y
        Face(b, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), gx, gz, h, inner, radius); // -y
        Face(b, new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), gx, gy, h, inner, radius); // +z
        Face(b, new Vector3(0, 0, -1), new Vector3(0, 1, 0), new Vector3(1, 0, 0), gy, gx, h, inner, radius); // -z
        return b.ToMesh();
    }

    private static float[] GridLines(float half, float radius, int segments)
    {
        if (radius <= 0f)
        {
            return new[] { -half, half };
        }

        var lines = new List<float>(2 * segments + 2);
        for (var k = segments; k >= 0; k--)
        {
            lines.Add(-half + radius - radius * MathF.Tan(k / (float)segments * MathF.PI / 4f));
        }

        for (var k = 0; k <= segments; k++)
        {
            var x = half - radius + radius * MathF.Tan(k / (float)segments * MathF.PI / 4f);
            if (k == 0 && MathF.Abs(x - lines[^1]) < 1e-6f)
            {
                continue; // no flat middle on this axis
            }

            lines.Add(x);
        }

        return lines.ToArray();
    }

    private static void Face(Builder b, Vector3 normal, Vector3 u, Vector3 v, float[] gu, float[] gv, Vector3 half, Vector3 inner, float radius)
    {
        var start = b.Count;
        var faceOffset = normal * half;
        for (var j = 0; j < gv.Length; j++)
        {
            for (var i = 0; i < gu.Length; i++)
            {
                var p = faceOffset + u * gu[i] + v * gv[j];
                if (radius > 0f)
                {
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = Vector3.Normalize(p - core);
                    b.Add(core + dir * radius, dir, new Vector2(i / (float)(gu.Length - 1), j / (float)(gv.Length - 1)));
                }
                else
                {
                    b.Add(p, normal, new Vector2(i / (float)(gu.Length - 1), j / (float)(gv.Length - 1)));
                }
            }
        }

        var w = gu.Length;
        for (var j = 0; j < gv.Length - 1; j++)
        {
            for (var i = 0; i < w - 1; i++)
            {
                var a = start + j * w + i;
                b.Quad(a, a + 1, a + 1 + w, a + w);
            }
        }
    }

    private static Mesh BuildCylinder(float radius, float height, int segments)
    {
        var b = new Builder("Cylinder");
        var hy = height * 0.5f;
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.Add(dir * radius + new Vector3(0, -hy, 0), dir, new Vector2(i / (float)segments, 0f));
            b.Add(dir * radius + new Vector3(0, hy, 0), dir, new Vector2(i / (float)segments, 1f));
        }

        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            // Angle grows from +x towards +z, which seen from outside runs right to left.
            b.Quad(a, a + 1, a + 3, a + 2);
        }

        Cap(b, radius, hy, segments, up: true);
        Cap(b, radius, -hy, segments, up: false);
        return b.ToMesh();
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Directions.Up : Directions.Down;
        var center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var c = MathF.Cos(a);
            var s = MathF.Sin(a);
            b.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }

        for (var i = 0; i < segments; i++)
        {
            if (up)
            {
                b.Triangle(center, first + i + 1, first + i);
            }
            else
            {
                b.Triangle(center, first + i, first + i + 1);
            }
        }
    }

    private static Mesh BuildCone(float radius, float height, int segments)
    {
        var b = new Builder("Cone");
        var hy = height * 0.5f;
        var slope = MathF.Atan2(radius, height);
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var mid = (i + 0.5f) / segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = Vector3.Normalize(dir * MathF.Cos(slope) + Directions.Up * MathF.Sin(slope));
            var tipDir = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
            var tipN = Vector3.Normalize(tipDir * MathF.Cos(slope) + Directions.Up * MathF.Sin(slope));
            b.Add(dir * radius + new Vector3(0, -hy, 0), n, new Vector2(i / (float)segments, 0f));
            b.Add(new Vector3(0, hy, 0), tipN, new Vector2((i + 0.5f) / segments, 1f));
        }

        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            b.Triangle(a, a + 1, a + 2);
        }

        Cap(b, radius, -hy, segments, up: false);
        return b.ToMesh();
    }

    private static Mesh BuildSphere(float radius, int segments)
    {
        var b = new Builder("Sphere");
        var rings = Math.Max(2, segments / 2);
        for (var r = 0; r <= rings; r++)
        {
            var phi = r / (float)rings * MathF.PI; // 0 at the top
            var y = MathF.Cos(phi);
            var ring = MathF.Sin(phi);
            for (var s = 0; s <= segments; s++)
            {
                var theta = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Cos(theta) * ring, y, MathF.Sin(theta) * ring);
                if (r == 0 || r == rings)
                {
                    n = new Vector3(0f, y > 0 ? 1f : -1f, 0f);
                }

                b.Add(n * radius, n, new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }

        var w = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * w + s;
                if (r > 0)
                {
                    b.Triangle(a, a + 1, a + w);
                }

                if (r < rings - 1)
                {
                    b.Triangle(a + 1, a + w + 1, a + w);
                }
            }
        }

        return b.ToMesh();
    }

    private static Mesh BuildPlane(float width, float depth, int subdivisions)
    {
        var b = new Builder("Plane");
        var n = subdivisions;
        for (var j = 0; j <= n; j++)
        {
            for (var i = 0; i <= n; i++)
            {
                var u = i / (float)n;
                var v = j / (float)n;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Directions.Up, new Vector2(u, v));
            }
        }

        var w = n + 1;
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var a = j * w + i;
                b.Quad(a, a + w, a + w + 1, a + 1);
            }
        }

        return b.ToMesh();
    }

    private static bool[,,] ParseArt(string art, int depth)
    {
        var rows = art.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        var first = 0;
        var last = rows.Length - 1;
        while (first <= last && string.IsNullOrWhiteSpace(rows[first]))
        {
            first++;
        }

        while (last >= first && string.IsNullOrWhiteSpace(rows[last]))
        {
            last--;
        }

        var height = Math.Max(0, last - first + 1);
        var width = 0;
        for (var r = first; r <= last; r++)
        {
            width = Math.Max(width, rows[r].TrimEnd().Length);
        }

        var cells = new bool[width, height, depth];
        for (var r = 0; r < height; r++)
        {
            var line = rows[first + r];
            for (var x = 0; x < line.Length && x < width; x++)
            {
                if (line[x] is not (' ' or '.' or '\t'))
                {
                    for (var z = 0; z < depth; z++)
                    {
                        cells[x, height - 1 - r, z] = true;
                    }
                }
            }
        }

        return cells;
    }

    private static Mesh BuildVoxels(bool[,,] cells, float size, bool center, string name)
    {
        var nx = cells.GetLength(0);
        var ny = cells.GetLength(1);
        var nz = cells.GetLength(2);
        var offset = center ? new Vector3(nx, ny, nz) * (size * 0.5f) : Vector3.Zero;
        var b = new Builder(name);
        bool Set(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < nx && y < ny && z < nz && cells[x, y, z];

        for (var x = 0; x < nx; x++)
        {
            for (var y = 0; y < ny; y++)
            {
                for (var z = 0; z < nz; z++)
                {
                    if (!cells[x, y, z])
                    {
                        continue;
                    }

                    var c = new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * size - offset;
                    foreach (var (n, u, v) in s_faceAxes)
                    {
                        if (Set(x + (int)n.X, y + (int)n.Y, z + (int)n.Z))
                        {
                            continue;
                        }

                        var h = size * 0.5f;
                        var fc = c + n * h;
                        var a = b.Add(fc - u * h - v * h, n, Vector2.Zero);
                        b.Add(fc + u * h - v * h, n, Vector2.UnitX);
                        b.Add(fc + u * h + v * h, n, Vector2.One);
                        b.Add(fc - u * h + v * h, n, Vector2.UnitY);
                        b.Quad(a, a + 1, a + 2, a + 3);
                    }
                }
            }
        }

        return b.ToMesh();
    }

    // Per face: outward normal and two edge axes with u x v along the normal.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] s_faceAxes =
    {
        (new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1)),
        (new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0)),
        (new Vector3(0, 1, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0)),
        (new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1)),
        (new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 1, 0)),
        (new Vector3(0, 0, -1), new Vector3(0, 1, 0), new Vector3(1, 0, 0)),
    };

    private void ComputeBounds()
    {
        if (_vertices.Length == 0)
        {
            Min = Max = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Min = min;
        Max = max;
    }

    private static void Validate(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs, Color[]? colors)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"A mesh needs one normal per vertex ({vertices.Length} vertices, {normals.Length} normals).", nameof(normals));
        }

        if (uvs is not null && uvs.Length != vertices.Length)
        {
            throw new ArgumentException("A mesh needs one texture coordinate per vertex.", nameof(uvs));
        }

        if (colors is not null && colors.Length != vertices.Length)
        {
            throw new ArgumentException("A mesh needs one colour per vertex.", nameof(colors));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }
    }

    private readonly record struct MeshKey(string Kind, float A, float B = 0f, float C = 0f, float D = 0f, int E = 0);

    private sealed class Builder
    {
        private readonly string _name;
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public Builder(string name) => _name = name;

        public int Count => _v.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _v.Add(position);
            _n.Add(normal);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        /// <summary>A quad a, b = a + u, c = a + u + v, d = a + v, where u x v is the outward normal.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh ToMesh() => new(_name, _v.ToArray(), _n.ToArray(), _i.ToArray(), _uv.ToArray());
    }
}
