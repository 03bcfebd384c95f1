using System.Diagnostics;

namespace Lumorra.Tools.Play;

/// <summary>
/// One shipped level played from the play control to the finish line by the pilot's drags, headless at the
/// fixed frame time: game seconds per wall second and bytes allocated per frame during play. Prints figures;
/// asserts nothing.
/// </summary>
public static class PlayBenchmark
{
    public sealed record Result(int Level, int Frames, double GameSeconds, double WallSeconds, long AllocatedBytes, bool Finished)
    {
        /// <summary>Frames after the warm-up that allocated anything, and the most one frame allocated.</summary>
        public int AllocatingFrames { get; init; }
        public long MostBytesInAFrame { get; init; }
        public double Speed => GameSeconds / Math.Max(WallSeconds, 1e-9);
        public double BytesPerFrame => Frames == 0 ? 0 : AllocatedBytes / (double)Frames;
        public double MicrosecondsPerFrame => Frames == 0 ? 0 : WallSeconds * 1e6 / Frames;
    }

    /// <summary>Boots the game, presses play and returns the host at the first frame of control, with the pilot for its level.</summary>
    /// <remarks><paramref name="beforeBoot"/> runs on the fresh runtime before the boot scene opens (a window variant opens its window there).</remarks>
    public static (HeadlessHost Host, RingPilot Pilot, PlayerController Ring) StartLevel(int level, Action<Runtime>? beforeBoot = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Seed = 11 });
        beforeBoot?.Invoke(host.Runtime);
        host.Runtime.Input.EmulateTouchFromPointer = true;
        host.Runtime.Services.Settings.SetInt(StoredKeys.HighestUnlockedLevel, level);
        host.Open(0);
        for (int i = 0; i < 600 && host.Runtime.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex; i++) host.Step();
        var (pilot, ring) = PressPlay(host);
        return (host, pilot, ring);
    }

    /// <summary>Presses play on the game scene once it shows the control; returns the pilot for the level at the first frame of control.</summary>
    internal static (RingPilot, PlayerController) PressPlay(HeadlessHost host)
    {
        host.Step();
        var play = host.Runtime.AllObjects().First(g => g.Name == "PlayBtn" && g.ActiveInHierarchy).GetComponent<Button>()!;
        play.Click();
        for (int i = 0; i < 10 && !StaticChecks.canManualControl; i++) host.Step();
        var ring = PlayerController._instance!;
        return (RingPilot.ForLevel(host.Runtime, GameplayManager._instance!.currentlevelGraphicsObj!, ring.squareRing), ring);
    }

    /// <summary>Loads the game scene again in the same runtime, as choosing the level on the map does, and presses play.</summary>
    internal static (RingPilot, PlayerController) Replay(HeadlessHost host, int level)
    {
        StaticChecks.currentLevel = level;
        host.Runtime.Scenes.LoadSceneAsync(GameplayManager.GameSceneBuildIndex);
        host.Step(2);
        for (int i = 0; i < 600 && host.Runtime.AllObjects().All(g => !(g.Name == "PlayBtn" && g.ActiveInHierarchy)); i++) host.Step();
        return PressPlay(host);
    }

    /// <summary>
    /// Plays <paramref name="level"/> to the finish; after <paramref name="replays"/> plays of it in the same runtime
    /// when asked. With <paramref name="allocatingFrame"/>, every frame after the warm-up that allocated is handed
    /// over: its number after the warm-up, its bytes, and the parts that allocated them (the probe's figures; bytes
    /// outside every part are the host's own).
    /// </summary>
    public static Result Measure(int level, Action<int, long, AllocationProbe>? allocatingFrame = null, int replays = 0)
    {
        var (host, pilot, ring) = StartLevel(level);
        try
        {
            for (int r = 0; r < replays; r++)
            {
                for (int i = 0; i < 60 * 120 && !StaticChecks.isLevelFinish; i++) { pilot.BeforeFrame(ring); host.Step(); }
                (pilot, ring) = Replay(host, level);
            }
            // Warm-up: pools and caches grow during the first second.
            for (int i = 0; i < 60; i++) { pilot.BeforeFrame(ring); host.Step(); }
            var probe = allocatingFrame == null ? null : new AllocationProbe();
            host.Runtime.Probe = probe;
            double t0 = host.Runtime.Time.TimeSinceStart;
            var clock = new Stopwatch();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            int frames = 0, allocating = 0;
            long most = 0, before = bytes0, reporting = 0;
            while (!StaticChecks.isLevelFinish && frames < 60 * 120)
            {
                pilot.BeforeFrame(ring);
                probe?.Clear();
                host.Step();
                frames++;
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now != before)
                {
                    allocating++;
                    most = Math.Max(most, now - before);
                    if (probe != null)
                    {
                        allocatingFrame!(frames, now - before, probe);
                        long after = GC.GetAllocatedBytesForCurrentThread();
                        reporting += after - now;
                        now = after;
                    }
                }
                before = now;
            }
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - reporting;
            return new Result(level, frames, host.Runtime.Time.TimeSinceStart - t0, clock.Elapsed.TotalSeconds, bytes, StaticChecks.isLevelFinish)
            {
                AllocatingFrames = allocating,
                MostBytesInAFrame = most,
            };
        }
        finally
        {
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
    }

    /// <summary>
    /// Plays <paramref name="levels"/> (default: the first level of each set and the hardest track) and prints one
    /// line each: the first play of the level in this process (cold: the code as the shipped build starts it) and
    /// the median of three later plays (warm). Returns the hardest level's figures.
    /// </summary>
    public static (Result Cold, Result Warm) Run(TextWriter output, params int[] levels)
    {
        var (cold, warm, _) = RunAll(output, levels);
        return (cold, warm);
    }

    /// <summary>As <see cref="Run"/>; also returns the first play of the process (the coldest of all).</summary>
    public static (Result Cold, Result Warm, Result First) RunAll(TextWriter output, params int[] levels)
    {
        if (levels.Length == 0) levels = DefaultLevels();
        output.WriteLine("play (headless, 1/60 s frames, scripted drags from play to the finish line), cold = first play in this process, " +
            "warm = median of 3 more, each the level played again in the runtime that just played it (as the game, one runtime a process, plays every level after its first):");
        var cold = new Result[levels.Length];
        for (int i = 0; i < levels.Length; i++) cold[i] = Measure(levels[i]);
        var warm = new Result[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var runs = new[] { Measure(levels[i], replays: 1), Measure(levels[i], replays: 1), Measure(levels[i], replays: 1) };
            // The runtime's process-wide caches grow now and then at a moment that differs from run to run; the
            // game's own allocations come at their frames every time: the warm play that allocated least shows them.
            var least = runs.OrderBy(r => r.AllocatingFrames).First();
            warm[i] = runs.OrderBy(r => r.WallSeconds).ElementAt(1) with { AllocatingFrames = least.AllocatingFrames, MostBytesInAFrame = least.MostBytesInAFrame };
        }
        for (int i = 0; i < levels.Length; i++)
        {
            var (c, w) = (cold[i], warm[i]);
            output.WriteLine($"  level {c.Level,3}: {c.Frames,5} frames, cold {c.MicrosecondsPerFrame,6:0.0} µs a frame ({c.Speed,5:0}x real time), " +
                $"warm {w.MicrosecondsPerFrame,6:0.0} µs ({w.Speed,5:0}x); {w.BytesPerFrame,6:0.0} bytes allocated per frame, in {w.AllocatingFrames} frames (most {w.MostBytesInAFrame} B); " +
                $"cold (a fresh runtime's first level) allocates in {c.AllocatingFrames} frames (most {c.MostBytesInAFrame} B){(c.Finished && w.Finished ? "" : "; DID NOT FINISH")}");
        }
        return (cold[^1], warm[^1], cold[0]);
    }

    /// <summary>
    /// Plays <paramref name="level"/> warm (after <paramref name="replays"/> plays in the same runtime) and prints what
    /// allocated after the warm-up, part by part (the component, system or sequence step and its phase): in how many
    /// frames, the first of them, and the bytes.
    /// </summary>
    public static void PrintAllocations(TextWriter output, int level, int shown = 12, int replays = 1)
    {
        Measure(level);
        var parts = new Dictionary<string, (int Frames, int First, long Bytes, long Most)>();
        long outside = 0;
        var result = Measure(level, (frame, bytes, probe) =>
        {
            long inParts = 0;
            foreach (var e in probe.Entries)
            {
                inParts += e.Bytes;
                string key = $"{e.Phase}: {AllocationProbe.Describe(e.Part)}";
                parts.TryGetValue(key, out var p);
                parts[key] = (p.Frames + 1, p.Frames == 0 ? frame : p.First, p.Bytes + e.Bytes, Math.Max(p.Most, e.Bytes));
            }
            outside += bytes - inParts;
        }, replays);
        output.WriteLine($"what allocates in play on level {level} after the warm-up ({result.AllocatingFrames} of {result.Frames} frames; {outside} B outside the frame's parts):");
        foreach (var (key, p) in parts.OrderByDescending(kv => kv.Value.Frames).ThenByDescending(kv => kv.Value.Bytes).Take(shown))
            output.WriteLine($"  {p.Frames,5} frames (first {p.First,5}), {p.Bytes,8} B, most {p.Most,6} B  {key}");
        if (parts.Count > shown) output.WriteLine($"  … and {parts.Count - shown} more parts");
    }

    /// <summary>The first level of each set, then the last (hardest) shipped track.</summary>
    public static int[] DefaultLevels()
    {
        var sets = LevelLibrary.Shipped;
        int low = sets.Low.Length, medium = sets.Medium.Length, high = sets.High.Length;
        return new[] { 1, low + 1, low + medium + 1, low + medium + high }.Distinct().ToArray();
    }
}
