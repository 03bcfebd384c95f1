/*
 * Exercises Tween and its TweenRunner on a simulated host. A typical test opens a host, places
 * objects, starts tweens and advances time with Run (seconds) or Step (frames), then compares
 * transforms, callbacks and the runner's count with hand-worked values. Most motions use linear
 * easing, so the expected position is simply the elapsed share of the way. The tests cover the
 * kinds of motion, looping, delay, pausing and killing, what happens when the object or a callback
 * fails, and that steady running allocates nothing.
 */
using static Lumorra.Engine.Tests.MotionFixture;

namespace Lumorra.Engine.Tests.Tweening;

public class TweenTests : EngineTestBase
{
    /// <summary>
    /// Makes new arguments on each call, so a test can set further fields on the result without
    /// touching another tween's.
    /// </summary>
    static TweenArgs Linear(float time = 1f, LoopType loop = LoopType.None, Action? onComplete = null) =>
        new() { Time = time, Ease = EaseType.Linear, Loop = loop, OnComplete = onComplete };

    [Fact]
    public void Move_to_one_world_coordinate_ends_there_and_completes_once()
    {
        using var host = Open();
        var go = At("x", new Vector3(0, 2, 3));
        int completed = 0;
        var args = Linear(onComplete: () => completed++);
        // Only x is given, so y and z must keep their starting 2 and 3 throughout.
        args.X = 0.6f;
        var tween = Tween.MoveTo(go, args);

        host.Run(0.5f);
        Near(new Vector3(0.3f, 2, 3), go.Transform.Position, 1e-3f);
        Assert.False(tween.IsDone);

        host.Run(0.6f);
        // Exact, unlike the halfway check: the last frame must set the target itself, not a sum of
        // rounded steps.
        Assert.Equal(new Vector3(0.6f, 2, 3), go.Transform.Position);
        Assert.True(tween.IsDone);
        host.Run(1f);
        Assert.Equal(1, completed);
        // A finished tween leaves the runner, so it costs nothing afterwards.
        Assert.Equal(0, TweenRunner.Of(host.Runtime).Count);
    }

    [Fact]
    public void Move_to_a_world_position_under_a_moved_parent()
    {
        using var host = Open();
        var parent = At("parent", new Vector3(10, 0, 0));
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child");
        // With worldPositionStays false the child starts at the parent's origin and takes on its
        // rotation, so a target mistaken for a local one would end elsewhere.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Tween.MoveTo(child, new Vector3(1, 2, 3), Linear(0.5f));
        host.Run(0.6f);
        Near(new Vector3(1, 2, 3), child.Transform.Position, 1e-4f);
    }

