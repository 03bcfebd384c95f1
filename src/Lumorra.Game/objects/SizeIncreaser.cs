namespace Lumorra.Game.Objects;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// A short-lived growing effect: each axis grows at <see cref="sizeIncreaseSpeed"/> until it is
/// <c>…SizeMax</c> above its start size (at most one frame's step beyond), and the object is gone after 1 second.
/// </summary>
public sealed class SizeIncreaser : Behaviour
{
    public const float LifeSeconds = 1f;

    public float sizeIncreaseSpeed = 10f;
    public float xSize, ySize, zSize;
    public float xSizeMax = 2f, ySizeMax = 2f, zSizeMax = 2f;
    public Vector3 startSize;
    public Color transparentColor;

    protected override void Start()
    {
        var s = Transform.LocalScale;
        xSize = s.X;
        ySize = s.Y;
        zSize = s.Z;
        startSize = s;
        Objects.Destroy(GameObject, LifeSeconds);
    }

    protected override void Update()
    {
        float step = sizeIncreaseSpeed * Time.deltaTime;
        if (xSize < xSizeMax + startSize.X) xSize += step;
        if (ySize < ySizeMax + startSize.Y) ySize += step;
        if (zSize < zSizeMax + startSize.Z) zSize += step;
        Transform.LocalScale = new Vector3(xSize, ySize, zSize);
    }
}
