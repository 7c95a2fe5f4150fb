using System.Collections;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Plays the video tutorial panel's clip into its image and slows the game almost to a stop meanwhile.</summary>
public sealed class TutorialVideoPlayer : Component
{
    public VideoPlayer? videoPlayer;
    public RawImage? rawImage;

    protected override void Start() => StartCoroutine(PlayVideo());

    private IEnumerator PlayVideo()
    {
        if (videoPlayer is null)
        {
            yield break;
        }

        yield return VideoRoutine.PrepareAndPlay(videoPlayer, rawImage, 1f);
        Time.TimeScale = 0.01f;
    }
}
