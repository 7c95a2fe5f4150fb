using System.Runtime.InteropServices;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The few OpenGL 1.x calls rlgl does not wrap, taken from the system's GL library (every desktop
/// GL library exports them). Absent, the renderer keeps to what rlgl offers.
/// </summary>
internal static unsafe class GlExtras
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int Lequal = 0x0203;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = Load();

    /// <summary>Whether depth textures can be sampled with hardware comparison (filtered shadow lookups).</summary>
    public static bool HasDepthCompare => TexParameteri != null;

    /// <summary>Makes the bound 2D depth texture answer comparisons, filtered over four texels.</summary>
    public static void EnableDepthCompare()
    {
        if (TexParameteri != null)
        {
            TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
            TexParameteri(Texture2D, TextureCompareFunc, Lequal);
        }
    }

    private static delegate* unmanaged<int, int, int, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
            {
                return (delegate* unmanaged<int, int, int, void>)fn;
            }
        }

        return null;
    }
}
