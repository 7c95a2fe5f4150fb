using System.Collections.Immutable;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>
/// The gameplay characters, in the menu's order. Each is built of parts a
/// <see cref="CharacterMotion"/> can move: hips carrying the torso, head and arms, and legs hanging
/// from the hips; every part is one mesh with its colours baked in. A character stands about 3.1
/// units tall with its feet on its origin and faces its local +z.
/// </summary>
internal static class CharacterTemplates
{
    private const float HipHeight = 1.25f;

    private static readonly ImmutableArray<Template> s_all =
    [
        Build(Sunny()),
        Build(Bolt()),
        Build(Mochi()),
        Build(Pip()),
        Build(Nova()),
        Build(Maple()),
    ];

    /// <summary>The runners in roster order; a fresh array each time, as its holder may change it.</summary>
    public static Template[] All => [.. s_all];

    public static IReadOnlyList<string> Names { get; } = new[] { "Sunny", "Bolt", "Mochi", "Pip", "Nova", "Maple" };

    /// <summary>Each character's own colour, for its place on the menu's stand and roster.</summary>
    public static IReadOnlyList<Color> Accents { get; } = new[]
    {
        Palette.Gold,
        Palette.Secondary,
        Color.FromHex("#FF8FB1"),
        Color.FromHex("#5DBB63"),
        Color.FromHex("#7C83FD"),
        Palette.Tangerine,
    };

    private sealed record Look(
        string Name,
        Mesh Torso,
        Mesh Head,
        Mesh Arm,
        Mesh Leg,
        Mesh? Glow = null,
        Color? GlowColor = null);

    /// <summary>A sporty kid: red cap, yellow hoodie, blue shorts, white sneakers.</summary>
    private static Look Sunny()
    {
        var skin = Palette.Skin;
        var hoodie = Palette.Gold;
        var cap = Color.FromHex("#FF4D4D");
        var shorts = Color.FromHex("#3A86FF");
        var shoe = Palette.White;
        var ink = Palette.Ink;
        var torso = Mesh.Combine("SunnyTorso",
            Part(Mesh.RoundedBox(new Vector3(0.9f, 0.95f, 0.58f), 0.16f, 3), 0f, 0.5f, 0f, hoodie),
            Part(Mesh.RoundedBox(new Vector3(0.5f, 0.22f, 0.06f), 0.05f, 2), 0f, 0.32f, 0.29f, hoodie.Scaled(0.85f)),
            Part(Mesh.RoundedBox(new Vector3(0.92f, 0.28f, 0.6f), 0.1f, 2), 0f, 0.02f, 0f, shorts));
        var head = Mesh.Combine("SunnyHead",
            Part(Mesh.RoundedBox(new Vector3(0.78f, 0.76f, 0.72f), 0.24f, 3), 0f, 0.4f, 0f, skin),
            Part(Mesh.RoundedBox(new Vector3(0.82f, 0.26f, 0.78f), 0.12f, 3), 0f, 0.78f, -0.02f, cap),
            Part(Mesh.RoundedBox(new Vector3(0.66f, 0.06f, 0.34f), 0.03f, 2), 0f, 0.66f, 0.48f, cap),
            Part(Mesh.Sphere(0.075f, 10), -0.17f, 0.42f, 0.36f, ink),
            Part(Mesh.Sphere(0.075f, 10), 0.17f, 0.42f, 0.36f, ink),
            Part(Mesh.Sphere(0.06f, 8), -0.27f, 0.28f, 0.33f, Color.FromHex("#FF8FA3")),
            Part(Mesh.Sphere(0.06f, 8), 0.27f, 0.28f, 0.33f, Color.FromHex("#FF8FA3")),
            Part(Mesh.RoundedBox(new Vector3(0.2f, 0.05f, 0.04f), 0.02f, 1), 0f, 0.22f, 0.37f, ink));
        var arm = Mesh.Combine("SunnyArm",
            Part(Mesh.RoundedBox(new Vector3(0.26f, 0.72f, 0.28f), 0.1f, 2), 0f, -0.34f, 0f, hoodie),
            Part(Mesh.Sphere(0.15f, 10), 0f, -0.78f, 0f, skin));
        var leg = Mesh.Combine("SunnyLeg",
            Part(Mesh.RoundedBox(new Vector3(0.3f, 0.9f, 0.32f), 0.1f, 2), 0f, -0.55f, 0f, skin),
            Part(Mesh.RoundedBox(new Vector3(0.38f, 0.26f, 0.6f), 0.1f, 2), 0f, -1.12f, 0.1f, shoe),
            Part(Mesh.RoundedBox(new Vector3(0.4f, 0.06f, 0.62f), 0.02f, 1), 0f, -1.22f, 0.1f, cap));
        return new Look("Sunny", torso, head, arm, leg);
    }

