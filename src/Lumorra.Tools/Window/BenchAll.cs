/*
 * Runs the separate benchmarks one after another, turns each result into a row of one shared list,
 * and prints the list as a table once all of them are done. The headless figures come first, then
 * the play window on each shipped track, then the start-up times. Each row is given its verdict
 * where it is added, next to the goal text it belongs to, so a changed limit has to be changed in
 * both. A missing display or a null report becomes a row without a verdict. The empty-frame floor
 * and the Jitter share are measured here by stepping a headless host directly.
 */
using System.Diagnostics;

namespace Lumorra.Tools.Window;

/// <summary>
/// <c>lumorra bench all</c>: the speed figures the game is held to, each with its goal, the floor measured in the
/// same run (an empty headless frame, an empty window's clear and swap) and whether the goal is met. Without a
/// display the window rows say so and the headless rows still run.
/// </summary>
public static class BenchAll
{
    /// <summary>
    /// Met has three states: true and false are verdicts, and null marks a figure that has no goal
    /// or could not be measured, which Print shows as "-".
    /// </summary>
    sealed record Row(string Figure, string Measured, string Goal, string Floor, bool? Met);

    public static void Run(TextWriter output, int width, int height)
    {
        // The order of the Add calls is the order of the printed table.
        var rows = new List<Row>();
        // The benchmarks given this writer lose their own report lines; their returned results are
        // what the table uses.
        var log = TextWriter.Null;
        // First, while the process holds nothing else: the reloads' memory is the figure, not other runs' garbage.
        var memory = MemoryBenchmark.Run(log);
        // Used as the floor of the first play row, so it has to be measured before that row is
        // added.
        double emptyFrame = EmptyHeadlessFrameMicroseconds();

        // The last entry of the High set stands for the hardest track in the track-length run and
        // the Jitter count below.
        var hardest = LevelLibrary.High[^1];
        // As bench play runs them: the first level of each set, then the hardest, each first played cold.
        var (cold, warm, first) = PlayBenchmark.RunAll(log);
        rows.Add(new($"headless play, first level played by this command (level {first.Level}), cold", $"{first.MicrosecondsPerFrame:0.0} µs a frame", "", $"{emptyFrame:0.00} µs empty frame", null));
        // The two goals are one limit: a frame at 60 a second lasts about 16,667 µs, and 16,667 /
        // 16 is about 1,042x. The verdict tests the microseconds alone.
        rows.Add(new($"headless play, hardest track (level {cold.Level}), first played after other runs in this process", $"{cold.MicrosecondsPerFrame:0.0} µs a frame ({cold.Speed:0}x real time)", "≤ 16 µs (≥ 1,000x)", "", cold.MicrosecondsPerFrame <= 16));
        // Cold as a player has it: the first level of a fresh process (bench cold), main-thread CPU beside wall time.
        var fresh = ColdBenchmark.RunFresh(log);
        // Without a report this single row takes the place of the three below, since all of them
        // read from fresh.
        if (fresh == null) rows.Add(new("headless play, hardest track, cold in a fresh process", "not measured (no report from bench cold)", "", "", null));
        else
        {
            // The limit is relative to the warm run of the same report, and uses CPU time, not
            // wall time. With 10 µs warm, 11.5 µs cold is 1.15x and met, while 12.5 µs is 1.25x
            // and missed.
            rows.Add(new("headless play, hardest track, cold in a fresh process, as shipped", $"{fresh.ColdCpu:0.0} µs main-thread CPU a frame ({fresh.ColdWall:0.0} µs wall)", "≤ 1.2x warm", $"warm {fresh.WarmCpu:0.0} µs CPU ({fresh.ColdCpu / fresh.WarmCpu:0.00}x)", fresh.ColdCpu <= 1.2 * fresh.WarmCpu));
            rows.Add(new("allocation after the first second, cold in a fresh process", $"{fresh.ColdAllocatingFrames} frames allocate, most {fresh.ColdMostBytes} B", "0 B a frame", "", fresh.ColdAllocatingFrames == 0));
            // The verdict counts GameCompiled on any thread; the main-thread share and the
            // benchmark's own methods are shown for information.
            rows.Add(new("methods compiled in the first level of a process, any thread", $"{fresh.GameCompiled}, {fresh.MainCompiled} of them on the main thread (and {fresh.ToolCompiled} of the benchmark's own)", "≤ 20", "", fresh.GameCompiled <= 20));
        }
        rows.Add(new("headless play, hardest track, warm", $"{warm.MicrosecondsPerFrame:0.0} µs a frame", "≤ 16 µs", "", warm.MicrosecondsPerFrame <= 16));
        // The last two arguments are the track-length factors, so lengths[0] is the track at 1x
        // and lengths[1] at 4x.
        var lengths = TrackLengthBenchmark.Run(log, hardest, hardest.Name, 1, 4);
        // Near 1 means that the cost of a frame hardly depends on track length: 10 µs growing to
        // 11 µs gives 1.10x and is met, 12 µs gives 1.20x and is missed.
        double ratio = lengths[1].MicrosecondsPerFrame / lengths[0].MicrosecondsPerFrame;
        rows.Add(new("4x the track's objects, per frame", $"{ratio:0.00}x ({lengths[0].MicrosecondsPerFrame:0.0} → {lengths[1].MicrosecondsPerFrame:0.0} µs)", "≤ 1.15x", "", ratio <= 1.15));
        var physics = PhysicsBenchmark.Run(log);
        rows.Add(new("physics step p99 (bench physics)", $"{physics.P99Milliseconds:0.000} ms", "≤ 0.15 ms", "", physics.P99Milliseconds <= 0.15));
        rows.Add(new("physics step worst after warm-up", $"{physics.MaxMilliseconds:0.000} ms", "≤ 1 ms", "", physics.MaxMilliseconds <= 1));
        var jitter = JitterShare(hardest);
        // Met as soon as one step ran without Jitter: 5,399 of 5,400 passes and 5,400 of 5,400
        // does not. A run with no steps at all, 0 of 0, counts as missed too.
        rows.Add(new("Jitter steps while playing the hardest track", $"{jitter.jitter} of {jitter.steps} steps", "only with a dynamic body awake or touched", "", jitter.jitter < jitter.steps));
        rows.Add(new("allocation in play after warm-up (hardest track)", $"{warm.AllocatingFrames} of {warm.Frames} frames allocate, most {warm.MostBytesInAFrame} B", "0 B on every frame", "", warm.AllocatingFrames == 0));
        var (rss100, rss3000) = (memory.ResidentAt100, memory.ResidentAt3000);
        // Megabytes here are decimal, matching the 3,000,000-byte limit. Growth from 100.0 to
        // 102.5 MB prints as +2.5 and is met; memory that shrinks prints with a minus and is met
        // as well.
        rows.Add(new("headless RSS, reload 100 → 3,000", $"{rss100 / 1e6:0.0} → {rss3000 / 1e6:0.0} MB ({(rss3000 - rss100) / 1e6:+0.0;-0.0} MB)", "≤ +3 MB", "", rss3000 - rss100 <= 3_000_000));

        if (WindowHost.DisplayMissing(out var why))
        {
            rows.Add(new("window rows", $"skipped: {why}", "", "", null));
        }
        else
        {
            var sets = LevelLibrary.Shipped;
            int count = sets.Low.Length + sets.Medium.Length + sets.High.Length;
            var results = new List<PlayWindowBenchmark.Result>();
            // Levels are numbered from 1 through the three sets together. These runs get the real
            // output instead of the null log.
            for (int level = 1; level <= count; level++) results.Add(PlayWindowBenchmark.Run(output, width, height, level));
            // The last level played is the one reported as the hardest track.
            var hard = results[^1];
            // The goal: the game's frame against a replay of its own 3-D draws through the plainest shader, in rounds between its own.
            var ratios = results.Select(r => r.ReplayRatio).Order().ToList();
            // The list is sorted, so the middle index is the median; with an even count it is the
            // upper of the two middle values, for example index 5 of 10.
            double medianRatio = ratios[ratios.Count / 2];
            var highest = results.MaxBy(r => r.ReplayRatio)!;
            rows.Add(new($"window play frame against the replay of its own frames, {width}x{height}, median over the {results.Count} tracks", $"{medianRatio:0.00}x (tracks {ratios[0]:0.00}–{ratios[^1]:0.00}x)", "≤ 1.25x", "", medianRatio <= 1.25));
            rows.Add(new("window play frame against its replay, hardest track", $"{hard.Median:0.00} ms = {hard.ReplayRatio:0.00}x", "≤ 1.25x", $"{hard.ReplayMedian:0.00} ms replay", hard.ReplayRatio <= 1.25));
            rows.Add(new($"window play frame against its replay, highest (level {highest.Level})", $"{highest.ReplayRatio:0.00}x; the rest mostly {Rest(highest)}", "≤ 1.25x", $"{highest.ReplayMedian:0.00} ms replay", highest.ReplayRatio <= 1.25));
            // The same 1.25 limit as in the verdicts above, applied to each track, so the median
            // can be met while tracks are still listed here.
            var over = results.Where(r => r.ReplayRatio > 1.25).ToList();
            // Tracks are grouped by the first entry of their Rest list, giving text such as "A on
            // 3; B on 1". The row is left out when no track is over the limit.
            if (over.Count > 0)
                rows.Add(new($"tracks over 1.25x their replay: what takes the rest", string.Join("; ", over.GroupBy(r => r.Rest[0].Pass).Select(g => $"{g.Key} on {g.Count()}")), "", "", null));
            // Picks the track with the largest multiple of its own empty window, which need not be
            // the one with the longest median frame.
            var worstRatio = results.MaxBy(r => r.Median / r.EmptyMedian)!;
            rows.Add(new($"window play frame median, {width}x{height}, hardest track, × empty window", $"{hard.Median:0.00} ms = {hard.Median / hard.EmptyMedian:0.0}x the empty window", "information", $"{hard.EmptyMedian:0.00} ms empty window", null));
            rows.Add(new("window play frame median, highest over every shipped track, × empty window", $"{worstRatio.Median / worstRatio.EmptyMedian:0.0}x (level {worstRatio.Level})", "information", "", null));
            var worst = results.MaxBy(r => r.Worst)!;
            rows.Add(new("window worst frame over every shipped track", $"{worst.Worst:0.00} ms (level {worst.Level}, play frame {worst.WorstFrame})", "≤ 6 ms on every track", "", results.All(r => r.Worst <= 6)));
        }
        // The display is asked for again because this part runs whether or not the window rows
        // were skipped. Null then covers both a missing display and a run without a report.
        var startup = WindowHost.DisplayMissing(out _) ? null : StartupBenchmark.Run(log);
        if (startup == null) rows.Add(new("start to the first picture / to the main menu", "not measured (no display or no report)", "≤ 400 / ≤ 1,300 ms", "", null));
        else
        {
            rows.Add(new("./lumorra to the first picture", $"{startup.FirstFrameMilliseconds:0} ms", "≤ 400 ms", "", startup.FirstFrameMilliseconds <= 400));
            // The floor is a fixed text, not a measurement: with 1,200 ms of boot screen, the
            // 1,300 ms goal leaves 100 ms for everything else.
            rows.Add(new("./lumorra to the main menu", $"{startup.MainMenuMilliseconds:0} ms", "≤ 1,300 ms", "1,200 ms boot screen", startup.MainMenuMilliseconds <= 1300));
            rows.Add(new("window game's resident memory (fresh ./lumorra, main menu over the track)", $"{startup.MainMenuResidentBytes / 1e6:0} MB", "≤ 180 MB", "", startup.MainMenuResidentBytes <= 180_000_000));
        }
        // The installed package (self-contained, as a player has it), beside the source checkout's.
        if (!File.Exists(StartupBenchmark.InstalledCommand))
            rows.Add(new("installed package to the first picture / main menu", $"not measured ({StartupBenchmark.InstalledCommand} not installed: sudo dpkg -i dist/lumorra_*.deb)", "≤ 400 / ≤ 1,300 ms", "", null));
        else if (startup != null && StartupBenchmark.Run(log, StartupBenchmark.InstalledCommand) is { } installed)
        {
            // Reached only when the source checkout's start was measured as well, because its
            // figures fill the floor column for comparison. The limits are the same for both.
            rows.Add(new("installed package to the first picture", $"{installed.FirstFrameMilliseconds:0} ms", "≤ 400 ms", $"./lumorra {startup.FirstFrameMilliseconds:0} ms", installed.FirstFrameMilliseconds <= 400));
            rows.Add(new("installed package to the main menu", $"{installed.MainMenuMilliseconds:0} ms", "≤ 1,300 ms", "1,200 ms boot screen", installed.MainMenuMilliseconds <= 1300));
            rows.Add(new("installed package's resident memory at the main menu", $"{installed.MainMenuResidentBytes / 1e6:0} MB", "≤ 180 MB", $"./lumorra {startup.MainMenuResidentBytes / 1e6:0} MB", installed.MainMenuResidentBytes <= 180_000_000));
        }
        else rows.Add(new("installed package to the first picture / main menu", "not measured (no display or no report)", "≤ 400 / ≤ 1,300 ms", "", null));
        Print(output, rows);
    }

