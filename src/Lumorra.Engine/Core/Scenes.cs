using System.Runtime;

namespace Lumorra.Engine.Core;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();

    internal Scene(int buildIndex, string name) { BuildIndex = buildIndex; Name = name; }

    public int BuildIndex { get; }
    public string Name { get; }
    /// <summary>Live scenes run lifecycle callbacks; a scene being built is not live yet.</summary>
    public bool IsLive { get; internal set; }
    /// <summary>
    /// False from activation until the scene's first frame begins: its objects are awake but have not started,
    /// so a window shows the previous picture rather than a half-set-up scene.
    /// </summary>
    public bool HasRunAFrame { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"{BuildIndex}:{Name}";
}

/// <summary>An entry of the build list: the scene's name and the builder that makes its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>The handle of a background scene load, polled once per frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index, double earliest) { BuildIndex = index; EarliestUnscaledTime = earliest; }
    public int BuildIndex { get; }
    /// <summary>The unscaled time before which the load does not happen (a minimum the host asked for).</summary>
    public double EarliestUnscaledTime { get; }
    /// <summary>
    /// While false the load waits, and every load asked for after it waits too: a scene that has work to
    /// finish before the next one may take over holds it, then lets it go.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
}

/// <summary>
/// The build list and the open scene. A load asked for in a frame builds the new scene at the end of
/// that frame and then replaces the open one: every object of the old scene is destroyed, except those
/// marked to survive loads. The new scene's objects wake up at once; they start in the next frame,
/// when the load's handle reads done.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime _rt;
    readonly List<SceneDefinition> _buildList;
    readonly List<SceneLoad> _pending = new();
    Scene? _building;

    internal SceneManager(Runtime rt, IEnumerable<SceneDefinition> buildList)
    {
        _rt = rt;
        _buildList = buildList.ToList();
        Persistent = new Scene(-1, "DontDestroyOnLoad") { IsLive = true };
        Active = new Scene(-1, "Untitled") { IsLive = true };
    }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;
    public Scene Active { get; private set; }
    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }
    public int LoadsCompleted { get; private set; }
    /// <summary>
    /// Shortest wall time the next requested load takes, in unscaled seconds; used once, then back to 0.
    /// The desktop sets a moment for the boot screen's load so that it is seen rather than flashed for one frame.
    /// </summary>
    public float NextLoadMinimumSeconds { get; set; }
    /// <summary>Wall-clock milliseconds the last load took to build and activate its scene.</summary>
    public double LastLoadMilliseconds { get; private set; }

    internal Scene SceneForNewObjects => _building ?? Active;

    readonly Scene[] _live = new Scene[2];

    /// <summary>The open scene and the survivors' scene (a reused array: do not keep or change it).</summary>
    public Scene[] LiveScenes { get { _live[0] = Active; _live[1] = Persistent; return _live; } }

    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex} (the build list has {_buildList.Count}).");
        var load = new SceneLoad(buildIndex, _rt.Time.UnscaledTime + NextLoadMinimumSeconds);
        NextLoadMinimumSeconds = 0;
        _pending.Add(load);
        return load;
    }

    /// <summary>Opens a scene at once, before the first frame, as an app opens its first scene.</summary>
    public void OpenNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex} (the build list has {_buildList.Count}).");
        _pending.Insert(0, new SceneLoad(buildIndex, double.NegativeInfinity));
        ProcessPendingLoads();
    }

    /// <summary>Same as the asynchronous load: the scene is replaced at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);

    public bool HasPendingLoad => _pending.Count > 0;

    internal void ProcessPendingLoads()
    {
        while (_pending.Count > 0)
        {
            var load = _pending[0];
            if (!load.AllowSceneActivation || _rt.Time.UnscaledTime < load.EarliestUnscaledTime - 1e-9) return;
            _pending.RemoveAt(0);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var def = _buildList[load.BuildIndex];
            var scene = new Scene(load.BuildIndex, def.Name);
            _building = scene;
            try { def.Build(scene); }
            finally { _building = null; }
            var old = Active;
            _rt.DestroySceneNow(old);
            Active = scene;
            scene.IsLive = true;
            foreach (var root in scene.RootObjects.ToArray()) _rt.ActivateTree(root);
            CollectLoadGarbage();
            load.IsDone = true;
            LoadsCompleted++;
            LastLoadMilliseconds = sw.Elapsed.TotalMilliseconds;
            _rt.Log.Info($"Scene {scene} loaded in {LastLoadMilliseconds:0.00} ms");
        }
    }

    /// <summary>
    /// A load leaves megabytes of garbage behind it: collected here, inside the load's frame, play starts with the
    /// collector's whole budget, so its first collection does not land in the middle of a run.
    /// <para>The collector widens the request to every generation when the oldest one's budget is spent, and would
    /// then run that collection in the background, on into play: its pauses land in the first frames, and one of
    /// them empties the thread's allocation buffer, which the allocation counter reads as bytes the frame allocated.
    /// Batch latency keeps such a collection blocking, so it ends before the load does.</para>
    /// </summary>
    static void CollectLoadGarbage()
    {
        var latency = GCSettings.LatencyMode;
        // Inside a no-collection region the mode cannot change (and a collection ends the region anyway).
        if (latency == GCLatencyMode.NoGCRegion) { GC.Collect(1, GCCollectionMode.Forced, blocking: true); return; }
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        try { GC.Collect(1, GCCollectionMode.Forced, blocking: true); }
        finally { GCSettings.LatencyMode = latency; }
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.IsTemplate || root.scene == Persistent) return;
        root.scene?.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }
}
