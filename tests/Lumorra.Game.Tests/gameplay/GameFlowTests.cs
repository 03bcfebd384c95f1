/*
 * Plays the game through FlowGame, which starts it with a chosen store, configuration and graphics
 * name and records store writes, ad calls and analytics events. A test usually seeds the store,
 * starts the run, ends it by completion or by emptying the life bar, then clicks the card's
 * buttons and reads both the screen and the records. EmptyLifeBar returns the moment of the game
 * over, and later looks are timed from it with RunUntil. A reload replaces the gameplay manager,
 * so a reference taken from game.Gm before it is stale and must be read again. StaticChecks holds
 * state that is static and is set only after the game has started.
 */
namespace Lumorra.Game.Tests.Gameplay;

/// <summary>One level run: set-up, play, completion, game over, and the reload into the next run.</summary>
public class GameFlowTests : GameTestBase
{
    [Fact]
    public void Fresh_install_opens_the_main_menu_of_level_one()
    {
        using var game = FlowGame.Start();
        game.Step();
        var gm = game.Gm;
        Assert.Equal("Level 1", gm.currentLevelTxt!.Value);
        Assert.Equal("Level 1", gm.levelAtGameplayTxt!.Value);
        Assert.False(game.Shown(gm.levelAtGameplayTxt.GameObject));
        Assert.True(game.Shown(gm.mainMenuParent));
        Assert.Equal("0", gm.totalCoinsTxt!.Value);
        foreach (var hidden in new[] { gm.collectedCoinsStatusParent, gm.collectedItemAsCoinStatusParent, gm.playerLifeStatusBarParent, gm.cheerUpDialogueParent, gm.levelPassFailMenuParent, gm.popUpMsgParent, gm.settingMenuParent })
            Assert.False(game.Shown(hidden), hidden!.Name);
        Assert.Equal(1f, gm.playerLifeStatusBarFillImage!.FillAmount);
        // Switches show the stored values.
        Assert.True(gm.soundOnBtn!.ActiveSelf && !gm.soundOffBtn!.ActiveSelf);
        Assert.True(gm.vibrateOnBtn!.ActiveSelf && !gm.vibrateOffBtn!.ActiveSelf);
        Assert.True(game.Shown(gm.randomColorSkinOffBtn) && !game.Shown(gm.randomColorSkinOnBtn));
        // The level's track and ring are there; nothing was stored and no progression event sent yet.
        Assert.NotNull(gm.currentlevelGraphicsObj);
        Assert.True(game.Shown(gm.PlayerRingObj()));
        // Opening the menu only reads: the defaults for missing values are shown without being
        // written back.
        Assert.Empty(game.Store.Writes);
        Assert.True(game.Analytics.Initialized);
        Assert.Empty(game.Events);
        // The whole call list is compared in order, so this also shows that no video was loaded at
        // start.
        Assert.Equal(new[] { "Initialize(lumorra-desktop-app,True)", "RemoveBanner(defaultBanner)" }, game.Ads.Calls);
        // These are the values each run begins with: revive and coin multiplier unused, game over
        // allowed, no coins, and no control until play starts.
        Assert.Equal((true, true, true, 0, false), (gm.canRevive, gm.can2xCoins, StaticChecks.canCheckForGameOver, gm.collectedCoins, StaticChecks.canManualControl));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_whole_level_run_finish_included_logs_no_error(int level)
    {
        // A component or sequence that throws is only logged: the log is where a broken finish shows.
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", level));
        game.Rt.Input.EmulateTouchFromPointer = true; // the pilot drags with the pointer, as on the desktop
        game.Play();
        var ring = PlayerController._instance!;
        // The pilot is built from this level's own graphics and the ring's shape, so it has to
        // come after the level is set up.
        var pilot = RingPilot.ForLevel(game.Rt, game.Gm.currentlevelGraphicsObj!, ring.squareRing);
        // The pilot steers from inside the condition, so asking whether the run is over is also
        // what keeps the ring moving. The limit of 240 stops a run that never reaches the finish.
        game.RunUntil(() => { pilot.BeforeFrame(ring); return game.Shown(game.Gm.nextLevelBtn); }, 240f);
        game.Click(game.Gm.nextLevelBtn);
        // These frames take in the reload, so an error while the next level is being set up is
        // caught too.
        game.Step(3);
        // The log lines are passed as the message, so a failure shows what was logged and not just
        // a count.
        Assert.True(game.Rt.Log.ErrorCount == 0, string.Join("\n", game.Rt.Log.Lines));
    }

    [Fact]
    public void Set_up_loads_a_video_only_when_none_is_ready()
    {
        using var game = FlowGame.Start();
        Assert.DoesNotContain(game.Ads.Calls, c => c.StartsWith("Load"));
        // The first start found a video ready and loaded none. Set-up is then run again by hand
        // with none ready, which has to ask for one.
        game.Ads.Ready = false;
        game.Gm.InitialisationFunc();
        Assert.Contains("Load(lumorra-rewarded-test)", game.Ads.Calls);
    }

    [Fact]
    public void Play_gives_control_exactly_one_frame_later_and_shows_the_counters()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 3));
        var gm = game.Gm;
        game.Click("PlayBtn");
        // The click hides the menu and shows the counters at once, but control is still off until
        // the next frame. Both sides of that frame are checked.
        Assert.False(StaticChecks.canManualControl);
        Assert.False(game.Shown(gm.mainMenuParent));
        Assert.True(game.Shown(gm.collectedCoinsStatusParent) && game.Shown(gm.collectedItemAsCoinStatusParent) && game.Shown(gm.playerLifeStatusBarParent));
        // The level in the event is the stored highest one, 3, because that is the level the game
        // opens on.
        Assert.Equal(new[] { (ProgressionStatus.Start, "1.4.2", "3") }, game.Events);
        Assert.Equal(1, game.ClickSounds);
        game.Step();
        Assert.True(StaticChecks.canManualControl);
        // The counter texts are filled in by the frame's update, so they are read only after the
        // step.
        Assert.Equal("+0", gm.collectedCoinsTxt!.Value);
        Assert.Equal("0", gm.collectedItemAsCoinTxt!.Value);
    }

    [Fact]
    public void Play_through_the_pointer_gives_control_the_frame_after_the_click()
    {
        using var game = FlowGame.Start();
        var rt = game.Rt;
        var play = game.Obj("PlayBtn").GetComponent<RectTransform>()!;
        var canvas = play.Canvas!;
        // The button's centre is converted from canvas to screen units because the pointer works
        // in screen positions. The click then goes through the real hit test and not through a
        // shortcut.
        rt.Input.PointerPosition = canvas.CanvasToScreen(play.WorldRect.Center);
        rt.Input.PrimaryPressed = rt.Input.PrimaryHeld = true;
        game.Step();
        rt.Input.PrimaryHeld = false;
        rt.Input.PrimaryReleased = true;
        game.Step(); // the click lands in this frame's UI pass
        Assert.False(game.Shown(game.Gm.mainMenuParent));
        Assert.False(StaticChecks.canManualControl);
        game.Step();
        Assert.True(StaticChecks.canManualControl);
    }

    /// <summary>Presses at a canvas point (from the centre), drags up by <paramref name="dy"/> pixels over a few frames and lets go.</summary>
    static void DragOnMenu(FlowGame game, System.Numerics.Vector2 canvasPoint, float dy)
    {
        var rt = game.Rt;
        var canvas = game.Obj("PlayBtn").GetComponent<RectTransform>()!.Canvas!;
        var input = rt.Input;
        // Canvas points in the rows are offsets from the middle of the screen, so the middle is
        // found first and the offset added in canvas units before going back to the screen.
        var centre = canvas.ScreenToCanvas(rt.ScreenSize / 2);
        input.PointerPosition = canvas.CanvasToScreen(centre + canvasPoint);
        input.SetPrimary(true);
        game.Step();
        var start = input.PointerPosition;
        // The drag is spread over six frames, so 60 pixels arrive as 10 a frame. Each position is
        // worked out from the start point, and the last one is exactly dy away.
        for (int i = 1; i <= 6; i++)
        {
            input.MovePointer(start + new System.Numerics.Vector2(0, dy * i / 6));
            game.Step();
        }
        input.SetPrimary(false);
        game.Step();
    }

    [Theory]
    [InlineData("open ground", 0f, 0f, 60f, true)]
    [InlineData("open ground, a drag down", 0f, 0f, -60f, true)]
    [InlineData("open ground, a wobble", 0f, 0f, 8f, false)]
    [InlineData("on the skins button", -340f, -830f, 60f, false)]
    [InlineData("on the level pill's text", 0f, 100f, 60f, true)]
    public void A_drag_on_the_menu_starts_the_run_unless_it_starts_on_a_control(string where, float x, float y, float dy, bool starts)
    {
        using var game = FlowGame.Start();
        // A move of 60 in either direction starts the run and one of 8 does not, so the threshold
        // lies between them. What lies under the press matters too: a button keeps the drag for
        // itself, while the level pill's text lets it through.
        DragOnMenu(game, new System.Numerics.Vector2(x, y), dy);
        Assert.True(starts == StaticChecks.canManualControl, where);
        if (starts) Assert.False(game.Shown(game.Gm.mainMenuParent));
        // The drag goes on for several frames after it has started the run, yet only one start
        // event may be sent.
        Assert.Equal(starts ? 1 : 0, game.EventsOf(ProgressionStatus.Start));
    }

    [Theory]
    [InlineData("settingOnBtn")]
    [InlineData("LevelsBtn")]
    [InlineData("skinBtn")]
    public void A_drag_while_a_panel_is_open_starts_nothing(string opener)
    {
        using var game = FlowGame.Start();
        game.Click(opener);
        // At 80 pixels this is longer than the 60 that starts a run from the bare menu, so the
        // open panel is the only thing holding it back.
        DragOnMenu(game, new System.Numerics.Vector2(0, -200), 80f);
        Assert.True(game.Shown(game.Gm.mainMenuParent));
        Assert.False(StaticChecks.canManualControl);
        Assert.Equal(0, game.EventsOf(ProgressionStatus.Start));
    }

    [Theory]
    [InlineData("OpenGL ES 2.0 Mesa", 0.04f, true)]
    [InlineData("OpenGL 3.3 Mesa", TimeState.DefaultFixedDeltaTime, false)]
    public void Low_end_graphics_turns_vibration_off_for_good_when_play_starts(string graphics, float step, bool lowEnd)
    {
        using var game = FlowGame.Start(graphics: graphics);
        // The step is put back to its default after launch, so a change seen below can only come
        // from starting play.
        game.Rt.Time.FixedDeltaTime = TimeState.DefaultFixedDeltaTime;
        game.Play();
        Assert.Equal(step, game.Rt.Time.FixedDeltaTime, 5);
        // The store is checked as well as the live value, because the switch has to stay off at
        // the next launch. On better graphics nothing may be written at all.
        Assert.Equal(lowEnd ? new[] { 0 } : Array.Empty<int>(), game.Store.WritesOf("vibrateOnOrOff"));
        Assert.Equal(lowEnd ? 0 : 1, StaticChecks.vibrateOnOrOff);
    }

    [Theory]
    [InlineData(null, 14f, 0)]     // off by default: a player's B does nothing
    [InlineData("false", 14f, 0)]
    [InlineData("sometimes", 14f, 1)]
    [InlineData("TRUE", 20f, 0)]
    public void The_debug_key_B_boosts_only_with_the_debugKeys_setting(string? setting, float speed, int logLines)
    {
        // With no setting the key is left out altogether, which is a different case from "false".
        // "TRUE" is accepted in capitals and lifts the speed from 14 to 20, while "sometimes" is
        // not understood: it counts as off and leaves one line in the log.
        var config = new Dictionary<string, string>(StringComparer.Ordinal);
        if (setting != null) config["debugKeys"] = setting;
        using var game = FlowGame.Start(config: config);
        game.Play();
        game.Step(10);
        var ring = game.Gm.PlayerRingObj()!.GetComponent<PlayerController>()!;
        // The speed before the key press is checked too, so the value afterwards can be put down
        // to the key.
        Assert.Equal(14f, ring.playerAutoMoveSpeed);
        game.Rt.Input.PressKey(Key.B);
        game.Step();
        Assert.Equal(speed, ring.playerAutoMoveSpeed);
        game.OpenLevel(2); // read once, at launch
        Assert.Equal(logLines, game.Rt.Log.Lines.Count(l => l.Contains("debugKeys", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1, 1, 2, true)]   // the newest level opens the next one
    [InlineData(4, 4, 5, true)]
    [InlineData(5, 3, 5, false)]  // replaying an older level unlocks nothing
    public void Completion_stores_the_next_level_only_from_the_highest_one(int highest, int level, int expectedHighest, bool stored)
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", highest));
        // The game opens on the highest level by itself, so an older level has to be opened
        // explicitly for the replay case.
        game.OpenLevel(level);
        game.Play();
        game.Gm.collectedCoins = 9;
        game.Gm.LevelCompletedFunc();
        var gm = game.Gm;
        Assert.Equal($"LEVEL {level} COMPLETED", gm.passOrFailTxt!.Value);
        Assert.Equal("9", gm.collectedCoinsTxt!.Value);
        Assert.Equal(expectedHighest, StaticChecks.HighestUnlockedLevel);
        Assert.Equal(stored ? new[] { expectedHighest } : Array.Empty<int>(), game.Store.WritesOf("HighestUnlockedLevel"));
        Assert.True(game.Shown(gm.levelPassFailMenuParent) && game.Shown(gm.passOrFailTxt.GameObject) && game.Shown(gm.nextLevelBtn) && game.Shown(gm.coins2xBtn));
        Assert.False(game.Shown(gm.reviveBtn) || game.Shown(gm.replayBtn) || game.Shown(gm.skipLevelBtn) || game.Shown(gm.XPercentCompletedTxt!.GameObject));
        Assert.False(StaticChecks.canManualControl);
        // The start event was sent earlier in the same run, so only the last event is looked at.
        Assert.Equal((ProgressionStatus.Complete, "1.4.2", level.ToString()), game.Events[^1]);
        // The coins are banked as the card shows, with the progress, so quitting on the card keeps both.
        Assert.Equal(new[] { 9 }, game.Store.WritesOf("totalCoins"));
        // The level's record goes in the same write, and the place reached by play when this was that level.
        string[] record = [$"levelStars{level}", $"levelBest{level}", $"levelBestHits{level}", $"levelBestTime{level}", $"levelBestAssisted{level}"];
        string[] progress = stored ? ["HighestUnlockedLevel", "progressLevel"] : [];
        // There must be one single batch with the keys in this order. Splitting the save in two
        // would let a quit in between keep the coins without the progress, or the other way round.
        Assert.Equal([.. progress, .. record, "totalCoins"], Assert.Single(game.Store.Batches));
    }

    [Theory]
    [InlineData(false, 30, 7, 37)]  // NEXT only moves on
    [InlineData(true, 30, 7, 65)]   // the ×5 taken on the card banks the difference, once
    public void The_completed_cards_coins_are_banked_once_whatever_the_player_presses(bool multiply, int balance, int coins, int expected)
    {
        using var game = FlowGame.Start(s => s.SetInt("totalCoins", balance));
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = coins;
        gm.LevelCompletedFunc();
        if (multiply)
        {
            game.Click(gm.coins2xBtn);
            // The multiplier waits for the video: nothing more is banked until the ad client
            // reports it watched, and the step lets the game act on that.
            game.Ads.Raise(ScriptedAdClient.Watched);
            game.Step();
            Assert.Equal(expected, game.Store.GetInt("totalCoins")); // banked before the player goes on
            game.Click("PopUpCloseBtn");
        }
        game.Click(gm.nextLevelBtn);
        game.Step(2);
        Assert.Equal(expected, StaticChecks.totalCoins);
        // Completion has already banked the plain coins, 30 + 7 = 37. Five times 7 is 35, so
        // taking the multiplier adds the missing 28 and writes 65. Adding all 35 on top would give
        // 72.
        Assert.Equal(multiply ? new[] { balance + coins, expected } : new[] { expected }, game.Store.WritesOf("totalCoins"));
        Assert.Equal(expected.ToString(), game.Gm.totalCoinsTxt!.Value);
    }

    [Theory]
    [InlineData(5, 5, "skipLevelBtn", "coins2xBtn")]
    [InlineData(5, 3, "coins2xBtn", "skipLevelBtn")]
    public void First_game_over_offers_the_revive_at_once_and_the_replay_controls_after_4_seconds(int highest, int level, string offered, string notOffered)
    {
        // Which extra button appears depends on the level. Failing the highest one (5 of 5) offers
        // to skip it, while failing an older one (3 of 5), whose next level is already open,
        // offers the coin multiplier.
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", highest));
        game.OpenLevel(level);
        game.Play();
        var gm = game.Gm;
        // The returned time is the zero point for the looks that follow, so the 0.05, 3.95 and
        // 4.05 below are measured from the game over and not from one another.
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 0.05f);
        Assert.True(game.Shown(gm.levelPassFailMenuParent) && game.Shown(gm.reviveBtn));
        Assert.False(game.Shown(gm.replayBtn) || game.Shown(gm.passOrFailTxt!.GameObject) || game.Shown(gm.skipLevelBtn) || game.Shown(gm.coins2xBtn) || game.Shown(gm.nextLevelBtn));
        Assert.False(StaticChecks.canCheckForGameOver);
        game.RunUntil(over, 3.95f);
        Assert.False(game.Shown(gm.replayBtn));
        Assert.False(game.Shown(gm.reviveBtn)); // the offer ran out at 3.1 s
        game.RunUntil(over, 4.05f);
        Assert.True(game.Shown(gm.replayBtn) && game.Shown(gm.passOrFailTxt.GameObject) && game.Shown(offered));
        Assert.False(game.Shown(notOffered));
        Assert.Equal("TRY AGAIN", gm.passOrFailTxt.Value);
        Assert.Equal(1, game.EventsOf(ProgressionStatus.Fail)); // from the end of the offer
    }

    [Fact]
    public void Between_the_offer_running_out_and_TRY_AGAIN_the_revive_shrinks_away_so_the_card_is_never_empty()
    {
        using var game = FlowGame.Start();
        game.Play();
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 3.05f);
        var runOut = game.Rt.FindObjectsOfType<ReviveRunOut>().Single(); // on the card, which shows from now
        Assert.False(runOut.Playing || game.Shown(runOut.ghost));
        game.RunUntil(over, 3.5f);
        Assert.True(runOut.Playing && game.Shown(runOut.ghost));
        // An alpha strictly between the ends shows that the fade is under way, not that it is
        // waiting to start or already finished.
        Assert.InRange(runOut.ghostGraphics[0].Color.a, 0.05f, 0.95f);
        game.RunUntil(over, 4.05f);
        Assert.False(game.Shown(runOut.ghost)); // "TRY AGAIN" has taken its place
    }

    [Fact]
    public void A_revive_taken_plays_no_run_out()
    {
        using var game = FlowGame.Start();
        StaticChecks.testingKPINoAds = true;
        game.Play();
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 0.5f);
        var runOut = game.Rt.FindObjectsOfType<ReviveRunOut>().Single();
        game.Click(game.Gm.reviveBtn);
        // This is the same moment at which the run-out is playing in the test where the offer is
        // left alone, so its absence here comes from the revive.
        game.RunUntil(over, 3.5f);
        Assert.False(runOut.Playing || game.Shown(runOut.ghost));
    }

    [Fact]
    public void Revive_offer_runs_out_after_3_point_1_seconds_and_reports_the_failure()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        var fill = gm.reviveBtn!.GetComponent<Image>()!;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 1.52f);
        // The fill grows in steps and not smoothly: at 1.52 s it shows 1.5 / 3 = 0.5, where the
        // exact time would give 0.507 and miss at two decimals.
        Assert.Equal(0.5f, fill.FillAmount, 2);
        game.RunUntil(over, 3.05f);
        // Just before the end the offer is still up and no failure has been reported; the event
        // belongs to the offer running out, not to the bar emptying.
        Assert.True(game.Shown(gm.reviveBtn));
        Assert.Equal(0, game.EventsOf(ProgressionStatus.Fail));
        game.RunUntil(over, 3.15f);
        Assert.False(game.Shown(gm.reviveBtn));
        Assert.Equal(new[] { (ProgressionStatus.Fail, "1.4.2", "1") }, game.Events.Where(e => e.status == ProgressionStatus.Fail));
        Assert.True(fill.FillAmount > 1f); // the last step passes the end: 3.1 / 3
    }

    [Fact]
    public void A_second_game_over_skips_the_revive_and_reports_the_failure_at_once()
    {
        using var game = FlowGame.Start();
        StaticChecks.testingKPINoAds = true; // the revive is granted without a video
        game.Play();
        var gm = game.Gm;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 0.5f);
        game.Click(gm.reviveBtn);
        // The revive hands control back after a while, so the test waits for that before it can
        // empty the bar again.
        game.RunUntil(() => StaticChecks.canManualControl);
        game.RunUntil(over, 3.2f);
        Assert.Equal(1, game.EventsOf(ProgressionStatus.Fail)); // the first offer's clock still ran out

        double second = game.EmptyLifeBar();
        // No offer stands in the way this time, since the one revive is used up, so the event and
        // the replay controls are expected almost at once. The count reaches 2 because the first
        // offer has already reported one.
        game.RunUntil(second, 0.01f);
        Assert.Equal(2, game.EventsOf(ProgressionStatus.Fail));
        Assert.True(game.Shown(gm.levelPassFailMenuParent) && game.Shown(gm.replayBtn) && game.Shown(gm.skipLevelBtn));
        Assert.False(game.Shown(gm.reviveBtn) || game.Shown(gm.nextLevelBtn));
        Assert.Equal("TRY AGAIN", gm.passOrFailTxt!.Value);
    }

    [Theory]
    [InlineData(false, 4, 4, 12, 30)]  // replay: the same level again
    [InlineData(true, 4, 5, 12, 30)]   // next level
    [InlineData(true, 6, 7, 0, 5)]
    public void Replay_and_next_level_bank_the_coins_and_reload_the_right_level(bool next, int level, int expectedLevel, int coins, int balance)
    {
        using var game = FlowGame.Start(s => { s.SetInt("HighestUnlockedLevel", 9); s.SetInt("totalCoins", balance); });
        game.OpenLevel(level);
        game.Play();
        var first = game.Gm;
        first.collectedCoins = coins;
        // The replay button comes up about four seconds after a game over, so the run goes past
        // that before clicking. The completed card has its button at once.
        if (next) first.LevelCompletedFunc();
        else { game.EmptyLifeBar(); game.Run(4.6f); }
        game.Click(next ? first.nextLevelBtn : first.replayBtn);
        // One write with the new balance is expected, 30 + 12 = 42. The row without coins still
        // writes its unchanged 5.
        Assert.Equal(new[] { balance + coins }, game.Store.WritesOf("totalCoins"));
        game.Step(2);
        // The reload has built a new manager, so it is fetched again here; the old one is kept
        // only to show that it was destroyed.
        var gm = game.Gm;
        Assert.NotSame(first, gm);
        Assert.True(first.IsDestroyed);
        Assert.Equal(expectedLevel, StaticChecks.currentLevel);
        Assert.Equal($"Level {expectedLevel}", gm.currentLevelTxt!.Value);
        Assert.Equal((balance + coins).ToString(), gm.totalCoinsTxt!.Value);
        Assert.True(game.Shown(gm.mainMenuParent));
        Assert.False(game.Shown(gm.levelPassFailMenuParent));
        // The revive, the multiplier and the coin count belong to one run, so the reload must hand
        // them out anew.
        Assert.Equal((true, true, 0), (gm.canRevive, gm.can2xCoins, gm.collectedCoins));
    }

    [Fact]
    public void Delayed_actions_of_unknown_purpose_do_nothing_and_end_the_next_frame()
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        // Even with a delay of zero the sequence is not finished right away, because it waits for
        // a frame first. The name matches no known purpose, so it ends without giving control.
        var seq = gm.StartCoroutine(gm.DelayGameplayManager("gamestart", 0f), "probe");
        Assert.False(seq.IsDone);
        game.Step();
        Assert.True(seq.IsDone);
        Assert.False(StaticChecks.canManualControl);
    }

    [Fact]
    public void The_analytics_switches_decide_what_is_sent()
    {
        // Each switch gets its own game, and the first is disposed before the second starts, so
        // events from one cannot be counted in the other.
        using (var game = FlowGame.Start())
        {
            StaticChecks.isTestingWithZorvane = true;
            // Set-up is run again because the switch was changed after launch and also decides
            // whether this object is shown.
            game.Gm.InitialisationFunc();
            Assert.True(game.Shown(game.Gm.zorvaneSpryloopObj));
            game.Play();
            Assert.Empty(game.Events);
        }
        using (var game = FlowGame.Start())
        {
            // This switch needs no second set-up: changing it before play is enough to keep the
            // start event from being sent.
            StaticChecks.canCollectAnalyticsData = false;
            game.Play();
            Assert.Empty(game.Events);
        }
    }
}
