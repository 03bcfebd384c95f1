/*
 * Feeds small JSON tracks through the loader and checks what it lays out from the track-level
 * settings rather than from the item list. Each test writes its settings as JSON text, gets a
 * definition from Prepare, and uses Made to pick out the generated items of one kind with their
 * distance along the path. The expected numbers follow from the path's geometry, so a changed turn
 * radius, marker gap or spacing rule shows up here. Two comparers at the end allow for rounding in
 * the curved parts.
 */
namespace Lumorra.Game.Tests.Content.Levels.Format;

/// <summary>Track-level settings laid out by the loader: runs with their turn markers, progress markers, scenery rows, the skyline.</summary>
public class TrackSettingsTests
{
    /// <summary>
    /// Wraps the settings in a minimal circleRing track and fails at once if the loader reports any
    /// problem, so the tests below can take the definition as non-null. The settings go in as raw
    /// JSON members without outer braces; the finish stands at 140 unless a test passes its own
    /// items.
    /// </summary>
    static LevelDefinition Prepare(string settings, string items = "{\"item\": \"finish\", \"at\": 140}")
    {
        var text = $$"""{ "name": "n", "set": "low", "order": 1, "playerType": "circleRing", {{settings}}, "items": [{{items}}] }""";
        var sink = new ProblemSink("t.json");
        var def = LevelLoader.Prepare("t.json", text, sink);
        Assert.True(!sink.Any, string.Join("\n", sink.Problems));
        return def!;
    }

    /// <summary>
    /// Resolves each position against the length of the built path, so callers compare plain
    /// distances in path order of the definition's items.
    /// </summary>
    static IEnumerable<(float At, Placement P)> Made(LevelDefinition def, string item) =>
        def.Items.Where(p => p.Template.Name == item).Select(p => (p.At.Resolve(LevelBuilder.PathOf(def).Length), p));

    [Fact]
    public void Runs_make_straights_joined_by_quarter_turns_with_a_marker_before_each()
    {
        var def = Prepare("\"runs\": [\"forward 60\", \"left 40\", \"forward 50\"]");
        var path = LevelBuilder.PathOf(def);
        // Each quarter turn has radius 10 and so adds π/2 × 10 ≈ 15.71, which makes 150 + 31.42 ≈
        // 181.42.
        Assert.Equal(60 + 40 + 50 + 2 * MathF.PI / 2 * 10, path.Length, 0.2f);
        // The first turn ends at (-10, 70), the 40 to the left leads to (-50, 70), the second turn
        // ends at (-60, 80), and the last 50 reach z = 130.
        Assert.Equal(new System.Numerics.Vector3(-60, 2.5f, 130), path.GetPointAtDistance(path.Length), new Vec3Comparer(0.05f));
        var turns = Made(def, "direction").Select(m => (m.At, m.P.Args.Choice("mode"), m.P.JsonPath)).ToList();
        // Each marker stands 1.5 before its turn begins: 60 - 1.5 = 58.5, and 60 + 15.708 + 40 -
        // 1.5 ≈ 114.21. Its JSON path names the run that the turn leads into.
        Assert.Equal(new[] { (58.5f, "left", "$.runs[1]"), (60 + 15.708f + 40 - 1.5f, "forward", "$.runs[2]") },
            turns.Select(t => (MathF.Round(t.At, 2), t.Item2, t.JsonPath)).ToArray(), new TurnComparer());
        // The marker stands on the straight, and the path turns its way just after it.
        Assert.True(path.GetDirectionAtDistance(58.5f).Z > 0.999f);
        // One unit past the end of the first arc the track already heads fully left, along
        // negative X.
        Assert.True(path.GetDirectionAtDistance(60 + 15.71f + 1).X < -0.999f);
    }

    [Fact]
    public void Markers_every_quarter_run_from_the_start_to_the_finish_line()
    {
        var def = Prepare("\"runs\": [\"forward 160\"], \"markers\": \"every 25%\"");
        var marks = Made(def, "progress").Select(m => (m.P.Args.Integer("percent"), MathF.Round(m.At, 2))).ToArray();
        // The inner marks stand at quarters of the 160-long path (40, 80, 120), while the 100 %
        // mark stands on the finish at 140 and the 0 % mark half a unit in.
        Assert.Equal(new[] { (0, 0.5f), (25, 40f), (50, 80f), (75, 120f), (100, 140f) }, marks);
    }

