namespace Lumorra.Engine.Core;

/// <summary>
/// Opts this object and everything under it into resting while every waker is far: its behaviours get no
/// FixedUpdate, Update or LateUpdate, its tweens, sequences and animators stand still (waits resume with what was
/// left of them), and the colliders of its kinematic bodies and of its dynamic bodies asleep in Jitter are neither
/// re-read nor swept (a dynamic body Jitter keeps awake moves on). It wakes before a waker comes within reach, and
/// carries on from exactly where it stood; Start and contact callbacks are not held.
/// <para>Wakers are the <see cref="Waker"/> components and every enabled camera (reaching to its far clip), so
/// nothing a camera can show rests. Awake movers are still tested against a resting piece, so contacts are not
/// missed.</para>
/// </summary>
public sealed class RestWhenFar : Component
{
    internal List<GameObject> restingObjects = new();
    internal bool resting;
    internal double restedAtScaled, restedAtUnscaled;
    internal int restedAtFrame;
    internal int index = -1;
    /// <summary>Waker travel after which a resting group must be looked at again.</summary>
    internal double due;
    internal RootWatcher? watcher;

    /// <summary>How far from this object's origin its parts reach or roam (a glider's path, a belt's balls).</summary>
    public float Extent { get; set; }

    public bool IsResting => resting;

    private protected override void ResetRuntimeState()
    {
        // A copy gets a list of its own.
        restingObjects = new();
        resting = false;
        index = -1;
        watcher = null;
    }

    protected internal override void OnLiveChanged(bool live)
    {
        var rt = gameObjectField?.runtime;
        if (rt == null) return;
        if (live) RestingSystem.Of(rt).Add(this);
        else if (rt.TryGetSystem<RestingSystem>(out var system)) system.Remove(this);
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<RestingSystem>(out var system)) system.Remove(this);
    }

    /// <summary>Tells the system when a resting group is moved (by an ancestor or by game code): it looks again.</summary>
    internal sealed class RootWatcher(RestingSystem system) : TransformWatcher
    {
        internal override void TransformChanged() => system.MarkDirty();
    }
}

/// <summary>Keeps awake every <see cref="RestWhenFar"/> group within <see cref="Reach"/> of this object (the ring).</summary>
public sealed class Waker : Component
{
    float _reach;

    public float Reach
    {
        get => _reach;
        set
        {
            _reach = value;
            if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<RestingSystem>(out var system)) system.MarkDirty();
        }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        var rt = gameObjectField?.runtime;
        if (rt == null) return;
        if (live) RestingSystem.Of(rt).AddWaker(this);
        else if (rt.TryGetSystem<RestingSystem>(out var system)) system.RemoveWaker(this);
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<RestingSystem>(out var system)) system.RemoveWaker(this);
    }
}

/// <summary>A system that holds the work of resting objects (tweens, sequences, colliders) and lets it go on waking.</summary>
internal interface IRestAware
{
    void Rested(RestWhenFar group);
    void Woke(RestWhenFar group);
}

/// <summary>
/// Decides, at the start of each frame, which <see cref="RestWhenFar"/> groups rest. A group rests only while farther
/// than reach + extent + 2 slack from every waker and wakes at reach + extent + slack; a look is taken when a waker
/// has moved half of <see cref="Slack"/> since the last one, so between two looks nothing within reach can be
/// resting. A look visits the awake groups and only those resting ones the wakers may have come near since they were
/// last seen (by the distance the wakers travelled), so the frame's cost does not follow the far groups' number.
/// A new group or waker, a changed reach or a resting group moved by game code makes the next look visit all.
/// </summary>
public sealed class RestingSystem
{
    /// <summary>Margin between two looks, in units of travel.</summary>
    public const float Slack = 8f;

