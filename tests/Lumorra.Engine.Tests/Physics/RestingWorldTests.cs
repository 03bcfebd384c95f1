using static Lumorra.Engine.Tests.Physics.PhysicsFixture;

namespace Lumorra.Engine.Tests.Physics;

/// <summary>Jitter rests while nothing dynamic is awake or touched; what game code reads must not show it.</summary>
public sealed class RestingWorldTests : EngineTestBase
{
    [Fact]
    public void Jitter_rests_while_only_static_and_kinematic_pieces_move_and_a_kinematic_body_still_reads_its_velocity()
    {
        GameObject ring = null!;
        using var host = Open(_ =>
        {
            Make("floor", new Vector3(0, -1, 0)).WithBox(new Vector3(20, 1, 20));
            ring = Make("ring", Vector3.Zero).WithRing(1f, 0.1f).Kinematic().Moving(new Vector3(0, 0, 5));
        });
        var world = PhysicsWorld.Of(host.Runtime);
        host.Run(1f);
        Assert.True(world.StepCount >= 49);
        Assert.Equal(0, world.JitterStepCount);
        var rb = ring.GetComponent<Rigidbody>()!;
        // The velocity of its last step: one or two 60 Hz frames of travel over a 50 Hz step, as when Jitter steps.
        float frames = rb.Velocity.Z * 0.02f / (5f / 60f);
        Assert.True(MathF.Abs(frames - MathF.Round(frames)) < 1e-3f && frames >= 1, $"velocity {rb.Velocity}");
        // Where its last step left it: at most a frame of travel behind the transform.
        Assert.InRange(ring.Transform.Position.Z - rb.Position.Z, 0f, 5f / 60f + 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_coming_up_to_a_resting_crate_wakes_the_world_and_pushes_the_crate()
    {
        GameObject crate = null!;
        using var host = Open(_ =>
        {
            crate = Make("crate", new Vector3(0, 0, 6)).WithBox(new Vector3(1, 1, 1));
            var rb = crate.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            Make("pusher", Vector3.Zero).WithBox(new Vector3(1, 1, 1)).Kinematic().Moving(new Vector3(0, 0, 4));
        });
        var world = PhysicsWorld.Of(host.Runtime);
        // The crate falls asleep first (nothing moves it); the pusher then travels for a while with Jitter at rest.
        host.Run(3f);
        Assert.True(world.JitterStepCount < world.StepCount);
        host.Run(2f);
        Assert.True(crate.Transform.Position.Z > 6.5f, $"crate at {crate.Transform.Position}");
    }
}
