using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Lumorra.Engine.Core;

/// <summary>Where a fixed-step system runs within a fixed step, after every FixedUpdate; same phase: in the order made.</summary>
public enum FixedStepPhase { Before, Physics, Physics2D, After }

/// <summary>A system stepped with the physics clock (the physics world is one).</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances by one fixed step and delivers its contact callbacks.</summary>
    void Step(float dt);
    FixedStepPhase Phase => FixedStepPhase.After;
}

/// <summary>Where a frame system runs after LateUpdate; same phase: in the order added.</summary>
public enum FrameSystemPhase { Tweens, Audio, Ui, AfterUi }

/// <summary>A system that runs once per frame after LateUpdate (the UI pass, tweens, particles).</summary>
public interface IFrameSystem
{
    void Tick(float scaledDt, float unscaledDt);
}

public sealed class RuntimeOptions
{
    public IEnumerable<SceneDefinition> BuildList { get; init; } = Array.Empty<SceneDefinition>();
    public int Seed { get; init; } = 1;
    public DiagnosticLog? Log { get; init; }
    public DeviceServices? Services { get; init; }
    /// <summary>Size of the game view in pixels (the portrait picture).</summary>
    public Vector2 ScreenSize { get; init; } = new(540, 960);
}

/// <summary>
/// The world every component lives in, and its frame: input is filled before it, then the phases of
/// <see cref="FrameOrder"/> run in that order, every host (window, headless, drive) alike.
/// <para>The parts: construction, systems and the frame (<c>Runtime.cs</c>), the phases the frame runs
/// (<c>Runtime.Phases.cs</c>), the lifecycle of behaviours (<c>.Lifecycle.cs</c>), destruction and the behaviour
/// registry (<c>.Destruction.cs</c>), copies and lookups (<c>.Queries.cs</c>); the static facade components call
/// is <see cref="Objects"/> (<c>Objects.cs</c>).</para>
/// </summary>
public sealed partial class Runtime
{
    static Runtime? _current;
    /// <summary>The running world. One per process at a time; hosts and tests make it current.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running.");
    public static bool HasCurrent => _current != null;

    // Every behaviour that woke, in waking order; destroyed ones leave a null slot until the registry is compacted.
    readonly List<Behaviour?> _behaviours = new();
    int _nullSlots;
    // The queues start large enough for a busy moment of play (a burst of coins going at once) not to grow them.
    const int QueueCapacity = 64;

