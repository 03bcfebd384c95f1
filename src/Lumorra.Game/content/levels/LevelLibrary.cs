namespace Lumorra.Game.Content.Levels;

/// <summary>The three template sets, each in the order its files give.</summary>
public sealed class LevelSets
{
    public required GameObject[] Low { get; init; }
    public required GameObject[] Medium { get; init; }
    public required GameObject[] High { get; init; }
    public required IReadOnlyList<LevelDefinition> Definitions { get; init; }

    public GameObject[] this[LevelSet set] => set switch { LevelSet.low => Low, LevelSet.medium => Medium, _ => High };
}

/// <summary>What loading a group of level files gave: the problems (one report line each) and, without problems, the sets.</summary>
public sealed class LevelLoadResult
{
    public required IReadOnlyList<LevelProblem> Problems { get; init; }
    public required int FileCount { get; init; }
    public LevelSets? Sets { get; init; }
    public bool Ok => Problems.Count == 0 && Sets != null;
    /// <summary>The report, one "file: json-path: what is wrong" line per problem.</summary>
    public IEnumerable<string> ReportLines => Problems.Select(p => p.ToString());
}

/// <summary>Thrown when the game needs the shipped levels and one of them is broken; the message is the full report.</summary>
public sealed class LevelContentException(LevelLoadResult result)
    : Exception("The shipped levels are broken:" + Environment.NewLine + string.Join(Environment.NewLine, result.ReportLines))
{
    public LevelLoadResult Result { get; } = result;
}

/// <summary>
/// The shipped level files, loaded and checked once per process. The game asks for <see cref="Shipped"/>
/// (which throws <see cref="LevelContentException"/> on broken content); the start-up and the checker use
/// <see cref="LoadShipped"/> to print the report instead.
/// </summary>
public static class LevelLibrary
{
    static LevelLoadResult? s_shipped;
    static readonly object s_lock = new();

    /// <summary>The folder the shipped level files are copied to beside the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Loads and checks the shipped levels (once; later calls return the same result).</summary>
    public static LevelLoadResult LoadShipped()
    {
        lock (s_lock) return s_shipped ??= LoadFolder(ShippedFolder, GameTheme.Shared);
    }

    /// <summary>The loaded shipped sets; throws with the full report when a shipped level is broken.</summary>
    public static LevelSets Shipped
    {
        get
        {
            var r = LoadShipped();
            return r.Sets ?? throw new LevelContentException(r);
        }
    }

    public static GameObject[] Low => Shipped.Low;
    public static GameObject[] Medium => Shipped.Medium;
    public static GameObject[] High => Shipped.High;

