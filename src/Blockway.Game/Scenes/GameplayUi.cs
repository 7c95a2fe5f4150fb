/*
 * Builds the gameplay canvas, laid out against a 1080 by 1920 portrait reference, and adds the
 * UIManager, whose Awake makes it reachable statically.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The in-game screen of the gameplay scene.</summary>
internal static class GameplayUi
{
    public static void Build()
    {
        var canvasObject = Node("GameplayCanvas", null);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.SortOrder = 10;
        canvasObject.AddComponent<UIManager>();
    }
}
