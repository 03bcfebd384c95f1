using System.Diagnostics;

namespace Lumorra.Tools.Editor;

/// <summary>
/// The editor in the game's window: the real game's runtime (boot, game scene) plus a view scene that shows the
/// track from the ring's camera at the cursor's distance, with the editor's panels drawn beside it. Test-play
/// loads the real game scene with the edited track and starts it at the cursor; Esc comes back.
/// The game's progress is never touched: the runtime keeps its settings in memory.
/// </summary>
public sealed class EditorWindow : IDisposable
{
    public const int ViewSceneIndex = 2;
    const float MaxFrameTime = 0.25f;

    readonly Runtime _runtime;
    readonly WindowHost _host;
    readonly EditorInput _input = new();
    PlayScene? _view;
    GameObject? _viewLevel;
    RingPilot? _pilot;
    bool _skipEscape;
    readonly Desktop.Editor.Sketch _playSketch = new();

    public EditorWindow(EditorApp app, int width, int height, bool hidden = false, bool uncapped = false)
    {
        App = app;
        _runtime = new Runtime(new RuntimeOptions
        {
            BuildList = GameBuild.BuildList.Append(new SceneDefinition("Editor view", BuildViewScene)).ToArray(),
            Seed = 20270104,
            ScreenSize = new Vector2(540, 960),
        });
        _host = new WindowHost(_runtime, new WindowOptions { Width = width, Height = height, Title = "Lumorra track editor", Hidden = hidden, Uncapped = uncapped });
        try { _host.Open(); }
        catch { _host.Dispose(); throw; }
        _host.WorldLayers.Add(new ParticleLayer());
        var audio = new RaylibAudioBackend(_runtime.Log);
        AudioSystem.Of(_runtime).Backend = audio;
        _host.Disposing += audio.Dispose;
        _runtime.Input.EmulateTouchFromPointer = true;
        _host.Overlay = () => (Playing ? _playSketch : App.Sketch).Paint();

        // The game's own start: the boot scene sets the game up and opens the game scene; then the view.
        _runtime.Scenes.OpenNow(0);
        for (int i = 0; i < 600 && _runtime.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex; i++) _runtime.Frame(1f / 60f);
        StaticChecks.canManualControl = false;
        _runtime.Scenes.OpenNow(ViewSceneIndex);
        _runtime.Frame(1f / 60f);
    }

