/*
 * Provides the host and the recording component for tests of scenes and lifecycle callbacks. Host
 * builds a list of one or two scenes from the given delegates and returns with the first one open;
 * Probe logs each callback it receives, so a test can compare the order of calls.
 */
namespace Lumorra.Engine.Tests;

/// <summary>A headless host over a one-scene build list made by the test.</summary>
internal static class Fixture
{
    public static HeadlessHost Host(Action<Scene>? build = null, Action<Scene>? second = null, int seed = 1)
    {
        var list = new List<SceneDefinition> { new("test", build ?? (_ => { })) };
        // The optional scene gets index 1 and is not opened here; a test has to load it itself.
        if (second != null) list.Add(new SceneDefinition("second", second));
        return new HeadlessHost(new RuntimeOptions { BuildList = list, Seed = seed }).Open(0);
    }
}

/// <summary>Writes every lifecycle call into a shared log as "name:Callback".</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Static, so calls from all probes land in one list in the order they happen. Nothing in this
    /// class empties it.
    /// </summary>
    public static readonly List<string> Log = new();
    public Action<Probe>? onStart, onUpdate;

    string N => GameObject.Name;
    protected internal override void Awake() { Log.Add($"{N}:Awake"); }
    protected internal override void OnEnable() => Log.Add($"{N}:OnEnable");
    /// <summary>
    /// The entry is written before the delegate runs, so whatever the delegate sets off is logged
    /// after it.
    /// </summary>
    protected internal override void Start() { Log.Add($"{N}:Start"); onStart?.Invoke(this); }
    protected internal override void Update() { Log.Add($"{N}:Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Log.Add($"{N}:LateUpdate");
    protected internal override void OnDisable() => Log.Add($"{N}:OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{N}:OnDestroy");
}
