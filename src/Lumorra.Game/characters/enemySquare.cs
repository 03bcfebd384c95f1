namespace Lumorra.Game.Characters;

/// <summary>An enemy square takes a random size across its hole (x and y) on its first frame; its depth (z) stays.</summary>
public sealed class enemySquare : Behaviour
{
    public float randomSizeForXAndY;

    protected override void Start()
    {
        randomSizeForXAndY = Rand.Range(enemyRing.MinSize, enemyRing.MaxSize);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(randomSizeForXAndY, randomSizeForXAndY, s.Z);
        GetComponentInChildren<SizeMarks>(includeInactive: true)?.Show(randomSizeForXAndY);
    }
}
