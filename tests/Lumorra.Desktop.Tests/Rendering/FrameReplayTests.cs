using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Rendering;

/// <summary>The window benchmark's floor: a dumped frame replays what the renderer submitted, and dumping costs the other frames nothing.</summary>
public sealed class FrameReplayTests : DesktopTestBase
{
    readonly ITestOutputHelper _out;

    public FrameReplayTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_dumped_frame_replays_the_draws_and_triangles_of_the_frame_it_came_from()
    {
        if (WindowHost.DisplayMissing(out var why))
        {
            _out.WriteLine("Skipped: " + why);
            return;
        }
        using var headless = DemoScene.CreateHost();
        using var host = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        host.Open();
        using var replay = new FrameReplay();
        for (int i = 0; i < 3; i++) { headless.Runtime.Frame(HeadlessHost.DefaultFrameTime); host.Draw(); }

        var dump = new DumpedFrame();
        host.World.DumpNext = dump;
        headless.Runtime.Frame(HeadlessHost.DefaultFrameTime);
        host.Draw();
        var stats = host.World.LastStats;
        Assert.Null(host.World.DumpNext);
        Assert.True(dump.HasCamera);
        Assert.True(stats.Batches > 1 && stats.Triangles > 0, $"the demo scene drew {stats.Batches} batches");
        Assert.Equal((stats.Batches, stats.Triangles), dump.Totals);
        replay.Draw(dump);
        Assert.Equal((stats.Batches, stats.Triangles), replay.LastTotals);

        // The next frames are not dumped: the dump left nothing behind that allocates or fills it again.
        int kept = dump.Draws.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) host.Draw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(kept, dump.Draws.Count);
    }
}
