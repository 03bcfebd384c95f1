using System.Globalization;

namespace Lumorra.Game.Scenes;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The game scene (build index 1), reloaded for every level run: the camera over the start of the track, the
/// level parent, the two rings, the in-play HUD, the menus and the gameplay controller with every reference
/// wired and every control bound, as a scene editor would have left it.
/// The screen is laid out on the 1080×1920 reference canvas (origin bottom-left): a top row of counters,
/// the title and the ring in the middle, the play control and the menu buttons at the bottom.
/// </summary>
public static class GameScene
{
    /// <summary>Where the track starts; the rings stand on its first point, 2.5 above.</summary>
    public static readonly Vector3 TrackStart = Vector3.Zero;
    public static readonly Vector3 RingStart = new(0, 2.5f, 0);

    public static void Build(Scene scene)
    {
        // Before anything in the scene draws a number: a level run's randomness is its seed's alone.
        RunTape.BeginScene(Runtime.Current);
        GameLanguage.Apply(Runtime.Current);
        EnsureAdManager();
        var gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        gm.GameObject.AddComponent<MusicDirector>();
        var rig = BuildWorld(gm);
        new GameObject("RunTape").AddComponent<RunTape>();
        gm.runGhost = BuildGhost();

        var hud = UiKit.Canvas("Canvas", sortOrder: 0);
        gm.canvasRef = hud.GameObject;
        BuildHud(gm, hud.Transform);
        // The level's progress bar under the life bar, and the desktop's pause overlay.
        ProgressBarUi.Build(hud.Transform, rig.Progress, ProgressBarUi.BelowLifeBar);
        var pause = PlayerRig.BuildPause();

        // Menus and messages sit on a canvas above the HUD and above anything the HUD spawns.
        var menus = UiKit.Canvas("MenuCanvas", sortOrder: 1).Transform;
        BuildMainMenu(gm, menus);
        BuildEndMenu(gm, menus);
        BuildReviveCountDown(gm, menus);
        BuildSkinsPanel(gm, menus);
        BuildLevelsPanel(gm, menus);
        OptionsPanel.Build(gm, menus);
        BuildPopUp(gm, menus);
        new GameObject("Android_IOS_Local_Push_Notification").AddComponent<Android_IOS_Local_Push_Notification>();

        gm.xRewardFlyTxtTemplate2D = RewardFlyText();
        LevelWiring.Wire(gm);
        // Feedback content: effect templates, confetti anchors, frame-rate readouts.
        Effects.EffectWiring.Wire(gm);
        LeaveAsAtRest(gm, rig.Progress, pause);
    }

    /// <summary>The ghost of the best run: the two ring shapes in one translucent, unlit pale blue, touching nothing.</summary>
    static RunGhost BuildGhost()
    {
        var material = new Material("ghostMat", new Color(0.78f, 0.95f, 1f, 0.45f)) { Unlit = true };
        var go = new GameObject("runGhost");
        go.Transform.Position = RingStart;
        var circle = new GameObject("runGhostCircle");
        circle.Transform.SetParent(go.Transform, worldPositionStays: false);
        var circleLook = circle.AddComponent<MeshRenderer>();
        circleLook.Shape = PlayerRig.CircleMesh;
        circleLook.SharedMaterial = material;
        var square = new GameObject("runGhostSquare");
        square.Transform.SetParent(go.Transform, worldPositionStays: false);
        var squareLook = square.AddComponent<MeshRenderer>();
        squareLook.Shape = PlayerRig.SquareMesh;
        squareLook.SharedMaterial = material;
        var ghost = go.AddComponent<RunGhost>();
        ghost.circleLook = circleLook;
        ghost.squareLook = squareLook;
        circleLook.Enabled = squareLook.Enabled = false;
        return ghost;
    }

    /// <summary>
    /// The scene as the editor saves it: the main menu up, the in-play HUD, banner and pause overlay hidden and
    /// their texts blank, so that even a picture taken before the level's set-up shows no stray "PERFECT!".
    /// </summary>
    static void LeaveAsAtRest(GameplayManager gm, LevelProgressHandler progress, GamePause pause)
    {
        gm.cheerUpTxt!.Value = "";
        gm.levelAtGameplayTxt!.Value = "";
        foreach (var hidden in new[]
                 {
                     gm.collectedCoinsStatusParent, gm.collectedItemAsCoinStatusParent, gm.playerLifeStatusBarParent,
                     gm.cheerUpDialogueParent, gm.levelAtGameplayTxt.GameObject, progress.levelProgressBarParent,
                     pause.pausedOverlay,
                 })
            hidden?.SetActive(false);
    }

