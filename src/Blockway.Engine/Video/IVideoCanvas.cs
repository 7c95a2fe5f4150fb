namespace Blockway.Engine;

/// <summary>
/// What a <see cref="VideoClip"/> draws with. Coordinates are pixels of the clip, x to the right and
/// y down from the top-left corner.
/// </summary>
public interface IVideoCanvas
{
    int Width { get; }

    int Height { get; }

    void Clear(Color color);

    void FillRect(float x, float y, float width, float height, Color color);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    void FillRoundedRect(float x, float y, float width, float height, float radius, Color color);

    void FillCircle(float cx, float cy, float radius, Color color);

    /// <summary>A circle outline <paramref name="thickness"/> pixels wide, centred on the radius.</summary>
    void StrokeCircle(float cx, float cy, float radius, float thickness, Color color);

    void FillTriangle(float x0, float y0, float x1, float y1, float x2, float y2, Color color);

    void Line(float x0, float y0, float x1, float y1, float thickness, Color color);

    /// <summary>Text with its top-left corner at (x, y); <paramref name="size"/> is the line height in pixels.</summary>
    void Text(string text, float x, float y, float size, Color color);
}
