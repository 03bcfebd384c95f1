namespace Lumorra.Engine.Core;

/// <summary>
/// The one rule for a component that stands alone in the running scenes (the gameplay controller, the ring, a
/// menu): it is looked up in the running world (<see cref="Objects.FindObjectOfType{T}"/>) on first ask, remembered
/// in the caller's field, and looked up again once the remembered one is destroyed (a scene reload).
/// An accessor says in one line whether callers may meet none: <see cref="Optional{T}"/> answers null then, and
/// its callers check; <see cref="Required{T}"/> throws naming the type, and its callers need no check.
/// </summary>
public static class SceneSingleton
{
    /// <summary>The live one, or null while the running scenes hold none (a boot scene, a test's own scene).</summary>
    public static T? Optional<T>(ref T? held) where T : Component
    {
        if (held == null || held.IsDestroyed) held = Objects.FindObjectOfType<T>();
        return held;
    }

    /// <summary>The live one.</summary>
    /// <exception cref="InvalidOperationException">The running scenes hold none; the message names the type.</exception>
    public static T Required<T>(ref T? held) where T : Component =>
        Optional(ref held) ?? throw new InvalidOperationException($"No {typeof(T).Name} is live in the running scenes.");
}
