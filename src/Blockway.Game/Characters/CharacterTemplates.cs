/*
 * Turns a table of runner profiles into templates that build jointed characters from coloured
 * meshes. At type initialisation each row becomes a template holding a lazy recipe, so no mesh is
 * made yet. The first build of a runner calls its body method twice, fine and coarse, mirrors the
 * right-hand arm and wing where needed, and attaches the coarse meshes to the fine ones. Assemble
 * then hangs the meshes under a hips node and hands the joints to CharacterMotion, which shares
 * the root with the Animator. Later copies reuse the same meshes, and the static lists match the
 * templates index for index.
 */
using System.Collections.Immutable;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>
/// The gameplay characters, in the menu's order (today's saves keep their meaning, so new runners
/// only ever join at the end). Each is built of parts a <see cref="CharacterMotion"/> can move:
/// hips carrying the torso, head and arms, legs hanging from the hips, and where the runner has
/// them a tail, a wheel or wings; every part is one mesh with its colours baked in. A character
/// stands about 2.6 to 3.4 units tall with its feet on its origin and faces its local +z.
/// </summary>
internal static partial class CharacterTemplates
{
    /// <summary>
    /// A row's position is the runner's index, counted from 0, and the stored choice is that
    /// number. Mochi is 2, for example: a row put in above it would turn a saved 2 into Bolt. The
    /// last argument names the body method without calling it, so filling the table makes no
    /// meshes. This field must stay above the ones that read it, because static initialisers run
    /// from top to bottom.
    /// </summary>
    private static readonly ImmutableArray<Profile> s_profiles =
    [
        new("Sunny", Palette.Gold, "Cap on, laces tied, ready to run!",
            MotionStyle.Default, Sunny),
        new("Bolt", Palette.Secondary, "Runs on sunshine and good vibes.",
            new MotionStyle(RunnerGait.Stride, RunnerSlide.Duck, RunnerDance.Robot, StepsPerSecond: 1.5f, LegSwing: 26f, ArmSwing: 18f, Bob: 0.04f), Bolt),
        new("Mochi", Color.FromHex("#FF8FB1"), "Small, round and surprisingly quick.",
            new MotionStyle(RunnerGait.Waddle, RunnerSlide.Tuck, RunnerDance.Wiggle, StepsPerSecond: 1.9f, LegSwing: 30f), Mochi),
        new("Pip", Color.FromHex("#5DBB63"), "Hops over trouble with a big grin.",
            new MotionStyle(RunnerGait.Hop, RunnerSlide.Belly, RunnerDance.Bounce, StepsPerSecond: 1.6f, Bob: 0.15f), Pip),
        new("Nova", Color.FromHex("#7C83FD"), "One small step, one giant run.",
            new MotionStyle(RunnerGait.Stride, RunnerSlide.LeanBack, RunnerDance.Flip, StepsPerSecond: 1.25f, LegSwing: 30f, ArmSwing: 24f, Bob: 0.3f), Nova),
        new("Maple", Palette.Tangerine, "Follows the path with its tail held high.",
            new MotionStyle(RunnerGait.Stride, RunnerSlide.LeanBack, RunnerDance.Twirl, StepsPerSecond: 2.1f, LegSwing: 44f, ArmSwing: 36f, Bob: 0.1f), Maple),
        new("Pebble", Color.FromHex("#E63946"), "Waddles on land, flies on its belly.",
            new MotionStyle(RunnerGait.Waddle, RunnerSlide.Belly, RunnerDance.Flap, StepsPerSecond: 2.4f, LegSwing: 34f), Pebble),
        new("Gizmo", Color.FromHex("#FFBE0B"), "One wheel, zero brakes, perfect balance.",
            new MotionStyle(RunnerGait.Roll, RunnerSlide.Duck, RunnerDance.Twirl, StepsPerSecond: 1.4f), Gizmo),
        new("Hoot", Color.FromHex("#9C6644"), "Wise enough to know: never stop running.",
            new MotionStyle(RunnerGait.Hop, RunnerSlide.Tuck, RunnerDance.Flap, StepsPerSecond: 1.9f, Bob: 0.12f), Hoot),
        new("Rex", Color.FromHex("#43AA8B"), "Tiny arms, huge heart, mighty stomp.",
            new MotionStyle(RunnerGait.Stomp, RunnerSlide.LeanBack, RunnerDance.Wiggle, StepsPerSecond: 1.3f, LegSwing: 34f, ArmSwing: 10f, Bob: 0.14f), Rex),
        new("Clover", Color.FromHex("#B8A1E3"), "Ears up, feet fast, four-leaf lucky.",
            new MotionStyle(RunnerGait.Hop, RunnerSlide.LeanBack, RunnerDance.Bounce, StepsPerSecond: 1.4f, Bob: 0.2f), Clover),
        new("Lance", Color.FromHex("#1D4E89"), "Brave, polite, and always first to the flag.",
            new MotionStyle(RunnerGait.Stomp, RunnerSlide.Tuck, RunnerDance.Cheer, StepsPerSecond: 1.7f, LegSwing: 30f, ArmSwing: 22f, Bob: 0.08f), Lance),
        new("Wisp", Color.FromHex("#80FFDB"), "Boo! Just kidding. Let's run.",
            new MotionStyle(RunnerGait.Float, RunnerSlide.Duck, RunnerDance.Flip, StepsPerSecond: 1.1f, Bob: 0.12f), Wisp),
        new("Nopal", Color.FromHex("#52B788"), "Prickly outside, sweet as a flower inside.",
            new MotionStyle(RunnerGait.Waddle, RunnerSlide.Duck, RunnerDance.Cheer, StepsPerSecond: 2.2f, LegSwing: 40f), Nopal),
        new("Ember", Color.FromHex("#E85D04"), "Warms up fast. Very fast. Mind the sparks.",
            new MotionStyle(RunnerGait.Stride, RunnerSlide.Tuck, RunnerDance.Flap, StepsPerSecond: 1.8f, LegSwing: 36f, ArmSwing: 24f, Bob: 0.1f), Ember),
    ];

