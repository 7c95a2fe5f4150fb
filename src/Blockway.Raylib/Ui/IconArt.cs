/*
 * Draws an icon as a handful of painter calls, with no state kept from one call to the next. Draw
 * centres the largest square that fits the rectangle, and its local helpers turn positions,
 * lengths and boxes in icon units into the rectangle's coordinates. The switch then issues the
 * shapes of the chosen icon, the darker details after the shapes they lie on. Arrow serves the
 * four directions and the exit icon, and takes coordinates that are already converted.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Raylib.Ui;

/// <summary>
/// The built-in icons, drawn from overlapping antialiased shapes in a 100-unit square (y down)
/// fitted into the element's rectangle. Details use a darker shade of the icon's colour.
/// </summary>
internal static class IconArt
{
    public static void Draw(UiPainter p, UiIcon icon, Rect rect, Color color)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        // An empty or negative square stops here; at size zero Arrow's two ends would coincide and
        // its direction could not be normalised.
        if (size <= 0f || icon == UiIcon.None)
        {
            return;
        }

        // The spare length is split evenly: a 200 by 100 rectangle at 0,0 gives size 100, origin
        // 50,0 and one unit per icon unit.
        var origin = new Vector2(rect.X + (rect.Width - size) * 0.5f, rect.Y + (rect.Height - size) * 0.5f);
        var k = size / 100f;
        Vector2 P(float x, float y) => origin + new Vector2(x, y) * k;
        float S(float v) => v * k;
        // Takes a centre and half extents, so R(50, 66, 30, 24) covers x 20 to 80 and y 42 to 90.
        Rect R(float cx, float cy, float hw, float hh) => new(origin.X + (cx - hw) * k, origin.Y + (cy - hh) * k, hw * 2f * k, hh * 2f * k);
        // Alpha is kept, so details fade together with a translucent icon.
        var dark = new Color(color.R * 0.62f, color.G * 0.62f, color.B * 0.62f, color.A);
        var clear = color with { A = 0f };

        // A kind without a case draws nothing.
        switch (icon)
        {
            case UiIcon.Lock:
                p.Ring(P(50, 42), S(18), S(9), color, MathF.PI / 2f, MathF.PI / 2f);
                // The legs stand at 50 - 18 and 50 + 18, the ring's radius either side of its
                // centre, and run 10 units into the body, whose top is at 42.
                p.Segment(P(32, 42), P(32, 52), S(9), color);
                p.Segment(P(68, 42), P(68, 52), S(9), color);
                p.Box(R(50, 66, 30, 24), color, S(8));
                p.Circle(P(50, 62), S(6), dark);
                p.Segment(P(50, 62), P(50, 76), S(6), dark);
                break;
            case UiIcon.Star:
                p.Star(P(50, 54), S(46), color, 0.42f);
                break;
            case UiIcon.Coin:
                p.Circle(P(50, 50), S(44), color);
                p.Ring(P(50, 50), S(33), S(5), dark);
                p.Box(R(50, 50, 6, 18), dark, S(5));
                break;
            case UiIcon.Gem:
                // A cut stone: a table-topped crown over a pointed pavilion, with its facets.
                p.Triangle(P(8, 40), P(92, 40), P(50, 90), color, S(3));
                // This box spans x 26 to 74 while the corner triangles reach in to 27 and 73; the
                // one-unit overlap keeps antialiased edges from showing a seam.
                p.Box(R(50, 31, 24, 11), color, S(2));
                p.Triangle(P(8, 42), P(27, 20), P(27, 42), color, S(2));
                p.Triangle(P(92, 42), P(73, 20), P(73, 42), color, S(2));
                p.Segment(P(10, 42), P(90, 42), S(4), dark);
                p.Segment(P(32, 42), P(50, 84), S(4), dark);
                p.Segment(P(68, 42), P(50, 84), S(4), dark);
                break;
            case UiIcon.Pause:
                p.Box(R(33, 50, 11, 36), color, S(6));
                p.Box(R(67, 50, 11, 36), color, S(6));
                break;
            case UiIcon.Play:
                p.Triangle(P(30, 14), P(30, 86), P(86, 50), color, S(6));
                break;
            case UiIcon.MusicOn:
            case UiIcon.MusicOff:
                p.Circle(P(30, 74), S(13), color);
                p.Circle(P(72, 66), S(13), color);
                // Each stem is 10 units right of its head's centre, within the radius of 13, so
                // the two join. Heads and beam both rise 8 units to the right, which makes both
                // stems 50 long.
                p.Segment(P(40, 74), P(40, 24), S(8), color);
                p.Segment(P(82, 66), P(82, 16), S(8), color);
                p.Segment(P(40, 24), P(82, 16), S(12), color);
                // The muted icon is the same note with a diagonal stroke over it.
                if (icon == UiIcon.MusicOff)
                {
                    p.Segment(P(12, 12), P(88, 88), S(10), color);
                }

                break;
            case UiIcon.ArrowLeft:
                // Left and right mirror each other about 50 (84 and 16, 18 and 82), as do up and
                // down; keep the pairs in step.
                Arrow(p, P(84, 50), P(18, 50), S(12), color);
                break;
            case UiIcon.ArrowRight:
                Arrow(p, P(16, 50), P(82, 50), S(12), color);
                break;
            case UiIcon.ArrowUp:
                Arrow(p, P(50, 84), P(50, 18), S(12), color);
                break;
            case UiIcon.ArrowDown:
                Arrow(p, P(50, 16), P(50, 82), S(12), color);
                break;
            case UiIcon.Close:
                p.Segment(P(22, 22), P(78, 78), S(14), color);
                p.Segment(P(78, 22), P(22, 78), S(14), color);
                break;
            case UiIcon.Home:
                p.Triangle(P(50, 12), P(92, 50), P(8, 50), color, S(4));
                p.Box(R(50, 64, 28, 24), color, S(5));
                // The door's bottom, 74 + 14, meets the wall's bottom, 64 + 24, at 88.
                p.Box(R(50, 74, 9, 14), dark, S(3));
                break;
            case UiIcon.Retry:
                p.Ring(P(50, 54), S(30), S(11), color, -MathF.PI / 2f + 0.35f, 0.5f);
                // The arrowhead's base is centred on y 24, the top of the ring (54 - 30), so it
                // sits on the stroke.
                p.Triangle(P(46, 6), P(46, 42), P(72, 24), color, S(3));
                break;
            case UiIcon.Next:
                p.Triangle(P(18, 16), P(18, 84), P(68, 50), color, S(5));
                p.Box(R(78, 50, 7, 34), color, S(5));
                break;
            case UiIcon.Video:
                p.Box(R(40, 50, 32, 24), color, S(8));
                // The tip at x 66 lies inside the body, which ends at 72, so the lens stays
                // attached.
                p.Triangle(P(66, 50), P(94, 28), P(94, 72), color, S(4));
                p.Triangle(P(32, 38), P(32, 62), P(52, 50), dark, S(2));
                break;
            case UiIcon.Character:
                p.Circle(P(50, 30), S(18), color);
                p.Box(R(50, 82, 34, 26), color, S(22));
                break;
            case UiIcon.Credits:
                p.Ring(P(50, 50), S(40), S(9), color);
                p.Circle(P(50, 30), S(7), color);
                p.Box(R(50, 62, 7, 18), color, S(5));
                break;
            case UiIcon.Exit:
                // The fill is fully transparent, leaving just the outline, and the arrow starts
                // inside the frame and leaves through its right side at x 58.
                p.Box(R(34, 50, 24, 38), clear, S(5), color, S(8));
                Arrow(p, P(44, 50), P(92, 50), S(11), color);
                break;
            case UiIcon.Check:
                // Both strokes share the point 40,76, which closes the corner.
                p.Segment(P(18, 52), P(40, 76), S(14), color);
                p.Segment(P(40, 76), P(84, 24), S(14), color);
                break;
        }
    }

    private static void Arrow(UiPainter p, Vector2 from, Vector2 to, float thickness, Color color)
    {
        // The ends must differ, or the direction is not a number.
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(-dir.Y, dir.X);
        var length = Vector2.Distance(from, to);
        // The head scales with the arrow: 66 units long gives a head of 29.7 and a half width of
        // about 22.3.
        var head = length * 0.45f;
        var baseCenter = to - dir * head;
        // The shaft runs half its thickness past the head's base, so no gap opens between them.
        p.Segment(from, baseCenter + dir * thickness * 0.5f, thickness, color);
        p.Triangle(to, baseCenter + side * head * 0.75f, baseCenter - side * head * 0.75f, color, thickness * 0.25f);
    }
}
