using System.Numerics;

namespace GlimmerVigil.Host.Effects;

/// <summary>Whether live particles ride along with the emitter or stay where they were born.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the emitter's frame: they move, turn and scale with it.</summary>
    Local,
    /// <summary>Particles stay in the world once born: a moving emitter leaves a stream behind.</summary>
    World,
}

/// <summary>A number of particles released at once, <paramref name="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int minCount, int maxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

/// <summary>
/// A CPU particle emitter: bursts and a steady rate over a cycle of <see cref="duration"/> seconds
/// (looping or once), start values drawn per particle, size and colour over the particle's life,
/// gravity, a shape, and a hard cap of <see cref="maxParticles"/> held in one array made up front.
/// It steps in the late update with the game's scaled time (a paused run freezes it) unless
/// <see cref="useUnscaledTime"/>. A <see cref="ParticleRenderer"/> on the same object draws it.
/// Switching the object off clears every particle; with <see cref="playOnAwake"/> it starts
/// afresh each time the object comes back, as pooled effects expect.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        /// <summary>Degrees, counter-clockwise.</summary>
        public float Rotation;
        /// <summary>Degrees per second.</summary>
        public float Spin;
        public Color Color;
    }

    /// <summary>Beyond this an effect is surely a mistake (and would cost megabytes).</summary>
    public const int MaxParticlesLimit = 100_000;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 1000;
    private float _duration = 5f;
    private ValueRange _startLifetime = 1f;
    private ValueRange _startSpeed = 2f;
    private ValueRange _startSize = 0.5f;
    private ValueRange _startRotation = 0f;
    private ValueRange _rotationSpeed = 0f;
    private Color _startColor = Color.white;
    private float _rate = 10f;
    private Vector2 _gravity;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    private bool[] _burstFired = Array.Empty<bool>();
    private ParticleSimulationSpace _space = ParticleSimulationSpace.Local;

    private bool _emitting;
    private float _time;
    private double _rateCarry;
    private EffectRandom _random;
    private uint _seed;
    private bool _seeded;
    private Vector2 _lastOrigin;
    private bool _hasLastOrigin;

    // Bounds of the live particles in simulation space, refreshed by every step.
    private Vector2 _boundsMin, _boundsMax;
    private float _largestSize;

    // ---- authored values -----------------------------------------------------------------

    /// <summary>Seconds of one emission cycle (bursts are timed within it).</summary>
    public float duration
    {
        get => _duration;
        set { if (CheckPositive(value, "duration")) _duration = value; }
    }

    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;

    /// <summary>Steps with real time, so the effect keeps moving while the game is paused.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Changing it while particles live makes them jump; set it before playing.</summary>
    public ParticleSimulationSpace simulationSpace
    {
        get => _space;
        set { if (_space != value) { _space = value; Clear(); } }
    }

    public ParticleShape shape { get; } = new();

    /// <summary>Seconds each particle lives; particles with a life of 0 are never made.</summary>
    public ValueRange startLifetime
    {
        get => _startLifetime;
        set { if (CheckRange(value, "start lifetime", nonNegative: true)) _startLifetime = value; }
    }

    /// <summary>World units per second along the shape's direction (negative flies inwards).</summary>
    public ValueRange startSpeed
    {
        get => _startSpeed;
        set { if (CheckRange(value, "start speed", nonNegative: false)) _startSpeed = value; }
    }

    /// <summary>The sprite's larger side in world units, before the emitter's scale and the size curve.</summary>
    public ValueRange startSize
    {
        get => _startSize;
        set { if (CheckRange(value, "start size", nonNegative: true)) _startSize = value; }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public ValueRange startRotation
    {
        get => _startRotation;
        set { if (CheckRange(value, "start rotation", nonNegative: false)) _startRotation = value; }
    }

    /// <summary>Degrees per second each particle turns.</summary>
    public ValueRange rotationSpeed
    {
        get => _rotationSpeed;
        set { if (CheckRange(value, "rotation speed", nonNegative: false)) _rotationSpeed = value; }
    }

    public Color startColor
    {
        get => _startColor;
        set
        {
            if (float.IsFinite(value.r) && float.IsFinite(value.g) && float.IsFinite(value.b) && float.IsFinite(value.a)) _startColor = value;
            else Log.Warning($"{this}: ignored a start colour that is not a number.");
        }
    }

    /// <summary>Multiplies the size over the particle's life (0 = born, 1 = dead); none = constant.</summary>
    public FloatCurve? sizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over the particle's life; none = constant.</summary>
    public ColorGradient? colorOverLifetime { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime
    {
        get => _rate;
        set
        {
            if (float.IsFinite(value) && value >= 0f) _rate = value;
            else Log.Warning($"{this}: ignored rate over time {value}.");
        }
    }

    /// <summary>Acceleration in world units per second squared (for example (0, −9.8) to fall).</summary>
    public Vector2 gravity
    {
        get => _gravity;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y)) _gravity = value;
            else Log.Warning($"{this}: ignored a gravity that is not a number.");
        }
    }

    /// <summary>The bursts of one cycle (a copy; set the whole list to change it).</summary>
    public ParticleBurst[] bursts
    {
        get => (ParticleBurst[])_bursts.Clone();
        set => SetBursts(value);
    }

    /// <summary>Live particles never exceed this; emission beyond it is dropped.</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 1 || value > MaxParticlesLimit) { Log.Warning($"{this}: ignored max particles {value} (allowed 1–{MaxParticlesLimit})."); return; }
            if (value == _maxParticles) return;
            _maxParticles = value;
            if (_particles.Length > 0) Reallocate();
        }
    }

    /// <summary>Seed of this system's own random draws; 0 picks one automatically.</summary>
    public uint randomSeed
    {
        get => _seed;
        set { _seed = value; _seeded = false; }
    }

    // ---- state ---------------------------------------------------------------------------

    /// <summary>True while the system emits or still has particles alive.</summary>
    public bool isPlaying => _emitting || _count > 0;

    /// <summary>Not emitting and nothing left alive.</summary>
    public bool isStopped => !isPlaying;

    public bool isEmitting => _emitting;
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // ---- control -------------------------------------------------------------------------

    /// <summary>Starts a cycle from its beginning; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        EnsureBuffer();
        _time = 0f;
        _rateCarry = 0;
        Array.Clear(_burstFired);
        _emitting = true;
        // The first step emits where the emitter then is, not along a path from where it was pooled.
        _hasLastOrigin = false;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle; emission carries on if it was running.</summary>
    public void Clear() => _count = 0;

    /// <summary>Releases <paramref name="count"/> particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        if (count < 0) { Log.Warning($"{this}: ignored a request to emit {count} particles."); return; }
        if (count == 0) return;
        EnsureBuffer();
        var frame = new EmitterFrame(Transform, _space, _gravity, _lastOrigin, hasLast: false);
        for (int i = 0; i < count && _count < _maxParticles; i++) Spawn(frame, 0f, 1f);
        RefreshBounds();
    }

    public void SetBursts(params ParticleBurst[]? bursts)
    {
        bursts ??= Array.Empty<ParticleBurst>();
        var kept = new List<ParticleBurst>(bursts.Length);
        foreach (var b in bursts)
        {
            if (!float.IsFinite(b.time) || b.time < 0f) { Log.Warning($"{this}: dropped a burst at time {b.time}."); continue; }
            int lo = b.minCount, hi = b.maxCount;
            if (lo < 0 || hi < 0) { Log.Warning($"{this}: burst at {b.time} s had a negative count; counted as 0."); lo = Math.Max(lo, 0); hi = Math.Max(hi, 0); }
            if (hi < lo) (lo, hi) = (hi, lo);
            kept.Add(new ParticleBurst(b.time, lo, hi));
        }
        _bursts = kept.ToArray();
        _burstFired = new bool[_bursts.Length];
    }

    // ---- lifecycle -----------------------------------------------------------------------

    protected override void Awake() => EnsureBuffer();

    protected override void OnEnable()
    {
        if (!playOnAwake) return;
        _emitting = false;
        Play();
    }

    protected override void OnDisable()
    {
        _emitting = false;
        _time = 0f;
        Clear();
    }

    protected override void LateUpdate()
    {
        var clock = GameHost.Current.Time;
        Advance(useUnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime);
    }

    // ---- simulation ----------------------------------------------------------------------

    /// <summary>One step: age and move the live particles, then emit what this span of the cycle owes.</summary>
    internal void Advance(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        EnsureBuffer();
        var frame = new EmitterFrame(Transform, _space, _gravity, _lastOrigin, _hasLastOrigin);
        var g = frame.Gravity;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = ps[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (_emitting) AdvanceEmission(dt, frame);
        _lastOrigin = frame.Origin;
        _hasLastOrigin = true;
        RefreshBounds();
    }

    private void AdvanceEmission(float dt, in EmitterFrame frame)
    {
        float remaining = dt;
        // A huge step of a short looping cycle would otherwise spin here; a few cycles per step is plenty.
        for (int guard = 0; guard < 64 && _emitting && remaining > 0f; guard++)
        {
            float span = MathF.Max(0f, MathF.Min(remaining, _duration - _time));
            float t0 = _time, t1 = _time + span;
            float after = remaining - span; // time from the end of this span to the end of the step
            for (int b = 0; b < _bursts.Length; b++)
            {
                if (_burstFired[b] || _bursts[b].time > t1 + 1e-5f) continue;
                _burstFired[b] = true;
                var burst = _bursts[b];
                int n = _random.Range(burst.minCount, burst.maxCount);
                float age = MathF.Max(0f, t1 - burst.time) + after;
                for (int k = 0; k < n && _count < _maxParticles; k++) Spawn(frame, age, 1f - age / dt);
            }
            if (_rate > 0f && span > 0f)
            {
                _rateCarry += (double)_rate * span;
                int n = (int)(_rateCarry + 1e-6);
                _rateCarry -= n;
                for (int k = 0; k < n; k++)
                {
                    if (_count >= _maxParticles) break;
                    // Spread over the span, so a steady stream has no clumps at frame edges.
                    float born = t0 + span * (k + 1) / n;
                    float age = (t1 - born) + after;
                    Spawn(frame, age, 1f - age / dt);
                }
            }
            _time = t1;
            remaining -= span;
            if (_time >= _duration - 1e-5f)
            {
                if (loop)
                {
                    _time = 0f;
                    Array.Clear(_burstFired);
                }
                else
                {
                    _time = _duration;
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>Makes one particle <paramref name="age"/> seconds old; <paramref name="along"/> is where on the emitter's path of this step it was born (0–1).</summary>
    private void Spawn(in EmitterFrame frame, float age, float along)
    {
        if (!_seeded) { _random.Seed(_seed != 0 ? _seed : EffectRandom.AutoSeed()); _seeded = true; }
        float life = _startLifetime.Sample(ref _random);
        if (!(life > age)) return;
        shape.Sample(ref _random, out var localPos, out var localDir);
        float speed = _startSpeed.Sample(ref _random);
        ref var p = ref _particles[_count++];
        if (frame.Space == ParticleSimulationSpace.World)
        {
            var origin = frame.HasLast ? Vector2.Lerp(frame.LastOrigin, frame.Origin, Math.Clamp(along, 0f, 1f)) : frame.Origin;
            p.Position = origin + frame.Right * (localPos.X * frame.Scale.X) + frame.Up * (localPos.Y * frame.Scale.Y);
            p.Velocity = (frame.Right * localDir.X + frame.Up * localDir.Y) * (speed * frame.SizeScale);
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        p.Age = age;
        p.Lifetime = life;
        p.Size = _startSize.Sample(ref _random);
        p.Spin = _rotationSpeed.Sample(ref _random);
        p.Rotation = _startRotation.Sample(ref _random) + p.Spin * age;
        p.Color = _startColor;
        if (age > 0f)
        {
            p.Position += p.Velocity * age + frame.Gravity * (0.5f * age * age);
            p.Velocity += frame.Gravity * age;
        }
    }

    private void RefreshBounds()
    {
        if (_count == 0) { _boundsMin = _boundsMax = Vector2.Zero; _largestSize = 0f; return; }
        var ps = _particles;
        Vector2 lo = ps[0].Position, hi = lo;
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            var pos = ps[i].Position;
            lo = Vector2.Min(lo, pos);
            hi = Vector2.Max(hi, pos);
            if (ps[i].Size > size) size = ps[i].Size;
        }
        _boundsMin = lo;
        _boundsMax = hi;
        _largestSize = size;
    }

    /// <summary>World bounds of what would be drawn: centre and half size; false when nothing lives.</summary>
    internal bool GetWorldBounds(out Vector2 center, out Vector2 half)
    {
        center = default; half = default;
        if (_count == 0) return false;
        var t = Transform;
        var scale = t.LossyScale;
        float sizeScale = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        float curve = sizeOverLifetime is { } c ? MathF.Max(c.MaxValue, 0f) : 1f;
        // Half the diagonal of the largest particle, so spinning sprites never poke out.
        float pad = _largestSize * curve * sizeScale * 0.7072f;
        var mid = (_boundsMin + _boundsMax) * 0.5f;
        var ext = (_boundsMax - _boundsMin) * 0.5f;
        if (_space == ParticleSimulationSpace.World)
        {
            center = mid;
            half = ext + new Vector2(pad, pad);
        }
        else
        {
            var w = t.TransformPoint(new Vector3(mid, 0f));
            center = new Vector2(w.X, w.Y);
            float r = new Vector2(ext.X * scale.X, ext.Y * scale.Y).Length() + pad;
            half = new Vector2(r, r);
        }
        return true;
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) Reallocate();
    }

    private void Reallocate()
    {
        var next = new Particle[_maxParticles];
        _count = Math.Min(_count, _maxParticles);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private bool CheckPositive(float value, string what)
    {
        if (float.IsFinite(value) && value > 0f) return true;
        Log.Warning($"{this}: ignored {what} {value}.");
        return false;
    }

    private bool CheckRange(ValueRange value, string what, bool nonNegative)
    {
        if (value.IsFinite && (!nonNegative || (value.min >= 0f && value.max >= 0f))) return true;
        Log.Warning($"{this}: ignored {what} {value}.");
        return false;
    }

    /// <summary>The emitter's place for one step: where it is and was, its axes and scale, gravity in the simulation's frame.</summary>
    internal readonly struct EmitterFrame
    {
        public readonly ParticleSimulationSpace Space;
        public readonly Vector2 Origin, LastOrigin, Right, Up, Scale, Gravity;
        public readonly float SizeScale;
        public readonly bool HasLast;

        public EmitterFrame(Transform t, ParticleSimulationSpace space, Vector2 gravity, Vector2 lastOrigin, bool hasLast)
        {
            Space = space;
            Origin = t.Position2;
            LastOrigin = lastOrigin;
            HasLast = hasLast;
            Right = t.Right;
            Up = t.Up;
            var s = t.LossyScale;
            Scale = new Vector2(s.X, s.Y);
            SizeScale = (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
            if (space == ParticleSimulationSpace.World) Gravity = gravity;
            else
            {
                // Gravity pulls in the world; a local simulation needs it in the emitter's turned, scaled frame.
                float gx = Vector2.Dot(gravity, Right), gy = Vector2.Dot(gravity, Up);
                Gravity = new Vector2(s.X != 0f ? gx / s.X : 0f, s.Y != 0f ? gy / s.Y : 0f);
            }
        }
    }
}
