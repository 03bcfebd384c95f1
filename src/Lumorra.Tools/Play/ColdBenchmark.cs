using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lumorra.Tools.Play;

/// <summary>
/// The first level a process plays, as a player's first level is: <c>bench cold</c> is meant to run in a fresh
/// process (<c>bench all</c> starts one), first thing. It plays the hardest track headless from PLAY to the finish
/// and then twice more in the same runtime (warm), and measures per frame the wall time and the main thread's CPU
/// time (wall time on a shared machine swings tenfold; CPU time much less), the frames that allocated after the
/// first second, and every method the runtime compiled on any thread from the first play frame to the finish,
/// the game's apart from the benchmark's own. The last line is for <c>bench all</c> to read.
/// </summary>
public static class ColdBenchmark
{
    public const string ReportPrefix = "cold-probe ";

    public sealed record Play(int Frames, double WallMicroseconds, double CpuMicroseconds, int AllocatingFrames, long MostBytes, bool Finished);
    public sealed record Result(int Level, Play Cold, Play Warm, IReadOnlyList<string> GameMethods, IReadOnlyList<string> MainThreadMethods, IReadOnlyList<string> ToolMethods);

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec time);

    const int ThreadCpuClock = 3;

    static long ThreadCpuNanoseconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    public static Result Run(TextWriter output, int? level = null)
    {
        int track = level ?? LevelLibrary.Shipped.Low.Length + LevelLibrary.Shipped.Medium.Length + LevelLibrary.Shipped.High.Length;
        using var jit = new AnyThreadJitWatch();
        var (host, pilot, ring) = Boot(track, output);
        try
        {
            // The clock's own call stub is compiled here, not counted in play.
            ThreadCpuNanoseconds();
            jit.Start();
            var cold = PlayToFinish(host, pilot, ring);
            var compiled = jit.Stop();
            Play? warm = null;
            for (int r = 0; r < 2; r++)
            {
                (pilot, ring) = PlayBenchmark.Replay(host, track);
                var run = PlayToFinish(host, pilot, ring);
                if (warm == null || run.CpuMicroseconds < warm.CpuMicroseconds) warm = run;
            }
            var tools = compiled.Where(IsToolMethod).Select(m => m.Replace('|', '.')).ToArray();
            var game = compiled.Where(m => !IsToolMethod(m)).Select(m => m.Replace('|', '.')).ToArray();
            // Compiled on the main thread, a frame waited for it; the rest are the runtime's recompiles in the background.
            var onMain = game.Where(m => m.StartsWith(MainMark, StringComparison.Ordinal)).Select(m => m[MainMark.Length..]).ToArray();
            game = game.Select(m => m.StartsWith(MainMark, StringComparison.Ordinal) ? m[MainMark.Length..] : m).ToArray();
            var result = new Result(track, cold, warm!, game, onMain, tools);
            output.WriteLine($"cold (fresh process, level {track} first): {cold.Frames} frames, {cold.WallMicroseconds:0.0} µs wall, {cold.CpuMicroseconds:0.0} µs main-thread CPU a frame; " +
                $"allocates in {cold.AllocatingFrames} frames after the first second (most {cold.MostBytes} B){(cold.Finished ? "" : "; DID NOT FINISH")}");
            output.WriteLine($"warm (same level again, best of 2): {warm!.WallMicroseconds:0.0} µs wall, {warm.CpuMicroseconds:0.0} µs CPU a frame; cold/warm CPU {cold.CpuMicroseconds / warm.CpuMicroseconds:0.00}x; allocates in {warm.AllocatingFrames} frames");
            output.WriteLine($"compiled from the first play frame to the finish, any thread: {game.Length} of the game's methods ({onMain.Length} on the main thread, a frame waiting), {tools.Length} of the benchmark's");
            if (onMain.Length > 0) output.WriteLine("  on the main thread: " + string.Join(", ", onMain.Take(40)) + (onMain.Length > 40 ? ", ..." : ""));
            if (game.Length > 0) output.WriteLine("  the game's: " + string.Join(", ", game.Take(40)) + (game.Length > 40 ? ", ..." : ""));
            output.WriteLine(FormattableString.Invariant($"{ReportPrefix}level={track} frames={cold.Frames} cold-wall={cold.WallMicroseconds:0.00} cold-cpu={cold.CpuMicroseconds:0.00} ") +
                FormattableString.Invariant($"cold-alloc-frames={cold.AllocatingFrames} cold-alloc-most={cold.MostBytes} warm-wall={warm.WallMicroseconds:0.00} warm-cpu={warm.CpuMicroseconds:0.00} ") +
                $"game-compiled={game.Length} main-compiled={onMain.Length} tool-compiled={tools.Length} finished={(cold.Finished ? 1 : 0)}");
            return result;
        }
        finally
        {
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
    }

    /// <summary>The figures of <c>bench cold</c> run in a fresh process of this program (null when it gave none).</summary>
    public sealed record Fresh(double ColdWall, double ColdCpu, int ColdAllocatingFrames, long ColdMostBytes, double WarmCpu, int GameCompiled, int MainCompiled, int ToolCompiled, bool Finished);

    public static Fresh? RunFresh(TextWriter output)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under `dotnet lumorra.dll` the program is the dll; a self-contained build is its own host.
        string program = Environment.GetCommandLineArgs()[0];
        if (program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(program);
        psi.ArgumentList.Add("bench");
        psi.ArgumentList.Add("cold");
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(600_000)) { p.Kill(true); output.WriteLine("cold: the fresh process did not finish"); return null; }
        output.Write(text);
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith(ReportPrefix, StringComparison.Ordinal));
        if (line == null) return null;
        var v = line[ReportPrefix.Length..].Trim().Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        double D(string k) => double.Parse(v[k], System.Globalization.CultureInfo.InvariantCulture);
        return new Fresh(D("cold-wall"), D("cold-cpu"), (int)D("cold-alloc-frames"), (long)D("cold-alloc-most"), D("warm-cpu"), (int)D("game-compiled"), (int)D("main-compiled"), (int)D("tool-compiled"), v["finished"] == "1");
    }

    /// <summary>
    /// Boots as the game does: the boot screen up until its time from the launch, its frames at the display's
    /// 60 a second (the warm-up gets the same share of them as in the window), then PLAY on the game scene.
    /// </summary>
    static (HeadlessHost, RingPilot, Lumorra.Game.Player.PlayerController) Boot(int track, TextWriter output)
    {
        var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Seed = 11 });
        host.Runtime.Input.EmulateTouchFromPointer = true;
        host.Runtime.Services.Settings.SetInt(StoredKeys.HighestUnlockedLevel, track);
        host.Runtime.Scenes.NextLoadMinimumSeconds = Commands.BootScreenWaitLeft();
        host.Open(0);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 600 && host.Runtime.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex; i++)
        {
            host.Step();
            double next = (i + 1) * HeadlessHost.DefaultFrameTime;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        foreach (var line in host.Runtime.Log.Lines.Where(l => l.Contains("Boot warm-up", StringComparison.Ordinal))) output.WriteLine(line);
        var (pilot, ring) = PlayBenchmark.PressPlay(host);
        return (host, pilot, ring);
    }

    static Play PlayToFinish(HeadlessHost host, RingPilot pilot, Lumorra.Game.Player.PlayerController ring)
    {
        int frames = 0, allocating = 0;
        long most = 0;
        var wall = Stopwatch.StartNew();
        long cpu0 = ThreadCpuNanoseconds();
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (!StaticChecks.isLevelFinish && frames < 60 * 120)
        {
            pilot.BeforeFrame(ring);
            host.Step();
            frames++;
            long now = GC.GetAllocatedBytesForCurrentThread();
            // The first second fills pools and caches; after it, nothing a frame does should allocate.
            if (frames > 60 && now != before)
            {
                allocating++;
                most = Math.Max(most, now - before);
            }
            before = now;
        }
        double cpu = (ThreadCpuNanoseconds() - cpu0) / 1000.0;
        return new Play(frames, wall.Elapsed.TotalMicroseconds / Math.Max(frames, 1), cpu / Math.Max(frames, 1), allocating, most, StaticChecks.isLevelFinish);
    }

    static readonly Lazy<string[]> ToolTypes = new(() =>
        typeof(ColdBenchmark).Assembly.GetTypes().Select(t => t.FullName).OfType<string>().Where(n => !n.Contains('<')).ToArray());

    /// <summary>A method of the benchmark's own assembly (the pilot, this loop), or code made for one of its types.</summary>
    static bool IsToolMethod(string method)
    {
        if (method.StartsWith(ListenerMark, StringComparison.Ordinal)) return true;
        string type = method[..method.IndexOf('|')];
        if (type.StartsWith(MainMark, StringComparison.Ordinal)) type = type[MainMark.Length..];
        foreach (var t in ToolTypes.Value)
        {
            int at = type.IndexOf(t, StringComparison.Ordinal);
            // The whole name: not a prefix of a longer one.
            if (at >= 0 && (at + t.Length == type.Length || type[at + t.Length] is '+' or ']' or ',' or '`')) return true;
        }
        return false;
    }

    const string ListenerMark = "(event listener) ", MainMark = "(main) ";

    sealed class AnyThreadJitWatch : EventListener
    {
        const EventKeywords Jit = (EventKeywords)0x10;
        readonly ConcurrentQueue<string> _methods = new();
        volatile bool _recording;
        long _listenerThread = -1, _mainThread = -1;

        [DllImport("libc", EntryPoint = "gettid")]
        static extern int GetTid();

        public void Start()
        {
            // What was compiled before is still being delivered for a moment.
            Thread.Sleep(500);
            _methods.Clear();
            if (OperatingSystem.IsLinux()) _mainThread = GetTid();
            _recording = true;
        }

        public IReadOnlyList<string> Stop()
        {
            // Events are delivered on the listener's thread a moment later.
            Thread.Sleep(500);
            _recording = false;
            return _methods.ToArray();
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, Jit);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (_listenerThread < 0 && OperatingSystem.IsLinux()) _listenerThread = GetTid();
            if (!_recording || e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
            int ns = e.PayloadNames!.IndexOf("MethodNamespace"), name = e.PayloadNames.IndexOf("MethodName");
            // What this listener's own thread compiles to deliver the events is the benchmark's, whatever its type.
            if (ns >= 0 && name >= 0) _methods.Enqueue((e.OSThreadId == _listenerThread ? ListenerMark : e.OSThreadId == _mainThread ? MainMark : "") + $"{e.Payload[ns]}|{e.Payload[name]}");
        }
    }
}
