/*
 * Drives hazard components in a headless game loop and judges them by what is left afterwards:
 * velocities, positions and IsDestroyed. A test opens its host first, builds its objects, steps
 * the host so the components start, and then provokes a contact or lets time run. Removals and
 * coroutines finish on later frames, so the assertions depend on how many frames have gone by.
 */
namespace Lumorra.Game.Tests.Objects.Hazards;

/// <summary>The grenade, the bullet, the clean-up volume, the conveyor and the timed removals, each in a small scene.</summary>
public class LevelObjectTests : GameTestBase
{
    /// <summary>
    /// Gravity is off for both bodies and the test gives neither a push, so any speed in the crate
    /// or the player has to come from the grenade.
    /// </summary>
    [Fact]
    public void Each_touch_of_the_grenade_blasts_again_a_frame_later_and_never_pushes_the_player()
    {
        using var host = LevelFixtures.Host();
        var grenade = new GameObject("grenade");
        grenade.AddComponent<SphereCollider>().IsTrigger = true;
        var g = grenade.AddComponent<Grenade>();
        g.force = 50f;
        var crate = Movers.Box("crate", Tags.pushablecolorful, new Vector3(0, 0, 4), Vector3.One);
        var crateBody = crate.AddComponent<Rigidbody>();
        crateBody.UseGravity = false;
        var player = new GameObject("ring") { Tag = Tags.Player };
        player.Transform.Position = new Vector3(-4, 0, 0);
        player.AddComponent<SphereCollider>().Radius = 0.3f;
        var playerBody = player.AddComponent<Rigidbody>();
        playerBody.UseGravity = false;
        host.Step(3);

        var speeds = new List<float>();
        // Setting the position puts the player into the trigger and out again, with six frames for
        // each so the physics sees both. Without the exit, the next pass would be no new entry.
        for (int touch = 0; touch < 3; touch++)
        {
            player.Transform.Position = Vector3.Zero;
            host.Step(6);
            player.Transform.Position = new Vector3(-4, 0, 0);
            host.Step(6);
            speeds.Add(crateBody.Velocity.Length());
        }

        Assert.True(speeds[0] > 0.5f, $"first blast: {speeds[0]}");
        // The crate is not reset between touches, so its speed adds up and a further blast shows
        // as a rise of more than 0.5 over the reading before.
        Assert.True(speeds[1] > speeds[0] + 0.5f && speeds[2] > speeds[1] + 0.5f, string.Join(", ", speeds));
        Assert.Equal(Vector3.Zero, playerBody.Velocity);
        Assert.False(grenade.IsDestroyed);
    }

