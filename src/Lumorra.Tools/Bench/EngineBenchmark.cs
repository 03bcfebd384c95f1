using System.Diagnostics;

namespace Lumorra.Tools.Bench;

/// <summary>The figures <see cref="EngineBenchmark.Run(TextWriter, IEnumerable{SceneDefinition})"/> measured.</summary>
public sealed record EngineBenchmarkResult(
    double HostFramesPerSecond,
    double RuntimeFramesPerSecond,
    double HostBytesPerFrame,
    double RuntimeBytesPerFrame,
    double ColdLoadMilliseconds,
    double ColdHandOverMilliseconds,
    double WarmLoadMilliseconds,
    double WarmHandOverMilliseconds,
    bool BootHandedOverItself);

/// <summary>
/// Engine figures: headless frame rate and steady-frame allocation for a scene of 1,000 objects with one updating
/// component each (through the headless host with its UI pass, and the bare runtime to tell the two apart), and the
/// hand-over from the boot scene to the game scene of a build list.
/// </summary>
public static class EngineBenchmark
{
    public const int ObjectCount = 1000;
    public const double TargetFramesPerSecond = 20_000;
    public const double TargetHandOverMilliseconds = 16;
    const int MaxBootFrames = 600;
    const int WarmHandOvers = 5;

    /// <summary>How many frames each figure runs; tests use a small size to check the plumbing.</summary>
    internal readonly record struct Size(int WarmUpFrames, int AllocationFrames, int TimedFrames, int TimedRounds)
    {
        public static Size Full => new(3_000, 10_000, 5_000, 5);
    }
    const float FrameTime = HeadlessHost.DefaultFrameTime;

    /// <summary>Moves its object a little every frame: the cheapest work a component can ask of the runtime.</summary>
    sealed class Drifter : Behaviour
    {
        float _phase;

        protected override void Update()
        {
            _phase += Time.deltaTime;
            if (_phase > 1f) _phase -= 2f;
            Transform.LocalPosition += new Vector3(_phase * 0.001f, 0, 0);
        }
    }

    static readonly SceneDefinition[] DrifterScene =
    [
        new("Drifters", _ =>
        {
            for (int i = 0; i < ObjectCount; i++)
            {
                var go = new GameObject($"Drifter{i}");
                go.Transform.LocalPosition = new Vector3(i % 40, i / 40, 0);
                go.AddComponent<Drifter>();
            }
        }),
    ];

    /// <summary>Measures and prints the figures; the build list's scene 0 must hand over to (or be followed by) the game scene.</summary>
    public static EngineBenchmarkResult Run(TextWriter output, IEnumerable<SceneDefinition> bootToGameBuildList) =>
        Run(output, bootToGameBuildList, Size.Full);

    internal static EngineBenchmarkResult Run(TextWriter output, IEnumerable<SceneDefinition> bootToGameBuildList, Size size)
    {
        var buildList = bootToGameBuildList.ToArray();
        if (buildList.Length < 2) throw new ArgumentException("The hand-over needs a boot scene and a game scene.", nameof(bootToGameBuildList));

        output.WriteLine($"engine benchmark: {ObjectCount} objects with one updating component each, frames of {FrameTime * 1000:0.###} ms");

        var (hostFps, hostBytes) = MeasureHost(size);
        var (runtimeFps, runtimeBytes) = MeasureRuntime(size);
        output.WriteLine($"  frames per second     host {hostFps,10:N0}   runtime alone {runtimeFps,10:N0}   target >= {TargetFramesPerSecond:N0}  {Verdict(hostFps >= TargetFramesPerSecond)}");
        output.WriteLine($"  bytes per frame       host {hostBytes,10:N1}   runtime alone {runtimeBytes,10:N1}   target 0 (over {size.AllocationFrames:N0} steady frames)  {Verdict(hostBytes == 0)}");

        var cold = HandOver(buildList);
        var warm = Enumerable.Range(0, WarmHandOvers).Select(_ => HandOver(buildList)).OrderBy(h => h.Wall).ElementAt(WarmHandOvers / 2);
        string how = cold.Itself ? "the boot scene asked for it" : $"asked for by the benchmark (the boot scene did not within {MaxBootFrames} frames)";
        output.WriteLine($"  boot-to-game hand-over ({how}):");
        output.WriteLine($"    first time   load {cold.Load,7:0.00} ms   request to end of the game scene's first frame {cold.Wall,7:0.00} ms");
        output.WriteLine($"    again (median of {WarmHandOvers})   load {warm.Load,7:0.00} ms   request to end of the game scene's first frame {warm.Wall,7:0.00} ms   target < {TargetHandOverMilliseconds} ms  {Verdict(warm.Wall < TargetHandOverMilliseconds)}");
        output.Flush();

        return new EngineBenchmarkResult(hostFps, runtimeFps, hostBytes, runtimeBytes, cold.Load, cold.Wall, warm.Load, warm.Wall, cold.Itself);
    }

    static string Verdict(bool met) => met ? "ok" : "MISSED";

    /// <summary>Through the headless host, as tests and the automation interface run it (the UI pass included).</summary>
    static (double fps, double bytesPerFrame) MeasureHost(Size size)
    {
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = DrifterScene }).Open(0);
        return Measure(() => host.Runtime.Frame(FrameTime), host.Runtime, size);
    }

    /// <summary>The bare runtime: no frame systems, so whatever the host figure adds is theirs.</summary>
    static (double fps, double bytesPerFrame) MeasureRuntime(Size size)
    {
        var rt = new Runtime(new RuntimeOptions { BuildList = DrifterScene });
        try
        {
            rt.Scenes.OpenNow(0);
            return Measure(() => rt.Frame(FrameTime), rt, size);
        }
        finally { rt.Shutdown(); }
    }

    static (double fps, double bytesPerFrame) Measure(Action frame, Runtime rt, Size size)
    {
        rt.MakeCurrent();
        for (int i = 0; i < size.WarmUpFrames; i++) frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < size.AllocationFrames; i++) frame();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)size.AllocationFrames;

        var rounds = new double[size.TimedRounds];
        for (int r = 0; r < rounds.Length; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < size.TimedFrames; i++) frame();
            rounds[r] = size.TimedFrames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        Array.Sort(rounds);
        return (rounds[rounds.Length / 2], bytes);
    }

    /// <summary>
    /// Opens the boot scene and steps until it hands over to the next scene by itself (asking for build index 1 when it
    /// does not). The wall time runs from the start of the frame in which the load was asked for to the end of the new
    /// scene's first frame, so it is an upper bound of what the player waits.
    /// </summary>
    static (double Load, double Wall, bool Itself) HandOver(SceneDefinition[] buildList)
    {
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = buildList }).Open(0);
        var scenes = host.Runtime.Scenes;
        int loads = scenes.LoadsCompleted;
        bool itself = false;
        long start = 0;
        for (int i = 0; i < MaxBootFrames && !itself; i++)
        {
            start = Stopwatch.GetTimestamp();
            host.Step(1);
            itself = scenes.LoadsCompleted > loads;
        }
        if (!itself)
        {
            start = Stopwatch.GetTimestamp();
            scenes.LoadSceneAsync(1);
            host.Step(1);
        }
        host.Step(1);
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (scenes.LastLoadMilliseconds, wall, itself);
    }
}
