using Lumorra.Engine;
using Lumorra.Game;
using Lumorra.Game.Content;
using Xunit.Abstractions;
using static Lumorra.Desktop.Tests.GameWindowTests;

namespace Lumorra.Desktop.Tests;

/// <summary>The skins panel in a real window with the X pointer and keyboard: the wheel and a drag scroll it, a tap wears a skin, Esc closes it.</summary>
public sealed class PanelWindowTests(ITestOutputHelper output) : IDisposable
{
    const string Title = "Lumorra panel test";

    public void Dispose() => StaticChecks.ResetToDefaults();

    [Fact]
    public void The_skins_panel_scrolls_by_wheel_and_drag_a_tap_wears_a_skin_and_Esc_closes_it()
    {
        if (WindowHost.DisplayMissing(out var why) || XdotoolMissing(out why)) { output.WriteLine("Skipped: " + why); return; }
        StaticChecks.ResetToDefaults();
        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        var rt = headless.Runtime;
        rt.Input.EmulateTouchFromPointer = true;
        using var host = new WindowHost(rt, new WindowOptions { Width = 540, Height = 960, Uncapped = true, Title = Title });
        host.Open();
        headless.Open(0);
        void Frames(int n) { for (int i = 0; i < n; i++) { host.PollInput(); rt.Frame(HeadlessHost.DefaultFrameTime); host.Draw(); } }
        void MoveTo(float x, float yFromBottom) => Xdotool("search", "--name", Title, "mousemove", "--window", "%1", ((int)x).ToString(), ((int)(960 - yFromBottom)).ToString());
        Frames(10);
        Xdotool("search", "--name", Title, "windowactivate", "--sync");

        GameplayManager._instance.skinBtn!.GetComponent<Button>()!.Click();
        Frames(2);
        var scroll = rt.AllObjects().First(o => o.Name == "skinsScrollView").GetComponent<ScrollRect>()!;
        var viewport = scroll.GameObject.GetComponent<RectTransform>()!;
        var centre = viewport.Canvas!.CanvasToScreen(viewport.WorldRect.Center);

        MoveTo(centre.X, centre.Y);
        Frames(2);
        // Wheel down twice (raylib keeps only the last wheel event of a poll, so one a frame).
        for (int i = 0; i < 2; i++) { Xdotool("click", "5"); Frames(2); }
        Assert.Equal(2 * scroll.WheelStep, scroll.Offset);

        float wheeled = scroll.Offset;
        Xdotool("mousedown", "1");
        Frames(2);
        for (int dy = 10; dy <= 120; dy += 10) { MoveTo(centre.X, centre.Y + dy); Frames(1); }
        Xdotool("mouseup", "1");
        Frames(2);
        output.WriteLine($"offset after the wheel {wheeled}, after the drag {scroll.Offset}");
        Assert.True(scroll.Offset > wheeled + 150, "dragging up moved the grid up");
        Assert.Equal(0, StaticChecks.currentSelectedSkin); // the drag clicked nothing

        // Tap the first skin back at the top: the free skin is owned, so it is worn (and a click is heard).
        scroll.Offset = 0;
        scroll.Velocity = 0;
        Frames(1);
        var first = rt.AllObjects().First(o => o.Name == "SkinBtn0").GetComponent<RectTransform>()!;
        var at = first.Canvas!.CanvasToScreen(first.WorldRect.Center);
        int clicks = SfxPlayer.Of(rt).Requests.Count(r => r.Clip == "ButtonClick");
        MoveTo(at.X, at.Y);
        Frames(2);
        Xdotool("mousedown", "1");
        Frames(2);
        Xdotool("mouseup", "1");
        Frames(2);
        Assert.Equal(clicks + 1, SfxPlayer.Of(rt).Requests.Count(r => r.Clip == "ButtonClick"));

        Xdotool("key", "Escape");
        Frames(3);
        Assert.False(GameplayManager._instance.skinsMenuParent!.ActiveSelf, "Esc closed the panel");
    }
}
