namespace Lumorra.Game.Tests.Tools.Levels;

/// <summary>The flash counting and the colour-vision check the tools run over the shipped tracks.</summary>
public class AccessibilityChecksTests
{
    /// <summary>A run of frames where <paramref name="share"/> of the points swing between two levels at <paramref name="hertz"/>.</summary>
    static FlashAnalysis Flicker(double hertz, float share, float dark, float light, double seconds = 3)
    {
        const int Points = 100;
        var a = new FlashAnalysis(Points);
        var frame = new float[Points];
        for (int f = 0; f < seconds * 60; f++)
        {
            double t = f / 60.0;
            bool on = ((int)Math.Floor(t * hertz * 2)) % 2 == 1;
            for (int i = 0; i < Points; i++) frame[i] = i < share * Points && on ? light : dark;
            a.Add(frame, t);
        }
        return a;
    }

    public static TheoryData<double, float, float, float, bool> Flickers() => new()
    {
        // hertz, share of the view, dark, light, passes
        { 5, 1f, 0.05f, 0.9f, false },     // the whole view, five times a second
        { 5, 0.3f, 0.05f, 0.9f, false },   // a third of it
        { 5, 0.2f, 0.05f, 0.9f, true },    // a fifth: too small an area
        { 3, 1f, 0.05f, 0.9f, true },      // three a second is the limit, not over it
        { 10, 1f, 0.85f, 0.95f, true },    // both states light: not a flash
        { 10, 1f, 0.40f, 0.45f, true },    // a change under a tenth: not a flash
    };

    [Theory]
    [MemberData(nameof(Flickers))]
    public void Flashes_fail_above_three_a_second_over_a_quarter_of_the_view(double hertz, float share, float dark, float light, bool passes)
    {
        var a = Flicker(hertz, share, dark, light);
        Assert.Equal(passes, a.Passed);
    }

    [Fact]
    public void The_simulation_keeps_greys_grey_and_merges_what_a_deficiency_cannot_tell_apart()
    {
        foreach (var d in Enum.GetValues<ColourScience.Deficiency>())
        {
            var grey = ColourScience.Simulate(new Color(0.5f, 0.5f, 0.5f), d);
            Assert.InRange(ColourScience.DeltaE(grey, new Color(0.5f, 0.5f, 0.5f)), 0, 1.5f);
        }
        // A red and a green of the same lightness, far apart for normal vision, close for protanopia.
        Color red = Color.FromHex("#C86400"), green = Color.FromHex("#7C8C00");
        Assert.True(ColourScience.DeltaE(red, green) > 30);
        Assert.True(ColourScience.DeltaE(ColourScience.Simulate(red, ColourScience.Deficiency.protanopia), ColourScience.Simulate(green, ColourScience.Deficiency.protanopia)) < 15);
        Assert.Equal(21f, ColourScience.ContrastRatio(Color.White, Color.Black), 1);
    }

    [Fact]
    public void With_the_matching_option_every_hazard_keeps_apart_from_the_road_and_the_sky()
    {
        var rows = VisionCheck.Measure();
        var checkedRows = rows.Where(r => r.Checked).ToList();
        Assert.Equal(3, checkedRows.Count);
        Assert.All(checkedRows, r => Assert.True(r.Passed, $"{r.Option} seen with {r.Vision}: enemy {r.Enemy:0.0}, obstacle {r.Obstacle:0.0}"));
    }
}
