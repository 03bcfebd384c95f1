/*
 * Rides the ring over items on a test track and reads the feedback from three places: counters on
 * GameplayManager, the objects spawned under the canvas and the level graphics parent (Made), and
 * the requests kept by the recording vibration service (Vibrations). Play builds a straight track
 * and wires canvas and effects before play starts. The finish test does the same wiring itself,
 * because it brings its own tracks.
 */
namespace Lumorra.Game.Tests.Scenes.Effects;

/// <summary>The ring on a real track asks for its feedback: what a player sees and feels for gates, targets, coins and the finish.</summary>
public class RingFeedbackTests : GameTestBase
{
    static PlayFixture Play(params string[] items)
    {
        var f = PlayFixture.Straight(items: items);
        f.Gm.canvasRef = UiKit.Canvas("Canvas").GameObject;
        // With a single entry the random cheer can only be this one, so a test can look for its
        // text.
        f.Gm.cheerUpDialogues = new[] { "NICE!" };
        EffectWiring.Wire(f.Gm, EffectTemplates.Create());
        return f;
    }

    /// <summary>
    /// Lists canvas children before level graphics, each in child order, which the gate test relies
    /// on when it compares the whole sequence. Level objects, the FPS counter and the banner are
    /// left out because they are no effects.
    /// </summary>
    static List<string> Made(PlayFixture f) =>
        f.Gm.canvasRef!.Transform.Children.Select(t => t.GameObject.Name)
            .Concat(f.Gm.allLevelGraphicParent!.Transform.Children.Select(t => t.GameObject.Name))
            .Where(n => !n.StartsWith("Level_", StringComparison.Ordinal) && n is not ("TextFPSCounter" or "cheerUpDialogueParent"))
            .ToList();

    static List<string> Vibrations(PlayFixture f) => ((RecordingVibration)f.Rt.Services.Vibration).Requests.Select(r => r.ToString()).ToList();

    [Fact]
    public void A_coin_taken_counts_one_flies_a_coin_and_buzzes()
    {
        using var f = Play("{\"item\": \"coin\", \"at\": 10}");
        f.Ring.Transform.LocalScale = new Vector3(0.7f);
        f.StartPlay();
        f.Host.Run(1.5f);
        Assert.Equal(1, f.Gm.collectedCoins);
        Assert.Contains("coinGraphicTemplate2D", Made(f));
        Assert.Equal(new[] { "25 ms" }, Vibrations(f));
    }

    [Fact]
    public void A_gate_scores_ten_and_a_perfect_target_fifty_with_a_cheer()
    {
        using var f = Play("{\"item\": \"gate\", \"at\": 10}", "{\"item\": \"perfect\", \"at\": 20}");
        f.Ring.Transform.LocalScale = new Vector3(0.7f);
        f.StartPlay();
        f.Host.Run(2.2f);
        // Ten for the gate and fifty for the target.
        Assert.Equal(60, f.Gm.collectedItemAsCoin);
        // Both scores use the same template, so the names alone cannot tell them apart; the text
        // values below do.
        Assert.Equal(new[] { "plus_1_FlyTxtTemplate2D", "plus_1_FlyTxtTemplate2D", "cheerupFlyTxtTemplate2D" }, Made(f));
        var texts = f.Gm.canvasRef!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("+10", texts);
        Assert.Contains("+50", texts);
        Assert.Contains("NICE!", texts);
    }

    // A forward finish spreads the stars along x; one after a left turn (the track running along -x) along z.
    public static TheoryData<string, Vector3> Finishes => new()
    {
        { LevelFixtures.Straight(), Vector3.UnitX },
        { """
          { "name": "fixture", "set": "low", "order": 1, "playerType": "circleRing", "runs": ["forward 20", "left 30"],
            "items": [{"item": "finish", "at": 55}] }
          """, Vector3.UnitZ },
    };

    [Theory, MemberData(nameof(Finishes))]
    public void The_finish_shakes_the_camera_buzzes_and_bursts_six_stars_around_the_ring(string track, Vector3 side)
    {
        using var f = PlayFixture.Create(LevelFixtures.Build(track));
        f.Gm.canvasRef = UiKit.Canvas("Canvas").GameObject;
        EffectWiring.Wire(f.Gm, EffectTemplates.Create());
        f.StartPlay();
        // Stops in the very frame of the finish, because the shake time is already counting down
        // from then on.
        for (int i = 0; i < 600 && !StaticChecks.isLevelFinish; i++) f.Step();
        Assert.True(StaticChecks.isLevelFinish);
        var p = f.Ring.Transform.Position;
        // One frame of 1/60 s has already been taken off the full shake time.
        Assert.Equal(GameplayManager.CameraShakeSeconds - 1 / 60f, f.Gm.mainCameraRef!.GetComponent<CameraShake>()!.ShakeTime, 2);
        Assert.Equal(new[] { "80 ms" }, Vibrations(f));
        // Positions relative to the ring, in the order the stars were made; they are compared by
        // index, so that order matters.
        var stars = f.Gm.allLevelGraphicParent!.Transform.Children.Where(t => t.GameObject.Name == "ringCollectStartsEfx").Select(t => t.Position - p).ToList();
        // Two rows of three: 2 to either side and 3 above, then 3 to either side and 4 above. For
        // the left turn side is z, so the first star is expected at (0, 0, -2).
        var expected = new[] { -2 * side, 2 * side, new Vector3(0, 3, 0), -3 * side, 3 * side, new Vector3(0, 4, 0) };
        Assert.Equal(expected.Length, stars.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], stars[i]) < 0.5f, $"star {i} at {stars[i]}");
    }
}
