using System.Diagnostics;
using System.Globalization;

namespace Lumorra.Tools.Bench;

/// <summary>
/// What the music costs: the main thread's share each frame (choosing the loop and the duck, handing them to the
/// mixer) in a game scene in play, its allocation, and the device thread's cost to render a second of music.
/// </summary>
public static class MusicBenchmark
{
    public const double TargetMainThreadMicroseconds = 100;

    public static void Run(TextWriter output)
    {
        var loops = GameMusic.All();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"music: {loops.Count(l => l != null)} loops made in {GameMusic.SynthesisTime.TotalMilliseconds:0} ms on a worker"));
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList }).Open(0);
        host.Step(5);
        Objects.Find("PlayBtn")!.GetComponent<Button>()!.Click();
        host.Step(30);
        var director = Objects.FindObjectOfType<MusicDirector>()!;
        var music = MusicPlayer.Of(host.Runtime);

        const int Frames = 100_000;
        for (int i = 0; i < 1000; i++) { director.Direct(); music.Tick(1 / 60f, 1 / 60f); }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) { director.Direct(); music.Tick(1 / 60f, 1 / 60f); }
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  main thread a frame    {us,8:0.000} µs  (goal < {TargetMainThreadMicroseconds:0} µs: {(us < TargetMainThreadMicroseconds ? "met" : "MISSED")}), {allocated / (double)Frames:0.###} B a frame allocated"));

        // The device pulls a buffer at a time; a second of music in buffers of 4096 frames.
        var mixer = new MusicMixer(MusicPlayer.SampleRate) { Wanted = loops[1], TargetLevel = 1f };
        var buffer = new float[4096];
        for (int i = 0; i < 50; i++) mixer.Render(buffer);
        const int Seconds = 60;
        int buffers = Seconds * MusicPlayer.SampleRate / buffer.Length;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < buffers; i++) mixer.Render(buffer);
        double msPerSecond = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Seconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  device thread          {msPerSecond,8:0.000} ms per second of music ({msPerSecond / 10:0.00} % of one core), {allocated} B allocated"));
    }
}
