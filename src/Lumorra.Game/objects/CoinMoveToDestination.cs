namespace Lumorra.Game.Objects;

using Camera = Lumorra.Engine.Rendering.Camera;
using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// A coin graphic that flies to the coin counter: each frame it covers the same fraction of what is left
/// (frame time × 5) towards the counter's end point, read anew each frame so a moving point is followed,
/// and it is removed after <see cref="destroyDelay"/> seconds, arrived or not. On a screen canvas the
/// points are canvas points (the elements' pivots); in the world they are world positions.
/// </summary>
public sealed class CoinMoveToDestination : Behaviour
{
    public const float FlySpeed = 5f;

    /// <summary>True: fly to the world end point 10 units in front of the camera; false: to the on-screen counter.</summary>
    public bool _3d;
    public Vector3 coinPosRefPixelSpace;
    public Camera? mainCamRef;
    public Rigidbody? rb;
    public Collider? mc;
    public static bool canCollectAllCoins;
    public bool canThisCoinFly;
    public float destroyDelay = 1.5f;
    public Vector3 destination;

    RectTransform? _rect;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        Objects.Destroy(GameObject, destroyDelay);
    }

    protected override void Update()
    {
        var gm = GameplayManager._instance;
        var end = _3d ? gm?.coinCollectEndPosRef3d : gm?.coinCollectEndPosRef2d;
        if (end == null || end.IsDestroyed) return;
        float k = Time.deltaTime * FlySpeed;
        var endRect = end.GetComponent<RectTransform>();
        if (_rect != null && endRect != null && _rect.Canvas != null)
        {
            var here = PivotPoint(_rect);
            var there = PivotPoint(endRect);
            destination = new Vector3(there, 0);
            // Moving the pivot by a canvas offset is moving the anchored position by it.
            _rect.AnchoredPosition += (there - here) * k;
            return;
        }
        destination = end.Transform.Position;
        Transform.Position = Vector3.Lerp(Transform.Position, destination, k);
    }

    static Vector2 PivotPoint(RectTransform rt)
    {
        var r = rt.WorldRect;
        return r.Min + r.Size * rt.Pivot;
    }
}
