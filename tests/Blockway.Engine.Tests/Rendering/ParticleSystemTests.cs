/*
 * Runs particle systems on a headless engine to check how they emit, age, stop and start again.
 * The tests hand their settings to Host, boot scene "S" and advance time in frames or seconds.
 * They then read the particles back, either from the component or from a render snapshot. The
 * component can be looked up only after Boot, because the scene callback creates it.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The settings are applied before AddComponent, so values that matter at start, such as
    /// PlayOnAwake, are already in place. The object stands at x = 5 so that world positions differ
    /// from local ones.
    /// </summary>
    private static HeadlessHost Host(int seed, Action<ParticleSystem> setup) =>
        new(e => e.Scenes.Register("S", _ =>
        {
            var go = new GameObject("fx");
            go.Transform.Position = new Vector3(5, 0, 0);
            var ps = new ParticleSystem();
            setup(ps);
            go.AddComponent(ps);
        }), seed: seed);

    private static Vector3[] Positions(HeadlessHost host)
    {
        var ps = GameObject.Find("fx")!.GetComponent<ParticleSystem>()!;
        return Enumerable.Range(0, ps.ParticleCount).Select(i => ps.GetParticle(i).Position).ToArray();
    }

    [Fact]
    public void Emission_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        static void Setup(ParticleSystem p)
        {
            p.EmissionRate = 30;
            p.Burst = 5;
            p.Shape = ParticleShape.Cone;
            p.GravityModifier = 0.5f;
        }

        using var a = Host(7, Setup);
        a.Boot("S");
        a.Frames(20);
        var first = Positions(a);

        using var b = Host(7, Setup);
        b.Boot("S");
        b.Frames(20);
        Assert.Equal(first, Positions(b));

        // Only the seed changes here, so a difference in positions can come only from the random
        // numbers.
        using var c = Host(8, Setup);
        c.Boot("S");
        c.Frames(20);
        Assert.NotEqual(first, Positions(c));

        // Burst plus about 30 per second for a third of a second, all alive (lifetime 1 s).
        Assert.InRange(first.Length, 5 + 9, 5 + 11);
    }

    [Fact]
    public void Particles_age_fade_and_grow_into_the_snapshot_in_world_space()
    {
        using var host = Host(1, p =>
        {
            p.Loop = false;
            p.EmissionRate = 0;
            p.Burst = 3;
            // With no speed and a box of zero size, particles stay exactly at the object, which
            // lets the position be compared without a tolerance.
            p.StartSpeed = 0;
            p.StartLifetime = 1;
            p.StartColor = Color.White;
            p.EndColor = new Color(1, 1, 1, 0);
            p.SizeOverLifetimeEnd = 3;
            p.Shape = ParticleShape.Box;
            p.ShapeSize = Vector3.Zero;
        });
        host.Boot("S");
        host.RunSeconds(0.5f);

        var snapshot = new RenderSnapshot();
        host.Engine.Render.BuildSnapshot(snapshot);
        Assert.Equal(3, snapshot.ParticleCount);
        var p = snapshot.Particles[0];
        Assert.Equal(new Vector3(5, 0, 0), p.Position);
        // Half of the 1 s life has passed: alpha is halfway from 1 to 0, and size is halfway from
        // 1 to 3 times 0.3, so about 0.6.
        Assert.InRange(p.Color.A, 0.45f, 0.55f);
        Assert.InRange(p.Size, 0.3f * 1.9f, 0.3f * 2.1f);

        host.RunSeconds(0.6f);
        host.Engine.Render.BuildSnapshot(snapshot);
        Assert.Equal(0, snapshot.ParticleCount);
    }

    [Fact]
    public void A_single_cycle_stops_emitting_and_can_remove_its_object()
    {
        using var host = Host(1, p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.StartLifetime = 0.25f;
            // Without the cap, 40 per second for 0.2 s would give about 8 particles, none old
            // enough to die at 0.25 s.
            p.EmissionRate = 40;
            p.MaxParticles = 4;
            p.DestroyOnFinish = true;
        });
        host.Boot("S");
        var ps = GameObject.Find("fx")!.GetComponent<ParticleSystem>()!;
        Assert.True(ps.IsPlaying);
        host.RunSeconds(0.2f);
        Assert.Equal(4, ps.ParticleCount); // capped
        // Now 0.6 s in, past the 0.5 s cycle.
        host.RunSeconds(0.4f);
        Assert.False(ps.IsEmitting);
        Assert.True(host.RunUntil(() => ps.IsDestroyed, 60));
        Assert.Null(GameObject.Find("fx"));
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_play_starts_again()
    {
        using var host = Host(1, p =>
        {
            p.PlayOnAwake = false;
            p.EmissionRate = 60;
            p.StartLifetime = 0.5f;
        });
        host.Boot("S");
        var ps = GameObject.Find("fx")!.GetComponent<ParticleSystem>()!;
        host.Frames(10);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.Frames(10);
        var alive = ps.ParticleCount;
        Assert.True(alive > 0);
        ps.Stop();
        host.Frame();
        // A stopped system still counts as playing while particles live; 0.6 s later the 0.5 s
        // lifetime has ended them all.
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 1, alive);
        host.RunSeconds(0.6f);
        Assert.False(ps.IsPlaying);
        ps.Play();
        Assert.True(ps.IsPlaying);
    }
}
