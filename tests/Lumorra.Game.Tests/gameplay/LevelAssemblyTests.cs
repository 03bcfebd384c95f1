/*
 * Tests how the gameplay manager turns a level number into a level: which template it picks, which
 * colours it writes to the shared materials, which ring it switches on and where the copy and the
 * coin target are placed. Each test opens a host, builds an AssemblyScene and fills in the
 * manager's fields or lets LevelWiring do so. Colour lists are built before a level is coloured or
 * loaded, and the level itself is passed through the static StaticChecks.currentLevel.
 */
namespace Lumorra.Game.Tests.Gameplay;

using Camera = Lumorra.Engine.Rendering.Camera;

public class LevelAssemblyTests : GameTestBase
{
    /// <summary>
    /// The result is (n - 1) mod k for n from 1 up, and 0 for smaller n. For n = 11 and k = 7 that
    /// is 10 mod 7 = 3.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0)]
    [InlineData(10, 10, 9)]
    [InlineData(11, 10, 0)]
    [InlineData(31, 10, 0)]
    [InlineData(11, 7, 3)]
    [InlineData(6, 5, 0)]
    [InlineData(5, 5, 4)]
    [InlineData(0, 10, 0)]
    [InlineData(-4, 3, 0)]
    [InlineData(7, 1, 0)]
    public void Cycle_position(int n, int k, int expected)
    {
        using var host = LevelFixtures.Host();
        var s = AssemblyScene.Create();
        Assert.Equal(expected, s.Gm.FindSerialwiseNumOfXByRoutineOfX(n, k));
    }

    /// <summary>
    /// Ten templates per set put levels 1 to 10 in low, 11 to 20 in medium and 21 to 30 in high.
    /// Level 0 falls back to the first low template.
    /// </summary>
    [Theory]
    [InlineData(0, "low0")]
    [InlineData(1, "low0")]
    [InlineData(10, "low9")]
    [InlineData(11, "medium0")]
    [InlineData(20, "medium9")]
    [InlineData(21, "high0")]
    [InlineData(30, "high9")]
    public void Band_table_with_ten_per_set(int level, string expected)
    {
        using var host = LevelFixtures.Host();
        var s = AssemblyScene.Create();
        s.Gm.lowLevelsGraphicsTemplates = AssemblyScene.Templates("low", 10);
        s.Gm.MediumLevelsGraphicsTemplates = AssemblyScene.Templates("medium", 10);
        s.Gm.HighLevelsGraphicsTemplates = AssemblyScene.Templates("high", 10);
        Assert.Equal(expected, s.Gm.ChooseLevelTemplate(level).Name);
    }

    [Fact]
    public void The_index_uses_the_level_number_not_the_place_in_the_set()
    {
        using var host = LevelFixtures.Host();
        var s = AssemblyScene.Create();
        // The set sizes also fix where the bands end: low covers 1 to 10, medium 11 to 17 and high
        // 18 to 21. Level 11 opens the medium band, yet takes medium3, because 10 mod 7 = 3.
        s.Gm.lowLevelsGraphicsTemplates = AssemblyScene.Templates("low", 10);
        s.Gm.MediumLevelsGraphicsTemplates = AssemblyScene.Templates("medium", 7);
        s.Gm.HighLevelsGraphicsTemplates = AssemblyScene.Templates("high", 4);
        Assert.Equal("medium3", s.Gm.ChooseLevelTemplate(11).Name);
        Assert.Equal("high2", s.Gm.ChooseLevelTemplate(19).Name); // (19 − 1) mod 4
    }

