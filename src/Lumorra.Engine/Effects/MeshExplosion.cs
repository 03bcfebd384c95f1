namespace Lumorra.Engine.Effects;

/// <summary>
/// Breaks its object's look into flying cube fragments. <see cref="Explode()"/> hides the object's
/// <see cref="MeshRenderer"/> at once and makes a separate root object holding the fragments (so the game may
/// destroy the exploded object in the same frame); the fragments fly out, fall, spin, fade and shrink, and
/// the root destroys itself after <see cref="FragmentLifetime"/>. The motion is a simple ballistic step of its
/// own, independent of the physics world.
/// </summary>
public sealed class MeshExplosion : Behaviour
{
    bool _exploded;

    public int FragmentCount { get; set; } = 12;
    /// <summary>Edge of a fragment as a fraction of the object's mean size.</summary>
    public float FragmentScale { get; set; } = 0.3f;
    public MinMax Speed { get; set; } = new(2.5f, 5f);
    /// <summary>Extra upward speed, so that debris arcs up before it falls.</summary>
    public float UpwardBias { get; set; } = 1.5f;
    public float GravityModifier { get; set; } = 1f;
    /// <summary>Spin in degrees per second.</summary>
    public MinMax Spin { get; set; } = new(180f, 540f);
    public float FragmentLifetime { get; set; } = 1.2f;

    public bool HasExploded => _exploded;

    private protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        _exploded = false;
    }

    /// <summary>Explodes outward; see <see cref="Explode(Vector3)"/>.</summary>
    public GameObject? Explode() => Explode(Vector3.Zero);

    /// <summary>
    /// Hides the renderer and sends the fragments flying, each with <paramref name="extraVelocity"/> added (a hit's push).
    /// Returns the fragments' root, or null when there is nothing to break (no renderer, or already exploded).
    /// </summary>
    public GameObject? Explode(Vector3 extraVelocity)
    {
        if (_exploded) return null;
        var renderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (renderer == null)
        {
            Runtime.Log.Warn($"MeshExplosion on {Name}: no mesh renderer to break.");
            return null;
        }
        _exploded = true;
        renderer.Enabled = false;

        var source = renderer.Transform;
        var center = source.Position;
        var rot = source.Rotation;
        var scale = source.LossyScale;
        float mean = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
        float edge = MathF.Max(mean * FragmentScale, 0.01f);
        var baseColor = renderer.SharedMaterial?.Color ?? Color.White;
        // All fragments age together, so one material fades them all; a copy of the piece's own keeps its look
        // (emission and every other colour), not just its base colour.
        var material = renderer.SharedMaterial?.Clone($"{Name} fragments") ?? new Material($"{Name} fragments", baseColor);

        var root = Make.Entity($"{Name} fragments", center);
        var calm = MotionComfort.Of(Runtime);
        var burst = new FragmentBurst(material, baseColor, FragmentLifetime, GravityModifier * calm.Gravity, edge, Math.Max(0, FragmentCount));
        var rng = Runtime.Random;
        for (int i = 0; i < burst.Count; i++)
        {
            // A point inside the object's unit volume, so the debris starts where the object was.
            var local = new Vector3(rng.Range(-0.5f, 0.5f), rng.Range(-0.5f, 0.5f), rng.Range(-0.5f, 0.5f));
            var offset = Vector3.Transform(local * scale, rot);
            var dir = offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : Vector3.UnitY;
            var velocity = (dir * Speed.Draw(rng) + new Vector3(0, UpwardBias, 0) + extraVelocity) * calm.Speed;
            var axis = Vector3.Normalize(rng.InsideUnitSphere + new Vector3(0, 0, 1e-3f));
            float spin = Spin.Draw(rng) * MathF.PI / 180f * calm.Spin;

            var frag = Make.Child(root, "Fragment").SetPosition(center + offset).SetRotation(rot).SetLocalScale(new Vector3(edge))
                .AddMesh(MeshShape.Cube, material);
            burst.Set(i, frag.Transform, velocity, axis, spin);
        }
        root.AddComponent(burst);
        return root;
    }
}

/// <summary>
/// Moves one explosion's fragments (children of its object): velocity plus gravity, spin, then a fade and a
/// shrink over the last part of their life; destroys its object when the life is over.
/// </summary>
public sealed class FragmentBurst : Behaviour
{
    readonly Material _material;
    readonly Color _color;
    readonly float _gravityModifier;
    readonly float _edge;
    readonly Transform[] _fragments;
    readonly Vector3[] _velocities;
    readonly Vector3[] _axes;
    readonly float[] _spins;
    float _age;
    bool _done;

    internal FragmentBurst(Material material, Color color, float lifetime, float gravityModifier, float edge, int count)
    {
        _material = material;
        _color = color;
        Lifetime = MathF.Max(lifetime, 0.01f);
        _gravityModifier = gravityModifier;
        _edge = edge;
        _fragments = new Transform[count];
        _velocities = new Vector3[count];
        _axes = new Vector3[count];
        _spins = new float[count];
    }

    public float Lifetime { get; }
    public float Age => _age;
    public int Count => _fragments.Length;
    public Material Material => _material;
    public Transform Fragment(int index) => _fragments[index];

    internal void Set(int i, Transform t, Vector3 velocity, Vector3 axis, float spin)
    {
        _fragments[i] = t;
        _velocities[i] = velocity;
        _axes[i] = axis;
        _spins[i] = spin;
    }

    protected internal override void Update()
    {
        if (_done) return;
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0) return;
        _age += dt;
        var g = ParticleSystem.Gravity * (_gravityModifier * dt);
        for (int i = 0; i < _fragments.Length; i++)
        {
            var t = _fragments[i];
            if (t == null || t.GameObject.IsDestroyed) continue;
            _velocities[i] += g;
            t.Position += _velocities[i] * dt;
            t.Rotation = Quaternion.CreateFromAxisAngle(_axes[i], _spins[i] * dt) * t.Rotation;
        }

        // Stay solid for the first 60 % of the life, then fade and shrink to nothing.
        float k = Math.Clamp((_age / Lifetime - 0.6f) / 0.4f, 0f, 1f);
        if (k > 0)
        {
            _material.Color = _color.WithAlpha(_color.a * (1 - k));
            var s = new Vector3(_edge * (1 - 0.7f * k));
            for (int i = 0; i < _fragments.Length; i++)
                if (_fragments[i] != null) _fragments[i].LocalScale = s;
        }
        if (_age >= Lifetime)
        {
            _done = true;
            Objects.Destroy(GameObject);
        }
    }
}
