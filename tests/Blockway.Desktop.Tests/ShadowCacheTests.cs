using System.Numerics;
using Blockway.Engine;
using Blockway.Raylib;

namespace Blockway.Desktop.Tests;

/// <summary>
/// Casters that stand still are kept in a shadow map drawn once; these pictures, drawn by the real
/// backend, show that a kept caster which moves or is hidden takes its shadow with it.
/// </summary>
[Collection("Window")]
public class ShadowCacheTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    /// <summary>Frames comfortably past the time a caster needs to count as still and be kept.</summary>
    private const int Settle = 60;

    private static readonly Vector3 PlaceA = new(-3f, 1.5f, 0f);
    private static readonly Vector3 PlaceB = new(3f, 1.5f, 0f);

    [SkippableFact]
    public void A_kept_caster_that_moves_or_hides_leaves_no_shadow_behind()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        using var host = new HeadlessHost(e => e.Scenes.Register("Shadows", _ => Build()));
        using var window = new DesktopHost(host.Engine, new DesktopHostOptions { Width = 320, Height = 320, Audio = false, Shadows = ShadowMode.On });
        Assert.True(window.Open(out var error), error);
        host.Boot("Shadows");
        var block = GameObject.Find("block")!;

        // The first frames hold no kept caster: every shadow is drawn afresh.
        block.Transform.Position = PlaceB;
        var freshB = Draw(host, window, 1);
        block.SetActive(false);
        var empty = Draw(host, window, 1);

        block.Transform.Position = PlaceA;
        block.SetActive(true);
        var atA = Draw(host, window, Settle);
        Assert.True(Differing(empty, atA) > 500, "the block and its shadow should show");
        Assert.True(Differing(freshB, atA) > 500, "the two places should look apart");

        // Moved after it was kept, and kept again at its new place.
        block.Transform.Position = PlaceB;
        Assert.Equal(0, Differing(freshB, Draw(host, window, 1)));
        Assert.Equal(0, Differing(freshB, Draw(host, window, Settle)));

        // Hidden after it was kept: the picture is the empty one again.
        block.SetActive(false);
        Assert.Equal(0, Differing(empty, Draw(host, window, 1)));
    }

    [SkippableFact]
    public void A_moving_caster_leaves_no_ghost_where_it_was_and_keeps_the_kept_shadows()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        using var host = new HeadlessHost(e => e.Scenes.Register("Shadows", _ => Build(withMover: true)));
        using var window = new DesktopHost(host.Engine, new DesktopHostOptions { Width = 320, Height = 320, Audio = false, Shadows = ShadowMode.On });
        Assert.True(window.Open(out var error), error);
        host.Boot("Shadows");
        var mover = GameObject.Find("mover")!;
        mover.SetActive(false);
        var stillOnly = Draw(host, window, Settle);

        // Across the kept block's shadow and back, a step every frame: at each place the picture is
        // the same both ways, so nothing of the places before it stays in the map.
        mover.SetActive(true);
        var steps = new byte[17][];
        for (var k = 0; k < steps.Length; k++)
        {
            mover.Transform.Position = MoverAt(k);
            steps[k] = Draw(host, window, 1);
        }

        Assert.True(Differing(steps[0], steps[^1]) > 500, "the mover and its shadow should show at both ends");
        for (var k = steps.Length - 1; k >= 0; k--)
        {
            mover.Transform.Position = MoverAt(k);
            Assert.Equal(0, Differing(steps[k], Draw(host, window, 1)));
        }

        mover.SetActive(false);
        Assert.Equal(0, Differing(stillOnly, Draw(host, window, 1)));
    }

    private static Vector3 MoverAt(int step) => new(-4f + step * 0.5f, 4f, 0.5f);

    private static void Build() => Build(withMover: false);

    private static void Build(bool withMover)
    {
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 12f, -12f);
        camera.Transform.EulerAngles = new Vector3(45f, 0f, 0f);

        var sun = new GameObject("sun");
        sun.AddComponent<Light>().Type = LightType.Directional;
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.3f, -1f, -0.7f)), Vector3.UnitY);

        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.Plane(40f, 40f);
        var floor = ground.AddComponent<MeshRenderer>();
        floor.Material.Color = new Color(0.4f, 0.4f, 0.4f);
        floor.CastShadows = false;

        var block = new GameObject("block");
        block.Transform.Position = PlaceA;
        block.AddComponent<MeshFilter>().Mesh = Mesh.Box(new Vector3(2f, 3f, 2f));
        block.AddComponent<MeshRenderer>().Material.Color = new Color(0.9f, 0.3f, 0.2f);
        if (withMover)
        {
            var mover = new GameObject("mover");
            mover.Transform.Position = MoverAt(0);
            mover.AddComponent<MeshFilter>().Mesh = Mesh.Box(new Vector3(1.5f, 1f, 1.5f));
            mover.AddComponent<MeshRenderer>().Material.Color = new Color(0.2f, 0.5f, 0.9f);
        }
    }

    private static byte[] Draw(HeadlessHost host, DesktopHost window, int frames)
    {
        byte[] rgba = [];
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
            rgba = window.DrawAndRead(withUi: false).Rgba;
        }

        return rgba;
    }

    /// <summary>Pixels whose colour differs by more than two levels in any channel.</summary>
    private static int Differing(byte[] a, byte[] b)
    {
        var n = 0;
        for (var i = 0; i + 3 < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) > 2 || Math.Abs(a[i + 1] - b[i + 1]) > 2 || Math.Abs(a[i + 2] - b[i + 2]) > 2)
            {
                n++;
            }
        }

        return n;
    }
}
