namespace Blockway.Engine;

/// <summary>
/// A short animation drawn in code: <see cref="Draw"/> paints the picture at a time in seconds
/// (0 .. <see cref="Length"/>) onto a canvas of <see cref="Width"/> × <see cref="Height"/> pixels.
/// </summary>
public sealed class VideoClip
{
    public VideoClip(string name, int width, int height, float length, Action<IVideoCanvas, float> draw)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(draw);
        if (width is < 1 or > 4096 || height is < 1 or > 4096)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Video clip '{name}' is {width}x{height}; each side must be 1..4096 pixels.");
        }

        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Video clip '{name}' must last longer than zero seconds.");
        }

        Name = name;
        Width = width;
        Height = height;
        Length = length;
        Draw = draw;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Paints the frame at the given time. The canvas starts each frame as last painted; clear it first.</summary>
    public Action<IVideoCanvas, float> Draw { get; }

    public override string ToString() => $"{Name} ({Width}x{Height}, {Length:0.##} s)";
}