    // Per-runtime singletons of engine systems (physics world, tween runner, UI, audio…), one per type.
    readonly Dictionary<Type, object> _systems = new();
    readonly List<IFixedStepSystem> _fixedSystems = new();
    readonly List<IRestAware> _restAware = new();
    readonly List<(IFrameSystem System, FrameSystemPhase Phase)> _frameSystems = new();
    // Lock-free: the frame never waits on a posting thread.
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    public Runtime(RuntimeOptions options)
    {
        Time = new TimeState();
        Input = new InputState();
        Random = new GameRandom(options.Seed);
        Log = options.Log ?? new DiagnosticLog();
        Services = options.Services ?? DeviceServices.CreateRecording();
        ScreenSize = options.ScreenSize;
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this, options.BuildList);
        _current = this;
        UiSystem.Of(this);
    }

    public TimeState Time { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public DiagnosticLog Log { get; }
    public DeviceServices Services { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneManager Scenes { get; }
    /// <summary>The game view in pixels; the host keeps it up to date when the window changes.</summary>
    public Vector2 ScreenSize { get; set; }

    public void MakeCurrent() => _current = this;

    // ---------------------------------------------------------------- systems

    /// <summary>The runtime's system of type <typeparamref name="T"/>; throws, naming the type, when none was added.</summary>
    public T GetSystem<T>() where T : class =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s
            : throw new InvalidOperationException($"This runtime has no {typeof(T).Name} system.");

    /// <summary>The runtime's system of type <typeparamref name="T"/>, if one was added.</summary>
    public bool TryGetSystem<T>([NotNullWhen(true)] out T? system) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var s)) { system = (T)s; return true; }
        system = null;
        return false;
    }

    /// <summary>The runtime's system of type <typeparamref name="T"/>, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAddSystem<T>(Func<Runtime, T> create) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _systems[typeof(T)] = made;
        if (made is IFixedStepSystem f)
        {
            // By declared phase, then in the order made.
            int at = _fixedSystems.Count;
            while (at > 0 && _fixedSystems[at - 1].Phase > f.Phase) at--;
            _fixedSystems.Insert(at, f);
        }
        if (made is IRestAware r) _restAware.Add(r);
        return made;
    }

    /// <summary>The runtime's system of type <typeparamref name="T"/>, made with its parameterless constructor the first time it is asked for.</summary>
    public T GetOrAddSystem<T>() where T : class, new() => GetOrAddSystem(static _ => new T());

    /// <summary>The systems told when a group rests or wakes, in the order they were made.</summary>
    internal List<IRestAware> RestAwareSystems => _restAware;

    /// <summary>Adds a system that runs after LateUpdate each frame, in its phase, after those added before it.</summary>
    public void AddFrameSystem(IFrameSystem system, FrameSystemPhase phase)
    {
        int at = _frameSystems.Count;
        while (at > 0 && _frameSystems[at - 1].Phase > phase) at--;
        _frameSystems.Insert(at, (system, phase));
    }

    /// <summary>Adds a frame system; late ones run after the UI pass.</summary>
    public void AddFrameSystem(IFrameSystem system, bool late = false) => AddFrameSystem(system, late ? FrameSystemPhase.AfterUi : FrameSystemPhase.Audio);

    public int BehaviourCount => _behaviours.Count - _nullSlots;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds (zero or more).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="dt"/> is negative or not a finite number.</exception>
    public void Frame(float dt)
    {
        RequireFrameTime(dt);
        _current = this;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        var ui = UiSystem.Of(this);
        // Under a modal canvas (a full-screen video) the game stands still and hears no input; the canvas
        // itself runs on unscaled time and the UI pass still serves its buttons.
        bool covered = ui.CoveredByModal;
        Input.GameInputBlocked = covered;
        float scaled = covered ? 0f : dt * t.TimeScale * t.GameSpeed;
        t.DeltaTime = scaled;
        t.TimeSinceStart += scaled;

        Scenes.Active.HasRunAFrame = true;
        var order = FrameOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var phase = order[i];
            Phase = phase;
            var probe = Probe;
            if (probe == null) { Run(phase, scaled, dt); continue; }
            probe.Enter(phase, null);
            try { Run(phase, scaled, dt); }
            finally { probe.Leave(phase, null); }
        }
    }

    /// <summary>Refuses a frame time the clock cannot run: negative, infinite or not a number.</summary>
    internal static void RequireFrameTime(float dt, [CallerArgumentExpression(nameof(dt))] string? name = null)
    {
        if (!float.IsFinite(dt) || dt < 0)
            throw new ArgumentOutOfRangeException(name, dt, "A frame time is zero or more seconds.");
    }

    /// <summary>Hands work from another thread to the main thread: it runs at the start of the next frame, in posting order.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
    }

    /// <summary>
    /// Runs one game callback. An exception it throws is logged with the behaviour and its object and goes no
    /// further: the rest of the phase, and the frame, run as if the callback had returned.
    /// </summary>
    internal void Safe(Behaviour b, Action<Behaviour> call)
    {
        var probe = Probe;
        probe?.Enter(Phase, b);
        try { call(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} on {b.gameObjectField?.Name}: {e}"); }
        finally { probe?.Leave(Phase, b); }
    }

    /// <summary>Clears every scene and sequence, for hosts that shut down.</summary>
    public void Shutdown()
    {
        DestroySceneNow(Scenes.Active);
        DestroySceneNow(Scenes.Persistent);
        Coroutines.Clear();
        if (_current == this) _current = null;
    }
}
