/*
 * Runs decorative components in a headless scene and checks where their tweens, coroutines and
 * physics steps have taken them after a given time. Glider tests call Path to register a named
 * TweenPath and Glider to build an object that looks the name up on the first host step, so both
 * must be ready before that step. The other tests set public fields or leave the defaults, step to
 * start the component, then compare positions, rotations or scales with worked values.
 */
namespace Lumorra.Game.Tests.Objects.Scenery;

/// <summary>The glide around named paths, the spinners, sliders, the hand, the pulse, the looping background and the light.</summary>
public class AnimatedSceneryTests : GameTestBase
{
    /// <summary>
    /// The path argument must name a member of CustomPathTypes or Enum.Parse throws, but no path of
    /// that name need exist. The RotateContinueTween is added switched off, so a test can tell
    /// whether the glider turned it on.
    /// </summary>
    static pathCustomTween Glider(Vector3 at, string path, int startPoint = 0, bool glide = true, bool selfRotate = true, string axis = "z")
    {
        var go = new GameObject("glider");
        go.Transform.Position = at;
        var g = go.AddComponent<pathCustomTween>();
        g.usePathTween = glide;
        g.canSelfRotate = selfRotate;
        g.currentPathType = Enum.Parse<pathCustomTween.CustomPathTypes>(path);
        g.startPoint = startPoint;
        g.rotationDirection = axis;
        var spin = go.AddComponent<RotateContinueTween>();
        spin.Enabled = false;
        return g;
    }

    static void Path(string name, params Vector3[] points)
    {
        var go = new GameObject(name + "Object");
        var p = go.AddComponent<TweenPath>();
        p.pathName = name;
        p.nodes = points;
        // AddComponent has enabled the path before its name and nodes were set; switching the
        // object off and on runs the enabling again with both in place.
        go.SetActive(false);
        go.SetActive(true);
    }