    static LevelLoadResult? s_checked;
    static LevelSets? s_onDemand;
    // Each stand-in template of the on-demand sets, with the file it is built from on first use.
    static readonly Dictionary<GameObject, (string Path, string Name)> s_standIns = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Checks the shipped levels without keeping what was built for the check (the whole check, fairness included);
    /// the result keeps the problems and definitions only. The game starts on this and builds each track when it
    /// is first played (<see cref="ShippedOnDemand"/>), so the menu does not hold thirty tracks in memory.
    /// </summary>
    static LevelLoadResult CheckShipped()
    {
        lock (s_lock)
        {
            if (s_checked != null) return s_checked;
            if (s_shipped != null) return s_checked = s_shipped;
            var files = FilesIn(ShippedFolder);
            var loaded = files.Select(f => LevelLoader.Load(f, DisplayName(f), GameTheme.Shared, fairness: true)).ToList();
            var r = Assemble(loaded, DisplayName(ShippedFolder), checkSets: true);
            if (r.Sets == null) return s_checked = r;
            var standIns = new Dictionary<LevelDefinition, GameObject>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < files.Length; i++)
            {
                var def = loaded[i].Definition;
                if (def == null || !loaded[i].Ok) continue;
                var standIn = GameObject.CreateTemplate($"Level_{def.Set}_{def.Order:00}");
                s_standIns[standIn] = (files[i], loaded[i].File);
                standIns[def] = standIn;
            }
            GameObject[] Of(LevelSet set) => r.Sets.Definitions.Where(d => d.Set == set).Select(d => standIns[d]).ToArray();
            s_onDemand = new LevelSets { Low = Of(LevelSet.low), Medium = Of(LevelSet.medium), High = Of(LevelSet.high), Definitions = r.Sets.Definitions };
            s_checked = new LevelLoadResult { Problems = r.Problems, FileCount = r.FileCount };
        }
        // What the check built is garbage now; hand its memory back before the game grows into it.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return s_checked;
    }

    /// <summary>
    /// The shipped sets as the game scene takes them: the loaded sets when something already loaded them, else
    /// stand-ins that <see cref="Realize"/> turns into the track on first use. Throws like <see cref="Shipped"/>.
    /// </summary>
    public static LevelSets ShippedOnDemand
    {
        get
        {
            var r = CheckShipped();
            lock (s_lock)
            {
                if (s_shipped?.Sets != null) return s_shipped.Sets;
                return s_onDemand ?? throw new LevelContentException(r);
            }
        }
    }

    /// <summary>The track template for <paramref name="template"/>: a stand-in of <see cref="ShippedOnDemand"/> is built (once per process); any other template is itself.</summary>
    public static GameObject Realize(GameObject template)
    {
        (string Path, string Name) file;
        lock (s_lock) { if (!s_standIns.TryGetValue(template, out file)) return template; }
        var loaded = LevelLoader.LoadCached(file.Path, file.Name, GameTheme.Shared, fairness: true);
        return loaded.Template ?? throw new LevelContentException(new LevelLoadResult { Problems = loaded.Problems, FileCount = 1 });
    }

    /// <summary>Prints the report of the shipped levels (and skins) when one is broken; true when the game may start.</summary>
    public static bool EnsureShipped(TextWriter report)
    {
        var r = CheckShipped();
        var skins = SkinLibrary.Check(SkinLibrary.ShippedFile);
        if (r.Problems.Count == 0 && skins.Count == 0) return true;
        foreach (var line in r.ReportLines.Concat(skins)) report.WriteLine(line);
        report.WriteLine($"{r.Problems.Count + skins.Count} problem(s) in the shipped content; the game cannot start.");
        return false;
    }

    /// <summary>The level files of a folder (its *.json files, not its subfolders), sorted by name.</summary>
    public static string[] FilesIn(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly).OrderBy(f => f, StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    /// <summary>Loads every level file of a folder as one game's content: each file checked, then the sets.</summary>
    public static LevelLoadResult LoadFolder(string folder, GameTheme theme)
    {
        var files = FilesIn(folder);
        var loaded = files.Select(f => LevelLoader.LoadCached(f, DisplayName(f), theme, fairness: true)).ToList();
        return Assemble(loaded, DisplayName(folder), checkSets: true);
    }

    /// <summary>Loads the given files (fresh, not cached) and checks them; sets are checked only when asked.</summary>
    public static LevelLoadResult LoadFiles(IReadOnlyList<string> files, GameTheme theme, bool checkSets)
    {
        var loaded = files.Select(f => LevelLoader.Load(f, f, theme, fairness: true)).ToList();
        return Assemble(loaded, "levels", checkSets);
    }

    static LevelLoadResult Assemble(List<LoadedLevel> loaded, string setsName, bool checkSets)
    {
        // The characters' clips are content the levels use: a broken clip file is reported with them.
        var problems = CharacterAnimations.Shipped.Problems.Select(p => new LevelProblem(p.File, p.JsonPath, p.Message))
            .Concat(loaded.SelectMany(l => l.Problems)).ToList();
        var good = loaded.Where(l => l.Ok).ToList();

        // Two files claiming one place in a set would make the order depend on file names.
        foreach (var clash in good.GroupBy(l => (l.Definition!.Set, l.Definition.Order)).Where(g => g.Count() > 1))
            foreach (var l in clash.Skip(1))
                problems.Add(new LevelProblem(l.File, "$.order", $"order {clash.Key.Order} of set \"{clash.Key.Set}\" is also used by {clash.First().File}"));

        if (checkSets)
            foreach (var set in Enum.GetValues<LevelSet>())
                if (!loaded.Any(l => l.Definition?.Set == set))
                    problems.Add(new LevelProblem(setsName, "$", $"set \"{set}\" has no level: every set needs at least one"));

        if (problems.Count > 0) return new LevelLoadResult { Problems = problems, FileCount = loaded.Count };

        GameObject[] Of(LevelSet s) => good.Where(l => l.Definition!.Set == s).OrderBy(l => l.Definition!.Order).Select(l => l.Template!).ToArray();
        return new LevelLoadResult
        {
            Problems = problems,
            FileCount = loaded.Count,
            Sets = new LevelSets
            {
                Low = Of(LevelSet.low), Medium = Of(LevelSet.medium), High = Of(LevelSet.high),
                Definitions = good.Select(l => l.Definition!).OrderBy(d => d.Set).ThenBy(d => d.Order).ToList(),
            },
        };
    }

    /// <summary>Names shipped files relative to the program folder ("content/levels/low-01.json").</summary>
    static string DisplayName(string path)
    {
        var rel = Path.GetRelativePath(AppContext.BaseDirectory, path);
        return (rel.StartsWith("..", StringComparison.Ordinal) ? path : rel).Replace('\\', '/');
    }
}
