using System.Globalization;

namespace Lumorra.Game.Menus;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The skins panel: sells locked skins for coins, hands one out every few levels, and records the selected
/// skin. Each skin button's children are addressed by position: 2 the price label, 3 and 7 the locked look,
/// 4 the selected mark, 8 and 9 the shortfall backdrop and label; the others are left alone.
/// The unlock table is class-wide but rebuilt from the store each time the component is enabled: the store is the truth.
/// </summary>
public sealed class SkinsHandler : Behaviour
{
    static SkinsHandler? _mainInstance;

    /// <summary>The scene's skins handler; none in a scene without the skins panel (a tool's play scene).</summary>
    public static SkinsHandler? _instance => SceneSingleton.Optional(ref _mainInstance);

    public const int PriceStep = 10000;
    /// <summary>The shortfall shown after a refused purchase: "Need 1234".</summary>
    public static string NeedText(int coins) => Texts.Count("skins.need", coins);
    /// <summary>Children of a skin button the component needs (positions 0 to 9).</summary>
    public const int ButtonChildren = 10;

    public GameObject? AutoSkinUnlockedPopUpParent;
    public GameObject[] playerSkinBtnParents = Array.Empty<GameObject>();
    public static int[] skinsCost = Array.Empty<int>();
    public static int[] isSkinsUnlocked = Array.Empty<int>();
    public int skinAutoUnlockStartAfterX;
    public int skinAutoUnlockStopAfterX = 100;
    public int totalSkinsWillAutoUnlockInWholeGame = 14;
    public int skinUnlockAfterEveryX;
    public int currentAutoUnlockSkinNumer;

    // Content wiring of the pop-up and the panel: the handed-out skin's preview and name, the balance.
    public MeshView? autoUnlockedSkinPreview;
    /// <summary>The pop-up's preview stands alone on its halo: it fills its box, a square one keeping its corners on the halo.</summary>
    public const float AutoSkinCircleFill = 1f, AutoSkinSquareFill = 0.95f;
    public Text? autoUnlockedSkinNameTxt;
    public Text? skinsTotalCoinsTxt;
    /// <summary>What a purchase shows (coins into the preview, a spin, "NEW LOOK!", the balance counting down).</summary>
    public PurchaseMoment? purchaseMoment;
    int _shownCoins = int.MinValue;

    int N => playerSkinBtnParents.Length;

    protected override void OnEnable() => BuildTables();

    protected override void Start() => InitialisationFunc();

    protected override void Update()
    {
        // The balance beside the panel's title; a new text only when the balance changed.
        if (skinsTotalCoinsTxt == null || _shownCoins == StaticChecks.totalCoins || purchaseMoment is { Playing: true }) return;
        _shownCoins = StaticChecks.totalCoins;
        skinsTotalCoinsTxt.Value = CounterText.Plain(_shownCoins);
    }

    /// <summary>Skin 0 is always owned and free; skin i costs 10000 × i and is owned when its key holds 1.</summary>
    void BuildTables()
    {
        isSkinsUnlocked = new int[N];
        skinsCost = new int[N];
        if (N == 0) return;
        isSkinsUnlocked[0] = 1;
        skinsCost[0] = 0;
        for (int i = 1; i < N; i++)
        {
            isSkinsUnlocked[i] = StoredFlag(StoredKeys.isSkinsUnlocked + i.ToString(CultureInfo.InvariantCulture));
            skinsCost[i] = PriceStep * i;
        }
        CheckSelectedSkin();
    }

    /// <summary>A stored 0/1 flag; any other number is damage: it reads as locked, with one log line.</summary>
    static int StoredFlag(string key)
    {
        int v = PlayerPrefs.GetInt(key, 0);
        if (v is 0 or 1) return v;
        Runtime.Current.Log.Warn($"Stored \"{key}\" = {v} is not 0 or 1; the skin counts as locked.");
        return 0;
    }

