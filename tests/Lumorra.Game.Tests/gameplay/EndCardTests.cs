namespace Lumorra.Game.Tests.Gameplay;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>What the cards around a run show: the level's coins counting up beside the multiplier, and fly texts that never collide.</summary>
public class EndCardTests : GameTestBase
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

    /// <summary>The card's total is the plain number, and the in-play counter ("+N") does not take it back a frame later.</summary>
    [Fact]
    public void The_completed_card_keeps_the_levels_coins_as_a_plain_number()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        gm.collectedCoins = 9;
        game.Step();
        Assert.Equal("+9", gm.collectedCoinsTxt!.Value);
        StaticChecks.isLevelFinish = true;
        gm.LevelCompletedFunc();
        Assert.Equal("9", gm.collectedCoinsTxt.Value);
        game.Step();
        Assert.Equal("9", gm.collectedCoinsTxt.Value);

        gm.Coins2XAdPassFunc();
        game.Step(3);
        Assert.Equal("45", gm.collectedCoinsTxt.Value);
    }

    // The road this far ahead of the ring is where the characters dance when a run ends.
    const float AheadOfTheRing = 20f;
    // Rows of a card a player reads as one block: more than this between two of them is an empty band.
    const float MostSpace = 60f;

    [Theory]
    [InlineData("completed")]
    [InlineData("revive")]
    [InlineData("gameover")]
    public void The_end_card_leaves_the_road_ahead_in_view_and_holds_its_rows_without_an_empty_band(string state)
    {
        using var game = FlowGame.Start();
        var gm = game.Gm;
        game.Play();
        if (state == "completed") { StaticChecks.isLevelFinish = true; gm.LevelCompletedFunc(); }
        else game.RunUntil(game.EmptyLifeBar(), state == "revive" ? 0.2f : 4.1f);
        game.Step();

        var card = game.Obj("EndCard").GetComponent<RectTransform>()!.WorldRect;
        var shadow = game.Obj("EndCardShadow").GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal((card.Height, card.Y + card.Height), (shadow.Height, shadow.Y + shadow.Height + 16)); // the shadow goes with the card
        var ring = PlayerController._instance!;
        var path = gm.currentlevelGraphicsObj!.GetComponent<SplinePath>()!;
        var ahead = UiPlacement.WorldToCanvas(gm.canvasRef!.GetComponent<Canvas>()!, Camera.Main!, path.GetPointAtDistance(ring.distanceTravelled + AheadOfTheRing));
        Assert.True(ahead.Y > card.Y + card.Height, $"{state}: the card (top {card.Y + card.Height}) covers the road ahead at {ahead.Y}");

        // Each shown piece of the card (title, reward row, a button with what it carries) as the box its graphics fill.
        var rows = gm.levelPassFailMenuParent!.Transform.Children
            .Where(c => c.GameObject.ActiveSelf && c.GameObject.Name is not ("ClickBlocker" or "EndCard" or "EndCardShadow"))
            .Select(c => c.GameObject.GetComponentsInChildren<Graphic>().Where(g => g.Color.a > 0.01f).Select(g => g.GetComponent<RectTransform>()!.WorldRect).ToList())
            .Where(boxes => boxes.Count > 0)
            .Select(boxes => (Top: boxes.Max(b => b.Y + b.Height), Bottom: boxes.Min(b => b.Y)))
            .OrderByDescending(r => r.Top).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.True(r.Bottom >= card.Y - 0.5f && r.Top <= card.Y + card.Height + 0.5f, $"{state}: a row {r} leaves the card {card}"));
        if (state == "revive") return; // the offer's disc stands alone until the replay controls join it
        var edges = new[] { card.Y + card.Height }.Concat(rows.SelectMany(r => new[] { r.Top, r.Bottom })).Append(card.Y).ToList();
        for (int i = 0; i + 1 < edges.Count; i += 2)
            Assert.True(edges[i] - edges[i + 1] <= MostSpace, $"{state}: {edges[i] - edges[i + 1]} units empty between {edges[i]} and {edges[i + 1]}");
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
                    bool apart = a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                    Assert.True(apart, $"frame {frames}: \"{texts[i].Value}\" at {a}, \"{texts[j].Value}\" at {b}");
                }
        }
        Assert.True(frames > 40, "the texts were on screen for a while");
    }
}