    [Theory]
    // loop kind, seconds run, expected x (a 1 s linear move by +1 from 0)
    [InlineData(LoopType.None, 0.5f, 0.5f)]
    [InlineData(LoopType.None, 1.5f, 1f)]
    [InlineData(LoopType.None, 3.25f, 1f)]
    [InlineData(LoopType.Loop, 0.5f, 0.5f)]
    [InlineData(LoopType.Loop, 1.25f, 0.25f)]
    [InlineData(LoopType.Loop, 3.75f, 0.75f)]
    [InlineData(LoopType.PingPong, 0.5f, 0.5f)]
    [InlineData(LoopType.PingPong, 1.25f, 0.75f)]
    [InlineData(LoopType.PingPong, 2f, 0f)]
    [InlineData(LoopType.PingPong, 2.25f, 0.25f)]
    [InlineData(LoopType.PingPong, 5.5f, 0.5f)]
    public void Loop_kinds(LoopType loop, float seconds, float expectedX)
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        int completed = 0;
        var tween = Tween.MoveBy(go, Vector3.UnitX, Linear(1f, loop, () => completed++));
        // Worked for PingPong at 5.5 s: five whole legs leave it at 1 and heading back, and half
        // of the sixth brings it to 0.5. Loop drops whole runs instead, so 3.75 s gives 0.75.
        host.Run(seconds);
        Near(expectedX, go.Transform.Position.X, 2e-3f);
        // Only the non-looping kind ever finishes; the others neither complete nor call back,
        // however long they run.
        Assert.Equal(loop == LoopType.None && seconds >= 1f, tween.IsDone);
        Assert.Equal(tween.IsDone ? 1 : 0, completed);
    }

    [Fact]
    public void Delay_comes_once_and_the_start_is_read_after_it()
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        var seen = new List<float>();
        Tween.ValueTo(0f, 1f, new TweenArgs { Time = 1f, Delay = 0.5f, Ease = EaseType.Linear, Loop = LoopType.Loop }, seen.Add);
        var args = Linear();
        args.Delay = 1f;
        args.X = 10f;
        Tween.MoveTo(go, args);

        host.Run(0.45f);
        // The update callback is silent during the delay; it is not called with the start value.
        Assert.Empty(seen);
        go.Transform.Position = new Vector3(5, 0, 0); // moved while the move waits
        // One second in all: the value tween is half a second past its delay, while the move is
        // only now starting from the new x of 5.
        host.Run(0.55f);
        Near(0.5f, seen[^1], 2e-3f);
        Near(5f, go.Transform.Position.X, 1e-3f);

        host.Run(0.75f); // 1.25 s into a looping 1 s tween: no second delay
        Near(0.25f, seen[^1], 2e-3f);
        // Three quarters of the way from 5 to 10 is 8.75. Had the start been read when the tween
        // was created, at x = 0, it would be 7.5.
        Near(8.75f, go.Transform.Position.X, 2e-2f);
    }

    /// <summary>
    /// Amounts are in whole turns, so the angle is turns * 360 * seconds / time, with seconds
    /// capped at time: 360 turns in 900 s give 144 degrees after 1 s. Blending from start to end
    /// rotation would not do, since after whole turns the two are the same.
    /// </summary>
    [Theory]
    // turns about x, seconds per run, seconds run, expected degrees turned
    [InlineData(1f, 5f, 1f, 72f)]
    [InlineData(1f, 5f, 2f, 144f)]
    [InlineData(360f, 900f, 1f, 144f)]
    [InlineData(0.25f, 1f, 3f, 90f)]
    public void Rotate_by_full_turns_turns_at_the_right_rate(float turns, float time, float seconds, float expectedDegrees)
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        Tween.RotateBy(go, new Vector3(turns, 0, 0), Linear(time));
        host.Run(seconds);
        var expected = EulerMath.FromEuler(expectedDegrees, 0, 0);
        Assert.True(AngleBetween(expected, go.Transform.Rotation) < 0.05f, $"turned to {go.Transform.EulerAngles}, expected {expectedDegrees} about x");
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void Rotate_by_about_own_or_world_axes(Space space)
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        // A start already turned about y makes the two spaces differ; from identity both cases
        // would give the same result.
        var start = EulerMath.FromEuler(0, 90, 0);
        go.Transform.Rotation = start;
        var args = Linear(1f);
        args.Space = space;
        Tween.RotateBy(go, new Vector3(0.25f, 0, 0), args);
        host.Run(1.1f);
        var quarterX = EulerMath.FromEuler(90, 0, 0);
        // The order of the product decides the axes: the turn on the right acts about the object's
        // own x, on the left about the world's x.
        var expected = space == Space.Self ? start * quarterX : quarterX * start;
        Assert.True(AngleBetween(expected, go.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void Move_by_own_axes_or_world_axes()
    {
        using var host = Open();
        var own = At("own", Vector3.Zero);
        own.Transform.EulerAngles = new Vector3(0, 90, 0);
        var world = At("world", Vector3.Zero);
        world.Transform.EulerAngles = new Vector3(0, 90, 0);
        Tween.MoveBy(own, new Vector3(0, 0, 2), Linear(0.5f));
        var worldArgs = Linear(0.5f);
        worldArgs.Space = Space.World;
        Tween.MoveBy(world, new Vector3(0, 0, 2), worldArgs);
        host.Run(0.6f);
        // No space was set for this one, so own axes are the default. At a yaw of 90 degrees
        // forward is +x, which sends it to (2, 0, 0) while the other goes to (0, 0, 2).
        Near(own.Transform.Forward * 2, own.Transform.Position, 1e-4f);
        Near(new Vector3(0, 0, 2), world.Transform.Position, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Punch_jolts_and_returns_exactly_to_rest(bool scale)
    {
        using var host = Open();
        // Fractions that floats can't hold exactly, so adding and taking away offsets could leave
        // a small residue that the exact checks at the end would catch.
        var go = At("x", new Vector3(1.1f, 2.3f, -0.7f));
        go.Transform.LocalScale = new Vector3(1.3f, 0.9f, 1.7f);
        var restPosition = go.Transform.LocalPosition;
        var restScale = go.Transform.LocalScale;
        var amount = new Vector3(0.3f, 1f, 0);
        var tween = scale ? Tween.PunchScale(go, amount, new TweenArgs { Time = 0.8f }) : Tween.PunchPosition(go, amount, new TweenArgs { Time = 0.8f });

        float furthest = 0;
        // Sixty frames of 1/60 s make one second, past the 0.8 s the punch lasts.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            var offset = scale ? go.Transform.LocalScale - restScale : go.Transform.LocalPosition - restPosition;
            furthest = MathF.Max(furthest, offset.Y);
            // The amount has no z, so z must not move at all, not even by rounding.
            Assert.Equal(0f, offset.Z);
        }
        // The y amount is 1 and the curve gets above 0.8, but frames sample it at fixed moments,
        // so the bound leaves some room.
        Assert.True(furthest > 0.7f, $"the jolt reached only {furthest}");
        Assert.True(tween.IsDone);
        Assert.Equal(restPosition, go.Transform.LocalPosition);
        Assert.Equal(restScale, go.Transform.LocalScale);
    }

    [Fact]
    public void Punch_composes_with_another_move()
    {
        using var host = Open();
        var go = At("x", new Vector3(0.1f, 0, 0));
        Tween.MoveBy(go, new Vector3(0, 0, 3), Linear(1f));
        Tween.PunchPosition(go, new Vector3(1, 0, 0), new TweenArgs { Time = 0.5f });
        host.Run(1.1f);
        // The punch adds its offset to wherever the move has brought the object. If it wrote rest
        // positions back, the z travel of 3 would be lost.
        Near(new Vector3(0.1f, 0, 3), go.Transform.Position, 1e-5f);
    }

    [Fact]
    public void Shake_of_a_local_object_stays_within_the_amount_and_settles_at_rest()
    {
        using var host = Open();
        // Far from the origin, so a shake that mixed up local and world positions would break the
        // narrow bounds below.
        var canvas = At("canvas", new Vector3(100, 50, 0));
        var text = new GameObject("text");
        text.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        text.Transform.LocalPosition = new Vector3(12.5f, -30.25f, 0);
        var rest = text.Transform.LocalPosition;
        var tween = Tween.ShakePosition(text, new Vector3(5, 5, 0), new TweenArgs { Time = 0.5f, IsLocal = true });

        var positions = new HashSet<Vector3>();
        // 29 frames are about 0.483 s, just short of the 0.5 s duration, so the shake is still
        // going in every sample.
        for (int i = 0; i < 29; i++)
        {
            host.Step();
            var offset = text.Transform.LocalPosition - rest;
            Assert.InRange(offset.X, -5f, 5f);
            Assert.InRange(offset.Y, -5f, 5f);
            Assert.Equal(0f, offset.Z);
            positions.Add(text.Transform.LocalPosition);
        }
        Assert.True(positions.Count > 20, "a shake moves every frame");
        host.Run(0.1f);
        Assert.True(tween.IsDone);
        Assert.Equal(rest, text.Transform.LocalPosition);
    }

    [Fact]
    public void Kept_shakes_add_up_settle_at_rest_and_are_reused()
    {
        using var host = Open();
        var text = At("text", new Vector3(3, 4, 0));
        var args = new TweenArgs { Time = 0.2f, IsLocal = true };
        var runner = TweenRunner.Of(host.Runtime);
        Tween.ShakePositionOnce(text, new Vector3(1, 1, 0), args);
        Tween.ShakePositionOnce(text, new Vector3(1, 1, 0), args);
        Assert.Equal(2, runner.Count);
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            var offset = text.Transform.LocalPosition - new Vector3(3, 4, 0);
            // Two shakes of at most 1 each act together, so the offset may reach 2.
            Assert.InRange(offset.X, -2f, 2f);
            Assert.InRange(offset.Y, -2f, 2f);
        }
        host.Run(0.3f);
        Assert.Equal(0, runner.Count);
        // Compared with a tolerance, as the overlapping offsets are added and taken away in
        // floats.
        Near(new Vector3(3, 4, 0), text.Transform.LocalPosition, 1e-5f);

        // Once a pair ran, the next pair is the same two tweens made new: no allocation, same motion.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The arguments object was made before the measurement, so only the start of the tweens is
        // counted here.
        Tween.ShakePositionOnce(text, new Vector3(1, 1, 0), args);
        Tween.ShakePositionOnce(text, new Vector3(1, 1, 0), args);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        host.Step();
        // Shows that the reused tweens really run again, and were not merely accepted without
        // allocating.
        Assert.NotEqual(new Vector3(3, 4, 0), text.Transform.LocalPosition);
        host.Run(0.3f);
        Near(new Vector3(3, 4, 0), text.Transform.LocalPosition, 1e-5f);
    }

    [Fact]
    public void Moving_along_a_named_path_at_even_speed_facing_along_it()
    {
        using var host = Open();
        TweenPaths.Register("lane", new[] { new Vector3(0, 1, 0), new Vector3(5, 1, 0), new Vector3(10, 1, 0) });
        var go = At("x", Vector3.Zero);
        var args = Linear(2f);
        args.OrientToPath = true;
        Tween.MoveAlongPath(go, "lane", args);
        host.Run(0.5f);
        // The lane is 10 long and takes 2 s, so 0.5 s covers 2.5. The object started off the path,
        // at y = 0, and is placed on it.
        Near(new Vector3(2.5f, 1, 0), go.Transform.Position, 1e-2f);
        Near(Vector3.UnitX, go.Transform.Forward, 1e-3f);
        host.Run(2f);
        Near(new Vector3(10, 1, 0), go.Transform.Position, 1e-4f);

        // An unknown name fails at the call itself, not later during a frame.
        Assert.Throws<KeyNotFoundException>(() => Tween.MoveAlongPath(go, "no such lane"));
    }

    [Fact]
    public void Moving_along_a_spline_path_component()
    {
        using var host = Open();
        var path = At("path", new Vector3(0, 0, 50)).AddComponent<SplinePath>();
        path.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 0, 8) });
        var go = At("rider", Vector3.Zero);
        Tween.MoveAlongPath(go, path, Linear(1f));
        host.Run(0.5f);
        // The spline's points are local to its object: halfway is z = 4, plus the object's 50.
        Near(new Vector3(0, 0, 54), go.Transform.Position, 1e-2f);
    }

    [Fact]
    public void A_tween_ends_with_its_object()
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        int completed = 0;
        var tween = Tween.MoveBy(go, Vector3.UnitX, Linear(1f, onComplete: () => completed++));
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        // A loop has no end of its own, so this tween can only finish because its object was
        // destroyed along with the parent.
        var childTween = Tween.RotateBy(child, Vector3.UnitY, Linear(1f, LoopType.Loop));
        host.Run(0.25f);
        host.Runtime.Destroy(go);
        host.Run(2f);
        Assert.True(tween.IsDone);
        Assert.True(childTween.IsDone);
        // Ending by destruction is not completion, so the callback must stay silent. The log must
        // not mention it either.
        Assert.Equal(0, completed);
        Assert.Equal(0, TweenRunner.Of(host.Runtime).Count);
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Contains("Tween"));
    }

    [Fact]
    public void A_tween_waits_while_its_object_is_inactive()
    {
        using var host = Open();
        var parent = At("parent", Vector3.Zero);
        var go = new GameObject("x");
        go.Transform.SetParent(parent.Transform);
        var tween = Tween.MoveBy(go, Vector3.UnitX, Linear(1f));
        host.Run(0.5f);
        // Switching off the parent is enough: the child is then inactive in the hierarchy though
        // its own flag is unchanged.
        parent.SetActive(false);
        host.Run(3f);
        // The 3 s spent inactive don't count. The tween stays at 0.5 and needs just the remaining
        // 0.5 s after reactivation.
        Near(0.5f, go.Transform.Position.X, 2e-3f);
        Assert.False(tween.IsDone);
        parent.SetActive(true);
        host.Run(0.5f);
        Near(1f, go.Transform.Position.X, 1e-5f);
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void Is_running_false_pauses_and_true_resumes()
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        Tween.MoveBy(go, Vector3.UnitX, new TweenArgs { Time = 1f, Ease = EaseType.Linear, Name = "slide" });
        host.Run(0.25f);

        // Game code finds the tween the object carries, as after showing it again.
        var carried = Tween.GetTween(go, "slide")!;
        Assert.Same(carried, Tween.GetTweens(go).Single());
        carried.IsRunning = false;
        // Longer than the tween's whole duration, so a pause that only hid the motion would show
        // up as a jump on resuming.
        host.Run(2f);
        Near(0.25f, go.Transform.Position.X, 2e-3f);
        carried.IsRunning = true;
        host.Run(0.5f);
        Near(0.75f, go.Transform.Position.X, 2e-3f);
        host.Run(0.3f);
        Assert.True(carried.IsDone);
        // Finished tweens can no longer be found through their object: the single lookup gives
        // null, the list is empty.
        Assert.Null(Tween.GetTween(go));
        Assert.Empty(Tween.GetTweens(go));
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing()
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        int completed = 0;
        var a = Tween.MoveBy(go, Vector3.UnitX, Linear(1f, onComplete: () => completed++));
        var b = Tween.MoveBy(go, Vector3.UnitY, Linear(1f, onComplete: () => completed++));
        host.Run(0.5f);
        a.Kill();
        host.Run(1f);
        // The killed tween leaves x where it stood, at 0.5, without going to its end or back to
        // its start. The other tween on the same object runs on to y = 1 and makes the only
        // callback.
        Near(new Vector3(0.5f, 1f, 0), go.Transform.Position, 2e-3f);
        Assert.Equal(1, completed);

        var c = Tween.MoveBy(go, Vector3.UnitZ, Linear(1f));
        // The count returned covers live tweens only: the first was killed and the second had
        // finished, which leaves this one.
        Assert.Equal(1, Tween.Kill(go));
        Assert.True(c.IsDone && b.IsDone);
    }

    [Fact]
    public void Time_scale_is_obeyed_unless_ignored()
    {
        using var host = Open();
        var scaled = At("scaled", Vector3.Zero);
        var unscaled = At("unscaled", Vector3.Zero);
        Tween.MoveBy(scaled, Vector3.UnitX, Linear(1f));
        var args = Linear(1f);
        args.IgnoreTimeScale = true;
        Tween.MoveBy(unscaled, Vector3.UnitX, args);
        host.Runtime.Time.TimeScale = 0;
        // 30 frames are half a second of real time, while scaled time stands still.
        host.Step(30);
        Assert.Equal(0f, scaled.Transform.Position.X);
        Near(0.5f, unscaled.Transform.Position.X, 2e-3f);
    }

    [Fact]
    public void A_tween_started_from_on_complete_runs_next()
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        // Starts a tween on the same object from within the callback of the one just ending, so
        // the runner must accept additions at that moment. The second begins from the first one's
        // end, hence (1, 1, 0).
        Tween.MoveBy(go, Vector3.UnitX, Linear(0.5f, onComplete: () => Tween.MoveBy(go, Vector3.UnitY, Linear(0.5f))));
        host.Run(1.1f);
        Near(new Vector3(1, 1, 0), go.Transform.Position, 1e-4f);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_its_tween_only()
    {
        using var host = Open();
        var go = At("x", Vector3.Zero);
        var bad = Tween.ValueTo(0, 1, Linear(1f), _ => throw new InvalidOperationException("boom"));
        var good = Tween.MoveBy(go, Vector3.UnitX, Linear(0.5f));
        host.Run(1f);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        // A single line, although many frames follow: the tween ends at the first throw and is not
        // called again.
        Assert.Single(host.Runtime.Log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Tweens_on_templates_and_bad_arguments_are_refused()
    {
        using var host = Open();
        var template = GameObject.CreateTemplate("coin");
        Assert.Throws<InvalidOperationException>(() => Tween.MoveBy(template, Vector3.One));
        // Arguments that name no target at all are refused, instead of being taken as a move to
        // the origin.
        Assert.Throws<ArgumentException>(() => Tween.MoveTo(At("x", Vector3.Zero), new TweenArgs()));
    }

    [Fact]
    public void Steady_frames_do_not_allocate()
    {
        using var host = Open();
        TweenPaths.Register("loop", new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(5, 0, 10) });
        var a = At("a", Vector3.Zero);
        var b = At("b", Vector3.Zero);
        var c = At("c", Vector3.Zero);
        float sink = 0;
        // Seven tweens of different kinds, all looping, so none ends and leaves the runner while
        // allocations are counted.
        Tween.MoveBy(a, Vector3.One, Linear(1f, LoopType.PingPong));
        Tween.RotateBy(a, Vector3.UnitY, Linear(3f, LoopType.Loop));
        Tween.ShakePosition(b, Vector3.One, new TweenArgs { Time = 1f, Loop = LoopType.Loop });
        Tween.PunchScale(b, Vector3.One, new TweenArgs { Time = 0.5f, Loop = LoopType.Loop });
        Tween.MoveAlongPath(c, "loop", new TweenArgs { Time = 2f, Loop = LoopType.PingPong, OrientToPath = true });
        var moveTo = Linear(0.7f, LoopType.PingPong);
        moveTo.Position = new Vector3(3, 3, 3);
        Tween.MoveTo(c, moveTo);
        // The delegate and its closure are created once here, before the measured stretch.
        Action<float> onUpdate = v => sink += v;
        Tween.ValueTo(0, 1, new TweenArgs { Time = 0.3f, Loop = LoopType.Loop }, onUpdate);

        var runner = TweenRunner.Of(host.Runtime);
        // Warm-up of about 3.3 s, longer than the slowest run of 3 s, so each tween has wrapped or
        // turned back at least once and first-use costs are paid. Ticking the runner directly
        // keeps the rest of the frame out of the count.
        for (int i = 0; i < 200; i++) runner.Tick(1f / 60, 1f / 60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) runner.Tick(1f / 60, 1f / 60);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // All seven must still be there; otherwise zero bytes could just mean that nothing was
        // running.
        Assert.Equal(7, runner.Count);
        Assert.True(sink > 0);
    }
}
