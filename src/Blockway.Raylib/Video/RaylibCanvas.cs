using System.Numerics;
using System.Text;
using Blockway.Engine;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;

namespace Blockway.Raylib.Video;

/// <summary>
/// The video canvas drawn with Raylib's 2D shapes into whatever render target is bound. Text goes
/// through cached UTF-8 copies so a clip that draws the same labels every frame allocates nothing.
/// </summary>
internal sealed unsafe class RaylibCanvas : IVideoCanvas
{
    private const int MaxCachedTexts = 256;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private RlFont _font;
    private bool _hasFont;
    private Func<RlFont?>? _loadFont;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Uses <paramref name="font"/> for text instead of Raylib's built-in one.</summary>
    public void SetFont(RlFont font)
    {
        _font = font;
        _hasFont = true;
        _loadFont = null;
    }

    /// <summary>
    /// Loads the font for text when a clip is first painted (null: Raylib's built-in one), so a
    /// run that shows no clip never rasterises it.
    /// </summary>
    public void SetFont(Func<RlFont?> load)
    {
        _hasFont = false;
        _loadFont = load;
    }

    /// <summary>Loads the font given to load later, if not yet; outside any render target's drawing.</summary>
    public void EnsureFont()
    {
        if (_loadFont is { } load)
        {
            _loadFont = null;
            if (load() is { } loaded)
            {
                SetFont(loaded);
            }
        }
    }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void Clear(Blockway.Engine.Color color) => RL.ClearBackground(ToRaylib(color));

    public void FillRect(float x, float y, float width, float height, Blockway.Engine.Color color) =>
        RL.DrawRectangleRec(new RlRectangle(x, y, width, height), ToRaylib(color));

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Blockway.Engine.Color color)
    {
        var shorter = MathF.Min(width, height);
        if (shorter <= 0f)
        {
            return;
        }

        // Raylib's roundness is the corner radius as a share of half the shorter side.
        var roundness = Math.Clamp(radius * 2f / shorter, 0f, 1f);
        RL.DrawRectangleRounded(new RlRectangle(x, y, width, height), roundness, 8, ToRaylib(color));
    }

    public void FillCircle(float cx, float cy, float radius, Blockway.Engine.Color color) =>
        RL.DrawCircleV(new Vector2(cx, cy), radius, ToRaylib(color));

    public void StrokeCircle(float cx, float cy, float radius, float thickness, Blockway.Engine.Color color)
    {
        var half = MathF.Max(0.5f, thickness * 0.5f);
        RL.DrawRing(new Vector2(cx, cy), MathF.Max(0f, radius - half), radius + half, 0f, 360f, 48, ToRaylib(color));
    }

    public void FillTriangle(float x0, float y0, float x1, float y1, float x2, float y2, Blockway.Engine.Color color) =>
        // Culling is off while a clip draws, so either winding shows.
        RL.DrawTriangle(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2), ToRaylib(color));

    public void Line(float x0, float y0, float x1, float y1, float thickness, Blockway.Engine.Color color) =>
        RL.DrawLineEx(new Vector2(x0, y0), new Vector2(x1, y1), MathF.Max(1f, thickness), ToRaylib(color));

    public void Text(string text, float x, float y, float size, Blockway.Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f))
        {
            return;
        }

        var bytes = Utf8(text);
        var font = _hasFont ? _font : RL.GetFontDefault();
        fixed (byte* p = bytes)
        {
            RL.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), size, size / 10f, ToRaylib(color));
        }
    }

    internal static RlColor ToRaylib(Blockway.Engine.Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    private static byte Channel(float v) => float.IsFinite(v) ? (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) : (byte)0;

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (_utf8.Count >= MaxCachedTexts)
        {
            // Clips that print changing numbers would otherwise grow this without end.
            _utf8.Clear();
        }

        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }
}
