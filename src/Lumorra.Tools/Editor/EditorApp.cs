using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumorra.Tools.Editor;

/// <summary>What the editor asks of the window around it: play the track, or let the pilot play it.</summary>
public enum EditorRequest { None, TestPlay, TestPlayFromStart, PilotPlay }

/// <summary>
/// The track editor's state and its panels, drawn immediate-mode each frame into a <see cref="Sketch"/>: the
/// palette and the plan on the left of the 3-D view, the properties, track settings and problems on its right,
/// the ring-size strip under the plan. Input comes in as an <see cref="EditorInput"/>, so tests drive it as the
/// window does. Every change goes through the document (undo) and is checked by the live checker.
/// </summary>
public sealed partial class EditorApp : IDisposable
{
    /// <summary>Pixels around the road within which a click lands on the path.</summary>
    const float RoadPick = 14, ItemPick = 9;
    const string SelectTool = "select";

    readonly LiveChecker _checker = new();
    readonly Sketch _sketch = new();
    readonly string? _customFolder;
    double _clock;
    int _checkedVersion = -1;
    string _status = "";
    bool _confirmOverwrite;

    // The plan's view: world units per pixel and the world point at the plan's centre.
    float _zoom = 1;
    Vector2 _pan;
    bool _fitted;
    // What a press started: dragging an item, panning the plan.
    int _dragItem = -1;
    bool _panning;
    Vector2 _lastMouse;
    readonly List<double> _dragFrameMs = new();

    public EditorApp(TrackDocument doc, string? customFolder)
    {
        Doc = doc;
        _customFolder = customFolder;
        Result = _checker.CheckNow(doc.DisplayName, doc.Text, doc.Version);
        _checkedVersion = doc.Version;
        if (doc.ReadOnly) _status = "read-only: the file has problems (listed on the right)";
    }

    public TrackDocument Doc { get; }
    public CheckedTrack Result { get; private set; }
    public Sketch Sketch => _sketch;
    public int Selected { get; private set; } = -1;
    /// <summary>The distance along the path the 3-D view and test-play start from.</summary>
    public float Cursor { get; set; }
    public string Palette { get; private set; } = SelectTool;
    public string Status => _status;
    /// <summary>Set when the result shown has changed since the window last built its 3-D view.</summary>
    public bool ViewStale { get; set; } = true;
    /// <summary>Frame times (ms) recorded while an item is being dragged (for the benchmark).</summary>
    public IReadOnlyList<double> DragFrameMs => _dragFrameMs;
    public bool Dragging => _dragItem >= 0;

    /// <summary>The item kinds the palette offers: every kind the format has.</summary>
    public static readonly string[] Kinds = new[] { SelectTool }.Concat(ItemCatalog.Names).ToArray();

    /// <summary>Whether the checker has caught up with the document.</summary>
    public bool CheckedUpToDate => _checkedVersion == Doc.Version && !_checker.Busy;

    public void SelectPalette(string kind) => Palette = Array.IndexOf(Kinds, kind) >= 0 ? kind : SelectTool;

    public void Select(int item)
    {
        Selected = item >= 0 && item < Doc.ItemCount ? item : -1;
        if (Selected >= 0) Cursor = Doc.ItemAt(Selected, Result.Length);
    }

    /// <summary>One frame: handles the input, keeps the check going, and redraws the panels. Returns what the window should do.</summary>
    public EditorRequest Frame(EditorInput input, int width, int height, GameViewRect view, double dt)
    {
        _clock += dt;
        var layout = _layout = EditorLayout.Of(width, height, view);
        var request = Keys(input);
        if (Doc.Version != _checkedVersion)
        {
            _checker.Changed(Doc.DisplayName, Doc.Text, Doc.Version, _clock);
            _checkedVersion = Doc.Version;
        }
        _checker.Tick(_clock);
        var latest = _checker.Latest;
        if (latest != null && latest != Result && latest.Version >= Result.Version)
        {
            Result = latest;
            ViewStale = true;
        }
        if (!_fitted && Result.Analysis != null) Fit(layout.Plan);
        if (Selected >= Doc.ItemCount) Selected = -1;

        _sketch.Clear();
        Draw(input, layout, ref request);
        PlanInput(input, layout.Plan);
        if (_dragItem >= 0) _dragFrameMs.Add(dt * 1000);
        return request;
    }

    /// <summary>Keeps the check going without drawing (while the game plays).</summary>
    public void Idle(double dt)
    {
        _clock += dt;
        _checker.Tick(_clock);
    }

