/*
 * Turns the track-level JSON settings into the path and the dressing that ReadRoot puts into the
 * level definition. ReadLayout takes the path from control points through ReadPath, or parses runs
 * one by one with ReadRun and, once all of them hold, lays them out with RunsToPath. ReadDressing
 * handles the optional settings separately and falls back to defaults where one is absent or
 * wrong. Both report to the shared sink, and ReadRoot refuses the level if anything was added, so
 * a default standing in for a bad value never reaches a level.
 */
using System.Globalization;
using System.Text.Json;

namespace Lumorra.Game.Content.Levels.Format;

/// <summary>
/// The track-level settings: the path given as runs (straights joined by quarter turns, with their direction
/// markers) instead of control points, and the dressing every track repeats (progress markers, scenery rows,
/// the skyline), so that a file holds what makes it that track.
/// </summary>
public static partial class LevelReader
{
    public const float DefaultTurnRadius = 10f;
    /// <summary>A direction marker stands this far before its turn begins.</summary>
    public const float TurnMarkerLead = 1.5f;
    /// <summary>
    /// Matched exactly and by case, so "City" is refused.
    /// </summary>
    public static readonly string[] SceneryStyles = { "city", "park", "towers" };

    /// <summary>A track's path and the turns it was made from (none when given as control points).</summary>
    readonly record struct Layout(Vector3[] Path, IReadOnlyList<TurnStart> Turns);

    /// <summary>
    /// Returns null only after a problem has been reported. The root must already be known to be an
    /// object, since TryGetProperty throws on other kinds.
    /// </summary>
    static Layout? ReadLayout(JsonElement root, ProblemSink sink)
    {
        bool hasPath = root.TryGetProperty("path", out _), hasRuns = root.TryGetProperty("runs", out _);
        if (hasPath && hasRuns) { sink.Add("$.runs", "give the path either as \"path\" (control points) or as \"runs\", not both"); return null; }
        if (!hasRuns)
        {
            // A file with neither field also comes here, so ReadPath reports "path" as the missing
            // one. Control points carry no turns, hence the empty list.
            var path = ReadPath(root, sink);
            return path == null ? null : new Layout(path, Array.Empty<TurnStart>());
        }
        // A radius outside 4 to 40 is reported and the default takes its place, so the runs below
        // are still checked in the same pass.
        float radius = OptionalNumber(root, "$", "turnRadius", 4, 40, sink) ?? DefaultTurnRadius;
        if (!Field(root, "$", "runs", JsonValueKind.Array, required: true, sink, out var arr)) return null;
        var runs = new List<(string Mode, float Length)>();
        int i = 0;
        bool ok = true;
        foreach (var e in arr.EnumerateArray())
        {
            // The index advances for bad runs too, so each reported path matches the element's
            // position in the file.
            string at = $"$.runs[{i++}]";
            var run = ReadRun(e, at, sink);
            if (run == null) { ok = false; continue; }
            if (runs.Count == 0 && run.Value.Mode != Tags.forward) { sink.Add(at, "the first run must be \"forward\": the ring starts facing +z"); ok = false; }
            // RunsToPath puts a quarter turn at every join, so two neighbours with the same
            // direction would get a bend and a turn start where the road goes straight on.
            if (runs.Count > 0 && runs[^1].Mode == run.Value.Mode) { sink.Add(at, $"two \"{run.Value.Mode}\" runs in a row: join them into one, runs alternate \"forward\" and \"left\""); ok = false; }
            runs.Add(run.Value);
        }
        if (!ok) return null;
        // An empty array passes the loop without a problem, so it needs its own test; RunsToPath
        // would return no points for it.
        if (runs.Count == 0) { sink.Add("$.runs", "needs at least one run"); return null; }
        return RunsToPath(runs, radius);
    }

