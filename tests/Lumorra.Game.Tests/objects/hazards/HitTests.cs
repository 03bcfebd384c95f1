/*
 * Puts tagged box pieces or level items on a straight track, lets the ring run into them and reads
 * what is left: destroyed objects, tags, the life bar in f.Fill, the ring's speed, vibrations and
 * sounds. The tag of the piece decides the outcome, and Tags.Enemy and Tags.enemy are two
 * different cases. One hit costs a quarter of the bar, so 0.75 stands for exactly one hit
 * throughout. Pieces are placed before StartPlay, while a test that measures the slowdown sets the
 * speed after it.
 */
namespace Lumorra.Game.Tests.Objects.Hazards;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>What the ring's hit handler does to the struck object, the ring, the life bar and the feedback.</summary>
public class HitTests : GameTestBase
{
    /// <summary>
    /// Broad across the path, so that the ring meets the piece, and thin along it, so that the ring
    /// is soon past.
    /// </summary>
    static readonly Vector3 Wide = new(2f, 2f, 0.4f);

    /// <summary>
    /// A group under one parent: the struck "post" on the path with <paramref name="decorations"/> children,
    /// two more "post" pieces and a "Point_Trigger" off the path, and a "sign" that is neither.
    /// </summary>
    static GameObject[] Group(int decorations)
    {
        var group = new GameObject("group");
        var struck = HazardFixture.Piece("post", Tags.obstacle, HazardFixture.OnPath(8), Wide, group.Transform);
        // The children have no collider or tag of their own; only their number matters to the hit.
        for (int i = 0; i < decorations; i++) new GameObject("band").Transform.SetParent(struck.Transform, worldPositionStays: false);
        var left = HazardFixture.Piece("post", Tags.obstacle, new Vector3(-6, 2.5f, 8), Wide, group.Transform);
        var point = HazardFixture.Piece("Point_Trigger", Tags.ringpass, new Vector3(0, 9, 8), Wide, group.Transform);
        point.GetComponent<BoxCollider>()!.IsTrigger = true;
        var sign = HazardFixture.Piece("sign", Tags.Untagged, new Vector3(6, 6, 8), Wide, group.Transform);
        var right = HazardFixture.Piece("post", Tags.obstacle, new Vector3(6, 2.5f, 8), Wide, group.Transform);
        // The order is relied on: the caller pairs it by index with its own list of names, and
        // element 0 is the struck piece.
        return new[] { struck, left, point, sign, right };
    }

    // Columns: children of the struck piece; which of struck, left post, Point_Trigger, sign, right post are gone.
    [Theory]
    [InlineData(0, "struck left point right")]
    [InlineData(1, "struck")]
    [InlineData(2, "")]
    public void An_obstacle_hit_removes_by_the_pieces_child_count_slows_and_costs_one_step(int decorations, string gone)
    {
        using var f = HazardFixture.Straight();
        var parts = Group(decorations);
        var names = new[] { "struck", "left", "point", "sign", "right" };
        f.StartPlay();
        // A known speed makes the slowdown readable: a hit leaves 0.7 of it, 14 of 20.
        f.Ring.playerAutoMoveSpeed = 20f;
        f.Run(0.7f);

        // With no children the struck post takes along the siblings that share its name and the
        // Point_Trigger, but not the sign. With one child it goes alone. With two it stays in
        // place, which the next test builds on.
        var expected = gone.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
            Assert.True(expected.Contains(names[i]) == parts[i].IsDestroyed, $"{names[i]} destroyed: {parts[i].IsDestroyed}");
        Assert.Equal(0.75f, f.Fill, 3);
        Assert.Equal(14f, f.Ring.playerAutoMoveSpeed);
        // The tag is cleared in each row, also where the piece stays. This is what keeps a later
        // touch from counting as another hit.
        Assert.Equal(Tags.Untagged, parts[0].Tag);
        // Pieces the hit removes are disarmed with it; the others stay armed.
        Assert.Equal(decorations == 0 ? Tags.Untagged : Tags.obstacle, parts[1].Tag);
        Assert.Contains(VibrationRequest.Pulse(30), f.Vibration.Requests);
        Assert.Contains("puck_release", f.Sounds);
    }

