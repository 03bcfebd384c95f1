namespace Lumorra.Game.Content.Levels;

/// <summary>One file of the custom tracks' folder: its track's name and, when it cannot be played, its first problem.</summary>
public sealed record CustomTrack(string Path, string FileName, string Name, string? Problem)
{
    public bool Playable => Problem == null;
}

/// <summary>
/// The player's own tracks: level files in <c>levels/</c> of the data folder (the editor saves there). Each is
/// checked like a shipped track, fairness included; one with problems is listed with its first problem and never
/// loaded. Whatever the folder holds (a thousand files, a huge file, a folder where a file should be), the
/// listing names what it can, one line per entry, and never throws.
/// </summary>
public static class CustomTracks
{
    public const string FolderName = "levels";
    /// <summary>Entries listed at most; the rest are counted in one line.</summary>
    public const int MaxListed = 500;

    public static string FolderIn(string dataDir) => System.IO.Path.Combine(dataDir, FolderName);

    /// <summary>The folder's level files by file name, each checked; <paramref name="overflow"/> counts those past <see cref="MaxListed"/>.</summary>
    public static IReadOnlyList<CustomTrack> List(string folder, out int overflow, out string? folderProblem)
    {
        overflow = 0;
        folderProblem = null;
        var list = new List<CustomTrack>();
        string[] entries;
        try
        {
            if (File.Exists(folder)) { folderProblem = $"{folder} is a file, not a folder of tracks"; return list; }
            if (!Directory.Exists(folder)) return list;
            entries = Directory.GetFileSystemEntries(folder, "*.json", SearchOption.TopDirectoryOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            folderProblem = $"{folder}: cannot list the tracks: {e.Message}";
            return list;
        }
        Array.Sort(entries, StringComparer.Ordinal);
        overflow = Math.Max(0, entries.Length - MaxListed);
        foreach (var path in entries.Take(MaxListed)) list.Add(Check(path));
        return list;
    }

    /// <summary>One entry checked; a folder or a file that cannot be read is a problem like any other.</summary>
    public static CustomTrack Check(string path)
    {
        string file = System.IO.Path.GetFileName(path);
        if (Directory.Exists(path)) return new CustomTrack(path, file, file, "a folder, not a level file");
        var key = KeyOf(path);
        if (key != null) lock (s_checked) if (s_checked.TryGetValue(key.Value, out var hit)) return hit;
        // Only the outcome is kept: two hundred built tracks would stay in memory for a list of names.
        var loaded = LevelLoader.Load(path, file, GameTheme.Shared, fairness: true);
        string name = loaded.Definition?.Name ?? System.IO.Path.GetFileNameWithoutExtension(file);
        CustomTrack track;
        if (loaded.Ok) track = new CustomTrack(path, file, name, null);
        else
        {
            var first = loaded.Problems.Count > 0 ? loaded.Problems[0] : new LevelProblem(file, "$", "cannot be loaded");
            track = new CustomTrack(path, file, name, $"{first.JsonPath}: {first.Message}");
        }
        if (key != null) lock (s_checked) s_checked[key.Value] = track;
        return track;
    }

    /// <summary>The built track of a playable custom track, built afresh from its file (null when it no longer loads).</summary>
    public static GameObject? Template(CustomTrack track) =>
        track.Playable ? LevelLoader.Load(track.Path, track.FileName, GameTheme.Shared, fairness: true).Template : null;

    // Checked once per file as it is on disk: a track saved again is checked again.
    static readonly Dictionary<(string, DateTime, long), CustomTrack> s_checked = new();

    static (string, DateTime, long)? KeyOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return (info.FullName, info.LastWriteTimeUtc, info.Exists ? info.Length : -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }
}
