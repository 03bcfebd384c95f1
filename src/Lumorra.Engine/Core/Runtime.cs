using System.Numerics;
using Lumorra.Engine.Services;
using Lumorra.Engine.UI;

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

/// <summary>The steps of one frame. <see cref="Runtime.FrameOrder"/> lists them in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Work handed over from other threads (<see cref="Runtime.Post"/>).</summary>
    PostedWork,
    /// <summary>Immediate-mode labels of the last frame are dropped.</summary>
    UiBegin,
    /// <summary>A held pointer reaches the game as touch 0 where asked (input itself is filled before the frame).</summary>
    TouchEmulation,
    /// <summary>Groups far from every waker go to rest, those a waker nears wake (<see cref="RestingSystem"/>).</summary>
    Resting,
    /// <summary>FixedUpdate and the fixed-step systems (physics, contacts), as many steps as the clock owes.</summary>
    FixedSteps,
    Start,
    Update,
    /// <summary>Timed sequences due this frame resume.</summary>
    Sequences,
    LateUpdate,
    /// <summary>Frame systems, phase by phase (<see cref="FrameSystemPhase"/>): tweens, audio, the UI pass, overlays.</summary>
    FrameSystems,
    /// <summary>Destruction requests (delayed ones when due), then scene replacement.</summary>
    EndOfFrame,
    /// <summary>This frame's one-shot input (presses, movement, touches) is cleared.</summary>
    InputEnd,
}

/// <summary>Watches the frame from inside (allocation tracking, profiling): told around each phase and each part run in it.</summary>
public interface IFrameProbe
{
    /// <param name="part">The component, system or sequence about to run; null for the phase as a whole.</param>
    void Enter(FramePhase phase, object? part);
    void Leave(FramePhase phase, object? part);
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
/// </summary>
public sealed class Runtime
{
    static Runtime? _current;
    /// <summary>The running world. One per process at a time; hosts and tests make it current.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running.");
    public static bool HasCurrent => _current != null;

    readonly List<Behaviour?> _behaviours = new();
    // The behaviours each step calls, in registry order, without the resting ones: resting ones cost nothing.
    readonly List<Behaviour> _fixedStep = new(), _updateStep = new(), _lateStep = new();
    bool _stepListsDirty;
    // The queues start large enough for a busy moment of play (a burst of coins going at once) not to grow them.
    const int QueueCapacity = 64;
    readonly List<Behaviour> _startQueue = new(QueueCapacity);
    readonly List<GameObject> _destroyQueue = new(QueueCapacity);
    readonly List<Component> _componentDestroyQueue = new(QueueCapacity);
    readonly List<(GameObject go, double due)> _delayedDestroy = new(QueueCapacity);

    // The list's code for these pairs is not in the precompiled image (one copy serves every reference type): run
    // once here, so the first delayed destruction due in play does not wait for the compiler.
    static Runtime() => WarmDelayedList();

    static void WarmDelayedList()
    {
        var delayed = new List<(object go, double due)> { (QueueCapacity, 1) };
        _ = delayed[0];
        delayed.RemoveAt(0);
    }
    /// <summary>The frame, declared once: <see cref="Frame"/> runs these phases in this order.</summary>
    public static IReadOnlyList<FramePhase> FrameOrder { get; } = new[]
    {
        FramePhase.PostedWork, FramePhase.UiBegin, FramePhase.TouchEmulation, FramePhase.Resting, FramePhase.FixedSteps,
        FramePhase.Start, FramePhase.Update, FramePhase.Sequences, FramePhase.LateUpdate,
        FramePhase.FrameSystems, FramePhase.EndOfFrame, FramePhase.InputEnd,
    };

    readonly List<IFixedStepSystem> _fixedSystems = new();
    readonly List<(IFrameSystem System, FrameSystemPhase Phase)> _frameSystems = new();
    // Lock-free: the frame never waits on a posting thread.
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    int _nullSlots;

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
    /// <summary>Named per-runtime singletons of engine systems (physics world, tween runner, UI, audio…).</summary>
    public Dictionary<Type, object> Systems { get; } = new();

    public void MakeCurrent() => _current = this;

