/*
 * Drives a ScrollRect through a headless host: each test builds a fresh scene, feeds it pointer,
 * touch or wheel input, steps frames, and reads back the offset, the velocity or the clicked rows.
 * Build makes the host, the viewport and the ten button rows, and ties each row to the click list
 * in View. Input is set first and acted on in the following Step, which is why Press and Release
 * both end with one. Input positions are screen pixels while offsets are canvas units, and
 * PixelsOf converts from the second to the first.
 */
namespace Lumorra.Engine.Tests.UI;

/// <summary>A scroll view: drags scroll and click nothing, taps click, the wheel scrolls, and what is clipped away cannot be hit.</summary>
public class ScrollRectTests : EngineTestBase
{
    // 540 x 960 screen on the 1080 x 1920 canvas: one pixel is two canvas units.
    // The viewport is 600 x 800 canvas units in the middle of the canvas; the content is 10 rows of 200.
    sealed class View
    {
        public required HeadlessHost Host;
        public required ScrollRect Scroll;
        public required Button[] Rows;
        /// <summary>
        /// Row indices in the order they were clicked, so a test can check both which rows fired
        /// and that nothing else did.
        /// </summary>
        public readonly List<int> Clicks = new();
        public InputState Input => Host.Runtime.Input;
    }

    /// <summary>
    /// Relies on the scene callback having run by the time Fixture.Host returns, because scroll and
    /// rows are read straight afterwards.
    /// </summary>
    static View Build()
    {
        ScrollRect? scroll = null;
        var rows = new Button[10];
        var host = Fixture.Host(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var viewport = new GameObject("Viewport");
            viewport.Transform.SetParent(canvas.Transform, false);
            var vrt = viewport.AddComponent<RectTransform>();
            vrt.SizeDelta = new Vector2(600, 800);
            scroll = viewport.AddComponent<ScrollRect>();
            var content = new GameObject("Content");
            content.Transform.SetParent(viewport.Transform, false);
            var crt = content.AddComponent<RectTransform>();
            crt.SizeDelta = new Vector2(600, 2000);
            scroll.Content = crt;
            for (int i = 0; i < rows.Length; i++)
            {
                var row = new GameObject("Row" + i);
                row.Transform.SetParent(content.Transform, false);
                var rrt = row.AddComponent<RectTransform>();
                // Anchored to the content's top centre, so the rows hang from its top edge: row 0
                // has its centre 100 below that edge, row 5 has it 1100 below.
                rrt.AnchorMin = rrt.AnchorMax = new Vector2(0.5f, 1f);
                rrt.SizeDelta = new Vector2(600, 200);
                rrt.AnchoredPosition = new Vector2(0, -100 - 200 * i);
                rows[i] = row.AddComponent<Button>();
            }
        });
        var view = new View { Host = host, Scroll = scroll!, Rows = rows };
        for (int i = 0; i < rows.Length; i++)
        {
            // A for loop shares one variable between its iterations, so the listener needs its own
            // copy; capturing i would make each row record 10.
            int row = i;
            rows[i].OnClick.AddListener(() => view.Clicks.Add(row));
        }
        return view;
    }

    /// <summary>
    /// Reads the row's place at the moment of the call. After the content scrolls, a value taken
    /// earlier points at whatever has moved there, so ask again.
    /// </summary>
    static Vector2 PixelsOf(Button b) => b.GetComponent<RectTransform>()!.WorldRect.Center / 2;

    /// <summary>
    /// The pointer moves before the button goes down, so the press lands on the given pixel within
    /// the same frame.
    /// </summary>
    static void Press(View v, Vector2 at) { v.Input.MovePointer(at); v.Input.SetPrimary(true); v.Host.Step(); }
    static void Release(View v) { v.Input.SetPrimary(false); v.Host.Step(); }

    [Fact]
    public void The_content_hangs_from_the_top_and_scrolls_no_further_than_its_end()
    {
        var v = Build();
        using var _ = v.Host;
        // Content of 2000 less the viewport's 800 leaves 1200 to scroll.
        Assert.Equal(1200f, v.Scroll.MaxOffset);
        Assert.Equal(1360f, v.Rows[0].GetComponent<RectTransform>()!.WorldRect.Max.Y); // the viewport's top edge
        v.Scroll.Offset = 5000;
        Assert.Equal(1200f, v.Scroll.Offset);
        v.Scroll.Offset = -5;
        Assert.Equal(0f, v.Scroll.Offset);
    }

    [Fact]
    public void A_tap_clicks_its_row_and_a_drag_scrolls_and_clicks_nothing()
    {
        var v = Build();
        using var _ = v.Host;
        var row1 = PixelsOf(v.Rows[1]);
        Press(v, row1);
        Release(v);
        Assert.Equal(new[] { 1 }, v.Clicks);

        // Up by 150 pixels (300 canvas units): the content follows the finger.
        Press(v, row1);
        // Five frames of 30 pixels each, so the drag is spread over time instead of jumping in one
        // frame.
        for (int i = 1; i <= 5; i++) { v.Input.MovePointer(row1 + new Vector2(0, 30 * i)); v.Host.Step(); }
        Assert.True(v.Scroll.Dragging);
        Release(v);
        Assert.Equal(new[] { 1 }, v.Clicks);
        // The finger's 300 units are the least expected; the range leaves room for coasting after
        // the release, up to the end of the content.
        Assert.InRange(v.Scroll.Offset, 300f, 1200f);

        // A small wobble under the threshold is still a tap.
        float before = v.Scroll.Offset;
        // Stops any coasting left from the drag. Otherwise the list would move on during the next
        // frames and the unchanged offset checked below would not hold.
        v.Scroll.Velocity = 0;
        // Row 4 starts with its centre 100 units below the viewport, so this tap depends on the
        // drag above having brought it into view.
        var row = PixelsOf(v.Rows[4]);
        Press(v, row);
        v.Input.MovePointer(row + new Vector2(0, 5));
        v.Host.Step();
        Release(v);
        Assert.Equal(new[] { 1, 4 }, v.Clicks);
        Assert.Equal(before, v.Scroll.Offset);
    }

    [Fact]
    public void A_flick_coasts_to_a_stop_within_the_ends()
    {
        var v = Build();
        using var _ = v.Host;
        var at = PixelsOf(v.Rows[1]);
        Press(v, at);
        // Moves 120 pixels, or 240 canvas units, in three frames. That is far from the 1200 limit,
        // so there is room left to coast.
        for (int i = 1; i <= 3; i++) { v.Input.MovePointer(at + new Vector2(0, 40 * i)); v.Host.Step(); }
        Release(v);
        // Taken after the release frame, so the growth checked next comes from coasting and not
        // from the pointer.
        float released = v.Scroll.Offset;
        v.Host.Step(10);
        Assert.True(v.Scroll.Offset > released);
        v.Host.Run(3f);
        Assert.Equal(0f, v.Scroll.Velocity);
        Assert.InRange(v.Scroll.Offset, released, 1200f);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_only()
    {
        var v = Build();
        using var _ = v.Host;
        // The centre of the 540 x 960 screen, which is also the centre of the viewport.
        v.Input.MovePointer(new Vector2(270, 480));
        v.Input.ScrollWheel = -2;
        v.Host.Step();
        // A negative wheel value scrolls towards the end of the content, and the full distance is
        // covered within a single frame.
        Assert.Equal(2 * v.Scroll.WheelStep, v.Scroll.Offset);
        v.Input.ScrollWheel = 1;
        v.Host.Step();
        Assert.Equal(v.Scroll.WheelStep, v.Scroll.Offset);
        // Outside the viewport the wheel does nothing.
        v.Input.MovePointer(new Vector2(10, 10));
        v.Input.ScrollWheel = -3;
        v.Host.Step();
        Assert.Equal(v.Scroll.WheelStep, v.Scroll.Offset);
    }

    [Fact]
    public void A_row_scrolled_out_of_the_viewport_cannot_be_hit()
    {
        var v = Build();
        using var _ = v.Host;
        var ui = UiSystem.Of(v.Host.Runtime);
        // Row 5 lies below the viewport until the content scrolls up.
        var row5 = PixelsOf(v.Rows[5]);
        // Row 5 has its centre at 1360 - 1100 = 260, below the viewport's lower edge at 560.
        Assert.Null(ui.HitButton(row5));
        v.Scroll.Offset = 600;
        // An offset of 600 lifts row 5 to 860, inside the viewport, and row 0 to 1860, past the
        // top edge at 1360. No Step is needed: the new offset shows in WorldRect at once.
        Assert.Same(v.Rows[5], ui.HitButton(PixelsOf(v.Rows[5])));
        Assert.Null(ui.HitButton(PixelsOf(v.Rows[0])));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(600f, -200f)]
    [InlineData(1200f, -400f)]
    public void The_scroll_bar_shows_the_visible_share_and_the_place(float offset, float handleTop)
    {
        var v = Build();
        using var _ = v.Host;
        var track = new GameObject("Track");
        // The track hangs on the viewport and not on the content, so it stays put while the rows
        // scroll.
        track.Transform.SetParent(v.Scroll.Transform, false);
        track.AddComponent<RectTransform>().SizeDelta = new Vector2(10, 600);
        var handle = new GameObject("Handle");
        handle.Transform.SetParent(track.Transform, false);
        v.Scroll.Handle = handle.AddComponent<RectTransform>();
        v.Scroll.Offset = offset;
        // 800 of 2000 units in view: the handle is 40 % of the 600-unit track, and travels the other 360.
        Assert.Equal(240f, v.Scroll.Handle.SizeDelta.Y);
        // The expected value is given on a scale of 400 and turned into the 360 units of travel:
        // offset 600 gives -200 * 360 / 400 = -180, half way down.
        Assert.Equal(handleTop * 360f / 400f, v.Scroll.Handle.AnchoredPosition.Y, 3);
        Assert.True(track.ActiveSelf);
        // Content that fits hides the bar.
        v.Scroll.Content!.SizeDelta = new Vector2(600, 500);
        v.Scroll.Offset = 0;
        Assert.False(track.ActiveSelf);
    }

    [Fact]
    public void Dragging_and_wheeling_allocate_nothing_per_frame()
    {
        var v = Build();
        using var _ = v.Host;
        var at = PixelsOf(v.Rows[2]);
        Press(v, at);
        void Cycle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Moves up for the first half and down for the second, so a cycle ends at the
                // pixel where it began and the next can repeat it. The wheel alternates by one
                // notch in the same way.
                v.Input.MovePointer(v.Input.PointerPosition + new Vector2(0, i < frames / 2 ? 6 : -6));
                v.Input.ScrollWheel = i % 2 == 0 ? 1 : -1;
                v.Host.Step();
            }
        }
        Cycle(60); // warm: first calls
        // Counts this thread's allocations, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms the drag was still going on, so the measured frames did cover dragging.
        Assert.True(v.Scroll.Dragging);
    }

    [Fact]
    public void A_touch_drags_like_the_pointer()
    {
        var v = Build();
        using var _ = v.Host;
        var at = PixelsOf(v.Rows[2]);
        void TouchFrame(TouchPhase phase, Vector2 p, Vector2 d)
        {
            // A touch is added anew before each step, with its position and movement in pixels.
            // The four moves add up to 160 pixels, or 320 canvas units.
            v.Input.AddTouch(new Touch { FingerId = 0, Phase = phase, Position = p, DeltaPosition = d });
            v.Host.Step();
        }
        TouchFrame(TouchPhase.Began, at, Vector2.Zero);
        for (int i = 1; i <= 4; i++) TouchFrame(TouchPhase.Moved, at + new Vector2(0, 40 * i), new Vector2(0, 40));
        TouchFrame(TouchPhase.Ended, at + new Vector2(0, 160), Vector2.Zero);
        Assert.InRange(v.Scroll.Offset, 300f, 1200f);
    }
}
