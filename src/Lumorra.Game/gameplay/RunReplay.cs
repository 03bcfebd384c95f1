namespace Lumorra.Game.Gameplay;

/// <summary>What a replay reached, beside what its file says the run reached.</summary>
public sealed record ReplayOutcome(bool Completed, RunResult Reached, RunResult Recorded, int Frames, string? Problem = null)
{
    public bool Matches => Completed && Reached == Recorded && Problem == null;

    public string Describe() => Problem != null ? Problem :
        $"score {Reached.Score}, hits {Reached.Hits}, coins {Reached.Coins}, stars {Reached.Stars}"
        + (Matches ? " (as recorded)" : Completed
            ? $"; the run recorded score {Recorded.Score}, hits {Recorded.Hits}, coins {Recorded.Coins}, stars {Recorded.Stars}"
            : $"; the level was not completed within the run's {Frames} frames (it recorded score {Recorded.Score}, hits {Recorded.Hits}, coins {Recorded.Coins}, stars {Recorded.Stars})");
}

/// <summary>
/// Plays a recorded run back through the real game: the boot scene, then the game scene seeded with the run's seed,
/// each frame given the run's game time, PLAY pressed where it was, and the ring's size after input put back from the
/// run. The host steps the frames (headless, or a window that also draws them); nothing of the player's own data is
/// read or written (the services are the recording ones). Call <see cref="BeforeFrame"/>, run one frame of
/// <see cref="NextFrameTime"/>, then <see cref="AfterFrame"/>, until <see cref="Done"/>.
/// </summary>
public sealed class RunReplay
{
    /// <summary>Frames the boot scene may take before the game scene opens.</summary>
    const int BootFrames = 30;

    readonly Runtime _rt;
    readonly RecordedRun _run;
    readonly TapeFrame[] _frames;
    int _bootFrames;
    bool _played, _trackChecked;

    RunReplay(Runtime rt, RecordedRun run)
    {
        _rt = rt;
        _run = run;
        _frames = run.Expand();
    }

    /// <summary>The services a replay runs on: a store holding only what the run's set-up needs (its level open, its skin owned), and the run's clock hour.</summary>
    public static DeviceServices Services(RecordedRun run)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.HighestUnlockedLevel, run.Level);
        store.SetInt(StoredKeys.progressLevel, run.Level);
        if (run.Skin > 0) store.SetInt(StoredKeys.isSkinsUnlocked + run.Skin.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        store.SetInt(StoredKeys.currentSelectedSkin, run.Skin);
        // The clock shows the hour the run's scene started at: the reminder's draws depend on it.
        var clock = new FixedClock(new DateTime(2026, 1, 1, run.ClockHour ?? 12, 0, 0));
        return new DeviceServices { Settings = store, SystemInfo = new FixedSystemInfo { GraphicsDeviceVersion = "OpenGL 3.3 (replay)" }, Clock = clock };
    }

    /// <summary>Readies the class-wide state for <paramref name="run"/>; then open the boot scene on a runtime made with <see cref="Services"/>.</summary>
    public static RunReplay Prepare(Runtime rt, RecordedRun run)
    {
        StaticChecks.ResetToDefaults();
        RunTape.playback = run;
        return new RunReplay(rt, run);
    }

    public bool Done { get; private set; }
    public ReplayOutcome? Outcome { get; private set; }

    /// <summary>The game time of the next frame: the boot's own frames at 60 a second, then the run's.</summary>
    public float NextFrameTime
    {
        get
        {
            var tape = RunTape.Current;
            if (tape == null || _rt.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex) return 1f / 60f;
            return tape.FrameIndex < _frames.Length ? _frames[tape.FrameIndex].Dt : 1f / 60f;
        }
    }

    public void BeforeFrame()
    {
        // The run's frame times are game time already (its speed and its pauses in them).
        _rt.Time.TimeScale = 1f;
        _rt.Time.GameSpeed = 1f;
    }

    public void AfterFrame()
    {
        var tape = RunTape.Current;
        if (tape == null)
        {
            if (++_bootFrames > BootFrames) Finish(completed: false);
            return;
        }
        // The tape is made by the game scene, so its controller is there.
        var gm = GameplayManager._instance ?? throw new InvalidOperationException("The replayed game scene has no gameplay controller.");
        // Past the last band a level's track is drawn from the seed: only the set-up scene knows which it is.
        if (!_trackChecked && (gm.currentLevelTemplate != null || tape.FrameIndex >= _run.PlayFrame))
        {
            _trackChecked = true;
            if (gm.currentLevelTemplate == null || TrackHash.Of(gm.currentLevelTemplate) != _run.TrackHash)
            {
                Finish(completed: false, $"it was recorded on another track (\"{_run.Track}\") than this game's level {_run.Level}");
                return;
            }
        }
        if (!_played && tape.FrameIndex == _run.PlayFrame)
        {
            _played = true;
            gm.PlayBtnFunc();
        }
        if (gm.levelRecordChange != null) { Finish(completed: true); return; }
        // The recorded run ended with the level completed; past its last frame there is nothing more to wait for.
        if (tape.FrameIndex >= _frames.Length) Finish(completed: false);
    }

    void Finish(bool completed, string? problem = null)
    {
        Done = true;
        RunTape.playback = null;
        var gm = RunTape.Current != null ? GameplayManager._instance : null;
        var reached = gm == null ? default : new RunResult(gm.collectedItemAsCoin, gm.levelHits, gm.collectedCoins, gm.levelRecordChange?.RunStars ?? 0);
        Outcome = new ReplayOutcome(completed, reached, _run.Result, _frames.Length, problem);
    }

    /// <summary>Plays <paramref name="run"/> headless to its end, at full speed; <paramref name="afterFrame"/> looks on after each frame.</summary>
    public static ReplayOutcome PlayHeadless(RecordedRun run, Action? afterFrame = null)
    {
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = Services(run), Seed = run.Seed });
        var replay = Prepare(host.Runtime, run);
        try
        {
            host.Open(0);
            while (!replay.Done)
            {
                replay.BeforeFrame();
                host.Step(1, replay.NextFrameTime);
                replay.AfterFrame();
                afterFrame?.Invoke();
            }
            return replay.Outcome!;
        }
        finally
        {
            RunTape.playback = null;
            StaticChecks.ResetToDefaults();
        }
    }
}
