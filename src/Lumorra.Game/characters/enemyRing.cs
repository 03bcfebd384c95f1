namespace Lumorra.Game.Characters;

/// <summary>An enemy ring takes a random size across its hole (x and z) on its first frame; its thickness (y) stays.</summary>
public sealed class enemyRing : Behaviour
{
    public const float MinSize = 0.7f, MaxSize = 2.5f;

    public float randomSize;

    protected override void Start()
    {
        randomSize = Rand.Range(MinSize, MaxSize);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(randomSize, s.Y, randomSize);
        GetComponentInChildren<SizeMarks>(includeInactive: true)?.Show(randomSize);
    }
}
