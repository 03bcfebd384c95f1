/*
 * Pins down when component callbacks, deferred destruction, scene loads and fixed steps happen
 * relative to a frame. A test builds its scenes in the callbacks given to Fixture.Host, advances
 * time with Step or Run, then inspects object state or the entries that Probe components wrote to
 * the static Probe.Log. Because that log is shared, expected sequences hold only if it starts
 * empty.
 */
namespace Lumorra.Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so this empties the log before the test body
    /// runs; leftovers from an earlier test would break the exact sequence comparisons.
    /// </summary>
    public LifecycleTests() => Probe.Log.Clear();

    [Fact]
    public void Scene_objects_wake_at_activation_and_start_in_the_first_frame()
    {
        using var host = Fixture.Host(_ => new GameObject("a").AddComponent<Probe>());
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Probe.Log);
        host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Probe.Log);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_and_one_added_during_start_starts_at_once()
    {
        using var host = Fixture.Host(_ =>
        {
            var p = new GameObject("a").AddComponent<Probe>();
            p.onStart = self => { if (self.GameObject.Name == "a") new GameObject("fromStart").AddComponent<Probe>(); };
            p.onUpdate = self =>
            {
                // The frame check makes this spawn happen once, in the first stepped frame;
                // without it another object would appear on every update.
                if (Time.frameCount == 1) new GameObject("fromUpdate").AddComponent<Probe>();
            };
        });
        host.Step();
        var frame1 = Probe.Log.ToList();
        Assert.Contains("fromStart:Start", frame1);
        Assert.Contains("fromStart:Update", frame1);
        Assert.Contains("fromUpdate:Awake", frame1);
        Assert.DoesNotContain("fromUpdate:Start", frame1);
        Assert.DoesNotContain("fromUpdate:Update", frame1);
        Probe.Log.Clear();
        host.Step();
        // With the log cleared between frames, index 0 means the delayed Start is the first thing
        // recorded in frame two, ahead of any Update. A missing entry gives -1 and fails as well.
        Assert.Equal(0, Probe.Log.IndexOf("fromUpdate:Start"));
        Assert.Contains("fromUpdate:Update", Probe.Log);
    }

    [Fact]
    public void Object_created_and_destroyed_in_one_frame_never_starts()
    {
        using var host = Fixture.Host(_ =>
        {
            var p = new GameObject("maker").AddComponent<Probe>();
            p.onUpdate = self =>
            {
                if (Time.frameCount != 1) return;
                var go = new GameObject("brief");
                go.AddComponent<Probe>();
                Objects.Destroy(go);
            };
        });
        // The object is made and destroyed in frame one; the two further frames give a wrongly
        // queued Start the chance to show up.
        host.Step(3);
        var brief = Probe.Log.Where(l => l.StartsWith("brief:")).ToArray();
        Assert.Equal(new[] { "brief:Awake", "brief:OnEnable", "brief:OnDisable", "brief:OnDestroy" }, brief);
    }

    [Fact]
    public void Deactivation_inside_start_stops_updates_and_calls_on_disable()
    {
        using var host = Fixture.Host(_ =>
        {
            var p = new GameObject("a").AddComponent<Probe>();
            p.onStart = self => self.GameObject.SetActive(false);
        });
        // The first frame covers Start and the resulting OnDisable; the second shows that no
        // Update or LateUpdate follows while the object stays inactive.
        host.Step(2);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:OnDisable" }, Probe.Log);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation()
    {
        GameObject? go = null;
        using var host = Fixture.Host(_ =>
        {
            go = new GameObject("a");
            go.SetActive(false);
            go.AddComponent<Probe>();
        });
        host.Step();
        Assert.Empty(Probe.Log);
        go!.SetActive(true);
        // Checked before another Step, so Awake and OnEnable must have run inside SetActive
        // itself, while Start waits for the next frame.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Probe.Log);
        host.Step();
        Assert.Contains("a:Start", Probe.Log);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        GameObject? parent = null;
        bool seenDuringFrame = false;
        using var host = Fixture.Host(_ =>
        {
            parent = new GameObject("parent");
            var child = new GameObject("child");
            child.Transform.SetParent(parent.Transform);
            var p = new GameObject("killer").AddComponent<Probe>();
            p.onUpdate = self =>
            {
                if (Time.frameCount != 1) return;
                Objects.Destroy(parent);
                // Evaluated straight after Destroy in the same callback: the parent is still
                // active, its child can still be found, and IsDestroyed is still false. The flag
                // starts as false, so the test also fails if this callback never runs.
                seenDuringFrame = parent.ActiveInHierarchy && Objects.Find("child") != null && !parent.IsDestroyed;
            };
        });
        host.Step();
        Assert.True(seenDuringFrame);
        Assert.True(parent!.IsDestroyed);
        Assert.Null(Objects.Find("child"));
        Assert.Null(Objects.Find("parent"));
    }

    [Fact]
    public void Delayed_destruction_waits_for_scaled_time()
    {
        GameObject? go = null;
        using var host = Fixture.Host(_ => go = new GameObject("x"));
        Objects.Destroy(go, 0.5f);
        // The two runs stop at 0.45 and about 0.55 seconds, either side of the 0.5 second delay,
        // so the result does not hinge on the exact frame that reaches it.
        host.Run(0.45f);
        Assert.False(go!.IsDestroyed);
        host.Run(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Scene_load_replaces_the_open_scene_and_keeps_survivors()
    {
        GameObject? keeper = null, plain = null;
        using var host = Fixture.Host(
            _ => { keeper = new GameObject("keeper"); plain = new GameObject("plain"); },
            _ => new GameObject("fresh").AddComponent<Probe>());
        Objects.DontDestroyOnLoad(keeper!);
        var load = host.Runtime.Scenes.LoadSceneAsync(1);
        // The request alone swaps nothing; the load completes during the next Step, which also
        // wakes the new scene's objects but leaves their Start to the frame after.
        Assert.False(load.IsDone);
        host.Step();
        Assert.True(load.IsDone);
        Assert.True(plain!.IsDestroyed);
        Assert.False(keeper!.IsDestroyed);
        Assert.Equal("second", host.Runtime.Scenes.Active.Name);
        Assert.Equal(new[] { "fresh:Awake", "fresh:OnEnable" }, Probe.Log);
        host.Step();
        Assert.Contains("fresh:Start", Probe.Log);
    }

    [Fact]
    public void A_held_load_waits_with_the_loads_behind_it_until_it_is_let_go_and_keeps_its_minimum_wait()
    {
        using var host = Fixture.Host(_ => new GameObject("first"), _ => new GameObject("second"));
        var scenes = host.Runtime.Scenes;
        // Taken as a baseline so that only the two loads requested below are counted, whatever the
        // host loaded while starting.
        int loadsBefore = scenes.LoadsCompleted;
        // Must be set before the request, because the load's earliest time is already fixed when
        // LoadSceneAsync returns.
        scenes.NextLoadMinimumSeconds = 0.5f;
        var held = scenes.LoadSceneAsync(1);
        Assert.Equal(host.Runtime.Time.UnscaledTime + 0.5, held.EarliestUnscaledTime, 6);
        held.AllowSceneActivation = false;
        var behind = scenes.LoadSceneAsync(0);
        // These frames also use up the 0.5 second minimum, which is why a single Step after the
        // release is enough to finish both loads.
        host.Step(60);
        Assert.False(held.IsDone);
        Assert.False(behind.IsDone);
        Assert.Equal(0, scenes.Active.BuildIndex);
        held.AllowSceneActivation = true;
        host.Step();
        // Both in order at the end of one frame: the held one first, then the one behind it.
        Assert.True(held.IsDone && behind.IsDone);
        Assert.Equal(loadsBefore + 2, scenes.LoadsCompleted);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_a_stall_cannot_spiral()
    {
        int steps = 0;
        using var host = Fixture.Host(_ => new GameObject("f").AddComponent<FixedCounter>().onStep = () => steps++);
        host.Step(1, 0.1f); // first frame: start phase runs after this frame's fixed steps
        steps = 0;
        host.Step(1, 0.1f);
        // Five steps in 0.1 s means 0.02 s per step. A third of a second then holds about 16.7
        // steps, so the stall below yields 16 or 17 depending on the remainder carried over, not
        // the 500 that 10 s would give.
        Assert.Equal(5, steps);
        steps = 0;
        host.Step(1, 10f); // a long stall hands at most a third of a second to physics
        Assert.InRange(steps, 16, 17);
        steps = 0;
        // At zero scale the ten frames add no scaled time, and a remainder shorter than one step
        // cannot trigger a step by itself.
        host.Runtime.Time.TimeScale = 0;
        host.Step(10);
        Assert.Equal(0, steps);
    }

    sealed class FixedCounter : Behaviour
    {
        public Action? onStep;
        /// <summary>
        /// The callback is assigned only after AddComponent returns, so a null one is tolerated and
        /// the step does nothing.
        /// </summary>
        protected internal override void FixedUpdate() => onStep?.Invoke();
    }
}
