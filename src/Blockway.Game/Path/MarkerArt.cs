using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.PathGeometry;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>
/// The marker of the block the controls act on: a frame of a glowing white ring inside a dark one,
/// a little proud of the block's top, and a spinning white diamond with a dark band over the
/// block's cue. Light against dark reads on every world's colours and without telling hues apart.
/// </summary>
internal static class MarkerArt
{
    private static readonly Color Glow = new(1f, 1f, 1f);
    private static readonly Color Dark = new(0.08f, 0.09f, 0.14f);
    private static readonly Lazy<Mesh> s_diamond = new(() => Mesh.Box(new Vector3(1.3f, 1.3f, 1.3f)));
    private static readonly Lazy<Mesh> s_band = new(() => Mesh.Cylinder(1.15f, 0.32f, 16));

    public static CurrentBlockMarker Build(Scene scene)
    {
        var root = Root(scene, "CurrentBlockMarker");
        var marker = root.AddComponent<CurrentBlockMarker>();
        var frame = Node("Frame", root.Transform);
        Ring(frame.Transform, "Outer", Lane / 2f + 0.55f, 0.32f, Dark, null);
        Ring(frame.Transform, "Inner", Lane / 2f + 0.22f, 0.34f, Glow, Glow.Scaled(0.9f));
        var pointer = Node("Pointer", root.Transform);
        var diamond = Part("Diamond", pointer.Transform, s_diamond.Value, Glow, Vector3.Zero,
            new Vector3(45f, 0f, 45f), new Vector3(1f, 1.5f, 1f), 0.4f, Glow.Scaled(0.85f));
        diamond.GetComponent<MeshRenderer>()!.CastShadows = false;
        var band = Part("Band", pointer.Transform, s_band.Value, Dark, Vector3.Zero, smoothness: 0.2f);
        band.GetComponent<MeshRenderer>()!.CastShadows = false;
        marker.frame = frame;
        marker.pointer = pointer;
        frame.SetActive(false);
        pointer.SetActive(false);
        return marker;
    }

    /// <summary>A square ring of four bars whose inner edge lies <paramref name="inner"/> from the centre, at the block's top.</summary>
    private static void Ring(Transform parent, string name, float inner, float width, Color color, Color? emission)
    {
        var y = Top + 0.12f;
        var mid = inner + width / 2f;
        var length = 2f * (inner + width);
        var along = Bar(length, width, true);
        var across = Bar(length, width, false);
        foreach (var (mesh, at) in new[] { (along, new Vector3(0f, y, mid)), (along, new Vector3(0f, y, -mid)), (across, new Vector3(mid, y, 0f)), (across, new Vector3(-mid, y, 0f)) })
        {
            var bar = Part(name, parent, mesh, color, at, smoothness: 0.3f, emission: emission);
            bar.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }

    // The engine shares one read-only box per size, so the bars need no cache of their own.
    private static Mesh Bar(float length, float width, bool alongX) =>
        Mesh.Box(alongX ? new Vector3(length, 0.3f, width) : new Vector3(width, 0.3f, length));
}
