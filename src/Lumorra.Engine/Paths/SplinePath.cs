namespace Lumorra.Engine.Paths;

/// <summary>
/// A smooth path through control points, attached to an object. The curve is stored in the object's local
/// space and every query maps it through the object's current transform, so a copy of a level placed,
/// turned or uniformly scaled elsewhere follows its own copy of the path. Distances are world units
/// (local length × the object's scale; a non-uniform scale stretches the curve and uses the mean scale).
/// <para>
/// The sampled table is built once, by <see cref="SetPoints"/>; queries do index math on it and do not
/// allocate. See <see cref="PathCurve"/> for the shape of the curve: it passes through every point, and a
/// segment with a third point in line with it stays straight.
/// </para>
/// </summary>
public sealed class SplinePath : Component
{
    public const float DefaultSpacing = PathCurve.DefaultSpacing;

    PathCurve _curve = PathCurve.Empty;
    Vector3[] _localPoints = Array.Empty<Vector3>();

    /// <summary>The control points in the object's local space, as given (after conversion from world space).</summary>
    public IReadOnlyList<Vector3> LocalControlPoints => _localPoints;
    public bool IsClosed => _curve.IsClosed;
    /// <summary>Local units between two samples of the table.</summary>
    public float Spacing => _curve.Spacing;
    public int SampleCount => _curve.SampleCount;

    /// <summary>
    /// Builds the path. Points given in <see cref="Space.World"/> are converted into the object's local space
    /// now, so later moves of the object carry the path along. A closed path joins the last point back to the first.
    /// </summary>
    public void SetPoints(IReadOnlyList<Vector3> points, Space space = Space.Self, bool closed = false, float spacing = DefaultSpacing)
    {
        ArgumentNullException.ThrowIfNull(points);
        var local = new Vector3[points.Count];
        if (space == Space.World)
        {
            Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal);
            for (int i = 0; i < local.Length; i++) local[i] = Vector3.Transform(points[i], toLocal);
        }
        else for (int i = 0; i < local.Length; i++) local[i] = points[i];
        _curve = PathCurve.Build(local, closed, spacing);
        _localPoints = local;
    }

    /// <summary>Length of the path in world units.</summary>
    public float Length => _curve.Length * WorldScale();

    /// <summary>Length in the object's local units.</summary>
    public float LocalLength => _curve.Length;

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Stop)
    {
        var m = Transform.WorldMatrix;
        float d = _curve.MapDistance(distance / Scale(m), end);
        return Vector3.Transform(_curve.PointAt(d), m);
    }

    /// <summary>Point at a fraction of the length (0 = start, 1 = end).</summary>
    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Stop) =>
        GetPointAtDistance(t * Length, end);

    /// <summary>Unit direction of travel in world space.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Stop)
    {
        var m = Transform.WorldMatrix;
        float d = _curve.MapDistance(distance / Scale(m), end);
        var dir = Vector3.TransformNormal(_curve.DirectionAt(d), m);
        return dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
    }

    /// <summary>Rotation whose +z looks along the path, with +y up (as near as the direction allows).</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Stop) =>
        EulerMath.LookRotation(GetDirectionAtDistance(distance, end), Vector3.UnitY);

    /// <summary>Distance along the path (world units) of the path's point nearest to a world point.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        var m = Transform.WorldMatrix;
        Matrix4x4.Invert(m, out var toLocal);
        return _curve.ClosestDistance(Vector3.Transform(worldPoint, toLocal)) * Scale(m);
    }

    public Vector3 GetClosestPointOnPath(Vector3 worldPoint) => GetPointAtDistance(GetClosestDistanceAlongPath(worldPoint));

    float WorldScale() => Scale(Transform.WorldMatrix);

    static float Scale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float s = (sx + sy + sz) / 3f;
        return s > 1e-12f ? s : 1f;
    }
}