    /// <summary>"forward 120" or "left 60.5": a mode and a length of at least 5 units.</summary>
    static (string Mode, float Length)? ReadRun(JsonElement e, string at, ProblemSink sink)
    {
        if (e.ValueKind != JsonValueKind.String) { sink.Add(at, $"expected a run such as \"forward 120\" or \"left 60\", found {Kind(e)}"); return null; }
        // Empty parts are dropped, so extra spaces between mode and length do no harm: "forward
        // 120" still gives two parts.
        var parts = e.GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The count is tested first, which keeps parts[0] and parts[1] from being read when they
        // don't exist. The invariant culture makes "60.5" mean the same on every machine.
        if (parts.Length != 2 || (parts[0] != Tags.forward && parts[0] != Tags.left)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float length))
        {
            sink.Add(at, $"expected a run such as \"forward 120\" or \"left 60\", found \"{e.GetString()}\"");
            return null;
        }
        if (length < 5 || length > 5000) { sink.Add(at, $"run length {length.ToString(CultureInfo.InvariantCulture)} is out of range 5 to 5000"); return null; }
        return (parts[0], length);
    }

    /// <summary>
    /// Control points of the runs: three in line per straight (so it stays straight), and a quarter turn of
    /// <paramref name="radius"/> between two runs, with a turn start just before each turn.
    /// </summary>
    static Layout RunsToPath(List<(string Mode, float Length)> runs, float radius)
    {
        // Each run adds its middle and end, the first also its start, and each turn adds the start
        // of the next run: n runs give 3n points. "forward 100", "left 50" with radius 10 gives z
        // = 0, 50, 100 at x = 0, then x = -10, -35, -60 at z = 110.
        var points = new List<Vector3>();
        var turns = new List<TurnStart>();
        var at = new Vector3(0, Parts.PathHeight, 0);
        float distance = 0;
        for (int k = 0; k < runs.Count; k++)
        {
            var dir = runs[k].Mode == Tags.forward ? Vector3.UnitZ : -Vector3.UnitX;
            var end = at + dir * runs[k].Length;
            if (k == 0) points.Add(at);
            points.Add((at + end) / 2);
            points.Add(end);
            distance += runs[k].Length;
            if (k + 1 < runs.Count)
            {
                var next = runs[k + 1].Mode == Tags.forward ? Vector3.UnitZ : -Vector3.UnitX;
                // The last length plus the turns so far, less the lead: after "forward 100" the
                // marker stands at 98.5. The JSON path names the run the turn leads into, not the
                // one it ends.
                turns.Add(new TurnStart(distance - TurnMarkerLead, runs[k + 1].Mode, $"$.runs[{k + 1}]"));
                // A quarter circle moves the road one radius along the old direction and one along
                // the new. From (0, 100) in x and z with radius 10, the next run starts at (-10,
                // 110).
                at = end + (dir + next) * radius;
                points.Add(at);
                // The turn counts as the length of a quarter arc, 15.7 units for radius 10, so
                // later markers are measured along the curve and not across its corner.
                distance += MathF.PI / 2 * radius;
            }
        }
        return new Layout(points.ToArray(), turns);
    }

    /// <summary>
    /// Never returns null: a setting that is absent or wrong keeps its default, and a wrong one is
    /// also reported, which makes ReadRoot refuse the level.
    /// </summary>
    static TrackDressing ReadDressing(JsonElement root, ProblemSink sink)
    {
        int? every = null;
        if (Field(root, "$", "markers", JsonValueKind.String, required: false, sink, out var m))
        {
            // "every 10%" leaves "10" between the prefix and the sign. NumberStyles.None admits
            // digits only, so "-10" and "12.5" fail. The test for at least 1 comes before the
            // remainder, so "every 0%" is reported and doesn't divide by zero; "every 30%" fails
            // because 100 is not a multiple of 30.
            var text = m.GetString()!.Trim();
            if (text.StartsWith("every ", StringComparison.Ordinal) && text.EndsWith('%')
                && int.TryParse(text[6..^1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pct) && pct >= 1 && pct <= 50 && 100 % pct == 0)
                every = pct;
            else sink.Add("$.markers", $"expected \"every N%\" with N dividing 100 (such as \"every 10%\"), found \"{text}\"");
        }

        SceneryRows? rows = null;
        if (Field(root, "$", "scenery", JsonValueKind.Object, required: false, sink, out var sc))
        {
            UnknownFields(sc, "$.scenery", new[] { "style", "from", "every" }, sink);
            string style = "city";
            if (sc.TryGetProperty("style", out var st))
            {
                if (st.ValueKind == JsonValueKind.String && Array.IndexOf(SceneryStyles, st.GetString()) >= 0) style = st.GetString()!;
                else sink.Add("$.scenery.style", $"expected one of {Quoted(SceneryStyles)}, found {Describe(st)}");
            }
            // An empty scenery object is enough to get rows: style "city", first at 8, then every
            // 17.
            float from = OptionalNumber(sc, "$.scenery", "from", 0, 5000, sink) ?? 8f;
            float step = OptionalNumber(sc, "$.scenery", "every", 6, 200, sink) ?? 17f;
            rows = new SceneryRows(style, from, step);
        }

        bool skyline = false;
        if (Field(root, "$", "skyline", JsonValueKind.String, required: false, sink, out var sk))
        {
            var side = sk.GetString();
            if (side == "outer") skyline = true;
            else if (side != "none") sink.Add("$.skyline", $"expected \"outer\" (beside the road on the side the track never turns to) or \"none\", found \"{side}\"");
        }
        bool crowd = false;
        // Read without Field, which compares against a single kind, while JSON booleans have two:
        // True and False.
        if (root.TryGetProperty("finishCrowd", out var fc))
        {
            if (fc.ValueKind is JsonValueKind.True or JsonValueKind.False) crowd = fc.GetBoolean();
            else sink.Add("$.finishCrowd", $"expected true or false, found {Kind(fc)}");
        }
        LivingRows? living = null;
        if (Field(root, "$", "living", JsonValueKind.Object, required: false, sink, out var lv))
        {
            UnknownFields(lv, "$.living", new[] { "from", "every" }, sink);
            // A spacing of 0 lies outside the 15 to 500 a file may give, so it can only mean that
            // no valid "every" was read.
            living = new LivingRows(OptionalNumber(lv, "$.living", "from", 0, 5000, sink) ?? 40f, OptionalNumber(lv, "$.living", "every", 15, 500, sink) ?? 0f);
        }
        return every == null && rows == null && !skyline && !crowd && living == null ? TrackDressing.None : new TrackDressing(every, rows, skyline, crowd, living);
    }
}
