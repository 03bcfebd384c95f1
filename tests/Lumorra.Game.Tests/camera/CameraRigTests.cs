/*
 * Checks what the camera rig, the sweeping camera, the screen marker and the turnable object do
 * with the scene around them. Most tests build a straight level with PlayFixture, set the static
 * flags on PlayerController and StaticChecks that stand for player input, step the game, and
 * compare positions or rotations. The flags are shared static state, so a test sets the ones it
 * depends on before it steps. Rotations are compared by the angle between them, because
 * quaternions may differ in sign or in the last digits and still describe the same pose.
 */
namespace Lumorra.Game.Tests.Camera;

/// <summary>The path rig under the main camera, the sweeping camera, the screen marker and the drag-to-turn object.</summary>
public class CameraRigTests : GameTestBase
{
    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, hence
    /// the doubling. Abs makes q and -q count as the same rotation, and the clamp keeps rounding
    /// just above 1 from giving NaN. Example: identity against a quarter turn has a dot of 0.7071,
    /// whose arc cosine is 45°, so the result is 90°.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_camera_starts_behind_and_above_the_ring_looking_down_the_track()
    {
        using var f = PlayFixture.Straight();
        var cam = f.Rig.Camera;
        var ring = f.Ring.Transform.Position;
        Assert.Equal(0f, cam.Transform.Position.X, 3);
        Assert.True(cam.Transform.Position.Z < ring.Z - 5f);
        Assert.True(cam.Transform.Position.Y > ring.Y + 3f);
        var onScreen = cam.WorldToScreenPoint(ring);
        Assert.InRange(onScreen.X / f.Rt.ScreenSize.X, 0.45f, 0.55f);
        Assert.InRange(onScreen.Y / f.Rt.ScreenSize.Y, 0.2f, 0.5f);
        // A point 35 units ahead (2.5 s at the normal speed) is still in view, above the ring.
        var ahead = cam.WorldToScreenPoint(ring + new Vector3(0, 0, 35));
        // Screen Y grows upwards here, so the ring's own height on screen is the lower bound and
        // 0.95 leaves a margin below the top edge.
        Assert.InRange(ahead.Y / f.Rt.ScreenSize.Y, onScreen.Y / f.Rt.ScreenSize.Y, 0.95f);
        Assert.Same(f.Rig.MainCamera, f.Gm.mainCameraRef);
    }

