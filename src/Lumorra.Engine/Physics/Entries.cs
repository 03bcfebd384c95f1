using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumorra.Engine.Physics;

/// <summary>What the world keeps for one registered collider: its pieces at the current and the last contact pose.</summary>
internal sealed class ColliderEntry : TransformWatcher, IDynamicTreeProxy
{
    public ColliderEntry(PhysicsWorld owner, ShapeCollider collider, int order)
    {
        _owner = owner;
        Collider = collider;
        Transform = collider.Transform;
        Order = order;
    }

    readonly PhysicsWorld _owner;
    public readonly ShapeCollider Collider;
    /// <summary>The collider's transform, held here so the per-step pose check does not walk through its object.</summary>
    public readonly Transform Transform;
    /// <summary>Registration order; pairs are delivered by it.</summary>
    public int Order;
    public bool Registered = true;
    /// <summary>Place in the world's collider list (the list is unordered; <see cref="Order"/> orders delivery).</summary>
    public int Index;
    /// <summary>Waiting in the world's list of colliders to re-read (pose, scale, shape or kind changed).</summary>
    public bool Queued;
    /// <summary>A collider without a rigidbody that moved in this step: swept, then put back at rest after delivery.</summary>
    public bool MovedThisStep;

    /// <summary>Something the pieces depend on changed: the world re-reads this collider before its next use.</summary>
    public void Changed()
    {
        if (Queued || !Registered) return;
        Queued = true;
        _owner.Enqueue(this);
    }

    internal override void TransformChanged() => Changed();

    public Rigidbody? Attached;
    /// <summary>The Jitter body carrying this collider's shapes: its rigidbody's, or one of its own.</summary>
    public JBody? Body;
    public bool OwnsBody;
    /// <summary>The body was left behind while Jitter rested (see <see cref="PhysicsWorld"/>'s follow).</summary>
    public bool BodyStale;
    public readonly List<RigidBodyShape> JitterShapes = new();
    /// <summary>The shapes are those of an earlier registration, out of every body, for the next build to take up.</summary>
    public bool ShapesLoose;

    public readonly List<ShapePart> LocalParts = new();
    public ScaledPart[] Scaled = Array.Empty<ScaledPart>();
    public WorldPart[] World = Array.Empty<WorldPart>();
    public int PartCount;
    public int BuiltVersion = -1;
    /// <summary>Whether the collider was a trigger when its pieces were last built (triggers get no Jitter body).</summary>
    public bool BuiltTrigger;
    public Vector3 BuiltScale = new(float.NaN);
    public bool ShapesDirty = true;
    /// <summary>Longest reach of a piece from the object's origin (rotation sweeps move pieces by angle × reach).</summary>
    public float Reach;
    /// <summary>Largest advance between two sweep samples that cannot skip a thin piece.</summary>
    public float SweepStep = 0.05f;

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public bool Placed;
    public Vector3 PlacedPosition;
    public Quaternion PlacedRotation;
    public int PlacedVersion = -1;
    public Aabb Bounds;

    /// <summary>Pose at the last contact pass, where this step's sweep starts.</summary>
    public Vector3 PassPosition;
    public Quaternion PassRotation = Quaternion.Identity;
    public Aabb PassBounds;
    public bool HasPass;
    public int SweepSamples = 1;
    public Vector3 Velocity;
    /// <summary>Bounds of the whole move from the last pass (movers only), set at the start of the contact pass.</summary>
    public Aabb Sweep;

    // The last turn measured: a piece at rest measures the same turn every step.
    Quaternion _turnFrom = new(float.NaN, 0, 0, 0), _turnTo;
    float _turn;

    /// <summary>Angle turned since the last pass.</summary>
    public float TurnAngle()
    {
        if (PassRotation == _turnFrom && Rotation == _turnTo) return _turn;
        _turnFrom = PassRotation;
        _turnTo = Rotation;
        return _turn = PhysicsWorld.Angle(PassRotation, Rotation);
    }

    public bool IsMover => Attached != null;
    /// <summary>A mover whose body rests (see <see cref="RigidbodyEntry.Rests"/>): not swept; awake movers test it where it stands.</summary>
    public bool Resting => Attached?.entry is { Rests: true };
    /// <summary>Swept this step: a mover that is awake.</summary>
    public bool Sweeps => Attached != null && !Resting;

    /// <summary>
    /// Back in the world after leaving it (a pooled copy taken again): the entry reads as a fresh one, registered
    /// now; only its buffers, its spare shapes and the pose it last read of its transform (still true) are kept,
    /// and its places in the world's lists of colliders to re-read and that moved (their flags stay with them).
    /// </summary>
    public void Revive(int order, int index)
    {
        Order = order;
        Index = index;
        Registered = true;
        Attached = null;
        Body = null;
        OwnsBody = false;
        BodyStale = false;
        PartCount = 0;
        BuiltVersion = -1;
        BuiltTrigger = false;
        BuiltScale = new(float.NaN);
        ShapesDirty = true;
        Reach = 0;
        SweepStep = 0.05f;
        Placed = false;
        PlacedPosition = default;
        PlacedRotation = default;
        PlacedVersion = -1;
        Bounds = default;
        PassPosition = default;
        PassRotation = Quaternion.Identity;
        PassBounds = default;
        HasPass = false;
        SweepSamples = 1;
        Velocity = default;
        Sweep = default;
        NodePtr = 0;
        SetIndex = -1;
        InTree = false;
        Tree = default;
        RotationFree = false;
    }

    /// <summary>Not yet at rest where the last contact pass saw it (or never seen by one).</summary>
    public bool AwayFromPass => !HasPass || PassPosition != Position || (!RotationFree && PassRotation != Rotation);
    public bool Active => Registered && Collider.Enabled && !Collider.IsDestroyed;

