/*
 * Runs the real game headless and checks the coin row of the completed card, its absence after a
 * game over, and the spacing of three fly texts. Each test starts a game, presses play, then sets
 * state and calls manager methods instead of flying the track. Game time moves only through Run,
 * RunUntil and Step, so each assertion reads a chosen moment of an animation.
 */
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

        // The reward method raises 125 to 625, and the row counts on from the old total, so 0.3
        // seconds later it must lie strictly between the two.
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
        // EmptyLifeBar returns the time the game over is due, half a second ahead, so this runs
        // about 4.7 seconds.
        game.RunUntil(game.EmptyLifeBar(), 4.2f);
        Assert.True(game.Shown(game.Gm.levelPassFailMenuParent));
        Assert.False(game.Shown("levelCoinsContent"));
    }

    [Fact]
    public void The_plus_10_the_plus_50_and_the_cheer_up_word_of_a_perfect_gate_never_draw_over_each_other()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        var at = gm.circleRingPlayer!.Transform.Position + new System.Numerics.Vector3(0, 0, 6);
        gm.CreateEfxFunc(at - new System.Numerics.Vector3(0, 0, 0.9f), "plus_10_flytext"); // the gate, a step before its bullseye
        gm.CreateEfxFunc(at, "plus_50_flytext");
        gm.CreateEfxFunc(at, "cheerupflytext");
        Text Find(Func<Text, bool> which) => gm.canvasRef!.GetComponentsInChildren<Text>().First(which);
        var texts = new[] { Find(t => t.Value == "+10"), Find(t => t.Value == "+50"), Find(t => gm.cheerUpDialogues.Contains(t.Value)) };
        int frames = 0;
        for (; frames < 120; frames++)
        {
            game.Step();
            if (texts.Any(t => t.IsDestroyed || t.Color.a < 0.05f)) break;
            for (int i = 0; i < texts.Length; i++)
                for (int j = i + 1; j < texts.Length; j++)
                {
                    var a = texts[i].GetComponent<RectTransform>()!.WorldRect;
                    var b = texts[j].GetComponent<RectTransform>()!.WorldRect;
                    // Only vertical separation counts: touching edges pass, while texts side by
                    // side at one height fail.
                    bool apart = a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                    Assert.True(apart, $"frame {frames}: \"{texts[i].Value}\" at {a}, \"{texts[j].Value}\" at {b}");
                }
        }
        // An early break would leave little compared, so at least 41 frames must have passed the
        // check.
        Assert.True(frames > 40, "the texts were on screen for a while");
    }
}
