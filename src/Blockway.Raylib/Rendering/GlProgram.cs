/*
 * Compiles a vertex and fragment source pair into a program and writes uniforms to it. Compile
 * either returns a usable program or throws, so an instance starts with a real id. The setters are
 * static and act on whichever program is bound, so the order is Bind, then Set with locations that
 * Loc gave for that same program. RendererException carries the failure to the caller.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Blockway.Raylib.Rendering;

/// <summary>A compiled shader program with uniform setters that do not allocate. Bind it before setting values.</summary>
internal sealed unsafe class GlProgram : IDisposable
{
    private RlShader _shader;

    private GlProgram(string name, RlShader shader)
    {
        Name = name;
        _shader = shader;
    }

    public string Name { get; }

    public uint Id => _shader.Id;

    public static GlProgram Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib hands back its default program when compiling or linking fails.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new RendererException($"The {name} shader did not compile on this graphics driver (see the messages above).");
        }

        return new GlProgram(name, shader);
    }

    /// <summary>
    /// Looks the name up in the driver and gives -1 for a uniform the linked program does not use.
    /// Keep the result rather than asking on each draw.
    /// </summary>
    public int Loc(string uniform) => Raylib_cs.Raylib.GetShaderLocation(_shader, uniform);

    public void Bind() => Rlgl.EnableShader(_shader.Id);

    public static void Set(int loc, float v)
    {
        // A negative location is skipped here and in the other setters, so callers can set values
        // that a variant's shader has dropped.
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
        }
    }

    public static void Set(int loc, int v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public static void Set(int loc, Vector2 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    public static void Set(int loc, ReadOnlySpan<Vector3> values)
    {
        // An empty span is skipped too: there is no element to point at, and a count of 0 would
        // set nothing.
        if (loc >= 0 && values.Length > 0)
        {
            fixed (Vector3* p = values)
            {
                Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, values.Length);
            }
        }
    }

    public static void Set(int loc, ReadOnlySpan<float> values)
    {
        if (loc >= 0 && values.Length > 0)
        {
            fixed (float* p = values)
            {
                Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Float, values.Length);
            }
        }
    }

    /// <summary>Uploads a System.Numerics (row-vector) matrix for use as <c>m * v</c> in GLSL.</summary>
    public static void SetMatrix(int loc, Matrix4x4 rowVectorMatrix)
    {
        if (loc >= 0)
        {
            // System.Numerics keeps translation in the fourth row (M41 to M43); transposing moves
            // it to the fourth column, where m * v needs it.
            Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectorMatrix));
        }
    }

    /// <summary>Binds a texture to a unit and points a sampler at it.</summary>
    public static void SetTexture(int loc, int unit, uint textureId)
    {
        // The unit stays active afterwards, so a caller using a unit other than 0 has to switch
        // back itself.
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Set(loc, unit);
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(_shader);
            // Clearing the id makes a second Dispose do nothing.
            _shader = default;
        }
    }
}

/// <summary>The graphics driver cannot do what the renderer needs.</summary>
public sealed class RendererException : Exception
{
    public RendererException(string message)
        : base(message)
    {
    }

    public RendererException()
    {
    }

    public RendererException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
