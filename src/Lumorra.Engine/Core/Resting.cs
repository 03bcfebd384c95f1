using System.Numerics;

namespace Lumorra.Engine;

/// <summary>
/// Opts this object and everything under it into resting while every waker is far: its behaviours get no
/// FixedUpdate, Update or LateUpdate, its tweens, sequences and animators stand still, and its colliders that move
/// with a kinematic body are neither re-read nor swept (awake movers still touch them where they stand). It wakes
/// before a waker comes within reach, and carries on from exactly where it stood.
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
        else rt.TryGetSystem<RestingSystem>()?.Remove(this);
    }

    protected internal override void OnDestroyed() => gameObjectField?.runtime?.TryGetSystem<RestingSystem>()?.Remove(this);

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
        set { _reach = value; gameObjectField?.runtime?.TryGetSystem<RestingSystem>()?.MarkDirty(); }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        var rt = gameObjectField?.runtime;
        if (rt == null) return;
        if (live) RestingSystem.Of(rt).AddWaker(this);
        else rt.TryGetSystem<RestingSystem>()?.RemoveWaker(this);
    }

    protected internal override void OnDestroyed() => gameObjectField?.runtime?.TryGetSystem<RestingSystem>()?.RemoveWaker(this);
}

/// <summary>A system that holds the work of resting objects (tweens, sequences, colliders) and lets it go on waking.</summary>
internal interface IRestAware
{
    void Rested(RestWhenFar group);
    void Woke(RestWhenFar group);
}

/// <summary>
/// Decides, at the start of each frame, which <see cref="RestWhenFar"/> groups rest. It looks again only when a
/// waker has moved half of <see cref="Slack"/> since the last look (or something changed), so the cost of a frame
/// does not follow the number of groups: a group rests only while farther than reach + extent + 2 slack from every
/// waker and wakes at reach + extent + slack, so between two looks nothing within reach can be resting.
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

    RestingSystem(Runtime rt) => _rt = rt;

    public static RestingSystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new RestingSystem(r));

    public int GroupCount => _groups.Count;
    public int RestingCount { get { int n = 0; foreach (var g in _groups) if (g.resting) n++; return n; } }
    /// <summary>Looks taken so far (each one visits every group).</summary>
    public long Looks { get; private set; }

    internal void MarkDirty() => _dirty = true;

    internal void Add(RestWhenFar g)
    {
        if (g.index >= 0) return;
        g.index = _groups.Count;
        _groups.Add(g);
        _dirty = true;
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

    /// <summary>Decides every group now (tests, and hosts that place the ring before the first frame).</summary>
    public void LookNow()
    {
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
        _dirty = false;
        Looks++;
        _looked.Clear();
        _looked.AddRange(_now);
        for (int i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            // With nobody to be far from, nothing rests.
            bool near = _now.Count == 0 || !g.GameObject.activeInHierarchy || Near(g, g.resting ? Slack : 2 * Slack);
            if (near == g.resting) { if (near) Wake(g); else Rest(g); }
        }
    }

    bool Near(RestWhenFar g, float slack)
    {
        var at = g.Transform.Position;
        for (int i = 0; i < _now.Count; i++)
        {
            var (w, reach) = _now[i];
            float r = reach + g.Extent + slack;
            if (Vector3.DistanceSquared(at, w) <= r * r) return true;
        }
        return false;
    }

    void Rest(RestWhenFar g)
    {
        g.resting = true;
        g.restedAtScaled = _rt.Time.TimeSinceStart;
        g.restedAtUnscaled = _rt.Time.UnscaledTime;
        g.restedAtFrame = _rt.Time.FrameCount;
        Collect(g.Transform, g.restingObjects);
        foreach (var go in g.restingObjects) go.restingIn = g;
        g.watcher ??= new RestWhenFar.RootWatcher(this);
        g.Transform.AddWatcher(g.watcher);
        _rt.RestChanged();
        foreach (var s in _rt.Systems.Values) if (s is IRestAware a) a.Rested(g);
    }

    void NotifyWoke(RestWhenFar g)
    {
        _rt.Coroutines.Woke(g);
        foreach (var s in _rt.Systems.Values) if (s is IRestAware a) a.Woke(g);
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
