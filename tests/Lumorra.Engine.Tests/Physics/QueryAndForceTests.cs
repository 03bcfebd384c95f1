/*
 * Checks the physics world from outside: overlap and ray queries, explosion forces, sleeping,
 * drag, the benchmark's printed report and collider shapes. Apart from the benchmark test, each
 * test opens its own headless host, whose builder fills the captured variables before Open
 * returns, and then asks the host's PhysicsWorld or acts on a body directly. Queries and instant
 * velocity changes are read back without stepping. Forces, drag and motion show only after Step or
 * Run, so the order of acting, stepping and asserting matters in those tests.
 */
using static Lumorra.Engine.Tests.Physics.PhysicsFixture;

namespace Lumorra.Engine.Tests.Physics;

public class QueryAndForceTests : EngineTestBase
{
    /// <summary>
    /// Distances are chosen as seen from the probe point (1, 0, 0): ball and crate are both 0.5
    /// away, the zone 1.0 and the scaled pillar 1.25. The order of the Make calls is also the order
    /// the overlap results are expected in, so moving a line here breaks the expected strings.
    /// </summary>
    static HeadlessHost QueryScene() => Open(_ =>
    {
        Make("Ball", Vector3.Zero).AddComponent<SphereCollider>().Radius = 0.5f;      // surface at x = 0.5
        Make("Crate", new Vector3(2, 0, 0)).WithBox(Vector3.One);                       // near face at x = 1.5
        Make("Zone", new Vector3(1, 1.2f, 0)).WithBox(new Vector3(0.4f), trigger: true); // bottom at y = 1.0
        Make("Far", new Vector3(10, 0, 0)).WithBox(Vector3.One);
        var pillar = Make("Pillar", new Vector3(1, -1.5f, 0)).WithBox(Vector3.One);      // top at y = -1.0, scaled below
        pillar.Transform.LocalScale = new Vector3(1, 0.5f, 1);                           // top now at y = -1.25
    });