    /// <summary>A selected skin the panel does not have, or one not owned, falls back to skin 0 with one log line.</summary>
    void CheckSelectedSkin()
    {
        int s = StaticChecks.currentSelectedSkin;
        if ((uint)s < (uint)N && isSkinsUnlocked[s] == 1) return;
        Runtime.Current.Log.Warn($"Stored \"{StoredKeys.currentSelectedSkin}\" = {s} is not an owned skin (0 to {N - 1}); wearing skin 0.");
        StaticChecks.currentSelectedSkin = 0;
    }

    public void InitialisationFunc()
    {
        IsAllSkinsUnlockedCheckFunc();
        RefreshSkins(StaticChecks.currentSelectedSkin);
    }

    /// <summary>Stores "isAllSkinsUnlocked" once, the first time every skin is owned.</summary>
    public void IsAllSkinsUnlockedCheckFunc()
    {
        if (StaticChecks.isAllSkinsUnlocked != 0 || isSkinsUnlocked.Length == 0) return;
        for (int i = 0; i < isSkinsUnlocked.Length; i++)
            if (isSkinsUnlocked[i] != 1) return;
        StaticChecks.isAllSkinsUnlocked = 1;
        PlayerPrefs.SetInt(StoredKeys.isAllSkinsUnlocked, 1);
    }

    /// <summary>Redraws every button: price, locked look, and the selected mark on <paramref name="skinNum"/>.</summary>
    public void RefreshSkins(int skinNum)
    {
        for (int i = 0; i < N; i++)
        {
            var b = playerSkinBtnParents[i].Transform;
            if (b.ChildCount < ButtonChildren) continue;
            SetText(b, 2, skinsCost[i].ToString(CultureInfo.InvariantCulture));
            if (isSkinsUnlocked[i] == 1)
            {
                Show(b, 2, false);
                Show(b, 3, false);
                Show(b, 7, false);
                Show(b, 8, false);
                Show(b, 9, false);
                Show(b, 4, i == skinNum);
            }
            else
            {
                Show(b, 2, true);
                Show(b, 3, true);
                Show(b, 7, true);
                Show(b, 4, false);
                Show(b, 8, false);
                Show(b, 9, false);
            }
        }
    }

    /// <summary>A skin button: selects an owned skin, buys a locked one with exactly its price, or shows what is missing.</summary>
    public void SkinSelectBtnFunc(int skinNumber)
    {
        if ((uint)skinNumber >= (uint)N) return;
        if (CheckUnlockedSkin(skinNumber))
        {
            Select(skinNumber);
            return;
        }
        int price = skinsCost[skinNumber];
        if (StaticChecks.totalCoins >= price)
        {
            int before = StaticChecks.totalCoins;
            StaticChecks.totalCoins -= price;
            PlayerPrefs.SetInt(StoredKeys.totalCoins, StaticChecks.totalCoins);
            isSkinsUnlocked[skinNumber] = 1;
            PlayerPrefs.SetInt(StoredKeys.isSkinsUnlocked + skinNumber.ToString(CultureInfo.InvariantCulture), 1);
            Select(skinNumber, bought: true);
            // The moment shows the balance while it counts down; the panel takes it back after.
            if (purchaseMoment != null)
            {
                purchaseMoment.Play(playerSkinBtnParents[skinNumber].Transform, price, before);
                _shownCoins = StaticChecks.totalCoins;
            }
            return;
        }
        SoundsAndSfxHandler.NotEnoughCoinsSFXPlay();
        for (int i = 0; i < N; i++)
        {
            var b = playerSkinBtnParents[i].Transform;
            if (b.ChildCount < ButtonChildren) continue;
            if (i == skinNumber)
            {
                SetText(b, 9, NeedText(price - StaticChecks.totalCoins));
                Show(b, 8, true);
                Show(b, 9, true);
            }
            else
            {
                Show(b, 8, false);
                Show(b, 9, false);
            }
        }
    }

