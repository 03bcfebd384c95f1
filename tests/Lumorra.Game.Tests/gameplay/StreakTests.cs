/*
 * Drives the streak by calling the manager's StreakPassFunc and StreakBreakFunc directly on a
 * started level, so no ring has to be steered through gates. Results are read from three places:
 * the manager's own counters and texts, the sound player's log of requests, and the fly texts
 * active in the scene. Play() comes before the passes in each streak test, and a frame is stepped
 * where something on screen is checked. The last test needs no game: it checks the rule that
 * decides whether a pass was close.
 */
namespace Lumorra.Game.Tests.Gameplay;

/// <summary>The streak of clean passes: when it shows, what it plays and pays, what ends it, and the card's best.</summary>
public class StreakTests : GameTestBase
{
    /// <summary>
    /// Filters the sound player's request log by clip name and keeps its order, so an index is the
    /// order of play and [^1] is the latest request.
    /// </summary>
    static SfxRecord[] Sounds(FlowGame game, string clip) => SfxPlayer.Of(game.Rt).Requests.Where(r => r.Clip == clip).ToArray();

    /// <summary>
    /// Reads the text from the children of active fly text objects only; one that is inactive in
    /// the hierarchy is not counted.
    /// </summary>
    static string[] FlyTexts(FlowGame game) =>
        game.Rt.AllObjects().Where(o => o.ActiveInHierarchy && o.GetComponent<FlyTextMotion>() != null)
            .Select(o => o.GetComponentInChildren<Text>()!.Value).ToArray();

    [Fact]
    public void The_streak_shows_from_three_rises_in_pitch_and_pays_every_fifth_pass()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        var at = gm.PlayerRingObj()!.Transform.Position;
        var shown = new List<string>();
        for (int i = 1; i <= 10; i++)
        {
            // Read anew before each pass, so the check below sees only what this one pass paid.
            int score = gm.collectedItemAsCoin;
            gm.StreakPassFunc(at);
            game.Step();
            // A hidden label is noted as an empty string, so one list checks both when the streak
            // shows and what it says.
            shown.Add(game.Shown(gm.streakParent) ? gm.streakTxt!.Value : "");
            // Passes 5 and 10 raise the score by StreakBonus; the other eight must leave it as it
            // was.
            Assert.Equal(i % 5 == 0 ? score + GameplayManager.StreakBonus : score, gm.collectedItemAsCoin);
            if (i == 5) Assert.Contains("+25", FlyTexts(game));
        }
        Assert.Equal(new[] { "", "", "×3 STREAK", "×4 STREAK", "×5 STREAK", "×6 STREAK", "×7 STREAK", "×8 STREAK", "×9 STREAK", "×10 STREAK" }, shown);

        // A semitone a pass.
        var pitches = Sounds(game, "PlayerCollect").Select(r => r.Pitch).ToArray();
        Assert.Equal(10, pitches.Length);
        Assert.Equal(1f, pitches[0]);
        // A semitone is a factor of 2^(1/12), about 1.0595, so the tenth chime is 2^(9/12), about
        // 1.68 times the first. Each pitch is compared with the one before it to three decimals,
        // which leaves room for float rounding.
        for (int i = 1; i < pitches.Length; i++) Assert.Equal(pitches[i - 1] * MathF.Pow(2, 1 / 12f), pitches[i], 3);
    }

    /// <summary>
    /// Two and three passes lie on either side of the point where the streak begins to show: a
    /// streak that was never seen ends without a sound.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void A_hit_ends_the_streak_with_a_falling_sound_once_it_was_showing(int passes, bool sound)
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        for (int i = 0; i < passes; i++) gm.StreakPassFunc(default);
        gm.StreakBreakFunc();
        game.Step();
        Assert.Equal(0, gm.streak);
        // The break clears the running count but leaves the best, which is what the completed card
        // reads later.
        Assert.Equal(passes, gm.streakBest);
        Assert.False(game.Shown(gm.streakParent));
        Assert.Equal(sound ? 1 : 0, Sounds(game, "StreakLost").Length);

        // The next pass starts again from one: its chime is back at the first pitch.
        gm.StreakPassFunc(default);
        Assert.Equal(1f, Sounds(game, "PlayerCollect")[^1].Pitch);
        // One new pass is below every best tested here (2, 3 and 7), so the best must not move.
        Assert.Equal(passes, gm.streakBest);
    }

    [Fact]
    public void The_completed_card_shows_the_runs_best_streak_and_the_game_over_card_does_not()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        // Six passes, a break and one more leave a current streak of 1 and a best of 6, so the
        // card can show ×6 only by reading the best.
        for (int i = 0; i < 6; i++) gm.StreakPassFunc(default);
        gm.StreakBreakFunc();
        gm.StreakPassFunc(default);
        gm.LevelCompletedFunc();
        Assert.True(game.Shown(gm.streakBestTxt?.GameObject));
        Assert.Equal("BEST STREAK\n×6", gm.streakBestTxt!.Value);

        game.OpenLevel(1);
        game.Play();
        // Opening a level again starts its best from zero; nothing carries over from the run
        // before.
        Assert.Equal(0, game.Gm.streakBest);
        game.Gm.StartCoroutine(game.Gm.GameOverFunc());
        game.Step();
        Assert.False(game.Shown(game.Gm.streakBestTxt?.GameObject));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_completed_card_shows_a_best_streak_only_when_it_showed_in_play(int passes, bool shown)
    {
        using var game = FlowGame.Start();
        game.Play();
        // No break comes before completion, so a streak still running at the end has to count as
        // the best too.
        for (int i = 0; i < passes; i++) game.Gm.StreakPassFunc(default);
        game.Gm.LevelCompletedFunc();
        Assert.Equal(shown, game.Shown(game.Gm.streakBestTxt?.GameObject));
    }

    [Fact]
    public void Streak_passes_allocate_nothing_once_their_texts_were_made()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        void Round()
        {
            for (int i = 0; i < 12; i++) { gm.StreakPassFunc(default); game.Step(); }
            gm.StreakBreakFunc();
            game.Step(90); // the fly texts go back to their pool
        }
        // Two unmeasured rounds come first, so that one-time work such as making the texts is done
        // before the counter is read.
        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // No frame is stepped between the two readings: the zero covers the twelve passes and the
        // break themselves, not the drawing or motion of a frame. The counter is per thread, so
        // work on other threads does not disturb it.
        for (int i = 0; i < 12; i++) gm.StreakPassFunc(default);
        gm.StreakBreakFunc();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false, 1.3f, 1.0f, false)] // a gate of 1.3 passed at 1.0: room to spare
    [InlineData(false, 1.3f, 1.2f, true)]  // at 1.2: a hair
    [InlineData(false, 2.2f, 2.1f, true)]  // posts
    [InlineData(true, 1.5f, 3.0f, false)]  // around a bar of 1.5 at full size: hole 2.1
    [InlineData(true, 1.5f, 2.3f, true)]   // hole 1.61
    public void A_pass_is_close_when_it_clears_by_less_than_a_hair(bool around, float limit, float size, bool close)
    {
        // For a gate the margin is limit minus size: 1.3 - 1.0 = 0.3 is not close, 1.3 - 1.2 = 0.1
        // is. Around a bar it is the hole, 0.7 of the size, minus the limit: 3.0 * 0.7 - 1.5 = 0.6
        // is not close, 2.3 * 0.7 - 1.5 = 0.11 is.
        var c = new PassClearance { aroundIt = around, limit = limit };
        Assert.Equal(close, c.IsClose(size));
    }
}
