using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumorra.Tools.Editor;

/// <summary>How a save ended.</summary>
public enum SaveOutcome { Saved, ChangedOnDisk, ReadOnly, Failed }

/// <summary>
/// A level file as the editor holds it: the JSON tree in the file's own order (the track settings stay
/// settings, nothing is expanded), every edit through one method that keeps an undo step, and a save that
/// writes the shipped files' layout atomically. A file that does not read cleanly opens read-only with its
/// problems; nothing is fixed behind the author's back.
/// </summary>
public sealed class TrackDocument
{
    /// <summary>Distances along the path snap to this.</summary>
    public const float Snap = 0.5f;
    public const float MinRun = 5, MaxRun = 5000;

    // The order the reader documents; a field an edit adds goes where this order puts it.
    static readonly string[] s_rootOrder = { "$schema", "name", "set", "order", "playerType", "breakableObjCount", "roadWidth", "path", "runs", "turnRadius", "markers", "scenery", "skyline", "finishCrowd", "living", "items" };

    public const string NewTrackText =
        "{\"$schema\": \"schema/level.schema.json\", \"name\": \"New Track\", \"set\": \"low\", \"order\": 1, \"playerType\": \"circleRing\",\n" +
        "  \"runs\": [\"forward 150\", \"left 100\"],\n" +
        "  \"markers\": \"every 10%\", \"scenery\": {\"style\": \"park\"}, \"skyline\": \"outer\", \"finishCrowd\": true, \"living\": {},\n" +
        "  \"items\": [\n" +
        "    {\"item\": \"finish\", \"at\": 251.5}\n" +
        "  ]}\n";

    JsonObject? _root;
    readonly string _rawText;
    string? _text;
    string _savedText;
    byte[]? _diskHash;
    readonly List<string> _undo = new(), _redo = new();
    bool _grouping, _groupStepTaken;

    TrackDocument(string? path, string text, JsonObject? root, IReadOnlyList<LevelProblem> problems)
    {
        FilePath = path;
        _rawText = text;
        _root = root;
        OpenProblems = problems;
        _savedText = text;
    }

