namespace Lumorra.Game.Objects.Scenery;

/// <summary>A flower gear sliding to the world x coordinate <see cref="xPos"/> and back, <see cref="_time"/> seconds each way.</summary>
public sealed class MoveTweenForFlowerGears : Behaviour
{
    public float delay;
    public float _time = 2.0f;
    public float xPos = 0.6f;

    protected override void Start() =>
        Tween.MoveTo(GameObject, new TweenArgs { X = xPos, Time = _time, Ease = EaseType.Linear, Loop = LoopType.PingPong, Delay = delay });
}

/// <summary>A pulse: the scale jolts by half in x and y and springs back, once a second, back and forth for ever.</summary>
public sealed class punchScaleTween : Behaviour
{
    public static readonly Vector3 Amount = new(0.5f, 0.5f, 0);

    protected override void Start() =>
        Tween.PunchScale(GameObject, Amount, new TweenArgs { Time = 1f, Delay = 0.5f, Loop = LoopType.PingPong });
}

/// <summary>The pointing hand of a hint: moves on one axis to the <see cref="destination"/>'s coordinate on it and back, in its parent's space.</summary>
public sealed class tutorial_hand : Behaviour
{
    public bool x;
    public bool y;
    public string directionString = "null";
    public GameObject? destination;

    protected override void Start()
    {
        directionString = x ? "x" : "y";
        if (destination == null) return;
        // Measured in the hand's parent: the hint it sits on bobs, and a target fixed on the screen would be met
        // wherever the bob happened to be when the move began.
        var to = Transform.Parent?.InverseTransformPoint(destination.Transform.Position) ?? destination.Transform.Position;
        var args = new TweenArgs { Time = 0.8f, Ease = EaseType.EaseOutExpo, Delay = 0.3f, Loop = LoopType.PingPong, IsLocal = true };
        if (x) args.X = to.X; else args.Y = to.Y;
        Tween.MoveTo(GameObject, args);
    }
}

/// <summary>A light that shines from one of two sides, chosen at random when the scene starts.</summary>
public sealed class Random_Light_Direction : Behaviour
{
    public static readonly Vector3 FirstDirection = new(50, 30, 0), SecondDirection = new(50, -30, 0);

    public Vector3 randomDirection;

    protected override void Start() => Transform.EulerAngles = Rand.Range(1, 3) == 1 ? FirstDirection : SecondDirection;
}