    /// <summary>
    /// Built once, so a runner keeps the same Template object for the whole run even though All
    /// hands out new arrays. CharacterPanel compares templates by reference to see whether the
    /// model on the turntable is still the right one; building them anew on each read would make
    /// that test fail.
    /// </summary>
    private static readonly ImmutableArray<Template> s_all = [.. s_profiles.Select(Build)];

    /// <summary>The runners in roster order; a fresh array each time, as its holder may change it.</summary>
    public static Template[] All => [.. s_all];

    /// <summary>
    /// Read from the same table as the templates, so entry i here, in the other lists and in All is
    /// the same runner. It is computed once and relies on the table above being filled already.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [.. s_profiles.Select(r => r.Name)];

    /// <summary>Each character's own colour, for its place on the menu's stand and roster.</summary>
    public static IReadOnlyList<Color> Accents { get; } = [.. s_profiles.Select(r => r.Accent)];

    /// <summary>A line about each runner, shown under its name in the runners view.</summary>
    public static IReadOnlyList<string> Blurbs { get; } = [.. s_profiles.Select(r => r.Blurb)];

    /// <summary>How each runner walks, slides and dances.</summary>
    public static IReadOnlyList<MotionStyle> Styles { get; } = [.. s_profiles.Select(r => r.Style)];

    /// <summary>A runner as the menus know it, and the recipe of its body (made the first time it is built).</summary>
    private sealed record Profile(string Name, Color Accent, string Blurb, MotionStyle Style, Func<bool, Look> Body);

    /// <summary>
    /// One runner's body: the meshes of its parts and where they join. Arms hang from the
    /// shoulders, legs from the hips; the right-hand part is given and the left one is its mirror
    /// unless a left one of its own is given (a shield).
    /// </summary>
    private sealed record Look(Mesh Torso, Mesh Head)
    {
        /// <summary>
        /// Height of the hips above the root's origin. It has to match the scaled length of the
        /// leg, or the feet leave the ground: the default leg sole ends at -1.22 - 0.03 = -1.25, so
        /// 1.25 puts it at 0.
        /// </summary>
        public float HipHeight { get; init; } = 1.25f;
        /// <summary>
        /// Joint of the head, measured from the hips and not touched by TorsoScale. Sunny's cap
        /// ends 0.91 above it, which gives a standing height of 1.25 + 1.02 + 0.91 = 3.18.
        /// </summary>
        public Vector3 HeadAt { get; init; } = new(0f, 1.02f, 0f);
        public Mesh? Arm { get; init; }
        /// <summary>
        /// Takes effect when Arm is set too; a left arm alone builds no arms. It is used as
        /// modelled, without mirroring, so it must already be shaped for the left side.
        /// </summary>
        public Mesh? ArmLeft { get; init; }
        /// <summary>
        /// The right shoulder, from the hips; the left one takes the same point with X negated. X
        /// therefore has to be positive and clear the torso's scaled half width.
        /// </summary>
        public Vector3 ShoulderAt { get; init; } = new(0.62f, 0.86f, 0f);
        public Mesh? Leg { get; init; }
        /// <summary>
        /// Half the distance between the legs: they hang at -LegX and +LegX, at hip height.
        /// </summary>
        public float LegX { get; init; } = 0.24f;
        public Mesh? Tail { get; init; }
        /// <summary>
        /// Measured from the hips, so a negative Z puts the tail behind the runner.
        /// </summary>
        public Vector3 TailAt { get; init; }
        public Mesh? Wheel { get; init; }
        /// <summary>
        /// Measured from the root on the ground, unlike the other joints, because the wheel does
        /// not hang from the hips.
        /// </summary>
        public Vector3 WheelAt { get; init; }
        /// <summary>
        /// The right wing. There is no field for a left one, as that is mirrored from this mesh.
        /// </summary>
        public Mesh? Wing { get; init; }
        public Vector3 WingAt { get; init; }
        public Mesh? Glow { get; init; }
        /// <summary>
        /// Needed together with Glow: when either is null, no light is built. The glow mesh itself
        /// is modelled in white and takes its colour from here.
        /// </summary>
        public Color? GlowColor { get; init; }

        /// <summary>Stretches of the parts, so runners built from alike parts still differ in build.</summary>
        public Vector3 TorsoScale { get; init; } = Vector3.One;
        /// <summary>
        /// Scales the head about its joint, so it grows upwards from the neck, and carries the glow
        /// along because that is a child of the head.
        /// </summary>
        public float HeadScale { get; init; } = 1f;
        public Vector3 ArmScale { get; init; } = Vector3.One;
        /// <summary>
        /// Scales each leg about the hip joint. Its Y changes how far down the feet reach, so
        /// HipHeight has to change with it: a sole at -1.24 with Y 0.72 ends at -0.89 and needs
        /// hips near 0.9.
        /// </summary>
        public Vector3 LegScale { get; init; } = Vector3.One;
    }

