namespace Lumorra.Game.Content.Levels.Fairness;

/// <summary>One hazard as the ring meets it: the stretch of path it covers and how near and far from the path it reaches.</summary>
public readonly record struct HazardSpan(float From, float To, float Near, float Far);

/// <summary>
/// Measures a level's hazards the way the ring meets them (solids tagged "obstacle", "Enemy" or "enemy"), for
/// the fairness rules, the pilot and the level tools: box corners, sphere and capsule ends, and hoops and
/// frames piece by piece so that their hole counts.
/// </summary>
public static class HazardMeasure
{
    public static bool IsHazard(string tag) => tag == Tags.obstacle || tag == Tags.Enemy || tag == Tags.enemy;

    /// <summary>The stretch of path a solid covers and how near and far from the path it reaches, measured for one ring shape.</summary>
    public static HazardSpan? Measure(Collider c, SplinePath path, bool square)
    {
        var t = c.Transform;
        Span<Vector3> pts = stackalloc Vector3[8];
        int n;
        float radius = 0;
        switch (c)
        {
            case BoxCollider box:
                n = 8;
                var half = box.Size * 0.5f;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    pts[i] = t.TransformPoint(box.Center + corner);
                }
                break;
            case SphereCollider sphere:
                n = 1;
                pts[0] = t.TransformPoint(sphere.Center);
                radius = MathF.Abs(sphere.Radius) * MaxAbs(t.LossyScale);
                break;
            case CapsuleCollider cap:
                n = 2;
                var axis = cap.Axis switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };
                float halfStraight = MathF.Max(0, cap.Height * 0.5f - cap.Radius);
                pts[0] = t.TransformPoint(cap.Center - axis * halfStraight);
                pts[1] = t.TransformPoint(cap.Center + axis * halfStraight);
                radius = MathF.Abs(cap.Radius) * MaxAbs(t.LossyScale * (Vector3.One - axis));
                break;
            case CompoundCollider compound:
                // hazards: hoops and frames around the path, measured piece by piece so that their hole counts.
                HazardSpan? all = null;
                foreach (var part in compound.Parts)
                {
                    var h = MeasurePart(t, part, path, square);
                    all = all is not { } a ? h : new HazardSpan(MathF.Min(a.From, h.From), MathF.Max(a.To, h.To), MathF.Min(a.Near, h.Near), MathF.Max(a.Far, h.Far));
                }
                return all;
            default:
                return null;
        }
        return FromPoints(pts[..n], radius, path, square);
    }

    static HazardSpan MeasurePart(Transform t, in ShapePart part, SplinePath path, bool square)
    {
        Span<Vector3> pts = stackalloc Vector3[8];
        var scale = t.LossyScale;
        if (part.Kind == ShapeKind.Box)
        {
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * part.HalfExtents;
                pts[i] = t.TransformPoint(part.Offset + Vector3.Transform(corner, part.Rotation));
            }
            return FromPoints(pts, 0, path, square);
        }
        var axis = Vector3.Transform(Vector3.UnitY, part.Rotation) * part.HalfLength;
        pts[0] = t.TransformPoint(part.Offset - axis);
        pts[1] = t.TransformPoint(part.Offset + axis);
        return FromPoints(pts[..2], part.Radius * MaxAbs(scale), path, square);
    }

    static HazardSpan FromPoints(ReadOnlySpan<Vector3> pts, float radius, SplinePath path, bool square)
    {
        int n = pts.Length;
        var centre = Vector3.Zero;
        for (int i = 0; i < n; i++) centre += pts[i];
        centre /= n;
        float d = path.GetClosestDistanceAlongPath(centre);
        var p = path.GetPointAtDistance(d);
        var f = path.GetDirectionAtDistance(d);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue, far = 0;
        for (int i = 0; i < n; i++)
        {
            var q = pts[i] - p;
            float x = Vector3.Dot(q, r), y = Vector3.Dot(q, u), z = Vector3.Dot(q, f);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            z0 = MathF.Min(z0, z); z1 = MathF.Max(z1, z);
            far = MathF.Max(far, square ? MathF.Max(MathF.Abs(x), MathF.Abs(y)) : MathF.Sqrt(x * x + y * y));
        }
        float dx = x0 > 0 ? x0 : x1 < 0 ? -x1 : 0;
        float dy = y0 > 0 ? y0 : y1 < 0 ? -y1 : 0;
        float near = square ? MathF.Max(dx, dy) : MathF.Sqrt(dx * dx + dy * dy);
        return new HazardSpan(d + z0 - radius, d + z1 + radius, MathF.Max(0, near - radius), far + radius);
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
