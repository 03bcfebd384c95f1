using System.Diagnostics;

namespace Lumorra.Tools.Trials;

/// <summary>
/// <c>lumorra trial soak --runs N</c>: N level runs one after the other in one headless game, as a player
/// goes: PLAY, the pilot's drags to the finish (or the game over), then NEXT (or REPLAY), which reloads the
/// game scene. Every 50 runs: resident memory, time per run and the number of live objects. A run that
/// neither finishes nor fails, an error line in the log, live objects growing on a track already seen, objects
/// outside the track growing from run to run, managed memory growing past what the first runs settled at, or
/// resident memory growing by half are failures. Managed memory is judged apart from resident size: arrays the
/// game allocates and never touches take no resident pages.
/// <para>Its seeded faults (<c>--seeded-fault object-leak</c> or <c>managed-leak</c>): each level start keeps one
/// more object alive past the scene, or 16 MiB of managed memory (never touched); the trial must fail on either.</para>
/// </summary>
public static class SoakTrial
{
    const int Every = 50;
    const float RunCapSeconds = 240;
    /// <summary>Runs after which the game has loaded what it keeps (caches, pools): the counts the later runs are held to.</summary>
    const int SettleRuns = 3;
    /// <summary>Managed memory may grow this much past the settled runs' (the tracks not yet seen bring their own data).</summary>
    const long ManagedSlackBytes = 48L << 20;

    /// <summary>The seeded fault by its name: what happens at each level start (null: nothing, the healthy game).</summary>
    public static Action<Runtime>? Leak(string? fault)
    {
        var kept = new List<byte[]>();
        return fault switch
        {
            "object-leak" => rt => rt.Scenes.DontDestroyOnLoad(new GameObject("leakedAtLevelStart")),
            "managed-leak" => _ => kept.Add(new byte[16 << 20]),
            _ => null,
        };
    }

