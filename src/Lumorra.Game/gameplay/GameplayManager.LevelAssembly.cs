namespace Lumorra.Game.Gameplay;

using Objects = Lumorra.Engine.Core.Objects;
using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>Level assembly and theming: which track a level number gets, where coins fly to, and the level's colours.</summary>
public sealed partial class GameplayManager
{
    /// <summary>
    /// Cycle position: entry (n − 1) mod k for level n ≥ 1, entry 0 for n ≤ 0. Level 1 takes entry 0,
    /// level k entry k − 1, level k + 1 entry 0 again. A cycle length below 1 has no entries and gives 0.
    /// </summary>
    public int FindSerialwiseNumOfXByRoutineOfX(int serialwiseNumOfX, int routineOfX) => CyclePosition(serialwiseNumOfX, routineOfX);

    public static int CyclePosition(int n, int k) => n >= 1 && k >= 1 ? (n - 1) % k : 0;

    /// <summary>The outer and inner colour lists: every key of the first gradient, then every key of the second, in key order.</summary>
    public void BuildColourListsFunc()
    {
        outerColors = KeyColours(outerColorGradient1!, outerColorGradient2!);
        innerColors = KeyColours(innerColorGradient1!, innerColorGradient2!);
    }

    static Color[] KeyColours(Gradient first, Gradient second)
    {
        var a = first.ColorKeys;
        var b = second.ColorKeys;
        var colours = new Color[a.Length + b.Length];
        for (int i = 0; i < a.Length; i++) colours[i] = a[i].Color;
        for (int i = 0; i < b.Length; i++) colours[a.Length + i] = b[i].Color;
        return colours;
    }

    /// <summary>Puts the world-space coin target 10 units in front of the camera, under the on-screen coin counter.</summary>
    public void RefreshCoinEndPosFromPixelToWorldFunc()
    {
        var cam = mainCameraRef!.GetComponent<Camera>()!;
        var screen = ScreenPointOf(coinCollectEndPosRef2d!);
        coinCollectEndPosRef3d!.Transform.Position = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 10));
    }

    /// <summary>A screen-space object's point in pixels from the bottom-left: a UI element's pivot, else its position.</summary>
    static Vector2 ScreenPointOf(GameObject go)
    {
        var rect = go.GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null)
        {
            var p = go.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        var r = rect.WorldRect;
        return canvas.CanvasToScreen(r.Min + r.Size * rect.Pivot);
    }

    /// <summary>
    /// Chooses the level's track by the level number's band (low, medium, high; past the last band medium or
    /// high at random), copies it under the level parent at the start point, switches on the ring it is
    /// built for and colours the level.
    /// </summary>
    public void LoadLevelsGraphicsFunc()
    {
        var template = ChooseLevelTemplate(StaticChecks.currentLevel);
        currentLevelTemplate = template;
        currentlevelGraphicsObj = Objects.Instantiate(template, levelGraphicsStartSpawnPosRef!.Transform.Position, Quaternion.Identity, allLevelGraphicParent!.Transform);
        switch (currentlevelGraphicsObj.GetComponent<CurrentPlayerType>()!._thisPlayerType)
        {
            case playerType.circleRing:
                circleRingPlayer!.SetActive(true);
                squareRingPlayer!.SetActive(false);
                break;
            case playerType.squareRing:
                squareRingPlayer!.SetActive(true);
                circleRingPlayer!.SetActive(false);
                break;
        }
        GraphicsColorSetterFunc();
    }

    /// <summary>The template level <paramref name="n"/> gets; past the last band each call draws medium or high anew.</summary>
    public GameObject ChooseLevelTemplate(int n) => StaticChecks.customLevelTemplate ?? Content.Levels.LevelLibrary.Realize(ChooseLevelSlot(n));

    GameObject ChooseLevelSlot(int n)
    {
        int low = lowLevelsGraphicsTemplates.Length, medium = MediumLevelsGraphicsTemplates.Length, high = HighLevelsGraphicsTemplates.Length;
        currentLevelSet = n <= low ? LevelSet.low : n <= low + medium ? LevelSet.medium : LevelSet.high;
        if (n <= low) return lowLevelsGraphicsTemplates[CyclePosition(n, low)];
        if (n <= low + medium) return MediumLevelsGraphicsTemplates[CyclePosition(n, medium)];
        if (n <= low + medium + high) return HighLevelsGraphicsTemplates[CyclePosition(n, high)];
        if (Rand.Range(0, 2) == 1) return HighLevelsGraphicsTemplates[CyclePosition(n, high)];
        currentLevelSet = LevelSet.medium;
        return MediumLevelsGraphicsTemplates[CyclePosition(n, medium)];
    }

    /// <summary>The set the level's track was drawn from (its music follows it).</summary>
    public LevelSet currentLevelSet;

    /// <summary>
    /// Colours the shared materials by the level number: spikes, obstacle glow and body, and the ring (which the
    /// progress bar matches). A colour-vision option other than normal puts its own fixed hazard colours in their place.
    /// </summary>
    public void GraphicsColorSetterFunc()
    {
        int n = StaticChecks.currentLevel;
        var spikes = spikesRedVarientGradient!.ColorKeys;
        spikesEnemyMat!.SetColor(Material.MainColor, spikes[CyclePosition(n, spikes.Length)].Color);
        currentOuterColor = CyclePosition(n, outerColors.Length);
        obj_Or_Obstacles_Mat_1!.SetColor(Material.EmissionColor, outerColors[currentOuterColor]);
        obj_Or_Obstacles_Mat_1.SetColor(Material.MainColor, innerColors[currentInnerColor]);
        if (HazardPalette.For(GameOptions.ColorVision) is { } fixedSet)
        {
            spikesEnemyMat.SetColor(Material.MainColor, fixedSet.Enemy);
            obj_Or_Obstacles_Mat_1.SetColor(Material.EmissionColor, fixedSet.ObstacleGlow);
            obj_Or_Obstacles_Mat_1.SetColor(Material.MainColor, fixedSet.ObstacleBody);
        }
        var bar = progressBarColorGradient!.ColorKeys;
        progressBarColorNumber = CyclePosition(n, bar.Length);
        playerMat!.SetColor(Material.MainColor, bar[progressBarColorNumber].Color);
    }
}
