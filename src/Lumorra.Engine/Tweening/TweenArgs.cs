namespace Lumorra.Engine.Tweening;

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Stops at the end and calls <see cref="TweenArgs.OnComplete"/> once.</summary>
    None,
    /// <summary>Starts again from its start value, for ever.</summary>
    Loop,
    /// <summary>Runs back to its start value and forth again, for ever.</summary>
    PingPong,
}

/// <summary>
/// The named parameters of a tween call. Values are read once, when the tween is made; changing the
/// arguments afterwards does not touch a running tween.
/// </summary>
public sealed class TweenArgs
{
    /// <summary>Seconds one run takes.</summary>
    public float Time { get; set; } = 1f;
    /// <summary>Seconds to wait before the first run (once, not before each loop).</summary>
    public float Delay { get; set; }
    /// <summary>The easing; like the phone game's calls, ease-out-expo when none is given.</summary>
    public EaseType Ease { get; set; } = EaseType.EaseOutExpo;
    public LoopType Loop { get; set; } = LoopType.None;
    /// <summary>Axes of a MoveBy or RotateBy amount: the object's own (default) or the world's.</summary>
    public Space Space { get; set; } = Space.Self;
    /// <summary>Called once when a tween without looping has reached its end (not when killed or when its object goes).</summary>
    public Action? OnComplete { get; set; }
    /// <summary>Run on unscaled time (keeps going while the game is paused).</summary>
    public bool IgnoreTimeScale { get; set; }
    /// <summary>Work in the parent's space (UI and child objects): targets and amounts are local positions.</summary>
    public bool IsLocal { get; set; }
    /// <summary>MoveTo target; any of <see cref="X"/>, <see cref="Y"/>, <see cref="Z"/> given override its coordinates.</summary>
    public Vector3? Position { get; set; }
    /// <summary>MoveTo one coordinate only: the others stay where they are.</summary>
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Z { get; set; }
    /// <summary>MoveAlongPath: turn the object to face along the path, up +y.</summary>
    public bool OrientToPath { get; set; }
    /// <summary>Optional name, to find a tween among those an object carries.</summary>
    public string? Name { get; set; }
}
