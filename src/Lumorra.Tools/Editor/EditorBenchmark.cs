/*
 * Times three things on the longest shipped track and writes one result line for each: checking an
 * edit, drawing the editor during a drag, and drawing the level map while it lists custom tracks.
 * Run picks the track once and hands its path to each measurement in turn; the first needs no
 * window, so it still reports when there is no display. The measurements collect milliseconds in a
 * list, which Stats turns into text. MapFrames also changes static game state and writes a
 * temporary folder, and undoes both in its finally block.
 */
using System.Diagnostics;
using System.Globalization;

namespace Lumorra.Tools.Editor;

/// <summary>
/// <c>lumorra bench editor</c>: how long an edit on the longest shipped track takes to show its checked result,
/// the editor's frame while an item is dragged (in the window), and the level map's frames while it lists two
/// hundred custom tracks.
/// </summary>
public static class EditorBenchmark
{
    public static void Run(TextWriter output)
    {
        var (file, length) = LongestShipped();
        output.WriteLine($"longest shipped track: {Path.GetFileName(file)} ({length:0} units)");
        CheckLatency(output, file);
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine($"window: skipped ({why})"); return; }
        DragFrames(output, file);
        MapFrames(output, file, 200);
    }

    static (string File, float Length) LongestShipped()
    {
        var best = ("", 0f);
        foreach (var f in LevelLibrary.FilesIn(LevelLibrary.ShippedFolder))
        {
            var doc = TrackDocument.Open(f);
            float len = doc.RunsLength();
            // The strict comparison keeps the first file found when two have the same length.
            if (len > best.Item2) best = (f, len);
        }
        return best;
    }

    /// <summary>
    /// Sorts the caller's list in place, so anything that depends on frame order must be read
    /// first, and the list must not be empty. With 20 samples the median is index 10, the upper of
    /// the middle two, and p95 is index 19, the same sample as the worst; with 300 it is index 285.
    /// </summary>
    static string Stats(List<double> ms)
    {
        ms.Sort();
        return string.Create(CultureInfo.InvariantCulture, $"median {ms[ms.Count / 2]:0.0} ms, p95 {ms[(int)(ms.Count * 0.95)]:0.0} ms, worst {ms[^1]:0.0} ms over {ms.Count}");
    }

    /// <summary>Each edit (an item moved half a unit) checked as the editor does it, on its worker: the wait after the last change plus the check.</summary>
    static void CheckLatency(TextWriter output, string file)
    {
        var doc = TrackDocument.Open(file);
        using var checker = new LiveChecker();
        checker.CheckNow(doc.DisplayName, doc.Text, doc.Version); // warm
        int item = Enumerable.Range(0, doc.ItemCount).First(i => doc.ItemKind(i) == "gate");
        var times = new List<double>();
        for (int k = 0; k < 20; k++)
        {
            // Alternating the sign changes the text before each check yet keeps the item within
            // half a unit of its start. The clock starts after the move, so only the check is
            // timed.
            doc.MoveItem(item, doc.ItemAt(item, 0) + (k % 2 == 0 ? 0.5f : -0.5f));
            var sw = Stopwatch.StartNew();
            var r = checker.CheckNow(doc.DisplayName, doc.Text, doc.Version);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The debounce wait is printed from its constant, not measured.
        output.WriteLine($"an edit's checked result: the check {Stats(times)}; shown {LiveChecker.Debounce * 1000:0} ms after the last change plus the check");
    }

    /// <summary>An item dragged along the road for five seconds of frames, in the window, uncapped.</summary>
    static void DragFrames(TextWriter output, string file)
    {
        using var w = new EditorWindow(new EditorApp(TrackDocument.Open(file), null), 1280, 800, uncapped: true);
        var app = w.App;
        // These untimed frames let a stale view be rebuilt before the drag, since EditFrame holds
        // rebuilds back while an item is dragged.
        for (int i = 0; i < 10; i++) w.Step(1f / 60f, fromWindow: false);
        int item = Enumerable.Range(0, app.Doc.ItemCount).First(i => app.Doc.ItemKind(i) == "gate");
        float at = app.Doc.ItemAt(item, 0);
        var input = w.Input;
        input.Mouse = app.PlanPoint(at);
        w.Step(1f / 60f, fromWindow: false);
        // Step clears Pressed after the frame but leaves Down set, so the press lasts one frame
        // and the hold continues.
        input.Down = input.Pressed = true;
        w.Step(1f / 60f, fromWindow: false);
        var ms = new List<double>();
        for (int f = 0; f < 300; f++)
        {
            // Swings up to 12 units either side of the start; a full swing takes about 251 frames,
            // so 300 cover a little more than one.
            input.Mouse = app.PlanPoint(at + MathF.Sin(f / 40f) * 12);
            w.Step(1f / 60f, fromWindow: false);
            ms.Add(w.LastFrameMs);
        }
        input.Down = false;
        input.Released = true;
        w.Step(1f / 60f, fromWindow: false);
        output.WriteLine($"editor frame while dragging an item (window, uncapped): {Stats(ms)}");
    }

    /// <summary>The game's level map opened on its CUSTOM tab with <paramref name="count"/> custom tracks in the data folder.</summary>
    static void MapFrames(TextWriter output, string file, int count)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lumorra-bench-custom-" + Guid.NewGuid().ToString("N"));
        var folder = CustomTracks.FolderIn(dataDir);
        Directory.CreateDirectory(folder);
        var text = File.ReadAllText(file);
        // Copy 3 becomes track-003.json, its name starting "Copy 3 of"; the replacement needs
        // exactly this spacing in the source text.
        for (int i = 0; i < count; i++)
            File.WriteAllText(Path.Combine(folder, $"track-{i:000}.json"), text.Replace("\"name\": \"", $"\"name\": \"Copy {i} of "));
        try
        {
            StaticChecks.ResetToDefaults();
            CustomTracksPanel.Folder = folder;
            using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
            using var window = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
            window.Open();
            headless.Open(0);
            for (int i = 0; i < 600 && headless.Runtime.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex; i++) headless.Step();
            headless.Step(10);
            GameplayManager._instance!.LevelsShowBtnFunc();
            headless.Step(3);
            window.Draw();
            var panel = Objects.FindObjectOfType<CustomTracksPanel>()!;
            var ms = new List<double>();
            var sw = Stopwatch.StartNew();
            panel.ShowCustom();
            // Runs at least 10 frames, so Stats has samples even if listing ends at once, and
            // stops at 2000 if it does not end.
            for (int f = 0; f < 2000 && (panel.Listing || f < 10); f++)
            {
                long start = Stopwatch.GetTimestamp();
                headless.Step();
                window.Draw();
                ms.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
            }
            // Taken before Stats sorts the list, while an index still means a frame number,
            // counted from zero.
            int worst = ms.IndexOf(ms.Max());
            output.WriteLine($"level map, CUSTOM tab with {count} tracks: listed and checked in {sw.Elapsed.TotalSeconds:0.0} s off the frame; frames meanwhile {Stats(ms)} (the worst was frame {worst}); {panel.Rows.Count} rows");
        }
        finally
        {
            CustomTracksPanel.Folder = null;
            StaticChecks.ResetToDefaults();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
