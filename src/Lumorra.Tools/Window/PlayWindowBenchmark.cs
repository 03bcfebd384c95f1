using System.Diagnostics;

namespace Lumorra.Tools.Window;

/// <summary>
/// A shipped level played by the pilot's drags in a real window, uncapped, drawn as the game draws it (the
/// particle layer included): the frame time (runtime frame plus drawing and the buffer swap), median, 99th
/// percentile and the worst frame with its number, from play to the finish line. Prints figures.
/// </summary>
public static class PlayWindowBenchmark
{
    /// <param name="EmptyMedian">The floor, in the same window right after: a frame with nothing to draw (clear and swap).</param>
    /// <param name="ReplayMedian">The real floor, in the same window, in rounds between the game's: a frame of the game's own
    /// dumped 3-D draws replayed through the plainest shader (see <see cref="FrameReplay"/>).</param>
    /// <param name="Rest">Where the game's median frame goes beyond the replay's, largest first (pass, ms).</param>
    public sealed record Result(int Level, int Frames, double Median, double P99, double Worst, int WorstFrame, bool Finished, double EmptyMedian,
        double ReplayMedian, IReadOnlyList<(string Pass, double Ms)> Rest)
    {
        public double ReplayRatio => Median / ReplayMedian;
    }

    /// <summary>Play frames between two replay rounds, every how many of them a frame is dumped, and the frames a round replays.</summary>
    const int RoundFrames = 240, SampleEvery = 16, ReplayRoundFrames = 120, UiRoundFrames = 40;

