using System.Numerics;
using System.Runtime.InteropServices;
using Blockway.Raylib.Rendering;
using Raylib_cs;

namespace Blockway.Raylib.Ui;

/// <summary>
/// Collects interface quads into one vertex buffer and draws them with the interface shader,
/// flushing only when the texture or the clip rectangle changes.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GlProgram _program;
    private readonly int _screenSize;
    private readonly int _tex;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private readonly Vertex[] _vertices = new Vertex[MaxQuads * 4];
    private int _quads;
    private int _first;
    private BlendMode _blend = BlendMode.Alpha;
    private uint _texture;
    private (int X, int Y, int W, int H)? _clip;
    private bool _confined;
    private Blockway.Engine.Rect _tight;
    private (int X, int Y, int W, int H)? _tightClip;
    private (int X, int Y, int W, int H)? _widerClip;
    private Vector2 _screen;
    private int _framebufferHeight;

    public UiBatch()
    {
        _program = GlProgram.Compile("interface", UiShader.Vertex, UiShader.Fragment);
        _screenSize = _program.Loc("screenSize");
        _tex = _program.Loc("tex");
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertices.Length * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, stride, 0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 8);
        Rlgl.SetVertexAttribute(2, 2, Rlgl.FLOAT, false, stride, 16);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.FLOAT, false, stride, 24);
        Rlgl.SetVertexAttribute(4, 4, Rlgl.UNSIGNED_BYTE, true, stride, 40);
        Rlgl.SetVertexAttribute(5, 4, Rlgl.UNSIGNED_BYTE, true, stride, 44);
        Rlgl.SetVertexAttribute(6, 1, Rlgl.FLOAT, false, stride, 48);
        for (uint a = 0; a <= 6; a++)
        {
            Rlgl.EnableVertexAttribute(a);
        }

        fixed (ushort* p = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Starts a frame over a window of this size; the previous frame's state is gone.</summary>
    public void Begin(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _screen = new Vector2(width, height);
        _framebufferHeight = Raylib_cs.Raylib.GetRenderHeight();
        _quads = 0;
        _first = 0;
        _texture = Rlgl.GetTextureIdDefault();
        _clip = null;
        _confined = false;
        _blend = BlendMode.Alpha;
    }

    /// <summary>
    /// How what follows blends: <see cref="BlendMode.Alpha"/> over the window, <see cref="BlendMode.CustomSeparate"/>
    /// into a cleared picture that keeps premultiplied colour and coverage.
    /// </summary>
    public void SetBlend(BlendMode mode)
    {
        if (mode != _blend)
        {
            Flush();
            _blend = mode;
        }
    }

    public void End()
    {
        Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    public void SetTexture(uint id)
    {
        if (id != _texture)
        {
            Flush();
            _texture = id;
        }
    }

    /// <summary>Clips what follows to a rectangle of window pixels (top-left origin), or lifts the clip.</summary>
    public void SetClip(Blockway.Engine.Rect? clip)
    {
        _confined = false;
        UseClip(Scissor(clip));
    }

    /// <summary>
    /// Clips what follows to <paramref name="clip"/>, except that a quad wholly inside it (which the
    /// clip would not cut) goes under <paramref name="wider"/>, a rectangle holding it: quads of many
    /// commands then share one clip and one draw call.
    /// </summary>
    public void SetClip(Blockway.Engine.Rect clip, Blockway.Engine.Rect wider)
    {
        _confined = true;
        _tight = clip;
        _tightClip = Scissor(clip);
        _widerClip = Scissor(wider);
    }

    private (int X, int Y, int W, int H)? Scissor(Blockway.Engine.Rect? clip)
    {
        if (clip is not { } r)
        {
            return null;
        }

        var scale = _framebufferHeight / MathF.Max(1f, _screen.Y);
        var x = (int)MathF.Floor(r.X * scale);
        var y = (int)MathF.Floor(r.Y * scale);
        var w = (int)MathF.Ceiling(r.Width * scale);
        var h = (int)MathF.Ceiling(r.Height * scale);
        return (x, _framebufferHeight - (y + h), Math.Max(0, w), Math.Max(0, h));
    }

    private void UseClip((int X, int Y, int W, int H)? c)
    {
        if (c != _clip)
        {
            Flush();
            _clip = c;
        }
    }

    /// <summary>
    /// A quad over <paramref name="min"/>..<paramref name="max"/> (pixels); <paramref name="localMin"/>
    /// and <paramref name="localMax"/> are the shape coordinates at its corners.
    /// </summary>
    public void Quad(Vector2 min, Vector2 max, Vector2 localMin, Vector2 localMax, Vector2 uvMin, Vector2 uvMax,
        Vector4 parameters, uint color, uint color2, int mode)
    {
        if (_confined)
        {
            var inside = MathF.Min(min.X, max.X) >= _tight.X && MathF.Min(min.Y, max.Y) >= _tight.Y
                && MathF.Max(min.X, max.X) <= _tight.X + _tight.Width && MathF.Max(min.Y, max.Y) <= _tight.Y + _tight.Height;
            UseClip(inside ? _widerClip : _tightClip);
        }

        if (_quads >= MaxQuads)
        {
            Flush();
            _quads = 0;
            _first = 0;
        }

        var i = _quads * 4;
        float m = mode;
        _vertices[i] = new Vertex(min, localMin, uvMin, parameters, color, color2, m);
        _vertices[i + 1] = new Vertex(new Vector2(max.X, min.Y), new Vector2(localMax.X, localMin.Y), new Vector2(uvMax.X, uvMin.Y), parameters, color, color2, m);
        _vertices[i + 2] = new Vertex(max, localMax, uvMax, parameters, color, color2, m);
        _vertices[i + 3] = new Vertex(new Vector2(min.X, max.Y), new Vector2(localMin.X, localMax.Y), new Vector2(uvMin.X, uvMax.Y), parameters, color, color2, m);
        _quads++;
    }

    public void Flush()
    {
        var n = _quads - _first;
        if (n == 0)
        {
            return;
        }

        // Each run goes after the last in the buffer: rewriting vertices a queued draw still reads would stall the driver.
        fixed (Vertex* p = &_vertices[_first * 4])
        {
            Rlgl.UpdateVertexBuffer(_vbo, p, n * 4 * sizeof(Vertex), _first * 4 * sizeof(Vertex));
        }

        if (_clip is { } c)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.X, c.Y, c.W, c.H);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }

        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        if (_blend == BlendMode.CustomSeparate)
        {
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        }

        Rlgl.SetBlendMode(_blend);
        _program.Bind();
        GlProgram.Set(_screenSize, _screen);
        GlProgram.SetTexture(_tex, 0, _texture);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(_first * 6, n * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        _first = _quads;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _program.Dispose();
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Vertex(Vector2 Position, Vector2 Local, Vector2 Uv, Vector4 Params, uint Color, uint Color2, float Mode);
}