    /// <summary>A friendly robot: teal shell, a glowing visor, an antenna with a light on top.</summary>
    private static Look Bolt()
    {
        var shell = Palette.Secondary;
        var trim = Color.FromHex("#E9F5F2");
        var joint = Color.FromHex("#5C677D");
        var visor = Palette.Ink;
        var torso = Mesh.Combine("BoltTorso",
            Part(Mesh.RoundedBox(new Vector3(0.96f, 0.9f, 0.64f), 0.12f, 2), 0f, 0.55f, 0f, shell),
            Part(Mesh.RoundedBox(new Vector3(0.5f, 0.34f, 0.05f), 0.06f, 2), 0f, 0.58f, 0.33f, trim),
            Part(Mesh.Sphere(0.07f, 8), -0.12f, 0.62f, 0.36f, Palette.Primary),
            Part(Mesh.Sphere(0.07f, 8), 0.12f, 0.62f, 0.36f, Palette.Gold),
            Part(Mesh.Cylinder(0.32f, 0.2f, 16), 0f, 0.02f, 0f, joint));
        var head = Mesh.Combine("BoltHead",
            Part(Mesh.RoundedBox(new Vector3(0.86f, 0.7f, 0.74f), 0.14f, 2), 0f, 0.4f, 0f, trim),
            Part(Mesh.RoundedBox(new Vector3(0.7f, 0.3f, 0.06f), 0.08f, 2), 0f, 0.44f, 0.37f, visor),
            Part(Mesh.Cylinder(0.04f, 0.34f, 8), 0f, 0.9f, 0f, joint),
            Part(Mesh.Cylinder(0.1f, 0.14f, 12), -0.46f, 0.4f, 0f, shell, roll: 90f),
            Part(Mesh.Cylinder(0.1f, 0.14f, 12), 0.46f, 0.4f, 0f, shell, roll: 90f));
        var arm = Mesh.Combine("BoltArm",
            Part(Mesh.Sphere(0.17f, 10), 0f, -0.02f, 0f, joint),
            Part(Mesh.RoundedBox(new Vector3(0.24f, 0.62f, 0.26f), 0.08f, 2), 0f, -0.38f, 0f, shell),
            Part(Mesh.RoundedBox(new Vector3(0.3f, 0.2f, 0.3f), 0.08f, 2), 0f, -0.78f, 0f, trim));
        var leg = Mesh.Combine("BoltLeg",
            Part(Mesh.RoundedBox(new Vector3(0.3f, 0.82f, 0.32f), 0.08f, 2), 0f, -0.5f, 0f, joint),
            Part(Mesh.RoundedBox(new Vector3(0.42f, 0.32f, 0.62f), 0.1f, 2), 0f, -1.08f, 0.08f, shell));
        var glow = Mesh.Combine("BoltGlow",
            Part(Mesh.RoundedBox(new Vector3(0.5f, 0.1f, 0.04f), 0.04f, 1), 0f, 0.45f, 0.41f, Color.White),
            Part(Mesh.Sphere(0.1f, 10), 0f, 1.12f, 0f, Color.White));
        return new Look("Bolt", torso, head, arm, leg, glow, Color.FromHex("#7CFFCB"));
    }

