using System.Diagnostics;

namespace Lumorra.Game.Boot;

/// <summary>
/// A scratch game played headless while the boot screen waits anyway, in slices between its frames. The runtime
/// runs the precompiled code of a method until the method has been called a set number of times (the project
/// file says how many), then compiles it again, optimised, on a background thread. Played from the launch, a
/// player's first level would meet both halves: the slower first code for its first seconds, and hundreds of
/// recompiles beside its frames. The scratch plays bring the frame's code (systems, physics, the track's pieces,
/// the UI pass, the finish) past that count first, and the boot screen's remaining wait lets the compiler finish.
/// </summary>
/// <remarks>
/// The scratch world has its own runtime and in-memory services: nothing is stored, shown, played or sent.
/// Afterwards the game's shared state is put back with <see cref="GameStatics.ResetPlay"/>, which keeps what the
/// session had set up before the warm-up (its language, the custom tracks folder).
/// </remarks>
public sealed class BootWarmup : IDisposable
{
    /// <summary>
    /// The plays, in order: the hardest track holds every kind of piece, and three plays of it take the code
    /// a level calls a few hundred times past the count too, not only the code every frame calls.
    /// </summary>
    public static IReadOnlyList<int> Plays => Enumerable.Repeat(HardestTrack(), 3).ToArray();

    /// <summary>The last shipped track is the hardest.</summary>
    static int HardestTrack()
    {
        var sets = LevelLibrary.ShippedOnDemand;
        return sets.Low.Length + sets.Medium.Length + sets.High.Length;
    }

    /// <summary>The longest a play goes on (frames of 1/60 s) if it does not reach the finish.</summary>
    const int FramesPerPlayAtMost = 60 * 120;
    /// <summary>Frames played on after the finish: the completed card and its counters.</summary>
    const int FramesAfterFinish = 90;

    readonly Runtime _session;
    readonly IReadOnlyList<int> _plays;
    readonly IEnumerator<bool> _work;
    HeadlessHost? _scratch;
    readonly Stopwatch _busy = new();

    /// <summary>Starts a warm-up for the session's runtime (nothing runs before the first slice).</summary>
    public BootWarmup(Runtime session) : this(session, Plays) { }

    /// <summary>A warm-up of other plays, by level number (tests).</summary>
    public BootWarmup(Runtime session, IReadOnlyList<int> plays)
    {
        _session = session;
        _plays = plays;
        _work = Work().GetEnumerator();
    }

    /// <summary>True once every play has run (or the warm-up stopped on a fault); <see cref="Dispose"/> then ends it.</summary>
    public bool Done { get; private set; }
    /// <summary>Scratch frames played so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Plays asked for.</summary>
    public int PlayCount => _plays.Count;
    /// <summary>Plays that reached the finish line.</summary>
    public int Finished { get; private set; }
    /// <summary>Main-thread time the slices took.</summary>
    public TimeSpan Busy => _busy.Elapsed;
    /// <summary>The longest slice: the boot frame that waited longest for the warm-up (a scene build is one step).</summary>
    public TimeSpan Longest { get; private set; }
    /// <summary>Why the warm-up stopped early, if a fault stopped it.</summary>
    public string? Fault { get; private set; }

    /// <summary>
    /// Runs the warm-up for about <paramref name="budget"/> (a scene build is one step and may take longer), then
    /// hands the session's runtime back as the current one.
    /// </summary>
    public void RunSlice(TimeSpan budget)
    {
        if (Done) return;
        _busy.Start();
        long start = Stopwatch.GetTimestamp(), end = start + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        try
        {
            _scratch?.Runtime.MakeCurrent();
            while (Stopwatch.GetTimestamp() < end)
            {
                if (!_work.MoveNext()) { Done = true; break; }
            }
        }
        catch (Exception e)
        {
            // A warm-up never stops the game: the first level then compiles what this did not reach.
            Fault = e.GetType().Name + ": " + e.Message;
            Done = true;
        }
        finally
        {
            _session.MakeCurrent();
            _busy.Stop();
            var took = Stopwatch.GetElapsedTime(start);
            if (took > Longest) Longest = took;
        }
    }

    IEnumerable<bool> Work()
    {
        // In-memory forms of every service; the device's facts are the session's (they are only read), and the
        // scratch game speaks the session's language, so that its scene builds do not switch the texts in use.
        var services = new DeviceServices { Settings = new MemorySettingsStore(), SystemInfo = _session.Services.SystemInfo };
        services.Settings.SetInt(GameLanguage.Setting, _session.Services.Settings.GetInt(GameLanguage.Setting, 0));
        if (_session.Services.Config.TryGetValue(GameLanguage.Setting, out var language)) services.Config[GameLanguage.Setting] = language;
        _scratch = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Seed = 11, Services = services, ScreenSize = _session.ScreenSize });
        var rt = _scratch.Runtime;
        rt.Input.EmulateTouchFromPointer = true;
        GameClips.RegisterAll(SfxPlayer.Of(rt));
        StaticChecks.runsOnAndroid = true;
        StaticChecks.runsInEditor = false;
        for (int play = 0; play < _plays.Count; play++)
        {
            StaticChecks.currentLevel = _plays[play];
            StaticChecks.isLevelFinish = false;
            if (play == 0) _scratch.Open(GameplayManager.GameSceneBuildIndex);
            else
            {
                rt.Scenes.LoadSceneAsync(GameplayManager.GameSceneBuildIndex);
                _scratch.Step();
            }
            yield return true;
            _scratch.Step();
            var playButton = rt.Find("PlayBtn")?.GetComponent<Button>() ?? throw new InvalidOperationException("The scratch game shows no play control.");
            playButton.Click();
            for (int i = 0; i < 10 && !StaticChecks.canManualControl; i++) _scratch.Step();
            var ring = PlayerController._instance ?? throw new InvalidOperationException("The scratch game has no ring.");
            var track = GameplayManager._instance?.currentlevelGraphicsObj ?? throw new InvalidOperationException("The scratch game has no track.");
            var pilot = RingPilot.ForLevel(rt, track, ring.squareRing);
            yield return true;
            for (int f = 0; f < FramesPerPlayAtMost && !StaticChecks.isLevelFinish; f++)
            {
                pilot.BeforeFrame(ring);
                _scratch.Step();
                Frames++;
                yield return true;
            }
            if (StaticChecks.isLevelFinish) Finished++;
            rt.Input.SetPrimary(false);
            for (int f = 0; f < FramesAfterFinish; f++)
            {
                _scratch.Step();
                Frames++;
                yield return true;
            }
        }
    }

    /// <summary>Ends the scratch game and puts the game's shared state back as the session had it.</summary>
    public void Dispose()
    {
        Done = true;
        // Nothing of the game ran without a scratch world.
        if (_scratch == null) return;
        _busy.Start();
        try
        {
            // The reset shuts down the current runtime: the scratch one. It keeps the session's language and folders.
            _scratch.Runtime.MakeCurrent();
            GameStatics.ResetPlay();
        }
        finally
        {
            _scratch = null;
            _session.MakeCurrent();
        }
        GameLanguage.Apply(_session);
        // The scratch world's objects are garbage now: give their memory back before the game scene is built.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _busy.Stop();
    }
}
