using System.Collections;

namespace Lumorra.Game.Tests.Gameplay;

/// <summary>Starts sequences the way the player ring will: on a component of its own.</summary>
sealed class SequenceHost : Behaviour { }

/// <summary>The reward count after the finish, the revive with its countdown, and the video offers of the end menu.</summary>
public class ReviveAndRewardTests : GameTestBase
{
    /// <summary>Starts the reward count on a component of its own, as the ring does at the finish.</summary>
    static Coroutine StartRewardCount(FlowGame game)
    {
        var ring = new GameObject("ringStandIn").AddComponent<SequenceHost>();
        return ring.StartCoroutine(game.Gm.LevelEndRewardResultFunc());
    }

    [Theory]
    [InlineData(25, 4, 3, 125, 1)]  // 100 extra points: one step
    [InlineData(30, 5, 0, 230, 2)]  // 150 extra points: two steps of 100
    [InlineData(0, 7, 6, 0, 0)]     // no score: no counting, the coins are just the coins taken
    [InlineData(1, 10, 2, 101, 1)]
    public void The_reward_count_turns_the_score_into_coins(int score, int x, int coins, int finalScore, int steps)
    {
        using var game = FlowGame.Start();
        game.Play();
        game.Step();
        StaticChecks.canManualControl = false; // the ring stands still: no gate adds to the score meanwhile
        var gm = game.Gm;
        gm.collectedItemAsCoin = score;
        gm.collectedCoins = coins;
        game.Run(0.3f); // let the score display take the new value (its jolt draws random numbers)
        double start = game.Now;
        var count = StartRewardCount(game);
        Assert.Contains(SfxPlayer.Of(game.Rt).Requests, r => r.Clip == "LevelComplete");

        game.RunUntil(start, 1.45f);
        Assert.DoesNotContain(game.Rt.AllObjects(), o => o.Name == "xRewardFlyTxt");
        game.RunUntil(start, 1.52f);
        var fly = game.Obj("xRewardFlyTxt");
        Assert.Same(gm.canvasRef!.Transform, fly.Transform.Parent);
        Assert.Equal($"{gm.rewardReachedByNumberX}x Reward", fly.GetComponent<Text>()!.Value);
        // The confetti before it draws from the same source, so the test sets the multiplier it wants
        // while the text shows: the counting reads it a second later.
        gm.rewardReachedByNumberX = x;

        // The counting starts a second later and adds 100 a frame.
        game.RunUntil(start, 2.47f);
        Assert.Equal(score, gm.collectedItemAsCoin);
        var shown = new List<int>();
        game.RunUntil(() => { shown.Add(gm.collectedItemAsCoin); return SfxPlayer.Of(game.Rt).Requests.Any(r => r.Clip == "coinBunchCollect"); }, 2f);
        Assert.Equal(steps, shown.Distinct().Count() - 1);
        Assert.Equal(finalScore, gm.collectedItemAsCoin);
        game.Step();
        Assert.Equal(finalScore.ToString(), gm.collectedItemAsCoinTxt!.Value);

        game.RunUntil(() => count.IsDone, 3f);
        Assert.Equal(coins + finalScore, gm.collectedCoins);
        Assert.True(game.Shown(gm.levelPassFailMenuParent) && game.Shown(gm.nextLevelBtn));
        Assert.Equal("LEVEL 1 COMPLETED", gm.passOrFailTxt!.Value);
    }

    [Fact]
    public void The_multiplier_runs_from_2_to_10_and_never_shows_1x_or_11x()
    {
        using var game = FlowGame.Start(seed: 11);
        game.Play();
        var ring = new GameObject("ringStandIn").AddComponent<SequenceHost>();
        for (int i = 0; i < 150; i++) ring.StartCoroutine(game.Gm.LevelEndRewardResultFunc());
        game.Run(1.6f);
        var shown = game.Rt.AllObjects().Where(o => o.Name == "xRewardFlyTxt").Select(o => o.GetComponent<Text>()!.Value).ToList();
        Assert.Equal(150, shown.Count);
        var values = shown.Select(s => int.Parse(s[..s.IndexOf('x')])).ToHashSet();
        Assert.Subset(Enumerable.Range(2, 9).ToHashSet(), values);
        Assert.Contains(2, values);
        Assert.Contains(10, values);
    }