    public T GetSystem<T>() where T : class => (T)Systems[typeof(T)];
    public T? TryGetSystem<T>() where T : class => Systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddSystem<T>(Func<Runtime, T> create) where T : class
    {
        if (Systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        Systems[typeof(T)] = made;
        if (made is IFixedStepSystem f)
        {
            // By declared phase, then in the order made.
            int at = _fixedSystems.Count;
            while (at > 0 && _fixedSystems[at - 1].Phase > f.Phase) at--;
            _fixedSystems.Insert(at, f);
        }
        return made;
    }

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

    /// <summary>Told around every phase and every callback of the frame while set (tools and tests only).</summary>
    public IFrameProbe? Probe { get; set; }
    /// <summary>The phase running now (callbacks outside a frame read as the last one).</summary>
    public FramePhase Phase { get; private set; }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Frame(float dt)
    {
        _current = this;
        if (dt < 0) dt = 0;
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

    void Run(FramePhase phase, float scaled, float dt)
    {
        switch (phase)
        {
            case FramePhase.PostedWork: RunPosted(); break;
            case FramePhase.UiBegin: UiSystem.Of(this).BeginFrame(); break;
            case FramePhase.TouchEmulation: Input.ApplyTouchEmulation(); break;
            case FramePhase.Resting: TryGetSystem<RestingSystem>()?.Update(); break;
            case FramePhase.FixedSteps: FixedSteps(scaled); break;
            case FramePhase.Start: StartPhase(); break;
            case FramePhase.Update: UpdatePhase(); break;
            case FramePhase.Sequences: Coroutines.Tick(); break;
            case FramePhase.LateUpdate: LateUpdatePhase(); break;
            case FramePhase.FrameSystems:
                for (int i = 0; i < _frameSystems.Count; i++)
                {
                    var system = _frameSystems[i].System;
                    var probe = Probe;
                    if (probe == null) { system.Tick(scaled, dt); continue; }
                    probe.Enter(phase, system);
                    try { system.Tick(scaled, dt); }
                    finally { probe.Leave(phase, system); }
                }
                break;
            case FramePhase.EndOfFrame: EndOfFrame(); break;
            case FramePhase.InputEnd: Input.EndFrame(); break;
        }
    }

    /// <summary>Hands work from another thread to the main thread: it runs at the start of the next frame, in posting order.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
    }

    void RunPosted()
    {
        while (true)
        {
            Action? a;
            if (!_posted.TryDequeue(out a)) return;
            try { a(); }
            catch (Exception e) { Log.Error($"Posted work failed: {e}"); }
        }
    }

    void FixedSteps(float scaled)
    {
        var t = Time;
        t.fixedAccumulator += Math.Min(scaled, t.MaximumDeltaTime);
        float step = t.FixedDeltaTime;
        if (step <= 0) return;
        t.InFixedStep = true;
        try
        {
            while (t.fixedAccumulator >= step - 1e-7)
            {
                t.fixedAccumulator -= step;
                CallEach(StepCallbacks.FixedUpdate, static x => x.FixedUpdate());
                for (int i = 0; i < _fixedSystems.Count; i++)
                {
                    var system = _fixedSystems[i];
                    var probe = Probe;
                    if (probe == null) { system.Step(step); continue; }
                    probe.Enter(FramePhase.FixedSteps, system);
                    try { system.Step(step); }
                    finally { probe.Leave(FramePhase.FixedSteps, system); }
                }
            }
        }
        finally { t.InFixedStep = false; }
    }

    void StartPhase()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.startQueued = false;
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            Safe(b, static x => x.Start());
        }
        _startQueue.Clear();
    }

    void UpdatePhase() => CallEach(StepCallbacks.Update, static x => x.Update());

    void LateUpdatePhase() => CallEach(StepCallbacks.LateUpdate, static x => x.LateUpdate());