    /// <summary>
    /// Each radius falls on one side of a distance in the scene: 0.45 stops short of the ball and
    /// crate at 0.5, while 0.55 reaches both. Radius 1.1 also proves that scale counts, because an
    /// unscaled pillar would have its top 1.0 away and appear in the list, yet it is first expected
    /// at 1.3.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true, "Ball,Crate")]
    [InlineData(0.45f, true, "")]
    [InlineData(0.3f, true, "")]
    [InlineData(0.55f, true, "Ball,Crate")]
    [InlineData(1.1f, false, "Ball,Crate")]
    [InlineData(1.1f, true, "Ball,Crate,Zone")]     // registration order, triggers included by default
    [InlineData(1.3f, true, "Ball,Crate,Zone,Pillar")]
    public void Overlap_sphere_returns_the_colliders_it_touches(float radius, bool triggers, string expected)
    {
        using var host = QueryScene();
        var found = new List<Collider>();
        PhysicsWorld.Of(host.Runtime).OverlapSphere(new Vector3(1, 0, 0), radius, found, triggers);
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name)));
    }

    [Fact]
    public void Overlap_sphere_sees_a_collider_moved_this_frame()
    {
        using var host = QueryScene();
        host.Step();
        // No step follows the move, so the query itself has to pick up the new transform. The
        // target spot is 5 away in z from the rest of the scene, which leaves only the moved box
        // to find.
        Objects.Find("Far")!.Transform.Position = new Vector3(1, 0, 5);
        var found = new List<Collider>();
        PhysicsWorld.Of(host.Runtime).OverlapSphere(new Vector3(1, 0, 5), 0.1f, found);
        Assert.Equal("Far", Assert.Single(found).Name);
    }

    /// <summary>
    /// The ray from x = −5 meets the ball's surface at x = −0.5, a distance of 4.5, and the crate
    /// lies behind it on the same line. A limit of 4 therefore ends before the ball. The normal
    /// points back towards the ray's start, hence the negative X.
    /// </summary>
    [Fact]
    public void Raycast_finds_the_nearest_solid_collider()
    {
        using var host = QueryScene();
        var world = PhysicsWorld.Of(host.Runtime);
        Assert.True(world.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Ball", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        Assert.True(hit.Normal.X < -0.9f);
        Assert.False(world.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _, maxDistance: 4f));
        // Upward from between the ball and the crate: the trigger zone only counts when asked.
        Assert.False(world.Raycast(new Vector3(1, 0, 0), Vector3.UnitY, out _, 5f));
        Assert.True(world.Raycast(new Vector3(1, 0, 0), Vector3.UnitY, out hit, 5f, includeTriggers: true));
        Assert.Equal("Zone", hit.Collider.Name);
    }

    // Strength 10 at the origin, radius 4, body of mass 2 at distance d along +x: Δv = 10 × fall-off / 2.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0f)]
    [InlineData(6f, 0f)]
    public void Explosion_falls_off_linearly_to_the_radius(float distance, float fraction)
    {
        Rigidbody body = null!;
        using var host = Open(_ =>
        {
            var go = Make("Body", new Vector3(distance, 0, 0));
            go.AddComponent<SphereCollider>().Radius = 0.25f;
            body = go.AddComponent<Rigidbody>();
            body.Mass = 2f;
            body.UseGravity = false;
        });
        body.AddExplosionForce(10f, Vector3.Zero, 4f, mode: ForceMode.Impulse);
        var dv = body.Velocity;
        // At distance 2 the fall-off is 1 − 2/4 = 0.5, giving 10 × 0.5 / 2 = 2.5. Only the length
        // is compared, because at distance 0 there is no direction away from the centre to expect.
        // An impulse changes the velocity at once, so no step is needed first.
        Assert.Equal(10f * fraction / 2f, dv.Length(), 4);
        if (distance > 0 && fraction > 0)
        {
            Assert.True(dv.X > 0, "pushed away from the centre");
            Assert.Equal(0f, dv.Y); // no upward push by default
        }
    }

    /// <summary>
    /// The two bodies share a position but have no colliders, so they can't push each other. At
    /// distance 2 of 4 the default force is 10 × 0.5 = 5. Acting on mass 1 for one 0.02 s step, it
    /// adds 0.1 to the velocity.
    /// </summary>
    [Fact]
    public void Explosion_upward_modifier_lifts_and_force_mode_acts_over_one_step()
    {
        Rigidbody lifted = null!, pushed = null!;
        using var host = Open(_ =>
        {
            lifted = Make("Lifted", new Vector3(2, 0, 0)).AddComponent<Rigidbody>();
            pushed = Make("Pushed", new Vector3(2, 0, 0)).AddComponent<Rigidbody>();
            lifted.UseGravity = pushed.UseGravity = false;
        });
        lifted.AddExplosionForce(10f, Vector3.Zero, 4f, upwardsModifier: 1f, mode: ForceMode.Impulse);
        Assert.True(lifted.Velocity.Y > 0);
        pushed.AddExplosionForce(10f, Vector3.Zero, 4f); // a force: nothing until the step
        Assert.Equal(Vector3.Zero, pushed.Velocity);
        host.Step(2); // 1/30 s: one fixed step of 0.02 s
        Assert.Equal(5f * 0.02f, pushed.Velocity.X, 4);
    }

    /// <summary>
    /// The first object carries a box and a sphere on one body, so a push per collider would give 8
    /// instead of 4. The expected 4 also fixes the distance as 1, measured to the body's centre and
    /// not to the box's near face at 0.75. The returned count shows that the kinematic body, though
    /// in range, is left out.
    /// </summary>
    [Fact]
    public void World_explosion_pushes_each_dynamic_body_in_range_once()
    {
        Rigidbody twoColliders = null!, kinematic = null!, outside = null!;
        using var host = Open(_ =>
        {
            var a = Make("Two", new Vector3(1, 0, 0)).WithBox(new Vector3(0.5f));
            a.AddComponent<SphereCollider>().Radius = 0.3f;
            twoColliders = a.AddComponent<Rigidbody>();
            var k = Make("Kinematic", new Vector3(-1, 0, 0)).WithBox(new Vector3(0.5f));
            kinematic = k.AddComponent<Rigidbody>();
            kinematic.IsKinematic = true;
            var o = Make("Outside", new Vector3(0, 0, 9)).WithBox(new Vector3(0.5f));
            outside = o.AddComponent<Rigidbody>();
            twoColliders.UseGravity = outside.UseGravity = false;
        });
        // Unlike the body's own method, this call's default mode changes the velocity immediately,
        // so the results are read without a step.
        int pushed = PhysicsWorld.Of(host.Runtime).AddExplosionForce(8f, Vector3.Zero, 2f);
        Assert.Equal(1, pushed);
        Assert.Equal(4f, twoColliders.Velocity.X, 4); // 8 × (1 − 1/2) / mass 1, once
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    /// <summary>
    /// The ground's top is at y = 0 and the crate starts exactly on it, so four seconds are spent
    /// settling into sleep. The impulse must wake the body before any step runs. At 5 units per
    /// second it rises up to 0.5 in 0.1 s, less what gravity takes, which clears the 0.6 mark from
    /// 0.5.
    /// </summary>
    [Fact]
    public void Sleeping_body_wakes_on_impulse()
    {
        Rigidbody crate = null!;
        using var host = Open(_ =>
        {
            Make("Ground", new Vector3(0, -0.5f, 0)).WithBox(new Vector3(20, 1, 20));
            crate = Make("Crate", new Vector3(0, 0.5f, 0)).WithBox(Vector3.One).AddComponent<Rigidbody>();
        });
        host.Run(4f);
        Assert.True(crate.IsSleeping);
        crate.AddImpulse(new Vector3(0, 5, 0));
        Assert.False(crate.IsSleeping);
        host.Run(0.1f);
        Assert.True(crate.Transform.Position.Y > 0.6f);
    }

    /// <summary>
    /// The free body is the control: with neither gravity nor drag it must keep its speed of 1
    /// through the same 50 steps.
    /// </summary>
    [Fact]
    public void Drag_slows_a_sliding_body()
    {
        Rigidbody free = null!, dragged = null!;
        using var host = Open(_ =>
        {
            free = Make("Free", Vector3.Zero).AddComponent<Rigidbody>();
            dragged = Make("Dragged", new Vector3(0, 0, 5)).AddComponent<Rigidbody>();
            free.UseGravity = dragged.UseGravity = false;
            dragged.Drag = 1f;
        });
        free.Velocity = dragged.Velocity = new Vector3(1, 0, 0);
        host.Run(1f);
        Assert.Equal(1f, free.Velocity.X, 4);
        Assert.InRange(dragged.Velocity.X, 0.3f, 0.45f); // (1/(1+0.02))^50 ≈ 0.37
    }
}

