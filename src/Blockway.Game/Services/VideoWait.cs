using Blockway.Engine;

namespace Blockway.Game;

/// <summary>What one step of a <see cref="VideoWait"/> found.</summary>
public enum VideoWaitStep
{
    /// <summary>Not waiting, or still waiting.</summary>
    Waiting,

    /// <summary>A video is loaded: show it now. The wait has ended.</summary>
    Ready,

    /// <summary>No video came in time. The wait has ended.</summary>
    TimedOut,
}

/// <summary>
/// A "Watch video" press made while no video is loaded: one press is enough, so the press waits
/// for the video and plays it once it is in, or gives up after a while. The shop's dialog and the
/// revive panel both wait this way; each says so in its own words.
/// </summary>
public sealed class VideoWait
{
    /// <summary>Real seconds a press waits (the revive panel holds the game at a crawl).</summary>
    public const float Seconds = 10f;

    private float _waited;

    public bool IsWaiting { get; private set; }

    /// <summary>Whether a rewarded video is loaded; a failing SDK counts as none.</summary>
    public static bool IsVideoReady()
    {
        try
        {
            return AdManager.Instance?.ad?.IsRewardedVideoReady() == true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"Ads: could not ask whether a video is ready: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    public void Start()
    {
        IsWaiting = true;
        _waited = 0f;
    }

    public void Stop() => IsWaiting = false;

    /// <summary>Advances the wait by this frame's real time.</summary>
    public VideoWaitStep Step()
    {
        if (!IsWaiting)
        {
            return VideoWaitStep.Waiting;
        }

        if (IsVideoReady())
        {
            IsWaiting = false;
            return VideoWaitStep.Ready;
        }

        _waited += Time.UnscaledDeltaTime;
        if (_waited < Seconds)
        {
            return VideoWaitStep.Waiting;
        }

        IsWaiting = false;
        return VideoWaitStep.TimedOut;
    }
}
