using System.Diagnostics;
using System.Globalization;

namespace Lumorra.Tools.Editor;

/// <summary>One problem of the checked track, with the distance along the path it belongs to (null: the whole track).</summary>
public sealed record EditorProblem(string JsonPath, string Message, float? Distance, int Item)
{
    public override string ToString() => Distance is { } d ? $"{d.ToString("0.#", CultureInfo.InvariantCulture)}: {Message} ({JsonPath})" : $"{Message} ({JsonPath})";
}

/// <summary>What checking one version of the document gave: its problems by distance, and what was built when it could be.</summary>
public sealed class CheckedTrack
{
    public required int Version { get; init; }
    public required IReadOnlyList<EditorProblem> Problems { get; init; }
    public LevelDefinition? Definition { get; init; }
    public GameObject? Template { get; init; }
    public TrackAnalysis? Analysis { get; init; }
    /// <summary>The pilot's (distance, size) line over the track, when it was asked for.</summary>
    public IReadOnlyList<Vector2> PilotLine { get; init; } = Array.Empty<Vector2>();
    public double Milliseconds { get; init; }
    public float Length => Analysis?.Length ?? 0;
    public bool Playable => Problems.Count == 0 && Template != null;
}

/// <summary>
/// Runs the checker and the fairness rules over the document's text, as the game and <c>levels check</c> do,
/// but keeps the built track even when it has problems so that the plan still draws them. The editor calls
/// <see cref="Check"/> off the frame through <see cref="LiveChecker"/>.
/// </summary>
public static class LiveCheck
{
    public static CheckedTrack Check(string name, string text, int version, GameTheme theme)
    {
        var sw = Stopwatch.StartNew();
        var sink = new ProblemSink(name);
        var def = LevelLoader.Prepare(name, text, sink, out var path);
        GameObject? template = null;
        TrackAnalysis? analysis = null;
        IReadOnlyList<Vector2> line = Array.Empty<Vector2>();
        if (def != null && path != null)
        {
            try
            {
                template = LevelBuilder.Build(def, theme, path);
                analysis = TrackAnalysis.Of(template);
                TrackFairness.Check(def, template, sink);
                line = PilotLine(template, def.PlayerType == playerType.squareRing, analysis.Length);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException or NullReferenceException)
            {
                sink.Add("$", "cannot build the level: " + e.Message);
                template = null;
                analysis = null;
            }
        }
        float length = analysis?.Length ?? path?.Path.Length ?? 0;
        var problems = sink.Problems.Select(p => Locate(p, def, length)).OrderBy(p => p.Distance ?? -1).ToList();
        return new CheckedTrack
        {
            Version = version, Problems = problems, Definition = def, Template = template, Analysis = analysis, PilotLine = line,
            Milliseconds = sw.Elapsed.TotalMilliseconds,
        };
    }

    /// <summary>
    /// The size the look-ahead pilot aims at along the track, the ring following it at a full-speed drag from its
    /// start size: the pilot's plan, worked out without playing (so it runs beside the check, off the frame).
    /// </summary>
    public static IReadOnlyList<Vector2> PilotLine(GameObject template, bool square, float length)
    {
        var pilot = RingPilot.PlannerFor(template, square);
        var line = new List<Vector2>();
        float size = TrackAnalysis.StartSize, dt = 1f / 60f, step = TrackAnalysis.FullDragRate * dt;
        for (float d = 0; d <= length; d += TrackAnalysis.Speed * dt)
        {
            size += Math.Clamp(pilot.Plan(d, size) - size, -step, step);
            if (line.Count == 0 || d - line[^1].X >= 0.5f) line.Add(new Vector2(d, size));
        }
        return line;
    }

    /// <summary>A problem at "$.items[N]…" belongs to item N's distance, one at "$.runs[K]" to where run K starts.</summary>
    static EditorProblem Locate(LevelProblem p, LevelDefinition? def, float length)
    {
        int item = IndexAfter(p.JsonPath, "$.items[");
        if (item >= 0 && def != null && item < def.Items.Count) return new EditorProblem(p.JsonPath, p.Message, def.Items[item].At.Resolve(length), item);
        int run = IndexAfter(p.JsonPath, "$.runs[");
        if (run >= 0 && def != null && run - 1 < def.Turns.Count && run > 0) return new EditorProblem(p.JsonPath, p.Message, def.Turns[run - 1].Distance, -1);
        return new EditorProblem(p.JsonPath, p.Message, null, -1);
    }

    static int IndexAfter(string path, string prefix)
    {
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return -1;
        int end = path.IndexOf(']', prefix.Length);
        return end > prefix.Length && int.TryParse(path.AsSpan(prefix.Length, end - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : -1;
    }
}

/// <summary>
/// Checks the document a moment after the last change, on a worker thread, so that dragging stays smooth:
/// a change while a check runs is checked when that one ends; only the newest result is kept.
/// </summary>
public sealed class LiveChecker : IDisposable
{
    /// <summary>Seconds of quiet after a change before it is checked.</summary>
    public const double Debounce = 0.04;

    readonly GameTheme _theme = GameTheme.Create();
    readonly object _lock = new();
    Task? _running;
    (string Name, string Text, int Version)? _pending;
    double _pendingSince;
    CheckedTrack? _latest;
    bool _disposed;

    public CheckedTrack? Latest { get { lock (_lock) return _latest; } }
    public bool Busy { get { lock (_lock) return _running != null || _pending != null; } }

    /// <summary>Notes a new version to check (called after each change, with the editor's clock).</summary>
    public void Changed(string name, string text, int version, double now)
    {
        lock (_lock)
        {
            _pending = (name, text, version);
            _pendingSince = now;
        }
    }

    /// <summary>Starts the pending check when its quiet time is over and nothing runs; call once a frame.</summary>
    public void Tick(double now)
    {
        lock (_lock)
        {
            if (_disposed || _running != null || _pending is not { } job || now - _pendingSince < Debounce) return;
            _pending = null;
            _running = Task.Run(() =>
            {
                CheckedTrack result;
                // Whatever goes wrong in a check is shown as its result: the editor must not wait forever.
                try { result = LiveCheck.Check(job.Name, job.Text, job.Version, _theme); }
                catch (Exception e)
                {
                    result = new CheckedTrack { Version = job.Version, Problems = new[] { new EditorProblem("$", "the check failed: " + e.Message, null, -1) } };
                }
                lock (_lock)
                {
                    if (_latest == null || result.Version >= _latest.Version) _latest = result;
                    _running = null;
                }
            });
        }
    }

    /// <summary>Checks now, on this thread (tests, and the first check of a document).</summary>
    public CheckedTrack CheckNow(string name, string text, int version)
    {
        var result = LiveCheck.Check(name, text, version, _theme);
        lock (_lock) _latest = result;
        return result;
    }

    /// <summary>Waits for the running check (tests, and before quitting).</summary>
    public void Wait()
    {
        Task? t;
        lock (_lock) t = _running;
        t?.Wait();
    }

    public void Dispose()
    {
        lock (_lock) _disposed = true;
        Wait();
    }
}
