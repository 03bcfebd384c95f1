using System.Runtime.InteropServices;

namespace Lumorra.Engine.Physics;

/// <summary>A pair of colliders that touch in this step. A has the lower registration order.</summary>
internal struct ContactPair
{
    public long Key;
    public ColliderEntry A;
    public ColliderEntry B;
    public bool Trigger;
    public Vector3 Point;
    /// <summary>From A toward B.</summary>
    public Vector3 Normal;

    public static long KeyOf(ColliderEntry a, ColliderEntry b)
    {
        int lo = Math.Min(a.Order, b.Order), hi = Math.Max(a.Order, b.Order);
        return ((long)lo << 32) | (uint)hi;
    }
}

/// <summary>
/// Turns the touching pairs of consecutive steps into entries and exits, and delivers them: entries first,
/// then trigger exits, each list by registration order of the pair (lower collider first), the lower collider's
/// object before the other's.
/// </summary>
internal sealed class ContactTracker
{
    // The collection code made for contact pairs is not in the precompiled image: run once here, so the first
    // contacts of play do not wait for the compiler.
    static ContactTracker()
    {
        var pairs = new List<ContactPair>();
        for (int i = 0; i < 5; i++) pairs.Add(new ContactPair { Key = 5 - i });
        pairs[0] = pairs[1];
        SortByKey(CollectionsMarshal.AsSpan(pairs));
        pairs.RemoveAt(0);
        pairs.Clear();
        var keys = new HashSet<long> { 1 };
        keys.Remove(1);
    }

    // Made large enough for the busiest steps of play, so that touching many things at once does not grow them.
    const int Capacity = 128;
    List<ContactPair> _current = new(Capacity);
    List<ContactPair> _previous = new(Capacity);
    HashSet<long> _currentKeys = new(Capacity);
    HashSet<long> _previousKeys = new(Capacity);
    // Pairs of resting pieces, out of the step's lists until one of them moves again (see KeepUntested).
    readonly List<ContactPair> _held = new(Capacity);
    readonly HashSet<long> _heldKeys = new(Capacity);

    public int TouchingCount => _current.Count;

    public void BeginStep()
    {
        (_current, _previous) = (_previous, _current);
        (_currentKeys, _previousKeys) = (_previousKeys, _currentKeys);
        _current.Clear();
        _currentKeys.Clear();
    }

    public bool WasTouching(long key) => _previousKeys.Contains(key) || _heldKeys.Contains(key);
    public bool IsTouching(long key) => _currentKeys.Contains(key);

    public void Add(in ContactPair pair)
    {
        if (_currentKeys.Add(pair.Key)) _current.Add(pair);
    }

