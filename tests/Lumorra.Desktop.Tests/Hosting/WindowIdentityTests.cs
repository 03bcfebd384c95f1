/*
 * Opens a real window and asks the X server, through xdotool and xprop, which class, title and
 * icon it carries, then checks the packaged files against the same id. The window test needs a
 * display and both tools, the artwork test needs rsvg-convert, and each returns early with a
 * logged reason when something is missing. Command-line tools go through Run, which gives back an
 * exit code and standard output. Generated pictures live in a folder that the constructor makes
 * and Dispose removes.
 */
using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Hosting;

/// <summary>
/// The window as a dock sees it: its X class is the desktop entry's name and it carries the icon, read back from
/// the X server with xprop; and the entry, the icon's artwork and the window agree on one id.
/// </summary>
public sealed class WindowIdentityTests : DesktopTestBase
{
    readonly ITestOutputHelper _out;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lumorra-identity-" + Guid.NewGuid().ToString("N"));

    public WindowIdentityTests(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_folder);
    }

    public override void Dispose()
    {
        // A folder that cannot be deleted is left behind, so clean-up does not turn a passed test
        // into a failed one.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    static string Packaging(string name) => Path.Combine(Repository.Root(), "packaging", name);

    /// <summary>
    /// Runs a tool for at most ten seconds. A tool that overruns is killed and reported as code -1
    /// with empty output, while one that cannot be started throws Win32Exception from
    /// Process.Start.
    /// </summary>
    static (int code, string output) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, because a child that fills the output pipe blocks until
        // someone empties it.
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, ""); }
        p.WaitForExit();
        return (p.ExitCode, output.Result);
    }

    /// <summary>
    /// Only a failed start or a timeout counts as missing. Another exit code still proves that the
    /// tool exists, even if it rejects the argument.
    /// </summary>
    static bool Missing(string tool)
    {
        try { return Run(tool, "-version").code == -1; }
        catch (System.ComponentModel.Win32Exception) { return true; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_has_the_entrys_class_and_the_icon_it_was_given(bool withIcon)
    {
        if (WindowHost.DisplayMissing(out var why) || GameWindowTests.XdotoolMissing(out why)) { _out.WriteLine("Skipped: " + why); return; }
        if (Missing("xprop")) { _out.WriteLine("Skipped: no xprop"); return; }

        // The path is passed to the window in both cases, but without an icon no file exists
        // there.
        string icon = Path.Combine(_folder, "icon.png");
        if (withIcon)
        {
            // Width and height differ so that swapping them would show in the property read back
            // below.
            var image = Raylib.GenImageColor(48, 40, new Raylib_cs.Color(255, 210, 63, 255));
            Assert.True(Raylib.ExportImage(image, icon));
            Raylib.UnloadImage(image);
        }
        // The random suffix keeps the search by name from finding another window.
        string title = "Lumorra identity " + Guid.NewGuid().ToString("N")[..8];
        using var headless = DemoScene.CreateHost();
        using var host = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true, Title = title, IconPath = icon });
        host.Open();
        host.Draw();

        // The search waits until a visible window matches, so a window that never appears ends in
        // Run's timeout and fails here with -1.
        var (found, ids) = Run("xdotool", "search", "--sync", "--onlyvisible", "--name", title);
        Assert.Equal(0, found);
        string id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var (_, props) = Run("xprop", "-id", id, "WM_CLASS", "WM_NAME");
        Assert.Contains($"WM_CLASS(STRING) = \"{WindowOptions.AppId}\", \"{WindowOptions.AppId}\"", props);
        Assert.Contains($"WM_NAME(STRING) = \"{title}\"", props);

        // The 32c format prints the property as plain numbers, and the first two are the icon's
        // width and height.
        var (_, iconProp) = Run("xprop", "-id", id, "32c", "_NET_WM_ICON");
        if (withIcon) Assert.StartsWith("_NET_WM_ICON(CARDINAL) = 48, 40, ", iconProp);
        else Assert.Contains("not found", iconProp);
    }

    [Fact]
    public void The_desktop_entry_names_the_window_class_and_the_icon_by_the_applications_id()
    {
        string entry = File.ReadAllText(Packaging(WindowOptions.AppId + ".desktop"));
        // Splitting at the first '=' only keeps later ones in the value, and lines without one,
        // such as group headings, drop out. A key that occurs twice makes ToDictionary throw.
        var keys = entry.Split('\n').Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        Assert.Equal(WindowOptions.AppId, keys["StartupWMClass"]);
        Assert.Equal(WindowOptions.AppId, keys["Icon"]);
        Assert.True(File.Exists(Packaging(WindowOptions.AppId + ".svg")));
        Assert.Contains($"<id>{WindowOptions.AppId}</id>", File.ReadAllText(Packaging(WindowOptions.AppId + ".metainfo.xml")));
    }

    [Fact]
    public void The_icons_artwork_renders_at_every_size_with_transparent_corners_and_a_solid_middle()
    {
        bool noRenderer;
        try { noRenderer = Run("rsvg-convert", "--version").code != 0; }
        catch (System.ComponentModel.Win32Exception) { noRenderer = true; }
        if (noRenderer) { _out.WriteLine("Skipped: no rsvg-convert"); return; }

        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            string png = Path.Combine(_folder, $"{size}.png");
            Assert.Equal(0, Run("rsvg-convert", "-w", size.ToString(), "-h", size.ToString(), Packaging(WindowOptions.AppId + ".svg"), "-o", png).code);
            var image = Raylib.LoadImage(png);
            try
            {
                Assert.Equal((size, size), (image.Width, image.Height));
                // For size 16 the corners are (0,0), (15,0), (0,15) and (15,15), and the middle is
                // (8,8).
                foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
                    Assert.Equal(0, Raylib.GetImageColor(image, x, y).A);
                Assert.Equal(255, Raylib.GetImageColor(image, size / 2, size / 2).A);
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
