/*
 * Runs small physics scenes and checks which contact events each object receives, how often and in
 * what order. A test builds its objects in the callback given to Open, attaches a log with Log,
 * lets host.Run advance the scene by some seconds, and then reads the log through Log again.
 * Events are strings such as "enter X", "exit X" and "hit X", where X is the other object's name.
 * Positions, speeds and run times are chosen together, so changing one can leave a mover short of
 * its target. ContactOrderTests needs no scene and checks only the sorting of pairs.
 */
using static Lumorra.Engine.Tests.Physics.PhysicsFixture;

namespace Lumorra.Engine.Tests.Physics;

public class ContactTests : EngineTestBase
{
    // The circle ring travels along its hole axis (+y) through a small trigger box placed at x.
    [Theory]
    [InlineData(0f, 0)]    // through the hole: touches nothing
    [InlineData(1f, 1)]    // on the rim: several spheres touch, still one entry
    [InlineData(3f, 0)]    // beside the ring
    public void Circle_ring_gets_one_trigger_entry_per_rim_hit(float boxX, int expected)
    {
        // Assigned inside the scene callback, so they hold objects only once that has run.
        GameObject ring = null!, box = null!;
        using var host = Open(_ =>
        {
            ring = Make("Ring", new Vector3(0, -3, 0)).WithRing(1f, 0.15f).Kinematic().Moving(new Vector3(0, 14, 0));
            box = Make("Box", new Vector3(boxX, 0, 0)).WithBox(new Vector3(0.6f), trigger: true);
            ring.Log(); box.Log();
        });
        // At speed 14 the ring climbs from −3 to about 5.4, well clear of the box, so the exit has
        // happened too.
        host.Run(0.6f);

        Assert.Equal(expected, ring.Log().Count("enter Box"));
        Assert.Equal(expected, box.Log().Count("enter Ring"));
        Assert.Equal(expected, ring.Log().Count("exit Box"));
        if (expected == 1)
        {
            // The rim hit really touched more than one sphere of the ring.
            int touching = CompoundCollider.Ring(1f, 0.15f).Count(p => Vector3.Distance(Vector3.Clamp(p.Offset, new Vector3(boxX - 0.3f, -0.3f, -0.3f), new Vector3(boxX + 0.3f, 0.3f, 0.3f)), p.Offset) < p.Radius);
            // A sphere touches if its centre, clamped to the box's half size of 0.3, is nearer
            // than its radius. Without this check the single entry could come from a single sphere
            // and would prove nothing about merging.
            Assert.True(touching > 1, $"only {touching} sphere touched");
            Assert.Equal(new[] { "enter Box", "exit Box" }, ring.Log().Events);
        }
    }