    /// <summary>A round little panda with a green scarf.</summary>
    private static Look Mochi()
    {
        var fur = Palette.White;
        var dark = Color.FromHex("#2B2D42");
        var scarf = Color.FromHex("#80ED99");
        var blush = Color.FromHex("#FFB3C6");
        var torso = Mesh.Combine("MochiTorso",
            Part(Mesh.RoundedBox(new Vector3(1.0f, 0.98f, 0.74f), 0.34f, 3), 0f, 0.5f, 0f, fur),
            Part(Mesh.RoundedBox(new Vector3(0.94f, 0.18f, 0.7f), 0.08f, 2), 0f, 0.95f, 0f, scarf),
            Part(Mesh.RoundedBox(new Vector3(0.2f, 0.42f, 0.08f), 0.05f, 2), 0.22f, 0.72f, 0.36f, scarf));
        var head = Mesh.Combine("MochiHead",
            Part(Mesh.Sphere(0.46f, 18), 0f, 0.44f, 0f, fur),
            Part(Mesh.Sphere(0.16f, 10), -0.34f, 0.84f, -0.02f, dark),
            Part(Mesh.Sphere(0.16f, 10), 0.34f, 0.84f, -0.02f, dark),
            Part(Mesh.RoundedBox(new Vector3(0.2f, 0.24f, 0.08f), 0.08f, 2), -0.17f, 0.5f, 0.4f, dark),
            Part(Mesh.RoundedBox(new Vector3(0.2f, 0.24f, 0.08f), 0.08f, 2), 0.17f, 0.5f, 0.4f, dark),
            Part(Mesh.Sphere(0.045f, 8), -0.15f, 0.53f, 0.45f, fur),
            Part(Mesh.Sphere(0.045f, 8), 0.15f, 0.53f, 0.45f, fur),
            Part(Mesh.Sphere(0.07f, 8), 0f, 0.36f, 0.45f, dark),
            Part(Mesh.Sphere(0.06f, 8), -0.3f, 0.32f, 0.36f, blush),
            Part(Mesh.Sphere(0.06f, 8), 0.3f, 0.32f, 0.36f, blush));
        var arm = Mesh.Combine("MochiArm",
            Part(Mesh.RoundedBox(new Vector3(0.3f, 0.74f, 0.32f), 0.14f, 3), 0f, -0.36f, 0f, dark));
        var leg = Mesh.Combine("MochiLeg",
            Part(Mesh.RoundedBox(new Vector3(0.36f, 0.8f, 0.38f), 0.14f, 3), 0f, -0.58f, 0f, dark),
            Part(Mesh.RoundedBox(new Vector3(0.42f, 0.24f, 0.56f), 0.1f, 2), 0f, -1.12f, 0.08f, dark.Scaled(1.3f)));
        return new Look("Mochi", torso, head, arm, leg);
    }

