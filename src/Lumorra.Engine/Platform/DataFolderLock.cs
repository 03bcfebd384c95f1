using System.Runtime.InteropServices;

namespace Lumorra.Engine.Platform;

/// <summary>
/// One game per data folder: two instances writing one settings store would each overwrite the other's
/// progress. The lock is an exclusive advisory lock (flock on Linux) on a small file in the folder, held
/// open for the whole run; the system drops it when the process ends, however it ends, so a crashed
/// instance never leaves the folder locked. The lock belongs to the open file, not to its name: a lock file
/// deleted (or replaced) under a running game would let a second one in, so <see cref="Check"/>, called before
/// each save, makes sure the name still names the locked file and takes the lock again when it does not.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    /// <summary>How the lock file is opened: the system's way, or a test's stand-in for what the system refuses.</summary>
    internal delegate FileStream Opener(string path, FileMode mode, FileAccess access);

    static readonly Opener SystemOpener = (path, mode, access) => new FileStream(path, mode, access, FileShare.None, 1);

    readonly string _path, _folder, _appName;
    readonly Opener _open;
    FileStream? _stream;
    // The lock file's path with every link resolved, as the system names the open file.
    string? _realPath;

    DataFolderLock(FileStream? stream, string path, string folder, string appName, Opener open)
    {
        _stream = stream;
        _realPath = stream != null ? RealPath(path) : null;
        _path = path;
        _folder = folder;
        _appName = appName;
        _open = open;
    }

    /// <summary>
    /// Takes the folder's lock. In a read-only folder without a lock file nothing can be saved, so nothing
    /// can be overwritten either: the run goes on without a lock.
    /// </summary>
    /// <exception cref="DataFolderException">Another instance holds the lock.</exception>
    public static DataFolderLock Acquire(string folder, string appName) => Acquire(folder, appName, SystemOpener);

    internal static DataFolderLock Acquire(string folder, string appName, Opener open)
    {
        string path = Path.GetFullPath(Path.Combine(folder, FileName));
        return new DataFolderLock(Take(path, folder, appName, open), path, folder, appName, open);
    }

    /// <summary>The locked stream; null when there is no lock file and none can be made (read-only).</summary>
    static FileStream? Take(string path, string folder, string appName, Opener open)
    {
        try
        {
            return open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        }
        catch (UnauthorizedAccessException)
        {
            return OpenReadOnly(path, folder, appName, open);
        }
        catch (IOException e) when (File.Exists(path))
        {
            if (InUse(e)) throw Busy(folder, appName, e);
            return OpenReadOnly(path, folder, appName, open);
        }
        catch (IOException)
        {
            return null; // no lock file, none can be made: read-only
        }
    }

    static FileStream? OpenReadOnly(string path, string folder, string appName, Opener open)
    {
        try { return open(path, FileMode.Open, FileAccess.Read); }
        catch (IOException e) when (InUse(e)) { throw Busy(folder, appName, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // The runtime reports a held lock as a sharing violation (EWOULDBLOCK from flock).
    static bool InUse(IOException e) => e.HResult == unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    static DataFolderException Busy(string folder, string appName, Exception e) =>
        new("data", folder, $"another {appName} is already running on this folder; close it first", e);

    /// <summary>Whether this run holds the lock (false in a read-only folder without a lock file).</summary>
    public bool Held => _stream != null;

    /// <summary>The lock file's path.</summary>
    public string FilePath => _path;

    /// <summary>
    /// Before a save: null when the lock file's name still names the file this run holds locked (or there is no
    /// lock to hold). When the file was deleted or replaced, the lock is taken again on a new file; when another
    /// instance got it first, the reason not to save. <paramref name="retaken"/> says the lock was taken again.
    /// </summary>
    public string? Check(out bool retaken)
    {
        retaken = false;
        if (_stream == null || NamesHeldFile()) return null;
        FileStream? again;
        try { again = Take(_path, _folder, _appName, _open); }
        catch (DataFolderException) { return $"the lock file '{_path}' was removed and another {_appName} now runs on this folder"; }
        if (again == null) return $"the lock file '{_path}' was removed and cannot be made again";
        _stream.Dispose();
        _stream = again;
        _realPath = RealPath(_path);
        retaken = true;
        return null;
    }

    /// <summary>Whether the path still leads to the open file (Linux: the descriptor's own link in /proc names it).</summary>
    bool NamesHeldFile()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var link = $"/proc/self/fd/{_stream!.SafeFileHandle.DangerousGetHandle()}";
        try { return new FileInfo(link).LinkTarget == (_realPath ?? _path) && File.Exists(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; } // cannot tell: trust the lock
    }

    /// <summary>The path with its links resolved (a data folder under a linked home), or null where it cannot be told.</summary>
    static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr resolved = RealPathNative(path, IntPtr.Zero);
            if (resolved == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(resolved); }
            finally { Marshal.FreeHGlobal(resolved); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPathNative(string path, IntPtr resolved);

    public void Dispose() => _stream?.Dispose();
}
