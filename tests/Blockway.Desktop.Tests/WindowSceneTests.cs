using Blockway.Game;
using Blockway.Game.Tests;
using Blockway.Raylib;

namespace Blockway.Desktop.Tests;

/// <summary>
/// A scene drawn straight into the window, its glow and interface blended onto it tile by tile,
/// must look like the same frame drawn off-screen and copied into the window: nothing lost (the
/// interface, the glow), nothing doubled, alpha left in the window not showing.
/// </summary>
[Collection("Window")]
public class WindowSceneTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    [SkippableFact]
    public void A_frame_drawn_into_the_window_looks_like_one_copied_into_it()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var (direct, drewIntoWindow) = Shoot(intoWindow: true);
        Assert.True(drewIntoWindow, "the scene was not drawn into the window, so nothing here was compared");
        var (copied, _) = Shoot(intoWindow: false);

        var pixels = direct.Width * direct.Height;
        var over2 = 0;
        var over8 = 0;
        var worst = 0;
        for (var i = 0; i < pixels; i++)
        {
            var d = 0;
            for (var c = 0; c < 3; c++)
            {
                d = Math.Max(d, Math.Abs(direct.Rgb[i * 3 + c] - copied.Rgb[i * 3 + c]));
            }

            over2 += d > 2 ? 1 : 0;
            over8 += d > 8 ? 1 : 0;
            worst = Math.Max(worst, d);
        }

        // Glow and interface tiles round twice where the copy rounded once: a level or two at most. The
        // window's depth buffer is not the picture's, so a stray pixel where two surfaces meet may flip.
        Assert.True(over2 < pixels / 1000, $"{over2} of {pixels} pixels differ by more than 2 levels (worst {worst})");
        Assert.True(over8 < pixels / 5000, $"{over8} of {pixels} pixels differ by more than 8 levels (worst {worst})");
    }

    private static (MenuShotTests.Picture Picture, bool DrewIntoWindow) Shoot(bool intoWindow)
    {
        var dir = GameProcess.OutputFolder(intoWindow ? "window-scene-direct" : "window-scene-copied");
        var shot = Path.Combine(dir, "gameplay.png");
        using var host = GameHost.Create(new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 20, Mute = true }, Path.Combine(dir, "data"));
        using var window = new DesktopHost(host.Engine, new DesktopHostOptions
        {
            Width = 360, Height = 640, Audio = false, Shadows = ShadowMode.On, Frames = 240, FixedStep = true, ScreenshotPath = shot,
        });
        Assert.True(window.Open(out var error), error);
        window.Scene!.DrawIntoWindow = intoWindow;
        host.Boot(SceneNames.Startup);
        window.Run();
        Assert.True(LevelGenerator.Instance is { currentLevel: > 0 }, "the level was not built");
        return (MenuShotTests.Picture.Load(shot), window.Scene.DrewIntoWindow);
    }
}
