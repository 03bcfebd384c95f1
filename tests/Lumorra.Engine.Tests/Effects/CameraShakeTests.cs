/*
 * Tests that a camera shake moves only the local position, stays within its radius, ends exactly
 * at rest and repeats for a given seed. Rig builds the scene, a camera with the shake under a
 * parent rig, and steps once so that the rest position is taken before a test sets ShakeTime.
 * FramesAwayFromRest then drives the host frame by frame and measures how long the shake lasted.
 * Each test owns the host that Rig returns and must dispose it.
 */
using static Lumorra.Engine.Tests.MotionFixture;

namespace Lumorra.Engine.Tests.Effects;

public class CameraShakeTests : EngineTestBase
{
    /// <summary>
    /// Not zero on any axis, so a shake that returned the camera to the parent's origin instead of
    /// to its rest would be caught.
    /// </summary>
    static readonly Vector3 s_localRest = new(0.25f, 1.5f, -0.75f);

    static (HeadlessHost host, GameObject rig, CameraShake shake) Rig(int seed = 1)
    {
        var host = Open(seed);
        var rig = At("rig", new Vector3(0, 5, -10));
        var cam = new GameObject("camera");
        cam.Transform.SetParent(rig.Transform, worldPositionStays: false);
        cam.Transform.LocalPosition = s_localRest;
        var shake = cam.AddComponent<CameraShake>();
        host.Step(); // Start takes the rest position
        return (host, rig, shake);
    }

    /// <summary>Frames, from now, in which the camera is away from rest, moving the rig meanwhile.</summary>
    static int FramesAwayFromRest(HeadlessHost host, GameObject rig, CameraShake shake, int maxFrames = 120)
    {
        var cam = shake.Transform;
        int away = 0;
        for (int i = 0; i < maxFrames; i++)
        {
            // The parent moves each frame, so a shake that remembered a world position would show
            // up as a growing local offset.
            rig.Transform.Position += new Vector3(0, 0, 0.5f);
            host.Step();
            var offset = cam.LocalPosition - s_localRest;
            // The comparison is exact: the shake must put the rest position back, not drift close
            // to it. A shake that never ends returns maxFrames, outside the ranges the tests
            // accept.
            if (offset == Vector3.Zero) break;
            Assert.True(offset.Length() <= shake.ShakeAmount + 1e-5f, $"offset {offset} is outside the shake radius");
            away++;
        }
        return away;
    }

    [Fact]
    public void Shakes_for_its_time_then_returns_exactly_to_rest()
    {
        var (host, rig, shake) = Rig();
        using var _ = host;
        shake.ShakeTime = 0.2f;
        int frames = FramesAwayFromRest(host, rig, shake);
        Assert.InRange(frames, 11, 13); // 0.2 s of 1/60 s frames
        Assert.Equal(s_localRest, shake.Transform.LocalPosition);
        Assert.Equal(0f, shake.ShakeTime);
        host.Step(10);
        Assert.Equal(s_localRest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void Setting_the_time_again_restarts_it_instead_of_adding()
    {
        var (host, rig, shake) = Rig();
        using var _ = host;
        shake.ShakeTime = 0.2f;
        // About 6 of the 12 frames pass here. Restarting then gives 12 more, where adding would
        // give about 18.
        host.Run(0.1f);
        Assert.NotEqual(s_localRest, shake.Transform.LocalPosition);
        shake.ShakeTime = 0.2f;
        int frames = FramesAwayFromRest(host, rig, shake);
        Assert.InRange(frames, 11, 13); // 0.2 s more, not the 0.3 s that adding would give
        Assert.Equal(s_localRest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void Rest_follows_the_camera_while_it_is_not_shaking()
    {
        var (host, rig, shake) = Rig();
        using var _ = host;
        var moved = new Vector3(0, 3, 0);
        shake.Transform.LocalPosition = moved;
        // This idle frame lets the component take the moved position as its new rest before the
        // shake starts.
        host.Step();
        shake.ShakeTime = 0.1f;
        host.Step(3);
        Assert.NotEqual(moved, shake.Transform.LocalPosition);
        host.Run(0.2f);
        Assert.Equal(moved, shake.Transform.LocalPosition);
        Assert.Equal(moved, shake.RestPosition);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        // The host is disposed when this function returns, so each run has ended before the next
        // one opens its own.
        Vector3[] Offsets(int seed)
        {
            var (host, _, shake) = Rig(seed);
            using var __ = host;
            shake.ShakeTime = 1f;
            var list = new Vector3[10];
            for (int i = 0; i < list.Length; i++) { host.Step(); list[i] = shake.Transform.LocalPosition; }
            return list;
        }
        Assert.Equal(Offsets(7), Offsets(7));
        Assert.NotEqual(Offsets(7), Offsets(8));
    }

    [Fact]
    public void Switched_off_mid_shake_it_leaves_the_camera_at_rest()
    {
        var (host, _, shake) = Rig();
        using var __ = host;
        shake.ShakeTime = 0.5f;
        host.Step(5);
        shake.Enabled = false;
        // Checked before any further frame: switching the component off must itself restore the
        // rest position.
        Assert.Equal(s_localRest, shake.Transform.LocalPosition);
        host.Step(5);
        Assert.Equal(s_localRest, shake.Transform.LocalPosition);
    }
}
