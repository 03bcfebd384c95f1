using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumorra.Desktop.Hosting;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib 5.5 crashes the process when GLFW
/// cannot start or cannot make its OpenGL 3.3 context, so a missing display or a driver below 3.3 must be
/// found out first. Raylib-cs's Linux library speaks X11 only, so on Linux an X display with GLX is
/// needed; a Wayland session provides one through XWayland.
/// <para>
/// The check's connection is handed back open (<see cref="Connect"/>) so the caller can keep it until
/// the window's own connection is up: a virtual X server resets when its last client leaves, and a
/// window connecting during that reset fails.
/// </para>
/// </summary>
internal static unsafe partial class DisplayProbe
{
    /// <summary>The renderer's shaders are GLSL 330: an OpenGL 3.3 core context is the least it can draw with.</summary>
    public const int NeededMajor = 3, NeededMinor = 3;

    /// <summary>An open connection to the display the window will use.</summary>
    public sealed class Connection : IDisposable
    {
        IntPtr _display;
        internal Connection(IntPtr display) => _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNot()
    {
        using var connection = Connect(out var why);
        return why;
    }

    /// <summary>
    /// Connects to the display and checks it can give the renderer an OpenGL 3.3 core context. Returns the
    /// open connection (null where the platform needs none, and when <paramref name="why"/> says what is missing).
    /// </summary>
    public static Connection? Connect(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not; the window needs X11 (XWayland)";
            return null;
        }
        IntPtr d;
        try { d = XOpenDisplay(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 libraries are missing (" + e.Message + ")";
            return null;
        }
        if (d == IntPtr.Zero)
        {
            why = $"cannot connect to the X display \"{name}\"";
            return null;
        }
        var connection = new Connection(d);
        try { why = GlProblem(d, name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the OpenGL (GLX) library is missing (" + e.Message + ")";
        }
        if (why == null) return connection;
        connection.Dispose();
        return null;
    }

    /// <summary>Null when the display makes an OpenGL 3.3 core context, else what it lacks.</summary>
    static string? GlProblem(IntPtr d, string name)
    {
        if (GlxQueryExtension(d, out _, out _) == 0) return $"the X display \"{name}\" has no OpenGL (GLX)";
        if (GlxQueryVersion(d, out int glxMajor, out int glxMinor) == 0 || glxMajor < 1 || (glxMajor == 1 && glxMinor < 3))
            return $"the X display \"{name}\" has GLX {glxMajor}.{glxMinor}; 1.3 is needed";
        int screen = XDefaultScreen(d);
        var config = ChooseConfig(d, screen);
        if (config == IntPtr.Zero) return $"the X display \"{name}\" offers no double-buffered RGBA OpenGL configuration";
        var extensions = Marshal.PtrToStringUTF8(GlxQueryExtensionsString(d, screen)) ?? "";
        var create = GlxGetProcAddress("glXCreateContextAttribsARB");
        if (!extensions.Contains("GLX_ARB_create_context_profile") || create == IntPtr.Zero)
            return $"OpenGL {NeededMajor}.{NeededMinor} is needed but the driver cannot make a core context{Offered(d, config)}";

        int* attribs = stackalloc int[]
        {
            GLX_CONTEXT_MAJOR_VERSION_ARB, NeededMajor, GLX_CONTEXT_MINOR_VERSION_ARB, NeededMinor,
            GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
        };
        IntPtr context;
        lock (ErrorGate)
        {
            // A refused context arrives as an X error, which Xlib's default handler answers by exiting.
            _xErrors = 0;
            var previous = XSetErrorHandler(&OnXError);
            context = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(d, config, IntPtr.Zero, 1, attribs);
            XSync(d, 0);
            XSetErrorHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous);
            if (context != IntPtr.Zero && _xErrors == 0)
            {
                GlxDestroyContext(d, context);
                return null;
            }
            if (context != IntPtr.Zero) GlxDestroyContext(d, context);
        }
        return $"OpenGL {NeededMajor}.{NeededMinor} is needed but the driver refused a {NeededMajor}.{NeededMinor} core context{Offered(d, config)}";
    }

    /// <summary>", it offers OpenGL 2.1 Mesa …" from a plain context on a tiny off-screen surface; empty when that fails too.</summary>
    static string Offered(IntPtr d, IntPtr config)
    {
        IntPtr context = IntPtr.Zero;
        ulong surface = 0;
        lock (ErrorGate)
        {
            _xErrors = 0;
            var previous = XSetErrorHandler(&OnXError);
            try
            {
                context = GlxCreateNewContext(d, config, GLX_RGBA_TYPE, IntPtr.Zero, 1);
                int* size = stackalloc int[] { GLX_PBUFFER_WIDTH, 1, GLX_PBUFFER_HEIGHT, 1, 0 };
                if (context != IntPtr.Zero) surface = GlxCreatePbuffer(d, config, size);
                XSync(d, 0);
                if (context == IntPtr.Zero || surface == 0 || _xErrors != 0) return "";
                if (GlxMakeContextCurrent(d, surface, surface, context) == 0) return "";
                var version = GlInfo.Version;
                GlxMakeContextCurrent(d, 0, 0, IntPtr.Zero);
                return version == null ? "" : $"; it offers OpenGL {version}";
            }
            finally
            {
                if (surface != 0) GlxDestroyPbuffer(d, surface);
                if (context != IntPtr.Zero) GlxDestroyContext(d, context);
                XSync(d, 0);
                XSetErrorHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous);
            }
        }
    }

    static IntPtr ChooseConfig(IntPtr d, int screen)
    {
        int* attribs = stackalloc int[]
        {
            GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT | GLX_PBUFFER_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT,
            GLX_DOUBLEBUFFER, 1, GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, 0,
        };
        var configs = GlxChooseFBConfig(d, screen, attribs, out int count);
        if (configs == IntPtr.Zero) return IntPtr.Zero;
        var first = count > 0 ? Marshal.ReadIntPtr(configs) : IntPtr.Zero;
        XFree(configs);
        return first;
    }

    static readonly object ErrorGate = new();
    static int _xErrors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        _xErrors++;
        return 0;
    }

    const int GLX_RGBA_BIT = 1, GLX_WINDOW_BIT = 1, GLX_PBUFFER_BIT = 4, GLX_DOUBLEBUFFER = 5;
    const int GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10;
    const int GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_X_RENDERABLE = 0x8012, GLX_RGBA_TYPE = 0x8014;
    const int GLX_PBUFFER_HEIGHT = 0x8040, GLX_PBUFFER_WIDTH = 0x8041;
    const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryVersion")]
    private static partial int GlxQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr GlxQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXChooseFBConfig")]
    private static partial IntPtr GlxChooseFBConfig(IntPtr display, int screen, int* attribs, out int count);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GlxGetProcAddress(string name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXCreateNewContext")]
    private static partial IntPtr GlxCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr share, int direct);

    [LibraryImport("libGL.so.1", EntryPoint = "glXCreatePbuffer")]
    private static partial ulong GlxCreatePbuffer(IntPtr display, IntPtr config, int* attribs);

    [LibraryImport("libGL.so.1", EntryPoint = "glXDestroyPbuffer")]
    private static partial void GlxDestroyPbuffer(IntPtr display, ulong pbuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glXMakeContextCurrent")]
    private static partial int GlxMakeContextCurrent(IntPtr display, ulong draw, ulong read, IntPtr context);

    [LibraryImport("libGL.so.1", EntryPoint = "glXDestroyContext")]
    private static partial void GlxDestroyContext(IntPtr display, IntPtr context);
}
