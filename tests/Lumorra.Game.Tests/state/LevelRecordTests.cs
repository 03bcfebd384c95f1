/*
 * Follows a level's record from the end of a run to the store, the completed card, the level map
 * and the next launch. Finish plays out the end of a level with chosen numbers, and the tests then
 * read keys such as levelStars1, whose last digits are the level number. The stars and NEW BEST
 * mark appear over time, so a test must run the game on before it reads the card. Replays need
 * OpenLevel before the next Finish, and a restart is a second FlowGame given the first one's
 * stored values.
 */
namespace Lumorra.Game.Tests.State;

/// <summary>Stars and bests per level: kept only when bettered, shown on the completed card and the map; the place reached by play survives unlock-all.</summary>
public class LevelRecordTests : GameTestBase
{
    /// <summary>Finishes the open level with this score after this many hits, as the reward count does.</summary>
    static void Finish(FlowGame game, int score, int hits, float seconds = 30f)
    {
        // Play comes first and no frame is stepped after the fields are written, so
        // LevelCompletedFunc records exactly the numbers given here.
        game.Play();
        var gm = game.Gm;
        gm.levelHits = hits;
        gm.levelPlaySeconds = seconds;
        gm.collectedItemAsCoin = score;
        StaticChecks.isLevelFinish = true;
        gm.LevelCompletedFunc();
    }

    /// <summary>
    /// Left to right; a star not yet earned or not yet revealed reads ☆.
    /// </summary>
    static string[] CardStars(FlowGame game) => Enumerable.Range(0, 3).Select(i => game.Obj("levelStar" + i).GetComponent<Text>()!.Value).ToArray();