    /// <summary>Calls one step on every started, active behaviour that has it and is not resting, in registry order.</summary>
    void CallEach(StepCallbacks step, Action<Behaviour> call)
    {
        var list = StepList(step);
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.registryIndex >= 0 && b.started && b.IsActiveAndEnabled) Safe(b, call);
        }
    }

    /// <summary>A group went to rest or woke: the step lists are made again before the next step uses them.</summary>
    internal void RestChanged() => _stepListsDirty = true;

    List<Behaviour> StepList(StepCallbacks step)
    {
        if (_stepListsDirty) RebuildStepLists();
        return step switch { StepCallbacks.FixedUpdate => _fixedStep, StepCallbacks.Update => _updateStep, _ => _lateStep };
    }

    void RebuildStepLists()
    {
        _stepListsDirty = false;
        _fixedStep.Clear();
        _updateStep.Clear();
        _lateStep.Clear();
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b != null) AddToStepLists(b);
        }
    }

    void AddToStepLists(Behaviour b)
    {
        if (b.steps == StepCallbacks.None || b.gameObjectField!.resting) return;
        if ((b.steps & StepCallbacks.FixedUpdate) != 0) _fixedStep.Add(b);
        if ((b.steps & StepCallbacks.Update) != 0) _updateStep.Add(b);
        if ((b.steps & StepCallbacks.LateUpdate) != 0) _lateStep.Add(b);
    }

    void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Time.TimeSinceStart;
            for (int i = 0; i < _delayedDestroy.Count; i++)
            {
                var (go, due) = _delayedDestroy[i];
                if (now >= due - 1e-9) { _destroyQueue.Add(go); _delayedDestroy.RemoveAt(i); i--; }
            }
        }
        // Destroying can ask for more destruction (OnDestroy handlers); those happen in this same pass.
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            if (!TemplatePool.TryReturn(this, go)) DestroyNow(go);
        }
        _destroyQueue.Clear();
        if (Scenes.HasPendingLoad) Scenes.ProcessPendingLoads();
        if (_nullSlots > 64 && _nullSlots > _behaviours.Count / 4) CompactRegistry();
    }

    /// <summary>Drops the delayed destruction requests for <paramref name="root"/> and its tree (a pooled copy that went back).</summary>
    internal void ForgetPendingDestroys(GameObject root)
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            for (Transform? t = _delayedDestroy[i].go.Transform; t != null; t = t.Parent)
                if (t.GameObject == root) { _delayedDestroy.RemoveAt(i); break; }
        }
    }

    /// <summary>Runs a callback and keeps the frame going if game code throws, as a phone engine does.</summary>
    internal void Safe(Behaviour b, Action<Behaviour> call)
    {
        var probe = Probe;
        probe?.Enter(Phase, b);
        try { call(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} on {b.gameObjectField?.Name}: {e}"); }
        finally { probe?.Leave(Phase, b); }
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (!go.activeInHierarchy) return;
        if (c is Behaviour b) Wake(b);
        else c.OnLiveChanged(true);
    }

    void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            b.steps = BehaviourSteps.Of(b.GetType());
            b.registryIndex = _behaviours.Count;
            _behaviours.Add(b);
            // Appending keeps registry order; a pending rebuild will take it in.
            if (!_stepListsDirty) AddToStepLists(b);
            Safe(b, static x => x.Awake());
        }
        if (b.Enabled && b.gameObjectField!.activeInHierarchy && !b.IsDestroyed) Enable(b);
    }

    void Enable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        Safe(b, static x => x.OnEnable());
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
    }

    void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Safe(b, static x => x.OnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled) Enable(b); else Disable(b);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        var list = go.components;
        if (active)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isDestroyed) continue;
                if (c is Behaviour b) Wake(b); else c.OnLiveChanged(true);
                if (!go.activeInHierarchy) return; // a callback deactivated it again
            }
        }
        else
        {
            Coroutines.StopAllOn(go);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isDestroyed) continue;
                if (c is Behaviour b) Disable(b); else c.OnLiveChanged(false);
            }
        }
    }

    /// <summary>Wakes a freshly built tree (a loaded scene or a template copy), top down.</summary>
    internal void ActivateTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        var parent = go.Transform.Parent;
        go.activeInHierarchy = go.ActiveSelf && !go.destroyRequested && (parent == null || parent.GameObject.activeInHierarchy);
        if (go.activeInHierarchy && go.LifecycleLive)
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isDestroyed) continue;
                if (c is Behaviour b) Wake(b); else c.OnLiveChanged(true);
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) ActivateTree(t.GetChild(i).GameObject);
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object and its children at the end of this frame, or once <paramref name="delay"/> scaled seconds have passed.</summary>
    public void Destroy(GameObject? go, float delay = 0)
    {
        if (go == null || go.IsDestroyed) return;
        if (go.IsTemplate) throw new InvalidOperationException($"Template {go.Name} cannot be destroyed from play.");
        if (delay > 0) _delayedDestroy.Add((go, Time.TimeSinceStart + delay));
        else _destroyQueue.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    void DestroyNow(GameObject go)
    {
        if (go.ReallyDestroyed) return;
        go.destroyRequested = true;
        DisableTree(go);
        DestroyTree(go);
        go.Transform.DetachForDestroy();
    }

    void DisableTree(GameObject go)
    {
        if (go.activeInHierarchy)
        {
            go.activeInHierarchy = false;
            if (go.scene != null && go.scene.IsLive) OnActiveChanged(go, false);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DisableTree(t.GetChild(i).GameObject);
    }

    void DestroyTree(GameObject go)
    {
        Coroutines.StopAllOn(go);
        foreach (var c in go.components)
        {
            if (c.isDestroyed) continue;
            c.isDestroyed = true;
            if (c is Behaviour b) Unregister(b, callDestroy: true);
            else c.OnDestroyed();
        }
        go.IsDestroyed = true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i).GameObject);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Disable(b);
            StopSequencesOf(b);
            c.isDestroyed = true;
            Unregister(b, callDestroy: true);
        }
        else
        {
            c.OnLiveChanged(false);
            c.isDestroyed = true;
            c.OnDestroyed();
        }
        c.gameObjectField?.components.Remove(c);
    }

    void StopSequencesOf(Behaviour b) => Coroutines.StopAll(b);

    void Unregister(Behaviour b, bool callDestroy)
    {
        bool wasAwake = b.awoken;
        if (b.registryIndex >= 0 && b.registryIndex < _behaviours.Count && _behaviours[b.registryIndex] == b)
        {
            _behaviours[b.registryIndex] = null;
            _nullSlots++;
        }
        b.registryIndex = -1;
        if (callDestroy && wasAwake) Safe(b, static x => x.OnDestroy());
    }

    void CompactRegistry()
    {
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b == null) continue;
            b.registryIndex = w;
            _behaviours[w++] = b;
        }
        _behaviours.RemoveRange(w, _behaviours.Count - w);
        _nullSlots = 0;
        _stepListsDirty = true;
    }

    internal void DestroySceneNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
        _delayedDestroy.RemoveAll(d => d.go.IsDestroyed);
        scene.IsLive = false;
    }

    // ---------------------------------------------------------------- copies and queries

    /// <summary>Deep-copies a template (or a live object) under a parent; references inside the tree point into the copy.</summary>
    public GameObject Instantiate(GameObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null, bool worldPositionStays = true)
        => TemplateCopier.Copy(this, original, position, rotation, parent, worldPositionStays);

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && b.IsActiveAndEnabled) return t;
        foreach (var scene in Scenes.LiveScenes)
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LiveScenes)
            foreach (var root in scene.RootObjects) root.CollectInChildren(list, includeInactive: false);
        return list;
    }

    /// <summary>Every object of the live scenes, depth first, active or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        // One walk with an explicit stack: a recursive iterator would allocate one enumerator per object.
        var stack = new Stack<Transform>();
        foreach (var scene in Scenes.LiveScenes)
        {
            var roots = scene.RootObjects;
            for (int r = roots.Count - 1; r >= 0; r--) stack.Push(roots[r].Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                yield return t.GameObject;
                for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
    }

    public GameObject? Find(string name)
    {
        foreach (var go in AllObjects()) if (go.activeInHierarchy && go.Name == name) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag) =>
        AllObjects().Where(g => g.activeInHierarchy && g.Tag == tag).ToArray();

    /// <summary>Clears every scene and sequence, for hosts that shut down.</summary>
    public void Shutdown()
    {
        DestroySceneNow(Scenes.Active);
        DestroySceneNow(Scenes.Persistent);
        Coroutines.Clear();
        if (_current == this) _current = null;
    }
}

/// <summary>Static entry points for components: copies, destruction and lookups in the running world.</summary>
public static class Objects
{
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Runtime.Current.Instantiate(original, null, null, parent, worldPositionStays: false);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Instantiate(original, position, rotation, parent);
    public static void Destroy(GameObject? go, float delay = 0) => Runtime.Current.Destroy(go, delay);
    public static void Destroy(Component? c) => Runtime.Current.Destroy(c);
    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.Scenes.DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.FindObjectOfType<T>();
    public static GameObject? Find(string name) => Runtime.Current.Find(name);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindGameObjectsWithTag(tag);
}
