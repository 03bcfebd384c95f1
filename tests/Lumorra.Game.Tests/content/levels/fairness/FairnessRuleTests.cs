/*
 * Feeds small hand-written tracks to LevelLoader with the fairness rules switched on and compares
 * the problems it reports. Track writes the level text, Problems loads it and flattens the result
 * to "path: message" strings, and Broken pairs one faulty layout with the start of the message it
 * must cause. The last test leaves the loader aside and plays a launcher and a breakable in a
 * HazardFixture, to show that the bullet really arrives ahead of the ring.
 */
namespace Lumorra.Game.Tests.Content.Levels.Fairness;

/// <summary>The fairness rules of shipped tracks, each broken by one small fixture.</summary>
public class FairnessRuleTests : GameTestBase
{
    /// <summary>
    /// The finish is appended after the caller's items, so the first item passed stays $.items[0]
    /// in the reported paths. In this raw string double braces insert a value and single braces are
    /// plain JSON.
    /// </summary>
    static string Track(string runs, params string[] items) => $$"""
        { "name": "fair", "set": "low", "order": 1, "playerType": "circleRing", "runs": [{{runs}}],
          "items": [{{string.Join(", ", items.Append("{\"item\": \"finish\", \"at\": 100}"))}}] }
        """;

    static List<string> Problems(string text)
    {
        var loaded = LevelLoader.FromText("fair.json", text, GameTheme.Create(), fairness: true);
        return loaded.Problems.Select(p => $"{p.JsonPath}: {p.Message}").ToList();
    }

    // Straight 120 with a turn at 40 (the next run starts at 55.71).
    const string Turning = "\"forward 40\", \"left 80\"";

    /// <summary>
    /// The distances in the messages are the rules' own measurements, not differences between "at"
    /// values: items at 20 and 26 are reported as 4.8 units apart. When two hazards clash the later
    /// one is named, but a launcher is named itself even if a gate blocks its shot.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        // A bar the ring must grow for, then a gate it must shrink for, just round the corner.
        { Track(Turning, "{\"item\": \"core\", \"at\": 30}", "{\"item\": \"gate\", \"at\": 64}"), "$.items[1]: comes into view behind a turn only 8.5 units before it" },
        { Track(Turning, "{\"item\": \"gate\", \"at\": 59}"), "$.items[0]: stands 3.5 units after a turn" },
        { Track(Turning, "{\"item\": \"core\", \"at\": 20}", "{\"item\": \"gate\", \"at\": 26}"), "$.items[1]: 4.8 units after $.items[0] that needs another size" },
        // Two spiked balls above and below the path: a middle-sized ring meets both in one pass.
        { Track(Turning, "{\"item\": \"enemy\", \"at\": 20, \"offset\": [0, 1.25]}", "{\"item\": \"enemy\", \"at\": 20, \"offset\": [0, -1.25]}"), "$.items[1]: a ring of size 1.25 touches 2 pieces here at once and loses 2 quarters" },
        { Track(Turning, "{\"item\": \"launcher\", \"at\": 10}"), "$.items[0]: no breakable ahead within the bullet's reach" },
        { Track(Turning, "{\"item\": \"launcher\", \"at\": 10}", "{\"item\": \"breakable\", \"at\": 12, \"offset\": [1.35, 0]}"), "$.items[0]: the bullet needs 0.26 s to reach its breakable, the ring only 0.14 s" },
        { Track(Turning, "{\"item\": \"launcher\", \"at\": 10}", "{\"item\": \"gate\", \"at\": 16}", "{\"item\": \"breakable\", \"at\": 22, \"offset\": [1.35, 0]}"), "$.items[0]: the bullet's line to its breakable is blocked by \"gate_frame\"" },
        { Track(Turning, "{\"item\": \"enemy\", \"at\": 20, \"offset\": [0, 0.9], \"params\": {\"size\": 2}}"), "$.items[0]: no ring size passes this hazard" },
        // A puck aimed 12 ahead at a character that stands 20 ahead, round the corner, off its straight line.
        { Track(Turning, "{\"item\": \"puck\", \"at\": 30, \"offset\": [0.9, -0.9]}", "{\"item\": \"character\", \"at\": 50, \"offset\": [4, 0]}"), "$.items[0]: a struck puck flies past every character" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_rule_names_the_placement_that_breaks_it(string text, string expected)
    {
        var problems = Problems(text);
        // Matches the start of a message, so its ending may change freely, and other problems on
        // the same track do not fail the test.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_fair_track_passes_and_the_rules_stay_off_for_files_that_do_not_ask()
    {
        // The core comes 20.5 units after the gate, which leaves room to change size, and the
        // launcher has its breakable 12 units ahead, not 2. The items need not be listed by
        // distance: the puck at 10 follows the breakable at 82.
        var fair = Track(Turning, "{\"item\": \"gate\", \"at\": 20}", "{\"item\": \"core\", \"at\": 40.5}",
            "{\"item\": \"launcher\", \"at\": 70}", "{\"item\": \"breakable\", \"at\": 82, \"offset\": [1.35, 0]}",
            "{\"item\": \"puck\", \"at\": 10, \"offset\": [0.9, -0.9]}", "{\"item\": \"character\", \"at\": 22, \"offset\": [4, 0]}");
        Assert.Empty(Problems(fair));
        // The same gate at 59 is reported in Broken. Here the fairness argument is left out, and
        // the file must load as Ok.
        var unfair = Track(Turning, "{\"item\": \"gate\", \"at\": 59}");
        Assert.True(LevelLoader.FromText("fair.json", unfair, GameTheme.Create()).Ok);
    }

    [Fact]
    public void The_launchers_bullet_breaks_its_crystal_before_the_ring_gets_there()
    {
        using var f = HazardFixture.Straight(items: new[] { "{\"item\": \"launcher\", \"at\": 6}", "{\"item\": \"breakable\", \"at\": 20, \"offset\": [1.35, 0]}" });
        // Taken before play starts, so the reference is still there to ask about once the crystal
        // is destroyed. Single also requires that just one collider carries the enemy tag.
        var crystal = f.Play.Level.GetComponentsInChildren<Collider>().Single(c => c.GameObject.CompareTag(Tags.enemy)).GameObject;
        f.StartPlay();
        while (f.Ring.distanceTravelled < 6.5f) f.Step();
        // Half a unit past the launcher at 6, exactly one bullet must exist.
        Assert.Single(f.Play.Rt.AllObjects(), g => g.GetComponent<Bullet>() != null);
        while (f.Ring.distanceTravelled < 17f && !crystal.IsDestroyed) f.Step();
        // The loop ends when the crystal breaks or the ring reaches 17, three units short of the
        // crystal at 20, so a late bullet fails here.
        Assert.True(crystal.IsDestroyed, $"the crystal still stands with the ring at {f.Ring.distanceTravelled:0.#}");
        Assert.Equal(1f, f.Fill);
    }
}
