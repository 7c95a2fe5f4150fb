/*
 * Forwards to the application state of whichever engine is current at the moment of each call,
 * holding nothing itself.
 */
namespace Blockway.Engine;

/// <summary>Static access to the current engine's application state.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        get => GameEngine.Current.Application.TargetFrameRate;
        set => GameEngine.Current.Application.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => GameEngine.Current.Application.VSyncCount;
        set => GameEngine.Current.Application.VSyncCount = value;
    }

    public static bool IsIOS => GameEngine.Current.Application.IsIOS;

    /// <summary>
    /// The first read on an engine may touch the disk; later reads return its cached text.
    /// </summary>
    public static string DeviceUniqueIdentifier => GameEngine.Current.Application.DeviceUniqueIdentifier;

    public static string DataDirectory => GameEngine.Current.Application.DataDirectory;

    /// <summary>
    /// Only raises a flag and returns; repeated calls do nothing more.
    /// </summary>
    public static void Quit() => GameEngine.Current.Application.Quit();
}
