/*
 * Builds the main menu from code: render defaults, a camera, and a canvas where each world gets a
 * header above a grid of numbered buttons. Clicking a button runs Play, which gives the world and
 * level to the game manager.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.UiKit;

namespace Blockway.Game;

/// <summary>A plain main menu: every world's levels as buttons.</summary>
internal static class LevelListMenu
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var defaults = new GameObject("RenderDefaults").AddComponent<SceneRenderDefaults>();
        defaults.ambientSky = WorldStyle.Monsoon.Sky;
        var cameraObject = new GameObject("MenuCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().BackgroundColor = Color.FromHex("#BDE0FE");
        var root = Canvas("MenuCanvas", 0);
        var background = Fill("Background", root.Transform);
        Panel(background, Color.FromHex("#BDE0FE"), 0f, raycast: false);
        var title = Element("Title", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 160f));
        Label(title.Transform, "BLOCKWAY", 120f, Ink, bold: true);
        var y = -380f;
        foreach (var world in new[] { World.Monsoon, World.Desert, World.Ice, World.Lava })
        {
            var header = Element(world + "Header", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(960f, 70f));
            Label(header.Transform, world.ToString(), 56f, Ink, TextAnchor.MiddleLeft, true);
            y -= 90f;
            var count = world switch { World.Monsoon => 20, World.Desert => 15, _ => 10 };
            for (var i = 0; i < count; i++)
            {
                var col = i % 10;
                var row = i / 10;
                // The click handler needs its own copy: the loop shares one i, so capturing it
                // would make every button pass count. The level is zero-based, while the caption
                // shows i + 1.
                var level = i;
                var w = world;
                TextButton($"{world}Level{i + 1}", root.Transform, new Vector2(0.5f, 1f),
                    new Vector2(-432f + col * 96f, y - row * 100f), new Vector2(84f, 84f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    WorldStyle.For(world).Unaligned, () => Play(w, level), fontSize: 40f);
            }

            // Rows round up, so Desert's 15 levels give (15 + 9) / 10 = 2 rows and y drops by 240,
            // including a gap of 40 before the next header.
            y -= 100f * ((count + 9) / 10) + 40f;
        }
    }

    private static void Play(World world, int level)
    {
        var manager = GameManager.Instance;
        // With no manager the click does nothing, and the static world indexes keep their values.
        if (manager is null)
        {
            return;
        }

        manager.SetWorld((int)world);
        ParticleAndEffectManager.levelInt = (int)world;
        ScenesManager.CurrentWorldIndex = (int)world;
        manager.level = level;
    }
}
