using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumorra.Engine.Physics;

/// <summary>What a ray found.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>
/// The runtime's 3-D physics: a Jitter world stepped single-threaded at the fixed step, plus our own contact pass.
/// <para>Dynamics: dynamic rigidbodies are simulated by Jitter against every solid collider; kinematic rigidbodies
/// and colliders without one follow their transforms (kinematic ones by velocity, so that they push). Jitter is
/// only stepped while a dynamic body is awake or something solid moves near a resting one.</para>
/// <para>Contacts: after each step every collider that has a rigidbody (on its object or a parent, dynamic or
/// kinematic) is swept from its pose at the previous step to its current pose, in samples close enough that a
/// thin piece cannot slip between two; it is tested piece by piece against the colliders the query tree finds
/// near the sweep and against the other rigidbody colliders. Colliders touch when any pair of their pieces
/// overlaps; a pair becomes a trigger entry (if either is a trigger) or a collision entry the step it starts
/// touching, and a trigger exit the step it stops. Entries are delivered after the step, pair by pair in the
/// order the colliders were registered, to every behaviour of both objects (disabled behaviours included: being
/// disabled stops a behaviour's frame calls, not its contact calls). Two colliders without rigidbodies never report anything.</para>
/// <para>Cost follows what moves: a collider is re-read only when its transform, shape or kind changed (its
/// transform tells the world), only colliders near a mover's sweep are tested, and the movers and bodies of resting
/// groups (<see cref="RestWhenFar"/>) are left out of the step: awake movers test them where they stand, and pairs of
/// resting pieces keep touching as they did. The parts: registration
/// (<c>PhysicsWorld.Bodies.cs</c>), the step and the dynamics (<c>.Step.cs</c>), Jitter shapes (<c>.Shapes.cs</c>),
/// the contact pass (<c>.Detect.cs</c>) and queries (<c>.Queries.cs</c>).</para>
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable, IRestAware
{
    /// <summary>A resting collision stays alive while its colliders are closer than this.</summary>
    public const float StayMargin = 0.02f;
    /// <summary>A mover that jumps farther than this in one step was placed, not moved: no sweep along the way.</summary>
    public const float TeleportDistance = 10f;
    public const int MaxSweepSamples = 64;

    readonly Runtime _rt;
    readonly World _world;
    readonly DynamicTree _tree;
    /// <summary>The per-step lists start this large, so a busy step (a burst of coins, a bullet) does not grow them during play.</summary>
    const int ScratchCapacity = 256;
    /// <summary>Every registered collider, in no particular order (each knows its index).</summary>
    readonly List<ColliderEntry> _entries = new();
    /// <summary>Colliders told of a change since they were last read.</summary>
    readonly List<ColliderEntry> _changed = new(ScratchCapacity);
    /// <summary>Colliders without a rigidbody that moved in this step.</summary>
    readonly List<ColliderEntry> _moved = new(ScratchCapacity);
    readonly List<ColliderEntry> _movers = new(ScratchCapacity);
    readonly List<RigidbodyEntry> _bodies = new(ScratchCapacity);
    /// <summary>The bodies the step drives and follows: all but those resting (<see cref="RigidbodyEntry.Rests"/>).</summary>
    readonly List<RigidbodyEntry> _stepBodies = new(ScratchCapacity);
    /// <summary>Dynamic bodies left out while asleep: one Jitter wakes brings them back.</summary>
    readonly List<RigidbodyEntry> _restingDynamic = new(ScratchCapacity);
    readonly Dictionary<RigidBodyShape, ColliderEntry> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    readonly ContactTracker _contacts = new();
    readonly List<IDynamicTreeProxy> _hits = new(ScratchCapacity);
    int _nextOrder;
    bool _attachDirty;
    bool _moversDirty;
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
        GrowAhead();
    }

    /// <summary>More pieces than a track may build (the level check refuses over 800), with room for pooled copies.</summary>
    const int GrowPieces = 1024;
    /// <summary>Bodies that fall asleep, or move, in one step, at most, on a busy track (debris of breakables).</summary>
    const int GrowSleepers = 64, GrowMovers = 256;

    /// <summary>
    /// Jitter's sets, trees and buffers double as they fill and never shrink. A world made for a process's first
    /// level would grow them during play, as pieces come near and bodies fall asleep: made here, once, to the size a
    /// track can reach, with placeholders taken out again, they are at their size before the first frame.
    /// </summary>
    void GrowAhead()
    {
        var proxies = new Placeholder[GrowPieces];
        for (int i = 0; i < proxies.Length; i++) { proxies[i] = new Placeholder(i); _tree.AddProxy(proxies[i], true); }
        foreach (var p in proxies) _tree.RemoveProxy(p);
        var bodies = new JBody[GrowPieces + GrowSleepers + GrowMovers];
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new SphereShape(0.1f));
            b.Position = new JVector(i * 3, 0, 0);
            if (i < GrowPieces) b.MotionType = MotionType.Static;
            else
            {
                b.AffectedByGravity = false;
                // Still with no time to wait: asleep after a step, all at once; the others fly apart, each out of its box.
                if (i < GrowPieces + GrowSleepers) b.DeactivationTime = TimeSpan.Zero;
                else b.Velocity = new JVector(0, 0, 120);
            }
            bodies[i] = b;
        }
        _world.Step(1f / 60f, false);
        _world.Step(1f / 60f, false);
        foreach (var b in bodies) _world.Remove(b);
    }

    /// <summary>A box in the query tree that stands for a piece while the tree grows.</summary>
    sealed class Placeholder(int index) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = new(new JVector(index * 3, 0, 0), new JVector(index * 3 + 1, 1, 1));
    }

    /// <summary>The runtime's physics world, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));

    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }

    /// <summary>The Jitter world underneath, for tuning (solver iterations, sleeping).</summary>
    public World Jitter => _world;

    public long StepCount { get; private set; }
    /// <summary>Steps in which Jitter itself ran (it rests while no dynamic body is awake or touched).</summary>
    public long JitterStepCount { get; private set; }
    public int ColliderCount => _entries.Count;
    /// <summary>Movers swept in each step: resting ones are not.</summary>
    public int SweptCount => _movers.Count;
    /// <summary>Collider poses read from their transforms so far (a pose is read only when its transform changed).</summary>
    public long PosesRead { get; internal set; }
    /// <summary>Collider pairs touching after the last step.</summary>
    public int TouchingPairs => _contacts.TouchingCount;

    internal void Enqueue(ColliderEntry e) => _changed.Add(e);

    FixedStepPhase IFixedStepSystem.Phase => FixedStepPhase.Physics;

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
