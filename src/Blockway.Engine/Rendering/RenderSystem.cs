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

    // Shown renderers filed by the ground cell (x, z) of their bounding sphere's centre; spheres wider
    // than a cell are kept apart and tested every frame. Only renderers whose pose or mesh changed
    // are re-filed, so what is out of view on a long level costs the snapshot nothing.
    private const float CellSize = 64f;
    private readonly Dictionary<long, ShownCell> _cells = new();
    private readonly Stack<ShownCell> _spareCells = new(64);
    private readonly List<ShownSlot> _wide = new();
    private readonly List<ShownSlot> _moved = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<PostProcessVolume> _volumes = new();
    private readonly RenderList<ParticleSystem> _particleSystems = new();
    private readonly Dictionary<string, Vector4> _globals = new(StringComparer.Ordinal);

    private const int MaxReservedItems = 4096;

    // Cells made ahead for what moves into ground no renderer stood on before.
    private const int SpareCells = 16;

    internal RenderSystem(GameEngine engine)
    {
        _engine = engine;
        for (var i = 0; i < SpareCells; i++)
        {
            _spareCells.Push(new ShownCell());
        }
    }

    public RenderSettingsData Settings { get; } = new();

    public IReadOnlyDictionary<string, Vector4> Globals => _globals;

    /// <summary>
    /// Renderers whose bounds lie within this distance of the camera stay in the snapshot even out of
    /// view, so that shadow casters just outside the picture still cast into it.
    /// </summary>
    public float KeepNearCamera { get; set; } = 160f;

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
        into.TakeNewMeshes(_newMeshes);
        // As many as could be in view at once on a level: its renderers, up to a few thousand.
        into.ReserveOpaque(Math.Min(_renderers.Count, MaxReservedItems));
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

        // Renderers under a zero scale would draw nothing; they are not visited at all, nor are
        // those wholly out of the camera's view and away from it.
        FileMoved();
        // A lit surface past the distance where the fog covers it whole draws only fog colour.
        _fogReach = s.FullFogDistance;
        if (camera is null)
        {
            _fogReach = float.PositiveInfinity;
            foreach (var slot in _shown)
            {
                Emit(into, slot, cameraPosition);
            }
        }
        else
        {
            var view = new ViewVolume(into, _engine.ScreenWidth / (float)Math.Max(1, _engine.ScreenHeight), KeepNearCamera);
            for (var i = 0; i < _wide.Count; i++)
            {
                if (view.Sees(_wide[i]))
                {
                    Emit(into, _wide[i], cameraPosition);
                }
            }

            var (x0, z0, x1, z1) = view.GroundCells(CellSize);
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var cz = z0; cz <= z1; cz++)
                {
                    if (!_cells.TryGetValue(CellKey(cx, cz), out var cell) || cell.Count == 0)
                    {
                        continue;
                    }

                    var center = cell.BoundsCenter(cx, cz, CellSize);
                    var radius = cell.BoundsRadius(CellSize);
                    if (!view.Sees(center, radius) ||
                        (Vector3.Distance(center, cameraPosition) - radius > _fogReach && !cell.ShowsPastFog()))
                    {
                        // A cell whose every sphere lies out of view, or past full fog with nothing
                        // there that fog leaves alone, is passed over whole.
                        continue;
                    }

                    for (var i = 0; i < cell.Count; i++)
                    {
                        if (view.Sees(cell[i]))
                        {
                            Emit(into, cell[i], cameraPosition);
                        }
                    }
                }
            }
        }

        into.SortTransparent();

        foreach (var ps in _particleSystems)
        {
            ps.AppendTo(into);
        }

        _engine.Ui.BuildDrawList(into.UiList);
    }

    private float _fogReach = float.PositiveInfinity;

    private void Emit(RenderSnapshot into, ShownSlot slot, Vector3 cameraPosition)
    {
        var r = slot.Renderer;
        var mesh = r.Mesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            return;
        }

        if (!ReferenceEquals(mesh, slot.Mesh) || mesh.Version != slot.MeshVersion)
        {
            // Rebuilt in place: its bounds are remade for the next frame.
            slot.PoseChanged();
        }

        var m = r.Material;
        if (m.Sky)
        {
            into.HasSkyDome = true;
            into.SkyColor = m.Color;
            return;
        }

        // Unlit, see-through and glowing surfaces are left to the renderer: they may outshine the fog.
        if (m.FogHides && !float.IsPositiveInfinity(_fogReach) &&
            Vector3.Distance(slot.Center, cameraPosition) - slot.Radius > _fogReach)
        {
            return;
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

    internal void QueueMoved(ShownSlot slot)
    {
        // A host that never builds a snapshot never files the queue: drop what left the scene, so
        // the queue stays within the renderers still shown.
        if (_moved.Count >= 2 * _shown.Count + 64)
        {
            DropUnshownMoved();
        }

        _moved.Add(slot);
    }

    internal int MovedQueueLength => _moved.Count;

    private void DropUnshownMoved()
    {
        var w = 0;
        for (var r = 0; r < _moved.Count; r++)
        {
            var slot = _moved[r];
            if (slot.RenderIndex < 0)
            {
                slot.Queued = false;
                continue;
            }

            _moved[w++] = slot;
        }

        _moved.RemoveRange(w, _moved.Count - w);
    }

    /// <summary>Remakes the bounds of renderers that moved and files them in their cells.</summary>
    /// <summary>Renderers whose bounds the last snapshot remade, for benchmarks.</summary>
    internal int LastFiled { get; private set; }

    private void FileMoved()
    {
        LastFiled = _moved.Count;
        for (var i = 0; i < _moved.Count; i++)
        {
            var slot = _moved[i];
            slot.Queued = false;
            if (slot.RenderIndex < 0)
            {
                continue;
            }

            var r = slot.Renderer;
            var mesh = r.Mesh;
            var world = r.Transform.LocalToWorldMatrix;
            slot.Mesh = mesh;
            slot.MeshVersion = mesh?.Version ?? 0;
            if (mesh is null || mesh.VertexCount == 0)
            {
                slot.Center = new Vector3(world.M41, world.M42, world.M43);
                slot.Radius = 0f;
            }
            else
            {
                var scale = MathF.Sqrt(MathF.Max(
                    MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                        world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                    world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
                slot.Center = Vector3.Transform(mesh.Center, world);
                slot.Radius = (mesh.Max - mesh.Min).Length() * 0.5f * scale;
            }

            long key;
            if (!float.IsFinite(slot.Radius) || !float.IsFinite(slot.Center.X) || !float.IsFinite(slot.Center.Z) || slot.Radius > CellSize)
            {
                key = WideCell;
            }
            else
            {
                key = CellKey((int)MathF.Floor(slot.Center.X / CellSize), (int)MathF.Floor(slot.Center.Z / CellSize));
            }

            if (key != slot.Cell)
            {
                Unfile(slot);
                var home = key == WideCell ? null : CellList(key);
                List<ShownSlot> list = home ?? _wide;
                slot.Cell = key;
                slot.Home = home;
                slot.CellIndex = list.Count;
                list.Add(slot);
                home?.Changed();
            }

            slot.Home?.Enclose(slot);
        }

        _moved.Clear();
    }

    private const long WideCell = long.MaxValue;

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private ShownCell CellList(long key)
    {
        if (!_cells.TryGetValue(key, out var list))
        {
            list = _spareCells.Count > 0 ? _spareCells.Pop() : new ShownCell();
            _cells[key] = list;
        }

        return list;
    }

    private void Unfile(ShownSlot slot)
    {
        if (slot.Cell == ShownSlot.NoCell)
        {
            return;
        }

        var list = slot.Cell == WideCell ? _wide : _cells[slot.Cell];
        var last = list[^1];
        list[slot.CellIndex] = last;
        last.CellIndex = slot.CellIndex;
        list.RemoveAt(list.Count - 1);
        slot.Home?.Changed();
        if (list.Count == 0 && slot.Cell != WideCell)
        {
            // A cell left empty is forgotten, so a path that goes on and on leaves no trail of cells;
            // its list is kept for the next cell, so moving across cells allocates nothing.
            _cells.Remove(slot.Cell);
            var cell = (ShownCell)list;
            cell.Reset();
            _spareCells.Push(cell);
        }

        slot.Cell = ShownSlot.NoCell;
        slot.Home = null;
        slot.CellIndex = -1;
    }

    private static Color DefaultZenith(Color ambientSky, Color horizon) =>
        Color.Lerp(horizon, new Color(ambientSky.R * 0.75f, ambientSky.G * 0.85f, MathF.Min(1f, ambientSky.B * 1.1f)), 0.6f);

    // --- Registration (components call these as they are enabled and disabled) -------------------

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        NoteMesh(r.Mesh);
        // Hidden renderers (a piece not yet revealed) are shown later, in play: make room for them
        // now, when the level is built, so the frame that reveals them grows nothing.
        _shown.Reserve(_renderers.Count);
        _moved.EnsureCapacity(_renderers.Count);
        _cells.EnsureCapacity(_renderers.Count);
        UpdateShown(r);
        if (r.Shown.RenderIndex < 0 && !r.Shown.RoomMade)
        {
            r.Shown.RoomMade = true;
            // Its place in the cell where it stands is made now, not when it is revealed.
            var p = r.Transform.Position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Z))
            {
                CellList(CellKey((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize))).Reserve();
            }
        }
    }

    // Meshes renderers took since the last snapshot, handed to the backend so it can upload them as
    // the level is built rather than on the frame they first come into view. Bounded, for a host
    // that never asks for a snapshot.
    private const int MaxNewMeshes = 4096;
    private readonly List<Mesh> _newMeshes = new();
    private static int s_lastId;
    private readonly int _id = Interlocked.Increment(ref s_lastId);

    /// <summary>Asks the backend to upload <paramref name="mesh"/> now, ahead of the frame that first shows it (for meshes chosen in play).</summary>
    public void Preload(Mesh mesh) => NoteMesh(mesh);

    internal void NoteMesh(Mesh? mesh)
    {
        if (mesh is null || mesh.NotedBy == _id || _newMeshes.Count >= MaxNewMeshes)
        {
            return;
        }

        mesh.NotedBy = _id;
        _newMeshes.Add(mesh);
    }

    internal void Remove(MeshRenderer r)
    {
        _renderers.Remove(r);
        Unshow(r.Shown);
    }

    internal void UpdateShown(MeshRenderer r)
    {
        var slot = r.Shown;
        if (((IRenderListed)r).RenderIndex >= 0 && !r.Transform.IsHidden)
        {
            if (slot.RenderIndex < 0)
            {
                _shown.Add(slot);
                r.Transform.AddPoseListener(slot);
                slot.PoseChanged();
            }
        }
        else
        {
            Unshow(slot);
        }
    }

    private void Unshow(ShownSlot slot)
    {
        if (slot.RenderIndex < 0)
        {
            return;
        }

        _shown.Remove(slot);
        slot.Renderer.Transform.RemovePoseListener(slot);
        Unfile(slot);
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

/// <summary>
/// The shown renderers filed in one ground cell, with bounds that enclose all their spheres: they
/// grow as spheres are filed (an emptied cell is dropped), so they never fall short.
/// </summary>
internal sealed class ShownCell : List<ShownSlot>
{
    private float _minY = float.PositiveInfinity;
    private float _maxY = float.NegativeInfinity;
    private float _maxRadius;

    // Whether any renderer here is one fog leaves alone, as of a material epoch; -1 when unknown.
    private int _lookEpoch = -1;
    private bool _showsPastFog;

    public void Changed() => _lookEpoch = -1;

    private int _reserved;

    /// <summary>Room for one more renderer, to be filed later, without growing.</summary>
    public void Reserve() => EnsureCapacity(Count + ++_reserved + Headroom);

    /// <summary>
    /// Room for what moves through a cell (the runner's parts, its marker, effects) besides what
    /// stands in it: the runner alone brings more than a handful.
    /// </summary>
    public const int Headroom = 32;

    public ShownCell()
        : base(Headroom)
    {
    }

    /// <summary>Back to a fresh cell's state (it must be empty), for reuse by another cell.</summary>
    public void Reset()
    {
        _reserved = 0;
        _minY = float.PositiveInfinity;
        _maxY = float.NegativeInfinity;
        _maxRadius = 0f;
        _lookEpoch = -1;
        _showsPastFog = false;
    }

    /// <summary>Whether something here still shows where full fog covers the whole cell.</summary>
    public bool ShowsPastFog()
    {
        var epoch = Material.FogLookEpoch;
        if (epoch != _lookEpoch)
        {
            _showsPastFog = false;
            for (var i = 0; i < Count; i++)
            {
                if (!this[i].Renderer.Material.FogHides)
                {
                    _showsPastFog = true;
                    break;
                }
            }

            _lookEpoch = epoch;
        }

        return _showsPastFog;
    }

    public void Enclose(ShownSlot slot)
    {
        if (!float.IsFinite(slot.Center.Y))
        {
            // Never in view itself; it must not spoil the bounds of the others.
            return;
        }

        _minY = MathF.Min(_minY, slot.Center.Y - slot.Radius);
        _maxY = MathF.Max(_maxY, slot.Center.Y + slot.Radius);
        _maxRadius = MathF.Max(_maxRadius, slot.Radius);
    }

    /// <summary>Centre of the box holding every sphere: centres lie within the cell's square, reaching out by their radius.</summary>
    public Vector3 BoundsCenter(int cx, int cz, float size) => new((cx + 0.5f) * size, (_minY + _maxY) * 0.5f, (cz + 0.5f) * size);

    public float BoundsRadius(float size)
    {
        var half = size * 0.5f + _maxRadius;
        var height = (_maxY - _minY) * 0.5f;
        return MathF.Sqrt(half * half * 2f + height * height);
    }
}