    public EditorApp App { get; }
    public WindowHost Host => _host;
    public Runtime Runtime => _runtime;
    /// <summary>True while the real game plays the track.</summary>
    public bool Playing => _runtime.Scenes.Active.BuildIndex == GameplayManager.GameSceneBuildIndex;
    public bool PilotFlying => _pilot != null;
    /// <summary>Milliseconds of the last <see cref="Step"/> (input, edit, check hand-over, scene frame and drawing).</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>Runs until the window is closed.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!_host.ShouldClose)
        {
            _host.PollInput();
            double now = clock.Elapsed.TotalSeconds;
            Step((float)Math.Clamp(now - last, 0, MaxFrameTime), fromWindow: true);
            last = now;
        }
    }

    /// <summary>
    /// One frame. With <paramref name="fromWindow"/> the editor's input is read from the runtime's (which the window
    /// filled); otherwise a test has set <see cref="Input"/> and the runtime's input itself.
    /// </summary>
    public void Step(float dt, bool fromWindow)
    {
        long start = Stopwatch.GetTimestamp();
        if (Playing) PlayFrame(dt);
        else EditFrame(dt, fromWindow);
        _host.Draw();
        LastFrameMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    public EditorInput Input => _input;

    void EditFrame(float dt, bool fromWindow)
    {
        var view = _host.GameView;
        if (fromWindow) _input.ReadFrom(_runtime.Input, view.X, view.Y, view.Height);
        if (_skipEscape) { _input.Keys.Remove(Key.Escape); _skipEscape = false; }
        var request = App.Frame(_input, ScreenWidth, ScreenHeight, view, dt);
        if (!fromWindow) _input.Clear();
        // Copying the whole track for the view takes a few frames' time: not while an item is being dragged.
        if (App.ViewStale && !App.Dragging) RebuildView();
        PlaceViewCamera();
        _runtime.Frame(dt);
        switch (request)
        {
            case EditorRequest.TestPlay: StartPlay(App.Cursor, pilot: false); break;
            case EditorRequest.TestPlayFromStart: StartPlay(0, pilot: false); break;
            case EditorRequest.PilotPlay: StartPlay(0, pilot: true); break;
        }
    }

    int ScreenWidth => (int)(_host.GameView.X * 2 + _host.GameView.Width);
    int ScreenHeight => _host.GameView.Y * 2 + _host.GameView.Height;

    void PlayFrame(float dt)
    {
        App.Idle(dt);
        if (_runtime.Input.KeysDown.Contains(Key.Escape)) { StopPlay(); return; }
        var ring = PlayerController._instance;
        if (_pilot != null && ring != null && StaticChecks.canManualControl) _pilot.BeforeFrame(ring);
        _runtime.Frame(dt);
    }

    // ------------------------------------------------------------------ the view scene

    void BuildViewScene(Scene scene)
    {
        var empty = GameObject.CreateTemplate("Level_editor");
        empty.AddComponent<SplinePath>().SetPoints(new[] { new Vector3(0, Parts.PathHeight, 0), new Vector3(0, Parts.PathHeight, 10) });
        empty.AddComponent<CurrentPlayerType>()._thisPlayerType = playerType.circleRing;
        _view = PlayScene.Build(_runtime, empty);
        _viewLevel = _view.Level;
        // The view shows the track, not the game's counters and cards.
        _view.Gm.canvasRef?.SetActive(false);
        Objects.Find("MenuCanvas")?.SetActive(false);
        // The ring stands among the items to show its size there: it must not strike them.
        foreach (var ring in new[] { _view.Rig.CircleRing, _view.Rig.SquareRing, _view.Rig.Progress.GameObject })
            foreach (var c in ring.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        App.ViewStale = true;
    }

    void RebuildView()
    {
        App.ViewStale = false;
        if (_view == null || App.Result.Template is not { } template) return;
        if (_viewLevel != null) Objects.Destroy(_viewLevel);
        _viewLevel = Objects.Instantiate(template, Vector3.Zero, Quaternion.Identity, _view.Gm.allLevelGraphicParent!.Transform);
        _view.Gm.currentlevelGraphicsObj = _viewLevel;
        bool square = App.Result.Definition?.PlayerType == playerType.squareRing;
        _view.Rig.CircleRing.SetActive(!square);
        _view.Rig.SquareRing.SetActive(square);
    }

    /// <summary>The ring and the camera where the ring would be at the cursor, looking along the track.</summary>
    void PlaceViewCamera()
    {
        if (_view == null || App.Result.Analysis is not { } a) return;
        float d = Math.Clamp(App.Cursor, 0, a.Length);
        var p = a.Path.GetPointAtDistance(d);
        var dir = a.Path.GetDirectionAtDistance(d);
        bool left = dir.X < -0.7f;
        var ring = App.Result.Definition?.PlayerType == playerType.squareRing ? _view.Rig.Square : _view.Rig.Circle;
        ring.Transform.Position = p;
        ring.Transform.Rotation = left ? (ring.squareRing ? Orientation.SquareLeft : Orientation.CircleLeft) : (ring.squareRing ? Orientation.SquareForward : Orientation.CircleForward);
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180 / MathF.PI;
        var cam = _view.Rig.Camera.Transform;
        var rotation = EulerMath.FromEuler(PlayerRig.CameraPitch, yaw, 0);
        cam.SetParent(null, worldPositionStays: true);
        cam.Position = p - dir * PlayerRig.CameraBack + Vector3.UnitY * PlayerRig.CameraUp;
        cam.Rotation = rotation;
    }

    // ------------------------------------------------------------------ test-play

    /// <summary>Plays the document in the real game scene from <paramref name="from"/> (the pilot steering when asked).</summary>
    public bool StartPlay(float from, bool pilot)
    {
        var sink = new ProblemSink(App.Doc.DisplayName);
        var def = LevelLoader.Prepare(App.Doc.DisplayName, App.Doc.Text, sink, out var path);
        if (def == null || path == null)
        {
            App.Report("cannot play: the track cannot be read (see the problems)");
            return false;
        }
        GameObject template;
        try { template = LevelBuilder.Build(def, GameTheme.Shared, path); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            App.Report("cannot play: " + e.Message);
            return false;
        }
        StaticChecks.customLevelTemplate = template;
        StaticChecks.currentLevel = Math.Max(1, StaticChecks.currentLevel);
        _runtime.Scenes.OpenNow(GameplayManager.GameSceneBuildIndex);
        _runtime.Frame(1f / 60f);
        var gm = GameplayManager._instance;
        if (gm == null) { StopPlay(); return false; }
        gm.PlayBtnFunc();
        _runtime.Frame(1f / 60f);
        StartAt(from);
        _pilot = pilot && gm.currentlevelGraphicsObj != null && PlayerController._instance is { } ring
            ? RingPilot.ForLevel(_runtime, gm.currentlevelGraphicsObj, ring.squareRing) : null;
        _host.PointerFromWindow = _pilot == null;
        _playSketch.Clear();
        var v = _host.GameView;
        string what = (_pilot != null ? "THE PILOT PLAYS" : "TEST-PLAY") + (from > 0 ? $" FROM {TrackFormat.Number(Math.Round(from, 1))}" : " FROM THE START");
        _playSketch.Text(12, 14, what, 16, 0xE8EAF0);
        _playSketch.Text(12, 36, "Esc: back to the editor", 12, 0x9AA0B4);
        return true;
    }

    /// <summary>Puts the ring, its camera rig and their turn state at a distance along the path.</summary>
    static void StartAt(float from)
    {
        var ring = PlayerController._instance;
        var path = GameplayManager._instance?.currentlevelGraphicsObj?.GetComponent<SplinePath>();
        if (ring == null || path == null || from <= 0) return;
        from = Math.Clamp(from, 0, path.Length - 1);
        var rig = Objects.FindObjectOfType<CamHandler>();
        var dir = path.GetDirectionAtDistance(from);
        bool left = dir.X < -0.7f;
        PlayerController.left = left;
        PlayerController.forward = !left;
        ring.distanceTravelled = from;
        ring.Transform.Position = path.GetPointAtDistance(from);
        ring.Transform.Rotation = left ? (ring.squareRing ? Orientation.SquareLeft : Orientation.CircleLeft) : (ring.squareRing ? Orientation.SquareForward : Orientation.CircleForward);
        if (rig != null)
        {
            rig.distanceTravelled = from;
            rig.Transform.Position = path.GetPointAtDistance(from);
            rig.Transform.Rotation = left ? Orientation.CameraLeft : Orientation.CameraForward;
        }
    }

    /// <summary>Back to the editor, where it was: the view scene again, the selection and cursor untouched.</summary>
    public void StopPlay()
    {
        StaticChecks.customLevelTemplate = null;
        StaticChecks.canManualControl = false;
        _pilot = null;
        _host.PointerFromWindow = true;
        _runtime.Input.SetPrimary(false);
        _runtime.Scenes.OpenNow(ViewSceneIndex);
        _runtime.Frame(1f / 60f);
        _skipEscape = true;
    }

    public void Dispose()
    {
        App.Dispose();
        _host.Dispose();
        _runtime.Shutdown();
    }
}
