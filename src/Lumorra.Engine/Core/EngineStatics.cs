namespace Lumorra.Engine.Core;

/// <summary>
/// The engine's process-wide state. The running <see cref="Runtime"/> is the only static a session changes;
/// the other statics are memos of pure functions (reflection by type, material variants by base and colour,
/// waits by length) that hold what a fresh process would compute again, so they stay.
/// </summary>
public static class EngineStatics
{
    /// <summary>Shuts down the running runtime, if any: its scenes are destroyed and no runtime is current.</summary>
    public static void Reset()
    {
        if (Runtime.HasCurrent) Runtime.Current.Shutdown();
    }
}
