/*
 * Drives the game through a real window and checks it by screenshots, by game state and by
 * measured text. The runtime belongs to a HeadlessHost, and a WindowHost draws that same runtime
 * and feeds it input. Where real input matters, xdotool sends X events from outside, and the test
 * then polls, advances and draws frames so that the game takes them in. Tests return early when
 * the display, or xdotool where they need it, is missing. Screenshots and remembered window state
 * go to the base class's temporary folder.
 */
using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Hosting;

/// <summary>
/// The real game in a real window (Xvfb in CI): the boot screen hands over to the game scene, and the game is
/// played with the X pointer (xdotool moves it, as a person's mouse would).
/// </summary>
public sealed class GameWindowTests : DesktopTestBase
{
    readonly ITestOutputHelper _out;

    public GameWindowTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_game_shows_the_boot_label_then_hands_over_to_the_game_scene()
    {
        if (WindowHost.DisplayMissing(out var why)) { _out.WriteLine("Skipped: " + why); return; }

        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        var rt = headless.Runtime;
        string boot = Path.Combine(TempFolder, "boot.png"), game = Path.Combine(TempFolder, "game.png");
        using (var host = new WindowHost(rt, new WindowOptions { Width = 540, Height = 960, Uncapped = true }))
        {
            host.Open();
            // Keeps the boot scene up for at least 1.5 seconds, so it has to come before Open.
            // Sixty steps make one second, still in scene 0; forty more pass the limit and scene 1
            // takes over.
            rt.Scenes.NextLoadMinimumSeconds = 1.5f;
            headless.Open(0);
            headless.Step(60); // one second in: the pulsing label is at full strength
            Assert.Equal(0, rt.Scenes.Active.BuildIndex);
            host.SaveScreenshot(boot);
            headless.Step(40);
            Assert.Equal(1, rt.Scenes.Active.BuildIndex);
            host.SaveScreenshot(game);
        }

        // The label sits at 30 % of the height from the bottom: its white letters are there on the boot screen.
        Assert.True(CountNear(boot, 0, 640, 540, 60, 255, 255, 255) > 200, "white 'Loading...' letters");
        // Of 518,400 pixels the backdrop must fill more than half here, and less than a tenth once
        // the game scene is drawn.
        var bootBg = CountNear(boot, 0, 0, 540, 960, 0x2B, 0x1B, 0x4F);
        Assert.True(bootBg > 540 * 960 / 2, $"boot backdrop covers the screen ({bootBg})");
        var gameBg = CountNear(game, 0, 0, 540, 960, 0x2B, 0x1B, 0x4F, tol: 4);
        Assert.True(gameBg < 540 * 960 / 10, $"the boot backdrop is gone ({gameBg})");
        Assert.True(DistinctColours(game) > 20, "the game scene drew something");
    }