    /// <summary>The finish's "10x Reward" fly text: it pops in, rises a little, fades while the reward counts and then removes itself.</summary>
    public static GameObject RewardFlyText()
    {
        var xReward = UiKit.TextTemplate("xRewardFlyTxt", Texts.Format("fly.reward", "10"), new Vector2(760, 170), 110, GamePalette.Yellow, GamePalette.Ink);
        var xMotion = xReward.AddComponent<Effects.FlyTextMotion>();
        xMotion.rise = 140f;
        xMotion.fadeDelay = 1.8f;
        xMotion.fadeTime = 0.5f;
        xReward.AddComponent<Destroy>().destroyTime = 2.5f;
        return xReward;
    }

    /// <summary>The ads gateway outlives scene loads: the first game scene of a run makes it, later loads find it.</summary>
    static void EnsureAdManager()
    {
        if (Objects.FindObjectOfType<AdManager>() != null) return;
        new GameObject("AdManager").AddComponent<AdManager>();
    }

    // ------------------------------------------------------------------ world

    static PlayerRigObjects BuildWorld(GameplayManager gm)
    {
        var light = new GameObject("Directional Light");
        var l = light.AddComponent<DirectionalLight>();
        l.Intensity = 1.05f;
        light.Transform.EulerAngles = new Vector3(50, -30, 0);
        // The sun comes from the left or the right, picked as the scene starts.
        light.AddComponent<Random_Light_Direction>();

        gm.allLevelGraphicParent = new GameObject("allLevelGraphicParent");
        var spawn = new GameObject("levelGraphicsStartSpawnPosRef");
        spawn.Transform.Position = TrackStart;
        gm.levelGraphicsStartSpawnPosRef = spawn;

        // The player rig: the rings, the camera rig and the main camera.
        var rig = PlayerRig.Build(RingStart, GameTheme.Shared.playerMat);
        PlayerRig.Wire(gm, rig);
        rig.MainCamera.AddComponent<AudioListener>();
        rig.SquareRing.SetActive(false);

        gm.speedMovingLinesEfx = new GameObject("speedMovingLinesEfx");
        gm.coinCollectEndPosRef3d = new GameObject("coinCollectEndPosRef3d");
        gm.zorvaneSpryloopObj = new GameObject("zorvaneSpryloopObj");
        gm.zorvaneSpryloopObj.SetActive(false);
        return rig;
    }

