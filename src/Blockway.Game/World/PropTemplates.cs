/*
 * Builds the scenery templates that can stand beside the path in each world. For picks three of
 * them by the style's world, and each factory returns a Template whose callback assembles coloured
 * parts under the root it is given. Shapes come from a few shared unit-sized meshes, stretched
 * through each part's scale, while most colours come from the WorldStyle. Templates that should
 * sway also get a PropsAnimator, which starts its endless scale shake by itself.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The scenery around the path, per world: islands with trees, ice floes, rock pillars, dunes with cacti.</summary>
internal static class PropTemplates
{
    /// <summary>
    /// Monsoon has no case of its own: it takes the default, as would a value outside the enum.
    /// Where a factory appears twice in a set, its flag changes both the shape and the template's
    /// name, as in LavaPillar and LavaPillarTall.
    /// </summary>
    public static Template[] For(WorldStyle style) => style.World switch
    {
        World.Ice => new[] { Floe(style), Crystals(style), Snowman(style) },
        World.Lava => new[] { Pillar(style), Cone(style), Pillar(style, tall: true) },
        World.Desert => new[] { Cacti(style), Pyramid(style), Palm(style, sand: true) },
        _ => new[] { Palm(style, sand: false), Bushes(style), Palm(style, sand: false, twin: true) },
    };

    /// <summary>
    /// Shared by the templates below, so a change to one of these meshes reshapes each prop that
    /// uses it; to alter a single prop, change its part's scale.
    /// </summary>
    private static readonly Mesh Island = Mesh.Sphere(1f, 12);
    private static readonly Mesh Trunk = Mesh.Cylinder(0.35f, 3f, 8);
    private static readonly Mesh Leaf = Mesh.RoundedBox(new Vector3(3.4f, 0.25f, 1.1f), 0.12f, 1);
    private static readonly Mesh Ball = Mesh.Sphere(1f, 10);
    private static readonly Mesh Spire = Mesh.Cone(1f, 1f, 6);
    private static readonly Mesh Column = Mesh.Cylinder(1f, 1f, 7);

    /// <summary>
    /// Builds an island with one tree, or two when twin is set. The sand flag affects the island's
    /// colour alone: a slightly lighter world surface instead of the fixed beach tone.
    /// </summary>
    private static Template Palm(WorldStyle style, bool sand, bool twin = false) => new($"{style.World}Palm{(twin ? "Twin" : string.Empty)}", root =>
    {
        Part("Island", root.Transform, Island, sand ? style.Surface.Scaled(1.05f) : Color.FromHex("#F2D492"), new Vector3(0f, 0f, 0f),
            scale: new Vector3(6f, 1.4f, 6f), smoothness: 0.1f);
        AddTree(root.Transform, new Vector3(0f, 1f, 0f), 0f, style);
        if (twin)
        {
            // The second tree stands off centre, where the domed island is lower, so it starts at
            // 0.8 instead of 1 to keep its foot in the ground. The 140 degree yaw makes it lean
            // another way than the first.
            AddTree(root.Transform, new Vector3(2.2f, 0.8f, 1.5f), 140f, style);
        }

        // The animator reads duration in its Start, so the value set here, straight after the
        // component is added, is the one its shake uses.
        root.AddComponent<PropsAnimator>().duration = 3f;
    });

    /// <summary>
    /// Adds one tree under its own node, so position, yaw and the 8 degree lean move trunk and
    /// leaves together.
    /// </summary>
    private static void AddTree(Transform parent, Vector3 at, float yaw, WorldStyle style)
    {
        var tree = Node("Tree", parent, at, new Vector3(0f, yaw, 8f));
        for (var i = 0; i < 3; i++)
        {
            // Three segments form a curved trunk: their centres lie at (0, 1.5), (0.35, 4.3) and
            // (0.7, 7.1), tilted by 0, -7 and -14 degrees. The 2.8 step is shorter than the mesh's
            // 3, so the segments overlap and the bends show no gaps.
            Part($"Trunk{i}", tree.Transform, Trunk, style.PropB, new Vector3(0.35f * i, 1.5f + 2.8f * i, 0f), new Vector3(0f, 0f, -7f * i),
                smoothness: 0.15f);
        }

        for (var k = 0; k < 5; k++)
        {
            // The leaves share one position at the trunk's top and differ in yaw alone: 0, 72,
            // 144, 216 and 288 degrees, a full circle for five. A different leaf count needs a
            // different step.
            Part($"Leaf{k}", tree.Transform, Leaf, style.PropA, new Vector3(1.1f, 8.6f, 0f), new Vector3(0f, k * 72f, -28f), smoothness: 0.25f);
        }
    }

    private static Template Bushes(WorldStyle style) => new($"{style.World}Bushes", root =>
    {
        Part("Island", root.Transform, Island, Color.FromHex("#8FBF60"), scale: new Vector3(5f, 1.2f, 4.5f), smoothness: 0.1f);
        Part("BushA", root.Transform, Ball, style.PropA, new Vector3(-1f, 1.2f, 0.5f), scale: new Vector3(1.8f, 1.5f, 1.8f), smoothness: 0.2f);
        Part("BushB", root.Transform, Ball, style.PropA.Scaled(0.85f), new Vector3(1.2f, 1.1f, -0.6f), scale: new Vector3(1.5f, 1.3f, 1.5f), smoothness: 0.2f);
        Part("Flower", root.Transform, Ball, style.PropC, new Vector3(0.2f, 2.5f, 0.3f), scale: new Vector3(0.5f, 0.5f, 0.5f), smoothness: 0.4f);
        root.AddComponent<PropsAnimator>().duration = 2.5f;
    });

    private static Template Floe(WorldStyle style) => new($"{style.World}Floe", root =>
    {
        Part("Floe", root.Transform, Island, style.PropC, scale: new Vector3(6.5f, 1.2f, 5f), smoothness: 0.7f);
        Part("Berg", root.Transform, Spire, style.PropA, new Vector3(0.5f, 3f, 0f), scale: new Vector3(3f, 5f, 2.6f), smoothness: 0.8f);
    });

    private static Template Crystals(WorldStyle style) => new($"{style.World}Crystals", root =>
    {
        Part("Floe", root.Transform, Island, style.PropC, scale: new Vector3(4.5f, 1f, 4.5f), smoothness: 0.7f);
        for (var i = 0; i < 4; i++)
        {
            // Sets the four crystals a quarter turn apart on a circle of radius 1.4; Cos and Sin
            // take radians, hence the conversion. For i = 1 the crystal stands at (0, 2.5, 1.4)
            // with a height scale of 4.1, so each one is taller and more tilted than the one
            // before.
            var a = i * 90f * Angles.Deg2Rad;
            Part($"Crystal{i}", root.Transform, Spire, style.Accent.Scaled(0.9f), new Vector3(MathF.Cos(a) * 1.4f, 2.2f + i * 0.3f, MathF.Sin(a) * 1.4f),
                new Vector3(8f * i, 0f, 12f), new Vector3(0.8f, 3.5f + 0.6f * i, 0.8f), 0.9f, style.Accent.Scaled(0.25f));
        }

        root.AddComponent<PropsAnimator>().duration = 2.2f;
    });

    private static Template Snowman(WorldStyle style) => new($"{style.World}Snowman", root =>
    {
        Part("Floe", root.Transform, Island, style.PropC, scale: new Vector3(4f, 1f, 4f), smoothness: 0.7f);
        Part("Base", root.Transform, Ball, Color.White, new Vector3(0f, 1.8f, 0f), scale: new Vector3(1.6f, 1.5f, 1.6f), smoothness: 0.5f);
        Part("Head", root.Transform, Ball, Color.White, new Vector3(0f, 3.9f, 0f), scale: new Vector3(1.05f, 1.05f, 1.05f), smoothness: 0.5f);
        // The -90 degree pitch lays the cone on its side, pointing towards negative z, so its y
        // scale of 0.9 becomes the nose's length.
        Part("Nose", root.Transform, Spire, Palette.Tangerine, new Vector3(0f, 3.9f, -1.3f), new Vector3(-90f, 0f, 0f), new Vector3(0.25f, 0.9f, 0.25f));
        Part("Hat", root.Transform, Column, style.Hazard, new Vector3(0f, 5.1f, 0f), scale: new Vector3(0.8f, 0.9f, 0.8f));
        root.AddComponent<PropsAnimator>().duration = 2.8f;
    });

    private static Template Pillar(WorldStyle style, bool tall = false) => new($"{style.World}Pillar{(tall ? "Tall" : string.Empty)}", root =>
    {
        // The positions below follow from this height, which keeps the foot at -2 for both sizes:
        // h = 8 is centred at 2 and reaches 6, h = 14 is centred at 5 and reaches 12. The cap's
        // centre lies 1 above that top, low enough for the two to overlap.
        var h = tall ? 14f : 8f;
        Part("Rock", root.Transform, Column, style.PropA, new Vector3(0f, h / 2f - 2f, 0f), scale: new Vector3(2.4f, h, 2.4f), smoothness: 0.1f);
        Part("Cap", root.Transform, Spire, style.PropA.Scaled(0.8f), new Vector3(0f, h - 1f, 0f), scale: new Vector3(2.6f, 2.5f, 2.6f), smoothness: 0.1f);
        // Slightly wider than the rock (2.7 against 2.4), so it shows as a glowing ring round the
        // foot instead of vanishing inside the column.
        Part("Glow", root.Transform, Column, style.PropC, new Vector3(0f, -1.5f, 0f), scale: new Vector3(2.7f, 0.6f, 2.7f), smoothness: 0.5f,
            emission: style.PropC.Scaled(0.8f));
    });

    private static Template Cone(WorldStyle style) => new($"{style.World}Volcano", root =>
    {
        Part("Mount", root.Transform, Spire, style.PropA, new Vector3(0f, 3f, 0f), scale: new Vector3(7f, 9f, 7f), smoothness: 0.1f);
        Part("Crater", root.Transform, Column, style.PropC, new Vector3(0f, 7.2f, 0f), scale: new Vector3(1.5f, 0.5f, 1.5f), smoothness: 0.5f,
            emission: style.PropC);
        var smoke = Node("Embers", root.Transform, new Vector3(0f, 7.6f, 0f));
        var ps = smoke.AddComponent<ParticleSystem>();
        // At 8 particles a second living 2.2 seconds, about 18 exist at once, well below the cap
        // of 40; raise the cap too if rate or lifetime grows much.
        ps.EmissionRate = 8f;
        ps.StartLifetime = 2.2f;
        ps.StartSpeed = 3f;
        ps.StartSize = 0.5f;
        ps.StartColor = style.PropC;
        ps.EndColor = Color.FromHex("#3D1F1F").WithAlpha(0f);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 20f;
        ps.MaxParticles = 40;
    });

    private static Template Cacti(WorldStyle style) => new($"{style.World}Cacti", root =>
    {
        Part("Dune", root.Transform, Island, style.Surface.Scaled(1.04f), scale: new Vector3(6f, 1.5f, 5f), smoothness: 0.05f);
        Part("Stem", root.Transform, Column, style.PropA, new Vector3(0f, 3f, 0f), scale: new Vector3(0.8f, 5f, 0.8f), smoothness: 0.2f);
        // Turned by 90 degrees about z, the arm's y scale becomes its sideways length; the upright
        // piece that follows starts near its outer end. The right arm repeats this lower down, so
        // the cactus is not symmetrical.
        Part("ArmL", root.Transform, Column, style.PropA, new Vector3(-1.1f, 3.6f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.5f, 1.6f, 0.5f));
        Part("ArmLUp", root.Transform, Column, style.PropA, new Vector3(-1.8f, 4.4f, 0f), scale: new Vector3(0.5f, 1.8f, 0.5f));
        Part("ArmR", root.Transform, Column, style.PropA, new Vector3(1.1f, 2.7f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.5f, 1.6f, 0.5f));
        Part("ArmRUp", root.Transform, Column, style.PropA, new Vector3(1.8f, 3.4f, 0f), scale: new Vector3(0.5f, 1.6f, 0.5f));
        Part("Bloom", root.Transform, Ball, Color.FromHex("#FF6F91"), new Vector3(0f, 5.7f, 0f), scale: new Vector3(0.45f, 0.3f, 0.45f));
        root.AddComponent<PropsAnimator>().duration = 3f;
    });

    private static Template Pyramid(WorldStyle style) => new($"{style.World}Pyramid", root =>
    {
        // Makes its own cone with 4 sides, as the shared Spire has 6 and would not give a square
        // base.
        Part("Pyramid", root.Transform, Mesh.Cone(1f, 1f, 4), style.PropC, new Vector3(0f, 3.5f, 0f), new Vector3(0f, 45f, 0f), new Vector3(8f, 8f, 8f), 0.15f);
        Part("Dune", root.Transform, Island, style.Surface.Scaled(1.04f), scale: new Vector3(7f, 1.2f, 7f), smoothness: 0.05f);
    });
}