    /// <summary>The file this document saves to; null for a new track not saved yet.</summary>
    public string? FilePath { get; private set; }
    /// <summary>What was wrong with the file when it was opened; a document with any is read-only.</summary>
    public IReadOnlyList<LevelProblem> OpenProblems { get; }
    public bool ReadOnly => OpenProblems.Count > 0 || _root == null;
    /// <summary>Bumped by every change (edits, undo, redo): the live check and the view redraw on it.</summary>
    public int Version { get; private set; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>The document as it would be saved.</summary>
    public string Text => _root == null ? _rawText : _text ??= TrackFormat.Write(_root);
    public bool Dirty => !string.Equals(Text, _savedText, StringComparison.Ordinal);
    public string DisplayName => FilePath == null ? "new track" : Path.GetFileName(FilePath);

    // ------------------------------------------------------------------ opening

    public static TrackDocument New() => FromText(null, NewTrackText);

    /// <summary>A new track that saves to <paramref name="path"/> (a file that does not exist yet).</summary>
    public static TrackDocument NewAt(string path)
    {
        var doc = FromText(null, NewTrackText);
        doc.FilePath = Path.GetFullPath(path);
        return doc;
    }

    /// <summary>Opens a file; one that cannot be read, parsed or checked opens read-only with its problems.</summary>
    public static TrackDocument Open(string path)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > LevelLimits.MaxFileBytes)
                return new TrackDocument(path, "", null, new[] { new LevelProblem(name, "$", $"the file is {size} bytes; a level file may have at most {LevelLimits.MaxFileBytes}") });
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new TrackDocument(path, "", null, new[] { new LevelProblem(name, "$", "cannot read the file: " + e.Message) });
        }
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            return new TrackDocument(path, "", null, new[] { new LevelProblem(name, "$", "the file is not UTF-8 text") });
        }
        var doc = FromText(path, text);
        doc._diskHash = SHA256.HashData(bytes);
        return doc;
    }

    /// <summary>A document from text (read-only when the reader finds problems in it).</summary>
    public static TrackDocument FromText(string? path, string text)
    {
        string name = path == null ? "new track" : Path.GetFileName(path);
        var sink = new ProblemSink(name);
        LevelLoader.Prepare(name, text, sink);
        JsonObject? root = null;
        if (!sink.Any)
        {
            try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject; }
            catch (JsonException e) { sink.Add("$", "not valid JSON: " + e.Message); }
            if (root == null && !sink.Any) sink.Add("$", "expected an object");
        }
        return new TrackDocument(path, text, sink.Any ? null : root, sink.Problems);
    }

    // ------------------------------------------------------------------ reading

    JsonObject Root => _root ?? throw new InvalidOperationException("The track is read-only.");
    JsonArray ItemList => Root["items"] as JsonArray ?? throw new InvalidOperationException("The track has no items list.");

    public int ItemCount => _root?["items"] is JsonArray a ? a.Count : 0;
    public string ItemKind(int i) => (string?)ItemList[i]!["item"] ?? "";
    public JsonObject ItemNode(int i) => (JsonObject)ItemList[i]!;

    /// <summary>The item's distance along the path (a share is resolved with the path's length).</summary>
    public float ItemAt(int i, float pathLength)
    {
        var at = ItemNode(i)["at"];
        if (at is JsonValue v && v.GetValueKind() == JsonValueKind.Number) return (float)D(v);
        if (at is JsonValue s && s.GetValueKind() == JsonValueKind.String)
        {
            var text = s.GetValue<string>().Trim();
            if (text.EndsWith('%') && float.TryParse(text[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return pct / 100f * pathLength;
        }
        return 0;
    }

    public (float X, float Y) ItemOffset(int i)
    {
        if (ItemNode(i)["offset"] is JsonArray a && a.Count >= 2) return (Num(a[0]), Num(a[1]));
        return (0, 0);
    }

    /// <summary>The parameter as written, or null when the item leaves it at its default.</summary>
    public JsonNode? ItemParam(int i, string name) => (ItemNode(i)["params"] as JsonObject)?[name];

    static float Num(JsonNode? n) => (float)D(n);

    public string Name => (string?)Root["name"] ?? "";
    public string Set => (string?)Root["set"] ?? "";
    public int Order => Root["order"] is JsonValue v ? (int)D(v) : 0;
    public string PlayerType => (string?)Root["playerType"] ?? "";

    /// <summary>The runs of a track given as runs (empty for one given as control points).</summary>
    public IReadOnlyList<(string Mode, float Length)> Runs
    {
        get
        {
            var list = new List<(string, float)>();
            if (Root["runs"] is not JsonArray a) return list;
            foreach (var r in a)
            {
                var parts = ((string?)r ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 2 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var len)) list.Add((parts[0], len));
            }
            return list;
        }
    }

    float TurnRadius => Root["turnRadius"] is JsonValue v ? (float)D(v) : LevelReader.DefaultTurnRadius;

    /// <summary>Length of a runs path: the straights and a quarter turn between each two.</summary>
    public float RunsLength()
    {
        var runs = Runs;
        return runs.Sum(r => r.Length) + Math.Max(0, runs.Count - 1) * MathF.PI / 2 * TurnRadius;
    }

    /// <summary>Where run <paramref name="k"/> ends along the path.</summary>
    float RunEnd(int k)
    {
        var runs = Runs;
        float d = 0;
        for (int i = 0; i <= k; i++) d += runs[i].Length + (i < k ? MathF.PI / 2 * TurnRadius : 0);
        return d;
    }

    public static float SnapDistance(float d) => MathF.Max(0, MathF.Round(d / Snap) * Snap);

    // ------------------------------------------------------------------ editing

    /// <summary>Every edit goes through here: refused on a read-only document, one undo step, the version bumped.</summary>
    string? Edit(Func<JsonObject, string?> change)
    {
        if (ReadOnly) return "the track is read-only: it had problems when it was opened";
        var before = Text;
        var error = change(_root!);
        _text = null;
        if (error != null)
        {
            // A refused edit leaves nothing behind.
            _root = (JsonObject)JsonNode.Parse(before)!;
            return error;
        }
        if (string.Equals(Text, before, StringComparison.Ordinal)) return null;
        // A drag is one step however many frames it moves the item.
        if (!_grouping || !_groupStepTaken) _undo.Add(before);
        _groupStepTaken = true;
        _redo.Clear();
        Version++;
        return null;
    }

    /// <summary>The edits until <see cref="EndGroup"/> undo as one step (a drag).</summary>
    public void BeginGroup() { _grouping = true; _groupStepTaken = false; }
    public void EndGroup() { _grouping = false; _groupStepTaken = false; }

    public bool Undo() => Step(_undo, _redo);
    public bool Redo() => Step(_redo, _undo);

    bool Step(List<string> from, List<string> to)
    {
        if (from.Count == 0 || _root == null) return false;
        to.Add(Text);
        _root = (JsonObject)JsonNode.Parse(from[^1])!;
        from.RemoveAt(from.Count - 1);
        _text = null;
        Version++;
        return true;
    }

    /// <summary>Places an item of <paramref name="kind"/> at a distance (snapped), its required parameters filled in; returns its index, or −1 with the reason.</summary>
    public int AddItem(string kind, float at, out string? error, float offsetX = 0, float offsetY = 0)
    {
        int index = -1;
        error = Edit(root =>
        {
            var t = ItemCatalog.Find(kind);
            if (t == null) return $"unknown item \"{kind}\"";
            var item = new JsonObject { ["item"] = kind, ["at"] = N(SnapDistance(at)) };
            if (offsetX != 0 || offsetY != 0) item["offset"] = new JsonArray(N(offsetX), N(offsetY));
            var ps = new JsonObject();
            foreach (var p in t.Params.Where(p => p.Required)) ps[p.Name] = RequiredStarter(p);
            if (ps.Count > 0) item["params"] = ps;
            var items = ItemList;
            if (items.Count >= LevelLimits.MaxItems) return $"a track may have at most {LevelLimits.MaxItems} items";
            items.Add(item);
            index = items.Count - 1;
            return null;
        });
        return error == null ? index : -1;
    }

    /// <summary>A first value for a parameter that has no default, so that a placed item reads.</summary>
    static JsonNode RequiredStarter(ItemParam p) => p.Kind switch
    {
        ParamKind.Integer or ParamKind.Number => JsonValue.Create(Math.Clamp(0, p.Min, p.Max))!,
        ParamKind.Choice => JsonValue.Create(p.Choices.FirstOrDefault() ?? "")!,
        ParamKind.Points => new JsonArray(Enumerable.Range(0, Math.Max(1, (int)p.Min)).Select(i => (JsonNode)new JsonArray(JsonValue.Create(i * 2), JsonValue.Create(0), JsonValue.Create(0))).ToArray()),
        ParamKind.Gradients => new JsonArray(new JsonArray(JsonValue.Create(GamePalette.WhiteHex))),
        ParamKind.Text => JsonValue.Create("path1")!,
        _ => JsonValue.Create(false)!,
    };

    public string? RemoveItem(int i) => Edit(_ => { CheckIndex(i); ItemList.RemoveAt(i); return null; });

    /// <summary>Moves an item to a distance along the path, snapped; a share ("35%") becomes a distance.</summary>
    public string? MoveItem(int i, float at) => Edit(_ =>
    {
        CheckIndex(i);
        ItemNode(i)["at"] = N(SnapDistance(at));
        return null;
    });

    /// <summary>Sets the offset across the path (right, up); a zero offset is removed.</summary>
    public string? SetOffset(int i, float x, float y) => Edit(_ =>
    {
        CheckIndex(i);
        var node = ItemNode(i);
        if (x == 0 && y == 0) { node.Remove("offset"); return null; }
        if (MathF.Abs(x) > 100 || MathF.Abs(y) > 100) return "an offset of more than 100 units leaves the track";
        SetKeyed(node, "offset", new JsonArray(N(x), N(y)), new[] { "item", "at", "offset", "params", "note" });
        return null;
    });

    /// <summary>Sets one of the item's parameters, checked against its type and range; null clears it back to the default.</summary>
    public string? SetParam(int i, string name, JsonNode? value) => Edit(_ =>
    {
        CheckIndex(i);
        var node = ItemNode(i);
        var t = ItemCatalog.Find(ItemKind(i));
        var p = t?.FindParam(name);
        if (p == null) return $"item \"{ItemKind(i)}\" has no parameter \"{name}\"";
        var ps = node["params"] as JsonObject;
        if (value == null)
        {
            if (p.Required) return $"\"{name}\" has no default: it must be given";
            ps?.Remove(name);
            if (ps is { Count: 0 }) node.Remove("params");
            return null;
        }
        if (Refuse(p, value) is { } why) return why;
        if (ps == null) { ps = new JsonObject(); SetKeyed(node, "params", ps, new[] { "item", "at", "offset", "params", "note" }); }
        ps[name] = value;
        return null;
    });

    /// <summary>Why a value does not fit a parameter (its kind, its range, its choices), or null.</summary>
    public static string? Refuse(ItemParam p, JsonNode value)
    {
        var kind = value.GetValueKind();
        switch (p.Kind)
        {
            case ParamKind.Bool:
                return kind is JsonValueKind.True or JsonValueKind.False ? null : "expected true or false";
            case ParamKind.Choice:
                return kind == JsonValueKind.String && p.Choices.Contains(value.GetValue<string>()) ? null : $"expected one of {string.Join(", ", p.Choices)}";
            case ParamKind.Text:
                return kind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetValue<string>()) ? null : "expected a name";
            case ParamKind.Number or ParamKind.Integer:
                if (kind != JsonValueKind.Number) return "expected a number";
                double d = D(value);
                if (p.Kind == ParamKind.Integer && d != Math.Floor(d)) return "expected a whole number";
                if (d < p.Min || d > p.Max) return $"{Fmt(d)} is out of range {Fmt(p.Min)} to {Fmt(p.Max)}";
                return null;
            default:
                return kind == JsonValueKind.Array ? null : "expected a list";
        }
    }

    /// <summary>Sets a run's length (snapped); the items after it move with the rest of the path.</summary>
    public string? SetRunLength(int k, float length) => Edit(root =>
    {
        var runs = Runs;
        if (k < 0 || k >= runs.Count) return $"there is no run {k}";
        length = SnapDistance(length);
        if (length < MinRun || length > MaxRun) return $"a run is {Fmt(MinRun)} to {Fmt(MaxRun)} units long";
        float end = RunEnd(k), delta = length - runs[k].Length;
        ((JsonArray)root["runs"]!)[k] = $"{runs[k].Mode} {Fmt(length)}";
        ShiftItemsFrom(end - (delta < 0 ? -delta : 0), delta);
        return null;
    });

    /// <summary>Adds a run at the end, turning the other way from the last one; the finish keeps its distance from the end.</summary>
    public string? AddRun(float length) => Edit(root =>
    {
        if (root["runs"] is not JsonArray a) return "the track is given as control points: runs cannot be added";
        if (a.Count >= LevelLimits.MaxRuns) return $"a path may have at most {LevelLimits.MaxRuns} runs";
        length = SnapDistance(length);
        if (length < MinRun || length > MaxRun) return $"a run is {Fmt(MinRun)} to {Fmt(MaxRun)} units long";
        var runs = Runs;
        string mode = runs.Count == 0 || runs[^1].Mode == Tags.left ? Tags.forward : Tags.left;
        float before = RunsLength();
        a.Add($"{mode} {Fmt(length)}");
        MoveFinish(before, RunsLength());
        return null;
    });

    /// <summary>Removes the last run (a track keeps at least one); the finish keeps its distance from the end.</summary>
    public string? RemoveLastRun() => Edit(root =>
    {
        if (root["runs"] is not JsonArray a) return "the track is given as control points";
        if (a.Count <= 1) return "a track needs at least one run";
        float before = RunsLength();
        a.RemoveAt(a.Count - 1);
        MoveFinish(before, RunsLength());
        return null;
    });

    void ShiftItemsFrom(float from, float delta)
    {
        if (delta == 0) return;
        foreach (var node in ItemList.OfType<JsonObject>())
            if (node["at"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
            {
                double at = D(v);
                if (at >= from) node["at"] = N(at + delta);
            }
    }

    void MoveFinish(float oldLength, float newLength)
    {
        foreach (var node in ItemList.OfType<JsonObject>())
            if ((string?)node["item"] == "finish" && node["at"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
                node["at"] = N(Math.Max(0, D(v) + newLength - oldLength));
    }

    // ------------------------------------------------------------------ track settings

    public string? SetName(string name) => string.IsNullOrWhiteSpace(name) ? "a track needs a name" : Edit(r => Put(r, "name", name));
    public string? SetSetAndOrder(string set, int order) =>
        !Enum.GetNames<LevelSet>().Contains(set) ? $"the set is one of {string.Join(", ", Enum.GetNames<LevelSet>())}"
        : order < 1 || order > 10_000 ? "the order is 1 to 10000"
        : Edit(r => { Put(r, "set", set); Put(r, "order", N(order)); return null; });
    public string? SetPlayerType(string ring) =>
        !Enum.GetNames<playerType>().Contains(ring) ? $"the ring is one of {string.Join(", ", Enum.GetNames<playerType>())}" : Edit(r => Put(r, "playerType", ring));

    /// <summary>The scenery rows' style (city, park, towers), or null for none; the rows' own spacing is kept.</summary>
    public string? SetScenery(string? style) =>
        style != null && Array.IndexOf(LevelReader.SceneryStyles, style) < 0 ? $"the scenery style is one of {string.Join(", ", LevelReader.SceneryStyles)}"
        : Edit(r =>
        {
            if (style == null) { r.Remove("scenery"); return null; }
            var sc = r["scenery"] as JsonObject ?? new JsonObject();
            sc["style"] = style;
            return Put(r, "scenery", sc);
        });

    /// <summary>Progress markers every N % (N divides 100), or null for none.</summary>
    public string? SetMarkers(int? every) =>
        every is { } n && (n < 1 || n > 50 || 100 % n != 0) ? "markers come every N% with N dividing 100 (1 to 50)"
        : Edit(r => every == null ? Drop(r, "markers") : Put(r, "markers", $"every {every}%"));

    public string? SetFinishCrowd(bool on) => Edit(r => Put(r, "finishCrowd", on));
    public string? SetSkyline(bool on) => Edit(r => Put(r, "skyline", on ? "outer" : "none"));

    /// <summary>Living scenery on (every so many units, or null for six spread over the track) or off.</summary>
    public string? SetLiving(bool on, float? every = null) =>
        every is { } e && (e < 15 || e > 500) ? "living scenery comes every 15 to 500 units"
        : Edit(r =>
        {
            if (!on) return Drop(r, "living");
            var lv = new JsonObject();
            if (every != null) lv["every"] = N(every.Value);
            return Put(r, "living", lv);
        });

    static string? Drop(JsonObject r, string key) { r.Remove(key); return null; }

    /// <summary>Sets a root field; a new one goes where the file format's order puts it.</summary>
    static string? Put(JsonObject r, string key, JsonNode? value)
    {
        SetKeyed(r, key, value, s_rootOrder);
        return null;
    }

    static void SetKeyed(JsonObject o, string key, JsonNode? value, string[] order)
    {
        if (value?.Parent != null) value = value.DeepClone();
        if (o.ContainsKey(key)) { o[key] = value; return; }
        int rank = Array.IndexOf(order, key), at = o.Count;
        int index = 0;
        foreach (var (k, _) in o)
        {
            int r = Array.IndexOf(order, k);
            if (r > rank) { at = index; break; }
            index++;
        }
        o.Insert(at, key, value);
    }

    void CheckIndex(int i)
    {
        if (i < 0 || i >= ItemCount) throw new ArgumentOutOfRangeException(nameof(i), $"there is no item {i}");
    }

    /// <summary>A number an edit writes: two decimals at most (distances are snapped finer than that already).</summary>
    static JsonNode N(double d) => JsonValue.Create(Math.Round(d, 2))!;

    /// <summary>A number node's value, whichever way it was made (read from the file or by an edit).</summary>
    internal static double D(JsonNode? n) => n switch
    {
        JsonValue v when v.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number => e.GetDouble(),
        JsonValue v when v.TryGetValue(out double d) => d,
        JsonValue v when v.TryGetValue(out int i) => i,
        JsonValue v when v.TryGetValue(out float f) => f,
        _ => 0,
    };
    static string Fmt(double d) => TrackFormat.Number(d);

    // ------------------------------------------------------------------ saving

    /// <summary>Writes the document to another file (the unsaved edits kept at quit), leaving where it saves as it is; null or the reason it failed.</summary>
    public string? WriteCopy(string path) => WriteAtomically(Path.GetFullPath(path), new UTF8Encoding(false).GetBytes(Text));

    /// <summary>A temporary file in the same folder, flushed, then renamed over the target: a crash leaves the old file or the new one.</summary>
    static string? WriteAtomically(string full, byte[] bytes)
    {
        string temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + ".saving-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return $"cannot save {Path.GetFileName(full)}: {e.Message}";
        }
    }

    /// <summary>Whether the file on disk is no longer what was opened or last saved (another program wrote it).</summary>
    public bool ChangedOnDisk()
    {
        if (FilePath == null) return false;
        byte[]? now;
        try { now = File.Exists(FilePath) ? SHA256.HashData(File.ReadAllBytes(FilePath)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (_diskHash == null) return now != null;
        return now == null || !now.AsSpan().SequenceEqual(_diskHash);
    }

    /// <summary>
    /// Writes the document (to <paramref name="path"/>, or where it came from) through a temporary file in the
    /// same folder and a rename, so a crash leaves the old file or the new one. A file that changed on disk
    /// since it was opened is not overwritten unless <paramref name="overwriteChanged"/>.
    /// </summary>
    public SaveOutcome Save(out string? error, string? path = null, bool overwriteChanged = false)
    {
        error = null;
        if (ReadOnly) { error = "the track is read-only: it had problems when it was opened"; return SaveOutcome.ReadOnly; }
        path ??= FilePath;
        if (path == null) { error = "no file to save to"; return SaveOutcome.Failed; }
        bool sameFile = FilePath != null && Path.GetFullPath(path) == Path.GetFullPath(FilePath);
        if (!overwriteChanged && (sameFile ? ChangedOnDisk() : File.Exists(path)))
        {
            error = sameFile ? $"{Path.GetFileName(path)} changed on disk since it was opened" : $"{Path.GetFileName(path)} already exists";
            return SaveOutcome.ChangedOnDisk;
        }
        var bytes = new UTF8Encoding(false).GetBytes(Text);
        string full = Path.GetFullPath(path);
        if (WriteAtomically(full, bytes) is { } why) { error = why; return SaveOutcome.Failed; }
        FilePath = full;
        _savedText = Text;
        _diskHash = SHA256.HashData(bytes);
        return SaveOutcome.Saved;
    }
}