    /// <summary>Waits until the live check has caught up with the document (tests, the benchmark).</summary>
    public CheckedTrack WaitForCheck()
    {
        if (Doc.Version != _checkedVersion || _checker.Busy)
        {
            _checker.Changed(Doc.DisplayName, Doc.Text, Doc.Version, double.NegativeInfinity);
            _checkedVersion = Doc.Version;
            _checker.Tick(double.PositiveInfinity);
            _checker.Wait();
            // A change noted while the last check ran is checked now.
            _checker.Tick(double.PositiveInfinity);
            _checker.Wait();
        }
        if (_checker.Latest is { } latest && latest.Version >= Result.Version) { Result = latest; ViewStale = true; }
        return Result;
    }

    // ------------------------------------------------------------------ keys

    EditorRequest Keys(EditorInput input)
    {
        var keys = input.Keys;
        if (input.Ctrl && keys.Contains(Key.Z)) { if (input.Shift) Redo(); else Undo(); }
        if (input.Ctrl && keys.Contains(Key.Y)) Redo();
        if (input.Ctrl && keys.Contains(Key.S)) Save();
        if (keys.Contains(Key.Delete) && Selected >= 0) DeleteSelected();
        if (keys.Contains(Key.Escape)) { Selected = -1; Palette = SelectTool; }
        if (keys.Contains(Key.Equal)) _zoom *= 1.25f;
        if (keys.Contains(Key.Minus)) _zoom /= 1.25f;
        float step = input.Shift ? 5 : TrackDocument.Snap;
        if (keys.Contains(Key.Right) || keys.Contains(Key.Left))
        {
            float by = keys.Contains(Key.Right) ? step : -step;
            if (Selected >= 0) Apply(Doc.MoveItem(Selected, Doc.ItemAt(Selected, Result.Length) + by));
            else Cursor = Math.Clamp(TrackDocument.SnapDistance(Cursor + by), 0, Result.Length);
            if (Selected >= 0) Cursor = Doc.ItemAt(Selected, Result.Length);
        }
        if (keys.Contains(Key.F5)) return input.Shift ? EditorRequest.TestPlayFromStart : EditorRequest.TestPlay;
        if (keys.Contains(Key.F6)) return EditorRequest.PilotPlay;
        return EditorRequest.None;
    }

    /// <summary>Shows a line in the status row (what the window did: a test-play that could not start).</summary>
    public void Report(string text) => _status = text;

    public void Undo() => _status = Doc.Undo() ? "undone" : "nothing to undo";
    public void Redo() => _status = Doc.Redo() ? "redone" : "nothing to redo";

    public void DeleteSelected()
    {
        if (Selected < 0) return;
        string kind = Doc.ItemKind(Selected);
        if (Apply(Doc.RemoveItem(Selected))) _status = $"removed the {kind}";
        Selected = -1;
    }

    /// <summary>Places the palette's item (or <paramref name="kind"/>) at a distance and selects it.</summary>
    public int Place(string kind, float at)
    {
        int i = Doc.AddItem(kind, at, out var error);
        if (error != null) { _status = error; return -1; }
        Selected = i;
        Cursor = Doc.ItemAt(i, Result.Length);
        _status = $"placed a {kind} at {Fmt(Cursor)}";
        return i;
    }

    /// <summary>Saves (a new track into the custom tracks' folder); a file changed on disk is overwritten only on a second Ctrl+S.</summary>
    public SaveOutcome Save()
    {
        string? target = Doc.FilePath;
        if (target == null)
        {
            if (_customFolder == null) { _status = "no folder to save a new track in"; return SaveOutcome.Failed; }
            target = FreeName(_customFolder, Doc.Name);
        }
        var outcome = Doc.Save(out var error, target, overwriteChanged: _confirmOverwrite);
        _confirmOverwrite = outcome == SaveOutcome.ChangedOnDisk;
        _status = outcome switch
        {
            SaveOutcome.Saved => $"saved {Doc.FilePath}" + (Result.Playable ? "" : $" (not playable yet: {Result.Problems.Count} problem(s))"),
            SaveOutcome.ChangedOnDisk => error + ": press Ctrl+S again to overwrite it",
            _ => error ?? "not saved",
        };
        return outcome;
    }

