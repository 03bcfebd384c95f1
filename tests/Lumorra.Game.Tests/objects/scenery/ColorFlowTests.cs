/*
 * Checks how MeshColorChanger walks its target colour through gradient stops and eases a
 * material's emission colour towards it frame by frame. Flow builds the component with its mode
 * flags and gradients before the first host step, in which a starting gradient is drawn at random.
 * SeedStartingAt makes that draw known, so the sequence of stops can be written out. The tests
 * then run time on and read the target, the glow, the running coroutines and the log.
 */
namespace Lumorra.Game.Tests.Objects.Scenery;

/// <summary>The buildings' glow: the order of the stops, the two modes, their log lines and the easing.</summary>
public class ColorFlowTests : GameTestBase
{
    /// <summary>
    /// G0 holds red alone and G1 blue alone, so a colour read back shows both the gradient and the
    /// key it came from.
    /// </summary>
    static readonly Color[] G0 = { C("#100000"), C("#200000"), C("#300000") };
    static readonly Color[] G1 = { C("#000010"), C("#000020"), C("#000030") };

    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Spreads the keys evenly over 0 to 1: three colours sit at 0, 0.5 and 1. Max keeps a single
    /// colour from dividing 0 by 0 and puts it at 0.
    /// </summary>
    static Gradient Keys(Color[] colours) => new(colours.Select((c, i) => (c, i / (float)Math.Max(1, colours.Length - 1))).ToArray());

    /// <summary>A seed whose first whole-number draw over 0..2 is <paramref name="gradient"/>: the flow's random start.</summary>
    static int SeedStartingAt(int gradient)
    {
        // Works while the flow's pick is the first draw from the host's generator; an earlier draw
        // would shift it. Pass 0 or 1, since a value that is never drawn would loop without end.
        for (int seed = 1; ; seed++) if (new GameRandom(seed).Range(0, 2) == gradient) return seed;
    }

    static MeshColorChanger Flow(Material mat, bool arcade, bool story, params Color[][] gradients)
    {
        var flow = new GameObject("colorFlow").AddComponent<MeshColorChanger>();
        flow.buildingsMat = mat;
        flow.isArcadeMode = arcade;
        flow.isStoryMode = story;
        flow.allColorGradients = gradients.Select(Keys).ToArray();
        return flow;
    }

    /// <summary>
    /// The second row sets both flags and expects the same walk, so arcade wins over story.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Arcade_runs_through_the_random_gradient_then_the_next_wrapping_without_a_complaint(bool arcade, bool story)
    {
        using var host = LevelFixtures.Host(seed: SeedStartingAt(1));
        var mat = new Material("buildingsMat", Color.Gray);
        var flow = Flow(mat, arcade, story, G0, G1);
        host.Step();
        Assert.Equal(1, flow.selectedGradientNumber);
        Assert.Contains("color Array Index : 0 And gradient : 1", host.Runtime.Log.Lines);
        // Before the first interval: the first key of the first gradient, whichever gradient was drawn.
        Assert.Equal(G0[0], flow.currentTargetColor);

        var targets = new List<Color>();
        // Read half-way between changes: each comes 15 s (and a frame) after the last.
        host.Run(7.5f);
        for (int stop = 0; stop < 7; stop++)
        {
            // Changes fall at about 15, 30, 45 s and reads at 22.5, 37.5, 52.5 s, so the extra
            // frame per change cannot carry a read across a stop.
            host.Run(15f);
            targets.Add(flow.currentTargetColor);
            Assert.InRange(flow.selectedGradientNumber, 0, 1);
        }
        Assert.Equal(new[] { G1[0], G1[1], G1[2], G0[0], G0[1], G0[2], G1[0] }, targets);
        // Wrapping past the last gradient is the walk's own order, not a fault: nothing is logged for it.
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.StartsWith("you have set invalid Gradient", StringComparison.Ordinal));
        // The glow settles on the stop between changes.
        var glow = mat.GetColor(Material.EmissionColor);
        Assert.True(MathF.Abs(glow.b - G1[0].b) + MathF.Abs(glow.r - G1[0].r) < 1e-4f, glow.ToString());
    }

    [Fact]
    public void Story_mode_makes_one_change_after_its_delay_and_then_stops()
    {
        using var host = LevelFixtures.Host(seed: SeedStartingAt(1));
        var flow = Flow(new Material("buildingsMat", Color.Gray), arcade: false, story: true, G0, G1);
        host.Step();
        // The change is due at 15 s, between the reads at 14.9 s and 15.1 s. In arcade mode the
        // further 60 s would bring about four more.
        host.Run(14.9f);
        Assert.Equal(G0[0], flow.currentTargetColor);
        host.Run(0.2f);
        Assert.Equal(G1[0], flow.currentTargetColor);
        Assert.Equal(0, host.Runtime.Coroutines.RunningCount);
        host.Run(60f);
        Assert.Equal(G1[0], flow.currentTargetColor);
    }

    [Fact]
    public void Without_a_mode_the_glow_stays_and_every_frame_says_so()
    {
        using var host = LevelFixtures.Host();
        var flow = Flow(new Material("buildingsMat", Color.Gray), arcade: false, story: false, G0);
        host.Step(10);
        Assert.Equal(G0[0], flow.currentTargetColor);
        Assert.InRange(host.Runtime.Log.Lines.Count(l => l == "Error Please Enable any one mode arcade or story"), 9, 11);
    }

    [Theory]
    [InlineData(60f, 5f / 60f)]
    [InlineData(10f, 0.5f)]
    [InlineData(5f, 1f)]
    [InlineData(2f, 1f)]
    public void Each_frame_eases_the_shared_material_by_speed_times_frame_time_at_most_all_the_way(float fps, float share)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 }, 1f / fps);
        var mat = new Material("buildingsMat", Color.Gray);
        // From zero towards a target of all ones, a channel after one frame is the share itself,
        // min(1, 5 / fps): 10 fps gives 0.5, while 2 fps would give 2.5 and is capped at 1.
        mat.SetColor(Material.EmissionColor, new Color(0, 0, 0, 0));
        var flow = Flow(mat, arcade: true, story: false, new[] { new Color(1, 1, 1, 1) });
        host.Step();
        var glow = mat.GetColor(Material.EmissionColor);
        Assert.Equal(share, glow.r, 4);
        Assert.Equal(share, glow.a, 4);
        Assert.Equal(new Color(1, 1, 1, 1), flow.currentTargetColor);
    }

    [Fact]
    public void A_flow_without_gradients_stays_off_instead_of_failing()
    {
        using var host = LevelFixtures.Host();
        var mat = new Material("buildingsMat", Color.Gray);
        var flow = Flow(mat, arcade: true, story: false);
        // The first flow has no gradient at all, this one a single gradient without keys. Both
        // must switch themselves off and leave the material's glow as it was.
        var empty = Flow(mat, arcade: true, story: false, Array.Empty<Color>());
        host.Step(3);
        Assert.False(flow.Enabled);
        Assert.False(empty.Enabled);
        Assert.Equal(Color.Black, mat.GetColor(Material.EmissionColor));
    }
}
