using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Plays one-shot sound effects unless the game is muted.</summary>
public sealed class SoundManager : Component
{
    private static SoundManager? _instance { get => GameState.Current.SoundManager; set => GameState.Current.SoundManager = value; }

    /// <summary>True while sound effects are silenced; mirrors the music source's mute every frame.</summary>
    public static bool isMute { get => GameState.Current.IsMute; set => GameState.Current.IsMute = value; }

    public AudioClip? moveBlockSound;
    public AudioClip? stuckBlockSound;
    public AudioClip? coinSound;

    public static SoundManager? Instance
    {
        get
        {
            if (!_instance.Exists())
            {
                _instance = FindFirstObjectByType<SoundManager>();
            }

            return _instance;
        }
    }

    public void PlaySound(AudioClip clip)
    {
        if (isMute)
        {
            return;
        }

        var camera = Camera.Main;
        var at = camera is null ? System.Numerics.Vector3.Zero : camera.Transform.Position;
        if (AudioSource.PlayClipAtPoint(clip, at, GameSounds.EffectVolume) is { } source)
        {
            // Played at the ears: it must not fade or pan as the camera runs on from where it started.
            source.Spatial = false;
        }
    }
}
