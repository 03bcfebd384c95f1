using System.Collections;
using System.Globalization;

namespace Lumorra.Game.Gameplay;

/// <summary>One level run: set-up on the first frame, play, completion, game over, delayed actions and the scene reload.</summary>
public sealed partial class GameplayManager
{
    /// <summary>The game scene's build index; every level run reloads it.</summary>
    public const int GameSceneBuildIndex = 1;
    public const string LowEndGraphicsMarker = "OpenGL ES 2.0";
    public static string TryAgainText => Texts.Get("end.tryAgain");

    /// <summary>The ids of the twelve cheer-up words; "PERFECT!" twice so it comes up twice as often.</summary>
    static readonly string[] CheerUpWordIds =
    {
        "cheer.smooth", "cheer.perfect", "cheer.amazing", "cheer.nice", "cheer.awesome", "cheer.brilliant",
        "cheer.excellent", "cheer.fantastic", "cheer.great", "cheer.perfect", "cheer.superb", "cheer.wow",
    };

    /// <summary>The twelve cheer-up words in the language in use, in their order.</summary>
    public static string[] CheerUpWords() => Array.ConvertAll(CheerUpWordIds, Texts.Get);

    protected override void Start() => InitialisationFunc();

    protected override void Update()
    {
        if (totalCoinsTxt != null && !Texts.ShowsNumber(totalCoinsTxt.Value, "", StaticChecks.totalCoins))
            totalCoinsTxt.Value = CounterText.Plain(StaticChecks.totalCoins);
        CollectedCoinsStatusUpdateFunc();
        if (StaticChecks.canManualControl && !StaticChecks.isLevelFinish) levelPlaySeconds += Time.deltaTime;
    }

    /// <summary>Sets up the level run: counters, the level's track and colours, the switches, ads and analytics.</summary>
    public void InitialisationFunc()
    {
        BuildColourListsFunc();

        coinsTotalShown = false;
        canvasRef!.SetActive(true);
        PlayerLifeStatusParent?.SetActive(false);
        collectedCoinsStatusParent!.SetActive(false);
        collectedItemAsCoinStatusParent!.SetActive(false);
        cheerUpDialogueParent?.SetActive(false);
        speedMovingLinesEfx?.SetActive(false);
        playerLifeStatusBarParent!.SetActive(false);

        canInitCheckRandomColorSkin = true;
        StaticChecks.isLevelFinish = false;
        canRevive = true;
        can2xCoins = true;
        StaticChecks.canCheckForGameOver = true;
        StaticChecks.bonusPuckLaunchCount = 1;
        StaticChecks.currentLevelBlockCount = 0;
        collectedCoins = 0;
        // The counters' texts for the coins a run can collect, made now: not one a coin in the first run of a process.
        CounterText.KeepUpTo(CounterText.CoinsARunKeeps);
        bankedCoins = -1;
        collectedItemAsCoin = 0;
        rewardReachedByNumberX = 0;
        ResetStreak();
        StaticChecks.collectedCoinsTemp = 0;
        StaticChecks.isGoalCompleted = false;
        levelHits = 0;
        levelPlaySeconds = 0f;
        levelRecordChange = null;

        playerLifeStatusBarFillImage!.FillAmount = 1f;

        RefreshCoinEndPosFromPixelToWorldFunc();
        LoadLevelsGraphicsFunc();
        PrepareEffectPoolsFunc();
        RideGhostFunc();

        SoundOnAndOffBtnFunc(StaticChecks.musicOnOrOff);
        VibrateOnAndOffBtnFunc(StaticChecks.vibrateOnOrOff);
        RandomColorSkinBtnFunc(StaticChecks.isRandomColorsSkinSelected);

        // A custom track is named by its own name: it stands for no level number.
        string levelText = StaticChecks.customTrack is { } custom ? custom.Name : Texts.Format("hud.level", Texts.Number(StaticChecks.currentLevel));
        levelAtGameplayTxt!.Value = levelText;
        levelAtGameplayTxt.GameObject.SetActive(false);
        currentLevelTxt!.Value = levelText;
        collectedCoinsStatusParent.SetActive(false);

        cheerUpDialogues = CheerUpWords();

        if (!StaticChecks.testingKPINoAds)
        {
            var ads = AdManager._instance;
            if (ads != null)
            {
                ads.FetchRewardedVideoAdsFunc();
                ads.HideBannerAdsFunc();
            }
        }

        if (StaticChecks.canCollectAnalyticsData)
        {
            if (StaticChecks.isTestingWithZorvane) zorvaneSpryloopObj?.SetActive(true);
            else AnalyticsGateway.InitialiseFunc();
        }

        if (StaticChecks.canShowLevelSkipPopup)
        {
            StaticChecks.canShowLevelSkipPopup = false;
            PopUpMsgParentEnableFunc("levelSkipped");
        }
    }

    /// <summary>The play control: counters on, menu off, and control one frame later.</summary>
    public void PlayBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        AnalyticsGateway.ProgressionEventFunc(ProgressionStatus.Start);

