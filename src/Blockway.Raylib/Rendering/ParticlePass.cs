/*
 * Draws the particles of a snapshot as instances of one shared quad. The constructor compiles the
 * program and records the quad's corners and indices in a vertex array. Draw then filters the
 * particles into a reusable CPU array, uploads the survivors, sets the camera, fog and grade
 * uniforms, and issues a single instanced call. A frame with nothing to show returns before any GL
 * work.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>Particles as camera-facing soft discs, one instanced draw, fogged like the meshes.</summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    private readonly GlProgram _program;
    private readonly Variables _v;
    private readonly GlBuffer _buffer = new(32 * 1024);
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private ParticleInstance[] _data = new ParticleInstance[1024];
    private readonly SceneGrade _grade;
    private readonly SceneGrade.Locations _gradeAt;

    public ParticlePass(SceneGrade grade)
    {
        _grade = grade;
        _program = GlProgram.Compile("particle", ShaderSources.ParticleVertex, ShaderSources.Graded(ShaderSources.ParticleFragment));
        _v = Variables.Of(_program);
        _gradeAt = SceneGrade.Locations.Of(_program);
        var quad = stackalloc float[] { -1f, -1f, 1f, -1f, 1f, 1f, -1f, 1f };
        var indices = stackalloc ushort[] { 0, 1, 2, 0, 2, 3 };
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(quad, 8 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, 8, 0);
        Rlgl.EnableVertexAttribute(0);
        // Loaded while the vertex array is bound, because that array records the index buffer
        // binding the draw later relies on.
        _ebo = Rlgl.LoadVertexBufferElement(indices, 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public int DrawCalls { get; private set; }

    public void Draw(RenderSnapshot s, CameraView view)
    {
        // Reset before the early returns, so a frame that draws nothing reports 0.
        DrawCalls = 0;
        var particles = s.Particles;
        // Sized by capacity rather than the current count, so a changing count does not
        // reallocate; the fill loop relies on the count staying within that capacity.
        if (_data.Length < s.ParticleCapacity)
        {
            Array.Resize(ref _data, s.ParticleCapacity);
        }

        if (particles.Length == 0)
        {
            return;
        }

        var n = 0;
        foreach (ref readonly var p in particles)
        {
            // The alpha cutoff is about three quarters of one 8-bit step (0.003 × 255 ≈ 0.77).
            if (p.Size <= 0f || p.Color.A <= 0.003f || !view.Frustum.Contains(p.Position, p.Size))
            {
                continue;
            }

            // Survivors are packed at the front in their original order; slots from n on may hold
            // older data and are not uploaded.
            _data[n++] = new ParticleInstance(new Vector4(p.Position, p.Size), p.Color.ToVector4());
        }

        if (n == 0)
        {
            return;
        }

        fixed (ParticleInstance* ptr = _data)
        {
            _buffer.Upload(ptr, n * sizeof(ParticleInstance));
        }

        _program.Bind();
        GlProgram.SetMatrix(_v.ViewProj, view.ViewProj);
        // Rotating the unit axes gives the camera's right and up in world space, which turn the
        // quads towards the viewer.
        GlProgram.Set(_v.Right, Vector3.Transform(Vector3.UnitX, s.CameraRotation));
        GlProgram.Set(_v.Up, Vector3.Transform(Vector3.UnitY, s.CameraRotation));
        GlProgram.Set(_v.ViewPos, s.CameraPosition);
        GlProgram.Set(_v.FogMode, (int)FogShadings.Of(s));
        GlProgram.Set(_v.FogParams, new Vector3(s.FogStartDistance, s.FogEndDistance, s.FogDensity));
        GlProgram.Set(_v.FogColor, Matrices.Rgb(s.FogColor));
        _grade.Apply(_gradeAt);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_buffer.Id);
        // An attribute pointer captures the vertex buffer bound at that moment, so the instance
        // buffer must be bound first. Divisor 1 advances the attribute once per particle instead
        // of once per corner.
        Rlgl.SetVertexAttribute(10, 4, Rlgl.FLOAT, false, sizeof(ParticleInstance), 0);
        Rlgl.EnableVertexAttribute(10);
        Rlgl.SetVertexAttributeDivisor(10, 1);
        Rlgl.SetVertexAttribute(11, 4, Rlgl.FLOAT, false, sizeof(ParticleInstance), 16);
        Rlgl.EnableVertexAttribute(11);
        Rlgl.SetVertexAttributeDivisor(11, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, n);
        Rlgl.DisableVertexArray();
        DrawCalls = 1;
    }

    /// <summary>
    /// The grade was passed in and is left for its owner to release.
    /// </summary>
    public void Dispose()
    {
        _buffer.Dispose();
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _program.Dispose();
    }

    /// <summary>
    /// Two Vector4 fields make 32 bytes with the colour at byte 16; the stride and offsets in Draw
    /// depend on this order.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct ParticleInstance(Vector4 PositionSize, Vector4 Color);

    private readonly record struct Variables(int ViewProj, int Right, int Up, int ViewPos, int FogMode, int FogParams, int FogColor)
    {
        public static Variables Of(GlProgram p) => new(
            p.Loc("viewProj"), p.Loc("cameraRight"), p.Loc("cameraUp"), p.Loc("viewPos"), p.Loc("fogMode"), p.Loc("fogParams"), p.Loc("fogColor"));
    }
}
