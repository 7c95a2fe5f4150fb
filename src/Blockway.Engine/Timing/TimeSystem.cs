namespace Blockway.Engine;

/// <summary>
/// The engine's clock. The host supplies each frame's real duration; game time is real time
/// times <see cref="TimeScale"/>, capped per frame so a slow frame cannot spiral.
/// </summary>
public sealed class TimeSystem
{
    private float _timeScale = 1f;
    private float _fixedAccumulator;

    /// <summary>Fixed physics step, in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame the engine accepts; longer frames run slower than real time.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Most fixed steps one frame may run; leftover time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Scaled duration of the current frame; the fixed step while fixed steps run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the current frame, whatever step is running.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at the start of this frame (sum of scaled frame durations).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Game time of the fixed step that ran last.</summary>
    public double FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        Time += FrameDeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
        _fixedAccumulator += FrameDeltaTime;
    }

    /// <summary>Takes one fixed step's worth of time from the accumulator, if there is one.</summary>
    internal bool TryTakeFixedStep(int stepsTaken)
    {
        if (stepsTaken >= MaxFixedStepsPerFrame)
        {
            // Drop what a slow frame could not catch up on rather than carrying it into the next.
            _fixedAccumulator = MathF.Min(_fixedAccumulator, FixedDeltaTime);
            return false;
        }

        // A small tolerance keeps float rounding from losing a step now and then.
        if (_fixedAccumulator + 1e-6f < FixedDeltaTime)
        {
            return false;
        }

        _fixedAccumulator -= FixedDeltaTime;
        if (_fixedAccumulator < 0f)
        {
            _fixedAccumulator = 0f;
        }

        FixedTime += FixedDeltaTime;
        return true;
    }
}
