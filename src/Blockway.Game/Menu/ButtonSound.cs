using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The click of the menu's buttons, an effect: the sound toggle silences it and the effects level scales it.</summary>
public sealed class ButtonSound : Component
{
    public AudioClip? ButtonPressSound;
    public AudioSource? AudSource;

    public void pressSound()
    {
        if (ButtonPressSound is not null && AudSource.Exists() && !SoundManager.isMute)
        {
            AudSource.PlayOneShot(ButtonPressSound);
        }
    }
}