    public static int Run(int runs, int seed, TextWriter output, Action<Runtime>? atLevelStart = null)
    {
        var clock = Stopwatch.StartNew();
        StaticChecks.ResetToDefaults();
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Seed = seed });
        var rt = host.Runtime;
        rt.Input.EmulateTouchFromPointer = true;
        host.Open(0);
        int failures = 0, finished = 0, failedRuns = 0, errorsSeen = 0;
        var objectsOnTrack = new Dictionary<string, int>(StringComparer.Ordinal);
        long firstRss = 0, settledManaged = 0;
        int settledOutside = -1;
        bool outsideReported = false, managedReported = false;
        var block = Stopwatch.StartNew();
        try
        {
            for (int run = 1; run <= runs; run++)
            {
                if (!StepUntil(host, () => rt.Scenes.Active.BuildIndex == GameplayManager.GameSceneBuildIndex && Button(rt, "PlayBtn") != null
                        && GameplayManager._instance?.currentlevelGraphicsObj != null, 600))
                { failures++; output.WriteLine($"  run {run}: the main menu did not come"); break; }
                host.Step(2); // the scene's first frames have run
                string track = GameplayManager._instance!.currentlevelGraphicsObj!.Name;
                int objects = rt.AllObjects().Count();
                if (objectsOnTrack.TryGetValue(track, out int seen) && objects > seen)
                {
                    failures++;
                    output.WriteLine($"  run {run}: {objects} live objects on {track}, {seen} the first time it was loaded");
                }
                objectsOnTrack.TryAdd(track, objects);
                // What lives outside the track (the menus, the persistent objects) is the same at every menu.
                int outside = objects - CountUnder(GameplayManager._instance.currentlevelGraphicsObj!);
                if (run == SettleRuns) settledOutside = outside;
                else if (settledOutside >= 0 && outside > settledOutside && !outsideReported)
                {
                    failures++;
                    outsideReported = true;
                    output.WriteLine($"  run {run}: {outside} live objects outside the track, {settledOutside} after run {SettleRuns}");
                }
                if (run == SettleRuns || (run > SettleRuns && (run % 10 == 0 || run == runs)))
                {
                    long managed = ManagedAfterCollect();
                    if (run == SettleRuns) settledManaged = managed;
                    else if (managed > settledManaged + ManagedSlackBytes && !managedReported)
                    {
                        failures++;
                        managedReported = true;
                        output.WriteLine($"  run {run}: {managed / (1024.0 * 1024):0} MB managed, {settledManaged / (1024.0 * 1024):0} MB after run {SettleRuns}");
                    }
                }

                var outcome = PlayOnce(host, atLevelStart);
                if (outcome == null) { failures++; output.WriteLine($"  run {run}: level {StaticChecks.currentLevel} ({track}) neither finished nor failed in {RunCapSeconds} s"); break; }
                if (outcome == true) finished++; else failedRuns++;
                if (rt.Log.ErrorCount > errorsSeen)
                {
                    failures++;
                    output.WriteLine($"  run {run}: {rt.Log.ErrorCount - errorsSeen} error line(s), the last: {rt.Log.Lines[^1]}");
                    errorsSeen = rt.Log.ErrorCount;
                }

                if (run % Every == 0 || run == runs)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    long rss = Environment.WorkingSet;
                    if (firstRss == 0) firstRss = rss;
                    int n = run % Every == 0 ? Every : run % Every;
                    output.WriteLine($"  after {run,5} runs: {rss / (1024.0 * 1024):0} MB resident, {block.Elapsed.TotalMilliseconds / n:0} ms a run, {rt.AllObjects().Count()} live objects, {GC.GetTotalMemory(false) / (1024.0 * 1024):0} MB managed");
                    block.Restart();
                    if (run > Every && rss > firstRss * 1.5)
                    {
                        failures++;
                        output.WriteLine($"  resident memory grew from {firstRss / (1024 * 1024)} MB to {rss / (1024 * 1024)} MB");
                        firstRss = rss; // say it once per growth
                    }
                }
            }
        }
        finally { StaticChecks.ResetToDefaults(); }
        output.WriteLine($"trial soak{(atLevelStart != null ? " (seeded fault: a leak at each level start)" : "")}: {runs} level runs in one process ({finished} finished, {failedRuns} ended in a game over), {objectsOnTrack.Count} tracks seen; {failures} failures ({clock.Elapsed.TotalSeconds:0.0} s)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>One run from PLAY to the next scene load: true finished (NEXT), false game over (REPLAY), null stuck.</summary>
    static bool? PlayOnce(HeadlessHost host, Action<Runtime>? atLevelStart)
    {
        var rt = host.Runtime;
        Button(rt, "PlayBtn")!.Click();
        if (!StepUntil(host, () => StaticChecks.canManualControl, 30)) return null;
        atLevelStart?.Invoke(rt);
        var ring = PlayerController._instance!;
        var pilot = RingPilot.ForLevel(rt, GameplayManager._instance!.currentlevelGraphicsObj!, ring.squareRing);
        int scene = rt.Scenes.LoadsCompleted;
        int cap = (int)(RunCapSeconds * 60);
        for (int f = 0; f < cap; f++)
        {
            if (Button(rt, "nextLevelBtn") is { } next) { next.Click(); return WaitForReload(host, scene) ? true : null; }
            if (Button(rt, "replayBtn") is { } replay) { replay.Click(); return WaitForReload(host, scene) ? false : null; }
            if (PlayerController._instance is { } live && ReferenceEquals(live, ring)) pilot.BeforeFrame(ring);
            host.Step();
        }
        return null;
    }

    static long ManagedAfterCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    static int CountUnder(GameObject root)
    {
        int n = 1;
        foreach (var child in root.Transform.Children) n += CountUnder(child.GameObject);
        return n;
    }

    static bool WaitForReload(HeadlessHost host, int loadsBefore) => StepUntil(host, () => host.Runtime.Scenes.LoadsCompleted > loadsBefore, 600);

    static bool StepUntil(HeadlessHost host, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }

    /// <summary>The active, interactable button of that name, or null.</summary>
    static Button? Button(Runtime rt, string name)
    {
        foreach (var go in rt.AllObjects())
            if (go.Name == name && go.ActiveInHierarchy && go.GetComponent<Button>() is { Interactable: true } b
                && go.GetComponentInParent<Canvas>() is not { Enabled: false })
                return b;
        return null;
    }
}