    [Fact]
    public void Scenery_follows_its_style_on_both_sides_and_leaves_spots_beside_a_turn_empty()
    {
        var straight = Prepare("\"runs\": [\"forward 160\"], \"scenery\": {\"style\": \"park\", \"from\": 10, \"every\": 20}, \"skyline\": \"outer\"");
        var rows = Made(straight, "scenery").ToList();
        // Counting from 10 in steps of 20, the last spot that fits on the 160-long path is 150.
        Assert.Equal(new[] { 10f, 30, 50, 70, 90, 110, 130, 150 }, rows.Select(r => r.At));
        Assert.Equal("tree", rows[0].P.Args.Choice("kind"));
        Assert.True(rows[0].P.Offset.X < 0 && rows[1].P.Offset.X > 0);
        // Generated items carry the path of the setting that made them, not of an entry in the
        // item list.
        Assert.All(rows, r => Assert.Equal("$.scenery", r.P.JsonPath));
        Assert.Single(Made(straight, "background"));

        // Two tight turns close together bring the runs near each other: the spots that would stand by the road go.
        var bent = Prepare("\"runs\": [\"forward 100\", \"left 8\", \"forward 60\"], \"turnRadius\": 4, \"scenery\": {\"every\": 6}", "{\"item\": \"finish\", \"at\": 150}");
        var path = LevelBuilder.PathOf(bent);
        foreach (var (at, p) in Made(bent, "scenery"))
        {
            // Up crossed with the heading gives the side on which a positive X offset lies:
            // heading along +Z, that is +X.
            var right = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(System.Numerics.Vector3.UnitY, path.GetDirectionAtDistance(at)));
            var ground = path.GetPointAtDistance(at) + right * p.Offset.X;
            var nearest = path.GetPointAtDistance(path.GetClosestDistanceAlongPath(ground));
            // The closest point is searched on the whole path, so a spot beside one run is also
            // measured against the next run. It must clear 3 units, half its own width and a
            // further 1.5; the 0.01 absorbs rounding.
            Assert.True(System.Numerics.Vector3.Distance(ground, nearest) >= 3 + p.Args.Number("width") / 2 + 1.5f - 0.01f, $"scenery at {at} stands near the road");
        }
        // The path is about 180.6 long, so spots every 6 from 8 on would number 29 if none were
        // dropped. Without this count the distance check could pass on a bend that crowds nothing.
        Assert.True(Made(bent, "scenery").Count() < (int)((path.Length - 8) / 6) + 1, "no spot was left empty");
    }

    [Fact]
    public void Living_scenery_shows_each_kind_once_spread_over_the_track_and_steps_off_the_turns()
    {
        // The path is 120 + 15.7 + 130 ≈ 265.7 long, with its single turn between 120 and 135.7.
        var def = Prepare("\"runs\": [\"forward 120\", \"left 130\"], \"living\": {}", "{\"item\": \"finish\", \"at\": 250}");
        var path = LevelBuilder.PathOf(def);
        var made = def.Items.Where(p => p.JsonPath == "$.living").ToList();
        Assert.Single(made, p => p.Template.Name == "colorFlow");
        Assert.Single(made, p => p.Template.Name == "bgLoop");
        // The colour flow, the background loop and the glide path are set aside, as the spacing
        // and side rules below concern only the pieces standing beside the track.
        var pieces = made.Where(p => p.Template.Name is not ("colorFlow" or "bgLoop" or "glidePath")).ToList();
        Assert.Equal(new[] { "glider", "spinner windmill", "flowerGear", "spinner wheel", "balloon", "spinner snakeHead" },
            pieces.Select(p => p.Template.Name == "spinner" ? "spinner " + p.Args.Choice("kind") : p.Template.Name));
        var glider = pieces[0];
        // The glider finds its path by name, so the two must agree on the name and also stand at
        // the same place.
        Assert.Contains(made, p => p.Template.Name == "glidePath" && p.Args.Choice("name") == glider.Args.Choice("path") && p.At == glider.At);
        // None stands within 14 units of the turn between 120 and 135.7; they alternate sides.
        Assert.All(pieces, p => Assert.True(p.At.Value < 106 || p.At.Value > 149.7f, $"a piece at {p.At.Value} stands by the turn"));
        // Pairing each piece with the next checks that neighbours stand on opposite sides,
        // whichever side comes first.
        Assert.All(pieces.Zip(pieces.Skip(1)), pair => Assert.True(MathF.Sign(pair.First.Offset.X) != MathF.Sign(pair.Second.Offset.X)));
        Assert.True(pieces[^1].At.Value <= path.Length - 20);
    }

    [Fact]
    public void Settings_are_optional_and_a_file_without_them_gets_nothing_made()
    {
        // The path is given as points here, so the only item left is the finish that Prepare adds.
        var def = Prepare("\"path\": [[0, 2.5, 0], [0, 2.5, 75], [0, 2.5, 150]]");
        Assert.Single(def.Items);
    }

    /// <summary>
    /// Compares the distance within 0.05 but the mode and JSON path exactly, since the expected
    /// distances are sums written with a rounded arc length.
    /// </summary>
    sealed class TurnComparer : IEqualityComparer<(float, string, string)>
    {
        public bool Equals((float, string, string) a, (float, string, string) b) => MathF.Abs(a.Item1 - b.Item1) < 0.05f && a.Item2 == b.Item2 && a.Item3 == b.Item3;
        /// <summary>
        /// Two values that are equal within a tolerance could hash differently, so one constant
        /// keeps the hash consistent with Equals.
        /// </summary>
        public int GetHashCode((float, string, string) v) => 0;
    }

    /// <summary>
    /// Takes two points as equal when they lie within the tolerance in a straight line, not axis by
    /// axis.
    /// </summary>
    sealed class Vec3Comparer(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
