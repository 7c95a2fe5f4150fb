namespace Blockway.Engine;

/// <summary>
/// A change of a value over game time. A tween starts at the library's next update after it was
/// made: there it reads its start value, runs <see cref="OnStart"/> and advances by that update's
/// time. At its end it writes the curve's end value, runs <see cref="OnComplete"/> and is dropped.
/// A tween whose target (an engine object) is destroyed ends silently. Settings are fluent.
/// </summary>
public abstract class Tween : IPoseListener
{
    private TweenManager? _manager;
    private Ease _ease = Ease.Unset;
    private float _amplitude = Easing.DefaultAmplitude;
    private float _period = Easing.DefaultPeriod;
    private int _loops = 1;
    private LoopType _loopType = LoopType.Restart;
    private float _delay;
    private float _delayElapsed;
    private bool _ignoreTimeScale;
    private bool _relative;
    private object? _target;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private float _duration;
    private float _elapsed;
    private int _completedLoops;
    private bool _started;
    private bool _dead;
    private bool _complete;
    private bool _restsOutOfSight;

    private protected Tween(float duration, object? target)
    {
        _duration = duration;
        _target = target;
    }

    /// <summary>Still waiting or running: neither completed nor killed.</summary>
    public bool IsActive => !_dead;

    /// <summary>Running: started (delay over) and neither completed nor killed.</summary>
    public bool IsPlaying => _started && !_dead;

    /// <summary>
    /// Ended and let go by the library: restarted now, it joins the next update at the end of the
    /// line, exactly as a tween made now would.
    /// </summary>
    public bool IsIdle => _dead && !Listed;

    /// <summary>Reached its end (naturally or through <see cref="Complete"/>).</summary>
    public bool IsComplete => _complete;

    /// <summary>Length of one loop, in seconds.</summary>
    public float Duration => _duration;

    /// <summary>Time played in the current loop, in seconds.</summary>
    public float Elapsed => _elapsed;

    public int CompletedLoops => _completedLoops;

    public int Loops => _loops;

    public Ease Ease => _ease;

    /// <summary>The object <see cref="Tweens.Kill"/> finds this tween by; engine objects end it when destroyed.</summary>
    public object? Target => _target;

    internal bool IgnoresTimeScale => _ignoreTimeScale;

    private protected bool IsRelative => _relative;

    private protected LoopType LoopKind => _loopType;

    /// <summary>The ease used when none is set.</summary>
    private protected virtual Ease DefaultEase => Easing.DefaultEase;

    private protected GameEngine? Engine => _manager?.Engine;

    public Tween SetEase(Ease ease) => SetEase(ease, Easing.DefaultAmplitude, Easing.DefaultPeriod);

    /// <summary>Sets the ease with its amplitude (overshoot, or number of flashes) and period (or flash power).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (!Enum.IsDefined(ease))
        {
            Warn($"Unknown ease {(int)ease} ignored.");
            return this;
        }

