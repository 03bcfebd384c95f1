namespace Lumorra.Engine.Services;

/// <summary>
/// Small documents a game keeps in a folder of its data (recorded runs), by plain file name. Reads never trust
/// what is there: a name that is a folder or larger than the limit is a problem, not a crash.
/// </summary>
public interface IRunFiles
{
    /// <summary>Largest document read or written, in bytes.</summary>
    const int MaxBytes = 1 << 20;

    /// <summary>The document's bytes; null when there is none, or when it cannot be used (then with the problem).</summary>
    byte[]? Read(string name, out string? problem);
    /// <summary>Replaces the document in one step (a crash leaves the old one or the new one); false when it could not be stored.</summary>
    bool Write(string name, byte[] bytes);
    /// <summary>Moves a damaged document out of the way; where it went (for the caller's log line), or null.</summary>
    string? MoveAside(string name);
    /// <summary>Names of the documents kept now.</summary>
    IReadOnlyList<string> Names { get; }
}

/// <summary>The name rule every form applies: letters, digits and dashes, a dot-extension, nothing that climbs out of the folder.</summary>
public static class RunFileNames
{
    public static bool IsValid(string name)
    {
        if (name.Length is 0 or > 64 || name[0] == '.') return false;
        int dots = 0;
        foreach (char c in name)
        {
            if (c == '.') { dots++; continue; }
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        }
        return dots == 1 && !name.EndsWith('.');
    }

    public static void Check(string name)
    {
        if (!IsValid(name)) throw new ArgumentException($"'{name}' is not a plain document name.", nameof(name));
    }
}

/// <summary>Documents in memory: tests and the recording services.</summary>
public sealed class MemoryRunFiles : IRunFiles
{
    readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>Names moved aside, in order.</summary>
    public List<string> MovedAside { get; } = new();

    public byte[]? Read(string name, out string? problem)
    {
        RunFileNames.Check(name);
        problem = null;
        if (!_files.TryGetValue(name, out var bytes)) return null;
        if (bytes.Length > IRunFiles.MaxBytes) { problem = $"it is {bytes.Length} bytes, far too large"; return null; }
        return bytes;
    }

    public bool Write(string name, byte[] bytes)
    {
        RunFileNames.Check(name);
        _files[name] = bytes.ToArray();
        return true;
    }

    public string? MoveAside(string name)
    {
        RunFileNames.Check(name);
        if (!_files.Remove(name)) return null;
        MovedAside.Add(name);
        return name + BoundedFile.CorruptMarker + MovedAside.Count;
    }

    public IReadOnlyList<string> Names => _files.Keys.ToArray();
}
