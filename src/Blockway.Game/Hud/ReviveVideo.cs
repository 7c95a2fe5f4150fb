using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The revive panel's "Watch video": one press is enough. With no video loaded it asks for one,
/// says so on the panel, and plays it as soon as it is in, or gives up after a while.
/// </summary>
public sealed class ReviveVideo : Component
{
    public const string Offer = "Watch a short video to rewind\nand keep running.";
    public const string Loading = "Loading a video…\nIt starts as soon as it is ready.";
    public const string NoVideo = "No video came in.\nTry again, or say no thanks.";

    public Player? runner;
    public Text? message;

    private readonly VideoWait _video = new();

    /// <summary>A video asked for and not yet shown.</summary>
    public bool IsWaiting => _video.IsWaiting;

    public void Press()
    {
        if (runner is not { IsReviveOffered: true } player)
        {
            return;
        }

        // Asking for a video with none cached starts its load.
        var ready = VideoWait.IsVideoReady();
        player.ShowAd();
        if (ready)
        {
            Stop(Offer);
            return;
        }

        _video.Start();
        Say(Loading);
        Log.Info("Revive: a video is loading; it plays once it is in.");
    }

    protected override void OnEnable() => Stop(Offer);

    protected override void Update()
    {
        if (!_video.IsWaiting)
        {
            return;
        }

        if (runner is not { IsReviveOffered: true } player)
        {
            Stop(Offer);
            return;
        }

        switch (_video.Step())
        {
            case VideoWaitStep.Ready:
                Say(Offer);
                player.ShowAd();
                break;
            case VideoWaitStep.TimedOut:
                Log.Info("Revive: no video came in time.");
                Say(NoVideo);
                break;
        }
    }

    private void Stop(string text)
    {
        _video.Stop();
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