    /// <summary>A cheerful tree frog with big eyes on top and a red bow tie.</summary>
    private static Look Pip()
    {
        var green = Color.FromHex("#5DBB63");
        var light = Color.FromHex("#9BE08E");
        var belly = Color.FromHex("#F4F9C8");
        var bow = Color.FromHex("#FF4D6D");
        var ink = Palette.Ink;
        var torso = Mesh.Combine("PipTorso",
            Part(Mesh.RoundedBox(new Vector3(0.98f, 0.92f, 0.72f), 0.32f, 3), 0f, 0.48f, 0f, green),
            Part(Mesh.Sphere(0.32f, 18), 0f, 0.42f, 0.31f, belly, scale: new Vector3(1f, 1f, 0.25f)),
            Part(Mesh.Cone(0.13f, 0.22f, 12), -0.12f, 0.86f, 0.38f, bow, roll: -90f),
            Part(Mesh.Cone(0.13f, 0.22f, 12), 0.12f, 0.86f, 0.38f, bow, roll: 90f),
            Part(Mesh.Sphere(0.07f, 8), 0f, 0.86f, 0.4f, bow.Scaled(0.8f)));
        var head = Mesh.Combine("PipHead",
            Part(Mesh.RoundedBox(new Vector3(0.98f, 0.6f, 0.82f), 0.28f, 3), 0f, 0.32f, 0f, green),
            Part(Mesh.Sphere(0.21f, 14), -0.25f, 0.68f, 0.1f, green),
            Part(Mesh.Sphere(0.21f, 14), 0.25f, 0.68f, 0.1f, green),
            Part(Mesh.Sphere(0.15f, 12), -0.25f, 0.71f, 0.22f, Color.White),
            Part(Mesh.Sphere(0.15f, 12), 0.25f, 0.71f, 0.22f, Color.White),
            Part(Mesh.Sphere(0.075f, 10), -0.25f, 0.72f, 0.35f, ink),
            Part(Mesh.Sphere(0.075f, 10), 0.25f, 0.72f, 0.35f, ink),
            Part(Mesh.RoundedBox(new Vector3(0.5f, 0.05f, 0.04f), 0.02f, 1), 0f, 0.2f, 0.41f, ink),
            Part(Mesh.Sphere(0.065f, 8), -0.34f, 0.28f, 0.36f, Color.FromHex("#FF9EB5")),
            Part(Mesh.Sphere(0.065f, 8), 0.34f, 0.28f, 0.36f, Color.FromHex("#FF9EB5")));
        var arm = Mesh.Combine("PipArm",
            Part(Mesh.RoundedBox(new Vector3(0.24f, 0.66f, 0.26f), 0.1f, 2), 0f, -0.32f, 0f, green),
            Part(Mesh.Sphere(0.16f, 10), 0f, -0.74f, 0f, light));
        var leg = Mesh.Combine("PipLeg",
            Part(Mesh.RoundedBox(new Vector3(0.32f, 0.86f, 0.34f), 0.12f, 2), 0f, -0.55f, 0f, green),
            Part(Mesh.RoundedBox(new Vector3(0.48f, 0.16f, 0.64f), 0.07f, 2), 0f, -1.15f, 0.12f, light));
        return new Look("Pip", torso, head, arm, leg);
    }

