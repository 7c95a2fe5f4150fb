using System.Numerics;
using System.Runtime.InteropServices;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>Per-instance values of a lit draw, read by the shaders from attribute 10 on.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawInstance
{
    public Matrix4x4 World;
    public Vector4 Color;
    public Vector4 Emission;

    public static DrawInstance From(in DrawItem item)
    {
        var c = item.Color;
        var e = item.Emission;
        return new DrawInstance
        {
            World = item.World,
            Color = new Vector4(c.R, c.G, c.B, c.A),
            // w carries smoothness.
            Emission = new Vector4(e.R, e.G, e.B, Math.Clamp(item.Smoothness, 0f, 0.999f)),
        };
    }
}

/// <summary>Instanced draws of a mesh with per-instance rows from a buffer.</summary>
internal static unsafe class Instancing
{
    /// <summary>Draws <paramref name="count"/> instances starting at <paramref name="first"/>; each instance is <paramref name="rows"/> vec4s.</summary>
    public static void Draw(GpuMesh gpu, uint buffer, int rows, int first, int count)
    {
        Rlgl.EnableVertexArray(gpu.Native.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        var stride = rows * 16;
        var baseOffset = first * stride;
        for (uint a = 0; a < rows; a++)
        {
            Rlgl.SetVertexAttribute(10 + a, 4, Rlgl.FLOAT, false, stride, baseOffset + (int)a * 16);
            Rlgl.EnableVertexAttribute(10 + a);
            Rlgl.SetVertexAttributeDivisor(10 + a, 1);
        }

        if (gpu.Indexed)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.ElementCount, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, gpu.ElementCount, count);
        }
    }
}
