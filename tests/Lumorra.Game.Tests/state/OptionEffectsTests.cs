/*
 * Sets an option in a running PlayFixture, feeds input or calls the manager, and measures what
 * changes: the ring's scale, the requests a recording vibration device receives, or the camera's
 * shake time. Options are set after the fixture is created and take effect without a reload.
 * Comparisons between option values use a new fixture for each, so one drag cannot affect the
 * next.
 */
namespace Lumorra.Game.Tests.State;

/// <summary>What the control, motion and haptics options change in play.</summary>
public class OptionEffectsTests : GameTestBase
{
    /// <summary>
    /// Answers the change in scale, negative when the ring shrank. The ring starts at 1.5 so that
    /// it has room to move both ways.
    /// </summary>
    static float DragUp(PlayFixture f, float pixels)
    {
        f.StartPlay();
        f.Ring.Transform.LocalScale = new Vector3(1.5f);
        f.Input.PointerPosition = new Vector2(270, 400);
        f.Input.SetPrimary(true);
        // The press gets a frame of its own, so the drag is measured from where the pointer went
        // down.
        f.Step();
        var start = f.Input.PointerPosition;
        // Positions are worked out from the start and not added up, so no rounding builds up; 60
        // pixels go in ten moves of 6, one per frame.
        for (int i = 1; i <= 10; i++) { f.Input.MovePointer(start + new Vector2(0, pixels * i / 10)); f.Step(); }
        return f.Ring.Transform.LocalScale.X - 1.5f;
    }

    [Fact]
    public void Invert_drag_turns_the_drag_over_and_the_drag_range_sets_how_far_it_goes()
    {
        float normal, inverted, shortRange;
        using (var f = PlayFixture.Straight()) normal = DragUp(f, 60);
        using (var f = PlayFixture.Straight()) { GameOptions.TrySet(OptionId.invertDrag, 1, out _); inverted = DragUp(f, 60); }
        using (var f = PlayFixture.Straight()) { GameOptions.TrySet(OptionId.dragRange, 15, out _); shortRange = DragUp(f, 60); }
        // Without this, a drag that did nothing would pass the next check, as 0 equals -0.
        Assert.True(normal > 0.1f);
        Assert.Equal(-normal, inverted, 2);
        // A range of 15 % of the view instead of a third: the same drag goes (1/3)/0.15 as far.
        Assert.Equal(normal / 3f / 0.15f, shortRange, 2);
    }

    [Fact]
    public void Hold_to_grow_grows_while_anything_is_held_and_shrinks_when_let_go()
    {
        using var f = PlayFixture.Straight();
        GameOptions.TrySet(OptionId.holdToGrow, 1, out _);
        f.StartPlay();
        f.Ring.Transform.LocalScale = new Vector3(1.5f);
        // The pointer is held but never moved, so the growth comes from holding alone.
        f.Input.SetPrimary(true);
        f.Step(6);
        float held = f.Ring.Transform.LocalScale.X;
        f.Input.SetPrimary(false);
        f.Step(12);
        float released = f.Ring.Transform.LocalScale.X;
        f.Input.HoldKey(Key.Up, true);
        f.Step(6);
        // Growth is a rate times time: 6 frames of 1/60 second are 0.1 second, so the ring gains
        // keysOrStickAxis × 5 × 0.1, half of keysOrStickAxis.
        Assert.Equal(1.5f + f.Ring.keysOrStickAxis * 5f * 6 / 60f, held, 3);
        Assert.True(released < held - 0.5f);
        Assert.True(f.Ring.Transform.LocalScale.X > released);
    }

    [Fact]
    public void Rebound_keys_size_the_ring_and_the_old_ones_do_nothing()
    {
        using var f = PlayFixture.Straight();
        GameOptions.TrySet(OptionId.keyGrow, KeyNames.Code(Key.K), out _);
        f.StartPlay();
        f.Ring.Transform.LocalScale = new Vector3(1.5f);
        f.Input.HoldKey(Key.Up, true);
        f.Step(6);
        Assert.Equal(1.5f, f.Ring.Transform.LocalScale.X, 3);
        // Up is let go first, so the growth that follows can only come from K.
        f.Input.HoldKey(Key.Up, false);
        f.Input.HoldKey(Key.K, true);
        f.Step(6);
        Assert.True(f.Ring.Transform.LocalScale.X > 1.6f);
    }

    /// <summary>
    /// Times scale and round to whole milliseconds: 25 at 50 % is 12.5 and is sent as 13. A request
    /// for 100 is the standard vibration at full strength, and at 50 % it becomes 200 milliseconds,
    /// not 50. At 0 nothing is sent.
    /// </summary>
    public static TheoryData<int, int, object> Vibrations() => new()
    {
        // haptics, asked, what the device gets (milliseconds, or "standard")
        { 100, 25, 25L },
        { 100, 100, "standard" },
        { 50, 25, 13L },
        { 50, 100, 200L },
        { 0, 25, "none" },
    };

    [Theory]
    [MemberData(nameof(Vibrations))]
    public void Haptics_scale_every_vibration(int haptics, int asked, object expected)
    {
        using var f = PlayFixture.Straight();
        GameOptions.TrySet(OptionId.haptics, haptics, out _);
        var record = (RecordingVibration)f.Rt.Services.Vibration;
        // Drops whatever setting up the level or changing the option may have sent, so the first
        // request is the one asked for below.
        record.Requests.Clear();
        f.Gm.GamePlayVibrate(asked);
        object got = record.Requests.Count == 0 ? "none" : record.Requests[0].Standard ? "standard" : record.Requests[0].Milliseconds;
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still_and_lets_pieces_drift()
    {
        using var f = PlayFixture.Straight();
        var shake = f.Gm.mainCameraRef!.GetComponent<CameraShake>()!;
        f.Gm.ShakeMainCameraFunc();
        // Shows that the shake works with the option off; otherwise the 0 checked later would
        // prove nothing.
        Assert.True(shake.ShakeTime > 0);
        shake.ShakeTime = 0;
        GameOptions.TrySet(OptionId.reduceMotion, 1, out _);
        f.Gm.ShakeMainCameraFunc();
        Assert.Equal(0f, shake.ShakeTime);
        Assert.True(MotionComfort.Of(f.Rt).Gentle);
        Assert.True(MotionComfort.Of(f.Rt).Speed < 0.5f);
    }
}