    /// <summary>A small astronaut: white suit with orange bands, a round helmet with a dark visor, a backpack.</summary>
    private static Look Nova()
    {
        var suit = Color.FromHex("#F4F6FB");
        var band = Palette.Primary;
        var visor = Color.FromHex("#22315E");
        var pack = Color.FromHex("#C9D3E3");
        var grey = Color.FromHex("#5C677D");
        var torso = Mesh.Combine("NovaTorso",
            Part(Mesh.RoundedBox(new Vector3(0.92f, 0.92f, 0.62f), 0.16f, 3), 0f, 0.52f, 0f, suit),
            Part(Mesh.RoundedBox(new Vector3(0.42f, 0.26f, 0.05f), 0.05f, 2), 0f, 0.62f, 0.32f, pack),
            Part(Mesh.Sphere(0.05f, 8), -0.1f, 0.62f, 0.35f, Color.FromHex("#FF4D4D")),
            Part(Mesh.Sphere(0.05f, 8), 0.02f, 0.62f, 0.35f, Color.FromHex("#3A86FF")),
            Part(Mesh.Sphere(0.05f, 8), 0.13f, 0.62f, 0.35f, Palette.Gold),
            Part(Mesh.RoundedBox(new Vector3(0.95f, 0.14f, 0.65f), 0.06f, 2), 0f, 0.12f, 0f, band),
            Part(Mesh.RoundedBox(new Vector3(0.7f, 0.72f, 0.3f), 0.1f, 2), 0f, 0.6f, -0.42f, pack),
            Part(Mesh.Cylinder(0.08f, 0.5f, 10), -0.22f, 0.62f, -0.6f, grey),
            Part(Mesh.Cylinder(0.08f, 0.5f, 10), 0.22f, 0.62f, -0.6f, grey));
        var head = Mesh.Combine("NovaHead",
            Part(Mesh.Cylinder(0.36f, 0.14f, 18), 0f, 0.04f, 0f, band),
            Part(Mesh.Sphere(0.5f, 20), 0f, 0.46f, 0f, suit),
            Part(Mesh.RoundedBox(new Vector3(0.68f, 0.42f, 0.14f), 0.14f, 3), 0f, 0.48f, 0.4f, visor),
            Part(Mesh.Cylinder(0.09f, 0.08f, 12), -0.5f, 0.5f, 0f, band, roll: 90f),
            Part(Mesh.Cylinder(0.09f, 0.08f, 12), 0.5f, 0.5f, 0f, band, roll: 90f));
        var arm = Mesh.Combine("NovaArm",
            Part(Mesh.RoundedBox(new Vector3(0.26f, 0.66f, 0.28f), 0.1f, 2), 0f, -0.32f, 0f, suit),
            Part(Mesh.RoundedBox(new Vector3(0.29f, 0.1f, 0.31f), 0.04f, 1), 0f, -0.6f, 0f, band),
            Part(Mesh.Sphere(0.15f, 10), 0f, -0.78f, 0f, grey));
        var leg = Mesh.Combine("NovaLeg",
            Part(Mesh.RoundedBox(new Vector3(0.32f, 0.84f, 0.34f), 0.1f, 2), 0f, -0.52f, 0f, suit),
            Part(Mesh.RoundedBox(new Vector3(0.42f, 0.3f, 0.6f), 0.1f, 2), 0f, -1.08f, 0.08f, grey),
            Part(Mesh.RoundedBox(new Vector3(0.44f, 0.08f, 0.62f), 0.03f, 1), 0f, -0.92f, 0.08f, band));
        var glow = Mesh.Combine("NovaGlow",
            Part(Mesh.RoundedBox(new Vector3(0.16f, 0.08f, 0.04f), 0.03f, 1), 0.16f, 0.58f, 0.48f, Color.White),
            Part(Mesh.Sphere(0.06f, 8), -0.5f, 0.66f, 0.06f, Color.White));
        return new Look("Nova", torso, head, arm, leg, glow, Color.FromHex("#9BE7FF"));
    }

