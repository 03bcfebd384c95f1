namespace Lumorra.Game.Tests.Content.Levels.Fairness;

/// <summary>
/// Every shipped track played headlessly through the pointer: a pilot that looks ahead and keeps the ring
/// small or large in time reaches the finish without a hit; a player who never touches the screen loses.
/// </summary>
public class TrackRunTests : GameTestBase
{
    public static TheoryData<string, int> Tracks()
    {
        var data = new TheoryData<string, int>();
        foreach (var set in Enum.GetValues<LevelSet>())
            for (int i = 0; i < LevelLibrary.Shipped[set].Length; i++) data.Add(set.ToString(), i);
        return data;
    }

    static HazardFixture Open(string set, int index)
    {
        var template = LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)][index];
        bool square = template.GetComponent<CurrentPlayerType>()!._thisPlayerType == playerType.squareRing;
        return HazardFixture.Create(template, square);
    }

    /// <summary>Frames enough for the longest track at the start speed, with room to spare.</summary>
    static int FrameBudget(HazardFixture f) => (int)(f.Play.Level.GetComponent<SplinePath>()!.Length / PlayerController.playerStartSpeed * 60 * 1.5f) + 120;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_pilot_that_looks_ahead_finishes_without_a_hit(string set, int index)
    {
        using var f = Open(set, index);
        var pilot = RingPilot.ForLevel(f.Play.Rt, f.Play.Level, f.Ring.squareRing);
        f.StartPlay();
        int budget = FrameBudget(f);
        var hits = new List<string>();
        float fill = 1f;
        for (int i = 0; i < budget && !StaticChecks.isLevelFinish && f.Ring.GameObject.ActiveSelf; i++)
        {
            pilot.BeforeFrame(f.Ring);
            f.Step();
            if (f.Fill < fill) { hits.Add($"{f.Ring.distanceTravelled:0.#} at size {f.Ring.Transform.LocalScale.X:0.##}"); fill = f.Fill; }
        }
        Assert.True(hits.Count == 0, $"hits at {string.Join(", ", hits)}");
        Assert.True(StaticChecks.isLevelFinish, $"stopped at {f.Ring.distanceTravelled:0.#}");
        Assert.Equal(1f, f.Fill);
        Assert.True(pilot.DragFrames > 0);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void On_five_seeds_the_pilot_finishes_without_a_hit_takes_most_coins_and_no_input_loses(string set, int index)
    {
        var template = LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)][index];
        for (int seed = 1; seed <= 5; seed++)
        {
            var run = PilotRun.Play(template, seed, steer: true);
            Assert.True(run.Finished && run.Hits == 0, $"seed {seed}: {(run.Finished ? "finished" : "stopped")} at {run.Distance:0.#} with {run.Hits} hits");
            // Every coin a track shows is one the size it asks for can take: the pilot, sizing for the hazards alone, takes 80 % or more.
            Assert.True(run.TrackCoins > 0 && run.CoinShare >= 0.8, $"seed {seed}: {run.Coins} of {run.TrackCoins} coins");
        }
        var idle = PilotRun.Play(template, 1, steer: false);
        Assert.False(idle.Finished, "reached the finish without steering");
        Assert.Equal(4, idle.Hits);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Without_any_input_the_run_ends_with_an_empty_bar(string set, int index)
    {
        using var f = Open(set, index);
        f.StartPlay();
        int budget = FrameBudget(f);
        for (int i = 0; i < budget && !StaticChecks.isLevelFinish && f.Ring.GameObject.ActiveSelf; i++) f.Step();
        Assert.False(StaticChecks.isLevelFinish, "reached the finish without steering");
        Assert.Equal(0f, f.Fill);
        Assert.False(StaticChecks.canManualControl);
        Assert.False(f.Ring.GameObject.ActiveSelf);
    }
}
