/*
 * Checks how keyboard and pad input moves a focus between buttons and presses the focused one. Add
 * creates buttons that write their name to a shared click list, Menu builds a common scene from
 * them, and Tap sends one key press through a frame. The tests then compare UiSystem's Focused and
 * FocusVisible, and the click list, with what the layout should give. Because the focus carries
 * over from one tap to the next, the order of taps in a test matters.
 */
namespace Lumorra.Engine.Tests.UI;

/// <summary>Keys and pad on any screen of buttons: a grid, a panel over a menu, a scrolled list.</summary>
public class UiFocusTests : EngineTestBase
{
    /// <summary>
    /// The position is an offset from the button's anchor, with Y pointing up, so negative values
    /// lie lower. The name doubles as the entry written to the click list.
    /// </summary>
    static Button Add(Transform parent, string name, Vector2 at, Vector2 size, List<string> clicks, Key hotkey = Key.None)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        var b = go.AddComponent<Button>();
        b.Hotkey = hotkey;
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    static void Tap(HeadlessHost host, Key key)
    {
        host.Runtime.Input.PressKey(key);
        host.Step();
        // Lets the key go after its frame, so that tapping the same key again counts as a new
        // press. The release itself takes no step of its own.
        host.Runtime.Input.HoldKey(key, false);
    }

