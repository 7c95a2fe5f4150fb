namespace Blockway.Engine;

public enum AudioEventKind
{
    /// <summary>The source starts its clip from the beginning.</summary>
    Play,

    /// <summary>The clip plays once on top of whatever the source plays.</summary>
    OneShot,

    /// <summary>The source and its one-shots go silent.</summary>
    Stop,

    Pause,

    UnPause,
}

/// <summary>
/// A change the backend must apply. Volume, pitch, mute and position are not carried: the backend
/// reads them from <see cref="Source"/> every frame, so later changes reach sounds already playing.
/// </summary>
public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float VolumeScale);
