/*
 * Moves a ring and its camera rig along small fixture levels and compares distance, position,
 * rotation and speed after a known stretch of simulated time. A test builds a PlayFixture, calls
 * StartPlay to turn control on, then steps frames or runs seconds. The direction lives in static
 * flags on PlayerController, raised by a direction marker on the path or by the test itself, and
 * the ring and camera parent turn towards the flagged direction over several frames. Positions are
 * compared through Vector3Comparer and rotations through Angle, which leave room for float
 * rounding.
 */
namespace Lumorra.Game.Tests.Player;

/// <summary>Travel along the path, the speed, the turns of the ring and of its camera parent, and the revive.</summary>
public class PathAndTurnTests : GameTestBase
{
    /// <summary>40 units forward, a quarter turn of radius 10, then 40 units toward −x; a "left" marker at 38.</summary>
    static string LeftTurn(string ring = "circleRing") => $$$"""
        { "name": "turn", "set": "low", "order": 1, "playerType": "{{{ring}}}",
          "path": [[0, 2.5, 0], [0, 2.5, 20], [0, 2.5, 40], [-10, 2.5, 50], [-30, 2.5, 50], [-50, 2.5, 50]],
          "items": [{"item": "direction", "at": 38, "params": {"mode": "left"}}, {"item": "finish", "at": 90}] }
        """;

    /// <summary>
    /// Gives the angle between two rotations in degrees. The absolute value is needed because q and
    /// −q are the same rotation, and the clamp because rounding can lift the dot product just above
    /// 1, where Acos returns NaN. Example: a dot product of 0.7071 gives 2 × 45° = 90°.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Start_up_sets_speed_14_control_off_and_forward_in_force()
    {
        using var f = PlayFixture.Straight();
        Assert.Equal(14f, f.Ring.playerAutoMoveSpeed);
        Assert.False(StaticChecks.canManualControl);
        Assert.True(PlayerController.forward);
        Assert.False(PlayerController.left || PlayerController.right || PlayerController.backward);
        Assert.Same(f.Ring, PlayerController._instance);
    }

