namespace Lumorra.Game.Objects.Scenery;

/// <summary>
/// The end of a row of background panels: a panel whose 2-D box enters this trigger jumps along world x by the
/// row's length less a small overlap (width × <see cref="numBGPanels"/> − width ÷ <see cref="numBGPanels"/>), so a
/// row of equal panels drifting past never runs out.
/// </summary>
public sealed class BGLooper : Behaviour
{
    public int numBGPanels = 10;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other is not BoxCollider2D box) return;
        float width = box.Size.X;
        var t = other.Transform;
        var p = t.Position;
        p.X += width * numBGPanels - width / numBGPanels;
        t.Position = p;
    }
}

/// <summary>
/// Slides the panels of a background row (its children with a 2-D box) along world x at a steady speed: the drift
/// past the row's <see cref="BGLooper"/>. One component moves the whole row.
/// </summary>
public sealed class BGRowDrift : Behaviour
{
    /// <summary>Units a second along world x (negative drifts toward −x).</summary>
    public float speed = -1f;

    readonly List<Transform> _panels = new();
    // World +x in the row's own space, found once: the row stands still, so each frame is a local step.
    Vector3 _localX = Vector3.UnitX;

    protected override void Start()
    {
        _panels.Clear();
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<BoxCollider2D>() != null && child.GameObject.GetComponent<BGLooper>() == null) _panels.Add(child);
        _localX = Transform.InverseTransformPoint(Vector3.UnitX) - Transform.InverseTransformPoint(Vector3.Zero);
    }

    protected override void Update()
    {
        var step = _localX * (speed * Time.deltaTime);
        for (int i = 0; i < _panels.Count; i++) _panels[i].LocalPosition += step;
    }
}
