/*
 * Checks the crowd at the finish, the messages for faulty characters and clip files, and the
 * shipped levels and animations. The crowd tests set static or scene-wide values first and then
 * build a level, because the members take their dance and colours from them. The faulty inputs are
 * level text passed to LevelLoader or files written to a temporary folder for CharacterAnimations;
 * both collect problems in a list, which the tests search for path and message. The shipped
 * content is loaded as it is and checked item by item.
 */
namespace Lumorra.Game.Tests.Characters;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>The finish crowd's dance and colours, and what the level check says about characters and clip files.</summary>
public class CrowdAndContentTests : GameTestBase
{
    /// <summary>
    /// The names "idledance1" to "idledance7", shared by the dance test and the check of the
    /// shipped crowd animator.
    /// </summary>
    static readonly string[] Dances = Enumerable.Range(1, 7).Select(i => "idledance" + i).ToArray();

    [Theory]
    [InlineData(1, "idledance1")]
    [InlineData(2, "idledance2")]
    [InlineData(7, "idledance7")]
    [InlineData(0, null)]
    [InlineData(8, null)]
    [InlineData(-3, null)]
    public void Every_crowd_member_plays_the_class_wide_dance_or_rests(int randomAnimNum, string? dance)
    {
        // The number is static, so one value serves the whole crowd, and it is set before the
        // level is built. Only 1 to 7 name a dance; 0, 8 and -3 leave the members in "idle".
        DancingEnemyAnimatorHandler.randomAnimNum = randomAnimNum;
        using var f = new CharacterFixture(items: """{"item": "crowd", "at": 40, "offset": [5.6, 0], "params": {"count": 4}}""");
        f.Host.Step();
        Assert.Equal(4, f.Crowd.Count);
        foreach (var c in f.Crowd)
        {
            var a = c._animator!;
            // Compares the full list of parameters that are on, so a second dance beside the right
            // one would fail as well.
            Assert.Equal(dance == null ? Array.Empty<string>() : new[] { dance }, a.Parameters.Where(p => p.Value).Select(p => p.Name));
            Assert.Equal(dance ?? "idle", a.CurrentState);
        }
    }

    [Fact]
    public void Crowd_members_wear_colours_of_the_progress_bar_palette_each_drawn_on_its_own()
    {
        using var host = LevelFixtures.Host(seed: 4);
        var gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        var palette = GameTheme.Keys("#FF0000", "#00FF00", "#0000FF");
        // The palette has to be in place before the crowd is created, since the members choose
        // their colours from it.
        gm.progressBarColorGradient = palette;
        Objects.Instantiate(LevelFixtures.Build(LevelFixtures.Straight("circleRing", """{"item": "crowd", "at": 40, "offset": [5.6, 0], "params": {"count": 12}}""")));
        host.Step(2);
        var colours = host.Runtime.FindObjectsOfType<DancingEnemyAnimatorHandler>()
            .Select(c => c.Transform.Find(SmartAiEnemyAnimatorHandler.CharacterMeshName)!.GameObject.GetComponent<SkinnedRenderer>()!.GetColor(0)).ToList();
        Assert.Equal(12, colours.Count);
        // A colour must equal one of the palette's keys; a blend between two of them does not
        // pass.
        Assert.All(colours, c => Assert.Contains(c, palette.ColorKeys.Select(k => k.Color)));
        // Twelve members all in one colour would mean a single shared draw instead of one for each
        // member.
        Assert.True(colours.Distinct().Count() > 1);
    }

    /// <summary>
    /// From 1 upwards the expected values follow (n - 1) % k: 7 with 5 gives 6 % 5 = 1, and 13 with
    /// 4 gives 12 % 4 = 0. Zero and negative numbers give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(-4, 5, 0)]
    [InlineData(1, 5, 0)]
    [InlineData(5, 5, 4)]
    [InlineData(7, 5, 1)]
    [InlineData(13, 4, 0)]
    public void The_cycle_position_is_zero_below_one(int n, int k, int expected)
    {
        using var host = LevelFixtures.Host();
        Assert.Equal(expected, new GameObject("crowd").AddComponent<DancingEnemyAnimatorHandler>().FindSerialwiseNumOfXByRoutineOfX(n, k));
    }

