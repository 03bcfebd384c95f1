/*
 * Points DISPLAY and WAYLAND_DISPLAY at displays that cannot be used, then checks the refusal
 * twice: as the reason from DisplayMissing, and as the exception from Open, after which the host
 * must not count as open.
 */
namespace Lumorra.Desktop.Tests;

/// <summary>
/// Without a usable display the window must refuse with <see cref="NoDisplayException"/> before raylib
/// starts (raylib takes the process down when it cannot open a display).
/// </summary>
public sealed class NoDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so these hold the values from before the test
    /// changes them. Null means unset, and setting null in Dispose removes the variable again.
    /// </summary>
    readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");
    readonly string? _wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", _wayland);
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "needs X11")]
    [InlineData(":4242", null, "cannot connect to the X display \":4242\"")]
    public void Opening_without_a_display_throws_a_clear_exception(string? display, string? wayland, string expected)
    {
        // On other systems the test ends here and counts as passed.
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
}