    [Fact]
    public void The_blast_waits_for_the_next_frame()
    {
        using var host = LevelFixtures.Host();
        var grenade = new GameObject("grenade");
        grenade.AddComponent<SphereCollider>().IsTrigger = true;
        grenade.AddComponent<Grenade>().force = 50f;
        var crate = Movers.Box("crate", Tags.pushablecolorful, new Vector3(0, 0, 4), Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var ring = Movers.Sliding("ring", Tags.Player, new Vector3(-2, 0, 0), new Vector3(6, 0, 0));
        // Stop after the frame of the entry: the sequence started in the contact callback still owes its blast.
        var probe = ring.AddComponent<EntryProbe>();
        // The 60-frame limit keeps a missed contact from looping for ever; the count of 1 checked
        // next then fails instead.
        for (int frames = 0; probe.Entries == 0 && frames < 60; frames++) host.Step();
        Assert.Equal(1, probe.Entries);
        Assert.Equal(1, host.Runtime.Coroutines.RunningCount);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // One frame ends the waiting sequence; the three after it leave time for a physics step to
        // turn the blast into velocity.
        host.Step();
        Assert.Equal(0, host.Runtime.Coroutines.RunningCount);
        host.Step(3);
        Assert.True(body.Velocity.Length() > 0.5f);
    }

    /// <summary>
    /// Sits on the sliding ring and counts its trigger entries, which lets the test stop in the
    /// very frame of contact.
    /// </summary>
    sealed class EntryProbe : Behaviour
    {
        public int Entries;
        protected override void OnTriggerEnter(Collider other) => Entries++;
    }

    [Theory]
    [InlineData(Tags.enemy, true)]
    [InlineData(Tags.Enemy, false)]
    [InlineData(Tags.obstacle, false)]
    public void A_bullet_removes_a_breakable_and_itself_and_nothing_else(string tag, bool removed)
    {
        using var host = LevelFixtures.Host();
        var target = Movers.Box("target", tag, new Vector3(0, 0, 5), Vector3.One);
        var bullet = new GameObject("bullet");
        bullet.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = bullet.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        bullet.AddComponent<Bullet>();
        host.Step();
        // VelocityChange ignores mass, so the bullet flies at 20 units a second and covers the 5
        // units to the target in about 0.25 s, well inside the 1 s run.
        rb.AddForce(new Vector3(0, 0, 20), ForceMode.VelocityChange);
        host.Run(1f);
        Assert.Equal(removed, target.IsDestroyed);
        Assert.Equal(removed, bullet.IsDestroyed);
    }

    // The volume's collider kind, the tag of what reaches it, whether it is removed.
    [Theory]
    [InlineData(false, Tags.pushablewhite, true)]
    [InlineData(false, Tags.pushablecolorful, true)]
    [InlineData(false, Tags.bgdestroyself, true)]
    [InlineData(false, Tags.ring, false)]
    [InlineData(false, Tags.Enemy, false)]
    [InlineData(true, Tags.pushablewhite, true)]
    [InlineData(true, Tags.pushablecolorful, true)]
    [InlineData(true, Tags.bgdestroyself, true)]
    [InlineData(true, Tags.ring, true)]
    [InlineData(true, Tags.Enemy, true)]
    [InlineData(true, Tags.enemy, false)]
    [InlineData(true, Tags.Player, false)]
    public void The_clean_up_volume_removes_loose_objects(bool trigger, string tag, bool removed)
    {
        using var host = LevelFixtures.Host();
        var volume = Movers.Box("cleanUp", Tags.Untagged, new Vector3(2, 0, 0), new Vector3(0.5f, 4, 4), trigger);
        // The solid and the trigger volume follow different tag lists: both take the three loose
        // kinds, while ring and Enemy are removed by the trigger alone.
        volume.AddComponent<DestroyDragable>();
        var loose = Movers.Sliding("loose", tag, Vector3.Zero, new Vector3(3, 0, 0));
        host.Run(1f);
        Assert.Equal(removed, loose.IsDestroyed);
        Assert.False(volume.IsDestroyed);
    }

    // The name of a trigger across the belt at x = 0, and where the ball is 4 s after starting at −6.5.
    [Theory]
    [InlineData("right_Cube", -4.5f)]
    [InlineData("right_cube", 1.5f)]
    [InlineData("Point_Trigger", 1.5f)]
    public void A_conveyor_ball_restarts_only_at_the_end_marker(string marker, float x)
    {
        using var host = LevelFixtures.Host();
        Movers.Box(marker, Tags.Untagged, new Vector3(0, 0.5f, 3), new Vector3(0.4f, 1.2f, 1.4f), trigger: true);
        var ball = new GameObject("ball") { Tag = Tags.pushablewhite };
        ball.Transform.Position = new Vector3(-6.5f, 0.4f, 3);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<BallsMoveForward>();
        // Unhindered, the ball goes from −6.5 to 1.5 in 4 s, 2 units a second. It touches the
        // marker at about x = −0.5 (half width 0.2 plus radius 0.3) after 3 s, restarts at −6.5
        // and has 1 s left, which ends at −4.5. The marker's name is matched with its case.
        host.Run(4f);
        Assert.Equal(x, ball.Transform.Position.X, 0.15f);
        Assert.Equal(new Vector2(0.4f, 3), new Vector2(ball.Transform.Position.Y, ball.Transform.Position.Z));
    }

    [Theory]
    [InlineData(typeof(Destroy), 4f)]
    [InlineData(typeof(ObjectDestroyer), 1f)]
    public void Timed_removal_after_the_default_delay(Type kind, float seconds)
    {
        using var host = LevelFixtures.Host();
        var go = new GameObject("timed");
        go.AddComponent((Component)Activator.CreateInstance(kind)!);
        host.Step();
        // The two runs bracket the delay: with 4 s, the object must survive 3.9 s and be gone by
        // 4.05 s, counted from the first step.
        host.Run(seconds - 0.1f);
        Assert.False(go.IsDestroyed);
        host.Run(0.15f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_destroy_reference_removes_its_target_and_an_empty_one_nothing()
    {
        using var host = LevelFixtures.Host();
        var target = new GameObject("target");
        var full = new GameObject("a").AddComponent<DestroyRefObj>();
        full.targetToDestroy = target;
        var empty = new GameObject("b").AddComponent<DestroyRefObj>();
        full.DestroyRefFunc();
        // With no target set, the call must pass without an exception. Removal is deferred, so the
        // other target still counts as present until the next frame.
        empty.DestroyRefFunc();
        Assert.False(target.IsDestroyed);
        host.Step();
        Assert.True(target.IsDestroyed);
        Assert.False(full.IsDestroyed || empty.IsDestroyed);
    }
}
