namespace Lumorra.Game.State;

/// <summary>
/// Everything that outlives one level run or is shared between components. Class-wide only: the game
/// scene is reloaded for every level, so what must survive a level lives here. Fields with a stored key
/// are written to the settings store at the moment they change, by whoever changes them.
/// </summary>
public static class StaticChecks
{
    public static bool runsOnAndroid = false;
    /// <summary>A track played instead of the level number's (a custom track, the editor's test-play); null for the numbered tracks.</summary>
    public static Lumorra.Engine.Core.GameObject? customLevelTemplate = null;
    /// <summary>The custom track from the map being played (its records are kept by file name); null for the numbered levels and test-play.</summary>
    public static Content.Levels.CustomTrack? customTrack = null;
    public static bool runsOnIOS = false;
    public static bool runsInEditor = true;
    public static string deviceGraphicApi = "none";
    public static bool isIpad = false;
    /// <summary>Sound switch, 1 on, 0 off. Stored as "musicOnOrOff".</summary>
    public static int musicOnOrOff = 1;
    /// <summary>The game is silent while a rewarded video plays. The session's own: never stored.</summary>
    public static bool soundMutedForVideo = false;
    /// <summary>Vibration switch, 1 on, 0 off. Stored as "vibrateOnOrOff".</summary>
    public static int vibrateOnOrOff = 1;
    /// <summary>The coin balance. Stored as "totalCoins".</summary>
    public static int totalCoins = 0;
    public static int collectedCoinsTemp = 0;
    public static int totalLevelsInThisGame = 100;
    /// <summary>The level being played, from 1. Not stored: a launch resumes at the highest unlocked level.</summary>
    public static int currentLevel = 0;
    /// <summary>Stored as "HighestUnlockedLevel": what the level map opens (unlock-all raises it to the last button).</summary>
    public static int HighestUnlockedLevel = 1;
    /// <summary>
    /// Stored as "progressLevel": the level the player reached by play, where a launch resumes. Completing or
    /// skipping it moves it on; unlock-all does not (it would skip the curve and the skins handed out on the way).
    /// </summary>
    public static int progressLevel = 1;
    public static int currentMiniLevel = 0;
    public static int HighestUnlockedMiniLevel = 1;
    public static int IsBonusLevel = 0;
    public static int bonusPuckLaunchCount = 1;
    public static int goalToCompleteCurrentLevel = 0;
    public static int minObjBreakToCompleteLevel = 1;
    public static int brokenObjCount = 0;
    /// <summary>Stored as "currentSelectedSkin" when chosen; never read back at launch.</summary>
    public static int currentSelectedSkin = 0;
    /// <summary>Stored as "isAllSkinsUnlocked".</summary>
    public static int isAllSkinsUnlocked = 0;
    public static bool isRandomColorsSkinUnlocked = true;
    /// <summary>1 while the random-colour skin is chosen; not stored, so it lasts until the app ends.</summary>
    public static int isRandomColorsSkinSelected = 0;
    public static int playermaxCount = 120;
    public static int playerInitSpwanCount = 30;
    public static int playerBonusSpawnCount = 10;
    public static string guiDebugg = "";
    public static bool isLevelFinish = false;
    public static bool isGoalCompleted = false;
    public static int currentLevelBlockCount = 0;
    public static bool canCheckForGameOver = true;
    public static bool enemyHitted = false;
    public static bool playerRevived = false;
    /// <summary>The ring travels and the player may steer.</summary>
    public static bool canManualControl = false;
    /// <summary>A level skip was granted and its message is still due in the next scene.</summary>
    public static bool canShowLevelSkipPopup = false;
    /// <summary>"revive", "coins2x" or "skiplevel"; the text "null" when nothing is pending.</summary>
    public static string rewardedVideAdsWatchPurpose = "null";

    /// <summary>Developer keys (B: top speed until the first obstacle) work; from the <c>debugKeys</c> setting, off by default. Not stored.</summary>
    public static bool debugKeys = false;

    // Build switches: fixed when the game is built; nothing changes them at run time.
    public static bool canCollectAnalyticsData = true;
    public static bool isTestingWithZorvane = false;
    public static bool testingKPINoAds = false;

    /// <summary>Puts every field back to its launch default. A process starts with these values;
    /// tests and a fresh in-process run use this to start over.</summary>
    public static void ResetToDefaults()
    {
        runsOnAndroid = false; runsOnIOS = false; runsInEditor = true; deviceGraphicApi = "none"; isIpad = false;
        musicOnOrOff = 1; vibrateOnOrOff = 1; totalCoins = 0; collectedCoinsTemp = 0; totalLevelsInThisGame = 100;
        currentLevel = 0; HighestUnlockedLevel = 1; progressLevel = 1; currentMiniLevel = 0; HighestUnlockedMiniLevel = 1; IsBonusLevel = 0;
        bonusPuckLaunchCount = 1; goalToCompleteCurrentLevel = 0; minObjBreakToCompleteLevel = 1; brokenObjCount = 0;
        currentSelectedSkin = 0; isAllSkinsUnlocked = 0; isRandomColorsSkinUnlocked = true; isRandomColorsSkinSelected = 0;
        playermaxCount = 120; playerInitSpwanCount = 30; playerBonusSpawnCount = 10; guiDebugg = "";
        isLevelFinish = false; isGoalCompleted = false; currentLevelBlockCount = 0; canCheckForGameOver = true;
        enemyHitted = false; playerRevived = false; canManualControl = false; canShowLevelSkipPopup = false;
        rewardedVideAdsWatchPurpose = "null"; soundMutedForVideo = false; debugKeys = false; customLevelTemplate = null; customTrack = null;
        GameOptions.ResetToDefaults();
    }
}

/// <summary>The stored settings' keys.</summary>
public static class StoredKeys
{
    public const string musicOnOrOff = "musicOnOrOff";
    public const string vibrateOnOrOff = "vibrateOnOrOff";
    public const string HighestUnlockedLevel = "HighestUnlockedLevel";
    public const string progressLevel = "progressLevel";
    /// <summary>1 shows the ghost of the level's best run, 0 hides it.</summary>
    public const string ghost = "ghost";
    public const string totalCoins = "totalCoins";
    public const string currentSelectedSkin = "currentSelectedSkin";
    public const string isAllSkinsUnlocked = "isAllSkinsUnlocked";
    /// <summary>Followed by the skin index in decimal, from 1.</summary>
    public const string isSkinsUnlocked = "isSkinsUnlocked";
    /// <summary>Followed by the level index in decimal, from 0 (index i stands for level i + 1).</summary>
    public const string isLevelUnlocked = "isLevelUnlocked";
}

/// <summary>The collider tags the game's components compare (exactly, case-sensitively).</summary>
public static class Tags
{
    public const string left = "left", right = "right", forward = "forward", backward = "backward";
    public const string ringpass = "ringpass", perfect = "perfect", coin = "coin", Finish = "Finish";
    public const string levelprogress = "levelprogress", puck = "puck", obstacle = "obstacle";
    public const string Enemy = "Enemy", enemy = "enemy", Untagged = "Untagged";
    public const string pushablewhite = "pushablewhite", pushablecolorful = "pushablecolorful", bgdestroyself = "bgdestroyself";
    public const string ring = "ring", Player = "Player", MainCamera = "MainCamera";
}
