using System.Diagnostics;

namespace Lumorra.Tools.Levels;

/// <summary>
/// A headless play-through of a shipped track by the look-ahead pilot, timing each physics step with its
/// contact handling (the hazard handlers run inside it) and each whole frame. Prints figures only; a
/// <c>bench play</c> command can call it.
/// </summary>
public static class HazardRunBenchmark
{
    /// <summary>Plays <paramref name="template"/> to the finish (or to an empty bar) <paramref name="runs"/> times and prints p50/p99/max.</summary>
    /// <summary>With <paramref name="steer"/> off nobody touches the screen: pieces break and the bar empties.</summary>
    public static void Run(TextWriter output, GameObject template, string name, int runs = 5, bool steer = true)
    {
        // One run first so that the figures do not include the first-time costs.
        PlayOnce(template, new List<double>(), new List<double>(), seed: 99, steer);
        var steps = new List<double>();
        var frames = new List<double>();
        int hits = 0, finished = 0;
        for (int r = 0; r < runs; r++)
        {
            var (h, done) = PlayOnce(template, steps, frames, seed: 1 + r, steer);
            hits += h;
            if (done) finished++;
        }
        output.WriteLine($"play {name} ({(steer ? "pilot" : "no input")}): {runs} runs, {finished} finished, {hits} hits; {steps.Count} physics steps, {frames.Count} frames");
        output.WriteLine($"  physics step + contacts: p50 {P(steps, 0.5):0.000} ms, p99 {P(steps, 0.99):0.000} ms, max {steps.Max():0.000} ms");
        output.WriteLine($"  whole frame (headless):  p50 {P(frames, 0.5):0.000} ms, p99 {P(frames, 0.99):0.000} ms, max {frames.Max():0.000} ms");
    }

    static double P(List<double> xs, double q)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    static (int hits, bool finished) PlayOnce(GameObject template, List<double> steps, List<double> frames, int seed, bool steer)
    {
        var timer = new StepTimer();
        var r = PilotRun.Play(template, seed, steer, rt =>
        {
            rt.GetOrAddSystem(_ => timer.Begin);
            PhysicsWorld.Of(rt);
            rt.GetOrAddSystem(_ => timer.End);
            timer.Samples = steps;
        }, frames);
        timer.Samples = null;
        return (r.Hits, r.Finished);
    }

    /// <summary>Two fixed-step systems around the physics world: the first starts the clock, the second reads it.</summary>
    sealed class StepTimer
    {
        readonly Stopwatch _sw = new();
        public List<double>? Samples;
        public readonly BeginMark Begin;
        public readonly EndMark End;
        public StepTimer() { Begin = new BeginMark(this); End = new EndMark(this); }

        public sealed class BeginMark(StepTimer owner) : IFixedStepSystem
        {
            public void Step(float dt) => owner._sw.Restart();
            public FixedStepPhase Phase => FixedStepPhase.Before;
        }

        public sealed class EndMark(StepTimer owner) : IFixedStepSystem
        {
            public void Step(float dt) => owner.Samples?.Add(owner._sw.Elapsed.TotalMilliseconds);
        }
    }
}
