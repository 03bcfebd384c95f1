/*
 * Checks the accessories, poses and dances of the road-side characters. CharacterFixture builds a
 * level from JSON items, and tests then trigger a character by moving colliders into it, by
 * setting flags on StaticChecks, or by calling the dive directly. Results are read from the
 * animator's boolean parameters and its current state. A hit or a dive reaches the other
 * characters through the shared flag StaticChecks.enemyHitted, which goes up only after a delay,
 * so the order and length of the waits matter. The last tests run pucks, glide paths and facing
 * volumes as level items.
 */
namespace Lumorra.Game.Tests.Characters;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>The road-side characters: accessories, facing volumes, the hit and game-over dances and the dive.</summary>
public class CharacterTests : GameTestBase
{
    // level, hats, expected hat, tool, extra tool (-1: none)
    [Theory]
    [InlineData(1, 4, -1, -1, -1)]
    [InlineData(9, 4, -1, -1, -1)]
    [InlineData(0, 4, -1, -1, -1)]
    [InlineData(10, 4, 0, -1, -1)]
    [InlineData(11, 4, 1, -1, -1)]
    [InlineData(12, 4, 2, 0, -1)]
    [InlineData(13, 4, -1, -1, -1)]
    [InlineData(18, 4, 0, -1, 3)]
    [InlineData(20, 4, 2, 0, 3)]
    [InlineData(15, 5, 3, 2, -1)]
    [InlineData(25, 5, 3, 2, 3)]
    [InlineData(16, 5, -1, -1, -1)]
    [InlineData(30, 1, -1, -1, -1)]
    public void The_accessory_rule_picks_by_level_and_cycle_position(int level, int hats, int hat, int tool, int extra) =>
        Assert.Equal((hat, tool, extra), AiAccessories.Pick(level, hats, toolAtThree: 0));

    /// <summary>
    /// What must be owned follows from the positions that the cycle can reach. One hat leaves only
    /// the bare position, so no tool is needed. Two hats reach the first hat, which on later levels
    /// such as 18 comes with extra tool 3, so three tools (0 to 2) are too few. Five hats also
    /// reach the position that uses tool 2, so with two tools both 2 and 3 are missing.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "has no hats")]
    [InlineData(1, 0, null)]
    [InlineData(2, 3, "tool 3")]
    [InlineData(4, 4, null)]
    [InlineData(5, 4, null)]
    [InlineData(5, 2, "tool 2 and 3")]
    public void A_character_must_own_every_accessory_the_rule_reaches(int hats, int tools, string? problem)
    {
        var wrong = AiAccessories.Missing(hats, tools, toolAtThree: 0);
        if (problem == null) Assert.Null(wrong);
        else Assert.Contains(problem, wrong);
    }

    [Fact]
    public void Start_shows_only_the_picked_accessories_colours_the_body_red_and_writes_the_rest_pose()
    {
        using var f = new CharacterFixture(level: 12, items: """{"item": "character", "at": 20, "offset": [4, 0], "params": {"hats": ["cap", "crown", "tophat", "beanie"]}}""");
        var c = f.Characters.Single();
        // Level 12 with four hats is at cycle position (12 - 1) % 4 = 3, which shows the third hat
        // and tool 0.
        Assert.Equal(new[] { false, false, true, false }, c.ai_Hats.Select(h => h.ActiveSelf));
        Assert.Equal(new[] { true, false, false, false }, c.ai_Tools.Select(t => t.ActiveSelf));
        var body = c.Transform.Find(SmartAiEnemyAnimatorHandler.CharacterMeshName)!.GameObject.GetComponent<SkinnedRenderer>()!;
        Assert.True(body.PartCount >= 10);
        Assert.All(Enumerable.Range(0, body.PartCount), i => Assert.Equal(new Color(1, 0, 0, 1), body.GetColor(i)));
        var a = c._animator!;
        Assert.True(a.GetBool("left"));
        // Of all the parameters only "left" may be on, so a dance or a dead flag left set would
        // fail here.
        Assert.Equal(new[] { "left" }, a.Parameters.Where(p => p.Value).Select(p => p.Name));
        Assert.Equal("left", a.CurrentState);
        Assert.Equal(c.initialRotationDirection, EulerMath.ToEuler(c.initialRotation).Y, 2);
    }

    [Fact]
    public void Direction_volumes_swap_the_facing_pose_until_the_character_dances()
    {
        using var f = new CharacterFixture(items: """{"item": "character", "at": 20, "offset": [4, 0]}""");
        var c = f.Characters.Single();
        var a = c._animator!;
        // The pose is the opposite of the volume's tag: a "left" volume turns the character to
        // "right", and the other way round.
        Enter(f, c, Tags.left);
        Assert.True(a.GetBool("right") && !a.GetBool("left"));
        Enter(f, c, Tags.right);
        Assert.True(a.GetBool("left") && !a.GetBool("right"));

        // Raised by hand in place of a real hit. Once the character has seen it and dances, the
        // volume that follows must not change its pose.
        StaticChecks.enemyHitted = true;
        f.Host.Step();
        Enter(f, c, Tags.left);
        Assert.False(a.GetBool("right"));
        Assert.NotNull(CharacterFixture.Dance(a));
    }

