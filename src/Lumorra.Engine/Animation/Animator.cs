namespace Lumorra.Engine;

/// <summary>A named bool of an <see cref="Animator"/>.</summary>
public readonly record struct AnimatorParameter(string Name, bool Value);

/// <summary>
/// The state a character's pose is in: named bool parameters and a current state name. It animates nothing
/// itself; a procedural pose component reads it each frame. Parameters are declared with <see cref="AddBool"/>
/// (as a controller asset would); setting or reading an undeclared one logs a warning once per name, so
/// that a misspelt name shows up instead of silently doing nothing.
/// </summary>
public sealed class Animator : Component
{
    List<AnimatorParameter> _parameters = new();
    HashSet<string> _warned = new(StringComparer.Ordinal);
    string _state = "";

    public bool Enabled { get; set; } = true;
    /// <summary>Playback speed factor a pose component may apply.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>The state given to the last <see cref="Play"/> (empty before).</summary>
    public string CurrentState => _state;
    /// <summary>Game time at which the current state was entered.</summary>
    public double StateStartTime { get; private set; }
    /// <summary>Game seconds spent in the current state.</summary>
    public float StateTime => Runtime.HasCurrent ? (float)(Runtime.Current.Time.TimeSinceStart - StateStartTime) : 0f;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Declares a bool parameter (again: keeps the current value).</summary>
    public Animator AddBool(string name, bool initial = false)
    {
        if (IndexOf(name) < 0) _parameters.Add(new AnimatorParameter(name, initial));
        return this;
    }

    public bool HasParameter(string name) => IndexOf(name) >= 0;

    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name);
        if (i < 0) { WarnUnknown(name); return; }
        _parameters[i] = _parameters[i] with { Value = value };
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
        _state = stateName ?? "";
        StateStartTime = Runtime.HasCurrent ? Runtime.Current.Time.TimeSinceStart : 0;
    }

    public bool IsInState(string stateName) => string.Equals(_state, stateName, StringComparison.Ordinal);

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

    protected internal override void OnCopied()
    {
        // The copier clones lists but not sets; give the copy its own warning memory.
        _parameters = new List<AnimatorParameter>(_parameters);
        _warned = new HashSet<string>(StringComparer.Ordinal);
    }
}