    [Fact]
    public void While_control_is_off_the_rig_stands_still_but_finishes_a_left_turn()
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        f.Host.Run(0.5f);
        StaticChecks.canManualControl = false;
        // Read after control goes off and before the next step, so any later movement shows up as
        // a difference. The half second of play before it gives the rig some speed to lose.
        var at = f.Rig.Rig.Transform.Position;
        float d = f.Rig.Rig.distanceTravelled;
        PlayerController.forward = false;
        PlayerController.left = true;
        f.Host.Run(3f);
        Assert.Equal(at, f.Rig.Rig.Transform.Position);
        Assert.Equal(d, f.Rig.Rig.distanceTravelled);
        Assert.True(Angle(f.Rig.Rig.Transform.Rotation, Orientation.CameraLeft) < 0.05f);
    }

    [Fact]
    public void With_left_clear_the_rig_never_turns_back_on_its_own()
    {
        using var f = PlayFixture.Straight();
        StaticChecks.canManualControl = false;
        // The rig is put straight into the left pose, so a turn back towards forward could come
        // only from the rig itself.
        f.Rig.Rig.Transform.Rotation = Orientation.CameraLeft;
        PlayerController.left = false;
        PlayerController.forward = true;
        f.Step(60);
        Assert.True(Angle(f.Rig.Rig.Transform.Rotation, Orientation.CameraLeft) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4.25f, 80f)]
    public void The_sweeping_camera_is_level_at_zero_and_near_its_largest_tilt_at_4_25_s(float t, float tilt)
    {
        var q = CameraMove.RotationAt(t);
        // The tilt is the angle between the rotated forward and the horizontal plane.
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        // The Y part of a unit vector is the sine of its tilt: at 80° it is about 0.985. Abs
        // accepts a tilt up or down, and the clamp guards the arc sine against rounding.
        float measured = MathF.Abs(MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f))) * 180f / MathF.PI;
        Assert.Equal(tilt, measured, 0.5f);
        if (t == 0) Assert.Equal(Quaternion.Identity, q);
    }

    [Fact]
    public void The_sweeping_camera_follows_game_time()
    {
        using var host = new HeadlessHost(new RuntimeOptions());
        var go = new GameObject("sweep");
        go.AddComponent<CameraMove>();
        host.Run(2f);
        // The expected pose is taken at the clock's own reading rather than at 2 s, so the frame
        // on which Run stops does not matter.
        Assert.True(Angle(go.Transform.LocalRotation, CameraMove.RotationAt((float)host.Runtime.Time.TimeSinceStart)) < 0.01f);
        host.Dispose();
    }

    [Fact]
    public void The_marker_sits_on_the_screen_point_of_its_target()
    {
        using var f = PlayFixture.Straight();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(1, 3, 12);
        var marker = new GameObject("aim").AddComponent<AimTarger>();
        marker.targerInWorldPos = target;
        f.Step();
        Assert.Equal(f.Rig.Camera.WorldToScreenPoint(target.Transform.Position), marker.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_left_marker_turns_the_camera_once_in_step_with_the_ring()
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        f.Step(2);
        PlayerController.forward = false;
        PlayerController.left = true;
        f.Step(12);
        float ring = Angle(f.Ring.Transform.Rotation, Orientation.CircleLeft);
        float camera = Angle(f.Rig.Rig.Transform.Rotation, Orientation.CameraLeft);
        // Without this check the comparison below would also pass once both turns had ended, with
        // nothing left to go on either side.
        Assert.True(ring > 10f, $"the turn is under way ({ring:0.0}° to go)");
        Assert.Equal(ring, camera, 0.5f);
        // And back for "forward", made once by the ring's step.
        PlayerController.left = false;
        PlayerController.forward = true;
        f.Step(12);
        Assert.Equal(Angle(f.Ring.Transform.Rotation, Orientation.CircleForward), Angle(f.Rig.Rig.Transform.Rotation, Orientation.CameraForward), 0.5f);
    }

    [Fact]
    public void A_marker_on_the_canvas_sits_on_its_target_through_the_canvas_mapping()
    {
        using var f = PlayFixture.Straight();
        Assert.Equal(new Vector2(540, 960), f.Rt.ScreenSize); // one pixel is two canvas units
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(1.5f, 3, 14);
        var canvas = new GameObject("markerCanvas").AddComponent<Canvas>();
        var go = new GameObject("aim");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f); // laid out from the centre, not the corner
        rect.SizeDelta = new Vector2(80, 80);
        go.AddComponent<AimTarger>().targerInWorldPos = target;
        f.Step();
        var expected = f.Rig.Camera.WorldToScreenPoint(target.Transform.Position);
        // The rectangle is measured in canvas units, so its centre is turned back into screen
        // pixels before it is compared with the camera's projection.
        var centre = canvas.CanvasToScreen(rect.WorldRect.Center);
        Assert.Equal(expected.X, centre.X, 0.01f);
        Assert.Equal(expected.Y, centre.Y, 0.01f);
    }

    [Fact]
    public void Dragging_on_a_turnable_object_turns_it_only_while_control_is_on()
    {
        using var f = PlayFixture.Straight();
        var cam = f.Rig.Camera;
        var obj = new GameObject("turnable");
        obj.Transform.Position = f.Ring.Transform.Position + new Vector3(0, 0, 6);
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var rot = obj.AddComponent<PlayerRotater>();
        var screen = cam.WorldToScreenPoint(obj.Transform.Position);

        // Presses on the object's screen point, moves 200 pixels right in ten moves of 20, and
        // releases. There is a step after each change so that the game sees the press, the moves
        // and the release in separate frames. The start point is the one projected before play
        // began, and the same one serves all three drags.
        Quaternion DragAcross()
        {
            f.Input.PointerPosition = new Vector2(screen.X, screen.Y);
            f.Input.SetPrimary(true);
            f.Step();
            for (int i = 0; i < 10; i++)
            {
                f.Input.MovePointer(f.Input.PointerPosition + new Vector2(20, 0));
                f.Step();
            }
            f.Input.SetPrimary(false);
            f.Step();
            return obj.Transform.Rotation;
        }

        Assert.Equal(Quaternion.Identity, DragAcross());
        f.StartPlay();
        var turned = DragAcross();
        Assert.True(Angle(turned, Quaternion.Identity) > 1f);
        // A turn about the vertical leaves the up vector where it was, so any pitch or roll would
        // bring its Y below 1.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, turned).Y - 1f) < 1e-4f); // about the vertical only
        StaticChecks.canManualControl = false;
        // The object keeps the turn from the second drag, so the expected value is that rotation
        // and not identity.
        Assert.Equal(turned, DragAcross());
    }

    [Fact]
    public void The_follow_holder_is_found_in_the_scene()
    {
        using var f = PlayFixture.Straight();
        var holder = new GameObject("follow").AddComponent<CameraFollow>();
        holder.player = f.Ring.GameObject;
        f.Step();
        Assert.Same(holder, CameraFollow._instance);
    }
}
