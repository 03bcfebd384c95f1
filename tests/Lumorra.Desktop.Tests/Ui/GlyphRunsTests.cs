using Raylib_cs;
using Xunit.Abstractions;
using RColor = Raylib_cs.Color;

namespace Lumorra.Desktop.Tests.Ui;

/// <summary>
/// The UI's glyphs drawn grouped by texture: fewer draw calls, never another picture. Runs that overlap keep their order,
/// a shape sees what it would cover, shapes find a solid texel to draw from, and real screens look the same to the pixel
/// grouped or drawn in order.
/// </summary>
public sealed class GlyphRunsTests(ITestOutputHelper output) : DesktopTestBase
{
    static Texture2D Tex(uint id) => new() { Id = id, Width = 64, Height = 64, Mipmaps = 1 };

    /// <summary>Runs of one quad each: (texture, x, y, size); what was drawn, as each quad's tint red (its run's number), in order.</summary>
    static (List<int> Order, int Groups) Draw(params (uint Texture, float X, float Y, float Size)[] runs)
    {
        var order = new List<int>();
        var glyphs = new GlyphRuns((_, _, _, tint) => order.Add(tint.R));
        for (int i = 0; i < runs.Length; i++)
        {
            var (t, x, y, size) = runs[i];
            glyphs.Begin(Tex(t), null);
            glyphs.Add(new Rectangle(0, 0, 8, 8), new Rectangle(x, y, size, size), new RColor((byte)i, (byte)0, (byte)0, (byte)255));
        }
        glyphs.Flush();
        return (order, glyphs.Groups);
    }

