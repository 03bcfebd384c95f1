/*
 * Checks two steps of input translation: the tables that turn raylib keys and pad buttons into
 * game keys, and the tracker that turns a frame's raw touch points into touches with phases. The
 * key tests read the tables themselves, so a game key added without an entry fails here. The touch
 * tests pass successive frames through one tracker, because a phase depends on what that same
 * tracker saw in the frame before.
 */
using Raylib_cs;

namespace Lumorra.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_has_a_raylib_key_or_pad_button()
    {
        foreach (Key k in Enum.GetValues<Key>())
        {
            // None stands for "no game key", which is what an unmapped key such as LeftAlt gives
            // below, so it needs no entry.
            if (k == Key.None) continue;
            // Pad keys are told apart by enum range, so they must stay contiguous from PadA to
            // PadBack; one declared outside that range would be looked for among the keyboard
            // entries and fail.
            if (k >= Key.PadA && k <= Key.PadBack) Assert.Contains(InputMapper.PadButtons, e => e.Key == k);
            else Assert.Contains(KeyMap.Entries, e => e.Key == k);
        }
    }

    [Fact]
    public void No_raylib_key_feeds_two_game_keys()
    {
        // Uniqueness holds on the raylib side alone: Enter and KpEnter may both give Key.Enter,
        // but one raylib key listed twice would make the lookup ambiguous.
        var raylibKeys = KeyMap.Entries.Select(e => e.Raylib).ToList();
        Assert.Equal(raylibKeys.Count, raylibKeys.Distinct().Count());
    }

    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Alpha0)]
    [InlineData(KeyboardKey.Nine, Key.Alpha9)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.LeftShift, Key.Shift)]
    [InlineData(KeyboardKey.RightControl, Key.Control)]
    [InlineData(KeyboardKey.Delete, Key.Delete)]
    [InlineData(KeyboardKey.LeftAlt, Key.None)]
    public void Maps_raylib_keys(KeyboardKey raylib, Key expected) => Assert.Equal(expected, KeyMap.ToKey(raylib));
}

public class TouchTrackerTests
{
    /// <summary>
    /// Plays one frame in the order the tracker needs: Begin, an Add per point, then End, which
    /// writes the result. The InputState is new on each call, so the list holds this frame's
    /// touches, while finger history lives in the tracker passed in. No points means that nothing
    /// touches the screen.
    /// </summary>
    static List<Touch> Frame(TouchTracker tracker, params (int id, float x, float y)[] points)
    {
        var input = new InputState();
        tracker.Begin();
        foreach (var (id, x, y) in points) tracker.Add(id, new Vector2(x, y));
        tracker.End(input);
        return input.Touches.ToList();
    }

    [Fact]
    public void A_finger_begins_moves_stays_and_ends_once()
    {
        var t = new TouchTracker();
        var f1 = Assert.Single(Frame(t, (7, 10, 10)));
        Assert.Equal((7, TouchPhase.Began), (f1.FingerId, f1.Phase));

        var f2 = Assert.Single(Frame(t, (7, 15, 12)));
        Assert.Equal(TouchPhase.Moved, f2.Phase);
        // The delta is measured from the previous frame: (15, 12) minus (10, 10) is (5, 2).
        Assert.Equal(new Vector2(5, 2), f2.DeltaPosition);

        Assert.Equal(TouchPhase.Stationary, Assert.Single(Frame(t, (7, 15, 12))).Phase);

        // The lifted finger has no point in this frame, so its Ended touch carries the last known
        // position. The next empty frame must report nothing, or the end would be seen twice.
        var f4 = Assert.Single(Frame(t));
        Assert.Equal((7, TouchPhase.Ended, new Vector2(15, 12)), (f4.FingerId, f4.Phase, f4.Position));

        Assert.Empty(Frame(t));
    }

    [Fact]
    public void Two_fingers_have_their_own_phases()
    {
        var t = new TouchTracker();
        Frame(t, (0, 0, 0));
        var touches = Frame(t, (0, 0, 0), (1, 50, 50));
        Assert.Equal(TouchPhase.Stationary, touches.Single(x => x.FingerId == 0).Phase);
        Assert.Equal(TouchPhase.Began, touches.Single(x => x.FingerId == 1).Phase);

        touches = Frame(t, (1, 60, 50));
        Assert.Equal(TouchPhase.Moved, touches.Single(x => x.FingerId == 1).Phase);
        Assert.Equal(TouchPhase.Ended, touches.Single(x => x.FingerId == 0).Phase);
    }

    [Fact]
    public void A_finger_lifted_and_put_down_again_in_one_frame_is_not_lost()
    {
        var t = new TouchTracker();
        Frame(t, (3, 0, 0));
        // One point comes in but two touches go out: id 4 is new and begins, while id 3 is missing
        // and ends.
        var touches = Frame(t, (4, 100, 100));
        Assert.Equal(2, touches.Count);
        Assert.Contains(touches, x => x.FingerId == 4 && x.Phase == TouchPhase.Began);
        Assert.Contains(touches, x => x.FingerId == 3 && x.Phase == TouchPhase.Ended);
    }

    [Fact]
    public void More_points_than_capacity_are_dropped_not_crashed()
    {
        var t = new TouchTracker();
        // Ids 0 to 14, each at its own x. The test shows dropping as long as MaxTouches is below
        // 15.
        var points = Enumerable.Range(0, 15).Select(i => (i, (float)i, 0f)).ToArray();
        Assert.Equal(TouchTracker.MaxTouches, Frame(t, points).Count);
    }

    /// <summary>
    /// An echo needs exactly one point lying at the mouse position; the 100.4 against 100 case
    /// shows that a fraction of a pixel is tolerated.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 200, 100, 200, true)]   // raylib's touch point 0 is the mouse
    [InlineData(1, 100.4f, 200, 100, 200, true)]
    [InlineData(1, 300, 200, 100, 200, false)]  // a finger away from the mouse
    [InlineData(2, 100, 200, 100, 200, false)]  // two points: a real touch screen
    [InlineData(0, 100, 200, 100, 200, false)]
    public void Recognises_the_mouse_echo(int count, float tx, float ty, float mx, float my, bool echo)
    {
        Assert.Equal(echo, TouchTracker.IsMouseEcho(count, new Vector2(tx, ty), new Vector2(mx, my)));
    }
}
