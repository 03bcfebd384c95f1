/*
 * Turns the command line into one immutable LaunchOptions, or into printed text and an exit code
 * when there is nothing to run. Parse builds the command tree, lets System.CommandLine parse the
 * arguments, then adds its own checks for rules that span several options or need a range. All
 * problems are gathered before any is printed, and the options are built only when there are none.
 * The parser's actions do no work here: the matched command is translated into a LaunchMode, and
 * the caller acts on that.
 */
using System.CommandLine;
using System.Globalization;

namespace Lumorra.Desktop;

/// <summary>
/// Trial covers the three trials and the two hidden helper verbs; LaunchOptions.Target tells which
/// was asked for. The levels subcommands each have a mode of their own.
/// </summary>
public enum LaunchMode { Play, Drive, Bench, Sandbox, LevelsCheck, LevelsReport, LevelsPreview, LevelsVision, LevelsFlash, Trial, Edit, Replay }

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public LaunchMode Mode { get; init; } = LaunchMode.Play;
    public string? DataDir { get; init; }
    /// <summary>
    /// Null when --seed was not given, which keeps a seed of 0 distinct from no seed.
    /// </summary>
    public int? Seed { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>
    /// Tells an explicit --size 540x960 from the default, since Width and Height are the same in
    /// both cases.
    /// </summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Uncapped { get; init; }
    /// <summary>
    /// Set only by the --window of drive or replay. It stays false for the other commands,
    /// including sandbox, whose job is to open a window, so it does not tell whether one will open.
    /// </summary>
    public bool Window { get; init; }
    /// <summary>
    /// From --set, with names compared by exact case. Parsing checks only the NAME=VALUE form, not
    /// whether a setting of that name exists.
    /// </summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
    /// <summary>
    /// The benchmark or sandbox name, or the trial's verb; null for the other commands.
    /// </summary>
    public string? Target { get; init; }
    /// <summary>sandbox sounds --export DIR: write the clips as WAV files there instead of opening a window.</summary>
    public string? ExportDir { get; init; }
    /// <summary>
    /// What it holds depends on Mode: level files for check, report and preview, at most one track
    /// for edit, the recorded run for replay, and for the store writer its folder. Empty means
    /// every shipped level for check and report, and a new track for edit.
    /// </summary>
    public IReadOnlyList<string> Files { get; init; } = Array.Empty<string>();
    /// <summary>Where <c>levels preview</c> writes its pictures (default: the current folder).</summary>
    public string? OutDir { get; init; }
    /// <summary>The size of a trial: kills, lines or runs.</summary>
    public int Count { get; init; }
    /// <summary>bench play --level N: only that shipped track, in the window (quick iteration on the drawing).</summary>
    public int? Level { get; init; }
    /// <summary>replay --speed X: how many times faster than recorded the window shows the run.</summary>
    public float Speed { get; init; } = 1f;
    /// <summary>trial … --seeded-fault NAME: run the trial against a fault it must find (it then exits 1).</summary>
    public string? SeededFault { get; init; }
}