    // The square ring (hole axis +z) travels along +z past a box.
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 0.9f, 1)]   // a bar
    [InlineData(0.9f, 0.9f, 1)] // a corner, where two bars meet
    public void Square_ring_gets_one_trigger_entry_per_bar_hit(float boxX, float boxY, int expected)
    {
        GameObject ring = null!;
        using var host = Open(_ =>
        {
            ring = Make("Square", new Vector3(0, 0, -3)).Kinematic().Moving(new Vector3(0, 0, 14));
            // The frame is one compound collider made of several parts. In the corner case the box
            // spans 0.7 to 1.1 on both axes and meets two bars, yet the ring must report one
            // entry.
            ring.AddComponent<CompoundCollider>().SetParts(CompoundCollider.SquareFrame(2f, 0.2f));
            Make("Box", new Vector3(boxX, boxY, 0)).WithBox(new Vector3(0.4f), trigger: true);
            ring.Log();
        });
        host.Run(0.6f);
        Assert.Equal(expected, ring.Log().Count("enter Box"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)] // two colliders without a rigidbody never report
    public void Transform_moved_ring_hits_a_static_piece_once_when_it_has_a_kinematic_body(bool kinematicBody, int expected)
    {
        GameObject ring = null!, piece = null!;
        using var host = Open(_ =>
        {
            ring = Make("Ring", new Vector3(0, -2, 0)).WithRing(1f, 0.15f).Moving(new Vector3(0, 14, 0));
            // The only difference between the two cases: the same motion and the same colliders,
            // with or without a body on the moving side.
            if (kinematicBody) ring.Kinematic();
            piece = Make("Piece", new Vector3(1f, 0, 0)).WithBox(new Vector3(0.5f, 0.2f, 0.5f));
            ring.Log(); piece.Log();
        });
        host.Run(0.5f);

        Assert.Equal(expected, ring.Log().Count("hit Piece"));
        Assert.Equal(expected, piece.Log().Count("hit Ring"));
        // Neither collider is a trigger, so the contact must arrive as a collision and not as an
        // entry.
        Assert.Equal(0, ring.Log().Count("enter"));
        if (expected == 1)
        {
            // Seen from the ring, the resting piece moves at 0 − 14 = −14, which is why the range
            // below is negative. Its width leaves room for frames and physics steps that don't
            // line up.
            var c = ring.Log().Collisions[0];
            // A collision names the other object: the ring's log holds the piece, and the piece's
            // log holds the ring.
            Assert.Same(piece, c.GameObject);
            // The piece is above the rising ring: it pushes the ring down; the ring rises at 14 relative to it.
            Assert.True(c.Normal.Y < -0.5f, $"normal {c.Normal}");
            // Measured from the pose change over the step: game code moves the ring per frame, not per step.
            Assert.InRange(c.RelativeVelocity.Y, -25f, -10f);
            Assert.Equal(ring, piece.Log().Collisions[0].GameObject);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fast_ring_does_not_tunnel_through_a_thin_piece(bool trigger)
    {
        GameObject ring = null!;
        using var host = Open(_ =>
        {
            // Hole axis turned to +z so that the ring flies face first into a 0.1-thick wall.
            ring = Make("Ring", new Vector3(0, 0, -3)).WithRing(1f, 0.1f).Kinematic().Moving(new Vector3(0, 0, 20));
            ring.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            Make("Wall", Vector3.Zero).WithBox(new Vector3(4, 4, 0.1f), trigger);
            ring.Log();
        });
        host.Run(0.5f);
        // A kinematic body is not stopped even by the solid wall: −3 + 20 × 0.5 puts it near 7.
        // This rules out a hit that was reported only because the ring got stuck there.
        Assert.True(ring.Transform.Position.Z > 2, "the ring went past the wall");
        Assert.Equal(1, ring.Log().Count(trigger ? "enter Wall" : "hit Wall"));
    }

    [Fact]
    public void Tiny_fast_sphere_does_not_tunnel_through_a_thin_trigger()
    {
        GameObject ball = null!;
        using var host = Open(_ =>
        {
            ball = Make("Ball", new Vector3(0, 0, -3)).Kinematic().Moving(new Vector3(0, 0, 20));
            // The overlap lasts while the ball covers 0.1 + 2 × 0.02 = 0.14, which takes 7 ms at
            // speed 20. With longer steps, testing only the end positions could miss the wall
            // altogether.
            ball.AddComponent<SphereCollider>().Radius = 0.02f;
            Make("Wall", Vector3.Zero).WithBox(new Vector3(4, 4, 0.1f), trigger: true);
            ball.Log();
        });
        host.Run(0.5f);
        Assert.Equal(new[] { "enter Wall", "exit Wall" }, ball.Log().Events);
    }

    [Fact]
    public void Ring_growing_into_a_pillar_gets_one_entry()
    {
        GameObject ring = null!;
        var scaleAtEntry = new List<float>();
        using var host = Open(_ =>
        {
            ring = Make("Ring", Vector3.Zero).WithRing(1f, 0.15f, trigger: true).Kinematic();
            var grow = ring.AddComponent<Grower>();
            grow.PerSecond = 1f;
            grow.Limit = 2f;
            Make("Pillar", new Vector3(2f, 0, 0)).WithBox(new Vector3(0.2f, 4f, 0.2f));
            // Records the scale at the moment of entry, so the test can check when contact began
            // and not just that it did.
            ring.Log().OnEnter = (log, other) => scaleAtEntry.Add(log.Transform.LossyScale.X);
        });
        host.Run(1.5f);
        // No exit is expected: at the limit of 2 the tube spans 1.7 to 2.3 and still covers the
        // pillar, which spans 1.9 to 2.1.
        Assert.Equal(new[] { "enter Pillar" }, ring.Log().Events);
        // Touching starts when radius × s + tube × s reaches the pillar's near face (1.9): s ≈ 1.65.
        Assert.InRange(scaleAtEntry[0], 1.64f, 1.70f);
    }

    [Fact]
    public void Pairs_are_delivered_in_registration_order_to_both_objects()
    {
        // One list shared by all three logs, since separate logs could not show the order between
        // objects.
        var order = new List<string>();
        using var host = Open(_ =>
        {
            var ring = Make("Ring", new Vector3(0, 0, -2)).Kinematic().Moving(new Vector3(0, 0, 14));
            ring.AddComponent<SphereCollider>().Radius = 0.3f;
            var b = Make("B", Vector3.Zero).WithBox(new Vector3(0.5f), trigger: true);
            // Placed exactly where B is, so the ring meets both at the same moment and only the
            // delivery order can separate them.
            var a = Make("A", Vector3.Zero).WithBox(new Vector3(0.5f), trigger: true);
            // Logs are attached in the order ring, A, B, unlike the colliders. The expected result
            // has B before A, so the order must come from the colliders and not from the logs.
            foreach (var go in new[] { ring, a, b }) go.Log().OnEnter = (log, other) => order.Add($"{log.Name}<{other.Name}");
        });
        host.Run(0.4f);
        // Ring registered first, then B, then A: pair (Ring, B) before (Ring, A); the ring's side first.
        Assert.Equal(new[] { "Ring<B", "B<Ring", "Ring<A", "A<Ring" }, order);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_gives_both_sides_the_entry_and_the_exit()
    {
        GameObject ring = null!, gate = null!;
        using var host = Open(_ =>
        {
            ring = Make("Ring", new Vector3(0, 0, -2)).Kinematic().Moving(new Vector3(0, 0, 10));
            ring.AddComponent<SphereCollider>().Radius = 0.3f;
            // With half size 0.5 and sphere radius 0.3, contact lasts from z = −0.8 to z = 0.8,
            // roughly 0.12 s to 0.28 s into the run.
            gate = Make("Gate", Vector3.Zero).WithBox(new Vector3(1f), trigger: true);
            ring.Log();
            gate.Log();
        });
        host.Run(0.8f); // from z = -2 to z = 6: well past the gate
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, ring.Log().Events);
        Assert.Equal(new[] { "enter Ring", "exit Ring" }, gate.Log().Events);
    }

    [Fact]
    public void Destroyed_objects_get_no_further_callbacks_but_pending_ones_still_do()
    {
        GameObject ring = null!, gate1 = null!;
        // Held directly because the events are read after their objects have been destroyed.
        ContactLog ringLog = null!, gate1Log = null!, gate2Log = null!;
        using var host = Open(_ =>
        {
            ring = Make("Ring", new Vector3(0, 0, -2)).Kinematic().Moving(new Vector3(0, 0, 14));
            ring.AddComponent<SphereCollider>().Radius = 0.3f;
            gate1 = Make("Gate1", Vector3.Zero).WithBox(new Vector3(1f), trigger: true);
            // Stands further along the ring's way. If the ring kept moving after its destruction,
            // it would touch this gate at z = 1.2, well within the run, and the empty log at the
            // end would fail.
            var gate2 = Make("Gate2", new Vector3(0, 0, 2)).WithBox(new Vector3(1f), trigger: true);
            gate1Log = gate1.Log(); gate2Log = gate2.Log(); ringLog = ring.Log();
            // The ring's callback runs first: it destroys the gate and itself; the gate still hears of the entry.
            ringLog.OnEnter = (log, other) => { Objects.Destroy(other.GameObject); Objects.Destroy(log.GameObject); };
        });
        host.Run(0.6f);
        Assert.True(ring.IsDestroyed && gate1.IsDestroyed);
        // Exact lists: destroying both sides during a contact must not add an exit to either log.
        Assert.Equal(new[] { "enter Gate1" }, ringLog.Events);
        Assert.Equal(new[] { "enter Ring" }, gate1Log.Events);
        Assert.Empty(gate2Log.Events);
    }

    [Fact]
    public void Deactivated_trigger_leaves_silently_and_enters_again_when_back()
    {
        GameObject ball = null!, zone = null!;
        using var host = Open(_ =>
        {
            ball = Make("Ball", Vector3.Zero).Kinematic();
            ball.AddComponent<SphereCollider>();
            zone = Make("Zone", Vector3.Zero).WithBox(new Vector3(2f), trigger: true);
            ball.Log();
        });
        host.Run(0.1f);
        // The ball never moves, so the second entry can come only from switching the zone off and
        // on. The missing exit between the two entries is the rule under test.
        zone.SetActive(false);
        host.Run(0.1f);
        zone.SetActive(true);
        host.Run(0.1f);
        Assert.Equal(new[] { "enter Zone", "enter Zone" }, ball.Log().Events);
    }

    [Fact]
    public void Dynamic_body_landing_on_the_ground_collides_once_and_rests()
    {
        GameObject crate = null!;
        using var host = Open(_ =>
        {
            Make("Ground", new Vector3(0, -0.5f, 0)).WithBox(new Vector3(20, 1, 20));
            crate = Make("Crate", new Vector3(0, 2, 0)).WithBox(Vector3.One);
            crate.AddComponent<Rigidbody>();
            crate.Log();
        });
        host.Run(3f);
        // The crate stays in contact for the rest of the run, but only the first touch may be
        // reported.
        Assert.Equal(new[] { "hit Ground" }, crate.Log().Events);
        // The ground's top is at y = 0, so a crate of height 1 rests with its centre at 0.5. The
        // range allows a little sinking.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        var hit = crate.Log().Collisions[0];
        // The normal points from the other object towards the log's owner: up for a crate on the
        // ground, down for the ring that rises into a piece.
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Kinematic_ring_pushes_a_dynamic_body_in_its_way()
    {
        GameObject crate = null!;
        using var host = Open(_ =>
        {
            var ring = Make("Ring", new Vector3(0, 0.5f, -3)).Kinematic().Moving(new Vector3(0, 0, 6));
            ring.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 0.3f);
            Make("Ground", new Vector3(0, -0.5f, 0)).WithBox(new Vector3(20, 1, 20));
            crate = Make("Crate", new Vector3(0, 0.5f, 0)).WithBox(Vector3.One);
            crate.AddComponent<Rigidbody>();
        });
        // The pusher travels from z = −3 to 3 and meets the crate's near face when its own centre
        // is at −0.65, which leaves over 3 units of pushing.
        host.Run(1f);
        Assert.True(crate.Transform.Position.Z > 0.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Identical_runs_give_identical_positions()
    {
        static List<Vector3> Run()
        {
            var crates = new List<GameObject>();
            // Each call opens its own host and disposes of it on return, so the second run starts
            // from a fresh scene.
            using var host = Open(_ =>
            {
                Make("Ground", new Vector3(0, -0.5f, 0)).WithBox(new Vector3(20, 1, 20));
                for (int i = 0; i < 8; i++)
                {
                    // Crates start 0.1 apart in height and shifted sideways, so they land on each
                    // other off centre. Such a pile-up makes small differences in solving order
                    // visible.
                    var c = Make($"Crate{i}", new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f)).WithBox(Vector3.One);
                    c.AddComponent<Rigidbody>();
                    crates.Add(c);
                }
                Make("Ring", new Vector3(0, 0.5f, -4)).WithRing(1.2f, 0.2f).Kinematic().Moving(new Vector3(0, 0, 3));
            });
            host.Run(4f);
            // ToList reads the positions now, while the host is still open; a lazy query would run
            // after its disposal.
            return crates.Select(c => c.Transform.Position).ToList();
        }
        var first = Run();
        var second = Run();
        // Compared without tolerance: the runs must agree exactly, not just closely.
        Assert.Equal(first, second);
        Assert.Contains(first, p => MathF.Abs(p.X) > 0.01f || MathF.Abs(p.Z) > 0.01f); // something actually happened
    }
}

/// <summary>
/// Checks SortByKey on bare arrays: empty, single, sorted, reversed and shuffled keys, then keys
/// built from two halves.
/// </summary>
public class ContactOrderTests : EngineTestBase
{
    [Theory]
    [InlineData(new long[0])]
    [InlineData(new long[] { 7 })]
    [InlineData(new long[] { 1, 2, 3, 4 })]
    [InlineData(new long[] { 4, 3, 2, 1 })]
    [InlineData(new long[] { 5, 1, 4, 2, 3 })]
    // Keys put the lower collider's order in the high half: a pair of late colliders sorts after any early one.
    [InlineData(new long[] { 3L << 32 | 9, 1L << 32 | 2, 2L << 32 | 5, 1L << 32 | 8 })]
    public void Step_pairs_sort_by_key(long[] keys)
    {
        // Only Key is filled in, as the comparison below looks at nothing else.
        var pairs = keys.Select(k => new ContactPair { Key = k }).ToArray();
        // Sorts in place. The last row must come out as high halves 1, 1, 2, 3, with low halves 2
        // and 8 deciding between the two equal ones.
        ContactTracker.SortByKey(pairs);
        Assert.Equal(keys.Order(), pairs.Select(p => p.Key));
    }
}
