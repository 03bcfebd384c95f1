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
    public sealed record Result(int Level, int Frames, double Median, double P99, double Worst, int WorstFrame, bool Finished, long WorkingSetBytes);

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
            while (!StaticChecks.isLevelFinish && times.Count < 60 * 120)
            {
                long start = Stopwatch.GetTimestamp();
                pilot.BeforeFrame(ring);
                host.Step();
                w.Draw();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            int worstAt = 0;
            for (int i = 1; i < times.Count; i++) if (times[i] > times[worstAt]) worstAt = i;
            double worst = times[worstAt];
            times.Sort();
            double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
            var r = new Result(level, times.Count, median, p99, worst, worstAt + 1, StaticChecks.isLevelFinish, Environment.WorkingSet);
            output.WriteLine($"  level {level,3} in a {width}x{height} window, uncapped{(everyoneDancing ? ", every character dancing" : "")}: {times.Count} frames, median {median:0.00} ms, " +
                $"p99 {p99:0.00} ms, worst {worst:0.00} ms at play frame {r.WorstFrame}" + (r.Finished ? "" : "; DID NOT FINISH"));
            return r;
        }
        finally
        {
            window?.Dispose();
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
    }

    /// <summary>The floor: an empty window's clear and buffer swap, uncapped, median over 600 frames.</summary>
    public static double EmptyWindowMilliseconds(int width, int height)
    {
        using var headless = new HeadlessHost(new RuntimeOptions { ScreenSize = new(width, height) });
        using var window = new WindowHost(headless.Runtime, new WindowOptions { Width = width, Height = height, Uncapped = true });
        window.Open();
        var times = new double[600];
        for (int i = 0; i < 60; i++) window.Draw();
        for (int i = 0; i < times.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            window.Draw();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
}
