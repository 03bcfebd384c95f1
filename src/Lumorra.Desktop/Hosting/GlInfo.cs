using System.Runtime.InteropServices;

namespace Lumorra.Desktop.Hosting;

/// <summary>Reads the driver's own version strings; raylib only reports an enum.</summary>
internal static partial class GlInfo
{
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetStringWindows(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static partial IntPtr GlxGetCurrentContext();

    /// <summary>Whether this thread has an OpenGL context to draw with (true where it cannot be asked).</summary>
    public static bool HasCurrentContext
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return true;
            try { return GlxGetCurrentContext() != IntPtr.Zero; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }
    }

    /// <summary>The string for GL_VERSION, GL_RENDERER or GL_VENDOR of the current context; null when unreadable.</summary>
    static string? Get(uint name)
    {
        try
        {
            IntPtr p = OperatingSystem.IsWindows() ? GlGetStringWindows(name)
                : OperatingSystem.IsLinux() ? GlGetStringLinux(name)
                : IntPtr.Zero;
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static string? Version => Get(GL_VERSION);
    public static string? Renderer => Get(GL_RENDERER);
    public static string? Vendor => Get(GL_VENDOR);
}
