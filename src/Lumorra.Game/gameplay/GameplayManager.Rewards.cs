using System.Collections;
using System.Globalization;

namespace Lumorra.Game.Gameplay;

using Objects = Lumorra.Engine.Core.Objects;
using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>
/// The end of a level and the player's choices there: the reward count after the finish, the revive offer
/// and its countdown, the three rewarded-video offers (revive, five times the coins, skip), replay and next level.
/// </summary>
public sealed partial class GameplayManager
{
    public const int Coins2XFactor = 5;

    /// <summary>
    /// The reward count after the finish line: a multiplier from 2 to 10 turns the score into extra points,
    /// counted up 100 a frame, and the final score joins the level's coins. The player ring starts it on its
    /// own component.
    /// </summary>
    public IEnumerator LevelEndRewardResultFunc()
    {
        SoundsAndSfxHandler.LevelCompleteSFXPlay();
        yield return Wait.Seconds(0.5f);
        StartCoroutine(ShowConfettiBlast());
        yield return Wait.Seconds(1f);

        var flyText = Objects.Instantiate(xRewardFlyTxtTemplate2D!, canvasRef!.Transform);
        flyText.Transform.Rotation = Quaternion.Identity;
        var rect = flyText.GetComponent<RectTransform>();
        var cam = mainCameraRef?.GetComponent<Camera>();
        var ring = PlayerRingObj();
        if (rect != null && cam != null && ring != null)
        {
            var screen = cam.WorldToScreenPoint(ring.Transform.Position);
            UiPlacement.PlaceAtScreenPoint(rect, new Vector2(screen.X, screen.Y));
        }
        rewardReachedByNumberX = Rand.Range(2, 11);
        var label = flyText.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Value = Texts.Format("fly.reward", Texts.Number(rewardReachedByNumberX));
        yield return Wait.Seconds(1f);

        int pointsLeft = collectedItemAsCoin * rewardReachedByNumberX;
        while (pointsLeft > 0)
        {
            collectedItemAsCoin += 100;
            pointsLeft -= 100;
            yield return Wait.Seconds(0.001f);
        }

        CreateEfxFunc(ring?.Transform.Position ?? Vector3.Zero, "coinsblast");
        SoundsAndSfxHandler.CoinsBunchCollectSFXPlay();
        yield return Wait.Seconds(0.5f);

        collectedCoins += collectedItemAsCoin;
        yield return Wait.Seconds(1.5f);

        LevelCompletedFunc();
        yield return null;
    }

    /// <summary>
    /// The revive offer's clock: the revive button's image fills as the offer's time passes; when it has run
    /// out the button goes and the failure is reported. It runs to its end whatever the player does.
    /// </summary>
    public IEnumerator ReviveTimerFunc()
    {
        var image = reviveBtn!.GetComponent<Image>();
        float elapsed = 0f;
        while (elapsed <= reviveAnimationTime)
        {
            yield return Wait.Seconds(0.1f);
            elapsed += 0.1f;
            if (image != null) image.FillAmount = elapsed / reviveAnimationTime;
        }
        reviveBtn.SetActive(false);
        AnalyticsGateway.ProgressionEventFunc(ProgressionStatus.Fail);
        yield return null;
    }

