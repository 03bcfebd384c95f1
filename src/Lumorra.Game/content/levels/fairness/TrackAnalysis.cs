namespace Lumorra.Game.Content.Levels.Fairness;

/// <summary>
/// The player's side of a track: every hazard as the ring meets it, which ring sizes clear it, when it comes
/// into view and how long the player has to react. The fairness rules, the report and the preview read it.
/// </summary>
/// <remarks>
/// A hazard comes into view when the camera has swung onto its straight (at the end of the turn before it),
/// at most <see cref="ViewDistance"/> ahead. Its reaction window is the time from then (or from leaving the
/// hazard before it, when no one size clears both) to the last moment a drag at full speed still reaches a
/// size that clears it.
/// </remarks>
public sealed class TrackAnalysis
{
    /// <summary>The ring's speed (units per second) when nothing has sped it up.</summary>
    public static float Speed => PlayerController.playerStartSpeed;
    /// <summary>A player needs this long to see a hazard and start to drag.</summary>
    public const float Reaction = 0.3f;
    /// <summary>A drag at full speed takes the ring through its whole size range in this time.</summary>
    public const float FullRangeSeconds = 0.6f;
    /// <summary>Beyond this distance the fog hides the track.</summary>
    public const float ViewDistance = 60f;
    /// <summary>Clearance between the ring's rim and a hazard that a size must keep to count as clearing it.</summary>
    public const float Margin = 0.08f;
    public const float SizeStep = 0.05f;
    public static readonly int SizeCount = (int)MathF.Round((PlayerController.MaxScale - PlayerController.MinScale) / SizeStep) + 1;
    public static float StartSize => PlayerRig.CircleStartScale.X;
    /// <summary>Size change per second of a drag at full speed.</summary>
    public static float FullDragRate => (PlayerController.MaxScale - PlayerController.MinScale) / FullRangeSeconds;

    public static float SizeAt(int i) => PlayerController.MinScale + i * SizeStep;

    /// <summary>One hazard piece as the ring meets it.</summary>
    public sealed class HazardInfo
    {
        public required HazardSpan Span { get; init; }
        /// <summary>Index of the placement it belongs to in the level's items.</summary>
        public required int Placement { get; init; }
        public required GameObject Piece { get; init; }
        /// <summary>A hoop or frame that draws its size as the level starts: any size may be the one that passes.</summary>
        public required bool RandomSize { get; init; }
        /// <summary>Bit i set: size <see cref="SizeAt"/>(i) clears it (for a hoop of random size: clears it at some size).</summary>
        public required ulong Clearing { get; init; }
        /// <summary>The sizes that clear it, one mask per size it may draw (one mask for a hazard of fixed size).</summary>
        public required ulong[] Cases { get; init; }
        /// <summary>Where it comes into view (distance along the path).</summary>
        public float InView { get; set; }
        /// <summary>Where the straight it stands on begins (0 on the first straight).</summary>
        public float StraightFrom { get; set; }
        /// <summary>Seconds between coming into view (or leaving the hazard that needs another size) and the last moment to drag.</summary>
        public float Window { get; set; }
        /// <summary>Size change it asks for, and the change per second that leaves no time to spare.</summary>
        public float Change { get; set; }
        public float ResizePerSecond { get; set; }
        /// <summary>The earlier hazard that bounds the window, if any.</summary>
        public HazardInfo? After { get; set; }
    }

    public required float Length { get; init; }
    public required SplinePath Path { get; init; }
    public required bool Square { get; init; }
    public required IReadOnlyList<HazardInfo> Hazards { get; init; }

