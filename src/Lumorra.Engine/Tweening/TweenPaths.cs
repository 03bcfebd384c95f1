namespace Lumorra.Engine.Tweening;

/// <summary>
/// Named paths, per runtime: the tweening library's path tool. A path is an ordered list of points in world
/// space (parent space for IsLocal tweens); <see cref="Tween.MoveAlongPath(GameObject, string, TweenArgs?)"/>
/// follows its smooth curve, and components that step from point to point read the points back.
/// A path may hold a single point: following it stands still there.
/// </summary>
public static class TweenPaths
{
    /// <summary>Registers (or replaces) a path through the points; the points are copied.</summary>
    public static void Register(string name, IReadOnlyList<Vector3> points) => Register(Runtime.Current, name, points);

    public static void Register(Runtime runtime, string name, IReadOnlyList<Vector3> points)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 1) throw new ArgumentException($"Path \"{name}\" needs at least one point.", nameof(points));
        var copy = new Vector3[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        // Built here so that bad points are refused at registration, not when a tween first follows them.
        TweenRunner.Of(runtime).paths[name] = new NamedPath(copy, PathCurve.Build(copy, closed: false));
    }

    public static bool Unregister(string name) => Unregister(Runtime.Current, name);

    public static bool Unregister(Runtime runtime, string name) => TweenRunner.Of(runtime).paths.Remove(name);

    public static bool Contains(string name) => TweenRunner.Of(Runtime.Current).paths.ContainsKey(name);

    /// <summary>Length of a registered path.</summary>
    public static float LengthOf(string name) => Get(Runtime.Current, name).Length;

    /// <summary>The points of the path named <paramref name="name"/>, in order (a copy), or false when there is none.</summary>
    public static bool TryGetPoints(string name, out Vector3[] points) => TryGetPoints(Runtime.Current, name, out points);

    public static bool TryGetPoints(Runtime runtime, string name, out Vector3[] points)
    {
        if (TweenRunner.Of(runtime).paths.TryGetValue(name, out var path))
        {
            points = (Vector3[])path.Points.Clone();
            return true;
        }
        points = Array.Empty<Vector3>();
        return false;
    }

    internal static PathCurve Get(Runtime runtime, string name) =>
        TweenRunner.Of(runtime).paths.TryGetValue(name, out var path)
            ? path.Curve
            : throw new KeyNotFoundException($"No tween path named \"{name}\" is registered.");
}

internal sealed record NamedPath(Vector3[] Points, PathCurve Curve);
