using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumorra.Engine;

/// <summary>What a ray found.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>
/// The runtime's 3-D physics: a Jitter world stepped single-threaded at the fixed step, plus our own contact pass.
/// <para>Dynamics: dynamic rigidbodies are simulated by Jitter against every solid collider; kinematic rigidbodies
/// and colliders without one follow their transforms (kinematic ones by velocity, so that they push).</para>
/// <para>Contacts: after each step every collider that has a rigidbody (on its object or a parent, dynamic or
/// kinematic) is swept from its pose at the previous step to its current pose, in samples close enough that a
/// thin piece cannot slip between two; it is tested piece by piece against the colliders the query tree finds
/// near the sweep and against the other rigidbody colliders. Colliders touch when any pair of their pieces
/// overlaps; a pair becomes a trigger entry (if either is a trigger) or a collision entry the step it starts
/// touching, and a trigger exit the step it stops. Entries are delivered after the step, pair by pair in the
/// order the colliders were registered, to every behaviour of both objects (disabled behaviours included, as on
/// phones). Two colliders without rigidbodies never report anything.</para>
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>A resting collision stays alive while its colliders are closer than this.</summary>
    public const float StayMargin = 0.02f;
    /// <summary>A mover that jumps farther than this in one step was placed, not moved: no sweep along the way.</summary>
    public const float TeleportDistance = 10f;
    public const int MaxSweepSamples = 64;

    readonly Runtime _rt;
    readonly World _world;
    readonly DynamicTree _tree;
    readonly List<ColliderEntry> _entries = new();
    readonly List<ColliderEntry> _movers = new();
    readonly List<RigidbodyEntry> _bodies = new();
    readonly Dictionary<RigidBodyShape, ColliderEntry> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    readonly ContactTracker _contacts = new();
    readonly List<IDynamicTreeProxy> _hits = new();
    readonly List<ColliderEntry> _queryScratch = new();
    readonly List<Collider> _explosionScratch = new();
    readonly List<Rigidbody> _explosionBodies = new();
    WorldPart[] _scratchA = new WorldPart[16];
    WorldPart[] _scratchB = new WorldPart[16];
    static readonly Comparison<ColliderEntry> s_byOrder = static (x, y) => x.Order.CompareTo(y.Order);
    int _nextOrder;
    bool _attachDirty;
    bool _moversDirty;
    bool _removed;
    bool _disposed;

    PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _world = new World { Gravity = new JVector(0, -9.81f, 0) };
        _world.NarrowPhaseFilter = new SolidOnlyFilter(_shapeOwner);
        // The trees' automatic rebalancing draws random numbers: runs would differ from process to process.
        _world.DynamicTree.EnableAutomaticOptimization = false;
        // Our own tree only answers box queries; it keeps no overlap pairs.
        _tree = new DynamicTree(static (_, _) => false) { EnableAutomaticOptimization = false };
    }

    /// <summary>The runtime's physics world, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));

    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }

    /// <summary>The Jitter world underneath, for tuning (solver iterations, sleeping).</summary>
    public World Jitter => _world;

    public long StepCount { get; private set; }
    public int ColliderCount { get { int n = 0; foreach (var e in _entries) if (e.Registered) n++; return n; } }
    /// <summary>Collider pairs touching after the last step.</summary>
    public int TouchingPairs => _contacts.TouchingCount;

    // ------------------------------------------------------------------ registration

    internal void Register(ShapeCollider c)
    {
        if (c.entry is { Registered: true }) return;
        var e = new ColliderEntry(c, _nextOrder++);
        c.entry = e;
        _entries.Add(e);
        _attachDirty = true;
    }

    internal void Unregister(ShapeCollider c)
    {
        var e = c.entry;
        if (e == null || !e.Registered) return;
        e.Registered = false;
        c.entry = null;
        RemoveJitterShapes(e);
        if (e.OwnsBody && e.Body != null && !_disposed) _world.Remove(e.Body);
        e.Body = null;
        e.OwnsBody = false;
        if (e.InTree) { _tree.RemoveProxy(e); e.InTree = false; }
        _removed = true;
        _moversDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.entry is { Registered: true }) return;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Damping = (0, 0);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Tag = rb;
        var re = new RigidbodyEntry(rb, body);
        rb.entry = re;
        _bodies.Add(re);
        ApplySettings(re);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        _attachDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        var re = rb.entry;
        if (re == null || !re.Registered) return;
        rb.StoreState(re.Body.Velocity, re.Body.AngularVelocity);
        re.Registered = false;
        rb.entry = null;
        foreach (var e in _entries)
        {
            if (e.Body != re.Body) continue;
            RemoveJitterShapes(e);
            e.Body = null;
            e.ShapesDirty = true;
        }
        if (!_disposed) _world.Remove(re.Body);
        _removed = true;
        _attachDirty = true;
    }

    static Rigidbody? FindAttached(ShapeCollider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.entry is { Registered: true }) return rb;
        }
        return null;
    }

    // ------------------------------------------------------------------ the step

    public void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        StepCount++;
        Prepare();
        for (int i = 0; i < _bodies.Count; i++) DriveBody(_bodies[i], dt);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.OwnsBody && e.Body != null) Follow(e.Body, e.Position, e.Rotation, e.Attached != null, dt);
        }

        _world.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].WakePending = false;

        for (int i = 0; i < _bodies.Count; i++) WriteBack(_bodies[i], dt);
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!m.Registered) continue;
            m.ReadPose();
            if (m.Place()) UpdateProxy(m);
        }
        Detect(dt);
        _contacts.Deliver(_rt.Log);
    }

    /// <summary>Brings every collider's pieces to its transform: attachments, sizes, poses and the query tree.</summary>
    void Prepare()
    {
        if (_removed)
        {
            _entries.RemoveAll(static e => !e.Registered);
            _bodies.RemoveAll(static b => !b.Registered);
            _removed = false;
        }
        if (_attachDirty)
        {
            _attachDirty = false;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                var a = FindAttached(e.Collider);
                if (a != e.Attached) { e.Attached = a; e.ShapesDirty = true; }
            }
            _moversDirty = true;
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.ReadPose();
            if (e.ShapesDirty || e.BuiltVersion != e.Collider.ShapeVersion || e.BuiltScale != e.Scale || e.BuiltTrigger != e.Collider.IsTrigger) Rebuild(e);
            if (e.Place()) UpdateProxy(e);
        }
        if (_moversDirty)
        {
            _moversDirty = false;
            _movers.Clear();
            for (int i = 0; i < _entries.Count; i++) if (_entries[i].IsMover) _movers.Add(_entries[i]);
        }
    }

    /// <summary>How far a mover's tree box reaches past its pieces. Every tree user re-checks the exact pieces, so a
    /// larger box only adds candidates; it spares re-inserting the ring into the tree at every step.</summary>
    const float TreePadding = 1f;

    void UpdateProxy(ColliderEntry e)
    {
        if (e.InTree && Inside(e.BoundsMin, e.BoundsMax, e.TreeMin, e.TreeMax)) return;
        var pad = new Vector3(e.IsMover ? TreePadding : 0f);
        e.TreeMin = e.BoundsMin - pad;
        e.TreeMax = e.BoundsMax + pad;
        if (!e.InTree) { _tree.AddProxy(e, true); e.InTree = true; }
        else _tree.Update(e);
    }

    void ApplySettings(RigidbodyEntry re)
    {
        var rb = re.Rigidbody;
        var body = re.Body;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted) body.MotionType = wanted;
        body.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        re.SettingsChanged = false;
    }

    void DriveBody(RigidbodyEntry re, float dt)
    {
        var rb = re.Rigidbody;
        var body = re.Body;
        if (re.SettingsChanged) ApplySettings(re);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (rb.IsKinematic)
        {
            Follow(body, pos, rot, kinematic: true, dt);
            rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = Vector3.Zero;
            return;
        }
        if (re.MassDirty)
        {
            SetMass(body, rb.StoredMass);
            re.MassDirty = false;
        }
        if (!re.Written || pos != re.WrittenPosition || rot != re.WrittenRotation)
        {
            // Game code placed the object: the body jumps there.
            body.Position = pos;
            body.Orientation = rot;
            re.SetAwake(true);
        }
        var dv = (rb.pendingForce / rb.StoredMass + rb.pendingAcceleration) * dt;
        var dw = rb.pendingTorque / rb.StoredMass * dt;
        if (dv != Vector3.Zero) body.Velocity = (Vector3)body.Velocity + dv;
        if (dw != Vector3.Zero) body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
        if (dv != Vector3.Zero || dw != Vector3.Zero) re.SetAwake(true);
        rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = Vector3.Zero;
    }

    static void SetMass(JBody body, float mass)
    {
        if (body.Shapes.Count > 0) body.SetMassInertia(mass);
        else body.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * mass), mass, false);
    }

    void WriteBack(RigidbodyEntry re, float dt)
    {
        var rb = re.Rigidbody;
        if (rb.IsKinematic) return;
        var body = re.Body;
        if (re.Written && !body.IsActive) return;
        var t = rb.Transform;
        t.Position = body.Position;
        t.Rotation = body.Orientation;
        re.WrittenPosition = t.Position;
        re.WrittenRotation = t.Rotation;
        re.Written = true;
        if (rb.Drag > 0) body.Velocity = (Vector3)body.Velocity * (1f / (1f + rb.Drag * dt));
        if (rb.AngularDrag > 0) body.AngularVelocity = (Vector3)body.AngularVelocity * (1f / (1f + rb.AngularDrag * dt));
    }

    /// <summary>
    /// Static pieces jump to their transform; kinematic bodies get the velocity that carries them there in one step
    /// (a body pushed by a kinematic one that was set by position would stick to it).
    /// </summary>
    static void Follow(JBody body, Vector3 pos, Quaternion rot, bool kinematic, float dt)
    {
        Vector3 bodyPos = body.Position;
        Quaternion bodyRot = body.Orientation;
        if (!kinematic)
        {
            if (bodyPos != pos || bodyRot != rot) { body.Position = pos; body.Orientation = rot; }
            return;
        }
        var delta = pos - bodyPos;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            body.Position = pos;
            body.Orientation = rot;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        var v = delta / dt;
        var w = AngularStep(bodyRot, rot) / dt;
        body.Velocity = v;
        body.AngularVelocity = w;
        if ((v != Vector3.Zero || w != Vector3.Zero) && !body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Rotation vector (axis × angle) taking <paramref name="from"/> to <paramref name="to"/>.</summary>
    static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var q = to * Quaternion.Conjugate(from);
        if (q.W < 0) q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, q.W);
        return axis / s * angle;
    }

    internal static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Abs(Quaternion.Dot(a, b));
        return d >= 1f ? 0f : 2f * MathF.Acos(d);
    }

    // ------------------------------------------------------------------ shapes

    void Rebuild(ColliderEntry e)
    {
        var c = e.Collider;
        bool layoutChanged = e.ShapesDirty || e.BuiltVersion != c.ShapeVersion;
        if (layoutChanged)
        {
            e.LocalParts.Clear();
            c.CollectParts(e.LocalParts);
        }
        int n = e.LocalParts.Count;
        if (e.Scaled.Length < n) { e.Scaled = new ScaledPart[n]; e.World = new WorldPart[n]; }
        float reach = 0, thinnest = float.MaxValue;
        bool rotationFree = true;
        for (int i = 0; i < n; i++)
        {
            var lp = e.LocalParts[i];
            var s = ScaledPart.From(lp, e.Scale);
            e.Scaled[i] = s;
            rotationFree &= s.Kind == ShapeKind.Sphere && s.Offset == Vector3.Zero;
            float half = s.MinHalfThickness;
            thinnest = MathF.Min(thinnest, half);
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
        if (n > _scratchA.Length) { _scratchA = new WorldPart[n * 2]; }
        if (n > _scratchB.Length) { _scratchB = new WorldPart[n * 2]; }
        RebuildJitter(e);
        e.ShapesDirty = false;
    }

    void RebuildJitter(ColliderEntry e)
    {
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
                RemoveJitterShapes(e);
                _world.Remove(e.Body);
                e.OwnsBody = false;
                e.Body = null;
            }
            target = host.Body;
            host.MassDirty = true;
        }
        else
        {
            if (!e.OwnsBody || e.Body == null)
            {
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

        if (e.Body == target && SameKinds(e))
        {
            for (int i = 0; i < e.PartCount; i++) Resize((TransformedShape)e.JitterShapes[i], e.Scaled[i]);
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

    const float MinSize = 1e-4f;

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

    void RemoveJitterShapes(ColliderEntry e)
    {
        if (e.JitterShapes.Count == 0) return;
        var body = e.Body;
        foreach (var s in e.JitterShapes)
        {
            _shapeOwner.Remove(s);
            if (body != null && !_disposed && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        e.JitterShapes.Clear();
        if (body?.Tag is Rigidbody { entry: { } re }) re.MassDirty = true;
    }

    // ------------------------------------------------------------------ contacts

    void Detect(float dt)
    {
        _contacts.BeginStep();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Registered) continue;
            if (!e.HasPass) { SetPass(e); }
            float moved = Vector3.Distance(e.Position, e.PassPosition);
            float motion = moved + e.TurnAngle() * e.Reach;
            if (moved > TeleportDistance) { SetPass(e); motion = 0; }
            e.SweepSamples = motion <= 1e-6f ? 1 : Math.Clamp((int)MathF.Ceiling(motion / e.SweepStep), 1, MaxSweepSamples);
            e.Velocity = (e.Position - e.PassPosition) / dt;
            if (e.IsMover)
            {
                e.SweepMin = Vector3.Min(e.PassBoundsMin, e.BoundsMin);
                e.SweepMax = Vector3.Max(e.PassBoundsMax, e.BoundsMax);
            }
        }

        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!m.Active) continue;
            var sMin = m.SweepMin;
            var sMax = m.SweepMax;
            _hits.Clear();
            var box = new JBoundingBox(sMin - new Vector3(StayMargin), sMax + new Vector3(StayMargin));
            _tree.Query(_hits, box);
            for (int h = 0; h < _hits.Count; h++)
            {
                var o = (ColliderEntry)_hits[h];
                if (o.IsMover || !o.Active) continue;
                if (!BoxesOverlap(sMin, sMax, o.BoundsMin, o.BoundsMax, StayMargin)) continue;
                TestPair(m, o);
            }
            for (int j = i + 1; j < _movers.Count; j++)
            {
                var o = _movers[j];
                if (o.Attached == m.Attached || !BoxesOverlap(sMin, sMax, o.SweepMin, o.SweepMax, StayMargin) || !o.Active) continue;
                TestPair(m, o);
            }
        }

        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Registered) SetPass(e);
        }
    }

    static void SetPass(ColliderEntry e)
    {
        e.PassPosition = e.Position;
        e.PassRotation = e.Rotation;
        e.PassBoundsMin = e.BoundsMin;
        e.PassBoundsMax = e.BoundsMax;
        e.HasPass = true;
    }

    static bool Inside(Vector3 min, Vector3 max, Vector3 outerMin, Vector3 outerMax) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z &&
        max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;

    static bool BoxesOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax, float margin) =>
        aMin.X - margin <= bMax.X && bMin.X <= aMax.X + margin &&
        aMin.Y - margin <= bMax.Y && bMin.Y <= aMax.Y + margin &&
        aMin.Z - margin <= bMax.Z && bMin.Z <= aMax.Z + margin;

    void TestPair(ColliderEntry a, ColliderEntry b)
    {
        if (a.PartCount == 0 || b.PartCount == 0) return;
        long key = ContactPair.KeyOf(a, b);
        if (_contacts.IsTouching(key)) return;
        bool trigger = a.Collider.IsTrigger || b.Collider.IsTrigger;
        float margin = !trigger && _contacts.WasTouching(key) ? StayMargin : 0f;
        int n = Math.Max(a.SweepSamples, b.SweepSamples);
        for (int s = 1; s <= n; s++)
        {
            float t = s / (float)n;
            var pa = PartsAt(a, t, _scratchA);
            var pb = PartsAt(b, t, _scratchB);
            for (int i = 0; i < a.PartCount; i++)
            {
                for (int j = 0; j < b.PartCount; j++)
                {
                    if (!PartOverlap.Overlap(pa[i], pb[j], margin)) continue;
                    var pair = new ContactPair { Key = key, Trigger = trigger };
                    if (a.Order < b.Order)
                    {
                        pair.A = a; pair.B = b;
                        if (!trigger) PartOverlap.Contact(pa[i], pb[j], out pair.Point, out pair.Normal);
                    }
                    else
                    {
                        pair.A = b; pair.B = a;
                        if (!trigger) PartOverlap.Contact(pb[j], pa[i], out pair.Point, out pair.Normal);
                    }
                    _contacts.Add(pair);
                    return;
                }
            }
        }
    }

    /// <summary>The pieces of <paramref name="e"/> at fraction <paramref name="t"/> of its move from the last pass.</summary>
    static WorldPart[] PartsAt(ColliderEntry e, float t, WorldPart[] scratch)
    {
        if (t >= 1f || (e.PassPosition == e.Position && e.PassRotation == e.Rotation)) return e.World;
        var pos = Vector3.Lerp(e.PassPosition, e.Position, t);
        var rot = Quaternion.Slerp(e.PassRotation, e.Rotation, t);
        e.PlaceInto(scratch, pos, rot, out _, out _);
        return scratch;
    }

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere, in registration
    /// order, as they stand now (transforms moved since the last step are taken into account). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        if (_disposed) return 0;
        Prepare();
        var probe = WorldPart.Place(new ScaledPart { Kind = ShapeKind.Sphere, Radius = MathF.Max(radius, 0), Rotation = Quaternion.Identity }, center, Quaternion.Identity);
        _hits.Clear();
        _tree.Query(_hits, new JBoundingBox(probe.BoundsMin, probe.BoundsMax));
        _queryScratch.Clear();
        for (int h = 0; h < _hits.Count; h++)
        {
            var e = (ColliderEntry)_hits[h];
            if (!e.Active || (!includeTriggers && e.Collider.IsTrigger)) continue;
            for (int i = 0; i < e.PartCount; i++)
            {
                if (!PartOverlap.Overlap(probe, e.World[i], 0f)) continue;
                _queryScratch.Add(e);
                break;
            }
        }
        CollectionsMarshal.AsSpan(_queryScratch).Sort(s_byOrder);
        foreach (var e in _queryScratch) results.Add(e.Collider);
        return results.Count;
    }

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        if (_disposed || direction.LengthSquared() < 1e-12f) return false;
        Prepare();
        var dir = Vector3.Normalize(direction);
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        var end = origin + dir * reach;
        _hits.Clear();
        _tree.Query(_hits, new JBoundingBox(Vector3.Min(origin, end), Vector3.Max(origin, end)));
        float best = maxDistance;
        bool found = false;
        JVector o = origin, d = dir;
        for (int h = 0; h < _hits.Count; h++)
        {
            var e = (ColliderEntry)_hits[h];
            if (!e.Active || (!includeTriggers && e.Collider.IsTrigger)) continue;
            for (int i = 0; i < e.PartCount; i++)
            {
                ref var p = ref e.World[i];
                JQuaternion q = p.Rotation;
                JVector pos = p.Position;
                float lambda; JVector n;
                bool ok = p.Kind switch
                {
                    ShapeKind.Sphere => NarrowPhase.RayCast(SupportPrimitives.CreateSphere(p.Radius), q, pos, o, d, out lambda, out n),
                    ShapeKind.Box => NarrowPhase.RayCast(SupportPrimitives.CreateBox(p.HalfExtents), q, pos, o, d, out lambda, out n),
                    _ => NarrowPhase.RayCast(SupportPrimitives.CreateCapsule(p.Radius, p.HalfLength), q, pos, o, d, out lambda, out n),
                };
                if (!ok || lambda > best || (found && lambda == best && e.Order > ((ShapeCollider)hit.Collider).entry!.Order)) continue;
                best = lambda;
                found = true;
                var nn = (Vector3)n;
                if (nn.LengthSquared() > 1e-12f) nn = Vector3.Normalize(nn);
                hit = new RaycastHit(e.Collider, origin + dir * lambda, nn, lambda);
            }
        }
        return found;
    }

    /// <summary>
    /// Applies <see cref="Rigidbody.AddExplosionForce"/> to every non-kinematic rigidbody with a collider inside the
    /// radius, once per body, in registration order. Returns the number of bodies pushed.
    /// </summary>
    public int AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Impulse)
    {
        OverlapSphere(position, radius, _explosionScratch);
        _explosionBodies.Clear();
        foreach (var c in _explosionScratch)
        {
            var rb = ((ShapeCollider)c).entry?.Attached;
            if (rb == null || rb.IsKinematic || _explosionBodies.Contains(rb)) continue;
            _explosionBodies.Add(rb);
        }
        foreach (var rb in _explosionBodies) rb.AddExplosionForce(force, position, radius, upwardsModifier, mode);
        _explosionScratch.Clear();
        return _explosionBodies.Count;
    }

    /// <summary>Frees Jitter's memory. Colliders stop reporting; further steps do nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _contacts.Clear();
        _world.Dispose();
    }

    /// <summary>Keeps triggers and disabled colliders out of Jitter's contact response.</summary>
    sealed class SolidOnlyFilter : INarrowPhaseFilter
    {
        readonly Dictionary<RigidBodyShape, ColliderEntry> _owners;
        public SolidOnlyFilter(Dictionary<RigidBodyShape, ColliderEntry> owners) => _owners = owners;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            Solid(shapeA) && Solid(shapeB);

        bool Solid(RigidBodyShape s) =>
            !_owners.TryGetValue(s, out var e) || (e.Registered && e.Collider.Enabled && !e.Collider.IsTrigger);
    }
}
