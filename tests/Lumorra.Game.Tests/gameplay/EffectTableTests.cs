/*
 * Drives CreateEfxFunc with purpose strings and checks what each one leaves behind: objects under
 * the canvas or the level, the score and coin fields, and the vibration requests. One theory walks
 * a table of purposes, and the tests after it look closer at single effects such as burst colour,
 * scale and the delayed game over. The last few turn to CollectedCoinsStatusUpdateFunc, which
 * copies the two counters into their texts and shakes the score text when it changes. Every test
 * builds its own FeedbackScene, so counters and spawned objects start fresh, and time moves only
 * when the scene's host is stepped or run.
 */
namespace Lumorra.Game.Tests.Gameplay;

public class EffectTableTests : GameTestBase
{
    static readonly Vector3 Where = new(1.5f, 2.5f, 12f);

    /// <summary>
    /// Picks the branch of the switch that checks a row. Each branch also checks the place where
    /// nothing should appear, so an effect made both on the canvas and in the world fails unless
    /// its row is ScreenAtOriginAndWorld.
    /// </summary>
    public enum Made { Nothing, OnScreen, InWorld, ScreenAtOriginAndWorld }

    /// <summary>purpose, what is created (template field), its text, score change, coin change, vibration.</summary>
    public static TheoryData<string, Made, string?, string?, int, int, string?> Table => new()
    {
        { "plus_10_flytext", Made.OnScreen, "plus_1_FlyTxtTemplate2D", "+10", 10, 0, "25 ms" },
        { "plus_50_flytext", Made.OnScreen, "plus_1_FlyTxtTemplate2D", "+50", 50, 0, "25 ms" },
        { "cheerupflytext", Made.OnScreen, "cheerupFlyTxtTemplate2D", "a cheer-up word", 0, 0, null },
        { "coinCollect2d", Made.OnScreen, "coinGraphicTemplate2D", null, 0, 1, "25 ms" },
        { "playerdie", Made.Nothing, null, null, 0, 0, "standard" },
        { "playerBonus", Made.Nothing, null, null, 0, 0, "45 ms" },
        { "ballPop", Made.InWorld, "ballPopEfx", null, -1, 0, "25 ms" },
        { "showstars", Made.InWorld, "ringCollectStartsEfx", null, 0, 0, null },
        { "coinsblast", Made.InWorld, "coinsBlastEfx", null, 0, 0, null },
        { "enemypop", Made.ScreenAtOriginAndWorld, "ballPopEfx", "+1", 1, 0, null },
        // Names are compared exactly: a near miss does nothing at all.
        { "ShowStars", Made.Nothing, null, null, 0, 0, null },
        { "plus_10_flytext ", Made.Nothing, null, null, 0, 0, null },
        { "", Made.Nothing, null, null, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_purpose_makes_its_effect_changes_its_counter_and_vibrates(string purpose, Made made, string? template, string? text, int scoreChange, int coinChange, string? vibration)
    {
        var s = FeedbackScene.Create();
        // The canvas has children of its own before the effect, so they are counted first and
        // skipped later. The level object is read without such a count, which means it must start
        // with no children.
        int canvasBefore = s.Children(s.Canvas.GameObject).Count;
        // Starting from non-zero counters shows a decrease as well as an overwrite: "ballPop" has
        // to turn 100 into 99, and "coinCollect2d" has to turn 7 into 8.
        s.Gm.collectedItemAsCoin = 100;
        s.Gm.collectedCoins = 7;

        s.Gm.CreateEfxFunc(Where, purpose);

        Assert.Equal(100 + scoreChange, s.Gm.collectedItemAsCoin);
        Assert.Equal(7 + coinChange, s.Gm.collectedCoins);
        // The whole list is compared, so a second request fails as surely as a wrong one, and a
        // null in the table means that no request may be made.
        Assert.Equal(vibration == null ? Array.Empty<string>() : new[] { vibration }, s.Vibration.Requests.Select(r => r.ToString()));

        var onCanvas = s.Children(s.Canvas.GameObject).Skip(canvasBefore).ToList();
        var inWorld = s.Children(s.Level);
        switch (made)
        {
            case Made.Nothing:
                Assert.Empty(onCanvas);
                Assert.Empty(inWorld);
                break;
            case Made.OnScreen:
            {
                var copy = Assert.Single(onCanvas);
                Assert.Equal(template, copy.Name);
                Assert.Empty(inWorld);
                // The world point is projected to canvas units and compared with the copy's pivot,
                // because a screen effect must appear over the spot where it happened.
                AssertNear(s.CanvasPointOf(Where), FeedbackScene.PivotOf(copy));
                Assert.Equal(Quaternion.Identity, copy.Transform.LocalRotation);
                var shown = copy.GetComponentInChildren<Text>()?.Value;
                // The word is drawn at random, so the row can only ask that it is one of the known
                // words. A row with a null text, such as "coinCollect2d", leaves the text
                // unchecked.
                if (text == "a cheer-up word") Assert.Contains(shown, FeedbackScene.Words);
                else if (text != null) Assert.Equal(text, shown);
                break;
            }
            case Made.InWorld:
            {
                Assert.Empty(onCanvas);
                var copy = Assert.Single(inWorld);
                Assert.Equal(template, copy.Name);
                AssertNear(Where, copy.Transform.Position);
                Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
                break;
            }
            case Made.ScreenAtOriginAndWorld:
            {
                var fly = Assert.Single(onCanvas);
                Assert.Equal("plus_1_FlyTxtTemplate2D", fly.Name);
                // The "+1" rises where the world origin shows, wherever the enemy was.
                AssertNear(s.CanvasPointOf(Vector3.Zero), FeedbackScene.PivotOf(fly));
                Assert.Equal(text, fly.GetComponent<Text>()!.Value);
                var burst = Assert.Single(inWorld);
                Assert.Equal(template, burst.Name);
                AssertNear(Where, burst.Transform.Position);
                break;
            }
        }
    }

    [Theory]
    [InlineData("ballPop", "#FF4D6D")]
    [InlineData("enemypop", "#D62828")]
    public void Pops_take_their_colour_and_every_particle_of_the_burst_shows_it(string purpose, string hex)
    {
        var s = FeedbackScene.Create();
        // The "enemypop" row expects this same hex value, so the two must be changed together. The
        // "ballPop" row expects another colour, which shows that it does not read this material.
        s.Gm.spikesEnemyMat!.Color = Color.FromHex("#D62828");
        s.Gm.CreateEfxFunc(Where, purpose);
        var ps = s.Children(s.Level).Single().GetComponent<ParticleSystem>()!;
        s.Host.Step();
        // Particles exist only after the step above. Without this check the loop below would pass
        // on an empty burst.
        Assert.True(ps.ParticleCount > 0);
        foreach (var p in ps.Particles) Assert.Equal(Color.FromHex(hex), p.StartColor);
        // The template keeps its own colour: the next pop is coloured anew, not inherited.
        Assert.Equal(Color.White, s.Fx.ballPopEfx.GetComponent<ParticleSystem>()!.StartColor);
    }

    [Fact]
    public void The_coin_burst_is_blown_up_eightfold()
    {
        var s = FeedbackScene.Create();
        s.Gm.CreateEfxFunc(Where, "coinsblast");
        Assert.Equal(new Vector3(8, 8, 8), s.Children(s.Level).Single().Transform.LocalScale);
    }

    [Fact]
    public void A_player_death_plays_its_sound_and_starts_the_game_over_two_seconds_later()
    {
        var s = FeedbackScene.Create();
        GameClips.RegisterAll(SfxPlayer.Of(s.Rt));
        s.Gm.CreateEfxFunc(Where, "playerdie");
        Assert.Equal("BallDie", SfxPlayer.Of(s.Rt).Requests.Single().Clip);
        var menu = s.Gm.levelPassFailMenuParent!;
        // The two runs bracket the delay: the menu is still hidden at 1.95 s and has to be up by
        // 2.05 s.
        s.Host.Run(1.95f);
        Assert.False(menu.ActiveSelf);
        s.Host.Run(0.1f);
        Assert.True(menu.ActiveSelf);
    }

    [Fact]
    public void Gate_then_perfect_from_a_fresh_level_shows_10_then_60_and_jolts_once_per_change()
    {
        var s = FeedbackScene.Create();
        var score = s.Gm.collectedItemAsCoinTxt!;
        s.Gm.CollectedCoinsStatusUpdateFunc();
        Assert.Equal("0", score.Value);
        // The first update of a fresh scene already shakes the score, so this wait lets that tween
        // end. Otherwise the single tween expected below could be the old one.
        s.Host.Run(0.5f);

        s.Gm.CreateEfxFunc(Where, "plus_10_flytext");
        s.Gm.CollectedCoinsStatusUpdateFunc();
        Assert.Equal("10", score.Value);
        Assert.Single(Tween.GetTweens(score.GameObject));
        // A second update with the score still at 10 must not add another tween to the one in
        // flight.
        s.Gm.CollectedCoinsStatusUpdateFunc();
        Assert.Single(Tween.GetTweens(score.GameObject));

        // By now the shake has ended, so the next update shows that an unchanged score starts no
        // new one either.
        s.Host.Run(0.3f);
        Assert.Empty(Tween.GetTweens(score.GameObject));
        s.Gm.CollectedCoinsStatusUpdateFunc();
        Assert.Empty(Tween.GetTweens(score.GameObject));

        // The score adds up across effects, 10 + 50 = 60, and this second change earns one new
        // shake.
        s.Gm.CreateEfxFunc(Where, "plus_50_flytext");
        s.Gm.CollectedCoinsStatusUpdateFunc();
        Assert.Equal("60", score.Value);
        Assert.Single(Tween.GetTweens(score.GameObject));
    }

    [Fact]
    public void Three_coins_show_plus_three_and_leave_the_score_alone()
    {
        var s = FeedbackScene.Create();
        for (int i = 0; i < 3; i++) s.Gm.CreateEfxFunc(Where, "coinCollect2d");
        s.Gm.CollectedCoinsStatusUpdateFunc();
        Assert.Equal("+3", s.Gm.collectedCoinsTxt!.Value);
        Assert.Equal("0", s.Gm.collectedItemAsCoinTxt!.Value);
    }

    [Fact]
    public void A_counter_written_by_someone_else_is_put_back_on_the_next_frame()
    {
        var s = FeedbackScene.Create();
        s.Gm.collectedCoins = 35;
        s.Gm.CollectedCoinsStatusUpdateFunc();
        // The count stays at 35 while the text loses its plus sign. An update that only compared
        // the count with the last one it saw would leave "35" standing.
        s.Gm.collectedCoinsTxt!.Value = "35";
        s.Gm.CollectedCoinsStatusUpdateFunc();
        Assert.Equal("+35", s.Gm.collectedCoinsTxt.Value);
    }

    [Fact]
    public void The_shake_ends_with_the_score_back_where_it_stood()
    {
        var s = FeedbackScene.Create();
        var go = s.Gm.collectedItemAsCoinTxt!.GameObject;
        var rest = go.Transform.LocalPosition;
        s.Gm.CollectedCoinsStatusUpdateFunc();
        s.Host.Step();
        // One frame after the first update the text has to be off its place, otherwise the
        // equality at the end would hold even if no shake ever ran.
        Assert.NotEqual(rest, go.Transform.LocalPosition);
        s.Host.Run(0.3f);
        Assert.Equal(rest, go.Transform.LocalPosition);
    }

    /// <summary>
    /// Canvas positions come out of a projection, so they get a looser tolerance (0.01 canvas
    /// units) than the world positions in the overload below (0.0001).
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
