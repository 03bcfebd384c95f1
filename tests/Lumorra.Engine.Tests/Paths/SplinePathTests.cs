/*
 * Checks SplinePath as a curve measured by distance: points, directions, rotations and closest
 * distances are compared with values worked out by hand from straight lines and circles. Each test
 * opens a host before it creates objects, builds a path through the Path helper or SetPoints, and
 * then only queries it. Many tests share one track whose turn has a known centre and radius, so
 * the expected figures need no second spline implementation. The others cover the end-of-path
 * modes, the object's transform, degenerate input and allocation.
 */
using static Lumorra.Engine.Tests.MotionFixture;

namespace Lumorra.Engine.Tests.Paths;

public class SplinePathTests : EngineTestBase
{
    // A straight run along +z, a quarter turn to the left (radius 10), a straight run along −x:
    // the shape of a level track. Its length is 20 + 5π + 20.
    static readonly Vector3[] s_track =
    {
        new(0, 0, 0), new(0, 0, 10), new(0, 0, 20),
        new(-10, 0, 30), new(-20, 0, 30), new(-30, 0, 30),
    };
    /// <summary>
    /// A quarter of the circumference 2π × 10, about 15.71, which puts the end of the track near
    /// 55.71. Both lengths must stay const because InlineData takes only constant expressions.
    /// </summary>
    const float TurnLength = 5 * MathF.PI;
    const float TrackLength = 40 + TurnLength;

    /// <summary>
    /// Points are given in the object's own space, so position shifts the whole path. Without it
    /// the object sits at the origin and local and world coordinates agree.
    /// </summary>
    static SplinePath Path(Vector3[] points, bool closed = false, Vector3? position = null)
    {
        var go = At("path", position ?? Vector3.Zero);
        var path = go.AddComponent<SplinePath>();
        path.SetPoints(points, Space.Self, closed);
        return path;
    }

