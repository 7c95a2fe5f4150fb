using System.Collections;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The start shared by the clip players: prepare, wait once if not ready, show the output and play.</summary>
internal static class VideoRoutine
{
    public static IEnumerator PrepareAndPlay(VideoPlayer player, RawImage? image, float wait)
    {
        player.Prepare();
        if (!player.IsPrepared)
        {
            // Waited once only: an image still unprepared after it shows whatever texture there is.
            yield return new WaitForSeconds(wait);
        }

        if (image is not null)
        {
            image.Texture = player.Texture;
        }

        player.Play();
    }
}