    [Fact]
    public void Past_the_last_band_medium_or_high_is_drawn_from_the_seeded_source()
    {
        using var host = LevelFixtures.Host(seed: 77);
        var s = AssemblyScene.Create();
        s.Gm.lowLevelsGraphicsTemplates = AssemblyScene.Templates("low", 10);
        s.Gm.MediumLevelsGraphicsTemplates = AssemblyScene.Templates("medium", 10);
        s.Gm.HighLevelsGraphicsTemplates = AssemblyScene.Templates("high", 10);
        // A second source with the host's seed predicts the draws. This holds only while
        // ChooseLevelTemplate makes one Range(0, 2) draw per call and nothing else draws in
        // between; an extra draw would shift the sequence.
        var expected = new GameRandom(77);
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            // A 1 means high and a 0 means medium. The index is still fixed by the level: 30 mod
            // 10 = 0, hence only the two names ending in 0.
            var want = expected.Range(0, 2) == 1 ? "high0" : "medium0";
            var got = s.Gm.ChooseLevelTemplate(31).Name;
            Assert.Equal(want, got);
            seen.Add(got);
        }
        // Guards against a seed whose 40 draws all fall on one side, which would leave the other
        // branch untested.
        Assert.Contains("high0", seen);
        Assert.Contains("medium0", seen);
    }

    [Fact]
    public void Colour_lists_join_three_and_two_keys_and_level_four_takes_the_second_gradient()
    {
        using var host = LevelFixtures.Host();
        var s = AssemblyScene.Create();
        var gm = s.Gm;
        // The colours are all different, so a wrong list or a wrong index shows up as a wrong
        // value.
        gm.outerColorGradient1 = GameTheme.Keys("#100000", "#200000", "#300000");
        gm.outerColorGradient2 = GameTheme.Keys("#400000", "#500000");
        gm.innerColorGradient1 = GameTheme.Keys("#000010", "#000020", "#000030");
        gm.innerColorGradient2 = GameTheme.Keys("#000040", "#000050");
        gm.spikesRedVarientGradient = GameTheme.Keys("#010000", "#020000");
        gm.progressBarColorGradient = GameTheme.Keys("#000100", "#000200", "#000300", "#000400", "#000500");
        gm.spikesEnemyMat = new Material("spikes", Color.White);
        gm.obj_Or_Obstacles_Mat_1 = new Material("obstacles", Color.White);
        gm.playerMat = new Material("player", Color.White);

        gm.BuildColourListsFunc();
        Assert.Equal(new[] { "#100000", "#200000", "#300000", "#400000", "#500000" }.Select(Color.FromHex), gm.outerColors);
        Assert.Equal(5, gm.innerColors.Length);

        // Level 4 gives index 3, the fourth of the five joined colours and so the first key of the
        // second gradient.
        StaticChecks.currentLevel = 4;
        gm.GraphicsColorSetterFunc();
        Assert.Equal(3, GameplayManager.currentOuterColor);
        Assert.Equal(Color.FromHex("#400000"), gm.obj_Or_Obstacles_Mat_1.GetColor(Material.EmissionColor));
        // The inner colour does not follow the outer index here: entry 0 is expected while the
        // outer list stands at 3.
        Assert.Equal(Color.FromHex("#000010"), gm.obj_Or_Obstacles_Mat_1.GetColor(Material.MainColor));
        // The spikes have two keys, so level 4 takes key (4 - 1) mod 2 = 1.
        Assert.Equal(Color.FromHex("#020000"), gm.spikesEnemyMat.GetColor(Material.MainColor));
        Assert.Equal((3, Color.FromHex("#000400")), (gm.progressBarColorNumber, gm.playerMat.GetColor(Material.MainColor)));

        // Levels 1, 6 and 11 meet at key 0 because the bar has five keys. Level 0 must stay last
        // in this list, since the assertion after the loop reads the state it leaves behind.
        foreach (var (level, key) in new[] { (1, 0), (6, 0), (11, 0), (5, 4), (0, 0) })
        {
            StaticChecks.currentLevel = level;
            gm.GraphicsColorSetterFunc();
            Assert.Equal(key, gm.progressBarColorNumber);
            Assert.Equal(gm.progressBarColorGradient.ColorKeys[key].Color, gm.playerMat.GetColor(Material.MainColor));
        }
        // Level 0 takes key 0 of every list.
        Assert.Equal((0, Color.FromHex("#100000"), Color.FromHex("#010000")),
            (GameplayManager.currentOuterColor, gm.obj_Or_Obstacles_Mat_1.GetColor(Material.EmissionColor), gm.spikesEnemyMat.GetColor(Material.MainColor)));
    }

    [Theory]
    [InlineData(playerType.circleRing, true, false)]
    [InlineData(playerType.squareRing, false, true)]
    [InlineData(playerType.triangleRing, true, true)]
    public void The_template_switches_on_its_ring(playerType ring, bool circleOn, bool squareOn)
    {
        using var host = LevelFixtures.Host();
        var s = AssemblyScene.Create();
        // Only the low templates are given the ring under test, and level 2 picks the second of
        // them, low1. A triangle ring is expected to switch both ring objects on.
        LevelWiring.Wire(s.Gm, new LevelSets
        {
            Low = AssemblyScene.Templates("low", 2, ring), Medium = AssemblyScene.Templates("medium", 1), High = AssemblyScene.Templates("high", 1),
            Definitions = Array.Empty<LevelDefinition>(),
        }, s.Theme);
        s.Gm.BuildColourListsFunc();
        StaticChecks.currentLevel = 2;
        s.Gm.LoadLevelsGraphicsFunc();
        Assert.Equal((circleOn, squareOn), (s.Circle.ActiveSelf, s.Square.ActiveSelf));
        Assert.Equal("low1", s.Gm.currentlevelGraphicsObj!.Name);
    }

    [Fact]
    public void The_copy_of_a_shipped_track_sits_at_the_start_point_under_the_level_parent_with_its_path()
    {
        using var host = LevelFixtures.Host();
        var s = AssemblyScene.Create(GameTheme.Shared);
        // Wired without sets of its own, so the level comes from the shipped library, as the
        // comparison with LevelLibrary.Low[0] below relies on.
        LevelWiring.Wire(s.Gm);
        s.Gm.BuildColourListsFunc();
        StaticChecks.currentLevel = 1;
        s.Gm.LoadLevelsGraphicsFunc();
        var copy = s.Gm.currentlevelGraphicsObj!;
        // What is loaded has to be an instance; colouring, moving or destroying the template
        // itself would carry over to later loads.
        Assert.False(copy.IsTemplate);
        Assert.Same(s.Parent.Transform, copy.Transform.Parent);
        Assert.Equal(s.Spawn.Transform.Position, copy.Transform.Position);
        var path = copy.GetComponent<SplinePath>()!;
        // The path is read in world space, so it must have moved with the copy: it begins 2.5
        // units above the spawn point.
        Assert.Equal(s.Spawn.Transform.Position + new Vector3(0, 2.5f, 0), path.GetPointAtDistance(0));
        Assert.Equal(LevelLibrary.Low[0].GetComponent<SplinePath>()!.Length, path.Length, 3);
        // Exclusive or: exactly one of the two rings may be on.
        Assert.True(s.Circle.ActiveSelf ^ s.Square.ActiveSelf);
        // The copy uses the shared materials, which the level colours were written to.
        var obstacle = copy.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.CompareTag(Tags.obstacle));
        Assert.Same(s.Gm.obj_Or_Obstacles_Mat_1, obstacle.SharedMaterial);
        Assert.Equal(s.Gm.outerColors[0], obstacle.SharedMaterial!.GetColor(Material.EmissionColor));
    }

    [Fact]
    public void Coin_target_lies_ten_units_in_front_of_the_camera_under_the_coin_counter()
    {
        using var host = LevelFixtures.Host();
        var s = AssemblyScene.Create();
        s.Gm.RefreshCoinEndPosFromPixelToWorldFunc();
        var cam = s.Gm.mainCameraRef!.GetComponent<Camera>()!;
        var target = s.Gm.coinCollectEndPosRef3d!.Transform.Position;
        // Projects the placed target back through the same camera. Z is then the distance ahead of
        // it and X and Y are pixels, so on a screen 1000 wide the target should land at X = 850.
        var screen = cam.WorldToScreenPoint(target);
        var size = host.Runtime.ScreenSize;
        Assert.Equal(10f, screen.Z, 3);
        Assert.Equal(0.85f * size.X, screen.X, 1);
        Assert.Equal(0.95f * size.Y, screen.Y, 1);
    }
}
