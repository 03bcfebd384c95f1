using Raylib_cs;
using Xunit.Abstractions;
using static Lumorra.Desktop.Tests.Hosting.GameWindowTests;

namespace Lumorra.Desktop.Tests.Ui;

/// <summary>The skins panel in a real window with the X pointer and keyboard: the wheel and a drag scroll it, a tap wears a skin, Esc closes it.</summary>
public sealed class PanelWindowTests(ITestOutputHelper output) : DesktopTestBase
{
    const string Title = "Lumorra panel test";

    /// <summary>Pixels of a screenshot inside an element's rectangle that a test picks (every second pixel, counted four times).</summary>
    static int Count(string shot, RectTransform element, Func<Raylib_cs.Color, bool> pick) => Count(shot, element.Canvas!, element.WorldRect, pick);

    static int Count(string shot, Canvas canvas, Engine.UI.Rect area, Func<Raylib_cs.Color, bool> pick)
    {
        var r = canvas.CanvasToScreen(area.Min);
        var size = canvas.CanvasToScreen(area.Size);
        var img = Raylib.LoadImage(shot);
        try
        {
            int n = 0;
            for (int y = (int)(960 - r.Y - size.Y); y < 960 - r.Y; y += 2)
                for (int x = (int)r.X; x < r.X + size.X; x += 2)
                    if (pick(Raylib.GetImageColor(img, x, y))) n += 4;
            return n;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The game with its main menu up, drawn in a 540×960 window.</summary>
    static HeadlessHost MainMenuInWindow(out WindowHost window)
    {
        var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        window = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        window.Open();
        headless.Open(0);
        headless.Step(10);
        return headless;
    }

    [Fact]
    public void An_outlined_label_shows_each_new_text_on_the_next_frame()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        using var headless = MainMenuInWindow(out var window);
        using var host = window;
        var rt = headless.Runtime;
        rt.AllObjects().First(o => o.Name == "LevelsBtn").GetComponent<Button>()!.Click();
        headless.Step(2);
        var label = rt.AllObjects().First(o => o.Name == "LevelBtn1").Transform.GetChild(2).GameObject;
        var text = label.GetComponent<Text>()!;
        Assert.NotNull(text.OutlineColor);
        var rect = label.GetComponent<RectTransform>()!;
        string shot = Path.Combine(TempFolder, "levels.png");
        bool Light(Raylib_cs.Color c) => c.R > 225 && c.G > 225 && c.B > 225;
        int LightPixels()
        {
            host.Draw();
            host.SaveScreenshot(shot);
            return Count(shot, rect, Light);
        }

        int one = LightPixels();
        // A label that has stood still shows its new text on the very next frame, and back again.
        text.Value = "88";
        headless.Step(1);
        int eightyEight = LightPixels();
        text.Value = "1";
        headless.Step(1);
        Assert.True(one > 30, $"the label shows its text ({one} light pixels)");
        Assert.True(eightyEight > one * 2, $"\"88\" shows more of the label's colour than \"1\" ({eightyEight} against {one})");
        Assert.InRange(LightPixels(), one - 8, one + 8);
    }

    [Fact]
    public void Each_preview_shows_its_look_and_a_scrolled_away_row_shows_nowhere()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        using var headless = MainMenuInWindow(out var window);
        using var host = window;
        var rt = headless.Runtime;
        GameplayManager._instance!.skinBtn!.GetComponent<Button>()!.Click();
        headless.Step(2);
        string shot = Path.Combine(TempFolder, "skins.png");
        host.SaveScreenshot(shot);
        RectTransform Preview(int skin) => rt.AllObjects().First(o => o.Name == "SkinPreview" + skin).GetComponent<RectTransform>()!;

        // Candy: pink and white bands; Zebra: black and white bands; Lava: orange, no band.
        bool Pink(Raylib_cs.Color c) => c.R > 180 && c.G < 110 && c.B > 70 && c.B < 180;
        bool White(Raylib_cs.Color c) => c.R > 215 && c.G > 215 && c.B > 215;
        bool Dark(Raylib_cs.Color c) => c.R < 95 && c.G < 95 && c.B < 95; // under the locked veil
        bool Orange(Raylib_cs.Color c) => c.R > 200 && c.G > 70 && c.G < 170 && c.B < 90;
        Assert.True(Count(shot, Preview(1), Pink) > 100 && Count(shot, Preview(1), White) > 100, "Candy shows pink and white bands");
        Assert.True(Count(shot, Preview(7), Dark) > 100, "Zebra shows dark bands");
        Assert.True(Count(shot, Preview(6), Orange) > 200 && Count(shot, Preview(6), Pink) < 50, "Lava is orange");

        // Scrolled until Candy's preview is cut in half by the viewport's top edge: its lower half shows, its upper half is clipped.
        var scroll = rt.AllObjects().First(o => o.Name == "skinsScrollView").GetComponent<ScrollRect>()!;
        var viewport = scroll.GameObject.GetComponent<RectTransform>()!;
        scroll.Offset = viewport.WorldRect.Max.Y - Preview(1).WorldRect.Center.Y;
        headless.Step(1);
        host.SaveScreenshot(shot);
        var p = Preview(1).WorldRect;
        var canvas = viewport.Canvas!;
        Assert.True(Count(shot, canvas, new Engine.UI.Rect(p.X, p.Y, p.Width, p.Height / 2 - 4), Pink) > 50, "the lower half of Candy shows");
        Assert.True(Count(shot, canvas, new Engine.UI.Rect(p.X, p.Center.Y + 4, p.Width, p.Height / 2 - 4), Pink) < 10, "the upper half is clipped by the viewport");
    }

    [Fact]
    public void The_skins_panel_scrolls_by_wheel_and_drag_a_tap_wears_a_skin_and_Esc_closes_it()
    {
        if (WindowHost.DisplayMissing(out var why) || XdotoolMissing(out why)) { output.WriteLine("Skipped: " + why); return; }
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

        GameplayManager._instance!.skinBtn!.GetComponent<Button>()!.Click();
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
        Assert.False(GameplayManager._instance!.skinsMenuParent!.ActiveSelf, "Esc closed the panel");
    }
}
