namespace Lumorra.Engine.Tweening;

/// <summary>
/// A tween that adds an offset to the local position or scale. It keeps the value without its offset
/// (the base) and carries over whatever else moved the object meanwhile, so it composes with other
/// motion, and it ends on the base exactly when its offset ends at zero.
/// </summary>
internal abstract class OffsetTween : TweenHandle
{
    readonly bool _scale;
    Vector3 _amount;
    Space _space;
    bool _isLocal;
    Vector3 _base;
    Vector3 _written;
    Matrix4x4 _toParent = Matrix4x4.Identity;

    protected OffsetTween(GameObject go, Vector3 amount, TweenArgs args, bool scale) : base(go, args)
    {
        _scale = scale;
        Set(amount, args);
    }

    void Set(Vector3 amount, TweenArgs args)
    {
        _amount = amount;
        _space = args.Space;
        _isLocal = args.IsLocal;
        _toParent = Matrix4x4.Identity;
    }

    /// <summary>Ended and kept for reuse: holds on to nothing.</summary>
    internal void Release() => Forget();

    /// <summary>As a new tween of the same kind on <paramref name="go"/>.</summary>
    internal void Reuse(GameObject go, Vector3 amount, TweenArgs args)
    {
        Reset(go, args);
        Set(amount, args);
    }

    protected Transform Tr => Target!.Transform;
    protected Vector3 Amount => _amount;

    Vector3 Current { get => _scale ? Tr.LocalScale : Tr.LocalPosition; set { if (_scale) Tr.LocalScale = value; else Tr.LocalPosition = value; } }

    private protected override void Begin()
    {
        _base = Current;
        _written = _base;
        if (!_scale) _toParent = AmountToParentSpace(Tr, _space, _isLocal);
    }

    private protected override void Apply(float t)
    {
        var cur = Current;
        if (cur != _written) _base += cur - _written;
        var offset = Offset(t);
        var v = offset == Vector3.Zero ? _base : _base + Vector3.TransformNormal(offset, _toParent);
        Current = v;
        _written = v;
    }

    /// <summary>The offset at progress t, in the amount's axes; exactly zero where the tween rests.</summary>
    protected abstract Vector3 Offset(float t);

    /// <summary>
    /// Maps an amount into the parent's space, where the local position lives: own axes (Self) follow the
    /// object's rotation, world axes are undone by the parent's transform. With IsLocal the amount is
    /// already in the parent's units.
    /// </summary>
    internal static Matrix4x4 AmountToParentSpace(Transform tr, Space space, bool isLocal)
    {
        if (isLocal) return space == Space.Self ? Matrix4x4.CreateFromQuaternion(tr.LocalRotation) : Matrix4x4.Identity;
        var worldAxes = space == Space.Self ? Matrix4x4.CreateFromQuaternion(tr.Rotation) : Matrix4x4.Identity;
        if (tr.Parent == null) return worldAxes;
        Matrix4x4.Invert(tr.Parent.WorldMatrix, out var inv);
        inv.Translation = Vector3.Zero;
        return worldAxes * inv;
    }
}

internal sealed class MoveByTween(GameObject go, Vector3 amount, TweenArgs args) : OffsetTween(go, amount, args, scale: false)
{
    protected override Vector3 Offset(float t) => t <= 0 ? Vector3.Zero : Amount * Eased(t);
}

internal sealed class PunchTween(GameObject go, Vector3 amount, TweenArgs args, bool scale) : OffsetTween(go, amount, args, scale)
{
    protected override Vector3 Offset(float t)
    {
        float k = Ease.PunchCurve(t);
        return k == 0 ? Vector3.Zero : Amount * k;
    }
}

/// <summary>A fresh random offset within ±amount each frame, shrinking to nothing at the end.</summary>
internal sealed class ShakeTween(GameObject go, Vector3 amount, TweenArgs args, GameRandom random) : OffsetTween(go, amount, args, scale: false)
{
    /// <summary>Made by the runner for a shake whose handle nobody holds: it goes back to the runner when done.</summary>
    internal bool kept;

    protected override Vector3 Offset(float t)
    {
        float decay = 1 - t;
        if (decay <= 0) return Vector3.Zero;
        var a = Amount * decay;
        return new Vector3(random.Range(-a.X, a.X), random.Range(-a.Y, a.Y), random.Range(-a.Z, a.Z));
    }
}

/// <summary>Moves the local position from where it is to a target (given in world space unless IsLocal).</summary>
internal sealed class MoveToTween : TweenHandle
{
    readonly Vector3? _position;
    readonly float? _x, _y, _z;
    readonly bool _isLocal;
    Vector3 _from, _to;