    [Fact]
    public void A_kept_piece_is_disarmed_a_second_touch_costs_nothing()
    {
        using var f = HazardFixture.Straight();
        var parts = Group(decorations: 2);
        f.StartPlay();
        f.Run(0.7f);
        Assert.Equal(0.75f, f.Fill, 3);
        Assert.False(parts[0].IsDestroyed);

        // Back before the piece (a jump, not a sweep) and through it again.
        f.Ring.distanceTravelled = 0f;
        // Undoes the slowdown of the first hit, so that a second one would show as 14 again.
        f.Ring.playerAutoMoveSpeed = 20f;
        f.Step();
        f.Run(0.7f);
        // Proves that the ring went through the piece at 8 a second time; otherwise the unchanged
        // bar could simply mean that it never got there.
        Assert.True(f.Ring.Transform.Position.Z > 9f);
        Assert.Equal(0.75f, f.Fill, 3);
        Assert.Equal(20f, f.Ring.playerAutoMoveSpeed);
    }

    // A ring too large for a gate's opening or a pair of posts meets the whole frame or both posts in one
    // step: they are one piece, so the misjudgement costs one quarter whatever the removal shape.
    [Theory]
    [InlineData("gate", "group", true)]
    [InlineData("gate", "piece", true)]
    [InlineData("gate", "stay", false)]
    [InlineData("posts", "group", true)]
    [InlineData("posts", "piece", true)]
    [InlineData("posts", "stay", false)]
    public void A_too_large_ring_costs_one_quarter_at_a_gate_or_posts(string item, string removal, bool gone)
    {
        // The doubled braces are literal ones in an interpolated string; the item and its removal
        // setting are filled in as JSON.
        using var f = HazardFixture.Straight(items: $"{{\"item\": \"{item}\", \"at\": 10, \"params\": {{\"removal\": \"{removal}\"}}}}");
        // Requires exactly one collider tagged as an obstacle, which is what makes the frame or
        // the pair of posts one piece for the hit.
        var piece = Assert.Single(f.Play.Level.GetComponentsInChildren<Collider>(), c => c.GameObject.CompareTag(Tags.obstacle)).GameObject;
        f.Ring.Transform.LocalScale = new Vector3(3f);
        f.StartPlay();
        f.Run(1.5f);
        // The item stands at 10, so the ring has passed it and was not just stopped in front.
        Assert.True(f.Ring.distanceTravelled > 12);
        Assert.Equal(0.75f, f.Fill, 3);
        Assert.Equal(gone, piece.IsDestroyed);
        // The visible part has to share the fate of the collider: no mesh left behind when the
        // piece goes, none missing when it stays.
        Assert.Equal(gone, !f.Play.Level.GetComponentsInChildren<MeshRenderer>().Any(r => r.GameObject.Name is "gate_frame" or "postLook"));
    }

    const string Gate = "{\"item\": \"gate\", \"at\": 10}";

    [Fact]
    public void A_struck_gate_breaks_into_debris_that_flies_on_and_fades_and_its_opening_scores_nothing()
    {
        using var f = HazardFixture.Straight(items: Gate);
        var frames = f.Play.Level.GetComponentsInChildren<Wall>().Select(w => w.GameObject).ToArray();
        // Read before the hit, because the frame is destroyed by the time it is needed.
        float gateZ = frames[0].Transform.Position.Z;
        f.StartPlay();
        // Stops on the step that destroys the frame, so that the debris is caught at its start.
        // The limit of 120 steps keeps a miss from looping forever.
        for (int i = 0; i < 120 && !frames[0].IsDestroyed; i++) f.Step();
        Assert.True(frames[0].IsDestroyed);

        var bursts = f.Host.Runtime.FindObjectsOfType<FragmentBurst>();
        Assert.Single(bursts); // the frame is one piece: one burst, in its colour
        float start = bursts.Average(b => b.Fragment(0).Position.Z);
        f.Run(0.4f);
        Assert.True(bursts.Average(b => b.Fragment(0).Position.Z) > start + 1.5f, "the debris carries on down the track");
        Assert.True(bursts.All(b => b.Fragment(0).Position.Z > gateZ));
        f.Run(1f);
        Assert.All(bursts, b => Assert.True(b.IsDestroyed, "the debris fades out and goes"));

        // One outcome for the graze: the hit (shake, buzz, a quarter of the bar) and no "+10".
        Assert.Equal(0.75f, f.Fill, 3);
        // A clean pass through the opening would have added 10, as the next test shows.
        Assert.Equal(0, f.Gm.collectedItemAsCoin);
        Assert.Contains(VibrationRequest.Pulse(30), f.Vibration.Requests);
    }

