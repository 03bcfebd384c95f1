/*
 * Turns a collider's pieces into two things: scaled copies with sweep figures for the contact
 * pass, and Jitter shapes on a body for the dynamics. Rebuild does the first and then calls
 * RebuildJitter, which picks the body and resizes, re-attaches or remakes the shapes. That body is
 * the rigidbody's when both sit on one game object, else one the collider owns. JitterShapes,
 * Body, OwnsBody and ShapesLoose on the entry, with the _shapeOwner map, must stay in step, so
 * shapes leave through RemoveJitterShapes while Body still names their old body.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumorra.Engine.Physics;

// Shapes: a collider's pieces at its scale, and the Jitter shapes and body that carry them.
public sealed partial class PhysicsWorld
{
    void Rebuild(ColliderEntry e)
    {
        var c = e.Collider;
        // A change of scale alone keeps the collected LocalParts and only scales them again.
        bool layoutChanged = e.ShapesDirty || e.BuiltVersion != c.ShapeVersion;
        if (layoutChanged)
        {
            e.LocalParts.Clear();
            c.CollectParts(e.LocalParts);
        }
        int n = e.LocalParts.Count;
        // The arrays grow but never shrink here, so PartCount, not their length, says how many
        // pieces are valid.
        if (e.Scaled.Length < n) { e.Scaled = new ScaledPart[n]; e.World = new WorldPart[n]; }
        float reach = 0, thinnest = float.MaxValue;
        bool rotationFree = true;
        for (int i = 0; i < n; i++)
        {
            var lp = e.LocalParts[i];
            var s = ScaledPart.From(lp, e.Scale);
            e.Scaled[i] = s;
            // One piece that is no sphere, or sits off the origin, clears this for the whole
            // collider; BeginSweep then adds turn angle times Reach to the motion.
            rotationFree &= s.Kind == ShapeKind.Sphere && s.Offset == Vector3.Zero;
            float half = s.MinHalfThickness;
            thinnest = MathF.Min(thinnest, half);
            // Farthest any piece extends from the collider's origin: a capsule of radius 0.5 and
            // half length 1, offset by 2, with zero half extents, gives 2 + 1.5 = 3.5.
            reach = MathF.Max(reach, s.Offset.Length() + MathF.Max(s.Radius + s.HalfLength, s.HalfExtents.Length()));
        }
        e.PartCount = n;
        e.RotationFree = rotationFree;
        e.Reach = reach;
        // Samples closer than a piece's thickness cannot step over anything, however thin.
        e.SweepStep = n == 0 ? 1f : MathF.Max(1.5f * thinnest, 0.005f);
        e.BuiltVersion = c.ShapeVersion;
        e.BuiltScale = e.Scale;
        e.Placed = false;
        // TestPair places swept pieces into these buffers, so each must hold the largest collider
        // built; 20 pieces outgrow the first 16 and make room for 40.
        if (n > _scratchA.Length) { _scratchA = new WorldPart[n * 2]; }
        if (n > _scratchB.Length) { _scratchB = new WorldPart[n * 2]; }
        RebuildJitter(e);
        e.ShapesDirty = false;
    }

    void RebuildJitter(ColliderEntry e)
    {
        // A collider on a child of its rigidbody has no host: it gets its own body, kinematic
        // rather than static, further down.
        var host = e.Attached != null && e.Attached.gameObjectField == e.Collider.gameObjectField ? e.Attached.entry : null;
        e.BuiltTrigger = e.Collider.IsTrigger;
        if (host == null && e.BuiltTrigger)
        {
            // A trigger of its own takes no part in the dynamics: the contact pass sees it, Jitter need not,
            // and coins spinning in place no longer move bodies inside Jitter every step.
            RemoveJitterShapes(e);
            if (e.OwnsBody && e.Body != null) _world.Remove(e.Body);
            e.OwnsBody = false;
            e.Body = null;
            return;
        }
        JBody target;
        if (host != null)
        {
            if (e.OwnsBody && e.Body != null)
            {
                // Its shapes move onto the rigidbody's body below.
                RemoveJitterShapes(e, keep: true);
                _world.Remove(e.Body);
                e.OwnsBody = false;
                e.Body = null;
            }
            target = host.Body;
            // Shapes are added with Preserve, which leaves the body's mass alone, so the flag
            // records that the mass is out of date.
            host.MassDirty = true;
        }
        else
        {
            if (!e.OwnsBody || e.Body == null)
            {
                // Must run before Body is replaced, since it detaches the shapes from the body the
                // entry still names.
                RemoveJitterShapes(e);
                var body = _world.CreateRigidBody();
                body.Damping = (0, 0);
                body.MotionType = MotionType.Static;
                body.Position = e.Position;
                body.Orientation = e.Rotation;
                body.Tag = e.Collider;
                e.Body = body;
                e.OwnsBody = true;
            }
            target = e.Body;
            var wanted = e.Attached != null ? MotionType.Kinematic : MotionType.Static;
            if (target.MotionType != wanted)
            {
                target.MotionType = wanted;
                target.AffectedByGravity = false;
            }
        }

        // Same body and same kinds in the same order: the shapes stay attached and only change
        // size. A collider without pieces also ends here, with nothing to loop over.
        if (e.Body == target && SameKinds(e))
        {
            for (int i = 0; i < e.PartCount; i++) Resize((TransformedShape)e.JitterShapes[i], e.Scaled[i]);
        }
        else if (e.ShapesLoose && SameKinds(e))
        {
            // Back in the world (a pooled copy taken again): its own shapes go onto the body, resized.
            e.ShapesLoose = false;
            e.Body = target;
            for (int i = 0; i < e.PartCount; i++)
            {
                var shape = (TransformedShape)e.JitterShapes[i];
                Resize(shape, e.Scaled[i]);
                // RemoveJitterShapes took the shape out of this map when it came loose, so it is
                // entered again.
                _shapeOwner[shape] = e;
                target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        else
        {
            RemoveJitterShapes(e);
            e.Body = target;
            for (int i = 0; i < e.PartCount; i++)
            {
                var shape = MakeShape(e.Scaled[i]);
                e.JitterShapes.Add(shape);
                _shapeOwner[shape] = e;
                target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        // Re-setting the pose refreshes the shapes' bounds now rather than one step late.
        if (target.MotionType != MotionType.Dynamic) target.Position = target.Position;
    }

    /// <summary>
    /// Compares kinds by position: sphere then box does not match box then sphere. Resize relies on
    /// this, as it goes by the existing shape's type and not by the piece's kind.
    /// </summary>
    bool SameKinds(ColliderEntry e)
    {
        if (e.JitterShapes.Count != e.PartCount) return false;
        for (int i = 0; i < e.PartCount; i++)
        {
            if (e.JitterShapes[i] is not TransformedShape ts) return false;
            var kind = e.Scaled[i].Kind;
            bool ok = kind switch
            {
                ShapeKind.Sphere => ts.OriginalShape is SphereShape,
                ShapeKind.Box => ts.OriginalShape is BoxShape,
                _ => ts.OriginalShape is CapsuleShape,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Floor for the sizes given to Jitter, so a flattened piece still has some thickness: half
    /// extents (0.5, 0, 0.5) become a box of (1, 0.0001, 1). The scaled pieces themselves keep
    /// their zero.
    /// </summary>
    const float MinSize = 1e-4f;

    /// <summary>
    /// Pieces hold half sizes while Jitter's box and capsule take full ones, hence the doubling;
    /// Resize must use the same conversions and floors.
    /// </summary>
    static TransformedShape MakeShape(in ScaledPart p)
    {
        RigidBodyShape inner = p.Kind switch
        {
            ShapeKind.Sphere => new SphereShape(MathF.Max(p.Radius, MinSize)),
            ShapeKind.Box => new BoxShape(Vector3.Max(p.HalfExtents * 2, new Vector3(MinSize))),
            _ => new CapsuleShape(MathF.Max(p.Radius, MinSize), MathF.Max(p.HalfLength * 2, MinSize)),
        };
        JVector offset = p.Offset;
        var m = JMatrix.CreateFromQuaternion(p.Rotation);
        return new TransformedShape(inner, offset, m);
    }

    static void Resize(TransformedShape ts, in ScaledPart p)
    {
        switch (ts.OriginalShape)
        {
            case SphereShape s: s.Radius = MathF.Max(p.Radius, MinSize); break;
            case BoxShape b: b.Size = Vector3.Max(p.HalfExtents * 2, new Vector3(MinSize)); break;
            case CapsuleShape c: c.Radius = MathF.Max(p.Radius, MinSize); c.Length = MathF.Max(p.HalfLength * 2, MinSize); break;
        }
        ts.Translation = p.Offset;
        ts.Transformation = JMatrix.CreateFromQuaternion(p.Rotation);
    }

    /// <summary>
    /// A pooled copy made ahead (at scene load) goes back before any step built it: its shapes are made now, loose,
    /// so its first use in play builds nothing.
    /// </summary>
    void MakeLooseShapes(ColliderEntry e)
    {
        var c = e.Collider;
        // Shapes already there are left alone, as adding more would double them.
        if (c.IsTrigger || e.JitterShapes.Count > 0) return;
        e.ReadPose();
        e.LocalParts.Clear();
        c.CollectParts(e.LocalParts);
        int n = e.LocalParts.Count;
        // Only makes room, so a later Rebuild with as many pieces need not allocate; the scaled
        // pieces are not stored here.
        if (e.Scaled.Length < n) { e.Scaled = new ScaledPart[n]; e.World = new WorldPart[n]; }
        for (int i = 0; i < n; i++) e.JitterShapes.Add(MakeShape(ScaledPart.From(e.LocalParts[i], e.Scale)));
        e.ShapesLoose = n > 0;
    }

    /// <param name="keep">The collider leaves the world and may come back: its shapes stay with it, loose.</param>
    void RemoveJitterShapes(ColliderEntry e, bool keep = false)
    {
        if (e.JitterShapes.Count == 0) return;
        var body = e.Body;
        foreach (var s in e.JitterShapes)
        {
            _shapeOwner.Remove(s);
            if (body != null && !_disposed && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            // Checked after the removal: a single shape still on a body, as when the world is
            // disposed and nothing is detached, means the whole list is dropped instead of kept.
            keep &= s.RigidBody == null;
        }
        e.ShapesLoose = keep;
        if (!keep) e.JitterShapes.Clear();
        // Bodies owned by a collider carry the collider as Tag and do not match. Nor does a
        // rigidbody that is leaving, because Unregister clears its entry first.
        if (body?.Tag is Rigidbody { entry: { } re }) re.MassDirty = true;
    }
}
