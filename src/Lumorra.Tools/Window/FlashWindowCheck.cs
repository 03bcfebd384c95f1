namespace Lumorra.Tools.Window;

/// <summary>
/// <c>lumorra levels flash</c>: plays shipped tracks with the pilot in a window, as the game draws them (particles
/// included), from play through the finish and its celebration, and measures every frame's luminance on a grid
/// over the view with <see cref="FlashAnalysis"/>. One line per track; exit 1 when a track flashes too often.
/// </summary>
public static class FlashWindowCheck
{
    const int Columns = 54, Rows = 96;
    // Blocks of the view whose mean luminance is followed: as flash analysers do, a flash is a change of an area,
    // not of a point that a small moving thing (a confetti piece, a coin) crosses. 6 × 8 blocks of 9 × 12 points.
    const int BlockColumns = 6, BlockRows = 8;
    const int CelebrationFrames = 300;

    public static int Run(TextWriter output, int? onlyLevel)
    {
        if (WindowHost.DisplayMissing(out var why)) throw new NoDisplayException(why);
        int tracks = LevelLibrary.Shipped.Definitions.Count;
        output.WriteLine($"Flash check: frames read back from a 540x960 window, {Columns}x{Rows} points averaged in {BlockColumns}x{BlockRows} blocks; a flash is a pair of opposing luminance changes of at least {FlashAnalysis.MinChange} with the darker below {FlashAnalysis.DarkBelow};");
        output.WriteLine($"a track fails when more than {FlashAnalysis.MaxFlashesPerSecond} flashes in one second cover more than {FlashAnalysis.MaxAreaShare:0%} of the view at once.");
        bool ok = true;
        (int Level, FlashAnalysis A)? busiest = null;
        for (int level = onlyLevel ?? 1; level <= (onlyLevel ?? tracks); level++)
        {
            var a = Measure(level);
            output.WriteLine($"  level {level,2}: {a.Frames} frames, worst {a.WorstShare:0.0%} of the view flashing too often (at {a.WorstAt:0.0} s), most flashes at one point in a second {a.MostFlashes}, {a.Changes} changes in all: {(a.Passed ? "pass" : "FAIL")}");
            ok &= a.Passed;
            if (busiest == null || a.Changes / (double)a.Frames > busiest.Value.A.Changes / (double)busiest.Value.A.Frames) busiest = (level, a);
        }
        if (busiest is { } b) output.WriteLine($"busiest track: level {b.Level} ({b.A.Changes / (double)b.A.Frames:0.00} changes a frame), worst share {b.A.WorstShare:0.0%}, most flashes at one point {b.A.MostFlashes} a second");
        return ok ? 0 : 1;
    }

    /// <summary>The mean of each block of points.</summary>
    public static void Average(float[] grid, float[] blocks)
    {
        Array.Clear(blocks);
        int bw = Columns / BlockColumns, bh = Rows / BlockRows;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                blocks[(r / bh) * BlockColumns + c / bw] += grid[r * Columns + c];
        for (int i = 0; i < blocks.Length; i++) blocks[i] /= bw * bh;
    }

    public static FlashAnalysis Measure(int level)
    {
        WindowHost? window = null;
        var (host, pilot, ring) = PlayBenchmark.StartLevel(level, rt =>
        {
            window = new WindowHost(rt, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
            window.Open();
            window.WorldLayers.Add(new ParticleLayer());
        });
        try
        {
            var w = window!;
            var grid = new float[Columns * Rows];
            var blocks = new float[BlockColumns * BlockRows];
            var analysis = new FlashAnalysis(blocks.Length);
            double t = 0;
            void Frame()
            {
                host.Step();
                w.DrawAndSampleLuminance(grid, Columns, Rows);
                // Seconds as the player sees them: the fixed frame time, whatever the drawing costs here.
                t += host.FrameTime;
                Average(grid, blocks);
                analysis.Add(blocks, t);
            }
            while (!StaticChecks.isLevelFinish && analysis.Frames < 60 * 150)
            {
                pilot.BeforeFrame(ring);
                Frame();
            }
            for (int i = 0; i < CelebrationFrames; i++) Frame();
            return analysis;
        }
        finally
        {
            window?.Dispose();
            host.Dispose();
            StaticChecks.ResetToDefaults();
        }
    }
}
