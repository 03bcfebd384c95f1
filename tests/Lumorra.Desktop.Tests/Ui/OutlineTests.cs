using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Ui;

/// <summary>Outlined text: glyph coverage grown by a round outline, its mipmaps, the radius a label gets, and nothing made during play.</summary>
public sealed class OutlineTests(ITestOutputHelper output) : DesktopTestBase
{
    static byte[] Grow(byte[] src, int width, int radius)
    {
        var dst = new byte[src.Length];
        OutlineCoverage.Dilate(src, width, src.Length / width, radius, dst);
        return dst;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void One_covered_texel_grows_into_a_round_disc_of_the_radius(int radius)
    {
        int side = 2 * radius + 7, c = side / 2;
        var src = new byte[side * side];
        src[c * side + c] = 255;
        var grown = Grow(src, side, radius);
        byte At(int dx, int dy) => grown[(c + dy) * side + c + dx];
        for (int dy = -c; dy <= c; dy++)
            for (int dx = -c; dx <= c; dx++)
            {
                double d = Math.Sqrt(dx * dx + dy * dy);
                if (d <= radius) Assert.True(At(dx, dy) == 255, $"({dx},{dy}) at {d:0.00} is inside");
                if (d >= radius + 1) Assert.True(At(dx, dy) == 0, $"({dx},{dy}) at {d:0.00} is outside");
                // The same in every direction: a disc, not a square or a star.
                Assert.Equal(At(dx, dy), At(dy, dx));
                Assert.Equal(At(dx, dy), At(-dx, dy));
                Assert.Equal(At(dx, dy), At(dx, -dy));
            }
        // Fading with the distance between the radius and one texel more.
        Assert.InRange(At(radius, 1), 1, 254);
        Assert.True(At(radius, 1) > At(radius, 2));
    }

    [Fact]
    public void A_smooth_edge_moves_out_by_the_radius_and_stays_smooth()
    {
        // Every row: covered, then half a texel of edge, then empty.
        const int width = 12;
        byte[] row = { 255, 255, 255, 128, 0, 0, 0, 0, 0, 0, 0, 0 };
        var src = new byte[width * 5];
        for (int y = 0; y < 5; y++) row.CopyTo(src, y * width);
        var grown = Grow(src, width, 2);
        Assert.Equal(new byte[] { 255, 255, 255, 255, 255, 128, 0, 0, 0, 0, 0, 0 }, grown.AsSpan(2 * width, width).ToArray());
    }

    [Fact]
    public void Growing_stops_at_the_atlas_edges_and_never_wraps_into_the_next_row()
    {
        const int width = 6;
        var src = new byte[width * 6];
        src[0] = 255;                     // top-left corner
        src[3 * width + width - 1] = 255; // right edge, fourth row
        var grown = Grow(src, width, 2);
        Assert.Equal(255, grown[2]);
        Assert.Equal(255, grown[2 * width]);
        Assert.Equal(0, grown[width - 1]);               // the first row's far end
        Assert.Equal(0, grown[4 * width]);               // the row after the right-edge texel, at its start
        Assert.Equal(255, grown[3 * width + width - 3]); // two to the left of it
    }

    [Fact]
    public void Skipping_full_texels_inside_a_glyph_changes_nothing()
    {
        // Against the rule itself, every covered texel reaching out, on blobs with full insides and soft edges.
        var random = new Random(5);
        const int width = 23, height = 17;
        var src = new byte[width * height];
        for (int blob = 0; blob < 4; blob++)
        {
            int cx = random.Next(width), cy = random.Next(height), r = random.Next(2, 6);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    double edge = r - Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    int v = (int)Math.Clamp((edge + 0.5) * 255, 0, 255);
                    src[y * width + x] = (byte)Math.Max(src[y * width + x], v);
                }
        }
        foreach (int radius in new[] { 1, 2, 4 })
        {
            var expected = new byte[src.Length];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int best = src[y * width + x];
                    for (int qy = 0; qy < height; qy++)
                        for (int qx = 0; qx < width; qx++)
                        {
                            int c = src[qy * width + qx];
                            if (c == 0) continue;
                            double d = Math.Sqrt((qx - x) * (qx - x) + (qy - y) * (qy - y));
                            best = Math.Max(best, c - (int)MathF.Round(255 * ((float)d - radius)));
                        }
                    expected[y * width + x] = (byte)Math.Clamp(best, 0, 255);
                }
            Assert.Equal(expected, Grow(src, width, radius));
        }
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 2, 3)]
    [InlineData(5, 1, 3)]
    [InlineData(968, 1064, 11)]
    public void A_mip_chain_runs_down_to_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, OutlineCoverage.MipLevels(width, height));

    [Fact]
    public void Each_mip_level_is_the_rounded_mean_of_the_texels_under_it()
    {
        // 4×2: level 1 is 2×1, level 2 is 1×1.
        byte[] level0 = { 0, 255, 10, 20, 255, 255, 30, 41 };
        var chain = new byte[OutlineCoverage.ChainTexels(4, 2, 3)];
        Assert.Equal(8 + 2 + 1, chain.Length);
        level0.CopyTo(chain, 0);
        OutlineCoverage.BuildMips(chain, 4, 2, 3);
        Assert.Equal(new byte[] { 191, 25, 108 }, chain[8..]);

        // An odd level: 3×3 halves to 1×1, the mean of the 2×2 at its corner (as GL sizes it).
        var odd = new byte[OutlineCoverage.ChainTexels(3, 3, 2)];
        new byte[] { 100, 200, 9, 0, 100, 9, 9, 9, 9 }.CopyTo(odd, 0);
        OutlineCoverage.BuildMips(odd, 3, 3, 2);
        Assert.Equal(100, odd[9]);
    }

    [Theory]
    [InlineData(1.5f, 48, 26.3f, 3)]   // a level number: 2.7 texels
    [InlineData(4.5f, 96, 90f, 5)]     // the title: 4.8
    [InlineData(2f, 48, 48f, 2)]       // drawn at the atlas's own size
    [InlineData(3f, 96, 64f, 5)]       // 4.5: halves round up
    [InlineData(0.3f, 24, 24f, 1)]     // thinner than a pixel draws as one
    [InlineData(6f, 24, 6f, 0)]        // tiny text with a thick outline: offset copies
    [InlineData(2f, 24, 0f, 0)]
    public void The_outline_radius_is_the_width_in_atlas_texels_to_the_nearest_one(float width, int baseSize, float size, int radius) =>
        Assert.Equal(radius, OutlineCoverage.Radius(width, baseSize, size));

    [Fact]
    public void Shelf_packing_keeps_every_box_apart_inside_an_atlas_of_whole_steps()
    {
        (int, int)[] sizes = { (30, 40), (0, 12), (70, 10), (5, 44), (18, 18), (120, 30), (1, 1), (33, 41) };
        var at = new (int X, int Y)[sizes.Length];
        const int spacing = 8;
        var (w, h) = GlyphPacking.PackShelves(sizes, spacing, 8, at);
        Assert.Equal((0, 0), (w % 8, h % 8));
        for (int i = 0; i < sizes.Length; i++)
        {
            var (iw, ih) = sizes[i];
            Assert.True(at[i].X >= spacing && at[i].Y >= spacing && at[i].X + iw + spacing <= w && at[i].Y + ih + spacing <= h, $"box {i} at {at[i]} in {w}x{h}");
            for (int j = 0; j < i; j++)
            {
                var (jw, jh) = sizes[j];
                bool apart = at[i].X >= at[j].X + jw + spacing || at[j].X >= at[i].X + iw + spacing
                          || at[i].Y >= at[j].Y + jh + spacing || at[j].Y >= at[i].Y + ih + spacing;
                Assert.True(apart, $"boxes {j} at {at[j]} and {i} at {at[i]} keep {spacing} texels apart");
            }
        }
    }

    [Fact]
    public void After_the_scene_is_prepared_playing_a_track_to_its_celebration_makes_no_outline()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        WindowHost? window = null;
        var (host, pilot, ring) = PlayBenchmark.StartLevel(2, rt =>
        {
            window = new WindowHost(rt, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
            window.Open();
        });
        try
        {
            var w = window!;
            // The frames the boot screen would show: font sizes and outlines are made after them.
            for (int i = 0; i < 20; i++) { pilot.BeforeFrame(ring); host.Step(); w.Draw(); }
            var fonts = w.Fonts;
            Assert.Equal(0, fonts.OutlinesMadeWhileDrawing);
            int missed = fonts.GlyphsMissed;
            int frames = 0;
            // Gates, coins and their fly texts, the cheer-up banner, the finish line, the level-completed card.
            for (; frames < 60 * 120 && !StaticChecks.isLevelFinish; frames++) { pilot.BeforeFrame(ring); host.Step(); w.Draw(); }
            for (int i = 0; i < 400; i++) { host.Step(); w.Draw(); }
            output.WriteLine($"{frames} frames played; glyphs missed while drawing: {fonts.GlyphsMissed - missed} (last U+{fonts.LastMissed:X4})");
            Assert.True(StaticChecks.isLevelFinish, "the pilot finished the track");
            Assert.Equal(0, fonts.OutlinesMadeWhileDrawing);
            Assert.Equal(missed, fonts.GlyphsMissed);
        }
        finally
        {
            window?.Dispose();
            host.Dispose();
        }
    }

    [Fact]
    public void A_window_taking_another_size_prepares_the_outlines_of_its_new_scale()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        // A small window going full screen: its labels double in size.
        using var window = new WindowHost(headless.Runtime, new WindowOptions { Width = 270, Height = 480, Uncapped = true });
        window.Open();
        headless.Open(0);
        for (int i = 0; i < 120; i++) { headless.Step(); window.Draw(); }
        var before = headless.Runtime.ScreenSize;
        window.ToggleFullscreen();
        for (int i = 0; i < 10; i++) { window.PollInput(); headless.Step(); window.Draw(); }
        output.WriteLine($"{before} to {headless.Runtime.ScreenSize}");
        Assert.NotEqual(before, headless.Runtime.ScreenSize);
        Assert.Equal(0, window.Fonts.OutlinesMadeWhileDrawing);
    }
}
