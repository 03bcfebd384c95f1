using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumorra.Engine;

/// <summary>What the world keeps for one registered collider: its pieces at the current and the last contact pose.</summary>
internal sealed class ColliderEntry : IDynamicTreeProxy
{
    public ColliderEntry(ShapeCollider collider, int order) { Collider = collider; Transform = collider.Transform; Order = order; }

    public readonly ShapeCollider Collider;
    /// <summary>The collider's transform, held here so the per-step pose check does not walk through its object.</summary>
    public readonly Transform Transform;
    /// <summary>Registration order; pairs are delivered by it.</summary>
    public readonly int Order;
    public bool Registered = true;

    public Rigidbody? Attached;
    /// <summary>The Jitter body carrying this collider's shapes: its rigidbody's, or one of its own.</summary>
    public JBody? Body;
    public bool OwnsBody;
    public readonly List<RigidBodyShape> JitterShapes = new();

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
    public Vector3 BoundsMin, BoundsMax;

    /// <summary>Pose at the last contact pass, where this step's sweep starts.</summary>
    public Vector3 PassPosition;
    public Quaternion PassRotation = Quaternion.Identity;
    public Vector3 PassBoundsMin, PassBoundsMax;
    public bool HasPass;
    public int SweepSamples = 1;
    public Vector3 Velocity;
    /// <summary>Bounds of the whole move from the last pass (movers only), set at the start of the contact pass.</summary>
    public Vector3 SweepMin, SweepMax;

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
    public bool Active => Registered && Collider.Enabled && !Collider.IsDestroyed;

    // The query tree's view of this collider.
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public bool InTree;
    JVector IDynamicTreeProxy.Velocity => JVector.Zero;
    /// <summary>The box the query tree holds: the pieces' bounds, padded for movers so small moves need no re-insert.</summary>
    public Vector3 TreeMin, TreeMax;
    JBoundingBox IDynamicTreeProxy.WorldBoundingBox => new(TreeMin, TreeMax);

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
        PlaceInto(World, Position, Rotation, out BoundsMin, out BoundsMax);
        return true;
    }

    public void PlaceInto(WorldPart[] into, Vector3 position, Quaternion rotation, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < PartCount; i++)
        {
            into[i] = WorldPart.Place(Scaled[i], position, rotation);
            min = Vector3.Min(min, into[i].BoundsMin);
            max = Vector3.Max(max, into[i].BoundsMax);
        }
        if (PartCount == 0) { min = max = position; }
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

    public void MarkSettingsChanged() { SettingsChanged = true; MassDirty = true; }

    public Vector3 Velocity
    {
        get => Body.Velocity;
        set { Body.Velocity = value; if (value != Vector3.Zero) SetAwake(true); }
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity;
        set { Body.AngularVelocity = value; if (value != Vector3.Zero) SetAwake(true); }
    }

    public Vector3 Position => Body.Position;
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