    void Select(int skinNumber, bool bought = false)
    {
        if (!bought) SoundsAndSfxHandler.ButtonClickSFXPlay(); // a purchase has its own sound
        StaticChecks.currentSelectedSkin = skinNumber;
        PlayerPrefs.SetInt(StoredKeys.currentSelectedSkin, skinNumber);
        IsAllSkinsUnlockedCheckFunc();
        RefreshSkins(skinNumber);
        // The ring behind the panel puts the new look on at once.
        PlayerSkinLook.WearSelectedSkin();
    }

    public bool CheckUnlockedSkin(int skinNumber) => (uint)skinNumber < (uint)isSkinsUnlocked.Length && isSkinsUnlocked[skinNumber] == 1;

    /// <summary>
    /// Hands out the skin of the current level's band (one every 100 ÷ 14 = 7 levels, levels 7 to 100), once:
    /// an owned skin (bought, say) gives nothing. The new skin is not selected; the pop-up offers it.
    /// </summary>
    public void AutoSkinUnlockFunc()
    {
        if (totalSkinsWillAutoUnlockInWholeGame <= 0) return;
        int interval = StaticChecks.totalLevelsInThisGame / totalSkinsWillAutoUnlockInWholeGame;
        skinUnlockAfterEveryX = interval;
        skinAutoUnlockStartAfterX = interval;
        int level = StaticChecks.currentLevel;
        if (interval <= 0 || level < interval || level > skinAutoUnlockStopAfterX) return;
        int k = level / interval;
        currentAutoUnlockSkinNumer = k;
        if (k >= isSkinsUnlocked.Length || isSkinsUnlocked[k] != 0) return;
        isSkinsUnlocked[k] = 1;
        PlayerPrefs.SetInt(StoredKeys.isSkinsUnlocked + k.ToString(CultureInfo.InvariantCulture), 1);
        IsAllSkinsUnlockedCheckFunc();
        ShowAutoUnlockedSkin(k);
        AutoSkinUnlockedPopUpParent?.SetActive(true);
        SoundsAndSfxHandler.SkinUnlockSFXPlay();
    }

    void ShowAutoUnlockedSkin(int k)
    {
        var look = SkinLibrary.Look(k);
        if (autoUnlockedSkinPreview != null)
        {
            autoUnlockedSkinPreview.Material = look.Material ?? GameplayManager._instance?.playerMat;
            // Shown on the ring this level is played with, as the panel shows it.
            RingPreviewShape.Fit(autoUnlockedSkinPreview, AutoSkinCircleFill, AutoSkinSquareFill);
        }
        if (autoUnlockedSkinNameTxt != null) autoUnlockedSkinNameTxt.Value = SkinLibrary.DisplayName(look);
    }

    /// <summary>The pop-up's select control: wears the handed-out skin and closes the pop-up.</summary>
    public void SelectAutoUnlockedSkinBtnFunc()
    {
        SkinSelectBtnFunc(currentAutoUnlockSkinNumer);
        AutoSkinUnlockedPopUpParent?.SetActive(false);
    }

    /// <summary>The pop-up's close control: keeps the skin for later without selecting it.</summary>
    public void AutoSkinUnlockedPopUpCloseBtnFunc()
    {
        SoundsAndSfxHandler.CloseBtnSFXPlay();
        AutoSkinUnlockedPopUpParent?.SetActive(false);
    }

    static void Show(Transform button, int child, bool on) => button.GetChild(child).GameObject.SetActive(on);

    static void SetText(Transform button, int child, string value)
    {
        var t = button.GetChild(child).GameObject.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    /// <summary>The class-wide values back to a fresh process's, the instance found forgotten.</summary>
    internal static void ResetStatics()
    {
        _mainInstance = null;
        skinsCost = Array.Empty<int>();
        isSkinsUnlocked = Array.Empty<int>();
    }
}
