/*
 * Turns added components, enabled flags and active state into callbacks through Wake, Enable and
 * Disable, whose flags on the behaviour keep a repeated call from firing the same callback twice.
 * Wake registers a behaviour and runs Awake once, then Enable runs OnEnable and queues Start for
 * StartPhase. Components that are not behaviours get OnLiveChanged instead.
 */
namespace Lumorra.Engine.Core;

// Lifecycle: a behaviour's Awake, OnEnable/OnDisable and queued Start as its object joins, activates and deactivates.
public sealed partial class Runtime
{
    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (!go.activeInHierarchy) return;
        if (c is Behaviour b) Wake(b);
        else c.OnLiveChanged(true);
    }

    void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            // Set before Awake runs, so a callback that leads back into Wake neither registers the
            // behaviour again nor repeats Awake.
            b.awoken = true;
            b.steps = BehaviourSteps.Of(b.GetType());
            b.registryIndex = _behaviours.Count;
            _behaviours.Add(b);
            // Appending keeps registry order; a pending rebuild will take it in.
            if (!_stepListsDirty) AddToStepLists(b);
            Safe(b, static x => x.Awake());
        }
        // Tested after Awake, which may itself have disabled, deactivated or destroyed the
        // behaviour; OnEnable is then skipped and Start is not queued.
        if (b.Enabled && b.gameObjectField!.activeInHierarchy && !b.IsDestroyed) Enable(b);
    }

    void Enable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        Safe(b, static x => x.OnEnable());
        // Toggling before Start has run does not queue it twice. StartPhase clears startQueued and
        // passes over a behaviour inactive by then, so its next enable queues it again.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
    }

    void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Safe(b, static x => x.OnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled) Enable(b); else Disable(b);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        var list = go.components;
        if (active)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isDestroyed) continue;
                if (c is Behaviour b) Wake(b); else c.OnLiveChanged(true);
                if (!go.activeInHierarchy) return; // a callback deactivated it again
            }
        }
        else
        {
            Coroutines.StopAllOn(go);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isDestroyed) continue;
                if (c is Behaviour b) Disable(b); else c.OnLiveChanged(false);
            }
        }
    }

    /// <summary>Wakes a freshly built tree (a loaded scene or a template copy), top down.</summary>
    internal void ActivateTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        var parent = go.Transform.Parent;
        // Parents are handled before children, so the parent's flag is already current here: an
        // object with ActiveSelf true under an inactive parent gets false and wakes nothing.
        go.activeInHierarchy = go.ActiveSelf && !go.destroyRequested && (parent == null || parent.GameObject.activeInHierarchy);
        if (go.activeInHierarchy && go.LifecycleLive)
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isDestroyed) continue;
                if (c is Behaviour b) Wake(b); else c.OnLiveChanged(true);
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) ActivateTree(t.GetChild(i).GameObject);
    }
}
