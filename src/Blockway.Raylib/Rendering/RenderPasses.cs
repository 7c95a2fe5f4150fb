namespace Blockway.Raylib.Rendering;

/// <summary>The passes of a frame, as flags: which ones a measuring run leaves out.</summary>
[Flags]
internal enum RenderPasses
{
    None = 0,
    Shadow = 1,
    Opaque = 2,
    Sky = 4,
    Transparent = 8,
    Particles = 16,
    Bloom = 32,
    Post = 64,
    Interface = 128,
}
