using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumorra.Desktop.Hosting;

/// <summary>
/// raylib 5.5's window call carries on into its GL set-up even when GLFW could not start or could not make the
/// window (a display that accepted the probe's connection and refuses the window's own), and calls through GL
/// entry points that were never loaded: the process dies on a null call before the call returns. Loading raylib's
/// GL table with do-nothing functions first turns that into a call that returns with no window, which the host
/// then reports. A window that does open loads the real functions over these.
/// </summary>
internal static unsafe class GlStandIn
{
    static readonly byte* Version = MakeVersion();

    static byte* MakeVersion()
    {
        var text = (byte*)NativeMemory.AllocZeroed(4);
        "3.3"u8.CopyTo(new Span<byte>(text, 3));
        return text;
    }

    /// <summary>Points every GL entry point raylib loads at a function that does nothing and returns 0.</summary>
    public static void Arm()
    {
        Rlgl.LoadExtensions((delegate* unmanaged[Cdecl]<sbyte*, IntPtr>)&Resolve);
    }

    // The table's loader refuses to go on without a version string; every other name gets the empty function.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static IntPtr Resolve(sbyte* name)
    {
        bool getString = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)name).SequenceEqual("glGetString"u8);
        return getString ? (IntPtr)(delegate* unmanaged[Cdecl]<uint, byte*>)&GetString : (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr>)&Nothing;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static byte* GetString(uint name) => Version;

    // Called with whatever arguments the GL function takes: they arrive in registers and on the caller's stack and are ignored.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static IntPtr Nothing() => IntPtr.Zero;
}
