using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumorra.Game.Tests.Tools.Levels;

/// <summary>`levels report` and `levels preview`: the figures on a track small enough to work out by hand, the picture, and broken input.</summary>
public class LevelToolsTests : GameTestBase
{
    readonly string _dir = Directory.CreateTempSubdirectory("lumorra-tools-").FullName;
    public override void Dispose() { Directory.Delete(_dir, recursive: true); base.Dispose(); }

    string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    // A 100-unit straight: a gate at 30 (opening 1.3), a bar at 45 (diameter 1.5, length 2), the finish at 90.
    const string Fixture = """
        { "name": "by hand", "set": "low", "order": 1, "playerType": "circleRing", "runs": ["forward 100"],
          "items": [{"item": "gate", "at": 30}, {"item": "core", "at": 45}, {"item": "finish", "at": 90}] }
        """;

    [Fact]
    public void The_report_figures_of_a_small_track_are_the_ones_worked_out_by_hand()
    {
        var loaded = LevelLoader.FromText("hand.json", Fixture, GameTheme.Create(), fairness: true);
        Assert.True(loaded.Ok, string.Join("\n", loaded.Problems));
        var f = LevelsReport.Measure("hand.json", loaded.Definition!, loaded.Template!, seeds: 5);

        // Sizes step by 0.05 and keep 0.08 clear of a hazard; the rim spans 0.35 to 0.5 of the size.
        // Gate: its frame starts 0.65 from the path, so 0.5 s + 0.08 <= 0.65 gives s <= 1.10; its face is at 29.8.
        //   From the start size 1.5 it needs 0.4, in view from the start: 29.8 / 14 - 0.4 / (2.3 / 0.6) = 2.02 s.
        // Bar: radius 0.75 on the path from 44 to 46, so 0.35 s - 0.08 >= 0.75 gives s >= 2.40.
        //   From 1.10 that is 1.3, after leaving the gate at 30.2: (44 - 30.2) / 14 - 1.3 / 3.833 = 0.647 s,
        //   and 1.3 in (44 - 30.2) / 14 = 0.986 s asks for 1.32 a second.
        Assert.Equal(100f, f.Length, 0.1f);
        Assert.Equal(2, f.Hazards);
        Assert.Equal(0.647f, f.ShortestWindow, 0.005f);
        Assert.Equal(44f, f.ShortestWindowAt, 0.01f);
        Assert.Equal(1.319f, f.LargestResizePerSecond, 0.005f);
        Assert.Equal("core 1 finish 1 gate 1", LevelsReport.CountsText(f.Counts));
        Assert.Equal((5, 5, 0), (f.Runs, f.Finished, f.Hits));
        Assert.Equal(20, f.Score); // +10 through the gate, +10 around the bar
        // Two hits are not the end: without input this track is finished with half the bar.
        Assert.False(f.LostWithoutInput);

        var gate = TrackAnalysis.Of(loaded.Template!).Hazards[0];
        Assert.Equal(2.024f, gate.Window, 0.005f);
    }

    [Fact]
    public void The_report_prints_one_line_per_track_and_reports_broken_files_without_a_trace()
    {
        var good = Write("good.json", Fixture);
        var broken = Write("broken.json", "{ \"name\": ");
        var unfair = Write("unfair.json", Fixture.Replace("\"at\": 45", "\"at\": 33"));
        var output = new StringWriter();
        Assert.Equal(1, LevelsReport.Run(new[] { good, broken, unfair }, output, seeds: 1));
        var text = output.ToString();
        Assert.Contains($"{broken}: $: not valid JSON", text);
        Assert.Contains($"{unfair}: $.items[1]: ", text);
        Assert.Matches(@"good\.json\s+circle\s+100\s+2\s+0\.65\s+1\.32\s+1/1 done, 0 hits,\s+20 pts,\s+0/0\s+c 100%\s+FINISHED", text);
        Assert.DoesNotContain("   at ", text);
    }

    [Fact]
    public void The_preview_is_a_png_whose_strip_shows_which_sizes_pass()
    {
        var file = Write("hand.json", Fixture);
        var output = new StringWriter();
        var outDir = Path.Combine(_dir, "pictures");
        Assert.Equal(0, LevelsPreview.Run(new[] { file }, outDir, output));
        var png = File.ReadAllBytes(Path.Combine(outDir, "hand.png"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

        // Read it back: chunks with good CRCs, then the pixels.
        int width = 0, height = 0, at = 8;
        var idat = new MemoryStream();
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len)), PlanCanvas.Crc32(png.AsSpan(at + 4, 4 + len)));
            if (type == "IHDR") { width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8)); height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12)); }
            if (type == "IDAT") idat.Write(png, at + 8, len);
            at += 12 + len;
        }
        Assert.Equal(1000, width);
        var raw = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress)) z.CopyTo(raw);
        var pixels = raw.ToArray();
        Assert.Equal(height * (1 + width * 3), pixels.Length);
        uint Pixel(int x, int y) { int i = y * (1 + width * 3) + 1 + x * 3; return (uint)(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]); }

        // The strip: 150 rows from size 3.0 down to 0.7, x from 70 to 960 over the track's 100 units.
        int top = Enumerable.Range(0, height).First(y => Pixel(500, y) == 0xE9ECEF);
        int X(float d) => 70 + (int)MathF.Round(d / 100f * 890);
        int Y(float s) => top + (int)MathF.Round((3f - s) / 2.3f * 149);
        Assert.Equal(0x52B788u, Pixel(X(30), Y(0.8f)));  // a small ring passes the gate
        Assert.Equal(0xD62828u, Pixel(X(30), Y(2.9f)));  // a large one hits it
        Assert.Equal(0xD62828u, Pixel(X(45), Y(0.8f)));  // the bar hits a small ring
        Assert.Equal(0x52B788u, Pixel(X(45), Y(2.95f))); // and lets a large one round it
        Assert.Equal(0xE9ECEFu, Pixel(X(70), Y(1.5f)));  // nothing in the way
    }

    [Fact]
    public void Every_shipped_track_has_its_plan_picture()
    {
        var files = LevelLibrary.FilesIn(LevelLibrary.ShippedFolder);
        Assert.Equal(30, files.Length);
        var output = new StringWriter();
        Assert.Equal(0, LevelsPreview.Run(files, _dir, output));
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(_dir, Path.GetFileNameWithoutExtension(f) + ".png")).Length > 10_000, f));
    }

    [Fact]
    public void The_preview_reports_broken_files_and_draws_the_rest()
    {
        var output = new StringWriter();
        var missing = Path.Combine(_dir, "missing.json");
        var good = Write("good.json", Fixture);
        Assert.Equal(1, LevelsPreview.Run(new[] { missing, good }, _dir, output));
        Assert.StartsWith($"{missing}: $: cannot read the file:", output.ToString());
        Assert.True(File.Exists(Path.Combine(_dir, "good.png")));
    }
}