        int keys = progressBarColorGradient?.ColorKeys.Length ?? 0;
        progressBarColorNumber = CyclePosition(StaticChecks.currentLevel, keys);
        var bar = LevelProgressHandler._instance;
        if (bar != null && keys > 0)
        {
            bar.LevelProgressBarSetSingleColorFunc(progressBarColorGradient!.ColorKeys[progressBarColorNumber].Color);
            bar.EnableProgressBar();
        }

        collectedCoinsStatusParent!.SetActive(true);
        collectedItemAsCoinStatusParent!.SetActive(true);
        mainMenuParent!.SetActive(false);
        playerLifeStatusBarParent!.SetActive(true);
        SetPlayerSkinToConfettiFunc();

        if (StaticChecks.runsOnAndroid && !StaticChecks.runsOnIOS && !StaticChecks.runsInEditor
            && StaticChecks.deviceGraphicApi.Contains(LowEndGraphicsMarker, StringComparison.Ordinal))
        {
            Time.fixedDeltaTime = Time.timeScale * 0.04f;
            StaticChecks.vibrateOnOrOff = 0;
            PlayerPrefs.SetInt(StoredKeys.vibrateOnOrOff, 0);
        }

        RunTape.Current?.PlayPressed();
        StartCoroutine(DelayGameplayManager("gameStart", 0f));
    }

    /// <summary>The ghost of this level's best run, when one is kept for this track (never on a replay: it would be the ring itself).</summary>
    void RideGhostFunc()
    {
        if (runGhost == null) return;
        int bands = lowLevelsGraphicsTemplates.Length + MediumLevelsGraphicsTemplates.Length + HighLevelsGraphicsTemplates.Length;
        var best = RunTape.playback == null && currentLevelTemplate != null
            ? RunTape.LoadBest(Runtime, StaticChecks.currentLevel, currentLevelTemplate, trackVaries: StaticChecks.currentLevel > bands) : null;
        var ring = PlayerRingObj();
        runGhost.Ride(best, PlayerController.CurrentPath(), ring != null && ring == squareRingPlayer);
    }

    /// <summary>
    /// Does one named thing after <paramref name="delaytime"/> seconds, then waits a frame and ends.
    /// "revive" is the countdown back into play, which waits <paramref name="delaytime"/> between its steps.
    /// </summary>
    public IEnumerator DelayGameplayManager(string purpose, float delaytime)
    {
        if (purpose == "gameStart")
        {
            yield return new WaitForSeconds(delaytime);
            StaticChecks.canManualControl = true;
        }
        else if (purpose == "gameOver")
        {
            yield return new WaitForSeconds(delaytime);
            StartCoroutine(GameOverFunc());
        }
        else if (purpose == "revive")
        {
            yield return ReviveCountDown(delaytime);
        }
        else if (purpose == "autoOffPopUpPanel")
        {
            yield return new WaitForSeconds(delaytime);
            PopUpMsgParentDisableFunc();
        }
        yield return null;
    }

    /// <summary>The level-completed menu, once the reward count has ended.</summary>
    public void LevelCompletedFunc()
    {
        AnalyticsGateway.ProgressionEventFunc(ProgressionStatus.Complete);

        XPercentCompletedTxt!.GameObject.SetActive(false);
        passOrFailTxt!.GameObject.SetActive(true);
        reviveBtn!.SetActive(false);
        nextLevelBtn!.SetActive(true);
        skipLevelBtn!.SetActive(false);
        replayBtn!.SetActive(false);
        coins2xBtn!.SetActive(true);
        OfferCoinsMultiplier();

        coinsTotalShown = true;
        collectedCoinsTxt!.Value = CounterText.Plain(collectedCoins);
        StoreLevelCompletion();
        if (levelRecordChange is { } change) RunTape.Current?.LevelCompleted(this, change, currentLevelTemplate);
        ShowStreakBest();
        // A streak too short to have shown in play is no result to show: no "×0" on the card.
        streakBestTxt?.GameObject.SetActive(streakBest >= StreakShownFrom);

        passOrFailTxt.Value = StaticChecks.customTrack is { } custom
            ? Texts.Format("end.customCompleted", custom.Name)
            : Texts.Format("end.levelCompleted", Texts.Number(StaticChecks.currentLevel));
        StaticChecks.canManualControl = false;
        levelPassFailMenuParent!.SetActive(true);
        replayBtn.SetActive(false);
        // Every seventh level hands out a skin, over the level-completed menu.
        SkinsHandler._instance?.AutoSkinUnlockFunc();
    }

    /// <summary>
    /// What finishing the level earns, stored together as the completed card shows (one write: quitting on
    /// the card, or a crash, keeps all of it or none): the next level when this was the newest, the place
    /// reached by play, the level's record and its coins. Whatever else a completion stores belongs inside this batch too.
    /// </summary>
    void StoreLevelCompletion()
    {
        using var batch = PlayerPrefs.Batch();
        // A custom track sits beside the numbered ones: it earns its coins and its own record (by file name), no progress.
        if (StaticChecks.customLevelTemplate == null)
        {
            // Only finishing the newest level opens the next one; replaying an older one unlocks nothing.
            if (StaticChecks.HighestUnlockedLevel == StaticChecks.currentLevel)
            {
                StaticChecks.HighestUnlockedLevel = GameLimits.AddUpTo(StaticChecks.currentLevel, 1, GameLimits.MaxUnlockedLevel, StoredKeys.HighestUnlockedLevel);
                PlayerPrefs.SetInt(StoredKeys.HighestUnlockedLevel, StaticChecks.HighestUnlockedLevel);
            }
            AdvanceProgressFunc();
            levelRecordChange = LevelRecords.Submit(StaticChecks.currentLevel, collectedItemAsCoin, levelHits, levelPlaySeconds, GameOptions.BelowFullSpeed);
        }
        else if (StaticChecks.customTrack is { } track)
            levelRecordChange = LevelRecords.Submit(LevelRecords.CustomId(track.FileName), collectedItemAsCoin, levelHits, levelPlaySeconds, GameOptions.BelowFullSpeed);
        BankCollectedCoins();
    }

    /// <summary>
    /// The game-over menu. The first game over of a level offers a revive at once and adds the replay
    /// controls 4 seconds later; a later one shows the replay controls at once and reports the failure.
    /// </summary>
    public IEnumerator GameOverFunc()
    {
        StaticChecks.canCheckForGameOver = false;
        streakBestTxt?.GameObject.SetActive(false);
        if (canRevive)
        {
            coins2xBtn!.SetActive(false);
            replayBtn!.SetActive(false);
            nextLevelBtn!.SetActive(false);
            skipLevelBtn!.SetActive(false);
            passOrFailTxt!.GameObject.SetActive(false);
            XPercentCompletedTxt!.GameObject.SetActive(false);
            reviveBtn!.SetActive(true);
            StartCoroutine(ReviveTimerFunc());
            levelPassFailMenuParent!.SetActive(true);
            // The offer runs out at about 3.1 s; its button shrinks away (ReviveRunOut) until these arrive.
            yield return new WaitForSeconds(4f);
            replayBtn.SetActive(true);
            passOrFailTxt.Value = TryAgainText;
            SkipOrDoubleCoinsRule();
            passOrFailTxt.GameObject.SetActive(true);
        }
        else
        {
            AnalyticsGateway.ProgressionEventFunc(ProgressionStatus.Fail);
            passOrFailTxt!.Value = TryAgainText;
            passOrFailTxt.GameObject.SetActive(true);
            reviveBtn!.SetActive(false);
            nextLevelBtn!.SetActive(false);
            replayBtn!.SetActive(true);
            SkipOrDoubleCoinsRule();
            levelPassFailMenuParent!.SetActive(true);
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>
    /// Completing (or skipping) the level the player reached by play moves that place on. It is kept apart from
    /// the highest unlocked level, which unlock-all raises to the last button: the launch resumes here.
    /// </summary>
    void AdvanceProgressFunc()
    {
        if (StaticChecks.currentLevel != StaticChecks.progressLevel) return;
        StaticChecks.progressLevel = GameLimits.AddUpTo(StaticChecks.currentLevel, 1, GameLimits.MaxUnlockedLevel, StoredKeys.progressLevel);
        PlayerPrefs.SetInt(StoredKeys.progressLevel, StaticChecks.progressLevel);
    }

    /// <summary>Stuck on the newest level: offer a skip. Failing an older one: offer the coin multiplier.</summary>
    void SkipOrDoubleCoinsRule()
    {
        // Skipping a custom track would open a numbered level it does not stand for.
        bool newest = StaticChecks.currentLevel == StaticChecks.HighestUnlockedLevel && StaticChecks.customLevelTemplate == null;
        skipLevelBtn!.SetActive(newest);
        coins2xBtn!.SetActive(!newest);
        if (!newest) OfferCoinsMultiplier();
    }

    /// <summary>The multiplier stays in its place but greyed, with no video behind it, while there is nothing to multiply.</summary>
    void OfferCoinsMultiplier()
    {
        if (collectedCoins > 0) return;
        var button = coins2xBtn!.GetComponent<Button>();
        if (button != null) button.Interactable = false;
        coins2xBtn.Transform.Find("VideoMark")?.GameObject.SetActive(false);
    }

    /// <summary>Reloads the game scene in the background; the argument is not used, the game scene is always reloaded.</summary>
    public IEnumerator LoadSceneCustom(int sceneNumber)
    {
        var load = Runtime.Scenes.LoadSceneAsync(GameSceneBuildIndex);
        while (!load.IsDone) yield return null;
    }

    /// <summary>True when the text reads <paramref name="prefix"/> followed by <paramref name="value"/> in decimal; allocates nothing.</summary>
    internal static bool Shows(string current, string prefix, int value) => Texts.ShowsNumber(current, prefix, value);
}
