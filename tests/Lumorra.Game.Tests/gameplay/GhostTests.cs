/*
 * Plays whole levels in headless games and checks how a stored best run becomes a ghost. Play puts
 * a run file into the game's store, opens the level and plays it to the end card, while StepLog
 * samples the game after each physics step. The tests then compare two such logs, or look at the
 * ghost's state, the run store and the log. The file has to be written before OpenLevel, because
 * the ghost's state is settled by the time that call returns.
 */
namespace Lumorra.Game.Tests.Gameplay;

/// <summary>The ghost of the best run rides the track at that run's pace and changes nothing of the run beside it.</summary>
public class GhostTests : GameTestBase
{
    /// <summary>After every physics step: the score, hits, coins and the pairs touching.</summary>
    sealed class StepLog(Runtime rt) : IFixedStepSystem
    {
        /// <summary>
        /// The tuples are later compared with exact equality, floats included, so even a tiny drift
        /// in the distance counts as a difference.
        /// </summary>
        public readonly List<(int score, int hits, int coins, int touching, float distance)> Steps = new();
        public FixedStepPhase Phase => FixedStepPhase.After;
        public void Step(float dt)
        {
            var gm = GameplayManager._instance;
            var ring = PlayerController._instance;
            // Steps taken before both the manager and the ring exist are left out of the log.
            if (gm == null || ring == null) return;
            Steps.Add((gm.collectedItemAsCoin, gm.levelHits, gm.collectedCoins, PhysicsWorld.Of(rt).TouchingPairs, ring.distanceTravelled));
        }
    }

    /// <summary>Plays level <paramref name="level"/> a second time in a session, with <paramref name="best"/> kept as its best run (or none).</summary>
    static (List<(int, int, int, int, float)> steps, RunGhost ghost, float ghostFarthest) Play(int level, byte[]? best, int ghostOption = 1)
    {
        // Seed 4 is the same for each call, so two calls differ only in the stored run and the
        // ghost option. The best runs are recorded under seed 9.
        using var game = FlowGame.Start(s => { s.SetInt("HighestUnlockedLevel", level); s.SetInt("ghost", ghostOption); }, seed: 4);
        if (best != null) game.Rt.Services.Runs.Write(RecordedRun.FileName(level), best);
        game.OpenLevel(level);
        var log = game.Rt.GetOrAddSystem(rt => new StepLog(rt));
        var ghost = game.Gm.runGhost!;
        // Keeps the peak distance, so a later drop in the ghost's Distance would not lower the
        // result.
        float farthest = 0;
        Assert.True(RunFixture.PlayToCard(game, () => farthest = MathF.Max(farthest, ghost.Distance)));
        return (log.Steps.ToList(), ghost, farthest);
    }

    [Fact]
    public void The_ghost_rides_the_best_run_and_every_physics_step_of_the_run_beside_it_is_the_same_as_without_it()
    {
        byte[] best;
        // The recording game is disposed before another starts, since the games share statics such
        // as GameplayManager._instance.
        using (var first = FlowGame.Start(seed: 9))
        {
            Assert.True(RunFixture.PlayToCard(first));
            best = RunFixture.RunFile(first, 1);
        }
        // Parsed for its Ghost array, whose second number from the end serves below as the
        // finishing distance. If that were 200, the ghost's farthest point would have to lie
        // between 199 and 200.01.
        var run = RecordedRun.Parse(best, out _)!;

        var (with, ghost, farthest) = Play(1, best);
        var (without, noGhost, _) = Play(1, null);
        Assert.True(ghost.Active);
        Assert.False(noGhost.Active);
        // It went the best run's way: to where that run finished.
        Assert.InRange(farthest, run.Ghost[^2] - 1f, run.Ghost[^2] + 0.01f);
        // Equal counts come first, which also keeps the index into the second list in range.
        Assert.Equal(without.Count, with.Count);
        for (int i = 0; i < with.Count; i++) Assert.True(with[i] == without[i], $"step {i}: {with[i]} with the ghost, {without[i]} without");
    }

    [Fact]
    public void Past_the_shipped_bands_a_run_of_the_levels_other_track_is_kept_for_the_loads_that_draw_it()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 35), seed: 4);
        var runs = (MemoryRunFiles)game.Rt.Services.Runs;
        // A well-formed run of the right level, but with a track name and hash that do not match
        // the loaded track. At level 1 such a mismatch gets the file moved aside; here it must
        // stay, because another load of level 35 may draw that track.
        var other = new RecordedRun { Level = 35, Track = "Level_other", TrackHash = new string('b', 64), Build = "x", FixedStep = 0.02f, Spans = [new TapeSpan(2, default)], Ghost = [0, 1.5f] };
        runs.Write(RecordedRun.FileName(35), other.ToJson());
        game.OpenLevel(35);
        Assert.False(game.Gm.runGhost!.Active);
        Assert.Empty(runs.MovedAside);
        Assert.Equal(["level-35.json"], runs.Names);
    }

    [Fact]
    public void The_ghost_option_off_keeps_it_away()
    {
        byte[] best;
        using (var first = FlowGame.Start(seed: 9))
        {
            Assert.True(RunFixture.PlayToCard(first));
            best = RunFixture.RunFile(first, 1);
        }
        var (_, ghost, farthest) = Play(1, best, ghostOption: 0);
        Assert.False(ghost.Active);
        // Play starts its maximum at 0, so 0 here means that Distance was not seen above zero
        // during the whole run.
        Assert.Equal(0, farthest);
    }

    [Theory]
    [InlineData("truncated", "not valid JSON")]
    [InlineData("other-level", "a run of level 7")]
    [InlineData("other-track", "another track")]
    [InlineData("not-a-run", "not a lumorra-run file")]
    [InlineData("huge", "too large")]
    public void A_run_file_the_game_cannot_use_is_moved_aside_with_one_log_line_and_there_is_no_ghost(string damage, string logged)
    {
        byte[] best;
        using (var first = FlowGame.Start(seed: 9))
        {
            Assert.True(RunFixture.PlayToCard(first));
            best = RunFixture.RunFile(first, 1);
        }
        string text = System.Text.Encoding.UTF8.GetString(best);
        var run = RecordedRun.Parse(best, out _)!;
        // The two Replace cases depend on the exact text of the saved JSON: if "level":1, were
        // written with a space, nothing would be replaced and the file would stay usable. The last
        // case is one byte over the size limit, and must be reported for its size although its
        // zero bytes are not JSON either.
        byte[] bad = damage switch
        {
            "truncated" => best[..(best.Length - 40)],
            "other-level" => System.Text.Encoding.UTF8.GetBytes(text.Replace("\"level\":1,", "\"level\":7,")),
            "other-track" => System.Text.Encoding.UTF8.GetBytes(text.Replace(run.TrackHash, new string('0', 64))),
            "not-a-run" => "{\"totalCoins\": 5}"u8.ToArray(),
            _ => new byte[IRunFiles.MaxBytes + 1],
        };
        using var game = FlowGame.Start(seed: 4);
        var runs = (MemoryRunFiles)game.Rt.Services.Runs;
        runs.Write(RecordedRun.FileName(1), bad);
        game.OpenLevel(1);
        Assert.False(game.Gm.runGhost!.Active);
        Assert.Equal(["level-1.json"], runs.MovedAside);
        // Exactly one line may name both the file and the expected reason; a repeated report fails
        // as well.
        Assert.Single(game.Rt.Log.Lines, l => l.Contains("runs/level-1.json", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }
}
