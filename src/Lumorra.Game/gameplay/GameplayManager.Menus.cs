namespace Lumorra.Game.Gameplay;

/// <summary>The main-menu controls: switches, panels, the unlock-all-levels button, the pop-up message and the connectivity check.</summary>
public sealed partial class GameplayManager
{
    /// <summary>The kind of the pop-up's auto-close sequences, so that closing the pop-up cancels those and nothing else.</summary>
    public const string AutoOffPopUpKind = "autoOffPopUpPanel";
    public const float PopUpSeconds = 5f;
    public const string ProbeUrlSetting = "probeUrl";
    /// <summary>A small page that is always there; any answer means the network works.</summary>
    public const string DefaultProbeUrl = "https://www.example.com/";
    public static string UnknownPopUpText => Texts.Get("popup.unknown");

    /// <summary>Where the sound and vibration switches stand on the settings panel, from its centre; opening it puts them back.</summary>
    public static readonly Vector2 SoundSwitchPosition = new(-150, 500), VibrateSwitchPosition = new(150, 500);

    /// <summary>The sound switch (1 on, 0 off). A new value clicks and is stored; the same value only refreshes the buttons.</summary>
    public void SoundOnAndOffBtnFunc(int musicValue)
    {
        if (musicValue != StaticChecks.musicOnOrOff)
        {
            SoundsAndSfxHandler.ButtonClickSFXPlay(); // while the old setting still applies
            StaticChecks.musicOnOrOff = musicValue;
            PlayerPrefs.SetInt(StoredKeys.musicOnOrOff, musicValue);
        }
        if (StaticChecks.musicOnOrOff == 1)
        {
            soundOnBtn?.SetActive(true);
            soundOffBtn?.SetActive(false);
        }
        else if (StaticChecks.musicOnOrOff == 0)
        {
            soundOffBtn?.SetActive(true);
            soundOnBtn?.SetActive(false);
        }
        ApplySoundOutput(Runtime);
    }

    /// <summary>
    /// Sets what is heard from the player's switch and the session's video mute: silent while either says
    /// so. The video's mute is never stored, so a window closed during a video leaves the switch as it was.
    /// </summary>
    public static void ApplySoundOutput(Runtime runtime)
    {
        bool silent = StaticChecks.musicOnOrOff == 0 || StaticChecks.soundMutedForVideo;
        AudioSystem.Of(runtime).MasterVolume = silent ? 0f : 1f;
        var sfx = SfxPlayer.Of(runtime);
        if (sfx.Muted != silent) sfx.Muted = silent;
    }

    /// <summary>The vibration switch (1 on, 0 off), stored like the sound switch.</summary>
    public void VibrateOnAndOffBtnFunc(int vibrateValue)
    {
        if (vibrateValue != StaticChecks.vibrateOnOrOff)
        {
            SoundsAndSfxHandler.ButtonClickSFXPlay();
            StaticChecks.vibrateOnOrOff = vibrateValue;
            PlayerPrefs.SetInt(StoredKeys.vibrateOnOrOff, vibrateValue);
        }
        if (StaticChecks.vibrateOnOrOff == 1)
        {
            vibrateOnBtn?.SetActive(true);
            vibrateOffBtn?.SetActive(false);
        }
        else if (StaticChecks.vibrateOnOrOff == 0)
        {
            vibrateOffBtn?.SetActive(true);
            vibrateOnBtn?.SetActive(false);
        }
    }

    /// <summary>
    /// The random-colour skin switch. The level set-up's refresh is silent and shows the blocker while the
    /// switch is locked; a press always clicks. The choice lasts until the app ends and shows from the next level.
    /// </summary>
    public void RandomColorSkinBtnFunc(int randomSkinValue)
    {
        if (canInitCheckRandomColorSkin)
        {
            canInitCheckRandomColorSkin = false;
            if (!StaticChecks.isRandomColorsSkinUnlocked)
            {
                randomColorSkinWatchAdBlockerImage?.SetActive(true);
                return;
            }
        }
        else
        {
            SoundsAndSfxHandler.ButtonClickSFXPlay();
            if (!StaticChecks.isRandomColorsSkinUnlocked) return;
        }
        StaticChecks.isRandomColorsSkinSelected = randomSkinValue;
        randomColorSkinWatchAdBlockerImage?.SetActive(false);
        if (randomSkinValue == 1)
        {
            randomColorSkinOnBtn?.SetActive(true);
            randomColorSkinOffBtn?.SetActive(false);
        }
        else if (randomSkinValue == 0)
        {
            randomColorSkinOffBtn?.SetActive(true);
            randomColorSkinOnBtn?.SetActive(false);
        }
    }

    public void ColorfullSkinUnlockedFunc()
    {
        StaticChecks.isRandomColorsSkinUnlocked = true;
        RandomColorSkinBtnFunc(1);
    }