    /// <summary>A menu with PLAY (Enter) and a 3 × 2 grid under it.</summary>
    static (HeadlessHost host, List<string> clicks, Transform canvas) Menu()
    {
        var clicks = new List<string>();
        Transform? canvas = null;
        var host = Fixture.Host(_ =>
        {
            canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
            Add(canvas, "play", new Vector2(0, 400), new Vector2(600, 180), clicks, Key.Enter);
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 3; col++)
                    Add(canvas, $"g{row}{col}", new Vector2((col - 1) * 300, -row * 300), new Vector2(260, 260), clicks);
        });
        // Runs one frame before the test starts, so the first tap meets a scene that has already
        // been updated.
        host.Step();
        return (host, clicks, canvas!);
    }

    [Fact]
    public void Arrows_move_by_row_and_column_and_enter_presses_the_focus()
    {
        var (host, clicks, _) = Menu();
        using var _h = host;
        var ui = UiSystem.Of(host.Runtime);
        // Nothing is highlighted until a key is used.
        Assert.False(ui.FocusVisible);
        Tap(host, Key.Down);                 // the first key shows the focus on what Enter already presses
        Assert.Equal("play", ui.Focused!.Name);
        Assert.True(ui.FocusVisible);
        // A walk in which each step starts where the last one ended. The second Right on g12 stays
        // there, since the row does not wrap, and going up from g02 reaches PLAY although its
        // centre is in another column.
        foreach (var (key, expected) in new[] { (Key.Down, "g01"), (Key.Left, "g00"), (Key.Down, "g10"), (Key.Right, "g11"), (Key.Right, "g12"), (Key.Right, "g12"), (Key.Up, "g02"), (Key.PadUp, "play") })
        {
            Tap(host, key);
            Assert.Equal(expected, ui.Focused!.Name);
        }
        Tap(host, Key.PadDown);
        Tap(host, Key.Enter);                // presses the focus, not PLAY's hotkey
        Tap(host, Key.PadA);
        Tap(host, Key.Space);
        // Enter, pad A and Space each press g01 once. PLAY is missing from the list, so Enter did
        // not fire its hotkey as well.
        Assert.Equal(new[] { "g01", "g01", "g01" }, clicks);
        Tap(host, Key.Tab);
        // Tab goes on to the neighbour after g01.
        Assert.Equal("g02", ui.Focused!.Name);
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_and_enter_goes_back_to_its_own_control()
    {
        var (host, clicks, _) = Menu();
        using var _h = host;
        var ui = UiSystem.Of(host.Runtime);
        Tap(host, Key.Down);
        // Moves from PLAY to g01, so the Enter below can tell a hidden focus from the hotkey: a
        // focus still in force would click g01.
        Tap(host, Key.Down);
        host.Runtime.Input.SetPrimary(true);
        host.Step();
        host.Runtime.Input.SetPrimary(false);
        host.Step();
        Assert.False(ui.FocusVisible);
        Tap(host, Key.Enter);
        // With the focus hidden, Enter falls back to PLAY's hotkey. The single entry also shows
        // that the pointer press itself clicked nothing.
        Assert.Equal(new[] { "play" }, clicks);
    }

    [Fact]
    public void A_panel_over_the_menu_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var (host, clicks, canvas) = Menu();
        using var _h = host;
        var ui = UiSystem.Of(host.Runtime);
        // The panel: a backdrop that stops clicks, a close control (Esc) and two items.
        var panel = new GameObject("panel");
        panel.Transform.SetParent(canvas, false);
        var prt = panel.AddComponent<RectTransform>();
        // Anchors at opposite corners with a zero size delta stretch the panel over its whole
        // parent; the blocker below does the same.
        prt.AnchorMin = Vector2.Zero; prt.AnchorMax = Vector2.One; prt.SizeDelta = Vector2.Zero;
        var blocker = new GameObject("blocker");
        blocker.Transform.SetParent(panel.Transform, false);
        var brt = blocker.AddComponent<RectTransform>();
        brt.AnchorMin = Vector2.Zero; brt.AnchorMax = Vector2.One; brt.SizeDelta = Vector2.Zero;
        // A button with no listener and no hotkey: it catches hits meant for the menu. It is added
        // before the panel's other controls, so they come after it among the children.
        blocker.AddComponent<Button>();
        var close = Add(panel.Transform, "close", new Vector2(400, 800), new Vector2(120, 120), clicks, Key.Escape);
        // A second listener next to the one from Add, so a single press both records "close" and
        // hides the panel.
        close.OnClick.AddListener(() => panel.SetActive(false));
        Add(panel.Transform, "a", new Vector2(-200, 0), new Vector2(200, 200), clicks);
        Add(panel.Transform, "b", new Vector2(200, 0), new Vector2(200, 200), clicks);
        // Hidden at first, so that the menu gets the focus before the panel opens.
        panel.SetActive(false);
        host.Step();

        Tap(host, Key.Down);
        Assert.Equal("play", ui.Focused!.Name);
        panel.SetActive(true);
        host.Step();
        // Opening the panel moves the focus with no key pressed, and it lands on an item, not on
        // the blocker or the close control.
        Assert.Equal("a", ui.Focused!.Name);   // the menu under the backdrop is out of reach
        Tap(host, Key.Down);
        Tap(host, Key.Left);
        // Nothing lies below or to the left of "a", so both keys leave the focus in place and do
        // not leak into the menu.
        Assert.Equal("a", ui.Focused!.Name);
        Tap(host, Key.Right);
        Assert.Equal("b", ui.Focused!.Name);
        Tap(host, Key.PadB);                    // back: the panel's close control
        Assert.Equal(new[] { "close" }, clicks);
        // PLAY held the focus before the panel opened and has it again in the same tap that closed
        // the panel.
        Assert.Equal("play", ui.Focused!.Name);
    }

    [Fact]
    public void A_scrolled_list_follows_the_focus()
    {
        var clicks = new List<string>();
        ScrollRect? scroll = null;
        var host = Fixture.Host(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
            var view = new GameObject("view");
            view.Transform.SetParent(canvas, false);
            var vrt = view.AddComponent<RectTransform>();
            vrt.SizeDelta = new Vector2(800, 600);
            scroll = view.AddComponent<ScrollRect>();
            var content = new GameObject("content");
            content.Transform.SetParent(view.Transform, false);
            var crt = content.AddComponent<RectTransform>();
            crt.SizeDelta = new Vector2(800, 2000);
            scroll.Content = crt;
            for (int i = 0; i < 10; i++)
            {
                var b = Add(content.Transform, $"row{i}", new Vector2(0, -100 - i * 200), new Vector2(700, 160), clicks);
                var rt = b.GetComponent<RectTransform>()!;
                // Set after Add, which leaves the default anchors. The offsets now count from the
                // content's top edge, so row 0 has its centre 100 below it.
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            }
        });
        using var _h = host;
        host.Step();
        var ui = UiSystem.Of(host.Runtime);
        Tap(host, Key.Down);
        Assert.Equal("row0", ui.Focused!.Name);
        // The first Down only showed the focus on row 0, so six more reach row 6.
        for (int i = 1; i <= 6; i++) Tap(host, Key.Down);
        Assert.Equal("row6", ui.Focused!.Name);
        Assert.True(scroll!.Offset > 0);
        var viewRect = scroll.GetComponent<RectTransform>()!.WorldRect;
        var rowRect = ui.Focused.GetComponent<RectTransform>()!.WorldRect;
        // Row 6 spans 1220 to 1380 below the content's top. To fit whole into the 600-high view it
        // needs an offset from 780 to 1220, so both edges are checked.
        Assert.True(rowRect.Y >= viewRect.Y && rowRect.Y + rowRect.Height <= viewRect.Y + viewRect.Height, $"row6 at {rowRect} outside {viewRect}");
        Tap(host, Key.Enter);
        Assert.Equal(new[] { "row6" }, clicks);
    }
}
