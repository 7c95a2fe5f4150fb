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
    private const int Renderer = 0x1F01;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int DrawFramebuffer = 0x8CA9;
    private const int BackLeft = 0x0402;
    private const int Depth = 0x1801;
    private const int AlphaSize = 0x8215;
    private const int DepthSize = 0x8216;
    private const int ColorBufferBit = 0x4000;
    private const int Linear = 0x2601;

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");
    private static readonly delegate* unmanaged<int, int, int, int, void*, void> GetTexImage = (delegate* unmanaged<int, int, int, int, void*, void>)Export("glGetTexImage");
    private static readonly delegate* unmanaged<int, byte*> GetString = (delegate* unmanaged<int, byte*>)Export("glGetString");
    private static readonly delegate* unmanaged<int, void> DrawBuffer = (delegate* unmanaged<int, void>)Export("glDrawBuffer");
    private static readonly delegate* unmanaged<int, void> ReadBuffer = (delegate* unmanaged<int, void>)Export("glReadBuffer");
    private static readonly delegate* unmanaged<int, int, int, int*, void> GetAttachmentParameter =
        (delegate* unmanaged<int, int, int, int*, void>)Export("glGetFramebufferAttachmentParameteriv");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> Blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Export("glBlitFramebuffer");

    /// <summary>
    /// Copies a rectangle of the read framebuffer into the draw framebuffer, texel for texel (corners,
    /// not sizes). rlgl has it; the binding does not yet carry its arguments.
    /// </summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Whether <see cref="BlitColourFiltered"/> is there.</summary>
    public static bool CanBlitFiltered => Blit != null;

    /// <summary>
    /// Copies the read framebuffer's colour into the draw framebuffer's, filtered, so a copy to a
    /// smaller size blends neighbouring texels instead of picking one.
    /// </summary>
    public static void BlitColourFiltered(int srcWidth, int srcHeight, int dstWidth, int dstHeight)
    {
        if (Blit != null)
        {
            Blit(0, 0, srcWidth, srcHeight, 0, 0, dstWidth, dstHeight, ColorBufferBit, Linear);
        }
    }

    /// <summary>
    /// Bits of alpha and of depth in the window's own framebuffer (bound for drawing), or (0, 0)
    /// when the driver cannot say.
    /// </summary>
    public static (int Alpha, int Depth) WindowBits()
    {
        if (GetAttachmentParameter == null)
        {
            return (0, 0);
        }

        int alpha = 0, depth = 0;
        GetAttachmentParameter(DrawFramebuffer, BackLeft, AlphaSize, &alpha);
        GetAttachmentParameter(DrawFramebuffer, Depth, DepthSize, &depth);
        return (alpha, depth);
    }

    /// <summary>Whether the bound framebuffer can be told to have no colour buffer.</summary>
    public static bool CanDropColour => DrawBuffer != null && ReadBuffer != null;

    /// <summary>Tells the bound framebuffer it draws and reads no colour: depth alone then completes it.</summary>
    public static void DropColour()
    {
        if (CanDropColour)
        {
            DrawBuffer(0);
            ReadBuffer(0);
        }
    }

    /// <summary>Whether depth textures can be sampled with hardware comparison (filtered shadow lookups).</summary>
    public static bool HasDepthCompare => TexParameteri != null;

    /// <summary>Whether a bound texture's pixels can be read back.</summary>
    public static bool CanReadTextures => GetTexImage != null;

    /// <summary>Makes the bound 2D depth texture answer comparisons, filtered over four texels.</summary>
    public static void EnableDepthCompare()
    {
        if (TexParameteri != null)
        {
            TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
            TexParameteri(Texture2D, TextureCompareFunc, Lequal);
        }
    }

    /// <summary>Reads the bound 2D texture's first level as RGBA bytes, rows from the bottom; false when the call is missing.</summary>
    public static bool ReadBoundTexture(Span<byte> rgba)
    {
        if (GetTexImage == null)
        {
            return false;
        }

        fixed (byte* p = rgba)
        {
            GetTexImage(Texture2D, 0, Rgba, UnsignedByte, p);
        }

        return true;
    }

    /// <summary>
    /// Whether the driver draws on the processor (llvmpipe, softpipe, SwiftShader): there every
    /// pixel a pass shades costs, and waiting on a small read-back costs next to nothing.
    /// </summary>
    public static bool IsSoftwareRenderer()
    {
        if (GetString == null)
        {
            return false;
        }

        var name = GetString(Renderer);
        if (name == null)
        {
            return false;
        }

        var text = Marshal.PtrToStringUTF8((nint)name) ?? string.Empty;
        return text.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || text.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || text.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
            || text.Contains("software", StringComparison.OrdinalIgnoreCase);
    }

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out _))
            {
                return lib;
            }
        }

        return 0;
    }

    private static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var fn) ? fn : 0;
}
