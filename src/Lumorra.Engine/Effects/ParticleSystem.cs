namespace Lumorra.Engine.Effects;

/// <summary>
/// Emits and simulates small world-space particles (sparkles, pops, coins, confetti); the desktop's particle
/// layer draws them. Settings are plain properties, so a template copy carries its own values: set
/// <see cref="StartColor"/> on a copy and neither the template nor other copies change.
/// <para>Timing: emission runs in the system's <c>Update</c>, in scaled time unless <see cref="UseUnscaledTime"/>.
/// <see cref="Play"/> (and play on awake) starts a cycle whose time-0 bursts fire in the next simulation step, so
/// that a copy can be placed and coloured right after it was made; <see cref="Emit"/> is immediate. A cycle that
/// is not looping and has no rate stops emitting as soon as its last burst is out.
/// A cycle lasts <see cref="Duration"/> seconds and repeats when <see cref="Looping"/>. Deactivating the object
/// clears its particles. The particle buffer is allocated once (at wake-up, sized <see cref="MaxParticles"/>);
/// nothing is allocated per frame, and new particles beyond the buffer are dropped.</para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Earth gravity, scaled by <see cref="GravityModifier"/>.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);
    const float Deg = MathF.PI / 180f;

    // The standard lists and spans made for our value types are not in the precompiled image: each is compiled at its
    // first call. Called once here, at load, instead of at the first burst in play (the finish's stars: half a
    // millisecond of their frame).
    static ParticleSystem()
    {
        _ = new List<ParticleBurst> { default }[0];
        _ = new List<Color> { default }[0];
        _ = ((ReadOnlySpan<Particle>)new Particle[1].AsSpan(0, 1)).Length;
    }

    Particle[]? _particles;
    int _count;
    float _cycleTime;
    float _rateAccumulator;
    bool _emitting;
    bool _cycleStarting;
    bool _hasRun;
    bool _destroyAsked;

    // ---------------------------------------------------------------- emission

    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Particles per second while emitting (0 for bursts only).</summary>
    public float RateOverTime { get; set; }
    /// <summary>Bursts of each cycle (seconds into the cycle, count).</summary>
    public List<ParticleBurst> Bursts { get; } = new();
    public int MaxParticles { get; set; } = 1000;
    /// <summary>When set, the object destroys itself once it has played, stopped emitting and has no particle left.</summary>
    public bool DestroyWhenDone { get; set; }
    /// <summary>Runs on unscaled time (effects over a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    // ---------------------------------------------------------------- shape

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle in degrees of the cone (and of the box's directions) around local +y.</summary>
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---------------------------------------------------------------- start values

    public MinMax StartLifetime { get; set; } = new(1f, 1f);
    public MinMax StartSpeed { get; set; } = new(3f, 3f);
    public MinMax StartSize { get; set; } = new(0.2f, 0.2f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When not empty, each particle takes one of these at random instead of <see cref="StartColor"/>.</summary>
    public List<Color> ColorVariants { get; } = new();
    /// <summary>Initial angle in degrees about a random axis.</summary>
    public MinMax StartRotation { get; set; } = new(0f, 0f);
    /// <summary>Spin in degrees per second; the sign is random.</summary>
    public MinMax AngularSpeed { get; set; } = new(0f, 0f);

    // ---------------------------------------------------------------- over lifetime

    public float GravityModifier { get; set; }
    /// <summary>Fraction of the velocity lost per second (air drag; confetti floats with a high one).</summary>
    public float Drag { get; set; }
    /// <summary>Sideways sway in metres per second (confetti fluttering down).</summary>
    public float Flutter { get; set; }
    /// <summary>Size factor at birth and at death, linearly in between.</summary>
    public float SizeStartFactor { get; set; } = 1f;
    public float SizeEndFactor { get; set; } = 1f;
    /// <summary>Alpha factor at birth and at death, linearly in between (a fade-out is 1 → 0).</summary>
    public float AlphaStart { get; set; } = 1f;
    public float AlphaEnd { get; set; } = 1f;

    // ---------------------------------------------------------------- drawing

    public ParticleKind Kind { get; set; } = ParticleKind.Cube;
    /// <summary>Unlit particles ignore the light (glows and sparkles).</summary>
    public bool Unlit { get; set; }
    /// <summary>Light adds to what is behind (glows, sparks) instead of covering it.</summary>
    public bool Additive { get; set; }

    // ---------------------------------------------------------------- state

    public int ParticleCount => _count;
    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsAlive => _emitting || _count > 0;
    public bool IsEmitting => _emitting;
    /// <summary>The live particles, for drawing and inspection. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles == null ? default : _particles.AsSpan(0, _count);

    /// <summary>Convenience for the usual one-shot effect: one burst at the start of the cycle.</summary>
    public ParticleSystem SetBurst(int count)
    {
        Bursts.Clear();
        Bursts.Add(new ParticleBurst(0, count));
        return this;
    }

    private protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        _particles = null;
        _count = 0;
        _cycleTime = 0;
        _rateAccumulator = 0;
        _emitting = false;
        _cycleStarting = false;
        _hasRun = false;
        _destroyAsked = false;
    }

    protected internal override void Awake() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        ParticleRegistry.Of(Runtime).Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        ParticleRegistry.Of(Runtime).Remove(this);
        _emitting = false;
        _count = 0;
    }

    /// <summary>Starts a new cycle (again from its start when playing); its time-0 bursts fire in the next step.</summary>
    public void Play()
    {
        EnsureBuffer();
        _emitting = true;
        _cycleStarting = true;
        _hasRun = true;
        _cycleTime = 0;
        _rateAccumulator = 0;
    }

    /// <summary>Stops emitting; the particles already out live their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        _hasRun = true;
        EmitNow(count);
    }

    protected internal override void Update()
    {
        var t = Runtime.Time;
        Simulate(UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt > 0 && _emitting) AdvanceEmission(dt);
        if (dt > 0 && _count > 0) StepParticles(dt);
        if (DestroyWhenDone && _hasRun && !_emitting && _count == 0 && !_destroyAsked && !IsDestroyed)
        {
            _destroyAsked = true;
            Runtime.Destroy(GameObject);
        }
    }

    void AdvanceEmission(float dt)
    {
        float prev = _cycleStarting ? float.NegativeInfinity : _cycleTime;
        float now = _cycleTime + dt;
        _cycleStarting = false;
        float duration = MathF.Max(Duration, 1e-4f);

        if (RateOverTime > 0)
        {
            float emitting = Looping ? dt : MathF.Min(now, duration) - _cycleTime;
            _rateAccumulator += RateOverTime * MathF.Max(emitting, 0);
            int n = (int)_rateAccumulator;
            if (n > 0) { _rateAccumulator -= n; EmitNow(n); }
        }

        if (now < duration)
        {
            FireBursts(prev, now);
            _cycleTime = now;
            // A one-shot cycle of bursts only is over once its last burst is out.
            if (!Looping && RateOverTime <= 0 && !BurstsAfter(now)) _emitting = false;
            return;
        }
        FireBursts(prev, duration);
        if (!Looping)
        {
            _emitting = false;
            _cycleTime = duration;
            return;
        }
        // Wrap into the next cycle (a frame longer than a cycle runs its bursts once).
        now = (now - duration) % duration;
        FireBursts(float.NegativeInfinity, now);
        _cycleTime = now;
    }

    /// <summary>Bursts with prev &lt; time ≤ now.</summary>
    void FireBursts(float prev, float now)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.Time > prev && b.Time <= now) EmitNow(b.Count);
        }
    }

    bool BurstsAfter(float time)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].Time > time && bursts[i].Time <= Duration) return true;
        return false;
    }

    void EnsureBuffer()
    {
        int cap = Math.Max(1, MaxParticles);
        if (_particles == null || _particles.Length != cap)
        {
            var fresh = new Particle[cap];
            if (_particles != null)
            {
                _count = Math.Min(_count, cap);
                Array.Copy(_particles, fresh, _count);
            }
            _particles = fresh;
        }
    }

    void EmitNow(int count)
    {
        var ps = _particles!;
        int room = ps.Length - _count;
        if (count > room) count = room;
        if (count <= 0) return;

        var rng = Runtime.Random;
        var tr = Transform;
        var world = tr.WorldMatrix;
        var rot = tr.Rotation;
        var variants = ColorVariants;
        float calm = MotionComfort.Of(Runtime).Speed;
        for (int i = 0; i < count; i++)
        {
            ShapePoint(rng, out var local, out var dir);
            ref var p = ref ps[_count++];
            p.Position = Vector3.Transform(local, world);
            p.Velocity = Vector3.Transform(dir, rot) * (StartSpeed.Draw(rng) * calm);
            p.Lifetime = MathF.Max(StartLifetime.Draw(rng), 1e-3f);
            p.Age = 0;
            p.StartSize = StartSize.Draw(rng);
            p.StartColor = variants.Count > 0 ? variants[rng.Range(0, variants.Count)] : StartColor;
            p.Axis = RandomUnit(rng);
            p.Angle = StartRotation.Draw(rng) * Deg;
            float spin = AngularSpeed.Draw(rng) * Deg;
            p.Spin = rng.Range(0, 2) == 0 ? spin : -spin;
            p.Size = p.StartSize * SizeStartFactor;
            p.Color = p.StartColor.WithAlpha(p.StartColor.a * AlphaStart);
        }
    }

    void ShapePoint(GameRandom rng, out Vector3 local, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                dir = ConeDirection(rng, ConeAngle);
                float r = ShapeRadius * MathF.Sqrt(rng.Value);
                float a = rng.Range(0f, MathF.Tau);
                local = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                return;
            }
            case ParticleShape.Box:
            {
                var h = BoxSize * 0.5f;
                local = new Vector3(rng.Range(-h.X, h.X), rng.Range(-h.Y, h.Y), rng.Range(-h.Z, h.Z));
                dir = ConeDirection(rng, ConeAngle);
                return;
            }
            default:
            {
                dir = RandomUnit(rng);
                local = dir * (ShapeRadius * MathF.Cbrt(rng.Value));
                return;
            }
        }
    }

    /// <summary>Uniform over the spherical cap within <paramref name="halfAngleDeg"/> of +y.</summary>
    static Vector3 ConeDirection(GameRandom rng, float halfAngleDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDeg, 0f, 180f) * Deg);
        float cos = 1f + (cosMax - 1f) * rng.Value;
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float phi = rng.Range(0f, MathF.Tau);
        return new Vector3(MathF.Cos(phi) * sin, cos, MathF.Sin(phi) * sin);
    }

    static Vector3 RandomUnit(GameRandom rng)
    {
        float z = rng.Range(-1f, 1f);
        float phi = rng.Range(0f, MathF.Tau);
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(MathF.Cos(phi) * s, MathF.Sin(phi) * s, z);
    }

    void StepParticles(float dt)
    {
        var ps = _particles!;
        var g = Gravity * (GravityModifier * MotionComfort.Of(Runtime).Gravity * dt);
        float keep = MathF.Max(0, 1 - Drag * dt);
        float flutter = Flutter * dt;
        float s0 = SizeStartFactor, s1 = SizeEndFactor, a0 = AlphaStart, a1 = AlphaEnd;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            if (flutter != 0)
            {
                // The spin axis doubles as a per-particle phase, so flakes sway out of step.
                float ph = p.Age * 3f + p.Axis.X * 6f;
                p.Position += new Vector3(MathF.Sin(ph), 0, MathF.Cos(ph * 0.7f + p.Axis.Y * 6f)) * flutter;
            }
            p.Angle += p.Spin * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (s0 + (s1 - s0) * t);
            p.Color = p.StartColor.WithAlpha(p.StartColor.a * (a0 + (a1 - a0) * t));
            i++;
        }
    }
}