        _ease = ease;
        _amplitude = float.IsFinite(amplitude) ? amplitude : Easing.DefaultAmplitude;
        _period = float.IsFinite(period) ? period : Easing.DefaultPeriod;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops < -1)
        {
            Warn($"Loop count {loops} read as infinite.");
            loops = -1;
        }

        _loops = loops == 0 ? 1 : loops;
        _loopType = Enum.IsDefined(loopType) ? loopType : LoopType.Restart;
        return this;
    }

    /// <summary>Waits this many seconds before starting; only before the tween has started.</summary>
    public Tween SetDelay(float delay)
    {
        if (!(delay >= 0f) || float.IsPositiveInfinity(delay))
        {
            Warn($"Delay {delay} read as 0.");
            delay = 0f;
        }

        if (!_started)
        {
            _delay = delay;
        }

        return this;
    }

    /// <summary>With true, runs on real time: pauses and slow motion do not touch it.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        _ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Reads the end value as an offset from the start value; only before the tween has started.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (!_started)
        {
            _relative = relative;
        }

        return this;
    }

    public Tween SetTarget(object? target)
    {
        _target = target;
        return this;
    }

    /// <summary>Runs once, when the tween starts playing (after its delay), inside the library's update.</summary>
    public Tween OnStart(Action? callback)
    {
        _onStart = callback;
        return this;
    }

    /// <summary>Runs after every update that moved the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Runs once, after the last loop.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Marks an endless loop that only changes looks: while its target is farther from the main
    /// camera than the camera can see, the library stops writing it and, once it comes back in
    /// range, writes the value it would have had, as if it had run all along. The read-outs
    /// (<see cref="Elapsed"/>, <see cref="CompletedLoops"/>) stand still meanwhile. Ignored for
    /// finite or incremental loops and for tweens with an update callback.
    /// </summary>
    public Tween SetRestOutOfSight(bool rest = true)
    {
        _restsOutOfSight = rest;
        return this;
    }

    /// <summary>Runs once when the tween ends by completing or being killed (not when its target is destroyed).</summary>
    public Tween OnKill(Action? callback)
    {
        _onKill = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (_dead)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        _dead = true;
        Invoke(_onKill);
    }

    /// <summary>
    /// Jumps to the end: writes the end value (of the current loop when the loops are infinite),
    /// runs <see cref="OnComplete"/> and ends the tween. A tween that had not started starts first.
    /// </summary>
    public void Complete()
    {
        if (_dead)
        {
            return;
        }

        if (!TargetAlive())
        {
            _dead = true;
            return;
        }

        _manager?.CatchUp(this);
        if (!_started && !Begin())
        {
            return;
        }

        ToLastLoop();
        Finish();
    }

    /// <summary>
    /// Plays a tween that has ended (completed or killed) again from its start, reading its start
    /// value afresh, with the same settings and callbacks; false, doing nothing, while it still runs or
    /// once its target is gone. A repeated effect can so reuse one tween instead of making one each time.
    /// </summary>
    public bool Restart()
    {
        if (!CanRestart)
        {
            return false;
        }

        _dead = false;
        _complete = false;
        _started = false;
        _elapsed = 0f;
        _delayElapsed = 0f;
        _completedLoops = 0;
        _manager.Add(this);
        return true;
    }

    /// <summary>
    /// <see cref="Restart()"/> to the end value <paramref name="end"/> over <paramref name="duration"/>
    /// seconds, for a tween of one number (as the one-axis moves make); false, changing nothing, for
    /// any other tween or where <see cref="Restart()"/> would do nothing.
    /// </summary>
    public bool Restart(float end, float duration)
    {
        if (this is not FloatTween number || !CanRestart)
        {
            return false;
        }

        number.SetEnd(end);
        _duration = Tweens.Length(duration);
        return Restart();
    }

    /// <summary>
    /// <see cref="Restart()"/> to the Euler angles <paramref name="endEuler"/> over <paramref name="duration"/>
    /// seconds, for a turn (<see cref="TransformTweens.TweenRotate"/>); false, changing nothing, for any
    /// other tween or where <see cref="Restart()"/> would do nothing.
    /// </summary>
    public bool Restart(System.Numerics.Vector3 endEuler, float duration)
    {
        if (this is not EulerRotateTween turn || !CanRestart)
        {
            return false;
        }

        turn.SetEnd(endEuler);
        _duration = Tweens.Length(duration);
        return Restart();
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(_manager))]
    private bool CanRestart => _dead && _manager is not null && TargetAlive();

    // --- Driven by the manager --------------------------------------------------------------------

    internal void Attach(TweenManager manager) => _manager = manager;

    /// <summary>In the manager's joining or running list: a restart before it is dropped from there must not list it twice.</summary>
    internal bool Listed;

    internal void MarkDead() => _dead = true;

    internal void Step(float dt)
    {
        if (_dead)
        {
            return;
        }

        if (!TargetAlive())
        {
            _dead = true;
            return;
        }

        if (!_started)
        {
            if (_delayElapsed < _delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < _delay)
                {
                    return;
                }

                // What the delay did not use goes into the first step.
                dt = _delayElapsed - _delay;
            }

            if (!Begin())
            {
                return;
            }
        }

        if (!(_duration > 0f))
        {
            CompleteAfterStep();
            return;
        }

        if (!Elapse(dt))
        {
            CompleteAfterStep();
            return;
        }

        Apply(EasedAt(_elapsed));
        Invoke(_onUpdate);
    }

    // --- Resting out of sight (driven by the manager) ----------------------------------------------

    /// <summary>Where the manager stands this tween in its list of resting tweens; -1 when not in it.</summary>
    internal int RestIndex = -1;

    /// <summary>How far what it moves reaches from its anchor, for the manager's sight test.</summary>
    internal float Reach;

    /// <summary>Not written while out of sight; <see cref="RestedFrom"/> is the first frame it missed.</summary>
    internal bool Resting;

    internal int RestedFrom;

    /// <summary>Where the manager's look-round stands it; -1 while parked far out of sight.</summary>
    internal int WatchIndex = -1;

    /// <summary>Bumped on every park, so a parked entry left behind by an earlier park is known stale.</summary>
    internal int ParkSerial;

    internal bool Parked;
    internal bool AnchorMoveNoted;
    internal Transform? ParkedOn;

    /// <summary>The anchor of a parked tween moved: it is looked at again.</summary>
    void IPoseListener.PoseChanged() => _manager?.AnchorMoved(this);

    internal bool WantsRest => _restsOutOfSight && RestIndex < 0;

    /// <summary>Set for an unwatched run's loop with no collider under its target: it may rest wherever it is.</summary>
    internal bool Unfelt { get; set; }

    /// <summary>Resting skips only time: the loop is endless, repeats its curve, and nothing watches each update.</summary>
    internal bool CanRest =>
        _restsOutOfSight && _started && !_dead && _loops < 0 && _loopType != LoopType.Incremental && _onUpdate is null && _duration > 0f;

    /// <summary>The transform whose distance from the camera decides; none for a target that is not an engine object.</summary>
    internal Transform? Anchor => _target switch
    {
        Transform t => t,
        Component c when !c.IsDestroyed => c.Transform,
        GameObject g when !g.IsDestroyed => g.Transform,
        _ => null,
    };

    internal bool Alive => !_dead && TargetAlive();

    /// <summary>Lets the time of one missed update pass, exactly as that update would have.</summary>
    internal void Skip(float dt) => Elapse(dt);

    internal void ApplyNow() => Apply(EasedAt(_elapsed));

    /// <summary>Moves the clock on; false when the last loop is over.</summary>
    private bool Elapse(float dt)
    {
        _elapsed += dt;
        if (_elapsed >= _duration)
        {
            var passed = MathF.Floor(_elapsed / _duration);
            if (_loops > 0 && _completedLoops + passed >= _loops)
            {
                return false;
            }

            var whole = passed >= int.MaxValue / 2 ? int.MaxValue / 2 : (int)passed;
            _elapsed -= whole * _duration;
            if (!(_elapsed >= 0f) || _elapsed >= _duration)
            {
                _elapsed = 0f;
            }

            var before = _completedLoops;
            _completedLoops = (int)Math.Min((long)before + whole, int.MaxValue - 1);
            if (_loopType == LoopType.Incremental)
            {
                Advance(_completedLoops - before);
            }
        }

        return true;
    }

    private void CompleteAfterStep()
    {
        if (_loops < 0 && !(_duration > 0f))
        {
            Warn("A zero-length tween cannot loop for ever; it plays once.");
        }

        ToLastLoop();
        Finish();
    }

    private void ToLastLoop()
    {
        if (_loops <= 0 || _completedLoops >= _loops - 1)
        {
            return;
        }

        if (_loopType == LoopType.Incremental)
        {
            Advance(_loops - 1 - _completedLoops);
        }

        _completedLoops = _loops - 1;
    }

    private bool Begin()
    {
        _started = true;
        Capture();
        Invoke(_onStart);
        return !_dead;
    }

    private void Finish()
    {
        // The last loop ends at the end of the curve, run in that loop's direction.
        _elapsed = _duration;
        Apply(EasedAt(_duration));
        _completedLoops = _loops > 0 ? _loops : _completedLoops + 1;
        _complete = true;
        _dead = true;
        Invoke(_onUpdate);
        Invoke(_onComplete);
        Invoke(_onKill);
    }

    private float EasedAt(float position)
    {
        var backwards = _loopType == LoopType.Yoyo && (_completedLoops & 1) == 1;
        if (backwards)
        {
            position = _duration - position;
        }

        var ease = _ease == Ease.Unset ? DefaultEase : _ease;
        return Easing.Evaluate(ease, position, _duration, _amplitude, _period);
    }

    private bool TargetAlive()
    {
        switch (_target)
        {
            case GameObject go:
                return !go.IsDestroyed;
            case Component c:
                if (c.IsDestroyed)
                {
                    return false;
                }

                try
                {
                    return !c.GameObject.IsDestroyed;
                }
                catch (InvalidOperationException)
                {
                    return false;
                }

            case EngineObject o:
                return !o.IsDestroyed;
            default:
                return true;
        }
    }

    private void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        var engine = Engine;
        if (engine is null)
        {
            callback();
            return;
        }

        engine.RunGuarded(callback, _target as Component);
    }

    private protected void Warn(string message)
    {
        var engine = Engine ?? (GameEngine.HasCurrent ? GameEngine.Current : null);
        engine?.Log.Warning("Tween: " + message);
    }

    // --- Value kinds ------------------------------------------------------------------------------

    /// <summary>Reads the start value from the target and works out the end value.</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at <paramref name="eased"/>, the eased fraction of the change.</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Moves start and end on by <paramref name="loops"/> times the change (incremental loops).</summary>
    private protected virtual void Advance(int loops)
    {
    }
}
