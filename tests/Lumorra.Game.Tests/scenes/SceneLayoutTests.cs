/*
 * Brings the game scene into a named screen through clicks and GameplayManager calls, then
 * compares world rectangles of its graphics with the canvas and of its buttons with each other.
 * Two further tests check wiring: buttons need at least one click handler, and the manager's
 * public object and component fields are read by reflection and must be set. FirstFrameTests works
 * closer to the host, stepping single frames through a load and a replay to catch the scene
 * between activation and its first frame. It uses AssertAtRest for both moments.
 */
namespace Lumorra.Game.Tests.Scenes;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// Every screen of the game scene fits the portrait canvas at the small and the full phone size, and no two
/// controls a player can reach share a spot.
/// </summary>
public class SceneLayoutTests : GameTestBase
{
    /// <summary>
    /// Eleven screens at two sizes make 22 cases. Both sizes are 9:16, which is why the theory can
    /// expect the same 1080 by 1920 canvas for each.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in new[] { "menu", "settings", "play", "completed", "revive", "gameover", "popup", "skins", "levels", "newskin", "countdown" })
        {
            data.Add(state, 540, 960);
            data.Add(state, 1080, 1920);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_sticks_out_of_the_canvas_and_no_two_reachable_controls_overlap(string state, int width, int height)
    {
        using var game = FlowGame.Start(screen: new Vector2(width, height), online: state != "popup");
        var gm = game.Gm;
        // The root whose buttons are compared. Cases that open a panel or use another canvas
        // replace it, so that controls lying behind the panel are not counted as overlapping;
        // \"menu\" has no case and keeps this one.
        GameObject reachable = gm.mainMenuParent!.Transform.Parent!.GameObject; // the menu canvas
        switch (state)
        {
            case "settings": game.Click("settingOnBtn"); break;
            case "play": game.Play(); reachable = gm.canvasRef!; break;
            case "completed": game.Play(); gm.LevelCompletedFunc(); break;
            case "revive": game.Play(); game.RunUntil(game.EmptyLifeBar(), 0.2f); break;
            case "gameover": game.Play(); game.RunUntil(game.EmptyLifeBar(), 4.1f); break;
            case "popup": game.Gm.PopUpMsgParentEnableFunc("lastLevelCompleted"); reachable = gm.popUpMsgParent!; break;
            case "skins": game.Click("skinBtn"); reachable = gm.skinsMenuParent!; break;
            case "levels": game.Click("LevelsBtn"); reachable = gm.levelsMenuParent!; break;
            case "newskin":
                game.Play();
                // Set after play has begun and before the level completes, since completing at
                // this value is what opens the new-skin popup. The assert below makes sure it did;
                // otherwise the layout checks would look at a hidden panel.
                StaticChecks.currentLevel = 7;
                gm.LevelCompletedFunc();
                reachable = SkinsHandler._instance!.AutoSkinUnlockedPopUpParent!;
                Assert.True(reachable.ActiveInHierarchy);
                break;
            case "countdown": game.Play(); game.EmptyLifeBar(); game.Run(1f); gm.ReviveAdPassFunc(); break;
        }
        // The screen just entered gets one frame before its rectangles are read.
        game.Step();

        var canvasRect = gm.canvasRef!.GetComponent<Canvas>()!.CanvasRect;
        Assert.Equal(new Vector2(1080, 1920), canvasRect.Size);
        foreach (var g in game.Rt.FindObjectsOfType<Graphic>())
        {
            // What a scroll view clips away is not on screen: only the part inside its viewport counts.
            var r = ClippedByScrollViews(g.GameObject.GetComponent<RectTransform>()!);
            // Graphics clipped away completely, or without any area, cannot stick out.
            if (r.Width <= 0 || r.Height <= 0) continue;
            // Half a canvas unit is allowed on each side for rounding.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= canvasRect.Width + 0.5f && r.Y + r.Height <= canvasRect.Height + 0.5f,
                $"{g.GameObject.HierarchyPath} at {r} leaves the canvas");
        }

        var buttons = reachable.GetComponentsInChildren<Button>().Where(b => b.Name != "ClickBlocker" && b.Interactable).ToArray();
        // Starting j after i compares each pair once and never a button with itself: four buttons
        // give six pairs.
        for (int i = 0; i < buttons.Length; i++)
            for (int j = i + 1; j < buttons.Length; j++)
            {
                var a = buttons[i].GetComponent<RectTransform>()!.WorldRect;
                var b = buttons[j].GetComponent<RectTransform>()!.WorldRect;
                // The comparisons are strict, so buttons that merely share an edge pass: one from
                // 0 to 100 and one from 100 to 200 do not overlap.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{buttons[i].Name} and {buttons[j].Name} overlap in {state}");
            }
    }

