/*
 * Keeps a three-vertex buffer and its vertex array on the GPU, and Draw issues them with whichever
 * program the caller has already bound.
 */
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>One triangle that covers the target; the full-screen passes draw it.</summary>
internal sealed unsafe class FullscreenTriangle : IDisposable
{
    private readonly uint _vao;
    private readonly uint _vbo;

    public FullscreenTriangle()
    {
        // The long edge runs through (1, 1), so the -1 to 1 square lies wholly inside the
        // triangle.
        var tri = stackalloc float[] { -1f, -1f, 3f, -1f, -1f, 3f };
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(tri, 6 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, 8, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public void Draw()
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
    }
}
