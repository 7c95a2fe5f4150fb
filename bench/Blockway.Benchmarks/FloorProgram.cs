/*
 * Replays recorded clock steps through a headless engine, then draws the captured frames with
 * instancing and writes their timings. Run reads the steps, and Record turns each into a
 * FloorFrame plus a slice of one flat instance list, sorted by mesh. Only then does Run open the
 * window, because Upload and the other graphics calls need its context. Each frame's slice is
 * copied into one shared vertex buffer, and Draw issues one call per run of equal mesh ids. A mesh
 * id is an index into the recording's mesh list and, equally, into the uploaded array, so both
 * must keep the same order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Blockway.Engine;
using Blockway.Game;
using Blockway.Raylib;
using Raylib_cs;
using EngineMesh = Blockway.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Blockway.Benchmarks;

/// <summary>
/// The floor a real game run is measured against: the same level played headless with the clock
/// steps the game run took, so every frame has the same meshes, poses and camera; then those frames
/// drawn the cheapest way, one instanced draw per mesh with one plain lit shader, straight to the
/// window's back buffer. No sky, shadow, bloom, post, particles or interface.
/// </summary>
public static unsafe class FloorProgram
{
    /// <summary>
    /// Locations 0, 2 and 3 are raylib's usual slots for position, normal and colour; 10 to 14 must
    /// match the attributes Draw binds. GLSL builds a mat4 from columns, so passing the four rows
    /// of a row-vector matrix transposes it, which is what multiplying with the vector on the right
    /// needs.
    /// </summary>
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 10) in vec4 row0;
        layout(location = 11) in vec4 row1;
        layout(location = 12) in vec4 row2;
        layout(location = 13) in vec4 row3;
        layout(location = 14) in vec4 instColor;
        uniform mat4 viewProj;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 color;
        void main()
        {
            mat4 model = mat4(row0, row1, row2, row3);
            vec3 n = normalize(mat3(model) * vertexNormal);
            color = vertexColor.rgb * instColor.rgb * (ambient + sunColor * max(dot(n, -sunDir), 0.0));
            gl_Position = viewProj * (model * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// Lighting arrives already computed per vertex. Alpha is written as 1, so transparent items
    /// come out opaque.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 color;
        out vec4 finalColor;
        void main() { finalColor = vec4(color, 1.0); }
        """;

    public static int Run(string[] args)
    {
        var stepsFile = Args.String(args, "--steps") ?? throw new ArgumentException("floor needs --steps FILE (a game run's frame stats).");
        var output = Args.String(args, "--out") ?? throw new ArgumentException("floor needs --out FILE.");
        var (width, height) = Args.Size(args);
        var steps = ReadSteps(stepsFile);
        // The whole level is simulated before the window opens, so none of that work falls inside
        // a timed frame.
        var recording = Record(args, steps, width, height);

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "floor");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("No window.");
            return 1;
        }

        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        var viewProjLoc = RL.GetShaderLocation(shader, "viewProj");
        var sunDirLoc = RL.GetShaderLocation(shader, "sunDir");
        var sunColorLoc = RL.GetShaderLocation(shader, "sunColor");
        var ambientLoc = RL.GetShaderLocation(shader, "ambient");
        var gpu = recording.Meshes.Select(Upload).ToArray();
        // The buffer is sized once for the fullest frame and reused; the floor of one instance
        // keeps the size above zero when nothing was recorded.
        var instanceBytes = Math.Max(1, recording.MaxItems) * sizeof(FloorInstance);
        var buffer = Rlgl.LoadVertexBuffer(null, instanceBytes, true);
        var stats = new FrameStats();
        stats.Reserve(recording.Frames.Count);
        var clock = Stopwatch.StartNew();
        // This span views the list's own storage, so nothing may be added to Items while the loop
        // runs.
        var items = CollectionsMarshal.AsSpan(recording.Items);
        for (var f = 0; f < recording.Frames.Count && !RL.WindowShouldClose(); f++)
        {
            // Both clocks are read before BeginDrawing and again after EndDrawing, so a sample
            // covers submission and the buffer swap.
            var start = clock.Elapsed.TotalSeconds;
            var cpu = ProcessClock.CpuSeconds();
            var frame = recording.Frames[f];
            RL.BeginDrawing();
            Rlgl.DrawRenderBatchActive();
            var bg = frame.Background;
            Rlgl.ClearColor((byte)(bg.R * 255f), (byte)(bg.G * 255f), (byte)(bg.B * 255f), 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            // With culling off, winding does not matter. With blending off and the depth test on,
            // items can be drawn in mesh order instead of back to front.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableColorBlend();
            Rlgl.EnableShader(shader.Id);
            SetMatrix(viewProjLoc, frame.ViewProj);
            RL.SetShaderValue(shader, sunDirLoc, frame.SunDirection, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, sunColorLoc, frame.SunColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, ambientLoc, frame.Ambient, ShaderUniformDataType.Vec3);
            var slice = items.Slice(frame.First, frame.Count);
            fixed (FloorInstance* p = slice)
            {
                Rlgl.UpdateVertexBuffer(buffer, p, frame.Count * sizeof(FloorInstance), 0);
            }

            // Finds runs of equal mesh ids, which works because Record sorted the slice. Ids 0, 0,
            // 0, 2, 2 give two draws: first 0 with count 3, then first 3 with count 2. An empty
            // slice draws nothing.
            var run = 0;
            while (run < slice.Length)
            {
                var mesh = slice[run].Mesh;
                var end = run + 1;
                while (end < slice.Length && slice[end].Mesh == mesh)
                {
                    end++;
                }

                Draw(gpu[mesh], buffer, run, end - run);
                run = end;
            }

            // Puts back the state raylib's own batch drawing expects, since EndDrawing flushes
            // that batch.
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            Rlgl.EnableColorBlend();
            if (f == recording.Frames.Count - 1 && Args.String(args, "--screenshot") is { } shot)
            {
                // Read before EndDrawing, while the finished picture is still in the back buffer.
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, shot);
                RL.UnloadImage(image);
            }

            RL.EndDrawing();
            // Record adds exactly one frame per step, so the same index serves both lists.
            stats.Add(clock.Elapsed.TotalSeconds - start, ProcessClock.CpuSeconds() - cpu, steps[f], 0);
            stats.MarkPresent(f + 1);
        }

        stats.Write(output);
        // Graphics resources must go before CloseWindow, which destroys the context they belong
        // to.
        Rlgl.UnloadVertexBuffer(buffer);
        foreach (var m in gpu)
        {
            RL.UnloadMesh(m.Mesh);
        }

        RL.UnloadShader(shader);
        RL.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Draws count instances starting at instance first of the shared buffer. The start is applied
    /// through the attribute offsets, so they are set again for every call: with the 84-byte
    /// stride, first 3 and attribute 2 begin at 3 * 84 + 32 = 284. A divisor of 1 advances each
    /// attribute once per instance instead of once per vertex.
    /// </summary>
    private static void Draw(FloorMesh mesh, uint buffer, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        var stride = sizeof(FloorInstance);
        for (uint a = 0; a < 5; a++)
        {
            Rlgl.SetVertexAttribute(10 + a, 4, Rlgl.FLOAT, false, stride, first * stride + (int)a * 16);
            Rlgl.EnableVertexAttribute(10 + a);
            Rlgl.SetVertexAttributeDivisor(10 + a, 1);
        }

        if (mesh.Indexed)
        {
            // The null pointer means the indices come from the buffer bound in the mesh's vertex
            // array, starting at its beginning.
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.Elements, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.Elements, count);
        }
    }

    /// <summary>
    /// System.Numerics keeps translation in the fourth row, while raylib's matrix has it in the
    /// fourth column, hence the transpose. Instance matrices skip this because the vertex shader
    /// makes the same switch.
    /// </summary>
    private static void SetMatrix(int loc, Matrix4x4 rowVector) => Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));

    /// <summary>The clock step of each frame of a game run, from its frame-stats file.</summary>
    public static List<float> ReadSteps(string path)
    {
        var steps = new List<float>();
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0 || line[0] == '#' || line.StartsWith("frame", StringComparison.Ordinal))
            {
                continue;
            }

            var cols = line.Split('\t');
            // The fourth tab-separated column holds milliseconds and the engine steps in seconds,
            // so 16.667 becomes 0.016667.
            steps.Add(float.Parse(cols[3], CultureInfo.InvariantCulture) / 1000f);
        }

        return steps;
    }

    /// <summary>Plays the level headless with the given steps and keeps what each frame draws.</summary>
    private static Recording Record(string[] args, List<float> steps, int width, int height)
    {
        // The process id keeps simultaneous runs from sharing a data folder.
        var data = Path.Combine(Path.GetTempPath(), "blockway-floor-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes its data folder. Seed, world and level must match those of the game run, or
            // the same steps will produce different frames.
            using var engine = new GameEngine(new EngineOptions
            {
                DataDirectory = data,
                Seed = Args.Int(args, "--seed") ?? 1,
                RethrowComponentExceptions = false,
                ScreenWidth = width,
                ScreenHeight = height,
            });
            GameSetup.Register(engine, new GameLaunchOptions
            {
                Mute = true,
                Autoplay = true,
                World = Args.String(args, "--world") ?? "Monsoon",
                LevelNumber = Args.Int(args, "--level") ?? 1,
            });
            engine.Boot(SceneNames.Startup);
            var snapshot = new RenderSnapshot();
            var recording = new Recording();
            // Keyed by reference, so two mesh objects with equal contents still get separate ids.
            var meshIds = new Dictionary<EngineMesh, int>(ReferenceEqualityComparer.Instance);
            var frameItems = new List<FloorInstance>();
            foreach (var step in steps)
            {
                engine.SetScreenSize(width, height);
                engine.Step(step);
                engine.Render.BuildSnapshot(snapshot);
                frameItems.Clear();
                Add(snapshot.Opaque, frameItems, meshIds, recording.Meshes);
                Add(snapshot.Transparent, frameItems, meshIds, recording.Meshes);
                // Sorting by id makes equal meshes adjacent, which the run search in Run depends
                // on; order within one mesh is not kept.
                frameItems.Sort(static (a, b) => a.Mesh.CompareTo(b.Mesh));
                // The frame must be added before its items, because the current item count is its
                // start offset. Frames of 120 and 130 items get starts 0 and 120, and MaxItems
                // ends at 130.
                recording.Frames.Add(FrameOf(snapshot, recording.Items.Count, frameItems.Count, width / (float)height));
                recording.Items.AddRange(frameItems);
                recording.MaxItems = Math.Max(recording.MaxItems, frameItems.Count);
            }

            engine.Shutdown();
            return recording;
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Gives a mesh the next free index when it is first seen, keeping the dictionary and the mesh
    /// list in step. Opaque and transparent items share these ids, so a mesh used by both is
    /// uploaded once.
    /// </summary>
    private static void Add(ReadOnlySpan<DrawItem> items, List<FloorInstance> into, Dictionary<EngineMesh, int> ids, List<EngineMesh> meshes)
    {
        foreach (ref readonly var item in items)
        {
            if (!ids.TryGetValue(item.Mesh, out var id))
            {
                id = meshes.Count;
                ids.Add(item.Mesh, id);
                meshes.Add(item.Mesh);
            }

            var c = item.Color;
            into.Add(new FloorInstance(item.World, new Vector4(c.R, c.G, c.B, c.A), id));
        }
    }

    private static FloorFrame FrameOf(RenderSnapshot s, int first, int count, float aspect)
    {
        // Row-vector order: rotate first, then translate. Inverting this camera pose gives the
        // view matrix.
        var pose = Matrix4x4.CreateFromQuaternion(s.CameraRotation) * Matrix4x4.CreateTranslation(s.CameraPosition);
        Matrix4x4.Invert(pose, out var view);
        // The limits keep near above zero and far beyond near, so the projection never divides by
        // zero.
        var near = MathF.Max(0.01f, s.NearClip);
        var far = MathF.Max(near + 0.01f, s.FarClip);
        // Dividing by 360 halves the angle and converts it to radians at once. A field of view of
        // 60 gives 1 / tan(30°), about 1.732, and at 720x1280 the horizontal scale is 1.732 /
        // 0.5625, about 3.079.
        var f = 1f / MathF.Tan(Math.Clamp(s.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        // The camera looks along +Z, so w takes z itself. Depth follows OpenGL's range: z at near
        // maps to -1 and z at far to 1.
        var proj = new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
        // These values stand only when the snapshot has no directional light; otherwise the first
        // one found replaces both.
        var sun = new Vector3(0.3f, -0.8f, 0.5f);
        var sunColor = Vector3.One * 0.8f;
        foreach (ref readonly var light in s.Lights)
        {
            if (light.Type == LightType.Directional)
            {
                sun = light.Direction;
                sunColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
                break;
            }
        }

        var a = s.AmbientEquatorColor;
        return new FloorFrame(first, count, view * proj, s.BackgroundColor, Vector3.Normalize(sun), sunColor, new Vector3(a.R, a.G, a.B));
    }

    private static FloorMesh Upload(EngineMesh source)
    {
        var src = source.Vertices;
        var indices = source.Indices;
        // Indices are uploaded as 16-bit values. A mesh of more than 65,535 vertices is expanded
        // instead, with one vertex per index: 70,000 vertices and 300,000 indices become 300,000
        // unindexed vertices.
        var indexed = src.Length <= ushort.MaxValue;
        var count = indexed ? src.Length : indices.Length;
        var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = indices.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var pv = mesh.VerticesAs<Vector3>();
        var pn = mesh.NormalsAs<Vector3>();
        var pc = mesh.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < count; i++)
        {
            var s = indexed ? i : indices[i];
            pv[i] = src[s];
            pn[i] = source.Normals[s];
            // A mesh without colours gets white, which leaves the instance colour unchanged when
            // the shader multiplies them.
            var c = source.Colors is null ? Blockway.Engine.Color.White : source.Colors[s];
            pc[i] = new Raylib_cs.Color((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);
        }

        if (indexed)
        {
            mesh.AllocIndices();
            var pi = mesh.IndicesAs<ushort>();
            for (var i = 0; i < indices.Length; i++)
            {
                pi[i] = (ushort)indices[i];
            }
        }

        RL.UploadMesh(ref mesh, false);
        // Elements is what the matching draw call counts: indices when indexed, vertices
        // otherwise.
        return new FloorMesh(mesh, indexed, indexed ? indices.Length : count);
    }

    private sealed class Recording
    {
        public List<EngineMesh> Meshes { get; } = new();

        public List<FloorFrame> Frames { get; } = new();

        /// <summary>
        /// All frames' instances lie end to end here; each FloorFrame marks its part with First and
        /// Count.
        /// </summary>
        public List<FloorInstance> Items { get; } = new();

        public int MaxItems { get; set; }
    }

    private readonly record struct FloorFrame(int First, int Count, Matrix4x4 ViewProj, Blockway.Engine.Color Background, Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient);

    private readonly record struct FloorMesh(Raylib_cs.Mesh Mesh, bool Indexed, int Elements);

    /// <summary>
    /// The bytes go to the graphics card as they lie, so field order matters: World fills 0 to 63
    /// and Color 64 to 79, as Draw's offsets assume. Mesh follows as 4 bytes that the shader never
    /// reads, making the stride 84.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct FloorInstance(Matrix4x4 World, Vector4 Color, int Mesh);
}
