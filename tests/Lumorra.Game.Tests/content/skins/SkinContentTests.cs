/*
 * Checks the skins file from two sides: the shipped skins must be numerous and distinct, and
 * broken JSON must be refused with exact messages. Loading gathers the problems of the whole file
 * into one SkinContentException instead of stopping at the first, and the tests compare that list
 * in order.
 */
namespace Lumorra.Game.Tests.Content.Skins;

/// <summary>The skins file: enough looks, each its own, and broken content reported in full.</summary>
public class SkinContentTests
{
    [Fact]
    public void The_shipped_skins_are_all_different_and_cover_every_kind_of_look()
    {
        var looks = SkinLibrary.Shipped;
        Assert.True(looks.Count >= 15);
        Assert.Null(looks[0].Material); // the free skin wears the level's colour
        Assert.All(looks.Skip(1), l => Assert.NotNull(l.Material));
        // A repeated name would shrink the distinct count below the number of skins.
        Assert.Equal(looks.Count, looks.Select(l => l.Name).Distinct().Count());
        // No two skins share the same look.
        var signatures = looks.Skip(1).Select(l =>
        {
            // The signature holds what shows on the ring, leaving the name out. The particle style
            // is part of it, so two skins with equal materials still differ if one leaves a trail
            // and the other sparkles.
            var m = l.Material!;
            return (m.Color, m.Pattern, m.GetColor(Material.PatternColor), m.PatternCount, m.Metallic, m.GetColor(Material.EmissionColor), l.Particles?.Style);
        }).ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
        var materials = looks.Skip(1).Select(l => l.Material!).ToList();
        // From here on, each kind of look must appear at least once, so dropping the last striped,
        // metallic or glowing skin fails the test.
        Assert.Contains(materials, m => m.Pattern == SurfacePattern.Stripes);
        Assert.Contains(materials, m => m.Pattern == SurfacePattern.InnerOuter);
        Assert.Contains(materials, m => m.Metallic > 0.5f);
        Assert.Contains(materials, m => m.HasProperty(Material.EmissionColor));
        Assert.Contains(looks, l => l.Particles?.Style == SkinParticleStyle.Trail);
        Assert.Contains(looks, l => l.Particles?.Style == SkinParticleStyle.Sparkle);
    }

    [Fact]
    public void A_broken_skins_file_names_every_problem_with_its_path()
    {
        // Skin 0 is valid and must add no problem; skins 1 and 2 hold two and three faults.
        const string json = """
            { "skins": [
              { "name": "Free", "levelColor": true },
              { "name": "A", "color": "red", "pattern": "zigzag", "patternColor": "#FFFFFF" },
              { "name": "B", "color": "#FFFFFF", "metallic": 3, "particles": { "style": "smoke", "colors": [] } }
            ] }
            """;
        var e = Assert.Throws<SkinContentException>(() => SkinLibrary.Load("skins.json", json));
        // The order counts: for skin 2 the particle problems come before the metallic one,
        // although metallic is written first in the file.
        Assert.Equal(new[]
        {
            "skins.json: $.skins[1].color: not a colour (use #RRGGBB)",
            "skins.json: $.skins[1].pattern: unknown pattern \"zigzag\" (use stripes or inner-outer)",
            "skins.json: $.skins[2].particles.style: unknown style \"smoke\" (use trail or sparkle)",
            "skins.json: $.skins[2].particles.colors: needs at least one colour",
            "skins.json: $.skins[2].metallic: expected a number from 0 to 1",
        }, e.Problems);
    }

    [Theory]
    [InlineData("[]", "skins.json: $.skins: expected an array of skins")]
    [InlineData("{ \"skins\": [] }", "skins.json: $.skins: there must be at least one skin (skin 0 is free)")]
    [InlineData("{ \"skins\": [ ", "skins.json: $: not valid JSON")]
    public void A_skins_file_without_skins_is_refused(string json, string problem)
    {
        // Exactly one problem may be reported. Only its beginning is compared, so the JSON case
        // may go on with details of the parse error.
        var e = Assert.Throws<SkinContentException>(() => SkinLibrary.Load("skins.json", json));
        Assert.StartsWith(problem, Assert.Single(e.Problems));
    }
}
