/*
 * Steps coins, coin groups, growing effects and power-ups through small scenes at 60 frames a
 * second and compares their poses with values worked out from the elapsed time. FeedbackScene
 * supplies the host that advances time, the canvas and the game manager with the two end points of
 * flying coins; one test builds a level from items instead. Components begin their work on a step,
 * so a test adds the object, steps, and only then reads it. Lifetimes are checked from both sides,
 * once just before the end and once just after.
 */
namespace Lumorra.Game.Tests.Objects;

using Objects = Lumorra.Engine.Core.Objects;

public class CollectibleTests : GameTestBase
{
    /// <summary>
    /// Holds only for a turn about x alone, since Y and Z are ignored. A quaternion and its
    /// negative are the same rotation and give the same angle: X = 1, W = 0 yields 180, and X = -1,
    /// W = 0 yields -180, which the last line folds to 180.
    /// </summary>
    static float AngleAboutX(Quaternion q)
    {
        // The turn a pure x rotation makes, 0..360.
        float a = 2 * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
        // The remainder keeps the sign of a negative angle in C#, hence the added 360 and the
        // second remainder.
        return (a % 360 + 360) % 360;
    }

    [Fact]
    public void A_coin_swings_a_full_turn_forward_and_back_every_ten_seconds()
    {
        var s = FeedbackScene.Create();
        var coin = new GameObject("coin");
        coin.AddComponent<CoinHandler>();
        s.Host.Step();
        var tween = Assert.Single(Tween.GetTweens(coin));
        // Five seconds forward and five back make the ten-second cycle.
        Assert.Equal((LoopType.PingPong, 5f), (tween.Loop, tween.Duration));

        // One frame has already run, so this stops at 2.5 s, half of the forward swing and half a
        // turn.
        s.Host.Run(2.5f - 1 / 60f);
        Assert.Equal(180f, AngleAboutX(coin.Transform.LocalRotation), 1);
        s.Host.Run(2.5f);
        // After a full turn the quaternion may come back with its sign flipped and still be the
        // same rotation, so a dot product near -1 counts as well as one near 1.
        Assert.True(Quaternion.Dot(Quaternion.Identity, coin.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
        s.Host.Run(2.5f);
        Assert.Equal(180f, AngleAboutX(coin.Transform.LocalRotation), 1);
        s.Host.Run(2.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, coin.Transform.LocalRotation)) > 0.9999f);
        // Still one tween after a whole cycle: the swing loops and is not started anew.
        Assert.Single(Tween.GetTweens(coin));
    }

