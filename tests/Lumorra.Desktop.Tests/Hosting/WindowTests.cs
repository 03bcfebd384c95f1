/*
 * Draws the demo scene in real raylib windows and checks the pixels, the window state carried from
 * one window to the next, and the renderer's mesh and batch counts. A headless host supplies the
 * runtime, and a WindowHost on top of it shows that runtime. Tests advance the scene with Step or
 * Frame and then call Draw, since the counts they read come from drawn frames. Each test returns
 * early with a logged reason when there is no display. Where two windows are used, the first is
 * disposed before the second is created, because raylib holds one window per process.
 */
using Raylib_cs;
using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Hosting;

/// <summary>
/// The one test that opens a real window (CI runs it under Xvfb). Without a display it returns early
/// and says so: a machine without a screen cannot tell us anything about drawing.
/// </summary>
public sealed class WindowTests : DesktopTestBase
{
    readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Compares channel by channel, so a colour matches only if red, green and blue are each within
    /// the tolerance. Alpha is ignored.
    /// </summary>
    static bool Near(Raylib_cs.Color c, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    [Fact]
    public void The_demo_scene_draws_into_a_letterboxed_window_and_saves_a_screenshot()
    {
        if (WindowHost.DisplayMissing(out var why))
        {
            _out.WriteLine("Skipped: " + why);
            return;
        }

        using var headless = DemoScene.CreateHost();
        var shot = Path.Combine(TempFolder, "shots", "demo.png");
        // 640 × 960 leaves 50 px bars left and right of the 540 × 960 view.
        using (var host = new WindowHost(headless.Runtime, new WindowOptions { Width = 640, Height = 960, Uncapped = true, StateFolder = TempFolder }))
        {
            host.Open();
            Assert.False(string.IsNullOrWhiteSpace(host.GlVersion));
            _out.WriteLine($"GL {host.GlVersion} on {host.GlRenderer}");
            // These frames also warm up the meshes and fonts, which the allocation check further
            // down relies on.
            for (int i = 0; i < 3; i++)
            {
                host.PollInput();
                headless.Runtime.Frame(HeadlessHost.DefaultFrameTime);
                host.Draw();
            }
            // The bars are (640 - 540) / 2 = 50 px each. The runtime must see the view's 540 px as
            // its screen width, not the window's 640.
            Assert.Equal(new GameViewRect(50, 0, 540, 960), host.GameView);
            Assert.Equal(new System.Numerics.Vector2(540, 960), headless.Runtime.ScreenSize);

            // Reading input and drawing allocate nothing once the meshes and fonts exist.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The runtime's Frame is left out on purpose of the count: only input and drawing are
            // measured, and only on this thread.
            for (int i = 0; i < 10; i++)
            {
                host.PollInput();
                host.Draw();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);

            // The "shots" folder is not created here, so saving has to make it.
            host.SaveScreenshot(shot);
            Assert.True(host.World.LastStats.Drawn > 5, host.World.LastStats.ToString());
        }

        Assert.True(File.Exists(shot));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((640, 960), (image.Width, image.Height));
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
            var bg = UiRendererColour(DemoScene.Background);
            // The bars cover x 0 to 49 and 590 to 639, so 10 and 630 lie inside them. Samples
            // within the view are written as 50 plus the view's own x.
            Assert.True(Near(At(10, 500), 0, 0, 0, 2), "left bar is black: " + At(10, 500));
            Assert.True(Near(At(630, 500), 0, 0, 0, 2), "right bar is black: " + At(630, 500));
            Assert.True(Near(At(50 + 60, 260), bg.R, bg.G, bg.B, 3), "sky shows the camera background: " + At(110, 260));
            // +x is on the right of the picture, -x on the left.
            Assert.True(Near(At(50 + 515, 560), 230, 40, 40, 90), "red cube on the right: " + At(565, 560));
            // With a tolerance of 90 this accepts blue from 140 up, red up to 130 and green up to
            // 165, so the red cube cannot pass for it.
            Assert.True(Near(At(50 + 25, 560), 40, 75, 230, 90), "blue cube on the left: " + At(75, 560));
            var button = UiRendererColour(DemoScene.ButtonColor);
            Assert.True(Near(At(50 + 150, 830), button.R, button.G, button.B, 8), "button face: " + At(200, 830));

            var distinct = new HashSet<uint>();
            // Every fourth pixel both ways gives 160 × 240 = 38400 samples, enough to tell a drawn
            // scene from a few flat areas.
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = At(x, y);
                    // Packs the three channels into one number, so colours that differ only in
                    // alpha count once.
                    distinct.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            Assert.True(distinct.Count > 100, $"only {distinct.Count} colours: the picture looks blank");
        }
        finally { Raylib.UnloadImage(image); }

        // The window remembered where it was.
        var placement = WindowStateFile.Read(TempFolder, 270, 480);
        // Read after the host is disposed. A missing placement compares as (null, null) and fails
        // the assertion instead of throwing.
        Assert.Equal((640, 960), (placement?.Width, placement?.Height));
    }