    public static TheoryData<string, (uint, float, float, float)[], int[], int> Cases() => new()
    {
        // Two outlined labels apart: both outlines, then both fills.
        { "labels apart", [(2, 0, 0, 20), (1, 0, 0, 20), (3, 100, 0, 20), (1, 100, 0, 20)], [0, 2, 1, 3], 3 },
        // One label over another: nothing of the upper one may come before the lower one's fill.
        { "labels overlapping", [(2, 0, 0, 20), (1, 0, 0, 20), (2, 10, 5, 20), (1, 10, 5, 20)], [0, 1, 2, 3], 4 },
        // Boxes that only touch count as meeting (a pixel on the edge may be both).
        { "labels touching", [(2, 0, 0, 20), (1, 0, 0, 20), (2, 20, 0, 20), (1, 20, 0, 20)], [0, 1, 2, 3], 4 },
        // Plain labels of one atlas: one draw call.
        { "one atlas", [(1, 0, 0, 20), (1, 50, 0, 20), (1, 0, 0, 20)], [0, 1, 2], 1 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Runs_are_grouped_by_texture_where_no_overlap_forbids(string name, (uint, float, float, float)[] runs, int[] expected, int groups)
    {
        var (order, made) = Draw(runs);
        Assert.True(expected.SequenceEqual(order), $"{name}: drawn {string.Join(",", order)}, expected {string.Join(",", expected)}");
        Assert.Equal(groups, made);
    }

    [Fact]
    public void Any_two_overlapping_runs_are_drawn_in_their_order_and_every_run_once()
    {
        var random = new Random(24);
        for (int trial = 0; trial < 200; trial++)
        {
            var runs = new (uint, float, float, float)[random.Next(1, 40)];
            for (int i = 0; i < runs.Length; i++) runs[i] = ((uint)random.Next(1, 5), random.Next(0, 200), random.Next(0, 200), random.Next(1, 40));
            var (order, groups) = Draw(runs);
            Assert.Equal(Enumerable.Range(0, runs.Length), order.Order());
            Assert.InRange(groups, 1, runs.Length);
            bool Meet(int a, int b) => runs[a].Item2 <= runs[b].Item2 + runs[b].Item4 && runs[b].Item2 <= runs[a].Item2 + runs[a].Item4
                && runs[a].Item3 <= runs[b].Item3 + runs[b].Item4 && runs[b].Item3 <= runs[a].Item3 + runs[a].Item4;
            for (int a = 0; a < runs.Length; a++)
                for (int b = a + 1; b < runs.Length; b++)
                    if (Meet(a, b)) Assert.True(order.IndexOf(a) < order.IndexOf(b), $"trial {trial}: run {b} drawn before run {a} it overlaps");
        }
    }

    [Fact]
    public void A_shape_meets_only_what_is_held_back_under_it_and_nothing_after_a_flush()
    {
        var glyphs = new GlyphRuns((_, _, _, _) => { });
        glyphs.Begin(Tex(1), null);
        glyphs.Add(new Rectangle(0, 0, 8, 8), new Rectangle(10, 10, 20, 20), new RColor(255, 255, 255, 255));
        Assert.True(glyphs.Meets(25, 25, 60, 60));
        Assert.True(glyphs.Meets(30, 0, 40, 5) == false && glyphs.Meets(31, 10, 50, 30) == false);
        // A flipped quad (negative size) covers the same box.
        glyphs.Begin(Tex(2), null);
        glyphs.Add(new Rectangle(0, 0, 8, 8), new Rectangle(100, 100, -20, -20), new RColor(255, 255, 255, 255));
        Assert.True(glyphs.Meets(85, 85, 86, 86));
        glyphs.Flush();
        Assert.False(glyphs.Meets(0, 0, 1000, 1000));
        Assert.Equal(2u, glyphs.LastTexture.Id);
    }

    [Fact]
    public void A_solid_texel_lies_inside_a_full_aligned_block_or_there_is_none()
    {
        const int W = 32, H = 24;
        var coverage = new byte[W * H];
        // A full 9 x 9 stroke at (5, 5): the first block aligned to 4 texels inside it starts at (8, 8).
        for (int y = 5; y < 14; y++) for (int x = 5; x < 14; x++) coverage[y * W + x] = 255;
        Assert.Null(SolidTexel.Find(coverage, W, H));
        for (int y = 5; y < 17; y++) for (int x = 5; x < 17; x++) coverage[y * W + x] = 255;
        var found = SolidTexel.Find(coverage, W, H);
        Assert.NotNull(found);
        var r = found.Value;
        // Sampled bilinearly anywhere in it, at the first two mipmap levels, nothing but the block is read.
        Assert.True(r.X - 1.5f >= 8 && r.X + r.Width + 1.5f <= 16 && r.Y - 1.5f >= 8 && r.Y + r.Height + 1.5f <= 16, $"{r.X},{r.Y} {r.Width}x{r.Height}");
        // One texel short of full breaks it.
        coverage[12 * W + 11] = 254;
        Assert.Null(SolidTexel.Find(coverage, W, H));
    }

    [Fact]
    public void Every_screen_looks_the_same_to_the_pixel_with_glyphs_grouped_or_drawn_in_order_and_allocates_nothing()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        using var window = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        window.Open();
        headless.Open(0);
        headless.Step(10);
        var rt = headless.Runtime;
        void Click(string name) => Assert.True(rt.AllObjects().First(o => o.Name == name && o.ActiveInHierarchy).GetComponent<Button>()!.Click(), name);
        var screens = new (string Name, Action Go)[]
        {
            ("menu", () => { }),
            ("settings", () => Click("settingOnBtn")),
            ("skins", () => { Click("settingOffBtn"); headless.Step(30); Click("skinBtn"); }),
            ("levels", () => { Click("skinsMenuParentCloseBtn"); headless.Step(30); Click("LevelsBtn"); }),
            ("play", () => { Click("levelsMenuParentCloseBtn"); headless.Step(30); GameplayManager._instance!.PlayBtnFunc(); headless.Run(3f); }),
            ("pop-up", () => GameplayManager._instance!.PopUpMsgParentEnableFunc("noInternet")),
            // What a batch could go stale on: other glyph sizes and atlases (the text size, a language's fonts rebuilt), another window size.
            ("play, text at 150 %", () => UiSystem.Of(rt).TextScale = 1.5f),
            ("play in Japanese", () => Assert.Equal("ja", Texts.Use("ja"))),
            ("a larger window", () => { Raylib.SetWindowSize(720, 1000); window.PollInput(); }),
        };
        foreach (var (name, go) in screens)
        {
            go();
            headless.Step(20);
            for (int i = 0; i < 5; i++) window.Draw();
            // Holding glyphs back and grouping them allocates nothing once a screen's fonts are in.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) window.Draw();
            Assert.True(GC.GetAllocatedBytesForCurrentThread() == before, $"{name}: drawing allocated {GC.GetAllocatedBytesForCurrentThread() - before} B in 5 frames");
            var (groups, runs) = window.LastGlyphBatches;
            var grouped = Shot(window, name + "-grouped", true);
            var inOrder = Shot(window, name + "-in-order", false);
            output.WriteLine($"{name}: {runs} glyph runs in {groups} draw calls");
            Assert.True(runs > 0, $"{name}: no text drawn");
            int differ = 0;
            for (int i = 0; i < grouped.Length; i++) if (grouped[i] != inOrder[i]) differ++;
            Assert.True(differ == 0, $"{name}: {differ} bytes differ grouped and in order ({TempFolder})");
        }
    }

    unsafe byte[] Shot(WindowHost window, string name, bool grouped)
    {
        window.GroupsGlyphs = grouped;
        string path = Path.Combine(TempFolder, name + ".png");
        window.SaveScreenshot(path);
        window.GroupsGlyphs = true;
        var image = Raylib.LoadImage(path);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            try
            {
                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(colours, bytes.Length).CopyTo(bytes);
                return bytes;
            }
            finally { Raylib.UnloadImageColors(colours); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
