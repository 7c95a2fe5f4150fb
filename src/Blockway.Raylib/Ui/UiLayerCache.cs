using System.Numerics;
using Blockway.Engine;
using Blockway.Raylib.Rendering;
using Raylib_cs;

namespace Blockway.Raylib.Ui;

/// <summary>
/// Keeps the interface in a picture of its own and, each frame, shades again only the rectangle
/// where commands changed since the last frame, clipped to it. The post pass lays the picture over
/// the scene in the same pass (sampling one more picture there is far cheaper on software drivers
/// than another pass). A frame where most of the window changes is drawn straight to the window.
/// </summary>
internal sealed class UiLayerCache : IDisposable
{
    private const float MaxDirtyShare = 0.5f;

    private UiDrawCommand[] _previous = new UiDrawCommand[256];
    private int[] _previousVersions = new int[256];
    private int _previousCount;
    private bool _valid;
    private int _width;
    private int _height;
    private RenderTarget? _picture;

    /// <summary>Frames on which part of the picture was shaded again.</summary>
    public int Redraws { get; private set; }

    /// <summary>The kept picture (premultiplied colour and coverage at the window's resolution), for the last pass to lay down.</summary>
    public uint Picture => _picture?.Color ?? 0;

    /// <summary>Brings the picture up to date; false when this frame's interface should be drawn straight to the window.</summary>
    public bool Prepare(ReadOnlySpan<UiDrawCommand> commands, int width, int height, UiRenderer ui)
    {
        var renderWidth = Raylib_cs.Raylib.GetRenderWidth();
        var renderHeight = Raylib_cs.Raylib.GetRenderHeight();
        if (width != _width || height != _height || _picture is null || _picture.Width != renderWidth || _picture.Height != renderHeight)
        {
            _width = width;
            _height = height;
            _valid = false;
            _picture?.Dispose();
            _picture = RenderTarget.Create(renderWidth, renderHeight, hdr: false, depth: false);
        }

        var dirty = _valid ? Changed(commands) : new Rect(0f, 0f, width, height);
        Remember(commands);
        if (dirty.Width * dirty.Height > MaxDirtyShare * width * height && _valid)
        {
            _valid = false;
            return false;
        }

        if (dirty.Width > 0f && dirty.Height > 0f)
        {
            Redraw(commands, dirty, ui);
        }

        return true;
    }

    /// <summary>The bounds of what differs from the last frame: old and new places of every changed command.</summary>
    private Rect Changed(ReadOnlySpan<UiDrawCommand> commands)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var n = Math.Max(commands.Length, _previousCount);
        for (var i = 0; i < n; i++)
        {
            var hasNew = i < commands.Length;
            var hasOld = i < _previousCount;
            if (hasNew && hasOld && Same(in commands[i], in _previous[i], _previousVersions[i]))
            {
                continue;
            }

            if (hasNew && Draws(in commands[i]))
            {
                Grow(Extent(in commands[i]), ref min, ref max);
            }

            if (hasOld && Draws(in _previous[i]))
            {
                Grow(Extent(in _previous[i]), ref min, ref max);
            }
        }

        if (min.X > max.X)
        {
            return default;
        }

