using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lumorra.Engine.Physics;

/// <summary>
/// Narrow phase between two placed pieces: exact closed forms for sphere/sphere, sphere/box and sphere/capsule,
/// Jitter's support-map tests (MPR) for the rest. <c>margin</c> grows the first piece, for contacts that stay alive
/// while a body rests a hair away.
/// </summary>
internal static class PartOverlap
{
    // Jitter's tests made for each pair of support maps are not in the precompiled image: each pair the game meets
    // is run once here (touching and apart), so the first touch of a box or a capsule in play does not wait for the compiler.
    static PartOverlap()
    {
        var tilt = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var parts = new[]
        {
            WorldPart.Place(ScaledPart.From(ShapePart.Box(Vector3.Zero, Vector3.One), Vector3.One), Vector3.Zero, tilt),
            WorldPart.Place(ScaledPart.From(ShapePart.Capsule(Vector3.Zero, 0.3f, 0.5f), Vector3.One), Vector3.Zero, tilt),
        };
        foreach (var a in parts)
            foreach (var b in parts)
                foreach (float gap in new[] { 0.4f, 1.02f })
                {
                    var moved = WorldPart.Place(ScaledPart.From(b.Kind == ShapeKind.Box ? ShapePart.Box(Vector3.Zero, Vector3.One) : ShapePart.Capsule(Vector3.Zero, 0.3f, 0.5f), Vector3.One), new Vector3(gap, 0.1f, 0), Quaternion.Identity);
                    if (Overlap(a, moved, 0.01f)) Contact(a, moved, out _, out _);
                }
    }

