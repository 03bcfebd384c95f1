using System.Diagnostics;

namespace Lumorra.Desktop;

/// <summary>
/// <c>lumorra replay FILE [--window] [--speed X]</c>: plays a recorded run back through the game and prints the score,
/// hits, coins and stars it reached. Exit 0 when that is what the run recorded; 1 when it is not, or when the file
/// cannot be used (its problem named). The player's own data is neither read nor written.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(LaunchOptions o, TextWriter output, TextWriter error)
    {
        string path = o.Files[0];
        byte[]? bytes;
        string? problem;
        try { bytes = BoundedFile.ReadSmall(path, IRunFiles.MaxBytes, out problem); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = null; problem = "it cannot be read: " + e.Message; }
        if (bytes == null) problem ??= "there is no such file";
        var run = bytes == null ? null : RecordedRun.Parse(bytes, out problem);
        if (run == null)
        {
            error.WriteLine($"lumorra replay: {path}: {problem}.");
            return 1;
        }
        if (!LevelLibrary.EnsureShipped(error)) return 1;
        var template = ShippedTrackFor(run.Level);
        if (template != null && TrackHash.Of(template) != run.TrackHash)
        {
            error.WriteLine($"lumorra replay: {path}: it was recorded on another track (\"{run.Track}\") than this game's level {run.Level}.");
            return 1;
        }

        var log = new DiagnosticLog();
        var runtime = new Runtime(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = RunReplay.Services(run), Seed = run.Seed, Log = log });
        ReplayOutcome outcome;
        try { outcome = o.Window ? InWindow(runtime, run, o.Speed) : Headless(runtime, run); }
        finally { runtime.Shutdown(); }
        if (outcome.Problem != null)
        {
            error.WriteLine($"lumorra replay: {path}: {outcome.Problem}.");
            return 1;
        }
        output.WriteLine($"level {run.Level} ({run.Track}): {outcome.Describe()}");
        if (outcome.Matches) return 0;
        error.WriteLine("lumorra replay: the replay did not reach the recorded result." + (run.Build != RecordedRun.ThisBuild
            ? " The run was recorded by another build of the game, whose rules may differ from this one's." : ""));
        return 1;
    }

    /// <summary>The shipped track that level <paramref name="level"/> plays, when one level number always plays the same track.</summary>
    static GameObject? ShippedTrackFor(int level)
    {
        var sets = LevelLibrary.ShippedOnDemand;
        int low = sets.Low.Length, medium = sets.Medium.Length, high = sets.High.Length;
        static int C(int n, int k) => k <= 0 || n < 1 ? 0 : (n - 1) % k;
        var slot = level <= low ? sets.Low[C(level, low)]
            : level <= low + medium ? sets.Medium[C(level, medium)]
            : level <= low + medium + high ? sets.High[C(level, high)] : null;
        // Past the last band a level draws its track from the run's seed: the replay checks it once the scene is built.
        return slot == null ? null : LevelLibrary.Realize(slot);
    }

    static ReplayOutcome Headless(Runtime runtime, RecordedRun run)
    {
        var replay = RunReplay.Prepare(runtime, run);
        runtime.Scenes.OpenNow(0);
        while (!replay.Done)
        {
            replay.BeforeFrame();
            runtime.Frame(replay.NextFrameTime);
            replay.AfterFrame();
        }
        return replay.Outcome!;
    }

    static ReplayOutcome InWindow(Runtime runtime, RecordedRun run, float speed)
    {
        using var window = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true, Title = "Lumorra replay" });
        window.Open();
        window.WorldLayers.Add(new ParticleLayer());
        var audio = new RaylibAudioBackend(runtime.Log);
        AudioSystem.Of(runtime).Backend = audio;
        window.Disposing += audio.Dispose;
        var replay = RunReplay.Prepare(runtime, run);
        runtime.Scenes.OpenNow(0);
        var clock = Stopwatch.StartNew();
        double shownUntil = 0;
        while (!replay.Done && !window.ShouldClose)
        {
            replay.BeforeFrame();
            float dt = replay.NextFrameTime;
            runtime.Frame(dt);
            replay.AfterFrame();
            window.Draw();
            // The recorded pace, times the speed asked for: wait out what the frame did not take.
            shownUntil += dt / speed;
            double ahead = shownUntil - clock.Elapsed.TotalSeconds;
            if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        if (!replay.Done) return new ReplayOutcome(false, default, run.Result, run.FrameCount);
        // The completed card stays up a moment before the window closes.
        for (var end = clock.Elapsed.TotalSeconds + 2; clock.Elapsed.TotalSeconds < end && !window.ShouldClose;)
        {
            runtime.Frame(1f / 60f);
            window.Draw();
            Thread.Sleep(16);
        }
        return replay.Outcome!;
    }
}
