/*
 * Hands a level request to the level generator and then hides the level panel, reachable through a
 * static reference that Awake sets and ResetStatics clears.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The in-game screen of the gameplay scene.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance;

    public GameObject? levelPanel;

    protected override void Awake() => Instance = this;

    public void GenerateLevel(int level)
    {
        Log.Info("Generating level " + level);
        LevelGenerator.Instance!.GenerateLevel(level);
        levelPanel?.SetActive(false);
    }

    internal static void ResetStatics() => Instance = null;
}
