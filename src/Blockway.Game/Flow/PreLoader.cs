using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The start-up scene's own script: on its first frame it sends the game to the main menu.</summary>
public sealed class PreLoader : Component
{
    protected override void Start() => GameManager.Instance!.LoadMainMenu();
}