    /// <summary>"my-track.json", or "my-track-2.json" when that is taken.</summary>
    internal static string FreeName(string folder, string name)
    {
        var stem = new string(name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        if (stem.Length == 0) stem = "track";
        if (stem.Length > 40) stem = stem[..40];
        string path = Path.Combine(folder, stem + ".json");
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.json");
        return path;
    }

    bool Apply(string? error)
    {
        if (error == null) return true;
        _status = error;
        return false;
    }

    // ------------------------------------------------------------------ the plan

    /// <summary>The path's points every 2 units, from the latest check (what the plan draws and picks on).</summary>
    Vector3[] _samples = Array.Empty<Vector3>();
    CheckedTrack? _sampled;

    Vector3[] Samples()
    {
        if (_sampled == Result) return _samples;
        _sampled = Result;
        var path = Result.Analysis?.Path;
        if (path == null) return _samples = Array.Empty<Vector3>();
        int n = (int)(path.Length / 2) + 2;
        _samples = new Vector3[n];
        for (int i = 0; i < n; i++) _samples[i] = path.GetPointAtDistance(MathF.Min(i * 2, path.Length));
        return _samples;
    }

    void Fit(Rect plan)
    {
        var s = Samples();
        if (s.Length == 0) return;
        float minX = s.Min(p => p.X) - 12, maxX = s.Max(p => p.X) + 12, minZ = s.Min(p => p.Z) - 12, maxZ = s.Max(p => p.Z) + 12;
        _zoom = MathF.Min(plan.W / (maxX - minX), plan.H / (maxZ - minZ));
        _pan = new Vector2((minX + maxX) / 2, (minZ + maxZ) / 2);
        _fitted = true;
    }

    Vector2 ToScreen(Rect plan, Vector3 world) => new(plan.X + plan.W / 2 + (world.X - _pan.X) * _zoom, plan.Y + plan.H / 2 - (world.Z - _pan.Y) * _zoom);
    Vector2 ToWorld(Rect plan, Vector2 screen) => new(_pan.X + (screen.X - plan.X - plan.W / 2) / _zoom, _pan.Y - (screen.Y - plan.Y - plan.H / 2) / _zoom);

    /// <summary>The distance along the path nearest a plan point, and how far (pixels) the point is from the road.</summary>
    (float Distance, float Pixels) NearestOnPath(Rect plan, Vector2 screen)
    {
        var s = Samples();
        if (s.Length == 0) return (0, float.MaxValue);
        var w = ToWorld(plan, screen);
        var point = new Vector3(w.X, s[0].Y, w.Y);
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < s.Length; i++)
        {
            float d = Vector3.DistanceSquared(s[i], point);
            if (d < bestD) { bestD = d; best = i; }
        }
        var path = Result.Analysis!.Path;
        // Refine between the two samples around the best one.
        float from = MathF.Max(0, (best - 1) * 2), to = MathF.Min(path.Length, (best + 1) * 2), at = best * 2;
        bestD = float.MaxValue;
        for (float d = from; d <= to; d += 0.25f)
        {
            float dist = Vector3.DistanceSquared(path.GetPointAtDistance(d), point);
            if (dist < bestD) { bestD = dist; at = d; }
        }
        return (MathF.Min(at, path.Length), MathF.Sqrt(bestD) * _zoom);
    }

    /// <summary>Where item <paramref name="i"/> of the document stands on the plan (its distance and offset across).</summary>
    Vector3 ItemWorld(int i)
    {
        var path = Result.Analysis!.Path;
        float at = Math.Clamp(Doc.ItemAt(i, path.Length), 0, path.Length);
        var p = path.GetPointAtDistance(at);
        var dir = path.GetDirectionAtDistance(at);
        var right = new Vector3(dir.Z, 0, -dir.X);
        return p + right * Doc.ItemOffset(i).X;
    }

    int ItemUnder(Rect plan, Vector2 mouse)
    {
        if (Result.Analysis == null) return -1;
        int best = -1;
        float bestD = ItemPick;
        for (int i = 0; i < Doc.ItemCount; i++)
        {
            if (!Pickable(Doc.ItemKind(i))) continue;
            float d = Vector2.Distance(ToScreen(plan, ItemWorld(i)), mouse);
            // The selected item wins a tie, so that a pile can be picked apart.
            if (d < bestD || (d <= bestD + 0.01f && i == Selected)) { bestD = d; best = i; }
        }
        return best;
    }

    static bool Pickable(string kind) => kind is not ("colorFlow" or "bgLoop" or "background");

