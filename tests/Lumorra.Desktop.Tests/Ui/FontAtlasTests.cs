/*
 * Compares GlyphPacking with raylib's own atlas generator, then draws letters through FontCache
 * and inspects the pixels. Glyphs supplies the packing test with either real font glyphs or
 * made-up boxes, in native memory that the test must release. The drawing test needs a display and
 * an open window, since it reads back the frame it has drawn. Either test reports a skip and
 * returns when the machine lacks what it needs.
 */
using Raylib_cs;
using Color = Raylib_cs.Color;
using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Ui;

/// <summary>The font atlases: glyphs where raylib's own atlas has them, in a texture that draws white with coverage.</summary>
public sealed unsafe class FontAtlasTests(ITestOutputHelper output)
{
    public static TheoryData<string> GlyphSets => new() { "game font 24", "game font 48", "game font 96", "boxes" };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Glyphs_sit_where_raylibs_atlas_puts_them_in_an_atlas_that_holds_them_all(string set)
    {
        // The last value tells which way the glyphs were allocated, and so how they must be freed.
        var glyphs = Glyphs(set, out int count, out int fontSize, out bool owned);
        if (glyphs == null) { output.WriteLine("Skipped: no TTF font on this machine"); return; }
        try
        {
            var sizes = new (int Width, int Height)[count];
            for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
            var at = new (int X, int Y)[count];
            var (w, h) = GlyphPacking.Pack(sizes, fontSize, FontCache.Padding, at);

            Rectangle* recs;
            // Raylib allocates the rectangle array as well as the image, so both are released in
            // the inner finally block.
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, fontSize, FontCache.Padding, 0);
            try
            {
                // Width must equal raylib's, as rows break at the same places only then; height
                // may be smaller but never larger.
                Assert.Equal(atlas.Width, w);
                Assert.True(h <= atlas.Height, $"{w}x{h} is no taller than raylib's {atlas.Width}x{atlas.Height}");
                for (int i = 0; i < count; i++)
                {
                    Assert.Equal(((int)recs[i].X, (int)recs[i].Y), at[i]);
                    // Equal positions alone do not prove a fit, since this atlas may be shorter
                    // than raylib's, so right and bottom edges are checked with their padding.
                    Assert.True(at[i].X + sizes[i].Width + FontCache.Padding <= w && at[i].Y + sizes[i].Height + FontCache.Padding <= h, $"glyph {i} and its padding inside {w}x{h}");
                }
                Assert.Equal(0, h % 32);
            }
            finally
            {
                Raylib.UnloadImage(atlas);
                Raylib.MemFree(recs);
            }
        }
        finally
        {
            // Font data is freed as raylib loaded it, in one call; the boxes need each image
            // unloaded before the array that holds them.
            if (owned) Raylib.UnloadFontData(glyphs, count);
            else { for (int i = 0; i < count; i++) Raylib.UnloadImage(glyphs[i].Image); Raylib.MemFree(glyphs); }
        }
    }

    /// <summary>
    /// Returns null with a count of 0 when no font is found. Otherwise the caller owns the native
    /// array and its images, and fromFont selects the way to free them.
    /// </summary>
    static GlyphInfo* Glyphs(string set, out int count, out int fontSize, out bool fromFont)
    {
        fromFont = false;
        count = fontSize = 0;
        if (set == "boxes")
        {
            // Sizes that force several rows, a glyph as wide as a row's end and empty ones.
            int[] widths = { 40, 0, 63, 12, 80, 80, 5, 33, 70, 1, 64, 20 };
            // Four rounds of 12 widths give 48 boxes, with heights from 10 to 57, all below the
            // font size of 64.
            count = widths.Length * 4;
            fontSize = 64;
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            for (int i = 0; i < count; i++)
            {
                int w = widths[i % widths.Length];
                glyphs[i] = new GlyphInfo { Value = 33 + i, Image = Raylib.GenImageColor(Math.Max(w, 1), 10 + i % 50, Color.White) };
                // The image is made at least 1 pixel wide so that it has real memory to free, then
                // its width is set back, which is how a glyph of width 0 arises.
                glyphs[i].Image.Width = w;
            }
            return glyphs;
        }
        var path = FontLocator.Find();
        if (path == null) return null;
        // The size is the last word of the set's name, so "game font 48" gives 48.
        fontSize = int.Parse(set.Split(' ')[^1]);
        fromFont = true;
        var cps = FontCache.Codepoints();
        var bytes = File.ReadAllBytes(path);
        // The arrays are pinned because raylib reads them through raw pointers while the collector
        // could otherwise move them.
        fixed (byte* data = bytes)
        fixed (int* c = cps)
        {
            count = cps.Length;
            return Raylib.LoadFontData(data, bytes.Length, fontSize, c, cps.Length, FontType.Default);
        }
    }

    [Fact]
    public void Text_draws_in_its_colour_over_what_is_behind_it_and_leaves_the_rest_untouched()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        using var headless = DemoScene.CreateHost();
        using var host = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        host.Open();
        // Declared after the window host, so it is disposed first, while the window's graphics
        // context still exists.
        using var fonts = new FontCache(FontLocator.Find());
        foreach (int size in new[] { 20, 40, 90 })
        {
            var atlas = fonts.For(size);
            var bg = new Color(30, 90, 160, 255);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            // Bars of solid coverage side by side, with gaps between them.
            for (int i = 0; i < 4; i++) atlas.DrawGlyph('I', new System.Numerics.Vector2(20 + i * size, 20), size, new Color(250, 200, 40, 255));
            // Raylib queues its quads; without this flush the letters might not yet be in the
            // frame that is read back.
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                // Every pixel is the backdrop, the letter or a blend of the two: nothing darker, as an
                // opaque glyph box (coverage read as grey) would be.
                int text = 0, backdrop = 0, dark = 0;
                // The area reaches past the fourth letter, which starts at 20 + 3 × size, so
                // backdrop beside the text is counted too.
                for (int y = 0; y < 20 + size * 2; y++)
                    for (int x = 0; x < 20 + 5 * size; x++)
                    {
                        var c = Raylib.GetImageColor(shot, x, y);
                        if (Math.Abs(c.R - 250) < 8 && Math.Abs(c.G - 200) < 8 && Math.Abs(c.B - 40) < 8) text++;
                        else if (Math.Abs(c.R - bg.R) < 4 && Math.Abs(c.G - bg.G) < 4 && Math.Abs(c.B - bg.B) < 4) backdrop++;
                        // The backdrop sums to 280 and the letter colour to 490, so a true blend
                        // lies between them. A sum below 268 is darker than either, with 12
                        // allowed for rounding.
                        if (c.R + c.G + c.B < bg.R + bg.G + bg.B - 12) dark++;
                    }
                output.WriteLine($"size {size}: text {text}, backdrop {backdrop}, darker {dark}");
                // The bound grows with the size: at 20 more than 80 pixels must show the letter
                // colour, at 90 more than 360.
                Assert.True(text > 4 * size, $"size {size}: the letters show in their colour ({text} px)");
                Assert.True(backdrop > 2 * text, $"size {size}: around and between them the backdrop stays ({backdrop} px)");
                Assert.Equal(0, dark);
            }
            finally { Raylib.UnloadImage(shot); }
        }
    }
}