    /// <summary>
    /// Sends a tagged volume into the character. It first stands two units off for one step, so
    /// that the move counts as an entry and not as an overlap from the start. It is then destroyed
    /// and one more step is run, so the next call begins with nothing touching the character.
    /// </summary>
    static void Enter(CharacterFixture f, SmartAiEnemyAnimatorHandler c, string tag)
    {
        var volume = new GameObject(tag) { Tag = tag };
        volume.Transform.Position = c.Transform.Position + new Vector3(0, 1, -2);
        volume.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.3f);
        volume.AddComponent<Rigidbody>().IsKinematic = true;
        f.Host.Step();
        volume.Transform.Position = c.Transform.Position + new Vector3(0, 1, 0);
        f.Host.Step(2);
        Objects.Destroy(volume);
        f.Host.Step();
    }

    [Fact]
    public void A_hit_shows_the_dead_pose_for_half_a_second_then_every_character_dances_once()
    {
        using var f = new CharacterFixture(seed: 5);
        var cs = f.Characters;
        f.Strike(cs[0]);
        var hit = cs[0]._animator!;
        Assert.True(hit.GetBool("dead"));
        Assert.False(hit.GetBool("left") || hit.GetBool("right"));
        // The flag that starts the dances stays down while the struck character lies in its dead
        // pose.
        Assert.False(StaticChecks.enemyHitted);
        // Strike itself uses up a few frames after the contact. With them this stop is at about
        // 0.35 s and the next at about 0.6 s, on either side of the half second.
        f.Host.Run(0.3f);
        Assert.True(hit.GetBool("dead"));
        Assert.Equal("dead", hit.CurrentState);
        f.Host.Run(0.25f);
        Assert.False(hit.GetBool("dead"));
        Assert.True(StaticChecks.enemyHitted);
        f.Host.Step();

        var dances = cs.Select(c => CharacterFixture.Dance(c._animator!)).ToList();
        Assert.All(cs, c => Assert.True(c._animator!.GetBool("talk") && !c._animator.GetBool("left") && !c.canLeftRightTrigger));
        Assert.All(dances, Assert.NotNull);

        // A second hit knocks the character down again but starts no second dance anywhere.
        f.Strike(cs[1]);
        // Long enough for the second dead pose to end, so a new dance would have begun by now and
        // changed the list.
        f.Host.Run(1f);
        Assert.Equal(dances, cs.Select(c => CharacterFixture.Dance(c._animator!)));
        Assert.All(cs, c => Assert.False(c.checkAtEnemyHitedFinish));
        // 1.5 s after its dance began each character is back at its rest rotation.
        f.Host.Run(1f);
        // A dot above 0.9999 means less than about 1.6° away from the rest rotation.
        Assert.All(cs, c => Assert.True(Quaternion.Dot(c.initialRotation, c.Transform.Rotation) > 0.9999f));
    }

    [Fact]
    public void A_game_over_starts_one_dance_each_and_a_revive_keeps_them_dancing()
    {
        using var f = new CharacterFixture(seed: 9);
        StaticChecks.canCheckForGameOver = false;
        f.Host.Step();
        var cs = f.Characters;
        // Dance throws if two dance flags are on at once, so this line also checks that each
        // character has at most one.
        var dances = cs.Select(c => CharacterFixture.Dance(c._animator!)).ToList();
        Assert.All(dances, Assert.NotNull);
        Assert.All(cs, c => Assert.True(c.isGameover));

        // The revive is followed by a second game over, which must not pick new dances.
        StaticChecks.canCheckForGameOver = true;
        StaticChecks.playerRevived = true;
        f.Host.Run(0.5f);
        StaticChecks.canCheckForGameOver = false;
        f.Host.Run(0.5f);
        Assert.Equal(dances, cs.Select(c => CharacterFixture.Dance(c._animator!)));
    }

    [Fact]
    public void The_dive_sets_everyone_dancing_after_half_a_second_and_the_diver_fails_after_one()
    {
        using var f = new CharacterFixture(seed: 3);
        var diver = f.Characters[0];
        // This flag chooses the side of the dive: with it on, "diveright" is set and "diveleft"
        // stays off.
        diver.righthand = true;
        diver.DiveRandomAtLevelCompletedFunc();
        var a = diver._animator!;
        Assert.True(a.GetBool("diveright") && !a.GetBool("diveleft") && !diver.canLeftRightTrigger);
        // The stops at 0.45 s and 0.55 s lie on either side of the half second after which the
        // dive ends and the shared flag goes up.
        f.Host.Run(0.45f);
        Assert.False(StaticChecks.enemyHitted);
        f.Host.Run(0.1f);
        Assert.False(a.GetBool("diveright"));
        Assert.True(StaticChecks.enemyHitted);
        f.Host.Step();
        Assert.All(f.Characters, c => Assert.NotNull(CharacterFixture.Dance(c._animator!)));
        Assert.False(a.GetBool("fail1") || a.GetBool("fail2"));
        f.Host.Run(0.5f);
        // Exactly one of the two fail poses may be on, and it takes the place of the diver's
        // dance.
        Assert.True(a.GetBool("fail1") ^ a.GetBool("fail2"));
        Assert.Null(CharacterFixture.Dance(a));
        Assert.StartsWith("fail", a.CurrentState);
    }

    [Fact]
    public void A_ring_grown_onto_a_puck_sends_it_into_the_character_it_is_aimed_at()
    {
        // The aim leads to the character: 0.9 + 3.1 = 4 to the right and 10 + 12 = 22 along the
        // track. The puck's centre is about 1.27 from the path (0.9 across and 0.9 down), within a
        // ring of radius 1.3 but well outside one of 0.6.
        using var f = new CharacterFixture(items: new[]
        {
            """{"item": "puck", "at": 10, "offset": [0.9, -0.9], "params": {"aimRight": 3.1, "aimAhead": 12}}""",
            """{"item": "character", "at": 22, "offset": [4, 0]}""",
        });
        var c = f.Characters.Single();
        // A small ring passes it by; a grown one strikes it.
        var small = f.Ring(0.6f, 2);
        // 40 steps of 0.25 carry the ring from 2 to 12, past the puck at 10.
        for (int i = 0; i < 40; i++) { small.Transform.Position += new Vector3(0, 0, 0.25f); f.Host.Step(); }
        Assert.False(c._animator!.GetBool("dead"));
        Objects.Destroy(small);
        var big = f.Ring(1.3f, 2);
        bool fell = false;
        // The dead pose lasts only half a second, so it is looked for after every step and the
        // loop stops as soon as it is seen.
        for (int i = 0; i < 90 && !fell; i++)
        {
            big.Transform.Position += new Vector3(0, 0, 0.25f);
            f.Host.Step();
            fell = c._animator!.GetBool("dead");
        }
        Assert.True(fell, "the struck puck did not reach the character");
    }

    [Fact]
    public void A_character_walking_its_glide_path_turns_in_the_facing_volumes_at_its_ends()
    {
        // The path runs two units to either side of -5.5, from -7.5 to -3.5, so both volumes, at
        // -6.8 and -4.2, lie on the way and are met before the ends.
        using var f = new CharacterFixture(items: new[]
        {
            """{"item": "glidePath", "at": 20, "offset": [-5.5, -2.5], "params": {"name": "horizontalPath", "points": [[-2, 0, 0], [2, 0, 0]]}}""",
            """{"item": "facingVolume", "at": 20, "offset": [-4.2, 0], "params": {"tag": "right"}}""",
            """{"item": "facingVolume", "at": 20, "offset": [-6.8, 0], "params": {"tag": "left"}}""",
            """{"item": "character", "at": 20, "offset": [-5.5, 0], "params": {"glidePath": "horizontalPath"}}""",
        });
        var a = f.Characters.Single()._animator!;
        var poses = new List<string>();
        for (int i = 0; i < 60 * 6; i++)
        {
            f.Host.Step();
            var pose = a.GetBool("left") ? "left" : a.GetBool("right") ? "right" : "?";
            // Only changes of pose are noted, so four entries mean at least three turns within the
            // 360 frames.
            if (poses.Count == 0 || poses[^1] != pose) poses.Add(pose);
        }
        Assert.True(poses.Count >= 4, string.Join(" ", poses));
        Assert.DoesNotContain("?", poses);
    }

    [Theory]
    [InlineData("""{"item": "character", "at": 20, "params": {"glidePath": "trianglePath"}}""", "$.items[0].params.glidePath", "no \"glidePath\" named \"trianglePath\"")]
    [InlineData("""{"item": "facingVolume", "at": 20, "offset": [1, 0], "params": {"tag": "left"}}""", "$.items[0]", "beside the road")]
    public void The_level_check_reports_glides_without_a_path_and_facing_volumes_in_the_ring_s_way(string item, string path, string problem)
    {
        var loaded = Lumorra.Game.Content.Levels.LevelLoader.FromText("fixture.json", Lumorra.Game.Tests.LevelFixtures.Straight("circleRing", item), Lumorra.Game.Scenes.GameTheme.Create());
        // Single also makes sure that one mistake in the level gives one message and no others
        // that follow from it.
        var p = Assert.Single(loaded.Problems);
        Assert.Equal(path, p.JsonPath);
        Assert.Contains(problem, p.Message);
    }
}
