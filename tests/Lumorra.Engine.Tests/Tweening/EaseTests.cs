/*
 * Pins down the Ease curves and the parsing of their names. Theories fed by AllEasings hold every
 * EaseType to the shared rules: exact ends, clamping, no jump near the ends, and a name that
 * parses back. Tables of fixed values then check the shape of single curves, and further tests
 * cover the punch curve and the spellings accepted or refused in content.
 */
namespace Lumorra.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a new EaseType is put through the shared rules without being
    /// listed here.
    /// </summary>
    public static TheoryData<EaseType> AllEasings()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_starts_at_0_and_ends_at_1(EaseType ease)
    {
        // Compared without a tolerance: a tween that ends must land on its target and not merely
        // near it.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        // Out of range progress is clamped, never extrapolated.
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_is_close_to_its_ends_next_to_them(EaseType ease)
    {
        // No jump at either end (the expo curves are the classic trap: 2^-10 at 0 without care).
        Assert.InRange(Ease.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // As a float, 1 - 1e-6 is still below 1, so the curve itself is evaluated here and not the
        // clamp.
        Assert.InRange(Ease.Evaluate(ease, 1 - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutQuad, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.EaseInQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.EaseOutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.EaseOutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.EaseInOutQuint, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInSine, 0.5f, 0.29289322f)]
    [InlineData(EaseType.EaseOutSine, 0.5f, 0.70710678f)]
    [InlineData(EaseType.EaseInOutSine, 0.25f, 0.14644661f)]
    [InlineData(EaseType.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.EaseInOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.EaseInCirc, 0.5f, 0.13397460f)]
    [InlineData(EaseType.EaseOutCirc, 0.5f, 0.86602540f)]
    [InlineData(EaseType.EaseInOutCirc, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.EaseInOutBack, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutBack, 0.25f, -0.09968184f)]
    [InlineData(EaseType.EaseInElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.EaseOutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.EaseInOutElastic, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.EaseInOutBounce, 0.5f, 0.5f)]
    [InlineData(EaseType.Spring, 0.5f, 1.0510158f)]
    [InlineData(EaseType.Punch, 0.5f, 1.25f)]
    public void Standard_values_inside(EaseType ease, float t, float expected)
    {
        // Values outside 0 to 1 are intended for the curves that overshoot. EaseInBack at 0.5
        // gives -0.0876975, and EaseOutBack mirrors it: 1 + 0.0876975 = 1.0876975. The bounce pair
        // mirrors the same way, 1 - 0.765625 = 0.234375.
        Assert.Equal(expected, Ease.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void Punch_curve_springs_back_to_exactly_zero()
    {
        // Exact zeros at both ends, so an offset scaled by this curve vanishes completely at rest.
        Assert.Equal(0f, Ease.PunchCurve(0f));
        Assert.Equal(0f, Ease.PunchCurve(1f));
        // A twelfth of the way in, the jolt is already at 80 to 90 percent; by a quarter it has
        // crossed to the other side.
        Assert.InRange(Ease.PunchCurve(1f / 12f), 0.8f, 0.9f);
        Assert.True(Ease.PunchCurve(0.25f) < 0, "it swings back past rest");
    }

    [Theory]
    [InlineData("linear", EaseType.Linear)]
    [InlineData("easeOutBack", EaseType.EaseOutBack)]
    [InlineData("easeInOutBack", EaseType.EaseInOutBack)]
    [InlineData("EaseInOutBack", EaseType.EaseInOutBack)]
    [InlineData("easeOutExpo", EaseType.EaseOutExpo)]
    [InlineData("easeOutExponential", EaseType.EaseOutExpo)]
    [InlineData("easeInOutCircular", EaseType.EaseInOutCirc)]
    [InlineData("ease_in_out_quint", EaseType.EaseInOutQuint)]
    [InlineData("spring", EaseType.Spring)]
    [InlineData("punch", EaseType.Punch)]
    public void Names_from_content_parse(string name, EaseType expected)
    {
        // The rows show what the parser tolerates: either case for the first letter, underscores
        // between words, and the long forms "Exponential" and "Circular".
        Assert.Equal(expected, Ease.Parse(name));
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_parses_from_its_camel_case_name(EaseType ease)
    {
        var name = ease.ToString();
        // Only the first letter is lowered, so EaseInQuad is looked up as "easeInQuad".
        Assert.Equal(ease, Ease.Parse(char.ToLowerInvariant(name[0]) + name[1..]));
    }

    [Theory]
    [InlineData("easeSideways")]
    [InlineData("")]
    [InlineData("easeOut")]
    public void Unknown_names_are_refused(string name)
    {
        var e = Assert.Throws<FormatException>(() => Ease.Parse(name));
        Assert.Contains(name, e.Message);
        // TryParse must agree with Parse, answering false where Parse throws. "easeOut" is refused
        // too: it gives a direction but no curve.
        Assert.False(Ease.TryParse(name, out _));
    }
}
