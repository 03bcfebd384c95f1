using Jitter2.LinearMath;

namespace Lumorra.Engine.Physics;

/// <summary>An axis-aligned box in world space: the bounds of a piece, a collider, a sweep or a query.</summary>
internal readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    /// <summary>The box of nothing: growing it by any box gives that box.</summary>
    public static readonly Aabb Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public static Aabb Around(Vector3 centre, Vector3 halfExtents) => new(centre - halfExtents, centre + halfExtents);
    public static Aabb Point(Vector3 p) => new(p, p);
    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public Aabb Grown(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    /// <summary>Whether the boxes overlap once this one is grown by <paramref name="margin"/> (touching counts).</summary>
    public bool Overlaps(in Aabb o, float margin = 0f) =>
        Min.X - margin <= o.Max.X && o.Min.X <= Max.X + margin &&
        Min.Y - margin <= o.Max.Y && o.Min.Y <= Max.Y + margin &&
        Min.Z - margin <= o.Max.Z && o.Min.Z <= Max.Z + margin;

    public bool Contains(in Aabb inner) =>
        inner.Min.X >= Min.X && inner.Min.Y >= Min.Y && inner.Min.Z >= Min.Z &&
        inner.Max.X <= Max.X && inner.Max.Y <= Max.Y && inner.Max.Z <= Max.Z;

    public JBoundingBox ToJitter() => new(Min, Max);
}