    [Fact]
    public void The_ring_stands_still_until_control_is_on_then_travels_at_its_speed()
    {
        using var f = PlayFixture.Straight();
        var start = f.Ring.Transform.Position;
        f.Step(30);
        Assert.Equal(start, f.Ring.Transform.Position);
        f.StartPlay();
        f.Host.Run(1f);
        // One second at speed 14 is 14 units, and on a straight path along +z that is also the z
        // coordinate checked next.
        Assert.Equal(14f, f.Ring.distanceTravelled, 2);
        Assert.Equal(new Vector3(0, 2.5f, 14f), f.Ring.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void B_boosts_to_20_again_keeps_20_and_an_obstacle_reset_brings_back_14_with_the_rig_level()
    {
        using var f = PlayFixture.Straight();
        StaticChecks.debugKeys = true; // as the debugKeys setting turns it on
        f.StartPlay();
        f.Step(10);
        f.Input.PressKey(Key.B);
        f.Step();
        Assert.Equal(20f, f.Ring.playerAutoMoveSpeed);
        // A second press at 20 must neither add to the boost nor switch it off.
        f.Input.PressKey(Key.B);
        f.Step(5);
        Assert.Equal(20f, f.Ring.playerAutoMoveSpeed);
        // What an obstacle contact does to the speed.
        f.Ring.playerAutoMoveSpeed = PlayerController.playerStartSpeed;
        f.Step(20);
        Assert.Equal(14f, f.Ring.playerAutoMoveSpeed);
        // The rig keeps a travelled distance of its own, so a speed change that reached only the
        // ring would show up here as a gap between the two.
        Assert.Equal(f.Ring.distanceTravelled, f.Rig.Rig.distanceTravelled, 3);
        Assert.Equal(f.Ring.Transform.Position, f.Rig.Rig.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Past_the_end_the_ring_stays_on_the_end_point_while_the_distance_grows()
    {
        // The finish sits just before the end, so the ring is still travelling when it gets there.
        using var f = PlayFixture.Create(LevelFixtures.Build("""
            { "name": "end", "set": "low", "order": 1, "playerType": "circleRing",
              "path": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]], "items": [{"item": "finish", "at": 59.8}] }
            """));
        f.StartPlay();
        f.Host.Run(6f);
        // The path is 60 units long, so a distance above 62 shows that the counter is not held at
        // the end; only the position taken from it is.
        Assert.True(f.Ring.distanceTravelled > 62f);
        Assert.Equal(new Vector3(0, 2.5f, 60f), f.Ring.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_left_marker_turns_ring_and_camera_to_travel_minus_x(bool square)
    {
        using var f = PlayFixture.Create(LevelFixtures.Build(LeftTurn(square ? "squareRing" : "circleRing")), square);
        f.StartPlay();
        // The straight takes 40 units and the quarter turn 10 × π/2 ≈ 15.7, so the bend ends near
        // 55.7. Stopping at 63 leaves about 7 units of straight travel, and the turn that began at
        // 38 has had 25 units, or some 1.8 seconds, to settle within the tolerance.
        f.Host.Run(4.5f); // 63 units: well into the −x run
        Assert.True(PlayerController.left);
        // The ring's hole axis points along travel: local +y for the circle, +z for the square.
        var hole = square ? f.Ring.Transform.Forward : f.Ring.Transform.Up;
        Assert.Equal(-Vector3.UnitX, hole, new Vector3Comparer(0.01f));
        // The camera sits behind (+x) and above the ring, looking along −x.
        var cam = f.Rig.Camera.Transform;
        Assert.True(cam.Position.X > f.Ring.Transform.Position.X + 4f);
        Assert.True(cam.Position.Y > f.Ring.Transform.Position.Y + 3f);
        Assert.True(cam.Forward.X < -0.8f);
    }

    [Theory]
    [InlineData(Tags.right)]
    [InlineData(Tags.backward)]
    public void After_right_or_backward_ring_and_camera_parent_keep_their_rotation(string tag)
    {
        // A "left" marker starts a turn; 1.5 units later the other marker stops it part of the way.
        using var f = PlayFixture.Straight(items: new[]
        {
            "{\"item\": \"direction\", \"at\": 3, \"params\": {\"mode\": \"left\"}}",
            $"{{\"item\": \"direction\", \"at\": 4.5, \"params\": {{\"mode\": \"{tag}\"}}}}",
        });
        f.StartPlay();
        // Half a second covers 7 units, which takes the ring past both markers, at 3 and at 4.5.
        f.Host.Run(0.5f);
        Assert.False(PlayerController.left || PlayerController.forward);
        Assert.True(tag == Tags.right ? PlayerController.right : PlayerController.backward);
        var ring = f.Ring.Transform.Rotation;
        var cam = f.Rig.Rig.Transform.Rotation;
        // Guards the checks below: the ring must have left the forward rotation without completing
        // the quarter turn, otherwise keeping its rotation would prove nothing.
        Assert.InRange(Angle(ring, Orientation.CircleForward), 5f, 85f);
        f.Host.Run(1f);
        Assert.True(Angle(ring, f.Ring.Transform.Rotation) < 0.01f);
        Assert.True(Angle(cam, f.Rig.Rig.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.25f)]
    public void A_frame_of_a_fifth_of_a_second_or_more_completes_a_turn_at_once(float dt)
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        // Forward has to be cleared by hand, because it takes precedence over left when both flags
        // are set.
        PlayerController.forward = false;
        PlayerController.left = true;
        // Covers the whole turn in a single frame. The 0.25 case also shows that a longer frame
        // stops at the target and does not swing past it.
        f.Host.Step(1, dt);
        Assert.True(Angle(f.Ring.Transform.Rotation, Orientation.CircleLeft) < 0.01f);
        Assert.True(Angle(f.Rig.Rig.Transform.Rotation, Orientation.CameraLeft) < 0.01f);
    }

    [Fact]
    public void A_shorter_frame_closes_only_a_share_of_the_turn()
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        PlayerController.forward = false;
        PlayerController.left = true;
        f.Host.Step(1, 0.1f);
        float left = Angle(f.Ring.Transform.Rotation, Orientation.CircleLeft);
        // If the share grows evenly and is complete at 0.2 seconds, a frame of 0.1 closes half of
        // the 90° and leaves about 45°, the middle of this range.
        Assert.InRange(left, 30f, 60f);
    }

    [Fact]
    public void Forward_wins_when_both_forward_and_left_are_set()
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        // The ring starts in the left rotation so that the outcome can be told apart: if left won,
        // it would stay where it is and the assert would fail.
        f.Ring.Transform.Rotation = Orientation.CircleLeft;
        f.Rig.Rig.Transform.Rotation = Orientation.CameraForward;
        PlayerController.forward = true;
        PlayerController.left = true;
        f.Host.Step(1, 0.25f);
        Assert.True(Angle(f.Ring.Transform.Rotation, Orientation.CircleForward) < 0.01f);
    }

    /// <summary>
    /// The expected sizes are the upper bounds of each shape: 3 on every axis for the circle, but
    /// only 0.5 in depth for the square.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 3f, 3f)]
    [InlineData(true, 3f, 3f, 0.5f)]
    public void A_revive_sets_the_largest_size_and_goes_on_from_the_same_distance(bool square, float x, float y, float z)
    {
        using var f = PlayFixture.Straight(square);
        f.StartPlay();
        f.Host.Run(1f);
        var ring = f.Ring;
        float d = ring.distanceTravelled;
        StaticChecks.canManualControl = false;
        ring.GameObject.SetActive(false);
        f.Step(30);
        // The object is made active again before the two revive calls, and control comes back only
        // after them, so the scale and distance asserts see what the revive did before any further
        // travel.
        ring.GameObject.SetActive(true);
        ring.PlayerReviveShowFunc();
        ring.PlayerReviveSuccessFunc();
        Assert.Equal(new Vector3(x, y, z), ring.Transform.LocalScale);
        Assert.Equal(d, ring.distanceTravelled);
        StaticChecks.canManualControl = true;
        f.Step();
        Assert.True(ring.distanceTravelled > d);
        Assert.Equal(14f, ring.playerAutoMoveSpeed);
    }

    [Fact]
    public void An_object_flagged_as_neither_ring_keeps_its_scale_on_a_revive()
    {
        using var f = PlayFixture.Straight();
        // The fixture's default ring is a circle, so clearing this flag leaves the object marked
        // as neither shape. With the flag still set, the revive would have raised 1.2 to 3.
        f.Ring.circleRing = false;
        f.Ring.Transform.LocalScale = new Vector3(1.2f);
        f.Ring.PlayerReviveSuccessFunc();
        Assert.Equal(new Vector3(1.2f), f.Ring.Transform.LocalScale);
    }
}

/// <summary>
/// Treats two vectors as equal when the straight-line distance between them is within the
/// tolerance, not each component on its own. With 0.01, an offset of (0.006, 0, 0.006) passes at
/// about 0.0085, while (0.008, 0, 0.008) fails at about 0.0113.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and a hash built from the components
    /// would differ between two close vectors, so all of them get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
