using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumorra.Engine.Physics;

// The step: bring the pieces to their transforms, drive and step Jitter when it has work, write dynamic bodies
// back, then the contact pass and delivery.
public sealed partial class PhysicsWorld
{
    /// <summary>A solid that moves this near a resting dynamic body wakes Jitter for the step.</summary>
    const float WakeMargin = 0.5f;

    public void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        StepCount++;
        Prepare();
        for (int i = 0; i < _stepBodies.Count; i++) DriveBody(_stepBodies[i], dt);

        if (JitterHasWork())
        {
            FollowAll(dt, step: true);
            _world.Step(dt, false);
            JitterStepCount++;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].WakePending = false;
            for (int i = 0; i < _restingDynamic.Count; i++) if (_restingDynamic[i].Body.IsActive) _moversDirty = true;
        }
        else FollowAll(dt, step: false);

        for (int i = 0; i < _stepBodies.Count; i++)
        {
            var re = _stepBodies[i];
            WriteBack(re, dt);
            // A dynamic body of a resting group fell asleep: it leaves the step's lists.
            if (re.Rests) _moversDirty = true;
        }
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!m.Registered) continue;
            m.ReadPose();
            if (m.Place()) UpdateProxy(m);
        }
        Detect(dt);
        _contacts.Deliver(_rt);
        SettleMoved();
    }

    /// <summary>Brings the pieces of every collider told of a change to its transform: attachments, sizes, poses, the query tree.</summary>
    void Prepare()
    {
        if (_attachDirty) RefreshAttachments();
        if (_moversDirty) RefreshMovers();
        // Reading a collider can tell of nothing new: the list does not grow while it is read.
        for (int i = 0; i < _changed.Count; i++)
        {
            var e = _changed[i];
            e.Queued = false;
            if (!e.Registered) continue;
            e.ReadPose();
            if (e.ShapesDirty || e.BuiltVersion != e.Collider.ShapeVersion || e.BuiltScale != e.Scale || e.BuiltTrigger != e.Collider.IsTrigger) Rebuild(e);
            if (e.Place()) UpdateProxy(e);
            if (!e.IsMover && !e.MovedThisStep && e.AwayFromPass) { e.MovedThisStep = true; _moved.Add(e); }
        }
        _changed.Clear();
    }

    /// <summary>How far a mover's tree box reaches past its pieces. Every tree user re-checks the exact pieces, so a
    /// larger box only adds candidates; it spares re-inserting the ring into the tree at every step.</summary>
    const float TreePadding = 1f;

    void UpdateProxy(ColliderEntry e)
    {
        if (e.InTree && e.Tree.Contains(e.Bounds)) return;
        e.Tree = e.Bounds.Grown(e.IsMover ? TreePadding : 0f);
        if (!e.InTree) { _tree.AddProxy(e, true); e.InTree = true; }
        else _tree.Update(e);
    }

    /// <summary>
    /// Jitter has nothing to do while every dynamic body rests and nothing solid moves near one: kinematic and
    /// static bodies get no contacts among themselves, so a step would only cost time.
    /// </summary>
    bool JitterHasWork()
    {
        bool resting = false;
        for (int i = 0; i < _stepBodies.Count; i++)
        {
            var re = _stepBodies[i];
            if (re.Rigidbody.IsKinematic) continue;
            if (re.Body.IsActive || re.WakePending) return true;
            resting = true;
        }
        if (!resting) return false;
        for (int i = 0; i < _movers.Count; i++)
        {
            var d = _movers[i];
            if (!d.Registered || d.Attached is not { IsKinematic: false } || d.BuiltTrigger) continue;
            for (int j = 0; j < _movers.Count; j++)
            {
                var k = _movers[j];
                if (k.Attached is { IsKinematic: true } && k.Registered && !k.BuiltTrigger && MovedNear(k, d)) return true;
            }
            for (int j = 0; j < _moved.Count; j++)
            {
                var s = _moved[j];
                if (s.Registered && s.OwnsBody && !s.BuiltTrigger && MovedNear(s, d)) return true;
            }
        }
        return false;
    }

    static bool MovedNear(ColliderEntry mover, ColliderEntry resting) =>
        (!mover.HasPass || mover.PassPosition != mover.Position || mover.PassRotation != mover.Rotation) &&
        Aabb.Union(mover.HasPass ? mover.PassBounds : mover.Bounds, mover.Bounds).Overlaps(resting.Bounds, WakeMargin);

    /// <summary>
    /// Bodies of colliders without a dynamic rigidbody follow their transforms. While Jitter rests they are left
    /// where they are (setting a Jitter pose costs a tree update): the step that wakes Jitter first puts each at the
    /// pose of the previous step, so it moves exactly as if it had followed all along.
    /// </summary>
    void FollowAll(float dt, bool step)
    {
        if (_staleRemoved)
        {
            _staleRemoved = false;
            _staleStatics.RemoveAll(static e => !e.Registered);
        }
        for (int i = 0; i < _stepBodies.Count; i++)
        {
            var re = _stepBodies[i];
            if (!re.Rigidbody.IsKinematic) continue;
            var t = re.Rigidbody.Transform;
            var (pos, rot) = (t.Position, t.Rotation);
            if (step)
            {
                if (re.Stale) { re.Body.Position = re.FollowedPosition; re.Body.Orientation = re.FollowedRotation; re.Stale = false; }
                Follow(re.Body, pos, rot, FollowMode.Kinematic, dt);
            }
            else re.FollowWithoutStep(pos, rot, dt);
            re.FollowedPosition = pos;
            re.FollowedRotation = rot;
        }
        for (int i = 0; i < _movers.Count; i++)
        {
            var e = _movers[i];
            if (!e.Registered || !e.OwnsBody || e.Body == null) continue;
            if (!step) { e.BodyStale = true; continue; }
            if (e.BodyStale && e.HasPass) { e.Body.Position = e.PassPosition; e.Body.Orientation = e.PassRotation; }
            e.BodyStale = false;
            Follow(e.Body, e.Position, e.Rotation, FollowMode.Kinematic, dt);
        }
        for (int i = 0; i < _moved.Count; i++)
        {
            var e = _moved[i];
            if (!e.Registered || !e.OwnsBody || e.Body == null) continue;
            if (step) Follow(e.Body, e.Position, e.Rotation, FollowMode.Static, dt);
            else if (!e.BodyStale) { e.BodyStale = true; _staleStatics.Add(e); }
        }
        if (step && _staleStatics.Count > 0)
        {
            foreach (var e in _staleStatics)
            {
                if (e.BodyStale && e.Registered && e.OwnsBody && e.Body != null && !e.IsMover) Follow(e.Body, e.Position, e.Rotation, FollowMode.Static, dt);
                e.BodyStale = false;
            }
            _staleStatics.Clear();
        }
    }

    /// <summary>Colliders without a rigidbody that moved while Jitter rested: their bodies are placed when it wakes.</summary>
    readonly List<ColliderEntry> _staleStatics = new();
    /// <summary>A collider on that list left the world: the list drops the leavers before it is read again.</summary>
    bool _staleRemoved;

    enum FollowMode
    {
        /// <summary>Jumps to the pose.</summary>
        Static,
        /// <summary>Gets the velocity that carries it to the pose in the coming Jitter step (a body pushed by a
        /// kinematic one that was set by position would stick to it).</summary>
        Kinematic,
    }

    static void Follow(JBody body, Vector3 pos, Quaternion rot, FollowMode mode, float dt)
    {
        Vector3 bodyPos = body.Position;
        Quaternion bodyRot = body.Orientation;
        if (mode == FollowMode.Static)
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

    void DriveBody(RigidbodyEntry re, float dt)
    {
        var rb = re.Rigidbody;
        var body = re.Body;
        if (re.SettingsChanged) ApplySettings(re);
        if (rb.IsKinematic)
        {
            rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = Vector3.Zero;
            return;
        }
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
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

    /// <summary>Rotation vector (axis × angle) taking <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static Vector3 AngularStep(Quaternion from, Quaternion to)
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
}
