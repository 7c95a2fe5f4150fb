using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The effects the runner carries: dust at its feet while it walks, and the halo of a rewind.</summary>
internal static class RunnerEffects
{
    private static readonly Color HaloGold = Palette.Butter;

    /// <summary>A ring of beads, flat, one unit across.</summary>
    private static readonly Lazy<Mesh> s_ring = new(() =>
    {
        const int beads = 18;
        var parts = new (Mesh, Matrix4x4, Color)[beads];
        for (var i = 0; i < beads; i++)
        {
            var a = MathF.Tau * i / beads;
            parts[i] = (Mesh.Sphere(0.09f, 8), Matrix4x4.CreateTranslation(0.5f * MathF.Cos(a), 0f, 0.5f * MathF.Sin(a)), Color.White);
        }

        return Mesh.Combine("HaloRing", parts);
    });

    /// <summary>Puffs of dust kicked up behind the feet.</summary>
    public static void AddDust(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.EmissionRate = 22f;
        ps.StartLifetime = 0.55f;
        ps.StartSpeed = 2.2f;
        ps.StartSize = 0.38f;
        ps.SizeOverLifetimeEnd = 2.2f;
        ps.StartColor = Color.FromHex("#F2E8DA").WithAlpha(0.55f);
        ps.EndColor = Color.FromHex("#F2E8DA").WithAlpha(0f);
        ps.GravityModifier = -0.05f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.MaxParticles = 40;
        ps.WorldSpace = true;
    }

    /// <summary>A golden ring over the head and sparkles around the body while time runs back.</summary>
    public static void AddHalo(GameObject go)
    {
        var ring = Node("Ring", go.Transform, new Vector3(0f, 3.7f, 0f), scale: new Vector3(1.3f, 1f, 1.3f));
        var r = Visual(ring, s_ring.Value, HaloGold, 0.9f, HaloGold.Scaled(0.9f));
        r.CastShadows = false;
        ring.AddComponent<HaloSpin>();
        var sparkles = Node("Sparkles", go.Transform, new Vector3(0f, 1.6f, 0f));
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.EmissionRate = 45f;
        ps.StartLifetime = 0.8f;
        ps.StartSpeed = 1.6f;
        ps.StartSize = 0.22f;
        ps.SizeOverLifetimeEnd = 0.2f;
        ps.StartColor = Color.White;
        ps.EndColor = HaloGold.WithAlpha(0f);
        ps.GravityModifier = -0.2f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeSize = new Vector3(1.6f, 2.6f, 1.6f);
        ps.MaxParticles = 60;
        ps.WorldSpace = false;
        // First shown at a revive, mid-run: its store is made with the level instead.
        ps.Reserve();
    }
}
