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
    // are kept as one batch each, oldest first.
    private float[] _batchAges = Array.Empty<float>();
    private float[] _batchLifetimes = Array.Empty<float>();
    private int[] _batchSizes = Array.Empty<int>();
    private int _batchCount;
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
                Array.Resize(ref _batchAges, 16);
                Array.Resize(ref _batchLifetimes, 16);
                Array.Resize(ref _batchSizes, 16);
            }
        }
        else if (_particles.Length < max)
        {
            Array.Resize(ref _particles, max);
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = _batchCount = 0;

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
        _count = _batchCount = 0;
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
        for (var i = 0; i < _batchCount; i++)
        {
            if (index < _batchSizes[i])
            {
                return new Particle { Age = _batchAges[i], Lifetime = _batchLifetimes[i] };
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
                _ = SampleShape(random);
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

    private void AgeBatches(float dt)
    {
        var n = _batchCount;
        var ages = _batchAges.AsSpan(0, n);
        var lifetimes = _batchLifetimes.AsSpan(0, n);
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

        if (!ended)
        {
            return;
        }

        var w = 0;
        for (i = 0; i < n; i++)
        {
            if (ages[i] >= lifetimes[i])
            {
                _count -= _batchSizes[i];
                continue;
            }

            ages[w] = ages[i];
            lifetimes[w] = lifetimes[i];
            _batchSizes[w] = _batchSizes[i];
            w++;
        }

        _batchCount = w;
    }

    private void AddBatch(float lifetime, int count)
    {
        // Emitted since the last ageing with the same lifetime: the same batch.
        var last = _batchCount - 1;
        if (last >= 0 && _batchAges[last] == 0f && _batchLifetimes[last] == lifetime)
        {
            _batchSizes[last] += count;
            return;
        }

        if (_batchCount == _batchAges.Length)
        {
            var size = Math.Max(16, _batchAges.Length * 2);
            Array.Resize(ref _batchAges, size);
            Array.Resize(ref _batchLifetimes, size);
            Array.Resize(ref _batchSizes, size);
        }

        _batchAges[_batchCount] = 0f;
        _batchLifetimes[_batchCount] = lifetime;
        _batchSizes[_batchCount] = count;
        _batchCount++;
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
