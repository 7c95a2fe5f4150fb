using Blockway.Game;
using Blockway.Game.Tests;
using Blockway.Raylib;

namespace Blockway.Desktop.Tests;

/// <summary>
/// The ground's faces are far too large to take fog from their corners, so it is fogged per pixel
/// whether the sun's shadow reaches it or not: the same frame drawn without shadows differs from
/// the frame with them only where shadows fall, not across the fogged ground.
/// </summary>
[Collection("Window")]
public class GroundFogTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    [SkippableTheory]
    [InlineData(World.Monsoon, 20)]
    [InlineData(World.Desert, 3)]
    public void Leaving_shadows_out_changes_only_the_shadows_not_the_fog_on_the_ground(World world, int level)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        using var playing = new PlayingWindow(world, level);
        var window = playing.Window;
        var scene = window.Scene!;
        window.DrawAndRead(withUi: false);
        var (shadowed, _, _) = window.DrawAndRead(withUi: false);
        scene.Shadows = false;
        window.DrawAndRead(withUi: false);
        var (plain, _, _) = window.DrawAndRead(withUi: false);
        scene.Shadows = true;

        var pixels = shadowed.Length / 4;
        var changed = 0;
        var darker = 0;
        for (var i = 0; i < pixels; i++)
        {
            var d = 0;
            var sum = 0;
            for (var c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(shadowed[i * 4 + c] - plain[i * 4 + c]));
                sum += plain[i * 4 + c] - shadowed[i * 4 + c];
            }

            changed += d > 8 ? 1 : 0;
            darker += d > 8 && sum < 0 ? 1 : 0;
        }

        // Shadows only darken, and they fall on about a fifth of these frames; fog taken from the
        // ground's far corners lifts twice as many pixels and darkens some.
        Assert.True(darker < pixels / 2000, $"{darker} of {pixels} pixels are darker without shadows than with them");
        Assert.True(changed < pixels * 3 / 10, $"{changed} of {pixels} pixels change by more than 8 levels without shadows");
    }
}
