namespace Lumorra.Game.Tests.Content.Levels.Fairness;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// Every hazard of a shipped track is fair: some ring size clears it, it stands on a straight the camera has
/// already swung onto, and after the hazard before it there is room to change to a size that clears it at
/// the ring's start speed, for a player who reacts in <see cref="TrackAnalysis.Reaction"/> and drags through the
/// whole size range in <see cref="TrackAnalysis.FullRangeSeconds"/>.
/// </summary>
public class TrackFairnessTests : GameTestBase
{
    /// <summary>Units of travel that a change of size by <paramref name="delta"/> needs.</summary>
    static float RoomFor(float delta) => delta <= 0 ? 0 : TrackAnalysis.Speed * (TrackAnalysis.Reaction + delta / TrackAnalysis.FullDragRate);

    static bool Clears(RingPilot.Hazard h, float s) => PlayerController.RimClears(s, h.Near, h.Far, TrackAnalysis.Margin);

    static float[] Sizes() => Enumerable.Range(0, TrackAnalysis.SizeCount).Select(TrackAnalysis.SizeAt).ToArray();

    /// <summary>The smallest size change from any size in <paramref name="from"/> to one that clears <paramref name="h"/>.</summary>
    static float Change(IEnumerable<float> from, RingPilot.Hazard h)
    {
        var to = Sizes().Where(s => Clears(h, s)).ToArray();
        return from.Min(a => to.Min(b => MathF.Abs(a - b)));
    }

    public static TheoryData<string, int> Tracks() => TrackRunTests.Tracks();

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_hazard_is_passable_visible_and_reachable_in_time(string set, int index)
    {
        using var host = LevelFixtures.Host();
        var template = LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)][index];
        bool square = template.GetComponent<CurrentPlayerType>()!._thisPlayerType == playerType.squareRing;
        var level = Objects.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Hoops and frames take their size on the first frame.
        host.Step();
        var path = level.GetComponent<SplinePath>()!;
        var hazards = RingPilot.ForLevel(host.Runtime, level, square).Hazards;
        Assert.NotEmpty(hazards);

        var problems = new List<string>();
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (!Sizes().Any(s => Clears(h, s))) { problems.Add($"{h.From:0.#}: no size clears it"); continue; }
            var here = path.GetDirectionAtDistance(h.From);
            for (float back = 0; back <= TrackFairness.SettleDistance; back += 0.5f)
                if (Vector3.Dot(path.GetDirectionAtDistance(MathF.Max(0, h.From - back)), here) < 0.999f) { problems.Add($"{h.From:0.#}: on or just after a turn"); break; }

            // Room from the start, and from each earlier hazard: the sizes that cleared it to one that clears this.
            if (h.From < RoomFor(Change(new[] { TrackAnalysis.StartSize }, h))) problems.Add($"{h.From:0.#}: too close to the start");
            for (int j = 0; j < i; j++)
            {
                var before = hazards[j];
                var cleared = Sizes().Where(s => Clears(before, s) && Clears(h, s)).ToArray();
                if (cleared.Length > 0) continue;
                float room = h.From - before.To;
                float need = RoomFor(Change(Sizes().Where(s => Clears(before, s)), h));
                if (room < need) problems.Add($"{h.From:0.#}: {room:0.#} units after the hazard at {before.From:0.#}, {need:0.#} needed");
            }
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems.Distinct()));
    }
}
