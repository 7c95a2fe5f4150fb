namespace Blockway.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> into an output <see cref="Texture"/> that the user interface can
/// show. <see cref="Prepare"/> makes the texture at once but reports <see cref="IsPrepared"/> (and
/// raises <see cref="Prepared"/>) only at the end of the frame, so callers always see it on a later
/// frame. Playback time is real time: a video keeps its pace when the game is slowed or paused.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoClip? _clip;
    private double _time;
    private int _runFromFrame;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            IsPrepared = false;
            IsPreparing = false;
            IsPlaying = false;
            IsPaused = false;
            _time = 0;
        }
    }

    public bool IsLooping { get; set; } = true;

    /// <summary>Plays <see cref="Clip"/> whenever the player becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPrepared { get; private set; }

    public bool IsPreparing { get; private set; }

    /// <summary>True from <see cref="Play"/> (while it still prepares too) until it stops, pauses or a non-looping clip ends.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The picture, the clip's size; made by <see cref="Prepare"/>, filled by the backend.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time
    {
        get => _time;
        set => _time = double.IsFinite(value) ? Math.Clamp(value, 0.0, _clip?.Length ?? 0.0) : 0.0;
    }

    /// <summary>Raised once preparation completes.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Raised each time the clip reaches its end (and loops, when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public void Prepare()
    {
        if (_clip is not { } clip)
        {
            EngineOf(this).Log.Warning($"Video player on '{SafeName}' has no clip to prepare.");
            return;
        }

        if (IsPrepared || IsPreparing || IsDestroyed)
        {
            return;
        }

        if (Texture is null || Texture.Width != clip.Width || Texture.Height != clip.Height)
        {
            Texture = new Texture(clip.Width, clip.Height, clip.Name);
        }

        IsPreparing = true;
        GameObject.Engine.Video.QueuePreparation(this);
    }

    /// <summary>Starts or resumes playback, preparing first when needed.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            EngineOf(this).Log.Warning($"Video player on '{SafeName}' has no clip to play.");
            return;
        }

        if (IsDestroyed || IsPlaying)
        {
            return;
        }

        if (_time >= _clip.Length)
        {
            // A clip that ran to its end plays again from the start.
            _time = 0;
        }

        IsPlaying = true;
        IsPaused = false;
        _runFromFrame = GameObject.Engine.Time.FrameCount + 1;
        if (!IsPrepared)
        {
            Prepare();
        }
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and rewinds; the texture keeps the last picture.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0;
    }

    /// <summary>Paints the clip at the current time. The backend calls it; a test can pass its own canvas.</summary>
    public void DrawFrame(IVideoCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        _clip?.Draw(canvas, (float)_time);
    }

    internal void CompletePreparation(GameEngine engine)
    {
        if (!IsPreparing || IsDestroyed)
        {
            return;
        }

        IsPreparing = false;
        IsPrepared = true;
        // Time starts on the frame after the picture first exists.
        _runFromFrame = engine.Time.FrameCount + 1;
        if (Prepared is not null)
        {
            Raise(engine, Prepared);
        }
    }

    internal void Advance(GameEngine engine, float realDelta)
    {
        if (!IsPlaying || !IsPrepared || _clip is not { } clip || engine.Time.FrameCount < _runFromFrame)
        {
            return;
        }

        _time += realDelta;
        if (_time < clip.Length)
        {
            return;
        }

        if (IsLooping)
        {
            _time %= clip.Length;
        }
        else
        {
            _time = clip.Length;
            IsPlaying = false;
        }

        if (LoopPointReached is not null)
        {
            Raise(engine, LoopPointReached);
        }
    }

    // Kept apart from the callers: a lambda there would allocate its closure on every call, raised or not.
    private void Raise(GameEngine engine, Action<VideoPlayer> handler) => engine.RunGuarded(() => handler(this), this);

    protected internal override void OnEnable()
    {
        GameObject.Engine.Video.AddPlayer(this);
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        GameObject.Engine.Video.RemovePlayer(this);
    }

    private string SafeName => IsDestroyed ? "(destroyed)" : GameObject.Name;
}
