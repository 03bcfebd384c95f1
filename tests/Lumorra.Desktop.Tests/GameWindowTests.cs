/*
 * Boots the game in a 540x960 window, takes one screenshot during the boot scene and one after the
 * hand-over, and judges both by their pixels. CountNear measures how much of a region has a given
 * colour, and DistinctColours how varied a picture is. The constructor and Dispose reset the
 * shared game state around the test.
 */
using Lumorra.Engine;
using Lumorra.Game;
using Lumorra.Game.Content;
using Raylib_cs;
using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests;

/// <summary>Starts the real game in a window (Xvfb in CI) and checks that the boot screen and then the game scene are drawn.</summary>
public sealed class GameWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    /// <summary>
    /// Only a path. Dispose checks that it exists, since a test that returned early has written
    /// nothing there.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lumorra-game-window-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests(ITestOutputHelper output) { _out = output; StaticChecks.ResetToDefaults(); }

    public void Dispose()
    {
        StaticChecks.ResetToDefaults();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_game_shows_the_boot_label_then_hands_over_to_the_game_scene()
    {
        if (WindowHost.DisplayMissing(out var why)) { _out.WriteLine("Skipped: " + why); return; }

        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        var rt = headless.Runtime;
        string boot = Path.Combine(_folder, "boot.png"), game = Path.Combine(_folder, "game.png");
        using (var host = new WindowHost(rt, new WindowOptions { Width = 540, Height = 960, Uncapped = true }))
        {
            host.Open();
            // Has to be set before the scene opens. It holds the boot scene for at least 1.5
            // seconds: after 60 steps, one second, scene 0 is still active, and after 100 steps,
            // about 1.67 seconds, scene 1 is.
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
        // The whole picture has 518,400 pixels. The backdrop must cover more than 259,200 of them
        // during the boot and fewer than 51,840 afterwards.
        var bootBg = CountNear(boot, 0, 0, 540, 960, 0x2B, 0x1B, 0x4F);
        Assert.True(bootBg > 540 * 960 / 2, $"boot backdrop covers the screen ({bootBg})");
        var gameBg = CountNear(game, 0, 0, 540, 960, 0x2B, 0x1B, 0x4F, tol: 4);
        Assert.True(gameBg < 540 * 960 / 10, $"the boot backdrop is gone ({gameBg})");
        Assert.True(DistinctColours(game) > 20, "the game scene drew something");
    }

    /// <summary>
    /// Looks at one pixel in each 2x2 block and counts it as four, so the result estimates an area
    /// in pixels. The tolerance applies to each colour channel separately.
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
    /// Samples one pixel in sixteen and packs red, green and blue into one number as the key; alpha
    /// is left out.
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
