namespace Lumorra.Game.Gameplay;

/// <summary>
/// Records the level run of this scene (or plays one back): each frame's game time and the ring's size right after
/// the player's input, when PLAY was pressed, and the ghost's path (distance and size every tenth of a second of
/// play). The scene's random source is seeded afresh at every load, so the seed and these frames are all a replay
/// needs. A completed run that beat the level's best score is kept as the level's best run; a run with a revive (a
/// video decides it) or whose frames did not fit is not kept. Recording allocates nothing per frame: the buffers
/// are made when the scene is.
/// </summary>
public sealed class RunTape : Behaviour
{
    /// <summary>Frames the buffer holds without growing: three minutes at 60 frames a second, twice over.</summary>
    public const int FrameCapacity = 60 * 60 * 6;
    public const float GhostStep = 0.1f;
    const int GhostCapacity = 2 * (int)(60 * 6 / GhostStep);

    static RunTape? s_current;
    /// <summary>The run the next game scene plays back instead of reading input (the replay command sets it).</summary>
    public static RecordedRun? playback;
    /// <summary>The seed this scene's random source was given at its load.</summary>
    public static int sceneSeed;

    /// <summary>The tape of the loaded game scene; null where there is none (small play scenes). No search: the ring asks every frame.</summary>
    public static RunTape? Current => s_current != null && !s_current.IsDestroyed ? s_current : null;

    readonly TapeFrame[] _frames = new TapeFrame[FrameCapacity];
    readonly float[] _ghost = new float[GhostCapacity];
    TapeFrame[]? _play;
    int _count, _ghostCount, _playFrame = -1;
    /// <summary>The runtime's frame this tape last counted; -1 before its first.</summary>
    int _countedAtFrame = -1;
    Vector3 _size;
    float _ghostClock = -1f, _fixedStep;
    double _startTime, _startAccumulator, _startUnscaled;
    bool _revived, _overflow;
    PlayerController? _ring;

    /// <summary>Frames finished in this scene.</summary>
    public int FrameIndex => _count;
    public bool IsPlayback => _play != null;
    /// <summary>The frame after which PLAY was pressed, or -1.</summary>
    public int PlayFrame => _playFrame;
    /// <summary>What the last completed run was kept as, when it was kept.</summary>
    public RecordedRun? Kept { get; private set; }

    /// <summary>Seeds the scene's random source before anything in the scene draws from it: the run's own seed on a replay, a fresh draw otherwise.</summary>
    public static void BeginScene(Runtime rt)
    {
        sceneSeed = playback?.Seed ?? Mix(rt.Random.Range(1, int.MaxValue));
        rt.Random.Reseed(sceneSeed);
        var clock = rt.Time;
        // A level's physics steps start with the scene: the time owed to them from before (the boot screen's
        // frames, which the warm-up and the machine's speed make more or fewer; the menus of earlier runs) would
        // shift where each step falls in the frames, and with it the run's frame count and what it touches.
        clock.RestoreGameClock(clock.TimeSinceStart, clock.UnscaledTime, 0);
        if (playback != null)
        {
            clock.FixedDeltaTime = playback.FixedStep;
            clock.RestoreGameClock(playback.StartTime, playback.StartUnscaledTime, playback.StartAccumulator);
            StaticChecks.isRandomColorsSkinSelected = playback.Rainbow ? 1 : 0;
        }
        // The scene is made at the end of a frame: the clock now is the one its first frame starts from.
        (s_sceneFixedStep, s_sceneStartTime, s_sceneStartAccumulator, s_sceneStartUnscaled) = (clock.FixedDeltaTime, clock.TimeSinceStart, clock.FixedAccumulator, clock.UnscaledTime);
    }

    /// <summary>
    /// Scatters a drawn number before it seeds a new source: the sources of neighbouring seeds start alike, and a
    /// seed drawn from one would make the scene's first draws alike from launch to launch.
    /// </summary>
    static int Mix(int x)
    {
        uint h = (uint)x;
        h ^= h >> 16; h *= 0x85EBCA6B;
        h ^= h >> 13; h *= 0xC2B2AE35;
        h ^= h >> 16;
        return (int)(h & 0x7FFFFFFF);
    }

    static float s_sceneFixedStep;
    static double s_sceneStartTime, s_sceneStartAccumulator, s_sceneStartUnscaled;

    protected override void Awake()
    {
        s_current = this;
        _play = playback?.Expand();
        (_fixedStep, _startTime, _startAccumulator, _startUnscaled) = (s_sceneFixedStep, s_sceneStartTime, s_sceneStartAccumulator, s_sceneStartUnscaled);
    }

    protected override void OnDestroy()
    {
        if (s_current == this) s_current = null;
    }

    /// <summary>The ring's input was read this frame: on a recording its size is noted, on a replay the recorded size is put in its place.</summary>
    public void AfterInput(PlayerController ring)
    {
        _ring = ring;
        var t = ring.Transform;
        if (_play == null) { _size = t.LocalScale; return; }
        // A frame before the recording read any input holds no size (zero): the ring keeps its own. Files kept
        // before a drag's start was counted right reach such a frame one frame early.
        if (_count < _play.Length && _play[_count].X > 0)
        {
            var f = _play[_count];
            t.LocalScale = new Vector3(f.X, f.Y, f.Z);
        }
    }