    /// <summary>
    /// Walks from the parent up to the root and cuts the rectangle at each scroll view met, so
    /// nested views all count. The element's own ScrollRect, if it has one, does not clip it.
    /// </summary>
    static Rect ClippedByScrollViews(RectTransform element)
    {
        var r = element.WorldRect;
        for (var p = element.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<ScrollRect>() == null) continue;
            var v = p.GameObject.GetComponent<RectTransform>()!.WorldRect;
            float x0 = MathF.Max(r.X, v.X), y0 = MathF.Max(r.Y, v.Y);
            float x1 = MathF.Min(r.X + r.Width, v.X + v.Width), y1 = MathF.Min(r.Y + r.Height, v.Y + v.Height);
            // Without common area the far edge lies before the near one, and the size is held at 0
            // instead of going negative: an element from 0 to 100 in a view from 150 to 300 gets
            // width max(0, 100 - 150) = 0.
            r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        return r;
    }

    [Fact]
    public void Every_control_is_bound_to_an_operation()
    {
        using var game = FlowGame.Start();
        var unbound = game.Rt.AllObjects().Select(o => o.GetComponent<Button>()).Where(b => b != null && b.Name != "ClickBlocker" && b.OnClick.Count == 0).Select(b => b!.Name).ToArray();
        Assert.Empty(unbound);
    }

    [Fact]
    public void Every_reference_of_the_controller_that_the_flow_uses_is_wired()
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        // GetFields returns public fields only, so a private reference left empty is not noticed
        // here. Static fields are dropped because they do not belong to this manager.
        var missing = typeof(GameplayManager).GetFields()
            .Where(f => !f.IsStatic && (typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)))
            .Where(f => f.GetValue(gm) == null)
            .Select(f => f.Name).ToHashSet();
        // The effect templates and anchors of in-play feedback belong to the effects, which are not part of the scene yet.
        string[] effects = { "ringCollectStartsEfx", "ballPopEfx", "plus_1_FlyTxtTemplate2D", "cheerupFlyTxtTemplate2D", "coinGraphicTemplate2D", "coinsBlastEfx", "bulletTemplate",
            "LevelCompletedExplosionconfettiEfxPosRef", "LevelCompletedDirectionalconfettiEfxLeftPosRef", "LevelCompletedDirectionalconfettiEfxRightPosRef",
            "All_Position_Reference_Objs_Parent", "bulletSpawnPosRef", "bulletDirectionPosRef" };
        // ExceptWith ignores names that are not in the set, so an effect field that is already
        // wired does not fail the test.
        missing.ExceptWith(effects);
        Assert.Empty(missing);
    }
}

/// <summary>No picture of a half-built scene: the game scene is at rest when it activates, and set up once it has run a frame.</summary>
public class FirstFrameTests : GameTestBase
{
    /// <summary>
    /// Needs a GamePause and a wired canvasRef to exist already. Texts count as shown only if they
    /// are active, not empty and under a Canvas; the failure message lists each with its value.
    /// </summary>
    static void AssertAtRest(GameplayManager gm, string moment)
    {
        Assert.True(gm.mainMenuParent!.ActiveInHierarchy, moment + ": the main menu shows");
        var shown = gm.canvasRef!.GetComponentsInChildren<Text>()
            .Concat(Objects.FindObjectOfType<GamePause>()!.GetComponentsInChildren<Text>())
            .Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0 && t.GetComponentInParent<Canvas>() != null)
            .Select(t => $"{t.Name}=\"{t.Value}\"")
            .ToArray();
        Assert.True(shown.Length == 0, moment + ": HUD texts shown: " + string.Join(", ", shown));
        Assert.False(Objects.FindObjectOfType<GamePause>()!.pausedOverlay!.ActiveInHierarchy, moment + ": no 'Paused'");
    }

    [Fact]
    public void The_game_scene_is_at_rest_the_moment_it_activates_and_set_up_after_its_first_frame_also_on_a_replay()
    {
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList }).Open(0);
        var rt = host.Runtime;
        for (int loads = 1; loads <= 2; loads++)
        {
            // Waits until the count passes loads: 2 on the first pass, 3 after the replay. One
            // frame per step is essential, because a longer run would go past the activation that
            // the checks below must see. After 600 frames it gives up and the next assert reports
            // the scene.
            for (int i = 0; i < 600 && rt.Scenes.LoadsCompleted <= loads; i++) host.Step(1);
            Assert.Equal(1, rt.Scenes.Active.BuildIndex);
            // Fetched again on each pass, so the checks look at the manager of the scene just
            // loaded.
            var gm = GameplayManager._instance!;
            Assert.False(rt.Scenes.Active.HasRunAFrame, "a window does not show this moment");
            AssertAtRest(gm, $"load {loads}, at activation");
            host.Step(1);
            Assert.True(rt.Scenes.Active.HasRunAFrame);
            AssertAtRest(gm, $"load {loads}, first frame");
            Assert.NotNull(gm.currentlevelGraphicsObj); // the track is there
            // Starts the reload that the next pass waits for.
            gm.ReplayBtnFunc();
        }
    }
}
