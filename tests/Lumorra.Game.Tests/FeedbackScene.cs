namespace Lumorra.Game.Tests;

/// <summary>
/// A small stand-in for the game scene with what the feedback operations touch: the camera with its shake,
/// the canvas with the counters, the life bar and the coin counter's end points, the level parent, the ring,
/// and the controller wired with the real effect templates. The controller is switched off, so its own
/// per-frame step and set-up stay out of the way; the tests call the operations.
/// </summary>
sealed class FeedbackScene
{
    public static readonly string[] Words = { "NICE!", "GREAT!", "WOW!" };

    public required HeadlessHost Host { get; init; }
    public required GameplayManager Gm { get; init; }
    public required Engine.Rendering.Camera Cam { get; init; }
    public required Canvas Canvas { get; init; }
    public required GameObject Level { get; init; }
    public required GameObject Ring { get; init; }
    public required EffectTemplates Fx { get; init; }

    public Runtime Rt => Host.Runtime;
    public RecordingVibration Vibration => (RecordingVibration)Rt.Services.Vibration;

    public static FeedbackScene Create(int seed = 1)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = seed, ScreenSize = new Vector2(540, 960) });
        var camGo = Make.Entity("Main Camera", new Vector3(0, 6, -10)).SetEulerAngles(new Vector3(20, 0, 0)).SetTag(Tags.MainCamera);
        var cam = camGo.AddComponent<Engine.Rendering.Camera>();

        var canvas = UiKit.Canvas("Canvas");
        var coins = UiKit.Label("collectedCoinsTxt", canvas.Transform, "", new Vector2(0.85f, 0.95f), Vector2.Zero, new Vector2(200, 80), 60, Color.White);
        var score = UiKit.Label("collectedItemAsCoinTxt", canvas.Transform, "", new Vector2(0.5f, 0.95f), Vector2.Zero, new Vector2(200, 80), 60, Color.White);
        var bar = UiKit.Panel("playerLifeStatusBarFillImage", canvas.Transform, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(400, 30), Color.Red);
        bar.Type = ImageType.Filled;
        var end2d = UiKit.Rect("coinCollectEndPosRef2d", canvas.Transform, new Vector2(0.78f, 0.95f), Vector2.Zero, new Vector2(60, 60));

        var ring = new GameObject("circleRingPlayer");
        var square = new GameObject("squareRingPlayer");
        square.SetActive(false);

        var gmGo = new GameObject("GameplayManager");
        var gm = gmGo.AddComponent<GameplayManager>();
        gm.Enabled = false;
        gm.mainCameraRef = camGo;
        gm.canvasRef = canvas.GameObject;
        gm.collectedCoinsTxt = coins;
        gm.collectedItemAsCoinTxt = score;
        gm.playerLifeStatusBarFillImage = bar;
        gm.coinCollectEndPosRef2d = end2d.GameObject;
        gm.coinCollectEndPosRef3d = new GameObject("coinCollectEndPosRef3d");
        gm.allLevelGraphicParent = new GameObject("allLevelGraphicParent");
        gm.circleRingPlayer = ring;
        gm.squareRingPlayer = square;
        gm.spikesEnemyMat = new Material("spikesEnemyMat", Color.FromHex("#D62828"));
        gm.cheerUpDialogues = (string[])Words.Clone();
        // The end-of-level menu the game over opens.
        var menu = new GameObject("levelPassFailMenuParent");
        menu.SetActive(false);
        gm.levelPassFailMenuParent = menu;
        gm.passOrFailTxt = UiKit.Label("passOrFailTxt", canvas.Transform, "", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), 10, Color.White);
        gm.XPercentCompletedTxt = UiKit.Label("XPercentCompletedTxt", canvas.Transform, "", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), 10, Color.White);
        gm.reviveBtn = new GameObject("reviveBtn");
        gm.nextLevelBtn = new GameObject("nextLevelBtn");
        gm.replayBtn = new GameObject("replayBtn");
        gm.skipLevelBtn = new GameObject("skipLevelBtn");
        gm.coins2xBtn = new GameObject("coins2xBtn");

        var fx = EffectTemplates.Create();
        EffectWiring.Wire(gm, fx);
        return new FeedbackScene { Host = host, Gm = gm, Cam = cam, Canvas = canvas, Level = gm.allLevelGraphicParent, Ring = ring, Fx = fx };
    }

    /// <summary>The canvas point under a world point, as the effects place their screen copies.</summary>
    public Vector2 CanvasPointOf(Vector3 world)
    {
        var p = UiPlacement.WorldToCanvas(Canvas, Cam, world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 PivotOf(GameObject ui)
    {
        var rt = ui.GetComponent<RectTransform>()!;
        var r = rt.WorldRect;
        return r.Min + r.Size * rt.Pivot;
    }

    public List<GameObject> Children(GameObject parent) => parent.Transform.Children.Select(t => t.GameObject).ToList();

    /// <summary>Copies of a template under a parent, told apart by name (a copy keeps its template's name).</summary>
    public List<GameObject> CopiesOf(GameObject template, GameObject parent) =>
        Children(parent).Where(g => g.Name == template.Name && !g.IsDestroyed).ToList();
}
