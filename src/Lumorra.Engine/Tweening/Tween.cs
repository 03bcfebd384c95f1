namespace Lumorra.Engine.Tweening;

/// <summary>
/// Tween calls in the phone game's style: an object, an amount and named arguments
/// (<c>Tween.MoveBy(go, new Vector3(0, 1, 0), new TweenArgs { Time = 0.5f, Ease = EaseType.EaseOutBack })</c>).
/// Each returns the running tween; see <see cref="TweenHandle"/> for when it runs and ends.
/// </summary>
public static class Tween
{
    /// <summary>Moves to <see cref="TweenArgs.Position"/> (world, or local with IsLocal), or only the coordinates given in X, Y, Z.</summary>
    public static TweenHandle MoveTo(GameObject go, TweenArgs args) => Add(go, new MoveToTween(Check(go), null, args));

    public static TweenHandle MoveTo(GameObject go, Vector3 position, TweenArgs? args = null) =>
        Add(go, new MoveToTween(Check(go), position, args ?? new TweenArgs()));

    /// <summary>Moves by an amount along the object's own axes (Space.Self, the default) or the world's.</summary>
    public static TweenHandle MoveBy(GameObject go, Vector3 amount, TweenArgs? args = null) =>
        Add(go, new MoveByTween(Check(go), amount, args ?? new TweenArgs()));

    /// <summary>Turns by an amount counted in full turns per axis: (1, 0, 0) over 5 s is 72° a second about x.</summary>
    public static TweenHandle RotateBy(GameObject go, Vector3 amountInFullTurns, TweenArgs? args = null) =>
        Add(go, new RotateByTween(Check(go), amountInFullTurns, args ?? new TweenArgs()));

    /// <summary>A jolt of the position towards the amount that springs back, ending exactly at rest. The easing is not used.</summary>
    public static TweenHandle PunchPosition(GameObject go, Vector3 amount, TweenArgs? args = null) =>
        Add(go, new PunchTween(Check(go), amount, args ?? new TweenArgs(), scale: false));

    /// <summary>A jolt of the local scale by the amount that springs back, ending exactly at rest.</summary>
    public static TweenHandle PunchScale(GameObject go, Vector3 amount, TweenArgs? args = null) =>
        Add(go, new PunchTween(Check(go), amount, args ?? new TweenArgs(), scale: true));

    /// <summary>A random offset within ±amount per axis each frame, shrinking to rest by the end. The easing is not used.</summary>
    public static TweenHandle ShakePosition(GameObject go, Vector3 amount, TweenArgs? args = null) =>
        Add(go, new ShakeTween(Check(go), amount, args ?? new TweenArgs(), Check(go).runtime!.Random));

    /// <summary>
    /// As <see cref="ShakePosition"/> for a shake nobody stops: no handle is handed out, so the runner reuses its
    /// ended shakes and a shake on each score change allocates nothing once a few have run.
    /// </summary>
    public static void ShakePositionOnce(GameObject go, Vector3 amount, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Runner(Check(go)).AddKeptShake(go, amount, args);
    }

    /// <summary>Follows a path registered with <see cref="TweenPaths.Register(string, IReadOnlyList{Vector3})"/>.</summary>
    public static TweenHandle MoveAlongPath(GameObject go, string pathName, TweenArgs? args = null) =>
        Add(go, new PathTween(Check(go), TweenPaths.Get(go.runtime!, pathName), null, args ?? new TweenArgs()));

    /// <summary>Follows a smooth path through the points (world space, or parent space with IsLocal).</summary>
    public static TweenHandle MoveAlongPath(GameObject go, IReadOnlyList<Vector3> points, TweenArgs? args = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException("A path needs at least two points.", nameof(points));
        return Add(go, new PathTween(Check(go), PathCurve.Build(points, closed: false), null, args ?? new TweenArgs()));
    }

    /// <summary>Follows a spline path component from its start to its end (world positions).</summary>
    public static TweenHandle MoveAlongPath(GameObject go, SplinePath path, TweenArgs? args = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Add(go, new PathTween(Check(go), null, path, args ?? new TweenArgs()));
    }

    /// <summary>Hands eased values from <paramref name="from"/> to <paramref name="to"/> to a callback each frame; belongs to no object.</summary>
    public static TweenHandle ValueTo(float from, float to, TweenArgs args, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return TweenRunner.Of(Runtime.Current).Add(new ValueTween(null, from, to, args, onUpdate));
    }

    /// <summary>As <see cref="ValueTo(float, float, TweenArgs, Action{float})"/>, but owned by an object: it ends with it and waits while it is inactive.</summary>
    public static TweenHandle ValueTo(GameObject owner, float from, float to, TweenArgs args, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Add(owner, new ValueTween(Check(owner), from, to, args, onUpdate));
    }

    /// <summary>The tweens the object carries that have not ended, oldest first (a fresh array).</summary>
    public static TweenHandle[] GetTweens(GameObject go) => Runner(go).TweensOf(go);

    /// <summary>The object's oldest running tween (of that name, when one is given), or null.</summary>
    public static TweenHandle? GetTween(GameObject go, string? name = null)
    {
        foreach (var t in Runner(go).TweensOf(go))
            if (name == null || t.Name == name) return t;
        return null;
    }

    /// <summary>Stops every tween of the object where it is; returns how many there were.</summary>
    public static int Kill(GameObject go) => Runner(go).KillAll(go);

    static TweenRunner Runner(GameObject go) => TweenRunner.Of(go.runtime ?? Runtime.Current);

    static GameObject Check(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsTemplate) throw new InvalidOperationException($"Template {go.Name} cannot be tweened; tween its copies.");
        return go;
    }

    static TweenHandle Add(GameObject go, TweenHandle tween) => Runner(go).Add(tween);
}
