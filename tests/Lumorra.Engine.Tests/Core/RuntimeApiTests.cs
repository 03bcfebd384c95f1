/*
 * Checks the runtime's outer contract: which times it refuses, what a frame of zero length does,
 * how an exception in a callback is contained, and how systems are registered by type. The frame
 * tests open a host with Probe behaviours, whose callbacks write "name:Callback" lines into one
 * static log. The systems test makes a bare Runtime and shuts it down itself.
 */
namespace Lumorra.Engine.Tests.Core;

public sealed class RuntimeApiTests : EngineTestBase
{
    /// <summary>
    /// Probe.Log is static and outlives a test. xUnit makes a new instance for each test, so
    /// clearing here gives every one an empty log.
    /// </summary>
    public RuntimeApiTests() => Probe.Log.Clear();

    sealed class Thing { }

    /// <summary>
    /// Cases are named by strings, so a failing one can be read in the test's name; the switch in
    /// the test turns each name into its call. A name missing there throws while the call is being
    /// chosen, before the assertion.
    /// </summary>
    public static TheoryData<string> RefusedTimes => new()
    {
        "Frame(-0.01)", "Frame(NaN)", "Frame(+inf)", "Step(1, -1)", "Step(0, -1)", "Run(-1)", "Run(NaN)",
        "Run(-1, frame)", "FrameTime = 0", "FrameTime = -1/60",
    };

    [Theory]
    [MemberData(nameof(RefusedTimes))]
    public void A_time_the_clock_cannot_run_is_an_argument_error_and_runs_nothing(string call)
    {
        using var host = Fixture.Host(_ => new GameObject("a").AddComponent<Probe>());
        // One good frame first, so the clock has a state that a refused call could disturb.
        host.Step();
        var rt = host.Runtime;
        int frames = rt.Time.FrameCount;
        double unscaled = rt.Time.UnscaledTime;
        Action act = call switch
        {
            "Frame(-0.01)" => () => rt.Frame(-0.01f),
            "Frame(NaN)" => () => rt.Frame(float.NaN),
            "Frame(+inf)" => () => rt.Frame(float.PositiveInfinity),
            "Step(1, -1)" => () => host.Step(1, -1f),
            "Step(0, -1)" => () => host.Step(0, -1f),
            "Run(-1)" => () => host.Run(-1f),
            "Run(NaN)" => () => host.Run(float.NaN),
            "Run(-1, frame)" => () => host.Run(-1.0, _ => rt.Frame(host.FrameTime)),
            "FrameTime = 0" => () => host.FrameTime = 0,
            "FrameTime = -1/60" => () => host.FrameTime = -1f / 60f,
            _ => throw new ArgumentException(call),
        };
        // Throws accepts this exact type only. The checks after it show that the call was refused
        // before a frame ran or FrameTime changed.
        Assert.Throws<ArgumentOutOfRangeException>(act);
        Assert.Equal(frames, rt.Time.FrameCount);
        Assert.Equal(unscaled, rt.Time.UnscaledTime);
        Assert.Equal(HeadlessHost.DefaultFrameTime, host.FrameTime);
    }

    [Fact]
    public void A_zero_frame_runs_every_phase_without_moving_the_clock()
    {
        using var host = Fixture.Host(_ => new GameObject("a").AddComponent<Probe>());
        host.Step(1, 0f);
        Assert.Equal(1, host.Runtime.Time.FrameCount);
        Assert.Equal(0, host.Runtime.Time.UnscaledTime);
        Assert.Contains("a:LateUpdate", Probe.Log);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var host = Fixture.Host(_ =>
        {
            new GameObject("bad").AddComponent<Probe>().onUpdate = _ => throw new InvalidOperationException("broken update");
            new GameObject("good").AddComponent<Probe>();
        });
        host.Step(2);
        Assert.Equal(2, Probe.Log.Count(l => l == "good:Update"));
        // The object whose Update throws still gets its LateUpdate, in both frames: the exception
        // ends that one callback and does not switch the component off.
        Assert.Equal(2, Probe.Log.Count(l => l == "bad:LateUpdate"));
        Assert.Equal(2, host.Runtime.Log.Lines.Count(l => l.Contains("Probe on bad") && l.Contains("broken update")));
    }

    [Fact]
    public void Systems_are_made_once_per_type_and_an_absent_one_is_named()
    {
        var rt = new Runtime(new RuntimeOptions());
        try
        {
            Assert.False(rt.TryGetSystem<Thing>(out var none));
            Assert.Null(none);
            var error = Assert.Throws<InvalidOperationException>(() => rt.GetSystem<Thing>());
            Assert.Contains(nameof(Thing), error.Message);

            int made = 0;
            var first = rt.GetOrAddSystem(_ => { made++; return new Thing(); });
            // The second factory must not be called; "made" would be 2 if it were.
            Assert.Same(first, rt.GetOrAddSystem(_ => { made++; return new Thing(); }));
            Assert.Equal(1, made);
            Assert.Same(first, rt.GetSystem<Thing>());
            Assert.True(rt.TryGetSystem<Thing>(out var found));
            Assert.Same(first, found);
            Assert.Same(first, rt.GetOrAddSystem<Thing>());

            // Without a factory the system is constructed by the runtime itself, and it is then
            // found under its full generic type.
            var plain = rt.GetOrAddSystem<List<int>>();
            Assert.Same(plain, rt.GetSystem<List<int>>());
        }
        finally { rt.Shutdown(); }
    }
}
