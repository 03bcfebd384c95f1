using System.Diagnostics;

namespace Lumorra.Tools.Play;

/// <summary>
/// What the ghost and the run recorder cost in play: a shipped level is played to its completed card (its run is
/// kept), then played again beside that run's ghost. Prints the headless frame, the ghost's and the recorder's
/// time per frame and share of it, and what each allocated after the first second. Asserts nothing.
/// </summary>
public static class RecordsBenchmark
{
    /// <summary>Times and counts the bytes of two parts of the frame; everything else passes through.</summary>
    sealed class PartProbe(object ghost, object tape) : IFrameProbe
    {
        public long GhostTicks, TapeTicks, GhostBytes, TapeBytes;
        long _start, _bytes;

        public void Enter(FramePhase phase, object? part)
        {
            if (!ReferenceEquals(part, ghost) && !ReferenceEquals(part, tape)) return;
            _bytes = GC.GetAllocatedBytesForCurrentThread();
            _start = Stopwatch.GetTimestamp();
        }

        public void Leave(FramePhase phase, object? part)
        {
            if (!ReferenceEquals(part, ghost) && !ReferenceEquals(part, tape)) return;
            long ticks = Stopwatch.GetTimestamp() - _start, bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
            if (ReferenceEquals(part, ghost)) { GhostTicks += ticks; GhostBytes += bytes; }
            else { TapeTicks += ticks; TapeBytes += bytes; }
        }
    }

    public static void Run(TextWriter output, int level)
    {
        var (host, pilot, ring) = PlayBenchmark.StartLevel(level);
        try
        {
            var gm = GameplayManager._instance!;
            for (int i = 0; i < 60 * 240 && gm.levelRecordChange == null; i++) { if (StaticChecks.canManualControl) pilot.BeforeFrame(ring); host.Step(); }
            if (RunTape.Current?.Kept == null) { output.WriteLine($"  level {level}: the first play kept no run; no ghost to measure"); return; }

            // Beside the ghost, with the two parts timed; then again without the probe for the frame itself.
            (pilot, ring) = PlayBenchmark.Replay(host, level);
            var ghost = GameplayManager._instance!.runGhost!;
            var tape = RunTape.Current!;
            for (int i = 0; i < 60; i++) { pilot.BeforeFrame(ring); host.Step(); }
            var probe = new PartProbe(ghost, tape);
            host.Runtime.Probe = probe;
            int frames = 0;
            for (; frames < 60 * 240 && !StaticChecks.isLevelFinish; frames++) { pilot.BeforeFrame(ring); host.Step(); }
            host.Runtime.Probe = null;
            bool rode = ghost.Active;

            (pilot, ring) = PlayBenchmark.Replay(host, level);
            for (int i = 0; i < 60; i++) { pilot.BeforeFrame(ring); host.Step(); }
            int plain = 0;
            var clock = Stopwatch.StartNew();
            for (; plain < 60 * 240 && !StaticChecks.isLevelFinish; plain++) { pilot.BeforeFrame(ring); host.Step(); }
            clock.Stop();

            double frameUs = clock.Elapsed.TotalMilliseconds * 1000 / Math.Max(plain, 1);
            double ghostUs = probe.GhostTicks * 1e6 / Stopwatch.Frequency / Math.Max(frames, 1);
            double tapeUs = probe.TapeTicks * 1e6 / Stopwatch.Frequency / Math.Max(frames, 1);
            output.WriteLine($"  level {level}: {frames} frames of play beside the ghost ({(rode ? "riding" : "NOT RIDING")}), headless frame {frameUs:0.0} µs; " +
                $"ghost {ghostUs:0.00} µs a frame ({100 * ghostUs / frameUs:0.0} % of the frame; goal at most 5 %), {probe.GhostBytes} B allocated; " +
                $"recorder {tapeUs:0.00} µs a frame ({100 * tapeUs / frameUs:0.0} %), {probe.TapeBytes} B allocated after its first second " +
                $"(its buffer of {RunTape.FrameCapacity} frames is made with the scene)");
        }
        finally
        {
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
    }
}
