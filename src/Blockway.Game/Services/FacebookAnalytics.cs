using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Starts the social SDK and reports app activation when it is ready and on every return to the
/// foreground. It lives for the whole run; a second copy leaves the first in charge. SDK faults
/// are logged; the game carries on.
/// </summary>
public sealed class FacebookAnalytics : Component
{
    private static FacebookAnalytics? s_instance { get => GameState.Current.FacebookAnalytics; set => GameState.Current.FacebookAnalytics = value; }

    private ISocialSdk? _sdk;

    /// <summary>Makes the SDK when the component wakes; tests put a fake here.</summary>
    public static Func<ISocialSdk> SdkFactory { get => GameState.Current.SocialSdkFactory ?? DefaultSdk; set => GameState.Current.SocialSdkFactory = value; }

    private static ISocialSdk DefaultSdk() => new LocalSocialSdk();

    protected override void Awake()
    {
        if (!PersistentSingleton.Claim(this, s_instance, c => s_instance = c))
        {
            return;
        }
        if (Application.IsIOS)
        {
            Application.TargetFrameRate = 60;
        }

        try
        {
            _sdk = SdkFactory();
            _sdk?.Init(InitCallback);
        }
        catch (Exception ex)
        {
            Report("initialise", ex);
        }
    }

    private void InitCallback()
    {
        if (IsSdkInitialized())
        {
            ActivateApp();
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // Only a return to the foreground counts as an activation.
        if (!pauseStatus && IsSdkInitialized())
        {
            ActivateApp();
        }
    }

    private bool IsSdkInitialized()
    {
        try
        {
            return _sdk is { IsInitialized: true };
        }
        catch (Exception ex)
        {
            Report("ask whether it is initialised", ex);
            return false;
        }
    }

    private void ActivateApp()
    {
        try
        {
            _sdk?.ActivateApp();
        }
        catch (Exception ex)
        {
            Report("activate the app", ex);
        }
    }

    private static void Report(string what, Exception ex) =>
        Log.Error($"Social SDK: could not {what}: {ex.GetType().Name}: {ex.Message}");
}
