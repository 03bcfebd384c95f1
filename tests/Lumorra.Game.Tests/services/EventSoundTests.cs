namespace Lumorra.Game.Tests.Services;

/// <summary>Each event of play sounds its own clip, as often as it happens: what the sound-effect player was asked for.</summary>
public class EventSoundTests : GameTestBase
{
    static int Count(Runtime rt, string clip) => SfxPlayer.Of(rt).Requests.Count(r => r.Clip == clip);

    const string Launcher = """{"item": "launcher", "at": 8}""";
    const string Crystal = """{"item": "breakable", "at": 30, "offset": [1.35, 0]}""";

    /// <summary>What the straight track holds, the ring's size, the clip, how often it plays.</summary>
    public static TheoryData<string[], float, string, int> OnTheTrack => new()
    {
        // The cannon's shot, and the crystal it breaks before the ring gets there.
        { new[] { Launcher, Crystal }, 1f, "ExplotionLite", 1 },
        { new[] { Launcher, Crystal }, 1f, "GlassBrokeNormal", 1 },
        { new[] { Launcher, """{"item": "breakable", "at": 30, "offset": [1.35, 0], "params": {"size": 1.4}}""" }, 1f, "GlassBrokeBig", 1 },
        { new[] { Launcher, """{"item": "breakable", "at": 30, "offset": [1.35, 0], "params": {"size": 1.4}}""" }, 1f, "GlassBrokeNormal", 0 },
        // The ring breaks a crystal on its way: the ring's hurt and the glass.
        { new[] { """{"item": "breakable", "at": 20}""" }, 1f, "BallDie", 1 },
        { new[] { """{"item": "breakable", "at": 20}""" }, 1f, "GlassBrokeNormal", 1 },
        // A crystal the ring passes untouched stays whole and silent.
        { new[] { Crystal }, 1f, "GlassBrokeNormal", 0 },
        // A grenade above the path blasts when a large ring's rim touches it; a smaller ring passes under it.
        { new[] { """{"item": "grenade", "at": 20, "offset": [0, 1.15]}""" }, 2.5f, "bomb_explotion_small", 1 },
        { new[] { """{"item": "grenade", "at": 20, "offset": [0, 1.15]}""" }, 1f, "bomb_explotion_small", 0 },
        // A whole coin group taken; a group the ring misses pays nothing.
        { new[] { """{"item": "coinGroup", "at": 10, "params": {"shape": "line", "count": 3}}""" }, 0.7f, "CoinCollect", 1 },
        { new[] { """{"item": "coinGroup", "at": 10, "params": {"shape": "circle", "count": 6, "radius": 1.6}}""" }, 0.7f, "CoinCollect", 0 },
        // The conveyor's end pops each of its enemies, ring or no ring.
        { new[] { """{"item": "conveyor", "at": 16, "params": {"balls": 6, "enemies": 2}}""" }, 1f, "BallPop", 2 },
    };

    [Theory, MemberData(nameof(OnTheTrack))]
    public void An_event_on_the_track_plays_its_sound(string[] items, float size, string clip, int times)
    {
        using var f = PlayFixture.Straight(items: items);
        f.Gm.canvasRef = UiKit.Canvas("Canvas").GameObject;
        EffectWiring.Wire(f.Gm, EffectTemplates.Create());
        f.Ring.Transform.LocalScale = new Vector3(size);
        f.StartPlay();
        // To just before the finish, then standing there while the level's own movers play out.
        for (int i = 0; i < 600 && f.Ring.distanceTravelled < 45f; i++) f.Step();
        StaticChecks.canManualControl = false;
        f.Host.Run(8f);
        Assert.Equal(times, Count(f.Rt, clip));
    }

    [Theory]
    [InlineData("enemypop")]
    [InlineData("ballPop")]
    public void A_balls_burst_pops(string purpose)
    {
        var s = FeedbackScene.Create();
        GameClips.RegisterAll(SfxPlayer.Of(s.Rt));
        s.Gm.CreateEfxFunc(new Vector3(1, 2, 3), purpose);
        Assert.Equal("BallPop", Assert.Single(SfxPlayer.Of(s.Rt).Requests).Clip);
    }

    [Fact]
    public void The_finish_confetti_bursts_with_a_bang_after_the_fanfare()
    {
        using var game = FlowGame.Start();
        game.Play();
        StaticChecks.canManualControl = false;
        var ring = new GameObject("ringStandIn").AddComponent<SequenceHost>();
        ring.StartCoroutine(game.Gm.LevelEndRewardResultFunc());
        game.Run(0.4f);
        Assert.Equal(0, Count(game.Rt, "ConfettiExplosion"));
        game.Run(0.2f);
        var clips = SfxPlayer.Of(game.Rt).Requests.Select(r => r.Clip).ToList();
        Assert.Equal(1, clips.Count(c => c == "ConfettiExplosion"));
        Assert.True(clips.IndexOf("LevelComplete") < clips.IndexOf("ConfettiExplosion"));
    }

    [Fact]
    public void The_ring_comes_back_for_the_revive_with_its_sound_once_the_video_paid()
    {
        using var game = FlowGame.Start();
        game.Play();
        var gm = game.Gm;
        game.RunUntil(game.EmptyLifeBar(), 1f);
        game.Click(gm.reviveBtn);
        game.Run(0.5f);
        // Nothing while the video plays; the countdown brings the ring back with it.
        Assert.Equal(0, Count(game.Rt, "PlayerInit"));
        game.Ads.Raise(ScriptedAdClient.Watched);
        game.Step();
        game.RunUntil(() => gm.reviveCountDownTxt!.Value == "3", 2f);
        Assert.Equal(1, Count(game.Rt, "PlayerInit"));
        Assert.True(gm.PlayerRingObj()!.ActiveSelf);
        game.RunUntil(() => StaticChecks.canManualControl, 6f);
        Assert.Equal(1, Count(game.Rt, "PlayerInit"));
    }
}
