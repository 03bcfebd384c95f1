namespace Lumorra.Game.Player;

/// <summary>
/// Plays a level the way a player does, through the pointer only: it holds the pointer down and drags up
/// or down so that the ring has a size that clears the hazards coming up. It reads the level's hazards once
/// (their place along the path and how far from the path they reach) and, before each frame, moves the
/// pointer toward the size that clears everything within its look-ahead. The boot warm-up, tests and the play
/// benchmark use it.
/// Per frame it allocates nothing.
/// </summary>
public sealed class RingPilot
{
    /// <summary>One hazard as the ring meets it: the stretch of path it covers and how near and far from the path it reaches.</summary>
    public readonly record struct Hazard(float From, float To, float Near, float Far);

    const float SizeStep = TrackAnalysis.SizeStep;
    readonly Runtime? _rt;
    readonly Hazard[] _hazards;
    readonly bool _square;
    int _first;
    bool _released;

    RingPilot(Runtime? rt, Hazard[] hazards, bool square)
    {
        _rt = rt;
        _hazards = hazards;
        _square = square;
    }

    /// <summary>Distance along the path within which hazards are already planned for.</summary>
    public float LookAhead { get; set; } = 9f;
    /// <summary>Clearance kept between the ring's rim and a hazard.</summary>
    public float Margin { get; set; } = TrackAnalysis.Margin;
    /// <summary>Fastest drag, in share of the view's height per second (a brisk but comfortable flick).</summary>
    public float MaxDragSpeed { get; set; } = 0.75f;
    public IReadOnlyList<Hazard> Hazards => _hazards;
    /// <summary>The size the pilot last aimed at.</summary>
    public float Target { get; private set; } = TrackAnalysis.StartSize;
    /// <summary>Frames in which the pointer moved.</summary>
    public int DragFrames { get; private set; }

    /// <summary>Reads the hazards ("obstacle", "Enemy", "enemy" solids) of a level copy with its path.</summary>
    public static RingPilot ForLevel(Runtime rt, GameObject level, bool squareRing) => Read(rt, level, squareRing);

    /// <summary>A pilot that only plans (<see cref="Plan"/>), for a track template outside any runtime: the editor's strip draws its line.</summary>
    public static RingPilot PlannerFor(GameObject level, bool squareRing) => Read(null, level, squareRing);

    static RingPilot Read(Runtime? rt, GameObject level, bool squareRing)
    {
        var path = level.GetComponent<SplinePath>() ?? throw new ArgumentException("The level has no path.", nameof(level));
        var list = new List<Hazard>();
        foreach (var c in level.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger || !IsHazard(c.GameObject.Tag)) continue;
            if (HazardMeasure.Measure(c, path, squareRing) is { } h) list.Add(new Hazard(h.From, h.To, h.Near, h.Far));
        }
        list.Sort((a, b) => a.From.CompareTo(b.From));
        return new RingPilot(rt, list.ToArray(), squareRing);
    }

    public static bool IsHazard(string tag) => HazardMeasure.IsHazard(tag);

    /// <summary>Moves the pointer for the coming frame (call between frames, while control is on).</summary>
    public void BeforeFrame(PlayerController ring)
    {
        var rt = _rt ?? throw new InvalidOperationException("This pilot only plans: it has no runtime to steer.");
        var input = rt.Input;
        float h = rt.ScreenSize.Y;
        if (_released || !input.PrimaryHeld)
        {
            // Put the finger down again in the middle of the view (below the HUD).
            input.PointerPosition = new Vector2(rt.ScreenSize.X * 0.5f, h * 0.45f);
            input.SetPrimary(true);
            _released = false;
            return;
        }
        float size = ring.Transform.LocalScale.X;
        Target = Plan(ring.distanceTravelled, size);
        // The size one pixel of drag makes in the coming frame, by the ring's own rule.
        float perPixel = ResizeRate.SizeChange(input.PointerAxisScale, rt.Time.FixedDeltaTimeOrFrame(), ring.ringResizeSpeed);
        if (perPixel <= 0) return;
        float maxPixels = MaxDragSpeed * h * rt.Time.FixedDeltaTimeOrFrame();
        float pixels = Math.Clamp((Target - size) / perPixel, -maxPixels, maxPixels);
        if (MathF.Abs(pixels) < 0.5f) return;
        var to = input.PointerPosition + new Vector2(0, pixels);
        if (to.Y < h * 0.1f || to.Y > h * 0.8f)
        {
            // Out of room on the screen: lift the finger this frame, as a player would.
            input.SetPrimary(false);
            _released = true;
            return;
        }
        input.MovePointer(to);
        DragFrames++;
    }

    /// <summary>The size closest to <paramref name="size"/> that clears the hazards ahead, nearest ones first.</summary>
    public float Plan(float distance, float size)
    {
        while (_first < _hazards.Length && _hazards[_first].To < distance - 1f) _first++;
        float best = size;
        float bestCost = float.MaxValue;
        int satisfiedBest = -1;
        for (float s = PlayerController.MinScale; s <= PlayerController.MaxScale + 1e-4f; s += SizeStep)
        {
            int satisfied = 0;
            for (int i = _first; i < _hazards.Length; i++)
            {
                ref readonly var hz = ref _hazards[i];
                if (hz.From > distance + LookAhead) break;
                if (!Clears(hz, s)) break;
                satisfied++;
            }
            float cost = MathF.Abs(s - size);
            if (satisfied > satisfiedBest || (satisfied == satisfiedBest && cost < bestCost))
            {
                satisfiedBest = satisfied;
                bestCost = cost;
                best = s;
            }
        }
        return best;
    }

    bool Clears(in Hazard h, float s) => PlayerController.RimClears(s, h.Near, h.Far, Margin);

}

static class PilotTime
{
    /// <summary>The frame time the ring will see next: the last frame's (the hosts step at a steady rate).</summary>
    public static float FixedDeltaTimeOrFrame(this TimeState t) => t.DeltaTime > 0 ? t.DeltaTime : 1f / 60f;
}