    readonly Runtime _rt;
    readonly List<RestWhenFar> _groups = new();
    readonly List<Waker> _wakers = new();
    // Where each waker (explicit ones, then cameras) stood and how far it reached at the last look.
    readonly List<(Vector3 At, float Reach)> _looked = new();
    readonly List<(Vector3 At, float Reach)> _now = new();
    bool _dirty;
    // The awake groups, looked at every time; the resting ones wait by the waker travel after which one may be near.
    List<RestWhenFar> _awake = new(), _stillAwake = new();
    readonly PriorityQueue<RestWhenFar, double> _due = new();
    /// <summary>How far the wakers have travelled, summed over looks (the farthest-moving waker each time).</summary>
    double _odometer;

    RestingSystem(Runtime rt) => _rt = rt;

    // The queue's code for reference types keyed by a double is not in the precompiled image (one copy serves every
    // reference type): run once here, so the first group waking in play does not wait for the compiler.
    static RestingSystem()
    {
        var due = new PriorityQueue<object, double>();
        due.Enqueue(due, 2);
        due.Enqueue(due, 1);
        while (due.TryPeek(out _, out _)) due.Dequeue();
    }

    public static RestingSystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new RestingSystem(r));

    public int GroupCount => _groups.Count;
    public int RestingCount { get { int n = 0; foreach (var g in _groups) if (g.resting) n++; return n; } }
    /// <summary>Looks taken so far.</summary>
    public long Looks { get; private set; }

    internal void MarkDirty() => _dirty = true;

    internal void Add(RestWhenFar g)
    {
        if (g.index >= 0) return;
        g.index = _groups.Count;
        _groups.Add(g);
        _dirty = true;
        // Made as the group arrives (at load): a group that first rests in play then allocates nothing.
        g.watcher ??= new RestWhenFar.RootWatcher(this);
        int objects = CountTree(g.Transform);
        if (g.restingObjects.Capacity < objects) g.restingObjects.Capacity = objects;
        int groups = _groups.Count;
        if (_awake.Capacity < groups) _awake.Capacity = Math.Max(groups, 2 * _awake.Capacity);
        if (_stillAwake.Capacity < groups) _stillAwake.Capacity = Math.Max(groups, 2 * _stillAwake.Capacity);
        _due.EnsureCapacity(groups);
    }

    static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    internal void Remove(RestWhenFar g)
    {
        if (g.index < 0) return;
        if (g.resting) Wake(g);
        var last = _groups[^1];
        _groups[g.index] = last;
        last.index = g.index;
        _groups.RemoveAt(_groups.Count - 1);
        g.index = -1;
    }

    internal void AddWaker(Waker w) { if (!_wakers.Contains(w)) _wakers.Add(w); _dirty = true; }
    internal void RemoveWaker(Waker w) { _wakers.Remove(w); _dirty = true; }

    /// <summary>The frame's check: cheap unless a waker moved far enough or something changed.</summary>
    internal void Update()
    {
        if (_groups.Count == 0) return;
        GatherWakers();
        if (!_dirty && !MovedSinceLook()) return;
        Look();
    }

    /// <summary>Decides every group now, rather than at the start of the next frame.</summary>
    public void LookNow()
    {
        _dirty = true;
        GatherWakers();
        Look();
    }

    void GatherWakers()
    {
        _now.Clear();
        for (int i = 0; i < _wakers.Count; i++)
        {
            var w = _wakers[i];
            if (w.GameObject.activeInHierarchy) _now.Add((w.Transform.Position, w.Reach));
        }
        var cameras = LiveCameras.Of(_rt).List;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Enabled && c.GameObject.activeInHierarchy) _now.Add((c.Transform.Position, c.FarClip));
        }
    }

    bool MovedSinceLook()
    {
        if (_now.Count != _looked.Count) return true;
        for (int i = 0; i < _now.Count; i++)
        {
            var (at, reach) = _now[i];
            var (was, wasReach) = _looked[i];
            if (reach != wasReach || Vector3.DistanceSquared(at, was) > Slack * Slack / 4) return true;
        }
        return false;
    }

    void Look()
    {
        Looks++;
        bool full = _dirty || _now.Count != _looked.Count;
        double travelled = 0;
        for (int i = 0; !full && i < _now.Count; i++)
        {
            if (_now[i].Reach != _looked[i].Reach) full = true;
            else travelled = Math.Max(travelled, Vector3.Distance(_now[i].At, _looked[i].At));
        }
        _dirty = false;
        _looked.Clear();
        _looked.AddRange(_now);
        if (full) LookAtAll(); else LookAtDue(travelled);
    }

    void LookAtAll()
    {
        _awake.Clear();
        _due.Clear();
        for (int i = 0; i < _groups.Count; i++) Decide(_groups[i], _awake);
    }

    /// <summary>Only the awake groups and the resting ones the wakers may have come near since they were last seen.</summary>
    void LookAtDue(double travelled)
    {
        _odometer += travelled;
        _stillAwake.Clear();
        for (int i = 0; i < _awake.Count; i++)
        {
            var g = _awake[i];
            if (g.index >= 0 && !g.resting) Decide(g, _stillAwake);
        }
        while (_due.TryPeek(out var g, out double due) && due <= _odometer)
        {
            _due.Dequeue();
            // Woken or gone since it was queued.
            if (g.index < 0 || !g.resting || g.due != due) continue;
            Decide(g, _stillAwake);
        }
        (_awake, _stillAwake) = (_stillAwake, _awake);
    }

    /// <summary>Rests or wakes the group; files it among the awake or, resting, by when a waker may come near.</summary>
    void Decide(RestWhenFar g, List<RestWhenFar> awake)
    {
        float clearance = Clearance(g);
        // Resting: it wakes within one slack; awake: it rests beyond two, so it does not flicker at the edge.
        bool rest = g.resting ? clearance > Slack : clearance > 2 * Slack;
        if (rest != g.resting) { if (rest) Rest(g); else Wake(g); }
        if (!rest) { awake.Add(g); return; }
        g.due = _odometer + clearance - Slack;
        _due.Enqueue(g, g.due);
    }

    /// <summary>How far the group stands beyond the reach of the nearest waker; with nobody to be far from, nothing rests.</summary>
    float Clearance(RestWhenFar g)
    {
        if (_now.Count == 0 || !g.GameObject.activeInHierarchy) return float.NegativeInfinity;
        var at = g.Transform.Position;
        float clearance = float.PositiveInfinity;
        for (int i = 0; i < _now.Count; i++)
            clearance = MathF.Min(clearance, Vector3.Distance(at, _now[i].At) - _now[i].Reach);
        return clearance - g.Extent;
    }

    void Rest(RestWhenFar g)
    {
        g.resting = true;
        g.restedAtScaled = _rt.Time.TimeSinceStart;
        g.restedAtUnscaled = _rt.Time.UnscaledTime;
        g.restedAtFrame = _rt.Time.FrameCount;
        Collect(g.Transform, g.restingObjects);
        foreach (var go in g.restingObjects) go.restingIn = g;
        g.Transform.AddWatcher(g.watcher!);
        _rt.RestChanged();
        foreach (var a in _rt.RestAwareSystems) a.Rested(g);
    }

    void NotifyWoke(RestWhenFar g)
    {
        _rt.Coroutines.Woke(g);
        foreach (var a in _rt.RestAwareSystems) a.Woke(g);
    }

    void Wake(RestWhenFar g)
    {
        // The systems find the group's work by its mark, so they hear first.
        NotifyWoke(g);
        foreach (var go in g.restingObjects) if (go.restingIn == g) go.restingIn = null;
        g.resting = false;
        if (g.watcher != null) g.Transform.RemoveWatcher(g.watcher);
        _rt.RestChanged();
        g.restingObjects.Clear();
    }

    static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
