namespace Lumorra.Game.Scenes;

/// <summary>
/// The level progress bar of the HUD, as a scene editor would lay it out: the current level's badge, the bar
/// (unfilled part and fill) and the next level's badge, on a canvas of its own scale under the HUD so that
/// the level digits (35, 30 or 25 units) read clearly. Gradients on the badge, the bar and the texts are what
/// the random-colours theme shows; the single-colour theme switches most of them off.
/// </summary>
public static class ProgressBarUi
{
    /// <summary>The bar's canvas: smaller reference units, so its font sizes read as on a phone.</summary>
    public static readonly Vector2 ReferenceResolution = new(720, 1280);
    const float BarWidth = 330, BarHeight = 26, Badge = 74, BlockCount = 5;
    /// <summary>Centre of the bar in its canvas units below the top edge, clear of the counters and the life bar above it.</summary>
    public const float BelowLifeBar = 236;

    /// <summary>Builds the bar under <paramref name="hudParent"/> and hands its widgets to <paramref name="handler"/>.</summary>
    public static GameObject Build(Transform hudParent, LevelProgressHandler handler, float fromTop = BelowLifeBar)
    {
        var canvasGo = new GameObject("levelProgressCanvas");
        canvasGo.Transform.SetParent(hudParent, worldPositionStays: false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;

        var bar = UiKit.Rect("levelProgressBarParent", canvasGo.Transform, new Vector2(0.5f, 1f), new Vector2(0, -fromTop), new Vector2(BarWidth + 2 * Badge + 20, Badge + 10));
        var root = bar.Transform;

        var unfill = UiKit.Panel("levelProgressBarUnFillImage", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth, BarHeight), new Color(1, 1, 1, 0.75f), BarHeight / 2);
        Gradient(unfill.GameObject, Color.FromHex("#FFE3F1"), Color.FromHex("#D9F1FF"));
        var fill = UiKit.Panel("levelProgressBarFillImage", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth, BarHeight), Color.White, BarHeight / 2);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        Gradient(fill.GameObject, GamePalette.Rose, GamePalette.Yellow);

        float badgeX = BarWidth / 2 + Badge / 2 - 4;
        var current = UiKit.Panel("levelProgressBarCurrentLevelImage", root, new Vector2(0.5f, 0.5f), new Vector2(-badgeX, 0), new Vector2(Badge, Badge), Color.White, Badge / 2);
        Gradient(current.GameObject, GamePalette.Rose, Color.FromHex("#8A5CFF"));
        var next = UiKit.Panel("levelProgressBarNextLevelImage", root, new Vector2(0.5f, 0.5f), new Vector2(badgeX, 0), new Vector2(Badge, Badge), Color.White, Badge / 2);

        var currentTxt = LevelText("levelProgressBarCurrentLevelTxt", current.Transform);
        Gradient(currentTxt.GameObject, Color.White, Color.FromHex("#FFF3B0"));
        var nextTxt = LevelText("levelProgressBarNextLevelTxt", next.Transform);
        Gradient(nextTxt.GameObject, Color.FromHex("#8A5CFF"), GamePalette.Rose);

        var last = UiKit.Panel("lastLevelImage", root, new Vector2(0.5f, 0.5f), new Vector2(badgeX, 0), new Vector2(Badge, Badge), GamePalette.Yellow, Badge / 2);
        last.Sprite = "star";

        var filled = new Image[(int)BlockCount];
        var unfilled = new Image[(int)BlockCount];
        var currentBlocks = new Image[(int)BlockCount];
        float blockW = BarWidth / BlockCount;
        for (int i = 0; i < BlockCount; i++)
        {
            var at = new Vector2(-BarWidth / 2 + blockW * (i + 0.5f), 0);
            var size = new Vector2(blockW - 6, BarHeight - 6);
            unfilled[i] = UiKit.Panel("unfilledLevelBlock" + i, root, new Vector2(0.5f, 0.5f), at, size, new Color(1, 1, 1, 0.6f), 6);
            filled[i] = UiKit.Panel("filledLevelBlock" + i, root, new Vector2(0.5f, 0.5f), at, size, GamePalette.Rose, 6);
            currentBlocks[i] = UiKit.Panel("currentLevelBlock" + i, root, new Vector2(0.5f, 0.5f), at, size, GamePalette.Yellow, 6);
        }

        handler.levelProgressBarParent = bar.GameObject;
        handler.levelProgressBarCurrentLevelTxt = currentTxt;
        handler.levelProgressBarNextLevelTxt = nextTxt;
        handler.levelProgressBarCurrentLevelImage = current;
        handler.levelProgressBarNextLevelImage = next;
        handler.levelProgressBarFillImage = fill;
        handler.levelProgressBarUnFillImage = unfill;
        handler.lastLevelImage = last;
        handler.currentLevelTxtOutline = currentTxt;
        handler.nextLevelTxtOutline = nextTxt;
        handler.filledLevelBlockImages = filled;
        handler.unfilledLevelBlockImages = unfilled;
        handler.currentLevelBlockImages = currentBlocks;
        return bar.GameObject;
    }

    static Text LevelText(string name, Transform badge)
    {
        var t = UiKit.Label(name, badge, "1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Badge, Badge), 35, Color.White);
        t.OutlineColor = new Color(1, 1, 1, 0.6f);
        t.OutlineWidth = 2;
        return t;
    }

    static void Gradient(GameObject element, Color left, Color right) => element.AddComponent<CornerGradient>().SetHorizontal(left, right);
}
