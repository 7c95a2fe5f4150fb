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

        videoPlayer.Prepare();
        if (!videoPlayer.IsPrepared)
        {
            yield return new WaitForSeconds(0.8f);
        }

        if (rawImage is not null)
        {
            rawImage.Texture = videoPlayer.Texture;
        }

        videoPlayer.Play();
        yield return new WaitForSeconds(0.22f);
        LoadingHidePanel?.SetActive(false);
    }
}
