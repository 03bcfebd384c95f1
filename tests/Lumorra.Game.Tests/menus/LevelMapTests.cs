/*
 * Opens the level map on a chosen stored progress and clicks its buttons as a player would. The
 * Open helper turns one button's decorations into open or locked, and checks on the way that they
 * agree. Picking an open level reloads the game scene, so those tests wait for the new scene's
 * level text before they go on. Two things are kept apart throughout: the level being played,
 * which a replay changes, and the highest level reached, which it must not.
 */
namespace Lumorra.Game.Tests.Menus;

/// <summary>The level map: which levels are open, replaying one, locked buttons, and opening every level at once.</summary>
public class LevelMapTests : GameTestBase
{
    /// <summary>
    /// The number of levels on the map. The buttons count from 1 to N, while the stored
    /// isLevelUnlocked keys count from 0 to N - 1.
    /// </summary>
    const int N = 100;

    /// <summary>
    /// Takes the state from the button's first child and requires the other children to agree with
    /// it, so a half-updated button fails here instead of passing as open or locked.
    /// </summary>
    static bool Open(FlowGame game, int level)
    {
        var b = game.Obj("LevelBtn" + level).Transform;
        bool open = b.GetChild(0).GameObject.ActiveSelf;
        // The four open decorations go together, the lock is their opposite.
        Assert.True(b.GetChild(1).GameObject.ActiveSelf == open && b.GetChild(2).GameObject.ActiveSelf == open && b.GetChild(3).GameObject.ActiveSelf == open);
        Assert.Equal(!open, b.GetChild(4).GameObject.ActiveSelf);
        if (open) Assert.Equal(level.ToString(), b.GetChild(2).GameObject.GetComponent<Text>()!.Value);
        return open;
    }

    /// <summary>
    /// Covers the first level, a middle one, the last, and a stored 137, which is past the end and
    /// must open just the 100 that exist.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(N, N)]
    [InlineData(N + 37, N)]
    public void The_map_opens_the_levels_up_to_the_highest_reached(int highest, int open)
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", highest));
        game.Click("LevelsBtn");
        Assert.Equal(N, LevelsHandler._instance.levelBtnParents.Length);
        for (int level = 1; level <= N; level++) Assert.Equal(level <= open, Open(game, level));
        // With nothing left to open, at N or beyond, the unlock button is gone.
        Assert.Equal(highest < N, game.Shown("unlockAllLevelsBtn"));
    }

    [Fact]
    public void Replaying_level_3_keeps_the_progress_at_9()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 9));
        game.Click("LevelsBtn");
        game.Click("LevelBtn3");
        // The text is checked along with the scene index, as the click only asks for the load and
        // the manager showing level 3 comes with the new scene.
        game.RunUntil(() => game.Rt.Scenes.Active.BuildIndex == 1 && game.Gm.currentLevelTxt!.Value == "Level 3", 2f);
        Assert.Equal(3, StaticChecks.currentLevel);
        Assert.Equal(9, StaticChecks.HighestUnlockedLevel);
        // A replay must not write to the store at all, not even the same progress again.
        Assert.Empty(game.Store.Writes);
        game.Click("LevelsBtn");
        for (int level = 1; level <= 12; level++) Assert.Equal(level <= 9, Open(game, level));
    }

    [Fact]
    public void Two_levels_tapped_in_one_frame_reload_the_scene_once_with_the_first()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 9));
        game.Click("LevelsBtn");
        // Taken before the taps, so that the loads they cause can be counted as a difference.
        int loads = game.Rt.Scenes.LoadsCompleted;
        game.Click("LevelBtn3");
        // Calls the button's own Click, with no frame stepped here after the first tap, so the
        // second request meets a load that is already asked for.
        game.Obj("LevelBtn5").GetComponent<Button>()!.Click();
        game.RunUntil(() => game.Rt.Scenes.LoadsCompleted > loads && !game.Rt.Scenes.HasPendingLoad, 2f);
        // A second load that was merely queued would get these frames to begin and spoil the count
        // below.
        game.Step(3);
        Assert.Equal(loads + 1, game.Rt.Scenes.LoadsCompleted);
        Assert.Equal(3, StaticChecks.currentLevel);
        Assert.Equal("Level 3", game.Gm.currentLevelTxt!.Value);
        // The new map answers again.
        game.Click("LevelsBtn");
        game.Click("LevelBtn5");
        game.RunUntil(() => game.Gm.currentLevelTxt!.Value == "Level 5", 2f);
    }

    [Fact]
    public void A_locked_level_does_nothing_at_all()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 9));
        game.Click("LevelsBtn");
        var scene = game.Rt.Scenes.Active;
        // The request count is compared again after the tap, so even a click sound from the locked
        // button would fail the test.
        int sounds = SfxPlayer.Of(game.Rt).Requests.Count;
        game.Click("LevelBtn10");
        game.Step(3);
        Assert.Same(scene, game.Rt.Scenes.Active);
        Assert.Equal(9, StaticChecks.currentLevel);
        Assert.Equal(sounds, SfxPlayer.Of(game.Rt).Requests.Count);
        Assert.True(game.Shown("levelsMenuParent"));
        // 10 is the first locked level here; 0 and N + 1 lie just outside the map and must be
        // refused without an error.
        Assert.False(LevelsHandler._instance.CheckUnlockedLevel(10));
        Assert.False(LevelsHandler._instance.CheckUnlockedLevel(0));
        Assert.False(LevelsHandler._instance.CheckUnlockedLevel(N + 1));
    }

    [Fact]
    public void Unlock_all_from_level_4_opens_and_stores_every_level()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 4));
        Assert.True(game.Shown("unlockAllLevelsBtn"));
        game.Click("unlockAllLevelsBtn");

        Assert.Equal(N, StaticChecks.HighestUnlockedLevel);
        // The progress is written once, straight to N, and not step by step from 4.
        Assert.Equal(new[] { N }, game.Store.WritesOf("HighestUnlockedLevel"));
        // Each key is written exactly once with 1. The keys start at 0, so the last level's is
        // isLevelUnlocked99 and one ending in 100 would be a level too many.
        for (int i = 0; i < N; i++) Assert.Equal(new[] { 1 }, game.Store.WritesOf("isLevelUnlocked" + i));
        Assert.DoesNotContain(game.Store.Writes, w => w.key == "isLevelUnlocked" + N);
        Assert.False(game.Shown("unlockAllLevelsBtn"));
        Assert.Equal("All Levels Unlocked", game.PopUpText);
        // The pop-up is closed first, and then the map is opened to see that its buttons follow
        // the new progress.
        game.Click("PopUpCloseBtn");
        game.Click("LevelsBtn");
        for (int level = 1; level <= N; level++) Assert.True(Open(game, level));

        // The next scene (and the next launch) keeps every level open and the button away.
        game.OpenLevel(2);
        Assert.False(game.Shown("unlockAllLevelsBtn"));
    }
}
