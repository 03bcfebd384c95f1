namespace Lumorra.Game.Content.Levels.Fairness;

/// <summary>
/// The rules a shipped track keeps so that no loss is cheap: some ring size clears every hazard; none stands
/// inside or just after a turn; each leaves the reaction window to see it and drag; one misjudged pass costs
/// one quarter of the bar (pieces a single wrong size touches at once must be one piece); and every bullet
/// launcher's shot reaches the breakable it is aimed at, before the ring does; every puck flies into a character.
/// </summary>
public static class TrackFairness
{
    /// <summary>A hazard closer than this behind the end of a turn stands in the camera's swing.</summary>
    public const float SettleDistance = 8f;
    /// <summary>Pieces nearer than this along the path are met in the same pass.</summary>
    const float SamePass = 0.3f;

    public static void Check(LevelDefinition def, GameObject template, ProblemSink sink)
    {
        var a = TrackAnalysis.Of(template);
        string At(TrackAnalysis.HazardInfo h) => h.Placement >= 0 && h.Placement < def.Items.Count ? def.Items[h.Placement].JsonPath : "$.items";
        var reported = new HashSet<(string, string)>();
        void Add(string where, string what) { if (reported.Add((where, what))) sink.Add(where, what); }

        foreach (var h in a.Hazards)
        {
            if (!h.RandomSize && h.Clearing == 0) { Add(At(h), "no ring size passes this hazard"); continue; }
            if (h.StraightFrom > 0 && h.Span.From - h.StraightFrom < SettleDistance)
                Add(At(h), $"stands {h.Span.From - h.StraightFrom:0.#} units after a turn: keep hazards at least {SettleDistance:0} units past the end of a turn, where the camera has swung round");
            else if (h.Window < TrackAnalysis.Reaction)
            {
                string why = h.After != null
                    ? $"{h.Span.From - h.After.Span.To:0.#} units after {At(h.After)} that needs another size"
                    : h.StraightFrom > 0 && h.InView == h.StraightFrom
                        ? $"comes into view behind a turn only {h.Span.From - h.InView:0.#} units before it"
                        : $"comes into view {h.Span.From - h.InView:0.#} units before it";
                Add(At(h), $"{why}: {MathF.Max(0, h.Window):0.00} s to react and change size by {h.Change:0.##}, {TrackAnalysis.Reaction:0.0} s needed");
            }
        }
        OneQuarterPerMistake(a, At, Add);
        LaunchersReach(def, template, a, Add);
        PucksReach(def, template, Add);
    }

    /// <summary>A struck puck flies on a straight line (dropping a little): a character must stand on it, or the strike knocks nobody over.</summary>
    static void PucksReach(LevelDefinition def, GameObject template, Action<string, string> add)
    {
        var items = template.Transform.Find("Items");
        if (items == null) return;
        var bodies = template.GetComponentsInChildren<SmartAiEnemyAnimatorHandler>(includeInactive: true)
            .Select(h => h.GetComponent<BoxCollider>()).OfType<BoxCollider>().ToArray();
        for (int i = 0; i < def.Items.Count && i < items.ChildCount; i++)
        {
            if (def.Items[i].Template.Name != CharacterItems.PuckItem.Name) continue;
            var puck = items.GetChild(i).GameObject.GetComponentInChildren<Puck>();
            if (puck == null) continue;
            if (!bodies.Any(b => PuckStrikes(puck, b)))
                add(def.Items[i].JsonPath, $"a struck puck flies past every character: stand a \"character\" where it is aimed ({puck.kickDirection.X:0.#} right, {puck.kickDirection.Z:0.#} ahead of it, on the same straight)");
        }
    }

    /// <summary>Whether the puck's flight, as <see cref="Puck"/> moves it, passes through the character's body.</summary>
    static bool PuckStrikes(Puck puck, BoxCollider body)
    {
        var velocity = puck.LaunchVelocity();
        var p = puck.Transform.Position;
        float radius = puck.GetComponent<SphereCollider>()?.Radius ?? 0.3f;
        const float dt = 1f / 60f;
        for (float t = 0; t < puck.lifeTime; t += dt)
        {
            velocity.Y -= Puck.Drop * dt;
            p += velocity * dt;
            if (Inside(body, p, radius)) return true;
        }
        return false;
    }