    [Fact]
    public void The_flying_coin_closes_in_on_the_counter_follows_it_when_it_moves_and_is_gone_after_one_and_a_half_seconds()
    {
        var s = FeedbackScene.Create();
        s.Host.Step();
        s.Gm.CreateEfxFunc(new Vector3(0, 2.5f, 6), "coinCollect2d");
        // A new effect is added as the last child of the canvas.
        var coin = s.Children(s.Canvas.GameObject).Last();
        var end = s.Gm.coinCollectEndPosRef2d!;
        float last = Vector2.Distance(FeedbackScene.PivotOf(coin), FeedbackScene.PivotOf(end));
        for (int i = 0; i < 20; i++)
        {
            s.Host.Step();
            float d = Vector2.Distance(FeedbackScene.PivotOf(coin), FeedbackScene.PivotOf(end));
            // The same fraction of what is left each frame: frame time × 5.
            Assert.Equal(last * (1 - 5f / 60f), d, 1);
            last = d;
        }

        var rt = end.GetComponent<RectTransform>()!;
        // Moves the counter in mid-flight: a coin that had stored its target at the start would
        // keep its old direction.
        rt.AnchoredPosition += new Vector2(-400, -600);
        var before = FeedbackScene.PivotOf(coin);
        s.Host.Step();
        var moved = FeedbackScene.PivotOf(coin) - before;
        var towards = FeedbackScene.PivotOf(end) - before;
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), Vector2.Normalize(towards)) > 0.9999f);

        // Stops just short of 1.5 s after the coin appeared, allowing for the frames already
        // stepped and a small margin; the 0.04 s that follow cross the limit.
        s.Host.Run(1.5f - 22 / 60f - 0.02f);
        Assert.False(coin.IsDestroyed);
        s.Host.Run(0.04f);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void A_world_coin_flies_to_the_world_end_point()
    {
        var s = FeedbackScene.Create();
        s.Gm.coinCollectEndPosRef3d!.Transform.Position = new Vector3(3, 9, 0);
        var coin = new GameObject("coin3d");
        coin.Transform.Position = new Vector3(0, 0, 10);
        coin.AddComponent<CoinMoveToDestination>()._3d = true;
        // Thirty frames at the same rate leave (11/12)^30, about 7 % of the way, which is under
        // the 10 % allowed below.
        s.Host.Step(30);
        var left = Vector3.Distance(coin.Transform.Position, new Vector3(3, 9, 0));
        Assert.True(left < Vector3.Distance(new Vector3(0, 0, 10), new Vector3(3, 9, 0)) * 0.1f, $"{left} left");
    }

    /// <summary>
    /// Places the children 2 units apart along z in the order of their names, so the third stands
    /// at 4 from the group.
    /// </summary>
    static GameObject CoinGroupTemplate(params string[] childNames)
    {
        var group = GameObject.CreateTemplate("coinGroup");
        group.AddComponent<PerfectCoin>();
        for (int i = 0; i < childNames.Length; i++)
        {
            var c = GameObject.CreateTemplate(childNames[i]);
            c.Transform.SetParent(group.Transform, worldPositionStays: false);
            c.Transform.LocalPosition = new Vector3(0, 0, 2 * i);
        }
        return group;
    }

    /// <summary>
    /// In the second row two coins are marked, at 0 and 4, and the last coin at 6 is not: the later
    /// marked one decides, not the last one collected. The value -1 stands for a group without a
    /// marked coin.
    /// </summary>
    [Theory]
    [InlineData(new[] { "coin", "coin", "perfectcoin" }, 4.0f)]
    [InlineData(new[] { "perfectcoin", "coin", "perfectcoin", "coin" }, 4.0f)]
    [InlineData(new[] { "coin", "coin" }, -1f)]
    public void An_emptied_coin_group_cheers_where_its_last_marked_coin_stood_and_goes(string[] names, float markedZ)
    {
        var s = FeedbackScene.Create();
        var group = Objects.Instantiate(CoinGroupTemplate(names), new Vector3(0, 2.5f, 10), Quaternion.Identity);
        s.Host.Step();
        int before = s.Children(s.Canvas.GameObject).Count;
        var coins = group.Transform.Children.Select(t => t.GameObject).ToList();
        // Leaves one coin, so that the steps after it can show that a partly collected group
        // neither cheers nor goes.
        for (int i = 0; i < coins.Count - 1; i++) Objects.Destroy(coins[i]);
        s.Host.Step(3);
        Assert.Equal(before, s.Children(s.Canvas.GameObject).Count);
        Assert.False(group.IsDestroyed);

        Objects.Destroy(coins[^1]);
        s.Host.Step(2);
        var cheer = s.Children(s.Canvas.GameObject).Skip(before).Single();
        Assert.Equal("cheerupFlyTxtTemplate2D", cheer.Name);
        // Without a marked coin the word shows where the world origin does.
        var at = s.CanvasPointOf(markedZ < 0 ? Vector3.Zero : new Vector3(0, 2.5f, 10 + markedZ));
        // It is already rising: straight up from the point where it was placed.
        var shown = FeedbackScene.PivotOf(cheer);
        Assert.Equal(at.X, shown.X, 2);
        Assert.InRange(shown.Y - at.Y, 0f, 60f);
        Assert.True(group.IsDestroyed);
    }

    [Fact]
    public void The_marked_coin_is_found_once_and_its_first_position_is_kept()
    {
        var s = FeedbackScene.Create();
        var group = Objects.Instantiate(CoinGroupTemplate("coin", "perfectcoin"), new Vector3(0, 0, 10), Quaternion.Identity);
        s.Host.Step();
        var reward = group.GetComponent<PerfectCoin>()!;
        Assert.True(reward.perfectCoinFound);
        // The group stands at z 10 and the marked coin is its second child, 2 further on.
        Assert.Equal(new Vector3(0, 0, 12), reward.lastCoinPos);
        // Moving the coin must not move the stored position.
        group.Transform.GetChild(1).Position = new Vector3(5, 5, 5);
        s.Host.Step();
        Assert.Equal(new Vector3(0, 0, 12), reward.lastCoinPos);
    }

    [Fact]
    public void Shipped_coins_wobble_and_coin_groups_reward_the_whole_set()
    {
        var level = LevelFixtures.Build(LevelFixtures.Straight("circleRing",
            "{\"item\": \"coin\", \"at\": 10}",
            "{\"item\": \"coinGroup\", \"at\": 20, \"params\": {\"count\": 4}}"));
        var coins = level.GetComponentsInChildren<CoinHandler>(includeInactive: true);
        // One single coin and the four of the group.
        Assert.Equal(5, coins.Length);
        Assert.All(coins, c => Assert.Equal(Tags.coin, c.Tag));
        var group = Assert.Single(level.GetComponentsInChildren<PerfectCoin>(includeInactive: true));
        Assert.Equal(4, group.Transform.ChildCount);
        Assert.Single(group.Transform.Children, t => t.GameObject.Name == "perfectcoin");
    }

    [Fact]
    public void A_growing_effect_stops_each_axis_at_its_own_limit_and_is_gone_after_a_second()
    {
        var s = FeedbackScene.Create();
        var go = new GameObject("grow");
        go.Transform.LocalScale = new Vector3(1f, 0.5f, 3f);
        go.AddComponent<SizeIncreaser>();
        s.Host.Run(0.5f);
        var scale = go.Transform.LocalScale;
        // The growth of one frame at 10 units a second. An axis may overshoot its limit by up to
        // that much, so the ranges below are one step wide.
        float step = 10f / 60f;
        Assert.InRange(scale.X, 3f, 3f + step + 1e-4f);
        Assert.InRange(scale.Y, 2.5f, 2.5f + step + 1e-4f);
        Assert.InRange(scale.Z, 5f, 5f + step + 1e-4f);
        s.Host.Run(0.45f);
        Assert.False(go.IsDestroyed);
        // Exactly the same scale 0.45 s later, so growth has really ended and is not just slow.
        Assert.Equal(scale, go.Transform.LocalScale);
        s.Host.Run(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_power_up_bobs_within_its_punch_and_swings_about_y()
    {
        var s = FeedbackScene.Create();
        var go = new GameObject("powerup");
        go.Transform.Position = new Vector3(0, 2, 0);
        go.AddComponent<PowerupHover>();
        float lowest = float.MaxValue, highest = float.MinValue;
        float maxTurn = 0;
        for (int i = 0; i < 180; i++)
        {
            s.Host.Step();
            var p = go.Transform.Position;
            Assert.Equal(0f, p.X, 4);
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            maxTurn = MathF.Max(maxTurn, MathF.Abs(go.Transform.LocalEulerAngles.Y));
        }
        // The rise has a lower bound, which proves that it moves at all; the dip below the start
        // may be zero.
        Assert.InRange(highest - 2, 0.05f, 0.6f);
        Assert.InRange(2 - lowest, 0f, 0.6f);
        Assert.True(maxTurn > 30f);
        Assert.Equal(2, Tween.GetTweens(go).Length);
    }
}