    [Fact]
    public void A_four_point_path_started_at_point_2_is_aimed_at_2_3_0_1_2_one_point_a_second()
    {
        using var host = LevelFixtures.Host();
        var square = new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 0, 2), new Vector3(-2, 0, 2) };
        Path("squarePath", square);
        // The points have indexes 0 to 3, so from 2 the aim goes to 3 and wraps to 0. The first
        // step leaves currentPoint at startPoint.
        var g = Glider(Vector3.Zero, "squarePath", startPoint: 2);
        host.Step();
        Assert.Equal("squarePath", g.currentPathName);
        Assert.Equal(square, g.customPaths);
        Assert.False(g.GetComponent<RotateContinueTween>()!.Enabled);

        var aims = new List<int> { g.currentPoint };
        for (int second = 0; second < 4; second++)
        {
            host.Run(1f);
            aims.Add(g.currentPoint);
        }
        Assert.Equal(new[] { 2, 3, 0, 1, 2 }, aims);
        // One sequence at a time, however long it runs.
        Assert.Equal(1, host.Runtime.Coroutines.RunningCount);
    }

    [Fact]
    public void Calling_the_completed_step_again_restarts_the_one_stepping_sequence()
    {
        using var host = LevelFixtures.Host();
        var square = new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 0, 2), new Vector3(-2, 0, 2) };
        Path("squarePath", square);
        var g = Glider(Vector3.Zero, "squarePath");
        host.Step();
        // The aim starts at 0 and a call moves it on at once: 0, 1, 2. It also restarts the
        // one-second wait, so a second later the aim is 3. If the earlier sequences lived on, it
        // would have gone further.
        g.MoveToCompletedFunc();
        g.MoveToCompletedFunc();
        Assert.Equal(2, g.currentPoint);

        host.Run(1f);
        // One step a second, not one per call.
        Assert.Equal(3, g.currentPoint);
        Assert.Equal(1, host.Runtime.Coroutines.RunningCount);
    }

    [Fact]
    public void A_one_point_path_draws_the_glider_to_the_point_where_it_stays()
    {
        using var host = LevelFixtures.Host();
        var target = new Vector3(4, 3, 10);
        Path("verticalPath", target);
        // Under a turned, moved and scaled parent, as in a placed level: the points stay world points.
        var parent = new GameObject("level");
        parent.Transform.Position = new Vector3(-7, 1, 2);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var g = Glider(new Vector3(4, 3, 0), "verticalPath");
        // worldPositionStays keeps the glider at world (4, 3, 0) despite the parent's turn and
        // scale, so the gap to the target is still 10 along z.
        g.Transform.SetParent(parent.Transform, worldPositionStays: true);
        host.Step();
        host.Run(1f);
        // Each physics step closes 2 % of the gap (rate 1, steps of 0.02 s): about 64 % a second.
        float left = Vector3.Distance(target, g.Transform.Position) / 10f;
        // The value is the share left of the first 10-unit gap: 50 steps of 2 % leave 0.98^50,
        // about 0.36. After 650 steps in all, some 0.00002 of a unit remains.
        Assert.InRange(left, 0.34f, 0.39f);
        host.Run(12f);
        Assert.True(Vector3.Distance(target, g.Transform.Position) < 1e-3f, g.Transform.Position.ToString());
        Assert.Equal(0, g.currentPoint);
    }

    [Fact]
    public void Without_its_path_a_glider_keeps_its_place_and_still_spins()
    {
        using var host = LevelFixtures.Host();
        // No path is registered here, so customPaths stays empty and startPoint 1 must not be used
        // as an index into it. Self-rotation does not depend on the path.
        var g = Glider(new Vector3(1, 2, 3), "zigzag", startPoint: 1, axis: "y");
        host.Step();
        var turned = g.Transform.Rotation;
        host.Run(3f);
        Assert.Empty(g.customPaths);
        Assert.Equal(new Vector3(1, 2, 3), g.Transform.Position);
        Assert.NotEqual(turned, g.Transform.Rotation);
        Assert.Equal(0, g.Transform.Forward.Y, 3);
    }

    [Fact]
    public void A_glider_that_does_not_glide_hands_over_to_its_spin_and_can_still_face_the_ring()
    {
        using var host = LevelFixtures.Host();
        var ring = new GameObject("ring");
        ring.Transform.Position = new Vector3(0, 0, -20);
        ring.AddComponent<PlayerController>().Enabled = false;
        Path("circlePath", new Vector3(5, 0, 0), new Vector3(0, 5, 0));
        var g = Glider(new Vector3(0, 0, 0), "circlePath", glide: false, selfRotate: false);
        host.Step();
        Assert.True(g.GetComponent<RotateContinueTween>()!.Enabled);
        host.Run(2f);
        Assert.Equal(Vector3.Zero, g.Transform.Position);
        // The path exists, but with glide off it is not taken up, and the name reads as the text
        // "null", not as a null reference.
        Assert.Equal("null", g.currentPathName);
        Assert.Single(Tween.GetTweens(g.GameObject));
        // The last physics step turned it to the ring; the spin only turns it about that axis.
        Assert.True(Vector3.Dot(g.Transform.Forward, -Vector3.UnitZ) > 0.999f, g.Transform.Forward.ToString());
    }

    /// <summary>
    /// The columns are the case name, the set-up, the expected directionString, the axis and the
    /// degrees a second. The rows fix which flag wins: x beats y in RotateContinueTween, and with
    /// its flags off it falls back to z, while Snake_Head_Rotate falls back to x. The empty text
    /// skips the directionString check for RotateTween.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string, Vector3, float> Spinners => new()
    {
        { "RotateContinueTween: z by default", go => go.AddComponent<RotateContinueTween>(), "z", Vector3.UnitZ, 144f },
        { "RotateContinueTween: z with every flag off", go => { var r = go.AddComponent<RotateContinueTween>(); r.z = false; }, "z", Vector3.UnitZ, 144f },
        { "RotateContinueTween: x before y", go => { var r = go.AddComponent<RotateContinueTween>(); r.x = r.y = true; }, "x", Vector3.UnitX, 144f },
        { "RotateContinueTween: y", go => { var r = go.AddComponent<RotateContinueTween>(); r.y = true; }, "y", Vector3.UnitY, 144f },
        { "Snake_Head_Rotate: x by default", go => go.AddComponent<Snake_Head_Rotate>(), "x", Vector3.UnitX, 259.2f },
        { "Snake_Head_Rotate: x with every flag off", go => { var s = go.AddComponent<Snake_Head_Rotate>(); s.x = false; }, "x", Vector3.UnitX, 259.2f },
        { "Snake_Head_Rotate: z", go => { var s = go.AddComponent<Snake_Head_Rotate>(); s.x = false; s.z = true; }, "z", Vector3.UnitZ, 259.2f },
        { "RotateTween: always z", go => go.AddComponent<RotateTween>(), "", Vector3.UnitZ, 259.2f },
    };

    [Theory]
    [MemberData(nameof(Spinners))]
    public void Spinners_turn_about_their_axis_at_their_rate(string name, Action<GameObject> add, string direction, Vector3 axis, float degreesPerSecond)
    {
        using var host = LevelFixtures.Host();
        var go = new GameObject(name);
        add(go);
        host.Step();
        var start = go.Transform.Rotation;
        host.Run(0.25f);
        // The inverse of the start times the present rotation is the turn in the object's own
        // frame, so its axis compares with a local unit vector.
        var turn = Quaternion.Inverse(start) * go.Transform.Rotation;
        // W is the cosine of half the angle. Abs treats q and −q as the same turn, and the clamp
        // keeps a W rounded above 1 from making Acos return NaN. At 144 degrees a second, a
        // quarter second gives 36 degrees, accepted within 2 either way.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0, 1)) * 180 / MathF.PI;
        Assert.InRange(angle, degreesPerSecond * 0.25f - 2f, degreesPerSecond * 0.25f + 2f);
        var turnedAbout = Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z));
        Assert.True(MathF.Abs(Vector3.Dot(turnedAbout, axis)) > 0.999f, $"{name}: turned about {turnedAbout}");
        string? read = go.GetComponent<RotateContinueTween>()?.directionString ?? go.GetComponent<Snake_Head_Rotate>()?.directionString;
        if (direction.Length > 0) Assert.Equal(direction, read);
    }

    [Fact]
    public void A_second_start_of_the_snake_head_adds_a_second_spin()
    {
        using var host = LevelFixtures.Host();
        var head = new GameObject("head").AddComponent<Snake_Head_Rotate>();
        host.Step();
        Assert.True(head.onlyOnce);
        // The step above has already started one spin and set onlyOnce, yet a direct call is not
        // held back by the flag and adds a tween beside the first.
        head.StartRotateNowFunc();
        Assert.Equal(2, Tween.GetTweens(head.GameObject).Length);
    }

    [Fact]
    public void A_flower_gear_slides_its_world_x_to_xPos_and_back()
    {
        using var host = LevelFixtures.Host();
        var gear = new GameObject("gear");
        gear.Transform.Position = new Vector3(-2, 1, 5);
        gear.AddComponent<MoveTweenForFlowerGears>();
        host.Step();
        // xPos keeps its default, 0.6: the gear takes 2 s to get there and 2 s back, with y and z
        // unchanged.
        host.Run(2f);
        Assert.True(Vector3.Distance(new Vector3(0.6f, 1, 5), gear.Transform.Position) < 0.05f, gear.Transform.Position.ToString());
        host.Run(2f);
        Assert.True(Vector3.Distance(new Vector3(-2, 1, 5), gear.Transform.Position) < 0.05f, gear.Transform.Position.ToString());
    }

    [Theory]
    [InlineData(true, "x")]
    [InlineData(false, "y")]
    public void The_tutorial_hand_moves_one_axis_to_its_destination(bool x, string axis)
    {
        using var host = LevelFixtures.Host();
        var destination = new GameObject("destination");
        // Three different coordinates make a move along the wrong axis visible; the hand starts at
        // the origin, so the axes not chosen must still read 0.
        destination.Transform.Position = new Vector3(5, 7, 9);
        var hand = new GameObject("hand").AddComponent<tutorial_hand>();
        hand.x = x;
        hand.destination = destination;
        host.Step();
        Assert.Equal(axis, hand.directionString);
        // 0.3 s of delay and 0.8 s of eased-out move reach the destination's coordinate.
        host.Run(1.1f);
        var p = hand.Transform.Position;
        Assert.Equal(x ? new Vector3(5, 0, 0) : new Vector3(0, 7, 0), p, new Vector3Near(0.02f));
    }

    /// <summary>The menu's hint bobs while its hand shows the drag: the hand's own move is measured from the hint, not the screen.</summary>
    [Fact]
    public void The_tutorial_hand_on_a_bobbing_hint_stops_at_its_destination()
    {
        using var host = LevelFixtures.Host();
        var hint = Make.Entity("hint", new Vector3(0, -372, 0));
        var destination = Make.Child(hint, "destination").SetLocalPosition(new Vector3(0, 70.05f, 0));
        var hand = Make.Child(hint, "hand").AddComponent<tutorial_hand>();
        hand.destination = destination;
        // The bob shifts the hint, and the destination with it, by up to 34 units. If the hand
        // took its target in world coordinates, that shift would leak into its local height and
        // the peak would miss 70.05.
        Tween.MoveBy(hint, new Vector3(0, 34, 0), new TweenArgs { Time = 0.7f, Ease = EaseType.EaseInOutSine, Loop = LoopType.PingPong });

        float highest = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            highest = MathF.Max(highest, hand.Transform.LocalPosition.Y);
        }
        Assert.Equal(70.05f, highest, 0.1f);
    }

    [Fact]
    public void The_pulse_jolts_the_scale_in_x_and_y_and_springs_back()
    {
        using var host = LevelFixtures.Host();
        var balloon = new GameObject("balloon").AddComponent<punchScaleTween>();
        host.Step();
        host.Run(0.4f);
        Assert.Equal(Vector3.One, balloon.Transform.LocalScale);
        var seen = new List<Vector3>();
        // The scale is recorded on each frame because the peak is brief and a single reading could
        // miss it.
        for (int i = 0; i < 60; i++) { host.Step(); seen.Add(balloon.Transform.LocalScale); }
        Assert.Contains(seen, s => s.X > 1.1f && s.Y > 1.1f);
        Assert.All(seen, s => Assert.Equal(1f, s.Z));
    }

    [Fact]
    public void The_background_looper_moves_a_4_panel_row_s_2_wide_panel_on_by_7_5()
    {
        using var host = LevelFixtures.Host();
        var end = new GameObject("bgLooper");
        end.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 4);
        end.AddComponent<BGLooper>().numBGPanels = 4;
        var panel = new GameObject("bgPanel");
        panel.Transform.Position = new Vector3(3, 0, 40);
        var box = panel.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 4);
        box.IsTrigger = false;
        panel.AddComponent<Rigidbody2D>();
        host.Step(2);
        Assert.Equal(new Vector3(3, 0, 40), panel.Transform.Position);
        // At x = 3 the 2-wide panel's left edge is at 2, clear of the looper's right edge at 0.25.
        // At x = 1 that edge is at 0, inside the looper, and the panel goes on by 4 × 2 − 0.5 =
        // 7.5 to 8.5.
        panel.Transform.Position = new Vector3(1, 0, 40);
        host.Step(2);
        Assert.Equal(new Vector3(8.5f, 0, 40), panel.Transform.Position);
    }

    [Fact]
    public void A_drifting_row_of_panels_never_runs_out()
    {
        using var host = LevelFixtures.Host();
        const int n = 4;
        const float w = 2;
        var row = Make.Entity("bgLoop", new Vector3(0, 0, 30));
        row.AddComponent<BGRowDrift>().speed = -3f;
        var panels = new List<GameObject>();
        for (int i = 0; i < n; i++)
        {
            var p = Make.Child(row, "bgPanel").SetLocalPosition(new Vector3(i * w, 0, 0));
            var box = p.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(w, 4);
            box.IsTrigger = false;
            p.AddComponent<Rigidbody2D>();
            panels.Add(p);
        }
        var end = Make.Child(row, "bgLooper").SetLocalPosition(new Vector3(-w, 0, 0));
        end.AddComponent<BoxCollider2D>().Size = new Vector2(w * 0.2f, 4);
        end.AddComponent<BGLooper>().numBGPanels = n;
        for (int s = 0; s < 20; s++)
        {
            host.Run(0.5f);
            var xs = panels.Select(p => p.Transform.Position.X).OrderBy(x => x).ToList();
            Assert.True(xs[0] > -w - w, $"a panel ran off at {xs[0]}");
            // Wrapping changes the panels' order, so neighbours come from the sorted list. A
            // wrapped panel lands w / n = 0.5 short of a full row, which puts the gaps between 1.5
            // and 2, with 0.1 of slack.
            for (int i = 1; i < n; i++) Assert.InRange(xs[i] - xs[i - 1], w - w / n - 0.1f, w + 0.1f);
        }
    }

    [Fact]
    public void The_light_shines_from_either_side_about_as_often()
    {
        using var host = LevelFixtures.Host(seed: 11);
        // The fixed seed makes the draws repeatable. With even odds, 200 lights give about 100 at
        // 30 degrees with a standard deviation near 7, so 80 to 120 is a wide band.
        var lights = Enumerable.Range(0, 200).Select(i => new GameObject("light" + i).AddComponent<Random_Light_Direction>()).ToList();
        host.Step();
        var yaws = lights.Select(l => MathF.Round(l.Transform.EulerAngles.Y)).ToList();
        Assert.All(lights, l => Assert.Equal(50f, l.Transform.EulerAngles.X, 2));
        Assert.All(yaws, y => Assert.True(y is 30f or 330f or -30f, y.ToString()));
        Assert.InRange(yaws.Count(y => y == 30f), 80, 120);
    }

    sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code; a
        /// constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
