/*
 * Builds scene objects in code, with Node as the base that creates an object and sets its
 * transform, tag and active state. Root and Part go through Node, and so does Marker; Part then
 * adds a mesh with Visual, and Marker a trigger with Box. No state is kept here, so callers hold
 * on to the returned object or component to adjust it further.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Small builders that keep the scene and template code readable as data.</summary>
internal static class SceneKit
{
    /// <summary>A root object of <paramref name="scene"/>, the scene being built; anywhere else is a fault of the builder.</summary>
    public static GameObject Root(Scene scene, string name, Vector3 localPosition = default, Vector3? euler = null,
        Vector3? scale = null, string? tag = null, bool active = true)
    {
        var go = Node(name, null, localPosition, euler, scale, tag, active);
        // The scene is not passed to the constructor, so where the object landed can only be
        // checked once it exists.
        if (!ReferenceEquals(go.Scene, scene))
        {
            throw new InvalidOperationException($"'{name}' was made outside the scene '{scene.Name}' being built.");
        }

        return go;
    }

    /// <summary>
    /// Position is always written, zero by default. Euler, scale and tag are nullable so that null
    /// keeps the new object's own value; a plain default scale would be (0, 0, 0) and flatten it.
    /// </summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition = default, Vector3? euler = null,
        Vector3? scale = null, string? tag = null, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (euler is { } e)
        {
            go.Transform.LocalEulerAngles = e;
        }

        if (scale is { } s)
        {
            go.Transform.LocalScale = s;
        }

        if (tag is not null)
        {
            go.Tag = tag;
        }

        // Switched off last, after transform and tag are set; components a caller adds later join
        // an already inactive object.
        if (!active)
        {
            go.SetActive(false);
        }

        return go;
    }

    /// <summary>
    /// Adds a new filter and renderer on each call, so call it once per object.
    /// </summary>
    public static MeshRenderer Visual(GameObject go, Mesh mesh, Color color, float smoothness = 0.3f, Color? emission = null)
    {
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material.Color = color;
        renderer.Material.Smoothness = smoothness;
        if (emission is { } em)
        {
            renderer.Material.Emission = em;
        }

        return renderer;
    }

    /// <summary>A child that only shows a mesh.</summary>
    public static GameObject Part(string name, Transform parent, Mesh mesh, Color color, Vector3 localPosition = default,
        Vector3? euler = null, Vector3? scale = null, float smoothness = 0.3f, Color? emission = null)
    {
        var go = Node(name, parent, localPosition, euler, scale);
        Visual(go, mesh, color, smoothness, emission);
        return go;
    }

    public static BoxCollider Box(GameObject go, Vector3 size, Vector3 center = default, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A trigger volume with a tag, for the runner's markers.</summary>
    public static GameObject Marker(string name, string tag, Transform parent, Vector3 localPosition, Vector3 size)
    {
        var go = Node(name, parent, localPosition, tag: tag);
        Box(go, size, trigger: true);
        return go;
    }
}
