/*
 * Runs enemyRing, enemySquare and StopEnemy in a headless host and reads what they leave behind.
 * The size tests add a component, step the host so that the size is drawn, and compare the
 * object's scale with the component's size field. The stopper test slides a tagged body at a box
 * and then looks at the body, the coin count and the number of bursts.
 */
namespace Lumorra.Game.Tests.Characters;

/// <summary>Enemy rings and squares take their size; the stopper pops every "Enemy" that reaches it.</summary>
public class EnemyTests : GameTestBase
{
    [Fact]
    public void Enemy_sizes_lie_within_0_7_to_2_5_and_keep_the_kept_axis()
    {
        using var host = LevelFixtures.Host(seed: 11);
        var rings = new List<enemyRing>();
        var squares = new List<enemySquare>();
        // The fixed seed makes the 400 draws repeatable. An even draw over 0.7 to 2.5 would leave
        // one of the end bands checked below empty far less than once in a million seeds.
        for (int i = 0; i < 200; i++)
        {
            var r = new GameObject("enemyRing");
            // The odd 0.4 on y shows that the ring overwrites x and z only; the square has its odd
            // 0.3 on z.
            r.Transform.LocalScale = new Vector3(1, 0.4f, 1);
            rings.Add(r.AddComponent<enemyRing>());
            var s = new GameObject("enemySquare");
            s.Transform.LocalScale = new Vector3(1, 1, 0.3f);
            squares.Add(s.AddComponent<enemySquare>());
        }
        host.Step();

        var sizes = new List<float>();
        foreach (var r in rings)
        {
            var sc = r.Transform.LocalScale;
            Assert.InRange(sc.X, 0.7f, 2.5f);
            Assert.Equal(new Vector3(r.randomSize, 0.4f, r.randomSize), sc);
            sizes.Add(sc.X);
        }
        foreach (var s in squares)
        {
            var sc = s.Transform.LocalScale;
            Assert.InRange(sc.X, 0.7f, 2.5f);
            Assert.Equal(new Vector3(s.randomSizeForXAndY, s.randomSizeForXAndY, 0.3f), sc);
            sizes.Add(sc.X);
        }
        // Drawn over the whole range, not a fixed size.
        Assert.True(sizes.Min() < 0.8f && sizes.Max() > 2.4f, $"{sizes.Min()}..{sizes.Max()}");
    }

    [Fact]
    public void The_size_is_drawn_once_on_the_first_frame()
    {
        using var host = LevelFixtures.Host();
        var go = new GameObject("enemyRing");
        var r = go.AddComponent<enemyRing>();
        // Adding the component leaves the scale alone; the draw waits for the first step.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        host.Step();
        var first = go.Transform.LocalScale;
        host.Step(10);
        Assert.Equal(first, go.Transform.LocalScale);
        Assert.Equal(r.randomSize, first.X);
    }

    // Whether the stopper is a trigger, the tag of what reaches it, whether that pops.
    [Theory]
    [InlineData(false, Tags.Enemy, true)]
    [InlineData(true, Tags.Enemy, true)]
    [InlineData(false, Tags.enemy, false)]
    [InlineData(true, Tags.enemy, false)]
    [InlineData(true, Tags.obstacle, false)]
    public void The_stopper_pops_an_Enemy_on_collision_and_on_trigger_entry_alike(bool trigger, string tag, bool pops)
    {
        // Tags.Enemy and Tags.enemy are two different tags, and only the first one pops.
        using var f = HazardFixture.Straight();
        var stopper = Movers.Box("stopEnemy", Tags.Untagged, new Vector3(12, 0, 0), new Vector3(0.5f, 4, 4), trigger);
        stopper.AddComponent<StopEnemy>();
        var enemy = Movers.Sliding("enemyBall", tag, new Vector3(10, 0, 0), new Vector3(3, 0, 0));
        // The parent may already hold children, so a pop is measured as one more than this count.
        int bursts = f.Gm.allLevelGraphicParent!.Transform.ChildCount;
        f.Run(1f);
        Assert.Equal(pops, enemy.IsDestroyed);
        Assert.Equal(pops ? 1 : 0, f.Gm.collectedItemAsCoin);
        Assert.Equal(pops ? bursts + 1 : bursts, f.Gm.allLevelGraphicParent.Transform.ChildCount);
        Assert.False(stopper.IsDestroyed);
    }
}
