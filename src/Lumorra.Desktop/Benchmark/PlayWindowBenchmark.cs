using System.Diagnostics;
using Lumorra.Engine;
using Lumorra.Game;

namespace Lumorra.Desktop.Benchmark;

/// <summary>
/// A shipped level played by the pilot's drags in a real window, uncapped: the frame time (runtime frame plus
/// drawing and the buffer swap), median and 99th percentile, from play to the finish line. Prints figures.
/// </summary>
public static class PlayWindowBenchmark
{
    /// <summary>With <paramref name="everyoneDancing"/> every character is set dancing once play has begun.</summary>
    public static void Run(TextWriter output, int width = 540, int height = 960, int level = 1, bool everyoneDancing = false)
    {
        if (WindowHost.DisplayMissing(out var why)) throw new NoDisplayException(why);
        WindowHost? window = null;
        var (host, pilot, ring) = PlayBenchmark.StartLevel(level, rt =>
        {
            window = new WindowHost(rt, new WindowOptions { Width = width, Height = height, Uncapped = true });
            window.Open();
        });
        try
        {
            var w = window!;
            var times = new List<double>(4096);
            for (int i = 0; i < 60; i++) { pilot.BeforeFrame(ring); host.Step(); w.Draw(); }
            if (everyoneDancing) StaticChecks.enemyHitted = true;
            while (!StaticChecks.isLevelFinish && times.Count < 60 * 120)
            {
                long start = Stopwatch.GetTimestamp();
                pilot.BeforeFrame(ring);
                host.Step();
                w.Draw();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            times.Sort();
            double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
            output.WriteLine($"play in a {width}x{height} window, uncapped, level {level}{(everyoneDancing ? ", every character dancing" : "")}: {times.Count} frames, " +
                $"frame time median {median:0.00} ms, 99th percentile {p99:0.00} ms, worst {times[^1]:0.00} ms (targets 8 and 16 ms)" +
                (StaticChecks.isLevelFinish ? "" : "; DID NOT FINISH"));
        }
        finally
        {
            window?.Dispose();
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
    }
}
