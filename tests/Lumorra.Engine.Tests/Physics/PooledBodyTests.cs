using System.Reflection;
using static Lumorra.Engine.Tests.Physics.PhysicsFixture;

namespace Lumorra.Engine.Tests.Physics;

/// <summary>Pooled copies with bodies (bullets) and bodies switched off until needed (a puck's): they come back to the world as fresh ones, without allocating.</summary>
public class PooledBodyTests : EngineTestBase
{
    /// <summary>A bullet: a ball with a dynamic body that ends when it hits something.</summary>
    sealed class EndsOnHit : Behaviour
    {
        public int Hits;
        protected internal override void OnCollisionEnter(Collision collision) { Hits++; Objects.Destroy(GameObject); }
    }

    sealed class HitCounter : Behaviour
    {
        public int Hits;
        protected internal override void OnCollisionEnter(Collision collision) => Hits++;
    }

    static GameObject Bullet()
    {
        var t = GameObject.CreateTemplate("bullet");
        t.AddComponent<SphereCollider>().Radius = 0.25f;
        t.AddComponent<Rigidbody>().UseGravity = false;
        t.AddComponent<EndsOnHit>();
        return t;
    }

    [Fact]
    public void A_pooled_bullet_flies_and_hits_on_every_use_as_on_its_first_and_its_later_uses_allocate_nothing()
    {
        HitCounter wall = null!;
        using var host = Open(_ => wall = Make("wall", new Vector3(0, 0, 6)).WithBox(new Vector3(4, 4, 0.5f)).AddComponent<HitCounter>());
        var pool = TemplatePool.Of(host.Runtime);
        var bullet = Bullet();
        var parent = new GameObject("level").Transform;
        pool.Prepare(bullet, parent, 1);
        long bytes = 0;
        for (int use = 0; use < 4; use++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var go = pool.Take(bullet, parent, Vector3.Zero, Quaternion.Identity);
            go.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 20), ForceMode.VelocityChange);
            for (int i = 0; i < 60 && !go.IsDestroyed; i++) host.Step();
            if (use >= 2) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(go.IsDestroyed, $"use {use}: the bullet never reached the wall");
            Assert.Equal(use + 1, wall.Hits);
        }
        Assert.Equal(1, pool.FreeCount(bullet));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_body_switched_off_leaves_its_collider_static_and_switched_on_carries_it_again()
    {
        GameObject puck = null!;
        using var host = Open(_ => puck = Make("puck", Vector3.Zero).WithBox(Vector3.One));
        host.Step();
        var body = puck.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Simulated = false;
        host.Step();
        var collider = puck.GetComponent<BoxCollider>()!;
        Assert.Null(collider.AttachedRigidbody);
        long bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body.Simulated = true;
            host.Step(3); // at least one physics step
            // The first round grows the world's lists for a mover; later ones find them grown.
            if (round > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(body, collider.AttachedRigidbody);
            body.Simulated = false;
            host.Step(3);
            Assert.Null(collider.AttachedRigidbody);
        }
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A collider's entry taken up again reads as a fresh one: every field but its order and place, the pose it
    /// last read of its transform (still true), its buffers and shapes, and its places in the world's lists.
    /// </summary>
    [Fact]
    public void A_revived_collider_entry_equals_a_fresh_one()
    {
        GameObject ring = null!;
        using var host = Open(_ => ring = Make("ring", Vector3.Zero).WithRing(1f, 0.15f).Kinematic().Moving(new Vector3(3, 0, 0)));
        host.Step(5);
        var collider = ring.GetComponent<CompoundCollider>()!;
        var used = collider.entry!;
        var fresh = new ColliderEntry(PhysicsWorld.Of(host.Runtime), collider, used.Order);
        used.Revive(used.Order, used.Index);
        var kept = new HashSet<string>
        {
            nameof(ColliderEntry.Index), nameof(ColliderEntry.Queued), nameof(ColliderEntry.MovedThisStep),
            nameof(ColliderEntry.Position), nameof(ColliderEntry.Rotation), nameof(ColliderEntry.Scale), "_poseVersion",
            "_turnFrom", "_turnTo", "_turn", "nextWatcher",
            nameof(ColliderEntry.LocalParts), nameof(ColliderEntry.Scaled), nameof(ColliderEntry.World),
            nameof(ColliderEntry.JitterShapes), nameof(ColliderEntry.ShapesLoose),
        };
        var differ = new List<string>();
        for (var type = typeof(ColliderEntry); type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                if (kept.Contains(name) || f.IsInitOnly) continue;
                if (!Equals(f.GetValue(used), f.GetValue(fresh))) differ.Add($"{name}: {f.GetValue(used)} (fresh {f.GetValue(fresh)})");
            }
        Assert.Empty(differ);
    }
}