    /// <summary>With <paramref name="everyoneDancing"/> every character is set dancing once play has begun.</summary>
    /// <summary>With <paramref name="finish"/> the celebration after the finish line is measured too.</summary>
    public static Result Run(TextWriter output, int width = 540, int height = 960, int level = 1, bool everyoneDancing = false, bool finish = false)
    {
        if (WindowHost.DisplayMissing(out var why)) throw new NoDisplayException(why);
        WindowHost? window = null;
        FrameReplay? replay = null;
        var (host, pilot, ring) = PlayBenchmark.StartLevel(level, rt =>
        {
            window = new WindowHost(rt, new WindowOptions { Width = width, Height = height, Uncapped = true });
            window.Open();
            window.WorldLayers.Add(new ParticleLayer());
        });
        try
        {
            var w = window!;
            replay = new FrameReplay();
            var times = new List<double>(4096);
            var replayTimes = new List<double>(4096);
            var dumped = new List<DumpedFrame>(RoundFrames / SampleEvery + 1);
            // Listening to the runtime's events starts a session and a thread of its own: begun before the warm-up, so
            // that its start-up is not charged to the first frames of play.
            using var jit = new JitWatch();
            // The replay's first frames compile its shader and fill the driver's caches: in the warm-up, not timed.
            var first = new DumpedFrame();
            for (int i = 0; i < 60; i++)
            {
                if (i == 20) w.World.DumpNext = first;
                pilot.BeforeFrame(ring); host.Step(); w.Draw();
                if (i == 20) for (int k = 0; k < 10; k++) replay.Draw(first);
            }
            DumpedFrame? pending = null;
            if (everyoneDancing) StaticChecks.enemyHitted = true;
            jit.Start();
            int collections = GC.CollectionCount(0);
            // The slowest frames with where their time went: what a spike is (the runtime frame, the 3-D pass, the UI, the swap).
            var slowest = new List<(double Total, int Frame, double Step, DrawSections Sections)>(SlowFramesShown + 1);
            // Where an ordinary frame's time goes, summed over the run (what the median is made of).
            var (uiOn, uiOff) = (new List<double>(1024), new List<double>(1024));
            double stepSum = 0, collectSum = 0, worldSum = 0, layersSum = 0, uiSum = 0, swapSum = 0, replaySubmitSum = 0, replaySwapSum = 0;
            long drawnSum = 0, drawsSum = 0, trianglesSum = 0, glyphGroupsSum = 0, glyphRunsSum = 0;
            while (!StaticChecks.isLevelFinish && times.Count < 60 * 120)
            {
                if (times.Count % SampleEvery == 0) { pending = new DumpedFrame(); w.World.DumpNext = pending; }
                long start = Stopwatch.GetTimestamp();
                pilot.BeforeFrame(ring);
                host.Step();
                long stepped = Stopwatch.GetTimestamp();
                w.Draw();
                double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                times.Add(total);
                if (pending != null && w.World.DumpNext == null) { dumped.Add(pending); pending = null; }
                var sections = w.LastDrawSections;
                var stats = w.World.LastStats;
                double stepMs = (stepped - start) * 1000.0 / Stopwatch.Frequency;
                stepSum += stepMs;
                (collectSum, worldSum, uiSum, swapSum) = (collectSum + sections.Collect, worldSum + sections.World, uiSum + sections.Ui, swapSum + sections.Swap);
                layersSum += w.World.LastLayersMilliseconds;
                (drawnSum, drawsSum, trianglesSum) = (drawnSum + stats.Drawn, drawsSum + stats.Batches, trianglesSum + stats.Triangles);
                var glyphs = w.LastGlyphBatches;
                (glyphGroupsSum, glyphRunsSum) = (glyphGroupsSum + glyphs.Groups, glyphRunsSum + glyphs.Runs);
                if (total > SlowFrameMs) KeepSlowest(slowest, (total, times.Count, stepMs, w.LastDrawSections));
                bool lastFrame = StaticChecks.isLevelFinish || times.Count >= 60 * 120;
                if ((times.Count % RoundFrames == 0 || lastFrame) && dumped.Count > 0)
                {
                    // A replay round between two rounds of play: the same window, moments apart, so the machine's load hits both.
                    int frames = lastFrame ? Math.Max(dumped.Count, ReplayRoundFrames * (times.Count % RoundFrames) / RoundFrames) : ReplayRoundFrames;
                    for (int i = 0; i < frames; i++)
                    {
                        long r0 = Stopwatch.GetTimestamp();
                        replay.Draw(dumped[i % dumped.Count]);
                        replayTimes.Add(Stopwatch.GetElapsedTime(r0).TotalMilliseconds);
                        replaySubmitSum += replay.LastSections.Submit;
                        replaySwapSum += replay.LastSections.Swap;
                    }
                    dumped.Clear();
                    // And the same picture drawn again with and without the UI, in turns: what the UI costs, its pixels included.
                    for (int i = 0; i < UiRoundFrames; i++)
                    {
                        w.DrawsUi = (i & 1) == 0;
                        long u0 = Stopwatch.GetTimestamp();
                        w.Draw();
                        double ms = Stopwatch.GetElapsedTime(u0).TotalMilliseconds;
                        (w.DrawsUi ? uiOn : uiOff).Add(ms);
                    }
                    w.DrawsUi = true;
                }
            }
            w.World.DumpNext = null;
            collections = GC.CollectionCount(0) - collections;
            var compiled = jit.Stop();
            int worstAt = 0;
            for (int i = 1; i < times.Count; i++) if (times[i] > times[worstAt]) worstAt = i;
            double worst = times[worstAt];
            times.Sort();
            replayTimes.Sort();
            double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
            double replayMedian = replayTimes.Count > 0 ? replayTimes[replayTimes.Count / 2] : double.NaN;
            bool finished = StaticChecks.isLevelFinish;
            if (finish && finished) Finish(output, host, w, width, height);
            double empty = EmptyFrames(host, w);
            int n = times.Count, rn = Math.Max(1, replayTimes.Count);
            // What the game does beyond its replay, at the median. The UI's whole cost is its pass and its pixels (a software
            // rasteriser draws them on its own threads and the swap waits for them): the same picture drawn with and without
            // it. What the passes leave of the gap is the lit shading and fog the replay does not make.
            uiOn.Sort();
            uiOff.Sort();
            double uiWhole = uiOn.Count > 0 && uiOff.Count > 0 ? uiOn[uiOn.Count / 2] - uiOff[uiOff.Count / 2] : uiSum / n;
            double gap = median - replayMedian;
            var rest = new List<(string Pass, double Ms)>
            {
                ("runtime frame", stepSum / n),
                ("scene walk", collectSum / n),
                ("UI (its pass and its pixels)", uiWhole),
                ("particles", layersSum / n),
            };
            rest.Add(("lit shading and fog (what the passes leave)", gap - rest.Sum(p => p.Ms)));
            rest.Sort((a, b) => b.Ms.CompareTo(a.Ms));
            var r = new Result(level, times.Count, median, p99, worst, worstAt + 1, finished, empty, replayMedian, rest);
            output.WriteLine($"  level {level,3} in a {width}x{height} window, uncapped{(everyoneDancing ? ", every character dancing" : "")}: {times.Count} frames, median {median:0.00} ms " +
                $"= {r.ReplayRatio:0.00}x the replay of its own frames' {replayMedian:0.00} ms ({replayTimes.Count} replayed), {median / empty:0.0}x the empty window's {empty:0.00} ms; " +
                $"p99 {p99:0.00} ms, worst {worst:0.00} ms at play frame {r.WorstFrame}; {collections} collections" + (r.Finished ? "" : "; DID NOT FINISH"));
            output.WriteLine($"    mean frame (ms): runtime frame {stepSum / n:0.000}, scene walk {collectSum / n:0.000}, 3-D pass {worldSum / n:0.000} (particles {layersSum / n:0.000}), UI {uiSum / n:0.000} (with its pixels {uiWhole:0.000}), swap {swapSum / n:0.000}; " +
                $"{drawnSum / n} objects in {drawsSum / n} instanced draws, {trianglesSum / n} triangles; UI glyphs: {glyphRunsSum / (double)n:0.0} runs in {glyphGroupsSum / (double)n:0.0} draw calls; replay: draws {replaySubmitSum / rn:0.000}, swap {replaySwapSum / rn:0.000}");
            output.WriteLine($"    beyond the replay: {gap:0.00} ms at the median, of it (ms): " + string.Join(", ", rest.Select(p => $"{p.Pass} {p.Ms:0.000}")));
            if (compiled.Count > 0)
                output.WriteLine($"    {compiled.Count} methods compiled during play: " + string.Join(", ", compiled.Take(12)) + (compiled.Count > 12 ? ", ..." : ""));
            if (slowest.Count > 0)
                output.WriteLine($"    slowest frames over {SlowFrameMs} ms (ms: runtime frame, scene walk, 3-D pass, UI, swap): " + string.Join("; ", slowest.Select(f =>
                    $"#{f.Frame} {f.Total:0.0} = {f.Step:0.0} + {f.Sections.Collect:0.0} + {f.Sections.World:0.0} + {f.Sections.Ui:0.0} + {f.Sections.Swap:0.0}")));
            return r;
        }
        finally
        {
            replay?.Dispose();
            window?.Dispose();
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
    }

    const double SlowFrameMs = 5;
    const int SlowFramesShown = 5;

    /// <summary>Keeps the slowest few frames, slowest first.</summary>
    static void KeepSlowest(List<(double Total, int Frame, double Step, DrawSections Sections)> slowest, (double Total, int Frame, double Step, DrawSections Sections) frame)
    {
        int at = slowest.Count;
        while (at > 0 && slowest[at - 1].Total < frame.Total) at--;
        if (at >= SlowFramesShown) return;
        slowest.Insert(at, frame);
        if (slowest.Count > SlowFramesShown) slowest.RemoveAt(slowest.Count - 1);
    }

    /// <summary>Every object switched off, the same window draws nothing but its clear and swap: median of 300 frames.</summary>
    static double EmptyFrames(HeadlessHost host, WindowHost window)
    {
        foreach (var scene in host.Runtime.Scenes.LiveScenes)
            foreach (var root in scene.RootObjects.ToArray()) root.SetActive(false);
        var times = new double[300];
        for (int i = 0; i < 30; i++) { host.Step(); window.Draw(); }
        for (int i = 0; i < times.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            window.Draw();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    /// <summary>
    /// The celebration after the finish line: the finish shot, star bursts, confetti, the dancing crowd, the
    /// shake and the coin burst, 5 seconds of frames. Also what drawing allocates per frame (the particle layer
    /// included), which should be nothing; the frame as a whole allocates only for the effects it creates.
    /// </summary>
    static void Finish(TextWriter output, HeadlessHost host, WindowHost w, int width, int height)
    {
        var times = new List<double>(400);
        long drawBytes = 0, frameBytes = 0;
        int drawAllocFrames = 0;
        int particlesPeak = 0;
        for (int i = 0; i < 300; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            w.Draw();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            drawBytes += a2 - a1;
            if (a2 > a1) drawAllocFrames++;
            frameBytes += a1 - a0;
            particlesPeak = Math.Max(particlesPeak, host.Runtime.TryGetSystem<ParticleRegistry>(out var particles) ? particles.TotalParticleCount : 0);
        }
        times.Sort();
        double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        output.WriteLine($"finish celebration in a {width}x{height} window: {times.Count} frames, up to {particlesPeak} particles, " +
            $"frame time median {median:0.00} ms, 99th percentile {p99:0.00} ms, worst {times[^1]:0.00} ms (target 16 ms); " +
            $"drawing allocated {drawBytes / (double)times.Count:0} B per frame on average ({drawAllocFrames} frames allocated at all: first sight of new effect objects), " +
            $"the runtime frame {frameBytes / (double)times.Count:0} B per frame (the effects the celebration creates)");
    }
}
