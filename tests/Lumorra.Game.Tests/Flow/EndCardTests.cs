using Lumorra.Engine;

namespace Lumorra.Game.Tests.Flow;

/// <summary>What the cards around a run show: the level's coins counting up beside the multiplier, and fly texts that never collide.</summary>
public class EndCardTests : FlowTestBase
{
    [Fact]
    public void The_level_completed_card_counts_this_levels_coins_up_beside_the_multiplier_and_again_after_coins_x5()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        var row = game.Obj("levelCoinsRow").GetComponent<LevelCoinsCount>()!;
        gm.collectedCoins = 125;
        gm.rewardReachedByNumberX = 4;
        StaticChecks.isLevelFinish = true;
        gm.LevelCompletedFunc();
        game.Run(0.3f);
        Assert.True(game.Shown("levelCoinsContent"));
        Assert.InRange(row.Shown, 1, 124); // counting
        Assert.Equal("×4", row.multiplierTxt!.Value);
        game.Run(1f);
        Assert.Equal("+125", row.coinsTxt!.Value);

        gm.Coins2XAdPassFunc();
        game.Run(0.3f);
        Assert.InRange(row.Shown, 126, 624);
        game.Run(1f);
        Assert.Equal("+625", row.coinsTxt.Value);
    }

    [Fact]
    public void A_game_over_card_shows_no_reward_row()
    {
        using var game = FlowGame.Start();
        game.Play();
        game.RunUntil(game.EmptyLifeBar(), 4.2f);
        Assert.True(game.Shown(game.Gm.levelPassFailMenuParent));
        Assert.False(game.Shown("levelCoinsContent"));
    }

    [Fact]
    public void The_plus_50_and_the_cheer_up_word_of_a_perfect_target_never_draw_over_each_other()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        var at = gm.circleRingPlayer!.Transform.Position + new System.Numerics.Vector3(0, 0, 6);
        gm.CreateEfxFunc(at, "plus_50_flytext");
        gm.CreateEfxFunc(at, "cheerupflytext");
        Text Find(Func<Text, bool> which) => gm.canvasRef!.GetComponentsInChildren<Text>().First(which);
        var plus = Find(t => t.Value == "+50");
        var cheer = Find(t => gm.cheerUpDialogues.Contains(t.Value));
        int frames = 0;
        for (; frames < 120 && !plus.IsDestroyed && !cheer.IsDestroyed; frames++)
        {
            game.Step();
            if (plus.IsDestroyed || cheer.IsDestroyed || plus.Color.a < 0.05f || cheer.Color.a < 0.05f) break;
            var a = plus.GetComponent<RectTransform>()!.WorldRect;
            var b = cheer.GetComponent<RectTransform>()!.WorldRect;
            bool apart = a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
            Assert.True(apart, $"frame {frames}: +50 at {a}, \"{cheer.Value}\" at {b}");
        }
        Assert.True(frames > 40, "both texts were on screen for a while");
    }
}
