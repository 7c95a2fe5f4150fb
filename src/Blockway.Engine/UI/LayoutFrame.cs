using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// The resolved layout of one element: its rectangle in layout pixels (y up, before any scale of
/// its own or its ancestors) and the per-axis affine map from layout pixels to screen pixels
/// (top-left origin, y down). The map carries the canvas's y flip and every local scale about a
/// pivot on the way down, so children lay out in the plain numbers and scale with their parents.
/// </summary>
internal readonly struct LayoutFrame
{
    public readonly Rect Local;
    public readonly float Ax;
    public readonly float Bx;
    public readonly float Ay;
    public readonly float By;

    /// <summary>Screen pixels per reference unit of the canvas.</summary>
    public readonly float Scale;

    public LayoutFrame(Rect local, float ax, float bx, float ay, float by, float scale)
    {
        Local = local;
        Ax = ax;
        Bx = bx;
        Ay = ay;
        By = by;
        Scale = scale;
    }

    /// <summary>The whole screen of a canvas: layout y up from the bottom edge, screen y down from the top.</summary>
    public static LayoutFrame ForScreen(float width, float height, float scale) =>
        new(new Rect(0f, 0f, width, height), 1f, 0f, -1f, height, scale);

    /// <summary>Local scale of the element's transform; x and y magnitudes give the text and corner sizes.</summary>
    public float PixelScaleX => MathF.Abs(Ax);

    public float PixelScaleY => MathF.Abs(Ay);

    public Rect ScreenRect
    {
        get
        {
            var x0 = Ax * Local.X + Bx;
            var x1 = Ax * (Local.X + Local.Width) + Bx;
            var y0 = Ay * Local.Y + By;
            var y1 = Ay * (Local.Y + Local.Height) + By;
            return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    /// <summary>
    /// Lays out a child from its anchors (fractions of this rectangle, y up), pivot, anchored
    /// position and size delta (reference units), then applies its local scale about the pivot.
    /// </summary>
    public LayoutFrame Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 localScale)
    {
        var p = Local;
        var minX = p.X + anchorMin.X * p.Width;
        var maxX = p.X + anchorMax.X * p.Width;
        var minY = p.Y + anchorMin.Y * p.Height;
        var maxY = p.Y + anchorMax.Y * p.Height;
        var w = maxX - minX + sizeDelta.X * Scale;
        var h = maxY - minY + sizeDelta.Y * Scale;
        var pivotX = minX + (maxX - minX) * pivot.X + anchoredPosition.X * Scale;
        var pivotY = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y * Scale;
        var local = new Rect(pivotX - w * pivot.X, pivotY - h * pivot.Y, w, h);

        // Parent map after the child's own scale about its pivot: s * (x - pivot) + pivot.
        var sx = localScale.X;
        var sy = localScale.Y;
        return new LayoutFrame(local, Ax * sx, Ax * pivotX * (1f - sx) + Bx, Ay * sy, Ay * pivotY * (1f - sy) + By, Scale);
    }
}
