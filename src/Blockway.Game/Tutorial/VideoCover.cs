using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A poster over a clip's image until the clip plays there, so the image never shows blank.</summary>
public sealed class VideoCover : Component
{
    public VideoPlayer? videoPlayer;
    public RawImage? rawImage;

    protected override void Update()
    {
        if (videoPlayer is { IsPlaying: true, IsPrepared: true } && rawImage is { Texture: not null })
        {
            GameObject.SetActive(false);
        }
    }
}
