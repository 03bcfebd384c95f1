/*
 * Tests the TweenPaths registry and the TweenPath component that feeds it. Points go in under a
 * name, either by a direct Register call or when a TweenPath object is enabled, and are looked up
 * by that name. The component ties its entry to its own life: disabling or destroying the object
 * removes the entry, unless a newer object has taken the name.
 */
using static Lumorra.Engine.Tests.MotionFixture;

namespace Lumorra.Engine.Tests.Tweening;

/// <summary>Named paths read back by name, the one-point path, and path objects that register while they live.</summary>
public class TweenPathTests
{
    [Fact]
    public void A_named_path_reads_back_as_a_copy_of_its_points_and_a_one_point_path_stands_still()
    {
        using var host = Open();
        var points = new List<Vector3> { new(1, 2, 3) };
        TweenPaths.Register("dot", points);
        // Changes the caller's list after registering; the stored point must not follow.
        points[0] = Vector3.Zero;
        Assert.True(TweenPaths.TryGetPoints("dot", out var read));
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, read);
        // Scribbles on the returned array, so the second read shows that each lookup hands out its
        // own copy.
        read[0] = new Vector3(9, 9, 9);
        Assert.True(TweenPaths.TryGetPoints("dot", out var again));
        Assert.Equal(new Vector3(1, 2, 3), again[0]);

        var go = At("rider", new Vector3(5, 0, 0));
        var tween = Tween.MoveAlongPath(go, "dot", new TweenArgs { Time = 0.5f, Ease = EaseType.Linear });
        host.Run(1f);
        Assert.True(tween.IsDone);
        // With a single point there is no distance to cover, yet the tween still runs its time,
        // completes and puts the rider exactly on the point.
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);

        Assert.False(TweenPaths.TryGetPoints("nowhere", out var none));
        // A failed lookup gives an empty array, not null.
        Assert.Empty(none);
        Assert.Throws<ArgumentException>(() => TweenPaths.Register("empty", Array.Empty<Vector3>()));
        Assert.Throws<ArgumentException>(() => TweenPaths.Register("bad", new[] { new Vector3(float.NaN, 0, 0) }));
    }

    [Fact]
    public void A_path_object_registers_its_points_in_world_space_while_it_lives()
    {
        using var host = Open();
        var holder = At("holder", new Vector3(10, 0, 0));
        holder.Transform.EulerAngles = new Vector3(0, 90, 0);
        var path = holder.AddComponent<TweenPath>();
        path.pathName = "loop";
        path.nodes = new[] { Vector3.Zero, new Vector3(0, 0, 2) };
        // A component added to a live object wakes at once; nodes set afterwards wait for the next enable.
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.True(TweenPaths.TryGetPoints("loop", out var world));
        Near(new Vector3(10, 0, 0), world[0]);
        // A yaw of 90 degrees turns +z into +x, so the local node (0, 0, 2) becomes (2, 0, 0), and
        // the holder's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), world[1]);

        holder.SetActive(false);
        Assert.False(TweenPaths.Contains("loop"));
        holder.SetActive(true);
        Assert.True(TweenPaths.Contains("loop"));
        Objects.Destroy(holder);
        // The removal is checked after a step, once the destroy has been carried out.
        host.Step();
        Assert.False(TweenPaths.Contains("loop"));
    }

    [Fact]
    public void A_path_object_going_away_leaves_a_newer_path_of_the_same_name()
    {
        using var host = Open();
        var template = GameObject.CreateTemplate("level");
        var path = template.AddComponent<TweenPath>();
        path.pathName = "circlePath";
        // Set on the template, so each instance already has its name and nodes when it wakes.
        path.nodes = new[] { new Vector3(1, 0, 0) };
        var oldLevel = Objects.Instantiate(template);
        var newLevel = Objects.Instantiate(template, new Vector3(0, 0, 50), Quaternion.Identity);
        // Both instances used the same name and the newer registered last. The old one's going
        // must not take that entry with it.
        Objects.Destroy(oldLevel);
        host.Step();
        Assert.True(TweenPaths.TryGetPoints("circlePath", out var points));
        // The node (1, 0, 0) moved by the new level's z of 50, which shows whose points are held.
        Near(new Vector3(1, 0, 50), points[0]);
        Objects.Destroy(newLevel);
        host.Step();
        Assert.False(TweenPaths.Contains("circlePath"));
    }
}
