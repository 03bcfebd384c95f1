namespace Lumorra.Game.Tests.Tools.Levels;

/// <summary>
/// The tools' play scene (benchmarks, the pilot, the level report, the play fixture) carries a run through the
/// finish the way the game scene does: the reward count, the confetti and the level-completed card, with nothing
/// logged as an error.
/// </summary>
public class PlaySceneFinishTests : GameTestBase
{
    public static TheoryData<string, int> Tracks() => new()
    {
        { nameof(LevelSet.low), 0 },    // circle ring
        { nameof(LevelSet.low), 1 },    // square ring
        { nameof(LevelSet.high), -1 },  // the last, hardest track
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_shipped_track_played_through_its_finish_logs_no_error_and_ends_on_the_level_completed_card(string set, int index)
    {
        var tracks = LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)];
        var template = tracks[index < 0 ? tracks.Length + index : index];
        bool square = template.GetComponent<CurrentPlayerType>()!._thisPlayerType == playerType.squareRing;
        using var f = PlayFixture.Create(template, square);
        var pilot = RingPilot.ForLevel(f.Rt, f.Level, square);
        f.StartPlay();
        for (int i = 0; i < 60 * 120 && !StaticChecks.isLevelFinish && f.Ring.GameObject.ActiveSelf; i++)
        {
            pilot.BeforeFrame(f.Ring);
            f.Step();
        }
        Assert.True(StaticChecks.isLevelFinish, $"the finish was not reached (ring at {f.Ring.distanceTravelled:0.#})");
        // The reward count, the coins blast and the card take about five seconds after the line.
        f.Host.Run(8f);
        Assert.True(f.Rt.Log.ErrorCount == 0, string.Join("\n", f.Rt.Log.Lines));
        var gm = f.Gm;
        Assert.True(gm.levelPassFailMenuParent!.ActiveInHierarchy, "the level-completed card is not up");
        Assert.True(gm.nextLevelBtn!.ActiveSelf);
        Assert.StartsWith("LEVEL ", gm.passOrFailTxt!.Value);
        Assert.Equal(Texts.Number(gm.collectedCoins), gm.collectedCoinsTxt!.Value);
    }
}
