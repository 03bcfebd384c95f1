using System.Runtime.InteropServices;

namespace Lumorra.Engine.Platform;

/// <summary>
/// Makes a rename inside a folder durable. On Linux a rename only survives a power cut once the folder
/// itself is synced; .NET has no call for that, so we ask libc. Elsewhere this is a no-op.
/// </summary>
static class DirectorySync
{
    const int ORdOnly = 0;
    const int OCloExec = 0x80000;

    /// <summary>Syncs <paramref name="dir"/>; returns false (with the errno) when the system refused.</summary>
    public static bool TrySync(string dir, out int errno)
    {
        errno = 0;
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            int fd = open(dir, ORdOnly | OCloExec);
            if (fd < 0) { errno = Marshal.GetLastPInvokeError(); return false; }
            try
            {
                if (fsync(fd) != 0) { errno = Marshal.GetLastPInvokeError(); return false; }
                return true;
            }
            finally { _ = close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            errno = -1;
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