    /// <summary>The revive control: spends the level's one revive on a video; offline, the revive is given up.</summary>
    public void ReviveBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        bool online = HasInternetConnection();
        if (online && canRevive)
        {
            canRevive = false;
            StaticChecks.rewardedVideAdsWatchPurpose = "revive";
            if (StaticChecks.testingKPINoAds) ReviveAdPassFunc();
            else AdManager._instance?.ShowRewardedVideoAdsFunc();
        }
        else if (!online && canRevive)
        {
            canRevive = false;
            StartCoroutine(GameOverFunc());
        }
    }

    public void ReviveAdPassFunc()
    {
        // A video decided this run: it is not one a replay can repeat.
        RunTape.Current?.Revived();
        levelPassFailMenuParent!.SetActive(false);
        StartCoroutine(DelayGameplayManager("revive", 1f));
    }

    /// <summary>
    /// 3, 2, 1, GO, <paramref name="step"/> seconds each, while the life bar refills by quarters; then back in play.
    /// The ring stands on the track through it and takes the drag, so the next hazard can be met at its size.
    /// </summary>
    IEnumerator ReviveCountDown(float step)
    {
        reviveCountDownParent!.SetActive(true);
        var standing = PlayerRingObj();
        standing?.SetActive(true);
        standing?.GetComponent<PlayerController>()?.PlayerReviveShowFunc();
        int counter = 3;
        reviveCountDownTxt!.Value = "3";
        yield return Wait.Seconds(step);
        do
        {
            counter--;
            var bar = playerLifeStatusBarFillImage!;
            bar.FillAmount = MathF.Min(1f, bar.FillAmount + 0.25f);
            reviveCountDownTxt.Value = counter > 0 ? counter.ToString(CultureInfo.InvariantCulture) : Texts.Get("revive.go");
            yield return Wait.Seconds(step);
        } while (counter > 0);

        reviveCountDownTxt.Value = "";
        reviveCountDownParent.SetActive(false);
        playerLifeStatusBarFillImage!.FillAmount = 1f;
        var ring = PlayerRingObj();
        ring?.SetActive(true);
        ring?.GetComponent<PlayerController>()?.PlayerReviveSuccessFunc();
        StaticChecks.canManualControl = true;
        yield return null;
    }

    /// <summary>The ring this level is built for (the one the level assembly switched on), or the circle ring.</summary>
    public GameObject? PlayerRingObj()
    {
        var type = currentlevelGraphicsObj != null && !currentlevelGraphicsObj.IsDestroyed
            ? currentlevelGraphicsObj.GetComponent<CurrentPlayerType>()
            : null;
        if (type != null && type._thisPlayerType == playerType.squareRing) return squareRingPlayer;
        if (type != null && type._thisPlayerType == playerType.circleRing) return circleRingPlayer;
        if (squareRingPlayer != null && squareRingPlayer.ActiveSelf && (circleRingPlayer == null || !circleRingPlayer.ActiveSelf)) return squareRingPlayer;
        return circleRingPlayer;
    }

    /// <summary>The double-coins control: one video per level multiplies the level's coins; with none taken there is no video.</summary>
    public void coins2XBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        if (collectedCoins <= 0 || !HasInternetConnection() || !can2xCoins) return;
        can2xCoins = false;
        StaticChecks.rewardedVideAdsWatchPurpose = "coins2x";
        if (StaticChecks.testingKPINoAds) Coins2XAdPassFunc();
        else AdManager._instance?.ShowRewardedVideoAdsFunc();
    }

    public void Coins2XAdPassFunc()
    {
        collectedCoins = (int)Math.Min((long)collectedCoins * Coins2XFactor, GameLimits.MaxCoins);
        // On the completed card the coins are already banked: the multiplier banks what it added.
        if (bankedCoins >= 0) BankCollectedCoins();
        collectedCoinsTxt!.Value = CounterText.Plain(collectedCoins);
        // Used once: greyed, and no video mark promising another.
        var button = coins2xBtn!.GetComponent<Button>();
        if (button != null) button.Interactable = false;
        coins2xBtn.Transform.Find("VideoMark")?.GameObject.SetActive(false);
        PopUpMsgParentEnableFunc("coinsAdded");
    }

    /// <summary>The skip control; it has no one-use flag, so it can be asked again after a failed video.</summary>
    public void skipLevelBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        if (!HasInternetConnection()) return;
        StaticChecks.rewardedVideAdsWatchPurpose = "skiplevel";
        if (StaticChecks.testingKPINoAds) SkipLevelAdPassFunc();
        else AdManager._instance?.ShowRewardedVideoAdsFunc();
    }

    public void SkipLevelAdPassFunc()
    {
        var button = coins2xBtn!.GetComponent<Button>();
        if (button != null) button.Interactable = false;
        // The skipped level's progress and the coins taken on it are stored together.
        using var batch = PlayerPrefs.Batch();
        StaticChecks.HighestUnlockedLevel = GameLimits.AddUpTo(StaticChecks.HighestUnlockedLevel, 1, GameLimits.MaxUnlockedLevel, StoredKeys.HighestUnlockedLevel);
        PlayerPrefs.SetInt(StoredKeys.HighestUnlockedLevel, StaticChecks.HighestUnlockedLevel);
        AdvanceProgressFunc();
        NextLevelBtnFunc();
    }

    /// <summary>Plays the same level again, banking the level's coins if they are not banked yet (a game over).</summary>
    public void ReplayBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        BankCollectedCoins();
        StartCoroutine(LoadSceneCustom(GameSceneBuildIndex));
    }

    /// <summary>Goes on to the next level, banking the level's coins if they are not banked yet (a skip).</summary>
    public void NextLevelBtnFunc()
    {
        nextLevelBtn!.SetActive(false);
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        BankCollectedCoins();
        // After a custom track, NEXT goes on with the numbered levels.
        if (StaticChecks.customLevelTemplate != null) { StaticChecks.customLevelTemplate = null; StaticChecks.customTrack = null; }
        else StaticChecks.currentLevel = Math.Min(StaticChecks.currentLevel + 1, GameLimits.MaxUnlockedLevel);
        StartCoroutine(LoadSceneCustom(GameSceneBuildIndex));
    }

    /// <summary>
    /// Adds to the balance what the level's coins have grown by since they were last banked (all of them the
    /// first time), so that each coin is banked once whichever controls bank it.
    /// </summary>
    void BankCollectedCoins()
    {
        int already = Math.Max(bankedCoins, 0);
        if (bankedCoins >= 0 && collectedCoins == already) return;
        StaticChecks.totalCoins = GameLimits.AddUpTo(StaticChecks.totalCoins, (long)collectedCoins - already, GameLimits.MaxCoins, StoredKeys.totalCoins);
        bankedCoins = collectedCoins;
        PlayerPrefs.SetInt(StoredKeys.totalCoins, StaticChecks.totalCoins);
    }

    /// <summary>A video closed before its reward: the offer that asked for it learns of the failure.</summary>
    public void AdFailFunc()
    {
        string purpose = StaticChecks.rewardedVideAdsWatchPurpose;
        if (purpose == "revive")
        {
            reviveBtn!.SetActive(false);
            StartCoroutine(GameOverFunc());
            PopUpMsgParentEnableFunc("adFail");
        }
        else if (purpose == "coins2x") PopUpMsgParentEnableFunc("adFail");
        else if (purpose == "skiplevel") PopUpMsgParentEnableFunc("adFail");
    }
}
