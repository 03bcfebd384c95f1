/*
 * Turns the JSON text of clip and animator files into clips and controllers, appending each fault
 * to a problem list the caller passes in. ReadClips comes first, because ReadController looks up
 * its states' clips in the dictionary that ReadClips returns. Both parse the text, report unknown
 * fields, then read the known ones through small helpers that add a problem and return null or a
 * partial list. Reading goes on after most faults, so one pass can report several. Whether a file
 * is good is judged by comparing the list's count before and after, so the list must only grow
 * during a read.
 */
using System.Text.Json;

namespace Lumorra.Engine.Animation;

/// <summary>One thing wrong with a content file, located by file and JSON path.</summary>
public readonly record struct ContentProblem(string File, string JsonPath, string Message)
{
    /// <summary>
    /// Gives, for example, "dance1.json: $.tracks.hips[2]: key times must increase".
    /// </summary>
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}

/// <summary>
/// Reads clip files and animator files. Both are outside input: nothing here throws on bad content; every
/// problem is collected with its JSON path, and a file with a problem gives nothing.
/// <code>
/// clip:     { "clip": "dance1", "length": 1.0, "loop": true,
///             "tracks": { "upperArmL": [[0, x, y, z], [0.5, x, y, z]], "hipsOffset": [[0, x, y, z]] } }
///           { "clip": "diveleft", "mirrorOf": "diveright" }
/// animator: { "animator": "character", "fade": 0.2, "parameters": ["left", "dead"],
///             "states": [ { "state": "dead", "when": ["dead"], "clip": "dead", "fade": 0.1 }, { "state": "idle", "clip": "idle" } ] }
/// </code>
/// A key is [time in seconds, then Euler angles in degrees about x, y and z] (an offset in metres for "hipsOffset").
/// </summary>
public static class AnimationFiles
{
    /// <summary>
    /// Text nested deeper than 16 levels fails as a JsonException, which Parse reports like any
    /// other syntax error. A clip needs four levels: root, tracks, track, key.
    /// </summary>
    static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };
    public const string HipsOffsetTrack = "hipsOffset";

    /// <summary>
    /// Largest clip or animator file read, in bytes (shipped ones are about 1 KB): every figure of a level plays
    /// these keys each frame, so a file of 100,000 keys passes every other rule and slows every frame.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;
    /// <summary>Keys of one joint's track (shipped clips have a dozen at most).</summary>
    public const int MaxKeysPerTrack = 240;
    /// <summary>States of one animator.</summary>
    public const int MaxStates = 64;

    /// <summary>Reads every clip file, then resolves mirrored clips; returns the good clips by name.</summary>
    public static Dictionary<string, AnimationClip> ReadClips(IEnumerable<(string file, string text)> files, List<ContentProblem> problems)
    {
        // Ordinal comparison makes clip names case-sensitive: "Idle" and "idle" are two clips.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // Mirrors wait here until every file is read, so a mirror may come before its source in
        // the file order.
        var mirrors = new List<(string file, string name, string of)>();
        foreach (var (file, text) in files)
        {
            // The document is disposed at the end of each pass. That works because only strings
            // and arrays copied out of it are kept, no JsonElement.
            using var doc = Parse(file, text, problems);
            if (doc == null) continue;
            var clip = ReadClip(file, doc.RootElement, problems, out var mirrorOf);
            // A null name means the file's problems are already in the list. Its name is not
            // reserved, so another file may still define that clip.
            if (clip.name == null) continue;
            // Both collections are searched because a mirror is not in the dictionary yet. The
            // first definition stays and the later one is dropped.
            if (clips.ContainsKey(clip.name) || mirrors.Any(m => m.name == clip.name)) { problems.Add(new(file, "$.clip", $"clip \"{clip.name}\" is defined twice")); continue; }
            if (mirrorOf != null) mirrors.Add((file, clip.name, mirrorOf));
            else if (clip.value != null) clips[clip.name] = clip.value;
        }
        foreach (var (file, name, of) in mirrors)
        {
            // A source that failed to read is absent here, so its mirror is reported as well. A
            // clip that mirrors itself ends up in the same branch.
            if (clips.TryGetValue(of, out var source)) clips[name] = source.Mirrored(name);
            else problems.Add(new(file, "$.mirrorOf", $"no clip named \"{of}\" to mirror (a mirror needs a keyed clip)"));
        }
        return clips;
    }

    /// <summary>Reads an animator file against the known clips; null when it has a problem.</summary>
    public static AnimatorController? ReadController(string file, string text, IReadOnlyDictionary<string, AnimationClip> clips, List<ContentProblem> problems)
    {
        using var doc = Parse(file, text, problems);
        if (doc == null) return null;
        // Counted per call, so problems already in the list from other files do not fail this one.
        int before = problems.Count;
        var root = doc.RootElement;
        // TryGetProperty throws on anything but an object, so reading has to stop here.
        if (root.ValueKind != JsonValueKind.Object) { problems.Add(new(file, "$", "expected an object")); return null; }
        Unknown(file, root, "$", problems, "$schema", "animator", "fade", "parameters", "states", "note");
        SchemaIsText(file, root, problems);
        var name = String(file, root, "$", "animator", problems);
        // Number returns null for a missing field and for a bad one. The default only reaches a
        // controller in the first case, since a bad value has added a problem.
        float fade = Number(file, root, "$", "fade", 0, 5, problems) ?? 0.2f;
        var parameters = new List<string>();
        // Parameters are optional. Without them the list is empty, and any name in a state's
        // "when" is reported.
        if (root.TryGetProperty("parameters", out var ps))
            parameters.AddRange(StringList(file, ps, "$.parameters", problems));
        var states = new List<AnimatorState>();
        if (!root.TryGetProperty("states", out var arr) || arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() == 0)
            problems.Add(new(file, "$.states", "expected a non-empty array of states"));
        else if (arr.GetArrayLength() > MaxStates)
            problems.Add(new(file, "$.states", $"{arr.GetArrayLength()} states; an animator may have at most {MaxStates}"));
        else
        {
            int i = 0;
            // Overwritten by each state, so after the loop it describes the last one.
            bool lastHasWhen = false;
            foreach (var s in arr.EnumerateArray())
            {
                var at = $"$.states[{i++}]";
                if (s.ValueKind != JsonValueKind.Object) { problems.Add(new(file, at, "expected an object")); continue; }
                Unknown(file, s, at, problems, "state", "when", "clip", "fade", "speed");
                var stateName = String(file, s, at, "state", problems);
                var clipName = String(file, s, at, "clip", problems);
                float? stateFade = Number(file, s, at, "fade", 0, 5, problems);
                float speed = Number(file, s, at, "speed", 0.01, 10, problems) ?? 1f;
                // A missing "when" and an empty one mean the same: a state without conditions.
                var when = s.TryGetProperty("when", out var w) ? StringList(file, w, at + ".when", problems) : new List<string>();
                lastHasWhen = when.Count > 0;
                foreach (var b in when)
                    if (!parameters.Contains(b)) problems.Add(new(file, at + ".when", $"\"{b}\" is not one of the animator's parameters"));
                AnimationClip? clip = null;
                // A clip whose own file failed is not in the dictionary, so the states using it
                // are reported here too.
                if (clipName != null && !clips.TryGetValue(clipName, out clip)) problems.Add(new(file, at + ".clip", $"no clip named \"{clipName}\""));
                if (stateName != null && states.Any(x => x.Name == stateName)) problems.Add(new(file, at + ".state", $"state \"{stateName}\" is defined twice"));
                // Only a missing fade falls back to the animator's. With an animator fade of 0.3,
                // a state fade of 0 stays 0. States keep their file order.
                if (stateName != null && clip != null) states.Add(new AnimatorState(stateName, clip, when.ToArray(), stateFade ?? fade, speed));
            }
            if (lastHasWhen) problems.Add(new(file, "$.states", "the last state is the default one and takes no \"when\""));
        }
        if (problems.Count > before || name == null) return null;
        return new AnimatorController(name, parameters.ToArray(), states.ToArray());
    }

    /// <summary>
    /// Has three results: name and clip for a keyed clip, name alone with mirrorOf set for a
    /// mirror, and two nulls after any problem. mirrorOf may be set even on failure, so the caller
    /// must test the name first.
    /// </summary>
    static (string? name, AnimationClip? value) ReadClip(string file, JsonElement root, List<ContentProblem> problems, out string? mirrorOf)
    {
        mirrorOf = null;
        if (root.ValueKind != JsonValueKind.Object) { problems.Add(new(file, "$", "expected an object")); return (null, null); }
        int before = problems.Count;
        Unknown(file, root, "$", problems, "$schema", "clip", "length", "loop", "tracks", "mirrorOf", "note");
        SchemaIsText(file, root, problems);
        var name = String(file, root, "$", "clip", problems);
        // The field's presence alone makes the clip a mirror. "length" and "loop" are accepted but
        // not read, as Mirrored copies both from the source.
        if (root.TryGetProperty("mirrorOf", out _))
        {
            mirrorOf = String(file, root, "$", "mirrorOf", problems);
            if (root.TryGetProperty("tracks", out _)) problems.Add(new(file, "$.tracks", "a mirrored clip takes its keys from the other clip"));
            return problems.Count > before ? (null, null) : (name, null);
        }
        float? length = Number(file, root, "$", "length", 0.01, 600, problems);
        // Number is silent about a missing field, so that is reported here. The second test keeps
        // a bad length from being reported twice.
        if (length == null && !root.TryGetProperty("length", out _)) problems.Add(new(file, "$", "missing field \"length\""));
        bool loop = true;
        if (root.TryGetProperty("loop", out var l))
        {
            if (l.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = l.GetBoolean();
            else problems.Add(new(file, "$.loop", "expected true or false"));
        }
        if (!root.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new(file, "$.tracks", "expected an object of tracks by joint name"));
            return (null, null);
        }
        var clip = new AnimationClip(name ?? "?", length ?? 1, loop);
        foreach (var track in tracks.EnumerateObject())
        {
            string at = $"$.tracks.{track.Name}";
            bool offset = track.Name == HipsOffsetTrack;
            // The lookup is case-sensitive and gives -1 for the hips offset, which is no joint, so
            // the offset flag is tested along with it.
            int joint = HumanJoints.IndexOf(track.Name);
            if (!offset && joint < 0) { problems.Add(new(file, at, $"no joint \"{track.Name}\" (joints: {string.Join(", ", HumanJoints.Names)}, and {HipsOffsetTrack})")); continue; }
            // With no usable length the limit is float.MaxValue, so key times are not blamed for a
            // fault in the length.
            if (!ReadKeys(file, track.Value, at, length ?? float.MaxValue, problems, out var times, out var values)) continue;
            // The setters replace a track, so if a name appears twice the last keys count.
            if (offset) clip.SetHipsOffsetKeys(times, values);
            else clip.SetRotationKeys((HumanJoint)joint, times, values);
        }
        return problems.Count > before || name == null ? (null, null) : (name, clip);
    }

    /// <summary>
    /// Returns true only if it added no problem. Keys that fail stay zero in the arrays, so a
    /// caller must not use them after false.
    /// </summary>
    static bool ReadKeys(string file, JsonElement e, string at, float length, List<ContentProblem> problems, out float[] times, out Vector3[] values)
    {
        times = Array.Empty<float>();
        values = Array.Empty<Vector3>();
        // Track.Find reads the first and last key without checking, so an empty track must not get
        // through.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) { problems.Add(new(file, at, "expected a non-empty array of keys [time, x, y, z]")); return false; }
        // Checked before the arrays are allocated and the keys are walked.
        if (e.GetArrayLength() > MaxKeysPerTrack) { problems.Add(new(file, at, $"{e.GetArrayLength()} keys; a track may have at most {MaxKeysPerTrack}")); return false; }
        int n = e.GetArrayLength(), before = problems.Count, i = 0;
        times = new float[n];
        values = new Vector3[n];
        foreach (var k in e.EnumerateArray())
        {
            string kat = $"{at}[{i}]";
            // The index advances on every skipped key too, so later paths and array slots still
            // match the file.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4 || k.EnumerateArray().Any(c => c.ValueKind != JsonValueKind.Number))
            { problems.Add(new(file, kat, "expected a key of 4 numbers [time, x, y, z]")); i++; continue; }
            var c4 = k.EnumerateArray().Select(c => c.GetDouble()).ToArray();
            // Tested as doubles, before narrowing to float.
            if (c4.Any(v => !double.IsFinite(v) || Math.Abs(v) > 100_000)) { problems.Add(new(file, kat, "numbers must be finite and within 100000")); i++; continue; }
            times[i] = (float)c4[0];
            values[i] = new Vector3((float)c4[1], (float)c4[2], (float)c4[3]);
            // Times must strictly increase because Track.Find divides by the gap between
            // neighbouring keys: 0, 0.5, 0.5 is reported at the third key. The comparison uses
            // floats, so times that round to the same float count as equal. Both 0 and the length
            // itself are allowed.
            if (times[i] < 0 || times[i] > length) problems.Add(new(file, kat, $"time {c4[0]} is outside the clip (0 to {length})"));
            else if (i > 0 && times[i] <= times[i - 1]) problems.Add(new(file, kat, "key times must increase"));
            i++;
        }
        return problems.Count == before;
    }

    static void SchemaIsText(string file, JsonElement root, List<ContentProblem> problems)
    {
        if (root.TryGetProperty("$schema", out var schema) && schema.ValueKind != JsonValueKind.String)
            problems.Add(new(file, "$.$schema", "expected a string (the path of the schema, for editors)"));
    }

    static JsonDocument? Parse(string file, string text, List<ContentProblem> problems)
    {
        // Checked before parsing, so an oversized text costs no parse.
        if (text.Length > MaxFileBytes) { problems.Add(new(file, "$", $"the file is over {MaxFileBytes} bytes; a clip or animator file may have at most {MaxFileBytes}")); return null; }
        try { return JsonDocument.Parse(text, s_options); }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $" (line {e.LineNumber + 1})" : "";
            problems.Add(new(file, "$", "not valid JSON" + where));
            return null;
        }
    }

    /// <summary>
    /// Names must match exactly, as in TryGetProperty. A misspelt optional field such as "Loop" is
    /// therefore reported instead of quietly leaving the default in force.
    /// </summary>
    static void Unknown(string file, JsonElement obj, string at, List<ContentProblem> problems, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) problems.Add(new(file, $"{at}.{p.Name}", $"unknown field \"{p.Name}\""));
    }

    /// <summary>
    /// A missing field is reported at the object's path, a bad one at the field's own path. Null
    /// always comes with a problem, so callers need not report again.
    /// </summary>
    static string? String(string file, JsonElement obj, string at, string name, List<ContentProblem> problems)
    {
        if (!obj.TryGetProperty(name, out var v)) { problems.Add(new(file, at, $"missing field \"{name}\"")); return null; }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) { problems.Add(new(file, $"{at}.{name}", "expected a non-empty string")); return null; }
        return v.GetString();
    }

    /// <summary>
    /// Null without a problem means the field is missing, and the caller decides whether that
    /// matters. Both bounds are inclusive: a fade of 0 or 5 passes.
    /// </summary>
    static float? Number(string file, JsonElement obj, string at, string name, double min, double max, List<ContentProblem> problems)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number) { problems.Add(new(file, $"{at}.{name}", "expected a number")); return null; }
        double d = v.GetDouble();
        if (d < min || d > max) { problems.Add(new(file, $"{at}.{name}", $"{d} is out of range {min} to {max}")); return null; }
        return (float)d;
    }

    /// <summary>
    /// Returns the good names even when others were reported; callers rely on the problem count to
    /// reject the file. Duplicates are kept.
    /// </summary>
    static List<string> StringList(string file, JsonElement e, string at, List<ContentProblem> problems)
    {
        var list = new List<string>();
        if (e.ValueKind != JsonValueKind.Array) { problems.Add(new(file, at, "expected an array of names")); return list; }
        int i = 0;
        foreach (var s in e.EnumerateArray())
        {
            if (s.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(s.GetString())) list.Add(s.GetString()!);
            else problems.Add(new(file, $"{at}[{i}]", "expected a name"));
            i++;
        }
        return list;
    }
}