    static Raylib_cs.Color UiRendererColour(Lumorra.Engine.Rendering.Color c) => UiRenderer.ToRaylib(c);
    [Fact]
    public void A_window_opened_after_a_hidden_one_in_the_same_process_is_shown_and_gets_input()
    {
        // The second check runs only when a display exists, so the logged reason belongs to
        // whichever check failed.
        if (WindowHost.DisplayMissing(out var why) || GameWindowTests.XdotoolMissing(out why)) { _out.WriteLine("Skipped: " + why); return; }
        using var headless = DemoScene.CreateHost();
        // The hidden setting must not carry over to the next window, so this one is opened, drawn
        // and closed first.
        using (var hidden = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true, Hidden = true, Title = "Lumorra hidden first" }))
        {
            hidden.Open();
            hidden.Draw();
        }
        using var shown = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true, Title = "Lumorra shown next" });
        shown.Open();
        shown.Draw();
        // The X server's own view: only a mapped window gets pointer and key events.
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With --sync the search waits for a visible match, so a window that stays hidden never
        // lets it finish.
        foreach (var a in new[] { "search", "--sync", "--onlyvisible", "--name", "Lumorra shown next" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Five seconds bound that wait. The exit code is read only if the process ended by itself,
        // since asking a running process for it throws.
        bool exited = p.WaitForExit(5000);
        if (!exited) p.Kill();
        Assert.True(exited && p.ExitCode == 0, "the second window is mapped on the display");
    }
    [Fact]
    public void A_window_opened_after_one_closed_in_full_screen_opens_as_a_window()
    {
        if (WindowHost.DisplayMissing(out var why)) { _out.WriteLine("Skipped: " + why); return; }
        using var headless = DemoScene.CreateHost();
        using (var first = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true }))
        {
            first.Open();
            // The window is closed while still in full screen, without toggling back, which is the
            // state that must not reach the next one.
            first.ToggleFullscreen();
            first.Draw();
            Assert.True(first.IsFullscreen);
        }
        using var next = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        next.Open();
        next.Draw();
        Assert.False(next.IsFullscreen);
        // raylib answers for the window that is open now, so this checks the real size and not
        // just the host's flag.
        Assert.Equal((540, 960), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    [Fact]
    public void Meshes_an_inactive_object_will_show_are_uploaded_with_the_scene_not_when_it_first_shows()
    {
        if (WindowHost.DisplayMissing(out var why)) { _out.WriteLine("Skipped: " + why); return; }
        using var headless = DemoScene.CreateHost();
        // Waiting switched off in front of the camera, as a pooled effect waits: a shape nothing else uses.
        var waiting = new GameObject("waiting");
        waiting.AddComponent<MeshRenderer>().Shape = MeshShape.Torus(0.4f);
        waiting.Transform.Position = new System.Numerics.Vector3(0, 2, 0);
        waiting.SetActive(false);
        using var host = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        host.Open();
        headless.Step();
        host.Draw();
        // Taken after the first draw while the object is still inactive, so its meshes must
        // already be in this number.
        int built = host.World.Meshes.Built;
        waiting.SetActive(true);
        // Both sizes are drawn because each level of detail has to be ready beforehand. Building
        // either one late would raise the count.
        foreach (var scale in new[] { 0.05f, 1f }) // small on screen, then near: low and full detail
        {
            waiting.Transform.LocalScale = System.Numerics.Vector3.One * scale;
            headless.Step();
            host.Draw();
        }
        // Guards the next check, which would also hold if nothing had been drawn.
        Assert.True(host.World.LastStats.Drawn > 0);
        Assert.Equal(built, host.World.Meshes.Built);
    }

    [Fact]
    public void A_batch_unused_for_ten_seconds_is_dropped_and_the_others_stay()
    {
        if (WindowHost.DisplayMissing(out var why)) { _out.WriteLine("Skipped: " + why); return; }
        using var headless = DemoScene.CreateHost();
        using var host = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        host.Open();
        headless.Step();
        host.Draw();
        var before = host.World.BatchCounts;
        // The two counts must agree from the start. A dropped batch has to leave both, or one
        // would keep growing stale entries.
        Assert.Equal(before.Keyed, before.Listed);

        // The left cube has a material of its own: hidden, its batch is unused from now on.
        headless.Runtime.AllObjects().First(o => o.Name == "Left Cube").SetActive(false);
        // At 60 steps a second 900 frames are 15 seconds, well past the ten. A longer limit or a
        // shorter step would need more frames.
        for (int i = 0; i < 900; i++) { headless.Step(); host.Draw(); }
        // Exactly one fewer in each count: the hidden cube's batch went and no batch still in use
        // went with it.
        Assert.Equal((before.Listed - 1, before.Keyed - 1), host.World.BatchCounts);

        // What is still drawn kept its batch: more frames make none again.
        int drawn = host.World.LastStats.Drawn;
        // Runs on for a third as many frames, to catch batches that are dropped and rebuilt while
        // still in use.
        for (int i = 0; i < 300; i++) { headless.Step(); host.Draw(); }
        Assert.Equal((before.Listed - 1, before.Keyed - 1), host.World.BatchCounts);
        Assert.Equal(drawn, host.World.LastStats.Drawn);
    }
}
