using System.Diagnostics;
using Lumorra.Engine;
using Lumorra.Game.Content;

namespace Lumorra.Game;

/// <summary>
/// One shipped level played from the play control to the finish line by the pilot's drags, headless at the
/// fixed frame time: game seconds per wall second and bytes allocated per frame during play. Prints figures;
/// asserts nothing.
/// </summary>
public static class PlayBenchmark
{
    public sealed record Result(int Level, int Frames, double GameSeconds, double WallSeconds, long AllocatedBytes, bool Finished)
    {
        public double Speed => GameSeconds / Math.Max(WallSeconds, 1e-9);
        public double BytesPerFrame => Frames == 0 ? 0 : AllocatedBytes / (double)Frames;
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
        host.Step();
        var play = host.Runtime.AllObjects().First(g => g.Name == "PlayBtn" && g.ActiveInHierarchy).GetComponent<Button>()!;
        play.Click();
        for (int i = 0; i < 10 && !StaticChecks.canManualControl; i++) host.Step();
        var ring = PlayerController._instance!;
        var pilot = RingPilot.ForLevel(host.Runtime, GameplayManager._instance.currentlevelGraphicsObj!, ring.squareRing);
        return (host, pilot, ring);
    }

    public static Result Measure(int level)
    {
        var (host, pilot, ring) = StartLevel(level);
        try
        {
            // Warm-up: pools and caches grow during the first second.
            for (int i = 0; i < 60; i++) { pilot.BeforeFrame(ring); host.Step(); }
            double t0 = host.Runtime.Time.TimeSinceStart;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            int frames = 0;
            while (!StaticChecks.isLevelFinish && frames < 60 * 120)
            {
                pilot.BeforeFrame(ring);
                host.Step();
                frames++;
            }
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            return new Result(level, frames, host.Runtime.Time.TimeSinceStart - t0, clock.Elapsed.TotalSeconds, bytes, StaticChecks.isLevelFinish);
        }
        finally
        {
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
    }

    /// <summary>Plays <paramref name="levels"/> (default: the first level of each set) and prints one line each.</summary>
    public static void Run(TextWriter output, params int[] levels)
    {
        if (levels.Length == 0)
        {
            var sets = LevelLibrary.Shipped;
            levels = new[] { 1, sets.Low.Length + 1, sets.Low.Length + sets.Medium.Length + 1 };
        }
        output.WriteLine("play (headless, 1/60 s frames, scripted drags from play to the finish line):");
        // One unmeasured pass first: the runtime compiles hot code in tiers, and a run of a few hundred
        // milliseconds would otherwise be timed mostly on its first, unoptimised tier.
        foreach (int level in levels) Measure(level);
        foreach (int level in levels)
        {
            var r = Measure(level);
            output.WriteLine($"  level {r.Level,3}: {r.Frames,5} frames, {r.GameSeconds,6:0.0} game s in {r.WallSeconds * 1000,7:0.0} ms wall = {r.Speed,6:0}x real time; " +
                $"{r.BytesPerFrame,7:0.0} bytes allocated per frame{(r.Finished ? "" : "; DID NOT FINISH")}");
        }
    }
}
