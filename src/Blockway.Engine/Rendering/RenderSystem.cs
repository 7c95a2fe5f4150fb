using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// The engine's rendering model: the shown renderers, cameras, lights, volumes and particle systems,
/// the fog and ambient settings and the global shader values. The host asks for a
/// <see cref="RenderSnapshot"/> after each frame and draws that; game code never calls the backend.
/// </summary>
public sealed class RenderSystem
{
    private readonly GameEngine _engine;
    private readonly RenderList<MeshRenderer> _renderers = new();
    private readonly RenderList<ShownSlot> _shown = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<PostProcessVolume> _volumes = new();
    private readonly RenderList<ParticleSystem> _particleSystems = new();
    private readonly Dictionary<string, Vector4> _globals = new(StringComparer.Ordinal);

    internal RenderSystem(GameEngine engine)
    {
        _engine = engine;
    }

    public RenderSettingsData Settings { get; } = new();

    public IReadOnlyDictionary<string, Vector4> Globals => _globals;

    /// <summary>Renderers of active objects that are enabled, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems.Items;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.GameObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The profile applied to the picture: the first enabled volume's that has one.</summary>
    public PostProcessProfile? ActiveProfile
    {
        get
        {
            foreach (var v in _volumes)
            {
                if (v.Profile is not null)
                {
                    return v.Profile;
                }
            }

            return null;
        }
    }

    public void SetGlobal(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _globals[name] = value;
    }

    public Vector4 GetGlobal(string name) => _globals.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>Fills <paramref name="into"/> with what to draw now; its buffers are reused.</summary>
    public void BuildSnapshot(RenderSnapshot into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Reset();
        into.ScreenWidth = _engine.ScreenWidth;
        into.ScreenHeight = _engine.ScreenHeight;
        into.Frame = _engine.Time.FrameCount;
        into.Time = (float)_engine.Time.UnscaledTime;

        var camera = MainCamera;
        var cameraPosition = Vector3.Zero;
        if (camera is not null)
        {
            var t = camera.Transform;
            cameraPosition = t.Position;
            into.HasCamera = true;
            into.CameraPosition = cameraPosition;
            into.CameraRotation = t.Rotation;
            into.FieldOfView = camera.FieldOfView;
            into.NearClip = camera.NearClip;
            into.FarClip = camera.FarClip;
            into.BackgroundColor = camera.BackgroundColor;
        }
        else
        {
            into.BackgroundColor = Color.Black;
        }

        var s = Settings;
        into.Fog = s.Fog;
        into.FogMode = s.FogMode;
        into.FogStartDistance = s.FogStartDistance;
        into.FogEndDistance = s.FogEndDistance;
        into.FogDensity = s.FogDensity;
        into.FogColor = s.FogColor;
        into.AmbientSkyColor = s.AmbientSkyColor;
        into.AmbientEquatorColor = s.AmbientEquatorColor;
        into.AmbientGroundColor = s.AmbientGroundColor;
        into.SkyColor = DefaultZenith(s.AmbientSkyColor, into.BackgroundColor);

        var sun = GetGlobal("_SunDirection");
        into.SunDirection = new Vector3(sun.X, sun.Y, sun.Z);
        var sunColor = _globals.TryGetValue("_Directional", out var sc) ? sc : Vector4.One;
        into.SunColor = new Color(sunColor.X, sunColor.Y, sunColor.Z, sunColor.W);
        var off = GetGlobal("_Off");
        into.SkyOffset = new Vector2(off.X, off.Y);
        into.CopyGlobals(_globals);

        foreach (var light in _lights)
        {
            var t = light.Transform;
            into.AddLight(new LightItem(light.Type, t.Position, t.Forward, light.Color, light.Intensity, light.Range, light.Shadows));
        }

        var profile = ActiveProfile;
        if (profile is not null)
        {
            into.HasPostProcess = true;
            into.Saturation = profile.Saturation;
            into.Contrast = profile.Contrast;
            into.Tint = profile.Tint;
            into.Vignette = profile.Vignette;
            into.BloomIntensity = profile.BloomIntensity;
            into.BloomThreshold = profile.BloomThreshold;
        }

        // Renderers under a zero scale would draw nothing; they are not visited at all.
        foreach (var slot in _shown)
        {
            var r = slot.Renderer;
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }

            var m = r.Material;
            if (m.Sky)
            {
                into.HasSkyDome = true;
                into.SkyColor = m.Color;
                continue;
            }

            var world = r.Transform.LocalToWorldMatrix;
            var item = new DrawItem(mesh, world, m.Color, m.Emission, m.Smoothness, m.Unlit, r.CastShadows, r);
            if (m.Transparent)
            {
                var center = Vector3.Transform(mesh.Center, world);
                into.AddTransparent(item, Vector3.Distance(center, cameraPosition));
            }
            else
            {
                into.AddOpaque(item);
            }
        }

        into.SortTransparent();

        foreach (var ps in _particleSystems)
        {
            ps.AppendTo(into);
        }

        _engine.Ui.BuildDrawList(into.UiList);
    }

    private static Color DefaultZenith(Color ambientSky, Color horizon) =>
        Color.Lerp(horizon, new Color(ambientSky.R * 0.75f, ambientSky.G * 0.85f, MathF.Min(1f, ambientSky.B * 1.1f)), 0.6f);

    // --- Registration (components call these as they are enabled and disabled) -------------------

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        UpdateShown(r);
    }

    internal void Remove(MeshRenderer r)
    {
        _renderers.Remove(r);
        _shown.Remove(r.Shown);
    }

    internal void UpdateShown(MeshRenderer r)
    {
        if (((IRenderListed)r).RenderIndex >= 0 && !r.Transform.IsHidden)
        {
            _shown.Add(r.Shown);
        }
        else
        {
            _shown.Remove(r.Shown);
        }
    }

    internal void Add(ParticleSystem p) => _particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l))
        {
            _lights.Add(l);
        }
    }

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(PostProcessVolume v)
    {
        if (!_volumes.Contains(v))
        {
            _volumes.Add(v);
        }
    }

    internal void Remove(PostProcessVolume v) => _volumes.Remove(v);
}