    /// <summary>
    /// A finished run never drops below one star in these cases, however many hits it took.
    /// </summary>
    [Theory]
    // hits → stars: no hit ★★★, one quarter of the bar ★★, more ★
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(6, 1)]
    public void Stars_follow_the_hits_of_a_finished_run(int hits, int stars) => Assert.Equal(stars, LevelRecords.StarsFor(hits));

    /// <summary>
    /// The record is written as the level completes, before the card has shown anything. Time is
    /// stored in whole milliseconds, so 24.5 seconds becomes 24500.
    /// </summary>
    [Fact]
    public void Finishing_level_1_with_no_hit_stores_three_stars_and_the_best_and_the_card_brings_the_stars_in_one_by_one_with_new_best()
    {
        using var game = FlowGame.Start();
        Finish(game, score: 1230, hits: 0, seconds: 24.5f);
        var reveal = game.Obj("levelStarsRow").GetComponent<LevelStarsReveal>()!;

        Assert.Equal(3, game.Store.GetInt("levelStars1"));
        Assert.Equal(1230, game.Store.GetInt("levelBest1"));
        Assert.Equal(0, game.Store.GetInt("levelBestHits1"));
        Assert.Equal(24500, game.Store.GetInt("levelBestTime1"));
        Assert.Equal(2, game.Store.GetInt("progressLevel"));

        // The reveal runs on game time: nothing after one frame, one star half a second later, and
        // all three with the mark after 1.2 seconds more.
        game.Step();
        Assert.Equal(0, reveal.StarsShown);
        Assert.False(reveal.NewBestShown);
        Assert.Equal(["☆", "☆", "☆"], CardStars(game));
        game.Run(0.5f);
        Assert.Equal(1, reveal.StarsShown); // one by one
        game.Run(1.2f);
        Assert.Equal(3, reveal.StarsShown);
        Assert.Equal(["★", "★", "★"], CardStars(game));
        Assert.True(reveal.NewBestShown);
        // One sound for each star brought in.
        Assert.Equal(3, SfxPlayer.Of(game.Rt).Requests.Count(r => r.Clip == "coin_collect_thin"));
        Assert.True(game.Shown("levelShareBtn"));
    }

    [Fact]
    public void Share_on_the_completed_card_opens_the_share_sheet_with_the_level_score_and_stars()
    {
        // With no progressLevel stored, the game opens at the highest unlocked level, which is why
        // the shared text speaks of level 6.
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 6));
        var sheet = (RecordingShareSheet)game.Rt.Services.ShareSheet;
        Finish(game, score: 1250, hits: 1);
        game.Run(2f);
        // Counted just before the click, so the last check sees only the sound of this one press.
        int clicks = game.ClickSounds;
        game.Click("levelShareBtn");
        var shared = Assert.Single(sheet.Shares);
        Assert.Equal("\"LUMORRA\"", shared.Subject);
        Assert.StartsWith("I finished level 6 of \"LUMORRA\" with 1,250 points and ★★☆. Can you beat it?", shared.Text);
        Assert.Contains(Share.DefaultPlayStoreLinks, shared.Text);
        Assert.Contains(Share.DefaultAppStoreLinks, shared.Text);
        Assert.Equal(clicks + 1, game.ClickSounds);
    }

    /// <summary>
    /// The mark belongs to the best score, not to the latest run: 400 at full speed leaves both 500
    /// and its mark, while 600 replaces the score and clears the mark to 0.
    /// </summary>
    [Fact]
    public void A_best_made_with_the_game_slowed_keeps_its_mark_until_a_full_speed_run_beats_it()
    {
        using var game = FlowGame.Start(s => s.SetInt("gameSpeed", 80));
        Finish(game, score: 500, hits: 0);
        game.Run(2f);
        Assert.Equal(1, game.Store.GetInt("levelBestAssisted1"));
        Assert.True(game.Shown("levelNewBestAssisted"));

        Assert.True(GameOptions.TrySet(OptionId.gameSpeed, 100, out _));
        game.OpenLevel(1);
        Finish(game, score: 400, hits: 0); // not better: the slowed best stays, with its mark
        Assert.Equal((500, 1), (game.Store.GetInt("levelBest1"), game.Store.GetInt("levelBestAssisted1")));
        game.OpenLevel(1);
        Finish(game, score: 600, hits: 0);
        Assert.Equal((600, 0), (game.Store.GetInt("levelBest1"), game.Store.GetInt("levelBestAssisted1")));
    }

    [Fact]
    public void A_worse_replay_keeps_the_better_record_and_shows_the_stars_held_dimmer_and_no_new_best()
    {
        using var game = FlowGame.Start();
        Finish(game, score: 900, hits: 0, seconds: 30f);
        game.OpenLevel(1);
        Finish(game, score: 400, hits: 2, seconds: 20f);
        game.Run(2f);

        // Each part is judged by itself, except that the time goes with the best score. The second
        // run was faster (20 seconds against 30) but scored less, so 30000 stays.
        Assert.Equal((3, 900, 0, 30000), (game.Store.GetInt("levelStars1"), game.Store.GetInt("levelBest1"), game.Store.GetInt("levelBestHits1"), game.Store.GetInt("levelBestTime1")));
        var reveal = game.Obj("levelStarsRow").GetComponent<LevelStarsReveal>()!;
        // StarsShown counts this run's stars: two hits earn one. The other two are still drawn as
        // ★ because the record holds them, and only their lower alpha sets them apart.
        Assert.Equal(1, reveal.StarsShown);
        Assert.False(reveal.NewBestShown);
        var stars = Enumerable.Range(0, 3).Select(i => game.Obj("levelStar" + i).GetComponent<Text>()!).ToArray();
        Assert.All(stars, s => Assert.Equal("★", s.Value));
        Assert.True(stars[1].Color.a < stars[0].Color.a && stars[2].Color.a < stars[0].Color.a, "the stars held from before are dimmer");

        // A higher score with more hits: the best and its time move, the stars and fewest hits stay.
        game.OpenLevel(1);
        // One hit would give two stars, so the stored three stay, as do the 0 hits. The score
        // beats 900 and brings its own time along, although 40 seconds is slower than 30.
        Finish(game, score: 1500, hits: 1, seconds: 40f);
        Assert.Equal((3, 1500, 0, 40000), (game.Store.GetInt("levelStars1"), game.Store.GetInt("levelBest1"), game.Store.GetInt("levelBestHits1"), game.Store.GetInt("levelBestTime1")));
        game.Run(2f);
        Assert.True(game.Obj("levelStarsRow").GetComponent<LevelStarsReveal>()!.NewBestShown);
    }

    [Fact]
    public void The_map_shows_each_open_levels_stars_and_the_total_and_opens_at_the_level_being_played()
    {
        using var game = FlowGame.Start(s =>
        {
            // Both values are needed: the first unlocks the levels, the second is the place
            // reached by play, which the game checks against the first.
            s.SetInt("HighestUnlockedLevel", 30);
            s.SetInt("progressLevel", 30);
            s.SetInt("levelStars1", 3);
            s.SetInt("levelStars2", 1);
        });
        game.OpenLevel(2);
        // One hit earns two stars, which replaces the single star stored for level 2.
        Finish(game, score: 10, hits: 1);
        game.OpenLevel(29);
        game.Gm.LevelsShowBtnFunc();
        game.Step();

        string StarsOf(int level) => game.Obj("LevelStar" + level).GetComponent<Text>()!.Value;
        Assert.Equal("★★★", StarsOf(1));
        Assert.Equal("★★☆", StarsOf(2));
        Assert.Equal("☆☆☆", StarsOf(3));
        // 3 from level 1 and 2 from level 2 make 5; 300 is three stars for each of 100 levels.
        Assert.Equal("★ 5 / 300", game.Obj("levelsTotalStarsTxt").GetComponent<Text>()!.Value);
        // Level 29's row is in view, not the top of the map.
        var view = game.Obj("levelsScrollView").GetComponent<RectTransform>()!.WorldRect;
        var tile = game.Obj("LevelBtn29").GetComponent<RectTransform>()!.WorldRect;
        // The whole tile must lie inside the view, so a row cut off at either edge fails.
        Assert.True(tile.Y >= view.Y && tile.Y + tile.Height <= view.Y + view.Height, $"level 29 at {tile} is outside the view {view}");
    }

    /// <summary>
    /// One bad part discards the level's whole record: with a best of -20 the two stored stars are
    /// not shown either. Level 3 keeps its own stars.
    /// </summary>
    [Theory]
    [InlineData("levelStars4", 5)]
    [InlineData("levelStars4", -1)]
    [InlineData("levelBest4", -20)]
    [InlineData("levelBestHits4", -1)]
    public void A_stored_record_out_of_range_is_ignored_for_its_level_with_one_log_line_and_the_next_finish_replaces_it(string key, int value)
    {
        using var game = FlowGame.Start(s =>
        {
            s.SetInt("HighestUnlockedLevel", 5);
            s.SetInt("levelStars4", 2);
            s.SetInt("levelBest4", 300);
            s.SetInt("levelStars3", 2);
            // Written last, so it overwrites the valid value of the same key set above.
            s.SetInt(key, value);
        });
        game.Gm.LevelsShowBtnFunc();
        game.Step();
        // Makes the map read the records once more; the damage must still have been logged just
        // once.
        LevelsHandler._instance.RefreshLevels();
        Assert.Equal("☆☆☆", game.Obj("LevelStar4").GetComponent<Text>()!.Value);
        Assert.Equal("★★☆", game.Obj("LevelStar3").GetComponent<Text>()!.Value);
        Assert.Single(game.Rt.Log.Lines, l => l.Contains("level 4", StringComparison.Ordinal));

        game.Gm.LevelsHideBtnFunc();
        game.OpenLevel(4);
        Finish(game, score: 50, hits: 2);
        // Where 300 was still stored as the best, 50 would lose to it if the old record counted.
        // It is stored because the damaged record gives it nothing to beat.
        Assert.Equal((1, 50, 2), (game.Store.GetInt("levelStars4"), game.Store.GetInt("levelBest4"), game.Store.GetInt("levelBestHits4")));
    }

    [Fact]
    public void After_unlock_all_and_a_restart_the_game_starts_at_the_level_reached_by_play()
    {
        // Declared outside the using block so the values outlive the first game and can seed the
        // second.
        IReadOnlyDictionary<string, int> stored;
        using (var game = FlowGame.Start(s => { s.SetInt("HighestUnlockedLevel", 4); s.SetInt("progressLevel", 4); }))
        {
            game.Click("unlockAllLevelsBtn");
            // Unlock-all raises the highest unlocked level to 100 but leaves the place reached by
            // play at 4, so finishing level 4 still counts as progress.
            Assert.Equal(100, StaticChecks.HighestUnlockedLevel);
            Finish(game, score: 10, hits: 0); // level 4, the newest by play: the place moves on to 5
            stored = game.Store.Snapshot();
            game.Rt.Shutdown();
        }
        using var again = FlowGame.Start(s => { foreach (var (k, v) in stored) s.SetInt(k, v); });
        // Were the start taken from the highest unlocked level, this would be 100.
        Assert.Equal(5, StaticChecks.currentLevel);
        Assert.Equal(100, StaticChecks.HighestUnlockedLevel);
        Assert.Equal("Level 5", again.Gm.currentLevelTxt!.Value);
    }

    /// <summary>
    /// The place is brought down to the highest unlocked level, 6, and not sent back to level 1.
    /// </summary>
    [Fact]
    public void A_place_beyond_the_highest_unlocked_level_is_damage_and_resumes_there_with_one_log_line()
    {
        using var game = FlowGame.Start(s => { s.SetInt("HighestUnlockedLevel", 6); s.SetInt("progressLevel", 60); });
        Assert.Equal(6, StaticChecks.currentLevel);
        Assert.Single(game.Rt.Log.Lines, l => l.Contains("\"progressLevel\"", StringComparison.Ordinal));
    }
}
