using System.Collections;

namespace Lumorra.Engine.Core;

/// <summary>
/// Something attached to a scene object. Plain components (renderers, colliders, UI elements) hold data
/// that engine systems read; <see cref="Behaviour"/> adds the per-frame lifecycle.
/// </summary>
public abstract class Component
{
    internal GameObject? gameObjectField;
    internal bool isDestroyed;

    public GameObject GameObject => gameObjectField ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => isDestroyed || gameObjectField == null || gameObjectField.IsDestroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>A shallow copy for template copies; the copier then rewires references into the new tree.</summary>
    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.gameObjectField = null;
        c.isDestroyed = false;
        c.ResetRuntimeState();
        return c;
    }

    /// <summary>Clears whatever a running instance accumulated, so that a copy starts fresh.</summary>
    private protected virtual void ResetRuntimeState() { }

    /// <summary>Called by a copy after its references point into the new tree; clone owned mutable state here.</summary>
    protected internal virtual void OnCopied() { }

    /// <summary>For plain components: the object became live (active in a live scene) or stopped being so.</summary>
    protected internal virtual void OnLiveChanged(bool live) { }

    /// <summary>For plain components: the component or its object was destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>True when the reference is null or the component or its object has been destroyed.</summary>
    public static bool IsNullOrDestroyed(Component? c) => c == null || c.IsDestroyed;
}

/// <summary>
/// A component with a lifecycle. The contract (all on the main thread):
/// <list type="number">
/// <item><c>Awake</c> runs once, when the component first exists in an active object of a live scene:
/// at once for <c>AddComponent</c> and template copies, at scene activation for objects a scene builder
/// made, and at first activation for objects created inactive.</item>
/// <item><c>OnEnable</c> follows <c>Awake</c> and runs again each time the component becomes active and enabled;
/// <c>OnDisable</c> is its mirror.</item>
/// <item><c>Start</c> runs once, in the start phase of the first frame that begins after the component became
/// active and enabled. Components added during the start phase start in that same phase; components added
/// later in a frame (in <c>Update</c>, a callback or a sequence) start in the next frame. <c>Update</c> runs only
/// after <c>Start</c>; a component deactivated inside its <c>Start</c> gets no <c>Update</c>.</item>
/// <item><c>FixedUpdate</c> runs before each physics step; contact callbacks follow each step.</item>
/// <item><c>OnDestroy</c> runs at the end of the frame in which destruction was asked for (or when a delay is due),
/// after <c>OnDisable</c>, and only if <c>Awake</c> ran. An object created and destroyed in one frame gets
/// <c>Awake</c>, <c>OnEnable</c>, <c>OnDisable</c> and <c>OnDestroy</c>, never <c>Start</c> or <c>Update</c>.</item>
/// <item>Timed sequences started with <see cref="StartCoroutine(IEnumerator)"/> belong to this component: they stop when its
/// object is deactivated or destroyed. Disabling only the component does not stop them.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int registryIndex = -1;
    /// <summary>Which per-frame callbacks this type overrides: the frame calls no empty one.</summary>
    internal StepCallbacks steps;

    private protected override void ResetRuntimeState()
    {
        awoken = started = startQueued = enabledCalled = false;
        registryIndex = -1;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = gameObjectField;
            if (go != null && go.LifecycleLive && awoken && go.activeInHierarchy) go.runtime!.OnBehaviourEnabledChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && gameObjectField != null && gameObjectField.activeInHierarchy && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    protected Runtime Runtime => gameObjectField?.runtime ?? Runtime.Current;

    /// <summary>Starts a timed sequence owned by this component; its first step runs now. The kind defaults to the iterator's method name.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine, null);
    public Coroutine StartCoroutine(IEnumerator routine, string kind) => Runtime.Coroutines.Start(this, routine, kind);
    public void StopCoroutine(Coroutine? c) { if (c != null) Runtime.Coroutines.Stop(c); }
    /// <summary>Stops this component's sequences of one kind (by default the iterator's method name).</summary>
    public void StopCoroutine(string kind) => Runtime.Coroutines.StopKind(this, kind);
    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>
    /// Starts a timed sequence as <see cref="StartCoroutine(IEnumerator)"/> does, without a handle to hold: its
    /// bookkeeping is reused, so a routine made ahead of time (at scene load) starts without allocating.
    /// </summary>
    public void StartSequence(IEnumerator routine, string? kind = null) => Runtime.Coroutines.StartUnheld(this, routine, kind);

    /// <summary>
    /// Calls <paramref name="action"/> after a delay in scaled seconds (0: the next frame), as a sequence of
    /// <paramref name="kind"/> owned by this component. With a kept delegate it allocates nothing.
    /// </summary>
    public void Invoke(Action action, float delaySeconds, string kind = "Invoke") =>
        Runtime.Coroutines.StartDelayedCall(this, action, delaySeconds, kind);
}

/// <summary>The per-frame and per-step callbacks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum StepCallbacks : byte
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal static class BehaviourSteps
{
    static readonly Dictionary<Type, StepCallbacks> s_byType = new();

    public static StepCallbacks Of(Type type)
    {
        lock (s_byType)
        {
            if (s_byType.TryGetValue(type, out var found)) return found;
            var steps = StepCallbacks.None;
            if (Overrides(type, nameof(Behaviour.FixedUpdate))) steps |= StepCallbacks.FixedUpdate;
            if (Overrides(type, nameof(Behaviour.Update))) steps |= StepCallbacks.Update;
            if (Overrides(type, nameof(Behaviour.LateUpdate))) steps |= StepCallbacks.LateUpdate;
            return s_byType[type] = steps;
        }
    }

    static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        try
        {
            var m = type.GetMethod(name, flags, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
        // A type that hides the callback with one of its own: keep calling it as before.
        catch (System.Reflection.AmbiguousMatchException) { return true; }
    }
}
