namespace Lumorra.Game.Gameplay;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The hub of one level run (one load of the game scene): set-up, play, completion, game over, revive
/// and rewards, level assembly and colours, feedback, menus and pop-ups. The declaration lives here;
/// each concern's operations live in their own partial file beside it.
/// References to scene objects, templates, widgets, gradients and materials are wired by the game
/// scene's builder, as a scene editor would.
/// </summary>
public sealed partial class GameplayManager : Behaviour
{
    static GameplayManager? _mainInstance;

    /// <summary>The scene's controller; none in the boot scene or a test's own scene.</summary>
    public static GameplayManager? _instance => SceneSingleton.Optional(ref _mainInstance);

    public GameObject? ringCollectStartsEfx, ballPopEfx;
    public GameObject? speedMovingLinesEfx;
    public GameObject? plus_1_FlyTxtTemplate2D, cheerupFlyTxtTemplate2D;
    public GameObject? xRewardFlyTxtTemplate2D;
    public GameObject? coinGraphicTemplate2D, coinsBlastEfx;
    public float reviveAnimationTime = 3.0f;
    public int progressBarColorNumber = 0;
    public GameObject? circleRingPlayer, squareRingPlayer;
    public GameObject? camereReferenceForTouchInputs;
    public GameObject? mainCameraRef;
    public GameObject? bulletTemplate;
    public GameObject? zorvaneSpryloopObj;
    public GameObject? allLevelGraphicParent;
    public GameObject? levelGraphicsStartSpawnPosRef;
    public GameObject? LevelCompletedExplosionconfettiEfxPosRef, LevelCompletedDirectionalconfettiEfxLeftPosRef, LevelCompletedDirectionalconfettiEfxRightPosRef,
        All_Position_Reference_Objs_Parent, bulletSpawnPosRef, bulletDirectionPosRef;
    public GameObject? coinCollectEndPosRef3d, coinCollectEndPosRef2d;
    public Text? currentLevelTxt, levelAtGameplayTxt, totalCoinsTxt;
    public Text? collectedCoinsTxt;
    public Text? collectedItemAsCoinTxt;
    public Text? reviveCountDownTxt;
    public Text? popUpMsgTxt;
    public Text? passOrFailTxt, XPercentCompletedTxt;
    public Text? cheerUpTxt;
    public Image? cheerUpTxtBGImage;
    public Image? playerLifeStatusBarFillImage;
    public GameObject? mainMenuParent;
    public GameObject? settingMenuParent, popUpMsgParent;
    public GameObject? levelPassFailMenuParent;
    public GameObject? canvasRef;
    public GameObject? skinsMenuParent, levelsMenuParent;
    public GameObject? reviveCountDownParent;
    public GameObject? PlayerLifeStatusParent, collectedCoinsStatusParent, collectedItemAsCoinStatusParent, cheerUpDialogueParent, playerLifeStatusBarParent;
    public GameObject? settingOnBtn, settingOffBtn, soundOnBtn, soundOffBtn, vibrateOnBtn, vibrateOffBtn, randomColorSkinOnBtn, randomColorSkinOffBtn,
        randomColorSkinWatchAdBlockerImage, skinBtn, colorFullSkinBtn, tutorialTxt, gameNameTxt, unlockAllLevelsBtn;
    public GameObject? nextLevelBtn, reviveBtn, coins2xBtn, skipLevelBtn, replayBtn;
    public GameObject[] LevelCompletedconfettiDirectoinalEfx = Array.Empty<GameObject>(),
        LevelCompletedconfettiExplotionEfx = Array.Empty<GameObject>(),
        LevelCompletedconfettiFountainEfx = Array.Empty<GameObject>();
    public GameObject[] lowLevelsGraphicsTemplates = Array.Empty<GameObject>(),
        MediumLevelsGraphicsTemplates = Array.Empty<GameObject>(),
        HighLevelsGraphicsTemplates = Array.Empty<GameObject>();
    public Gradient? outerColorGradient1, outerColorGradient2, innerColorGradient1, innerColorGradient2, spikesRedVarientGradient;
    public Gradient? progressBarColorGradient;
    public Material? spikesEnemyMat;
    public Material? obj_Or_Obstacles_Mat_1, playerMat;
    public GameObject? currentlevelGraphicsObj;
    public int collectedCoins = 0;
    /// <summary>How many of the level's coins are in the balance already; -1 until they are first banked.</summary>
    int bankedCoins = -1;
    public int collectedItemAsCoin = 0;
    public int rewardReachedByNumberX = 10;
    public int selectedConfettiEfx = 0;
    public float statusShakeRange = 10.0f;
    public bool canRevive = false;
    public bool can2xCoins = false;
    /// <summary>Set when the level-completed card shows: the coin counter then reads as the level's total.</summary>
    internal bool coinsTotalShown;
    public bool canInitCheckRandomColorSkin = true;
    public Color playerDieColor;
    public Color[] outerColors = Array.Empty<Color>(), innerColors = Array.Empty<Color>();
    public string noInternetMsg = Texts.Get("popup.noInternet");
    public string adFailMsg = Texts.Get("popup.adFail");
    public string levelsPurchasePassMsg = Texts.Get("popup.levelsUnlocked");
    public string coinsAddedMsg = Texts.Get("popup.coinsAdded");
    public string levelSkipedMsg = Texts.Get("popup.levelSkipped");
    public string lastLevelCompletedMsg = Texts.Get("popup.lastLevel");
    public string[] cheerUpDialogues = Array.Empty<string>();
    /// <summary>Life-bar quarters lost in this level, revives included: the stars and the fewest-hits record count them.</summary>
    public int levelHits = 0;
    /// <summary>Seconds of this level played under control (game time), the run's time for its record.</summary>
    public float levelPlaySeconds = 0f;
    /// <summary>What the completion did to this level's record; null until the level is completed.</summary>
    public RecordChange? levelRecordChange;
    /// <summary>The template this level's track was copied from (its content hash names the track a recorded run belongs to).</summary>
    public GameObject? currentLevelTemplate;
    /// <summary>The translucent ring of the level's best run.</summary>
    public RunGhost? runGhost;

    public static int currentOuterColor = 0;
    public static int currentInnerColor = 0;
    public static int currentBallsColor = 0, currentLineColor = 0;
    public static bool shakeEffect = false, canShowCoins = false, alreadyShowingCoins = false;

    /// <summary>The class-wide values back to a fresh process's, the instance found forgotten.</summary>
    internal static void ResetStatics()
    {
        _mainInstance = null;
        currentOuterColor = currentInnerColor = currentBallsColor = currentLineColor = 0;
        shakeEffect = canShowCoins = alreadyShowingCoins = false;
    }
}
