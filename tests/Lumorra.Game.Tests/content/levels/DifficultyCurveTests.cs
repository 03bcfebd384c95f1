/*
 * Holds the shipped tracks to a difficulty curve. The first two tests ask the wired game manager
 * which template a level number gets; the next two read the level definitions for lengths, player
 * types and newly met items; the last runs TrackAnalysis over the built templates and compares
 * reaction windows and resizing speeds. The tests that compare neighbours rely on the tracks
 * coming in level order, low set first, then medium, then high.
 */
namespace Lumorra.Game.Tests.Content.Levels;

/// <summary>The thirty shipped tracks as a game: ten per set, the bands, both rings, growing lengths, new items met one at a time, a falling reaction window.</summary>
public class DifficultyCurveTests : GameTestBase
{
    /// <summary>
    /// Nothing here sorts the definitions: entry 0 is taken as level 1, and the length and new-item
    /// tests fail or mislead if that order is lost.
    /// </summary>
    static IReadOnlyList<LevelDefinition> InLevelOrder => LevelLibrary.Shipped.Definitions;

    [Theory]
    [InlineData(1, "Level_low_01")]
    [InlineData(10, "Level_low_10")]
    [InlineData(11, "Level_medium_01")]
    [InlineData(20, "Level_medium_10")]
    [InlineData(21, "Level_high_01")]
    [InlineData(30, "Level_high_10")]
    public void Ten_tracks_per_set_meet_at_levels_10_20_and_30(int level, string track)
    {
        using var host = LevelFixtures.Host();
        var s = AssemblyScene.Create();
        LevelWiring.Wire(s.Gm);
        Assert.Equal((10, 10, 10), (s.Gm.lowLevelsGraphicsTemplates!.Length, s.Gm.MediumLevelsGraphicsTemplates!.Length, s.Gm.HighLevelsGraphicsTemplates!.Length));
        Assert.Equal(track, s.Gm.ChooseLevelTemplate(level).Name);
    }

    [Fact]
    public void Past_level_30_the_first_medium_or_high_track_comes_at_random()
    {
        using var host = LevelFixtures.Host(seed: 5);
        var s = AssemblyScene.Create();
        LevelWiring.Wire(s.Gm);
        // Thirty draws for the same level number. An even choice between two tracks would show
        // only one of them about once in 500 million seeds, and the set comparison also fails on a
        // third name.
        var seen = Enumerable.Range(0, 30).Select(_ => s.Gm.ChooseLevelTemplate(31).Name).ToHashSet();
        Assert.Equal(new HashSet<string> { "Level_medium_01", "Level_high_01" }, seen);
    }

    [Fact]
    public void A_third_of_each_set_is_for_the_square_ring_and_lengths_grow_from_350_to_900()
    {
        foreach (var set in Enum.GetValues<LevelSet>())
            Assert.True(InLevelOrder.Count(d => d.Set == set && d.PlayerType == playerType.squareRing) * 3 >= 10, $"{set}: too few square-ring tracks");
        var lengths = InLevelOrder.Select(d => LevelBuilder.PathOf(d).Length).ToArray();
        Assert.InRange(lengths[0], 330, 380);
        Assert.InRange(lengths[^1], 870, 930);
        for (int i = 1; i < lengths.Length; i++) Assert.True(lengths[i] >= lengths[i - 1], $"level {i + 1} is shorter than level {i}");
    }

    /// <summary>The kinds of play a placement brings (pickups and dressing bring none).</summary>
    static IEnumerable<string> Kinds(Placement p)
    {
        // An enemy counts by its shape, so ball, ring and square are three kinds. A gate with the
        // "perfect" flag brings two, and the second is the same kind that a "perfect" item brings
        // by itself.
        switch (p.Template.Name)
        {
            case "enemy": yield return "enemy " + p.Args.Choice("shape"); break;
            case "gate":
                yield return "gate";
                if (p.Args.Flag("perfect")) yield return "perfect";
                break;
            case "core" or "posts" or "breakable" or "launcher" or "grenade" or "perfect" or "puck" or "conveyor":
                yield return p.Template.Name;
                break;
        }
    }

    [Fact]
    public void Each_new_kind_of_item_is_met_alone_first()
    {
        var known = new HashSet<string>();
        foreach (var d in InLevelOrder)
        {
            var kinds = d.Items.SelectMany(Kinds).ToHashSet();
            var fresh = kinds.Except(known).ToList();
            // A first gate that is also perfect would bring two new kinds at once and fail here,
            // so plain gates have to come in an earlier track or "perfect" has to be known
            // already.
            Assert.True(fresh.Count <= 1, $"{d.File} brings {string.Join(", ", fresh)} at once");
            if (fresh.Count == 1)
            {
                // Positions may be shares of the path, so they need its length before they can be
                // sorted.
                float length = LevelBuilder.PathOf(d).Length;
                // The belt at the start is scenery once known: the new kind is the first thing to play.
                var first = d.Items.Where(p => Kinds(p).Any(k => k != "conveyor" || fresh[0] == "conveyor")).OrderBy(p => p.At.Resolve(length)).First();
                Assert.Contains(fresh[0], Kinds(first));
            }
            // Added only after the checks, or nothing in this track would count as new.
            known.UnionWith(kinds);
        }
        // Passes when the known kinds hold at least these twelve, so a kind that no track uses any
        // more is noticed.
        Assert.Superset(new HashSet<string> { "gate", "core", "posts", "enemy ball", "enemy ring", "enemy square", "breakable", "launcher", "grenade", "perfect", "puck", "conveyor" }, known);
    }

    [Fact]
    public void The_reaction_window_shrinks_and_the_resizing_grows_across_the_thirty_tracks()
    {
        var sets = LevelLibrary.Shipped;
        var templates = sets.Low.Concat(sets.Medium).Concat(sets.High).ToArray();
        var analyses = templates.Select(TrackAnalysis.Of).ToArray();
        // A track is judged by its hardest moment: the shortest window and, below, the fastest
        // resizing among its hazards.
        var windows = analyses.Select(a => a.Hazards.Min(h => h.Window)).ToArray();
        var demands = analyses.Select(a => a.Hazards.Max(h => h.ResizePerSecond)).ToArray();
        // No track far off the line from the first track's window to the last's.
        for (int i = 0; i < windows.Length; i++)
        {
            // A straight line between the two end values. With ends of 1.1 and 0.4 s, level 11 (i
            // = 10) should lie near 1.1 - 0.7 * 10 / 29 = 0.86 s, give or take 0.2.
            float line = windows[0] + (windows[^1] - windows[0]) * i / (windows.Length - 1);
            Assert.True(MathF.Abs(windows[i] - line) <= 0.2f, $"level {i + 1}: shortest window {windows[i]:0.00} s, the curve says {line:0.00} s");
        }
        Assert.True(windows[0] > 1f && windows[^1] < 0.45f);
        float Mean(float[] xs, int set) => xs.Skip(set * 10).Take(10).Average();
        // Single tracks may rise a little within that tolerance, but the averages of the three
        // sets of ten must fall strictly, and the resizing averages must rise strictly.
        Assert.True(Mean(windows, 0) > Mean(windows, 1) && Mean(windows, 1) > Mean(windows, 2));
        Assert.True(Mean(demands, 0) < Mean(demands, 1) && Mean(demands, 1) < Mean(demands, 2));
    }
}