    // ------------------------------------------------------------------ HUD

    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f);

    /// <summary>The in-play HUD: score, this level's coins, the level number, the life bar and the cheer-up banner.</summary>
    public static void BuildHud(GameplayManager gm, Transform canvas)
    {
        // Score, top left.
        var score = CounterPill("collectedItemAsCoinStatusParent", canvas, TopLeft, new Vector2(190, -110));
        var star = UiKit.Label("ScoreStar", score.Transform, "★", new Vector2(0, 0.5f), new Vector2(62, 2), new Vector2(90, 100), 70, GamePalette.Yellow);
        star.OutlineColor = GamePalette.Ink.WithAlpha(0.4f);
        gm.collectedItemAsCoinTxt = CounterText("collectedItemAsCoinTxt", score.Transform, "0");
        gm.collectedItemAsCoinStatusParent = score.GameObject;

        // Coins of this level, top right; coins fly to the coin picture.
        var coins = CounterPill("collectedCoinsStatusParent", canvas, TopRight, new Vector2(-190, -110));
        var coin = UiKit.Coin("coinCollectEndPosRef2d", coins.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), 78);
        gm.coinCollectEndPosRef2d = coin.GameObject;
        gm.collectedCoinsTxt = CounterText("collectedCoinsTxt", coins.Transform, "+0");
        gm.collectedCoinsStatusParent = coins.GameObject;

        // Level number while playing (hidden at set-up; shown by the progress display).
        var level = UiKit.Label("levelAtGameplayTxt", canvas, Texts.Format("hud.level", "1"), TopCentre, new Vector2(0, -110), new Vector2(340, 100), 54, Color.White);
        level.OutlineColor = GamePalette.Ink.WithAlpha(0.5f);
        level.OutlineWidth = 5;
        gm.levelAtGameplayTxt = level;

        // Life bar, under the counters.
        var lifeBar = UiKit.Rect("playerLifeStatusBarParent", canvas, TopCentre, new Vector2(0, -238), new Vector2(620, 80));
        var heart = UiKit.Label("LifeHeart", lifeBar.Transform, "♥", new Vector2(0, 0.5f), new Vector2(36, 4), new Vector2(80, 80), 72, GamePalette.Pink);
        heart.OutlineColor = Color.White;
        heart.OutlineWidth = 4;
        UiKit.Panel("LifeTrack", lifeBar.Transform, Centre, new Vector2(40, 0), new Vector2(536, 54), GamePalette.Ink.WithAlpha(0.45f), 27);
        var fill = UiKit.Panel("playerLifeStatusBarFillImage", lifeBar.Transform, Centre, new Vector2(40, 0), new Vector2(520, 40), Color.White, 20);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        UiKit.Vertical(fill, new(Color.FromHex("#FF8FB5"), Color.FromHex("#F0285E")));
        gm.playerLifeStatusBarFillImage = fill;
        gm.playerLifeStatusBarParent = lifeBar.GameObject;
        gm.PlayerLifeStatusParent = UiKit.Group("PlayerLifeStatusParent", canvas);

        // The streak, under the score once it reaches three.
        // Under the progress bar and its badges, at the left; fly texts keep clear of it.
        var streak = UiKit.Panel("streakParent", canvas, TopLeft, new Vector2(190, -462), new Vector2(300, 76), GamePalette.Pink.WithAlpha(0.85f), 38);
        streak.GameObject.AddComponent<Effects.FlyTextKeepOut>();
        var streakTxt = UiKit.Label("streakTxt", streak.Transform, FeelTexts.Streak(GameplayManager.StreakShownFrom), Centre, new Vector2(0, 2), new Vector2(280, 70), 44, Color.White);
        streakTxt.OutlineColor = GamePalette.Ink.WithAlpha(0.4f);
        streakTxt.ShrinkToFit = true;
        streak.GameObject.SetActive(false);
        gm.streakParent = streak.GameObject;
        gm.streakTxt = streakTxt;

        // Cheer-up banner in the sky above the ring.
        Effects.EffectWiring.BuildCheerUpBanner(gm, canvas);
    }

    static Image CounterPill(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var pill = UiKit.Panel(name, parent, anchor, position, new Vector2(340, 110), GamePalette.Ink.WithAlpha(0.42f), 55);
        return pill;
    }

    static Text CounterText(string name, Transform parent, string value)
    {
        // From beside the icon to the pill's rounded end; six or seven digits shrink to fit rather than spill out.
        var t = UiKit.Label(name, parent, value, new Vector2(1, 0.5f), new Vector2(-115, 2), new Vector2(210, 100), 62, Color.White, TextAnchor.MiddleCenter);
        t.OutlineColor = GamePalette.Ink.WithAlpha(0.5f);
        t.OutlineWidth = 4;
        t.ShrinkToFit = true;
        return t;
    }

    // ------------------------------------------------------------------ main menu

    static void BuildMainMenu(GameplayManager gm, Transform canvas)
    {
        var menu = UiKit.Group("mainMenuParent", canvas);
        gm.mainMenuParent = menu;
        var root = menu.Transform;
        // The hint below promises a drag: one that starts off the controls starts the run.
        menu.AddComponent<MenuDragStart>();

        // Balance of coins, top right.
        var balance = CounterPill("TotalCoins", root, TopRight, new Vector2(-190, -110));
        UiKit.Coin("TotalCoinsIcon", balance.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), 78);
        gm.totalCoinsTxt = CounterText("totalCoinsTxt", balance.Transform, "0");

        // Settings: the open and close controls share one place; the panel drops below them.
        var settingOn = UiKit.Pill("settingOnBtn", root, Texts.Get("menu.settings"), TopLeft, new Vector2(190, -110), new Vector2(300, 110), GamePalette.WhiteButton, GamePalette.Ink, 42);
        var settingOff = UiKit.Pill("settingOffBtn", root, Texts.Get("menu.closeSettings"), TopLeft, new Vector2(190, -110), new Vector2(300, 110), GamePalette.PinkButton, Color.White, 42);
        settingOff.GameObject.SetActive(false);
        // Esc closes it like the other panels (the share sheet over it goes first: the topmost control takes the key).
        settingOff.Hotkey = Key.Escape;
        gm.settingOnBtn = settingOn.GameObject;
        gm.settingOffBtn = settingOff.GameObject;
        Bind(settingOn, gm.SettingMenuOnBtnFunc);
        Bind(settingOff, gm.SettingMenuOffBtnFunc);

        var settings = UiKit.Group("settingMenuParent", root);
        UiKit.Card("SettingsCard", settings.Transform, Centre, new Vector2(0, 500), new Vector2(660, 240), Color.White.WithAlpha(0.96f), 50);
        var soundOn = Switch("soundOnBtn", settings.Transform, Texts.Get("settings.soundOn"), GameplayManager.SoundSwitchPosition, on: true);
        var soundOff = Switch("soundOffBtn", settings.Transform, Texts.Get("settings.soundOff"), GameplayManager.SoundSwitchPosition, on: false);
        var vibrateOn = Switch("vibrateOnBtn", settings.Transform, Texts.Get("settings.vibrateOn"), GameplayManager.VibrateSwitchPosition, on: true);
        var vibrateOff = Switch("vibrateOffBtn", settings.Transform, Texts.Get("settings.vibrateOff"), GameplayManager.VibrateSwitchPosition, on: false);
        gm.soundOnBtn = soundOn.GameObject;
        gm.soundOffBtn = soundOff.GameObject;
        gm.vibrateOnBtn = vibrateOn.GameObject;
        gm.vibrateOffBtn = vibrateOff.GameObject;
        Bind(soundOn, () => gm.SoundOnAndOffBtnFunc(0));
        Bind(soundOff, () => gm.SoundOnAndOffBtnFunc(1));
        Bind(vibrateOn, () => gm.VibrateOnAndOffBtnFunc(0));
        Bind(vibrateOff, () => gm.VibrateOnAndOffBtnFunc(1));
        SettingsLinks.Build(settings.Transform);
        // OPTIONS and the language row sit on a card of their own, so the panel reads as one; opaque, as the menu's hint and hand sit right behind it.
        UiKit.Card("SettingsMoreCard", settings.Transform, Centre, new Vector2(0, -312), new Vector2(940, 330), Color.White, 50);
        LanguagePanel.Build(settings.Transform, canvas);
        settings.SetActive(false);
        gm.settingMenuParent = settings;

        var unlockAll = UiKit.Pill("unlockAllLevelsBtn", root, Texts.Get("menu.unlockAll"), TopRight, new Vector2(-190, -238), new Vector2(300, 92), GamePalette.GoldButton, GamePalette.Ink, 38);
        gm.unlockAllLevelsBtn = unlockAll.GameObject;
        Bind(unlockAll, gm.UnlockAllLevelsBtnFunc);

        // Title and level.
        var title = UiKit.Label("gameNameTxt", root, Texts.Get("game.name"), Centre, new Vector2(0, 250), new Vector2(1000, 230), 180, Color.White);
        title.OutlineColor = GamePalette.Ink;
        title.OutlineWidth = 9;
        UiKit.Vertical(title, new(Color.White, Color.FromHex("#FFD84A")));
        gm.gameNameTxt = title.GameObject;

        var levelPill = UiKit.Panel("CurrentLevelPill", root, Centre, new Vector2(0, 100), new Vector2(330, 96), GamePalette.Ink.WithAlpha(0.45f), 48);
        var levelTxt = UiKit.Label("currentLevelTxt", levelPill.Transform, Texts.Format("hud.level", "1"), Centre, new Vector2(0, 2), new Vector2(310, 90), 58, Color.White);
        levelTxt.OutlineColor = GamePalette.Ink.WithAlpha(0.5f);
        gm.currentLevelTxt = levelTxt;

        // Drag hint under the ring, bobbing gently.
        var tutorial = UiKit.Rect("tutorialTxt", root, Centre, new Vector2(0, -372), new Vector2(820, 130));
        var hand = UiKit.Panel("tutorial_hand", tutorial.Transform, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(104, 104), Color.White);
        hand.Sprite = "circle";
        var handCore = UiKit.Panel("tutorial_handCore", hand.Transform, Centre, Vector2.Zero, new Vector2(62, 62), GamePalette.Pink);
        handCore.Sprite = "circle";
        // The hand shows the drag: up to a point above its rest and back.
        var handTo = Make.Child(tutorial.Transform, "tutorial_handDestination").SetLocalPosition(new Vector3(0, 70, 0));
        var drag = hand.GameObject.AddComponent<tutorial_hand>();
        drag.destination = handTo;
        var hint = UiKit.Label("tutorialLabel", tutorial.Transform, Texts.Get("menu.dragHint"), Centre, new Vector2(60, 0), new Vector2(680, 110), 56, Color.White);
        hint.OutlineColor = GamePalette.Ink.WithAlpha(0.6f);
        hint.OutlineWidth = 5;
        gm.tutorialTxt = tutorial.GameObject;
        Tween.MoveBy(tutorial.GameObject, new Vector3(0, 34, 0), new TweenArgs { Time = 0.7f, Ease = EaseType.EaseInOutSine, Loop = LoopType.PingPong, Name = "tutorialBob" });

        // Play.
        var play = UiKit.Pill("PlayBtn", root, Texts.Get("menu.play"), Centre, new Vector2(0, -580), new Vector2(620, 190), GamePalette.GreenButton, Color.White, 104);
        play.Hotkey = Key.Enter;
        Bind(play, gm.PlayBtnFunc);

        // Bottom row: skins, the random-colour switch, the level map.
        var skins = UiKit.Pill("skinBtn", root, Texts.Get("menu.skins"), Centre, new Vector2(-340, -830), new Vector2(300, 150), GamePalette.VioletButton, Color.White, 46, 44);
        gm.skinBtn = skins.GameObject;
        Bind(skins, gm.SkinShowBtnFunc);

        var colourful = UiKit.Rect("colorFullSkinBtn", root, Centre, new Vector2(0, -830), new Vector2(300, 150));
        var rainbowOn = UiKit.Pill("randomColorSkinOnBtn", colourful.Transform, Texts.Get("menu.rainbowOn"), Centre, Vector2.Zero, new Vector2(300, 150), new(Color.White, Color.White), Color.White, 40, 44);
        var rainbow = rainbowOn.GetComponent<CornerGradient>()!;
        rainbow.TopLeft = Color.FromHex("#FF5F6D");
        rainbow.TopRight = Color.FromHex("#FFC371");
        rainbow.BottomLeft = GamePalette.Violet;
        rainbow.BottomRight = Color.FromHex("#2EC4B6");
        var rainbowOff = UiKit.Pill("randomColorSkinOffBtn", colourful.Transform, Texts.Get("menu.rainbowOff"), Centre, Vector2.Zero, new Vector2(300, 150), GamePalette.ValueButton, GamePalette.Ink, 40, 44);
        var blocker = UiKit.Pill("randomColorSkinWatchAdBlockerImage", colourful.Transform, Texts.Get("menu.locked"), Centre, Vector2.Zero, new Vector2(300, 150), new(GamePalette.Ink.WithAlpha(0.8f), GamePalette.Ink.WithAlpha(0.9f)), Color.White, 42, 44);
        blocker.GameObject.SetActive(false);
        gm.randomColorSkinOnBtn = rainbowOn.GameObject;
        gm.randomColorSkinOffBtn = rainbowOff.GameObject;
        gm.randomColorSkinWatchAdBlockerImage = blocker.GameObject;
        gm.colorFullSkinBtn = colourful.GameObject;
        Bind(rainbowOn, () => gm.RandomColorSkinBtnFunc(0));
        Bind(rainbowOff, () => gm.RandomColorSkinBtnFunc(1));
        Bind(blocker, gm.ColorfullSkinUnlockedFunc);

        var levels = UiKit.Pill("LevelsBtn", root, Texts.Get("menu.levels"), Centre, new Vector2(340, -830), new Vector2(300, 150), GamePalette.OrangeButton, Color.White, 46, 44);
        Bind(levels, gm.LevelsShowBtnFunc);

        // The settings panel is drawn over the menu items under it.
        settings.Transform.SetParent(null, worldPositionStays: false);
        settings.Transform.SetParent(root, worldPositionStays: false);
    }

    static Button Switch(string name, Transform parent, string label, Vector2 position, bool on)
    {
        var b = on
            ? UiKit.Pill(name, parent, label, Centre, position, new Vector2(280, 200), GamePalette.MintButton, Color.White, 42, 40)
            : UiKit.Pill(name, parent, label, Centre, position, new Vector2(280, 200), GamePalette.GreyButton, GamePalette.Ink, 42, 40);
        return b;
    }

    // ------------------------------------------------------------------ end of level

    // The end card's rows, in canvas units from the centre. The card sits low so the road ahead stays in view;
    // a completed level's card is taller by its reward row (EndCardLayout moves its top and title).
    const float CardBottom = -880, SlotOne = -570, SlotTwo = -765, RewardRowY = -385;
    const float CompletedCardTop = 60, CompletedTitleY = -200, StarsRowY = -62, GameOverCardTop = -195, GameOverTitleY = -315;

    /// <summary>The level-completed and game-over card with its controls, hidden until the run ends.</summary>
    public static void BuildEndMenu(GameplayManager gm, Transform canvas)
    {
        var menu = UiKit.Group("levelPassFailMenuParent", canvas);
        var root = menu.Transform;
        UiKit.ClickBlocker(root);
        const float shadowDrop = 16f;
        var card = UiKit.Card("EndCard", root, Centre, new Vector2(0, (CompletedCardTop + CardBottom) / 2), new Vector2(940, CompletedCardTop - CardBottom), Color.White.WithAlpha(0.97f), 70);

        var title = UiKit.Label("passOrFailTxt", root, Texts.Get("end.tryAgain"), Centre, new Vector2(0, CompletedTitleY), new Vector2(860, 230), 88, Color.White);
        UiKit.Vertical(title, GamePalette.Heading);
        gm.passOrFailTxt = title;
        var percent = UiKit.Label("XPercentCompletedTxt", root, Texts.Format("end.percentCompleted", "0"), Centre, new Vector2(0, RewardRowY), new Vector2(800, 80), 52, GamePalette.Ink.WithAlpha(0.75f));
        gm.XPercentCompletedTxt = percent;
        var rewardRow = BuildLevelCoinsRow(root);
        BuildStarsRow(gm, root);
        var layout = menu.AddComponent<EndCardLayout>();
        layout.rewardRow = rewardRow;
        layout.card = card.GetComponent<RectTransform>();
        layout.cardShadow = root.Find("EndCardShadow")?.GameObject.GetComponent<RectTransform>();
        layout.title = title.GetComponent<RectTransform>();
        (layout.tallTop, layout.tallTitleY, layout.shortTop, layout.shortTitleY) = (CompletedCardTop, CompletedTitleY, GameOverCardTop, GameOverTitleY);
        (layout.bottom, layout.shadowDrop) = (CardBottom, shadowDrop);

        // First slot: revive, next level or replay (never two at once).
        var revive = UiKit.Panel("reviveBtn", root, Centre, new Vector2(0, SlotOne), new Vector2(340, 340), GamePalette.Pink);
        revive.Sprite = "circle";
        revive.Type = ImageType.Filled;
        revive.FillMethod = FillMethod.Radial360;
        revive.FillAmount = 0f;
        var reviveButton = revive.GameObject.AddComponent<Button>();
        // The offer's own heading goes with it when the offer runs out.
        ReviveFace("Revive", revive.Transform);
        VideoMark(revive.Transform, new Vector2(118, 118));
        gm.reviveBtn = revive.GameObject;
        Bind(reviveButton, gm.ReviveBtnFunc);
        BuildReviveRunOut(root, revive, title.GameObject);

        var next = UiKit.Pill("nextLevelBtn", root, Texts.Get("end.next"), Centre, new Vector2(0, SlotOne), new Vector2(640, 180), GamePalette.GreenButton, Color.White, 90);
        next.Hotkey = Key.Enter;
        gm.nextLevelBtn = next.GameObject;
        Bind(next, gm.NextLevelBtnFunc);

        var replay = UiKit.Pill("replayBtn", root, Texts.Get("end.replay"), Centre, new Vector2(0, SlotOne), new Vector2(640, 180), GamePalette.PinkButton, Color.White, 90);
        gm.replayBtn = replay.GameObject;
        Bind(replay, gm.ReplayBtnFunc);

        // Second slot: the video offers.
        var coins2x = UiKit.Pill("coins2xBtn", root, Texts.Get("end.coinsMultiplier"), Centre, new Vector2(0, SlotTwo), new Vector2(600, 150), GamePalette.GoldButton, GamePalette.Ink, 72);
        VideoMark(coins2x.Transform, new Vector2(262, 50));
        gm.coins2xBtn = coins2x.GameObject;
        Bind(coins2x, gm.coins2XBtnFunc);

        var skip = UiKit.Pill("skipLevelBtn", root, Texts.Get("end.skipLevel"), Centre, new Vector2(0, SlotTwo), new Vector2(600, 150), GamePalette.VioletButton, Color.White, 64);
        VideoMark(skip.Transform, new Vector2(262, 50));
        gm.skipLevelBtn = skip.GameObject;
        Bind(skip, gm.skipLevelBtnFunc);

        menu.SetActive(false);
        gm.levelPassFailMenuParent = menu;
    }

    /// <summary>A small play badge on a control's corner: this one plays a video first.</summary>
    static void VideoMark(Transform button, Vector2 fromCentre)
    {
        var badge = UiKit.Panel("VideoMark", button, Centre, fromCentre, new Vector2(84, 60), GamePalette.Ink.WithAlpha(0.85f), 18);
        var play = UiKit.Label("VideoMarkGlyph", badge.Transform, "▶", Centre, new Vector2(3, 0), new Vector2(84, 60), 38, Color.White);
        play.OutlineWidth = 0;
    }

    /// <summary>The revive offer's face: the green disc with its heart and word, and the "CONTINUE?" heading above.</summary>
    static (Image face, Text heart, Text label, Text heading) ReviveFace(string prefix, Transform parent)
    {
        var face = UiKit.Panel(prefix + "Face", parent, Centre, Vector2.Zero, new Vector2(290, 290), Color.White);
        face.Sprite = "circle";
        UiKit.Vertical(face, GamePalette.GreenButton);
        var heart = UiKit.Label(prefix + "Heart", parent, "♥", Centre, new Vector2(0, 52), new Vector2(200, 110), 100, Color.White);
        heart.OutlineColor = GamePalette.Ink.WithAlpha(0.35f);
        var label = UiKit.Label(prefix + "Label", parent, Texts.Get("end.revive"), Centre, new Vector2(0, -50), new Vector2(260, 80), 54, Color.White);
        label.OutlineColor = GamePalette.Ink.WithAlpha(0.35f);
        var heading = UiKit.Label(prefix + "Title", parent, Texts.Get("end.continue"), Centre, new Vector2(0, GameOverTitleY - SlotOne), new Vector2(860, 200), 100, Color.White);
        UiKit.Vertical(heading, GamePalette.Heading);
        return (face, heart, label, heading);
    }

    /// <summary>The offer's look-alike that shrinks away when the offer runs out, until "TRY AGAIN" arrives.</summary>
    static void BuildReviveRunOut(Transform card, Image revive, GameObject tryAgain)
    {
        var holder = UiKit.Rect("reviveRunOut", card, Centre, new Vector2(0, SlotOne), new Vector2(340, 340));
        var ghost = UiKit.Rect("reviveRunOutGhost", holder.Transform, Centre, Vector2.Zero, new Vector2(340, 340));
        var (face, heart, label, heading) = ReviveFace("reviveRunOut", ghost.Transform);
        ghost.GameObject.SetActive(false);
        var runOut = holder.GameObject.AddComponent<ReviveRunOut>();
        runOut.reviveBtn = revive.GameObject;
        runOut.reviveTimer = revive;
        runOut.tryAgain = tryAgain;
        runOut.ghost = ghost.GameObject;
        runOut.ghostGraphics = [face, heart, label, heading];
    }

    /// <summary>
    /// The level-completed card's stars at its top, "NEW BEST" on the card's edge above them, and SHARE in the
    /// corner (the result goes to the share sheet).
    /// </summary>
    static void BuildStarsRow(GameplayManager gm, Transform card)
    {
        var row = UiKit.Rect("levelStarsRow", card, Centre, new Vector2(0, StarsRowY), new Vector2(480, 130));
        var content = UiKit.Group("levelStarsContent", row.Transform);
        var stars = new Text[LevelRecords.MaxStars];
        for (int i = 0; i < stars.Length; i++)
        {
            // The middle star stands a little higher and larger, as a podium.
            var at = new Vector2((i - 1) * 140, i == 1 ? 14 : 0);
            stars[i] = UiKit.Label("levelStar" + i.ToString(CultureInfo.InvariantCulture), content.Transform, LevelStarsReveal.Empty, Centre, at, new Vector2(140, 140), i == 1 ? 132 : 112, Color.White);
            // No outline: outlines are made ahead for the texts a label holds at load, and these change glyphs.
            stars[i].OutlineWidth = 0;
        }
        var badge = UiKit.Panel("levelNewBest", card, Centre, new Vector2(0, CompletedCardTop + 8), new Vector2(340, 78), Color.White, 39);
        UiKit.Vertical(badge, GamePalette.PinkButton);
        var badgeTxt = UiKit.Label("levelNewBestTxt", badge.Transform, RecordTexts.NewBest, Centre, new Vector2(0, 2), new Vector2(320, 70), 48, Color.White);
        badgeTxt.OutlineColor = GamePalette.Ink.WithAlpha(0.35f);
        var assisted = UiKit.Label("levelNewBestAssisted", badge.Transform, RecordTexts.Slowed, Centre, new Vector2(0, -62), new Vector2(420, 44), 30, GamePalette.Ink.WithAlpha(0.6f));
        badge.GameObject.SetActive(false);
        // The run's longest streak, across from SHARE.
        var streakBest = UiKit.Label("levelStreakBestTxt", card, FeelTexts.StreakBest(0), Centre, new Vector2(-355, StarsRowY), new Vector2(220, 110), 38, GamePalette.Violet);
        streakBest.GameObject.SetActive(false);
        gm.streakBestTxt = streakBest;
        var share = UiKit.Pill("levelShareBtn", card, RecordTexts.Share, Centre, new Vector2(355, StarsRowY), new Vector2(190, 96), GamePalette.VioletButton, Color.White, 40);
        Bind(share, () => Share._instance?.HighScoreShare());
        share.GameObject.SetActive(false);

        var reveal = row.GameObject.AddComponent<LevelStarsReveal>();
        reveal.content = content;
        reveal.stars = stars;
        reveal.newBestBadge = badge.GameObject;
        reveal.assistedMark = assisted.GameObject;
        reveal.shareBtn = share.GameObject;
        content.SetActive(false);
    }

    /// <summary>The level-completed card's reward: this level's coins counting up beside the multiplier.</summary>
    static GameObject BuildLevelCoinsRow(Transform card)
    {
        var row = UiKit.Rect("levelCoinsRow", card, Centre, new Vector2(0, RewardRowY), new Vector2(800, 130));
        var content = UiKit.Group("levelCoinsContent", row.Transform);
        UiKit.Coin("levelCoinsIcon", content.Transform, Centre, new Vector2(-230, 0), 96);
        var coins = UiKit.Label("levelCoinsTxt", content.Transform, "+0", Centre, new Vector2(-20, 0), new Vector2(320, 120), 84, GamePalette.Ink);
        var pill = UiKit.Panel("levelMultiplierPill", content.Transform, Centre, new Vector2(250, 0), new Vector2(190, 110), GamePalette.Pink, 55);
        UiKit.Vertical(pill, GamePalette.PinkButton);
        var multiplier = UiKit.Label("levelMultiplierTxt", pill.Transform, Texts.Format("end.multiplier", "2"), Centre, Vector2.Zero, new Vector2(190, 110), 70, Color.White);
        multiplier.OutlineColor = GamePalette.Ink.WithAlpha(0.35f);
        var count = row.GameObject.AddComponent<LevelCoinsCount>();
        count.content = content;
        count.coinsTxt = coins;
        count.multiplierTxt = multiplier;
        content.SetActive(false);
        return content;
    }

    static void BuildReviveCountDown(GameplayManager gm, Transform canvas)
    {
        var parent = UiKit.Group("reviveCountDownParent", canvas);
        // Above the ring, which stands on the track through the countdown and is sized there.
        var ready = UiKit.Label("GetReady", parent.Transform, Texts.Get("revive.getReady"), Centre, new Vector2(0, 470), new Vector2(900, 130), 84, Color.White);
        ready.OutlineColor = GamePalette.Ink.WithAlpha(0.6f);
        ready.OutlineWidth = 6;
        var count = UiKit.Label("reviveCountDownTxt", parent.Transform, "3", Centre, new Vector2(0, 230), new Vector2(900, 400), 340, Color.White);
        count.OutlineColor = GamePalette.Pink;
        count.OutlineWidth = 12;
        parent.SetActive(false);
        gm.reviveCountDownTxt = count;
        gm.reviveCountDownParent = parent;
    }

    // ------------------------------------------------------------------ panels

    static void BuildSkinsPanel(GameplayManager gm, Transform canvas)
    {
        var panel = Panel("skinsMenuParent", canvas, Texts.Get("skins.title"), out var card, out var close);
        Bind(close, gm.SkinHideBtnFunc);
        var skins = ProgressionPanels.BuildSkinsPanel(gm, canvas, panel, card);
        panel.SetActive(false);
        gm.skinsMenuParent = panel;
        ProgressionPanels.BuildAutoSkinPopUp(skins, canvas);
    }

    static void BuildLevelsPanel(GameplayManager gm, Transform canvas)
    {
        var panel = Panel("levelsMenuParent", canvas, Texts.Get("levels.title"), out var card, out var close);
        Bind(close, gm.LevelsHideBtnFunc);
        ProgressionPanels.BuildLevelsPanel(card, StaticChecks.totalLevelsInThisGame);
        CustomTracksUi.Build(card);
        panel.SetActive(false);
        gm.levelsMenuParent = panel;
    }

    /// <summary>A full-screen panel: a dimmed backdrop that stops clicks, a card with a title and a round close control.</summary>
    static GameObject Panel(string name, Transform canvas, string title, out Transform card, out Button close)
    {
        var panel = UiKit.Group(name, canvas);
        var dim = UiKit.Panel(name + "Dim", panel.Transform, Centre, Vector2.Zero, Vector2.Zero, GamePalette.Ink.WithAlpha(0.55f));
        dim.GetComponent<RectTransform>()!.Stretch();
        UiKit.ClickBlocker(panel.Transform);
        var c = UiKit.Card(name + "Card", panel.Transform, Centre, new Vector2(0, -60), new Vector2(960, 1500), Color.White, 70);
        var heading = UiKit.Label(name + "Title", c.Transform, title, Centre, new Vector2(0, 620), new Vector2(600, 150), 110, Color.White);
        UiKit.Vertical(heading, GamePalette.Heading);
        close = UiKit.Pill(name + "CloseBtn", c.Transform, "×", TopRight, new Vector2(-90, -90), new Vector2(120, 120), GamePalette.PinkButton, Color.White, 84);
        close.Hotkey = Key.Escape;
        card = c.Transform;
        return panel;
    }

    static void BuildPopUp(GameplayManager gm, Transform canvas)
    {
        var popUp = UiKit.Group("popUpMsgParent", canvas);
        var dim = UiKit.Panel("PopUpDim", popUp.Transform, Centre, Vector2.Zero, Vector2.Zero, GamePalette.Ink.WithAlpha(0.45f));
        dim.GetComponent<RectTransform>()!.Stretch();
        UiKit.ClickBlocker(popUp.Transform);
        var card = UiKit.Card("PopUpCard", popUp.Transform, Centre, Vector2.Zero, new Vector2(880, 480), Color.White, 60);
        var text = UiKit.Label("popUpMsgTxt", card.Transform, "", Centre, new Vector2(0, 70), new Vector2(800, 250), 60, GamePalette.Ink);
        gm.popUpMsgTxt = text;
        var ok = UiKit.Pill("PopUpCloseBtn", card.Transform, Texts.Get("popup.ok"), Centre, new Vector2(0, -150), new Vector2(320, 120), GamePalette.PinkButton, Color.White, 64);
        ok.Hotkey = Key.Escape;
        Bind(ok, gm.PopUpMsgParentDisableFunc);
        popUp.SetActive(false);
        gm.popUpMsgParent = popUp;
    }

    static void Bind(Button button, Action action) => button.OnClick.AddListener(action);
}

/// <summary>The build list: index 0 is the boot scene, index 1 the game scene.</summary>
public static class GameBuild
{
    public static SceneDefinition[] BuildList { get; } =
    {
        new("Boot", BootScene.Build),
        new("Game", GameScene.Build),
    };
}
