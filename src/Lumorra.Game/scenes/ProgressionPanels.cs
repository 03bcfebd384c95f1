using System.Globalization;

namespace Lumorra.Game.Scenes;

/// <summary>
/// The skins panel, the level map and the pop-up that hands out a skin, as a scene editor would lay them out:
/// scrolling grids of buttons whose children sit at the positions <see cref="SkinsHandler"/> and
/// <see cref="LevelsHandler"/> address, and the two handlers on objects of their own that stay on.
/// </summary>
public static class ProgressionPanels
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>The card's scroll view below its title: the viewport and its content of the given height.</summary>
    internal static RectTransform ScrollGrid(string name, Transform card, float contentHeight)
    {
        var viewport = UiKit.Rect(name + "ScrollView", card, Centre, new Vector2(0, -95), new Vector2(930, 1210));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = UiKit.Rect(name + "Grid", viewport.Transform, Top, Vector2.Zero, new Vector2(930, contentHeight));
        scroll.Content = content;
        // The scroll bar at the right edge says there is more below, and how much.
        var track = UiKit.Panel(name + "ScrollTrack", viewport.Transform, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(10, 1150), GamePalette.Ink.WithAlpha(0.08f), 5);
        track.RaycastTarget = false;
        var handle = UiKit.Panel(name + "ScrollHandle", track.Transform, Top, Vector2.Zero, new Vector2(10, 200), GamePalette.Ink.WithAlpha(0.35f), 5);
        handle.RaycastTarget = false;
        scroll.Handle = handle.GetComponent<RectTransform>();
        return content;
    }

    // ------------------------------------------------------------------ skins

    const float SkinTileW = 270, SkinTileH = 340, SkinPitchX = 296, SkinPitchY = 362;

    public static SkinsHandler BuildSkinsPanel(GameplayManager gm, Transform canvas, GameObject panel, Transform card)
    {
        var looks = SkinLibrary.Shipped;
        var handler = Make.Entity("SkinsHandler").AddComponent<SkinsHandler>();

        var balance = UiKit.Panel("skinsBalance", card, new Vector2(0, 1), new Vector2(170, -90), new Vector2(270, 96), GamePalette.Ink.WithAlpha(0.12f), 48);
        UiKit.Coin("skinsBalanceCoin", balance.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), 66);
        handler.skinsTotalCoinsTxt = UiKit.Label("skinsTotalCoinsTxt", balance.Transform, "0", new Vector2(1, 0.5f), new Vector2(-95, 2), new Vector2(170, 90), 48, GamePalette.Ink);

        int rows = (looks.Count + 2) / 3;
        var grid = ScrollGrid("skins", card, 30 + rows * SkinPitchY + 30).Transform;
        var buttons = new GameObject[looks.Count];
        var previews = new MeshView[looks.Count];
        for (int i = 0; i < looks.Count; i++)
        {
            var at = new Vector2((i % 3 - 1) * SkinPitchX, -(30 + (i / 3) * SkinPitchY + SkinPitchY / 2));
            buttons[i] = SkinButton(i, looks[i], grid, at, out previews[i]);
            int skin = i;
            buttons[i].GetComponent<Button>()!.OnClick.AddListener(() => handler.SkinSelectBtnFunc(skin));
        }
        handler.playerSkinBtnParents = buttons;
        panel.AddComponent<RingPreviewShape>().previews = previews;

        // The purchase moment draws over the grid: coins that fly from a price into its preview, and the badge.
        var fx = UiKit.Group("purchaseMoment", card);
        var moment = fx.AddComponent<PurchaseMoment>();
        moment.coins = new RectTransform[10];
        for (int i = 0; i < moment.coins.Length; i++)
        {
            var coin = UiKit.Coin("purchaseCoin" + i.ToString(CultureInfo.InvariantCulture), fx.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, 58);
            coin.RaycastTarget = false;
            coin.GameObject.SetActive(false);
            moment.coins[i] = coin.GetComponent<RectTransform>()!;
        }
        var badge = UiKit.Label("purchaseNewLook", fx.Transform, FeelTexts.NewLook, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 90), 56, Color.White);
        badge.OutlineColor = GamePalette.Pink;
        badge.OutlineWidth = 8;
        badge.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        moment.badge = badge;
        moment.handler = handler;
        handler.purchaseMoment = moment;
        return handler;
    }

    /// <summary>One skin: its tile is the button; children 0–9 in the order the handler addresses them.</summary>
    static GameObject SkinButton(int i, SkinLook look, Transform grid, Vector2 at, out MeshView preview)
    {
        string n = i.ToString(CultureInfo.InvariantCulture);
        var tile = UiKit.Panel("SkinBtn" + n, grid, Top, at, new Vector2(SkinTileW, SkinTileH), GamePalette.Lilac, 44);
        tile.GameObject.AddComponent<Button>();
        var t = tile.Transform;
        var bottom = new Vector2(0, -118);

        // 0: Texts.Get("skins.owned"), under the price while locked and under the selected mark while worn.
        UiKit.Label("SkinOwned" + n, t, Texts.Get("skins.owned"), Centre, bottom, new Vector2(230, 60), 36, GamePalette.Ink.WithAlpha(0.55f));
        // 1: the look itself, turning.
        preview = UiKit.Rect("SkinPreview" + n, t, Centre, new Vector2(0, 8), new Vector2(210, 210)).GameObject.AddComponent<MeshView>();
        preview.Material = look.Material ?? GameTheme.Shared.playerMat;
        // 2: the price, on a gold pill with a coin.
        var price = UiKit.Panel("SkinPrice" + n, t, Centre, bottom, new Vector2(244, 66), Color.White, 33);
        UiKit.Vertical(price, GamePalette.GoldButton);
        UiKit.Coin("SkinPriceCoin" + n, price.Transform, new Vector2(0, 0.5f), new Vector2(28, 0), 42);
        // The figure is centred in the room right of the coin: six digits touched the coin when centred on the pill.
        UiKit.Label("SkinPriceTxt" + n, price.Transform, Texts.Number(SkinsHandler.PriceStep * i),
            Centre, new Vector2(24, 0), new Vector2(184, 60), 40, GamePalette.Ink);
        // 3: the lock badge in the corner.
        var badge = UiKit.Panel("SkinLock" + n, t, Centre, new Vector2(-100, 84), new Vector2(58, 58), GamePalette.Ink);
        badge.Sprite = "circle";
        Padlock("SkinLockIcon" + n, badge.Transform, 30, Color.White, GamePalette.Ink);
        // 4: the selected mark: a green pill over Texts.Get("skins.owned").
        var worn = UiKit.Panel("SkinSelected" + n, t, Centre, bottom, new Vector2(244, 66), Color.White, 33);
        UiKit.Vertical(worn, GamePalette.GreenButton);
        var wornTxt = UiKit.Label("SkinSelectedTxt" + n, worn.Transform, Texts.Get("skins.inUse"), Centre, new Vector2(0, 2), new Vector2(230, 60), 38, Color.White);
        wornTxt.OutlineColor = GamePalette.Ink.WithAlpha(0.3f);
        // 5: the name; 6: what it leaves behind on the track.
        UiKit.Label("SkinName" + n, t, SkinLibrary.DisplayName(look), Centre, new Vector2(0, 138), new Vector2(250, 56), 36, GamePalette.Ink);
        string fx = look.Particles == null ? "" : look.Particles.Style == SkinParticleStyle.Trail ? Texts.Get("skins.trail") : Texts.Get("skins.sparkle");
        UiKit.Label("SkinFx" + n, t, fx, Centre, new Vector2(0, 102), new Vector2(250, 34), 26, GamePalette.Pink);
        // 7: a veil over the look while it is locked.
        var veil = UiKit.Panel("SkinVeil" + n, t, Centre, new Vector2(0, 8), new Vector2(214, 214), GamePalette.Lilac.WithAlpha(0.2f));
        veil.Sprite = "circle";
        // 8 and 9: the shortfall after a refused purchase.
        UiKit.Panel("SkinNeedBg" + n, t, Centre, bottom, new Vector2(256, 74), Color.FromHex("#F0285E"), 37);
        var need = UiKit.Label("SkinNeedTxt" + n, t, "", Centre, bottom + new Vector2(0, 2), new Vector2(240, 64), 38, Color.White);
        need.OutlineColor = GamePalette.Ink.WithAlpha(0.3f);
        t.GetChild(8).GameObject.SetActive(false);
        t.GetChild(9).GameObject.SetActive(false);
        t.GetChild(4).GameObject.SetActive(i == 0);
        return tile.GameObject;
    }

    /// <summary>A padlock of <paramref name="size"/>: a round shackle over a rounded body.</summary>
    static GameObject Padlock(string name, Transform parent, float size, Color colour, Color behind)
    {
        var group = UiKit.Rect(name, parent, Centre, Vector2.Zero, new Vector2(size, size));
        var shackle = UiKit.Panel(name + "Shackle", group.Transform, Centre, new Vector2(0, size * 0.18f), new Vector2(size * 0.62f, size * 0.7f), colour);
        shackle.Sprite = "circle";
        var hole = UiKit.Panel(name + "Hole", shackle.Transform, Centre, Vector2.Zero, new Vector2(size * 0.34f, size * 0.44f), behind);
        hole.Sprite = "circle";
        UiKit.Panel(name + "Body", group.Transform, Centre, new Vector2(0, -size * 0.2f), new Vector2(size * 0.86f, size * 0.56f), colour, size * 0.1f);
        return group.GameObject;
    }

    /// <summary>The pop-up over the level-completed menu that hands out a skin: its look, its name, wear it now or later.</summary>
    public static void BuildAutoSkinPopUp(SkinsHandler handler, Transform canvas)
    {
        var popUp = UiKit.Group("AutoSkinUnlockedPopUpParent", canvas);
        var dim = UiKit.Panel("AutoSkinDim", popUp.Transform, Centre, Vector2.Zero, Vector2.Zero, GamePalette.Ink.WithAlpha(0.55f));
        dim.GetComponent<RectTransform>()!.Stretch();
        UiKit.ClickBlocker(popUp.Transform);
        var card = UiKit.Card("AutoSkinCard", popUp.Transform, Centre, new Vector2(0, 40), new Vector2(840, 1020), Color.White, 64).Transform;
        var title = UiKit.Label("AutoSkinTitle", card, Texts.Get("skins.newSkin"), Centre, new Vector2(0, 390), new Vector2(760, 150), 104, Color.White);
        UiKit.Vertical(title, GamePalette.Heading);
        var glow = UiKit.Panel("AutoSkinHalo", card, Centre, new Vector2(0, 90), new Vector2(430, 430), Color.FromHex("#FFF3B0"));
        glow.Sprite = "circle";
        var preview = UiKit.Rect("AutoSkinPreview", card, Centre, new Vector2(0, 90), new Vector2(400, 400)).GameObject.AddComponent<MeshView>();
        preview.SpinSpeed = 90f;
        preview.SwingDegrees = RingPreviewShape.Swing;
        preview.Fill = 1f;
        preview.EulerAngles = RingPreviewShape.CircleTilt;
        handler.autoUnlockedSkinPreview = preview;
        handler.autoUnlockedSkinNameTxt = UiKit.Label("AutoSkinName", card, "", Centre, new Vector2(0, -160), new Vector2(760, 100), 72, GamePalette.Ink);
        var use = UiKit.Pill("AutoSkinSelectBtn", card, Texts.Get("skins.useIt"), Centre, new Vector2(0, -300), new Vector2(560, 150), GamePalette.GreenButton, Color.White, 80);
        use.Hotkey = Key.Enter;
        use.OnClick.AddListener(handler.SelectAutoUnlockedSkinBtnFunc);
        var later = UiKit.Pill("AutoSkinCloseBtn", card, Texts.Get("skins.later"), Centre, new Vector2(0, -440), new Vector2(360, 100), GamePalette.GreyButton, GamePalette.Ink, 52);
        later.Hotkey = Key.Escape;
        later.OnClick.AddListener(handler.AutoSkinUnlockedPopUpCloseBtnFunc);
        popUp.SetActive(false);
        handler.AutoSkinUnlockedPopUpParent = popUp;
    }

    // ------------------------------------------------------------------ level map

    const float LevelTile = 186, LevelPitch = 212;

    public static LevelsHandler BuildLevelsPanel(Transform card, int levels)
    {
        var handler = Make.Entity("LevelsHandler").AddComponent<LevelsHandler>();
        int rows = (levels + 3) / 4;
        var gridRect = ScrollGrid("levels", card, 30 + rows * LevelPitch + 30);
        var grid = gridRect.Transform;
        var buttons = new GameObject[levels];
        for (int i = 0; i < levels; i++)
        {
            var at = new Vector2((i % 4 - 1.5f) * LevelPitch, -(30 + (i / 4) * LevelPitch + LevelPitch / 2));
            buttons[i] = LevelButton(i + 1, grid, at);
            int level = i + 1;
            buttons[i].GetComponent<Button>()!.OnClick.AddListener(() => handler.LevelSelectBtnFunc(level));
        }
        handler.levelBtnParents = buttons;
        grid.Parent!.GameObject.AddComponent<ScrollToLevel>().pitch = LevelPitch;
        // The total sits on the row of the tabs, left of them, under the title.
        var total = UiKit.Panel("levelsTotalStars", card, new Vector2(0, 1), new Vector2(210, -212), new Vector2(340, 74), GamePalette.Ink.WithAlpha(0.1f), 37);
        handler.totalStarsTxt = UiKit.Label("levelsTotalStarsTxt", total.Transform, RecordTexts.Total(0, levels), Centre, new Vector2(0, 2), new Vector2(320, 70), 42, Color.FromHex("#E08A00"));
        handler.totalStarsTxt.ShrinkToFit = true;
        return handler;
    }

    /// <summary>One level: its locked base is the button; 0–3 the open look (2 the number), 4 the lock.</summary>
    static GameObject LevelButton(int level, Transform grid, Vector2 at)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        var size = new Vector2(LevelTile, LevelTile);
        var tile = UiKit.Panel("LevelBtn" + n, grid, Top, at, size, Color.FromHex("#E6E1F2"), 44);
        tile.GameObject.AddComponent<Button>();
        var t = tile.Transform;
        var face = UiKit.Panel("LevelFace" + n, t, Centre, Vector2.Zero, size, Color.White, 44);
        UiKit.Vertical(face, new(Color.FromHex("#FFD08A"), GamePalette.OrangeButton.Bottom));
        var shine = UiKit.Panel("LevelShine" + n, t, Centre, new Vector2(-34, 50), new Vector2(70, 40), Color.White.WithAlpha(0.35f));
        shine.Sprite = "circle";
        var number = UiKit.Label("LevelNumber" + n, t, n, Centre, new Vector2(0, 8), new Vector2(180, 110), 72, Color.White);
        number.OutlineColor = GamePalette.Ink.WithAlpha(0.35f);
        number.OutlineWidth = 4;
        // 3: the stars the level holds, outlines for those still to earn.
        var stars = UiKit.Label("LevelStar" + n, t, RecordTexts.StarLine(0), Centre, new Vector2(0, -58), new Vector2(176, 52), 46, Color.White);
        stars.OutlineWidth = 0; // its glyphs change after load, when outlines are made ahead
        Padlock("LevelLock" + n, t, 78, Color.FromHex("#9F94BC"), Color.FromHex("#E6E1F2"));
        return tile.GameObject;
    }
}
