namespace Lumorra.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to a parent, with an ordered child list.
/// World: +x right, +y up, +z forward, left-handed; Euler angles in degrees applied about z, then x, then y.
/// World values are cached and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;
    TransformWatcher? _watchers;

    /// <summary>Bumped whenever this transform's world pose or scale may have changed (its own or an ancestor's).</summary>
    internal int Version { get; private set; }

    internal Transform(GameObject go) => GameObject = go;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    public int GetSiblingIndex()
    {
        if (Parent != null) return Parent._children.IndexOf(this);
        return GameObject.scene?.IndexOfRoot(GameObject) ?? 0;
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>
    /// Sets the local rotation without telling the children; the caller must then change an ancestor's (or this
    /// transform's) pose through a notifying setter in the same frame, as a figure's pose write does from its hips.
    /// </summary>
    internal void SetLocalRotationQuiet(Quaternion value)
    {
        _localRotation = Quaternion.Normalize(value);
        _dirty = true;
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew (product of the scales up the chain).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves along local axes (Space.Self) or world axes.</summary>
    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, worldUp);
    }

    /// <summary>Moves this transform to the end of its parent's children (drawn last, found last).</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null || Parent._children[^1] == this) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept,
    /// otherwise the local pose is kept. A null parent moves it to the scene root.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        if (parent != null && parent.GameObject.IsTemplate != GameObject.IsTemplate)
            throw new InvalidOperationException("Templates and scene objects cannot be parented to each other; copy the template instead.");

        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        if (Parent != null) Parent._children.Remove(this);
        else GameObject.scene?.RemoveRoot(GameObject);

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (!GameObject.IsTemplate && parent.GameObject.scene != GameObject.scene) GameObject.MoveToScene(parent.GameObject.scene!);
        }
        else GameObject.scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, parentScale.X), Div(ws.Y, parentScale.Y), Div(ws.Z, parentScale.Z));
            MarkDirty();
            Rotation = wr;
            Position = wp;
        }
        else MarkDirty();
        RefreshActiveInHierarchy();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.GameObject.Name == name) return c;
        return null;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) { Parent._children.Remove(this); Parent = null; }
        else GameObject.scene?.RemoveRoot(GameObject);
    }

    /// <summary>Tells <paramref name="w"/> of every change of this transform's world pose or scale, until removed.</summary>
    internal void AddWatcher(TransformWatcher w)
    {
        w.nextWatcher = _watchers;
        _watchers = w;
    }

    internal void RemoveWatcher(TransformWatcher w)
    {
        if (_watchers == w) { _watchers = w.nextWatcher; w.nextWatcher = null; return; }
        for (var p = _watchers; p != null; p = p.nextWatcher)
            if (p.nextWatcher == w) { p.nextWatcher = w.nextWatcher; w.nextWatcher = null; return; }
    }

    void MarkDirty()
    {
        Version++;
        for (var w = _watchers; w != null; w = w.nextWatcher) w.TransformChanged();
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null) { _world = local; _worldRotation = _localRotation; }
        else { _world = local * Parent.WorldMatrix; _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation); }
        _dirty = false;
    }

    internal void CopyLocalPose(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        MarkDirty();
    }

    internal void RefreshActiveInHierarchy()
    {
        var go = GameObject;
        if (go.IsTemplate) return;
        bool should = go.ActiveSelf && !go.destroyRequested && (Parent == null || Parent.GameObject.activeInHierarchy);
        if (should != go.activeInHierarchy)
        {
            go.activeInHierarchy = should;
            if (go.LifecycleLive) go.runtime!.OnActiveChanged(go, should);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveInHierarchy();
    }
}

/// <summary>Euler conversions for the z-then-x-then-y order, in degrees, angles normalised to [0, 360).</summary>
public static class EulerMath
{
    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(r12) > 0.99999f)
        {
            // Looking straight up or down: fold the roll into the yaw.
            ex = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            float r00 = 1f - 2f * (y * y + z * z);
            float r20 = 2f * (x * z - w * y);
            ey = MathF.Atan2(-r20, r00);
            ez = 0;
        }
        else
        {
            ex = MathF.Asin(-r12);
            float r02 = 2f * (x * z + w * y);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + w * z);
            float r11 = 1f - 2f * (x * x + z * z);
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap(ex * Deg), Wrap(ey * Deg), Wrap(ez * Deg));
    }

    static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9995f) deg = 0;
        return deg;
    }

    /// <summary>Rotation whose +z looks along <paramref name="forward"/> with +y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows of a row-vector matrix are the images of the basis vectors.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

/// <summary>
/// Told when a transform's world pose or scale may have changed, its own or an ancestor's: the physics world
/// re-reads only the colliders it was told of.
/// </summary>
internal abstract class TransformWatcher
{
    internal TransformWatcher? nextWatcher;
    internal abstract void TransformChanged();
}
