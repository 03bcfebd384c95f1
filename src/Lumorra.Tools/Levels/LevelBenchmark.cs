/*
 * Run times the loading pipeline in three stages, all through wall-clock Stopwatch readings.
 * Longest comes first and repeats the loader's phases on one track; then each shipped file gets a
 * table row from a single read and build plus repeated copies; last comes a generated tree of
 * fixed size. The table rows and the generated tree share one HeadlessHost, which TimeCopies steps
 * between copies, outside the timed span. Apart from that host no state is carried between stages,
 * and each stage writes its own lines to the output.
 */
using System.Diagnostics;

namespace Lumorra.Tools.Levels;

/// <summary>
/// <c>lumorra bench levels</c>: time to read and build each shipped template, and to copy it into a live
/// scene as the level set-up does (the copy's objects wake up, colliders register). Prints figures only.
/// </summary>
public static class LevelBenchmark
{
    /// <summary>
    /// Even, so the median is the upper of the two middle values: index 20 of 40 sorted times.
    /// </summary>
    const int Copies = 40;

    public static void Run(TextWriter output)
    {
        var files = LevelLibrary.FilesIn(LevelLibrary.ShippedFolder);
        // This goes before the table, so when a level can be prepared, the loader and builder have
        // already run many times before the one-shot timings below.
        Longest(output, files);
        output.WriteLine($"levels: {files.Length} shipped files, {Copies} copies each (median / max ms)");
        output.WriteLine($"{"file",-16} {"objects",8} {"renderers",9} {"read ms",8} {"build ms",9} {"copy med",9} {"copy max",9}");
        using var host = new HeadlessHost(new RuntimeOptions());
        var theme = GameTheme.Create();
        foreach (var file in files)
        {
            // The text is fetched before the clock starts, so "read ms" covers LevelLoader.Prepare
            // and not the disk.
            var text = File.ReadAllText(file);
            var sw = Stopwatch.StartNew();
            var sink = new ProblemSink(file);
            var def = LevelLoader.Prepare(file, text, sink);
            double readMs = sw.Elapsed.TotalMilliseconds;
            // A missing definition or any entry in the sink gives the file a short row and moves
            // on, so one broken level does not stop the table.
            if (def == null || sink.Any) { output.WriteLine($"{Path.GetFileName(file),-16} broken: run `lumorra levels check`"); continue; }
            sw.Restart();
            var template = LevelBuilder.Build(def, theme);
            double buildMs = sw.Elapsed.TotalMilliseconds;
            var (med, max) = TimeCopies(host, template);
            output.WriteLine($"{Path.GetFileName(file),-16} {Count(template),8} {template.GetComponentsInChildren<MeshRenderer>(true).Length,9} {readMs,8:0.00} {buildMs,9:0.00} {med,9:0.00} {max,9:0.00}");
        }
        // This tree never went through the reader or the builder, so its read and build columns
        // stay blank.
        var big = Synthetic(500);
        var (bm, bx) = TimeCopies(host, big);
        output.WriteLine($"{"synthetic",-16} {Count(big),8} {big.GetComponentsInChildren<MeshRenderer>(true).Length,9} {"",8} {"",9} {bm,9:0.00} {bx,9:0.00}   (target: under 5 ms)");
    }

