/*
 * Checks that a group carrying RestWhenFar stops being stepped while wakers are far away and
 * carries on in place once one is near again. Scene builds the world for each test: a waker at the
 * origin and a group at a chosen spot, which the test's own callback fills. A test then moves the
 * waker and steps the host, because resting is decided during a step or by an explicit LookNow.
 * What happened is read from counters on behaviours, from the physics world's statistics and from
 * the touch logs of the pieces.
 */
using System.Collections;
using static Lumorra.Engine.Tests.Physics.PhysicsFixture;

namespace Lumorra.Engine.Tests.Core;

/// <summary>Groups far from every waker rest: no per-frame work, moving parts held, woken in place when a waker nears.</summary>
public sealed class RestWhenFarTests : EngineTestBase
{
    /// <summary>
    /// A constant, so the InlineData rows below can be computed from it.
    /// </summary>
    const float Reach = 50f;

    /// <summary>
    /// Counts the callbacks an object receives. With Shared set, it also writes its object's name
    /// there on each Update, which lets a test compare the order between objects.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Updates, FixedUpdates, LateUpdates;
        public readonly List<string> Order = new();
        public List<string>? Shared;
        protected internal override void Update() { Updates++; Shared?.Add(Name); }
        protected internal override void FixedUpdate() => FixedUpdates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    /// <summary>
    /// Starts a one-second wait and notes the clock at both ends of it, so a test can work out how
    /// much of the wait was left at a given moment.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// FiredAt stays at -1 until the wait has run out, which tells "not yet" apart from a time.
        /// </summary>
        public double StartedAt, FiredAt = -1;
        protected internal override void Start() { StartedAt = Runtime.Time.TimeSinceStart; StartCoroutine(Wait()); }
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            FiredAt = Runtime.Time.TimeSinceStart;
        }
    }

    /// <summary>
    /// Opens a host with the waker at the origin and the group at groupAt. The fill callback runs
    /// after RestWhenFar is added and still inside the scene's setup, so whatever it hangs on the
    /// group is there before the first step a test makes. With waker false the object is still made
    /// and returned, only without its Waker component.
    /// </summary>
    static (HeadlessHost Host, GameObject Waker, GameObject Group) Scene(Vector3 groupAt, Action<GameObject>? fill = null, bool waker = true)
    {
        GameObject w = null!, g = null!;
        var host = Open(_ =>
        {
            w = Make("waker", Vector3.Zero);
            if (waker) w.AddComponent<Waker>().Reach = Reach;
            g = Make("group", groupAt);
            g.AddComponent<RestWhenFar>();
            fill?.Invoke(g);
        });
        return (host, w, g);
    }

    /// <summary>
    /// Puts the waker 25 units to the left of the group, half its reach, so the group is well
    /// inside. For a group at x = 1000 the waker lands at 975.
    /// </summary>
    static void Near(GameObject waker, GameObject group) => waker.Transform.Position = group.Transform.Position - new Vector3(Reach / 2, 0, 0);

    // The edge: wakes within reach + one slack, rests beyond reach + two slacks.
    [Theory]
    [InlineData(Reach - 1, false)]
    [InlineData(Reach + RestingSystem.Slack, false)]
    [InlineData(Reach + 2 * RestingSystem.Slack + 1, true)]
    [InlineData(1000f, true)]
    public void A_group_rests_only_when_far_from_every_waker(float distance, bool rests)
    {
        // The waker stands at the origin, so the x coordinate is the distance itself: 49, 50 plus
        // one slack, 51 plus two slacks, and 1000.
        var (host, _, group) = Scene(new Vector3(distance, 0, 0));
        using var _h = host;
        host.Step();
        Assert.Equal(rests, group.GetComponent<RestWhenFar>()!.IsResting);
    }

    [Fact]
    public void The_extent_counts_as_part_of_the_group()
    {
        // The group's centre is 150 from the waker. With an extent of 100 its near side is 150 -
        // 100 = 50 away, which is just the reach, so it has to stay awake.
        var (host, _, group) = Scene(new Vector3(Reach + 100, 0, 0));
        using var _h = host;
        group.GetComponent<RestWhenFar>()!.Extent = 100;
        // Asks for the decision directly, so the new extent counts without stepping a frame.
        host.Runtime.GetSystem<RestingSystem>().LookNow();
        Assert.False(group.GetComponent<RestWhenFar>()!.IsResting);
    }

    [Fact]
    public void Nothing_rests_without_a_waker_and_nothing_a_camera_can_show_rests()
    {
        // The "waker" object exists here but has no Waker component, so there is nothing to
        // measure a distance from and the group must go on running.
        var (host, waker, group) = Scene(new Vector3(300, 0, 0), waker: false);
        using var _h = host;
        host.Step();
        Assert.False(group.GetComponent<RestWhenFar>()!.IsResting);

        // The camera sits at the origin, 300 from the group. A far clip of 400 takes in the group
        // and keeps it awake.
        var cam = waker.AddComponent<Camera>();
        cam.FarClip = 400;
        host.Step();
        Assert.False(group.GetComponent<RestWhenFar>()!.IsResting);
        // At 200 the far clip ends short of the group, which may now rest. No Waker was ever
        // added, so a camera alone is enough to let groups rest.
        cam.FarClip = 200;
        host.Step();
        Assert.True(group.GetComponent<RestWhenFar>()!.IsResting);
    }

    [Fact]
    public void A_resting_group_gets_no_step_callbacks_and_its_children_none_either_until_it_wakes()
    {
        Counter own = null!, child = null!;
        var (host, waker, group) = Scene(new Vector3(1000, 0, 0), g =>
        {
            own = g.AddComponent<Counter>();
            // The child has no RestWhenFar of its own; it rests only because it hangs below the
            // group.
            var c = new GameObject("child");
            c.Transform.SetParent(g.Transform, false);
            child = c.AddComponent<Counter>();
        });
        using var _h = host;
        // About 30 frames. The counts must be exactly zero afterwards, so the group has to be at
        // rest before its first callbacks would run, not one frame later.
        host.Run(0.5f);
        Assert.True(group.GetComponent<RestWhenFar>()!.IsResting);
        foreach (var c in new[] { own, child })
            Assert.Equal((0, 0, 0), (c.Updates, c.FixedUpdates, c.LateUpdates));

        Near(waker, group);
        // Again about 30 frames. Asking for more than 20 of each callback leaves room for the time
        // it takes to wake.
        host.Run(0.5f);
        Assert.False(group.GetComponent<RestWhenFar>()!.IsResting);
        foreach (var c in new[] { own, child })
            Assert.True(c.Updates > 20 && c.FixedUpdates > 20 && c.LateUpdates > 20, $"{c.Updates}/{c.FixedUpdates}/{c.LateUpdates}");
    }

    [Fact]
    public void A_woken_behaviour_keeps_its_place_in_the_update_order()
    {
        var order = new List<string>();
        GameObject later = null!;
        var (host, waker, group) = Scene(new Vector3(1000, 0, 0), g =>
        {
            // The group's counter is added before the one on "later", and that sets their update
            // order. "later" is not a child of the group, so it goes on updating while the group
            // rests.
            g.AddComponent<Counter>().Shared = order;
            later = new GameObject("later");
            later.AddComponent<Counter>().Shared = order;
        });
        using var _h = host;
        host.Step(3);
        Assert.All(order, n => Assert.Equal("later", n));
        Near(waker, group);
        host.Step();
        // Drops what was logged up to and including the waking step, so that just one whole frame
        // is compared.
        order.Clear();
        host.Step();
        // A behaviour put at the end of the list on waking would give "later", "group" instead.
        Assert.Equal(new[] { "group", "later" }, order);
    }

    [Fact]
    public void Waking_carries_on_from_where_it_stood_tweens_movers_and_waits_alike()
    {
        GameObject moved = null!, tweened = null!;
        Waiter waiter = null!;
        // 30 units is inside the reach, so the group starts awake and everything in it gets under
        // way.
        var (host, waker, group) = Scene(new Vector3(30, 0, 0), g =>
        {
            moved = Make("moved", g.Transform.Position).Moving(new Vector3(0, 0, 1));
            moved.Transform.SetParent(g.Transform, true);
            tweened = Make("tweened", g.Transform.Position);
            tweened.Transform.SetParent(g.Transform, true);
            waiter = g.AddComponent<Waiter>();
        });
        using var _h = host;
        // Ten units in ten seconds, linear, is one unit per second, the same speed as the mover.
        // Both can therefore be held to the same bound of 1/60 unit per frame below.
        Tween.MoveBy(tweened, new Vector3(0, 10, 0), new TweenArgs { Time = 10f, Ease = EaseType.Linear });
        // Stops halfway through the one-second wait, with the tween and the mover under way too.
        host.Run(0.5f);
        Assert.False(group.GetComponent<RestWhenFar>()!.IsResting);

        waker.Transform.Position = new Vector3(-1000, 0, 0);
        host.Step();
        Assert.True(group.GetComponent<RestWhenFar>()!.IsResting);
        // Read after the step that put the group to rest, so these are the places where the pieces
        // must stay.
        var (movedAt, tweenedAt) = (moved.Transform.Position, tweened.Transform.Position);
        double restedAt = host.Runtime.Time.TimeSinceStart;
        // Three seconds is longer than the whole wait, so the wait would have fired by now if its
        // time had gone on during the rest.
        host.Run(3f);
        Assert.Equal(movedAt, moved.Transform.Position);
        Assert.Equal(tweenedAt, tweened.Transform.Position);
        Assert.Equal(-1, waiter.FiredAt);

        waker.Transform.Position = Vector3.Zero;
        // This step both wakes the group and may move it, so zero or one frame of movement is
        // allowed. The 1e-4 is for float rounding.
        host.Step();
        double wokeAt = host.Runtime.Time.TimeSinceStart;
        // One frame of movement on from where each stood, not a jump over the rest.
        Assert.InRange(moved.Transform.Position.Z - movedAt.Z, 0f, 1f / 60 + 1e-4f);
        Assert.InRange(tweened.Transform.Position.Y - tweenedAt.Y, 0f, 1f / 60 + 1e-4f);
        host.Run(1f);
        // The wait had about half a second left when the group went to rest: it runs out that long after waking.
        double left = waiter.StartedAt + 1 - restedAt;
        // If the wait began at 0 and the rest at 0.517, 0.483 s would be left, and it must fire
        // that long after waking. The tolerance of 0.02 s is a little more than one frame.
        Assert.InRange(waiter.FiredAt - wokeAt, left - 0.02, left + 0.02);
    }

    [Fact]
    public void A_resting_mover_is_neither_swept_nor_re_read_and_a_resting_spinner_is_not_re_read()
    {
        GameObject spinner = null!;
        var (host, waker, group) = Scene(new Vector3(1000, 0, 0), g =>
        {
            // A kinematic box that moves by itself is the kind of piece the world sweeps. The
            // spinner only turns, so its pose is re-read but it is not swept.
            var ball = Make("ball", g.Transform.Position).WithBox(Vector3.One).Kinematic().Moving(new Vector3(1, 0, 0));
            ball.Transform.SetParent(g.Transform, true);
            spinner = Make("spinner", g.Transform.Position + new Vector3(0, 5, 0)).WithBox(Vector3.One, trigger: true);
            spinner.Transform.SetParent(g.Transform, true);
        });
        using var _h = host;
        // Looped, so the tween never runs out during the test and the spinner would turn in every
        // awake frame.
        Tween.RotateBy(spinner, new Vector3(0, 1, 0), new TweenArgs { Time = 1f, Loop = LoopType.Loop });
        var world = PhysicsWorld.Of(host.Runtime);
        // Lets the group settle into its rest before the baseline is read; from there on PosesRead
        // must not move at all.
        host.Step(5);
        long read = world.PosesRead;
        host.Run(1f);
        Assert.Equal(0, world.SweptCount);
        Assert.Equal(read, world.PosesRead);

        Near(waker, group);
        host.Run(0.2f);
        // The ball alone is swept. SweptCount is 1 after about 12 awake frames, while PosesRead
        // keeps growing, which is why it is compared with the earlier reading.
        Assert.Equal(1, world.SweptCount);
        Assert.True(world.PosesRead > read + 10);
    }

    [Fact]
    public void An_awake_mover_still_touches_a_resting_piece()
    {
        GameObject box = null!;
        var (host, _, group) = Scene(new Vector3(1000, 0, 0), g =>
        {
            box = Make("box", g.Transform.Position).WithBox(Vector3.One, trigger: true);
            box.Transform.SetParent(g.Transform, true);
            // Asks for the log during setup, so it is recording before anything can touch the box.
            box.Log();
        });
        using var _h = host;
        host.Step();
        Assert.True(group.GetComponent<RestWhenFar>()!.IsResting);
        // Far from the waker but not in any group: it moves through the resting box.
        var ring = Make("ring", new Vector3(997, 0, 0)).WithBox(new Vector3(0.5f)).Kinematic().Moving(new Vector3(10, 0, 0));
        ring.Log();
        host.Run(1f);
        // Both sides are checked: the resting box is told of the touch just as the moving ring is.
        Assert.Equal(new[] { "enter box", "exit box" }, ring.Log().Events);
        Assert.Equal(new[] { "enter ring", "exit ring" }, box.Log().Events);
    }

    [Fact]
    public void Pieces_touching_when_their_group_rests_neither_leave_nor_enter_again_on_waking()
    {
        GameObject walker = null!;
        var (host, waker, group) = Scene(new Vector3(30, 0, 0), g =>
        {
            // The volume and the walker share one position, so they overlap from the first frame
            // and the walker logs a single entry while awake.
            var volume = Make("volume", g.Transform.Position).WithBox(new Vector3(4), trigger: true);
            volume.Transform.SetParent(g.Transform, true);
            walker = Make("walker", g.Transform.Position).WithBox(Vector3.One).Kinematic();
            walker.Transform.SetParent(g.Transform, true);
            walker.Log();
        });
        using var _h = host;
        host.Run(0.2f);
        Assert.Equal(new[] { "enter volume" }, walker.Log().Events);
        waker.Transform.Position = new Vector3(-1000, 0, 0);
        host.Run(0.5f);
        Assert.True(group.GetComponent<RestWhenFar>()!.IsResting);
        waker.Transform.Position = Vector3.Zero;
        host.Run(0.5f);
        Assert.False(group.GetComponent<RestWhenFar>()!.IsResting);
        // Taking the pieces out of the physics world for the rest would show up here as an exit
        // and a second entry.
        Assert.Equal(new[] { "enter volume" }, walker.Log().Events);
        // Awake again, it leaves as any piece does.
        walker.Transform.Position += new Vector3(0, 10, 0);
        // Ten units up is clear of the volume, and about six frames are enough for the exit to be
        // reported.
        host.Run(0.1f);
        Assert.Equal(new[] { "enter volume", "exit volume" }, walker.Log().Events);
    }

    [Fact]
    public void Two_d_boxes_of_a_resting_group_keep_touching_and_an_awake_box_still_enters_them()
    {
        GameObject volume = null!;
        // Near enough to start awake, so the marker's entry into the volume is logged before the
        // group goes to rest.
        var (host, waker, group) = Scene(new Vector3(30, 0, 0), g =>
        {
            volume = Make("volume", g.Transform.Position);
            volume.Transform.SetParent(g.Transform, true);
            var box = volume.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2, 2);
            box.IsTrigger = true;
            var marker = Make("marker", g.Transform.Position);
            marker.Transform.SetParent(g.Transform, true);
            marker.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
            marker.AddComponent<Rigidbody2D>();
            volume.Log();
        });
        using var _h = host;
        host.Run(0.2f);
        Assert.Equal(new[] { "enter2d marker" }, volume.Log().Events);
        waker.Transform.Position = new Vector3(-1000, 0, 0);
        host.Run(0.3f);
        Assert.True(group.GetComponent<RestWhenFar>()!.IsResting);

        // Belongs to no group, so it keeps moving while the group rests. At 20 units per second it
        // goes from x = 25 to about 35 in half a second and passes through the volume at 30.
        var passer = Make("passer", volume.Transform.Position - new Vector3(5, 0, 0)).Moving(new Vector3(20, 0, 0));
        passer.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        passer.AddComponent<Rigidbody2D>();
        host.Run(0.5f);
        Assert.Equal(new[] { "enter2d marker", "enter2d passer" }, volume.Log().Events);

        waker.Transform.Position = Vector3.Zero;
        host.Run(0.3f);
        Assert.False(group.GetComponent<RestWhenFar>()!.IsResting);
        // Waking must not report the marker or the passer a second time.
        Assert.Equal(new[] { "enter2d marker", "enter2d passer" }, volume.Log().Events);
    }
}
