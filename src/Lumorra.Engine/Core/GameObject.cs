namespace Lumorra.Engine.Core;

/// <summary>
/// A scene object: a name, one tag, an active flag and a transform with children.
/// Objects created while no template is being made live in the runtime's open scene (or the scene
/// being built); templates live outside every scene and never receive lifecycle callbacks.
/// </summary>
public sealed class GameObject
{
    public const string DefaultTag = "Untagged";

    internal readonly List<Component> components = new(2);
    internal Runtime? runtime;
    internal Scene? scene;
    internal bool activeInHierarchy;
    internal bool destroyRequested;
    /// <summary>Part of a <see cref="RestWhenFar"/> group at rest: no per-frame work runs on it.</summary>
    internal RestWhenFar? restingIn;
    internal bool resting => restingIn != null;
    /// <summary>Set on the root of a copy that a <see cref="TemplatePool"/> hands out.</summary>
    internal PoolMark? poolMark;
    bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }
    /// <summary>True for template objects (content to copy), which are in no scene.</summary>
    public bool IsTemplate { get; internal set; }
    bool _destroyed;

    /// <summary>Destroyed, or a pooled copy waiting in its pool (to the game, that use of it is over).</summary>
    public bool IsDestroyed { get => _destroyed || pooledAway; internal set => _destroyed = value; }
    /// <summary>Destroyed for good (a copy waiting in a pool is not).</summary>
    internal bool ReallyDestroyed => _destroyed;
    /// <summary>Part of a pooled copy that went back to its pool.</summary>
    internal bool pooledAway;
    public Scene? Scene => scene;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an object at the root of the open scene (or the scene being built).</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.Current, template: false) { }

    GameObject(string name, Runtime? rt, bool template)
    {
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template;
        if (template)
        {
            activeInHierarchy = false;
            return;
        }
        if (rt == null) throw new InvalidOperationException("No runtime is running; create templates with GameObject.CreateTemplate.");
        runtime = rt;
        scene = rt.Scenes.SceneForNewObjects;
        scene.AddRoot(this);
        activeInHierarchy = true;
    }

    /// <summary>Creates a template object: content that is copied into scenes, never updated itself.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    internal static GameObject CreateLike(GameObject source, Transform? parent, Runtime rt)
    {
        var go = parent != null && parent.GameObject.IsTemplate
            ? new GameObject(source.Name, null, template: true)
            : new GameObject(source.Name, rt, template: false);
        go.Tag = source.Tag;
        go._activeSelf = source._activeSelf;
        return go;
    }

    internal void MoveToScene(Scene target)
    {
        scene = target;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.MoveToScene(target);
    }

    internal bool LifecycleLive => !IsTemplate && !IsDestroyed && runtime != null && scene != null && scene.IsLive;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        if (IsTemplate) return;
        Transform.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (used by template copies and builders).</summary>
    public Component AddComponent(Component c)
    {
        if (c.gameObjectField != null) throw new InvalidOperationException("Component already belongs to an object.");
        c.gameObjectField = this;
        components.Add(c);
        if (LifecycleLive) runtime!.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsTemplate && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsTemplate && !activeInHierarchy) return;
        GetComponents(list);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Path from the scene root, for diagnostics and the automation interface.</summary>
    public string HierarchyPath
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Push(t.GameObject.Name);
            return string.Join('/', parts);
        }
    }

    public override string ToString() => $"{Name} ({Tag})";

    /// <summary>True when the reference is null or its object has been destroyed.</summary>
    public static bool IsNullOrDestroyed(GameObject? go) => go == null || go.IsDestroyed;
}