    /// <summary>Read, lay out, check and build of the longest shipped track, after warm-up; the fairness rules timed apart.</summary>
    static void Longest(TextWriter output, string[] files)
    {
        const int WarmUp = 20, Runs = 50;
        var texts = files.Select(f => (File: f, Text: File.ReadAllText(f))).ToArray();
        var theme = GameTheme.Create();
        var longest = texts.Select(t => (t.File, t.Text, Def: LevelLoader.Prepare(t.File, t.Text, new ProblemSink(t.File))))
            .Where(t => t.Def != null).OrderByDescending(t => LevelBuilder.PathOf(t.Def!).Length).FirstOrDefault();
        // FirstOrDefault on an empty sequence gives a tuple of nulls, so with no level that can be
        // prepared nothing is printed here.
        if (longest.Def == null) return;
        // Each phase as the loader runs them: read, lay out the settings, check against the path, build; then the fairness rules.
        var phases = new double[5][];
        for (int k = 0; k < phases.Length; k++) phases[k] = new double[Runs];
        var total = new double[Runs];
        // Passes -20 to -1 do the full work but store nothing; passes 0 to 49 fill the arrays, so
        // i is also the array index.
        for (int i = -WarmUp; i < Runs; i++)
        {
            // A new sink for each pass keeps problems from piling up over the 70 passes.
            var sink = new ProblemSink(longest.File);
            var sw = Stopwatch.StartNew();
            var def = LevelReader.Read(longest.File, longest.Text, sink)!;
            double t0 = sw.Elapsed.TotalMilliseconds;
            // The path is worked out once and handed to the three steps below; its cost falls into
            // the "lay out" phase.
            var path = LevelBuilder.CheckedPathOf(def);
            def = LevelExpansion.Expand(def, path.Path);
            double t1 = sw.Elapsed.TotalMilliseconds;
            LevelBuilder.CheckAgainstPath(def, path.Path, sink);
            double t2 = sw.Elapsed.TotalMilliseconds;
            var template = LevelBuilder.Build(def, theme, path);
            double t3 = sw.Elapsed.TotalMilliseconds;
            TrackFairness.Check(def, template, sink);
            double t4 = sw.Elapsed.TotalMilliseconds;
            // The clock is never restarted within a pass, so t0 to t4 are running totals and each
            // phase is a difference: t2 = 3.0 and t3 = 4.2 give a build of 1.2 ms. The total is
            // t3, which leaves the fairness rules out.
            if (i < 0) continue;
            (phases[0][i], phases[1][i], phases[2][i], phases[3][i], phases[4][i], total[i]) = (t0, t1 - t0, t2 - t1, t3 - t2, t4 - t3, t3);
        }
        // Each phase is sorted by itself, so the medians can come from different passes and need
        // not add up to the median total.
        foreach (var p in phases) Array.Sort(p);
        Array.Sort(total);
        output.WriteLine($"longest track {Path.GetFileName(longest.File)} ({LevelBuilder.PathOf(longest.Def).Length:0} units, {longest.Def.Items.Count} placements), {Runs} runs after {WarmUp} warm-up:");
        // With 50 runs the median is index 25 and p95 is index 47, the third largest value.
        output.WriteLine($"  read + lay out + check + build: median {total[Runs / 2]:0.00} ms, p95 {total[Runs * 95 / 100]:0.00} ms (target: under 5 ms)");
        output.WriteLine($"    read {phases[0][Runs / 2]:0.00}, lay out {phases[1][Runs / 2]:0.00}, check {phases[2][Runs / 2]:0.00}, build {phases[3][Runs / 2]:0.00} ms (medians)");
        output.WriteLine($"  fairness rules on top: median {phases[4][Runs / 2]:0.00} ms, p95 {phases[4][Runs * 95 / 100]:0.00} ms");
    }

    /// <summary>
    /// Times only the Instantiate call. Destroying the copy and stepping the host happen after the
    /// reading is taken, so each copy starts with the one before it already destroyed.
    /// </summary>
    static (double median, double max) TimeCopies(HeadlessHost host, GameObject template)
    {
        var parent = new GameObject("allLevelGraphicParent");
        var times = new double[Copies];
        // One warm-up copy pays for the first-time costs (field tables, physics pools).
        Objects.Destroy(Objects.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent.Transform));
        host.Step();
        for (int i = 0; i < Copies; i++)
        {
            var sw = Stopwatch.StartNew();
            var copy = Objects.Instantiate(template, new Vector3(0, 0, 4), Quaternion.Identity, parent.Transform);
            times[i] = sw.Elapsed.TotalMilliseconds;
            Objects.Destroy(copy);
            host.Step();
        }
        Objects.Destroy(parent);
        host.Step();
        Array.Sort(times);
        return (times[Copies / 2], times[^1]);
    }

    /// <summary>
    /// Counts the object itself plus its whole subtree by recursion; an object without children
    /// gives 1.
    /// </summary>
    static int Count(GameObject go)
    {
        int n = 1;
        for (int i = 0; i < go.Transform.ChildCount; i++) n += Count(go.Transform.GetChild(i).GameObject);
        return n;
    }

    /// <summary>A track-shaped tree of about <paramref name="objects"/> objects: groups of solid, trigger and plain pieces.</summary>
    static GameObject Synthetic(int objects)
    {
        var root = GameObject.CreateTemplate("synthetic");
        root.AddComponent<SplinePath>().SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 250), new Vector3(0, 0, 500) });
        var mat = new Material("m", Color.White);
        // The root counts as the first object and a full group adds five. For 500, 99 full groups
        // bring the count to 496; the last group then gets only three pieces, which makes exactly
        // 500.
        for (int made = 1, g = 0; made < objects; g++)
        {
            var group = Parts.Child(root, "group", position: new Vector3(0, 0, g * 5));
            made++;
            for (int i = 0; i < 4 && made < objects; i++, made++)
                Parts.Box(group, "piece", i == 3 ? Tags.ringpass : Tags.obstacle, new Vector3(i, 0, 0), Vector3.One, i == 3 ? null : mat, solid: i < 3, trigger: i == 3);
        }
        return root;
    }
}
