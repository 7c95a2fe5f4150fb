using System.Numerics;
using Blockway.Engine;
using Blockway.Raylib.Rendering;
using Raylib_cs;

namespace Blockway.Raylib.Ui;

/// <summary>
/// Draws the engine's UI draw list over the 3D picture: shapes, icons, pictures and text, in the
/// list's order, at the window's full resolution.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly GpuTextures _textures;
    private readonly LogSystem _log;
    private readonly UiBatch _batch;
    private readonly UiPainter _painter;
    private readonly TextLayout _layout;
    private readonly SdfFont? _font;
    private readonly UiLayerCache _cache = new();
    private readonly TileMask _coverage = new();
    private bool _direct = true;

    public UiRenderer(GpuTextures textures, LogSystem log, OwnThread<SdfFont.Prepared>? font = null)
    {
        _textures = textures;
        _log = log;
        _batch = new UiBatch();
        _painter = new UiPainter(_batch);
        _font = SdfFont.Upload((font ?? PrepareFont()).Join(), out var problem);
        if (_font is null)
        {
            _log.Error($"{problem} Text is drawn with raylib's small built-in font.");
        }

        _layout = new TextLayout(_font);
    }

    /// <summary>
    /// Brings the kept picture of the interface up to date before the scene is drawn; returns it for
    /// the post pass to lay down, or 0 when <see cref="DrawDirect"/> must draw the interface instead.
    /// </summary>
    public uint Prepare(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        _batch.Begin(width, height);
        _direct = _font is null || !_cache.Prepare(commands, width, height, this);
        _batch.End();
        _coverage.Reset(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if (!_direct)
        {
            _cache.MarkCoverage(_coverage);
        }

        return _direct ? 0 : _cache.Picture;
    }

    /// <summary>Where the picture <see cref="Prepare"/> returned holds anything, in tiles of the window's pixels.</summary>
    public TileMask Coverage => _coverage;

    /// <summary>Draws the interface over the window when it is not laid down from the kept picture.</summary>
    public void DrawDirect(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        if (!_direct)
        {
            return;
        }

        _batch.Begin(width, height);
        DrawRange(commands);
        _batch.End();
    }

    /// <summary>Draws the whole interface straight over the window.</summary>
    public void Draw(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        _direct = true;
        DrawDirect(commands, width, height);
    }

    /// <summary>Draws commands in order, at the window's own resolution.</summary>
    internal void DrawRange(ReadOnlySpan<UiDrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
        {
            DrawOne(in c, c.Clip);
        }

        _batch.SetClip(null);
    }

    internal UiBatch Batch => _batch;

    /// <summary>Draws one command, clipped to <paramref name="clip"/> (window pixels) when set.</summary>
    internal void DrawOne(in UiDrawCommand c, Rect? clip)
    {
        _batch.SetClip(clip);
        Paint(in c);
    }

    /// <summary>
    /// Draws one command clipped to <paramref name="clip"/>; its quads that lie wholly inside the clip
    /// are drawn under <paramref name="wider"/> (which holds it), in one draw call with their neighbours.
    /// </summary>
    internal void DrawOne(in UiDrawCommand c, Rect clip, Rect wider)
    {
        _batch.SetClip(clip, wider);
        Paint(in c);
    }

    private void Paint(in UiDrawCommand c)
    {
        switch (c.Kind)
        {
            case UiDrawKind.Text:
                DrawText(in c);
                break;
            case UiDrawKind.RawImage:
                DrawImage(in c, c.Texture);
                break;
            case UiDrawKind.FocusRing:
                DrawFocusRing(in c);
                break;
            default:
                DrawRect(in c);
                break;
        }
    }

    /// <summary>Starts making the game's text atlas; it needs no window, so it can overlap opening one.</summary>
    public static OwnThread<SdfFont.Prepared> PrepareFont()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "Fonts");
        return SdfFont.PrepareAsync(Path.Combine(fonts, "Comfortaa-Regular.ttf"), Path.Combine(fonts, "Comfortaa-Bold.ttf"));
    }

    private void DrawRect(in UiDrawCommand c)
    {
        if (c.Icon != UiIcon.None)
        {
            IconArt.Draw(_painter, c.Icon, c.ScreenRect, c.Color);
            return;
        }

        if (c.Texture is not null)
        {
            DrawImage(in c, c.Texture);
            return;
        }

        var r = c.ScreenRect;
        var radius = c.Shape switch
        {
            ImageShape.Circle => MathF.Min(r.Width, r.Height) * 0.5f,
            ImageShape.RoundedRectangle => c.CornerRadius,
            _ => 0f,
        };
        var rect = r;
        if (c.Shape == ImageShape.Circle && MathF.Abs(r.Width - r.Height) > 0.5f)
        {
            // A circle in a non-square rectangle keeps round: centre it in the shorter side.
            var d = MathF.Min(r.Width, r.Height);
            rect = new Rect(r.X + (r.Width - d) * 0.5f, r.Y + (r.Height - d) * 0.5f, d, d);
        }

        _painter.Box(rect, c.Color, radius, c.OutlineColor, c.OutlineWidth, c.FillAmount, c.FillHorizontal);
    }

    /// <summary>A light band between two dark edges, so the ring reads on every panel colour.</summary>
    private void DrawFocusRing(in UiDrawCommand c)
    {
        var w = c.OutlineWidth;
        var r = c.ScreenRect;
        var radius = c.Shape == ImageShape.Circle ? MathF.Min(r.Width, r.Height) * 0.5f : c.CornerRadius;
        _painter.Box(r, Blockway.Engine.Color.Clear, radius, c.OutlineColor, w);
        var inset = w * 0.25f;
        var inner = new Rect(r.X + inset, r.Y + inset, r.Width - 2f * inset, r.Height - 2f * inset);
        _painter.Box(inner, Blockway.Engine.Color.Clear, MathF.Max(0f, radius - inset), c.Color, w * 0.5f);
    }

    private void DrawImage(in UiDrawCommand c, Blockway.Engine.Texture? texture)
    {
        if (texture is not null && _textures.TryGet(texture, out var gpu, out var flipY))
        {
            _painter.Image(gpu.Id, c.ScreenRect, c.Color, flipY);
            return;
        }

        // No picture yet (a video still preparing): a plain panel in its colour.
        _painter.Box(c.ScreenRect, c.Color, 0f);
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f)
        {
            return;
        }

        if (_font is null)
        {
            _batch.Flush();
            var r = c.ScreenRect;
            var color = new Raylib_cs.Color(UiPainter.Pack(c.Color) & 0xFF, (UiPainter.Pack(c.Color) >> 8) & 0xFF, (UiPainter.Pack(c.Color) >> 16) & 0xFF, UiPainter.Pack(c.Color) >> 24);
            Raylib_cs.Raylib.DrawText(c.Text, (int)r.X, (int)r.Y, (int)MathF.Max(10f, c.FontSize), color);
            Rlgl.DrawRenderBatchActive();
            return;
        }

        _batch.SetTexture(_font.TextureId);
        _layout.Draw(_painter, c.Text, c.ScreenRect, c.FontSize, c.Alignment, c.Wrap, c.Bold, c.Color, c.OutlineColor, c.OutlineWidth);
    }

    public void Dispose()
    {
        _cache.Dispose();
        _font?.Dispose();
        _batch.Dispose();
    }
}
