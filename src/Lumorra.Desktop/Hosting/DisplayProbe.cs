using System.Runtime.InteropServices;

namespace Lumorra.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib 5.5 crashes the process when GLFW
/// cannot start, so a missing display must be found out first. Raylib-cs's Linux library speaks X11
/// only, so on Linux an X display with OpenGL (GLX) is needed; a Wayland session provides one through
/// XWayland.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not; the window needs X11 (XWayland)";
        }
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"cannot connect to the X display \"{display}\"";
            try
            {
                return GlxQueryExtension(d, out _, out _) != 0 ? null : $"the X display \"{display}\" has no OpenGL (GLX)";
            }
            finally { XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 or OpenGL libraries are missing (" + e.Message + ")";
        }
    }
}
