using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Chooses the music loop for the scene on show (the menu's, or the world's in a level) and
/// cross-fades to it on the game manager's music player. The outgoing loop finishes its fade on a
/// second source that follows the music player's mute, so the one mute flag silences both. A
/// level after a level of the same world keeps the loop going. Fades run in real time, so a paused
/// or slowed game still changes its music smoothly.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The music player (the game manager's <see cref="GameManager.AudioSc"/>).</summary>
    public AudioSource? music;

    /// <summary>Plays the outgoing loop while it fades out.</summary>
    public AudioSource? fading;

    /// <summary>Volume of the loop once faded in.</summary>
    public float volume = GameSounds.MusicVolume;

    public float fadeSeconds = 1.2f;

    /// <summary>Make loops on a worker thread ahead of need instead of in the frame that first needs one.</summary>
    public bool background;

    /// <summary>
    /// Change loops on the frame the scene wants it, waiting for a loop still being made, so the
    /// music never depends on how fast a worker runs (a fixed-step run).
    /// </summary>
    public bool waitForLoops;

    private float _fade = 1f;
    private float _fadingFrom;
    private MusicLoop? _playing;

    /// <summary>The loop on the music player now (fading in or at full volume).</summary>
    internal MusicLoop? Playing => _playing;

    /// <summary>0 when a cross-fade has just begun, 1 once it is over.</summary>
    internal float FadeProgress => _fade;

    private bool _unheard;

    protected override void Awake()
    {
        // Nobody hears an unwatched run: its loops are never made.
        _unheard = GameEngine.Current.Options.Headless;
        if (_unheard)
        {
            return;
        }

        if (background)
        {
            // The menu's loop first; the worlds' follow while the player looks at the menu.
            GameSounds.MakeMusicInBackground();
        }
    }

    protected override void LateUpdate()
    {
        if (_unheard || !music.Exists())
        {
            return;
        }

        var wanted = Wanted();
        if (!ReferenceEquals(wanted, _playing) && Ready(wanted, out var clip))
        {
            CrossFadeTo(wanted, clip);
        }

        if (_fade < 1f)
        {
            _fade = fadeSeconds > 0f ? Math.Min(1f, _fade + Time.UnscaledDeltaTime / fadeSeconds) : 1f;
        }

        // Equal power: the sum stays level through the middle of the fade.
        var angle = _fade * MathF.PI / 2f;
        music.Volume = volume * MathF.Sin(angle);
        if (fading.Exists())
        {
            fading.Mute = music.Mute;
            fading.Volume = _fadingFrom * MathF.Cos(angle);
            if (_fade >= 1f && (fading.IsPlaying || fading.IsPaused))
            {
                fading.Stop();
                fading.Clip = null;
            }
        }
    }

    /// <summary>The loop for the active scene: a level plays its world's, anything else the menu's.</summary>
    internal static MusicLoop Wanted()
    {
        var scene = SceneManager.ActiveScene.Name;
        if (string.Equals(scene, SceneNames.Gameplay, StringComparison.Ordinal) && GameManager.Instance is { } manager)
        {
            return GameSounds.MusicFor(manager.currentWorld);
        }

        return GameSounds.MenuMusic;
    }

    private bool Ready(MusicLoop loop, out AudioClip clip)
    {
        if (loop.TryGet(out clip))
        {
            return true;
        }

        if (background && !waitForLoops)
        {
            // The old loop plays on until the new one is made.
            loop.Warm();
            return false;
        }

        clip = loop.Clip;
        return true;
    }

    private void CrossFadeTo(MusicLoop loop, AudioClip clip)
    {
        var source = music!;
        if (fading.Exists() && source.IsPlaying && source.Clip is { } old)
        {
            fading.Stop();
            fading.Clip = old;
            fading.Loop = true;
            fading.Mute = source.Mute;
            fading.Play();
            fading.Time = source.Time;
            _fadingFrom = source.Volume;
        }

        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.Play();
        _playing = loop;
        _fade = 0f;
    }
}
