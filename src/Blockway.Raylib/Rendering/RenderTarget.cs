using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>An off-screen framebuffer: a colour texture (half-float where the driver allows) and optionally depth.</summary>
internal sealed unsafe class RenderTarget : IDisposable
{
    private RenderTarget(uint fbo, uint color, uint depth, int width, int height)
    {
        Fbo = fbo;
        Color = color;
        Depth = depth;
        Width = width;
        Height = height;
    }

    public uint Fbo { get; }

    public uint Color { get; }

    public uint Depth { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A colour target; with <paramref name="depth"/> a depth buffer too, as a texture when <paramref name="depthTexture"/>.</summary>
    public static RenderTarget Create(int width, int height, bool hdr, bool depth, bool depthTexture = false)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        foreach (var format in hdr ? new[] { PixelFormat.UncompressedR16G16B16A16, PixelFormat.UncompressedR8G8B8A8 } : new[] { PixelFormat.UncompressedR8G8B8A8 })
        {
            var fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            var color = Rlgl.LoadTexture(null, width, height, format, 1);
            Rlgl.TextureParameters(color, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(color, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(color, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(color, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            uint depthId = 0;
            if (depth)
            {
                depthId = Rlgl.LoadTextureDepth(width, height, !depthTexture);
                Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth,
                    depthTexture ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
                if (depthTexture)
                {
                    Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
                    Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
                }
            }

            var complete = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (complete)
            {
                return new RenderTarget(fbo, color, depthId, width, height);
            }

            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(color);
        }

        throw new RendererException($"The graphics driver cannot make a {width}x{height} off-screen picture.");
    }

    /// <summary>
    /// A depth texture and no colour at all, or null where the driver refuses that: passes that only
    /// write depth then skip the colour stage entirely.
    /// </summary>
    public static RenderTarget? CreateDepthOnly(int width, int height)
    {
        if (!GlExtras.CanDropColour)
        {
            return null;
        }

        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var depthId = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // Attaching leaves the framebuffer unbound: bind it again, or the window loses its colour.
        Rlgl.EnableFramebuffer(fbo);
        GlExtras.DropColour();
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete)
        {
            return new RenderTarget(fbo, 0, depthId, width, height);
        }

        Rlgl.UnloadFramebuffer(fbo);
        return null;
    }

    /// <summary>Sets the colour picture's texels from RGBA bytes, rows from the bottom.</summary>
    public void Fill(ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            Rlgl.UpdateTexture(Color, 0, 0, Width, Height, PixelFormat.UncompressedR8G8B8A8, p);
        }
    }

    /// <summary>Reads the colour picture back as RGBA bytes, rows from the bottom; false where the driver cannot.</summary>
    public bool ReadColour(Span<byte> rgba)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Color);
        var read = GlExtras.ReadBoundTexture(rgba[..(Width * Height * 4)]);
        Rlgl.DisableTexture();
        return read;
    }

    public void Bind()
    {
        Rlgl.EnableFramebuffer(Fbo);
        Rlgl.Viewport(0, 0, Width, Height);
    }

    public void Dispose()
    {
        // raylib frees the depth attachment with the framebuffer, the colour texture on its own.
        Rlgl.UnloadFramebuffer(Fbo);
        if (Color != 0)
        {
            Rlgl.UnloadTexture(Color);
        }
    }
}
