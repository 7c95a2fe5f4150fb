using System.Collections;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Plays a clip into an image and keeps a cover over it until playback has begun.</summary>
public sealed class PlayVideoOnUI : Component
{
    public VideoPlayer? videoPlayer;
    public RawImage? rawImage;
    public GameObject? LoadingHidePanel;

    protected override void Start() => StartCoroutine(PlayVideo());

    private IEnumerator PlayVideo()
    {
        if (videoPlayer is null)
        {
            yield break;
        }

        yield return VideoRoutine.PrepareAndPlay(videoPlayer, rawImage, 0.8f);
        yield return new WaitForSeconds(0.22f);
        LoadingHidePanel?.SetActive(false);
    }
}