    /// <summary>Measures a built template (not yet copied: hoops keep their template size, which is ignored).</summary>
    public static TrackAnalysis Of(GameObject template)
    {
        var path = template.GetComponent<SplinePath>() ?? throw new ArgumentException("The level has no path.", nameof(template));
        bool square = template.GetComponent<CurrentPlayerType>()?._thisPlayerType == playerType.squareRing;
        var items = template.Transform.Find("Items");
        var list = new List<HazardInfo>();
        foreach (var c in template.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger || !HazardMeasure.IsHazard(c.GameObject.Tag)) continue;
            if (HazardMeasure.Measure(c, path, square) is not { } span) continue;
            bool random = c.GameObject.GetComponent<enemyRing>() != null || c.GameObject.GetComponent<enemySquare>() != null;
            // A hoop or frame is built at size 1 and draws its size from 0.7 to 2.5 as the level starts.
            var cases = random
                ? Enumerable.Range(0, 19).Select(k => ClearingSizes(span with { Near = span.Near * (enemyRing.MinSize + k * 0.1f), Far = span.Far * (enemyRing.MinSize + k * 0.1f) })).ToArray()
                : new[] { ClearingSizes(span) };
            list.Add(new HazardInfo
            {
                Span = span, Placement = PlacementOf(c.Transform, items), Piece = c.GameObject, RandomSize = random,
                Clearing = cases.Aggregate(0UL, (m, x) => m | x), Cases = cases,
            });
        }
        list.Sort((a, b) => a.Span.From.CompareTo(b.Span.From));
        var analysis = new TrackAnalysis { Length = path.Length, Path = path, Square = square, Hazards = list };
        analysis.Windows();
        return analysis;
    }

    static ulong ClearingSizes(in HazardSpan h)
    {
        ulong mask = 0;
        for (int i = 0; i < SizeCount; i++)
            if (PlayerController.RimClears(SizeAt(i), h.Near, h.Far, Margin)) mask |= 1UL << i;
        return mask;
    }

    static int PlacementOf(Transform t, Transform? items)
    {
        while (t.Parent != null && t.Parent != items) t = t.Parent;
        return items == null || t.Parent != items ? -1 : t.GetSiblingIndex();
    }

    /// <summary>The smallest size change from any size of <paramref name="from"/> to one of <paramref name="to"/> (0 when they share one).</summary>
    public static float Distance(ulong from, ulong to)
    {
        if (from == 0 || to == 0) return 0;
        // Shift one set of sizes step by step until it meets the other.
        for (int k = 0; k < SizeCount; k++)
            if (((from << k) & to) != 0 || ((from >> k) & to) != 0) return k * SizeStep;
        return 0;
    }

    /// <summary>The size change needed in the worst case: the ring comes with a size of one case and meets another.</summary>
    static float WorstDistance(ulong[] from, ulong[] to)
    {
        float worst = 0;
        foreach (var a in from)
            foreach (var b in to) worst = MathF.Max(worst, Distance(a, b));
        return worst;
    }

    public static ulong SizeMask(float size) => 1UL << Math.Clamp((int)MathF.Round((size - PlayerController.MinScale) / SizeStep), 0, SizeCount - 1);

    /// <summary>Where the straight holding <paramref name="d"/> begins: walks back while the direction stays the same.</summary>
    public float StraightStart(float d)
    {
        var here = Path.GetDirectionAtDistance(d);
        float back = d;
        bool Same(float x) => Vector3.Dot(Path.GetDirectionAtDistance(MathF.Max(0, x)), here) >= 0.999f;
        while (back > 0 && Same(back - 0.5f)) back -= 0.5f;
        if (back <= 0) return 0;
        // The turn ends between back − 0.5 and back: narrow it down.
        float lo = back - 0.5f, hi = back;
        for (int i = 0; i < 5; i++) { float mid = (lo + hi) / 2; if (Same(mid)) hi = mid; else lo = mid; }
        return hi;
    }

    void Windows()
    {
        for (int i = 0; i < Hazards.Count; i++)
        {
            var h = Hazards[i];
            h.StraightFrom = StraightStart(h.Span.From);
            h.InView = MathF.Max(h.StraightFrom, h.Span.From - ViewDistance);
            // The hazard just before: the ring comes with one of its sizes (or the start size).
            var prev = i > 0 ? Hazards[i - 1] : null;
            float change = WorstDistance(prev?.Cases ?? new[] { SizeMask(StartSize) }, h.Cases);
            float start = h.InView;
            HazardInfo? after = null;
            if (change > 0 && prev != null && prev.Span.To > start) { start = prev.Span.To; after = prev; }
            float window = (h.Span.From - start) / Speed - change / FullDragRate;
            float rate = change <= 0 ? 0 : change / MathF.Max((h.Span.From - start) / Speed, 1e-3f);
            // Room after every earlier hazard that needs another size, however far back.
            for (int j = 0; j < i - 1; j++)
            {
                var e = Hazards[j];
                float c = WorstDistance(e.Cases, h.Cases);
                if (c <= 0) continue;
                float w = (h.Span.From - e.Span.To) / Speed - c / FullDragRate;
                if (w < window) { window = w; after = e; change = c; rate = c / MathF.Max((h.Span.From - e.Span.To) / Speed, 1e-3f); }
            }
            h.Window = window;
            h.Change = change;
            h.ResizePerSecond = rate;
            h.After = after;
        }
    }
}