/// <summary>
/// Runs the benchmark with few steps, to check its report and its clean-up, not its speed.
/// </summary>
public class PhysicsBenchmarkTests : EngineTestBase
{
    [Fact]
    public void Benchmark_runs_and_prints_its_figures()
    {
        var output = new StringWriter();
        PhysicsBenchmark.Run(output, warmupSteps: 10, measuredSteps: 50);
        var text = output.ToString();
        Assert.Contains("p99", text);
        Assert.Contains("bytes per step", text);
        // Passes when no runtime is current, when the current one has no physics world, or when
        // that world has never stepped. A stepped world here would mean the benchmark left its own
        // runtime in place.
        Assert.False(Runtime.HasCurrent && Runtime.Current.TryGetSystem<PhysicsWorld>(out var world) && world.StepCount > 0, "the benchmark's runtime does not stay current");
    }
}

public class ColliderShapeTests : EngineTestBase
{
    // A capsule of radius 0.5 and height 3 at (0, 5, 0): along x it spans x ∈ [−1.5, 1.5]; along y, y ∈ [3.5, 6.5].
    [Theory]
    [InlineData(CapsuleAxis.X, 1.3f, 5f, true)]
    [InlineData(CapsuleAxis.X, 0f, 5.6f, false)]
    [InlineData(CapsuleAxis.Y, 1.3f, 5f, false)]
    [InlineData(CapsuleAxis.Y, 0f, 6.3f, true)]
    [InlineData(CapsuleAxis.Z, 0f, 5f, true)]
    public void Capsule_lies_along_its_axis(CapsuleAxis axis, float x, float y, bool expected)
    {
        using var host = PhysicsFixture.Open(_ =>
        {
            var c = PhysicsFixture.Make("Capsule", new Vector3(0, 5, 0)).AddComponent<CapsuleCollider>();
            c.Radius = 0.5f;
            c.Height = 3f;
            c.Axis = axis;
        });
        // The small probe tells the axes apart. For an X capsule, y = 5.6 is 0.6 from the axis,
        // beyond the radius 0.5 plus the probe's 0.05. For a Y capsule, y = 6.3 is still inside
        // the end at 6.5. Height thus counts the rounded ends.
        var found = new List<Collider>();
        PhysicsWorld.Of(host.Runtime).OverlapSphere(new Vector3(x, y, 0), 0.05f, found);
        Assert.Equal(expected, found.Count == 1);
    }

    /// <summary>
    /// Adding a sphere to one copy must leave the other's eight pieces alone. The ring is hollow,
    /// so a hit at (10, 0, 0) can come only from the added sphere, and the query sees it without a
    /// step. The single hit at (1, 0, 0) also shows that the template itself takes no part in the
    /// world.
    /// </summary>
    [Fact]
    public void Template_copies_get_their_own_pieces()
    {
        using var host = PhysicsFixture.Open(_ => { });
        var template = GameObject.CreateTemplate("RingTemplate");
        template.AddComponent<CompoundCollider>().SetParts(CompoundCollider.Ring(1f, 0.1f, 8));
        var a = Objects.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var b = Objects.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        b.GetComponent<CompoundCollider>()!.AddSphere(Vector3.Zero, 0.2f);
        Assert.Equal(8, a.GetComponent<CompoundCollider>()!.Parts.Count);
        var found = new List<Collider>();
        var world = PhysicsWorld.Of(host.Runtime);
        world.OverlapSphere(new Vector3(10, 0, 0), 0.05f, found);
        Assert.Same(b, Assert.Single(found).GameObject);
        world.OverlapSphere(new Vector3(1, 0, 0), 0.05f, found);
        Assert.Same(a, Assert.Single(found).GameObject);
    }
}
