/*
 * Pins how level files are checked, read, built and cached. Most tests take the sound text from
 * Valid, break it with Replace or with other items, save it with Write and pass the path to
 * LevelsCheck.Run, which returns 1 if there is a problem and 0 if not, and writes one line per
 * problem and a closing count. Others call LevelReader, LevelLoader, LevelBuilder or LevelLibrary
 * directly to look at the values and objects that come out. The shipped tracks, skins and schema
 * go through the same checks at the end.
 */
namespace Lumorra.Game.Tests.Content.Levels;

/// <summary>
/// xUnit creates a new instance for each test case, so every theory row works in its own empty
/// folder and file names can repeat between tests.
/// </summary>
public class LevelCheckTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lumorra-levels-").FullName;

    /// <summary>
    /// Recursive, because some tests create folders of levels inside this one.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns the full path, since the reports begin with the path exactly as it was given to the
    /// check.
    /// </summary>
    string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// A level with no problems on a straight path 60 units long, so 50% means 30 units. The items
    /// go in without brackets, as a comma-separated list; by convention the finish comes first,
    /// which puts the item under test at items[1]. Callers edit the text with Replace, which
    /// silently changes nothing when the wording or spacing does not match, so a change to this
    /// text means checking the Replace calls too.
    /// </summary>
    static string Valid(string items = "{\"item\": \"finish\", \"at\": 50}") => $$"""
        { "name": "n", "set": "low", "order": 1, "playerType": "circleRing",
          "path": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]], "items": [{{items}}] }
        """;

    /// <summary>
    /// Each row holds a file name, its text, and what must follow "file: " in the report. Counts
    /// include the finish: 400 coins make 401 items, and 60 groups of 16 coins make 961 pieces.
    /// Scenery laid out by the track settings counts as well: every 6 units over 2900 gives 483,
    /// and the finish makes 484. The pile row counts only the 13 coins at 10, as the finish stands
    /// at 50. The expected text need only occur in the output, so a row may raise further problems.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "unknown-item.json", Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"gatee\", \"at\": 10}"), "$.items[1].item: unknown item \"gatee\" (did you mean \"gate\"?)" },
        { "missing-field.json", Valid().Replace("\"set\": \"low\",", ""), "$: missing field \"set\"" },
        { "wrong-type.json", Valid().Replace("\"order\": 1", "\"order\": \"first\""), "$.order: expected a number, found a string" },
        { "wrong-param-type.json", Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"gate\", \"at\": 10, \"params\": {\"perfect\": 1}}"), "$.items[1].params.perfect: expected true or false, found a number" },
        { "beyond.json", Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"coin\", \"at\": 75}"), "$.items[1].at: distance 75 is beyond the path (length 60)" },
        { "no-finish.json", Valid("{\"item\": \"coin\", \"at\": 5}"), "$.items: no \"Finish\": place a \"finish\" item on the path" },
        { "progress-no-percent.json", Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"progress\", \"at\": \"10%\"}"), "$.items[1].params: \"levelprogress\" marker without a percentage: give params.percent (0 to 100)" },
        { "bad-share.json", Valid("{\"item\": \"finish\", \"at\": \"120%\"}"), "$.items[0].at: expected a distance or a share such as \"35%\" (0% to 100%), found \"120%\"" },
        { "unknown-param.json", Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"core\", \"at\": 20, \"params\": {\"radius\": 1}}"), "$.items[1].params.radius: item \"core\" has no parameter \"radius\" (it takes diameter, length, removal)" },
        { "bad-choice.json", Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"direction\", \"at\": 20, \"params\": {\"mode\": \"Left\"}}"), "$.items[1].params.mode: expected one of \"left\", \"right\", \"forward\", \"backward\", found \"Left\"" },
        { "backward-path.json", Valid().Replace("[0, 2.5, 60]", "[0, 2.5, 20]"), "$.path[2]: the path goes backward (−z) here; runs travel +z (forward) or −x (left)" },
        { "short-vector.json", Valid().Replace("[0, 2.5, 30]", "[0, 30]"), "$.path[1]: expected 3 numbers, found 2" },
        { "conveyor-off-centre.json", Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"conveyor\", \"at\": 20, \"offset\": [3, 0]}"), "$.items[1]: a conveyor must straddle x = 0 (its balls restart at x = -6.5); this spot is at x = 3" },
        { "not-json.json", "{ \"name\": \"n\", ", "$: not valid JSON (line 1" },
        { "array-root.json", "[1, 2]", "$: expected an object, found an array" },
        { "path-and-runs.json", Valid().Replace("\"items\"", "\"runs\": [\"forward 60\"], \"items\""), "$.runs: give the path either as \"path\" (control points) or as \"runs\", not both" },
        { "bad-run.json", Valid().Replace("\"path\": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]]", "\"runs\": [\"forward 60\", \"right 20\"]"), "$.runs[1]: expected a run such as \"forward 120\" or \"left 60\", found \"right 20\"" },
        { "runs-repeat.json", Valid().Replace("\"path\": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]]", "\"runs\": [\"forward 30\", \"forward 30\"]"), "$.runs[1]: two \"forward\" runs in a row" },
        { "runs-left-first.json", Valid().Replace("\"path\": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]]", "\"runs\": [\"left 60\"]"), "$.runs[0]: the first run must be \"forward\"" },
        { "bad-markers.json", Valid().Replace("\"items\"", "\"markers\": \"every 30%\", \"items\""), "$.markers: expected \"every N%\" with N dividing 100 (such as \"every 10%\"), found \"every 30%\"" },
        { "bad-scenery.json", Valid().Replace("\"items\"", "\"scenery\": {\"style\": \"jungle\"}, \"items\""), "$.scenery.style: expected one of \"city\", \"park\", \"towers\", found \"jungle\"" },
        { "bad-skyline.json", Valid().Replace("\"items\"", "\"skyline\": \"left\", \"items\""), "$.skyline: expected \"outer\"" },
        { "unknown-field.json", Valid().Replace("\"name\": \"n\",", "\"name\": \"n\", \"colour\": \"red\","), "$.colour: unknown field \"colour\"" },
        // Limits: any file the checker accepts loads and plays at frame rate.
        { "too-many-items.json", Valid("{\"item\": \"finish\", \"at\": 50}" + Repeat(400, i => $"{{\"item\": \"coin\", \"at\": {i % 40}}}")), "$.items: 401 items; a track may have at most 400" },
        { "pile.json", Valid("{\"item\": \"finish\", \"at\": 50}" + Repeat(13, _ => "{\"item\": \"coin\", \"at\": 10}")), "$.items[1]: 13 items lie within 1 unit of this one's place; at most 12 may share a place" },
        { "long-path.json", Valid().Replace("[0, 2.5, 60]", "[0, 2.5, 3001]"), "$.path: the path is 3001 units long; a track may be at most 3000" },
        { "many-runs.json", Valid().Replace("\"path\": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]]", "\"runs\": [" + string.Join(", ", Enumerable.Range(0, 61).Select(i => i % 2 == 0 ? "\"forward 5\"" : "\"left 5\"")) + "]"), "$.runs: 61 runs; a path may have at most 60" },
        { "long-runs.json", Valid().Replace("\"path\": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]]", "\"runs\": [\"forward 2000\", \"left 1000\"], \"scenery\": {\"every\": 6}"), "$.path: the path is 3015.9 units long; a track may be at most 3000" },
        { "many-laid-out.json", Valid().Replace("\"path\": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]]", "\"runs\": [\"forward 2900\"], \"scenery\": {\"every\": 6}"), "$.items: 484 items with those the track settings lay out; a track may have at most 400" },
        { "many-points.json", Valid().Replace("[0, 2.5, 30], [0, 2.5, 60]", string.Join(", ", Enumerable.Range(1, 200).Select(i => $"[0, 2.5, {i}]"))), "$.path: 201 points; a path may have at most 200" },
        { "duplicated-root-key.json", Valid().Replace("\"order\": 1", "\"order\": 1, \"order\": 2"), "$.order: duplicated key" },
        { "duplicated-item-key.json", Valid("{\"item\": \"finish\", \"at\": 50, \"at\": 40}"), "$.items[0].at: duplicated key" },
        { "line-break-in-name.json", Valid().Replace("\"name\": \"n\",", "\"name\": \"n\", \"a\\nb\": 1,"), "$.a\\nb: unknown field \"a\\nb\"" },
        // What the items build counts: a crowd is up to twelve jointed figures, a coin group up to sixteen coins.
        { "many-figures.json", Valid("{\"item\": \"finish\", \"at\": 50}" + Repeat(5, i => $"{{\"item\": \"crowd\", \"at\": {5 + i * 9}, \"offset\": [6, 0], \"params\": {{\"count\": 12}}}}")),
          "$.items: the items build 60 jointed figures (characters and the members of crowds); a track may have at most 48" },
        { "many-pieces.json", Valid("{\"item\": \"finish\", \"at\": 50}" + Repeat(60, i => $"{{\"item\": \"coinGroup\", \"at\": {i % 48}, \"params\": {{\"count\": 16}}}}")),
          "$.items: the items build 961 pieces (items and the coins, balls, crates and panels they hold); a track may have at most 800" },
        { "schema-object.json", Valid().Replace("\"name\": \"n\",", "\"$schema\": {}, \"name\": \"n\","), "$.$schema: expected a string (the path of the schema, for editors), found an object" },
    };

    /// <summary>Each of these is one problem, reported once, at its own path.</summary>
    public static TheoryData<string, string> SingleProblems => new()
    {
        { Valid().Replace("\"order\": 1", "\"order\": 0"), "$.order: 0 is out of range 1 to 10000" },
        { Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"breakable\", \"at\": 20, \"params\": {\"size\": 5}}"), "$.items[1].params.size: 5 is out of range 0.4 to 1.6" },
        { Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"grenade\", \"at\": 20, \"params\": {\"crates\": 2.5}}"), "$.items[1].params.crates: expected a whole number, found 2.5" },
        { Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"coin\", \"at\": 20, \"ofset\": [1, 0]}"), "$.items[1].ofset: unknown field \"ofset\"" },
        { Valid().Replace(", \"items\": [{\"item\": \"finish\", \"at\": 50}]", ""), "$: missing field \"items\"" },
        { Valid().Replace("\"name\": \"n\",", ""), "$: missing field \"name\"" },
    };

    [Theory]
    [MemberData(nameof(SingleProblems))]
    public void Each_of_these_is_exactly_one_problem_at_its_path(string text, string expected)
    {
        var file = Write("one.json", text);
        var output = new StringWriter();
        // The result is an exit code, not a count: it is 1 for one problem and also for several.
        Assert.Equal(1, LevelsCheck.Run(new[] { file }, output));
        // Trimming removes the carriage return that StringWriter adds before each line feed on
        // Windows.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The whole output is compared, so a second message caused by the same mistake would fail
        // the row.
        Assert.Equal([$"{file}: {expected}", "1 level file(s) checked: 1 problem(s)"], lines);
    }

    /// <summary>
    /// A quoted percentage is a share of the path, a bare number is units along it. On 60 units
    /// "12.5%" gives 7.5, while 12.5 stays 12.5.
    /// </summary>
    [Theory]
    [InlineData("\"50%\"", 30f)]
    [InlineData("\"100%\"", 60f)]
    [InlineData("\"0%\"", 0f)]
    [InlineData("0", 0f)]
    [InlineData("12.5", 12.5f)]
    [InlineData("\"12.5%\"", 7.5f)]
    public void Distances_are_shares_of_the_path_or_units_along_it(string at, float units)
    {
        var sink = new ProblemSink("d.json");
        // The reader adds what it finds to the sink instead of throwing, so the sink must be seen
        // to be empty before the definition is used.
        var def = LevelReader.Read("d.json", Valid($"{{\"item\": \"finish\", \"at\": 50}}, {{\"item\": \"coin\", \"at\": {at}}}"), sink);
        Assert.Empty(sink.Problems);
        Assert.Equal(units, def!.Items[1].At.Resolve(60f), 3);
    }

    [Fact]
    public void Decimals_stay_decimals_and_the_road_width_is_honoured()
    {
        var sink = new ProblemSink("w.json");
        var def = LevelReader.Read("w.json", Valid("{\"item\": \"finish\", \"at\": 50}, {\"item\": \"breakable\", \"at\": 20, \"params\": {\"size\": 1.25}}").Replace("\"order\": 1,", "\"order\": 1, \"roadWidth\": 7.5,"), sink);
        Assert.Empty(sink.Problems);
        // 7.5 and 1.25 are exact in binary, so they can be compared without a tolerance; a value
        // cut to a whole number would show at once.
        Assert.Equal(7.5f, def!.RoadWidth);
        Assert.Equal(1.25f, def.Items[1].Args.Number("size"));
        // Goes on through the loader, to show that the width reaches the built road and not just
        // the definition.
        var built = LevelLoader.FromText("w.json", Valid().Replace("\"order\": 1,", "\"order\": 1, \"roadWidth\": 7.5,"), GameTheme.Create()).Template!;
        // Yields the object itself and then its descendants, depth first, so the slab is found
        // however deep it sits.
        static IEnumerable<GameObject> Tree(GameObject g) =>
            new[] { g }.Concat(Enumerable.Range(0, g.Transform.ChildCount).SelectMany(i => Tree(g.Transform.GetChild(i).GameObject)));
        var slab = Tree(built).First(g => g.Name == "roadSlab");
        Assert.Equal(7.5f, slab.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_road_covers_the_outer_edge_of_a_turn_without_notches()
    {
        // Two runs of 30 joined by a quarter turn of about 15.7 units, so the path is longer than
        // 75 and the finish at 70 lies on it.
        var text = """
            { "name": "t", "set": "low", "order": 1, "playerType": "circleRing", "runs": ["forward 30", "left 30"],
              "items": [{"item": "finish", "at": 70}] }
            """;
        var built = LevelLoader.FromText("t.json", text, GameTheme.Create()).Template!;
        var path = built.GetComponent<SplinePath>()!;
        var slabs = built.Transform.Find("Road")!.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "roadSlab").Select(r => r.Transform).ToArray();
        // Half of the width a road gets when its file gives no "roadWidth", as here.
        const float halfWidth = 5.7f / 2;
        // Just inside both edges, all round the quarter turn (30 to 45.7): some slab's top lies under every point.
        for (float d = 29f; d <= 47f; d += 0.05f)
        {
            var p = path.GetPointAtDistance(d);
            // Up crossed with the direction of travel points sideways along the ground: travelling
            // along +z it gives +x.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path.GetDirectionAtDistance(d)));
            foreach (float side in new[] { -1f, 1f })
            {
                // The path runs Parts.PathHeight above the road. Going down by that and 0.01 more
                // puts the point just under the surface, and the 0.05 keeps it just inside the
                // edge, so rounding cannot push it out of a slab that does cover it.
                var edge = p + right * side * (halfWidth - 0.05f) - new Vector3(0, Parts.PathHeight + 0.01f, 0);
                // In a slab's own space the box reaches from -0.5 to 0.5 on each axis whatever its
                // size and rotation, so one test serves straight and turned slabs.
                Assert.True(slabs.Any(s => Vector3.Abs(s.InverseTransformPoint(edge)) is var q && q.X <= 0.5f && q.Z <= 0.5f && q.Y <= 0.5f),
                    $"a notch in the road's {(side > 0 ? "right" : "left")} edge at {d:0.00}");
            }
        }
    }

    /// <summary>
    /// Each item gets a leading comma, so the result can be put straight after a first item; a
    /// count of zero adds nothing.
    /// </summary>
    static string Repeat(int n, Func<int, string> item) => string.Concat(Enumerable.Range(0, n).Select(i => ", " + item(i)));

    [Fact]
    public void A_file_larger_than_a_level_can_be_is_not_read()
    {
        // Spaces after the closing brace are legal JSON, so size is the only thing wrong with this
        // file: it is over the limit by the length of the valid text.
        var file = Write("huge.json", Valid() + new string(' ', LevelLimits.MaxFileBytes));
        var output = new StringWriter();
        Assert.Equal(1, LevelsCheck.Run(new[] { file }, output));
        // The reported size is the real one on disk, and the limit of 1048576 is 1024 * 1024
        // bytes.
        Assert.StartsWith($"{file}: $: the file is {new FileInfo(file).Length} bytes; a level file may have at most 1048576", output.ToString());
    }

    [Fact]
    public void A_file_with_bytes_that_are_not_utf8_is_refused_with_the_line()
    {
        var file = Path.Combine(_dir, "latin1.json");
        // The @ marks a place that is one byte long in UTF-8, so a single byte can be swapped in
        // without moving the rest.
        var text = System.Text.Encoding.UTF8.GetBytes(Valid().Replace("\"name\": \"n\"", "\"name\": \"Caf@\""));
        // In UTF-8 the byte 0xE9 opens a three-byte character and needs two continuation bytes
        // after it, but a quote follows, so decoding fails.
        text[Array.IndexOf(text, (byte)'@')] = 0xE9; // "Café" in Latin-1
        // Written as raw bytes, because Write would encode the text as UTF-8 and the file would be
        // valid again.
        File.WriteAllBytes(file, text);
        var output = new StringWriter();
        Assert.Equal(1, LevelsCheck.Run(new[] { file }, output));
        Assert.StartsWith($"{file}: $: the file is not UTF-8 text (bytes that are not UTF-8 on line 1)", output.ToString());
    }

    [Fact]
    public void A_mutant_with_many_problems_reports_each_on_one_line()
    {
        // Strings quoted from the file carry their line breaks into the messages unless escaped.
        var file = Write("mutant.json", Valid("{\"item\": \"gate\\n\\n\\n\", \"at\": \"x\\r\\n%\"}, {\"item\": \"finish\", \"at\": 50}").Replace("\"order\": 1", "\"order\": 1, \"order\": 1"));
        var output = new StringWriter();
        Assert.Equal(1, LevelsCheck.Run(new[] { file }, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three problems and the closing count. A raw line break in a message would add lines, and
        // its tail would lack the file name that the next check asks for.
        Assert.Equal(4, lines.Length);
        Assert.All(lines[..^1], l => Assert.StartsWith(file + ": $.", l));
        Assert.Equal("1 level file(s) checked: 3 problem(s)", lines[^1].TrimEnd());
    }

    [Fact]
    public void The_game_refuses_a_folder_with_a_track_over_the_limits()
    {
        var folder = Path.Combine(_dir, "piled");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "low.json"), Valid());
        File.WriteAllText(Path.Combine(folder, "medium.json"), Valid().Replace("\"low\"", "\"medium\""));
        // Low and medium are sound, so the twenty gates in one spot are the only reason for the
        // refusal.
        File.WriteAllText(Path.Combine(folder, "high.json"), Valid("{\"item\": \"finish\", \"at\": 50}" + Repeat(20, _ => "{\"item\": \"gate\", \"at\": 30}")).Replace("\"low\"", "\"high\""));
        var r = LevelLibrary.LoadFolder(folder, GameTheme.Create());
        Assert.False(r.Ok);
        // One bad track leaves no sets at all, not a library with that track missing.
        Assert.Null(r.Sets);
        // Cuts the folder off at the last slash, as it differs on each run. The pile appears once,
        // at the first of its items, and not twenty times.
        Assert.Equal(["high.json: $.items[1]: 20 items lie within 1 unit of this one's place; at most 12 may share a place"], r.ReportLines.Select(l => l[(l.LastIndexOf('/') + 1)..]));
    }

    [Fact]
    public void Shipped_tracks_stay_well_inside_the_limits()
    {
        foreach (var def in LevelLibrary.Shipped.Definitions)
        {
            // A bare object that only carries the path, so the length and the crowding can be
            // measured without building the track.
            var scratch = GameObject.CreateTemplate("limits");
            var path = scratch.AddComponent<SplinePath>();
            path.SetPoints(def.Path, Space.Self);
            var (_, pile) = LevelLimits.MostInOnePlace(def, path);
            // The shipped tracks must keep to half of each limit. Should a new track fail here, it
            // may still pass the level check itself.
            Assert.True(def.Items.Count <= LevelLimits.MaxItems / 2, $"{def.File}: {def.Items.Count} items");
            Assert.True(def.Path.Length <= LevelLimits.MaxPathPoints / 2, $"{def.File}: {def.Path.Length} path points");
            Assert.True(path.Length <= LevelLimits.MaxPathLength / 2, $"{def.File}: path {path.Length}");
            Assert.True(pile <= LevelLimits.MaxItemsInOnePlace / 2, $"{def.File}: {pile} items in one place");
            var (figures, pieces) = LevelLimits.Built(def);
            Assert.True(figures <= LevelLimits.MaxFigures / 2, $"{def.File}: {figures} figures");
            Assert.True(pieces <= LevelLimits.MaxPieces / 2, $"{def.File}: {pieces} pieces");
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Each_fault_is_reported_with_file_and_json_path(string name, string text, string expected)
    {
        var file = Write(name, text);
        var output = new StringWriter();
        Assert.Equal(1, LevelsCheck.Run(new[] { file }, output));
        // Looks for the message anywhere in the output, unlike the single-problem test, which
        // compares all of it.
        Assert.Contains($"{file}: {expected}", output.ToString());
    }

    [Fact]
    public void All_problems_of_all_files_come_out_in_one_run()
    {
        // This file has an unknown player type and an unknown item. It also lacks a finish and has
        // a coin at 99 on a path of 60, but the total of three below shows that neither of these
        // is reported while the first two stand.
        var a = Write("a.json", Valid("{\"item\": \"gatee\", \"at\": 10}, {\"item\": \"coin\", \"at\": 99}").Replace("\"playerType\": \"circleRing\"", "\"playerType\": \"hexRing\""));
        var b = Write("b.json", Valid("{\"item\": \"coin\", \"at\": 5}"));
        var c = Write("c.json", Valid());
        var output = new StringWriter();
        Assert.Equal(1, LevelsCheck.Run(new[] { a, b, c }, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains($"{a}: $.playerType: expected one of \"circleRing\", \"squareRing\", \"triangleRing\", found \"hexRing\"", lines);
        Assert.Contains($"{a}: $.items[0].item: unknown item \"gatee\" (did you mean \"gate\"?)", lines);
        Assert.Contains($"{b}: $.items: no \"Finish\": place a \"finish\" item on the path", lines);
        // The sound file gets no line of its own and shows only in the count of files.
        Assert.DoesNotContain(lines, l => l.StartsWith(c, StringComparison.Ordinal));
        // Two problems from a.json and one from b.json.
        Assert.Equal("3 level file(s) checked: 3 problem(s)", lines[^1]);
    }

    [Theory]
    [InlineData("{ \"skins\": [ { \"name\": \"Free\", \"levelColor\": true }, { \"name\": \"A\", \"color\": \"red\" } ] }", "$.skins[1].color: not a colour (use #RRGGBB)")]
    [InlineData("{ \"skins\": [ ", "$: not valid JSON")]
    [InlineData(null, "$: cannot read the file:")]
    public void A_broken_skins_file_fails_the_level_check(string? skins, string expected)
    {
        var level = Write("ok.json", Valid());
        var skinsFile = Path.Combine(_dir, "skins.json");
        // The null row leaves the file unwritten, which is how the case of an unreadable skins
        // file comes about.
        if (skins != null) File.WriteAllText(skinsFile, skins);
        var output = new StringWriter();
        Assert.Equal(1, LevelsCheck.Run(new[] { level }, output, skinsFile));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith($"{skinsFile}: {expected}", lines[0]);
        // The skins file adds to the problems but not to the number of level files.
        Assert.Equal("1 level file(s) checked: 1 problem(s)", lines[^1]);
    }

    [Fact]
    public void The_shipped_skins_pass_the_level_check()
    {
        var output = new StringWriter();
        // The level is known to be sound, so a result of 1 could only come from the shipped skins.
        Assert.Equal(0, LevelsCheck.Run(new[] { Write("ok.json", Valid()) }, output, SkinLibrary.ShippedFile));
    }

    [Fact]
    public void A_missing_file_is_a_problem_not_a_crash()
    {
        var output = new StringWriter();
        var missing = Path.Combine(_dir, "nope.json");
        // The read failure turns into an ordinary report line and exit code 1; an exception would
        // fail the test here.
        Assert.Equal(1, LevelsCheck.Run(new[] { missing }, output));
        Assert.StartsWith($"{missing}: $: cannot read the file:", output.ToString());
    }

    [Fact]
    public void A_folder_with_an_empty_set_and_clashing_orders_is_reported()
    {
        var folder = Path.Combine(_dir, "game");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "one.json"), Valid());
        // The same text twice, so both files claim order 1 of the low set. With the third file
        // moved to high, medium is left empty.
        File.WriteAllText(Path.Combine(folder, "two.json"), Valid());
        File.WriteAllText(Path.Combine(folder, "three.json"), Valid().Replace("\"low\"", "\"high\""));
        var r = LevelLibrary.LoadFolder(folder, GameTheme.Create());
        Assert.False(r.Ok);
        var lines = r.ReportLines.ToList();
        Assert.Contains(lines, l => l.EndsWith("$: set \"medium\" has no level: every set needs at least one", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("two.json: $.order: order 1 of set \"low\" is also used by", StringComparison.Ordinal));
        // The clash is reported once, against the second file, and not against both.
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void Every_shipped_level_passes_the_check()
    {
        var output = new StringWriter();
        // With no paths given, the check goes over the shipped levels.
        int code = LevelsCheck.Run(Array.Empty<string>(), output);
        // Passes the report as the failure message, so a failing run names the tracks and their
        // problems.
        Assert.True(code == 0, output.ToString());
        Assert.True(LevelLibrary.EnsureShipped(TextWriter.Null));
        var sets = LevelLibrary.Shipped;
        Assert.All(new[] { sets.Low, sets.Medium, sets.High }, s => Assert.True(s.Length >= 3));
    }

    [Fact]
    public void Shipped_schema_documents_every_item_and_parameter()
    {
        var file = Path.Combine(LevelLibrary.ShippedFolder, "schema", "level.schema.json");
        // A missing schema reads as empty text, so the test fails on the comparison below and not
        // on an exception.
        var shipped = File.Exists(file) ? File.ReadAllText(file) : "";
        var expected = LevelSchema.Generate();
        // On a difference the generated text is left in the temporary folder, and the test still
        // fails. The comparison is exact, so a changed item, parameter or line ending in either
        // text calls for the shipped schema to be renewed.
        if (shipped != expected) File.WriteAllText(Path.Combine(Path.GetTempPath(), "level.schema.json.new"), expected);
        Assert.Equal(expected, shipped);
    }

    [Fact]
    public void Loading_is_cached_per_file()
    {
        var file = Write("cached.json", Valid());
        var theme = GameTheme.Create();
        var first = LevelLoader.LoadCached(file, "cached.json", theme);
        // Spoils the file between the two loads: reading it again could not give a template, so
        // the second result can only come from the cache.
        File.WriteAllText(file, "broken");
        var second = LevelLoader.LoadCached(file, "cached.json", theme);
        Assert.Same(first.Template, second.Template);
        Assert.True(first.Template!.IsTemplate);
    }

    [Fact]
    public void The_checked_path_becomes_the_root_of_one_build_and_a_second_build_makes_its_own()
    {
        var sink = new ProblemSink("n.json");
        // Checks the text and also hands out the path it had to build for that, for the builder to
        // take over.
        var def = LevelLoader.Prepare("n.json", Valid(), sink, out var path);
        Assert.False(sink.Any, string.Join("\n", sink.Problems));
        var first = LevelBuilder.Build(def!, GameTheme.Create(), path);
        // The first build uses the path's own object as its root and does not make another one.
        Assert.Same(path!.Path.GameObject, first);
        // The path is already taken, so this build must make a new root. Reusing the old one would
        // put a second set of children into the first track.
        var second = LevelBuilder.Build(def!, GameTheme.Create(), path);
        Assert.NotSame(first, second);
        // The new root has to carry the same path, equal in length to three decimals, and as many
        // children as the first.
        Assert.Equal(path.Path.Length, second.GetComponent<SplinePath>()!.Length, 3);
        Assert.Equal(first.Transform.ChildCount, second.Transform.ChildCount);
    }

    [Fact]
    public void The_game_scenes_sets_give_each_shipped_track_in_its_place_when_played()
    {
        var onDemand = LevelLibrary.ShippedOnDemand;
        var shipped = LevelLibrary.Shipped;
        foreach (var set in Enum.GetValues<LevelSet>())
        {
            Assert.Equal(shipped[set].Length, onDemand[set].Length);
            // Realize must return the very object held by the shipped library, at the same index
            // of the same set, not an equal copy.
            for (int i = 0; i < shipped[set].Length; i++)
                Assert.Same(shipped[set][i], LevelLibrary.Realize(onDemand[set][i]));
        }
        var other = GameObject.CreateTemplate("not a shipped track");
        // An object that is not one of the shipped tracks comes back unchanged.
        Assert.Same(other, LevelLibrary.Realize(other));
    }
}
