using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Automation;

/// <summary>
/// The automation interface: one JSON request per line, one JSON reply line each, in order —
/// <c>{"ok":true,"value":…}</c> or <c>{"ok":false,"error":"…"}</c>, with the request's <c>"id"</c> echoed. A bad
/// request, or game code that throws while serving it, is an error reply; the session goes on.
/// Input set before stepping (pointer, keys) is seen by the next frame, as the runtime clears one-frame input
/// at the end of each frame. A key sent with <c>key</c> is a tap: down in the next frame, released after it.
/// <para>Ops: <c>step</c> frames [dt] · <c>run</c> seconds · <c>until</c> path equals timeout · <c>get</c> path ·
/// <c>set</c> path value · <c>call</c> path [args] · <c>click</c> name · <c>pointer</c> down · <c>drag</c> dy frames ·
/// <c>key</c> key · <c>find</c> tag|name · <c>scene</c> · <c>prefs</c> [set] · <c>services</c> · <c>screenshot</c> path ·
/// <c>quit</c>, plus the game's own (<see cref="DriveOptions.ExtraOps"/>). Stepping ops answer
/// {frames, frame, time}; <c>until</c> answers {frames, value}; <c>pointer</c> and <c>drag</c> answer {down, position}.</para>
/// </summary>
public sealed class DriveSession
{
    static readonly JsonSerializerOptions ReplyFormat = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = false };

    readonly HeadlessHost _host;
    readonly DriveOptions _options;
    readonly DriveValues _values;
    readonly DrivePath _paths;
    readonly DriveInvoker _invoker;
    readonly Dictionary<string, Func<DriveRequest, JsonNode?>> _ops;
    readonly List<Key> _tapped = new();
    readonly Action<float> _frame;

    public DriveSession(HeadlessHost host, DriveOptions options)
    {
        _host = host;
        _options = options;
        _frame = Frame;
        var rt = host.Runtime;
        _values = new DriveValues(rt);
        _paths = new DrivePath(rt, new DriveMembers(options.TypeAssemblies.Append(typeof(Runtime).Assembly)));
        _invoker = new DriveInvoker(_values);
        _ops = new(StringComparer.Ordinal)
        {
            ["step"] = Step, ["run"] = RunSeconds, ["until"] = Until, ["get"] = Get, ["set"] = Set, ["call"] = Call,
            ["click"] = Click, ["pointer"] = Pointer, ["drag"] = Drag, ["key"] = KeyTap, ["wheel"] = Wheel, ["find"] = Find,
            ["scene"] = _ => SceneInfo(), ["prefs"] = Prefs, ["services"] = Services, ["screenshot"] = Screenshot,
            ["quit"] = _ => { QuitRequested = true; return null; },
        };
        foreach (var name in options.ExtraOps.Keys)
            if (_ops.ContainsKey(name)) throw new ArgumentException($"Extra op '{name}' would hide the built-in op of that name.", nameof(options));
        rt.Input.PointerPosition = rt.ScreenSize / 2;
    }

    /// <summary>True once a <c>quit</c> request was answered.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Reads requests until end of input or <c>quit</c>; blank lines are skipped. Each reply is flushed at once.</summary>
    public void Run(TextReader input, TextWriter output)
    {
        while (!QuitRequested && input.ReadLine() is { } line)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            output.WriteLine(Execute(line));
            output.Flush();
        }
    }

    /// <summary>Serves one request line and returns its reply line.</summary>
    public string Execute(string line)
    {
        JsonNode? id = null;
        bool hasId = false;
        string op = "request";
        try
        {
            JsonNode? parsed;
            try { parsed = JsonNode.Parse(line); }
            catch (JsonException e) { return Reply(false, null, $"not JSON: {e.Message}", false, null); }
            if (parsed is not JsonObject request) return Reply(false, null, "a request is a JSON object, such as {\"op\":\"scene\"}", false, null);
            // Text that is not whole UTF-16 (a lone surrogate written as an escape) parses, but no name or string in
            // the request can then be read: refused as a whole, with the id echoed as it was sent.
            if (RequestText.Broken(line, out string? rawId) is string where)
                return Reply(false, null, $"the request holds text that is not valid Unicode (a lone surrogate) {where}", rawId != null, null, rawId);
            if (request.TryGetPropertyValue("id", out var given)) { hasId = true; id = given?.DeepClone(); }
            if (!request.TryGetPropertyValue("op", out var opNode) || opNode is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
                return Reply(false, null, "missing field 'op' (a string)", hasId, id);
            op = v.GetValue<string>();
            _host.Runtime.MakeCurrent();
            JsonNode? value;
            if (_ops.TryGetValue(op, out var handler)) value = handler(new DriveRequest(op, request));
            else if (_options.ExtraOps.TryGetValue(op, out var extra)) value = extra(request);
            else return Reply(false, null, $"unknown op '{op}'", hasId, id);
            return Reply(true, value, null, hasId, id);
        }
        catch (DriveException e) { return Reply(false, null, e.Message, hasId, id); }
        catch (TargetInvocationException e) when (e.InnerException != null) { return Reply(false, null, Failure(op, e.InnerException), hasId, id); }
        catch (Exception e) { return Reply(false, null, Failure(op, e), hasId, id); }
    }

    static string Failure(string op, Exception e) => $"{op} failed: {e.GetType().Name}: {e.Message}";

    /// <summary>Errors that quote what a request sent (a path, a name) stop at this many characters.</summary>
    public const int MaxErrorLength = 400;

    static string Reply(bool ok, JsonNode? value, string? error, bool hasId, JsonNode? id, string? rawId = null)
    {
        if (rawId != null) return RawIdReply(Shorten(error ?? ""), rawId);
        var reply = new JsonObject { ["ok"] = ok };
        if (hasId) reply["id"] = id;
        if (ok) reply["value"] = value;
        else reply["error"] = Shorten(error ?? "");
        try { return reply.ToJsonString(ReplyFormat); }
        catch (Exception e)
        {
            // A string that is not whole UTF-16 (a lone surrogate) cannot be written; the id may be one.
            var fallback = new JsonObject { ["ok"] = false, ["error"] = $"the reply could not be written: {e.Message}" };
            if (hasId) fallback["id"] = id?.DeepClone();
            try { return fallback.ToJsonString(ReplyFormat); }
            catch (Exception)
            {
                fallback.Remove("id");
                return fallback.ToJsonString(ReplyFormat);
            }
        }
    }

    /// <summary>An error reply whose id is the request's own JSON text (it holds text no string can).</summary>
    static string RawIdReply(string error, string rawId)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = ReplyFormat.Encoder }))
        {
            w.WriteStartObject();
            w.WriteBoolean("ok", false);
            w.WritePropertyName("id");
            w.WriteRawValue(rawId, skipInputValidation: true);
            w.WriteString("error", error);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>"get: no type named 'aaaa…' … (10485760 characters in all)": a huge request is not echoed back whole.</summary>
    internal static string Shorten(string error)
    {
        if (error.Length <= MaxErrorLength) return error;
        int cut = MaxErrorLength - 40;
        if (char.IsHighSurrogate(error[cut - 1])) cut--;
        return $"{error[..cut]}… ({error.Length} characters in all)";
    }

    Runtime Rt => _host.Runtime;

    // ---------------------------------------------------------------- time

    void Frame(float dt)
    {
        _host.Step(1, dt);
        _options.Window?.Draw();
        foreach (var k in _tapped) Rt.Input.HoldKey(k, false);
        _tapped.Clear();
    }

    JsonObject Clock(int frames) => new()
    {
        ["frames"] = frames,
        ["frame"] = Rt.Time.FrameCount,
        ["time"] = Math.Round(Rt.Time.TimeSinceStart, 6),
    };

    JsonNode? Step(DriveRequest r)
    {
        int frames = r.Int("frames", 0, DriveLimits.MaxFrames);
        float dt = (float)(r.OptionalNumber("dt", 0, DriveLimits.MaxFrameTime) ?? _host.FrameTime);
        for (int i = 0; i < frames; i++) Frame(dt);
        return Clock(frames);
    }

    /// <summary>
    /// Whole frames until that much game time has passed (frame count × frame time while game time stands still). It
    /// returns when a component or a video stops time on the way, and gives up after <see cref="DriveLimits.MaxFrames"/>
    /// frames when time crawls.
    /// </summary>
    JsonNode? RunSeconds(DriveRequest r)
    {
        double seconds = r.Number("seconds", 0, DriveLimits.MaxSeconds);
        double end = Rt.Time.TimeSinceStart + seconds - 1e-9;
        int frames = _host.Run(seconds, _frame, DriveLimits.MaxFrames);
        if (frames == DriveLimits.MaxFrames && Rt.Time.TimeSinceStart < end && !_host.GameTimeStopped)
            throw new DriveException($"run: {seconds} s of game time did not pass within {DriveLimits.MaxFrames} frames (time scale {Rt.Time.TimeScale})");
        return Clock(frames);
    }

    JsonNode? Until(DriveRequest r)
    {
        var path = r.String("path");
        var expected = r.Node("equals");
        double timeout = r.Number("timeout", 0, DriveLimits.MaxSeconds);
        double waited = 0;
        int frames = 0;
        while (true)
        {
            string last;
            try
            {
                var now = _values.ToJson(_paths.Resolve(path).Value);
                if (JsonSame(now, expected)) return new JsonObject { ["frames"] = frames, ["value"] = now };
                last = now?.ToJsonString(ReplyFormat) ?? "null";
            }
            catch (DriveException e) { last = $"unresolved ({e.Message})"; }
            if (waited >= timeout - 1e-9 || frames == DriveLimits.MaxFrames)
                throw new DriveException($"until: {path} did not become {expected?.ToJsonString(ReplyFormat) ?? "null"} within {timeout} s ({frames} frames); last value {last}");
            Frame(_host.FrameTime);
            frames++;
            waited += Rt.Time.DeltaTime > 0 ? Rt.Time.DeltaTime : _host.FrameTime;
        }
    }

    /// <summary>JSON equality with numbers compared by value (1 equals 1.0).</summary>
    static bool JsonSame(JsonNode? a, JsonNode? b)
    {
        var ka = a?.GetValueKind() ?? JsonValueKind.Null;
        var kb = b?.GetValueKind() ?? JsonValueKind.Null;
        if (ka != kb) return false;
        switch (ka)
        {
            case JsonValueKind.Null: return true;
            case JsonValueKind.Number: return NumberOf(a!) == NumberOf(b!);
            case JsonValueKind.Array:
                var x = a!.AsArray(); var y = b!.AsArray();
                if (x.Count != y.Count) return false;
                for (int i = 0; i < x.Count; i++) if (!JsonSame(x[i], y[i])) return false;
                return true;
            case JsonValueKind.Object:
                var o = a!.AsObject(); var p = b!.AsObject();
                if (o.ContainsKey("object") && p.ContainsKey("object")) return SameReference(o, p);
                if (o.Count != p.Count) return false;
                foreach (var (key, val) in o)
                    if (!p.TryGetPropertyValue(key, out var other) || !JsonSame(val, other)) return false;
                return true;
            default: return JsonNode.DeepEquals(a, b);
        }
    }

    /// <summary>
    /// Two object references (as <c>get</c> writes them, or as a caller writes one: {"object": name}, with "path"
    /// optional) name the same object: same name, same path where both give one, both destroyed or neither.
    /// </summary>
    static bool SameReference(JsonObject a, JsonObject b)
    {
        static bool Destroyed(JsonObject o) => o["destroyed"] is JsonValue v && v.GetValueKind() == JsonValueKind.True;
        if (!JsonNode.DeepEquals(a["object"], b["object"]) || Destroyed(a) != Destroyed(b)) return false;
        return !a.ContainsKey("path") || !b.ContainsKey("path") || JsonNode.DeepEquals(a["path"], b["path"]);
    }

    // Nodes made in code hold a long or a double, parsed ones a JSON element: read all through the text.
    static double NumberOf(JsonNode n) => double.Parse(n.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- fields and operations

    JsonNode? Get(DriveRequest r) => _values.ToJson(_paths.Resolve(r.String("path")).Value);

    JsonNode? Set(DriveRequest r)
    {
        var path = r.String("path");
        var node = _paths.Resolve(path);
        DrivePath.CheckWritable(node);
        DrivePath.Write(node, _values.FromJson(r.Node("value"), node.ValueType, path));
        return null;
    }

    JsonNode? Call(DriveRequest r)
    {
        var target = _paths.ResolveCall(r.String("path"));
        return _invoker.Call(target, r.OptionalArray("args") ?? new JsonArray());
    }

    // ---------------------------------------------------------------- input

    JsonNode? Click(DriveRequest r)
    {
        var name = r.String("name");
        Button? locked = null;
        foreach (var go in Rt.AllObjects())
        {
            if (go.Name != name || !go.ActiveInHierarchy) continue;
            var b = go.GetComponent<Button>();
            if (b == null || go.GetComponentInParent<Canvas>() is { Enabled: false }) continue;
            if (!b.Interactable) { locked ??= b; continue; }
            if (b.Click()) return null;
        }
        throw new DriveException(locked != null ? $"click: button '{name}' is not interactable" : $"click: no active, visible button named '{name}'");
    }

    JsonNode? Pointer(DriveRequest r)
    {
        // Optional "x" and "y" (pixels from the bottom-left) move the pointer first, as a real pointer would.
        // Every field is read before anything changes: a refused request leaves the pointer as it was.
        var p = Rt.Input.PointerPosition;
        double x = r.OptionalNumber("x", -DriveLimits.MaxDrag, DriveLimits.MaxDrag) ?? p.X;
        double y = r.OptionalNumber("y", -DriveLimits.MaxDrag, DriveLimits.MaxDrag) ?? p.Y;
        bool? down = r.Has("down") ? r.Bool("down") : null;
        if (r.Has("x") || r.Has("y")) Rt.Input.MovePointer(new Vector2((float)x, (float)y));
        if (down is bool d) Rt.Input.SetPrimary(d);
        return PointerState();
    }

    /// <summary>Rolls the mouse wheel for the next frame: positive notches roll away from the user (toward the top).</summary>
    JsonNode? Wheel(DriveRequest r)
    {
        Rt.Input.ScrollWheel += (float)r.Number("notches", -DriveLimits.MaxWheelNotches, DriveLimits.MaxWheelNotches);
        return null;
    }

    JsonNode? Drag(DriveRequest r)
    {
        double dy = r.Number("dy", -DriveLimits.MaxDrag, DriveLimits.MaxDrag);
        int frames = r.Int("frames", 1, DriveLimits.MaxFrames);
        var input = Rt.Input;
        if (!input.PrimaryHeld) throw new DriveException("drag: the pointer is not held (send {\"op\":\"pointer\",\"down\":true} first)");
        var start = input.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            input.MovePointer(start + new Vector2(0, (float)(dy * i / frames)));
            Frame(_host.FrameTime);
        }
        return PointerState();
    }

    JsonObject PointerState() => new()
    {
        ["down"] = Rt.Input.PrimaryHeld,
        ["position"] = _values.ToJson(Rt.Input.PointerPosition),
    };

    JsonNode? KeyTap(DriveRequest r)
    {
        var name = r.String("key");
        var key = string.Equals(name, "Esc", StringComparison.OrdinalIgnoreCase) ? Key.Escape
            : Enum.GetValues<Key>().FirstOrDefault(k => k != Key.None && string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase));
        if (key == Key.None) throw new DriveException($"key: unknown key '{name}' (use a name such as Space, Escape, Up, A, Alpha1, F1, PadA)");
        // "hold": true presses it and keeps it held over the next frames, false lets it go; without it, a tap.
        if (r.Has("hold"))
        {
            bool hold = r.Bool("hold");
            if (hold) Rt.Input.PressKey(key);
            else Rt.Input.HoldKey(key, false);
            _tapped.Remove(key);
            return null;
        }
        Rt.Input.PressKey(key);
        if (!_tapped.Contains(key)) _tapped.Add(key);
        return null;
    }

    // ---------------------------------------------------------------- the world

    JsonNode? Find(DriveRequest r)
    {
        var tag = r.OptionalString("tag");
        var name = r.OptionalString("name");
        if (tag == null && name == null) throw new DriveException("find: give a 'tag' or a 'name'");
        var list = new JsonArray();
        foreach (var go in Rt.AllObjects())
        {
            if (go.IsDestroyed || (tag != null && go.Tag != tag) || (name != null && go.Name != name)) continue;
            list.Add(new JsonObject
            {
                ["name"] = go.Name,
                ["tag"] = go.Tag,
                ["active"] = go.ActiveInHierarchy,
                ["position"] = _values.ToJson(go.Transform.Position),
                ["path"] = go.HierarchyPath,
            });
        }
        return list;
    }

    JsonObject SceneInfo()
    {
        var s = Rt.Scenes.Active;
        return new JsonObject
        {
            ["index"] = s.BuildIndex,
            ["name"] = s.Name,
            ["frame"] = Rt.Time.FrameCount,
            ["time"] = Math.Round(Rt.Time.TimeSinceStart, 6),
        };
    }

    JsonNode? Prefs(DriveRequest r)
    {
        var store = Rt.Services.Settings;
        if (r.OptionalObject("set") is { } set)
        {
            var writes = new List<(string, int)>();
            foreach (var (key, val) in set)
            {
                if (val is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<int>(out var i))
                    throw new DriveException($"prefs: '{key}' must be a whole number (32-bit), got {val?.ToJsonString() ?? "null"}");
                writes.Add((key, i));
            }
            foreach (var (key, i) in writes) store.SetInt(key, i);
            if (store.SaveProblem is string problem)
                throw new DriveException($"prefs: the values are set for this session but could not be saved: {problem}");
        }
        var o = new JsonObject();
        foreach (var (key, val) in store.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal)) o[key] = val;
        return o;
    }

    /// <summary>The game's report of what its services received, with the diagnostic log lines added as "log".</summary>
    JsonNode? Services(DriveRequest r)
    {
        var report = _options.ServicesReport?.Invoke()?.DeepClone();
        var o = report as JsonObject ?? new JsonObject();
        if (report != null && report is not JsonObject) o["report"] = report;
        var lines = new JsonArray();
        lock (Rt.Log.Lines) foreach (var l in Rt.Log.Lines) lines.Add(l);
        o["log"] = lines;
        return o;
    }

    JsonNode? Screenshot(DriveRequest r)
    {
        var window = _options.Window ?? throw new DriveException("no window (start drive with --window)");
        var path = Path.GetFullPath(r.String("path"));
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new DriveException("screenshot: the path must end in .png");
        if (!Directory.Exists(Path.GetDirectoryName(path))) throw new DriveException($"screenshot: no folder {Path.GetDirectoryName(path)}");
        window.SaveScreenshot(path);
        return path;
    }
}
