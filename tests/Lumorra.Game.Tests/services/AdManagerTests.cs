/*
 * Plays the rewarded-video flow through a headless game with a scripted ad client. A test starts
 * FlowGame, brings the game to a point where a video is offered, asks for the video, raises client
 * events, then steps a frame before it reads the outcome. AdManager._instance and StaticChecks are
 * static, so the purpose string left there by the offer decides which reward or failure a later
 * event leads to. The last test builds its own host around the desktop video client, to cover the
 * same path without the script.
 */
namespace Lumorra.Game.Tests.Services;

/// <summary>The rewarded-video gateway: its set-up, the event order, the sound while a video plays, and failures.</summary>
public class AdManagerTests : GameTestBase
{
    /// <summary>
    /// Opening two more levels would expose a gateway that is rebuilt with the scene. The call
    /// count also catches a duplicate that removes itself but has already initialised the client.
    /// </summary>
    [Fact]
    public void One_gateway_per_run_survives_every_scene_reload()
    {
        using var game = FlowGame.Start();
        var first = AdManager._instance!;
        game.OpenLevel(2);
        game.OpenLevel(3);
        Assert.Same(first, AdManager._instance);
        Assert.Single(game.Rt.FindObjectsOfType<AdManager>());
        Assert.Same(game.Rt.Scenes.Persistent, first.GameObject.Scene);
        Assert.Single(game.Ads.Calls, c => c.StartsWith("Initialize"));
    }

    /// <summary>
    /// Test mode stays on unless the setting clearly turns it off: a missing value and "maybe" both
    /// leave it on. The live unit counts only when test mode is off, so "TRUE" with "live-9" still
    /// yields the test unit.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true, "lumorra-desktop-app", "lumorra-rewarded-test")]
    [InlineData("false", "app-7", "live-9", false, "app-7", "live-9")]
    [InlineData("0", null, null, false, "lumorra-desktop-app", "lumorra-rewarded-live")]
    [InlineData("TRUE", null, "live-9", true, "lumorra-desktop-app", "lumorra-rewarded-test")]
    [InlineData("maybe", null, null, true, "lumorra-desktop-app", "lumorra-rewarded-test")]
    public void Ids_and_test_mode_come_from_the_settings(string? testing, string? appId, string? live, bool testMode, string expectedApp, string expectedUnit)
    {
        // A null argument leaves its key out altogether, so these rows exercise the fallback for a
        // missing setting, not for an empty one.
        var config = new Dictionary<string, string>(StringComparer.Ordinal);
        if (testing != null) config["adTesting"] = testing;
        if (appId != null) config["adAppId"] = appId;
        if (live != null) config["adUnitLive"] = live;
        using var game = FlowGame.Start(config: config);
        var ads = AdManager._instance!;
        Assert.Equal((testMode, expectedApp, expectedUnit), (ads.isTestingAds, ads.appID, ads.videoID));
        // Index 0 also pins the order: the client is initialised before it is asked to load
        // anything.
        Assert.Equal($"Initialize({expectedApp},{testMode})", game.Ads.Calls[0]);
    }