    [Fact]
    public void A_ring_that_scored_the_opening_is_not_charged_for_brushing_that_gate_afterwards()
    {
        using var f = HazardFixture.Straight(items: Gate);
        var frames = f.Play.Level.GetComponentsInChildren<Wall>().Select(w => w.GameObject).ToArray();
        // Small enough to pass through the opening without touching the frame.
        f.Ring.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        f.StartPlay();
        // Stops on the step that scores, while the ring is still at the gate, so that growing it
        // there brings the rim into the frame.
        for (int i = 0; i < 120 && f.Gm.collectedItemAsCoin == 0; i++) f.Step();
        Assert.Equal(10, f.Gm.collectedItemAsCoin);
        // Grown inside the opening: the rim now meets the frame.
        f.Ring.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        f.Run(0.5f);
        // The score came first and settles the gate: a full bar, no second score and the frame
        // still standing.
        Assert.Equal(1f, f.Fill, 3);
        Assert.Equal(10, f.Gm.collectedItemAsCoin);
        Assert.All(frames, g => Assert.False(g.IsDestroyed));
    }

    [Fact]
    public void A_childless_piece_without_a_parent_removes_only_itself()
    {
        using var f = HazardFixture.Straight();
        var loose = HazardFixture.Piece("post", Tags.obstacle, HazardFixture.OnPath(8), Wide);
        // Same name and tag, but no common parent. In a group a childless piece takes its
        // namesakes along; here there is no group to search.
        var namesake = HazardFixture.Piece("post", Tags.obstacle, new Vector3(6, 2.5f, 8), Wide);
        f.StartPlay();
        f.Run(0.7f);
        Assert.True(loose.IsDestroyed);
        Assert.False(namesake.IsDestroyed);
        Assert.Equal(0.75f, f.Fill, 3);
    }

    [Fact]
    public void An_Enemy_hit_destroys_it_and_its_reference_slows_and_costs_one_step()
    {
        using var f = HazardFixture.Straight();
        var lantern = new GameObject("destroyTarget");
        var enemy = HazardFixture.Piece("Enemy", Tags.Enemy, HazardFixture.OnPath(8), Wide);
        // The hit also destroys the object this component points to, although that object is
        // neither near the piece nor tagged.
        enemy.AddComponent<DestroyRefObj>().targetToDestroy = lantern;
        f.StartPlay();
        f.Ring.playerAutoMoveSpeed = 20f;
        f.Run(0.7f);
        Assert.True(enemy.IsDestroyed);
        Assert.True(lantern.IsDestroyed);
        Assert.Equal(14f, f.Ring.playerAutoMoveSpeed);
        Assert.Equal(0.75f, f.Fill, 3);
        // Told apart from an obstacle by a shorter pulse, 10 instead of 30; the slowdown and the
        // cost are the same.
        Assert.Contains(VibrationRequest.Pulse(10), f.Vibration.Requests);
    }