    [Theory]
    [InlineData("""{"item": "character", "at": 20, "params": {"restClip": "moonwalk"}}""", "$.items[0].params.restClip", "no clip named \"moonwalk\"")]
    [InlineData("""{"item": "character", "at": 20, "params": {"hats": []}}""", "$.items[0].params.hats", "has no hats")]
    [InlineData("""{"item": "crowd", "at": 20, "params": {"hats": ["cap", "crown"], "tools": ["hammer", "ring"]}}""", "$.items[0].params.tools", "tool 3")]
    [InlineData("""{"item": "crowd", "at": 20, "params": {"hats": ["cap", "crown", "tophat", "beanie", "hardhat"], "tools": ["hammer", "ring"]}}""", "$.items[0].params.tools", "tool 2 and 3")]
    [InlineData("""{"item": "character", "at": 20, "params": {"hats": ["cap", "sombrero"]}}""", "$.items[0].params.hats[1]", "expected one of")]
    [InlineData("""{"item": "puck", "at": 20, "params": {"aimAhead": -3}}""", "$.items[0].params.aimAhead", "out of range")]
    public void The_level_check_reports_characters_it_cannot_dress_or_animate(string item, string path, string problem)
    {
        var loaded = LevelLoader.FromText("fixture.json", LevelFixtures.Straight("circleRing", item), GameTheme.Create());
        Assert.False(loaded.Ok);
        // One faulty value must give exactly one problem, placed at the JSON path of that value;
        // for a bad list entry the path includes its index.
        var p = Assert.Single(loaded.Problems);
        Assert.Equal(path, p.JsonPath);
        Assert.Contains(problem, p.Message);
        Assert.StartsWith($"fixture.json: {path}: ", p.ToString());
    }

    [Fact]
    public void Every_shipped_character_stands_on_a_stage_at_its_feet()
    {
        // Beside the road there is no ground: without its stage a character stands on air.
        foreach (var set in Enum.GetValues<LevelSet>())
            foreach (var level in LevelLibrary.Shipped[set])
            {
                // Inactive objects are included, so characters that start hidden in a level are
                // checked too.
                var feet = level.GetComponentsInChildren<SmartAiEnemyAnimatorHandler>(includeInactive: true).Select(h => h.Transform)
                    .Concat(level.GetComponentsInChildren<DancingEnemyAnimatorHandler>(includeInactive: true).Select(h => h.Transform));
                var path = level.GetComponent<SplinePath>()!;
                foreach (var t in feet)
                {
                    // The stage is either a child of the figure itself or, for a figure nested
                    // deeper, a child of its grandparent.
                    var stand = t.Find(CharacterFigures.StandName) ?? t.Parent?.Parent?.Find(CharacterFigures.StandName);
                    var onPath = path.GetClosestPointOnPath(t.Position);
                    // Distance from the path measured on the ground plane only, leaving height
                    // out. Nearer than 2.85 counts as standing on the road.
                    if (new Vector2(t.Position.X - onPath.X, t.Position.Z - onPath.Z).Length() < 2.85f)
                    {
                        // On the road the road is the ground: a stage there would lie in the road's own surface.
                        Assert.True(stand == null, $"{level.Name}: {t.GameObject.HierarchyPath} stands on the road and on a stage");
                        continue;
                    }
                    Assert.True(stand != null, $"{level.Name}: {t.GameObject.HierarchyPath} has no stage");
                    // In the stage's own space its sides lie at -0.5 and 0.5 whatever its scale or
                    // rotation, so this is a test that the feet are over it.
                    var local = stand!.InverseTransformPoint(t.Position);
                    Assert.True(MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f, $"{level.Name}: {t.GameObject.HierarchyPath} stands beside its stage ({local})");
                    // The stage's position is its centre, so half its height is added to reach the
                    // surface that the feet must touch within 0.01.
                    float top = stand.Position.Y + CharacterFigures.StandHalfHeight;
                    Assert.True(MathF.Abs(top - t.Position.Y) < 0.01f, $"{level.Name}: {t.GameObject.HierarchyPath}'s feet at {t.Position.Y}, its stage's top at {top}");
                }
            }
    }

