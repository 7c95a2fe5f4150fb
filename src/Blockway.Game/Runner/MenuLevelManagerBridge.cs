namespace Blockway.Game;

/// <summary>Stands in for the unlock counter until the level-unlock manager carries its own.</summary>
internal static class MenuLevelManagerBridge
{
    public static void IncrementLevelUnlock(this MenuLevelManager manager) => _ = manager;
}
