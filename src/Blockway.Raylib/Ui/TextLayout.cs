/*
 * Turns a string into glyph quads in two passes. Draw first has BreakLines fill the shared line
 * list with index ranges and scaled widths, then walks those ranges, placing each line by its
 * width and the block by the line count. Both passes measure with the same font, scale and bold
 * flag, so a change to advances in one must be made in the other. The list is reused between
 * calls, so one instance can't serve overlapping draws.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Raylib.Ui;

/// <summary>Breaks text into lines that fit a rectangle and places its glyphs by the alignment, without allocating.</summary>
internal sealed class TextLayout
{
    private const float LineSpacing = 1.18f;

    private readonly SdfFont? _font;
    /// <summary>
    /// End is exclusive, and Width is already in scaled units, not font units.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _lines = new(16);

    public TextLayout(SdfFont? font)
    {
        _font = font;
    }

    public void Draw(UiPainter painter, string text, Rect rect, float size, TextAnchor alignment, bool wrap, bool bold,
        Color color, Color outlineColor, float outlineWidth)
    {
        // The constructor accepts null, but drawing requires a font.
        var font = _font!;
        var scale = size / SdfFont.BaseSize;
        // With an infinite width the overflow test never succeeds, so only newlines break the
        // text.
        BreakLines(font, text, wrap ? rect.Width : float.PositiveInfinity, scale, bold);
        var lineHeight = size * LineSpacing;
        var total = _lines.Count * lineHeight;
        // The anchor value counts row by row, three columns each: 5 gives column 2 (right) and row
        // 1 (middle).
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        // The box of a line is its height; glyphs hang from its top with some air above the capitals.
        var lead = (lineHeight - size) * 0.5f + (size - font.Ascent * scale) * 0.35f;
        var pxRange = 2f * SdfFont.Spread * scale * 255f / 254f;
        // A transparent outline gets no width; others stop at 90% of the scaled spread.
        var outline = outlineColor.A > 0f ? MathF.Min(outlineWidth, SdfFont.Spread * scale * 0.9f) : 0f;
        var weight = bold ? 0f : 0.04f * size / 40f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            var y = top + l * lineHeight + lead;
            for (var i = start; i < end; i++)
            {
                var ch = text[i];
                if (ch == '\n')
                {
                    continue;
                }

                ref readonly var g = ref font[font.Find(ch, bold)];
                if (ch != ' ')
                {
                    var min = new Vector2(x + g.OffsetX * scale, y + g.OffsetY * scale);
                    var max = min + new Vector2(g.Width, g.Height) * scale;
                    painter.Glyph(min, max, new Vector2(g.U, g.V), new Vector2(g.U + g.UWidth, g.V + g.VHeight),
                        pxRange, outline, weight, color, outlineColor);
                }

                x += g.Advance * scale;
            }
        }
    }

    private void BreakLines(SdfFont font, string text, float maxWidth, float scale, bool bold)
    {
        _lines.Clear();
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                _lines.Add((lineStart, i, width));
                lineStart = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }

            var advance = font[font.Find(ch, bold)].Advance * scale;
            if (ch == ' ')
            {
                lastBreak = i;
                // Taken before the space's advance is added, so the space ending a line doesn't
                // shift centred or right-aligned text.
                widthAtBreak = width;
            }
            else if (width + advance > maxWidth && i > lineStart)
            {
                if (lastBreak > lineStart)
                {
                    // Break at the last space; the next line starts after it.
                    _lines.Add((lineStart, lastBreak, widthAtBreak));
                    // With advances of 10 and a limit of 40, "ab cd" overflows at 'd': "ab" is
                    // stored with width 20, and 40 - (20 + 10) leaves 10 for the 'c' already
                    // carried over.
                    width -= widthAtBreak + font[font.Find(' ', bold)].Advance * scale;
                    lineStart = lastBreak + 1;
                    lastBreak = -1;
                }
                else
                {
                    // A word longer than the line: cut it.
                    _lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0f;
                }
            }

            width += advance;
        }

        // Runs even for empty text, so there is at least one line.
        _lines.Add((lineStart, text.Length, width));
    }
}
