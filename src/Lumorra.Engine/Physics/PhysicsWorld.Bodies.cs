using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumorra.Engine.Physics;

// Registration: colliders and rigidbodies joining and leaving the world, and which rigidbody carries a collider.
public sealed partial class PhysicsWorld
{
    internal void Register(ShapeCollider c)
    {
        if (c.entry is { Registered: true }) return;
        // A collider coming back takes up its last entry: a pooled copy then registers without allocating.
        var e = c.retired ?? new ColliderEntry(this, c, _nextOrder);
        if (c.retired != null) e.Revive(_nextOrder, _entries.Count);
        _nextOrder++;
        e.Index = _entries.Count;
        c.retired = null;
        c.entry = e;
        _entries.Add(e);
        e.Transform.AddWatcher(e);
        e.Attached = FindAttached(c);
        if (e.IsMover) _moversDirty = true;
        e.Changed();
    }

    internal void Unregister(ShapeCollider c)
    {
        var e = c.entry;
        if (e == null || !e.Registered) return;
        e.Registered = false;
        c.entry = null;
        e.Transform.RemoveWatcher(e);
        // A pooled copy going back keeps what it had in the world for its next use (see Register).
        bool keep = !c.IsDestroyed && !_disposed && InPooledCopy(c.GameObject);
        if (keep && e.BuiltVersion == -1) MakeLooseShapes(e);
        RemoveJitterShapes(e, keep);
        if (e.OwnsBody && e.Body != null && !_disposed) _world.Remove(e.Body);
        e.Body = null;
        e.OwnsBody = false;
        if (e.InTree) { _tree.RemoveProxy(e); e.InTree = false; }
        if (e.BodyStale) _staleRemoved = true;
        // The list has no order to keep: the last collider takes the leaver's place.
        var last = _entries[^1];
        _entries[e.Index] = last;
        last.Index = e.Index;
        _entries.RemoveAt(_entries.Count - 1);
        if (e.IsMover) _moversDirty = true;
        if (keep) c.retired = e;
    }

    static bool InPooledCopy(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.poolMark != null) return true;
        return false;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.entry is { Registered: true }) return;
        var t = rb.Transform;
        // A body coming back takes up its kept Jitter body, left static and bare when it went.
        var re = rb.retired;
        rb.retired = null;
        JBody body;
        if (re != null)
        {
            body = re.Body;
            re.Revive();
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = true;
            body.SetActivationState(true);
        }
        else body = _world.CreateRigidBody();
        body.Damping = (0, 0);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Tag = rb;
        re ??= new RigidbodyEntry(rb, body);
        rb.entry = re;
        _bodies.Add(re);
        ApplySettings(re);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        AttachmentsChangedUnder(t);
    }

    internal void Unregister(Rigidbody rb)
    {
        var re = rb.entry;
        if (re == null || !re.Registered) return;
        rb.StoreState(re.Velocity, re.AngularVelocity);
        re.Registered = false;
        rb.entry = null;
        foreach (var e in _entries)
        {
            if (e.Body != re.Body) continue;
            RemoveJitterShapes(e);
            e.Body = null;
            e.ShapesDirty = true;
        }
        _bodies.Remove(re);
        AttachmentsChangedUnder(rb.Transform);
        if (_disposed) return;
        if (rb.IsDestroyed || (rb.Simulated && !InPooledCopy(rb.GameObject))) { _world.Remove(re.Body); return; }
        // Kept for the body's return, out of the dynamics: static, still and without shapes.
        re.Body.Velocity = Vector3.Zero;
        re.Body.AngularVelocity = Vector3.Zero;
        re.Body.MotionType = MotionType.Static;
        rb.retired = re;
    }

    /// <summary>A component destroyed after it left the world: what was kept for its return goes.</summary>
    internal void Forget(Rigidbody rb)
    {
        var re = rb.retired;
        rb.retired = null;
        if (re != null && !_disposed) _world.Remove(re.Body);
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

    /// <summary>Only colliders at or under a rigidbody that came or went can move with another one.</summary>
    void AttachmentsChangedUnder(Transform t)
    {
        _attachRoots.Add(t);
        _attachDirty = true;
    }

    readonly List<Transform> _attachRoots = new();

    /// <summary>A rigidbody came or went: the colliders under it look again for the one they move with.</summary>
    void RefreshAttachments()
    {
        _attachDirty = false;
        for (int i = 0; i < _attachRoots.Count; i++) RefreshAttachments(_attachRoots[i]);
        _attachRoots.Clear();
        _moversDirty = true;
    }

    void RefreshAttachments(Transform t)
    {
        var list = t.GameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ShapeCollider { entry: { Registered: true } e }) continue;
            var a = FindAttached(e.Collider);
            if (a == e.Attached && !e.ShapesDirty) continue;
            if (a != e.Attached) { e.Attached = a; e.ShapesDirty = true; }
            e.Changed();
        }
        for (int i = 0; i < t.ChildCount; i++) RefreshAttachments(t.GetChild(i));
    }

    void RefreshMovers()
    {
        _moversDirty = false;
        _movers.Clear();
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Sweeps) _movers.Add(_entries[i]);
        // Pairs of movers are tested in registration order, as they always were.
        _movers.Sort(s_byOrder);
        _stepBodies.Clear();
        _restingDynamic.Clear();
        foreach (var re in _bodies)
        {
            if (!re.Rests) _stepBodies.Add(re);
            else if (!re.Rigidbody.IsKinematic) _restingDynamic.Add(re);
        }
    }

    void IRestAware.Rested(RestWhenFar group) => SetResting(group, true);
    void IRestAware.Woke(RestWhenFar group) => SetResting(group, false);

    /// <summary>The group's bodies and the movers they carry leave the step's lists (or come back) at the next step.</summary>
    void SetResting(RestWhenFar group, bool resting)
    {
        _restChanged = true;
        foreach (var go in group.restingObjects)
        {
            if (go.GetComponent<Rigidbody>() is not { entry: { Registered: true } re } rb) continue;
            _moversDirty = true;
            if (resting && rb.IsKinematic) re.HoldStill(go.Transform.Position, go.Transform.Rotation);
        }
    }

    /// <summary>A group rested or woke since the last contact pass.</summary>
    bool _restChanged;

    static readonly Comparison<ColliderEntry> s_byOrder = static (x, y) => x.Order.CompareTo(y.Order);

    void ApplySettings(RigidbodyEntry re)
    {
        var rb = re.Rigidbody;
        var body = re.Body;
        if (!rb.IsKinematic && re.Stale)
        {
            // Leaving kinematic while Jitter rested: the body takes the pose and velocity it would have had.
            var (v, w) = (re.Velocity, re.AngularVelocity);
            re.Stale = false;
            body.Position = re.FollowedPosition;
            body.Orientation = re.FollowedRotation;
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted) body.MotionType = wanted;
        body.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        re.SettingsChanged = false;
    }
}
