using Lumorra.Engine;
using Lumorra.Game.Tests.Flow;

namespace Lumorra.Game.Tests.Records;

/// <summary>A completed run is kept as a file and a replay through the real game reaches its result again.</summary>
public class RunReplayTests : FlowTestBase
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 2, true)] // played as the second level of the session: the replay opens it first
    [InlineData(35, 6, false)] // past the shipped bands: the track itself is drawn from the seed
    public void A_recorded_run_replayed_through_the_game_reaches_the_same_result(int level, int seed, bool secondScene)
    {
        byte[] file;
        RunResult played;
        using (var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", level), seed: seed))
        {
            if (secondScene) game.OpenLevel(level);
            Assert.True(RunFixture.PlayToCard(game));
            var gm = game.Gm;
            played = new RunResult(gm.collectedItemAsCoin, gm.levelHits, gm.collectedCoins, gm.levelRecordChange!.Value.RunStars);
            file = RunFixture.RunFile(game, level);
        }
        StaticChecks.ResetToDefaults();
        var run = RecordedRun.Parse(file, out var problem);
        Assert.True(run != null, problem);
        Assert.Equal(played, run!.Result);
        var outcome = RunReplay.PlayHeadless(run);
        Assert.True(outcome.Matches, outcome.Describe());
    }
}
