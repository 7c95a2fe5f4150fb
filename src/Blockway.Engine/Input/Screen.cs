namespace Blockway.Engine;

/// <summary>Size of the window's drawing area in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int Width => GameEngine.Current.ScreenWidth;

    public static int Height => GameEngine.Current.ScreenHeight;
}