    // The query tree's view of this collider.
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public bool InTree;
    JVector IDynamicTreeProxy.Velocity => JVector.Zero;
    /// <summary>The box the query tree holds: the pieces' bounds, padded for movers so small moves need no re-insert.</summary>
    public Aabb Tree;
    JBoundingBox IDynamicTreeProxy.WorldBoundingBox => Tree.ToJitter();

    /// <summary>The transform version the pose was last read at; static pieces are read once.</summary>
    int _poseVersion = -1;
    /// <summary>Every piece is a sphere at the origin: turning in place moves nothing (spinning coins).</summary>
    public bool RotationFree;

    public void ReadPose()
    {
        var t = Transform;
        int v = t.Version;
        if (v == _poseVersion) return;
        _poseVersion = v;
        _owner.PosesRead++;
        Position = t.Position;
        Rotation = t.Rotation;
        Scale = t.LossyScale;
    }

    /// <summary>Places the pieces at the current pose; false when nothing moved since the last placement.</summary>
    public bool Place()
    {
        if (Placed && PlacedPosition == Position && (RotationFree || PlacedRotation == Rotation) && PlacedVersion == BuiltVersion) return false;
        Placed = true;
        PlacedPosition = Position;
        PlacedRotation = Rotation;
        PlacedVersion = BuiltVersion;
        Bounds = PlaceInto(World, Position, Rotation);
        return true;
    }

    /// <summary>Places the pieces at a pose into <paramref name="into"/> and returns their bounds.</summary>
    public Aabb PlaceInto(WorldPart[] into, Vector3 position, Quaternion rotation)
    {
        if (PartCount == 0) return Aabb.Point(position);
        var box = Aabb.Empty;
        for (int i = 0; i < PartCount; i++)
        {
            into[i] = WorldPart.Place(Scaled[i], position, rotation);
            box = Aabb.Union(box, into[i].Bounds);
        }
        return box;
    }
}

/// <summary>What the world keeps for one registered rigidbody: its Jitter body and the pose it last wrote.</summary>
internal sealed class RigidbodyEntry
{
    public RigidbodyEntry(Rigidbody rb, JBody body) { Rigidbody = rb; Body = body; }

    public readonly Rigidbody Rigidbody;
    public readonly JBody Body;
    public bool Registered = true;
    public bool SettingsChanged = true;
    public bool MassDirty = true;
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;
    public bool Written;

    /// <summary>In a resting group and still: kinematic (nothing moves it while its group rests) or asleep in Jitter.</summary>
    public bool Rests => Rigidbody.gameObjectField is { resting: true } && (Rigidbody.IsKinematic || IsSleeping);

    /// <summary>A kinematic body going to rest stands where its transform is, with no velocity, until it wakes.</summary>
    public void HoldStill(Vector3 pos, Quaternion rot)
    {
        FollowedPosition = pos;
        FollowedRotation = rot;
        _staleVelocity = _staleAngular = Vector3.Zero;
        Body.Velocity = Body.AngularVelocity = JVector.Zero;
        Stale = true;
    }

    public void MarkSettingsChanged() { SettingsChanged = true; MassDirty = true; }

    /// <summary>Back in the world with its kept Jitter body (a pooled copy taken again): as a fresh entry.</summary>
    public void Revive()
    {
        Registered = true;
        SettingsChanged = true;
        MassDirty = true;
        WrittenPosition = default;
        WrittenRotation = default;
        Written = false;
        FollowedPosition = default;
        FollowedRotation = Quaternion.Identity;
        Stale = false;
        _staleVelocity = _staleAngular = default;
        WakePending = false;
    }

    /// <summary>The pose a kinematic body was last told to follow.</summary>
    public Vector3 FollowedPosition;
    public Quaternion FollowedRotation = Quaternion.Identity;
    /// <summary>A kinematic body not moved in Jitter while Jitter rests: its pose and velocity are read from here.</summary>
    public bool Stale;
    Vector3 _staleVelocity, _staleAngular;

    /// <summary>A kinematic body's follow in a step without Jitter: the velocity it would have had, the pose it would have reached.</summary>
    public void FollowWithoutStep(Vector3 pos, Quaternion rot, float dt)
    {
        var from = Stale ? FollowedPosition : (Vector3)Body.Position;
        var fromRot = Stale ? FollowedRotation : (Quaternion)Body.Orientation;
        bool teleport = (pos - from).LengthSquared() > PhysicsWorld.TeleportDistance * PhysicsWorld.TeleportDistance;
        _staleVelocity = teleport ? Vector3.Zero : (pos - from) / dt;
        _staleAngular = teleport ? Vector3.Zero : PhysicsWorld.AngularStep(fromRot, rot) / dt;
        Stale = true;
    }

    public Vector3 Velocity
    {
        get => Stale ? _staleVelocity : Body.Velocity;
        set { Body.Velocity = value; if (value != Vector3.Zero) SetAwake(true); }
    }

    public Vector3 AngularVelocity
    {
        get => Stale ? _staleAngular : Body.AngularVelocity;
        set { Body.AngularVelocity = value; if (value != Vector3.Zero) SetAwake(true); }
    }

    public Vector3 Position => Stale ? FollowedPosition : Body.Position;
    /// <summary>Jitter wakes a body at the next step; until then it still reads as asleep.</summary>
    public bool WakePending;
    public bool IsSleeping => !Body.IsActive && !WakePending;

    public void SetAwake(bool awake)
    {
        if (Body.MotionType == MotionType.Static) return;
        WakePending = awake && !Body.IsActive;
        if (Body.IsActive != awake) Body.SetActivationState(awake);
    }
}
