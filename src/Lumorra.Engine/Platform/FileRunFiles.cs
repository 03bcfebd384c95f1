/*
 * Keeps named byte documents in a single folder and reports disk trouble through return values and
 * the log, so I/O and access errors do not reach the caller as exceptions. Construction first
 * clears temporaries from interrupted writes. After that, reading, writing and moving aside turn a
 * name into a path through the same check, and listing applies the matching validity test to what
 * is on disk.
 */
using System.Globalization;

namespace Lumorra.Engine.Platform;

/// <summary>
/// Documents as files in one folder of the data folder (<c>runs/</c>): each written to a temporary name, flushed,
/// then renamed over the old one (and the folder synced), so a crash leaves the old document or the new one.
/// </summary>
public sealed class FileRunFiles : IRunFiles
{
    /// <summary>
    /// Shared by Write, which puts it in temporary names, and the startup cleanup, which searches
    /// for it; the two must agree or leftovers stay.
    /// </summary>
    const string TempMarker = ".tmp-";
    readonly string _folder;
    readonly DiagnosticLog _log;
    readonly TimeProvider _clock;

    public FileRunFiles(string folder, DiagnosticLog log, TimeProvider? clock = null)
    {
        _folder = folder;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        RemoveStrayTemporaries();
    }

    public string Folder => _folder;

    string PathOf(string name)
    {
        RunFileNames.Check(name);
        return Path.Combine(_folder, name);
    }

    public byte[]? Read(string name, out string? problem)
    {
        string path = PathOf(name);
        try { return BoundedFile.ReadSmall(path, IRunFiles.MaxBytes, out problem); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
    }

    public bool Write(string name, byte[] bytes)
    {
        string path = PathOf(name);
        // Sits beside the target so the later move is a rename within one folder; the GUID's 32
        // hex digits keep CreateNew from meeting an existing file.
        string temp = path + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                // Must come before the rename, or a power cut could leave the new name pointing at
                // incomplete contents.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            // The result is ignored: a refused folder sync still counts as saved.
            DirectorySync.TrySync(_folder, out _);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            _log.Error($"Runs: could not save '{path}': {e.Message}.");
            return false;
        }
    }

    public string? MoveAside(string name)
    {
        string path = PathOf(name);
        var target = BoundedFile.MoveAside(path, _clock.GetUtcNow(), out string? error);
        // A null target without an error is not logged; the caller just gets null.
        if (target == null && error != null) _log.Warn($"Runs: could not move '{path}' aside: {error}.");
        return target;
    }

    public IReadOnlyList<string> Names
    {
        get
        {
            if (!Directory.Exists(_folder)) return Array.Empty<string>();
            // Ordinal order keeps the list the same under every culture.
            return Directory.GetFiles(_folder).Select(Path.GetFileName).Where(n => n != null && RunFileNames.IsValid(n)).Select(n => n!)
                .OrderBy(n => n, StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>Temporaries a crash left behind are never a document: they go at start.</summary>
    void RemoveStrayTemporaries()
    {
        if (!Directory.Exists(_folder)) return;
        foreach (var f in Directory.GetFiles(_folder, "*" + TempMarker + "*"))
        {
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn(string.Create(CultureInfo.InvariantCulture, $"Runs: could not remove the leftover '{f}': {e.Message}."));
            }
        }
    }
}