    /// <summary>Pieces a single wrong size touches in one pass: each is a hit of its own.</summary>
    static void OneQuarterPerMistake(TrackAnalysis a, Func<TrackAnalysis.HazardInfo, string> at, Action<string, string> add)
    {
        var hz = a.Hazards;
        for (int i = 0; i < hz.Count; i++)
        {
            if (hz[i].RandomSize) continue;
            var together = new List<TrackAnalysis.HazardInfo> { hz[i] };
            for (int k = i + 1; k < hz.Count && hz[k].Span.From <= hz[i].Span.To + SamePass; k++)
                if (!hz[k].RandomSize && hz[k].Piece != hz[i].Piece) together.Add(hz[k]);
            if (together.Count < 2) continue;
            int worst = 0;
            float worstSize = 0;
            for (int s = 0; s < TrackAnalysis.SizeCount; s++)
            {
                ulong bit = 1UL << s;
                int touched = together.Count(h => (h.Clearing & bit) == 0);
                if (touched > worst) { worst = touched; worstSize = TrackAnalysis.SizeAt(s); }
            }
            if (worst > 1)
                add(at(together[^1]), $"a ring of size {worstSize:0.##} touches {worst} pieces here at once and loses {worst} quarters of the bar in one pass: make them one piece (a gate or posts) or set them apart");
        }
    }

    /// <summary>Every launcher needs a breakable ahead that its shot reaches unhindered, before the ring gets there.</summary>
    static void LaunchersReach(LevelDefinition def, GameObject template, TrackAnalysis a, Action<string, string> add)
    {
        var items = template.Transform.Find("Items");
        if (items == null) return;
        for (int i = 0; i < def.Items.Count && i < items.ChildCount; i++)
        {
            if (def.Items[i].Template.Name != HazardItems.Launcher.Name) continue;
            var root = items.GetChild(i);
            var launcher = root.GameObject.GetComponentInChildren<BulletLauncher>();
            if (launcher?.bulletSpawn == null || launcher.bulletAim == null || launcher.target == null)
            {
                add(def.Items[i].JsonPath, $"no breakable ahead within the bullet's reach ({HazardItems.BulletRange:0} units): place a \"breakable\" after the launcher");
                continue;
            }
            var from = launcher.bulletSpawn.Transform.Position;
            var to = launcher.target.Transform.Position;
            float flight = Vector3.Distance(from, to);
            float padAt = a.Path.GetClosestDistanceAlongPath(root.Position);
            float targetAt = a.Path.GetClosestDistanceAlongPath(to);
            if (flight / HazardItems.BulletSpeed >= (targetAt - padAt) / TrackAnalysis.Speed)
                add(def.Items[i].JsonPath, $"the bullet needs {flight / HazardItems.BulletSpeed:0.00} s to reach its breakable, the ring only {(targetAt - padAt) / TrackAnalysis.Speed:0.00} s: put the breakable further ahead");
            if (Blocker(template, from, to, launcher.target) is { } what)
                add(def.Items[i].JsonPath, $"the bullet's line to its breakable is blocked by {what}");
        }
    }

    /// <summary>The first solid other than the target that the bullet's line passes through, sampled along the line.</summary>
    static string? Blocker(GameObject template, Vector3 from, Vector3 to, GameObject target)
    {
        var solids = template.GetComponentsInChildren<Collider>(includeInactive: true)
            .Where(c => !c.IsTrigger && c.GameObject != target && c.GetComponent<Rigidbody>() == null).ToArray();
        float len = Vector3.Distance(from, to);
        for (float t = 0.5f; t < len - 0.6f; t += 0.25f)
        {
            var p = Vector3.Lerp(from, to, t / len);
            foreach (var c in solids)
                if (Inside(c, p, HazardItems.BulletRadius)) return $"\"{c.GameObject.Name}\" {Vector3.Distance(from, p):0.#} units along it";
        }
        return null;
    }

    /// <summary>Whether a ball of <paramref name="radius"/> at <paramref name="p"/> overlaps the collider (boxes by their sides, round shapes by their radius).</summary>
    static bool Inside(Collider c, Vector3 p, float radius)
    {
        var t = c.Transform;
        var local = t.InverseTransformPoint(p);
        var s = t.LossyScale;
        float r = radius / MathF.Max(1e-3f, MathF.Min(MathF.Abs(s.X), MathF.Min(MathF.Abs(s.Y), MathF.Abs(s.Z))));
        switch (c)
        {
            case BoxCollider b: return InBox(local - b.Center, b.Size * 0.5f, r);
            case SphereCollider sp: return Vector3.Distance(local, sp.Center) < sp.Radius + r;
            case CapsuleCollider cap: return InBox(local - cap.Center, new Vector3(cap.Radius, cap.Height / 2, cap.Radius), r);
            case CompoundCollider compound:
                foreach (var part in compound.Parts)
                {
                    var q = Vector3.Transform(local - part.Offset, Quaternion.Conjugate(part.Rotation));
                    bool hit = part.Kind switch
                    {
                        ShapeKind.Box => InBox(q, part.HalfExtents, r),
                        ShapeKind.Sphere => q.Length() < part.Radius + r,
                        _ => InBox(q, new Vector3(part.Radius, part.HalfLength + part.Radius, part.Radius), r),
                    };
                    if (hit) return true;
                }
                return false;
            default: return false;
        }
    }

    static bool InBox(Vector3 q, Vector3 half, float r)
    {
        var d = Vector3.Abs(q) - half;
        return d.X < r && d.Y < r && d.Z < r;
    }
}
