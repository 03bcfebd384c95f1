/*
 * Drives the main menu and the pop-up through a FlowGame that starts a game with chosen settings,
 * config and probe, then checks what is shown, stored, logged and heard. A test acts either by
 * clicking a control by name or object, or by calling the manager's function directly, which also
 * reaches states that no visible control offers. Clicks, sound requests and store writes
 * accumulate, so a test takes a count first and asserts the difference, or compares the whole
 * list. Timed tests note a moment on the game clock and run to an offset from it, just short of a
 * limit and then just past it.
 */
namespace Lumorra.Game.Tests.Gameplay;

/// <summary>The main-menu switches and panels, the pop-up message and the connectivity check.</summary>
public class MenuAndPopUpTests : GameTestBase
{
    /// <summary>
    /// Both switches keep the same contract, so one script runs for each. The last column is the
    /// key the switch writes, 1 for on and 0 for off.
    /// </summary>
    [Theory]
    [InlineData("sound", "soundOnBtn", "soundOffBtn", "musicOnOrOff")]
    [InlineData("vibrate", "vibrateOnBtn", "vibrateOffBtn", "vibrateOnOrOff")]
    public void Switches_store_and_click_only_when_their_value_changes(string which, string onName, string offName, string key)
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        Action<int> press = which == "sound" ? gm.SoundOnAndOffBtnFunc : gm.VibrateOnAndOffBtnFunc;
        // The panel is opened before the count is taken, so a sound made by opening it cannot be
        // mistaken for a switch's click.
        gm.SettingMenuOnBtnFunc();
        int clicks = game.ClickSounds;

        press(1); // already on
        Assert.Empty(game.Store.WritesOf(key));
        Assert.Equal(clicks, game.ClickSounds);

        game.Click(onName); // the visible "on" control switches it off
        // WritesOf returns the key's full list of writes, so a repeated write would show here as a
        // second 0 even though the stored value stayed the same.
        Assert.Equal(new[] { 0 }, game.Store.WritesOf(key));
        Assert.Equal(clicks + 1, game.ClickSounds);
        Assert.True(game.Shown(offName) && !game.Shown(onName));

        press(0); // off again: nothing
        Assert.Equal(new[] { 0 }, game.Store.WritesOf(key));
        Assert.Equal(clicks + 1, game.ClickSounds);

