namespace Lumorra.Game.Objects.Scenery;

/// <summary>An endless spin about one axis: 360 full turns over 900 seconds (144° a second), after <see cref="delayy"/>.</summary>
public sealed class RotateContinueTween : Behaviour
{
    public bool x, y, z = true;
    public float delayy;
    public string directionString = "null";

    protected override void Start()
    {
        // Without x or y the spin is about z, even with z switched off.
        directionString = x ? "x" : y ? "y" : "z";
        Tween.RotateBy(GameObject, Axis(directionString) * pathCustomTween.SpinTurns,
            new TweenArgs { Time = pathCustomTween.SpinSeconds, Ease = EaseType.Linear, Loop = LoopType.Loop, Delay = delayy });
    }

    /// <summary>The unit axis named "x", "y" or "z" (anything else is z, the spinners' usual axis).</summary>
    public static Vector3 Axis(string name) => name switch { "x" => Vector3.UnitX, "y" => Vector3.UnitY, _ => Vector3.UnitZ };
}

/// <summary>A faster endless spin about z: 360 full turns over 500 seconds (259.2° a second).</summary>
public sealed class RotateTween : Behaviour
{
    public const float Turns = 360f, Seconds = 500f;

    public float delayy;

    protected override void Start() =>
        Tween.RotateBy(GameObject, Vector3.UnitZ * Turns, new TweenArgs { Time = Seconds, Ease = EaseType.Linear, Loop = LoopType.Loop, Delay = 0 });
}

/// <summary>The snake's head: spins like <see cref="RotateTween"/> about the axis its flags name (x when none is set).</summary>
public sealed class Snake_Head_Rotate : Behaviour
{
    public bool x = true, y, z;
    public float delayy;
    public bool onlyOnce;
    public string directionString = "null";

    protected override void Start()
    {
        onlyOnce = true;
        directionString = x ? "x" : y ? "y" : z ? "z" : "x";
        StartRotateNowFunc();
    }

    /// <summary>Starts a spin; each further call adds one more on top.</summary>
    public void StartRotateNowFunc() =>
        Tween.RotateBy(GameObject, RotateContinueTween.Axis(directionString) * RotateTween.Turns,
            new TweenArgs { Time = RotateTween.Seconds, Ease = EaseType.Linear, Loop = LoopType.Loop, Delay = 0 });
}
