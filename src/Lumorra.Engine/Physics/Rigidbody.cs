namespace Lumorra.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration acting over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// Gives the object's colliders a body. A dynamic body is moved by the simulation and writes the object's
/// transform after each step (game code that sets the transform teleports it). A kinematic body follows its
/// transform, moved by game code every frame; the world drives it by velocity so that it still pushes dynamic
/// bodies, and reports its own trigger and collision entries against static pieces.
/// </summary>
public sealed class Rigidbody : Component
{
    internal RigidbodyEntry? entry;
    /// <summary>The entry and Jitter body of the last time in the world, taken up again when the body comes back (a pooled copy).</summary>
    internal RigidbodyEntry? retired;
    float _mass = 1f;
    Vector3 _velocity;
    Vector3 _angularVelocity;
    bool _useGravity = true;
    bool _isKinematic;
    internal Vector3 pendingForce;          // newtons, for the next step
    internal Vector3 pendingAcceleration;   // m/s², for the next step
    internal Vector3 pendingTorque;         // n·m, for the next step

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-6f); entry?.MarkSettingsChanged(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; entry?.MarkSettingsChanged(); }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; entry?.MarkSettingsChanged(); }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + Drag × dt).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>World velocity. For a kinematic body this is the velocity that carries it to where its transform is.</summary>
    public Vector3 Velocity
    {
        get => entry != null ? entry.Velocity : _velocity;
        set { if (entry != null) entry.Velocity = value; else _velocity = value; }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => entry != null ? entry.AngularVelocity : _angularVelocity;
        set { if (entry != null) entry.AngularVelocity = value; else _angularVelocity = value; }
    }

    /// <summary>The body's position as the simulation sees it (the transform's once the body exists).</summary>
    public Vector3 Position => entry != null ? entry.Position : Transform.Position;

    public bool IsSleeping => entry != null && entry.IsSleeping;
    public void Sleep() => entry?.SetAwake(false);
    public void WakeUp() => entry?.SetAwake(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; entry?.SetAwake(true); break;
            case ForceMode.Acceleration: pendingAcceleration += force; entry?.SetAwake(true); break;
            case ForceMode.Impulse: Velocity += force / _mass; entry?.SetAwake(true); break;
            case ForceMode.VelocityChange: Velocity += force; entry?.SetAwake(true); break;
        }
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Torque in n·m over the next step, or an angular impulse / change with the instant modes (inertia taken as the mass's).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += torque * _mass; break;
            case ForceMode.Impulse: AngularVelocity += torque / _mass; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        entry?.SetAwake(true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>, applied at its centre: full strength there, falling
    /// off linearly to nothing at <paramref name="radius"/> (a radius of 0 or less means no fall-off). A positive
    /// <paramref name="upwardsModifier"/> pushes as if the explosion were that much lower, lifting the body.
    /// A body exactly at the centre is pushed up.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var push = ExplosionPush(force, position, radius, upwardsModifier, Position);
        if (push != Vector3.Zero) AddForce(push, mode);
    }

    /// <summary>The explosion rule on its own: the vector that a body centred at <paramref name="bodyCentre"/> receives.</summary>
    public static Vector3 ExplosionPush(float force, Vector3 position, float radius, float upwardsModifier, Vector3 bodyCentre)
    {
        float distance = Vector3.Distance(bodyCentre, position);
        float falloff = 1f;
        if (radius > 0)
        {
            if (distance >= radius) return Vector3.Zero;
            falloff = 1f - distance / radius;
        }
        var from = position - new Vector3(0, upwardsModifier, 0);
        var dir = bodyCentre - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        return dir * (force * falloff);
    }

    internal float StoredMass => _mass;
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the last simulated values when the body goes away (deactivated objects keep their velocity).</summary>
    internal void StoreState(Vector3 velocity, Vector3 angular) { _velocity = velocity; _angularVelocity = angular; }

    private protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        if (entry != null) StoreState(entry.Velocity, entry.AngularVelocity);
        entry = null;
        retired = null;
        _live = false;
        pendingForce = pendingAcceleration = pendingTorque = Vector3.Zero;
    }

    bool _simulated = true;
    bool _live;

    /// <summary>
    /// Off, the body is out of the world, its colliders plain static pieces, but keeps what it had there: switching
    /// it on again (a puck struck) then costs no allocation. Made off at load, it is made ready at once.
    /// </summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            var rt = gameObjectField?.runtime;
            if (rt == null || !_live) return;
            if (value) PhysicsWorld.Of(rt).Register(this);
            else if (rt.TryGetSystem<PhysicsWorld>(out var world)) world.Unregister(this);
        }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        var rt = gameObjectField?.runtime;
        if (rt == null) return;
        _live = live;
        if (live && _simulated) PhysicsWorld.Of(rt).Register(this);
        else if (!live && rt.TryGetSystem<PhysicsWorld>(out var world)) world.Unregister(this);
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is not { } rt || !rt.TryGetSystem<PhysicsWorld>(out var world)) return;
        world.Unregister(this);
        world.Forget(this);
    }
}
