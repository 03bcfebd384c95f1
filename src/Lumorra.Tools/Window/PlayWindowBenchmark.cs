using System.Diagnostics;
using Lumorra.Desktop.Effects;
using Lumorra.Engine;
using Lumorra.Game;

namespace Lumorra.Desktop.Benchmark;

/// <summary>
/// A shipped level played by the pilot's drags in a real window, uncapped, drawn as the game draws it (the
/// particle layer included): the frame time (runtime frame plus drawing and the buffer swap), median, 99th
/// percentile and the worst frame with its number, from play to the finish line. Prints figures.
/// </summary>
public static class PlayWindowBenchmark
{
    /// <param name="EmptyMedian">The floor, in the same window right after: a frame with nothing to draw (clear and swap).</param>
    public sealed record Result(int Level, int Frames, double Median, double P99, double Worst, int WorstFrame, bool Finished, double EmptyMedian);

    /// <summary>With <paramref name="everyoneDancing"/> every character is set dancing once play has begun.</summary>
    public static Result Run(TextWriter output, int width = 540, int height = 960, int level = 1, bool everyoneDancing = false)
    {
        if (WindowHost.DisplayMissing(out var why)) throw new NoDisplayException(why);
        WindowHost? window = null;
        var (host, pilot, ring) = PlayBenchmark.StartLevel(level, rt =>
        {
            window = new WindowHost(rt, new WindowOptions { Width = width, Height = height, Uncapped = true });
            window.Open();
            window.WorldLayers.Add(new ParticleLayer());
        });
        try
        {
            var w = window!;
            var times = new List<double>(4096);
            for (int i = 0; i < 60; i++) { pilot.BeforeFrame(ring); host.Step(); w.Draw(); }
            if (everyoneDancing) StaticChecks.enemyHitted = true;
            int collections = GC.CollectionCount(0);
            while (!StaticChecks.isLevelFinish && times.Count < 60 * 120)
            {
                long start = Stopwatch.GetTimestamp();
                pilot.BeforeFrame(ring);
                host.Step();
                w.Draw();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            collections = GC.CollectionCount(0) - collections;
            int worstAt = 0;
            for (int i = 1; i < times.Count; i++) if (times[i] > times[worstAt]) worstAt = i;
            double worst = times[worstAt];
            times.Sort();
            double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
            double empty = EmptyFrames(host, w);
            var r = new Result(level, times.Count, median, p99, worst, worstAt + 1, StaticChecks.isLevelFinish, empty);
            output.WriteLine($"  level {level,3} in a {width}x{height} window, uncapped{(everyoneDancing ? ", every character dancing" : "")}: {times.Count} frames, median {median:0.00} ms " +
                $"({median / empty:0.0}x the empty window's {empty:0.00} ms), p99 {p99:0.00} ms, worst {worst:0.00} ms at play frame {r.WorstFrame}; {collections} collections" + (r.Finished ? "" : "; DID NOT FINISH"));
            return r;
        }
        finally
        {
            window?.Dispose();
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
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
}
