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
    public static void Run(TextWriter output, int width = 540, int height = 960, int level = 1)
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
            output.WriteLine($"play in a {width}x{height} window, uncapped, level {level}: {times.Count} frames, " +
                $"frame time median {median:0.00} ms, 99th percentile {p99:0.00} ms, worst {times[^1]:0.00} ms (targets 8 and 16 ms)" +
                (StaticChecks.isLevelFinish ? "" : "; DID NOT FINISH"));
            if (StaticChecks.isLevelFinish) Finish(output, host, w, width, height);
        }
        finally
        {
            window?.Dispose();
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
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
            particlesPeak = Math.Max(particlesPeak, host.Runtime.TryGetSystem<ParticleRegistry>()?.TotalParticleCount ?? 0);
        }
        times.Sort();
        double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        output.WriteLine($"finish celebration in a {width}x{height} window: {times.Count} frames, up to {particlesPeak} particles, " +
            $"frame time median {median:0.00} ms, 99th percentile {p99:0.00} ms, worst {times[^1]:0.00} ms (target 16 ms); " +
            $"drawing allocated {drawBytes / (double)times.Count:0} B per frame on average ({drawAllocFrames} frames allocated at all: first sight of new effect objects), " +
            $"the runtime frame {frameBytes / (double)times.Count:0} B per frame (the effects the celebration creates)");
    }
}
