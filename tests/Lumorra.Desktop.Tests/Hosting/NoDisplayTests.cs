namespace Lumorra.Desktop.Tests.Hosting;

/// <summary>
/// Without a usable display the window must refuse with <see cref="NoDisplayException"/> before raylib
/// starts (raylib takes the process down when it cannot open a display).
/// </summary>
public sealed class NoDisplayTests : DesktopTestBase
{
    readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");
    readonly string? _wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", _wayland);
        base.Dispose();
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "needs X11")]
    [InlineData(":4242", null, "cannot connect to the X display \":4242\"")]
    public void Opening_without_a_display_throws_a_clear_exception(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        Assert.True(WindowHost.DisplayMissing(out var reason));
        Assert.Contains(expected, reason);

        using var headless = DemoScene.CreateHost();
        using var host = new WindowHost(headless.Runtime, new WindowOptions());
        var e = Assert.Throws<NoDisplayException>(host.Open);
        Assert.StartsWith("No display", e.Message);
        Assert.False(host.IsOpen);
    }

    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":4242", "cannot connect to the X display \":4242\"")]
    public void The_game_without_a_display_names_the_cause_and_exits_1(string? display, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = TempFolder;
        var r = LumorraProcess.Run(["--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains("lumorra: the window cannot be opened. No display: " + expected, r.Err);
    }

    /// <summary>raylib crashes (SIGSEGV) when GLFW cannot make its 3.3 context; the check before it must catch the driver.</summary>
    [Theory]
    [InlineData("2.1")]
    [InlineData("3.0")]
    public void A_driver_below_OpenGL_3_3_is_named_and_the_game_exits_1(string offered)
    {
        if (WindowHost.DisplayMissing(out _)) return; // needs an X display to have a driver at all
        var folder = TempFolder;
        var r = LumorraProcess.Run(["drive", "--window", "--data-dir", folder], new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = offered }, stdin: "{\"op\":\"quit\"}\n");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains("lumorra: the window cannot be opened. OpenGL 3.3 is needed", r.Err);
        Assert.Contains("it offers OpenGL " + offered, r.Err);
        Assert.Equal("", r.Out);
    }

    /// <summary>
    /// A display that accepts the check's connection and refuses raylib's own: raylib's window call then runs its GL
    /// set-up without a context, which crashed the process (SIGSEGV) before the call returned.
    /// </summary>
    [Fact]
    public void A_display_that_refuses_the_windows_own_connection_is_named_and_the_game_exits_1()
    {
        if (WindowHost.DisplayMissing(out _)) return;
        // The game connects three times: the check before it starts, the window's check, and raylib itself.
        using var display = RefusingDisplay.InFrontOfCurrent(refused: 3);
        Assert.NotNull(display);
        var folder = TempFolder;
        var r = LumorraProcess.Run(["--data-dir", folder], display.Environment);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode} after {display.Connections} connections: {r.Err}");
        Assert.Contains($"lumorra: the window cannot be opened. X11: Failed to open display :{display.Number}", r.Err);
        Assert.Contains("refused the window's own", r.Err);
        Assert.Equal(3, display.Connections);
    }

    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", 4, 5)]
    [InlineData("3.3", 3, 3)]
    [InlineData("2.1 Mesa 22.3.6", 2, 1)]
    [InlineData("OpenGL ES 3.0", null, null)]
    [InlineData("", null, null)]
    public void Driver_version_strings_are_read_as_major_and_minor(string text, int? major, int? minor) =>
        Assert.Equal(major == null ? null : (major.Value, minor!.Value), WindowHost.ParseVersion(text));
}
