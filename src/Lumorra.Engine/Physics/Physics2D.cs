namespace Lumorra.Engine.Physics;

/// <summary>
/// An axis-aligned 2-D box in the object's world x/y: <see cref="Size"/> and <see cref="Offset"/> are in the
/// object's local units and follow its world scale. Rotation is ignored (UI space does not rotate these).
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    internal int order = -1;
    internal bool registered;
    internal Rigidbody2D? attached;

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>World-space corners as the 2-D world sees them now.</summary>
    public void GetBounds(out Vector2 min, out Vector2 max)
    {
        var t = Transform;
        var c3 = t.TransformPoint(new Vector3(Offset, 0));
        var s = t.LossyScale;
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        var c = new Vector2(c3.X, c3.Y);
        min = c - half;
        max = c + half;
    }

    private protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        order = -1;
        registered = false;
        attached = null;
    }

    protected internal override void OnLiveChanged(bool live)
    {
        var rt = gameObjectField?.runtime;
        if (rt == null) return;
        if (live) Physics2DWorld.Of(rt).Register(this);
        else if (rt.TryGetSystem<Physics2DWorld>(out var world)) world.Unregister(this);
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<Physics2DWorld>(out var world)) world.Unregister(this);
    }
}

/// <summary>Marks a 2-D object as moving: 2-D trigger entries need one on at least one side of the pair.</summary>
public sealed class Rigidbody2D : Component
{
    protected internal override void OnLiveChanged(bool live)
    {
        var rt = gameObjectField?.runtime;
        if (rt == null) return;
        if (live) Physics2DWorld.Of(rt).BodiesChanged();
        else if (rt.TryGetSystem<Physics2DWorld>(out var world)) world.BodiesChanged();
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<Physics2DWorld>(out var world)) world.BodiesChanged();
    }
}

/// <summary>
/// The separate, simple 2-D layer: each fixed step it checks every pair of 2-D boxes (touching edges count as
/// overlapping) and calls <c>OnTriggerEnter2D</c> on both objects once per entry, for pairs where at least one is a
/// trigger and at least one has a <see cref="Rigidbody2D"/>. Pairs go in the order the colliders were registered.
/// Boxes of a resting group (<see cref="RestWhenFar"/>) are read once when it goes to rest and tested only against
/// awake boxes that reach the group's bounds; two resting boxes touch as they did.
/// </summary>
public sealed class Physics2DWorld : IFixedStepSystem, IRestAware
{
    FixedStepPhase IFixedStepSystem.Phase => FixedStepPhase.Physics2D;

    /// <summary>Edges closer than this count as touching (float noise of scaled sizes).</summary>
    public const float EdgeTolerance = 1e-5f;

    readonly Runtime _rt;
    // The lists start large enough for a busy track, so that the first touches of a process's first level grow nothing.
    const int Capacity = 128;
    readonly List<BoxCollider2D> _colliders = new();
    Vector2[] _min = new Vector2[16];
    Vector2[] _max = new Vector2[16];
    HashSet<long> _touching = new(Capacity);
    HashSet<long> _touchingBefore = new(Capacity);
    readonly List<(BoxCollider2D a, BoxCollider2D b)> _entries = new(Capacity);
    List<(BoxCollider2D a, BoxCollider2D b)> _pairs = new(Capacity), _pairsBefore = new(Capacity);
    // Indices of the awake boxes, in order, and one box around each resting group's boxes.
    readonly List<int> _awake = new(Capacity);
    readonly List<RestBox> _restBoxes = new(Capacity);
    readonly Stack<RestBox> _spareBoxes = new(Capacity);
    bool _restDirty = true;

    sealed class RestBox
    {
        public RestWhenFar? Group;
        public Vector2 Min, Max;
        public readonly List<int> Members = new(16);
    }
    int _nextOrder;
    bool _bodiesDirty;
    bool _removed;

    Physics2DWorld(Runtime rt)
    {
        _rt = rt;
        // Resting groups come and go all along a track: their boxes are made now, not when more rest at once than before.
        for (int i = 0; i < Capacity / 2; i++) _spareBoxes.Push(new RestBox());
    }

    public static Physics2DWorld Of(Runtime runtime) => runtime.GetOrAddSystem(static r => new Physics2DWorld(r));

    internal void Register(BoxCollider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        c.order = _nextOrder++;
        _colliders.Add(c);
        _bodiesDirty = true;
    }

    internal void Unregister(BoxCollider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        _removed = true;
    }

    internal void BodiesChanged() => _bodiesDirty = true;

    void IRestAware.Rested(RestWhenFar group) => _restDirty = true;
    void IRestAware.Woke(RestWhenFar group) => _restDirty = true;

