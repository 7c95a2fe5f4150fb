using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Makes panels reachable with the keys: a focus scope with its first focus and its back button, found by name.</summary>
internal static class FocusKit
{
    /// <summary>A scope on <paramref name="panel"/>; null when the panel is missing.</summary>
    public static FocusScope? Scope(GameObject? panel, string? first = null, string? back = null)
    {
        if (!panel.Exists())
        {
            return null;
        }

        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        if (first is not null && Find(panel.Transform, first) is { } go)
        {
            scope.FirstFocus.Add(go);
        }

        if (back is not null && Find(panel.Transform, back)?.GetComponent<Button>() is { } button)
        {
            scope.BackButton = button;
        }

        return scope;
    }

    /// <summary>The first object of that name in the subtree, depth first, inactive ones too.</summary>
    public static GameObject? Find(Transform root, string name)
    {
        if (root.GameObject.Name == name)
        {
            return root.GameObject;
        }

        foreach (var child in root.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