    [Fact]
    public void Shipped_clips_and_animators_cover_every_parameter_the_characters_write()
    {
        var anims = CharacterAnimations.Shipped;
        Assert.True(anims.Ok, string.Join("\n", anims.Problems));
        Assert.Equal(new[] { "left", "right", "dead", "diveright", "diveleft", "talk", "dance1", "dance2", "dance3", "dance4", "fail1", "fail2" }, anims.Character!.Parameters);
        Assert.Equal(Dances.Append("fallback1").Append("fallback2"), anims.Crowd!.Parameters);
        // For each parameter there must be a state that needs that parameter alone and plays the
        // clip of the same name. Without one, setting the parameter would have no pose of its own
        // to show.
        foreach (var ctl in new[] { anims.Character, anims.Crowd })
            foreach (var p in ctl.Parameters) Assert.Contains(ctl.States, s => s.When.SequenceEqual(new[] { p }) && s.Clip.Name == p);
    }

    [Fact]
    public void A_broken_animation_folder_is_reported_line_by_line()
    {
        var dir = Directory.CreateTempSubdirectory("lumorra-anim-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "clips"));
            File.WriteAllText(Path.Combine(dir.FullName, "clips", "wobble.json"), """{"clip": "wobble", "length": 1, "tracks": {"tail": [[0, 0, 0, 0]]}}""");
            // The crowd animator refers to the faulty clip, and character.json is not written at
            // all, so the folder holds three separate faults. All three must be reported in one
            // load.
            File.WriteAllText(Path.Combine(dir.FullName, "crowd.json"), """{"animator": "crowd", "states": [{"state": "idle", "clip": "wobble"}]}""");
            var anims = CharacterAnimations.LoadFolder(dir.FullName);
            Assert.False(anims.Ok);
            var lines = anims.Problems.Select(p => p.ToString()).ToList();
            // Only the end of the line is compared, because it begins with the temporary folder's
            // path, which changes from run to run.
            Assert.Contains(lines, l => l.EndsWith("clips/wobble.json: $.tracks.tail: no joint \"tail\" (joints: hips, spine, head, upperArmL, forearmL, handL, upperArmR, forearmR, handR, thighL, shinL, footL, thighR, shinR, footR, and hipsOffset)"));
            Assert.Contains(lines, l => l.Contains("character.json: $: cannot read the file"));
            Assert.Contains(lines, l => l.Contains("crowd.json: $.states[0].clip: no clip named \"wobble\""));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_clip_file_too_large_or_not_utf8_is_reported_without_being_read()
    {
        var dir = Directory.CreateTempSubdirectory("lumorra-anims-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "clips"));
            // Each key takes at least 14 bytes with its separator, so 100,000 of them make more
            // than 1.4 million bytes, far over the limit of 65536.
            var keys = string.Join(", ", Enumerable.Range(0, 100_000).Select(i => $"[{i * 0.001:0.###}, 0, 0, 0]"));
            File.WriteAllText(Path.Combine(dir.FullName, "clips", "huge.json"), $$$"""{"clip": "huge", "length": 600, "tracks": {"head": [{{{keys}}}]}}""");
            var latin1 = System.Text.Encoding.UTF8.GetBytes("""{"clip": "caf@", "length": 1, "tracks": {}}""");
            // The @ holds the place of a single byte. 0xE9 is é in Latin-1, but in UTF-8 it opens
            // a three-byte sequence, and the quote that follows cannot continue it, so the text is
            // invalid.
            latin1[Array.IndexOf(latin1, (byte)'@')] = 0xE9;
            File.WriteAllBytes(Path.Combine(dir.FullName, "clips", "latin1.json"), latin1);
            var anims = CharacterAnimations.LoadFolder(dir.FullName);
            var lines = anims.Problems.Select(p => p.ToString()).ToList();
            // The message gives the actual size, so the expected text is built from the length of
            // the file on disk.
            Assert.Contains(lines, l => l.EndsWith("clips/huge.json: $: the file is " + new FileInfo(Path.Combine(dir.FullName, "clips", "huge.json")).Length + " bytes; a clip or animator file may have at most 65536"));
            Assert.Contains(lines, l => l.EndsWith("clips/latin1.json: $: the file is not UTF-8 text (bytes that are not UTF-8 on line 1)"));
            // Neither file may leave a clip behind, not even a partly read one.
            Assert.Empty(anims.Clips);
        }
        finally { dir.Delete(recursive: true); }
    }
}
