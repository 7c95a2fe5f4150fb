/*
 * Turns interface shapes, pictures and glyphs into quads handed to a shared UiBatch. No outline is
 * tessellated: a shape call passes a quad large enough to hold the shape, corner coordinates
 * measured from a reference point of it, and a Vector4 whose meaning depends on the UiShader mode,
 * and the fragment shader finds the edge from these. UiRenderer makes its calls between the
 * batch's Begin and End and sets the clip first, so nothing here deals with clipping.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Raylib.Ui;

/// <summary>Interface drawing primitives in window pixels (top-left origin, y down), all antialiased.</summary>
internal sealed class UiPainter
{
    private readonly UiBatch _batch;

    public UiPainter(UiBatch batch)
    {
        _batch = batch;
    }

    public UiBatch Batch => _batch;

    public static uint Pack(Color c)
    {
        // Out-of-range channels saturate instead of spilling into the neighbouring byte: 1.5 gives
        // 382, clamped to 255.
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // Red takes the lowest byte and alpha the highest, so opaque red is 0xFF0000FF.
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    /// <summary>A rounded box; <paramref name="fill"/> limits it to a part from the left or the bottom.</summary>
    public void Box(Rect r, Color color, float radius, Color outline = default, float outlineWidth = 0f,
        float fill = 1f, bool fillHorizontal = true)
    {
        var outlined = outlineWidth > 0f && outline.A > 0f;
        // A clear fill still draws when there is an outline; the focus ring relies on that.
        if (r.Width <= 0f || r.Height <= 0f || fill <= 0f || (color.A <= 0f && !outlined))
        {
            return;
        }

        var half = new Vector2(r.Width, r.Height) * 0.5f;
        var center = new Vector2(r.X, r.Y) + half;
        // Capping at half the shorter side turns an oversized radius into a pill: a 100x40 box
        // asked for 50 gets 20.
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        // The extra pixel on each side leaves room for the antialiased edge, which fades out half
        // a pixel beyond the box.
        var min = new Vector2(r.X, r.Y) - Vector2.One;
        var max = new Vector2(r.X + r.Width, r.Y + r.Height) + Vector2.One;
        // Only the quad is cut, while the distances still describe the full box, so the cut edge
        // is straight and has no outline. A 200 wide box at 0.25 ends at r.X + 50.
        if (fill < 1f)
        {
            if (fillHorizontal)
            {
                max.X = r.X + r.Width * fill;
            }
            else
            {
                // With y pointing down, keeping the bottom part means lowering the top edge.
                min.Y = r.Y + r.Height * (1f - fill);
            }
        }

        var width = outlined ? outlineWidth : 0f;
        var parameters = new Vector4(half, radius, width);
        var fillColor = Pack(color);
        var outlineColor = Pack(outline);

        // Only the rim needs the distance to the edge; a plate's inside is one flat colour.
        var margin = radius + width + 1.5f;
        // Past this margin the corner arcs, outline and edge fade have ended. Limiting it to the
        // cut quad keeps the flat centre within the filled part.
        var innerMin = Vector2.Max(center - half + new Vector2(margin), min);
        var innerMax = Vector2.Min(center + half - new Vector2(margin), max);
        var inner = innerMax - innerMin;
        // Also catches a negative size, where the margins overlap.
        if (inner.X < 24f || inner.Y < 24f)
        {
            _batch.Quad(min, max, min - center, max - center, Vector2.Zero, Vector2.Zero, parameters, fillColor, outlineColor, UiShader.ModeBox);
            return;
        }

        // Top and bottom strips take the corners and the side strips fit between them; an overlap
        // would blend a translucent colour twice.
        Rim(new Vector2(min.X, min.Y), new Vector2(max.X, innerMin.Y));
        Rim(new Vector2(min.X, innerMax.Y), new Vector2(max.X, max.Y));
        Rim(new Vector2(min.X, innerMin.Y), new Vector2(innerMin.X, innerMax.Y));
        Rim(new Vector2(innerMax.X, innerMin.Y), new Vector2(max.X, innerMax.Y));
        if (color.A > 0f)
        {
            _batch.Quad(innerMin, innerMax, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector4.Zero, fillColor, 0, UiShader.ModeFlat);
        }

        void Rim(Vector2 a, Vector2 b)
        {
            // A partial fill can leave a strip with no area, as on the right when the cut falls
            // inside the flat centre.
            if (b.X > a.X && b.Y > a.Y)
            {
                _batch.Quad(a, b, a - center, b - center, Vector2.Zero, Vector2.Zero, parameters, fillColor, outlineColor, UiShader.ModeBox);
            }
        }
    }

    public void Circle(Vector2 center, float radius, Color color, Color outline = default, float outlineWidth = 0f) =>
        Box(new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), color, radius, outline, outlineWidth);

    /// <summary>A line with round caps.</summary>
    public void Segment(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var h = thickness * 0.5f;
        var min = Vector2.Min(a, b) - new Vector2(h + 1f);
        var max = Vector2.Max(a, b) + new Vector2(h + 1f);
        // Coordinates start at a, so the shader needs only the vector to b. The half thickness
        // travels in both uv corners and so stays constant across the quad.
        _batch.Quad(min, max, min - a, max - a, new Vector2(h, 0f), new Vector2(h, 0f), new Vector4(0f, 0f, b.X - a.X, b.Y - a.Y),
            Pack(color), 0, UiShader.ModeSegment);
    }

    /// <summary>A filled triangle, its corners rounded by <paramref name="rounding"/> pixels.</summary>
    public void Triangle(Vector2 p0, Vector2 p1, Vector2 p2, Color color, float rounding = 0f)
    {
        var min = Vector2.Min(p0, Vector2.Min(p1, p2)) - new Vector2(rounding + 1f);
        var max = Vector2.Max(p0, Vector2.Max(p1, p2)) + new Vector2(rounding + 1f);
        // Corners are relative to p0. The shader subtracts the rounding from the distance, so the
        // triangle grows outward by that much.
        _batch.Quad(min, max, min - p0, max - p0, new Vector2(rounding, 0f), new Vector2(rounding, 0f),
            new Vector4(p1.X - p0.X, p1.Y - p0.Y, p2.X - p0.X, p2.Y - p0.Y), Pack(color), 0, UiShader.ModeTriangle);
    }

    /// <summary>A ring, open over <paramref name="gapHalfRadians"/> either side of <paramref name="gapAngle"/> (0 = right, y down).</summary>
    public void Ring(Vector2 center, float radius, float thickness, Color color, float gapAngle = 0f, float gapHalfRadians = 0f)
    {
        var e = radius + thickness * 0.5f + 1f;
        var min = center - new Vector2(e);
        var max = center + new Vector2(e);
        // With a zero half gap the ring is closed. Otherwise its ends get round caps that reach
        // into the gap by half the thickness.
        _batch.Quad(min, max, min - center, max - center, Vector2.Zero, Vector2.Zero,
            new Vector4(radius, thickness * 0.5f, gapAngle, gapHalfRadians), Pack(color), 0, UiShader.ModeRing);
    }

    /// <summary>A five-pointed star pointing up; <paramref name="inner"/> sets how deep its notches are (0..1).</summary>
    public void Star(Vector2 center, float radius, Color color, float inner = 0.45f)
    {
        var e = radius + 1f;
        var min = center - new Vector2(e);
        var max = center + new Vector2(e);
        // Tips lie at radius and notches at radius * inner, so radius 20 with 0.45 puts the
        // notches 9 pixels from the centre.
        _batch.Quad(min, max, min - center, max - center, Vector2.Zero, Vector2.Zero,
            new Vector4(radius, inner, 0f, 0f), Pack(color), 0, UiShader.ModeStar);
    }

    public void Image(uint texture, Rect r, Color tint, bool flipY = false)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // The texture has to be chosen before the quad that samples it is added.
        _batch.SetTexture(texture);
        var min = new Vector2(r.X, r.Y);
        var max = new Vector2(r.X + r.Width, r.Y + r.Height);
        _batch.Quad(min, max, Vector2.Zero, Vector2.Zero, new Vector2(0f, flipY ? 1f : 0f), new Vector2(1f, flipY ? 0f : 1f),
            Vector4.Zero, Pack(tint), 0, UiShader.ModeImage);
    }

    /// <summary>One glyph quad from the font atlas.</summary>
    public void Glyph(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, float pxRange, float outline, float weight, Color color, Color outlineColor)
    {
        // The font atlas must already be the batch's texture; UiRenderer.DrawText sets it before
        // laying out the text.
        _batch.Quad(min, max, Vector2.Zero, Vector2.Zero, uvMin, uvMax, new Vector4(pxRange, outline, weight, 0f),
            Pack(color), Pack(outlineColor), UiShader.ModeText);
    }
}
