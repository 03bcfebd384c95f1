using System.Numerics;

namespace Lumorra.Engine;

/// <summary>Named paths for <see cref="Tween.MoveAlongPath(GameObject, string, TweenArgs?)"/>, per runtime.</summary>
public static class TweenPaths
{
    /// <summary>Registers (or replaces) a path through the points, in world space (parent space for IsLocal tweens).</summary>
    public static void Register(string name, IReadOnlyList<Vector3> points) => Register(Runtime.Current, name, points);

    public static void Register(Runtime runtime, string name, IReadOnlyList<Vector3> points)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"Path \"{name}\" needs at least two points.", nameof(points));
        TweenRunner.Of(runtime).paths[name] = PathCurve.Build(points, closed: false);
    }

    public static bool Unregister(string name) => TweenRunner.Of(Runtime.Current).paths.Remove(name);

    public static bool Contains(string name) => TweenRunner.Of(Runtime.Current).paths.ContainsKey(name);

    /// <summary>Length of a registered path.</summary>
    public static float LengthOf(string name) => Get(Runtime.Current, name).Length;

    internal static PathCurve Get(Runtime runtime, string name) =>
        TweenRunner.Of(runtime).paths.TryGetValue(name, out var curve)
            ? curve
            : throw new KeyNotFoundException($"No tween path named \"{name}\" is registered.");
}
