/*
 * Feeds pointer moves, touches, keys and stick values to the ring and reads the outcome from its
 * local scale. Press puts the pointer down and Drag moves it over several frames, stepping the
 * host after each change so that the ring sees every move as a separate frame. StartPlay has to
 * come first, because without control no input changes the scale. The fixture's touch argument
 * picks between touch and mouse mode, which differ in how moves are counted and in when the scale
 * is clamped.
 */
namespace Lumorra.Game.Tests.Player;

/// <summary>The drag that grows and shrinks the ring: the mode choice, the axis rule, the bounds and the desktop's feel.</summary>
public class ResizeInputTests : GameTestBase
{
    /// <summary>
    /// The press gets a frame to itself, so that the drag that follows is measured from this
    /// position and the jump to it is not taken for a move.
    /// </summary>
    static void Press(PlayFixture f)
    {
        f.Input.PointerPosition = new Vector2(270, 400);
        f.Input.SetPrimary(true);
        f.Step();
    }

    /// <summary>Moves the held pointer by <paramref name="dy"/> pixels spread over <paramref name="frames"/> frames.</summary>
    static void Drag(PlayFixture f, float dy, int frames)
    {
        var start = f.Input.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            // Each position is worked out from the fixed start, so rounding does not add up and
            // the last frame lands on the full distance: 40 pixels over 4 frames gives offsets of
            // 10, 20, 30 and 40.
            f.Input.MovePointer(start + new Vector2(0, dy * i / frames));
            f.Step();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_up_grows_down_shrinks_and_holding_still_changes_nothing(bool touch)
    {
        using var f = PlayFixture.Straight(touch: touch);
        f.StartPlay();
        Press(f);
        float s0 = f.Ring.Transform.LocalScale.X;
        Drag(f, 40, 4);
        float s1 = f.Ring.Transform.LocalScale.X;
        Assert.True(s1 > s0 + 0.1f);
        f.Step(10);
        Assert.Equal(s1, f.Ring.Transform.LocalScale.X);
        Drag(f, -80, 4);
        Assert.True(f.Ring.Transform.LocalScale.X < s1 - 0.2f);
        Assert.Equal(f.Ring.Transform.LocalScale.X, f.Ring.Transform.LocalScale.Z);
    }

    [Theory]
    [InlineData(false, 2000f)]
    [InlineData(false, -2000f)]
    [InlineData(true, 2000f)]
    [InlineData(true, -2000f)]
    [InlineData(true, 30f)]
    [InlineData(true, -12f)]
    public void Every_component_stays_within_the_bounds_after_any_resize(bool square, float dy)
    {
        using var f = PlayFixture.Straight(square);
        f.StartPlay();
        Press(f);
        // Repeating the drag in one direction lets the small cases creep up to a bound and press
        // on against it (six times −12 is −72 pixels), while the 2000-pixel cases hit it at once.
        for (int i = 0; i < 6; i++)
        {
            Drag(f, dy, 3);
            var s = f.Ring.Transform.LocalScale;
            Assert.InRange(s.X, 0.7f, 3f);
            Assert.InRange(s.Y, 0.7f, 3f);
            if (square) Assert.InRange(s.Z, 0.2f, 0.5f);
            else Assert.InRange(s.Z, 0.7f, 3f);
        }
    }

    [Fact]
    public void The_square_rings_depth_reaches_its_limits_long_before_its_face()
    {
        using var f = PlayFixture.Straight(square: true);
        f.StartPlay();
        Press(f);
        // The depth has only 0.3 between its limits (0.2 to 0.5) against 2.3 for the face (0.7 to
        // 3), so a drag of this length uses up the first and not the second.
        Drag(f, -60, 4);
        var s = f.Ring.Transform.LocalScale;
        Assert.Equal(0.2f, s.Z);
        Assert.True(s.X > 0.7f);
    }

    [Fact]
    public void Two_moving_touches_resize_twice_as_much_as_one()
    {
        // Each call plays in a fixture of its own and makes the same pointer move, so the number
        // of moved touches is the only difference between the two results.
        float Grow(int fingers)
        {
            using var f = PlayFixture.Straight();
            f.StartPlay();
            f.Input.SetPrimary(true);
            f.Step();
            float before = f.Ring.Transform.LocalScale.X;
            f.Input.MovePointer(f.Input.PointerPosition + new Vector2(0, 10));
            for (int i = 0; i < fingers; i++) f.Input.AddTouch(new Touch { FingerId = i, Phase = TouchPhase.Moved, DeltaPosition = new Vector2(0, 10) });
            f.Step();
            return f.Ring.Transform.LocalScale.X - before;
        }
        float one = Grow(1), two = Grow(2);
        Assert.True(one > 0.01f);
        Assert.Equal(2 * one, two, 4);
    }

    [Fact]
    public void Touches_that_did_not_move_leave_the_scale_alone_clamping_included()
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        // A scale of 4 lies above the upper bound of 3, so a clamp would be visible even with no
        // resize. In touch mode the clamp comes only with a touch that moved.
        f.Ring.Transform.LocalScale = new Vector3(4f);
        f.Input.AddTouch(new Touch { Phase = TouchPhase.Stationary });
        f.Input.AddTouch(new Touch { FingerId = 1, Phase = TouchPhase.Began });
        f.Step();
        Assert.Equal(new Vector3(4f), f.Ring.Transform.LocalScale);
    }

