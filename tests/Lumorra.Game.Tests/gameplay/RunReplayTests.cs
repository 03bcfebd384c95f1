namespace Lumorra.Game.Tests.Gameplay;

/// <summary>A completed run is kept as a file and a replay through the real game reaches its result again.</summary>
public class RunReplayTests : GameTestBase
{
    [Theory]
    [InlineData(1, 1, false, null)]
    [InlineData(3, 2, false, null)]
    [InlineData(3, 2, true, null)] // played as the second level of the session: the replay opens it first
    [InlineData(35, 6, false, null)] // past the shipped bands: the track itself is drawn from the seed
    [InlineData(1, 1, true, 15)] // opened in the afternoon: the reminder draws its delay from the scene's random source
    [InlineData(1, 1, true, 4)]
    public void A_recorded_run_replayed_through_the_game_reaches_the_same_result(int level, int seed, bool secondScene, int? hour) =>
        RecordAndReplay(level, seed, secondScene, null, hour);

    [Fact]
    public void A_run_played_at_a_windows_uneven_frame_times_replays_to_the_same_result()
    {
        // 40 to 75 frames a second, never two alike for long: what vsync misses and a busy desktop give.
        var jitter = new Random(5);
        var run = RecordAndReplay(4, 3, false, () => 1f / (40 + (float)jitter.NextDouble() * 35));
        Assert.True(run.Spans.Length > run.FrameCount / 2, "uneven frames do not fold into runs");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 3)]
    public void A_run_started_by_a_drag_on_open_ground_replays_with_control_from_the_same_frame(int level, int seed)
    {
        // The drag starts the run in the middle of a frame, not between two as PLAY does: its replay must not start a frame early.
        int controlAt = -1;
        void NoteControl() { if (controlAt < 0 && StaticChecks.canManualControl) controlAt = RunTape.Current!.FrameIndex; }
        var run = RecordAndReplay(level, seed, false, null, dragStart: true, eachFrame: NoteControl);
        int replayedControlAt = -1;
        RunReplay.PlayHeadless(run, () => { if (replayedControlAt < 0 && StaticChecks.canManualControl) replayedControlAt = RunTape.Current!.FrameIndex; });
        Assert.True(controlAt > 0);
        Assert.Equal(controlAt, replayedControlAt);
    }

    static RecordedRun RecordAndReplay(int level, int seed, bool secondScene, Func<float>? frameTime, int? hour = null, bool dragStart = false, Action? eachFrame = null)
    {
        byte[] file;
        RunResult played;
        using (var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", level), seed: seed))
        {
            // The device clock's hour is read as the game scene starts.
            if (hour is int h) ((FixedClock)game.Rt.Services.Clock).Now = new DateTime(2026, 3, 2, h, 30, 0);
            if (secondScene) game.OpenLevel(level);
            Assert.True(RunFixture.PlayToCard(game, eachFrame, frameTime: frameTime, dragStart: dragStart));
            var gm = game.Gm;
            played = new RunResult(gm.collectedItemAsCoin, gm.levelHits, gm.collectedCoins, gm.levelRecordChange!.Value.RunStars);
            file = RunFixture.RunFile(game, level);
        }
        var run = RecordedRun.Parse(file, out var problem);
        Assert.True(run != null, problem);
        Assert.Equal(played, run!.Result);
        var outcome = RunReplay.PlayHeadless(run);
        Assert.True(outcome.Matches, outcome.Describe());
        Assert.Equal(hour ?? 12, run.ClockHour);
        if (hour == null)
        {
            // A file kept before the hour was noted replays at noon, as it always did.
            var older = RecordedRun.Parse(System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(file).Replace("\"clockHour\":12,", "")), out problem);
            Assert.True(older != null && older.ClockHour == null, problem);
            Assert.True(RunReplay.PlayHeadless(older!).Matches);
        }
        return run;
    }
}