    /// <summary>
    /// Notes when PLAY was pressed, as the frames finished before it: a replay presses it between frames, after
    /// that many. A press in the middle of a frame before this tape counted it (a drag on open ground starts the
    /// run in its Update) takes effect as one after that frame's end does, so it counts that frame too.
    /// </summary>
    public void PlayPressed()
    {
        if (_playFrame < 0) _playFrame = _countedAtFrame == Time.frameCount ? _count : _count + 1;
    }

    public void Revived() => _revived = true;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (_play == null)
        {
            if (_count < _frames.Length) _frames[_count] = new TapeFrame(dt, _size.X, _size.Y, _size.Z);
            else _overflow = true;
            if (Time.fixedDeltaTime != _fixedStep) _overflow = true;
        }
        _count++;
        _countedAtFrame = Time.frameCount;

        // The ghost's path: from the first frame under control to the finish, every GhostStep seconds of play.
        if (_ghostClock < 0 && StaticChecks.canManualControl && _ring != null) _ghostClock = 0;
        if (_ghostClock >= 0 && !StaticChecks.isLevelFinish && _ring != null)
        {
            while (_ghostCount / 2 * GhostStep <= _ghostClock + 1e-5f && _ghostCount + 1 < _ghost.Length)
            {
                _ghost[_ghostCount++] = _ring.distanceTravelled;
                _ghost[_ghostCount++] = _ring.Transform.LocalScale.X;
            }
            _ghostClock += dt;
        }
    }

    /// <summary>The run as a file, once the level is completed (null on a replay, or when it cannot be kept).</summary>
    public RecordedRun? TakeRun(GameplayManager gm, RecordChange change, GameObject template)
    {
        if (_play != null || _revived || _overflow || _playFrame < 0 || _count >= _frames.Length) return null;
        // The frames up to and including this one (it has not reached its LateUpdate yet): the completion is in it.
        _frames[_count] = new TapeFrame(Time.deltaTime, _size.X, _size.Y, _size.Z);
        var ghost = new float[_ghostCount + 2];
        Array.Copy(_ghost, ghost, _ghostCount);
        if (_ring != null) { ghost[^2] = _ring.distanceTravelled; ghost[^1] = _ring.Transform.LocalScale.X; }
        return new RecordedRun
        {
            Level = StaticChecks.currentLevel,
            Build = RecordedRun.ThisBuild,
            Track = template.Name,
            TrackHash = TrackHash.Of(template),
            Seed = sceneSeed,
            GameSpeed = GameOptions.Get(OptionId.gameSpeed),
            FixedStep = _fixedStep,
            StartTime = _startTime,
            StartAccumulator = _startAccumulator,
            StartUnscaledTime = _startUnscaled,
            Rainbow = StaticChecks.isRandomColorsSkinSelected == 1,
            Skin = StaticChecks.currentSelectedSkin,
            ClockHour = Runtime.FindObjectOfType<Android_IOS_Local_Push_Notification>()?.currentHour,
            PlayFrame = _playFrame,
            Spans = RecordedRun.Compress(_frames.AsSpan(0, _count + 1)),
            GhostStep = GhostStep,
            Ghost = ghost,
            Result = new RunResult(gm.collectedItemAsCoin, gm.levelHits, gm.collectedCoins, change.RunStars),
            PlaySeconds = gm.levelPlaySeconds,
        };
    }

    /// <summary>Keeps a completed run as the level's best run when its score is the new best.</summary>
    public void LevelCompleted(GameplayManager gm, RecordChange change, GameObject? template)
    {
        if (!change.NewBest || template == null) return;
        var run = TakeRun(gm, change, template);
        if (run == null) return;
        if (Runtime.Services.Runs.Write(RecordedRun.FileName(run.Level), run.ToJson())) Kept = run;
    }

    /// <summary>
    /// The level's best run when it exists and fits this track; a file that cannot be used is moved aside with one
    /// log line, and there is no ghost. Where the level's track is drawn anew at each load
    /// (<paramref name="trackVaries"/>, past the shipped bands) a run of its other track is kept for the loads that draw it.
    /// </summary>
    public static RecordedRun? LoadBest(Runtime rt, int level, GameObject template, bool trackVaries = false)
    {
        string name = RecordedRun.FileName(level);
        var runs = rt.Services.Runs;
        var bytes = runs.Read(name, out string? problem);
        if (bytes == null && problem == null) return null;
        RecordedRun? run = null;
        if (bytes != null)
        {
            run = RecordedRun.Parse(bytes, out string parseProblem);
            if (run == null) problem = parseProblem;
            else if (run.Level != level) problem = $"it is a run of level {run.Level}";
            else if (run.TrackHash != TrackHash.Of(template)) problem = $"it was recorded on another track (\"{run.Track}\")";
        }
        if (problem == null) return run;
        if (run != null && trackVaries)
        {
            rt.Log.Info($"Run file runs/{name}: recorded on the other track of level {level} (\"{run.Track}\"); no ghost this time.");
            return null;
        }
        string? movedTo = runs.MoveAside(name);
        rt.Log.Warn($"Run file runs/{name}: {problem}; " + (movedTo != null ? $"moved aside to {Path.GetFileName(movedTo)}, no ghost." : "no ghost."));
        return null;
    }

    /// <summary>No tape, no playback and no scene start noted, as in a fresh process.</summary>
    internal static void ResetStatics()
    {
        s_current = null;
        playback = null;
        sceneSeed = 0;
        s_sceneFixedStep = 0;
        s_sceneStartTime = s_sceneStartAccumulator = s_sceneStartUnscaled = 0;
    }
}
