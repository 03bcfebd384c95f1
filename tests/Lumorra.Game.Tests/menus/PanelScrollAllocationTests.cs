namespace Lumorra.Game.Tests.Menus;

/// <summary>
/// Scrolling a panel by drag or wheel allocates nothing: the UI pass that moves the content, the scroll bar and
/// the flick. (The level behind the panel is not measured: it has allocations of its own, on its own clock.)
/// </summary>
public class PanelScrollAllocationTests : GameTestBase
{
    [Theory]
    [InlineData("skinBtn", "skinsScrollView")]
    [InlineData("LevelsBtn", "levelsScrollView")]
    public void Dragging_and_wheeling_a_panel_allocates_nothing(string openButton, string scrollView)
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 40));
        game.Click(openButton);
        game.Step(5);
        var scroll = game.Obj(scrollView).GetComponent<ScrollRect>()!;
        var viewport = scroll.GameObject.GetComponent<RectTransform>()!;
        var input = game.Rt.Input;
        var ui = UiSystem.Of(game.Rt);
        var centre = viewport.Canvas!.CanvasToScreen(viewport.WorldRect.Center);
        const float dt = 1f / 60f;

        // The UI pass of one frame with this frame's input; then the rest of the frame, unmeasured.
        long UiPass()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            ui.Tick(dt, dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            game.Step();
            return bytes;
        }

        // A drag down and back up, its flick, then wheel notches; twice, the first time to warm up.
        long measured = 0;
        float travelled = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            long bytes = 0;
            input.MovePointer(centre);
            input.SetPrimary(true);
            game.Step();
            for (int i = 0; i < 80; i++)
            {
                input.MovePointer(input.PointerPosition + new Vector2(0, i < 40 ? 8 : -8));
                float before = scroll.Offset;
                bytes += UiPass();
                travelled += MathF.Abs(scroll.Offset - before);
            }
            input.SetPrimary(false);
            game.Step();
            for (int i = 0; i < 30; i++) bytes += UiPass();
            for (int i = 0; i < 20; i++)
            {
                input.MovePointer(centre);
                input.ScrollWheel = i < 10 ? -1f : 1f;
                bytes += UiPass();
            }
            measured = bytes;
        }

        Assert.True(travelled > 0, "the panel never scrolled");
        Assert.Equal(0, measured);
    }
}
