using Jitter2.LinearMath;

namespace Lumorra.Engine.Physics;

// The contact pass: movers swept against what lies near them, pair by pair, piece by piece.
public sealed partial class PhysicsWorld
{
    WorldPart[] _scratchA = new WorldPart[16];
    WorldPart[] _scratchB = new WorldPart[16];

    void Detect(float dt)
    {
        _contacts.BeginStep();
        if (_restChanged) { _restChanged = false; _contacts.ReleaseHeld(); }
        // Only movers and colliders that moved this step are away from their last pass; the rest are at rest there.
        for (int i = 0; i < _movers.Count; i++) BeginSweep(_movers[i], dt);
        for (int i = 0; i < _moved.Count; i++) BeginSweep(_moved[i], dt);

        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!m.Active) continue;
            var sweep = m.Sweep;
            _hits.Clear();
            _tree.Query(_hits, sweep.Grown(StayMargin).ToJitter());
            for (int h = 0; h < _hits.Count; h++)
            {
                var o = (ColliderEntry)_hits[h];
                if (o.Sweeps || !o.Active) continue;
                if (!sweep.Overlaps(o.Bounds, StayMargin)) continue;
                TestPair(m, o);
            }
            for (int j = i + 1; j < _movers.Count; j++)
            {
                var o = _movers[j];
                if (o.Attached == m.Attached || !sweep.Overlaps(o.Sweep, StayMargin) || !o.Active) continue;
                TestPair(m, o);
            }
        }

        // Nobody tested the pairs of resting pieces: they touch as they did.
        _contacts.KeepUntested();

        for (int i = 0; i < _movers.Count; i++) if (_movers[i].Registered) SetPass(_movers[i]);
        for (int i = 0; i < _moved.Count; i++) if (_moved[i].Registered) SetPass(_moved[i]);
    }

    /// <summary>How many samples the move since the last pass needs, and the velocity it implies.</summary>
    static void BeginSweep(ColliderEntry e, float dt)
    {
        if (!e.Registered) return;
        if (!e.HasPass) SetPass(e);
        float moved = Vector3.Distance(e.Position, e.PassPosition);
        // Turning moves pieces by angle × reach; spheres at the origin move not at all.
        float motion = moved + (e.RotationFree ? 0f : e.TurnAngle() * e.Reach);
        if (moved > TeleportDistance) { SetPass(e); motion = 0; }
        e.SweepSamples = motion <= 1e-6f ? 1 : Math.Clamp((int)MathF.Ceiling(motion / e.SweepStep), 1, MaxSweepSamples);
        e.Velocity = (e.Position - e.PassPosition) / dt;
        if (e.IsMover) e.Sweep = Aabb.Union(e.PassBounds, e.Bounds);
    }

    /// <summary>
    /// After delivery, colliders that moved this step are at rest at their pass again until told otherwise. One moved
    /// again by a callback (and read by a query since) stays on the list for the next step's pass.
    /// </summary>
    void SettleMoved()
    {
        int kept = 0;
        for (int i = 0; i < _moved.Count; i++)
        {
            var e = _moved[i];
            if (e.Registered && e.AwayFromPass) { _moved[kept++] = e; continue; }
            e.MovedThisStep = false;
            e.SweepSamples = 1;
            e.Velocity = Vector3.Zero;
        }
        _moved.RemoveRange(kept, _moved.Count - kept);
    }

    static void SetPass(ColliderEntry e)
    {
        e.PassPosition = e.Position;
        e.PassRotation = e.Rotation;
        e.PassBounds = e.Bounds;
        e.HasPass = true;
    }

    void TestPair(ColliderEntry a, ColliderEntry b)
    {
        if (a.PartCount == 0 || b.PartCount == 0) return;
        long key = ContactPair.KeyOf(a, b);
        if (_contacts.IsTouching(key)) return;
        bool trigger = a.Collider.IsTrigger || b.Collider.IsTrigger;
        float margin = !trigger && _contacts.WasTouching(key) ? StayMargin : 0f;
        int n = Math.Max(a.SweepSamples, b.SweepSamples);
        for (int s = 1; s <= n; s++)
        {
            float t = s / (float)n;
            var pa = PartsAt(a, t, _scratchA);
            var pb = PartsAt(b, t, _scratchB);
            for (int i = 0; i < a.PartCount; i++)
            {
                for (int j = 0; j < b.PartCount; j++)
                {
                    if (!PartOverlap.Overlap(pa[i], pb[j], margin)) continue;
                    var pair = new ContactPair { Key = key, Trigger = trigger };
                    if (a.Order < b.Order)
                    {
                        pair.A = a; pair.B = b;
                        if (!trigger) PartOverlap.Contact(pa[i], pb[j], out pair.Point, out pair.Normal);
                    }
                    else
                    {
                        pair.A = b; pair.B = a;
                        if (!trigger) PartOverlap.Contact(pb[j], pa[i], out pair.Point, out pair.Normal);
                    }
                    _contacts.Add(pair);
                    return;
                }
            }
        }
    }

    /// <summary>The pieces of <paramref name="e"/> at fraction <paramref name="t"/> of its move from the last pass.</summary>
    static WorldPart[] PartsAt(ColliderEntry e, float t, WorldPart[] scratch)
    {
        if (t >= 1f || (e.PassPosition == e.Position && e.PassRotation == e.Rotation)) return e.World;
        var pos = Vector3.Lerp(e.PassPosition, e.Position, t);
        var rot = Quaternion.Slerp(e.PassRotation, e.Rotation, t);
        e.PlaceInto(scratch, pos, rot);
        return scratch;
    }
}