    /// <summary>
    /// Starting a program that is not installed throws, and that exception is what counts as
    /// missing. The exit code is not looked at.
    /// </summary>
    internal static bool XdotoolMissing(out string why)
    {
        why = "";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true });
            p!.WaitForExit(5000);
            return false;
        }
        catch (Exception e) { why = "xdotool not available: " + e.Message; return true; }
    }

    /// <summary>
    /// Passes the arguments one by one, so a window title with spaces needs no quoting. It waits up
    /// to five seconds for xdotool to end, so the frames that follow come after the event was sent.
    /// </summary>
    internal static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }

    [Fact]
    public void The_main_menu_shows_and_a_mouse_drag_upward_grows_the_ring()
    {
        // The second check runs only when there is a display, and whichever one fails leaves its
        // reason in the variable.
        if (WindowHost.DisplayMissing(out var why) || XdotoolMissing(out why)) { _out.WriteLine("Skipped: " + why); return; }

        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        var rt = headless.Runtime;
        rt.Input.EmulateTouchFromPointer = true;
        var menuShot = Path.Combine(TempFolder, "menu.png");
        using var host = new WindowHost(rt, new WindowOptions { Width = 540, Height = 960, Uncapped = true, Title = "Lumorra drag test" });
        host.Open();
        headless.Open(0);
        // Polls before the frame, so the frame sees the input that has just arrived, and draws
        // after it. The fixed frame time keeps game time independent of how fast the machine
        // draws.
        void Frames(int n) { for (int i = 0; i < n; i++) { host.PollInput(); rt.Frame(HeadlessHost.DefaultFrameTime); host.Draw(); } }
        Frames(10);
        // No minimum load time is set in this test, so ten frames are enough to get past the boot
        // scene.
        Assert.Equal(1, rt.Scenes.Active.BuildIndex);
        host.SaveScreenshot(menuShot);
        Assert.True(CountNear(menuShot, 0, 0, 540, 960, 0x63, 0xF2, 0x9B, tol: 16) > 2000, "the big green play button is on the main menu");

        // Window-relative moves: the window is wherever the window manager put it.
        Xdotool("search", "--name", "Lumorra drag test", "windowactivate", "--sync");
        var play = Objects.Find("PlayBtn")!.GetComponent<RectTransform>()!;
        var canvas = play.Canvas!;
        // Screen points count up from the bottom, while xdotool counts down from the window's top,
        // hence 960 minus y below: a point 260 from the bottom is sent as 700. No offset for bars
        // is needed, because the window has exactly the view's size.
        var centre = canvas.CanvasToScreen(play.WorldRect.Center);
        // In xdotool, %1 stands for the first window the search found, so the coordinates are
        // relative to that window.
        Xdotool("search", "--name", "Lumorra drag test", "mousemove", "--window", "%1", ((int)centre.X).ToString(), ((int)(960 - centre.Y)).ToString());
        Frames(2);
        Xdotool("mousedown", "1");
        // Frames between press and release let the game see the button held before it goes up.
        Frames(2);
        Xdotool("mouseup", "1");
        Frames(4);
        Assert.True(StaticChecks.canManualControl, "the click on PLAY started the run");

        var ring = Objects.FindObjectOfType<PlayerController>()!;
        // Read after the click has started the run, so the comparison covers the drag alone.
        float before = ring.Transform.LocalScale.X;
        Xdotool("search", "--name", "Lumorra drag test", "mousemove", "--window", "%1", "270", "700");
        Frames(2);
        Xdotool("mousedown", "1");
        Frames(2);
        // Thirty moves of 10 pixels with a frame after each, from 700 up to 400, so the game sees
        // a gradual drag and not one jump.
        for (int y = 690; y >= 400; y -= 10)
        {
            Xdotool("search", "--name", "Lumorra drag test", "mousemove", "--window", "%1", "270", y.ToString());
            Frames(1);
        }
        Xdotool("mouseup", "1");
        Frames(2);
        float after = ring.Transform.LocalScale.X;
        _out.WriteLine($"ring scale {before} -> {after}");
        Assert.True(after > before + 1f, $"the drag grew the ring from {before} to {after}");
    }

    [Fact]
    public void A_tap_of_F11_between_two_frames_toggles_full_screen_and_the_choice_is_remembered()
    {
        if (WindowHost.DisplayMissing(out var why) || XdotoolMissing(out why)) { _out.WriteLine("Skipped: " + why); return; }

        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        var rt = headless.Runtime;
        // The state folder is where the window's size and full-screen choice are kept; a folder of
        // the test's own keeps it from reading or changing the user's.
        var options = new WindowOptions { Width = 540, Height = 960, Uncapped = true, Title = "Lumorra F11 test", StateFolder = TempFolder };
        using (var host = new WindowHost(rt, options))
        {
            host.Open();
            headless.Open(0);
            for (int i = 0; i < 3; i++) { host.PollInput(); rt.Frame(HeadlessHost.DefaultFrameTime); host.Draw(); }
            Xdotool("search", "--name", "Lumorra F11 test", "windowactivate", "--sync");
            // Pressed and released before the window reads its events (at the end of a draw): the key's
            // state never shows it down, only the queue of presses has it.
            Xdotool("key", "F11");
            // Gives the X server time to deliver both key events. The draw then takes them in, and
            // PollInput finds the press in the queue.
            Thread.Sleep(100);
            host.Draw();
            host.PollInput();
            Assert.True(host.IsFullscreen, "a short tap of F11 went into full screen");
        }
        // Read after the using block has closed the window. The size must still be the windowed
        // 540x960, not that of the full screen, so that leaving full screen later can restore it.
        var remembered = WindowStateFile.Read(TempFolder, WindowOptions.MinimumWidth, WindowOptions.MinimumHeight);
        Assert.True(remembered is { Fullscreen: true, Width: 540, Height: 960 }, $"remembered {remembered}");
    }

    [Fact]
    public void Counters_of_seven_digits_shrink_to_fit_inside_their_pills()
    {
        if (WindowHost.DisplayMissing(out var why)) { _out.WriteLine("Skipped: " + why); return; }

        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        var rt = headless.Runtime;
        using var host = new WindowHost(rt, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        host.Open();
        headless.Open(0);
        headless.Step(5);
        var gm = GameplayManager._instance!;
        // The run is started before the counters are set, and the three steps afterwards give the
        // game time to write the new values into its texts.
        gm.PlayBtnFunc();
        gm.collectedCoins = 1234567;
        gm.collectedItemAsCoin = 7654321;
        StaticChecks.totalCoins = 9876543;
        headless.Step(3);
        host.Draw();
        using var fonts = new Lumorra.Desktop.Ui.FontCache(Lumorra.Desktop.Ui.FontLocator.Find());
        foreach (var text in new[] { gm.collectedCoinsTxt!, gm.collectedItemAsCoinTxt!, gm.totalCoinsTxt! })
        {
            // Counts digits only, so a separator or symbol in the text does not matter.
            Assert.True(text.Value.Count(char.IsDigit) == 7, text.Value);
            var rect = text.GetComponent<RectTransform>()!;
            // Font size and box width are in canvas units; multiplying both by the scale gives the
            // pixels that the text measurements use.
            float scale = rect.Canvas!.ScaleFactor;
            float size = text.FontSize * scale, width = rect.WorldRect.Width * scale;
            // Shows first that the number really is too wide at full size; otherwise the fitting
            // below would prove nothing.
            Assert.True(Lumorra.Desktop.Ui.TextLayout.LineWidth(text.Value, size, fonts) > width, $"{text.Name}: seven digits overflow at the full size");
            Assert.True(text.ShrinkToFit, $"{text.Name} shrinks to fit");
            float fitted = Lumorra.Desktop.Ui.TextLayout.FitSize(text.Value, size, width, fonts);
            // Half a pixel is allowed for rounding. The next check keeps the fitted size from
            // dropping under 55 percent of the full one: a 40 pixel text may shrink to 22 but no
            // further.
            Assert.InRange(Lumorra.Desktop.Ui.TextLayout.LineWidth(text.Value, fitted, fonts), 0, width + 0.5f);
            Assert.True(fitted >= 0.55f * size, $"{text.Name}: {fitted:0.#} px of {size:0.#} is still readable");
            // The text's box lies inside its pill.
            var pill = rect.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.WorldRect;
            var box = rect.WorldRect;
            Assert.True(box.X >= pill.X && box.X + box.Width <= pill.X + pill.Width, $"{text.Name} inside its pill");
        }
    }

    /// <summary>
    /// Tests one pixel in each 2x2 block and adds four for a match, which gives an approximate area
    /// at a quarter of the reads. The region has to lie inside the picture. The image is unloaded
    /// in the finally block because it holds native memory that the garbage collector does not
    /// free.
    /// </summary>
    static int CountNear(string path, int x0, int y0, int w, int h, int r, int g, int b, int tol = 12)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            int n = 0;
            for (int y = y0; y < y0 + h; y += 2)
                for (int x = x0; x < x0 + w; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol) n += 4;
                }
            return n;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Reads every fourth pixel of every fourth row, so a colour found only between the samples is
    /// not counted. A nearly uniform picture gives a small number, which is how an empty scene is
    /// told from a drawn one.
    /// </summary>
    static int DistinctColours(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            var set = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    set.Add(c.R << 16 | c.G << 8 | c.B);
                }
            return set.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
