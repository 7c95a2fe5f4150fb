using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Everything the backend draws for one frame, copied out of the engine after the frame's updates.
/// The buffers are kept and refilled, so steady frames build it without allocating.
/// </summary>
public sealed class RenderSnapshot
{
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[32];
    private float[] _transparentKeys = new float[32];

    // Slots filled by an earlier build: a draw item names its renderer, and a stale one would keep a
    // destroyed object's whole hierarchy alive.
    private int _opaqueFilled;
    private int _transparentFilled;
    private LightItem[] _lights = new LightItem[8];
    private ParticleItem[] _particles = new ParticleItem[1024];
    private readonly Dictionary<string, Vector4> _globals = new(StringComparer.Ordinal);
    private readonly List<UiDrawCommand> _ui = new(256);
    private readonly List<Mesh> _newMeshes = new();

    /// <summary>Meshes that renderers took since the last snapshot, shown or not yet (a backend may upload them ahead).</summary>
    public IReadOnlyList<Mesh> NewMeshes => _newMeshes;

    internal void TakeNewMeshes(List<Mesh> from)
    {
        _newMeshes.Clear();
        _newMeshes.AddRange(from);
        from.Clear();
    }

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    public int Frame { get; internal set; }

    /// <summary>Real seconds since the engine started, for effects that drift on their own.</summary>
    public float Time { get; internal set; }

    // --- Camera ---

    public bool HasCamera { get; internal set; }

    public Vector3 CameraPosition { get; internal set; }

    public Quaternion CameraRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; internal set; } = 60f;

    public float NearClip { get; internal set; } = 0.3f;

    public float FarClip { get; internal set; } = 1000f;

    public Color BackgroundColor { get; internal set; }

    // --- Environment ---

    public bool Fog { get; internal set; }

    public FogMode FogMode { get; internal set; }

    public float FogStartDistance { get; internal set; }

    public float FogEndDistance { get; internal set; }

    public float FogDensity { get; internal set; }

    public Color FogColor { get; internal set; }

    public Color AmbientSkyColor { get; internal set; }

    public Color AmbientEquatorColor { get; internal set; }

    public Color AmbientGroundColor { get; internal set; }

    /// <summary>Whether a sky-material renderer is shown; the sky is drawn either way.</summary>
    public bool HasSkyDome { get; internal set; }

    /// <summary>Colour at the zenith: the sky dome's material colour, else derived from the ambient sky colour.</summary>
    public Color SkyColor { get; internal set; }

    /// <summary>Towards the sun ("_SunDirection"), zero when no sun is set.</summary>
    public Vector3 SunDirection { get; internal set; }

    /// <summary>The sun's colour ("_Directional").</summary>
    public Color SunColor { get; internal set; }

    /// <summary>Drift of the sky's pattern ("_Off", x and y).</summary>
    public Vector2 SkyOffset { get; internal set; }

    // --- Post-processing ---

    public bool HasPostProcess { get; internal set; }

    public float Saturation { get; internal set; }

    public float Contrast { get; internal set; }

    public Color Tint { get; internal set; } = Color.White;

    public float Vignette { get; internal set; }

    public float BloomIntensity { get; internal set; }

    public float BloomThreshold { get; internal set; } = 1f;

    // --- Lists ---

    public int OpaqueCount { get; private set; }

    public int TransparentCount { get; private set; }

    public int LightCount { get; private set; }

    public int ParticleCount { get; private set; }

    public ReadOnlySpan<DrawItem> Opaque => _opaque.AsSpan(0, OpaqueCount);

    /// <summary>Blended items, farthest from the camera first.</summary>
    public ReadOnlySpan<DrawItem> Transparent => _transparent.AsSpan(0, TransparentCount);

    public ReadOnlySpan<LightItem> Lights => _lights.AsSpan(0, LightCount);

    public ReadOnlySpan<ParticleItem> Particles => _particles.AsSpan(0, ParticleCount);

    // The room each list has now. A backend sizes its per-item buffers to these, so they grow
    // when the snapshot does (as a level is built), not in the frames the view takes in more.
    public int OpaqueCapacity => _opaque.Length;

    public int TransparentCapacity => _transparent.Length;

    public int ParticleCapacity => _particles.Length;

    /// <summary>The interface to draw over the scene, bottom to top.</summary>
    public ReadOnlySpan<UiDrawCommand> Ui => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_ui);

    internal List<UiDrawCommand> UiList => _ui;

    /// <summary>The global shader values as they were when the snapshot was built.</summary>
    public IReadOnlyDictionary<string, Vector4> Globals => _globals;

    internal void Reset()
    {
        ClearStale(_opaque, OpaqueCount, ref _opaqueFilled);
        ClearStale(_transparent, TransparentCount, ref _transparentFilled);
        OpaqueCount = 0;
        TransparentCount = 0;
        LightCount = 0;
        ParticleCount = 0;
        HasSkyDome = false;
        HasCamera = false;
        HasPostProcess = false;
    }

    /// <summary>Clears what earlier builds left past the last build's <paramref name="count"/>; the last build's own items go at the next build.</summary>
    private static void ClearStale(DrawItem[] items, int count, ref int filled)
    {
        if (filled > count)
        {
            Array.Clear(items, count, filled - count);
        }

        filled = count;
    }

    /// <summary>Room for <paramref name="count"/> opaque items, made as a level is built rather than in the frame its view first widens.</summary>
    internal void ReserveOpaque(int count)
    {
        if (_opaque.Length < count)
        {
            Array.Resize(ref _opaque, (int)Math.Min(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count), int.MaxValue));
        }
    }

    internal void AddOpaque(in DrawItem item)
    {
        if (OpaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
        }

        _opaque[OpaqueCount++] = item;
    }

    internal void AddTransparent(in DrawItem item, float distance)
    {
        if (TransparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _transparentKeys, _transparent.Length);
        }

        _transparentKeys[TransparentCount] = -distance;
        _transparent[TransparentCount++] = item;
    }

    internal void SortTransparent()
    {
        if (TransparentCount > 1)
        {
            Array.Sort(_transparentKeys, _transparent, 0, TransparentCount);
        }
    }

    internal void AddLight(in LightItem light)
    {
        if (LightCount == _lights.Length)
        {
            Array.Resize(ref _lights, _lights.Length * 2);
        }

        _lights[LightCount++] = light;
    }

    internal void AddParticle(in ParticleItem particle)
    {
        if (ParticleCount == _particles.Length)
        {
            Array.Resize(ref _particles, _particles.Length * 2);
        }

        _particles[ParticleCount++] = particle;
    }

    internal void CopyGlobals(Dictionary<string, Vector4> globals)
    {
        _globals.Clear();
        foreach (var (k, v) in globals)
        {
            _globals[k] = v;
        }
    }
}
