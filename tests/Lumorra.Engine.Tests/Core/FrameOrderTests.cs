/*
 * Checks that the runtime's frame order lists each phase exactly once, and that small systems
 * writing to a shared log run by their declared phase whatever order they were registered in.
 */
namespace Lumorra.Engine.Tests.Core;

public sealed class FrameOrderTests : EngineTestBase
{
    // The runtime keeps one system per type: two types, one per phase.
    sealed class Late(List<string> log) : IFixedStepSystem { public void Step(float dt) => log.Add("after"); }
    sealed class Early(List<string> log) : IFixedStepSystem { public void Step(float dt) => log.Add("before"); public FixedStepPhase Phase => FixedStepPhase.Before; }

    sealed class Ticker(List<string> log, string name) : IFrameSystem { public void Tick(float s, float u) => log.Add(name); }

    [Fact]
    public void Every_phase_is_declared_once()
    {
        Assert.Equal(Enum.GetValues<FramePhase>().Length, Runtime.FrameOrder.Distinct().Count());
        // The check above shows that enough distinct phases are listed; this one rules out a
        // repeat, which Distinct alone would hide.
        Assert.Equal(Runtime.FrameOrder.Count, Runtime.FrameOrder.Distinct().Count());
    }

    [Fact]
    public void Systems_run_by_declared_phase_not_by_who_asked_first()
    {
        var log = new List<string>();
        var rt = new Runtime(new RuntimeOptions());
        try
        {
            // Registration runs against the expected order, late before early and overlay before
            // tweens, so a runtime that merely kept insertion order would fail.
            rt.GetOrAddSystem(_ => new Late(log));
            PhysicsWorld.Of(rt);
            rt.GetOrAddSystem(_ => new Early(log));
            rt.AddFrameSystem(new Ticker(log, "overlay"), FrameSystemPhase.AfterUi);
            rt.AddFrameSystem(new Ticker(log, "tweens"), FrameSystemPhase.Tweens);
            rt.Frame(rt.Time.FixedDeltaTime);
            Assert.Equal(new[] { "before", "after", "tweens", "overlay" }, log);
        }
        finally { rt.Shutdown(); }
    }
}
