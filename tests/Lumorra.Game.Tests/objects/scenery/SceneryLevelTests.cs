/*
 * Checks scenery first as level text and then as built tracks. Faulty text goes through
 * LevelsCheck, LevelLoader or LevelLibrary, and the report must give the JSON path of the bad
 * value. The shipped tracks are searched for the component types they carry, and the first low
 * track is played in a headless host to see that its scenery moves. The buildings material is
 * shared by the whole process, so the play test saves its glow and puts it back.
 */
namespace Lumorra.Game.Tests.Objects.Scenery;

/// <summary>Living scenery as level content: what the checker refuses, and what every shipped track carries and does.</summary>
public class SceneryLevelTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own folder,
    /// removed with its contents in Dispose.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("lumorra-scenery-").FullName;

    public override void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// A valid path with points 0 to 2. A glider that names no path gets "circlePath", which is why
    /// the startPoint case is measured against this one.
    /// </summary>
    const string Circle = "{\"item\": \"glidePath\", \"at\": 10, \"params\": {\"name\": \"circlePath\", \"points\": [[0, 0, 0], [2, 0, 0], [2, 2, 0]]}}";

    /// <summary>
    /// The items come first in the level's list in the order passed, so the reports count them from
    /// $.items[0].
    /// </summary>
    static string Level(params string[] items) => LevelFixtures.Straight("circleRing", items);

    /// <summary>
    /// The columns are the file name, the level text and the message expected after the file name.
    /// Where two items clash, the later one is blamed and the message points back to the first. A
    /// startPoint of 3 is refused because a path of three points ends at index 2.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "glider-without-path.json", Level("{\"item\": \"glider\", \"at\": 10, \"params\": {\"path\": \"zigzag\"}}"),
            "$.items[0].params.path: no \"glidePath\" named \"zigzag\" in this level: place one, or switch \"glide\" off" },
        { "glider-past-the-points.json", Level(Circle, "{\"item\": \"glider\", \"at\": 10, \"params\": {\"startPoint\": 3}}"),
            "$.items[1].params.startPoint: 3 is past the last point of glide path \"circlePath\" (3 point(s), $.items[0])" },
        { "two-paths-one-name.json", Level(Circle, Circle),
            "$.items[1].params.name: another glide path is already named \"circlePath\" ($.items[0])" },
        { "path-without-points.json", Level("{\"item\": \"glidePath\", \"at\": 10, \"params\": {\"name\": \"zigzag\", \"points\": []}}"),
            "$.items[0].params.points: expected 1 to 32 points, found 0" },
        { "path-with-a-short-point.json", Level("{\"item\": \"glidePath\", \"at\": 10, \"params\": {\"name\": \"zigzag\", \"points\": [[0, 1]]}}"),
            "$.items[0].params.points[0]: expected 3 numbers, found 2" },
        { "flow-without-gradients.json", Level("{\"item\": \"colorFlow\", \"at\": 1, \"params\": {\"gradients\": []}}"),
            "$.items[0].params.gradients: needs at least one gradient" },
        { "flow-missing-gradients.json", Level("{\"item\": \"colorFlow\", \"at\": 1}"),
            "$.items[0].params: missing parameter \"gradients\" of item \"colorFlow\"" },
        { "flow-with-an-empty-gradient.json", Level("{\"item\": \"colorFlow\", \"at\": 1, \"params\": {\"gradients\": [[\"#101010\"], []]}}"),
            "$.items[0].params.gradients[1]: a gradient needs at least one colour key" },
        { "flow-with-a-bad-key.json", Level("{\"item\": \"colorFlow\", \"at\": 1, \"params\": {\"gradients\": [[\"#101010\", \"red\"]]}}"),
            "$.items[0].params.gradients[0][1]: expected a colour such as \"#FF8800\", found \"red\"" },
        { "two-flows.json", Level("{\"item\": \"colorFlow\", \"at\": 1, \"params\": {\"gradients\": [[\"#101010\"]]}}", "{\"item\": \"colorFlow\", \"at\": 2, \"params\": {\"gradients\": [[\"#101010\"]]}}"),
            "$.items[1]: a level holds one \"colorFlow\" (the first is $.items[0]): both would drive the same buildings material" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bad_scenery_is_reported_with_file_and_json_path(string name, string text, string expected)
    {
        var file = Path.Combine(_dir, name);
        File.WriteAllText(file, text);
        var output = new StringWriter();
        // The check returns 1 when it finds a problem. The message is looked for inside the whole
        // output, so other lines may stand around it.
        Assert.Equal(1, LevelsCheck.Run(new[] { file }, output));
        Assert.Contains($"{file}: {expected}", output.ToString());
    }

    [Fact]
    public void A_background_loop_needs_a_forward_run()
    {
        // The last leg runs along −x, and with legs of about 30, 14 and 30 units the 90% mark lies
        // on it, which is what makes the loop's place wrong.
        var text = """
            { "name": "turn", "set": "low", "order": 1, "playerType": "circleRing",
              "path": [[0, 2.5, 0], [0, 2.5, 30], [-10, 2.5, 40], [-40, 2.5, 40]],
              "items": [{"item": "finish", "at": "95%"}, {"item": "bgLoop", "at": "90%"}] }
            """;
        var loaded = LevelLoader.FromText("turn.json", text, GameTheme.Create());
        Assert.Contains(loaded.Problems, p => p.ToString() == "turn.json: $.items[1]: a \"bgLoop\" drifts along world x, so it must stand on a forward (+z) run");
    }

    [Fact]
    public void A_level_with_bad_scenery_is_refused_with_the_rest_of_its_folder()
    {
        // One faulty file leaves Sets null, so a caller has to look at Ok before using them; the
        // reason is in ReportLines.
        File.WriteAllText(Path.Combine(_dir, "low.json"), Level("{\"item\": \"glider\", \"at\": 10, \"params\": {\"path\": \"zigzag\"}}"));
        var result = LevelLibrary.LoadFolder(_dir, GameTheme.Create());
        Assert.False(result.Ok);
        Assert.Null(result.Sets);
        Assert.Contains(result.ReportLines, l => l.Contains("$.items[0].params.path: no \"glidePath\" named \"zigzag\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both assertions of the next test go through this list, so a type added here must also be
    /// placed on the first low track.
    /// </summary>
    static readonly Type[] s_sceneryKinds =
    {
        typeof(pathCustomTween), typeof(RotateContinueTween), typeof(RotateTween), typeof(Snake_Head_Rotate), typeof(MoveTweenForFlowerGears),
        typeof(punchScaleTween), typeof(BGLooper), typeof(BGRowDrift), typeof(MeshColorChanger), typeof(TweenPath), typeof(MoveTween), typeof(ObjectMoverInXYZDirection),
        typeof(ObjectRotateInXYZDirection), typeof(EmitParticlesOnBallBounce), typeof(EmitParticlesOnKartBounce), typeof(EmitParticlesOnLand),
    };

    [Fact]
    public void The_shipped_tracks_carry_every_kind_of_living_scenery_and_the_first_track_all_of_them()
    {
        // Passing true takes in inactive children as well. GetType gives the exact class, so a
        // subclass would not count for its base.
        static HashSet<Type> KindsIn(GameObject track) => track.GetComponentsInChildren<Component>(true).Select(c => c.GetType()).ToHashSet();
        var everywhere = LevelLibrary.Shipped.Low.Concat(LevelLibrary.Shipped.Medium).Concat(LevelLibrary.Shipped.High).SelectMany(KindsIn).ToHashSet();
        Assert.All(s_sceneryKinds, k => Assert.Contains(k, everywhere));
        var first = KindsIn(LevelLibrary.Low[0]);
        Assert.All(s_sceneryKinds, k => Assert.Contains(k, first));
    }

    [Theory]
    [MemberData(nameof(TrackContentTests.Tracks), MemberType = typeof(TrackContentTests))]
    public void Every_track_with_buildings_makes_them_glow_in_arcade_mode(string set, int index)
    {
        var track = LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)][index];
        var buildings = GameTheme.Shared.Track.buildingsMat;
        // A track with no renderer on the buildings material passes at once. The comparison is by
        // reference because the flow drives that one instance; an equal-looking copy would not
        // glow with it.
        if (!track.GetComponentsInChildren<MeshRenderer>(true).Any(r => ReferenceEquals(r.SharedMaterial, buildings))) return;
        var flow = Assert.Single(track.GetComponentsInChildren<MeshColorChanger>(true));
        Assert.True(flow.isArcadeMode);
        Assert.Same(buildings, flow.buildingsMat);
    }

    [Fact]
    public void In_play_the_first_track_s_scenery_glides_spins_slides_pulses_drifts_and_glows()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 5 });
        var scene = PlayScene.Build(host.Runtime, LevelLibrary.Low[0]);
        var level = scene.Level;
        var gliders = level.GetComponentsInChildren<pathCustomTween>();
        var blades = level.GetComponentsInChildren<RotateTween>().Single();
        var gear = level.GetComponentsInChildren<MoveTweenForFlowerGears>().Single();
        var balloon = level.GetComponentsInChildren<punchScaleTween>().Single();
        // The looper at the row's end has a BoxCollider2D too, so it is filtered out to leave the
        // panels.
        var panels = level.GetComponentsInChildren<BoxCollider2D>().Where(b => b.GetComponent<BGLooper>() == null).ToArray();
        // The material is shared by every run in the process: start it from a colour no gradient holds.
        var mat = GameTheme.Shared.Track.buildingsMat;
        var glowBefore = mat.GetColor(Material.EmissionColor);
        mat.SetColor(Material.EmissionColor, Color.Black);
        host.Step();
        // Starting values are taken after the first step, in which the components set themselves
        // up, so the later comparison measures motion in play and not set-up.
        var glidersAt = gliders.Select(g => g.Transform.Position).ToArray();
        var bladesAt = blades.Transform.Rotation;
        var gearX = gear.Transform.Position.X;
        var panelsX = panels.Select(p => p.Transform.Position.X).ToArray();
        var glowAt = mat.GetColor(Material.EmissionColor);
        var scales = new HashSet<float>();
        // The set keeps distinct scales over 360 frames: more than 10 values, with the largest
        // over 10 % above the smallest, show a pulse and not a single jump.
        for (int i = 0; i < 60 * 6; i++) { host.Step(); scales.Add(balloon.Transform.LocalScale.X); }

        Assert.All(gliders, g => Assert.NotEmpty(g.customPaths));
        Assert.All(gliders.Zip(glidersAt), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 0.5f, p.First.currentPathName));
        Assert.NotEqual(bladesAt, blades.Transform.Rotation);
        Assert.NotEqual(gearX, gear.Transform.Position.X);
        Assert.True(scales.Count > 10 && scales.Max() > 1.1f * scales.Min());
        Assert.All(panels.Zip(panelsX), p => Assert.NotEqual(p.Second, p.First.Transform.Position.X));
        Assert.NotEqual(glowAt, mat.GetColor(Material.EmissionColor));
        mat.SetColor(Material.EmissionColor, glowBefore);
    }

    /// <summary>The skyline row starts where it was laid and sways about it: a panel jumps to the far end only once it has drifted half a panel past the row's left end.</summary>
    [Fact]
    public void The_skyline_row_starts_centred_and_stays_about_its_place()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 5 });
        var level = PlayScene.Build(host.Runtime, LevelLibrary.Low[0]).Level;
        var looper = level.GetComponentsInChildren<BGLooper>().Single();
        var panels = looper.Transform.Parent!.GameObject.GetComponentsInChildren<BoxCollider2D>().Where(b => b.GetComponent<BGLooper>() == null).ToArray();
        float width = panels[0].Size.X;
        // When a panel jumps by about n widths, the mean of n panels moves by about one width. A
        // row whose panels jump after half a panel of drift therefore swings about half a width
        // either way, which the limit of 0.6 widths allows.
        float Middle() => panels.Average(p => p.Transform.Position.X);
        float laid = Middle();
        // NaN stands for no jump yet. It also fails the comparison with 2 at the end, so a run in
        // which no panel jumps cannot pass.
        float firstJump = float.NaN, farthest = 0;
        var last = panels.Select(p => p.Transform.Position.X).ToArray();
        for (int i = 0; i < 60 * 60; i++)
        {
            host.Step();
            for (int k = 0; k < panels.Length; k++)
            {
                float x = panels[k].Transform.Position.X;
                // The row drifts to the left, so a rise of more than 1 unit within a frame is a
                // jump to the far end and not drift. The NaN test keeps the time of the first one.
                if (x > last[k] + 1 && float.IsNaN(firstJump)) firstJump = (float)host.Runtime.Time.UnscaledTime;
                last[k] = x;
            }
            farthest = MathF.Max(farthest, MathF.Abs(Middle() - laid));
        }
        Assert.True(firstJump > 2f, $"the first panel jumped at {firstJump} s");
        Assert.True(farthest <= width * 0.6f, $"the row's middle went {farthest} from where it was laid (a panel is {width} wide)");
    }
}
