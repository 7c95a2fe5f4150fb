using System.Numerics;

namespace Blockway.Engine;

/// <summary>Named values every shader of the current engine can read, such as the sky's sun direction.</summary>
public static class Shader
{
    public static void SetGlobalVector(string name, Vector4 value) => GameEngine.Current.Render.SetGlobal(name, value);

    public static void SetGlobalColor(string name, Color value) => GameEngine.Current.Render.SetGlobal(name, value.ToVector4());

    /// <summary>The value set under <paramref name="name"/>, or zero.</summary>
    public static Vector4 GetGlobalVector(string name) => GameEngine.Current.Render.GetGlobal(name);

    public static Color GetGlobalColor(string name)
    {
        var v = GameEngine.Current.Render.GetGlobal(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}