    [Fact]
    public void The_editor_build_uses_the_mouse_and_never_the_touches()
    {
        using var f = PlayFixture.Straight(touch: false);
        StaticChecks.runsOnAndroid = true; // the editor flag wins
        f.StartPlay();
        f.Ring.Transform.LocalScale = new Vector3(4f);
        f.Step();
        Assert.Equal(new Vector3(3f), f.Ring.Transform.LocalScale); // mouse mode clamps every frame

        f.Input.SetPrimary(true);
        f.Step();
        float before = f.Ring.Transform.LocalScale.X;
        f.Input.MovePointer(f.Input.PointerPosition - new Vector2(0, 10));
        // Three moved touches would multiply the change if they were counted; the assert below
        // expects exactly the change of one 10-pixel mouse move in a frame of 1/60 second.
        for (int i = 0; i < 3; i++) f.Input.AddTouch(new Touch { FingerId = i, Phase = TouchPhase.Moved });
        f.Step();
        float once = before - f.Ring.Transform.LocalScale.X;
        Assert.Equal(ResizeRate.SizeChange(10 * f.Input.PointerAxisScale, 1f / 60f, f.Ring.ringResizeSpeed), once, 4);
    }

    [Fact]
    public void Without_control_nothing_resizes()
    {
        using var f = PlayFixture.Straight();
        Press(f);
        float s0 = f.Ring.Transform.LocalScale.X;
        Drag(f, 100, 5);
        // Key and stick are tried as well as the drag, since control has to gate every kind of
        // input.
        f.Input.HoldKey(Key.Up, true);
        f.Input.VerticalAxis = 1;
        f.Step(10);
        Assert.Equal(s0, f.Ring.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Keys_and_the_stick_feed_the_same_rule(float axis)
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        // Starting at 1.5 leaves 0.8 down to the lower bound and 1.5 up to the upper one, room for
        // the change to show in both directions without being clamped.
        f.Ring.Transform.LocalScale = new Vector3(1.5f);
        f.Input.VerticalAxis = axis;
        f.Step(6);
        // Six frames of 1/60 second make 0.1 seconds, so the expected change is half of
        // keysOrStickAxis, with the sign of the axis.
        float expected = 1.5f + axis * f.Ring.keysOrStickAxis * 5f * 6 / 60f;
        Assert.Equal(expected, f.Ring.Transform.LocalScale.X, 3);
    }

    /// <summary>The desktop's feel: a third of the view's height takes the ring through its whole range, at any size or rate.</summary>
    [Theory]
    [InlineData(960f, 1f / 60f)]
    [InlineData(1920f, 1f / 60f)]
    [InlineData(960f, 1f / 30f)]
    [InlineData(540f, 1f / 144f)]
    public void A_drag_over_a_third_of_the_view_goes_from_smallest_to_largest(float height, float frameTime)
    {
        using var f = PlayFixture.Straight();
        // The view size and frame time must be set before the settling steps, because the drag's
        // calibration depends on both.
        f.Rt.ScreenSize = new Vector2(height * 9 / 16, height);
        f.Host.FrameTime = frameTime;
        f.Step(40); // the calibration settles on the frame time
        f.StartPlay();
        f.Ring.Transform.LocalScale = new Vector3(0.7f);
        Press(f);
        Drag(f, height / 3, 20);
        Assert.Equal(3f, f.Ring.Transform.LocalScale.X, 2);
        // A third of the height spans the full 2.3 between 0.7 and 3, so a sixth spans 1.15, and 3
        // − 1.15 = 1.85. For a height of 960 the two drags are 320 and 160 pixels.
        Drag(f, -height / 6, 20);
        Assert.Equal(1.85f, f.Ring.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void The_automation_drag_reaches_the_ring_through_the_same_input_path()
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        f.Ring.Transform.LocalScale = new Vector3(0.7f);
        // Naming the assembly of PlayerController lets the session resolve the type in the get
        // command's path.
        var drive = new DriveSession(f.Host, new DriveOptions { TypeAssemblies = [typeof(PlayerController).Assembly] });
        var output = new StringWriter();
        drive.Run(new StringReader("""
            {"op":"pointer","down":true}
            {"op":"step","frames":1}
            {"op":"drag","dy":160,"frames":10}
            {"op":"get","path":"PlayerController._instance.Transform.LocalScale"}
            """), output);
        // A command that fails is reported in the output, so this check keeps a refused step from
        // passing unseen.
        Assert.DoesNotContain("\"ok\":false", output.ToString());
        // The 160 pixels are a sixth of a 960-high view and so worth 1.15, which takes the ring
        // from 0.7 to 1.85, the same rate as for a drag made directly on the input.
        Assert.Equal(1.85f, f.Ring.Transform.LocalScale.X, 2);
    }
}
