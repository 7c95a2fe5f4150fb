using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// A simple emitter simulated by the engine itself, after the frame's updates, on game time and
/// the engine's seeded random source: the same seed and inputs give the same particles.
/// </summary>
public sealed class ParticleSystem : Component, IRenderListed
{
    private const float Gravity = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;

    // Unwatched, particles are only their lifetimes: those emitted together age together, so they
    // are kept as one batch each, oldest first. While the frame time stays the same (a run of
    // steps), a batch's age after k steps is the same sum for every batch (_ageAfter[k]), so a
    // batch of the run keeps only the step it was born at and the step it ends at. Batches from
    // before the frame time changed keep ages of their own (the first _agedCount) and age by one
    // add a frame, as each of their particles would.
    private float[] _batchAges = Array.Empty<float>();
    private float[] _batchLifetimes = Array.Empty<float>();
    private int[] _batchSizes = Array.Empty<int>();
    private int[] _batchBorn = Array.Empty<int>();
    private int[] _batchEnd = Array.Empty<int>();
    private int _batchHead;
    private int _batchCount;
    private int _agedCount;
    private bool _runEndsInOrder = true;
    private float _runStep;
    private int _runSteps;
    private int _runNextEnd = int.MaxValue;
    private float[] _ageAfter = new float[16];
    private int _ageAfterCount = 1;
    private float _reachLifetime = float.NaN;
    private int _reachSteps;
    private float _cycleTime;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;

    int IRenderListed.RenderIndex { get; set; } = -1;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Starts a new cycle (with its burst) every <see cref="Duration"/> seconds instead of stopping.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 5f;