    public MoveToTween(GameObject go, Vector3? position, TweenArgs args) : base(go, args)
    {
        _position = position ?? args.Position;
        _x = args.X; _y = args.Y; _z = args.Z;
        _isLocal = args.IsLocal;
        if (_position == null && _x == null && _y == null && _z == null)
            throw new ArgumentException("MoveTo needs a position or at least one of X, Y, Z.", nameof(args));
    }

    Transform Tr => Target!.Transform;

    private protected override void Begin()
    {
        _from = Tr.LocalPosition;
        var start = _isLocal ? _from : Tr.Position;
        var to = _position ?? start;
        if (_x.HasValue) to.X = _x.Value;
        if (_y.HasValue) to.Y = _y.Value;
        if (_z.HasValue) to.Z = _z.Value;
        if (!_isLocal && Tr.Parent != null) to = Tr.Parent.InverseTransformPoint(to);
        _to = to;
    }

    private protected override void Apply(float t)
    {
        float e = Eased(t);
        Tr.LocalPosition = e == 1f ? _to : e == 0f ? _from : _from + (_to - _from) * e;
    }
}

/// <summary>Turns by whole-turn amounts about the own (Self) or world axes, composing with other rotation.</summary>
internal sealed class RotateByTween : TweenHandle
{
    readonly Vector3 _degrees;
    readonly Space _space;
    Quaternion _base;
    Quaternion _written;
    Quaternion _lastDelta = Quaternion.Identity;

    public RotateByTween(GameObject go, Vector3 turns, TweenArgs args) : base(go, args)
    {
        _degrees = turns * 360f;
        _space = args.Space;
    }

    Transform Tr => Target!.Transform;

    private protected override void Begin()
    {
        _base = Tr.LocalRotation;
        _written = _base;
    }

    private protected override void Apply(float t)
    {
        var cur = Tr.LocalRotation;
        if (cur != _written)
            _base = _space == Space.Self ? cur * Quaternion.Inverse(_lastDelta) : Quaternion.Inverse(_lastDelta) * cur;
        var q = EulerMath.FromEuler(_degrees * Eased(t));
        if (_space == Space.World && Tr.Parent != null)
        {
            // A world-axis turn, expressed in the parent's frame so it can act on the local rotation.
            var p = Tr.Parent.Rotation;
            q = Quaternion.Inverse(p) * q * p;
        }
        _lastDelta = q;
        Tr.LocalRotation = _space == Space.Self ? _base * q : q * _base;
        _written = Tr.LocalRotation;
    }
}

/// <summary>Moves along a curve at even speed (eased over the length); world positions unless IsLocal.</summary>
internal sealed class PathTween : TweenHandle
{
    readonly PathCurve? _curve;
    readonly SplinePath? _spline;
    readonly bool _isLocal;
    readonly bool _orient;

    public PathTween(GameObject go, PathCurve? curve, SplinePath? spline, TweenArgs args) : base(go, args)
    {
        _curve = curve;
        _spline = spline;
        _isLocal = args.IsLocal;
        _orient = args.OrientToPath;
    }

    Transform Tr => Target!.Transform;

    private protected override void Begin() { }

    private protected override void Apply(float t)
    {
        float e = Eased(t);
        Vector3 p, dir;
        if (_spline != null)
        {
            float d = e * _spline.Length;
            p = _spline.GetPointAtDistance(d);
            dir = _spline.GetDirectionAtDistance(d);
        }
        else
        {
            float d = _curve!.MapDistance(e * _curve.Length, EndOfPathInstruction.Stop);
            p = _curve.PointAt(d);
            dir = _curve.DirectionAt(d);
        }
        if (_isLocal && _spline == null)
        {
            Tr.LocalPosition = p;
            if (_orient) Tr.LocalRotation = EulerMath.LookRotation(dir, Vector3.UnitY);
        }
        else
        {
            Tr.Position = p;
            if (_orient) Tr.Rotation = EulerMath.LookRotation(dir, Vector3.UnitY);
        }
    }
}

/// <summary>Hands an eased number from one value to another to a callback each frame.</summary>
internal sealed class ValueTween(GameObject? owner, float from, float to, TweenArgs args, Action<float> onUpdate) : TweenHandle(owner, args)
{
    private protected override void Begin() { }

    private protected override void Apply(float t)
    {
        float e = Eased(t);
        onUpdate(e == 1f ? to : e == 0f ? from : from + (to - from) * e);
    }
}
