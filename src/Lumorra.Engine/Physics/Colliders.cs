namespace Lumorra.Engine.Physics;

/// <summary>
/// A collider made of convex pieces that the physics world places each step. Sizes follow the object's world
/// scale (<see cref="Transform.LossyScale"/>), also while it changes every frame.
/// </summary>
public abstract class ShapeCollider : Collider
{
    internal ColliderEntry? entry;
    /// <summary>The entry of the last time in the world, taken up again when the collider comes back (a pooled copy).</summary>
    internal ColliderEntry? retired;
    int _version;

    /// <summary>Bumped by every size or layout change so the world knows to rebuild this collider's pieces.</summary>
    internal int ShapeVersion => _version;
    protected void ShapeChanged()
    {
        _version++;
        entry?.Changed();
    }

    private protected override void KindChanged() => entry?.Changed();

    /// <summary>Writes the pieces in the object's local space (before scale).</summary>
    internal abstract void CollectParts(List<ShapePart> into);

    /// <summary>The rigidbody this collider moves with (on its object or a parent), or null for a static piece.</summary>
    public Rigidbody? AttachedRigidbody => entry?.Attached;

    private protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        entry = null;
        retired = null;
    }

    protected internal override void OnLiveChanged(bool live)
    {
        var rt = gameObjectField?.runtime;
        if (rt == null) return;
        if (live) PhysicsWorld.Of(rt).Register(this);
        else if (rt.TryGetSystem<PhysicsWorld>(out var world)) world.Unregister(this);
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<PhysicsWorld>(out var world)) world.Unregister(this);
        retired = null;
    }
}

public sealed class BoxCollider : ShapeCollider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void CollectParts(List<ShapePart> into) => into.Add(ShapePart.Box(_center, Vector3.Abs(_size)));
}

public sealed class SphereCollider : ShapeCollider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void CollectParts(List<ShapePart> into) => into.Add(ShapePart.Sphere(_center, MathF.Abs(_radius)));
}

public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

public sealed class CapsuleCollider : ShapeCollider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleAxis _axis = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    /// <summary>End to end, caps included; shorter than the diameter it becomes a sphere.</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public CapsuleAxis Axis { get => _axis; set { _axis = value; ShapeChanged(); } }

    internal override void CollectParts(List<ShapePart> into)
    {
        float r = MathF.Abs(_radius);
        float half = MathF.Max(0, MathF.Abs(_height) * 0.5f - r);
        var rot = _axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        into.Add(ShapePart.Capsule(_center, r, half, rot));
    }
}

/// <summary>
/// Several boxes, spheres and capsules acting as one collider: one trigger or collision entry per pair of
/// colliders, however many pieces touch. The rings are built with <see cref="Ring"/> and <see cref="SquareFrame"/>;
/// level pieces made of boxes use <see cref="AddBox"/>.
/// </summary>
public sealed class CompoundCollider : ShapeCollider
{
    readonly List<ShapePart> _parts = new();

    public IReadOnlyList<ShapePart> Parts => _parts;

    public CompoundCollider Add(ShapePart part) { _parts.Add(part); ShapeChanged(); return this; }
    public CompoundCollider AddBox(Vector3 offset, Vector3 size, Quaternion? rotation = null) => Add(ShapePart.Box(offset, size, rotation));
    public CompoundCollider AddSphere(Vector3 offset, float radius) => Add(ShapePart.Sphere(offset, radius));
    public void Clear() { _parts.Clear(); ShapeChanged(); }

    /// <summary>Replaces the pieces with another layout (a template's setup).</summary>
    public void SetParts(IEnumerable<ShapePart> parts)
    {
        _parts.Clear();
        _parts.AddRange(parts);
        ShapeChanged();
    }

    internal override void CollectParts(List<ShapePart> into) => into.AddRange(_parts);

    /// <summary><paramref name="count"/> spheres of <paramref name="tubeRadius"/> on a circle of <paramref name="radius"/> in the local xz plane (hole axis +y).</summary>
    public static IEnumerable<ShapePart> Ring(float radius, float tubeRadius, int count = 16)
    {
        if (count < 3) throw new ArgumentOutOfRangeException(nameof(count), "A ring needs at least three spheres.");
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            yield return ShapePart.Sphere(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), tubeRadius);
        }
    }

    /// <summary>Four bars of a square of outer side <paramref name="size"/> in the local xy plane (hole axis +z, bars as thick as wide).</summary>
    public static IEnumerable<ShapePart> SquareFrame(float size, float barThickness)
    {
        if (barThickness * 2 >= size) throw new ArgumentOutOfRangeException(nameof(barThickness), "The bars would close the hole.");
        float h = size * 0.5f - barThickness * 0.5f;
        yield return ShapePart.Box(new Vector3(0, h, 0), new Vector3(size, barThickness, barThickness));
        yield return ShapePart.Box(new Vector3(0, -h, 0), new Vector3(size, barThickness, barThickness));
        float inner = size - 2 * barThickness;
        yield return ShapePart.Box(new Vector3(-h, 0, 0), new Vector3(barThickness, inner, barThickness));
        yield return ShapePart.Box(new Vector3(h, 0, 0), new Vector3(barThickness, inner, barThickness));
    }
}