    /// <summary>
    /// Pairs in which neither collider was swept this step (one rests) stay touching, without an exit or a new
    /// entry: they wait in a list of their own that costs the steps nothing until <see cref="ReleaseHeld"/>.
    /// </summary>
    public void KeepUntested()
    {
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (_currentKeys.Contains(p.Key) || p.A.Sweeps || p.B.Sweeps || !(p.A.Resting || p.B.Resting)) continue;
            if (p.A.Registered && p.B.Registered && _heldKeys.Add(p.Key)) _held.Add(p);
        }
    }

    /// <summary>Something woke or went to rest: held pairs with a side that sweeps again are tested again from this step on.</summary>
    public void ReleaseHeld()
    {
        int kept = 0;
        for (int i = 0; i < _held.Count; i++)
        {
            var p = _held[i];
            bool release = p.A.Sweeps || p.B.Sweeps || !p.A.Registered || !p.B.Registered;
            if (!release) { _held[kept++] = p; continue; }
            _heldKeys.Remove(p.Key);
            // Back among the pairs that touched: tested again, it stays or leaves as any other pair.
            if (_previousKeys.Add(p.Key)) _previous.Add(p);
        }
        _held.RemoveRange(kept, _held.Count - kept);
    }

    public void Clear()
    {
        _current.Clear(); _previous.Clear(); _currentKeys.Clear(); _previousKeys.Clear(); _held.Clear(); _heldKeys.Clear();
    }

    // By hand: the standard sort made for this struct is not in the precompiled image, so it was compiled in play at
    // the first step with two pairs. A step holds few pairs, mostly in order already; keys are unique.
    internal static void SortByKey(Span<ContactPair> pairs)
    {
        for (int i = 1; i < pairs.Length; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j].Key > p.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = p;
        }
    }

    public void Deliver(Runtime rt)
    {
        SortByKey(CollectionsMarshal.AsSpan(_current));
        // Entries and exits are read from the lists as they were when the step ended; callbacks may register
        // or unregister colliders, which only touches the entries' flags.
        int n = _current.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _current[i];
            if (_previousKeys.Contains(p.Key) || _heldKeys.Contains(p.Key)) continue;
            if (p.Trigger)
            {
                SendTrigger(p.A, p.B, enter: true, rt);
                SendTrigger(p.B, p.A, enter: true, rt);
            }
            else
            {
                SendCollision(p.A, p.B, p.Point, -p.Normal, rt);
                SendCollision(p.B, p.A, p.Point, p.Normal, rt);
            }
        }
        int m = _previous.Count;
        for (int i = 0; i < m; i++)
        {
            var p = _previous[i];
            if (!p.Trigger || _currentKeys.Contains(p.Key) || _heldKeys.Contains(p.Key)) continue;
            // A collider that left and came back within the step is a new registration: its old touches are gone.
            if (ContactPair.KeyOf(p.A, p.B) != p.Key) continue;
            // Deactivated, disabled or destroyed colliders leave silently: no exit is sent for them.
            if (!p.A.Active || !p.B.Active) continue;
            SendTrigger(p.A, p.B, enter: false, rt);
            SendTrigger(p.B, p.A, enter: false, rt);
        }
    }

    static bool CanReceive(ColliderEntry e) => e.Registered && !e.Collider.IsDestroyed;

    static void SendTrigger(ColliderEntry self, ColliderEntry other, bool enter, Runtime rt)
    {
        if (!CanReceive(self)) return;
        var go = self.Collider.GameObject;
        TriggerTo(go, other.Collider, enter, rt);
        var rbGo = self.Attached?.gameObjectField;
        if (rbGo != null && rbGo != go && !rbGo.IsDestroyed) TriggerTo(rbGo, other.Collider, enter, rt);
    }

    static void TriggerTo(GameObject go, Collider other, bool enter, Runtime rt)
    {
        var list = go.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.isDestroyed || !b.awoken) continue;
            var probe = rt.Probe;
            probe?.Enter(FramePhase.FixedSteps, b);
            try
            {
                if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other);
            }
            catch (Exception e) { rt.Log.Error($"{b.GetType().Name} on {go.Name}: {e}"); }
            finally { probe?.Leave(FramePhase.FixedSteps, b); }
        }
    }

    static void SendCollision(ColliderEntry self, ColliderEntry other, Vector3 point, Vector3 normal, Runtime rt)
    {
        if (!CanReceive(self)) return;
        var collision = new Collision
        {
            Collider = other.Collider,
            ContactPoint = point,
            Normal = normal,
            RelativeVelocity = other.Velocity - self.Velocity,
        };
        var go = self.Collider.GameObject;
        CollisionTo(go, collision, rt);
        var rbGo = self.Attached?.gameObjectField;
        if (rbGo != null && rbGo != go && !rbGo.IsDestroyed) CollisionTo(rbGo, collision, rt);
    }

    static void CollisionTo(GameObject go, Collision collision, Runtime rt)
    {
        var list = go.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.isDestroyed || !b.awoken) continue;
            var probe = rt.Probe;
            probe?.Enter(FramePhase.FixedSteps, b);
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { rt.Log.Error($"{b.GetType().Name} on {go.Name}: {e}"); }
            finally { probe?.Leave(FramePhase.FixedSteps, b); }
        }
    }
}
