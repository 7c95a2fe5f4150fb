using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The revive panel's "Watch video": one press is enough. With no video loaded it asks for one,
/// says so on the panel, and plays it as soon as it is in, or gives up after a while.
/// </summary>
public sealed class ReviveVideo : Component
{
    /// <summary>Real seconds a press waits for a video to load (the panel holds the game at a crawl).</summary>
    public const float WaitSeconds = 10f;

    public const string Offer = "Watch a short video to rewind\nand keep running.";
    public const string Loading = "Loading a video…\nIt starts as soon as it is ready.";
    public const string NoVideo = "No video came in.\nTry again, or say no thanks.";

    public Player? runner;
    public Text? message;

    private bool _waiting;
    private float _waited;

    /// <summary>A video asked for and not yet shown.</summary>
    public bool IsWaiting => _waiting;

    public void Press()
    {
        if (runner is not { IsReviveOffered: true } player)
        {
            return;
        }

        if (ShopDialog.IsVideoReady())
        {
            Stop(Offer);
            player.ShowAd();
            return;
        }

        // Asking for a video with none cached starts its load.
        player.ShowAd();
        _waiting = true;
        _waited = 0f;
        Say(Loading);
        Log.Info("Revive: a video is loading; it plays once it is in.");
    }

    protected override void OnEnable() => Stop(Offer);

    protected override void Update()
    {
        if (!_waiting)
        {
            return;
        }

        if (runner is not { IsReviveOffered: true } player)
        {
            Stop(Offer);
            return;
        }

        if (ShopDialog.IsVideoReady())
        {
            Stop(Offer);
            player.ShowAd();
            return;
        }

        _waited += Time.UnscaledDeltaTime;
        if (_waited >= WaitSeconds)
        {
            Log.Info("Revive: no video came in time.");
            Stop(NoVideo);
        }
    }

    private void Stop(string text)
    {
        _waiting = false;
        Say(text);
    }

    private void Say(string text)
    {
        if (message is { } m && m.Exists() && m.Value != text)
        {
            m.Value = text;
        }
    }
}
