using System.Globalization;

namespace Lumorra.Game.Menus;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The level map: one button per level, open up to the highest level reached and locked beyond. Choosing an
/// open level makes it the current level and reloads the game scene. Each level button's children are
/// addressed by position: 0 to 3 the open look (2 the number label, 3 the stars the level holds), 4 the lock.
/// The total of stars held stands over the grid.
/// The table is rebuilt from <see cref="StaticChecks.HighestUnlockedLevel"/> each time the component is enabled.
/// </summary>
public sealed class LevelsHandler : Behaviour
{
    static LevelsHandler? _mainInstance;

    /// <summary>The scene's level map: the game scene always has one (its only callers are there).</summary>
    public static LevelsHandler _instance => SceneSingleton.Required(ref _mainInstance);

    /// <summary>Children of a level button the component needs (positions 0 to 4).</summary>
    public const int ButtonChildren = 5;

    public GameObject[] levelBtnParents = Array.Empty<GameObject>();
    public static int[] isLevelUnlocked = Array.Empty<int>();
    /// <summary>"★ 37 / 300": the stars held over every button's level.</summary>
    public Text? totalStarsTxt;

    int N => levelBtnParents.Length;
    /// <summary>A level was chosen and the scene is reloading: this map takes no more taps (the reload builds a new one).</summary>
    bool _chosen;

    protected override void OnEnable()
    {
        isLevelUnlocked = new int[N];
        for (int i = 0; i < N; i++) isLevelUnlocked[i] = i <= StaticChecks.HighestUnlockedLevel - 1 ? 1 : 0;
    }

    protected override void Start() => InitialisationFunc();

    public void InitialisationFunc()
    {
        IsAllLevelsUnlockedCheckFunc();
        RefreshLevels();
    }

    /// <summary>The unlock-all-levels button shows exactly while some level is locked.</summary>
    public void IsAllLevelsUnlockedCheckFunc()
    {
        var gm = GameplayManager._instance;
        gm?.UnLockAllLevelsBtnEnableOrDisableFunc(StaticChecks.HighestUnlockedLevel < N);
    }

    /// <summary>Opens every level: each entry and its key, then the highest level is the number of buttons.</summary>
    public void UnlockAllLevelsFunc()
    {
        // Every key in one write of the store: one hitch-free frame, and a crash keeps all of them or none.
        using (PlayerPrefs.Batch())
        {
            for (int i = 0; i < N; i++)
            {
                isLevelUnlocked[i] = 1;
                PlayerPrefs.SetInt(StoredKeys.isLevelUnlocked + i.ToString(CultureInfo.InvariantCulture), 1);
            }
            // Stored, checked and redrawn once at the end: the end state is the one a per-entry repeat would leave.
            StaticChecks.HighestUnlockedLevel = N;
            PlayerPrefs.SetInt(StoredKeys.HighestUnlockedLevel, N);
        }
        IsAllLevelsUnlockedCheckFunc();
        RefreshLevels();
    }

    /// <summary>Open levels show their decorations and number; locked ones only the lock (their label is left as it was).</summary>
    public void RefreshLevels()
    {
        for (int i = 0; i < N; i++)
        {
            var b = levelBtnParents[i].Transform;
            if (b.ChildCount < ButtonChildren) continue;
            bool open = isLevelUnlocked[i] == 1;
            b.GetChild(0).GameObject.SetActive(open);
            b.GetChild(1).GameObject.SetActive(open);
            if (open)
            {
                var label = b.GetChild(2).GameObject.GetComponent<Text>();
                if (label != null) label.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
                var starsLabel = b.GetChild(3).GameObject.GetComponent<Text>();
                if (starsLabel != null) starsLabel.Value = RecordTexts.StarLine(LevelRecords.Read(i + 1).Stars);
            }
            b.GetChild(2).GameObject.SetActive(open);
            b.GetChild(3).GameObject.SetActive(open);
            b.GetChild(4).GameObject.SetActive(!open);
        }
        if (totalStarsTxt != null) totalStarsTxt.Value = RecordTexts.Total(LevelRecords.TotalStars(N), N);
    }

    /// <summary>A level button: a locked level does nothing; an open one is played next (the stored progress stays).</summary>
    public void LevelSelectBtnFunc(int levelNumber)
    {
        if (!CheckUnlockedLevel(levelNumber) || GameplayManager._instance is not { } gm) return;
        // A second tap before the scene reloads (two fingers, one frame) would start a second load and change the level under the first.
        if (_chosen) return;
        _chosen = true;
        StaticChecks.currentLevel = levelNumber;
        StaticChecks.customLevelTemplate = null;
        StaticChecks.customTrack = null;
        StartCoroutine(gm.LoadSceneCustom(levelNumber));
    }

    public bool CheckUnlockedLevel(int levelNumber) =>
        levelNumber >= 1 && levelNumber <= isLevelUnlocked.Length && isLevelUnlocked[levelNumber - 1] == 1;

    /// <summary>The class-wide values back to a fresh process's, the instance found forgotten.</summary>
    internal static void ResetStatics()
    {
        _mainInstance = null;
        isLevelUnlocked = Array.Empty<int>();
    }
}
