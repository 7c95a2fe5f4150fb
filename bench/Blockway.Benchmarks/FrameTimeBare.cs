/*
 * Draws the benchmark scene with direct raylib calls and prints one result line for it. Run does
 * the work in order: open the window, load shaders and textures, upload meshes through Upload,
 * build the instance matrices, then loop over the frames. Each frame renders the 3D scene into an
 * off-screen texture, copies it to the screen through the post shader and draws the UI shapes and
 * text on top. Block positions, palette, camera path and text come from FrameTimeScene and
 * FrameTimeUi, while trees, water and UI rectangles are repeated here as numbers. Timings and
 * allocations go to FrameTimeHarness.Report.
 */
using System.Diagnostics;
using System.Numerics;
using Blockway.Raylib;
using Raylib_cs;
using EngineMesh = Blockway.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Blockway.Benchmarks;

/// <summary>
/// The frame-time workload drawn by raylib alone, the cheapest way: the same meshes uploaded once,
/// one instanced draw per mesh and colour, a simple lit and fogged shader, billboards for the
/// particles, a post pass and the text through raylib's own font drawing. This is the limit the
/// engine and backend are measured against.
/// </summary>
public static unsafe class FrameTimeBare
{
    /// <summary>
    /// The position comes only from the per-instance matrix, so mvp must hold just view and
    /// projection. The light term wraps past the edge: a face turned fully to the sun gets 1.0, one
    /// at right angles 0.17, and it reaches 0 at a dot product of about -0.2. Normals go through
    /// the upper 3x3 of the matrix, which is exact here because the instances are only translated.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 light;
        out vec3 worldPos;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            light = ambient + sunColor * clamp(dot(n, -sunDir) * 0.83 + 0.17, 0.0, 1.0);
            worldPos = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Fog is exponential squared. At density 0.012 and a distance of 50, k is 0.6 and exp(-0.36)
    /// is about 0.70, so the pixel is 70% lit surface and 30% fog colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 light;
        in vec3 worldPos;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            float k = fogDensity * length(viewPos - worldPos);
            finalColor = vec4(mix(fogColor, colDiffuse.rgb * light, exp(-k * k)), 1.0);
        }
        """;

    /// <summary>
    /// Saturation 1.12, contrast 1.08 and vignette 0.25 mirror the 12, 8 and 0.25 of the scene's
    /// Volume profile. The vignette works on squared distance from the centre: in a corner that is
    /// 0.5, smoothstep gives about 0.84, and the colour is scaled to about 79%.
    /// </summary>
    private const string Post = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, 1.12);
            c = (c - 0.5) * 1.08 + 0.5;
            vec2 d = fragTexCoord - 0.5;
            c *= 1.0 - 0.25 * smoothstep(0.2, 0.6, dot(d, d));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Returns 0 after reporting, or 1 when no window can be opened; Compare treats a non-zero code
    /// as a failed run. Closing the window early ends the loop, and the report then covers the
    /// frames drawn so far.
    /// </summary>
    public static int Run(int frames, string? screenshot)
    {
        var started = Process.GetCurrentProcess().StartTime;
        NativeAllocator.KeepFreedMemory();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(720, 1280, "bare");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("No window.");
            return 1;
        }

        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        // DrawMeshInstanced finds its inputs through these two slots. The model slot has to point
        // at the instanceTransform attribute, not a uniform, or the per-instance matrices never
        // reach the vertex shader.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        var viewPosLoc = RL.GetShaderLocation(shader, "viewPos");
        // These constants follow the scene's settings and must be changed with them. The sun
        // colour, for example, is #FFF1D6 times the intensity 0.85, roughly (0.85, 0.80, 0.71),
        // and the fog colour is the background #BFE3F2.
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunDir"), Vector3.Normalize(new Vector3(0.35f, -0.74f, 0.57f)), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunColor"), new Vector3(0.85f, 0.8f, 0.72f), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "ambient"), new Vector3(0.55f, 0.64f, 0.75f), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "fogColor"), new Vector3(0.75f, 0.89f, 0.95f), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "fogDensity"), 0.012f, ShaderUniformDataType.Float);
        // With null for the vertex stage raylib uses its default one, which supplies the
        // fragTexCoord that Post reads.
        var post = RL.LoadShaderFromMemory(null, Post);
        var target = RL.LoadRenderTexture(720, 1280);
        // Null and 0 select raylib's default set of printable ASCII glyphs, which covers the
        // characters in FrameTimeUi.Lines.
        var font = RL.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Fonts", "Comfortaa-Regular.ttf"), 32, null, 0);
        var dot = RL.GenImageGradientRadial(32, 32, 0.4f, Color.White, new Color(255, 255, 255, 0));
        var particleTexture = RL.LoadTextureFromImage(dot);
        RL.UnloadImage(dot);

        // The same meshes as the engine's scene, from the same generators.
        var block = Upload(EngineMesh.RoundedBox(new Vector3(2f, 0.7f, 2f), 0.18f, 3));
        var water = Upload(EngineMesh.Plane(400f, 400f));
        var trunk = Upload(EngineMesh.Cylinder(0.25f, 1.6f, 12));
        var crown = Upload(EngineMesh.Cone(1.2f, 2.6f, 16));
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;

        var palette = FrameTimeScene.Palette;
        // Each colour gets an array large enough for all the blocks, and counts tells how much of
        // it is filled. Only that many instances are drawn.
        var byColour = new Matrix4x4[palette.Length][];
        var counts = new int[palette.Length];
        for (var c = 0; c < palette.Length; c++)
        {
            byColour[c] = new Matrix4x4[FrameTimeScene.Blocks];
        }

        for (var i = 0; i < FrameTimeScene.Blocks; i++)
        {
            var c = i % palette.Length;
            // Block 7 has colour 2 and is the second of that colour after block 2, so it lands in
            // byColour[2][1]. System.Numerics keeps the translation in the last row while raylib
            // expects it in the last column, hence the transpose here and for the other matrices.
            byColour[c][counts[c]++] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(FrameTimeScene.BlockPosition(i)));
        }

        var trunks = new Matrix4x4[24];
        var crowns = new Matrix4x4[24];
        for (var i = 0; i < 24; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Same placement formula and part offsets as AddTrees in FrameTimeScene, so the two
            // must change together. Tree 5 is odd, giving x = 6.5 + 2 = 8.5 and z = 43.
            var p = new Vector3(side * (6.5f + i % 3), -0.4f, i * 8f + 3f);
            trunks[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p + new Vector3(0, 0.8f, 0)));
            crowns[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p + new Vector3(0, 2.6f, 0)));
        }

        // The water is a single object but still needs an instance array, because the shader reads
        // its transform only from the instance attribute.
        var waterPose = new[] { Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, -1.2f, 100f)) };
        var particles = new Vector3[FrameTimeScene.Particles];
        var velocities = new Vector3[FrameTimeScene.Particles];
        // The fixed seed gives the same particle layout in each run. RandomIn is called for
        // position and then velocity, so changing that order changes the layout.
        var random = new Random(1);
        for (var i = 0; i < particles.Length; i++)
        {
            var group = i % 4;
            particles[i] = new Vector3((group - 1.5f) * 5f, 1.5f, 12f + group * 14f) + RandomIn(random) * 3f;
            velocities[i] = RandomIn(random) * 1.2f;
        }

        // Sized up front because times.Add runs before the frame's allocation reading; a growing
        // list would be counted as an allocation of the frame.
        var times = new List<double>(frames);
        var allocations = new List<long>(frames);
        var clock = Stopwatch.StartNew();
        long firstPresent = 0;
        for (var frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
        {
            var start = clock.Elapsed.TotalSeconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var (eye, look) = FrameTimeScene.CameraAt((float)start);
            var camera = new Camera3D(eye, look, Vector3.UnitY, 60f, CameraProjection.Perspective);
            for (var i = 0; i < particles.Length; i++)
            {
                // Particles move a fixed 1/60 second per frame whatever the real frame time. Each
                // one turns round every 150 frames, staggered by index so that only six or seven
                // flip in a frame, which keeps the cloud near its start without respawning.
                particles[i] += velocities[i] * (1f / 60f);
                if ((i + frame) % 150 == 0)
                {
                    velocities[i] = -velocities[i];
                }
            }

            RL.SetShaderValue(shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Color(191, 227, 242, 255));
            RL.BeginMode3D(camera);
            for (var c = 0; c < palette.Length; c++)
            {
                // One material is shared by all the meshes, so its colour has to be set just
                // before each draw.
                material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToColor(palette[c]);
                fixed (Matrix4x4* m = byColour[c])
                {
                    RL.DrawMeshInstanced(block, material, m, counts[c]);
                }
            }

            material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(79, 169, 216, 255);
            RL.DrawMeshInstanced(water, material, waterPose, 1);
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(138, 90, 60, 255);
            RL.DrawMeshInstanced(trunk, material, trunks, trunks.Length);
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(78, 159, 93, 255);
            RL.DrawMeshInstanced(crown, material, crowns, crowns.Length);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < particles.Length; i++)
            {
                RL.DrawBillboard(camera, particleTexture, particles[i], 0.22f, Color.White);
            }

            Rlgl.EnableDepthMask();
            RL.EndMode3D();
            RL.EndTextureMode();

            RL.BeginDrawing();
            RL.BeginShaderMode(post);
            // Render textures are stored bottom-up in OpenGL. The negative source height turns the
            // picture upright.
            RL.DrawTextureRec(target.Texture, new Rectangle(0, 0, 720, -1280), Vector2.Zero, Color.White);
            RL.EndShaderMode();
            // The UI numbers are FrameTimeUi's 1080 by 1920 units scaled by 2/3 to this window:
            // the 900 by 36 bar becomes 600 by 24, its 0.62 fill becomes 372, and the text pitch
            // of 41 becomes 27.3.
            RL.DrawRectangleRounded(new Rectangle(27, 60, 666, 93), 0.5f, 12, new Color(255, 255, 255, 217));
            RL.DrawRectangleRounded(new Rectangle(60, 140, 600, 24), 1f, 12, new Color(0, 0, 0, 64));
            RL.DrawRectangleRounded(new Rectangle(60, 140, 372, 24), 1f, 12, new Color(46, 196, 182, 255));
            RL.DrawRectangleRounded(new Rectangle(200, 207, 373, 867), 0.06f, 12, new Color(13, 18, 38, 115));
            for (var i = 0; i < FrameTimeUi.TextLines; i++)
            {
                RL.DrawTextEx(font, FrameTimeUi.Lines[i], new Vector2(213, 230 + i * 27.3f), 20f, 0f, Color.White);
            }

            foreach (var x in new[] { 107, 360, 613 })
            {
                RL.DrawCircle(x, 1100, 73, new Color(255, 255, 255, 204));
            }

            if (frame == frames - 1 && screenshot is not null)
            {
                // Shapes and text wait in raylib's batch. They must be flushed before the screen
                // is read, and the read must come before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, screenshot);
                RL.UnloadImage(image);
            }

            RL.EndDrawing();
            if (frame == 0)
            {
                // Taken after the first EndDrawing, so start-up time includes window creation,
                // shader and mesh loading and the whole first frame.
                firstPresent = Stopwatch.GetTimestamp();
            }

            times.Add(clock.Elapsed.TotalSeconds - start);
            allocations.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
        }

        FrameTimeHarness.Report("bare", times, allocations, FrameTimeHarness.StartupSeconds(started, firstPresent));
        RL.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Copies an engine mesh into raylib's unmanaged buffers and uploads it. The counts must be set
    /// before the Alloc calls, which size the buffers from them.
    /// </summary>
    private static Mesh Upload(EngineMesh source)
    {
        var mesh = new Mesh { VertexCount = source.VertexCount, TriangleCount = source.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        source.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.Indices.Length; i++)
        {
            // Raylib indices are 16 bits wide, so a source mesh may not refer to a vertex above
            // 65,535.
            indices[i] = (ushort)source.Indices[i];
        }

        // Passed by ref because the upload writes the GPU buffer ids into the struct; the copy
        // returned must be made after this call.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Scales 0 to 1 channels to bytes, dropping the fraction (0.5 gives 127), and makes the colour
    /// opaque whatever its alpha.
    /// </summary>
    private static Color ToColor(Blockway.Engine.Color c) =>
        new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);

    /// <summary>
    /// A point in the cube from -1 to 1 on each axis, not in a sphere. It advances the shared
    /// generator by three values.
    /// </summary>
    private static Vector3 RandomIn(Random random) =>
        new((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
}