    void PlanInput(EditorInput input, Rect plan)
    {
        bool inside = plan.Contains(input.Mouse);
        if (inside && input.Wheel != 0 && Result.Analysis != null)
        {
            // Zoom about the pointer: the world point under it stays under it.
            var before = ToWorld(plan, input.Mouse);
            _zoom = Math.Clamp(_zoom * MathF.Pow(1.2f, input.Wheel), 0.05f, 40f);
            var after = ToWorld(plan, input.Mouse);
            _pan += before - after;
        }
        if (input.Pressed && inside && Result.Analysis != null && !Doc.ReadOnly)
        {
            int hit = ItemUnder(plan, input.Mouse);
            var (at, pixels) = NearestOnPath(plan, input.Mouse);
            if (hit >= 0)
            {
                Select(hit);
                _dragItem = hit;
                Doc.BeginGroup();
            }
            else if (pixels <= RoadPick)
            {
                if (Palette != SelectTool)
                {
                    int placed = Place(Palette, at);
                    if (placed >= 0) { _dragItem = placed; Doc.BeginGroup(); }
                }
                // The selection stays: the cursor is where the view and test-play start.
                else Cursor = TrackDocument.SnapDistance(at);
            }
            else _panning = true;
        }
        else if (input.Pressed && inside) _panning = true;

        if (input.Down && _dragItem >= 0 && input.Mouse != _lastMouse)
        {
            var (at, _) = NearestOnPath(plan, input.Mouse);
            float snapped = TrackDocument.SnapDistance(at);
            if (snapped != Doc.ItemAt(_dragItem, Result.Length)) Apply(Doc.MoveItem(_dragItem, snapped));
            Cursor = snapped;
        }
        if (input.Down && _panning) _pan -= new Vector2(input.Mouse.X - _lastMouse.X, -(input.Mouse.Y - _lastMouse.Y)) / _zoom;
        if (!input.Down || input.Released)
        {
            if (_dragItem >= 0) Doc.EndGroup();
            _dragItem = -1;
            _panning = false;
        }
        _lastMouse = input.Mouse;
    }

    static string Fmt(double d) => TrackFormat.Number(Math.Round(d, 2));

    EditorLayout _layout;

    /// <summary>Where a distance along the path is on the plan as last drawn (window pixels), for tests and benchmarks.</summary>
    public Vector2 PlanPoint(float distance)
    {
        var a = Result.Analysis ?? throw new InvalidOperationException("The track is not built.");
        return ToScreen(_layout.Plan, a.Path.GetPointAtDistance(Math.Clamp(distance, 0, a.Length)));
    }

    /// <summary>The centre of the palette's button for <paramref name="kind"/> as last drawn.</summary>
    public Vector2 PaletteButton(string kind)
    {
        int i = Array.IndexOf(Kinds, kind);
        var r = _layout.Palette;
        float w = (r.W - (EditorLayout.PaletteColumns - 1) * 2) / EditorLayout.PaletteColumns;
        return new Vector2(r.X + i % EditorLayout.PaletteColumns * (w + 2) + w / 2, r.Y + i / EditorLayout.PaletteColumns * (EditorLayout.ButtonHeight + 2) + EditorLayout.ButtonHeight / 2f);
    }

    public void Dispose() => _checker.Dispose();
}

/// <summary>A rectangle in window pixels (top-left origin).</summary>
public readonly record struct Rect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public float Right => X + W;
    public float Bottom => Y + H;
}

/// <summary>Where the editor's panels go: left of the game view the palette, plan and strip; right of it the properties.</summary>
public readonly record struct EditorLayout(Rect Header, Rect Palette, Rect Plan, Rect Strip, Rect Side, Rect View)
{
    public const int PaletteColumns = 5, ButtonHeight = 20;

    public static EditorLayout Of(int width, int height, GameViewRect view)
    {
        float left = Math.Max(view.X, 200), right = Math.Max(width - view.X - view.Width, 200);
        int rows = (EditorApp.Kinds.Length + PaletteColumns - 1) / PaletteColumns;
        float paletteH = rows * (ButtonHeight + 2) + 4;
        var header = new Rect(0, 0, left, 26);
        var palette = new Rect(4, header.Bottom, left - 8, paletteH);
        float stripH = Math.Min(140, height * 0.18f);
        var strip = new Rect(4, height - stripH - 4, left - 8, stripH);
        var plan = new Rect(4, palette.Bottom + 4, left - 8, Math.Max(40, strip.Y - palette.Bottom - 10));
        var side = new Rect(width - right + 4, 0, right - 8, height);
        return new EditorLayout(header, palette, plan, strip, side, new Rect(view.X, view.Y, view.Width, view.Height));
    }
}