    public void Step(float dt)
    {
        if (_removed) { _colliders.RemoveAll(static c => !c.registered); _removed = false; _restDirty = true; }
        int n = _colliders.Count;
        if (_min.Length < n) { _min = new Vector2[n * 2]; _max = new Vector2[n * 2]; }
        if (_bodiesDirty)
        {
            for (int i = 0; i < n; i++) _colliders[i].attached = _colliders[i].GetComponentInParent<Rigidbody2D>();
            _bodiesDirty = false;
        }
        if (_restDirty || _awake.Count + RestingCount() != n) Partition();
        for (int k = 0; k < _awake.Count; k++)
        {
            int i = _awake[k];
            _colliders[i].GetBounds(out _min[i], out _max[i]);
        }

        (_touching, _touchingBefore) = (_touchingBefore, _touching);
        (_pairs, _pairsBefore) = (_pairsBefore, _pairs);
        _touching.Clear();
        _pairs.Clear();
        _entries.Clear();
        for (int k = 0; k < _awake.Count; k++)
        {
            int i = _awake[k];
            if (!_colliders[i].Enabled) continue;
            for (int l = k + 1; l < _awake.Count; l++) Test(i, _awake[l]);
            for (int r = 0; r < _restBoxes.Count; r++)
            {
                var box = _restBoxes[r];
                if (!Overlaps(_min[i], _max[i], box.Min, box.Max)) continue;
                foreach (int j in box.Members) if (_colliders[j].Enabled) Test(Math.Min(i, j), Math.Max(i, j));
            }
        }
        // Nobody tested two resting boxes: they touch as they did.
        foreach (var (a, b) in _pairsBefore)
        {
            if (!a.gameObjectField!.resting || !b.gameObjectField!.resting || !a.registered || !b.registered) continue;
            long key = ((long)a.order << 32) | (uint)b.order;
            if (_touching.Add(key)) _pairs.Add((a, b));
        }
        // Pairs with resting boxes were found out of order.
        if (_entries.Count > 1) _entries.Sort(static (x, y) => x.a.order != y.a.order ? x.a.order.CompareTo(y.a.order) : x.b.order.CompareTo(y.b.order));
        for (int k = 0; k < _entries.Count; k++)
        {
            var (a, b) = _entries[k];
            Send(a, b);
            Send(b, a);
        }
        _entries.Clear();
    }

    void Test(int i, int j)
    {
        var a = _colliders[i];
        var b = _colliders[j];
        if (!b.Enabled || (!a.IsTrigger && !b.IsTrigger) || (a.attached == null && b.attached == null)) return;
        if (!Overlaps(_min[i], _max[i], _min[j], _max[j])) return;
        long key = ((long)a.order << 32) | (uint)b.order;
        if (!_touching.Add(key)) return;
        _pairs.Add((a, b));
        if (!_touchingBefore.Contains(key)) _entries.Add((a, b));
    }

    int RestingCount()
    {
        int n = 0;
        for (int r = 0; r < _restBoxes.Count; r++) n += _restBoxes[r].Members.Count;
        return n;
    }

    /// <summary>Sorts the boxes into awake ones and resting groups, reading the resting ones where they stand.</summary>
    void Partition()
    {
        _restDirty = false;
        _awake.Clear();
        foreach (var box in _restBoxes) { box.Members.Clear(); box.Group = null; _spareBoxes.Push(box); }
        _restBoxes.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var group = c.gameObjectField!.restingIn;
            if (group == null) { _awake.Add(i); continue; }
            c.GetBounds(out _min[i], out _max[i]);
            RestBox? into = null;
            foreach (var box in _restBoxes) if (box.Group == group) { into = box; break; }
            if (into == null)
            {
                into = _spareBoxes.Count > 0 ? _spareBoxes.Pop() : new RestBox();
                into.Group = group;
                into.Min = _min[i];
                into.Max = _max[i];
                _restBoxes.Add(into);
            }
            into.Min = Vector2.Min(into.Min, _min[i]);
            into.Max = Vector2.Max(into.Max, _max[i]);
            into.Members.Add(i);
        }
    }

    /// <summary>Closed boxes: sharing an edge is an overlap, a hair apart is not.</summary>
    public static bool Overlaps(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X <= bMax.X + EdgeTolerance && bMin.X <= aMax.X + EdgeTolerance &&
        aMin.Y <= bMax.Y + EdgeTolerance && bMin.Y <= aMax.Y + EdgeTolerance;

    void Send(BoxCollider2D self, BoxCollider2D other)
    {
        if (!self.registered || self.IsDestroyed) return;
        var go = self.GameObject;
        var list = go.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.isDestroyed || !b.awoken) continue;
            try { b.OnTriggerEnter2D(other); }
            catch (Exception e) { _rt.Log.Error($"{b.GetType().Name} on {go.Name}: {e}"); }
        }
    }
}
