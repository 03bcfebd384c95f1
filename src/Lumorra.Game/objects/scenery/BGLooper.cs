using Lumorra.Engine;

namespace Lumorra.Game;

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

/// <summary>Slides its object along world x at a steady speed: the drift of a background row past its <see cref="BGLooper"/>.</summary>
public sealed class BGPanelDrift : Behaviour
{
    /// <summary>Units a second along world x (negative drifts toward −x).</summary>
    public float speed = -1f;

    protected override void Update()
    {
        var p = Transform.Position;
        p.X += speed * Time.deltaTime;
        Transform.Position = p;
    }
}
