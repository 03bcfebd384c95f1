namespace Lumorra.Engine.Physics;

public enum ShapeKind { Sphere, Box, Capsule }

/// <summary>
/// One convex piece of a collider in the collider object's local space, before the object's scale.
/// Spheres use <see cref="Radius"/>; boxes <see cref="HalfExtents"/>; capsules <see cref="Radius"/> and
/// <see cref="HalfLength"/> (the straight part, along the piece's local y).
/// </summary>
public readonly record struct ShapePart(ShapeKind Kind, Vector3 Offset, Quaternion Rotation, Vector3 HalfExtents, float Radius, float HalfLength)
{
    public static ShapePart Sphere(Vector3 offset, float radius) => new(ShapeKind.Sphere, offset, Quaternion.Identity, default, radius, 0);
    public static ShapePart Box(Vector3 offset, Vector3 size, Quaternion? rotation = null) =>
        new(ShapeKind.Box, offset, rotation ?? Quaternion.Identity, size * 0.5f, 0, 0);
    public static ShapePart Capsule(Vector3 offset, float radius, float halfLength, Quaternion? rotation = null) =>
        new(ShapeKind.Capsule, offset, rotation ?? Quaternion.Identity, default, radius, halfLength);
}

/// <summary>A piece after the object's world scale: offset in the object's rotated frame, sizes in world units.</summary>
internal struct ScaledPart
{
    public ShapeKind Kind;
    public Vector3 Offset;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfLength;

    /// <summary>Half of the thinnest dimension: a sweep advancing by less than this per sample cannot skip anything.</summary>
    public readonly float MinHalfThickness => Kind switch
    {
        ShapeKind.Box => MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z)),
        _ => Radius,
    };

    /// <summary>
    /// Scales a piece so that it keeps its kind: offsets per axis; a sphere by the largest axis; a box along each
    /// of its own axes; a capsule's length along its axis and its radius by the largest of the other two.
    /// </summary>
    public static ScaledPart From(in ShapePart p, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var r = new ScaledPart { Kind = p.Kind, Offset = p.Offset * scale, Rotation = p.Rotation };
        switch (p.Kind)
        {
            case ShapeKind.Sphere:
                r.Radius = p.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                break;
            case ShapeKind.Box:
                r.HalfExtents = new Vector3(
                    p.HalfExtents.X * AxisScale(p.Rotation, Vector3.UnitX, s),
                    p.HalfExtents.Y * AxisScale(p.Rotation, Vector3.UnitY, s),
                    p.HalfExtents.Z * AxisScale(p.Rotation, Vector3.UnitZ, s));
                break;
            case ShapeKind.Capsule:
                r.HalfLength = p.HalfLength * AxisScale(p.Rotation, Vector3.UnitY, s);
                r.Radius = p.Radius * MathF.Max(AxisScale(p.Rotation, Vector3.UnitX, s), AxisScale(p.Rotation, Vector3.UnitZ, s));
                break;
        }
        return r;
    }

    static float AxisScale(Quaternion rotation, Vector3 axis, Vector3 scale) => (Vector3.Transform(axis, rotation) * scale).Length();
}

/// <summary>A piece placed in the world for one pose of its collider.</summary>
internal struct WorldPart
{
    public ShapeKind Kind;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfLength;
    public Aabb Bounds;

    public static WorldPart Place(in ScaledPart p, Vector3 position, Quaternion rotation)
    {
        var w = new WorldPart
        {
            Kind = p.Kind,
            Position = position + Vector3.Transform(p.Offset, rotation),
            Rotation = p.Kind == ShapeKind.Sphere ? Quaternion.Identity : Quaternion.Normalize(rotation * p.Rotation),
            HalfExtents = p.HalfExtents,
            Radius = p.Radius,
            HalfLength = p.HalfLength,
        };
        Vector3 ext;
        switch (p.Kind)
        {
            case ShapeKind.Sphere: ext = new Vector3(p.Radius); break;
            case ShapeKind.Box: ext = RotatedExtent(w.Rotation, p.HalfExtents); break;
            default:
                var axis = Vector3.Transform(Vector3.UnitY, w.Rotation) * p.HalfLength;
                ext = Vector3.Abs(axis) + new Vector3(p.Radius);
                break;
        }
        w.Bounds = Aabb.Around(w.Position, ext);
        return w;
    }

    static Vector3 RotatedExtent(Quaternion q, Vector3 h)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Rows are the images of the box axes (row-vector convention).
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    public readonly Vector3 SegmentA => Position - Vector3.Transform(Vector3.UnitY, Rotation) * HalfLength;
    public readonly Vector3 SegmentB => Position + Vector3.Transform(Vector3.UnitY, Rotation) * HalfLength;
}
