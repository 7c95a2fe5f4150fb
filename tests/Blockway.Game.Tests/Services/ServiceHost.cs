using Blockway.Engine;

namespace Blockway.Game.Tests;

/// <summary>
/// A headless engine with one scene "S" built by the test, and the services' SDK factories of that
/// engine set to the test's SDKs.
/// </summary>
internal sealed class ServiceHost : IDisposable
{
    public const string SceneName = "S";

    private ServiceHost(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public IReadOnlyList<string> LogLines => Host.LogLines;

    public void Frame() => Host.Frame();

    public void Frames(int count) => Host.Frames(count);

    public void RunSeconds(float realSeconds) => Host.RunSeconds(realSeconds);

    public static ServiceHost Start(Action<Scene> build, string? dataDirectory = null, int seed = 1,
        IAnalyticsSdk? analytics = null, ISocialSdk? social = null, Func<GameEngine, IAdSdk>? ads = null,
        Action<GameEngine>? register = null)
    {
        var host = new HeadlessHost(engine =>
        {
            if (analytics is not null)
            {
                FlurryController.SdkFactory = () => analytics;
            }

            if (social is not null)
            {
                FacebookAnalytics.SdkFactory = () => social;
            }

            if (ads is not null)
            {
                AdManager.SdkFactory = () => ads(engine);
            }

            engine.Scenes.Register(SceneName, build);
            register?.Invoke(engine);
        }, dataDirectory, seed);
        host.Boot(SceneName);
        return new ServiceHost(host);
    }

    /// <summary>A fresh folder for hosts that share stored settings across launches.</summary>
    public static string NewDataDirectory() =>
        Path.Combine(Path.GetTempPath(), "blockway-services-" + Guid.NewGuid().ToString("N"));

    public static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    public void Dispose()
    {
        Host.Dispose();
    }
}
