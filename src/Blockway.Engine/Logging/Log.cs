namespace Blockway.Engine;

/// <summary>Static access to the current engine's log.</summary>
public static class Log
{
    public static void Info(string message) => GameEngine.Current.Log.Info(message);

    public static void Warning(string message) => GameEngine.Current.Log.Warning(message);

    public static void Error(string message) => GameEngine.Current.Log.Error(message);
}
