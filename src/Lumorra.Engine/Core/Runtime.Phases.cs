namespace Lumorra.Engine.Core;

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

// The frame's phases: what each step of the frame order runs, and the per-step behaviour lists it walks.
public sealed partial class Runtime
{
    // The behaviours each step calls, in registry order, without the resting ones: resting ones cost nothing.
    readonly List<Behaviour> _fixedStep = new(), _updateStep = new(), _lateStep = new();
    bool _stepListsDirty;
    readonly List<Behaviour> _startQueue = new(QueueCapacity);

    /// <summary>The frame, declared once: <see cref="Frame"/> runs these phases in this order.</summary>
    public static IReadOnlyList<FramePhase> FrameOrder { get; } = new[]
    {
        FramePhase.PostedWork, FramePhase.UiBegin, FramePhase.TouchEmulation, FramePhase.Resting, FramePhase.FixedSteps,
        FramePhase.Start, FramePhase.Update, FramePhase.Sequences, FramePhase.LateUpdate,
        FramePhase.FrameSystems, FramePhase.EndOfFrame, FramePhase.InputEnd,
    };

    /// <summary>Told around every phase and every callback of the frame while set (tools and tests only).</summary>
    public IFrameProbe? Probe { get; set; }
    /// <summary>The phase running now (callbacks outside a frame read as the last one).</summary>
    public FramePhase Phase { get; private set; }

    void Run(FramePhase phase, float scaled, float dt)
    {
        switch (phase)
        {
            case FramePhase.PostedWork: RunPosted(); break;
            case FramePhase.UiBegin: UiSystem.Of(this).BeginFrame(); break;
            case FramePhase.TouchEmulation: Input.ApplyTouchEmulation(); break;
            case FramePhase.Resting: if (TryGetSystem<RestingSystem>(out var resting)) resting.Update(); break;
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
}
