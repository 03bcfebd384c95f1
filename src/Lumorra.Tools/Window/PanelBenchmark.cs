using System.Diagnostics;

namespace Lumorra.Tools.Window;

/// <summary>
/// The skins panel and the level map (100 buttons): the frame that opens each, the steady frame while it is
/// open, and frames that scroll it by drag and by wheel, with the managed bytes each scrolling frame allocates;
/// headless and in a window. Also the unlock-all action on the real settings file (its 100 keys in one atomic write).
/// Prints figures.
/// </summary>
public static class PanelBenchmark
{
    const int Rounds = 5, SteadyFrames = 120, ScrollFrames = 120;

    public static void Run(TextWriter output, int width, int height)
    {
        StaticChecks.ResetToDefaults();
        // A player part-way through: 40 levels open, 60 locked.
        StaticChecks.HighestUnlockedLevel = 40;
        using (var headless = Boot(width, height, null))
        {
            Measure(output, headless, draw: null, "headless");
        }
        UnlockAll(output);
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine($"window: skipped ({why})"); return; }
        StaticChecks.ResetToDefaults();
        StaticChecks.HighestUnlockedLevel = 40;
        var headlessForWindow = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, ScreenSize = new(width, height) });
        using (headlessForWindow)
        using (var window = new WindowHost(headlessForWindow.Runtime, new WindowOptions { Width = width, Height = height, Uncapped = true }))
        {
            window.Open();
            headlessForWindow.Open(0);
            headlessForWindow.Step(5);
            MainMenu(output, headlessForWindow, window.Draw);
            Measure(output, headlessForWindow, window.Draw, $"{width}x{height} window, uncapped");
            // The largest text size: every label grown as far as its rectangle lets it.
            GameOptions.TrySet(OptionId.textScale, 150, out _);
            Measure(output, headlessForWindow, window.Draw, $"{width}x{height} window, uncapped, text size 150 %");
            FocusAndOptions(output, headlessForWindow, window.Draw);
            GameOptions.ResetToDefaults();
        }
    }

    /// <summary>The main menu over the level, the frame each panel opens over: what a panel's own drawing adds is the difference.</summary>
    static void MainMenu(TextWriter output, HeadlessHost host, Action draw)
    {
        for (int i = 0; i < 10; i++) Frame(host, draw);
        var frames = new List<double>();
        for (int i = 0; i < SteadyFrames; i++) frames.Add(Timed(host, draw));
        frames.Sort();
        output.WriteLine($"main menu (the level behind it), window: frame median {frames[frames.Count / 2]:0.00} ms, p99 {frames[frames.Count * 99 / 100]:0.00} ms, worst {frames[^1]:0.00} ms");
    }

    static HeadlessHost Boot(int width, int height, DeviceServices? services)
    {
        var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, ScreenSize = new(width, height), Services = services }).Open(0);
        host.Step(5);
        return host;
    }

    static void Measure(TextWriter output, HeadlessHost host, Action? draw, string where)
    {
        var gm = GameplayManager._instance!;
        Panel(output, host, draw, where, "skins panel (16 previews, the worn one turning)", () => gm.skinBtn!.GetComponent<Button>()!.Click(), gm.skinsMenuParent!, "skinsScrollView");
        Panel(output, host, draw, where, "level map (100 buttons)", () => Find(host, "LevelsBtn").GetComponent<Button>()!.Click(), gm.levelsMenuParent!, "levelsScrollView");
        Panel(output, host, draw, where, "options page (15 rows)", () => OptionsPage._instance!.OptionsShowBtnFunc(), OptionsPage._instance!.panel!, "optionsScrollView");
    }

    /// <summary>
    /// The keys on the options page: the focus moved down and up its rows and options stepped to and fro (the
    /// volumes: nothing else on screen changes), the worst frame and the managed bytes a frame allocates.
    /// </summary>
    static void FocusAndOptions(TextWriter output, HeadlessHost host, Action draw)
    {
        var input = host.Runtime.Input;
        var page = OptionsPage._instance!;
        page.OptionsShowBtnFunc();
        for (int i = 0; i < 10; i++) Frame(host, draw);
        void Tap(Key k) { input.PressKey(k); Frame(host, draw); input.HoldKey(k, false); }
        // Once through unmeasured: the first press of each kind compiles its code.
        Tap(Key.Down); Tap(Key.Up); Tap(Key.Enter);
        // Made at full size: its own growth would count as the frames' bytes.
        var times = new List<double>(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            var key = (i / 10) % 2 == 0 ? Key.Down : Key.Up;
            long start = Stopwatch.GetTimestamp();
            Tap(key);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        long moving = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            GameOptions.TrySet(OptionId.volumeEffects, i % 2 == 0 ? 50 : 60, out _);
            long start = Stopwatch.GetTimestamp();
            Frame(host, draw);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        long changing = GC.GetAllocatedBytesForCurrentThread() - before;
        page.OptionsHideBtnFunc();
        Frame(host, draw);
        times.Sort();
        output.WriteLine($"options page by keys, window: focus moved 60 times, worst frame {times[^1]:0.00} ms, {moving / 60.0:0} B a frame (target 0); an option changed 20 times, {changing / 20.0:0} B a change and its frame (the stored value; no frame of its own)");
    }

    static void Panel(TextWriter output, HeadlessHost host, Action? draw, string where, string what, Action open, GameObject panel, string scrollName)
    {
        var closeButton = Find(host, panel.Name + "CloseBtn").GetComponent<Button>()!;
        var openTimes = new List<double>();
        var steady = new List<double>();
        for (int round = 0; round < Rounds + 1; round++)
        {
            for (int i = 0; i < 10; i++) Frame(host, draw);
            long start = Stopwatch.GetTimestamp();
            open();
            Frame(host, draw);
            double opening = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            for (int i = 0; i < SteadyFrames; i++) steady.Add(Timed(host, draw));
            if (round > 0) openTimes.Add(opening); // the first round pays for compilation
            closeButton.Click();
        }
        open();
        Frame(host, draw);
        var scroll = Find(host, scrollName).GetComponent<ScrollRect>()!;
        // Once through unmeasured: each preview gets its picture the first time it comes into view.
        Scroll(host, draw, scroll, wheel: false);
        // What the open panel's frame allocates standing still (the level behind it), to tell scrolling's own part.
        long still = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ScrollFrames; i++) Frame(host, draw);
        still = GC.GetAllocatedBytesForCurrentThread() - still;
        var (dragWorst, dragBytes) = Scroll(host, draw, scroll, wheel: false);
        var (wheelWorst, wheelBytes) = Scroll(host, draw, scroll, wheel: true);
        closeButton.Click();
        Frame(host, draw);

        openTimes.Sort();
        steady.Sort();
        output.WriteLine($"{what}, {where}: opening frame median {openTimes[openTimes.Count / 2]:0.00} ms, worst {openTimes[^1]:0.00} ms; open, frame median {steady[steady.Count / 2]:0.00} ms, p99 {steady[steady.Count * 99 / 100]:0.00} ms, worst {steady[^1]:0.00} ms (target: no frame over 16 ms)");
        double perFrame(long bytes) => Math.Max(0, bytes - still) / (double)ScrollFrames;
        output.WriteLine($"{what}, {where}: scrolling by drag worst frame {dragWorst:0.00} ms, by wheel {wheelWorst:0.00} ms; bytes a frame scrolling allocates beyond the still panel's {still / (double)ScrollFrames:0}: drag {perFrame(dragBytes):0}, wheel {perFrame(wheelBytes):0} (target 0)");
    }

    /// <summary>Scrolls down and back up for <see cref="ScrollFrames"/> frames; the worst frame and the managed bytes they allocated.</summary>
    static (double worst, long bytes) Scroll(HeadlessHost host, Action? draw, ScrollRect scroll, bool wheel)
    {
        var input = host.Runtime.Input;
        var viewport = scroll.GameObject.GetComponent<RectTransform>()!;
        var canvas = viewport.Canvas!;
        var centre = canvas.CanvasToScreen(viewport.WorldRect.Center);
        input.MovePointer(centre);
        if (!wheel)
        {
            input.SetPrimary(true);
            Frame(host, draw);
            for (int i = 0; i < 10; i++) { input.MovePointer(centre + new Vector2(0, 4 * (i + 1))); Frame(host, draw); }
        }
        double worst = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ScrollFrames; i++)
        {
            // Down for the first half, back up for the second.
            float step = i < ScrollFrames / 2 ? 1f : -1f;
            if (wheel) input.ScrollWheel = -step * 0.5f;
            else input.MovePointer(input.PointerPosition + new Vector2(0, 6 * step));
            worst = Math.Max(worst, Timed(host, draw));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!wheel) { input.SetPrimary(false); Frame(host, draw); }
        return (worst, bytes);
    }

    static double Timed(HeadlessHost host, Action? draw)
    {
        long start = Stopwatch.GetTimestamp();
        Frame(host, draw);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static void Frame(HeadlessHost host, Action? draw)
    {
        host.Step();
        draw?.Invoke();
    }

    static GameObject Find(HeadlessHost host, string name) => host.Runtime.AllObjects().First(o => o.Name == name);

    /// <summary>Every level opened on the real settings file: 100 keys and the highest level, in one atomic write.</summary>
    static void UnlockAll(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lumorra-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            StaticChecks.ResetToDefaults();
            var log = new DiagnosticLog();
            var services = new DeviceServices { Settings = new FileSettingsStore(Path.Combine(folder, FileSettingsStore.FileName), log), SystemInfo = new FixedSystemInfo() };
            using var host = Boot(540, 960, services);
            long start = Stopwatch.GetTimestamp();
            LevelsHandler._instance.UnlockAllLevelsFunc();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            output.WriteLine($"unlock every level on the settings file (100 keys in one atomic write): {ms:0.0} ms in one frame");
        }
        finally
        {
            StaticChecks.ResetToDefaults();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