    [Fact]
    public void Polyline_in_line_has_its_length_and_stops_at_both_ends()
    {
        using var host = Open();
        var path = Path(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 0, 10) });

        Near(10f, path.Length, 1e-3f);
        // The middle point splits the line unevenly, 4 and 6, so a curve queried by its raw
        // parameter instead of by distance would miss 4.25.
        Near(new Vector3(0, 0, 4.25f), path.GetPointAtDistance(4.25f, EndOfPathInstruction.Stop));
        Near(new Vector3(0, 0, 10), path.GetPointAtDistance(10.5f, EndOfPathInstruction.Stop));
        Near(new Vector3(0, 0, 10), path.GetPointAtDistance(1000f, EndOfPathInstruction.Stop));
        Near(Vector3.Zero, path.GetPointAtDistance(-3f, EndOfPathInstruction.Stop));
    }

    [Fact]
    public void Track_has_the_length_of_its_runs_and_arc()
    {
        using var host = Open();
        var path = Path(s_track);
        Near(TrackLength, path.Length, 0.02f);
        // The turn is (nearly) a circle about (−10, 0, 20).
        var middle = path.GetPointAtDistance(20 + TurnLength / 2);
        // Halfway through the turn is a sum of 20 and about 7.85. Only the distance from the
        // centre is checked here, not the angle reached.
        Near(10f, Vector3.Distance(middle, new Vector3(-10, 0, 20)), 0.01f);
    }

    [Fact]
    public void Straight_runs_stay_straight_next_to_a_turn()
    {
        using var host = Open();
        var path = Path(s_track);
        // The sideways limit is much tighter than the one along the run: a curve that bends early
        // into the turn shows up in x, while small errors in the distance measure show up in z.
        for (float d = 0; d <= 20f; d += 0.05f)
        {
            var p = path.GetPointAtDistance(d);
            Assert.True(MathF.Abs(p.X) < 1e-4f && MathF.Abs(p.Y) < 1e-6f, $"run along +z bulges at {d}: {p}");
            Near(d, p.Z, 2e-3f);
        }
        for (float d = TrackLength - 20f + 0.01f; d <= TrackLength; d += 0.05f)
        {
            var p = path.GetPointAtDistance(d);
            Assert.True(MathF.Abs(p.Z - 30f) < 1e-4f, $"run along −x bulges at {d}: {p}");
        }
    }

    [Fact]
    public void Curve_passes_through_every_control_point()
    {
        using var host = Open();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 5), new Vector3(-2, 0, 9), new Vector3(4, -1, 14), new Vector3(0, 0, 20) };
        var path = Path(points);
        // The distance at which an inner control point lies is unknown, so the test asks for the
        // closest point instead: if the curve passes through p, the answer is p itself.
        foreach (var p in points) Near(p, path.GetClosestPointOnPath(p), 1e-3f);
        Near(points[0], path.GetPointAtDistance(0));
        Near(points[^1], path.GetPointAtDistance(path.Length));
    }

    /// <summary>
    /// The second row is the middle of the turn, 45° between +z and −x, hence √½ in both
    /// components. The last row lies 5 past the end and still expects −x, so the default end mode
    /// must hold the final direction and not start over with +z.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 1f)]
    [InlineData(20f + TurnLength / 2, -0.70710677f, 0f, 0.70710677f)]
    [InlineData(TrackLength - 1f, -1f, 0f, 0f)]
    [InlineData(TrackLength + 5f, -1f, 0f, 0f)]
    public void Direction_follows_the_track(float distance, float x, float y, float z)
    {
        using var host = Open();
        var path = Path(s_track);
        var expected = new Vector3(x, y, z);
        Near(expected, path.GetDirectionAtDistance(distance), 2e-3f);
        var forward = Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(distance));
        Near(expected, forward, 2e-3f);
        // The forward vector alone leaves roll open; requiring +y to stay up fixes the whole
        // rotation.
        var up = Vector3.Transform(Vector3.UnitY, path.GetRotationAtDistance(distance));
        Near(Vector3.UnitY, up, 2e-3f);
    }

    [Fact]
    public void Direction_is_continuous_where_a_run_meets_the_turn()
    {
        using var host = Open();
        var path = Path(s_track);
        // The samples are 0.1 apart, half of that inside the turn, where the direction changes by
        // 0.05 / 10 = 0.005 radians. A kink at the joint would exceed the 0.02 allowed.
        Near(path.GetDirectionAtDistance(19.95f), path.GetDirectionAtDistance(20.05f), 0.02f);
        Near(path.GetDirectionAtDistance(20 + TurnLength - 0.05f), path.GetDirectionAtDistance(20 + TurnLength + 0.05f), 0.02f);
    }

    /// <summary>
    /// The second point lies behind the start and the last beyond the end, so the results clamp to
    /// 0 and to the full length. In the third, x = −25 is 15 along the run that begins at x = −10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 7f, 7f)]
    [InlineData(-4f, 2f, -3f, 0f)]
    [InlineData(-25f, 3f, 31f, 20f + TurnLength + 15f)]
    [InlineData(-99f, 0f, 30f, TrackLength)]
    public void Closest_distance_along_the_path(float x, float y, float z, float expected)
    {
        using var host = Open();
        var path = Path(s_track);
        Near(expected, path.GetClosestDistanceAlongPath(new Vector3(x, y, z)), 0.01f);
    }

    [Fact]
    public void Closed_loop_through_four_points_is_a_circle_and_wraps()
    {
        using var host = Open();
        var path = Path(new[] { new Vector3(10, 0, 0), new Vector3(0, 0, 10), new Vector3(-10, 0, 0), new Vector3(0, 0, -10) }, closed: true);
        Assert.True(path.IsClosed);
        Near(2 * MathF.PI * 10, path.Length, 0.05f);
        // The circle is centred on the origin, so the length of the position vector is the radius.
        for (float d = 0; d < path.Length; d += 0.37f) Near(10f, path.GetPointAtDistance(d).Length(), 0.01f);

        Near(path.GetPointAtDistance(3f), path.GetPointAtDistance(path.Length + 3f, EndOfPathInstruction.Loop), 1e-3f);
        Near(path.GetPointAtDistance(path.Length - 2f), path.GetPointAtDistance(-2f, EndOfPathInstruction.Loop), 1e-3f);
        // These two samples lie on either side of the seam, where the last point joins the first.
        Near(path.GetDirectionAtDistance(0.01f), path.GetDirectionAtDistance(path.Length - 0.01f), 0.01f);
        // Stop on a loop ends where it began.
        Near(new Vector3(10, 0, 0), path.GetPointAtDistance(path.Length + 3f, EndOfPathInstruction.Stop), 1e-3f);
    }

    [Fact]
    public void Reverse_goes_back_along_the_path()
    {
        using var host = Open();
        var path = Path(new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10) });
        // With a length of 10, distance 13 has come back 3 from the end, to 7. At 20 the path is
        // at its start again, so 23 runs forward to 3.
        Near(new Vector3(0, 0, 7), path.GetPointAtDistance(13f, EndOfPathInstruction.Reverse), 1e-3f);
        Near(new Vector3(0, 0, 3), path.GetPointAtDistance(23f, EndOfPathInstruction.Reverse), 1e-3f);
    }

    [Fact]
    public void Path_follows_its_object_and_its_copies()
    {
        using var host = Open();
        var path = Path(new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10) }, position: new Vector3(100, 0, 0));
        var tr = path.Transform;
        tr.EulerAngles = new Vector3(0, 90, 0);
        // The expected point goes through the same transform, so the test holds whichever way a
        // positive angle turns.
        Near(tr.TransformPoint(new Vector3(0, 0, 4)), path.GetPointAtDistance(4f), 1e-3f);
        Near(tr.Forward, path.GetDirectionAtDistance(4f), 1e-4f);
        Near(4f, path.GetClosestDistanceAlongPath(tr.TransformPoint(new Vector3(0.5f, 0, 4))), 1e-3f);

        var copy = host.Runtime.Instantiate(tr.GameObject, new Vector3(-50, 2, 0), Quaternion.Identity).GetComponent<SplinePath>()!;
        Near(new Vector3(-50, 2, 4), copy.GetPointAtDistance(4f), 1e-3f);
        // Asked again after the copy was made, to show that the original keeps its own pose.
        Near(tr.TransformPoint(new Vector3(0, 0, 4)), path.GetPointAtDistance(4f), 1e-3f);

        copy.Transform.LocalScale = new Vector3(2, 2, 2);
        // Distances are in world units: at scale 2 the local length of 10 becomes 20, and distance
        // 8 falls on local z = 4.
        Near(20f, copy.Length, 2e-3f);
        Near(new Vector3(-50, 2, 8), copy.GetPointAtDistance(8f), 2e-3f);
    }

    [Fact]
    public void World_points_are_kept_relative_to_the_object()
    {
        using var host = Open();
        var go = At("path", new Vector3(5, 0, 0));
        var path = go.AddComponent<SplinePath>();
        path.SetPoints(new[] { new Vector3(5, 0, 0), new Vector3(5, 0, 10) }, Space.World);
        Near(Vector3.Zero, path.LocalControlPoints[0]);
        go.Transform.Position = new Vector3(6, 0, 0);
        Near(new Vector3(6, 0, 0), path.GetPointAtDistance(0));
        Near(new Vector3(6, 0, 10), path.GetPointAtDistance(10));
    }

    [Fact]
    public void Degenerate_input_is_handled_or_refused()
    {
        using var host = Open();
        var single = Path(new[] { new Vector3(1, 2, 3), new Vector3(1, 2, 3) });
        Assert.Equal(0f, single.Length);
        // Two equal points leave no length to travel, so any distance must give that point.
        Near(new Vector3(1, 2, 3), single.GetPointAtDistance(5f));
        Assert.Equal(0f, single.GetClosestDistanceAlongPath(Vector3.Zero));

        var empty = At("empty", new Vector3(7, 0, 0)).AddComponent<SplinePath>();
        Near(new Vector3(7, 0, 0), empty.GetPointAtDistance(1f));

        // Assert.Throws accepts only the exact exception type, so a subclass of ArgumentException
        // would fail the second check.
        Assert.Throws<ArgumentOutOfRangeException>(() => single.SetPoints(new[] { Vector3.Zero, Vector3.UnitZ }, spacing: 0));
        Assert.Throws<ArgumentException>(() => single.SetPoints(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0) }));
    }

    [Fact]
    public void Queries_do_not_allocate()
    {
        using var host = Open();
        var path = Path(s_track);
        float sink = 0;
        void Query(int i)
        {
            // Reaches about 370 in the measured loop, far beyond the track, so wrapping and
            // clamping are measured as well.
            float d = i * 0.37f;
            sink += path.GetPointAtDistance(d, EndOfPathInstruction.Loop).X;
            sink += path.GetDirectionAtDistance(d).Z;
            sink += path.GetRotationAtDistance(d).W;
            sink += path.GetClosestDistanceAlongPath(new Vector3(-d, 0, d));
            sink += path.Length;
        }
        // Warms up first, so that one-time work such as JIT compilation or filling a cache is not
        // counted.
        for (int i = 0; i < 100; i++) Query(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Query(i);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sink));
    }
}
