namespace Lumorra.Engine.Core;

// Queries: template copies and lookups over the live scenes.
public sealed partial class Runtime
{
    /// <summary>Deep-copies a template (or a live object) under a parent; references inside the tree point into the copy.</summary>
    public GameObject Instantiate(GameObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null, bool worldPositionStays = true)
        => TemplateCopier.Copy(this, original, position, rotation, parent, worldPositionStays);

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && b.IsActiveAndEnabled) return t;
        foreach (var scene in Scenes.LiveScenes)
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LiveScenes)
            foreach (var root in scene.RootObjects) root.CollectInChildren(list, includeInactive: false);
        return list;
    }

    /// <summary>Every object of the live scenes, depth first, active or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        // One walk with an explicit stack: a recursive iterator would allocate one enumerator per object.
        var stack = new Stack<Transform>();
        foreach (var scene in Scenes.LiveScenes)
        {
            var roots = scene.RootObjects;
            for (int r = roots.Count - 1; r >= 0; r--) stack.Push(roots[r].Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                yield return t.GameObject;
                for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
    }

    public GameObject? Find(string name)
    {
        foreach (var go in AllObjects()) if (go.activeInHierarchy && go.Name == name) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag) =>
        AllObjects().Where(g => g.activeInHierarchy && g.Tag == tag).ToArray();
}
