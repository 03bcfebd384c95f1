/*
 * Puts one item or a bare finish on a straight track, starts play and reads the outcome from
 * destroyed pieces, renderer and collider flags, the ring's transform and the recorded sound
 * requests. RunUntil steps to the frame where a condition first holds, for tests that care about
 * the exact moment; others run a fixed time. HitCounter sits on the ring and records the tags it
 * touches, while ShareOfView projects a gate's box to the screen to measure how much it hides.
 */
namespace Lumorra.Game.Tests.Player;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>Trigger volumes the ring enters on a real track: coins, targets, markers and the finish line.</summary>
public class TriggerAndFinishTests : GameTestBase
{
    /// <summary>
    /// The condition is tested before each step, so nothing moves if it holds already, and the
    /// caller sees the state of the first frame that met it. The default of 10 s allows 600 frames;
    /// running out fails the test.
    /// </summary>
    static void RunUntil(PlayFixture f, Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && !condition(); i++) f.Step();
        Assert.True(condition(), "the condition never held");
    }

    static List<string> Sounds(PlayFixture f) => SfxPlayer.Of(f.Rt).Requests.Select(r => r.Clip).ToList();

    // Item on the path x the ring's size: whether the ring takes its pieces off the track, and how often its sound plays.
    [Theory]
    [InlineData("""{"item": "coin", "at": 10}""", 0.7f, Tags.coin, true, "coin_collect_normal", 1)]     // the smallest ring
    [InlineData("""{"item": "coin", "at": 10}""", 1.5f, Tags.coin, true, "coin_collect_normal", 1)]     // larger rings: the hole surrounds it
    [InlineData("""{"item": "coin", "at": 10}""", 3f, Tags.coin, true, "coin_collect_normal", 1)]
    [InlineData("""{"item": "coinGroup", "at": 10, "params": {"shape": "circle", "count": 4, "radius": 1.6}}""", 0.7f, Tags.coin, false, "coin_collect_normal", 0)] // beside the outline
    [InlineData("""{"item": "perfect", "at": 10}""", 0.7f, Tags.perfect, false, "coin_collect_thin", 1)] // a target scores and stays
    public void An_item_on_the_path_is_taken_by_the_ring_that_reaches_it_with_its_sound(string item, float size, string tag, bool taken, string sound, int heard)
    {
        using var f = PlayFixture.Straight(items: item);
        // Collected before play, because taken pieces are destroyed and could not be looked up
        // afterwards. The check that there are some matters, since Assert.All passes on an empty
        // list.
        var pieces = f.Level.GetComponentsInChildren<Collider>().Where(c => c.GameObject.CompareTag(tag)).Select(c => c.GameObject).ToList();
        Assert.NotEmpty(pieces);
        f.Ring.Transform.LocalScale = new Vector3(size);
        f.StartPlay();
        f.Host.Run(1.5f);
        Assert.All(pieces, p => Assert.Equal(taken, p.IsDestroyed));
        Assert.Equal(heard, Sounds(f).Count(s => s == sound));
    }

    [Fact]
    public void A_gate_just_passed_clears_out_of_the_view_instead_of_covering_the_ring()
    {
        using var f = PlayFixture.Straight(items: "{\"item\": \"gate\", \"at\": 10}");
        var frame = f.Level.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "gate_frame");
        var cam = f.Rig.Camera;
        f.Ring.Transform.LocalScale = new Vector3(1f);
        f.StartPlay();
        float most = 0;
        // Until the camera itself reaches the gate's place.
        for (int i = 0; i < 300 && cam.Transform.Position.Z < frame.Transform.Position.Z; i++)
        {
            f.Step();
            // Only frames count in which the gate is still drawn and the ring is at least 0.5
            // beyond it; before that the gate is rightly in view.
            if (!frame.Enabled || f.Ring.Transform.Position.Z < frame.Transform.Position.Z + 0.5f) continue;
            most = MathF.Max(most, ShareOfView(cam, frame.Transform, f.Rt.ScreenSize));
        }
        Assert.True(most <= 0.25f, $"the wall behind the ring covered {most:P0} of the view");
        // Both must be off: if either the renderer or the collider is still enabled, the condition
        // is true and the test fails.
        Assert.False(frame.Enabled || frame.GetComponent<Collider>()!.Enabled);
    }

    /// <summary>The share of the screen the box of a unit square frame (scaled by its transform) covers.</summary>
    static float ShareOfView(Camera cam, Transform box, Vector2 screen)
    {
        // Starting from inverted extremes lets the first projected corner set all four bounds.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The three low bits of c choose the sign on x, y and z, so 0 to 7 visits each corner
        // once: c = 5 (binary 101) is x 0.5, y -0.5, z 0.05.
        for (int c = 0; c < 8; c++)
        {
            var s = cam.WorldToScreenPoint(box.TransformPoint(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.05f : 0.05f)));
            // A corner at or before the near plane has no usable screen point, so the box counts
            // as covering the whole view, the worst case.
            if (s.Z <= cam.NearClip) return 1f;
            (x0, y0, x1, y1) = (MathF.Min(x0, s.X), MathF.Min(y0, s.Y), MathF.Max(x1, s.X), MathF.Max(y1, s.Y));
        }
        // The bounds are cut to the screen before the area is taken. On a 540 by 960 screen, a box
        // from x -100 to 270 over the full height counts 270 wide, a share of 0.5. A box wholly
        // off screen gives 0.
        float w = MathF.Max(0, MathF.Min(x1, screen.X) - MathF.Max(x0, 0)), h = MathF.Max(0, MathF.Min(y1, screen.Y) - MathF.Max(y0, 0));
        return w * h / (screen.X * screen.Y);
    }

    [Fact]
    public void A_gate_passed_with_a_small_ring_touches_no_obstacle()
    {
        using var f = PlayFixture.Straight(items: "{\"item\": \"gate\", \"at\": 10}");
        var hits = f.Ring.GameObject.AddComponent<HitCounter>();
        f.Ring.Transform.LocalScale = new Vector3(1f);
        f.StartPlay();
        f.Host.Run(1.5f);
        // The comparison is with a list of one, so a second ringpass or any obstacle trigger
        // fails; triggers with other tags are filtered out.
        Assert.Equal(new[] { Tags.ringpass }, hits.Triggers.Where(t => t == Tags.ringpass || t == Tags.obstacle));
        Assert.Empty(hits.Collisions);
        Assert.Equal(1, Sounds(f).Count(s => s == "PlayerCollect")); // a short chime for the gate
    }

    [Fact]
    public void The_finish_shrinks_the_ring_freezes_turning_and_hides_it_0_4_s_later_whatever_the_input()
    {
        using var f = PlayFixture.Straight();
        f.StartPlay();
        // The pointer goes down before the finish and stays down, so the moves made after the line
        // continue a live drag.
        f.Input.PointerPosition = new Vector2(270, 300);
        f.Input.SetPrimary(true);
        RunUntil(f, () => StaticChecks.isLevelFinish);
        var ring = f.Ring;
        Assert.Equal(new Vector3(0.7f), ring.Transform.LocalScale);
        Assert.False(PlayerController.left || PlayerController.right || PlayerController.forward || PlayerController.backward);
        // Both rotations are kept from the moment of the finish and compared at the end, after the
        // drag, to show that neither turned.
        var rotation = ring.Transform.Rotation;
        var camRotation = f.Rig.Rig.Transform.Rotation;

        // Drag up through the 0.4 s: the ring still answers, then the finish sets its size again.
        for (int i = 0; i < 12; i++)
        {
            f.Input.MovePointer(f.Input.PointerPosition + new Vector2(0, 8));
            f.Step();
        }
        Assert.True(ring.Transform.LocalScale.X > 0.8f);
        Assert.True(StaticChecks.canManualControl);
        // Together with the 0.2 s of dragging this makes 0.5 s, just past the delayed part of the
        // finish.
        f.Host.Run(0.3f);
        Assert.Equal(new Vector3(0.7f), ring.Transform.LocalScale);
        Assert.False(StaticChecks.canManualControl);
        // Hiding means switching off the renderer only; the ring object itself has to stay active.
        Assert.False(ring.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        Assert.False(f.Gm.playerLifeStatusBarParent!.ActiveSelf);
        Assert.Equal(rotation, ring.Transform.Rotation);
        Assert.Equal(camRotation, f.Rig.Rig.Transform.Rotation);
    }

    [Fact]
    public void A_second_finish_line_is_ignored()
    {
        using var f = PlayFixture.Straight(items: "{\"item\": \"finish\", \"at\": 51.5}");
        f.StartPlay();
        RunUntil(f, () => StaticChecks.isLevelFinish);
        float first = f.Ring.distanceTravelled;
        // Any size other than the finish's 0.7 works as a marker: if the second line were obeyed,
        // it would shrink the ring and the 2 would be gone.
        f.Ring.Transform.LocalScale = new Vector3(2f);
        // Past the second line, well before the first line's 0.4 s are over.
        RunUntil(f, () => f.Ring.distanceTravelled > first + 3f, 1f);
        Assert.Equal(new Vector3(2f), f.Ring.Transform.LocalScale);
        // One reward count (it opens with the level-complete sound) and one hiding sequence.
        Assert.Equal(1, Sounds(f).Count(s => s == "LevelComplete"));
        Assert.Equal(2, f.Rt.Coroutines.RunningCount);
    }

    sealed class HitCounter : Behaviour
    {
        public readonly List<string> Triggers = new();
        public readonly List<string> Collisions = new();
        protected override void OnTriggerEnter(Collider other) => Triggers.Add(other.GameObject.Tag);
        protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.GameObject.Tag);
    }
}
