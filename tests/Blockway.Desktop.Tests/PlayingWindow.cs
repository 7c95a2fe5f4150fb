using Blockway.Engine;
using Blockway.Game;
using Blockway.Game.Tests;
using Blockway.Raylib;

namespace Blockway.Desktop.Tests;

/// <summary>
/// A level of a world playing in a small window with shadows on, 90 frames after it was built: the
/// scene the look tests draw one frame of twice, changing one setting between.
/// </summary>
internal sealed class PlayingWindow : IDisposable
{
    public PlayingWindow(World world, int level)
    {
        Host = GameHost.Create(new GameLaunchOptions { World = world.ToString(), LevelNumber = level, Mute = true });
        Window = new DesktopHost(Host.Engine, new DesktopHostOptions { Width = 360, Height = 640, Audio = false, Shadows = ShadowMode.On });
        Assert.True(Window.Open(out var error), error);
        Host.Boot(SceneNames.Startup);
        Assert.True(Host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 300), "the level was not built");
        for (var i = 0; i < 90; i++)
        {
            Host.Frame();
        }
    }

    public HeadlessHost Host { get; }

    public DesktopHost Window { get; }

    public void Dispose()
    {
        Window.Dispose();
        Host.Dispose();
    }
}