    /// <summary>A fox with a bushy tail, a cream muzzle and a blue bandana.</summary>
    private static Look Maple()
    {
        var fur = Palette.Tangerine;
        var cream = Color.FromHex("#FFF1DC");
        var dark = Color.FromHex("#3D2C29");
        var bandana = Palette.Blue;
        var torso = Mesh.Combine("MapleTorso",
            Part(Mesh.RoundedBox(new Vector3(0.9f, 0.92f, 0.64f), 0.26f, 3), 0f, 0.5f, 0f, fur),
            Part(Mesh.Sphere(0.27f, 18), 0f, 0.46f, 0.29f, cream, scale: new Vector3(0.9f, 1f, 0.25f)),
            Part(Mesh.RoundedBox(new Vector3(0.92f, 0.14f, 0.66f), 0.06f, 2), 0f, 0.94f, 0f, bandana),
            Part(Mesh.Cone(0.18f, 0.26f, 12), 0f, 0.8f, 0.34f, bandana, roll: 180f),
            Part(Mesh.Sphere(0.24f, 12), 0f, 0.3f, -0.46f, fur),
            Part(Mesh.Sphere(0.3f, 14), 0f, 0.56f, -0.72f, fur),
            Part(Mesh.Sphere(0.21f, 12), 0f, 0.82f, -0.86f, cream));
        var head = Mesh.Combine("MapleHead",
            Part(Mesh.RoundedBox(new Vector3(0.84f, 0.7f, 0.72f), 0.26f, 3), 0f, 0.4f, 0f, fur),
            Part(Mesh.RoundedBox(new Vector3(0.42f, 0.26f, 0.3f), 0.12f, 2), 0f, 0.27f, 0.38f, cream),
            Part(Mesh.Sphere(0.075f, 10), 0f, 0.36f, 0.54f, dark),
            Part(Mesh.Sphere(0.07f, 10), -0.18f, 0.5f, 0.36f, dark),
            Part(Mesh.Sphere(0.07f, 10), 0.18f, 0.5f, 0.36f, dark),
            Part(Mesh.Cone(0.17f, 0.4f, 12), -0.26f, 0.9f, 0f, fur, roll: 14f),
            Part(Mesh.Cone(0.17f, 0.4f, 12), 0.26f, 0.9f, 0f, fur, roll: -14f),
            Part(Mesh.Cone(0.1f, 0.24f, 10), -0.26f, 0.86f, 0.09f, cream, roll: 14f),
            Part(Mesh.Cone(0.1f, 0.24f, 10), 0.26f, 0.86f, 0.09f, cream, roll: -14f),
            Part(Mesh.Sphere(0.12f, 10), -0.36f, 0.24f, 0.2f, cream),
            Part(Mesh.Sphere(0.12f, 10), 0.36f, 0.24f, 0.2f, cream));
        var arm = Mesh.Combine("MapleArm",
            Part(Mesh.RoundedBox(new Vector3(0.24f, 0.66f, 0.26f), 0.1f, 2), 0f, -0.32f, 0f, fur),
            Part(Mesh.Sphere(0.14f, 10), 0f, -0.74f, 0f, dark));
        var leg = Mesh.Combine("MapleLeg",
            Part(Mesh.RoundedBox(new Vector3(0.3f, 0.86f, 0.32f), 0.1f, 2), 0f, -0.55f, 0f, fur),
            Part(Mesh.RoundedBox(new Vector3(0.38f, 0.26f, 0.56f), 0.1f, 2), 0f, -1.1f, 0.08f, dark));
        return new Look("Maple", torso, head, arm, leg);
    }

    private static Template Build(Look look) => new("Character" + look.Name, root =>
    {
        var animator = root.AddComponent<Animator>();
        var hips = Node("Hips", root.Transform, new Vector3(0f, HipHeight, 0f));
        Piece("Torso", hips.Transform, look.Torso, Vector3.Zero);
        var head = Piece("Head", hips.Transform, look.Head, new Vector3(0f, 1.02f, 0f));
        if (look.Glow is { } glow && look.GlowColor is { } glowColor)
        {
            var light = Node("Glow", head.Transform);
            var r = Visual(light, glow, glowColor, 0.8f, glowColor.Scaled(0.9f));
            r.CastShadows = false;
        }

        var armLeft = Piece("ArmLeft", hips.Transform, look.Arm, new Vector3(-0.62f, 0.86f, 0f));
        var armRight = Piece("ArmRight", hips.Transform, look.Arm, new Vector3(0.62f, 0.86f, 0f));
        var legLeft = Piece("LegLeft", hips.Transform, look.Leg, new Vector3(-0.24f, 0f, 0f));
        var legRight = Piece("LegRight", hips.Transform, look.Leg, new Vector3(0.24f, 0f, 0f));
        var motion = root.AddComponent<CharacterMotion>();
        motion.animator = animator;
        motion.hips = hips.Transform;
        motion.head = head.Transform;
        motion.armLeft = armLeft.Transform;
        motion.armRight = armRight.Transform;
        motion.legLeft = legLeft.Transform;
        motion.legRight = legRight.Transform;
    });

    private static GameObject Piece(string name, Transform parent, Mesh mesh, Vector3 at)
    {
        var go = Node(name, parent, at);
        Visual(go, mesh, Color.White, 0.35f);
        return go;
    }

    private static (Mesh, Matrix4x4, Color) Part(Mesh mesh, float x, float y, float z, Color color, float roll = 0f, Vector3? scale = null) =>
        (mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateRotationZ(roll * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z), color);
}
