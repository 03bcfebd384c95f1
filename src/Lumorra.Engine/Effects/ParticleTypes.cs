namespace Lumorra.Engine.Effects;

/// <summary>A value drawn uniformly between two bounds (both included); equal bounds give a constant.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);
    public float Draw(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>Where new particles appear and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outward in every direction.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ConeAngle"/> of local +y.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.BoxSize"/>, flying within <see cref="ParticleSystem.ConeAngle"/> of local +y.</summary>
    Box,
}

/// <summary>How the draw layer shows a particle.</summary>
public enum ParticleKind
{
    /// <summary>A round blob (a shaded disc facing the camera).</summary>
    Sphere,
    /// <summary>A small spinning cube.</summary>
    Cube,
    /// <summary>A flat square facing the camera.</summary>
    Quad,
    /// <summary>A thin rectangle that tumbles with its rotation (confetti).</summary>
    Flake,
    /// <summary>A tumbling coin: a round face with a bright centre and a darker rim, turning with its rotation.</summary>
    Coin,
    /// <summary>A five-pointed star facing the camera, turning about the view axis with its spin, in a soft halo.</summary>
    Star,
    /// <summary>A soft round glow (bright centre fading to nothing at the rim) with a thin four-point twinkle.</summary>
    Sparkle,
}

/// <summary>A timed burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space. Size and colour are the current ones (after the over-lifetime curves).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Unit axis the particle spins about, and its angle in radians.</summary>
    public Vector3 Axis;
    public float Angle;
    /// <summary>Spin in radians per second.</summary>
    public float Spin;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Size;
    public Color Color;

    public readonly Quaternion Rotation => Quaternion.CreateFromAxisAngle(Axis, Angle);
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>The particle systems that are active now, so that drawing needs no scene walk.</summary>
public sealed class ParticleRegistry
{
    readonly List<ParticleSystem> _active = new(32);

    ParticleRegistry() { }

    public static ParticleRegistry Of(Runtime rt) => rt.GetOrAddSystem(_ => new ParticleRegistry());

    /// <summary>Active and enabled systems, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Active => _active;

    /// <summary>Live particles over every active system.</summary>
    public int TotalParticleCount
    {
        get { int n = 0; foreach (var s in _active) n += s.ParticleCount; return n; }
    }

    internal void Add(ParticleSystem s) { if (!_active.Contains(s)) _active.Add(s); }
    internal void Remove(ParticleSystem s) => _active.Remove(s);
}
