namespace Lumorra.Engine;

/// <summary>
/// One game per data folder: two instances writing one settings store would each overwrite the other's
/// progress. The lock is an exclusive advisory lock (flock on Linux) on a small file in the folder, held
/// open for the whole run; the system drops it when the process ends, however it ends, so a crashed
/// instance never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    readonly FileStream? _stream;

    DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock. In a read-only folder without a lock file nothing can be saved, so nothing
    /// can be overwritten either: the run goes on without a lock.
    /// </summary>
    /// <exception cref="DataFolderException">Another instance holds the lock.</exception>
    public static DataFolderLock Acquire(string folder, string appName)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (UnauthorizedAccessException)
        {
            return OpenReadOnly(path, folder, appName);
        }
        catch (IOException e) when (File.Exists(path))
        {
            if (InUse(e)) throw Busy(folder, appName, e);
            return OpenReadOnly(path, folder, appName);
        }
        catch (IOException)
        {
            return new DataFolderLock(null); // no lock file, none can be made: read-only
        }
    }

    static DataFolderLock OpenReadOnly(string path, string folder, string appName)
    {
        try { return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1)); }
        catch (IOException e) when (InUse(e)) { throw Busy(folder, appName, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null); }
    }

    // The runtime reports a held lock as a sharing violation (EWOULDBLOCK from flock).
    static bool InUse(IOException e) => e.HResult == unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    static DataFolderException Busy(string folder, string appName, Exception e) =>
        new("data", folder, $"another {appName} is already running on this folder; close it first", e);

    /// <summary>Whether this run holds the lock (false in a read-only folder without a lock file).</summary>
    public bool Held => _stream != null;

    public void Dispose() => _stream?.Dispose();
}
