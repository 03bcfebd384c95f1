using System.Diagnostics;

namespace Lumorra.Tools.Window;

/// <summary>
/// Languages: what a text lookup costs and allocates, how long reading each catalogue takes, and in a window
/// what a switch to each language costs (the font atlases built again, the slowest of the frames after it) and
/// the resident memory with its fonts loaded against English's. Prints figures.
/// </summary>
public static class LanguageBenchmark
{
    const int Lookups = 1_000_000, FramesAfter = 120;

    public static void Run(TextWriter output, int width, int height)
    {
        Texts.Use(Texts.English);
        // Lookups: the ids a frame asks for, over and over.
        string[] ids = ["menu.play", "hud.level", "cheer.perfect", "skins.need", "end.tryAgain"];
        for (int i = 0; i < 1000; i++) Texts.Get(ids[i % ids.Length]);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int length = 0;
        for (int i = 0; i < Lookups; i++) length += Texts.Get(ids[i % ids.Length]).Length;
        double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / Lookups;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        output.WriteLine($"text lookup: {ns:0.0} ns each, {allocated} bytes allocated over {Lookups:N0} lookups (checksum {length % 10})");
        start = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) Texts.ShowsNumber("+1,234", "+", 1234 + (i & 1));
        output.WriteLine($"counter check (is this number shown already): {Stopwatch.GetElapsedTime(start).TotalMilliseconds * 100:0.0} ns each, {GC.GetAllocatedBytesForCurrentThread() - bytes} bytes allocated over 10,000");

        foreach (var (code, _) in GameLanguage.Shipped)
        {
            var problems = new List<string>();
            string json = File.ReadAllText(Texts.FileOf(code));
            start = Stopwatch.GetTimestamp();
            var c = MessageCatalogue.Parse(code, json, problems);
            output.WriteLine($"catalogue {code,-6}: read in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.00} ms, {c?.Count ?? 0} texts, {problems.Count} problems");
        }

        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine($"window: skipped ({why})"); return; }
        StaticChecks.ResetToDefaults();
        var services = DeviceServices.CreateRecording();
        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, ScreenSize = new(width, height), Services = services });
        using var window = new WindowHost(headless.Runtime, new WindowOptions { Width = width, Height = height, Uncapped = true });
        window.Open();
        headless.Open(0);
        for (int i = 0; i < 120; i++) { headless.Step(); window.Draw(); }
        double englishMb = ResidentMb();
        output.WriteLine($"{width}x{height} window, uncapped; English: resident {englishMb:0.0} MB");
        foreach (var code in GameLanguage.Shipped.Select(l => l.Code).Skip(1).Append(Texts.Pseudo).Append(Texts.English))
        {
            // As the settings' pick does: the language changes, the scene is made again, the fonts follow.
            services.Config[GameLanguage.Setting] = code;
            headless.Runtime.Scenes.LoadSceneAsync(GameplayManager.GameSceneBuildIndex);
            var frames = new List<double>();
            for (int i = 0; i < FramesAfter + 10; i++)
            {
                long f = Stopwatch.GetTimestamp();
                headless.Step();
                window.Draw();
                // The frames from the tenth after the switch: the scene is in and its fonts and outlines are made.
                if (i >= 10) frames.Add(Stopwatch.GetElapsedTime(f).TotalMilliseconds);
            }
            double rebuild = window.LastFontRebuildSeconds * 1000;
            frames.Sort();
            output.WriteLine($"switch to {code,-8}: fonts rebuilt in {rebuild:0.0} ms ({string.Join(" + ", window.Fonts.Chain)}, {window.Fonts.Characters.Count} characters); " +
                $"then frame median {frames[frames.Count / 2]:0.00} ms, worst {frames[^1]:0.00} ms; resident {ResidentMb():0.0} MB ({ResidentMb() - englishMb:+0.0;-0.0;+0.0} MB against English)");
        }
    }

    /// <summary>Resident memory after a full collection that also returns freed native heap pages.</summary>
    static double ResidentMb()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        NativeHeap.Trim();
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }
}
