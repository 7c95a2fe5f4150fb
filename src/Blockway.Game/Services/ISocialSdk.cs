namespace Blockway.Game;

/// <summary>The social-network SDK as the game reaches it.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread once it is ready.</summary>
    void Init(Action onInitComplete);

    /// <summary>Reports that the application was started or brought back to the foreground.</summary>
    void ActivateApp();
}
