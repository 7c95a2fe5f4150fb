/*
 * Builds particle systems in two ways. One-shot bursts are templates created once in static
 * properties and shared by their users; their root callback runs AddBurst, which configures a
 * system that plays once and destroys itself. Confetti and weather are instead added straight to
 * an object the caller supplies, and they loop, so ending them is up to whoever owns that object.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The particle effects: short bursts that remove themselves, and the world's weather.</summary>
internal static class EffectTemplates
{
    /// <summary>Dust puffed out when a block settles in the monsoon and ice worlds: bright flakes.</summary>
    public static Template SnowBrickSettle { get; } = Burst("SnowBrickSettle", 26, Palette.White, Color.FromHex("#CFE8FF").WithAlpha(0f),
        speed: 7f, size: 0.45f, lifetime: 0.55f, gravity: 0.6f);

    /// <summary>Sand kicked up when a block settles in the desert.</summary>
    public static Template DesertBrickSettle { get; } = Burst("DesertBrickSettle", 26, Color.FromHex("#F4D6A0"), Color.FromHex("#C9955C").WithAlpha(0f),
        speed: 6f, size: 0.55f, lifetime: 0.6f, gravity: 1.2f);

    /// <summary>The celebration at the finish: a tall golden fountain.</summary>
    public static Template Aura { get; } = new("AuraEffect", root =>
    {
        AddBurst(root, 90, Palette.Butter, Palette.Tangerine.WithAlpha(0f), 11f, 0.6f, 1.4f, 0.8f, ParticleShape.Cone, 30f);
        // A second system needs its own child node; its slightly negative gravity lets the
        // sparkles float while the fountain's particles are pulled down.
        AddBurst(Node("Sparkles", root.Transform), 60, Color.White, Color.FromHex("#FFD6FF").WithAlpha(0f), 6f, 0.3f, 1.8f, -0.1f,
            ParticleShape.Sphere, 0f);
    });

    public static Template TextEffect { get; } = Burst("TextEffect", 30, Color.FromHex("#B8F2E6"), Color.FromHex("#5EEAD4").WithAlpha(0f),
        speed: 8f, size: 0.4f, lifetime: 0.7f, gravity: 0.2f);

    public static Template CoinCollection { get; } = Burst("CoinCollection", 24, Color.FromHex("#FFE14D"), Color.FromHex("#FFA600").WithAlpha(0f),
        speed: 9f, size: 0.35f, lifetime: 0.45f, gravity: 0.4f);

    public static Template DesertStar { get; } = Burst("DesertStar", 34, Color.FromHex("#9AE6FF"), Palette.Violet.WithAlpha(0f),
        speed: 10f, size: 0.4f, lifetime: 0.6f, gravity: 0.1f);

    /// <summary>Confetti around the runner while the win panel shows.</summary>
    public static void AddConfetti(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.EmissionRate = 60f;
        ps.StartLifetime = 2.2f;
        ps.StartSpeed = 6f;
        ps.StartSize = 0.35f;
        ps.StartColor = Color.FromHex("#FF5D8F");
        ps.EndColor = Palette.Gem.WithAlpha(0.2f);
        ps.GravityModifier = 0.35f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 40f;
        // Above the steady count, 60 per second × 2.2 s = 132 alive, so the cap does not thin the
        // stream; raise it along with rate or lifetime.
        ps.MaxParticles = 240;
    }

    /// <summary>Weather falling around the camera: rain in the monsoon, snow on the ice.</summary>
    public static void AddWeather(GameObject go, bool snow)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.EmissionRate = snow ? 90f : 160f;
        ps.StartLifetime = snow ? 3.5f : 1.2f;
        ps.StartSpeed = snow ? 3f : 28f;
        ps.StartSize = snow ? 0.28f : 0.12f;
        ps.StartColor = snow ? Color.White : Color.FromHex("#DDF3FF").WithAlpha(0.7f);
        ps.EndColor = snow ? Color.White.WithAlpha(0.4f) : Color.FromHex("#DDF3FF").WithAlpha(0.3f);
        ps.GravityModifier = snow ? 0.05f : 0.5f;
        ps.Shape = ParticleShape.Box;
        ps.ShapeSize = new Vector3(60f, 1f, 60f);
        // Keeps headroom over rate × lifetime: snow 90 × 3.5 = 315 under 350, rain 160 × 1.2 = 192
        // under 260.
        ps.MaxParticles = snow ? 350 : 260;
        // Particles already falling keep their own course when the emitter moves, instead of being
        // dragged along with it.
        ps.WorldSpace = true;
    }

    /// <summary>
    /// Wraps a single spherical AddBurst in a template marked inactive; Aura calls the constructor
    /// directly because it needs two systems and a cone, and does not set that flag.
    /// </summary>
    private static Template Burst(string name, int count, Color start, Color end, float speed, float size, float lifetime, float gravity) =>
        new(name, root => AddBurst(root, count, start, end, speed, size, lifetime, gravity, ParticleShape.Sphere, 0f))
        {
            Active = false,
        };

    private static void AddBurst(GameObject go, int count, Color start, Color end, float speed, float size, float lifetime, float gravity,
        ParticleShape shape, float coneAngle)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = lifetime;
        ps.Burst = count;
        // With no continuous emission, the particles come only from the burst, and since
        // MaxParticles equals the same count, the cap never cuts it short.
        ps.EmissionRate = 0f;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartLifetime = lifetime;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.GravityModifier = gravity;
        ps.Shape = shape;
        ps.ConeAngle = coneAngle;
        ps.ShapeSize = new Vector3(1.5f, 0.5f, 1.5f);
        ps.SizeOverLifetimeEnd = 0.3f;
        ps.MaxParticles = count;
        // Relies on Loop being false: a looping system would not finish, and spent effects would
        // pile up in the scene.
        ps.DestroyOnFinish = true;
    }
}
