namespace Lumorra.Engine.Core;

/// <summary>The runtime's clock. Game time advances by the frame time × <see cref="TimeScale"/>.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the runtime started (game time).</summary>
    public double TimeSinceStart { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }
    [Automation.DriveRange(0, 100)]
    public float TimeScale { get; set; } = 1f;
    /// <summary>
    /// The player's game speed, 0.1 to 1: multiplies <see cref="TimeScale"/> for all game time (a pause still sets
    /// the time scale to 0 on top of it). Kept apart so that whoever saves and restores the time scale never
    /// loses the player's choice.
    /// </summary>
    [Automation.DriveRange(0.1, 1)]
    public float GameSpeed
    {
        get => _gameSpeed;
        set => _gameSpeed = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }
    float _gameSpeed = 1f;
    /// <summary>The physics step. Components may change it at run time (the low-end graphics rule does).</summary>
    [Automation.DriveRange(0.001, 1)]
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Longest scaled time one frame may hand to the physics steps, so that a stall cannot spiral.</summary>
    [Automation.DriveRange(0, 1)]
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>True while physics steps and contact callbacks run.</summary>
    public bool InFixedStep { get; internal set; }
    internal double fixedAccumulator;

    /// <summary>Game time owed to the physics steps and not stepped yet (less than one step).</summary>
    public double FixedAccumulator => fixedAccumulator;

    /// <summary>
    /// Puts game time and the physics steps' debt back where a recording of the game began: from here the same
    /// frame times give the same steps at the same times (replays).
    /// </summary>
    public void RestoreGameClock(double timeSinceStart, double unscaledTime, double fixedAccumulatorValue)
    {
        TimeSinceStart = timeSinceStart;
        UnscaledTime = unscaledTime;
        fixedAccumulator = fixedAccumulatorValue;
    }
}

/// <summary>Static view of the running runtime's clock, for components.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.Time;
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float time => (float)S.TimeSinceStart;
    public static double timeAsDouble => S.TimeSinceStart;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static float realtimeSinceStartup => (float)S.UnscaledTime;
    public static int frameCount => S.FrameCount;
    [Automation.DriveRange(0, 100)]
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }
    [Automation.DriveRange(0.001, 1)]
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
}

/// <summary>The one seeded random source. Whole-number draws exclude the upper bound; float draws include both.</summary>
public sealed class GameRandom
{
    System.Random _rng;

    public GameRandom(int seed) { Seed = seed; _rng = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _rng = new System.Random(seed); }

    /// <summary>min ≤ result &lt; max; returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>min ≤ result ≤ max (both bounds can come out).</summary>
    public float Range(float min, float max)
    {
        const int Steps = 1 << 24;
        float t = _rng.Next(0, Steps + 1) / (float)Steps;
        return min + (max - min) * t;
    }

    /// <summary>0 ≤ result ≤ 1.</summary>
    public float Value => Range(0f, 1f);

    public System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>Static view of the runtime's random source (named to stay clear of System.Random).</summary>
public static class Rand
{
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float value => Runtime.Current.Random.Value;
    public static System.Numerics.Vector3 insideUnitSphere => Runtime.Current.Random.InsideUnitSphere;
}
