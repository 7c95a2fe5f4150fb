/*
 * Forwards each lookup by name to a resource system it keeps no reference to.
 */
namespace Blockway.Engine;

/// <summary>Static access to the current engine's packaged resources (<see cref="GameEngine.Resources"/>).</summary>
public static class GameResources
{
    /// <summary>
    /// Read afresh on every use, so results follow whichever engine is current at that call.
    /// </summary>
    private static ResourceSystem System => GameEngine.Current.Resources;

    public static IReadOnlyList<string> Names => System.Names;

    public static string? LoadText(string name) => System.LoadText(name);

    public static bool TryLoadText(string name, out string text) => System.TryLoadText(name, out text);

    public static bool Contains(string name) => System.Contains(name);
}
