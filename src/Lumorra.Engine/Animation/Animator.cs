namespace Lumorra.Engine.Animation;

public enum AnimatorCullingMode { AlwaysAnimate, CullWhenInvisible }

/// <summary>A named bool of an <see cref="Animator"/>.</summary>
public readonly record struct AnimatorParameter(string Name, bool Value);

/// <summary>
/// A character's animation state: named bool parameters and a current state. Parameters are declared with
/// <see cref="AddBool"/> (as a controller asset would); setting or reading an undeclared one logs a warning once
/// per name, so that a misspelt name shows up instead of silently doing nothing.
/// <para>
/// With a <see cref="Controller"/> the bools pick the state: once a frame (after LateUpdate) the first state
/// whose bools are all true becomes current when that choice changes, the new clip cross-fades in over the
/// state's fade time (from the pose shown at that moment), and with a <see cref="Rig"/> the pose is written
/// into its joints. <see cref="Play"/> enters a state by name until the bools next choose another. With
/// <see cref="AnimatorCullingMode.CullWhenInvisible"/> a figure that the host did not draw in the last frame (its
/// rig's probe) keeps its clock and state but skips its pose, so figures out of sight, and every figure of a
/// headless run, cost almost nothing. Evaluating allocates nothing.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    List<AnimatorParameter> _parameters = new();
    HashSet<string> _warned = new(StringComparer.Ordinal);
    string _state = "";
    AnimatorController? _controller;
    int[][] _conditions = Array.Empty<int[]>();
    AnimationClip?[] _overrides = Array.Empty<AnimationClip?>();
    int _current = -1, _selected = -1, _from = -1;
    float _time, _fromTime, _fade, _fadeElapsed;
    bool _fromFrozen;
    bool _boolsChanged = true;
    Quaternion[] _pose = NewPose(), _fromPose = NewPose();
    Vector3 _offset, _fromOffset;

    public bool Enabled { get; set; } = true;
    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;
    /// <summary>The joints this animator poses (optional).</summary>
    public CharacterRig? Rig { get; set; }

    /// <summary>The current state's name (empty before any).</summary>
    public string CurrentState => _state;
    /// <summary>Game time at which the current state was entered.</summary>
    public double StateStartTime { get; internal set; }
    /// <summary>Game seconds spent in the current state.</summary>
    public float StateTime => Runtime.HasCurrent ? (float)(Runtime.Current.Time.TimeSinceStart - StateStartTime) : 0f;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    /// <summary>How far the cross-fade into the current state has got, 0 to 1 (1 when not fading).</summary>
    public float FadeProgress => _fade <= 0 ? 1f : Math.Clamp(_fadeElapsed / _fade, 0f, 1f);
    /// <summary>The clip of the current state (after overrides), or null.</summary>
    public AnimationClip? CurrentClip => _current < 0 ? null : ClipOf(_current);

    /// <summary>The states and clips; declares the controller's parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _current = _selected = _from = -1;
            _fade = 0;
            _boolsChanged = true;
            if (value == null) { _conditions = Array.Empty<int[]>(); _overrides = Array.Empty<AnimationClip?>(); return; }
            foreach (var p in value.Parameters) AddBool(p);
            _conditions = new int[value.States.Length][];
            for (int s = 0; s < value.States.Length; s++)
            {
                var when = value.States[s].When;
                _conditions[s] = new int[when.Length];
                for (int i = 0; i < when.Length; i++) { AddBool(when[i]); _conditions[s][i] = IndexOf(when[i]); }
            }
            _overrides = new AnimationClip?[value.States.Length];
        }
    }

    /// <summary>Plays <paramref name="clip"/> in place of the clip of <paramref name="state"/> for this animator only.</summary>
    public bool OverrideClip(string state, AnimationClip clip)
    {
        int i = _controller?.IndexOf(state) ?? -1;
        if (i < 0) return false;
        _overrides[i] = clip;
        return true;
    }

    /// <summary>Declares a bool parameter (again: keeps the current value).</summary>
    public Animator AddBool(string name, bool initial = false)
    {
        if (IndexOf(name) < 0) { _parameters.Add(new AnimatorParameter(name, initial)); _boolsChanged = true; }
        return this;
    }

    public bool HasParameter(string name) => IndexOf(name) >= 0;

    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name);
        if (i < 0) { WarnUnknown(name); return; }
        if (_parameters[i].Value == value) return;
        _parameters[i] = _parameters[i] with { Value = value };
        _boolsChanged = true;
    }

    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return _parameters[i].Value;
        WarnUnknown(name);
        return false;
    }

    /// <summary>Enters <paramref name="stateName"/> now (again from its start if it is the current one).</summary>
    public void Play(string stateName)
    {
        int i = _controller?.IndexOf(stateName ?? "") ?? -1;
        if (i >= 0) { Enter(i); return; }
        _state = stateName ?? "";
        StateStartTime = Now;
    }

    public bool IsInState(string stateName) => string.Equals(_state, stateName, StringComparison.Ordinal);

    /// <summary>Copies the pose shown now (rotations relative to rest, one per joint) and returns the hips' offset.</summary>
    public Vector3 ReadPose(Span<Quaternion> rotations)
    {
        _pose.CopyTo(rotations);
        return _offset;
    }

    /// <summary>Advances the state machine by <paramref name="dt"/> game seconds; with <paramref name="write"/> poses the rig.</summary>
    internal void Tick(float dt, bool write)
    {
        if (_controller == null) return;
        // The choice of state can only change when a bool did.
        if (_boolsChanged)
        {
            _boolsChanged = false;
            int want = Select();
            if (want != _selected) { _selected = want; if (want != _current) Enter(want); }
        }
        dt *= Speed;
        var state = _controller.States[_current];
        _time += dt * state.Speed;
        if (_from >= 0) _fromTime += dt * _controller.States[_from].Speed;
        if (_fade > 0) _fadeElapsed += dt;
        if (!write) return;
        Evaluate();
        Rig?.Apply(_pose, _offset);
    }

    void Evaluate()
    {
        _offset = ClipOf(_current).Sample(_time, _pose);
        float w = FadeProgress;
        if (w >= 1f) { _fade = 0; _from = -1; return; }
        Vector3 fromOffset = _fromOffset;
        if (!_fromFrozen) fromOffset = ClipOf(_from).Sample(_fromTime, _fromPose);
        for (int j = 0; j < HumanJoints.Count; j++) _pose[j] = Quaternion.Lerp(_fromPose[j], _pose[j], w);
        _offset = Vector3.Lerp(fromOffset, _offset, w);
    }

    void Enter(int state)
    {
        var ctl = _controller!;
        if (_current >= 0)
        {
            // Fade from what is on screen: the old clip keeps playing, unless a fade was already under way,
            // in which case the blend of that moment is held.
            bool midFade = FadeProgress < 1f && _from >= 0;
            if (midFade)
            {
                Evaluate();
                _pose.CopyTo(_fromPose, 0);
                _fromOffset = _offset;
                _fromFrozen = true;
                _from = _current;
            }
            else { _from = _current; _fromTime = _time; _fromFrozen = false; }
            _fade = ctl.States[state].Fade;
            _fadeElapsed = 0;
        }
        _current = state;
        _time = 0;
        _state = ctl.States[state].Name;
        StateStartTime = Now;
    }

    int Select()
    {
        var states = _controller!.States;
        for (int s = 0; s < states.Length; s++)
        {
            var c = _conditions[s];
            bool all = true;
            for (int i = 0; i < c.Length; i++) if (!_parameters[c[i]].Value) { all = false; break; }
            if (all) return s;
        }
        return states.Length - 1;
    }

    AnimationClip ClipOf(int state) => _overrides[state] ?? _controller!.States[state].Clip;

    static double Now => Runtime.HasCurrent ? Runtime.Current.Time.TimeSinceStart : 0;

    static Quaternion[] NewPose()
    {
        var p = new Quaternion[HumanJoints.Count];
        Array.Fill(p, Quaternion.Identity);
        return p;
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (string.Equals(_parameters[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    void WarnUnknown(string name)
    {
        if (!_warned.Add(name)) return;
        var who = gameObjectField?.Name ?? "?";
        if (Runtime.HasCurrent) Runtime.Current.Log.Warn($"Animator on {who}: no parameter \"{name}\".");
    }

    protected internal override void OnLiveChanged(bool live)
    {
        var rt = GameObject.runtime;
        if (rt == null) return;
        var list = AnimationSystem.Of(rt).Animators;
        if (live) { if (!list.Contains(this)) list.Add(this); }
        else list.Remove(this);
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<AnimationSystem>(out var animation)) animation.Animators.Remove(this);
    }

    protected internal override void OnCopied()
    {
        // The copier clones lists and arrays but not sets; the copy gets its own warning memory and pose buffers.
        _parameters = new List<AnimatorParameter>(_parameters);
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _pose = NewPose(); _fromPose = NewPose();
    }
}

/// <summary>Runs every live animator once a frame, after LateUpdate, at game time.</summary>
internal sealed class AnimationSystem(Runtime runtime) : IFrameSystem, IRestAware
{
    // Large enough for a busy track's figures and animated texts: a process's first level grows nothing as they come on.
    public readonly List<Animator> Animators = new(256);

    public static AnimationSystem Of(Runtime rt) => rt.GetOrAddSystem(static r =>
    {
        var s = new AnimationSystem(r);
        r.AddFrameSystem(s);
        return s;
    });

    void IRestAware.Rested(RestWhenFar group) { }

    // A figure that rested has been in its state no longer than when it went to rest.
    void IRestAware.Woke(RestWhenFar group)
    {
        double rested = runtime.Time.TimeSinceStart - group.restedAtScaled;
        foreach (var a in Animators)
            if (a.gameObjectField?.restingIn == group) a.StateStartTime += rested;
    }

    public void Tick(float scaledDt, float unscaledDt)
    {
        // Hosts draw after the frame: the last drawing is the previous frame's.
        int lastDrawn = runtime.Time.FrameCount - 1;
        for (int i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (!a.Enabled || a.Controller == null || a.gameObjectField!.resting) continue;
            bool write = a.CullingMode == AnimatorCullingMode.AlwaysAnimate || a.Rig?.Probe is not { } probe || probe.LastDrawnFrame >= lastDrawn;
            a.Tick(scaledDt, write);
        }
    }
}
