namespace Lumorra.Game.Scenes.Effects;

/// <summary>
/// Hands the game scene's controller its feedback content, as a scene editor would: the effect templates,
/// the colour of a popped ball, and the scene pieces the effects stand on when the scene has not made them
/// itself (the camera's shake, the completion confetti's anchors, the bullet's references, the cheer-up banner,
/// the frame-rate readouts). Call it after the camera, the canvas and the level parent are wired.
/// </summary>
public static class EffectWiring
{
    public static readonly Color PlayerDieColor = Color.FromHex("#FF4D6D");

    /// <summary>Where the two directional confetti bursts stand, in front of the camera, and the way they point.</summary>
    static readonly Vector3 LeftConfettiPos = new(-4.2f, -3.2f, 9f), RightConfettiPos = new(4.2f, -3.2f, 9f);
    static readonly Vector3 LeftConfettiEuler = new(-20f, 0f, -28f), RightConfettiEuler = new(-20f, 0f, 28f);

    public static void Wire(GameplayManager gm) => Wire(gm, EffectTemplates.Shared);

    public static void Wire(GameplayManager gm, EffectTemplates fx)
    {
        gm.ringCollectStartsEfx = fx.ringCollectStartsEfx;
        gm.ballPopEfx = fx.ballPopEfx;
        gm.coinsBlastEfx = fx.coinsBlastEfx;
        gm.plus_1_FlyTxtTemplate2D = fx.plus_1_FlyTxtTemplate2D;
        gm.cheerupFlyTxtTemplate2D = fx.cheerupFlyTxtTemplate2D;
        gm.coinGraphicTemplate2D = fx.coinGraphicTemplate2D;
        gm.bulletTemplate = fx.bulletTemplate;
        gm.LevelCompletedconfettiDirectoinalEfx = fx.LevelCompletedconfettiDirectoinalEfx;
        gm.LevelCompletedconfettiExplotionEfx = fx.LevelCompletedconfettiExplotionEfx;
        gm.LevelCompletedconfettiFountainEfx = fx.LevelCompletedconfettiFountainEfx;
        gm.playerDieColor = PlayerDieColor;

        var cam = gm.mainCameraRef;
        if (cam != null)
        {
            if (cam.GetComponent<CameraShake>() == null) cam.AddComponent<CameraShake>();
            WireAnchors(gm, cam.Transform);
        }
        if (gm.canvasRef != null)
        {
            if (gm.cheerUpDialogueParent == null) BuildCheerUpBanner(gm, gm.canvasRef.Transform);
            AddFrameRateReadouts(gm.canvasRef.Transform);
        }
    }

    /// <summary>The confetti anchors ride with the camera, so the celebration frames the finish wherever it is.</summary>
    static void WireAnchors(GameplayManager gm, Transform cam)
    {
        gm.All_Position_Reference_Objs_Parent ??= Anchor("All_Position_Reference_Objs_Parent", cam, Vector3.Zero, Vector3.Zero);
        var parent = gm.All_Position_Reference_Objs_Parent.Transform;
        gm.LevelCompletedDirectionalconfettiEfxLeftPosRef ??= Anchor("LevelCompletedDirectionalconfettiEfxLeftPosRef", parent, LeftConfettiPos, LeftConfettiEuler);
        gm.LevelCompletedDirectionalconfettiEfxRightPosRef ??= Anchor("LevelCompletedDirectionalconfettiEfxRightPosRef", parent, RightConfettiPos, RightConfettiEuler);
        gm.LevelCompletedExplosionconfettiEfxPosRef ??= Anchor("LevelCompletedExplosionconfettiEfxPosRef", parent, new Vector3(0, 1.5f, 12f), Vector3.Zero);
        // The bullet leaves from just below the view, straight ahead, at 20 units a second.
        gm.bulletSpawnPosRef ??= Anchor("bulletSpawnPosRef", parent, new Vector3(0, -1.5f, 3f), Vector3.Zero);
        gm.bulletDirectionPosRef ??= Anchor("bulletDirectionPosRef", parent, new Vector3(0, -1.5f, -17f), Vector3.Zero);
    }

    static GameObject Anchor(string name, Transform parent, Vector3 localPosition, Vector3 localEuler)
    {
        return Make.Child(parent, name).SetLocalPosition(localPosition).SetLocalEulerAngles(localEuler);
    }

    /// <summary>
    /// The cheer-up banner in the sky above the ring: a pink ribbon and a word, hidden until a cheer-up shows it.
    /// Scenes without one of their own get it from <see cref="Wire(GameplayManager, EffectTemplates)"/>.
    /// </summary>
    public static void BuildCheerUpBanner(GameplayManager gm, Transform canvas)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var cheer = UiKit.Rect("cheerUpDialogueParent", canvas, centre, new Vector2(0, 440), new Vector2(760, 170));
        var ribbon = UiKit.Panel("cheerUpTxtBGImage", cheer.Transform, centre, Vector2.Zero, new Vector2(760, 170), GamePalette.Pink, 85);
        UiKit.Vertical(ribbon, GamePalette.PinkButton);
        var cheerTxt = UiKit.Label("cheerUpTxt", cheer.Transform, Texts.Get("cheer.perfect"), centre, new Vector2(0, 4), new Vector2(700, 150), 100, Color.White);
        cheerTxt.OutlineColor = GamePalette.Ink.WithAlpha(0.45f);
        cheerTxt.OutlineWidth = 6;
        gm.cheerUpTxtBGImage = ribbon;
        gm.cheerUpTxt = cheerTxt;
        gm.cheerUpDialogueParent = cheer.GameObject;
        cheer.GameObject.AddComponent<FlyTextKeepOut>();
        cheer.GameObject.SetActive(false);
    }

    /// <summary>
    /// The red frame-rate label (F3 shows it) and a text readout in the lower corner that stays empty until its
    /// <see cref="TextFPSCounter.show"/> is switched on.
    /// </summary>
    static void AddFrameRateReadouts(Transform canvas)
    {
        var fps = new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
        fps.visible = false;
        var readout = UiKit.Label("TextFPSCounter", canvas, "", new Vector2(0, 0), new Vector2(170, 40), new Vector2(320, 60), 34, Color.Green, TextAnchor.MiddleLeft);
        readout.OutlineColor = new Color(0, 0, 0, 0.6f);
        var counter = readout.GameObject.AddComponent<TextFPSCounter>();
        counter.text = readout;
        counter.show = false;
    }
}
