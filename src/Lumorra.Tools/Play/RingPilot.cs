using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>
/// Plays a level the way a player does, through the pointer only: it holds the pointer down and drags up
/// or down so that the ring has a size that clears the hazards coming up. It reads the level's hazards once
/// (their place along the path and how far from the path they reach) and, before each frame, moves the
/// pointer toward the size that clears everything within its look-ahead. Tests and the play benchmark use it.
/// Per frame it allocates nothing.
/// </summary>
public sealed class RingPilot
{
    /// <summary>One hazard as the ring meets it: the stretch of path it covers and how near and far from the path it reaches.</summary>
    public readonly record struct Hazard(float From, float To, float Near, float Far);

    const float SizeStep = 0.05f;
    readonly Runtime _rt;
    readonly Hazard[] _hazards;
    readonly bool _square;
    int _first;
    bool _released;

    RingPilot(Runtime rt, Hazard[] hazards, bool square)
    {
        _rt = rt;
        _hazards = hazards;
        _square = square;
    }

    /// <summary>Distance along the path within which hazards are already planned for.</summary>
    public float LookAhead { get; set; } = 9f;
    /// <summary>Clearance kept between the ring's rim and a hazard.</summary>
    public float Margin { get; set; } = 0.08f;
    /// <summary>Fastest drag, in share of the view's height per second (a brisk but comfortable flick).</summary>
    public float MaxDragSpeed { get; set; } = 0.75f;
    public IReadOnlyList<Hazard> Hazards => _hazards;
    /// <summary>The size the pilot last aimed at.</summary>
    public float Target { get; private set; } = 1.5f;
    /// <summary>Frames in which the pointer moved.</summary>
    public int DragFrames { get; private set; }

    /// <summary>Reads the hazards ("obstacle", "Enemy", "enemy" solids) of a level copy with its path.</summary>
    public static RingPilot ForLevel(Runtime rt, GameObject level, bool squareRing)
    {
        var path = level.GetComponent<SplinePath>() ?? throw new ArgumentException("The level has no path.", nameof(level));
        var list = new List<Hazard>();
        foreach (var c in level.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger || !IsHazard(c.GameObject.Tag)) continue;
            if (Measure(c, path, squareRing) is { } h) list.Add(h);
        }
        list.Sort((a, b) => a.From.CompareTo(b.From));
        return new RingPilot(rt, list.ToArray(), squareRing);
    }

    static bool IsHazard(string tag) => tag == Tags.obstacle || tag == Tags.Enemy || tag == Tags.enemy;

    /// <summary>Moves the pointer for the coming frame (call between frames, while control is on).</summary>
    public void BeforeFrame(PlayerController ring)
    {
        var input = _rt.Input;
        float h = _rt.ScreenSize.Y;
        if (_released || !input.PrimaryHeld)
        {
            // Put the finger down again in the middle of the view (below the HUD).
            input.PointerPosition = new Vector2(_rt.ScreenSize.X * 0.5f, h * 0.45f);
            input.SetPrimary(true);
            _released = false;
            return;
        }
        float size = ring.Transform.LocalScale.X;
        Target = Plan(ring.distanceTravelled, size);
        float perPixel = input.PointerAxisScale * _rt.Time.FixedDeltaTimeOrFrame() * ring.ringResizeSpeed;
        if (perPixel <= 0) return;
        float maxPixels = MaxDragSpeed * h * _rt.Time.FixedDeltaTimeOrFrame();
        float pixels = Math.Clamp((Target - size) / perPixel, -maxPixels, maxPixels);
        if (MathF.Abs(pixels) < 0.5f) return;
        var to = input.PointerPosition + new Vector2(0, pixels);
        if (to.Y < h * 0.1f || to.Y > h * 0.8f)
        {
            // Out of room on the screen: lift the finger this frame, as a player would.
            input.SetPrimary(false);
            _released = true;
            return;
        }
        input.MovePointer(to);
        DragFrames++;
    }

    /// <summary>The size closest to <paramref name="size"/> that clears the hazards ahead, nearest ones first.</summary>
    public float Plan(float distance, float size)
    {
        while (_first < _hazards.Length && _hazards[_first].To < distance - 1f) _first++;
        float best = size;
        float bestCost = float.MaxValue;
        int satisfiedBest = -1;
        for (float s = PlayerController.MinScale; s <= PlayerController.MaxScale + 1e-4f; s += SizeStep)
        {
            int satisfied = 0;
            for (int i = _first; i < _hazards.Length; i++)
            {
                ref readonly var hz = ref _hazards[i];
                if (hz.From > distance + LookAhead) break;
                if (!Clears(hz, s)) break;
                satisfied++;
            }
            float cost = MathF.Abs(s - size);
            if (satisfied > satisfiedBest || (satisfied == satisfiedBest && cost < bestCost))
            {
                satisfiedBest = satisfied;
                bestCost = cost;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The ring's rim spans 0.35 to 0.5 of its size from the path; it must stay inside or outside the hazard.</summary>
    bool Clears(in Hazard h, float s) => 0.5f * s + Margin <= h.Near || 0.35f * s - Margin >= h.Far;

    static Hazard? Measure(Collider c, SplinePath path, bool square)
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
                Hazard? all = null;
                foreach (var part in compound.Parts)
                {
                    var h = MeasurePart(t, part, path, square);
                    all = all is not { } a ? h : new Hazard(MathF.Min(a.From, h.From), MathF.Max(a.To, h.To), MathF.Min(a.Near, h.Near), MathF.Max(a.Far, h.Far));
                }
                return all;
            default:
                return null;
        }
        return FromPoints(pts[..n], radius, path, square);
    }

    static Hazard MeasurePart(Transform t, in ShapePart part, SplinePath path, bool square)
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

    static Hazard FromPoints(ReadOnlySpan<Vector3> pts, float radius, SplinePath path, bool square)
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
        return new Hazard(d + z0 - radius, d + z1 + radius, MathF.Max(0, near - radius), far + radius);
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

static class PilotTime
{
    /// <summary>The frame time the ring will see next: the last frame's (the hosts step at a steady rate).</summary>
    public static float FixedDeltaTimeOrFrame(this TimeState t) => t.DeltaTime > 0 ? t.DeltaTime : 1f / 60f;
}
