namespace Lumorra.Engine.Tweening;

/// <summary>
/// A running tween, as returned by the <see cref="Tween"/> calls.
/// <list type="bullet">
/// <item>It starts in the frame it is made: that frame's tween pass (after LateUpdate) already advances it by
/// the frame time. A tween made inside the tween pass (an OnComplete starting the next one) starts in the next frame.</item>
/// <item>Its start value is read when it first runs (after the delay), not when it is made.</item>
/// <item>It belongs to its object: it ends, without OnComplete, when the object is destroyed, and its clock
/// stands still while the object is inactive or while <see cref="IsRunning"/> is false.</item>
/// </list>
/// </summary>
public abstract class TweenHandle
{
    GameObject? _target;
    EaseType _ease;
    float _duration;
    Action? _onComplete;
    double _delayLeft;
    double _elapsed;
    bool _begun;

    private protected TweenHandle(GameObject? target, TweenArgs args) => Reset(target, args);

    /// <summary>Lets go of the object and callback of an ended tween the runner keeps for reuse (an unloaded scene's objects stay collectable).</summary>
    private protected void Forget()
    {
        _target = null;
        _onComplete = null;
    }

    /// <summary>Makes the tween new again for another run (a runner's kept tween that nobody holds).</summary>
    private protected void Reset(GameObject? target, TweenArgs args)
    {
        _target = target;
        _elapsed = 0;
        _begun = false;
        IsDone = false;
        IsRunning = true;
        _ease = args.Ease;
        // A zero time jumps to the end at once; looping still needs a length to divide by.
        _duration = float.IsFinite(args.Time) && args.Time > 1e-6f ? args.Time : 1e-6f;
        _delayLeft = float.IsFinite(args.Delay) && args.Delay > 0 ? args.Delay : 0;
        Loop = args.Loop;
        IgnoreTimeScale = args.IgnoreTimeScale;
        Name = args.Name;
        _onComplete = args.OnComplete;
    }

    /// <summary>The object the tween moves (or owns it, for value tweens); null for an unowned value tween.</summary>
    public GameObject? Target => _target;
    public string? Name { get; private set; }
    public LoopType Loop { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public float Duration => _duration;
    /// <summary>Seconds into the current run (after the delay); within one run or one back-and-forth for loops.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>False pauses the tween where it is; true again resumes it from there.</summary>
    public bool IsRunning { get; set; } = true;

    /// <summary>True once it has ended: reached its end (no looping), killed, or its object destroyed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the tween where it is, without OnComplete.</summary>
    public void Kill() => IsDone = true;

    internal bool IsPausedByOwner => _target != null && !_target.ActiveInHierarchy;

    internal void Advance(float dt)
    {
        if (IsDone) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = (float)-_delayLeft;
            _delayLeft = 0;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        _elapsed += dt;
        float t;
        switch (Loop)
        {
            case LoopType.Loop:
                if (_elapsed >= _duration) _elapsed %= _duration;
                t = (float)(_elapsed / _duration);
                break;
            case LoopType.PingPong:
                if (_elapsed >= 2.0 * _duration) _elapsed %= 2.0 * _duration;
                t = _elapsed <= _duration ? (float)(_elapsed / _duration) : (float)(2.0 - _elapsed / _duration);
                break;
            default:
                // Frame times rarely add up to the duration exactly; a hair short counts as the end.
                t = _elapsed >= _duration - 1e-6 ? 1f : (float)(_elapsed / _duration);
                break;
        }
        Apply(t);
        if (Loop == LoopType.None && t >= 1f)
        {
            IsDone = true;
            _onComplete?.Invoke();
        }
    }

    private protected float Eased(float t) => Ease.Evaluate(_ease, t);

    /// <summary>Reads the start values, when the tween first runs.</summary>
    private protected abstract void Begin();

    /// <summary>Shows progress <paramref name="t"/> in [0, 1] (1 exactly at the end).</summary>
    private protected abstract void Apply(float t);
}
