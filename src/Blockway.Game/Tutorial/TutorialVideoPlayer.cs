using System.Collections;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Plays the video tutorial panel's clip into its image and slows the game almost to a stop meanwhile.</summary>
public sealed class TutorialVideoPlayer : Component
{
    /// <summary>Game seconds waited once for a clip that is not ready at once.</summary>
    public const float PrepareWait = 1f;

    /// <summary>The time scale while the clip plays.</summary>
    public const float Crawl = 0.01f;

    public VideoPlayer? videoPlayer;
    public RawImage? rawImage;

    protected override void Start() => StartCoroutine(PlayVideo());

    private IEnumerator PlayVideo()
    {
        if (videoPlayer is null)
        {
            yield break;
        }

        yield return VideoRoutine.PrepareAndPlay(videoPlayer, rawImage, PrepareWait);
        Time.TimeScale = Crawl;
    }
}
