namespace Lumorra.Game.Tests.Gameplay;

/// <summary>
/// The progression a player goes through, played for real (the ring steered through the pointer): coins earned
/// on a level buy a skin, the next level's ring wears it, finishing level 7 hands out skin 1, the level map
/// replays level 3 and the unlock-all button opens every level.
/// </summary>
public class ProgressionStoryTests : GameTestBase
{
    static void PlayToTheEndMenu(FlowGame game)
    {
        game.Rt.Input.EmulateTouchFromPointer = true;
        game.Play();
        var ring = PlayerController._instance!;
        var pilot = RingPilot.ForLevel(game.Rt, game.Gm.currentlevelGraphicsObj!, ring.squareRing);
        game.RunUntil(() =>
        {
            if (!StaticChecks.isLevelFinish) pilot.BeforeFrame(ring);
            return game.Shown(game.Gm.levelPassFailMenuParent);
        }, limitSeconds: 120f);
        game.Rt.Input.SetPrimary(false);
        game.Step();
        Assert.True(game.Shown(game.Gm.nextLevelBtn), "the level was finished, not lost");
    }

    static void Next(FlowGame game)
    {
        int level = StaticChecks.currentLevel;
        game.Click(game.Gm.nextLevelBtn);
        game.RunUntil(() => StaticChecks.currentLevel == level + 1 && game.Gm.currentLevelTxt!.Value == "Level " + (level + 1), 3f);
    }

    [Fact]
    public void Coins_earned_buy_a_skin_level_7_hands_out_another_and_the_map_replays_and_opens_levels()
    {
        using var game = FlowGame.Start(s => { s.SetInt("totalCoins", 19_900); s.SetInt("HighestUnlockedLevel", 6); }, online: true, seed: 11);
        PlayToTheEndMenu(game);
        Next(game);
        int earned = StaticChecks.totalCoins - 19_900;
        Assert.True(earned >= 100, $"level 6 paid {earned} coins");
        Assert.Equal(StaticChecks.totalCoins, game.Store.GetInt("totalCoins"));

        // Chrome costs 20000: the coins of level 6 make it affordable.
        game.Click("skinBtn");
        game.Click("SkinBtn2");
        Assert.Equal(19_900 + earned - 20_000, StaticChecks.totalCoins);
        game.Click("skinsMenuParentCloseBtn");
        var chrome = SkinLibrary.Look(2).Material;
        Assert.Same(chrome, game.Gm.PlayerRingObj()!.GetComponent<MeshRenderer>()!.SharedMaterial);

        // Level 7 in chrome; its end hands out skin 1, which the pop-up puts on.
        PlayToTheEndMenu(game);
        Assert.True(game.Shown("AutoSkinUnlockedPopUpParent"));
        // Level 7 is played with the square ring: the pop-up shows the skin on it.
        Assert.Equal(game.Gm.squareRingPlayer!.GetComponent<MeshRenderer>()!.Shape, SkinsHandler._instance!.autoUnlockedSkinPreview!.Shape);
        game.Click("AutoSkinSelectBtn");
        Next(game);
        Assert.Equal(1, StaticChecks.currentSelectedSkin);
        Assert.Same(SkinLibrary.Look(1).Material, game.Gm.PlayerRingObj()!.GetComponent<MeshRenderer>()!.SharedMaterial);

        // The map: level 3 again, progress kept at 8.
        game.Click("LevelsBtn");
        game.Click("LevelBtn3");
        game.RunUntil(() => game.Gm.currentLevelTxt!.Value == "Level 3", 3f);
        Assert.Equal(8, StaticChecks.HighestUnlockedLevel);

        game.Click("unlockAllLevelsBtn");
        Assert.Equal(StaticChecks.totalLevelsInThisGame, StaticChecks.HighestUnlockedLevel);
        Assert.Equal("All Levels Unlocked", game.PopUpText);
    }
}