/// <summary>The command line: parsed with System.CommandLine into <see cref="LaunchOptions"/>.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Returned for bad arguments, so a caller can tell them from a command that ran and failed
    /// with 1.
    /// </summary>
    public const int UsageExitCode = 2;
    /// <summary>The hidden trial verb the store trial starts its writer processes with.</summary>
    public const string TrialWriterVerb = "store-writer";
    /// <summary>The hidden trial verb of the drive trial's seeded fault: a session that reads lines and never answers.</summary>
    public const string TrialSilentVerb = "silent-session";
    /// <summary>Each trial's seeded faults, by trial.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> SeededFaults = new Dictionary<string, string[]>
    {
        ["store"] = ["in-place-writer"],
        ["drive"] = ["silent-session"],
        ["soak"] = ["object-leak", "managed-leak"],
    };

    /// <summary>Parses; on bad arguments writes the problems and the usage to <paramref name="error"/> and returns null.
    /// <paramref name="exitCode"/> is 0 for --help/--version (already printed) and 2 for bad input.</summary>
    public static LaunchOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // Recursive lets these shared options stand after a subcommand too, as in "bench play
        // --seed 7".
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the store, logs and settings in this one folder", Recursive = true };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source (repeatable runs)", Recursive = true };
        var size = new Option<string?>("--size") { Description = "Window size WxH (default 540x960)", Recursive = true };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)", Recursive = true };
        var uncapped = new Option<bool>("--uncapped") { Description = "Turn vsync off (benchmarks)", Recursive = true };
        // Each --set takes one value, so several settings need the option repeated: --set a=1
        // --set b=2.
        var set = new Option<string[]>("--set") { Description = "Set a named setting, NAME=VALUE (repeatable)", Recursive = true, AllowMultipleArgumentsPerToken = false, Arity = ArgumentArity.ZeroOrMore };

        var root = new RootCommand("Lumorra: grow and shrink the ring to slip through the gates.");
        foreach (var o in new Option[] { dataDir, seed, size, fullscreen, uncapped, set }) root.Options.Add(o);

        var window = new Option<bool>("--window") { Description = "Drive the game in a real window (screenshots work)" };
        var drive = new Command("drive", "Automation: one JSON command per line on standard input, one JSON reply per line on standard output");
        drive.Options.Add(window);
        var benchName = new Argument<string>("name") { Description = "all, engine, physics, draw, levels, play, scene, panels, startup, memory, music, editor or cold" };
        // Any other name becomes a parse error, so the benchmark code receives only names from
        // this list.
        benchName.AcceptOnlyFromAmong("all", "engine", "physics", "draw", "levels", "play", "scene", "panels", "startup", "memory", "music", "editor", "cold", "language");
        var benchLevel = new Option<int?>("--level") { Description = "play: just this shipped track (1 = first), in the window; cold: the track played first (default the hardest)" };
        var bench = new Command("bench", "Benchmarks that print figures") { benchName, benchLevel };
        var sandboxName = new Argument<string>("name") { Description = "The scene to open: physics, tweens, particles, ui, characters…" };
        // The scenes live with the tools: they are looked up only when a sandbox is asked for.
        sandboxName.Validators.Add(r =>
        {
            // Runs while the arguments are parsed. When the tools cannot be loaded, the reason
            // they give becomes the parse error, so the user sees that instead of an unknown
            // sandbox name.
            var name = r.GetValueOrDefault<string>();
            var names = Tools.Load(out var why)?.SandboxNames;
            if (names == null) r.AddError(why);
            else if (!names.Contains(name)) r.AddError($"no sandbox \"{name}\": use one of {string.Join(", ", names)}.");
        });
        var export = new Option<string?>("--export") { Description = "sounds only: write every clip as a WAV file into this folder" };
        var sandbox = new Command("sandbox", "Open a window with one test scene of an engine component") { sandboxName, export };
        var levelFiles = new Argument<string[]>("files") { Description = "Level files to check (default: every shipped level)", Arity = ArgumentArity.ZeroOrMore };
        var check = new Command("check", "Check level files and report every problem as file: json-path: what is wrong") { levelFiles };
        var reportFiles = new Argument<string[]>("files") { Description = "Level files to measure (default: every shipped level)", Arity = ArgumentArity.ZeroOrMore };
        var report = new Command("report", "The difficulty curve: per track its length, items, shortest reaction window, largest resize per second and the pilot's result") { reportFiles };
        // At least one file is required here, unlike check and report, where an empty list has a
        // meaning.
        var previewFiles = new Argument<string[]>("files") { Description = "Level files to draw", Arity = ArgumentArity.OneOrMore };
        var outDir = new Option<string?>("--out") { Description = "Folder for the pictures (default: the current folder)" };
        var preview = new Command("preview", "Draw each track's plan as a PNG: the path from above, its items, markers and finish, and which ring sizes pass where") { previewFiles };
        preview.Options.Add(outDir);
        var vision = new Command("vision", "The hazards' colours on every track under every colour-vision option, seen through each simulated colour-vision deficiency: smallest colour difference from the road and the sky");
        var flashLevel = new Option<int?>("--level") { Description = "Only this shipped track (1 = first)" };
        var flash = new Command("flash", "Plays shipped tracks in a window and counts flashes in its frames (more than three a second over a quarter of the view fails)") { flashLevel };
        var levels = new Command("levels", "Level tools") { check, report, preview, vision, flash };
        var editFile = new Argument<string?>("file") { Description = "The level file to edit (default: a new track; the custom tracks are listed)", Arity = ArgumentArity.ZeroOrOne };
        var edit = new Command("edit", "The track editor: place and tune items with the checks live, test-play from any point") { editFile };
        var kills = new Option<int>("--kills") { Description = "Kills during writes", DefaultValueFactory = _ => 100 };
        var lines = new Option<int>("--lines") { Description = "Fuzzed request lines", DefaultValueFactory = _ => 1000 };
        var runs = new Option<int>("--runs") { Description = "Level runs", DefaultValueFactory = _ => 100 };
        var trialStore = new Command("store", "Kill a writer of the settings store during its writes; the store must load undamaged and up to date") { kills };
        var trialDrive = new Command("drive", "Fuzzed request lines to drive: no crash, no hang, one JSON reply line each") { lines };
        var trialSoak = new Command("soak", "Level runs in one process: memory, time per run and live objects stay flat") { runs };
        // One option object is shared by the three trials, so a single GetValue(fault) reads it
        // whichever trial was named.
        var fault = new Option<string?>("--seeded-fault") { Description = "Run against the trial's own seeded fault, which it must find (store: in-place-writer; drive: silent-session; soak: object-leak or managed-leak)" };
        foreach (var c in new[] { trialStore, trialDrive, trialSoak }) c.Options.Add(fault);
        var writerFolder = new Argument<string>("folder");
        var inPlace = new Option<bool>("--in-place") { Description = "Write the store in place, without the temporary file" };
        // Hidden only keeps the verb out of the help; it parses like the others. It takes its
        // fault as --in-place, which becomes SeededFault "in-place-writer" below.
        var trialWriter = new Command(TrialWriterVerb, "The writer the store trial kills") { writerFolder, inPlace };
        trialWriter.Hidden = true;
        var trialSilent = new Command(TrialSilentVerb, "A session that reads lines and never answers");
        trialSilent.Hidden = true;
        var trial = new Command("trial", "Reliability trials that print figures and exit 1 on a failure") { trialStore, trialDrive, trialSoak, trialWriter, trialSilent };
        var replayFile = new Argument<string>("file") { Description = "A recorded run (runs/level-N.json in the data folder)" };
        var replayWindow = new Option<bool>("--window") { Description = "Show the run in a window (without it: headless, at full speed)" };
        var replaySpeed = new Option<float>("--speed") { Description = "With --window: times the recorded pace (default 1)", DefaultValueFactory = _ => 1f };
        var replay = new Command("replay", "Play a recorded run back through the game and print what it reached; exit 1 when that is not what it recorded") { replayFile, replayWindow, replaySpeed };
        // The levels and trial commands only group others and get no action below, so naming one
        // without a subcommand is a parse error rather than a fall through to Play.
        foreach (var c in new[] { drive, bench, sandbox, levels, trial, edit, replay }) root.Subcommands.Add(c);

        // Each command only needs to be runnable; what runs is decided from the parsed options.
        foreach (var c in new Command[] { root, drive, bench, sandbox, check, report, preview, vision, flash, trialStore, trialDrive, trialSoak, trialWriter, trialSilent, edit, replay }) c.SetAction(_ => 0);
        var config = new ParserConfiguration();
        var result = root.Parse(args, config);

        // The parser's messages and the checks below share this list, so one run reports several
        // mistakes at once.
        var problems = result.Errors.Select(e => e.Message).ToList();
        // These defaults survive only because TryParseSize is not called when --size is absent;
        // the call overwrites both.
        int w = 540, h = 960;
        var sizeText = result.GetValue(size);
        var trialCommands = new[] { trialStore, trialDrive, trialSoak };
        int count = result.CommandResult.Command == trialStore ? result.GetValue(kills)
            : result.CommandResult.Command == trialDrive ? result.GetValue(lines)
            : result.CommandResult.Command == trialSoak ? result.GetValue(runs) : 0;
        // The command test is needed because the count is 0 for everything that is not a trial,
        // and that must not be an error.
        if (trialCommands.Contains(result.CommandResult.Command) && count < 1)
            problems.Add($"a trial needs a count of at least 1 (got {count}).");
        var faultName = trialCommands.Contains(result.CommandResult.Command) ? result.GetValue(fault) : null;
        // The command's name is the key into SeededFaults. A new trial added to trialCommands
        // needs an entry there, or this lookup throws as soon as --seeded-fault is given.
        if (faultName != null && !SeededFaults[result.CommandResult.Command.Name].Contains(faultName))
            problems.Add($"trial {result.CommandResult.Command.Name} has no seeded fault \"{faultName}\" (it has {string.Join(", ", SeededFaults[result.CommandResult.Command.Name])}).");
        if (sizeText != null && !TryParseSize(sizeText, out w, out h))
            problems.Add($"--size must be WxH with both at least 100 pixels, e.g. 540x960 (got \"{sizeText}\").");
        // A name given twice keeps its last value, because the indexer overwrites.
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in result.GetValue(set) ?? Array.Empty<string>())
        {
            int eq = s.IndexOf('=');
            // Refuses both a missing "=" (-1) and an empty name (0). Only the first "=" splits, so
            // "a=b=c" sets a to "b=c", and "a=" sets a to an empty value.
            if (eq <= 0) { problems.Add($"--set takes NAME=VALUE (got \"{s}\")."); continue; }
            settings[s[..eq]] = s[(eq + 1)..];
        }

        var exportDir = result.GetValue(export);
        // With a command other than sandbox the name reads as null, which also differs from
        // "sounds", so a stray --export is not silently dropped.
        if (exportDir != null && result.GetValue(sandboxName) != "sounds")
            problems.Add("--export goes with the sounds sandbox: lumorra sandbox sounds --export DIR.");
        if (exportDir is { Length: 0 }) problems.Add("--export needs a folder.");
        // Left null when the parser already found errors; its messages are then enough and the
        // --level checks stay quiet. Null also means the option was not given.
        var level = result.Errors.Count == 0 ? result.GetValue(benchLevel) : null;
        if (level != null && result.GetValue(benchName) is not ("play" or "cold"))
            problems.Add("--level goes with the play and cold benchmarks: lumorra bench play --level N, lumorra bench cold --level N.");
        // A null level does not match "< 1", so only a given number can fail here.
        if (level is < 1) problems.Add($"--level counts shipped tracks from 1 (got {level}).");
        // The --level of flash is a separate option object from the one of bench, so it is read
        // and checked on its own.
        var onlyTrack = result.CommandResult.Command == flash ? result.GetValue(flashLevel) : null;
        if (onlyTrack is < 1) problems.Add($"--level counts shipped tracks from 1 (got {onlyTrack}).");
        float speed = result.CommandResult.Command == replay ? result.GetValue(replaySpeed) : 1f;
        // The IsFinite test matters for NaN, which would pass both comparisons. The ends 0.1 and
        // 16 are allowed, and commands other than replay pass with their fixed 1.
        if (!float.IsFinite(speed) || speed < 0.1f || speed > 16f) problems.Add($"--speed is from 0.1 to 16 (got {speed}).");

        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine($"lumorra: {p}");
            error.WriteLine();
            // Prints the usage of the root command by parsing "--help" on the same tree, sent to
            // the error stream so that standard output stays free of it.
            root.Parse("--help").Invoke(new InvocationConfiguration { Output = error });
            exitCode = UsageExitCode;
            return null;
        }

        // --help and --version are answered by the parser itself.
        // An action other than the command's own is --help or --version.
        if (result.Action != null && result.Action != result.CommandResult.Command.Action)
        {
            // The exit code is the one the parser's action returns. The null result tells the
            // caller to stop, just as for bad input.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        var cmd = result.CommandResult.Command;
        // Commands are compared by object, not by name, because two of them are called "drive":
        // the automation command and the trial. The root command matches none of these and ends as
        // Play.
        var mode = cmd == drive ? LaunchMode.Drive : cmd == bench ? LaunchMode.Bench : cmd == sandbox ? LaunchMode.Sandbox
            : cmd == check ? LaunchMode.LevelsCheck : cmd == report ? LaunchMode.LevelsReport : cmd == preview ? LaunchMode.LevelsPreview
            : cmd == vision ? LaunchMode.LevelsVision : cmd == flash ? LaunchMode.LevelsFlash
            : trialCommands.Contains(cmd) || cmd == trialWriter || cmd == trialSilent ? LaunchMode.Trial : cmd == edit ? LaunchMode.Edit : cmd == replay ? LaunchMode.Replay : LaunchMode.Play;
        exitCode = 0;
        // Options of a single command are read only when that command matched, so the rest keep
        // null, 0 or an empty list. For example "levels check a.json" gives Mode LevelsCheck,
        // Files [a.json], Target null and Count 0, while "trial store-writer DIR --in-place" gives
        // Mode Trial, Target "store-writer", Files [DIR] and SeededFault "in-place-writer".
        return new LaunchOptions
        {
            Mode = mode,
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Width = w,
            Height = h,
            SizeGiven = sizeText != null,
            Fullscreen = result.GetValue(fullscreen),
            Uncapped = result.GetValue(uncapped),
            Window = (cmd == drive && result.GetValue(window)) || (cmd == replay && result.GetValue(replayWindow)),
            Speed = speed,
            Settings = settings,
            Target = cmd == bench ? result.GetValue(benchName) : cmd == sandbox ? result.GetValue(sandboxName)
                : cmd == trialWriter ? TrialWriterVerb : cmd == trialSilent ? TrialSilentVerb : trialCommands.Contains(cmd) ? cmd.Name : null,
            ExportDir = cmd == sandbox ? exportDir : null,
            Count = count,
            Files = (cmd == check ? result.GetValue(levelFiles) : cmd == report ? result.GetValue(reportFiles) : cmd == preview ? result.GetValue(previewFiles)
                : cmd == trialWriter ? [result.GetValue(writerFolder)!] : cmd == replay ? [result.GetValue(replayFile)!]
                : cmd == edit && result.GetValue(editFile) is { } file ? [file] : null) ?? Array.Empty<string>(),
            OutDir = cmd == preview ? result.GetValue(outDir) : null,
            Level = cmd == bench ? level : cmd == flash ? onlyTrack : null,
            SeededFault = cmd == trialWriter ? (result.GetValue(inPlace) ? "in-place-writer" : null) : faultName,
        };
    }

    /// <summary>
    /// True only for two plain numbers joined by one x or X, each from 100 to 16384. Use the sizes
    /// only on true: "50x700" returns false yet leaves 50 and 700 in them.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value first, because the && chain can stop before either TryParse runs.
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits alone, so "+800x600" and "800 x 600" fail. A text such as
        // "800x600x2" splits into three parts and fails on the count.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 100 && height >= 100 && width <= 16384 && height <= 16384;
    }
}
