namespace Lumorra.Game.Content.Levels;

/// <summary>A level file after loading: its problems, and its definition and template when it has none.</summary>
public sealed class LoadedLevel
{
    public required string File { get; init; }
    public required IReadOnlyList<LevelProblem> Problems { get; init; }
    public LevelDefinition? Definition { get; init; }
    /// <summary>The deep-copyable template object; null when the file has problems.</summary>
    public GameObject? Template { get; init; }
    public bool Ok => Problems.Count == 0 && Template != null;
}

/// <summary>
/// Reads, checks and builds level files. Nothing here throws on bad content: a file that cannot be read,
/// parsed or checked comes back with its problems and without a template.
/// </summary>
public static class LevelLoader
{
    static readonly Dictionary<(string, GameTheme, bool), LoadedLevel> s_cache = new();

    /// <summary>Loads a file once per process and theme; later calls return the same template.</summary>
    public static LoadedLevel LoadCached(string path, string displayName, GameTheme theme, bool fairness = false)
    {
        var key = (Path.GetFullPath(path), theme, fairness);
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var hit)) return hit;
            var loaded = Load(path, displayName, theme, fairness);
            s_cache[key] = loaded;
            return loaded;
        }
    }

    /// <summary>Reads and builds a file afresh; with <paramref name="fairness"/> the shipped tracks' fairness rules are checked too.</summary>
    public static LoadedLevel Load(string path, string displayName, GameTheme theme, bool fairness = false)
    {
        string text;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > LevelLimits.MaxFileBytes)
                return new LoadedLevel { File = displayName, Problems = new[] { new LevelProblem(displayName, "$", $"the file is {size} bytes; a level file may have at most {LevelLimits.MaxFileBytes}") } };
            var bytes = File.ReadAllBytes(path);
            // Read as text, bytes that are not UTF-8 would become U+FFFD without a word (a track name among them).
            if (Utf8Text.FirstInvalidLine(bytes) is int line)
                return new LoadedLevel { File = displayName, Problems = new[] { new LevelProblem(displayName, "$", $"the file is not UTF-8 text (bytes that are not UTF-8 on line {line})") } };
            text = Utf8Text.Decode(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new LoadedLevel { File = displayName, Problems = new[] { new LevelProblem(displayName, "$", "cannot read the file: " + e.Message) } };
        }
        return FromText(displayName, text, theme, fairness);
    }

    /// <summary>Checks and builds a level from its text; <paramref name="displayName"/> names it in reports.</summary>
    public static LoadedLevel FromText(string displayName, string text, GameTheme theme, bool fairness = false)
    {
        var sink = new ProblemSink(displayName);
        var def = Prepare(displayName, text, sink, out var path);
        if (def == null || sink.Any) return new LoadedLevel { File = displayName, Problems = sink.Problems, Definition = def };
        GameObject template;
        try { template = LevelBuilder.Build(def, theme, path); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            sink.Add("$", "cannot build the level: " + e.Message);
            return new LoadedLevel { File = displayName, Problems = sink.Problems, Definition = def };
        }
        if (fairness)
        {
            TrackFairness.Check(def, template, sink);
            if (sink.Any) return new LoadedLevel { File = displayName, Problems = sink.Problems, Definition = def };
        }
        return new LoadedLevel { File = displayName, Problems = sink.Problems, Definition = def, Template = template };
    }

    /// <summary>Reads a level, lays out what its settings ask for and checks it against its path; null when it cannot be read.</summary>
    public static LevelDefinition? Prepare(string displayName, string text, ProblemSink sink) => Prepare(displayName, text, sink, out _);

    /// <summary>The same, handing out the path it was checked on for <see cref="LevelBuilder.Build"/> to build on.</summary>
    public static LevelDefinition? Prepare(string displayName, string text, ProblemSink sink, out CheckedPath? path)
    {
        path = null;
        var def = LevelReader.Read(displayName, text, sink);
        if (def == null) return null;
        path = LevelBuilder.CheckedPathOf(def);
        if (!LevelLimits.CheckPathLength(path.Path, sink)) return def;
        def = LevelExpansion.Expand(def, path.Path);
        LevelBuilder.CheckAgainstPath(def, path.Path, sink);
        return def;
    }
}