    /// <summary>A sporty kid: red cap, yellow hoodie, blue shorts, white sneakers.</summary>
    private static Look Sunny(bool coarse)
    {
        var skin = Palette.Skin;
        var hoodie = Palette.Gold;
        var cap = Color.FromHex("#FF4D4D");
        var shorts = Color.FromHex("#3A86FF");
        var shoe = Palette.White;
        var ink = Palette.Ink;
        // Y = 0 is the hip joint. The shorts overlap the lower end of the hoodie and are 0.02
        // wider and deeper, so their surface lies 0.01 outside it on each side; equal sizes would
        // put two colours in the same plane and make them flicker.
        var torso = Mesh.Combine("SunnyTorso",
            Part(RoundedBox(coarse, new Vector3(0.9f, 0.95f, 0.58f), 0.16f, 3), 0f, 0.5f, 0f, hoodie),
            Part(RoundedBox(coarse, new Vector3(0.5f, 0.22f, 0.06f), 0.05f, 2), 0f, 0.32f, 0.29f, hoodie.Scaled(0.85f)),
            Part(RoundedBox(coarse, new Vector3(0.92f, 0.28f, 0.6f), 0.1f, 2), 0f, 0.02f, 0f, shorts));
        // The face lies at z = 0.72 / 2 = 0.36. The eyes are centred on it, so half of each ball
        // shows, while the mouth reaches from 0.35 to 0.39 and stands 0.03 proud. A deeper head
        // would swallow them unless they move forward as well.
        var head = Mesh.Combine("SunnyHead",
            Part(RoundedBox(coarse, new Vector3(0.78f, 0.76f, 0.72f), 0.24f, 3), 0f, 0.4f, 0f, skin),
            Part(RoundedBox(coarse, new Vector3(0.82f, 0.26f, 0.78f), 0.12f, 3), 0f, 0.78f, -0.02f, cap),
            Part(RoundedBox(coarse, new Vector3(0.66f, 0.06f, 0.34f), 0.03f, 2), 0f, 0.66f, 0.48f, cap),
            Part(Sphere(coarse, 0.075f, 10), -0.17f, 0.42f, 0.36f, ink),
            Part(Sphere(coarse, 0.075f, 10), 0.17f, 0.42f, 0.36f, ink),
            Part(Sphere(coarse, 0.06f, 8), -0.27f, 0.28f, 0.33f, Color.FromHex("#FF8FA3")),
            Part(Sphere(coarse, 0.06f, 8), 0.27f, 0.28f, 0.33f, Color.FromHex("#FF8FA3")),
            Part(RoundedBox(coarse, new Vector3(0.2f, 0.05f, 0.04f), 0.02f, 1), 0f, 0.22f, 0.37f, ink));
        // Modelled hanging down from the shoulder at the origin, which is the point it swings
        // about. The hand ends at -0.78 - 0.15 = -0.93.
        var arm = Mesh.Combine("SunnyArm",
            Part(RoundedBox(coarse, new Vector3(0.26f, 0.72f, 0.28f), 0.1f, 2), 0f, -0.34f, 0f, hoodie),
            Part(Sphere(coarse, 0.15f, 10), 0f, -0.78f, 0f, skin));
        // The leg starts at -0.10, just inside the shorts that reach down to -0.12, so no gap
        // shows at the hip. Shoe and sole both end at -1.25, the default HipHeight, and sit 0.1
        // forward because the runner faces +z.
        var leg = Mesh.Combine("SunnyLeg",
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.9f, 0.32f), 0.1f, 2), 0f, -0.55f, 0f, skin),
            Part(RoundedBox(coarse, new Vector3(0.38f, 0.26f, 0.6f), 0.1f, 2), 0f, -1.12f, 0.1f, shoe),
            Part(RoundedBox(coarse, new Vector3(0.4f, 0.06f, 0.62f), 0.02f, 1), 0f, -1.22f, 0.1f, cap));
        return new Look(torso, head)
        {
            Arm = arm,
            Leg = leg,
        };
    }

    /// <summary>A friendly robot: teal shell, a glowing visor, an antenna with a light on top.</summary>
    private static Look Bolt(bool coarse)
    {
        var shell = Palette.Secondary;
        var trim = Color.FromHex("#E9F5F2");
        var joint = Color.FromHex("#5C677D");
        var visor = Palette.Ink;
        var torso = Mesh.Combine("BoltTorso",
            Part(RoundedBox(coarse, new Vector3(0.96f, 0.9f, 0.64f), 0.12f, 2), 0f, 0.55f, 0f, shell),
            Part(RoundedBox(coarse, new Vector3(0.5f, 0.34f, 0.05f), 0.06f, 2), 0f, 0.58f, 0.33f, trim),
            Part(Sphere(coarse, 0.07f, 8), -0.12f, 0.62f, 0.36f, Palette.Primary),
            Part(Sphere(coarse, 0.07f, 8), 0.12f, 0.62f, 0.36f, Palette.Gold),
            Part(Cylinder(coarse, 0.32f, 0.2f, 16), 0f, 0.02f, 0f, joint));
        // A roll of 90 degrees lays the two ear cylinders along x, so their flat ends face
        // sideways. The antenna stands from 0.73 to 1.07, its foot sunk slightly into a head that
        // ends at 0.75.
        var head = Mesh.Combine("BoltHead",
            Part(RoundedBox(coarse, new Vector3(0.86f, 0.7f, 0.74f), 0.14f, 2), 0f, 0.4f, 0f, trim),
            Part(RoundedBox(coarse, new Vector3(0.7f, 0.3f, 0.06f), 0.08f, 2), 0f, 0.44f, 0.37f, visor),
            Part(Cylinder(coarse, 0.04f, 0.34f, 8), 0f, 0.9f, 0f, joint),
            Part(Cylinder(coarse, 0.1f, 0.14f, 12), -0.46f, 0.4f, 0f, shell, roll: 90f),
            Part(Cylinder(coarse, 0.1f, 0.14f, 12), 0.46f, 0.4f, 0f, shell, roll: 90f));
        var arm = Mesh.Combine("BoltArm",
            Part(Sphere(coarse, 0.17f, 10), 0f, -0.02f, 0f, joint),
            Part(RoundedBox(coarse, new Vector3(0.24f, 0.62f, 0.26f), 0.08f, 2), 0f, -0.38f, 0f, shell),
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.2f, 0.3f), 0.08f, 2), 0f, -0.78f, 0f, trim));
        var leg = Mesh.Combine("BoltLeg",
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.82f, 0.32f), 0.08f, 2), 0f, -0.5f, 0f, joint),
            Part(RoundedBox(coarse, new Vector3(0.42f, 0.32f, 0.62f), 0.1f, 2), 0f, -1.08f, 0.08f, shell));
        // Placed in the head's coordinates, as the glow becomes its child. The bar reaches z =
        // 0.43, past the visor's front at 0.40, and the ball at 1.12 encloses the antenna's tip at
        // 1.07. Moving the visor or the antenna means moving these too.
        var glow = Mesh.Combine("BoltGlow",
            Part(RoundedBox(coarse, new Vector3(0.5f, 0.1f, 0.04f), 0.04f, 1), 0f, 0.45f, 0.41f, Color.White),
            Part(Sphere(coarse, 0.1f, 10), 0f, 1.12f, 0f, Color.White));
        // TorsoScale widens the torso alone, to a half width of 0.48 * 1.22 = 0.59, so the
        // shoulders are moved out to 0.76 by hand. The feet reach -1.24 * 1.06 = -1.31, which the
        // hip height of 1.32 makes up for.
        return new Look(torso, head)
        {
            HipHeight = 1.32f,
            LegScale = new Vector3(1.1f, 1.06f, 1.05f),
            TorsoScale = new Vector3(1.22f, 1f, 1.1f),
            HeadScale = 1.15f,
            HeadAt = new Vector3(0f, 1.0f, 0f),
            Arm = arm,
            ArmScale = new Vector3(1.15f, 1.05f, 1.15f),
            ShoulderAt = new Vector3(0.76f, 0.84f, 0f),
            Leg = leg,
            LegX = 0.28f,
            Glow = glow,
            GlowColor = Color.FromHex("#7CFFCB"),
        };
    }

    /// <summary>A round little panda with a green scarf.</summary>
    private static Look Mochi(bool coarse)
    {
        var fur = Palette.White;
        var dark = Color.FromHex("#2B2D42");
        var scarf = Color.FromHex("#80ED99");
        var blush = Color.FromHex("#FFB3C6");
        // The scarf is narrower than the body, 0.94 against 1.0, and still shows: it sits at the
        // top, where the 0.34 rounding has already drawn the body in. A smaller corner radius
        // would bury its sides.
        var torso = Mesh.Combine("MochiTorso",
            Part(RoundedBox(coarse, new Vector3(1.0f, 0.98f, 0.74f), 0.34f, 3), 0f, 0.5f, 0f, fur),
            Part(RoundedBox(coarse, new Vector3(0.94f, 0.18f, 0.7f), 0.08f, 2), 0f, 0.95f, 0f, scarf),
            Part(RoundedBox(coarse, new Vector3(0.2f, 0.42f, 0.08f), 0.05f, 2), 0.22f, 0.72f, 0.36f, scarf));
        var head = Mesh.Combine("MochiHead",
            Part(Sphere(coarse, 0.46f, 18), 0f, 0.44f, 0f, fur),
            Part(Sphere(coarse, 0.16f, 10), -0.34f, 0.84f, -0.02f, dark),
            Part(Sphere(coarse, 0.16f, 10), 0.34f, 0.84f, -0.02f, dark),
            Part(RoundedBox(coarse, new Vector3(0.2f, 0.24f, 0.08f), 0.08f, 2), -0.17f, 0.5f, 0.4f, dark),
            Part(RoundedBox(coarse, new Vector3(0.2f, 0.24f, 0.08f), 0.08f, 2), 0.17f, 0.5f, 0.4f, dark),
            Part(Sphere(coarse, 0.045f, 8), -0.15f, 0.53f, 0.45f, fur),
            Part(Sphere(coarse, 0.045f, 8), 0.15f, 0.53f, 0.45f, fur),
            Part(Sphere(coarse, 0.07f, 8), 0f, 0.36f, 0.45f, dark),
            Part(Sphere(coarse, 0.06f, 8), -0.3f, 0.32f, 0.36f, blush),
            Part(Sphere(coarse, 0.06f, 8), 0.3f, 0.32f, 0.36f, blush));
        var arm = Mesh.Combine("MochiArm",
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.74f, 0.32f), 0.14f, 3), 0f, -0.36f, 0f, dark));
        var leg = Mesh.Combine("MochiLeg",
            Part(RoundedBox(coarse, new Vector3(0.36f, 0.8f, 0.38f), 0.14f, 3), 0f, -0.58f, 0f, dark),
            Part(RoundedBox(coarse, new Vector3(0.42f, 0.24f, 0.56f), 0.1f, 2), 0f, -1.12f, 0.08f, dark.Scaled(1.3f)));
        // Short legs and a low hip belong together: the soles reach -1.24 * 0.72 = -0.89 against a
        // hip height of 0.9. The ears then end at 0.9 + 0.98 + 1.0 * 1.22 = 3.10.
        return new Look(torso, head)
        {
            HipHeight = 0.9f,
            LegScale = new Vector3(1.2f, 0.72f, 1.2f),
            TorsoScale = new Vector3(1.3f, 1.02f, 1.25f),
            HeadScale = 1.22f,
            HeadAt = new Vector3(0f, 0.98f, 0f),
            Arm = arm,
            ArmScale = new Vector3(1.15f, 0.85f, 1.15f),
            ShoulderAt = new Vector3(0.76f, 0.78f, 0f),
            Leg = leg,
            LegX = 0.3f,
        };
    }

    /// <summary>A cheerful tree frog with big eyes on top and a red bow tie.</summary>
    private static Look Pip(bool coarse)
    {
        var green = Color.FromHex("#5DBB63");
        var light = Color.FromHex("#9BE08E");
        var belly = Color.FromHex("#F4F9C8");
        var bow = Color.FromHex("#FF4D6D");
        var ink = Palette.Ink;
        // The belly is a ball flattened to a quarter of its depth: 0.31 + 0.32 * 0.25 = 0.39, so
        // it bulges 0.03 out of a torso that ends at z = 0.36. The bow's cones are rolled by
        // opposite quarter turns so that their points meet at the middle, where the small ball
        // covers the join; swapping the signs would turn the wide ends inwards.
        var torso = Mesh.Combine("PipTorso",
            Part(RoundedBox(coarse, new Vector3(0.98f, 0.92f, 0.72f), 0.32f, 3), 0f, 0.48f, 0f, green),
            Part(Sphere(coarse, 0.32f, 18), 0f, 0.42f, 0.31f, belly, scale: new Vector3(1f, 1f, 0.25f)),
            Part(Cone(coarse, 0.13f, 0.22f, 12), -0.12f, 0.86f, 0.38f, bow, roll: -90f),
            Part(Cone(coarse, 0.13f, 0.22f, 12), 0.12f, 0.86f, 0.38f, bow, roll: 90f),
            Part(Sphere(coarse, 0.07f, 8), 0f, 0.86f, 0.4f, bow.Scaled(0.8f)));
        var head = Mesh.Combine("PipHead",
            Part(RoundedBox(coarse, new Vector3(0.98f, 0.6f, 0.82f), 0.28f, 3), 0f, 0.32f, 0f, green),
            Part(Sphere(coarse, 0.21f, 14), -0.25f, 0.68f, 0.1f, green),
            Part(Sphere(coarse, 0.21f, 14), 0.25f, 0.68f, 0.1f, green),
            Part(Sphere(coarse, 0.15f, 12), -0.25f, 0.71f, 0.22f, Color.White),
            Part(Sphere(coarse, 0.15f, 12), 0.25f, 0.71f, 0.22f, Color.White),
            Part(Sphere(coarse, 0.075f, 10), -0.25f, 0.72f, 0.35f, ink),
            Part(Sphere(coarse, 0.075f, 10), 0.25f, 0.72f, 0.35f, ink),
            Part(RoundedBox(coarse, new Vector3(0.5f, 0.05f, 0.04f), 0.02f, 1), 0f, 0.2f, 0.41f, ink),
            Part(Sphere(coarse, 0.065f, 8), -0.34f, 0.28f, 0.36f, Color.FromHex("#FF9EB5")),
            Part(Sphere(coarse, 0.065f, 8), 0.34f, 0.28f, 0.36f, Color.FromHex("#FF9EB5")));
        var arm = Mesh.Combine("PipArm",
            Part(RoundedBox(coarse, new Vector3(0.24f, 0.66f, 0.26f), 0.1f, 2), 0f, -0.32f, 0f, green),
            Part(Sphere(coarse, 0.16f, 10), 0f, -0.74f, 0f, light));
        var leg = Mesh.Combine("PipLeg",
            Part(RoundedBox(coarse, new Vector3(0.32f, 0.86f, 0.34f), 0.12f, 2), 0f, -0.55f, 0f, green),
            Part(RoundedBox(coarse, new Vector3(0.48f, 0.16f, 0.64f), 0.07f, 2), 0f, -1.15f, 0.12f, light));
        // The soles reach -1.23 * 0.64 = -0.79, close to the hip height of 0.78. With the eyes
        // ending at 0.89 in the head, the runner stands 0.78 + 0.84 + 0.89 * 1.18 = 2.67 tall.
        return new Look(torso, head)
        {
            HipHeight = 0.78f,
            LegScale = new Vector3(1.25f, 0.64f, 1.3f),
            TorsoScale = new Vector3(1.25f, 0.88f, 1.12f),
            HeadScale = 1.18f,
            HeadAt = new Vector3(0f, 0.84f, 0.04f),
            Arm = arm,
            ArmScale = new Vector3(1f, 0.85f, 1f),
            ShoulderAt = new Vector3(0.74f, 0.7f, 0f),
            Leg = leg,
            LegX = 0.32f,
        };
    }

    /// <summary>A small astronaut: white suit with orange bands, a round helmet with a dark visor, a backpack.</summary>
    private static Look Nova(bool coarse)
    {
        var suit = Color.FromHex("#F4F6FB");
        var band = Palette.Primary;
        var visor = Color.FromHex("#22315E");
        var pack = Color.FromHex("#C9D3E3");
        var grey = Color.FromHex("#5C677D");
        // The backpack lies behind the body, at negative z. It runs from -0.57 to -0.27 and so
        // reaches into a torso whose back is at -0.31, and the two tanks overlap the pack in the
        // same way; without the overlaps they would seem to float.
        var torso = Mesh.Combine("NovaTorso",
            Part(RoundedBox(coarse, new Vector3(0.92f, 0.92f, 0.62f), 0.16f, 3), 0f, 0.52f, 0f, suit),
            Part(RoundedBox(coarse, new Vector3(0.42f, 0.26f, 0.05f), 0.05f, 2), 0f, 0.62f, 0.32f, pack),
            Part(Sphere(coarse, 0.05f, 8), -0.1f, 0.62f, 0.35f, Color.FromHex("#FF4D4D")),
            Part(Sphere(coarse, 0.05f, 8), 0.02f, 0.62f, 0.35f, Color.FromHex("#3A86FF")),
            Part(Sphere(coarse, 0.05f, 8), 0.13f, 0.62f, 0.35f, Palette.Gold),
            Part(RoundedBox(coarse, new Vector3(0.95f, 0.14f, 0.65f), 0.06f, 2), 0f, 0.12f, 0f, band),
            Part(RoundedBox(coarse, new Vector3(0.7f, 0.72f, 0.3f), 0.1f, 2), 0f, 0.6f, -0.42f, pack),
            Part(Cylinder(coarse, 0.08f, 0.5f, 10), -0.22f, 0.62f, -0.6f, grey),
            Part(Cylinder(coarse, 0.08f, 0.5f, 10), 0.22f, 0.62f, -0.6f, grey));
        var head = Mesh.Combine("NovaHead",
            Part(Cylinder(coarse, 0.36f, 0.14f, 18), 0f, 0.04f, 0f, band),
            Part(Sphere(coarse, 0.5f, 20), 0f, 0.46f, 0f, suit),
            Part(RoundedBox(coarse, new Vector3(0.68f, 0.42f, 0.14f), 0.14f, 3), 0f, 0.48f, 0.4f, visor),
            Part(Cylinder(coarse, 0.09f, 0.08f, 12), -0.5f, 0.5f, 0f, band, roll: 90f),
            Part(Cylinder(coarse, 0.09f, 0.08f, 12), 0.5f, 0.5f, 0f, band, roll: 90f));
        var arm = Mesh.Combine("NovaArm",
            Part(RoundedBox(coarse, new Vector3(0.26f, 0.66f, 0.28f), 0.1f, 2), 0f, -0.32f, 0f, suit),
            Part(RoundedBox(coarse, new Vector3(0.29f, 0.1f, 0.31f), 0.04f, 1), 0f, -0.6f, 0f, band),
            Part(Sphere(coarse, 0.15f, 10), 0f, -0.78f, 0f, grey));
        var leg = Mesh.Combine("NovaLeg",
            Part(RoundedBox(coarse, new Vector3(0.32f, 0.84f, 0.34f), 0.1f, 2), 0f, -0.52f, 0f, suit),
            Part(RoundedBox(coarse, new Vector3(0.42f, 0.3f, 0.6f), 0.1f, 2), 0f, -1.08f, 0.08f, grey),
            Part(RoundedBox(coarse, new Vector3(0.44f, 0.08f, 0.62f), 0.03f, 1), 0f, -0.92f, 0.08f, band));
        var glow = Mesh.Combine("NovaGlow",
            Part(RoundedBox(coarse, new Vector3(0.16f, 0.08f, 0.04f), 0.03f, 1), 0.16f, 0.58f, 0.48f, Color.White),
            Part(Sphere(coarse, 0.06f, 8), -0.5f, 0.66f, 0.06f, Color.White));
        // The helmet's top is at 0.96 in the head, which makes 1.1 + 1.04 + 0.96 * 1.28 = 3.37 in
        // all. That is near the upper end of the height the runners keep to, so a larger head
        // needs a lower joint or shorter legs.
        return new Look(torso, head)
        {
            HipHeight = 1.1f,
            LegScale = new Vector3(1.2f, 0.88f, 1.15f),
            TorsoScale = new Vector3(1.18f, 1.05f, 1.12f),
            HeadScale = 1.28f,
            HeadAt = new Vector3(0f, 1.04f, 0f),
            Arm = arm,
            ArmScale = new Vector3(1.15f, 1f, 1.15f),
            ShoulderAt = new Vector3(0.74f, 0.86f, 0f),
            Leg = leg,
            LegX = 0.27f,
            Glow = glow,
            GlowColor = Color.FromHex("#9BE7FF"),
        };
    }

    /// <summary>A fox with a bushy tail, a cream muzzle and a blue bandana.</summary>
    private static Look Maple(bool coarse)
    {
        var fur = Palette.Tangerine;
        var cream = Color.FromHex("#FFF1DC");
        var dark = Color.FromHex("#3D2C29");
        var bandana = Palette.Blue;
        var torso = Mesh.Combine("MapleTorso",
            Part(RoundedBox(coarse, new Vector3(0.9f, 0.92f, 0.64f), 0.26f, 3), 0f, 0.5f, 0f, fur),
            Part(Sphere(coarse, 0.27f, 18), 0f, 0.46f, 0.29f, cream, scale: new Vector3(0.9f, 1f, 0.25f)),
            Part(RoundedBox(coarse, new Vector3(0.92f, 0.14f, 0.66f), 0.06f, 2), 0f, 0.94f, 0f, bandana),
            Part(Cone(coarse, 0.18f, 0.26f, 12), 0f, 0.8f, 0.34f, bandana, roll: 180f));
        // A positive roll tips a cone's point towards -x, so the ears at -0.26 and +0.26 take
        // opposite signs to lean outwards. The cream inner ears use the same angles and sit 0.09
        // further forward; a change to one pair has to be made to the other.
        var head = Mesh.Combine("MapleHead",
            Part(RoundedBox(coarse, new Vector3(0.84f, 0.7f, 0.72f), 0.26f, 3), 0f, 0.4f, 0f, fur),
            Part(RoundedBox(coarse, new Vector3(0.42f, 0.26f, 0.3f), 0.12f, 2), 0f, 0.27f, 0.38f, cream),
            Part(Sphere(coarse, 0.075f, 10), 0f, 0.36f, 0.54f, dark),
            Part(Sphere(coarse, 0.07f, 10), -0.18f, 0.5f, 0.36f, dark),
            Part(Sphere(coarse, 0.07f, 10), 0.18f, 0.5f, 0.36f, dark),
            Part(Cone(coarse, 0.17f, 0.4f, 12), -0.26f, 0.9f, 0f, fur, roll: 14f),
            Part(Cone(coarse, 0.17f, 0.4f, 12), 0.26f, 0.9f, 0f, fur, roll: -14f),
            Part(Cone(coarse, 0.1f, 0.24f, 10), -0.26f, 0.86f, 0.09f, cream, roll: 14f),
            Part(Cone(coarse, 0.1f, 0.24f, 10), 0.26f, 0.86f, 0.09f, cream, roll: -14f),
            Part(Sphere(coarse, 0.12f, 10), -0.36f, 0.24f, 0.2f, cream),
            Part(Sphere(coarse, 0.12f, 10), 0.36f, 0.24f, 0.2f, cream));
        var arm = Mesh.Combine("MapleArm",
            Part(RoundedBox(coarse, new Vector3(0.24f, 0.66f, 0.26f), 0.1f, 2), 0f, -0.32f, 0f, fur),
            Part(Sphere(coarse, 0.14f, 10), 0f, -0.74f, 0f, dark));
        var leg = Mesh.Combine("MapleLeg",
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.86f, 0.32f), 0.1f, 2), 0f, -0.55f, 0f, fur),
            Part(RoundedBox(coarse, new Vector3(0.38f, 0.26f, 0.56f), 0.1f, 2), 0f, -1.1f, 0.08f, dark));
        // Three overlapping balls that climb and move back from the joint, which is the origin the
        // tail swings about. The first reaches 0.18 in front of the joint, so the root stays sunk
        // in the body while the tail moves.
        var tail = Mesh.Combine("MapleTail",
            Part(Sphere(coarse, 0.24f, 12), 0f, 0f, -0.06f, fur),
            Part(Sphere(coarse, 0.3f, 14), 0f, 0.26f, -0.32f, fur),
            Part(Sphere(coarse, 0.21f, 12), 0f, 0.52f, -0.46f, cream));
        // The slim build needs narrower joints than the defaults: the torso is 0.45 * 0.82 = 0.37
        // to each side, so the shoulders come in to 0.52 and the legs to 0.2. The tail's joint at
        // z = -0.36 lies just behind the scaled back at -0.28.
        return new Look(torso, head)
        {
            HipHeight = 1.36f,
            LegScale = new Vector3(0.85f, 1.09f, 0.9f),
            TorsoScale = new Vector3(0.82f, 1.02f, 0.88f),
            HeadScale = 0.94f,
            Arm = arm,
            ArmScale = new Vector3(0.85f, 1.05f, 0.85f),
            ShoulderAt = new Vector3(0.52f, 0.86f, 0f),
            Leg = leg,
            LegX = 0.2f,
            Tail = tail,
            TailAt = new Vector3(0f, 0.3f, -0.36f),
        };
    }

    // The meshes are made when a runner is first built, not at start-up, as a run shows only a few;
    // the left-hand twins are made with them, so every copy of the runner shares them.
    private static Template Build(Profile runner)
    {
        // Runs once per runner, on the first read of Value, and keeps the result for every later
        // copy. Lazy also keeps an exception: if a body method throws, later attempts to build
        // that runner throw the same one without trying again.
        var body = new Lazy<(Look Look, Mesh? ArmLeft, Mesh? WingLeft)>(() =>
        {
            var look = runner.Body(false);
            // Made once here and returned with the look. Mirroring again in Assemble would give
            // each copy its own left-hand meshes, and those would lack the coarse version attached
            // below.
            var armLeft = LeftArm(look);
            var wingLeft = LeftWing(look);
            // The same method must give the same set of parts for both values of its argument, as
            // they are paired by field; a part missing from the coarse look just keeps its fine
            // mesh at every size.
            var coarse = runner.Body(true);

            // The coarse left-hand parts are mirrored from the coarse look, so that both sides of
            // a runner change detail alike.
            StandIn(look.Torso, coarse.Torso);
            StandIn(look.Head, coarse.Head);
            StandIn(look.Arm, coarse.Arm);
            StandIn(armLeft, LeftArm(coarse));
            StandIn(look.Leg, coarse.Leg);
            StandIn(look.Tail, coarse.Tail);
            StandIn(look.Wheel, coarse.Wheel);
            StandIn(look.Wing, coarse.Wing);
            StandIn(wingLeft, LeftWing(coarse));
            StandIn(look.Glow, coarse.Glow);
            return (look, armLeft, wingLeft);
        });
        // The callback fills an empty root each time the template is built. Nodes and components
        // are new for each copy, while the meshes come from the shared result, so changing a mesh
        // through one copy would show on the others.
        return new Template("Character" + runner.Name, root =>
        {
            var (look, armLeft, wingLeft) = body.Value;
            Assemble(root, runner.Style, look, armLeft, wingLeft);
        });
    }

    /// <summary>
    /// Expects the left-hand meshes to have been made from this same look. Optional parts that the
    /// look leaves null get no node, and their fields on the motion stay unset.
    /// </summary>
    private static void Assemble(GameObject root, MotionStyle style, Look look, Mesh? armLeft, Mesh? wingLeft)
    {
        // The Animator goes on the root itself because CharacterPanel looks for it on the object
        // it instantiated when it starts the unlock dance.
        var animator = root.AddComponent<Animator>();
        var hips = Node("Hips", root.Transform, new Vector3(0f, look.HipHeight, 0f));
        // The scale is set on the torso piece and not on the hips, as scaling the hips would also
        // stretch the head and limbs and shift their joints.
        Piece("Torso", hips.Transform, look.Torso, Vector3.Zero).Transform.LocalScale = look.TorsoScale;
        var head = Piece("Head", hips.Transform, look.Head, look.HeadAt);
        head.Transform.LocalScale = new Vector3(look.HeadScale);
        if (look.Glow is { } glow && look.GlowColor is { } glowColor)
        {
            // Hung at the head's origin, so the light follows the head's turns and its scale,
            // which is why glow meshes are modelled in head coordinates.
            var light = Node("Glow", head.Transform);
            var r = Visual(light, glow, glowColor, 0.8f, glowColor.Scaled(0.9f));
            r.CastShadows = false;
        }

        var motion = root.AddComponent<CharacterMotion>();
        motion.style = style;
        motion.animator = animator;
        motion.hips = hips.Transform;
        motion.head = head.Transform;
        var shoulder = look.ShoulderAt;
        if (look.Arm is { } arm)
        {
            // The left joint is the right one with X negated. The fallback to the right-hand mesh
            // is for a null armLeft; Build passes one whenever the look has an arm.
            motion.armLeft = Piece("ArmLeft", hips.Transform, armLeft ?? arm, shoulder with { X = -shoulder.X }).Transform;
            motion.armRight = Piece("ArmRight", hips.Transform, arm, shoulder).Transform;
            motion.armLeft.LocalScale = look.ArmScale;
            motion.armRight.LocalScale = look.ArmScale;
        }

        if (look.Leg is { } leg)
        {
            // Both legs share one mesh without mirroring, so a leg has to be modelled symmetrical
            // about x = 0.
            motion.legLeft = Piece("LegLeft", hips.Transform, leg, new Vector3(-look.LegX, 0f, 0f)).Transform;
            motion.legRight = Piece("LegRight", hips.Transform, leg, new Vector3(look.LegX, 0f, 0f)).Transform;
            motion.legLeft.LocalScale = look.LegScale;
            motion.legRight.LocalScale = look.LegScale;
        }

        if (look.Tail is { } tail)
        {
            motion.tail = Piece("Tail", hips.Transform, tail, look.TailAt).Transform;
        }

        if (look.Wing is { } wing)
        {
            var at = look.WingAt;
            motion.wingLeft = Piece("WingLeft", hips.Transform, wingLeft ?? wing, at with { X = -at.X }).Transform;
            motion.wingRight = Piece("WingRight", hips.Transform, wing, at).Transform;
        }

        // The wheel stays on the ground while the body above it ducks and sways.
        if (look.Wheel is { } wheel)
        {
            motion.wheel = Piece("Wheel", root.Transform, wheel, look.WheelAt).Transform;
        }
    }

    /// <summary>
    /// Makes a node at a joint and draws the mesh on it. The tint is white because the colours are
    /// already in the mesh, and the node's origin becomes the point the part turns about.
    /// </summary>
    private static GameObject Piece(string name, Transform parent, Mesh mesh, Vector3 at)
    {
        var go = Node(name, parent, at);
        Visual(go, mesh, Color.White, 0.35f);
        return go;
    }

    /// <summary>
    /// Below this many pixels across, a runner's part is drawn from fewer segments: the rounding
    /// lost is under a pixel at that size, and small triangles cost a software driver dearly.
    /// </summary>
    internal const float CoarsePartPixels = 240f;

    // The part helpers below take fewer segments for the coarse twin of a body.
    private static Mesh RoundedBox(bool coarse, Vector3 size, float radius, int segments = 3) =>
        Mesh.RoundedBox(size, radius, coarse ? Math.Max(1, segments - 1) : segments);

    /// <summary>
    /// Sixteen segments become 16 * 3 / 5 = 9 in whole numbers, which Fewer raises to 12; 10 become
    /// 6 and then 8. A ball of 8 stays at 8, so the smallest ones are the same in both bodies.
    /// </summary>
    private static Mesh Sphere(bool coarse, float radius, int segments = 16) =>
        Mesh.Sphere(radius, coarse ? Fewer(segments * 3 / 5) : segments);

    /// <summary>
    /// Half the segments, rounded up by Fewer: 24 give 12, 18 give 9 and then 12, 16 give 8. Bolt's
    /// antenna has 8 to begin with and keeps them, as 8 is the least Fewer returns.
    /// </summary>
    private static Mesh Cylinder(bool coarse, float radius, float height, int segments = 24) =>
        Mesh.Cylinder(radius, height, coarse ? Fewer(segments / 2) : segments);

    /// <summary>
    /// Halved like a cylinder: the bow-tie cones of 12 go to 6 and then 8, and Maple's inner ears
    /// of 10 go to 5 and end at 8 as well.
    /// </summary>
    private static Mesh Cone(bool coarse, float radius, float height, int segments = 24) =>
        Mesh.Cone(radius, height, coarse ? Fewer(segments / 2) : segments);

    /// <summary>A whole number of quarter turns, at least two a quarter: the round part keeps its full width on both axes.</summary>
    private static int Fewer(int segments) => Math.Max(8, (segments + 3) / 4 * 4);

    /// <summary>
    /// Attaches the coarse mesh to the fine one for drawing at small sizes. Either may be null, so
    /// Build can pass optional parts without checking them first.
    /// </summary>
    private static void StandIn(Mesh? fine, Mesh? coarse)
    {
        // The coarse mesh must have strictly fewer triangles. A part made just of 8-segment balls
        // and single-segment boxes comes out equal in both bodies, and swapping it would gain
        // nothing. A read-only fine mesh is left as it is.
        if (fine is not null && coarse is not null && !fine.IsReadOnly && coarse.TriangleCount < fine.TriangleCount)
        {
            fine.WithCoarser(coarse, CoarsePartPixels);
        }
    }

    // A body's left arm is its own, else the right one mirrored; wings are always mirrored.
    private static Mesh? LeftArm(Look look) => look.Arm is { } right ? look.ArmLeft ?? Mirror(right) : null;

    /// <summary>
    /// Makes a new mesh on each call, so the result has to be kept and shared; null means the
    /// runner has no wings.
    /// </summary>
    private static Mesh? LeftWing(Look look) => look.Wing is { } wing ? Mirror(wing) : null;

    /// <summary>The left-hand twin of a right-hand part.</summary>
    private static Mesh Mirror(Mesh mesh) => Mesh.Combine(mesh.Name + "Left", (mesh, Matrix4x4.CreateScale(-1f, 1f, 1f), Color.White));

    /// <summary>A part of a combined mesh: scaled, then turned (roll about z, pitch about x, yaw about y, in degrees), then placed.</summary>
    private static (Mesh, Matrix4x4, Color) Part(Mesh mesh, float x, float y, float z, Color color, float roll = 0f, Vector3? scale = null,
        float pitch = 0f, float yaw = 0f) =>
        (mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateRotationZ(roll * MathF.PI / 180f) *
            Matrix4x4.CreateRotationX(pitch * MathF.PI / 180f) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) *
            Matrix4x4.CreateTranslation(x, y, z), color);
}
