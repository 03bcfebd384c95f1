namespace Lumorra.Game.Objects;

/// <summary>A power-up that hovers: an endless springy bob along y and a swinging turn about y.</summary>
public sealed class PowerupHover : Behaviour
{
    public Vector3 tempPosition;

    protected override void Start()
    {
        float bob = Rand.Range(0.3f, 0.6f);
        Tween.PunchPosition(GameObject, new Vector3(0, bob, 0), new TweenArgs { Time = 1.0f, Ease = EaseType.EaseOutBack, Loop = LoopType.PingPong, Delay = 0 });
        Tween.RotateBy(GameObject, new Vector3(0, 0.9f, 0), new TweenArgs { Time = 1f, Ease = EaseType.EaseInOutBack, Loop = LoopType.PingPong, Delay = 0 });
    }
}
