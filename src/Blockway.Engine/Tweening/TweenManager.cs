using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Runs the tweens of one engine, once per frame after coroutines. Tweens made since the last
/// update join at the start of the next, so one made inside a tween callback waits a frame.
/// The lists are kept and compacted in place, so steady frames allocate nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _running = new(64);
    private readonly List<Tween> _joining = new(16);

    // Endless decoration loops that may rest out of sight, looked at a few a frame. A resting tween
    // misses updates; the time of each missed update is logged so that, back in sight, it replays
    // exactly the arithmetic it skipped and lands on the very value it would have had.
    private const int RestChecksPerFrame = 16;
    private const int MaxLoggedUpdates = 16384;
    // Past the sight distance by its own reach (what it moves may grow while it loops), and by as far
    // as the camera may travel before the loop is looked at again, a loop cannot come into view unseen.
    private const float ReachGrowth = 2f;
    private const float SightMargin = 8f;
    private const float CutStep = 8f;
    private readonly List<Tween> _restable = new(64);
    private readonly List<Tween> _woken = new(16);
    private readonly List<float> _scaledLog = new(256);
    private readonly List<float> _unscaledLog = new(256);
    private int _restCursor;
    private int _restingCount;

    // Resting loops far out of sight leave the look-round until the camera's travel (and any growth
    // of the sight distance) since could have brought them into sight, or their anchor moves. The
    // clock is that travel summed; each parked loop is due back when it reaches its slack.
    private readonly List<Tween> _watched = new(64);
    private readonly PriorityQueue<(Tween Tween, int Serial), double> _parked = new(64);
    private readonly List<Tween> _anchorsMoved = new(16);
    private double _nearing;
    private float _lastSight = float.NaN;
    private Vector3? _lastEye;
    private float _eyeStep;

    internal TweenManager(GameEngine engine)
    {
        _engine = engine;
    }

    internal GameEngine Engine => _engine;

    /// <summary>Tweens stepped each frame, and those resting out of sight (for benchmarks).</summary>
    internal (int Running, int Resting) Load => (_running.Count, _restingCount);

    /// <summary>Resting tweens out of the look-round until they may come into sight (for benchmarks).</summary>
    internal int ParkedCount => _restable.Count - _watched.Count;

    /// <summary>Tweens waiting to start or running.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in _running)
            {
                if (t.IsActive)
                {
                    count++;
                }
            }

            foreach (var t in _joining)
            {
                if (t.IsActive)
                {
                    count++;
                }
            }

            foreach (var t in _restable)
            {
                if (t.Resting && t.IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Kills every live tween whose target is <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null)
        {
            return 0;
        }

        return KillWhere(target, complete, all: false);
    }

    /// <summary>Kills every live tween. Returns how many.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete, all: true);

    internal T Add<T>(T tween)
        where T : Tween
    {
        tween.Attach(this);
        if (tween.IsActive && !tween.Listed)
        {
            // A loop killed while it rested and now played again starts afresh, not from its rest.
            if (tween.RestIndex >= 0)
            {
                RemoveRestable(tween.RestIndex);
            }

            tween.Listed = true;
            _joining.Add(tween);
        }

        return tween;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        for (var i = 0; i < _joining.Count; i++)
        {
            _running.Add(_joining[i]);
        }

        _joining.Clear();
        try
        {
            // Callbacks may make tweens (they join next update) or kill any tween; the list itself does not change here.
            for (var i = 0; i < _running.Count; i++)
            {
                var tween = _running[i];
                if (!tween.IsActive)
                {
                    continue;
                }

                try
                {
                    tween.Step(tween.IgnoresTimeScale ? unscaledDelta : scaledDelta);
                }
                catch (Exception ex)
                {
                    // A getter or setter that throws ends its own tween, not the others.
                    tween.MarkDead();
                    _engine.ReportException(ex, tween.Target as Component);
                }

                if (tween.WantsRest)
                {
                    // Unwatched, a loop that moves nothing physics feels is never in sight.
                    tween.Unfelt = _engine.Options.Headless && tween.Anchor is { } a &&
                                   a.GetComponentInChildren<Collider>(includeInactive: true) is null;
                    tween.Reach = Reach(tween.Anchor);
                    tween.RestIndex = _restable.Count;
                    _restable.Add(tween);
                    Watch(tween);
                }
            }

            LookAtRestable(scaledDelta, unscaledDelta);
        }
        finally
        {
            Compact();
            for (var i = 0; i < _woken.Count; i++)
            {
                _woken[i].Listed = true;
                _running.Add(_woken[i]);
            }

            _woken.Clear();
        }
    }

    /// <summary>Brings a resting tween up to date without writing it (before it is completed by hand).</summary>
    internal void CatchUp(Tween tween)
    {
        if (tween.Resting)
        {
            Replay(tween);
            tween.RestedFrom = _scaledLog.Count;
        }
    }

    private void LookAtRestable(float scaledDelta, float unscaledDelta)
    {
        if (_restable.Count == 0)
        {
            return;
        }

        if (_restingCount == 0)
        {
            _scaledLog.Clear();
            _unscaledLog.Clear();
        }
        else
        {
            _scaledLog.Add(scaledDelta);
            _unscaledLog.Add(unscaledDelta);
            if (_scaledLog.Count >= MaxLoggedUpdates)
            {
                // Keeps the log bounded: every resting tween takes in what it missed so far.
                foreach (var t in _restable)
                {
                    if (t.Resting)
                    {
                        Replay(t);
                        t.RestedFrom = 0;
                    }
                }

                _scaledLog.Clear();
                _unscaledLog.Clear();
            }
        }

        var camera = _engine.Render.MainCamera;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        // The camera's longest recent step, fading, so a burst of speed widens the margin for a while.
        // A jump (a cut, a rewind) is no speed: every loop is looked at again at once instead.
        var step = _lastEye is { } last ? Vector3.Distance(last, eye) : 0f;
        _lastEye = eye;
        var cut = !(step <= CutStep);
        _eyeStep = cut ? _eyeStep : MathF.Max(step, _eyeStep * 0.95f);
        var checks = cut ? _restable.Count : Math.Min(RestChecksPerFrame, _restable.Count);
        var framesPerLook = (_restable.Count + checks - 1) / Math.Max(1, checks) + 1;
        // Past the far plane or where the fog hides everything, a loop's motion cannot be seen.
        var sight = camera is null ? float.PositiveInfinity
            : MathF.Min(camera.FarClip, _engine.Render.Settings.FullFogDistance) + SightMargin + 2f * _eyeStep * framesPerLook;
        Unpark(cut, step, sight);
        checks = cut ? _watched.Count : Math.Min(RestChecksPerFrame, _watched.Count);
        for (var k = 0; k < checks && _watched.Count > 0; k++)
        {
            if (_restCursor >= _watched.Count)
            {
                _restCursor = 0;
            }

            var tween = _watched[_restCursor];
            if (!tween.Alive)
            {
                RemoveRestable(tween.RestIndex);
                continue;
            }

            var anchor = tween.Anchor;
            var reach = sight + tween.Reach;
            var distanceSquared = anchor is null ? 0f : Vector3.DistanceSquared(anchor.Position, eye);
            var inSight = anchor is null || (!tween.Unfelt && !(distanceSquared > reach * reach));
            if (tween.Resting && inSight)
            {
                Wake(tween);
            }
            else if (!tween.Resting && !inSight && tween.CanRest)
            {
                tween.Resting = true;
                tween.RestedFrom = _scaledLog.Count;
                _restingCount++;
            }

            if (tween.Resting && anchor is not null && float.IsFinite(sight))
            {
                var slack = tween.Unfelt ? double.PositiveInfinity : MathF.Sqrt(distanceSquared) - reach;
                if (slack > 0)
                {
                    Park(tween, anchor, _nearing + slack);
                    continue;
                }
            }

            _restCursor++;
        }
    }

    /// <summary>Brings back to the look-round the parked loops that may have come into sight.</summary>
    private void Unpark(bool cut, float step, float sight)
    {
        var all = cut || !float.IsFinite(sight) || !float.IsFinite(_lastSight);
        if (!all)
        {
            _nearing += step + MathF.Max(0f, sight - _lastSight);
        }

        _lastSight = sight;
        for (var i = 0; i < _anchorsMoved.Count; i++)
        {
            var tween = _anchorsMoved[i];
            tween.AnchorMoveNoted = false;
            if (tween.Parked)
            {
                Unpark(tween);
            }
        }

        _anchorsMoved.Clear();
        while (_parked.TryPeek(out var entry, out var due) && (all || due <= _nearing))
        {
            _parked.Dequeue();
            if (entry.Tween.Parked && entry.Tween.ParkSerial == entry.Serial)
            {
                Unpark(entry.Tween);
            }
        }
    }

    private void Park(Tween tween, Transform anchor, double due)
    {
        // The anchor was read just now: its next move reaches the tween.
        Unwatch(tween);
        tween.Parked = true;
        tween.ParkedOn = anchor;
        tween.ParkSerial++;
        anchor.AddPoseListener(tween);
        _parked.Enqueue((tween, tween.ParkSerial), due);
    }

    private void Unpark(Tween tween)
    {
        tween.Parked = false;
        tween.ParkSerial++;
        tween.ParkedOn?.RemovePoseListener(tween);
        tween.ParkedOn = null;
        Watch(tween);
    }

    /// <summary>A parked loop's anchor moved; it is looked at again from the next look-round on.</summary>
    internal void AnchorMoved(Tween tween)
    {
        // Told from inside the anchor's own change: the lists are left alone until then.
        if (tween.Parked && !tween.AnchorMoveNoted)
        {
            tween.AnchorMoveNoted = true;
            _anchorsMoved.Add(tween);
        }
    }

    private void Watch(Tween tween)
    {
        tween.WatchIndex = _watched.Count;
        _watched.Add(tween);
    }

    private void Unwatch(Tween tween)
    {
        var index = tween.WatchIndex;
        if (index < 0)
        {
            return;
        }

        var last = _watched[^1];
        _watched[index] = last;
        last.WatchIndex = index;
        _watched.RemoveAt(_watched.Count - 1);
        tween.WatchIndex = -1;
    }

    /// <summary>How far from the anchor the meshes under it reach, allowing for the loop to grow them.</summary>
    private static float Reach(Transform? anchor)
    {
        if (anchor is null)
        {
            return 0f;
        }

        var origin = anchor.Position;
        var reach = 0f;
        foreach (var r in anchor.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var world = r.Transform.LocalToWorldMatrix;
            var corner = new Vector3(world.M41, world.M42, world.M43);
            var radius = 0f;
            if (r.Mesh is { VertexCount: > 0 } mesh)
            {
                var scale = MathF.Sqrt(MathF.Max(
                    MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                        world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                    world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
                corner = Vector3.Transform(mesh.Center, world);
                radius = (mesh.Max - mesh.Min).Length() * 0.5f * scale;
            }

            reach = MathF.Max(reach, Vector3.Distance(corner, origin) + radius);
        }

        return float.IsFinite(reach) ? reach * ReachGrowth : float.PositiveInfinity;
    }

    private void Wake(Tween tween)
    {
        tween.Resting = false;
        _restingCount--;
        Replay(tween);
        try
        {
            tween.ApplyNow();
        }
        catch (Exception ex)
        {
            tween.MarkDead();
            _engine.ReportException(ex, tween.Target as Component);
            return;
        }

        _woken.Add(tween);
    }

    private void Replay(Tween tween)
    {
        var log = tween.IgnoresTimeScale ? _unscaledLog : _scaledLog;
        for (var i = tween.RestedFrom; i < log.Count; i++)
        {
            tween.Skip(log[i]);
        }
    }

    private void RemoveRestable(int index)
    {
        var tween = _restable[index];
        if (tween.Resting)
        {
            tween.Resting = false;
            _restingCount--;
        }

        if (tween.Parked)
        {
            tween.Parked = false;
            tween.ParkSerial++;
            tween.ParkedOn?.RemovePoseListener(tween);
            tween.ParkedOn = null;
        }

        Unwatch(tween);
        var last = _restable[^1];
        _restable[index] = last;
        last.RestIndex = index;
        _restable.RemoveAt(_restable.Count - 1);
        tween.RestIndex = -1;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (tween.IsActive && !tween.Resting)
            {
                _running[kept++] = tween;
            }
            else
            {
                tween.Listed = false;
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private int KillWhere(object? target, bool complete, bool all)
    {
        var killed = 0;
        killed += KillIn(_running, target, complete, all);
        killed += KillIn(_joining, target, complete, all);
        for (var i = 0; i < _restable.Count; i++)
        {
            var tween = _restable[i];
            if (tween.Resting && tween.IsActive && (all || Equals(tween.Target, target)))
            {
                tween.Kill(complete);
                killed++;
                if (tween.RestIndex == i)
                {
                    // Out of the rest list now, parked or not; the last one took its place.
                    RemoveRestable(i--);
                }
            }
        }

        return killed;
    }

    private static int KillIn(List<Tween> list, object? target, bool complete, bool all)
    {
        var killed = 0;
        // Completion callbacks may add tweens to the joining list; those are not part of this kill.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var tween = list[i];
            if (!tween.IsActive || (!all && !Equals(tween.Target, target)))
            {
                continue;
            }

            tween.Kill(complete);
            killed++;
        }

        return killed;
    }
}