    [Fact]
    public void A_paid_revive_counts_3_2_1_GO_refills_the_bar_and_hands_back_control()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        var ring = gm.PlayerRingObj()!;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 1f);
        game.Click(gm.reviveBtn);
        Assert.Equal("revive", StaticChecks.rewardedVideAdsWatchPurpose);
        Assert.False(gm.canRevive);
        Assert.Contains("Show", game.Ads.Calls);

        game.Ads.Raise(ScriptedAdClient.Watched);
        game.Step(); // the events are handled at the next frame's start
        Assert.Equal("null", StaticChecks.rewardedVideAdsWatchPurpose);
        Assert.False(game.Shown(gm.levelPassFailMenuParent));

        // Every change the player sees: the countdown text and the life bar under it.
        var seen = new List<(string text, float fill, bool shown)>();
        game.RunUntil(() =>
        {
            var now = (gm.reviveCountDownTxt!.Value, gm.playerLifeStatusBarFillImage!.FillAmount, game.Shown(gm.reviveCountDownParent));
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            return StaticChecks.canManualControl;
        }, 6f);
        Assert.Equal(new (string, float, bool)[]
        {
            ("3", 0f, true), ("2", 0.25f, true), ("1", 0.5f, true), ("GO", 0.75f, true), ("", 1f, false),
        }, seen);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(1f, gm.playerLifeStatusBarFillImage!.FillAmount);

        // The offer's own clock ran on: it still reported the failure once its 3.1 s were over.
        Assert.Equal(1, game.EventsOf(ProgressionStatus.Fail));
    }

    [Fact]
    public void The_countdown_takes_a_second_per_step_after_the_grant()
    {
        using var game = FlowGame.Start();
        StaticChecks.testingKPINoAds = true;
        game.Play();
        var gm = game.Gm;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 0.2f);
        game.Click(gm.reviveBtn);
        double granted = game.Now;
        game.RunUntil(granted, 0.95f);
        Assert.Equal("3", gm.reviveCountDownTxt!.Value);
        game.RunUntil(granted, 1.05f);
        Assert.Equal("2", gm.reviveCountDownTxt.Value);
        game.RunUntil(granted, 3.95f);
        Assert.Equal("GO", gm.reviveCountDownTxt.Value);
        Assert.False(StaticChecks.canManualControl);
        game.RunUntil(granted, 4.05f);
        Assert.True(StaticChecks.canManualControl);
    }

    [Fact]
    public void The_ring_stands_on_the_track_through_the_countdown_and_keeps_the_size_set_there()
    {
        using var game = FlowGame.Start();
        StaticChecks.testingKPINoAds = true;
        game.Play();
        game.Run(1f);
        var gm = game.Gm;
        var ring = gm.PlayerRingObj()!;
        var player = ring.GetComponent<PlayerController>()!;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 0.2f);
        Assert.False(ring.ActiveSelf);
        float distance = player.distanceTravelled;
        game.Click(gm.reviveBtn);
        game.Run(1.5f);
        Assert.True(game.Shown(gm.reviveCountDownParent));
        Assert.True(ring.ActiveSelf);
        Assert.Equal(PlayerController.MaxScale, ring.Transform.LocalScale.X);

        // Down held for half a second in the countdown: the ring shrinks where it stands.
        game.Rt.Input.VerticalAxis = -1f;
        game.Run(0.5f);
        game.Rt.Input.VerticalAxis = 0f;
        float set = ring.Transform.LocalScale.X;
        Assert.True(set < PlayerController.MaxScale - 1f, $"scale {set}");
        Assert.Equal(distance, player.distanceTravelled);
        Assert.False(StaticChecks.canManualControl);

        game.RunUntil(() => StaticChecks.canManualControl, 4f);
        Assert.Equal(set, ring.Transform.LocalScale.X);
        Assert.False(player.resizeOnly);
        game.Run(0.2f);
        Assert.True(player.distanceTravelled > distance);
    }

    [Fact]
    public void A_revive_pressed_offline_gives_up_the_revive()
    {
        using var game = FlowGame.Start(online: false);
        game.Play();
        var gm = game.Gm;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 1f);
        game.Click(gm.reviveBtn);
        Assert.True(game.PopUpShown);
        Assert.Equal("Please Check The Internet Connection", game.PopUpText);
        Assert.False(gm.canRevive);
        Assert.DoesNotContain("Show", game.Ads.Calls);
        Assert.Equal(1, game.EventsOf(ProgressionStatus.Fail)); // the game over of a used revive, at once
        Assert.True(game.Shown(gm.replayBtn));
        Assert.False(game.Shown(gm.reviveBtn));
    }

    [Fact]
    public void Double_coins_multiply_by_five_once()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 7;
        gm.LevelCompletedFunc();
        game.Click(gm.coins2xBtn);
        Assert.Equal("coins2x", StaticChecks.rewardedVideAdsWatchPurpose);
        game.Ads.Raise(ScriptedAdClient.Watched);
        game.Step();
        Assert.Equal(35, gm.collectedCoins);
        Assert.EndsWith("35", gm.collectedCoinsTxt!.Value);
        Assert.True(game.PopUpShown);
        Assert.Equal("Coins Successfully Added", game.PopUpText);
        Assert.False(gm.coins2xBtn!.GetComponent<Button>()!.Interactable);
        Assert.False(gm.coins2xBtn.Transform.Find("VideoMark")!.GameObject.ActiveSelf); // no second video promised

        // Pressed again (as automation could): nothing more is asked for or granted.
        int shows = game.Ads.Calls.Count(c => c == "Show");
        gm.coins2XBtnFunc();
        Assert.Equal(shows, game.Ads.Calls.Count(c => c == "Show"));
        Assert.Equal("null", StaticChecks.rewardedVideAdsWatchPurpose);
        Assert.Equal(35, gm.collectedCoins);

        game.Click("PopUpCloseBtn");
        game.Click(gm.nextLevelBtn);
        Assert.Equal(35, StaticChecks.totalCoins);
        Assert.Equal(new[] { 7, 35 }, game.Store.WritesOf("totalCoins")); // the card banked 7, the multiplier the other 28
    }

    [Theory]
    [InlineData(true, 0)]   // the completed card of a run that earned nothing
    [InlineData(false, 0)]  // a game over on an older level before any coin
    [InlineData(false, 4)]
    [InlineData(true, 4)]
    public void The_coin_multiplier_is_offered_only_when_there_are_coins_to_multiply(bool completed, int coins)
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 6));
        game.OpenLevel(2);
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = coins;
        if (completed) gm.LevelCompletedFunc();
        else game.RunUntil(game.EmptyLifeBar(), 4.05f);

        var button = gm.coins2xBtn!.GetComponent<Button>()!;
        Assert.True(game.Shown(gm.coins2xBtn)); // there, greyed when it cannot pay
        Assert.Equal(coins > 0, button.Interactable);
        Assert.Equal(coins > 0, gm.coins2xBtn.Transform.Find("VideoMark")!.GameObject.ActiveSelf); // no video mark on it
        gm.coins2XBtnFunc(); // as automation could press it anyway
        Assert.Equal(coins > 0, game.Ads.Calls.Contains("Show"));
        Assert.Equal(coins > 0 ? "coins2x" : "null", StaticChecks.rewardedVideAdsWatchPurpose);
    }

    [Fact]
    public void Double_coins_after_a_game_over_on_an_older_level_bank_the_multiplied_coins_on_replay()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 6));
        game.OpenLevel(2);
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 4;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 4.05f);
        game.Click(gm.coins2xBtn);
        game.Ads.Raise(ScriptedAdClient.Watched);
        game.Step();
        game.Click("PopUpCloseBtn");
        game.Click(gm.replayBtn);
        Assert.Equal(new[] { 20 }, game.Store.WritesOf("totalCoins"));
        game.Step(2);
        Assert.Equal("Level 2", game.Gm.currentLevelTxt!.Value);
    }

    [Fact]
    public void A_skip_on_the_highest_level_opens_the_next_one_with_its_message_once()
    {
        using var game = FlowGame.Start(s => { s.SetInt("HighestUnlockedLevel", 4); s.SetInt("totalCoins", 10); });
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 3;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 4.05f);
        game.Click(gm.skipLevelBtn);
        Assert.Equal("skiplevel", StaticChecks.rewardedVideAdsWatchPurpose);
        Assert.Contains("Show", game.Ads.Calls); // with ads on, the skip is paid for with a video
        game.Ads.Raise(ScriptedAdClient.Watched);
        game.Step();
        Assert.Equal(new[] { 5 }, game.Store.WritesOf("HighestUnlockedLevel"));
        Assert.Equal(new[] { 13 }, game.Store.WritesOf("totalCoins"));
        Assert.Equal(new[] { 5 }, game.Store.WritesOf("progressLevel")); // the place reached by play moves with the skip
        Assert.Equal(new[] { "HighestUnlockedLevel", "progressLevel", "totalCoins" }, Assert.Single(game.Store.Batches));
        Assert.True(StaticChecks.canShowLevelSkipPopup);
        Assert.True(gm.IsDestroyed); // the grant went straight on to the next level: the scene was replaced that frame

        game.Step(); // level 5 starts, with the message
        var next = game.Gm;
        Assert.NotSame(gm, next);
        Assert.Equal("Level 5", next.currentLevelTxt!.Value);
        Assert.True(game.PopUpShown);
        Assert.Equal("Level Successfully Skipped", game.PopUpText);
        Assert.False(StaticChecks.canShowLevelSkipPopup);

        game.Play();
        next.LevelCompletedFunc();
        game.Click(next.nextLevelBtn);
        game.Step(2);
        Assert.Equal("Level 6", game.Gm.currentLevelTxt!.Value);
        Assert.False(game.PopUpShown);
    }

    /// <summary>The first level whose track is built for that ring.</summary>
    static int FirstLevelFor(FlowGame game, playerType ring)
    {
        for (int level = 1; level <= 30; level++)
        {
            game.OpenLevel(level);
            if (game.Gm.currentlevelGraphicsObj!.GetComponent<CurrentPlayerType>()!._thisPlayerType == ring) return level;
        }
        throw new InvalidOperationException($"no level of the first 30 is built for the {ring}");
    }

    [Theory]
    [InlineData(playerType.squareRing, 3f, 3f, 0.5f)]
    [InlineData(playerType.circleRing, 3f, 3f, 3f)]
    public void A_revive_brings_back_the_levels_own_ring_at_full_size_and_the_finish_still_pays(playerType kind, float x, float y, float z)
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 30));
        game.OpenLevel(FirstLevelFor(game, kind));
        game.Play();
        var gm = game.Gm;
        var (own, other) = kind == playerType.squareRing ? (gm.squareRingPlayer!, gm.circleRingPlayer!) : (gm.circleRingPlayer!, gm.squareRingPlayer!);
        Assert.True(own.ActiveSelf);
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 1f);
        game.Click(gm.reviveBtn);
        game.Ads.Raise(ScriptedAdClient.Watched);
        game.RunUntil(() => StaticChecks.canManualControl, 6f);

        Assert.True(own.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(x, y, z), own.Transform.LocalScale);

        // The finish after a revive ends in the level-completed menu with its own offers, not the game over's.
        var count = StartRewardCount(game);
        game.RunUntil(() => count.IsDone, 6f);
        Assert.True(game.Shown(gm.nextLevelBtn) && game.Shown(gm.coins2xBtn));
        Assert.False(game.Shown(gm.replayBtn) || game.Shown(gm.skipLevelBtn) || game.Shown(gm.reviveBtn));
        Assert.Equal("COINS ×5", gm.coins2xBtn!.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void Next_pressed_twice_counts_once()
    {
        using var game = FlowGame.Start(s => s.SetInt("totalCoins", 10));
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 7;
        gm.LevelCompletedFunc();
        int level = StaticChecks.currentLevel;
        game.Click(gm.nextLevelBtn);
        Assert.False(gm.nextLevelBtn!.GetComponent<Button>()!.Click()); // the same frame: the button is gone
        game.Step(2);
        Assert.Equal(level + 1, StaticChecks.currentLevel);
        Assert.Equal(new[] { 17 }, game.Store.WritesOf("totalCoins"));
    }

    public static TheoryData<string> Controls => new() { "revive", "coins2x", "skiplevel" };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Without_ads_each_control_grants_its_reward_at_once(string control)
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 2));
        StaticChecks.testingKPINoAds = true;
        game.Gm.InitialisationFunc(); // a build without ads loads no video either
        Assert.DoesNotContain(game.Ads.Calls, c => c.StartsWith("Load"));
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 6;
        if (control == "coins2x") gm.LevelCompletedFunc();
        else { game.EmptyLifeBar(); game.Run(control == "revive" ? 1f : 4.6f); }

        game.Click(control switch { "revive" => gm.reviveBtn, "coins2x" => gm.coins2xBtn, _ => gm.skipLevelBtn });
        Assert.DoesNotContain("Show", game.Ads.Calls);
        switch (control)
        {
            case "revive":
                Assert.False(game.Shown(gm.levelPassFailMenuParent));
                Assert.True(game.Shown(gm.reviveCountDownParent));
                break;
            case "coins2x":
                Assert.Equal(30, gm.collectedCoins);
                break;
            default:
                Assert.Equal(new[] { 3 }, game.Store.WritesOf("HighestUnlockedLevel"));
                game.Step(2);
                Assert.Equal("Level 3", game.Gm.currentLevelTxt!.Value);
                Assert.False(game.PopUpShown); // the skip message belongs to a watched video
                break;
        }
    }
}
