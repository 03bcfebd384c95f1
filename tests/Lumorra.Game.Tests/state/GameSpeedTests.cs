namespace Lumorra.Game.Tests.State;

/// <summary>The game speed option slows all game time: the same track, taken more slowly.</summary>
public class GameSpeedTests : GameTestBase
{
    sealed class Hits : Behaviour
    {
        public int Count;
        protected override void OnCollisionEnter(Collision c)
        {
            var tag = c.GameObject.Tag;
            if (tag == Tags.obstacle || tag == Tags.Enemy || tag == Tags.enemy) Count++;
        }
    }

    /// <summary>Plays level 1 with the pilot (its input follows the ring along the track, so it is scaled in time with it) to the finish.</summary>
    static (int Frames, int Hits, int Score, float GameTime) PlayLevelOne(int gameSpeed)
    {
        var template = LevelLibrary.Shipped[LevelSet.low][0];
        using var f = PlayFixture.Create(template);
        Assert.True(GameOptions.TrySet(OptionId.gameSpeed, gameSpeed, out _));
        var hits = f.Ring.GameObject.AddComponent<Hits>();
        var pilot = RingPilot.ForLevel(f.Rt, f.Level, squareRing: false);
        f.StartPlay();
        double start = f.Rt.Time.TimeSinceStart;
        int frames = 0;
        while (!StaticChecks.isLevelFinish && frames < 60 * 120)
        {
            pilot.BeforeFrame(f.Ring);
            f.Step();
            frames++;
        }
        Assert.True(StaticChecks.isLevelFinish, $"level 1 at {gameSpeed} % was not finished");
        return (frames, hits.Count, f.Gm.collectedItemAsCoin, (float)(f.Rt.Time.TimeSinceStart - start));
    }

    [Fact]
    public void At_70_level_1_takes_one_over_0_7_of_the_time_with_the_same_hits_and_score()
    {
        var full = PlayLevelOne(100);
        var slow = PlayLevelOne(70);
        // Frames are real time at a fixed frame rate; game time is the same track at the same ring speed.
        Assert.InRange(slow.Frames / (double)full.Frames, 1 / 0.7 - 0.01, 1 / 0.7 + 0.01);
        Assert.InRange(slow.GameTime, full.GameTime - 0.05f, full.GameTime + 0.05f);
        Assert.Equal(full.Hits, slow.Hits);
        Assert.Equal(full.Score, slow.Score);
        Assert.True(full.Score > 0);
    }
}
