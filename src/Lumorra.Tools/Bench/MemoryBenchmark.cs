using System.Diagnostics;

namespace Lumorra.Tools.Bench;

/// <summary>
/// <c>lumorra bench memory</c>: the game scene reloaded 3,000 times headless, as level runs follow each other:
/// resident memory and the managed heap after boot and after reloads 100, 500, 1,000 and 3,000. Prints figures.
/// Each mark is read after a full collection: unsettled, a reading lands anywhere in the collector's cycle (about
/// ±3 MB from one mark to the next), as large as the growth it is there to find.
/// </summary>
public static class MemoryBenchmark
{
    public sealed record Result(long ResidentAt100, long ResidentAt3000);

    static readonly int[] Marks = { 100, 500, 1000, 3000 };

    public static Result Run(TextWriter output)
    {
        StaticChecks.ResetToDefaults();
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList }).Open(0);
        host.Step(5);
        output.WriteLine($"memory, headless game scene reloads: after boot {Line()}");
        long at100 = 0, at3000 = 0;
        for (int i = 1; i <= Marks[^1]; i++)
        {
            var gm = GameplayManager._instance!;
            int loads = host.Runtime.Scenes.LoadsCompleted;
            gm.StartCoroutine(gm.LoadSceneCustom(1));
            for (int f = 0; f < 600 && host.Runtime.Scenes.LoadsCompleted == loads; f++) host.Step();
            host.Step();
            if (Array.IndexOf(Marks, i) < 0) continue;
            Settle();
            long rss = Resident();
            if (i == 100) at100 = rss;
            at3000 = rss;
            output.WriteLine($"  after reload {i,5}: {Line()}");
        }
        StaticChecks.ResetToDefaults();
        return new Result(at100, at3000);
    }

    // The last collection also gives the collector's free regions back to the system: kept, they came and went
    // between marks (resident 72 to 90 MB from one mark to the next, the live heap at 9.1 MB throughout), and a
    // leak would hide in that swing or one would be seen where there is none.
    static void Settle()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    static string Line() => $"resident {Resident() / 1e6:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1e6:0.0} MB";

    static long Resident()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }
}
