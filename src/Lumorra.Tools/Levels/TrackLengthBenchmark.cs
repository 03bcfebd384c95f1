using System.Diagnostics;

namespace Lumorra.Tools.Levels;

/// <summary>
/// How a frame's cost follows the size of the track: the hardest shipped track played by the pilot, with 0, 1
/// and 3 more copies of the whole track (its path and every item) laid beside it, far from the ring. A track k
/// times as long carries k times the objects, nearly all of them far from the ring: its frames should cost
/// about what the shipped track's do. Prints µs a frame for each size; asserts nothing.
/// </summary>
public static class TrackLengthBenchmark
{
    const int Frames = 1500;
    /// <summary>Copies sit this far apart sideways: nothing of one comes near another.</summary>
    const float Spacing = 2000f;

    public sealed record Result(int Copies, int Objects, double MicrosecondsPerFrame, double PhysicsMicrosecondsPerFrame);

    public static IReadOnlyList<Result> Run(TextWriter output, GameObject template, string name, params int[] copies)
    {
        if (copies.Length == 0) copies = new[] { 1, 2, 4 };
        output.WriteLine($"track length: {name} in 1, 2 and 4 copies (the ring plays one), {Frames} frames of play each, median of 3 after one unmeasured pass:");
        foreach (int k in copies) PlayOnce(template, k);
        var results = new List<Result>();
        foreach (int k in copies)
        {
            var runs = new[] { PlayOnce(template, k), PlayOnce(template, k), PlayOnce(template, k) }.OrderBy(r => r.MicrosecondsPerFrame).ToArray();
            results.Add(runs[1]);
        }
        double baseline = results[0].MicrosecondsPerFrame;
        foreach (var r in results)
            output.WriteLine($"  {r.Copies}x ({r.Objects,5} objects): {r.MicrosecondsPerFrame,6:0.0} µs a frame = {r.MicrosecondsPerFrame / baseline:0.00}x the shipped track (physics {r.PhysicsMicrosecondsPerFrame,5:0.0} µs of it)");
        return results;
    }

    static Result PlayOnce(GameObject template, int copies)
    {
        StaticChecks.ResetToDefaults();
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 5 });
        var rt = host.Runtime;
        rt.Input.EmulateTouchFromPointer = true;
        var timer = new StepClock();
        rt.GetOrAddSystem(_ => timer.Begin);
        PhysicsWorld.Of(rt);
        rt.GetOrAddSystem(_ => timer.End);
        var play = PlayScene.Build(rt, template);
        for (int c = 1; c < copies; c++)
            Objects.Instantiate(template, new Vector3(c * Spacing, 0, 0), Quaternion.Identity, play.Gm.allLevelGraphicParent!.Transform);
        host.Step();
        var pilot = RingPilot.ForLevel(rt, play.Level, play.Ring.squareRing);
        StaticChecks.canManualControl = true;
        int objects = 0;
        foreach (var _ in rt.AllObjects()) objects++;
        // The first second of play is not timed: pools and caches fill.
        for (int i = 0; i < 60; i++) { pilot.BeforeFrame(play.Ring); host.Step(); }
        timer.Total = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        int frames = 0;
        for (; frames < Frames && play.Ring.GameObject.ActiveSelf && !StaticChecks.isLevelFinish; frames++)
        {
            pilot.BeforeFrame(play.Ring);
            host.Step();
        }
        clock.Stop();
        StaticChecks.ResetToDefaults();
        int n = Math.Max(frames, 1);
        return new Result(copies, objects, clock.Elapsed.TotalMilliseconds * 1000 / n, timer.Total.TotalMilliseconds * 1000 / n);
    }

    /// <summary>Two fixed-step systems around the physics world: the first starts the clock, the second adds up.</summary>
    sealed class StepClock
    {
        readonly Stopwatch _sw = new();
        public TimeSpan Total;
        public readonly BeginMark Begin;
        public readonly EndMark End;
        public StepClock() { Begin = new BeginMark(this); End = new EndMark(this); }

        // Two types: the runtime keeps one system per type.
        public sealed class BeginMark(StepClock c) : IFixedStepSystem { public void Step(float dt) => c._sw.Restart(); public FixedStepPhase Phase => FixedStepPhase.Before; }
        public sealed class EndMark(StepClock c) : IFixedStepSystem { public void Step(float dt) => c.Total += c._sw.Elapsed; }
    }
}