    /// <summary>The largest of what the game does beyond its replay, with its mean and the next one.</summary>
    static string Rest(PlayWindowBenchmark.Result r) =>
        string.Join(", then ", r.Rest.Take(2).Select(p => $"{p.Pass} ({p.Ms:0.00} ms)"));

    /// <summary>
    /// Needs at least one row, since the maximum over an empty list throws; Run always adds some.
    /// </summary>
    static void Print(TextWriter output, List<Row> rows)
    {
        string[] head = { "figure", "measured", "goal", "floor (same run)", "verdict" };
        var cells = rows.Select(r => new[] { r.Figure, r.Measured, r.Goal, r.Floor, r.Met switch { true => "met", false => "MISSED", null => "-" } }).ToList();
        // Each column is as wide as its longest cell or its heading, whichever is longer.
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Max(c => c[i].Length))).ToArray();
        string Line(string[] c) => "| " + string.Join(" | ", c.Select((x, i) => x.PadRight(widths[i]))) + " |";
        output.WriteLine(Line(head));
        // The two extra dashes cover the space on either side of a cell, so a column 7 wide gets 9
        // dashes and the bars line up.
        output.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var c in cells) output.WriteLine(Line(c));
    }

    /// <summary>The floor of every headless figure: a frame of an empty scene through the headless host.</summary>
    static double EmptyHeadlessFrameMicroseconds()
    {
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = [new SceneDefinition("empty", _ => { })] }).Open(0);
        // Steps outside the stopwatch, so that first-use costs such as compilation stay out of the
        // floor.
        host.Step(2000);
        var sw = Stopwatch.StartNew();
        host.Step(20000);
        // Total milliseconds become microseconds and are shared over the 20,000 timed steps: 50 ms
        // in all is 2.5 µs a frame.
        return sw.Elapsed.TotalMilliseconds * 1000 / 20000;
    }

    /// <summary>
    /// Plays the template with the ring pilot and returns how many physics steps used Jitter, out
    /// of all steps taken during play.
    /// </summary>
    static (long jitter, long steps) JitterShare(GameObject template)
    {
        // StaticChecks is static state shared with the other benchmarks, so it is reset before the
        // run and again after it.
        StaticChecks.ResetToDefaults();
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 3 });
        var rt = host.Runtime;
        rt.Input.EmulateTouchFromPointer = true;
        var play = PlayScene.Build(rt, template);
        host.Step();
        var pilot = RingPilot.ForLevel(rt, play.Level, play.Ring.squareRing);
        StaticChecks.canManualControl = true;
        var world = PhysicsWorld.Of(rt);
        // The counters keep running totals, so their values before play are subtracted at the end;
        // the step taken during set-up is left out.
        long s0 = world.StepCount, j0 = world.JitterStepCount;
        // Ends when the level is finished, when the ring is no longer active, or after 5,400
        // frames, so a stuck pilot cannot hang the benchmark. The pilot acts before each step so
        // that the step sees its input.
        for (int i = 0; i < 60 * 90 && !StaticChecks.isLevelFinish && play.Ring.GameObject.ActiveSelf; i++) { pilot.BeforeFrame(play.Ring); host.Step(); }
        StaticChecks.ResetToDefaults();
        return (world.JitterStepCount - j0, world.StepCount - s0);
    }
}
