/*
 * Builds the body of each later runner from simple solids, as a Look that holds coloured meshes
 * and the points where they join. Each builder works in the same order: colours, torso, head,
 * limbs, then the Look that ties them together. The coordinates have y up and the face towards
 * positive z, and each limb is modelled around its own joint at the origin, so its offsets are
 * read from the shoulder, hip or tail root. Meshes and join points depend on each other: a longer
 * leg needs a new HipHeight, and a moved eye needs its glow moved too. The coarse flag goes to
 * each solid and changes no position, so both levels of detail share one layout.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The runners that joined after the first six, each with a body of its own.</summary>
internal static partial class CharacterTemplates
{
    /// <summary>A short, round penguin in a red bobble hat, on little orange feet.</summary>
    private static Look Pebble(bool coarse)
    {
        var black = Color.FromHex("#263043");
        var white = Palette.White;
        var orange = Color.FromHex("#FF9F1C");
        var hat = Color.FromHex("#E63946");
        // The white belly shows only in front: it reaches z 0.26 + 0.5 * 0.75 = 0.635 against 0.62
        // * 0.9 = 0.558 for the black body, while its sides stay narrower than the body. Shrink
        // its depth or move it back and the black swallows it.
        var torso = Mesh.Combine("PebbleTorso",
            Part(Sphere(coarse, 0.62f, 20), 0f, 0.62f, 0f, black, scale: new Vector3(1f, 1.15f, 0.9f)),
            Part(Sphere(coarse, 0.5f, 18), 0f, 0.55f, 0.26f, white, scale: new Vector3(0.95f, 1.1f, 0.75f)));
        // The face patch reaches z 0.472 against 0.44 for the black skull, a margin of only 0.03.
        // Pitch 90 lays the beak's cone forwards, from z 0.38 to its tip at 0.62. The bobble's
        // underside at 0.92 is sunk into the hat, whose top is at about 1.0, so no gap shows.
        var head = Mesh.Combine("PebbleHead",
            Part(Sphere(coarse, 0.44f, 18), 0f, 0.3f, 0f, black),
            Part(Sphere(coarse, 0.34f, 16), 0f, 0.26f, 0.2f, white, scale: new Vector3(1f, 0.85f, 0.8f)),
            Part(Sphere(coarse, 0.07f, 8), -0.14f, 0.36f, 0.46f, Palette.Ink),
            Part(Sphere(coarse, 0.07f, 8), 0.14f, 0.36f, 0.46f, Palette.Ink),
            Part(Cone(coarse, 0.1f, 0.24f, 10), 0f, 0.22f, 0.5f, orange, pitch: 90f),
            Part(Cylinder(coarse, 0.4f, 0.16f, 18), 0f, 0.64f, 0f, white),
            Part(Sphere(coarse, 0.38f, 16), 0f, 0.7f, 0f, hat, scale: new Vector3(1f, 0.8f, 1f)),
            Part(Sphere(coarse, 0.14f, 10), 0f, 1.06f, 0f, white));
        // The box runs from 0.04 above the shoulder joint down to -0.68, so a swing turns it about
        // its top end. The positive roll moves the lower tip towards positive x, away from the
        // body for a shoulder on that side.
        var flipper = Mesh.Combine("PebbleFlipper",
            Part(RoundedBox(coarse, new Vector3(0.14f, 0.72f, 0.36f), 0.07f, 2), 0.04f, -0.32f, 0f, black, roll: 12f));
        // The sole lies at -0.38 - 0.05 = -0.43 below the hip joint, the figure HipHeight repeats
        // below.
        var foot = Mesh.Combine("PebbleFoot",
            Part(Cylinder(coarse, 0.1f, 0.3f, 10), 0f, -0.15f, 0f, orange),
            Part(RoundedBox(coarse, new Vector3(0.34f, 0.1f, 0.5f), 0.05f, 2), 0f, -0.38f, 0.12f, orange));
        // HipHeight 0.43 cancels the foot's lowest point at -0.43, so the soles meet height 0.
        // HeadAt is measured from the torso's origin: the head's underside comes to 1.28 - 0.14 =
        // 1.14, well inside a torso that tops out at 1.33, which is why there is no neck.
        return new Look(torso, head)
        {
            HipHeight = 0.43f,
            HeadAt = new Vector3(0f, 1.28f, 0.02f),
            Arm = flipper,
            ShoulderAt = new Vector3(0.58f, 1.0f, 0f),
            Leg = foot,
            LegX = 0.22f,
        };
    }

    /// <summary>A tall, thin robot balancing on one wheel, with camera eyes and a springy antenna.</summary>
    private static Look Gizmo(bool coarse)
    {
        var yellow = Color.FromHex("#FFBE0B");
        var red = Color.FromHex("#E5383B");
        var grey = Color.FromHex("#6C757D");
        // Shared by the chest dial, the lens housings and the tyre, so a change here shows on
        // torso, head and wheel alike.
        var dark = Color.FromHex("#343A40");
        var glass = Color.FromHex("#90E0EF");
        // The last two boxes are the fork that holds the wheel. They end at -0.45 - 0.36 = -0.81
        // and leave 0.27 between their inner faces, which limits how wide the wheel may be. The
        // dial is a cylinder pitched to face forwards, and its red needle at z 0.4 lies just proud
        // of the dial's face at 0.39.
        var torso = Mesh.Combine("GizmoTorso",
            Part(Cylinder(coarse, 0.36f, 1.05f, 20), 0f, 0.5f, 0f, yellow),
            Part(Cylinder(coarse, 0.38f, 0.1f, 20), 0f, 1.02f, 0f, red),
            Part(Cylinder(coarse, 0.18f, 0.06f, 16), 0f, 0.6f, 0.36f, dark, pitch: 90f),
            Part(RoundedBox(coarse, new Vector3(0.04f, 0.14f, 0.03f), 0.01f, 1), 0f, 0.63f, 0.4f, red),
            Part(Cylinder(coarse, 0.2f, 0.16f, 16), 0f, -0.05f, 0f, grey),
            Part(RoundedBox(coarse, new Vector3(0.07f, 0.72f, 0.1f), 0.03f, 1), -0.17f, -0.45f, 0f, grey),
            Part(RoundedBox(coarse, new Vector3(0.07f, 0.72f, 0.1f), 0.03f, 1), 0.17f, -0.45f, 0f, grey));
        // Each eye is a stack that steps forwards: the housing ends at z 0.36, the glass at 0.39,
        // and the glow mesh below goes in front of both. The antenna ball is placed by hand at the
        // rod's end: a roll of -15 leans the 0.5 long rod to positive x, so its tip is near 0.3 +
        // 0.25 * sin 15 = 0.365 and 0.82 + 0.25 * cos 15 = 1.06. Change the roll or the length and
        // the ball must follow.
        var head = Mesh.Combine("GizmoHead",
            Part(Cylinder(coarse, 0.08f, 0.2f, 10), 0f, 0.08f, 0f, grey),
            Part(RoundedBox(coarse, new Vector3(1.0f, 0.46f, 0.56f), 0.14f, 2), 0f, 0.36f, 0f, red),
            Part(Cylinder(coarse, 0.16f, 0.12f, 16), -0.24f, 0.38f, 0.3f, dark, pitch: 90f),
            Part(Cylinder(coarse, 0.16f, 0.12f, 16), 0.24f, 0.38f, 0.3f, dark, pitch: 90f),
            Part(Cylinder(coarse, 0.1f, 0.04f, 14), -0.24f, 0.38f, 0.37f, glass, pitch: 90f),
            Part(Cylinder(coarse, 0.1f, 0.04f, 14), 0.24f, 0.38f, 0.37f, glass, pitch: 90f),
            Part(Cylinder(coarse, 0.03f, 0.5f, 6), 0.3f, 0.82f, 0f, grey, roll: -15f),
            Part(Sphere(coarse, 0.09f, 10), 0.37f, 1.08f, 0f, red));
        // The ball sits on the joint itself, so it stays in place as the arm turns. The rod ends
        // at -0.63, inside the hand, which starts at -0.6.
        var arm = Mesh.Combine("GizmoArm",
            Part(Sphere(coarse, 0.1f, 10), 0f, 0f, 0f, grey),
            Part(Cylinder(coarse, 0.05f, 0.62f, 8), 0f, -0.32f, 0f, grey),
            Part(RoundedBox(coarse, new Vector3(0.22f, 0.16f, 0.12f), 0.05f, 2), 0f, -0.68f, 0f, yellow));
        // Roll 90 lays the cylinders' axis along x, as an axle. Hub and bar are each a little
        // wider than the tyre (0.24 and 0.26 against 0.22), so their ends stay visible, and the
        // widest still fits the fork's gap of 0.27. The bar is the one piece that is not round
        // about the axle, so it is what shows the wheel turning.
        var wheel = Mesh.Combine("GizmoWheel",
            Part(Cylinder(coarse, 0.5f, 0.22f, 24), 0f, 0f, 0f, dark, roll: 90f),
            Part(Cylinder(coarse, 0.3f, 0.24f, 20), 0f, 0f, 0f, grey, roll: 90f),
            Part(RoundedBox(coarse, new Vector3(0.26f, 0.08f, 0.5f), 0.03f, 1), 0f, 0f, 0f, yellow));
        // This runner sets a wheel and no legs. The wheel's radius of 0.5 matches the height in
        // WheelAt, so the tyre touches height 0, and the fork's ends come to 1.32 - 0.81 = 0.51,
        // right at the axle. The glow discs repeat the lenses' x and y from the head mesh and
        // reach z 0.415, just clear of the glass at 0.39; where they lie deeper, the glass hides
        // them.
        return new Look(torso, head)
        {
            HipHeight = 1.32f,
            HeadAt = new Vector3(0f, 1.08f, 0f),
            Arm = arm,
            ShoulderAt = new Vector3(0.44f, 0.86f, 0f),
            Wheel = wheel,
            WheelAt = new Vector3(0f, 0.5f, 0f),
            Glow = Mesh.Combine("GizmoGlow",
                Part(Cylinder(coarse, 0.06f, 0.03f, 10), -0.24f, 0.38f, 0.4f, Color.White, pitch: 90f),
                Part(Cylinder(coarse, 0.06f, 0.03f, 10), 0.24f, 0.38f, 0.4f, Color.White, pitch: 90f)),
            GlowColor = Color.FromHex("#CAF0F8"),
        };
    }

    /// <summary>A round owl with ear tufts, a heart-shaped face, big eyes and wings for arms.</summary>
    private static Look Hoot(bool coarse)
    {
        var brown = Color.FromHex("#9C6644");
        var dark = Color.FromHex("#7F5539");
        var face = Color.FromHex("#EDE0D4");
        var belly = Color.FromHex("#E6CCB2");
        var eye = Color.FromHex("#FFD60A");
        var beak = Color.FromHex("#F4A261");
        // Roll 180 turns the three cones point down to read as chest feathers. They are centred at
        // z 0.62 to 0.63, just beyond the belly's front at 0.604, so about half of each stands
        // out.
        var torso = Mesh.Combine("HootTorso",
            Part(Sphere(coarse, 0.7f, 20), 0f, 0.62f, 0f, brown, scale: new Vector3(1f, 1.05f, 0.9f)),
            Part(Sphere(coarse, 0.52f, 18), 0f, 0.5f, 0.24f, belly, scale: new Vector3(1f, 1.1f, 0.7f)),
            Part(Cone(coarse, 0.07f, 0.12f, 6), -0.15f, 0.55f, 0.63f, dark, roll: 180f),
            Part(Cone(coarse, 0.07f, 0.12f, 6), 0.15f, 0.55f, 0.63f, dark, roll: 180f),
            Part(Cone(coarse, 0.07f, 0.12f, 6), 0f, 0.35f, 0.62f, dark, roll: 180f));
        // The two face discs have a radius of 0.22 but lie only 0.19 from the middle, so they
        // overlap and join into one heart shape. Eyes and pupils then step forwards to z 0.55 and
        // 0.59. The tufts take opposite rolls, because a positive roll leans a part to negative x
        // and a negative one to positive x, and both must lean outwards.
        var head = Mesh.Combine("HootHead",
            Part(Sphere(coarse, 0.52f, 20), 0f, 0.4f, 0f, brown, scale: new Vector3(1.1f, 0.95f, 1f)),
            Part(Sphere(coarse, 0.22f, 14), -0.19f, 0.44f, 0.34f, face, scale: new Vector3(1f, 1f, 0.5f)),
            Part(Sphere(coarse, 0.22f, 14), 0.19f, 0.44f, 0.34f, face, scale: new Vector3(1f, 1f, 0.5f)),
            Part(Sphere(coarse, 0.13f, 12), -0.19f, 0.46f, 0.42f, eye),
            Part(Sphere(coarse, 0.13f, 12), 0.19f, 0.46f, 0.42f, eye),
            Part(Sphere(coarse, 0.07f, 8), -0.19f, 0.47f, 0.52f, Palette.Ink),
            Part(Sphere(coarse, 0.07f, 8), 0.19f, 0.47f, 0.52f, Palette.Ink),
            Part(Cone(coarse, 0.07f, 0.18f, 8), 0f, 0.28f, 0.52f, beak, roll: 180f),
            Part(Cone(coarse, 0.12f, 0.34f, 8), -0.36f, 0.86f, 0f, dark, roll: 22f),
            Part(Cone(coarse, 0.12f, 0.34f, 8), 0.36f, 0.86f, 0f, dark, roll: -22f));
        // Both boxes take the same roll, and the lower one is shifted to stay in line: 0.4 further
        // down at 8 degrees moves it out by 0.4 * sin 8 = 0.056, from x 0.04 to about 0.1. A new
        // roll needs a new shift.
        var wing = Mesh.Combine("HootWing",
            Part(RoundedBox(coarse, new Vector3(0.16f, 0.9f, 0.56f), 0.08f, 2), 0.04f, -0.4f, -0.04f, dark, roll: 8f),
            Part(RoundedBox(coarse, new Vector3(0.17f, 0.3f, 0.5f), 0.07f, 2), 0.1f, -0.8f, -0.04f, brown, roll: 8f));
        // The lowest point is -0.3 - 0.04 = -0.34.
        var foot = Mesh.Combine("HootFoot",
            Part(Cylinder(coarse, 0.07f, 0.3f, 8), 0f, -0.14f, 0f, beak),
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.08f, 0.32f), 0.04f, 1), 0f, -0.3f, 0.08f, beak));
        // HipHeight 0.36 leaves the feet, which end at -0.34, 0.02 above height 0. LegX 0.26 with
        // a half width of 0.15 keeps the two feet 0.22 apart.
        return new Look(torso, head)
        {
            HipHeight = 0.36f,
            HeadAt = new Vector3(0f, 1.2f, 0f),
            Arm = wing,
            ShoulderAt = new Vector3(0.68f, 1.0f, 0f),
            Leg = foot,
            LegX = 0.26f,
        };
    }

    /// <summary>A little dinosaur: a big-jawed head, spines down its back, a long tail and tiny arms.</summary>
    private static Look Rex(bool coarse)
    {
        // The lower jaw is tinted from this green at 0.92, so it stays a shade darker whatever
        // green is set here.
        var green = Color.FromHex("#43AA8B");
        var dark = Color.FromHex("#2D6A4F");
        var belly = Color.FromHex("#F9E79F");
        var spine = Color.FromHex("#F3722C");
        var tooth = Palette.White;
        // The spines tilt further back the lower they sit (-20, -55, -80), so each stands out from
        // the rounded back instead of pointing straight up.
        var torso = Mesh.Combine("RexTorso",
            Part(RoundedBox(coarse, new Vector3(1.0f, 1.0f, 0.95f), 0.34f, 3), 0f, 0.46f, 0f, green),
            Part(Sphere(coarse, 0.36f, 16), 0f, 0.4f, 0.36f, belly, scale: new Vector3(1f, 1.2f, 0.35f)),
            Part(Cone(coarse, 0.12f, 0.26f, 8), 0f, 1.0f, -0.2f, spine, pitch: -20f),
            Part(Cone(coarse, 0.11f, 0.24f, 8), 0f, 0.8f, -0.5f, spine, pitch: -55f),
            Part(Cone(coarse, 0.1f, 0.22f, 8), 0f, 0.48f, -0.52f, spine, pitch: -80f));
        // The jaw ends at z 0.66, behind the snout at 0.7, which gives the overbite. The teeth are
        // cones turned point down, and the middle pair sits 0.06 further forward to follow the
        // rounded muzzle. Pupils reach z 0.46 against 0.41 for the whites, so they are not buried
        // in them.
        var head = Mesh.Combine("RexHead",
            Part(RoundedBox(coarse, new Vector3(0.86f, 0.62f, 1.0f), 0.26f, 3), 0f, 0.42f, 0.2f, green),
            Part(RoundedBox(coarse, new Vector3(0.8f, 0.2f, 0.8f), 0.09f, 2), 0f, 0.06f, 0.26f, green.Scaled(0.92f)),
            Part(Cone(coarse, 0.05f, 0.12f, 6), -0.26f, 0.14f, 0.62f, tooth, roll: 180f),
            Part(Cone(coarse, 0.05f, 0.12f, 6), -0.09f, 0.14f, 0.68f, tooth, roll: 180f),
            Part(Cone(coarse, 0.05f, 0.12f, 6), 0.09f, 0.14f, 0.68f, tooth, roll: 180f),
            Part(Cone(coarse, 0.05f, 0.12f, 6), 0.26f, 0.14f, 0.62f, tooth, roll: 180f),
            Part(Sphere(coarse, 0.11f, 10), -0.24f, 0.66f, 0.3f, Palette.White),
            Part(Sphere(coarse, 0.11f, 10), 0.24f, 0.66f, 0.3f, Palette.White),
            Part(Sphere(coarse, 0.06f, 8), -0.24f, 0.67f, 0.4f, Palette.Ink),
            Part(Sphere(coarse, 0.06f, 8), 0.24f, 0.67f, 0.4f, Palette.Ink),
            Part(Sphere(coarse, 0.04f, 6), -0.12f, 0.52f, 0.71f, dark),
            Part(Sphere(coarse, 0.04f, 6), 0.12f, 0.52f, 0.71f, dark),
            Part(Cone(coarse, 0.1f, 0.22f, 8), 0f, 0.8f, -0.1f, spine, pitch: -25f));
        // Pitch -30 swings the lower end forwards: from the centre at y -0.14, z 0.06 it comes to
        // about y -0.3, z 0.15, where the dark claw is set.
        var arm = Mesh.Combine("RexArm",
            Part(RoundedBox(coarse, new Vector3(0.16f, 0.36f, 0.18f), 0.07f, 2), 0f, -0.14f, 0.06f, green, pitch: -30f),
            Part(Sphere(coarse, 0.08f, 8), 0f, -0.28f, 0.2f, dark));
        // The toe claws are pitched to point forwards and start inside the foot, at z 0.42 against
        // its front at 0.45. The sole is at -0.95 - 0.11 = -1.06.
        var leg = Mesh.Combine("RexLeg",
            Part(RoundedBox(coarse, new Vector3(0.42f, 0.78f, 0.5f), 0.18f, 2), 0f, -0.42f, 0f, green),
            Part(RoundedBox(coarse, new Vector3(0.48f, 0.22f, 0.66f), 0.1f, 2), 0f, -0.95f, 0.12f, dark),
            Part(Cone(coarse, 0.05f, 0.12f, 6), -0.14f, -0.95f, 0.48f, tooth, pitch: 90f),
            Part(Cone(coarse, 0.05f, 0.12f, 6), 0.14f, -0.95f, 0.48f, tooth, pitch: 90f));
        // Pitch -100 points the cone backwards and a little down. It is turned about its middle,
        // so its centre is set back by nearly half its length of 1.5 to bring the wide end to z
        // 0.04, close to the joint; the tip ends near z -1.44. Lengthen the tail and the centre
        // must move back too.
        var tail = Mesh.Combine("RexTail",
            Part(Cone(coarse, 0.36f, 1.5f, 16), 0f, -0.1f, -0.7f, green, pitch: -100f),
            Part(Cone(coarse, 0.09f, 0.2f, 8), 0f, 0.18f, -0.6f, spine, pitch: -70f),
            Part(Cone(coarse, 0.08f, 0.18f, 8), 0f, 0.02f, -1.0f, spine, pitch: -80f));
        // HipHeight equals the leg's reach of 1.06. TailAt lies at z -0.36, inside a torso that
        // goes back to -0.475, so the tail's open end stays hidden when it moves.
        return new Look(torso, head)
        {
            HipHeight = 1.06f,
            HeadAt = new Vector3(0f, 0.92f, 0.2f),
            Arm = arm,
            ShoulderAt = new Vector3(0.48f, 0.66f, 0.3f),
            Leg = leg,
            LegX = 0.3f,
            Tail = tail,
            TailAt = new Vector3(0f, 0.3f, -0.36f),
        };
    }

    /// <summary>A bunny with tall ears, big feet, a cotton tail and blue dungarees.</summary>
    private static Look Clover(bool coarse)
    {
        var fur = Color.FromHex("#D8C7F0");
        var pink = Color.FromHex("#FFAFCC");
        var cream = Color.FromHex("#FFF5FA");
        var denim = Color.FromHex("#4361EE");
        var button = Palette.Gold;
        // The dungarees are a box only 0.02 wider and deeper than the body, so they cover it by
        // 0.01 on each side; less would let the fur show through. The bib starts at 0.35, below
        // the trousers' top at 0.43, so the two read as one garment.
        var torso = Mesh.Combine("CloverTorso",
            Part(RoundedBox(coarse, new Vector3(0.78f, 0.86f, 0.62f), 0.28f, 3), 0f, 0.44f, 0f, fur),
            Part(RoundedBox(coarse, new Vector3(0.8f, 0.46f, 0.64f), 0.16f, 2), 0f, 0.2f, 0f, denim),
            Part(RoundedBox(coarse, new Vector3(0.44f, 0.3f, 0.06f), 0.05f, 2), 0f, 0.5f, 0.3f, denim),
            Part(Sphere(coarse, 0.045f, 8), -0.16f, 0.6f, 0.34f, button),
            Part(Sphere(coarse, 0.045f, 8), 0.16f, 0.6f, 0.34f, button));
        // Each pink strip must keep the roll of its ear, or it would cut out through the edge. The
        // strips reach z 0.05 against 0.02 for the ears, so they show from the front only. The
        // ears start below the top of the skull, which leaves no gap at their roots.
        var head = Mesh.Combine("CloverHead",
            Part(Sphere(coarse, 0.42f, 18), 0f, 0.38f, 0f, fur),
            Part(RoundedBox(coarse, new Vector3(0.2f, 0.82f, 0.12f), 0.09f, 2), -0.16f, 1.08f, -0.04f, fur, roll: 10f),
            Part(RoundedBox(coarse, new Vector3(0.2f, 0.82f, 0.12f), 0.09f, 2), 0.16f, 1.08f, -0.04f, fur, roll: -10f),
            Part(RoundedBox(coarse, new Vector3(0.1f, 0.6f, 0.04f), 0.04f, 1), -0.16f, 1.06f, 0.03f, pink, roll: 10f),
            Part(RoundedBox(coarse, new Vector3(0.1f, 0.6f, 0.04f), 0.04f, 1), 0.16f, 1.06f, 0.03f, pink, roll: -10f),
            Part(Sphere(coarse, 0.16f, 12), 0f, 0.26f, 0.32f, cream, scale: new Vector3(1.3f, 0.9f, 0.8f)),
            Part(Sphere(coarse, 0.05f, 8), 0f, 0.34f, 0.45f, pink),
            Part(Sphere(coarse, 0.065f, 8), -0.15f, 0.46f, 0.36f, Palette.Ink),
            Part(Sphere(coarse, 0.065f, 8), 0.15f, 0.46f, 0.36f, Palette.Ink),
            Part(RoundedBox(coarse, new Vector3(0.1f, 0.1f, 0.04f), 0.02f, 1), 0f, 0.17f, 0.42f, Palette.White));
        // The paw's centre at -0.6 is just past the sleeve's end at -0.57, so half of the ball is
        // sunk into the arm.
        var arm = Mesh.Combine("CloverArm",
            Part(RoundedBox(coarse, new Vector3(0.2f, 0.58f, 0.22f), 0.09f, 2), 0f, -0.28f, 0f, fur),
            Part(Sphere(coarse, 0.12f, 10), 0f, -0.6f, 0f, cream));
        // The long foot is set forwards, from z -0.19 to 0.59, so it sticks out mostly in front of
        // the ankle. Its sole is at -0.93.
        var leg = Mesh.Combine("CloverLeg",
            Part(RoundedBox(coarse, new Vector3(0.28f, 0.64f, 0.3f), 0.12f, 2), 0f, -0.36f, 0f, denim),
            Part(RoundedBox(coarse, new Vector3(0.32f, 0.18f, 0.78f), 0.08f, 2), 0f, -0.84f, 0.2f, cream));
        // A single ball still goes through Combine, which gives it its colour and offset as with
        // the other meshes. The offset of -0.08 pushes it out of the back while its front stays
        // buried in the torso.
        var tail = Mesh.Combine("CloverTail", Part(Sphere(coarse, 0.2f, 12), 0f, 0f, -0.08f, cream));
        // HipHeight equals the leg's reach of 0.93, so any change to the foot's height or
        // thickness has to be made here as well.
        return new Look(torso, head)
        {
            HipHeight = 0.93f,
            HeadAt = new Vector3(0f, 0.9f, 0f),
            Arm = arm,
            ShoulderAt = new Vector3(0.5f, 0.74f, 0f),
            Leg = leg,
            LegX = 0.2f,
            Tail = tail,
            TailAt = new Vector3(0f, 0.22f, -0.32f),
        };
    }

    /// <summary>A small knight: a plumed helmet, a blue tabard, a shield on one arm and a wooden sword in the other.</summary>
    private static Look Lance(bool coarse)
    {
        var steel = Color.FromHex("#CED4DA");
        var dark = Color.FromHex("#6C757D");
        var blue = Color.FromHex("#1D4E89");
        var gold = Palette.Gold;
        var plume = Color.FromHex("#D62828");
        // Used as it is for the sword's blade and darkened to 0.6 for the belt, so both change
        // together.
        var wood = Color.FromHex("#B08968");
        // The layers on the chest step forwards: steel to z 0.3, belt to 0.32, tabard to 0.335,
        // emblem to 0.355. That is why the tabard hangs over the belt in front while the belt
        // shows at the sides. Roll 45 turns the square emblem into a diamond.
        var torso = Mesh.Combine("LanceTorso",
            Part(RoundedBox(coarse, new Vector3(0.92f, 0.94f, 0.6f), 0.14f, 2), 0f, 0.5f, 0f, steel),
            Part(RoundedBox(coarse, new Vector3(0.6f, 0.9f, 0.05f), 0.04f, 1), 0f, 0.44f, 0.31f, blue),
            Part(RoundedBox(coarse, new Vector3(0.2f, 0.2f, 0.03f), 0.03f, 1), 0f, 0.56f, 0.34f, gold, roll: 45f),
            Part(RoundedBox(coarse, new Vector3(0.96f, 0.14f, 0.64f), 0.05f, 1), 0f, 0.04f, 0f, wood.Scaled(0.6f)),
            Part(Sphere(coarse, 0.2f, 10), -0.48f, 0.92f, 0f, steel, scale: new Vector3(1.2f, 0.8f, 1.2f)),
            Part(Sphere(coarse, 0.2f, 10), 0.48f, 0.92f, 0f, steel, scale: new Vector3(1.2f, 0.8f, 1.2f)));
        // The dome shares the cylinder's radius of 0.4 and is centred at 0.68, just under its top
        // at 0.69, so the helmet has no step. The gold bar stands in front of the dark slit and
        // splits it into two eyes; it starts at y 0.25, so the dark upright shows only below it,
        // down to 0.15.
        var head = Mesh.Combine("LanceHead",
            Part(Cylinder(coarse, 0.4f, 0.66f, 20), 0f, 0.36f, 0f, steel),
            Part(Sphere(coarse, 0.4f, 20), 0f, 0.68f, 0f, steel, scale: new Vector3(1f, 0.5f, 1f)),
            Part(RoundedBox(coarse, new Vector3(0.56f, 0.08f, 0.06f), 0.03f, 1), 0f, 0.44f, 0.39f, Palette.Ink),
            Part(RoundedBox(coarse, new Vector3(0.06f, 0.3f, 0.06f), 0.02f, 1), 0f, 0.3f, 0.39f, Palette.Ink),
            Part(RoundedBox(coarse, new Vector3(0.08f, 0.5f, 0.08f), 0.03f, 1), 0f, 0.5f, 0.41f, gold),
            Part(Sphere(coarse, 0.2f, 12), 0f, 0.98f, -0.08f, plume, scale: new Vector3(0.6f, 1f, 1.4f)),
            Part(Sphere(coarse, 0.16f, 12), 0f, 0.9f, -0.34f, plume, scale: new Vector3(0.6f, 1f, 1.3f)));
        // Both arms are the same sleeve and gauntlet; one holds the sword, the other the shield.
        (Mesh, Matrix4x4, Color)[] sleeve =
        [
            Part(RoundedBox(coarse, new Vector3(0.26f, 0.66f, 0.28f), 0.09f, 2), 0f, -0.3f, 0f, steel),
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.2f, 0.3f), 0.08f, 2), 0f, -0.7f, 0f, dark),
        ];
        // The sword lies at the gauntlet's height and runs along z from 0.1 to 1.0, at a right
        // angle to the arm, so it points ahead while the arm hangs down. The guard crosses it at
        // the gauntlet's front.
        var swordArm = Mesh.Combine("LanceSwordArm",
            [
            .. sleeve,
            Part(RoundedBox(coarse, new Vector3(0.08f, 0.08f, 0.9f), 0.03f, 1), 0f, -0.7f, 0.55f, wood),
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.08f, 0.08f), 0.03f, 1), 0f, -0.7f, 0.14f, gold),
            ]);
        // The shield stands off to negative x, and its gold cross is on that outer face, reaching
        // -0.27 against -0.24 for the blue. The four-sided cone, turned point down and flattened
        // to 0.3 in x, forms the shield's tip; it starts at -0.76, overlapping the plate's lower
        // edge at -0.78.
        var shieldArm = Mesh.Combine("LanceShieldArm",
            [
            .. sleeve,
            Part(RoundedBox(coarse, new Vector3(0.08f, 0.72f, 0.62f), 0.05f, 2), -0.2f, -0.42f, 0.05f, blue),
            Part(Cone(coarse, 0.3f, 0.28f, 4), -0.2f, -0.9f, 0.05f, blue, roll: 180f, scale: new Vector3(0.3f, 1f, 1f)),
            Part(RoundedBox(coarse, new Vector3(0.04f, 0.5f, 0.1f), 0.02f, 1), -0.25f, -0.45f, 0.05f, gold),
            Part(RoundedBox(coarse, new Vector3(0.04f, 0.1f, 0.4f), 0.02f, 1), -0.25f, -0.35f, 0.05f, gold),
            ]);
        // Unscaled, the boot's sole is at -1.08 - 0.15 = -1.23; the LegScale below shortens this.
        var leg = Mesh.Combine("LanceLeg",
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.86f, 0.32f), 0.09f, 2), 0f, -0.52f, 0f, steel),
            Part(RoundedBox(coarse, new Vector3(0.38f, 0.3f, 0.58f), 0.1f, 2), 0f, -1.08f, 0.08f, dark));
        // HipHeight has to be read with LegScale: 1.23 * 0.9 = 1.107, just under 1.12. TorsoScale
        // widens the chest's half width from 0.46 to about 0.52, and the shoulders at 0.68 keep
        // the sleeves, 0.13 to each side, clear of it. ArmLeft is given because the two arms
        // differ; HeadAt is not set, so the head's place comes from Look itself.
        return new Look(torso, head)
        {
            HipHeight = 1.12f,
            LegScale = new Vector3(1.15f, 0.9f, 1.1f),
            TorsoScale = new Vector3(1.14f, 1f, 1.12f),
            HeadScale = 1.06f,
            Arm = swordArm,
            ArmLeft = shieldArm,
            ShoulderAt = new Vector3(0.68f, 0.84f, 0f),
            Leg = leg,
            LegX = 0.27f,
        };
    }

    /// <summary>A friendly ghost: a tall floating sheet with a wavy hem, stubby arms and glowing eyes.</summary>
    private static Look Wisp(bool coarse)
    {
        var sheet = Color.FromHex("#E9FFF9");
        var shade = Color.FromHex("#B8F2E6");
        var ink = Color.FromHex("#2B2D42");
        // The five shaded balls sit around the lower edge of the cylinder, at -0.15, and hang down
        // to about -0.38, which makes the hem wavy. The pink cheeks belong to the torso, not the
        // head, and lie about 0.59 from its axis against a radius of 0.58, so half of each shows.
        var torso = Mesh.Combine("WispTorso",
            Part(Cylinder(coarse, 0.58f, 0.9f, 22), 0f, 0.3f, 0f, sheet),
            Part(Sphere(coarse, 0.2f, 10), -0.42f, -0.16f, 0.22f, shade),
            Part(Sphere(coarse, 0.2f, 10), 0f, -0.18f, 0.46f, shade),
            Part(Sphere(coarse, 0.2f, 10), 0.42f, -0.16f, 0.22f, shade),
            Part(Sphere(coarse, 0.2f, 10), -0.42f, -0.16f, -0.22f, shade),
            Part(Sphere(coarse, 0.2f, 10), 0.42f, -0.16f, -0.22f, shade),
            Part(Sphere(coarse, 0.12f, 8), -0.32f, 0.55f, 0.5f, Color.FromHex("#FFC8DD")),
            Part(Sphere(coarse, 0.12f, 8), 0.32f, 0.55f, 0.5f, Color.FromHex("#FFC8DD")));
        // The skull is centred almost on the head's origin, so it reaches as far below the joint
        // as above it. The gold ball marks the tip of the party hat: with a roll of -18 the cone's
        // tip comes to about x 0.18, y 0.87, and the ball is at 0.2, 0.9.
        var head = Mesh.Combine("WispHead",
            Part(Sphere(coarse, 0.58f, 22), 0f, 0.02f, 0f, sheet),
            Part(Sphere(coarse, 0.12f, 10), -0.2f, 0.12f, 0.48f, ink, scale: new Vector3(0.8f, 1.3f, 0.6f)),
            Part(Sphere(coarse, 0.12f, 10), 0.2f, 0.12f, 0.48f, ink, scale: new Vector3(0.8f, 1.3f, 0.6f)),
            Part(Sphere(coarse, 0.08f, 8), 0f, -0.14f, 0.54f, ink, scale: new Vector3(1f, 1.2f, 0.5f)),
            Part(Cone(coarse, 0.22f, 0.4f, 12), 0.12f, 0.68f, 0f, Color.FromHex("#FF70A6"), roll: -18f),
            Part(Sphere(coarse, 0.07f, 8), 0.2f, 0.9f, 0f, Palette.Gold));
        // The positive roll of 25 carries the lower end towards positive x, so the stub sticks out
        // from the sheet instead of hanging against it.
        var arm = Mesh.Combine("WispArm",
            Part(RoundedBox(coarse, new Vector3(0.22f, 0.46f, 0.24f), 0.1f, 2), 0.04f, -0.16f, 0f, sheet, roll: 25f));
        // Pitch -140 sends the point down and back, to about y -0.37, z -0.43 from the joint, like
        // a trailing end of the sheet.
        var tail = Mesh.Combine("WispTail",
            Part(Cone(coarse, 0.3f, 0.7f, 14), 0f, -0.1f, -0.2f, sheet, pitch: -140f));
        // No leg or wheel is set, so HipHeight alone makes the ghost float: the hem's lowest point
        // at -0.38 comes to 0.75 - 0.38 = 0.37 above height 0. Both glow balls are shifted the
        // same way from the eyes, 0.01 to positive x and 0.06 up, so they read as a glint on the
        // dark eye and do not cover it.
        return new Look(torso, head)
        {
            HipHeight = 0.75f,
            HeadAt = new Vector3(0f, 1.2f, 0f),
            Arm = arm,
            ShoulderAt = new Vector3(0.6f, 0.66f, 0.05f),
            Tail = tail,
            TailAt = new Vector3(0f, -0.1f, -0.35f),
            Glow = Mesh.Combine("WispGlow",
                Part(Sphere(coarse, 0.05f, 8), -0.19f, 0.18f, 0.55f, Color.White),
                Part(Sphere(coarse, 0.05f, 8), 0.21f, 0.18f, 0.55f, Color.White)),
            GlowColor = Color.FromHex("#C8FFF4"),
        };
    }

    /// <summary>A cactus in a terracotta pot on little feet, with arms that bend upwards and a flower on top.</summary>
    private static Look Nopal(bool coarse)
    {
        var green = Color.FromHex("#52B788");
        var ridge = Color.FromHex("#2D6A4F");
        var spine = Color.FromHex("#FFF3B0");
        // The rim (0.85) and the feet (0.7) are shades of this colour, so the pot and its feet
        // change together.
        var pot = Color.FromHex("#E07A5F");
        var flower = Color.FromHex("#FF5D8F");
        // The plant starts at 0.37, below the rim's top at 0.43, so it seems to grow out of the
        // pot. Its front is at z 0.37, where the ridge is centred, which leaves half of the ridge
        // standing out.
        var torso = Mesh.Combine("NopalTorso",
            Part(Cylinder(coarse, 0.52f, 0.5f, 20), 0f, 0.08f, 0f, pot, scale: new Vector3(1f, 1f, 1f)),
            Part(Cylinder(coarse, 0.58f, 0.14f, 20), 0f, 0.36f, 0f, pot.Scaled(0.85f)),
            Part(RoundedBox(coarse, new Vector3(0.74f, 0.9f, 0.74f), 0.34f, 3), 0f, 0.82f, 0f, green),
            Part(RoundedBox(coarse, new Vector3(0.06f, 0.8f, 0.04f), 0.02f, 1), 0f, 0.82f, 0.37f, ridge),
            Part(Sphere(coarse, 0.035f, 6), -0.2f, 0.66f, 0.34f, spine),
            Part(Sphere(coarse, 0.035f, 6), 0.22f, 0.9f, 0.33f, spine),
            Part(Sphere(coarse, 0.035f, 6), -0.3f, 1.0f, 0.2f, spine));
        // The head has the torso's width and depth of 0.74, so the two read as one column. Four
        // petals lie 0.12 from the middle, close enough to overlap, and the gold centre sits 0.08
        // higher so that it is not lost among them.
        var head = Mesh.Combine("NopalHead",
            Part(RoundedBox(coarse, new Vector3(0.74f, 0.76f, 0.74f), 0.36f, 3), 0f, 0.3f, 0f, green),
            Part(Sphere(coarse, 0.065f, 8), -0.15f, 0.36f, 0.36f, Palette.Ink),
            Part(Sphere(coarse, 0.065f, 8), 0.15f, 0.36f, 0.36f, Palette.Ink),
            Part(RoundedBox(coarse, new Vector3(0.16f, 0.05f, 0.04f), 0.02f, 1), 0f, 0.2f, 0.37f, Palette.Ink),
            Part(Sphere(coarse, 0.035f, 6), 0.26f, 0.52f, 0.26f, spine),
            Part(Sphere(coarse, 0.16f, 10), -0.12f, 0.78f, 0f, flower),
            Part(Sphere(coarse, 0.16f, 10), 0.12f, 0.78f, 0f, flower),
            Part(Sphere(coarse, 0.16f, 10), 0f, 0.78f, 0.12f, flower),
            Part(Sphere(coarse, 0.16f, 10), 0f, 0.78f, -0.12f, flower),
            Part(Sphere(coarse, 0.1f, 10), 0f, 0.86f, 0f, Palette.Gold));
        // The first box goes out to positive x and the second rises from its far end to 0.35, so
        // this arm bends up above its shoulder instead of hanging below it. The outer box must
        // stay within the first one's reach of 0.35, or the elbow comes apart.
        var arm = Mesh.Combine("NopalArm",
            Part(RoundedBox(coarse, new Vector3(0.42f, 0.24f, 0.24f), 0.11f, 2), 0.14f, -0.1f, 0f, green),
            Part(RoundedBox(coarse, new Vector3(0.24f, 0.5f, 0.24f), 0.11f, 2), 0.26f, 0.1f, 0f, green),
            Part(Sphere(coarse, 0.03f, 6), 0.32f, 0.18f, 0.12f, spine));
        // The shin ends at -0.25, inside the foot, and the sole is at -0.28 - 0.08 = -0.36.
        var foot = Mesh.Combine("NopalFoot",
            Part(Cylinder(coarse, 0.08f, 0.3f, 8), 0f, -0.1f, 0f, pot.Scaled(0.7f)),
            Part(RoundedBox(coarse, new Vector3(0.3f, 0.16f, 0.42f), 0.07f, 2), 0f, -0.28f, 0.06f, pot.Scaled(0.7f)));
        // HipHeight matches the sole at -0.36. HeadAt 1.24 puts the head's underside at 1.16, sunk
        // into a torso that goes up to 1.27, so no seam opens between the two.
        return new Look(torso, head)
        {
            HipHeight = 0.36f,
            HeadAt = new Vector3(0f, 1.24f, 0f),
            Arm = arm,
            ShoulderAt = new Vector3(0.38f, 0.86f, 0f),
            Leg = foot,
            LegX = 0.22f,
        };
    }

    /// <summary>A baby dragon: horns, bat wings, a spade-tipped tail and a warm glow in its belly.</summary>
    private static Look Ember(bool coarse)
    {
        var red = Color.FromHex("#E85D04");
        var dark = Color.FromHex("#9D0208");
        // The two belly stripes are this colour at 0.8, so they stay darker than the plate they
        // lie on.
        var belly = Color.FromHex("#FFD166");
        var horn = Color.FromHex("#FFF1D0");
        var wingSkin = Color.FromHex("#7B2CBF");
        // The plate stands only 0.01 in front of the body (z 0.41 against 0.4), and the stripes go
        // on to 0.44. Make the body deeper and the plate has to come forwards with it.
        var torso = Mesh.Combine("EmberTorso",
            Part(RoundedBox(coarse, new Vector3(0.94f, 0.98f, 0.8f), 0.32f, 3), 0f, 0.48f, 0f, red),
            Part(RoundedBox(coarse, new Vector3(0.5f, 0.7f, 0.1f), 0.08f, 2), 0f, 0.42f, 0.36f, belly),
            Part(RoundedBox(coarse, new Vector3(0.46f, 0.04f, 0.04f), 0.01f, 1), 0f, 0.56f, 0.42f, belly.Scaled(0.8f)),
            Part(RoundedBox(coarse, new Vector3(0.46f, 0.04f, 0.04f), 0.01f, 1), 0f, 0.36f, 0.42f, belly.Scaled(0.8f)));
        // The horns combine two turns: the roll spreads them outwards, with opposite signs for the
        // two sides, and the pitch of -25 leans both back. The nostrils are centred at z 0.63,
        // just past the snout's end at 0.62, and the glow mesh below is laid over them.
        var head = Mesh.Combine("EmberHead",
            Part(RoundedBox(coarse, new Vector3(0.82f, 0.66f, 0.74f), 0.28f, 3), 0f, 0.38f, 0f, red),
            Part(RoundedBox(coarse, new Vector3(0.54f, 0.34f, 0.4f), 0.14f, 2), 0f, 0.26f, 0.42f, red),
            Part(Sphere(coarse, 0.04f, 6), -0.12f, 0.36f, 0.63f, dark),
            Part(Sphere(coarse, 0.04f, 6), 0.12f, 0.36f, 0.63f, dark),
            Part(Sphere(coarse, 0.1f, 10), -0.2f, 0.54f, 0.32f, Palette.White),
            Part(Sphere(coarse, 0.1f, 10), 0.2f, 0.54f, 0.32f, Palette.White),
            Part(Sphere(coarse, 0.055f, 8), -0.2f, 0.55f, 0.41f, Palette.Ink),
            Part(Sphere(coarse, 0.055f, 8), 0.2f, 0.55f, 0.41f, Palette.Ink),
            Part(Cone(coarse, 0.09f, 0.34f, 10), -0.24f, 0.84f, -0.12f, horn, roll: 15f, pitch: -25f),
            Part(Cone(coarse, 0.09f, 0.34f, 10), 0.24f, 0.84f, -0.12f, horn, roll: -15f, pitch: -25f),
            Part(Cone(coarse, 0.07f, 0.16f, 8), 0f, 0.76f, -0.3f, dark, pitch: -40f));
        // The dark hand is centred at -0.52, past the sleeve's end at -0.49, so it closes the arm
        // and still shows.
        var arm = Mesh.Combine("EmberArm",
            Part(RoundedBox(coarse, new Vector3(0.22f, 0.5f, 0.24f), 0.1f, 2), 0f, -0.24f, 0f, red),
            Part(Sphere(coarse, 0.12f, 10), 0f, -0.52f, 0.02f, dark));
        // The foot's underside is at -0.86 - 0.1 = -0.96, the length HipHeight has to answer for.
        var leg = Mesh.Combine("EmberLeg",
            Part(RoundedBox(coarse, new Vector3(0.36f, 0.7f, 0.4f), 0.15f, 2), 0f, -0.38f, 0f, red),
            Part(RoundedBox(coarse, new Vector3(0.42f, 0.2f, 0.56f), 0.09f, 2), 0f, -0.86f, 0.1f, dark));
        // The tail is centred about half its length behind the joint, so its wide end stays near
        // the joint and its tip falls near y -0.26, z -1.13. The four-sided cone continues from
        // there at the same pitch, flattened to 0.3 so that it reads as a spade; a change to the
        // pitch or length of the tail has to move it too.
        var tail = Mesh.Combine("EmberTail",
            Part(Cone(coarse, 0.26f, 1.2f, 14), 0f, -0.1f, -0.55f, red, pitch: -105f),
            Part(Cone(coarse, 0.22f, 0.3f, 4), 0f, -0.22f, -1.2f, dark, pitch: -105f, scale: new Vector3(1f, 1f, 0.3f)));
        // A bony arm rising outwards with a scalloped skin hanging from it.
        var wing = Mesh.Combine("EmberWing",
            Part(Cylinder(coarse, 0.045f, 0.9f, 8), 0.36f, 0.24f, 0f, dark, roll: -62f),
            Part(Sphere(coarse, 0.3f, 14), 0.22f, 0.02f, 0f, wingSkin, scale: new Vector3(1f, 1.1f, 0.14f)),
            Part(Sphere(coarse, 0.26f, 14), 0.46f, 0.1f, 0f, wingSkin, scale: new Vector3(1f, 1.2f, 0.14f)),
            Part(Sphere(coarse, 0.2f, 12), 0.66f, 0.24f, 0f, wingSkin, scale: new Vector3(1f, 1.3f, 0.14f)),
            Part(Cone(coarse, 0.06f, 0.16f, 6), 0.76f, 0.5f, 0f, horn, roll: -62f));
        // The wing mesh grows from its joint towards positive x, and WingAt puts that joint at z
        // -0.42, just behind the back at -0.4, so the skin stays clear of the body. The glow balls
        // repeat the x and y of the nostrils in the head mesh, and at a radius of 0.06 against
        // 0.04 they cover them; they have to be moved along with the snout.
        return new Look(torso, head)
        {
            HipHeight = 0.95f,
            HeadAt = new Vector3(0f, 0.98f, 0.04f),
            Arm = arm,
            ShoulderAt = new Vector3(0.56f, 0.78f, 0.04f),
            Leg = leg,
            LegX = 0.26f,
            Tail = tail,
            TailAt = new Vector3(0f, 0.3f, -0.38f),
            Wing = wing,
            WingAt = new Vector3(0.22f, 0.78f, -0.42f),
            Glow = Mesh.Combine("EmberGlow",
                Part(Sphere(coarse, 0.06f, 8), -0.12f, 0.36f, 0.64f, Color.White),
                Part(Sphere(coarse, 0.06f, 8), 0.12f, 0.36f, 0.64f, Color.White)),
            GlowColor = Color.FromHex("#FFBA08"),
        };
    }
}
