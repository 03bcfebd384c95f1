/*
 * Checks how coroutines on a behaviour start, wait, nest and stop, and what delayed calls share
 * with them. Most tests take a host and an owner from Make, start the Steps iterator on the owner
 * and compare the lines it logs after stepping the host by frames or seconds. A sequence runs up
 * to its first yield inside StartCoroutine, so the first line is there before any step. The last
 * two tests cover Invoke and StartSequence, including their reuse without allocation.
 */
using System.Collections;

namespace Lumorra.Engine.Tests.Core;

public class SequenceTests : EngineTestBase
{
    sealed class Owner : Behaviour { }

    static (HeadlessHost host, Owner owner) Make()
    {
        Owner? o = null;
        var host = Fixture.Host(_ => o = new GameObject("owner").AddComponent<Owner>());
        host.Step();
        return (host, o!);
    }

    /// <summary>
    /// Logs name, index and frame, then yields the same wait object, count times over. The last
    /// line is followed by a wait too, so the sequence stays alive for one wait after its final
    /// entry.
    /// </summary>
    static IEnumerator Steps(List<string> log, string name, object? wait, int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}@{Time.frameCount}");
            yield return wait;
        }
    }

    [Theory]
    [InlineData("null")]
    [InlineData("zero")]
    public void Null_and_zero_waits_resume_on_the_next_frame(string kind)
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        object? wait = kind == "null" ? null : new WaitForSeconds(0);
        // "s0@1" appears during this call, not on the next frame.
        owner.StartCoroutine(Steps(log, "s", wait));
        Assert.Equal(new[] { "s0@1" }, log);
        host.Step(2);
        Assert.Equal(new[] { "s0@1", "s1@2", "s2@3" }, log);
    }

    [Fact]
    public void Waits_count_scaled_seconds_and_same_frame_sequences_resume_in_start_order()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        owner.StartCoroutine(Steps(log, "b", new WaitForSeconds(0.5f), 2));
        owner.StartCoroutine(Steps(log, "a", new WaitForSeconds(0.5f), 2));
        // 0.45 s is short of the wait, so just the two first lines exist. The next 0.06 s brings
        // the total to 0.51 s and both resume.
        host.Run(0.45f);
        Assert.Equal(2, log.Count);
        host.Run(0.06f);
        // Keeps the first two characters and drops the frame number. "b" was started first and
        // must resume first, so the order is neither alphabetical nor reversed.
        Assert.Equal(new[] { "b1", "a1" }, log.Skip(2).Select(s => s[..2]));
        host.Runtime.Time.TimeScale = 0.5f;
        var log2 = new List<string>();
        owner.StartCoroutine(Steps(log2, "c", new WaitForSeconds(0.5f), 2));
        host.Step(50); // 50 frames of 1/60 s at half speed: 0.4167 s of game time
        Assert.Single(log2);
        // 62 frames at half speed make 62/120 = 0.517 s of game time, just past the wait.
        host.Step(12);
        Assert.Equal(2, log2.Count);
    }

    [Fact]
    public void A_kept_wait_serves_sequences_started_at_different_times_each_for_its_own_length()
    {
        var (host, owner) = Make();
        using var _ = host;
        // Wait.Seconds hands out one shared object per length, so the wait itself must not hold
        // the time at which a sequence started waiting.
        Assert.Same(Wait.Seconds(0.5f), Wait.Seconds(0.5f));
        Assert.NotSame(Wait.Seconds(0.5f), Wait.Seconds(0.25f));
        var log = new List<string>();
        owner.StartCoroutine(Steps(log, "a", Wait.Seconds(0.5f), 2));
        // "a" is due at 0.5 s and "b", started at 0.3 s, at 0.8 s. The checks fall at 0.55 s, when
        // "a" alone has resumed, and at 0.85 s, when both have.
        host.Run(0.3f);
        owner.StartCoroutine(Steps(log, "b", Wait.Seconds(0.5f), 2));
        host.Run(0.25f);
        Assert.Equal(new[] { "a0", "b0", "a1" }, log.Select(s => s[..2]));
        host.Run(0.3f);
        Assert.Equal(new[] { "a0", "b0", "a1", "b1" }, log.Select(s => s[..2]));
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_sequences()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        // Ten rounds are more than the frames stepped here, so the sequence can be done only
        // because it was stopped.
        var c = owner.StartCoroutine(Steps(log, "s", null, 10));
        host.Step();
        owner.GameObject.SetActive(false);
        host.Step(3);
        Assert.True(c.IsDone);
        Assert.Equal(2, log.Count);
        owner.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(2, log.Count); // a stopped sequence does not come back

        var c2 = owner.StartCoroutine(Steps(log, "t", null, 10));
        Objects.Destroy(owner.GameObject);
        host.Step(3);
        Assert.True(c2.IsDone);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_sequences_running()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        owner.StartCoroutine(Steps(log, "s", null, 5));
        owner.Enabled = false;
        host.Step(2);
        // The first line at the start and one more for each of the two frames.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Stopping_one_kind_leaves_the_others()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        owner.StartCoroutine(AutoClose(log));
        owner.StartCoroutine(GameOver(log));
        // Stops by the name of the iterator method. Both sequences wait one second, so after two
        // seconds the missing line can only be due to the stop.
        owner.StopCoroutine("AutoClose");
        host.Run(2f);
        Assert.Equal(new[] { "gameover" }, log);
    }

    [Fact]
    public void Stopping_a_kind_on_one_object_leaves_the_same_kind_on_another()
    {
        var (host, owner) = Make();
        using var _ = host;
        var other = new GameObject("other").AddComponent<Owner>();
        var log = new List<string>();
        owner.StartCoroutine(AutoClose(log));
        other.StartCoroutine(AutoClose(log));
        // The name is looked up among this owner's sequences only; the one on "other" goes on and
        // logs.
        owner.StopCoroutine("AutoClose");
        host.Run(1.5f);
        Assert.Equal(new[] { "autoclose" }, log);
    }

    [Fact]
    public void A_stopped_handle_reports_done_at_once()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        var c = owner.StartCoroutine(Steps(log, "s", null, 10));
        owner.StopCoroutine(c);
        // Done straight after the call, without a step in between.
        Assert.True(c.IsDone);
        var d = owner.StartCoroutine(Steps(log, "t", null, 10));
        owner.StopAllCoroutines();
        Assert.True(d.IsDone);
        // Three more frames show that neither sequence goes on after the first line it logged when
        // started.
        host.Step(3);
        Assert.Equal(new[] { "s0@1", "t0@1" }, log);
    }

    [Fact]
    public void A_real_time_wait_resumes_while_time_is_stopped()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        host.Runtime.Time.TimeScale = 0;
        owner.StartCoroutine(Steps(log, "r", new WaitForSecondsRealtime(0.5f), 2));
        // The scaled wait is the control: with TimeScale at 0 its time never advances, so "g1"
        // must stay missing.
        owner.StartCoroutine(Steps(log, "g", new WaitForSeconds(0.5f), 2));
        host.Step(28); // 0.467 s of real time
        Assert.Equal(2, log.Count);
        host.Step(4);  // 0.533 s
        Assert.Equal(new[] { "r0", "g0", "r1" }, log.Select(l => l[..2]));
    }

    /// <summary>
    /// Two iterators that differ in method name and logged word, so that one can be stopped by name
    /// and the other watched.
    /// </summary>
    static IEnumerator AutoClose(List<string> log) { yield return new WaitForSeconds(1); log.Add("autoclose"); }
    static IEnumerator GameOver(List<string> log) { yield return new WaitForSeconds(1); log.Add("gameover"); }

    [Fact]
    public void Nested_sequences_run_inside_and_waiting_on_another_sequence_resumes_when_it_ends()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner0"); yield return null; log.Add("inner1"); }
        IEnumerator Outer() { log.Add("outer0"); yield return Inner(); log.Add("outer1"); }
        owner.StartCoroutine(Outer());
        // Yielding an IEnumerator starts it at once, in the same frame as the outer sequence.
        Assert.Equal(new[] { "outer0", "inner0" }, log);
        host.Step();
        // The outer sequence resumes in the very frame in which the inner one ends; nesting costs
        // no extra frame.
        Assert.Equal(new[] { "outer0", "inner0", "inner1", "outer1" }, log);

        // Two waits of 0.2 s, as the last line is followed by a wait as well, so it ends after
        // about 0.4 s. At 0.1 s the waiter must still be held; after 0.3 s more it has resumed.
        var other = owner.StartCoroutine(Steps(log, "o", new WaitForSeconds(0.2f), 2));
        IEnumerator Waiter() { yield return other; log.Add("after-other"); }
        owner.StartCoroutine(Waiter());
        host.Run(0.1f);
        Assert.DoesNotContain("after-other", log);
        host.Run(0.3f);
        Assert.Contains("after-other", log);
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.GameObject.SetActive(false);
        var log = new List<string>();
        // The caller gets a handle that is already done instead of null, and the body is not
        // entered at all, not even up to its first yield.
        var c = owner.StartCoroutine(Steps(log, "s", null));
        Assert.True(c.IsDone);
        Assert.Empty(log);
    }

    sealed class Counter : Behaviour
    {
        public int Calls;
        public Action? Call;
        /// <summary>
        /// Makes the delegate once. A lambda written at each Invoke would allocate and spoil the
        /// measurement below.
        /// </summary>
        protected internal override void Awake() => Call = () => Calls++;
    }

    [Fact]
    public void Delayed_calls_and_unheld_sequences_run_like_sequences_and_allocate_nothing_once_warm()
    {
        Counter? counter = null;
        using var host = Fixture.Host(_ => counter = new GameObject("counter").AddComponent<Counter>());
        host.Step();
        var c = counter!;
        var steps = new int[1];
        static IEnumerator Ticks(int[] steps, object wait) { for (int i = 0; i < 2; i++) { steps[0]++; yield return wait; } }
        // Creating an iterator allocates and each can be run through only once, so one per round
        // is made before measuring.
        var prepared = new IEnumerator[3];
        for (int i = 0; i < prepared.Length; i++) prepared[i] = Ticks(steps, Wait.Seconds(0.1f));
        // One round asks for two delayed calls and one prepared sequence. Its 15 frames are 0.25
        // s, enough for the 0.1 s call and for the sequence's two waits of 0.1 s, so everything
        // has ended before the next round.
        void Round(int i)
        {
            c.Invoke(c.Call!, 0.1f);
            c.Invoke(c.Call!, 0f, "soon");
            c.StartSequence(prepared[i], "prepared");
            host.Step(15);
        }
        // The warm-up: code is compiled and reusable handles are created here, outside the
        // measured part.
        Round(0);
        Assert.Equal(2, c.Calls);
        Assert.Equal(2, steps[0]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round(1);
        Round(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three rounds of two calls each, and likewise two iterator steps per round.
        Assert.Equal(6, c.Calls);
        Assert.Equal(6, steps[0]);
        Assert.Equal(0, host.Runtime.Coroutines.RunningCount);
    }

    [Fact]
    public void A_stopped_delayed_call_never_runs_and_its_reused_handle_serves_the_next_one()
    {
        Counter? counter = null;
        using var host = Fixture.Host(_ => counter = new GameObject("counter").AddComponent<Counter>());
        host.Step();
        var c = counter!;
        c.Invoke(c.Call!, 0.2f, "later");
        // A delayed call is found by its name, just as a sequence is.
        Assert.True(host.Runtime.Coroutines.IsRunning(c, "later"));
        c.StopCoroutine("later");
        host.Run(0.3f);
        Assert.Equal(0, c.Calls);
        // Switched off, the owner's calls stop; a call asked of an inactive owner never starts.
        c.Invoke(c.Call!, 0.2f, "later");
        c.GameObject.SetActive(false);
        // Asked while the owner is inactive, so it is dropped and must not wait for the
        // reactivation on the next line.
        c.Invoke(c.Call!, 0.1f, "later");
        c.GameObject.SetActive(true);
        host.Run(0.3f);
        Assert.Equal(0, c.Calls);
        // The new call has to wait its own full 0.2 s: nothing at 0.1 s, one call by 0.25 s. Time
        // or a callback left over from the stopped calls would change the moment or the count.
        c.Invoke(c.Call!, 0.2f, "later");
        host.Run(0.1f);
        Assert.Equal(0, c.Calls);
        host.Run(0.15f);
        Assert.Equal(1, c.Calls);
    }
}
