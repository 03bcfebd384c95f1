namespace Lumorra.Engine.Tests.Rendering;

/// <summary>A material's surface (pattern, metal) travels with its copies; a preview turns about the view's vertical after its tilt.</summary>
public class MaterialAndPreviewTests
{
    [Fact]
    public void A_renderers_own_copy_keeps_the_pattern_the_metal_and_both_colours()
    {
        var m = new Material("striped", Color.White) { Pattern = SurfacePattern.Stripes, PatternCount = 6, Metallic = 0.8f };
        m.SetColor(Material.PatternColor, Color.Red);
        var copy = m.Clone();
        Assert.Equal((SurfacePattern.Stripes, 6, 0.8f, Color.Red, Color.White), (copy.Pattern, copy.PatternCount, copy.Metallic, copy.GetColor(Material.PatternColor), copy.Color));
        copy.SetColor(Material.PatternColor, Color.Blue);
        Assert.Equal(Color.Red, m.GetColor(Material.PatternColor));
    }

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(1.0, 90f)]
    [InlineData(5.0, 90f)] // whole turns drop out
    public void A_preview_spins_about_the_vertical_after_its_tilt(double seconds, float degrees)
    {
        var view = new MeshView { EulerAngles = new Vector3(90, 0, 0), SpinSpeed = 90f };
        // Tipped forward, the hole axis (+y) points along +z; the spin then turns it about +y.
        var axis = Vector3.Transform(Vector3.UnitY, view.RotationAt(seconds));
        float rad = degrees * MathF.PI / 180f;
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad));
        Assert.True(Vector3.Distance(expected, axis) < 1e-4f, $"{axis} vs {expected}");
    }

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(1.0, 30f)]  // a quarter of the pace's turn: the full swing
    [InlineData(3.0, -30f)]
    [InlineData(2.0, 0f)]
    public void A_swinging_preview_stays_within_its_swing(double seconds, float degrees)
    {
        var view = new MeshView { SpinSpeed = 90f, SwingDegrees = 30f };
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, view.RotationAt(seconds));
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, expected), forward) < 1e-4f, $"{forward}");
    }
}
