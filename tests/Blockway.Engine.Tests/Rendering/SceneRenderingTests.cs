/*
 * Checks what the renderer collects from a scene: which camera is used, which renderers enter a
 * snapshot and with what values, and when they leave it again. The tests build a small scene with
 * Block and CameraObject, boot it on a headless host, then call BuildSnapshot and compare the
 * lists it fills. Most scene changes are made between two builds, so the tests also cover the
 * bookkeeping that carries over from one build to the next. The last tests look at that
 * bookkeeping itself: the queue of moved renderers and the references a reused snapshot holds.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Engine.Tests.Rendering;

public class SceneRenderingTests
{
    /// <summary>
    /// The position is local, so with a parent the world position also depends on the parent's
    /// scale and place. The mesh is a unit cube, reaching 0.5 to each side of that point.
    /// </summary>
    private static GameObject Block(string name, Vector3 position, Color color, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().Material.Color = color;
        return go;
    }

    /// <summary>
    /// Without a tag the object keeps its default one, which makes the camera a fallback candidate
    /// only. The enabled flag is set after the component is added.
    /// </summary>
    private static GameObject CameraObject(string name, string? tag = null, bool enabled = true)
    {
        var go = new GameObject(name);
        if (tag is not null)
        {
            go.Tag = tag;
        }

        var camera = go.AddComponent<Camera>();
        camera.Enabled = enabled;
        return go;
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_enabled_one_and_falls_back_to_the_first_enabled()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            CameraObject("plain");
            // This one stands before the enabled tagged camera, so a search that stopped at the
            // first tag without looking at Enabled would pick the wrong object.
            CameraObject("tagged but off", Camera.MainCameraTag, enabled: false);
            CameraObject("tagged", Camera.MainCameraTag);
        }));
        host.Boot("S");
        Assert.Equal("tagged", Camera.Main!.Name);

        // Deactivating the object rules its camera out just as disabling the component does, which
        // leaves the untagged "plain" as the fallback.
        GameObject.Find("tagged")!.SetActive(false);
        Assert.Equal("plain", Camera.Main!.Name);

        // The remaining tagged camera is still disabled, so no candidate is left and Main is null.
        // Enabling it below brings it back without a new scene or frame.
        GameObject.Find("plain")!.GetComponent<Camera>()!.Enabled = false;
        Assert.Null(Camera.Main);
        GameObject.Find("tagged but off")!.GetComponent<Camera>()!.Enabled = true;
        Assert.Equal("tagged but off", Camera.Main!.Name);
    }

    [Fact]
    public void Snapshot_holds_shown_renderers_with_world_matrix_and_material_values_only()
    {
        var red = new Color(1, 0, 0);
        var glass = new Color(0.5f, 0.8f, 1f, 0.4f);
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            var cam = CameraObject("cam", Camera.MainCameraTag);
            cam.GetComponent<Camera>()!.FieldOfView = 75f;
            cam.Transform.Position = new Vector3(0, 2, -10);

            var parent = new GameObject("parent");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            // World x is 10 + 2 * 1 = 12, because the parent's scale also stretches the child's
            // offset. The scale of 2 shows up as M11 in the world matrix.
            Block("child", new Vector3(1, 0, 0), red, parent.Transform).GetComponent<MeshRenderer>()!.Material.Emission = Color.White;

            // Three objects that must stay out, each for its own reason: a disabled renderer, an
            // inactive object and a renderer without a mesh.
            Block("hidden", Vector3.Zero, Color.White).GetComponent<MeshRenderer>()!.Enabled = false;
            Block("inactive", Vector3.Zero, Color.White).SetActive(false);
            var noMesh = new GameObject("no mesh");
            noMesh.AddComponent<MeshRenderer>();

            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            // Stretching both the canvas and the panel makes the image as wide as the screen,
            // which the rectangle check below relies on. Only the panel has an image, so there is
            // one UI item.
            canvas.AddComponent<RectTransform>().Stretch();
            var panel = new GameObject("panel", canvas.Transform);
            panel.AddComponent<RectTransform>().Stretch();
            panel.AddComponent<Image>().Color = red;

            // The near block is created first, so creation order is the reverse of the expected
            // drawing order and cannot pass the test by luck.
            var near = Block("near glass", new Vector3(0, 0, -5), glass);
            var far = Block("far glass", new Vector3(0, 0, 20), glass);
            near.GetComponent<MeshRenderer>()!.Material.Transparent = true;
            far.GetComponent<MeshRenderer>()!.Material.Transparent = true;
        }));
        host.Boot("S");
        host.Frame();

        var snapshot = new RenderSnapshot();
        host.Engine.Render.BuildSnapshot(snapshot);

        Assert.True(snapshot.HasCamera);
        Assert.Equal(75f, snapshot.FieldOfView);
        Assert.Equal(new Vector3(0, 2, -10), snapshot.CameraPosition);

        // Single also proves that the hidden, inactive and meshless objects added nothing to the
        // opaque list.
        var opaque = Assert.Single(snapshot.Opaque.ToArray());
        Assert.Equal("child", opaque.Renderer.Name);
        Assert.Equal(red, opaque.Color);
        Assert.Equal(Color.White, opaque.Emission);
        Assert.Equal(new Vector3(12, 0, 0), opaque.World.Translation);
        Assert.Equal(2f, opaque.World.M11);

        // Transparent items come farthest first, so that nearer ones blend over them. From the
        // camera at z = -10 the blocks lie about 30 and 5 units away.
        Assert.Equal(new[] { "far glass", "near glass" }, snapshot.Transparent.ToArray().Select(i => i.Renderer.Name));
        var ui = Assert.Single(snapshot.Ui.ToArray());
        Assert.Equal((red, host.Engine.ScreenWidth), (ui.Color, (int)ui.ScreenRect.Width));

        // Recolouring a block shows in the next snapshot; hiding it removes it.
        var child = GameObject.Find("child")!.GetComponent<MeshRenderer>()!;
        child.Material.Color = Color.Green;
        host.Engine.Render.BuildSnapshot(snapshot);
        Assert.Equal(Color.Green, snapshot.Opaque[0].Color);
        child.Enabled = false;
        host.Engine.Render.BuildSnapshot(snapshot);
        Assert.Equal(0, snapshot.OpaqueCount);
    }

    [Theory]
    [InlineData(FogMode.ExponentialSquared, 0.01f, 235.5f)]
    [InlineData(FogMode.Exponential, 0.05f, 110.9f)]
    [InlineData(FogMode.Linear, 0.01f, 300f)]
    public void Lit_surfaces_the_fog_covers_whole_leave_the_snapshot_and_the_rest_stay(FogMode mode, float density, float reach)
    {
        // Each reach is the distance at which fog hides a surface whole. With the usual formulas,
        // exp(-(0.01 * 235.5)^2) and exp(-0.05 * 110.9) both leave about 0.0039, or 1/256, of the
        // surface colour. In linear mode the reach is simply the end distance of 300, whatever the
        // density.
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            // The far plane is moved well beyond every reach, so that only fog can remove a block.
            CameraObject("cam", Camera.MainCameraTag).GetComponent<Camera>()!.FarClip = 2000f;
            // Two units either side of the reach is more than the cube's half size of 0.5, so each
            // block lies wholly inside or wholly beyond.
            Block("inside", new Vector3(0, 0, reach - 2f), Color.White);
            Block("beyond", new Vector3(0, 0, reach + 2f), Color.White);
            // Fog leaves unlit and glowing surfaces in the snapshot at the same depth where a lit
            // one goes. The small x offsets only keep the blocks apart.
            Block("beyond unlit", new Vector3(1, 0, reach + 2f), Color.White).GetComponent<MeshRenderer>()!.Material.Unlit = true;
            Block("beyond glowing", new Vector3(2, 0, reach + 2f), Color.White).GetComponent<MeshRenderer>()!.Material.Emission = Color.White;
        }));
        host.Boot("S");
        var settings = host.Engine.Render.Settings;
        settings.FogMode = mode;
        settings.FogDensity = density;
        settings.FogEndDistance = 300f;
        // A new snapshot on each call means that nothing from an earlier build can slip into the
        // result. Names are sorted because the drawing order is not what is tested.
        string[] Drawn()
        {
            var snapshot = new RenderSnapshot();
            host.Engine.Render.BuildSnapshot(snapshot);
            return snapshot.Opaque.ToArray().Select(d => d.Renderer.GameObject.Name).Order().ToArray();
        }

        // Fog is still off, so all four are drawn. This shows that distance and mode settings
        // alone remove nothing.
        Assert.Equal(["beyond", "beyond glowing", "beyond unlit", "inside"], Drawn());
        settings.Fog = true;
        Assert.Equal(reach, settings.FullFogDistance, 0.1f);
        Assert.Equal(["beyond glowing", "beyond unlit", "inside"], Drawn());
        settings.Fog = false;
        // With fog off no distance is fully covered, and infinity lets a distance comparison work
        // without a special case.
        Assert.Equal(float.PositiveInfinity, settings.FullFogDistance);
    }

    [Fact]
    public void A_cell_wholly_past_full_fog_shows_just_what_fog_leaves_alone_as_materials_change()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            CameraObject("cam", Camera.MainCameraTag).GetComponent<Camera>()!.FarClip = 2000f;
            Block("near", new Vector3(0, 0, 10), Color.White);
            Block("far", new Vector3(0, 0, 1000), Color.White);
            Block("far too", new Vector3(3, 0, 1000), Color.White);
        }));
        host.Boot("S");
        var settings = host.Engine.Render.Settings;
        settings.FogMode = FogMode.Linear;
        settings.FogEndDistance = 300f;
        settings.Fog = true;
        // Both lists are joined because a material change can move a renderer from the opaque to
        // the transparent one.
        string[] Drawn()
        {
            var snapshot = new RenderSnapshot();
            host.Engine.Render.BuildSnapshot(snapshot);
            return [.. snapshot.Opaque.ToArray().Concat(snapshot.Transparent.ToArray()).Select(d => d.Renderer.GameObject.Name).Order()];
        }

        // Both blocks at z = 1000 lie far past the fog end of 300, so nothing there is drawn at
        // first.
        Assert.Equal(["near"], Drawn());
        var far = GameObject.Find("far")!.GetComponent<MeshRenderer>()!;
        // The changes below go both ways, by editing the material in place and by replacing it. A
        // cell that noted its exceptions only once, when a block was added, would fail one of
        // these steps.
        far.Material.Emission = Color.White;
        Assert.Equal(["far", "near"], Drawn());
        far.Material.Emission = Color.Black;
        Assert.Equal(["near"], Drawn());
        // A transparent surface is kept too, even behind full fog. "far too" never changes and
        // must stay hidden throughout, so one exception may not bring back its neighbours.
        far.Material = new Material { Transparent = true };
        Assert.Equal(["far", "near"], Drawn());
        far.Material = new Material();
        Assert.Equal(["near"], Drawn());

        // A newcomer to the far cell that fog leaves alone shows; one that leaves the cell takes its glow along.
        var lamp = Block("lamp", new Vector3(6, 0, 1000), Color.White);
        lamp.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        Assert.Equal(["lamp", "near"], Drawn());
        // At z = 20 the lamp is in front of the fog and is drawn for that reason, while the blocks
        // it left behind stay hidden.
        lamp.Transform.Position = new Vector3(0, 0, 20);
        Assert.Equal(["lamp", "near"], Drawn());
        // Turning fog off brings back "far too" as well, so hidden renderers were only skipped and
        // not dropped.
        settings.Fog = false;
        Assert.Equal(["far", "far too", "lamp", "near"], Drawn());
    }

    [Fact]
    public void Snapshot_carries_the_environment_lights_post_profile_and_sky_values()
    {
        var profile = new PostProcessProfile("warm") { Saturation = 20, Tint = new Color(1, 0.9f, 0.8f), BloomIntensity = 2 };
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            var sun = new GameObject("sun");
            sun.Transform.Rotation = Angles.Euler(90, 0, 0); // shining straight down
            sun.AddComponent<Light>().Color = new Color(1, 0.9f, 0.7f);
            var lamp = new GameObject("lamp");
            lamp.Transform.Position = new Vector3(0, 3, 0);
            var point = lamp.AddComponent<Light>();
            point.Type = LightType.Point;
            point.Range = 7;
            new GameObject("volume").AddComponent<PostProcessVolume>().Profile = profile;
            // A volume without a profile must not hide the values of the one that has a profile.
            new GameObject("empty volume").AddComponent<PostProcessVolume>();
        }));
        host.Boot("S");
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogEndDistance = 75;
        RenderSettings.AmbientGroundColor = Color.Red;
        // The sun's direction and colour in the snapshot come from these shader globals and not
        // from the Light component. The colours differ on purpose: yellow here, a pale orange on
        // the light.
        Shader.SetGlobalVector("_SunDirection", new Vector4(0, 1, 0, 0));
        Shader.SetGlobalColor("_Directional", Color.Yellow);
        Assert.Equal(Color.Yellow, Shader.GetGlobalColor("_Directional"));
        // An unset name gives a zero vector and does not throw.
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("unknown"));
        host.Frame();

        var snapshot = new RenderSnapshot();
        host.Engine.Render.BuildSnapshot(snapshot);
        Assert.True(snapshot.Fog);
        Assert.Equal(FogMode.Linear, snapshot.FogMode);
        Assert.Equal(75f, snapshot.FogEndDistance);
        Assert.Equal(Color.Red, snapshot.AmbientGroundColor);
        Assert.Equal(Vector3.UnitY, snapshot.SunDirection);
        Assert.Equal(Color.Yellow, snapshot.SunColor);

        var lights = snapshot.Lights.ToArray();
        Assert.Equal(2, lights.Length);
        // The light's direction is the way it shines, straight down after the 90 degree turn.
        // SunDirection above points the other way, up towards the sun. The comparison is
        // approximate because the turn goes through floating-point rotation.
        Assert.True(Mathx.Approximately(lights[0].Direction, -Vector3.UnitY));
        Assert.Equal((LightType.Point, new Vector3(0, 3, 0), 7f), (lights[1].Type, lights[1].Position, lights[1].Range));
        Assert.Equal(2, Light.All.Count);

        Assert.True(snapshot.HasPostProcess);
        Assert.Equal((20f, 2f), (snapshot.Saturation, snapshot.BloomIntensity));

        // Swapping the profile, as a world change does, shows at once.
        GameObject.Find("volume")!.GetComponent<PostProcessVolume>()!.Profile = new PostProcessProfile("grey") { Saturation = -100 };
        host.Engine.Render.BuildSnapshot(snapshot);
        Assert.Equal(-100f, snapshot.Saturation);
    }

    [Fact]
    public void Camera_projects_points_with_a_vertical_field_of_view_at_any_aspect()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => CameraObject("cam", Camera.MainCameraTag)));
        host.Boot("S");
        var camera = Camera.Main!;
        camera.FieldOfView = 90f;
        // A portrait and a landscape size are both tried, since a field of view applied to the
        // width or to the longer side would pass one of them only.
        foreach (var (w, h) in new[] { (720, 1280), (1280, 720) })
        {
            host.Engine.SetScreenSize(w, h);
            // With a 90 degree vertical view, a point 1 up at distance 1 is on the top edge...
            Assert.True(Mathx.Approximately(new Vector3(w / 2f, h, 1f), camera.WorldToScreenPoint(new Vector3(0, 1, 1)), 1e-2f));
            // ...and the right edge is aspect units to the side.
            Assert.True(Mathx.Approximately(new Vector3(w, h / 2f, 1f), camera.WorldToScreenPoint(new Vector3(w / (float)h, 0, 1)), 1e-2f));
            // The way back: the top middle of the screen must give a ray from the camera through
            // the same point (0, 1, 1), at unit length.
            var (origin, direction) = camera.ScreenPointToRay(new Vector2(w / 2f, h));
            Assert.Equal(Vector3.Zero, origin);
            Assert.True(Mathx.Approximately(Vector3.Normalize(new Vector3(0, 1, 1)), direction));
        }
    }

    [Fact]
    public void Field_of_view_tweens_on_game_time_and_stops_with_its_camera()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => CameraObject("cam", Camera.MainCameraTag)));
        host.Boot("S");
        var camera = Camera.Main!;
        camera.FieldOfView = 60f;
        camera.TweenFieldOfView(120f, 1f).SetEase(Ease.Linear);
        host.RunSeconds(0.5f);
        // Linear easing from 60 to 120 stands at 90 after half the time; the 5 degrees either side
        // allow for frame steps. After 1.1 s the end value must be exact.
        Assert.InRange(camera.FieldOfView, 85f, 95f);
        host.RunSeconds(0.6f);
        Assert.Equal(120f, camera.FieldOfView);

        camera.TweenFieldOfView(60f, 1f);
        EngineObject.Destroy(camera.GameObject);
        host.Frames(5); // a tween of a destroyed camera ends without touching it
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Without_snapshots_the_moved_queue_keeps_only_shown_renderers_and_a_later_snapshot_files_them()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => CameraObject("cam", Camera.MainCameraTag)));
        host.Boot("S");
        // No snapshot is built in the loop, so building one cannot be what empties the queue. The
        // keeper moves in each round and the 25 others are created and destroyed.
        var keeper = Block("keeper", new Vector3(0, 0, 5), Color.White);
        for (var round = 0; round < 40; round++)
        {
            var doomed = new List<GameObject>();
            for (var i = 0; i < 25; i++)
            {
                doomed.Add(Block("doomed", new Vector3(i, 0, 10), Color.White));
            }

            keeper.Transform.Position = new Vector3(round * 0.1f, 0, 5);
            host.Frame();
            doomed.ForEach(EngineObject.Destroy);
            host.Frame();
        }

        // A thousand renderers came and went; the queue holds about what is still shown.
        Assert.InRange(host.Engine.Render.MovedQueueLength, 0, 2 * 1 + 64 + 25);

        var snapshot = new RenderSnapshot();
        host.Engine.Render.BuildSnapshot(snapshot);
        var item = Assert.Single(snapshot.Opaque.ToArray());
        // The last round is number 39, so the later build must pick up the final position and not
        // one queued earlier.
        Assert.Equal(new Vector3(39 * 0.1f, 0, 5), item.World.Translation);
    }

    /// <summary>
    /// A snapshot refilled with fewer items than before must not keep the renderers it drew earlier:
    /// each one names its object, whose hierarchy (a whole path piece) would stay in memory with it.
    /// </summary>
    [Fact]
    public void Snapshot_lets_go_of_renderers_destroyed_since_earlier_builds()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => CameraObject("cam", Camera.MainCameraTag)));
        host.Boot("S");
        var snapshot = new RenderSnapshot();
        // The blocks are made and destroyed in a separate method, so that no local variable here
        // still refers to them when the collector runs.
        var gone = Destroyed(host, snapshot);
        // Two builds with the one block left: the first may still hold the last build's items.
        Block("keeper", new Vector3(0, 0, 5), Color.White);
        host.Frame();
        host.Engine.Render.BuildSnapshot(snapshot);
        host.Frame();
        host.Engine.Render.BuildSnapshot(snapshot);
        // The first collection finds the dead objects, the wait lets their finalizers run, and the
        // second frees what those still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Reading the snapshot after the collections also keeps it alive through them. Otherwise
        // it could be collected itself, and the check on the next line would prove nothing.
        Assert.Single(snapshot.Opaque.ToArray());
        Assert.DoesNotContain(gone, w => w.IsAlive);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> Destroyed(HeadlessHost host, RenderSnapshot snapshot)
    {
        var piece = new GameObject("piece");
        for (var i = 0; i < 40; i++)
        {
            Block("block", new Vector3(i, 0, 10), Color.White, piece.Transform);
        }

        host.Frame();
        host.Engine.Render.BuildSnapshot(snapshot);
        // One weak reference to the root is enough: each block refers to its parent, so a single
        // block still held by the snapshot would keep the piece alive.
        var gone = new List<WeakReference> { new(piece) };
        EngineObject.Destroy(piece);
        return gone;
    }
}