    /// <summary>
    /// The two conditions are independent, so all four combinations are run: the reference alone
    /// decides about the lantern, and MeshExplosion alone decides about the crystal and its holder.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_breakable_enemy_bursts_with_its_parent_only_when_it_can_explode(bool canExplode, bool withReference)
    {
        using var f = HazardFixture.Straight();
        var holder = new GameObject("breakable");
        var crystal = HazardFixture.Piece("crystal", Tags.enemy, HazardFixture.OnPath(8), Wide, holder.Transform);
        crystal.AddComponent<MeshRenderer>().Shape = MeshShape.Cube;
        if (canExplode) crystal.AddComponent<MeshExplosion>();
        // An empty reference is skipped; a given one goes with the hit.
        var lantern = new GameObject("destroyTarget");
        crystal.AddComponent<DestroyRefObj>().targetToDestroy = withReference ? lantern : null;
        f.StartPlay();
        f.Ring.playerAutoMoveSpeed = 20f;
        f.Run(0.7f);

        Assert.Equal(withReference, lantern.IsDestroyed);
        Assert.Equal(canExplode, holder.IsDestroyed);
        Assert.Equal(canExplode, crystal.IsDestroyed);
        // Cleared in both cases. A crystal that cannot explode stays on the track, disarmed.
        Assert.Equal(Tags.Untagged, crystal.Tag);
        // The fragments are found by the name of the piece followed by "fragments".
        Assert.Equal(canExplode, Objects.Find("crystal fragments") != null);
        // The speed is left alone; everything else happens either way.
        Assert.Equal(20f, f.Ring.playerAutoMoveSpeed);
        Assert.Equal(0.75f, f.Fill, 3);
        Assert.Contains(VibrationRequest.Pulse(50), f.Vibration.Requests);
        Assert.Contains("BallDie", f.Sounds);
    }

    [Fact]
    public void The_shake_starts_on_the_hit()
    {
        using var f = HazardFixture.Straight();
        HazardFixture.Piece("Enemy", Tags.Enemy, HazardFixture.OnPath(8), Wide);
        f.StartPlay();
        float shaken = 0;
        // Keeps the peak over all steps, since the shake may have run out by the last one.
        for (int i = 0; i < 45; i++) { f.Step(); shaken = MathF.Max(shaken, f.Shake.ShakeTime); }
        Assert.True(shaken > 0.1f);
    }

    /// <summary>
    /// Includes "Obstacle" with a capital, which is not treated as Tags.obstacle: the match depends
    /// on case.
    /// </summary>
    [Theory]
    [InlineData("pushablewhite")]
    [InlineData("ring")]
    [InlineData("Untagged")]
    [InlineData("Obstacle")]
    public void Other_tags_cost_nothing(string tag)
    {
        using var f = HazardFixture.Straight();
        var thing = HazardFixture.Piece("thing", tag, HazardFixture.OnPath(8), Wide);
        f.StartPlay();
        f.Ring.playerAutoMoveSpeed = 20f;
        f.Run(0.7f);
        Assert.False(thing.IsDestroyed);
        Assert.Equal(tag, thing.Tag);
        Assert.Equal(1f, f.Fill);
        Assert.Equal(20f, f.Ring.playerAutoMoveSpeed);
        Assert.Empty(f.Vibration.Requests);
    }

    // Hits from a full bar, what is left, whether the run is over.
    [Theory]
    [InlineData(3, 0.25f, false)]
    [InlineData(4, 0f, true)]
    public void Hits_from_a_full_bar(int hits, float left, bool over)
    {
        using var f = HazardFixture.Straight();
        // Stands the pieces at 6, 14, 22 and 30, far enough apart for each to be a hit of its own.
        for (int i = 0; i < hits; i++) HazardFixture.Piece("Enemy", Tags.Enemy, HazardFixture.OnPath(6 + 8 * i), Wide);
        f.StartPlay();
        f.Run(3f);
        // Three hits leave 1 - 3 × 0.25 = 0.25 and play goes on. The fourth empties the bar, which
        // takes away the control and switches the ring off.
        Assert.Equal(left, f.Fill, 3);
        Assert.Equal(!over, StaticChecks.canManualControl);
        Assert.Equal(!over, f.Ring.GameObject.ActiveSelf);
    }
}
