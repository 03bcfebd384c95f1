namespace Lumorra.Game.Camera;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>A text placed in the world: it drifts up and forward along its own axes, a little to one side, and vanishes.</summary>
public sealed class FloatingText3D : Behaviour
{
    public float destroyDelay = 1.0f;
    public Vector3 destination;

    protected override void Start()
    {
        var drift = new Vector3(Rand.Range(-0.3f, 0.3f), 11f, 3f);
        Tween.MoveBy(GameObject, drift, new TweenArgs { Time = 1.0f, Ease = EaseType.EaseOutBack, Loop = LoopType.None, Delay = 0 });
        Objects.Destroy(GameObject, destroyDelay);
    }
}
