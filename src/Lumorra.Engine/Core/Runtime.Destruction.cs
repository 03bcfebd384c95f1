namespace Lumorra.Engine.Core;

// Destruction: requests queued until the end of the frame (or their delay), then torn down tree by tree; the
// behaviour registry keeps its order and is compacted once enough slots are empty.
public sealed partial class Runtime
{
    readonly List<GameObject> _destroyQueue = new(QueueCapacity);
    readonly List<Component> _componentDestroyQueue = new(QueueCapacity);
    readonly List<(GameObject go, double due)> _delayedDestroy = new(QueueCapacity);

    // The list's code for these pairs is not in the precompiled image (one copy serves every reference type): run
    // once here, so the first delayed destruction due in play does not wait for the compiler.
    static Runtime() => WarmDelayedList();

    static void WarmDelayedList()
    {
        var delayed = new List<(object go, double due)> { (QueueCapacity, 1) };
        _ = delayed[0];
        delayed.RemoveAt(0);
    }

    /// <summary>Destroys the object and its children at the end of this frame, or once <paramref name="delay"/> scaled seconds have passed.</summary>
    public void Destroy(GameObject? go, float delay = 0)
    {
        if (go == null || go.IsDestroyed) return;
        if (go.IsTemplate) throw new InvalidOperationException($"Template {go.Name} cannot be destroyed from play.");
        if (delay > 0) _delayedDestroy.Add((go, Time.TimeSinceStart + delay));
        else _destroyQueue.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Drops the delayed destruction requests for <paramref name="root"/> and its tree (a pooled copy that went back).</summary>
    internal void ForgetPendingDestroys(GameObject root)
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            for (Transform? t = _delayedDestroy[i].go.Transform; t != null; t = t.Parent)
                if (t.GameObject == root) { _delayedDestroy.RemoveAt(i); break; }
        }
    }

    void DestroyNow(GameObject go)
    {
        if (go.ReallyDestroyed) return;
        go.destroyRequested = true;
        DisableTree(go);
        DestroyTree(go);
        go.Transform.DetachForDestroy();
    }

    void DisableTree(GameObject go)
    {
        if (go.activeInHierarchy)
        {
            go.activeInHierarchy = false;
            if (go.scene != null && go.scene.IsLive) OnActiveChanged(go, false);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DisableTree(t.GetChild(i).GameObject);
    }

    void DestroyTree(GameObject go)
    {
        Coroutines.StopAllOn(go);
        foreach (var c in go.components)
        {
            if (c.isDestroyed) continue;
            c.isDestroyed = true;
            if (c is Behaviour b) Unregister(b, callDestroy: true);
            else c.OnDestroyed();
        }
        go.IsDestroyed = true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i).GameObject);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Disable(b);
            StopSequencesOf(b);
            c.isDestroyed = true;
            Unregister(b, callDestroy: true);
        }
        else
        {
            c.OnLiveChanged(false);
            c.isDestroyed = true;
            c.OnDestroyed();
        }
        c.gameObjectField?.components.Remove(c);
    }

    void StopSequencesOf(Behaviour b) => Coroutines.StopAll(b);

    void Unregister(Behaviour b, bool callDestroy)
    {
        bool wasAwake = b.awoken;
        if (b.registryIndex >= 0 && b.registryIndex < _behaviours.Count && _behaviours[b.registryIndex] == b)
        {
            _behaviours[b.registryIndex] = null;
            _nullSlots++;
        }
        b.registryIndex = -1;
        if (callDestroy && wasAwake) Safe(b, static x => x.OnDestroy());
    }

    void CompactRegistry()
    {
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b == null) continue;
            b.registryIndex = w;
            _behaviours[w++] = b;
        }
        _behaviours.RemoveRange(w, _behaviours.Count - w);
        _nullSlots = 0;
        _stepListsDirty = true;
    }

    internal void DestroySceneNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
        _delayedDestroy.RemoveAll(d => d.go.IsDestroyed);
        scene.IsLive = false;
    }
}
