using Blockway.Game;
using Blockway.Game.Tests;
using Blockway.Raylib;

namespace Blockway.Desktop.Tests;

/// <summary>
/// A scene the window's size is graded (tint, saturation, contrast, vignette, dither) by the passes
/// that draw it, and its glow takes the grade's offset back out; the same frame graded by the last
/// pass instead, as a scaled-up scene is, must look the same, world by world (a world whose glow
/// covers much of the window, such as a lava sea, is graded by the last pass either way).
/// </summary>
[Collection("Window")]
public class GradedSceneTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    public static TheoryData<World, int> Levels => new()
    {
        { World.Monsoon, 20 },
        { World.Ice, 3 },
        { World.Lava, 3 },
        { World.Desert, 3 },
    };

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Grading_in_the_scene_passes_looks_like_grading_in_the_last_pass(World world, int level)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        using var playing = new PlayingWindow(world, level);
        var window = playing.Window;
        var scene = window.Scene!;
        scene.GradeInPasses = true;
        // A frame first, so the renderer has seen how much of the window glows.
        window.DrawAndRead(withUi: false);
        var (inPasses, _, _) = window.DrawAndRead(withUi: false);
        scene.GradeInPasses = false;
        var (inLastPass, _, _) = window.DrawAndRead(withUi: false);
        scene.GradeInPasses = true;

        var pixels = inPasses.Length / 4;
        var over2 = 0;
        var worst = 0;
        long sum = 0;
        for (var i = 0; i < pixels; i++)
        {
            var d = 0;
            for (var c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(inPasses[i * 4 + c] - inLastPass[i * 4 + c]));
            }

            over2 += d > 2 ? 1 : 0;
            worst = Math.Max(worst, d);
            sum += d;
        }

        // Rounding once instead of twice, and the dither before the last clamp, move most pixels a
        // level at most; glow and particles near white may clip a few levels apart.
        Assert.True(over2 < pixels / 200, $"{over2} of {pixels} pixels differ by more than 2 levels (worst {worst})");
        Assert.True(sum < pixels, $"mean difference {sum / (double)pixels:0.00} levels");
        Assert.True(worst <= 32, $"a pixel differs by {worst} levels");
    }
}