    [Fact]
    public void A_watched_coins_video_pays_once_and_fails_nothing()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 2;
        gm.LevelCompletedFunc();
        game.Click(gm.coins2xBtn);
        game.Ads.Raise(ScriptedAdClient.Watched);
        game.Step();
        // 2 coins end as 10, five times the level's coins in spite of the "2x" in the button's
        // name; the 3 that become 15 in the next test follow the same factor.
        Assert.Equal(10, gm.collectedCoins);
        Assert.Equal("null", StaticChecks.rewardedVideAdsWatchPurpose);
        Assert.Equal("Coins Successfully Added", game.PopUpText);
        Assert.True(AdManager._instance!.isRewardedVideoFullyWatched);
        Assert.Equal("Load(lumorra-rewarded-test)", game.Ads.Calls[^1]); // the next video is on its way
    }

    [Fact]
    public void Events_from_another_thread_are_handled_at_the_next_frame_in_their_order()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 3;
        gm.LevelCompletedFunc();
        game.Click(gm.coins2xBtn);
        game.Ads.RaiseOnOtherThread(ScriptedAdClient.Watched);
        // These three checks run before the step on purpose: an event raised on a foreign thread
        // must not have changed coins, purpose or sound until the game's own frame handles it.
        Assert.Equal(3, gm.collectedCoins);
        Assert.Equal("coins2x", StaticChecks.rewardedVideAdsWatchPurpose);
        Assert.Equal(1, StaticChecks.musicOnOrOff);
        game.Step();
        Assert.Equal(15, gm.collectedCoins);
        Assert.Empty(game.Store.WritesOf("musicOnOrOff"));
        Assert.True(gm.soundOnBtn!.ActiveSelf);
        Assert.Equal("Coins Successfully Added", game.PopUpText);
    }

    [Fact]
    public void With_sound_on_a_video_plays_in_silence_and_the_sound_comes_back_without_touching_the_stored_switch()
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        gm.collectedCoins = 1;
        gm.LevelCompletedFunc();
        game.Click(gm.coins2xBtn);
        var sfx = SfxPlayer.Of(game.Rt);
        // The events are raised one at a time with a step after each, so the state between
        // opening, reward and close can be checked.
        game.Ads.Raise(RewardedVideoEvents.Opened);
        game.Step();
        Assert.True(sfx.Muted);
        Assert.Equal(0f, AudioSystem.Of(game.Rt).MasterVolume);
        // The mute is the session's: a window closed now leaves the player's switch as it was.
        Assert.Empty(game.Store.WritesOf("musicOnOrOff"));
        Assert.Equal(1, StaticChecks.musicOnOrOff);
        Assert.True(gm.soundOnBtn!.ActiveSelf);
        game.Ads.Raise(RewardedVideoEvents.RewardEarned);
        game.Step();
        // Earning the reward does not end the silence, because the video is still on screen; the
        // close does.
        Assert.True(sfx.Muted);
        game.Ads.Raise(RewardedVideoEvents.Closed);
        game.Step();
        Assert.False(sfx.Muted);
        Assert.Equal(1f, AudioSystem.Of(game.Rt).MasterVolume);
        Assert.Empty(game.Store.WritesOf("musicOnOrOff"));
        Assert.Equal(1, StaticChecks.musicOnOrOff);
        Assert.False(AdManager._instance!.canResetSound);
    }

    [Fact]
    public void A_skip_video_keeps_the_next_level_silent_until_it_closes()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 1));
        game.Play();
        var gm = game.Gm;
        double over = game.EmptyLifeBar();
        // The wait runs just past four seconds after the life bar empties, so the game-over
        // sequence is through before the skip button is clicked.
        game.RunUntil(over, 4.05f);
        game.Click(gm.skipLevelBtn);
        game.Ads.Raise(RewardedVideoEvents.Opened, RewardedVideoEvents.RewardEarned);
        game.Step(3); // the reward loads the next level while the video still plays
        // A different GameplayManager proves that the scene was replaced. The mute therefore has
        // to be held by something that outlives the scene, or the new level would sound under the
        // video.
        Assert.NotSame(gm, game.Gm);
        Assert.True(SfxPlayer.Of(game.Rt).Muted);
        game.Ads.Raise(RewardedVideoEvents.Closed);
        game.Step();
        Assert.False(SfxPlayer.Of(game.Rt).Muted);
        Assert.Empty(game.Store.WritesOf("musicOnOrOff"));
    }

    [Fact]
    public void With_sound_off_a_video_leaves_the_sound_alone()
    {
        // With the switch stored as 0, the close must not unmute: bringing the sound back depends
        // on its having been on before the video.
        using var game = FlowGame.Start(s => s.SetInt("musicOnOrOff", 0));
        var gm = game.Gm;
        gm.collectedCoins = 1;
        gm.LevelCompletedFunc();
        game.Click(gm.coins2xBtn);
        game.Ads.Raise(ScriptedAdClient.Watched);
        game.Step();
        Assert.Empty(game.Store.WritesOf("musicOnOrOff"));
        Assert.True(SfxPlayer.Of(game.Rt).Muted);
        Assert.Equal(0, StaticChecks.musicOnOrOff);
    }

    /// <summary>
    /// The last purpose is the text "null", which stands for no purpose, and not a null reference.
    /// </summary>
    [Theory]
    [InlineData("revive")]
    [InlineData("coins2x")]
    [InlineData("skiplevel")]
    [InlineData("null")]
    public void A_video_closed_early_fails_the_offer_that_asked_for_it(string purpose)
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 1));
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 5;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 0.5f);
        // Only the revive goes through its button. The other two call their handlers directly, and
        // can2xCoins is raised by hand because this level was lost, not completed. For "null" no
        // branch runs and nothing is requested.
        if (purpose == "revive") game.Click(gm.reviveBtn);
        else if (purpose == "coins2x") { gm.can2xCoins = true; gm.coins2XBtnFunc(); }
        else if (purpose == "skiplevel") gm.skipLevelBtnFunc();
        Assert.Equal(purpose, StaticChecks.rewardedVideAdsWatchPurpose);
        // Counted after the game over and the request, so the comparison below sees only the
        // failure that the closed video adds.
        int fails = game.EventsOf(ProgressionStatus.Fail);

        game.Ads.Raise(ScriptedAdClient.ClosedEarly);
        game.Step();

        Assert.Equal(purpose, StaticChecks.rewardedVideAdsWatchPurpose); // kept after a failure
        Assert.Equal(purpose != "null", game.PopUpShown);
        if (purpose != "null") Assert.Equal("Ad Failed", game.PopUpText);
        Assert.Equal(5, gm.collectedCoins);
        // An unpaid skip must not unlock the next level.
        Assert.Equal(1, StaticChecks.HighestUnlockedLevel);
        if (purpose == "revive")
        {
            // The revive is lost: the menu of a used revive at once, with the failure reported.
            Assert.False(game.Shown(gm.reviveBtn));
            Assert.True(game.Shown(gm.replayBtn));
            Assert.Equal(fails + 1, game.EventsOf(ProgressionStatus.Fail));
        }
        Assert.Empty(game.Store.WritesOf("musicOnOrOff"));
        Assert.False(SfxPlayer.Of(game.Rt).Muted); // the sound is back after a failed video too
    }

    /// <summary>
    /// Two paths build the same menu here: the failed revive at about 1 s, and the game-over
    /// sequence that is still running and ends around 4 s. The late one must not bring the revive
    /// button back.
    /// </summary>
    [Fact]
    public void A_revive_video_failing_while_the_first_game_over_waits_leaves_the_menu_complete()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 1f);
        game.Click(gm.reviveBtn);
        game.Ads.Raise(ScriptedAdClient.ClosedEarly);
        game.Step();
        game.RunUntil(over, 4.1f); // the first sequence's last step runs too
        Assert.True(game.Shown(gm.levelPassFailMenuParent) && game.Shown(gm.replayBtn) && game.Shown(gm.skipLevelBtn));
        Assert.False(game.Shown(gm.reviveBtn) || game.Shown(gm.coins2xBtn));
        Assert.Equal("TRY AGAIN", gm.passOrFailTxt!.Value);
    }

    [Fact]
    public void A_reward_for_no_known_purpose_grants_nothing_and_says_so_in_the_log()
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        gm.collectedCoins = 4;
        // A paid reward leaves the purpose at this same text, so a second reward event for one
        // video would meet the same state.
        StaticChecks.rewardedVideAdsWatchPurpose = "null";
        game.Ads.Raise(ScriptedAdClient.Watched);
        game.Step();
        // The line is compared in full, so rewording the message breaks this test.
        Assert.Contains("current video ad watching purpose is not matching please check here", game.Rt.Log.Lines);
        Assert.Equal(4, gm.collectedCoins);
        Assert.False(game.PopUpShown);
    }

    [Fact]
    public void Asking_for_a_video_when_none_is_ready_only_loads_one()
    {
        using var game = FlowGame.Start();
        game.Ads.Ready = false;
        var gm = game.Gm;
        gm.collectedCoins = 1;
        gm.LevelCompletedFunc();
        game.Click(gm.coins2xBtn);
        Assert.DoesNotContain("Show", game.Ads.Calls);
        Assert.Equal("Load(lumorra-rewarded-test)", game.Ads.Calls[^1]);
        // Ten frames give a late failure message the chance to appear; a request that only loads
        // must stay silent.
        game.Step(10);
        Assert.False(game.PopUpShown);
        Assert.False(gm.can2xCoins); // spent by the request
        Assert.Equal("coins2x", StaticChecks.rewardedVideAdsWatchPurpose);
    }

    [Fact]
    public void Banner_events_and_other_video_events_are_ignored()
    {
        using var game = FlowGame.Start();
        game.Ads.RaiseBanner("onAdLoaded");
        // Event names are plain strings, so an unknown one can reach the gateway and has to pass
        // without effect, just like the loading events.
        game.Ads.Raise(RewardedVideoEvents.Loaded, RewardedVideoEvents.LoadFailed, "somethingElse");
        game.Step();
        Assert.Empty(game.Store.Writes);
        Assert.False(game.PopUpShown);
    }

    [Fact]
    public void The_desktop_video_client_pays_a_watched_revive_through_the_gateway()
    {
        using var client = new DesktopVideoAdClient(VideoAdOptions.Drive, view: VideoAdOverlay.Show);
        var services = new DeviceServices { Settings = new MemorySettingsStore(), SystemInfo = new FixedSystemInfo(), Ads = client, WebProbe = new FixedWebProbe(online: true) };
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services }).Open(0);
        host.Step(4); // the game scene asks for a video; it is ready a frame later
        Assert.True(client.IsRewardedVideoReady);
        var gm = GameplayManager._instance!;
        // Without FlowGame's helpers the loss is staged by hand: an empty life bar, then the
        // game-over coroutine.
        gm.playerLifeStatusBarFillImage!.FillAmount = 0;
        gm.StartCoroutine(gm.DelayGameplayManager("gameOver", 0.5f));
        host.Run(1f);
        Assert.True(gm.reviveBtn!.GetComponent<Button>()!.Click());
        host.Step(2);
        Assert.True(client.IsVideoShowing);
        // The test ends the video itself, so the result does not depend on how long the video
        // would run.
        client.EndVideo(rewarded: true);
        host.Step(2);
        Assert.True(gm.reviveCountDownParent!.ActiveSelf);
        Assert.Equal("null", StaticChecks.rewardedVideAdsWatchPurpose);
    }
}
