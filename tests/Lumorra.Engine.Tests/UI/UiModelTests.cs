/*
 * Covers three UI building blocks: the blend of a corner gradient, placing elements at screen or
 * world points, and the way hotkeys, pointer clicks and a modal canvas decide which button reacts.
 * Apart from the gradient test, which needs no scene, the tests share the small scene from Ui, a
 * canvas with an offset panel and one button inside it. They set input on the host, step it, and
 * then read rectangles, click counts or the probe's fields.
 */
namespace Lumorra.Engine.Tests.UI;

public class UiModelTests : EngineTestBase
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]   // bottom-left: blue
    [InlineData(1f, 1f, 1f, 0f, 0f)]   // top-right: red
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0.5f)]
    public void Corner_gradient_blends_its_four_corners(float u, float v, float r, float g, float b)
    {
        var grad = new CornerGradient { TopLeft = new Color(0, 0, 0), TopRight = new Color(1, 0, 0), BottomLeft = new Color(0, 0, 1), BottomRight = new Color(1, 0, 1) };
        // U runs from left to right and V from bottom to top. In the middle each corner weighs a
        // quarter: red is (0 + 1 + 0 + 1) / 4 = 0.5, and blue comes to the same.
        var c = grad.At(u, v);
        Assert.Equal((r, g, b), (c.r, c.g, c.b), new ColorTolerance());
    }

    sealed class ColorTolerance : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f;
        /// <summary>
        /// Values that differ slightly still count as equal, and equal values must share a hash
        /// code. A constant keeps that rule; a hash of the floats would break it.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    static (HeadlessHost host, Canvas canvas, RectTransform child, Button button) Ui()
    {
        Canvas? canvas = null; RectTransform? child = null; Button? button = null;
        var host = Fixture.Host(_ =>
        {
            canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var panel = new GameObject("Panel");
            panel.Transform.SetParent(canvas.Transform, false);
            var prt = panel.AddComponent<RectTransform>();
            // Hangs the panel from the canvas's top right corner, so its child lives in a shifted
            // parent space and placement has to convert through it.
            prt.AnchorMin = prt.AnchorMax = new Vector2(1, 1);
            prt.AnchoredPosition = new Vector2(-300, -300);
            prt.SizeDelta = new Vector2(400, 400);
            var go = new GameObject("Child");
            go.Transform.SetParent(panel.Transform, false);
            child = go.AddComponent<RectTransform>();
            child.SizeDelta = new Vector2(100, 50);
            // With the pivot at the lower left corner, the placed point is WorldRect.Min, which is
            // what the placement test compares.
            child.Pivot = new Vector2(0, 0);
            button = go.AddComponent<Button>();
            button.Hotkey = Key.Enter;
        });
        return (host, canvas!, child!, button!);
    }

    [Fact]
    public void An_element_can_be_placed_at_a_screen_or_world_point()
    {
        var (host, canvas, child, _) = Ui();
        using var _h = host;
        // 540 x 960 screen, reference 1080 x 1920: one pixel is two canvas units.
        UiPlacement.PlaceAtScreenPoint(child, new Vector2(100, 200));
        Assert.Equal(new Vector2(200, 400), child.WorldRect.Min);

        var cam = new GameObject("cam").AddComponent<Camera>();
        var ahead = new Vector3(0, 0, 10);
        var onCanvas = UiPlacement.WorldToCanvas(canvas, cam, ahead);
        // The camera is left where it was created and the point lies straight ahead, so it maps to
        // the centre of the 1080 x 1920 canvas. The third number is 10, the distance to the point.
        Assert.Equal(new Vector3(540, 960, 10), onCanvas);
        UiPlacement.PlaceAtWorldPoint(child, cam, ahead);
        // Compared with a small tolerance, because the way through the camera and the parent may
        // round.
        Assert.True(Vector2.Distance(new Vector2(540, 960), child.WorldRect.Min) < 1e-3f);
    }

    [Fact]
    public void A_hotkey_clicks_its_active_button_and_a_press_and_release_on_it_clicks_too()
    {
        var (host, _, child, button) = Ui();
        using var _h = host;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Runtime.Input.PressKey(Key.Enter);
        host.Step();
        Assert.Equal(1, clicks);
        host.Step();
        // A second frame without a new press adds no click: a hotkey fires once per press, not
        // once per frame.
        Assert.Equal(1, clicks);

        var centre = child.WorldRect.Center / 2; // canvas units to pixels
        host.Runtime.Input.MovePointer(centre);
        host.Runtime.Input.SetPrimary(true);
        host.Step();
        host.Runtime.Input.SetPrimary(false);
        host.Step();
        // The count rises by one for the press and release together.
        Assert.Equal(2, clicks);

        button.Interactable = false;
        host.Runtime.Input.PressKey(Key.Enter);
        host.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_modal_canvas_stops_game_time_and_input_and_only_its_own_buttons_are_hit_until_it_goes()
    {
        var (host, canvas, child, button) = Ui();
        using var _h = host;
        var rt = host.Runtime;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var cover = new GameObject("Cover").AddComponent<Canvas>();
        // One above the first canvas, so the cover is the upper of the two.
        cover.SortOrder = canvas.SortOrder + 1;
        cover.Modal = true;
        double before = rt.Time.TimeSinceStart;

        rt.Input.PressKey(Key.Enter);
        rt.Input.VerticalAxis = 1;
        rt.Input.SetPrimary(true);
        var probe = new GameObject("reader").AddComponent<InputProbe>();
        host.Step(3);
        // Three frames have run, yet the game clock has not moved.
        Assert.Equal(before, rt.Time.TimeSinceStart);
        Assert.Equal(0, clicks); // the hotkey of a button under the cover does nothing
        Assert.Null(UiSystem.Of(rt).HitButton(UiPlacementCentre(child)));
        Assert.Equal((0f, false), (probe.axis, probe.held));

        cover.GameObject.SetActive(false);
        host.Step(1);
        Assert.True(rt.Time.TimeSinceStart > before);
        // The axis and the button were set once, before the cover went, and were not set again.
        // They were held back and not lost, so the probe now sees them.
        Assert.Equal(1f, probe.axis);
        Assert.True(probe.held);
        Assert.Same(button, UiSystem.Of(rt).HitButton(UiPlacementCentre(child)));
    }

    /// <summary>
    /// Asks the element's own canvas for the conversion, since HitButton expects screen pixels. The
    /// element has to sit under a canvas.
    /// </summary>
    static Vector2 UiPlacementCentre(RectTransform rt) => rt.Canvas!.CanvasToScreen(rt.WorldRect.Center);

    /// <summary>
    /// Reads input as game code does, in its Update, and keeps the last values for the test to
    /// check after a step.
    /// </summary>
    sealed class InputProbe : Behaviour
    {
        public float axis;
        public bool held;
        protected internal override void Update() { axis = Input.GetAxis("Vertical"); held = Input.GetMouseButton(0); }
    }
}