    public void SettingMenuOnBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        Place(soundOnBtn, SoundSwitchPosition);
        Place(soundOffBtn, SoundSwitchPosition);
        Place(vibrateOnBtn, VibrateSwitchPosition);
        Place(vibrateOffBtn, VibrateSwitchPosition);
        settingOnBtn?.SetActive(false);
        settingOffBtn?.SetActive(true);
        settingMenuParent?.SetActive(true);
        // Opened by keys: the focus goes into the panel (its first switch), not back to PLAY below it.
        FocusIfKeys(soundOnBtn is { ActiveSelf: true } ? soundOnBtn : soundOffBtn);
    }

    /// <summary>Moves the keys' focus to <paramref name="go"/>'s control while the focus shows; a pointer player sees nothing.</summary>
    void FocusIfKeys(GameObject? go)
    {
        var ui = UiSystem.Of(Runtime);
        if (ui.FocusVisible && go?.GetComponent<Button>() is { } button) ui.SetFocus(button);
    }

    static void Place(GameObject? go, Vector2 anchored)
    {
        var rt = go?.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = anchored;
    }

    public void SettingMenuOffBtnFunc()
    {
        SoundsAndSfxHandler.CloseBtnSFXPlay();
        settingOffBtn?.SetActive(false);
        settingOnBtn?.SetActive(true);
        settingMenuParent?.SetActive(false);
        FocusIfKeys(settingOnBtn);
    }

    public void SkinShowBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        skinsMenuParent?.SetActive(true);
        settingOnBtn?.SetActive(false);
        settingOffBtn?.SetActive(false);
        skinBtn?.SetActive(false);
        colorFullSkinBtn?.SetActive(false);
        tutorialTxt?.SetActive(false);
        gameNameTxt?.SetActive(false);
    }

    /// <summary>Closes the skins panel; the settings panel is closed with it (so the close sound is asked for twice).</summary>
    public void SkinHideBtnFunc()
    {
        SoundsAndSfxHandler.CloseBtnSFXPlay();
        skinsMenuParent?.SetActive(false);
        settingOnBtn?.SetActive(true);
        settingOffBtn?.SetActive(false);
        skinBtn?.SetActive(true);
        colorFullSkinBtn?.SetActive(false);
        if (tutorialTxt != null)
        {
            tutorialTxt.SetActive(true);
            var tween = Tween.GetTween(tutorialTxt);
            if (tween != null) tween.IsRunning = true;
        }
        gameNameTxt?.SetActive(true);
        SettingMenuOffBtnFunc();
    }

    public void LevelsShowBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        levelsMenuParent?.SetActive(true);
    }

    public void LevelsHideBtnFunc()
    {
        SoundsAndSfxHandler.CloseBtnSFXPlay();
        levelsMenuParent?.SetActive(false);
    }

    /// <summary>The unlock-all-levels control; offline, the check has already said so and nothing more happens.</summary>
    public void UnlockAllLevelsBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        if (HasInternetConnection()) LevelsPurchasePassFunc();
    }

    /// <summary>Opens every level on the level map (stored, and the unlock-all button goes), then says so.</summary>
    public void LevelsPurchasePassFunc()
    {
        LevelsHandler._instance.UnlockAllLevelsFunc();
        PopUpMsgParentEnableFunc("purchasePassLevels");
    }

    public void UnLockAllLevelsBtnEnableOrDisableFunc(bool canActive) => unlockAllLevelsBtn?.SetActive(canActive);

    /// <summary>Shows a short message by key and closes it 5 seconds later.</summary>
    public void PopUpMsgParentEnableFunc(string purpose)
    {
        popUpMsgTxt!.Value = PopUpText(purpose);
        popUpMsgParent!.SetActive(true);
        StartCoroutine(DelayGameplayManager("autoOffPopUpPanel", PopUpSeconds), AutoOffPopUpKind);
    }

    string PopUpText(string purpose)
    {
        if (purpose == "noInternet") return noInternetMsg;
        if (purpose == "adFail") return adFailMsg;
        if (purpose == "purchasePassLevels") return levelsPurchasePassMsg;
        if (purpose == "coinsAdded") return coinsAddedMsg;
        if (purpose == "levelSkipped") return levelSkipedMsg;
        if (purpose == "lastLevelCompleted") return lastLevelCompletedMsg;
        return UnknownPopUpText;
    }

    /// <summary>Hides the pop-up and cancels its pending auto-closes; every other sequence of the controller keeps running.</summary>
    public void PopUpMsgParentDisableFunc()
    {
        popUpMsgParent!.SetActive(false);
        StopCoroutine(AutoOffPopUpKind);
    }

    /// <summary>
    /// Can the probe page be opened? Blocks the frame until the probe answers, so it runs only on a button
    /// press. On failure the player sees the no-internet message. An address that is not http(s) fails with a
    /// log line.
    /// </summary>
    public static bool HasInternetConnection()
    {
        var rt = Runtime.Current;
        string address = rt.Services.ConfigValue(ProbeUrlSetting, DefaultProbeUrl);
        bool online = false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            rt.Log.Warn($"Connectivity probe: the {ProbeUrlSetting} setting is not an http(s) address; the check fails.");
        }
        else
        {
            try { online = rt.Services.WebProbe.CanOpen(uri.AbsoluteUri); }
            catch (Exception e) { rt.Log.Warn($"Connectivity probe failed: {e.GetType().Name}"); }
        }
        if (!online)
        {
            var gm = _instance;
            if (gm != null) gm.PopUpMsgParentEnableFunc("noInternet");
        }
        return online;
    }
}
