namespace Blockway.Engine;

/// <summary>
/// An image the backend can draw: a raw image's picture, a video player's output. The engine
/// only knows its size; <see cref="Version"/> rises whenever its pixels change so the backend knows
/// when to refresh its GPU copy.
/// </summary>
public class Texture
{
    private static int s_nextId;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public int Version { get; private set; }

    /// <summary>Tells the backend the picture changed.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