        min = Vector2.Max(new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)), Vector2.Zero);
        max = Vector2.Min(new Vector2(MathF.Ceiling(max.X), MathF.Ceiling(max.Y)), new Vector2(_width, _height));
        return max.X > min.X && max.Y > min.Y ? new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : default;

        static void Grow(Rect r, ref Vector2 min, ref Vector2 max)
        {
            min = Vector2.Min(min, new Vector2(r.X, r.Y));
            max = Vector2.Max(max, new Vector2(r.X + r.Width, r.Y + r.Height));
        }
    }

    /// <summary>Whether a command puts any pixel down (a fully transparent catcher of swipes does not).</summary>
    private static bool Draws(in UiDrawCommand c) => c.Kind == UiDrawKind.Text
        ? c.Color.A > 0f && !string.IsNullOrEmpty(c.Text)
        : c.Color.A > 0f || (c.OutlineWidth > 0f && c.OutlineColor.A > 0f);

    /// <summary>Where a command may put pixels: its rectangle with room for outlines and antialiasing, text overhanging it.</summary>
    private static Rect Extent(in UiDrawCommand c)
    {
        var r = c.ScreenRect;
        var mx = 3f + c.OutlineWidth;
        var my = mx;
        if (c.Kind == UiDrawKind.Text)
        {
            mx += c.FontSize;
            my += c.FontSize * 0.5f;
        }
        else if (c.Icon != UiIcon.None)
        {
            // Icon art may overhang its rectangle a little (the runner's shoulders).
            mx += 0.15f * MathF.Max(r.Width, r.Height);
            my = mx;
        }

        var e = new Rect(r.X - mx, r.Y - my, r.Width + 2f * mx, r.Height + 2f * my);
        return c.Clip is { } clip ? Intersect(e, clip) : e;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    private void Redraw(ReadOnlySpan<UiDrawCommand> commands, Rect dirty, UiRenderer ui)
    {
        var batch = ui.Batch;
        batch.Flush();
        _picture!.Bind();
        var scale = _picture.Height / MathF.Max(1f, _height);
        var sx = (int)MathF.Floor(dirty.X * scale);
        var sy = (int)MathF.Floor(dirty.Y * scale);
        var sw = (int)MathF.Ceiling((dirty.X + dirty.Width) * scale) - sx;
        var sh = (int)MathF.Ceiling((dirty.Y + dirty.Height) * scale) - sy;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx, _picture.Height - (sy + sh), sw, sh);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        batch.SetBlend(BlendMode.CustomSeparate);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (!Draws(in c))
            {
                continue;
            }

            var clip = Intersect(Extent(in c), dirty);
            if (clip.Width > 0f && clip.Height > 0f)
            {
                ui.DrawOne(in c, clip, dirty);
            }
        }

        batch.Flush();
        batch.SetBlend(BlendMode.Alpha);
        batch.SetClip(null);
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        _valid = true;
        Redraws++;
    }

    /// <summary>
    /// Marks the tiles of a mask over the kept picture (its pixels, rows from the bottom) where the
    /// picture may hold anything: every drawn command's reach, as in the last <see cref="Prepare"/>.
    /// </summary>
    public void MarkCoverage(TileMask tiles)
    {
        var scale = tiles.Height / MathF.Max(1f, _height);
        for (var i = 0; i < _previousCount; i++)
        {
            ref readonly var c = ref _previous[i];
            if (!Draws(in c))
            {
                continue;
            }

            var e = Extent(in c);
            tiles.Mark(e.X * scale, tiles.Height - (e.Y + e.Height) * scale, (e.X + e.Width) * scale, tiles.Height - e.Y * scale);
        }
    }

    private void Remember(ReadOnlySpan<UiDrawCommand> commands)
    {
        if (_previous.Length < commands.Length)
        {
            Array.Resize(ref _previous, Math.Max(commands.Length, _previous.Length * 2));
            Array.Resize(ref _previousVersions, _previous.Length);
        }

        for (var i = 0; i < commands.Length; i++)
        {
            _previous[i] = commands[i];
            _previousVersions[i] = commands[i].Texture?.Version ?? 0;
        }

        _previousCount = commands.Length;
    }

    private static bool Same(in UiDrawCommand a, in UiDrawCommand b, int bVersion) =>
        a.Kind == b.Kind && a.ScreenRect == b.ScreenRect && a.Color == b.Color && a.FillAmount == b.FillAmount
        && a.FillHorizontal == b.FillHorizontal && a.Shape == b.Shape && a.CornerRadius == b.CornerRadius && a.Icon == b.Icon
        && a.OutlineColor == b.OutlineColor && a.OutlineWidth == b.OutlineWidth && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize && a.Alignment == b.Alignment && a.Bold == b.Bold && a.Wrap == b.Wrap
        && ReferenceEquals(a.Texture, b.Texture) && (a.Texture?.Version ?? 0) == bVersion && a.Clip == b.Clip;

    public void Dispose()
    {
        _picture?.Dispose();
        _picture = null;
    }
}
