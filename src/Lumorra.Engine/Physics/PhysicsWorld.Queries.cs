using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lumorra.Engine.Physics;

// Queries: overlap spheres, rays and explosions, answered from the pieces as they stand now.
public sealed partial class PhysicsWorld
{
    readonly List<ColliderEntry> _queryScratch = new(ScratchCapacity);
    readonly List<Collider> _explosionScratch = new();
    readonly List<Rigidbody> _explosionBodies = new();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere, in registration
    /// order, as they stand now (transforms moved since the last step are taken into account). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        if (_disposed) return 0;
        Prepare();
        var probe = WorldPart.Place(new ScaledPart { Kind = ShapeKind.Sphere, Radius = MathF.Max(radius, 0), Rotation = Quaternion.Identity }, center, Quaternion.Identity);
        _hits.Clear();
        _tree.Query(_hits, probe.Bounds.ToJitter());
        _queryScratch.Clear();
        for (int h = 0; h < _hits.Count; h++)
        {
            var e = (ColliderEntry)_hits[h];
            if (!e.Active || (!includeTriggers && e.Collider.IsTrigger)) continue;
            for (int i = 0; i < e.PartCount; i++)
            {
                if (!PartOverlap.Overlap(probe, e.World[i], 0f)) continue;
                _queryScratch.Add(e);
                break;
            }
        }
        CollectionsMarshal.AsSpan(_queryScratch).Sort(s_byOrder);
        foreach (var e in _queryScratch) results.Add(e.Collider);
        return results.Count;
    }

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>; triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        if (_disposed || direction.LengthSquared() < 1e-12f) return false;
        Prepare();
        var dir = Vector3.Normalize(direction);
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        var end = origin + dir * reach;
        _hits.Clear();
        _tree.Query(_hits, new JBoundingBox(Vector3.Min(origin, end), Vector3.Max(origin, end)));
        float best = maxDistance;
        bool found = false;
        JVector o = origin, d = dir;
        for (int h = 0; h < _hits.Count; h++)
        {
            var e = (ColliderEntry)_hits[h];
            if (!e.Active || (!includeTriggers && e.Collider.IsTrigger)) continue;
            for (int i = 0; i < e.PartCount; i++)
            {
                ref var p = ref e.World[i];
                JQuaternion q = p.Rotation;
                JVector pos = p.Position;
                float lambda; JVector n;
                bool ok = p.Kind switch
                {
                    ShapeKind.Sphere => NarrowPhase.RayCast(SupportPrimitives.CreateSphere(p.Radius), q, pos, o, d, out lambda, out n),
                    ShapeKind.Box => NarrowPhase.RayCast(SupportPrimitives.CreateBox(p.HalfExtents), q, pos, o, d, out lambda, out n),
                    _ => NarrowPhase.RayCast(SupportPrimitives.CreateCapsule(p.Radius, p.HalfLength), q, pos, o, d, out lambda, out n),
                };
                if (!ok || lambda > best || (found && lambda == best && e.Order > ((ShapeCollider)hit.Collider).entry!.Order)) continue;
                best = lambda;
                found = true;
                var nn = (Vector3)n;
                if (nn.LengthSquared() > 1e-12f) nn = Vector3.Normalize(nn);
                hit = new RaycastHit(e.Collider, origin + dir * lambda, nn, lambda);
            }
        }
        return found;
    }

    /// <summary>
    /// Applies <see cref="Rigidbody.AddExplosionForce"/> to every non-kinematic rigidbody with a collider inside the
    /// radius, once per body, in registration order. Returns the number of bodies pushed.
    /// </summary>
    public int AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Impulse)
    {
        OverlapSphere(position, radius, _explosionScratch);
        _explosionBodies.Clear();
        foreach (var c in _explosionScratch)
        {
            var rb = ((ShapeCollider)c).entry?.Attached;
            if (rb == null || rb.IsKinematic || _explosionBodies.Contains(rb)) continue;
            _explosionBodies.Add(rb);
        }
        foreach (var rb in _explosionBodies) rb.AddExplosionForce(force, position, radius, upwardsModifier, mode);
        _explosionScratch.Clear();
        return _explosionBodies.Count;
    }
}