    public static bool Overlap(in WorldPart a, in WorldPart b, float margin)
    {
        // The margin has to count here too, or pieces a hair apart would be dropped before the
        // finer test could accept them.
        if (!a.Bounds.Overlaps(b.Bounds, margin)) return false;
        if (a.Kind == ShapeKind.Sphere) return SphereVs(a.Position, a.Radius + margin, b);
        // The margin goes on the sphere even when it is the second piece: only the distance
        // between the two matters.
        if (b.Kind == ShapeKind.Sphere) return SphereVs(b.Position, b.Radius + margin, a);
        var ja = Support(a, margin);
        var jb = Support(b, 0);
        JQuaternion qa = a.Rotation, qb = b.Rotation;
        JVector pa = a.Position, pb = b.Position;
        // Spheres have returned by now, so a discard stands for a capsule, and each arm reads the
        // half of the tuple that Support filled.
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Box, ShapeKind.Box) => NarrowPhase.Overlap(ja.box, jb.box, qa, qb, pa, pb),
            (ShapeKind.Box, _) => NarrowPhase.Overlap(ja.box, jb.capsule, qa, qb, pa, pb),
            (_, ShapeKind.Box) => NarrowPhase.Overlap(ja.capsule, jb.box, qa, qb, pa, pb),
            _ => NarrowPhase.Overlap(ja.capsule, jb.capsule, qa, qb, pa, pb),
        };
    }

    /// <summary>A contact point between overlapping pieces and the normal pointing from <paramref name="a"/> toward <paramref name="b"/>.</summary>
    public static void Contact(in WorldPart a, in WorldPart b, out Vector3 point, out Vector3 normal)
    {
        if (a.Kind == ShapeKind.Sphere || b.Kind == ShapeKind.Sphere)
        {
            bool aSphere = a.Kind == ShapeKind.Sphere;
            var s = aSphere ? a : b;
            var o = aSphere ? b : a;
            var closest = ClosestPoint(o, s.Position);
            var d = s.Position - closest;
            float len = d.Length();
            // From the other piece toward the sphere centre; inside a box fall back to centre to centre.
            var n = len > 1e-6f ? d / len : SafeNormal(s.Position - o.Position);
            // A box's closest point is already on it, but a capsule or sphere gives a point on its
            // core, moved out by the radius. With a sphere of radius 0.5 at the origin and s at x
            // = 0.8, the point is x = 0.5.
            point = o.Kind == ShapeKind.Box ? closest : closest + n * o.Radius;
            normal = aSphere ? -n : n;
            return;
        }
        var ja = Support(a, 0);
        var jb = Support(b, 0);
        JQuaternion qa = a.Rotation, qb = b.Rotation;
        JVector pa = a.Position, pb = b.Position;
        JVector p1, p2, nn;
        bool hit = (a.Kind, b.Kind) switch
        {
            (ShapeKind.Box, ShapeKind.Box) => NarrowPhase.Collision(ja.box, jb.box, qa, qb, pa, pb, out p1, out p2, out nn, out _),
            (ShapeKind.Box, _) => NarrowPhase.Collision(ja.box, jb.capsule, qa, qb, pa, pb, out p1, out p2, out nn, out _),
            (_, ShapeKind.Box) => NarrowPhase.Collision(ja.capsule, jb.box, qa, qb, pa, pb, out p1, out p2, out nn, out _),
            _ => NarrowPhase.Collision(ja.capsule, jb.capsule, qa, qb, pa, pb, out p1, out p2, out nn, out _),
        };
        // Contact tests without margin, so a pair that overlapped only by its margin can miss here
        // and gets the midpoint of the centres.
        if (!hit) { point = (a.Position + b.Position) * 0.5f; normal = SafeNormal(b.Position - a.Position); return; }
        point = ((Vector3)p1 + (Vector3)p2) * 0.5f;
        normal = SafeNormal(nn);
    }

    static Vector3 SafeNormal(Vector3 v)
    {
        // A near-zero vector has no usable direction, and dividing by its length could give NaN,
        // so up is returned.
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitY;
    }

    static bool SphereVs(Vector3 centre, float radius, in WorldPart o)
    {
        if (o.Kind == ShapeKind.Sphere)
        {
            float r = radius + o.Radius;
            // Strict, so exact touching does not count: radii of 0.5 with centres 1 apart give 1 <
            // 1, false.
            return Vector3.DistanceSquared(centre, o.Position) < r * r;
        }
        var closest = ClosestPoint(o, centre);
        if (o.Kind == ShapeKind.Capsule) radius += o.Radius;
        return Vector3.DistanceSquared(centre, closest) < radius * radius;
    }

    /// <summary>Closest point of a box (surface or inside) or of a capsule's inner segment.</summary>
    static Vector3 ClosestPoint(in WorldPart o, Vector3 p)
    {
        switch (o.Kind)
        {
            case ShapeKind.Box:
                // The conjugate undoes the rotation only while the quaternion has unit length.
                var inv = Quaternion.Conjugate(o.Rotation);
                var local = Vector3.Transform(p - o.Position, inv);
                // A point inside stays as it is, giving distance zero. With half extents of 1,
                // local (3, 0.5, 0) becomes (1, 0.5, 0).
                var c = Vector3.Clamp(local, -o.HalfExtents, o.HalfExtents);
                return o.Position + Vector3.Transform(c, o.Rotation);
            case ShapeKind.Capsule:
                var a = o.SegmentA;
                var ab = o.SegmentB - a;
                float len2 = ab.LengthSquared();
                // A capsule no longer than its diameter has a segment of no length; t = 0 avoids
                // dividing by zero.
                float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                return a + ab * t;
            default:
                return o.Position;
        }
    }

    /// <summary>
    /// Anything but a box becomes a capsule, so callers must deal with spheres first.
    /// </summary>
    static (SupportPrimitives.Box box, SupportPrimitives.Capsule capsule) Support(in WorldPart p, float margin) =>
        p.Kind == ShapeKind.Box
            ? (SupportPrimitives.CreateBox(p.HalfExtents + new Vector3(margin)), default)
            : (default, SupportPrimitives.CreateCapsule(p.Radius + margin, p.HalfLength));
}