        game.Click(offName);
        Assert.Equal(new[] { 0, 1 }, game.Store.WritesOf(key));
        Assert.True(game.Shown(onName) && !game.Shown(offName));
    }

    /// <summary>
    /// Muting shows in three places that must agree: the master volume, the effects player and the
    /// static flag. The effects player and the switches are checked again after a level is opened,
    /// because that is where a level set up with sound on would show.
    /// </summary>
    [Fact]
    public void Sound_off_silences_the_game_and_survives_the_next_level()
    {
        using var game = FlowGame.Start();
        game.Gm.SettingMenuOnBtnFunc();
        game.Click("soundOnBtn");
        var audio = AudioSystem.Of(game.Rt);
        Assert.Equal(0f, audio.MasterVolume);
        Assert.True(SfxPlayer.Of(game.Rt).Muted);
        Assert.Equal(0, StaticChecks.musicOnOrOff);

        game.OpenLevel(1);
        Assert.True(game.Gm.soundOffBtn!.ActiveSelf && !game.Gm.soundOnBtn!.ActiveSelf);
        Assert.True(SfxPlayer.Of(game.Rt).Muted);
        Assert.Empty(game.Store.Writes);
    }

    [Fact]
    public void A_stored_sound_off_starts_muted()
    {
        // The setting is put in the store before the game boots, so this covers the path that
        // reads the value, with no switch pressed.
        using var game = FlowGame.Start(s => s.SetInt("musicOnOrOff", 0));
        Assert.True(SfxPlayer.Of(game.Rt).Muted);
        Assert.Equal(0f, AudioSystem.Of(game.Rt).MasterVolume);
        Assert.True(game.Gm.soundOffBtn!.ActiveSelf && !game.Gm.soundOnBtn!.ActiveSelf);
    }

    [Fact]
    public void The_settings_panel_opens_with_the_switches_in_their_places()
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        // The switch is moved out of place on purpose: without this, the position check below
        // could pass on the scene's own layout, without the panel placing anything.
        gm.soundOnBtn!.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        game.Click("settingOnBtn");
        Assert.True(game.Shown(gm.settingMenuParent) && game.Shown(gm.settingOffBtn));
        Assert.False(game.Shown(gm.settingOnBtn));
        Assert.Equal(GameplayManager.SoundSwitchPosition, gm.soundOnBtn.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(GameplayManager.SoundSwitchPosition, gm.soundOffBtn!.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(GameplayManager.VibrateSwitchPosition, gm.vibrateOnBtn!.GetComponent<RectTransform>()!.AnchoredPosition);
        game.Click("settingOffBtn");
        Assert.False(game.Shown(gm.settingMenuParent) || game.Shown(gm.settingOffBtn));
        Assert.True(game.Shown(gm.settingOnBtn));
        Assert.Contains(SfxPlayer.Of(game.Rt).Requests, r => r.Clip == "CloseBtn");
    }

    /// <summary>
    /// Settings is opened first and skins on top of it, so the one close button has two panels to
    /// close and the menu controls hidden by the skins panel to bring back.
    /// </summary>
    [Fact]
    public void Closing_the_skins_panel_closes_settings_too_and_the_hint_animates_again()
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        game.Click("settingOnBtn");
        game.Click("skinBtn");
        Assert.True(game.Shown(gm.skinsMenuParent));
        foreach (var hidden in new[] { gm.settingOnBtn, gm.settingOffBtn, gm.skinBtn, gm.colorFullSkinBtn, gm.tutorialTxt, gm.gameNameTxt })
            Assert.False(game.Shown(hidden), hidden!.Name);
        game.Step(10);
        int closes = SfxPlayer.Of(game.Rt).Requests.Count(r => r.Clip == "CloseBtn");
        game.Click("skinsMenuParentCloseBtn");
        // One click asks for the clip twice: settings closes along with skins, and closing
        // settings asks for the same clip when it is done alone.
        Assert.Equal(closes + 2, SfxPlayer.Of(game.Rt).Requests.Count(r => r.Clip == "CloseBtn"));
        Assert.False(game.Shown(gm.skinsMenuParent) || game.Shown(gm.settingMenuParent) || game.Shown(gm.settingOffBtn) || game.Shown(gm.colorFullSkinBtn));
        Assert.True(game.Shown(gm.settingOnBtn) && game.Shown(gm.skinBtn) && game.Shown(gm.gameNameTxt) && game.Shown(gm.tutorialTxt));
        var hint = gm.tutorialTxt!.Transform;
        var before = hint.LocalPosition;
        game.Step(5);
        // Being shown again is not enough for the hint: its position has to change within five
        // frames, which fails if the tween was left stopped when the panel hid the text.
        Assert.NotEqual(before, hint.LocalPosition);
        Assert.True(Tween.GetTween(gm.tutorialTxt)!.IsRunning);
    }

    [Fact]
    public void The_level_map_opens_and_closes()
    {
        using var game = FlowGame.Start();
        game.Click("LevelsBtn");
        Assert.True(game.Shown(game.Gm.levelsMenuParent));
        game.Click("levelsMenuParentCloseBtn");
        Assert.False(game.Shown(game.Gm.levelsMenuParent));
    }

    [Fact]
    public void The_random_colour_switch_is_silent_at_set_up_clicks_when_pressed_and_is_not_stored()
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        int clicks = game.ClickSounds;
        // The visible control shows the present state, so pressing the "off" one turns the choice
        // on.
        game.Click("randomColorSkinOffBtn");
        Assert.Equal(1, StaticChecks.isRandomColorsSkinSelected);
        Assert.True(game.Shown(gm.randomColorSkinOnBtn) && !game.Shown(gm.randomColorSkinOffBtn));
        Assert.Equal(clicks + 1, game.ClickSounds);
        gm.RandomColorSkinBtnFunc(1); // the same value still clicks
        Assert.Equal(clicks + 2, game.ClickSounds);
        Assert.Empty(game.Store.Writes);

        int before = game.ClickSounds;
        game.OpenLevel(1); // the next level keeps the choice and refreshes it without a click
        // Read through game.Gm again, because the local gm was taken before the new level was
        // opened.
        Assert.True(game.Gm.randomColorSkinOnBtn!.ActiveSelf && !game.Gm.randomColorSkinOffBtn!.ActiveSelf);
        Assert.Equal(before, game.ClickSounds);
    }

    [Fact]
    public void A_locked_random_colour_switch_shows_its_blocker_until_unlocked()
    {
        // Set before Start so that the menu is built with the switch already locked.
        StaticChecks.isRandomColorsSkinUnlocked = false;
        using var game = FlowGame.Start();
        var gm = game.Gm;
        Assert.True(game.Shown(gm.randomColorSkinWatchAdBlockerImage));
        // Calling the function directly goes round the blocker image, which shows that the lock is
        // kept by the function itself and not just by what covers the button.
        gm.RandomColorSkinBtnFunc(1);
        Assert.Equal(0, StaticChecks.isRandomColorsSkinSelected);
        // Pressing the blocker unlocks and selects in one go; the player need not press the switch
        // afterwards.
        game.Click(gm.randomColorSkinWatchAdBlockerImage);
        Assert.True(StaticChecks.isRandomColorsSkinUnlocked);
        Assert.Equal(1, StaticChecks.isRandomColorsSkinSelected);
        Assert.False(game.Shown(gm.randomColorSkinWatchAdBlockerImage));
        Assert.True(game.Shown(gm.randomColorSkinOnBtn));
    }

    /// <summary>
    /// Keys match by exact case: "levelSkipped" has a message, while "LevelSkipped" gets the error
    /// text. An unknown key still opens the pop-up, and it closes on the same clock.
    /// </summary>
    [Theory]
    [InlineData("noInternet", "Please Check The Internet Connection")]
    [InlineData("adFail", "Ad Failed")]
    [InlineData("purchasePassLevels", "All Levels Unlocked")]
    [InlineData("coinsAdded", "Coins Successfully Added")]
    [InlineData("levelSkipped", "Level Successfully Skipped")]
    [InlineData("lastLevelCompleted", "Thanks For Playing Our Game\nSee You Soon :)")]
    [InlineData("LevelSkipped", "parameter not match error!")]
    [InlineData("", "parameter not match error!")]
    public void Pop_up_keys_show_their_text_for_5_seconds(string key, string text)
    {
        using var game = FlowGame.Start();
        double shown = game.Now;
        game.Gm.PopUpMsgParentEnableFunc(key);
        Assert.True(game.PopUpShown);
        Assert.Equal(text, game.PopUpText);
        // 4.95 s and 5.05 s leave 0.05 s on either side of the limit, three frames at 1/60 s, so
        // the test does not hang on the exact frame of closing.
        game.RunUntil(shown, 4.95f);
        Assert.True(game.PopUpShown);
        game.RunUntil(shown, 5.05f);
        Assert.False(game.PopUpShown);
    }

    [Fact]
    public void Two_pop_ups_3_seconds_apart_close_when_the_first_times_out()
    {
        using var game = FlowGame.Start();
        double first = game.Now;
        game.Gm.PopUpMsgParentEnableFunc("adFail");
        game.RunUntil(first, 3f);
        game.Gm.PopUpMsgParentEnableFunc("coinsAdded");
        Assert.Equal("Coins Successfully Added", game.PopUpText);
        game.RunUntil(first, 4.95f);
        Assert.True(game.PopUpShown);
        game.RunUntil(first, 5.05f);
        Assert.False(game.PopUpShown); // 2 s after the second appeared
        game.Gm.PopUpMsgParentEnableFunc("adFail");
        // The second pop-up came at 3 s, so a timer of its own would fire at 8 s. The third came
        // at 5.05 s and is due at 10.05 s, so finding it open at 8.5 s proves that no timer from
        // the second was left.
        game.RunUntil(first, 8.5f);
        Assert.True(game.PopUpShown); // the second's auto-close was cancelled with the first
    }

    /// <summary>
    /// Times count from the game over: the first pop-up opens at 0.5 s and is closed by hand at 1
    /// s, when the second opens, due at 6 s. The game over's own sequence runs meanwhile and must
    /// not be stopped by the close.
    /// </summary>
    [Fact]
    public void Closing_the_pop_up_cancels_only_its_own_auto_close()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        double over = game.EmptyLifeBar();
        game.RunUntil(over, 0.5f);
        gm.PopUpMsgParentEnableFunc("adFail");
        game.RunUntil(over, 1f);
        game.Click("PopUpCloseBtn");
        Assert.False(game.PopUpShown);

        gm.PopUpMsgParentEnableFunc("coinsAdded");
        // No frame runs between the call and this reading, so it is the moment the second pop-up
        // appeared.
        double second = game.Now;
        game.RunUntil(over, 4.05f);
        // The game over and the revive offer went on.
        Assert.True(game.Shown(gm.replayBtn));
        Assert.False(game.Shown(gm.reviveBtn));
        Assert.Equal(1, game.EventsOf(ProgressionStatus.Fail));
        // The first pop-up's auto-close (due at 5.5 s) was cancelled; the new one closes on its own time.
        game.RunUntil(over, 5.6f);
        Assert.True(game.PopUpShown);
        game.RunUntil(second, 5.05f);
        Assert.False(game.PopUpShown);
    }

    [Fact]
    public void A_game_over_waiting_when_the_pop_up_times_out_still_completes()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        gm.PopUpMsgParentEnableFunc("noInternet");
        game.Run(2f);
        double over = game.EmptyLifeBar(); // the game over starts at 2.5 s and waits until 6.5 s; the pop-up closes at 5 s
        // That is 5.5 s after the pop-up opened: it has timed out, but the game over still has a
        // second to wait. If the time-out stopped other waits as well, the replay button would
        // never come.
        game.RunUntil(over, 3f);
        Assert.False(game.PopUpShown);
        Assert.False(game.Shown(gm.replayBtn));
        game.RunUntil(over, 4.05f);
        Assert.True(game.Shown(gm.replayBtn));
        Assert.Equal("TRY AGAIN", gm.passOrFailTxt!.Value);
    }

    /// <summary>
    /// The check does two things at once: it returns the probe's answer and, when that is no, opens
    /// the pop-up itself, so callers need not report it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_connectivity_check_asks_the_probe_and_reports_offline_to_the_player(bool online)
    {
        using var game = FlowGame.Start(online: online);
        Assert.Equal(online, GameplayManager.HasInternetConnection());
        Assert.Equal(new[] { "https://www.example.com/" }, game.Probe.Asked);
        Assert.Equal(!online, game.PopUpShown);
        if (!online) Assert.Equal("Please Check The Internet Connection", game.PopUpText);
        game.Run(5.05f);
        Assert.False(game.PopUpShown);
    }

    [Theory]
    [InlineData("ftp://example.com/")]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_probe_address_that_is_not_http_fails_the_check_with_a_log_line(string address)
    {
        using var game = FlowGame.Start(config: new() { ["probeUrl"] = address });
        // Only lines logged after this point are searched, so a mention of the setting during
        // start-up cannot satisfy the test.
        int lines = game.Rt.Log.Lines.Count;
        Assert.False(GameplayManager.HasInternetConnection());
        // The address is refused before the probe is reached; the result is offline even though
        // this game's probe would answer.
        Assert.Empty(game.Probe.Asked);
        Assert.True(game.PopUpShown);
        Assert.Contains(game.Rt.Log.Lines.Skip(lines), l => l.Contains("probeUrl"));
    }

    [Fact]
    public void The_probe_address_comes_from_the_settings()
    {
        using var game = FlowGame.Start(config: new() { ["probeUrl"] = "http://127.0.0.1:8080/ping" });
        Assert.True(GameplayManager.HasInternetConnection());
        Assert.Equal(new[] { "http://127.0.0.1:8080/ping" }, game.Probe.Asked);
    }

    [Fact]
    public void A_probe_that_throws_counts_as_offline()
    {
        var throwing = new ThrowingProbe();
        using var game = FlowGame.Start(probe: throwing);
        Assert.False(GameplayManager.HasInternetConnection());
        Assert.Equal("Please Check The Internet Connection", game.PopUpText);
        // One call exactly: a failure is taken as the answer and not tried again.
        Assert.Equal(1, throwing.Calls);
    }

    /// <summary>
    /// Counts the call before throwing, so the test can tell a probe that failed from one that was
    /// not asked.
    /// </summary>
    sealed class ThrowingProbe : IWebProbe
    {
        public int Calls;
        public bool CanOpen(string url) { Calls++; throw new IOException("network down"); }
    }

    [Theory]
    [InlineData(false, "Please Check The Internet Connection")]
    [InlineData(true, "All Levels Unlocked")]
    public void Unlock_all_levels_clicks_and_needs_a_connection(bool online, string message)
    {
        using var game = FlowGame.Start(online: online);
        // The click sound is expected in both rows, since the press is acknowledged whether or not
        // the connection check then passes.
        int clicks = game.ClickSounds;
        game.Click("unlockAllLevelsBtn");
        Assert.Equal(clicks + 1, game.ClickSounds);
        Assert.Equal(message, game.PopUpText);
        // Online, every level of the map opens and the button goes; offline nothing changes.
        Assert.Equal(online ? StaticChecks.totalLevelsInThisGame : 1, StaticChecks.HighestUnlockedLevel);
        Assert.Equal(!online, game.Shown("unlockAllLevelsBtn"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unlock_all_levels_button_follows_the_level_map(bool canActive)
    {
        using var game = FlowGame.Start();
        // The button is already up after Start, where the test above clicks it. So the false row
        // proves that the call hides it, and the true row that the argument sets the state instead
        // of toggling it.
        game.Gm.UnLockAllLevelsBtnEnableOrDisableFunc(canActive);
        Assert.Equal(canActive, game.Shown("unlockAllLevelsBtn"));
    }
}
