namespace Lumorra.Engine.Tweening;

/// <summary>
/// A path object, as the tweening library's path tool leaves it in a scene: a name and an ordered list of points.
/// The points are kept in the object's own space, so a copy of a level placed anywhere carries its paths with it;
/// while the object is active they are registered in <see cref="TweenPaths"/> under <see cref="pathName"/>, in
/// world space as they stand at that moment. An object becomes live before any of its components' Start, so
/// every component of a level finds the level's paths on its first frame. A plain component: it has no steps.
/// </summary>
public sealed class TweenPath : Component
{
    public string pathName = "";
    /// <summary>The points, in this object's local space, in path order; at least one.</summary>
    public Vector3[] nodes = Array.Empty<Vector3>();

    NamedPath? _registered;

    /// <summary>The points in world space, as they stand now.</summary>
    public Vector3[] WorldNodes()
    {
        var world = new Vector3[nodes.Length];
        for (int i = 0; i < world.Length; i++) world[i] = Transform.TransformPoint(nodes[i]);
        return world;
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live) Register();
        else Unregister();
    }

    protected internal override void OnDestroyed() => Unregister();

    void Register()
    {
        var rt = gameObjectField?.runtime;
        if (rt == null || string.IsNullOrEmpty(pathName) || nodes.Length == 0) return;
        TweenPaths.Register(rt, pathName, WorldNodes());
        TweenRunner.Of(rt).paths.TryGetValue(pathName, out _registered);
    }

    void Unregister()
    {
        var rt = gameObjectField?.runtime;
        // Only our own registration goes: the next level's copy may already have put its path under the same name.
        if (rt != null && _registered != null && rt.TryGetSystem<TweenRunner>(out var runner)
            && runner.paths.TryGetValue(pathName, out var now) && ReferenceEquals(now, _registered))
            runner.paths.Remove(pathName);
        _registered = null;
    }

    private protected override void ResetRuntimeState() => _registered = null;
}
