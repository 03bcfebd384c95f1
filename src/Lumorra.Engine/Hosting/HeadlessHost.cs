namespace Lumorra.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window at a fixed frame time. Tests, tools and the automation interface drive
/// the game through it: step frames, run seconds of game time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(RuntimeOptions options, float frameTime = DefaultFrameTime)
    {
        FrameTime = frameTime;
        Runtime = new Runtime(options);
    }

    public Runtime Runtime { get; }

    /// <summary>The frame time of a step that names none, and of each frame <see cref="Run(float)"/> runs.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Set to zero, a negative time or not a finite number.</exception>
    public float FrameTime
    {
        get => _frameTime;
        set
        {
            // A zero frame would let a run of seconds never end.
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(FrameTime), value, "A host's frame time is more than zero seconds.");
            _frameTime = value;
        }
    }
    float _frameTime;

    /// <summary>Opens a scene of the build list before the first frame, as an app opens its first scene.</summary>
    public HeadlessHost Open(int buildIndex = 0)
    {
        Runtime.Scenes.OpenNow(buildIndex);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (<see cref="FrameTime"/> if none).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="dt"/> is negative or not a finite number.</exception>
    public void Step(int frames = 1, float? dt = null)
    {
        if (dt is { } given) Runtime.RequireFrameTime(given, nameof(dt));
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) Runtime.Frame(dt ?? FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed; returns the frames run.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is negative or not a finite number.</exception>
    public int Run(float seconds) => Run(seconds, null);

    /// <summary>
    /// "Run N seconds", for every host: whole frames of <see cref="FrameTime"/> until that much game time has
    /// passed, or, while game time is paused, the frames the same wall time would take. Each frame is
    /// <paramref name="frame"/> (a host that also draws or releases tapped keys) or a plain step. Running time stops
    /// after <paramref name="maxFrames"/> frames (a caller that must not hang when time crawls checks the clock).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is negative or not a finite number.</exception>
    public int Run(double seconds, Action<float>? frame, int maxFrames = int.MaxValue)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A run lasts zero or more seconds.");
        Runtime.MakeCurrent();
        frame ??= dt => Runtime.Frame(dt);
        int frames = 0;
        if (GameTimeStopped)
        {
            // Paused game time cannot advance; run the frames the same wall time would take.
            int n = (int)Math.Ceiling(seconds / FrameTime);
            for (; frames < n; frames++) frame(FrameTime);
            return frames;
        }
        double end = Runtime.Time.TimeSinceStart + seconds - 1e-9;
        while (Runtime.Time.TimeSinceStart < end && frames < maxFrames)
        {
            frame(FrameTime);
            frames++;
            if (GameTimeStopped) break;
        }
        return frames;
    }

    /// <summary>True while game time cannot advance: paused (time scale 0) or covered by a modal canvas (a video).</summary>
    public bool GameTimeStopped => Runtime.Time.TimeScale <= 0 || UiSystem.Of(Runtime).CoveredByModal;

    public void Dispose() => Runtime.Shutdown();
}