    /// <summary>Diameter of a new particle in world units.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int Burst { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life; the colour blends from the start colour.</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>How strongly gravity pulls the particles down (0 = not at all, 1 = as hard as a falling body).</summary>
    public float GravityModifier { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    public Vector3 ShapeSize { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Half-angle in degrees of a cone shape.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles keep their world position when the emitter moves; otherwise they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    public int MaxParticles { get; set; } = 500;

    /// <summary>Size at the end of a particle's life, as a multiple of <see cref="StartSize"/>.</summary>
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>Removes its object when a non-looping system has finished.</summary>
    public bool DestroyOnFinish { get; set; }

    /// <summary>Switches its object off when a non-looping system has finished, so a pool can play the same copy again.</summary>
    public bool DeactivateOnFinish { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Whether new particles are still being emitted (false once stopped or a single cycle ended).</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    public void Play()
    {
        if (_emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; the particles alive go on until their lifetime ends.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Sizes the particle store for <see cref="MaxParticles"/> now, so the first play allocates nothing.</summary>
    public void Reserve()
    {
        var max = Math.Max(0, MaxParticles);
        if (Engine.Options.Headless)
        {
            // A burst's particles share one batch; a few more cover emission spread over frames.
            if (_batchAges.Length < 16)
            {
                GrowBatches(16);
            }
        }
        else if (_particles.Length < max)
        {
            Array.Resize(ref _particles, max);
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => ClearBatches();

    /// <summary>The particle at <paramref name="index"/> in world space: position, size and colour.</summary>
    public ParticleItem GetParticle(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        var toWorld = WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        return Engine.Options.Headless ? ToItem(BatchParticle(index), toWorld) : ToItem(in _particles[index], toWorld);
    }

    protected internal override void OnEnable()
    {
        Engine.Render.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Engine.Render.Remove(this);
        _emitting = false;
        _playing = false;
        ClearBatches();
    }

    protected internal override void LateUpdate()
    {
        var dt = Engine.Time.DeltaTime;
        Simulate(dt);
        if (_emitting)
        {
            _cycleTime += dt;
            _emitCarry += MathF.Max(0f, EmissionRate) * dt;
            var due = (int)_emitCarry;
            _emitCarry -= due;
            Emit(due);
            if (_cycleTime >= Duration)
            {
                if (Loop && Duration > 0f)
                {
                    _cycleTime %= Duration;
                    Emit(Burst);
                }
                else
                {
                    _emitting = false;
                }
            }
        }

        if (!_emitting && _playing && _count == 0)
        {
            _playing = false;
            if (DestroyOnFinish && !Loop)
            {
                Destroy(GameObject);
            }
            else if (DeactivateOnFinish && !Loop)
            {
                GameObject.SetActive(false);
            }
        }
    }

    internal void AppendTo(RenderSnapshot snapshot)
    {
        var toWorld = WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        if (Engine.Options.Headless)
        {
            for (var i = 0; i < _count; i++)
            {
                snapshot.AddParticle(ToItem(BatchParticle(i), toWorld));
            }

            return;
        }

        for (var i = 0; i < _count; i++)
        {
            snapshot.AddParticle(ToItem(in _particles[i], toWorld));
        }
    }

    private Particle BatchParticle(int index)
    {
        for (var i = _batchHead; i < _batchHead + _batchCount; i++)
        {
            if (index < _batchSizes[i])
            {
                return new Particle { Age = BatchAge(i), Lifetime = _batchLifetimes[i] };
            }

            index -= _batchSizes[i];
        }

        return default;
    }

    private ParticleItem ToItem(in Particle p, Matrix4x4 toWorld)
    {
        var t = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        var size = StartSize * Mathx.LerpUnclamped(1f, SizeOverLifetimeEnd, t);
        var position = WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
        return new ParticleItem(position, MathF.Max(0f, size), Color.Lerp(StartColor, EndColor, t));
    }

    private void Simulate(float dt)
    {
        if (Engine.Options.Headless)
        {
            // Only lifetimes matter unwatched: they decide when a system is done. A batch ages by
            // the very sums each of its particles would (vector adds round as scalar ones do).
            AgeBatches(dt);
            return;
        }

        var fall = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emit(int count)
    {
        var max = Math.Max(0, MaxParticles);
        if (count <= 0 || _count >= max)
        {
            return;
        }

        var random = Engine.Random;
        if (Engine.Options.Headless)
        {
            // The same draws as a watched run, so the shared random sequence stays the same.
            var added = 0;
            for (var n = 0; n < count && _count < max; n++)
            {
                // Every shape draws three values for a particle.
                _ = random.Value;
                _ = random.Value;
                _ = random.Value;
                _count++;
                added++;
            }

            AddBatch(MathF.Max(1e-3f, StartLifetime), added);
            return;
        }

        if (_particles.Length < max)
        {
            Array.Resize(ref _particles, max);
        }

        var t = Transform;
        var rotation = t.Rotation;
        var origin = t.Position;
        for (var n = 0; n < count && _count < max; n++)
        {
            var (position, direction) = SampleShape(random);
            if (WorldSpace)
            {
                position = origin + Vector3.Transform(position * t.LossyScale, rotation);
                direction = Vector3.Transform(direction, rotation);
            }

            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = direction * StartSpeed,
                Lifetime = MathF.Max(1e-3f, StartLifetime),
            };
        }
    }

    private void ClearBatches()
    {
        _count = _batchHead = _batchCount = _agedCount = 0;
        _runNextEnd = int.MaxValue;
        _runEndsInOrder = true;
    }

    private bool InRun => _runStep > 0f;

    private float BatchAge(int i) => i < _batchHead + _agedCount ? _batchAges[i] : AgeAfter(_runSteps - _batchBorn[i]);

    // The run's age after k steps: k adds of the run's frame time to 0, each rounded, as a
    // particle's own age would be.
    private float AgeAfter(int k) => _ageAfter[Math.Min(k, _ageAfterCount - 1)];

    // Steps until an age of the run reaches lifetime; int.MaxValue when it never does (the adds
    // stop changing the sum).
    private int StepsToReach(float lifetime)
    {
        // Batches of one run mostly share a lifetime.
        if (lifetime == _reachLifetime)
        {
            return _reachSteps;
        }

        _reachLifetime = lifetime;
        _reachSteps = Reach(lifetime);
        return _reachSteps;
    }

    private int Reach(float lifetime)
    {
        var k = 0;
        while (_ageAfter[k] < lifetime)
        {
            k++;
            if (k == _ageAfterCount)
            {
                var next = _ageAfter[k - 1] + _runStep;
                if (next == _ageAfter[k - 1])
                {
                    return int.MaxValue;
                }

                if (k == _ageAfter.Length)
                {
                    Array.Resize(ref _ageAfter, k * 2);
                }

                _ageAfter[k] = next;
                _ageAfterCount++;
            }
        }

        return k;
    }

    private void AgeBatches(float dt)
    {
        // At rest no age changes, and every batch alive is younger than its lifetime.
        if (dt == 0f)
        {
            return;
        }

        if (dt != _runStep)
        {
            // The frame time changed: the run's batches take their ages with them, and a new run
            // starts (none for a frame time no run can hold).
            for (var b = _batchHead + _agedCount; b < _batchHead + _batchCount; b++)
            {
                _batchAges[b] = AgeAfter(_runSteps - _batchBorn[b]);
            }

            _agedCount = _batchCount;
            _runStep = dt > 0f && float.IsFinite(dt) ? dt : 0f;
            _runSteps = 0;
            _runNextEnd = int.MaxValue;
            _runEndsInOrder = true;
            _ageAfterCount = 1;
            _reachLifetime = float.NaN;
        }

        var n = _agedCount;
        var ages = _batchAges.AsSpan(_batchHead, n);
        var lifetimes = _batchLifetimes.AsSpan(_batchHead, n);
        var ended = false;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var step = new Vector<float>(dt);
            for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
            {
                var aged = new Vector<float>(ages[i..]) + step;
                aged.CopyTo(ages[i..]);
                ended |= Vector.GreaterThanOrEqualAny(aged, new Vector<float>(lifetimes[i..]));
            }
        }

        for (; i < n; i++)
        {
            ages[i] += dt;
            ended |= ages[i] >= lifetimes[i];
        }

        if (InRun)
        {
            _runSteps++;
            ended |= _runSteps >= _runNextEnd;
        }

        if (!ended)
        {
            return;
        }

        if (_agedCount == 0 && _runEndsInOrder)
        {
            // The run's batches end oldest first: those that ended leave from the front.
            while (_batchCount > 0 && _runSteps >= _batchEnd[_batchHead])
            {
                _count -= _batchSizes[_batchHead];
                _batchHead++;
                _batchCount--;
            }

            _runNextEnd = _batchCount > 0 ? _batchEnd[_batchHead] : int.MaxValue;
            return;
        }

        var w = _batchHead;
        var ownLeft = 0;
        var lastEnd = int.MinValue;
        _runNextEnd = int.MaxValue;
        _runEndsInOrder = true;
        for (i = _batchHead; i < _batchHead + _batchCount; i++)
        {
            var own = i < _batchHead + _agedCount;
            if (own ? _batchAges[i] >= _batchLifetimes[i] : _runSteps >= _batchEnd[i])
            {
                _count -= _batchSizes[i];
                continue;
            }

            _batchAges[w] = _batchAges[i];
            _batchLifetimes[w] = _batchLifetimes[i];
            _batchSizes[w] = _batchSizes[i];
            _batchBorn[w] = _batchBorn[i];
            _batchEnd[w] = _batchEnd[i];
            if (own)
            {
                ownLeft++;
            }
            else
            {
                _runNextEnd = Math.Min(_runNextEnd, _batchEnd[i]);
                _runEndsInOrder &= _batchEnd[i] >= lastEnd;
                lastEnd = _batchEnd[i];
            }

            w++;
        }

        _batchCount = w - _batchHead;
        _agedCount = ownLeft;
    }

    // Every per-batch array grows together: they are read at the same index.
    private void GrowBatches(int size)
    {
        Array.Resize(ref _batchAges, size);
        Array.Resize(ref _batchLifetimes, size);
        Array.Resize(ref _batchSizes, size);
        Array.Resize(ref _batchBorn, size);
        Array.Resize(ref _batchEnd, size);
    }

    private void AddBatch(float lifetime, int count)
    {
        // Emitted since the last ageing with the same lifetime: the same batch.
        var last = _batchHead + _batchCount - 1;
        if (_batchCount > 0 && BatchAge(last) == 0f && _batchLifetimes[last] == lifetime)
        {
            _batchSizes[last] += count;
            return;
        }

        if (_batchHead + _batchCount == _batchAges.Length)
        {
            if (_batchHead > 0)
            {
                // Room left at the front by ended batches is taken back first.
                Array.Copy(_batchAges, _batchHead, _batchAges, 0, _batchCount);
                Array.Copy(_batchLifetimes, _batchHead, _batchLifetimes, 0, _batchCount);
                Array.Copy(_batchSizes, _batchHead, _batchSizes, 0, _batchCount);
                Array.Copy(_batchBorn, _batchHead, _batchBorn, 0, _batchCount);
                Array.Copy(_batchEnd, _batchHead, _batchEnd, 0, _batchCount);
                _batchHead = 0;
            }
            else
            {
                GrowBatches(Math.Max(16, _batchAges.Length * 2));
            }
        }

        var b = _batchHead + _batchCount++;
        _batchAges[b] = 0f;
        _batchLifetimes[b] = lifetime;
        _batchSizes[b] = count;
        if (InRun)
        {
            _batchBorn[b] = _runSteps;
            var steps = StepsToReach(lifetime);
            _batchEnd[b] = steps == int.MaxValue ? int.MaxValue : _runSteps + steps;
            _runNextEnd = Math.Min(_runNextEnd, _batchEnd[b]);
            if (_batchCount > _agedCount + 1 && _batchEnd[b] < _batchEnd[b - 1])
            {
                _runEndsInOrder = false;
            }
        }
        else
        {
            // No run (a frame time none can hold): the batch ages on its own.
            _agedCount = _batchCount;
        }
    }

    private (Vector3 Position, Vector3 Direction) SampleShape(RandomSource random)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                var a = random.Value * MathF.Tau;
                var r = MathF.Sqrt(random.Value) * ShapeSize.X;
                var spread = MathF.Sqrt(random.Value) * Math.Clamp(ConeAngle, 0f, 90f) * Angles.Deg2Rad;
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var dir = Directions.Up * MathF.Cos(spread) + radial * MathF.Sin(spread);
                return (radial * r, dir);
            }

            case ParticleShape.Box:
            {
                var p = new Vector3(random.Value - 0.5f, random.Value - 0.5f, random.Value - 0.5f) * ShapeSize;
                return (p, Directions.Up);
            }

            default:
            {
                var z = random.Value * 2f - 1f;
                var a = random.Value * MathF.Tau;
                var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                var dir = new Vector3(ring * MathF.Cos(a), z, ring * MathF.Sin(a));
                var r = MathF.Cbrt(random.Value) * ShapeSize.X;
                return (dir * r, dir);
            }
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
