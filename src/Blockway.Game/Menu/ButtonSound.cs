using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The click of the menu's buttons, played on its own source (the effects' mute does not apply).</summary>
public sealed class ButtonSound : Component
{
    public AudioClip? ButtonPressSound;
    public AudioSource? AudSource;

    public void pressSound()
    {
        if (ButtonPressSound is not null && AudSource.Exists())
        {
            AudSource.PlayOneShot(ButtonPressSound, GameSounds.ClickVolumeScale);
        }
    }
}
