namespace Lumorra.Engine.Animation;

/// <summary>One state of an <see cref="AnimatorController"/>: the clip it plays and the bools that must all be true for it.</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, string[] When, float Fade, float Speed = 1f);

/// <summary>
/// The states of a character's animator, in priority order: the first state whose bools are all true is the
/// one to be in, and the last state (which needs none) is the default. Entering a state cross-fades into its
/// clip over the state's fade time. Shared, read-only: every animator using it keeps its own parameters.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name, string[] parameters, AnimatorState[] states)
    {
        if (states.Length == 0) throw new ArgumentException("An animator needs at least one state.", nameof(states));
        Name = name;
        Parameters = parameters;
        States = states;
    }

    public string Name { get; }
    /// <summary>The bool parameters an animator using this controller declares.</summary>
    public string[] Parameters { get; }
    public AnimatorState[] States { get; }

    public int IndexOf(string state)
    {
        for (int i = 0; i < States.Length; i++) if (States[i].Name == state) return i;
        return -1;
    }
}
