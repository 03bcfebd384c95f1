using System.Diagnostics;

namespace Lumorra.Tools.Window;

/// <summary>
/// The game scene's own costs: the reload a level run starts with (from <c>LoadSceneCustom</c> to the end of
/// the new scene's first frame) and the steady frame of the main menu over its track, headless and in a
/// window. Prints figures.
/// </summary>
public static class SceneBenchmark
{
    const int Reloads = 20, SteadyFrames = 600;

    public static void Run(TextWriter output, int width, int height)
    {
        StaticChecks.ResetToDefaults();
        using (var headless = Boot())
        {
            var reload = MeasureReloads(headless, draw: null);
            output.WriteLine($"scene reload, headless: LoadSceneCustom to the new scene's first frame median {reload.median:0.00} ms, worst {reload.worst:0.00} ms over {Reloads} (target under 16 ms)");
            var (median, p99) = Steady(headless, draw: null);
            // Steady returns milliseconds; the headless frame is printed in microseconds, hence
            // the factor of 1000 that the window figures below do without.
            output.WriteLine($"main menu over the track, headless: frame median {median * 1000:0.0} µs, p99 {p99 * 1000:0.0} µs");
        }
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine($"window: skipped ({why})"); return; }
        StaticChecks.ResetToDefaults();
        using (var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, ScreenSize = new(width, height) }))
        using (var window = new WindowHost(headless.Runtime, new WindowOptions { Width = width, Height = height, Uncapped = true }))
        {
            window.Open();
            headless.Open(0);
            headless.Step(5);
            var reload = MeasureReloads(headless, window.Draw);
            output.WriteLine($"scene reload in a {width}x{height} window: median {reload.median:0.00} ms, worst {reload.worst:0.00} ms");
            var (median, p99) = Steady(headless, window.Draw);
            output.WriteLine($"main menu over the track in the window, uncapped: frame median {median:0.00} ms, p99 {p99:0.00} ms (target 5 ms median)");
        }
    }

    static HeadlessHost Boot()
    {
        var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList }).Open(0);
        host.Step(5);
        return host;
    }

    static (double median, double worst) MeasureReloads(HeadlessHost host, Action? draw)
    {
        var times = new List<double>();
        for (int i = 0; i < Reloads + 2; i++)
        {
            var gm = GameplayManager._instance!;
            int loads = host.Runtime.Scenes.LoadsCompleted;
            long start = Stopwatch.GetTimestamp();
            gm.StartCoroutine(gm.LoadSceneCustom(1));
            // The load is taken at the end of this frame; the next frame is the new scene's first.
            while (host.Runtime.Scenes.LoadsCompleted == loads) { host.Step(); draw?.Invoke(); }
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            draw?.Invoke();
            if (i >= 2) times.Add(ms); // the first reloads pay for compilation
        }
        times.Sort();
        return (times[times.Count / 2], times[^1]);
    }

    static (double median, double p99) Steady(HeadlessHost host, Action? draw)
    {
        var times = new double[SteadyFrames];
        // Sixty untimed frames let the scene settle before sampling starts.
        for (int i = 0; i < 60; i++) { host.Step(); draw?.Invoke(); }
        for (int i = 0; i < SteadyFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            draw?.Invoke();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        // With 600 sorted samples the median is index 300 and p99 is index 594, which leaves five
        // slower frames above it.
        return (times[SteadyFrames / 2], times[(int)(SteadyFrames * 0.99)]);
    }
}
