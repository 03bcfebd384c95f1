/*
 * Parses the text of a level file and checks it field by field, building a level definition only
 * if all of it holds. Read parses the JSON, looks for duplicate keys and excessive counts, then
 * hands the root to ReadRoot, which reads the header fields, layout, dressing and items in turn.
 * ReadItems goes through ReadPlacement to ReadDistance and ReadParams, and all of them rest on the
 * small readers at the end. The methods share no mutable state but the sink: a reader that fails
 * adds a problem and returns null, and several callers compare the sink's count before and after
 * to learn whether anything below them failed.
 */
using System.Globalization;
using System.Text.Json;

namespace Lumorra.Game.Content.Levels.Format;

/// <summary>
/// Reads a level file into a <see cref="LevelDefinition"/>. Level files are outside input: nothing here
/// throws on bad content; every problem goes to the sink with its JSON path, and reading goes on so that
/// one run reports them all. Returns null when a problem leaves the level unusable.
/// </summary>
public static partial class LevelReader
{
    /// <summary>
    /// A new root field must be added here as well as read, or UnknownFields reports it and the
    /// level is refused.
    /// </summary>
    static readonly string[] s_rootFields = { "$schema", "name", "set", "order", "playerType", "breakableObjCount", "roadWidth", "path", "runs", "turnRadius", "markers", "scenery", "skyline", "finishCrowd", "living", "items" };
    /// <summary>
    /// "note" is accepted but not read, which leaves room for remarks in the file.
    /// </summary>
    static readonly string[] s_placementFields = { "item", "at", "offset", "params", "note" };

    /// <summary>
    /// Comments and trailing commas are allowed because people write these files by hand. Nesting
    /// deeper than 32 makes the parser throw, which Read reports as invalid JSON; it also bounds
    /// the recursion of the duplicate key check.
    /// </summary>
    static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    /// <summary>
    /// Duplicate keys are reported before ReadRoot takes its count, so they alone don't make the
    /// result null: a caller must look at the sink as well as at the returned level.
    /// </summary>
    public static LevelDefinition? Read(string file, string text, ProblemSink sink)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, s_options); }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $" (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})" : "";
            sink.Add("$", "not valid JSON" + where + ": " + FirstSentence(e.Message));
            return null;
        }
        // Elements are views into the document and die with it, so the definition must hold only
        // values taken out of them, as it does now.
        using (doc)
        {
            LevelLimits.CheckDuplicateKeys(doc.RootElement, "$", sink);
            // An oversized list ends the reading here, before any points or placements are built
            // from it.
            return LevelLimits.CheckCounts(doc.RootElement, sink) ? ReadRoot(file, doc.RootElement, sink) : null;
        }
    }

    static LevelDefinition? ReadRoot(string file, JsonElement root, ProblemSink sink)
    {
        // TryGetProperty and EnumerateObject throw on anything but an object. CheckCounts lets
        // other kinds through, so this is where a root such as [] is reported.
        if (root.ValueKind != JsonValueKind.Object) { sink.Add("$", $"expected an object, found {Kind(root)}"); return null; }
        int before = sink.Count;
        UnknownFields(root, "$", s_rootFields, sink);
        if (root.TryGetProperty("$schema", out var schema) && schema.ValueKind != JsonValueKind.String)
            sink.Add("$.$schema", $"expected a string (the path of the schema, for editors), found {Kind(schema)}");

        // Every section is read before the result is judged, so one run lists the problems of all
        // of them.
        string? name = RequiredString(root, "$", "name", sink);
        LevelSet? set = RequiredEnum<LevelSet>(root, "$", "set", sink);
        int? order = RequiredInt(root, "$", "order", 1, 10_000, sink);
        playerType? ring = RequiredEnum<playerType>(root, "$", "playerType", sink);
        // The fallback covers both an absent and a bad value; the bad one has been reported, so
        // the count test below still refuses the level.
        int breakables = OptionalInt(root, "$", "breakableObjCount", 0, 10_000, sink) ?? 1;
        float roadWidth = OptionalNumber(root, "$", "roadWidth", 1, 40, sink) ?? LevelFormat.DefaultRoadWidth;
        var layout = ReadLayout(root, sink);
        var dressing = ReadDressing(root, sink);
        var items = ReadItems(root, sink);

        // The count catches problems whose reader returned a fallback, such as a bad road width.
        // The null tests go with it so that the values can be unwrapped below.
        if (sink.Count > before || name == null || set == null || order == null || ring == null || layout == null || items == null) return null;
        return new LevelDefinition
        {
            File = file, Name = name, Set = set.Value, Order = order.Value, PlayerType = ring.Value,
            BreakableObjCount = breakables, RoadWidth = roadWidth, Path = layout.Value.Path, Turns = layout.Value.Turns,
            Dressing = dressing, Items = items,
        };
    }

    // ------------------------------------------------------------------ path

    static Vector3[]? ReadPath(JsonElement root, ProblemSink sink)
    {
        if (!Field(root, "$", "path", JsonValueKind.Array, required: true, sink, out var arr)) return null;
        var points = new List<Vector3>();
        int i = 0;
        bool ok = true;
        foreach (var e in arr.EnumerateArray())
        {
            // Three numbers are required for each point. A bad one is left out of the list but the
            // loop goes on, so all the bad points are reported together.
            var v = ReadVector(e, $"$.path[{i}]", 3, 3, sink);
            if (v == null) ok = false; else points.Add(v.Value);
            i++;
        }
        if (!ok) return null;
        // Reached only when every point was readable, so the count is that of the file.
        if (points.Count < 2) { sink.Add("$.path", $"needs at least 2 points, found {points.Count}"); return null; }
        for (int k = 1; k < points.Count; k++)
        {
            var chord = points[k] - points[k - 1];
            // Points closer than 0.001 units count as the same (the limit is on the squared
            // length). Such a step has no useful direction, so the direction test is skipped.
            if (chord.LengthSquared() < 1e-6f) { sink.Add($"$.path[{k}]", "repeats the point before it"); ok = false; continue; }
            // Tracks run forward (+z) or to the left (−x), and the curves between them blend the two.
            if (chord.Z < -0.01f || chord.X > 0.01f)
            {
                // A step of (-5, 0, 3) passes and (0.5, 0, 10) is refused as going right; the 0.01
                // tolerance forgives small rounding in written coordinates. A step that is both
                // backward and right is reported once, as backward.
                sink.Add($"$.path[{k}]", $"the path goes {(chord.Z < -0.01f ? "backward (−z)" : "right (+x)")} here; runs travel +z (forward) or −x (left)");
                ok = false;
            }
        }
        return ok ? points.ToArray() : null;
    }

    // ------------------------------------------------------------------ items

    static List<Placement>? ReadItems(JsonElement root, ProblemSink sink)
    {
        // An empty array is valid and gives an empty list; a missing field gives null.
        if (!Field(root, "$", "items", JsonValueKind.Array, required: true, sink, out var arr)) return null;
        var list = new List<Placement>();
        int i = 0;
        bool ok = true;
        foreach (var e in arr.EnumerateArray())
        {
            var p = ReadPlacement(e, $"$.items[{i}]", sink);
            if (p == null) ok = false; else list.Add(p);
            i++;
        }
        // One bad item refuses the whole list, but only after the others have been checked too.
        return ok ? list : null;
    }

    /// <summary>
    /// Returns a placement only if nothing was reported for this item since it began, so an unknown
    /// field or a bad offset is enough to refuse it.
    /// </summary>
    static Placement? ReadPlacement(JsonElement e, string at, ProblemSink sink)
    {
        if (e.ValueKind != JsonValueKind.Object) { sink.Add(at, $"expected an object, found {Kind(e)}"); return null; }
        int before = sink.Count;
        UnknownFields(e, at, s_placementFields, sink);
        var itemName = RequiredString(e, at, "item", sink);
        ItemTemplate? template = null;
        if (itemName != null)
        {
            template = ItemCatalog.Find(itemName);
            if (template == null) sink.Add(at + ".item", $"unknown item \"{itemName}\"{Suggest(itemName)}");
        }
        var distance = ReadDistance(e, at, sink);
        Vector3 offset = Vector3.Zero;
        if (e.TryGetProperty("offset", out var off))
        {
            // Two numbers set x and y and leave z at 0; three set them all.
            var v = ReadVector(off, at + ".offset", 2, 3, sink);
            if (v != null) offset = v.Value;
        }
        // Without a template there is nothing to check the parameters against, so an unknown item
        // gives one problem and not one more for each parameter.
        ItemArgs? args = template == null ? null : ReadParams(e, at, template, sink);
        if (sink.Count > before || template == null || distance == null || args == null) return null;
        return new Placement { Template = template, At = distance.Value, Offset = offset, Args = args, JsonPath = at };
    }

    /// <summary>
    /// A number is a distance in units along the path and a string is a share of it; the flag in
    /// the result tells them apart. The share stays a percentage: "35%" becomes 35 with true, not
    /// 0.35.
    /// </summary>
    static PathDistance? ReadDistance(JsonElement e, string at, ProblemSink sink)
    {
        if (!e.TryGetProperty("at", out var v)) { sink.Add(at, "missing field \"at\""); return null; }
        if (v.ValueKind == JsonValueKind.Number)
        {
            double d = v.GetDouble();
            // Only the lower end is tested, since the length of the path is not known to this
            // method.
            if (d < 0) { sink.Add(at + ".at", $"distance {d.ToString(CultureInfo.InvariantCulture)} is before the start of the path"); return null; }
            return new PathDistance((float)d, false);
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.Trim();
            // The sign is cut off and the rest parsed, so "35" without the sign is refused as a
            // string though 35 as a number is a distance. Both 0% and 100% are allowed.
            if (s.EndsWith('%') && double.TryParse(s[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) && pct >= 0 && pct <= 100)
                return new PathDistance((float)pct, true);
            sink.Add(at + ".at", $"expected a distance or a share such as \"35%\" (0% to 100%), found \"{s}\"");
            return null;
        }
        sink.Add(at + ".at", $"expected a number or a percentage string, found {Kind(v)}");
        return null;
    }

    /// <summary>
    /// Works in two passes: over the names in the file, to find those the template doesn't know,
    /// then over the template's parameters, to fill the arguments. On success every parameter of
    /// the template has a value, from the file or from its default.
    /// </summary>
    static ItemArgs? ReadParams(JsonElement e, string at, ItemTemplate template, ProblemSink sink)
    {
        int before = sink.Count;
        var args = new ItemArgs();
        JsonElement ps = default;
        bool has = e.TryGetProperty("params", out ps);
        // A "params" of the wrong kind is then treated as absent, so the required parameters are
        // reported as missing too.
        if (has && ps.ValueKind != JsonValueKind.Object) { sink.Add(at + ".params", $"expected an object, found {Kind(ps)}"); has = false; }
        if (has)
            foreach (var prop in ps.EnumerateObject())
                if (template.FindParam(prop.Name) == null)
                    sink.Add($"{at}.params.{prop.Name}", $"item \"{template.Name}\" has no parameter \"{prop.Name}\"" +
                        (template.Params.Length == 0 ? " (it takes none)" : $" (it takes {string.Join(", ", template.Params.Select(p => p.Name))})"));
        foreach (var p in template.Params)
        {
            string path = $"{at}.params.{p.Name}";
            // The flag must be tested first: the element may be undefined or of another kind here,
            // and TryGetProperty would throw on it.
            if (!has || !ps.TryGetProperty(p.Name, out var v))
            {
                if (p.Required) sink.Add(at + ".params", MissingParamMessage(template, p));
                else args.Set(p.Name, p.Default!);
                continue;
            }
            var value = ReadParam(v, path, p, sink);
            if (value != null) args.Set(p.Name, value);
        }
        return sink.Count > before ? null : args;
    }

    static string MissingParamMessage(ItemTemplate t, ItemParam p) =>
        t.CarriesTag == Tags.levelprogress && p.Name == "percent"
            ? "\"levelprogress\" marker without a percentage: give params.percent (0 to 100)"
            : $"missing parameter \"{p.Name}\" of item \"{t.Name}\"";

    /// <summary>
    /// The boxed type follows the kind: bool, string, Vector3[], Color[][], string[], int or float.
    /// Null always comes with a reported problem, so ReadParams need only skip it.
    /// </summary>
    static object? ReadParam(JsonElement v, string path, ItemParam p, ProblemSink sink)
    {
        switch (p.Kind)
        {
            case ParamKind.Bool:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                sink.Add(path, $"expected true or false, found {Kind(v)}");
                return null;
            case ParamKind.Choice:
                if (v.ValueKind == JsonValueKind.String && p.Choices.Contains(v.GetString(), StringComparer.Ordinal)) return v.GetString()!;
                sink.Add(path, $"expected one of {Quoted(p.Choices)}, found {Describe(v)}");
                return null;
            case ParamKind.Points:
                return ReadPoints(v, path, p, sink);
            case ParamKind.Gradients:
                return ReadGradients(v, path, sink);
            case ParamKind.Text:
                if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
                sink.Add(path, $"expected a name, found {Describe(v)}");
                return null;
            // Collects every wrong name before giving up. An empty array is accepted and gives an
            // empty result.
            case ParamKind.ChoiceList:
                if (v.ValueKind != JsonValueKind.Array) { sink.Add(path, $"expected an array of names, found {Kind(v)}"); return null; }
                var names = new List<string>();
                int before = sink.Count, i = 0;
                foreach (var e in v.EnumerateArray())
                {
                    if (e.ValueKind == JsonValueKind.String && p.Choices.Contains(e.GetString(), StringComparer.Ordinal)) names.Add(e.GetString()!);
                    else sink.Add($"{path}[{i}]", $"expected one of {Quoted(p.Choices)}, found {Describe(e)}");
                    i++;
                }
                return sink.Count > before ? null : names.ToArray();
            default:
                if (v.ValueKind != JsonValueKind.Number) { sink.Add(path, $"expected a number, found {Kind(v)}"); return null; }
                double d = v.GetDouble();
                // JSON has one number type, so 3.0 passes as a whole number and 2.5 doesn't. The
                // bounds are tested before the cast below, because a double outside the range of
                // int has no defined result there.
                if (p.Kind == ParamKind.Integer && (d != Math.Floor(d) || d > int.MaxValue || d < int.MinValue))
                {
                    sink.Add(path, $"expected a whole number, found {d.ToString(CultureInfo.InvariantCulture)}");
                    return null;
                }
                if (d < p.Min || d > p.Max)
                {
                    sink.Add(path, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range {p.Min.ToString(CultureInfo.InvariantCulture)} to {p.Max.ToString(CultureInfo.InvariantCulture)}");
                    return null;
                }
                // The cast to object matters: without it the conditional would have the common
                // type float, and an integer parameter would be boxed as a float.
                return p.Kind == ParamKind.Integer ? (object)(int)d : (float)d;
        }
    }

    /// <summary>
    /// For this kind the parameter's Min and Max bound the number of points, not their coordinates.
    /// The count is tested before the array is allocated.
    /// </summary>
    static Vector3[]? ReadPoints(JsonElement v, string path, ItemParam p, ProblemSink sink)
    {
        if (v.ValueKind != JsonValueKind.Array) { sink.Add(path, $"expected an array of [x, y, z] points, found {Kind(v)}"); return null; }
        int n = v.GetArrayLength();
        if (n < p.Min || n > p.Max) { sink.Add(path, $"expected {p.Min.ToString(CultureInfo.InvariantCulture)} to {p.Max.ToString(CultureInfo.InvariantCulture)} points, found {n}"); return null; }
        var points = new Vector3[n];
        bool ok = true;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var point = ReadVector(e, $"{path}[{i}]", 3, 3, sink);
            if (point == null) ok = false; else points[i] = point.Value;
            i++;
        }
        return ok ? points : null;
    }

    /// <summary>
    /// The gradients may differ in their number of keys, but each needs at least one, and so does
    /// the list.
    /// </summary>
    static Color[][]? ReadGradients(JsonElement v, string path, ProblemSink sink)
    {
        if (v.ValueKind != JsonValueKind.Array) { sink.Add(path, $"expected an array of gradients (arrays of \"#RRGGBB\" keys), found {Kind(v)}"); return null; }
        if (v.GetArrayLength() == 0) { sink.Add(path, "needs at least one gradient"); return null; }
        var gradients = new List<Color[]>();
        bool ok = true;
        int g = 0;
        foreach (var grad in v.EnumerateArray())
        {
            // The index moves on here and not at the end of the loop, because the two checks below
            // leave the round early.
            string at = $"{path}[{g++}]";
            if (grad.ValueKind != JsonValueKind.Array) { sink.Add(at, $"expected an array of \"#RRGGBB\" keys, found {Kind(grad)}"); ok = false; continue; }
            if (grad.GetArrayLength() == 0) { sink.Add(at, "a gradient needs at least one colour key"); ok = false; continue; }
            var keys = new List<Color>();
            int k = 0;
            foreach (var key in grad.EnumerateArray())
            {
                // A key that is not a string and a string that is no colour both give null and
                // share one message.
                var colour = key.ValueKind == JsonValueKind.String ? ParseColour(key.GetString()!) : null;
                if (colour == null) { sink.Add($"{at}[{k}]", $"expected a colour such as \"#FF8800\", found {Describe(key)}"); ok = false; }
                else keys.Add(colour.Value);
                k++;
            }
            gradients.Add(keys.ToArray());
        }
        return ok ? gradients.ToArray() : null;
    }

    /// <summary>
    /// Accepts "#" with six or eight hex digits, so "#FF8800" passes and "#F80" doesn't. Everything
    /// is checked before FromHex is called, so malformed text becomes a problem with a path.
    /// </summary>
    static Color? ParseColour(string s)
    {
        if (s.Length is not (7 or 9) || s[0] != '#') return null;
        for (int i = 1; i < s.Length; i++) if (!char.IsAsciiHexDigit(s[i])) return null;
        return Color.FromHex(s);
    }

    // ------------------------------------------------------------------ small readers

    static Vector3? ReadVector(JsonElement e, string at, int min, int max, ProblemSink sink)
    {
        // Callers pass 2 or 3 as the minimum and 3 as the maximum. A larger maximum would overrun
        // the three-float buffer below.
        string want = min == max ? $"{min} numbers" : $"{min} or {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) { sink.Add(at, $"expected an array of {want}, found {Kind(e)}"); return null; }
        int n = e.GetArrayLength();
        if (n < min || n > max) { sink.Add(at, $"expected {want}, found {n}"); return null; }
        // A component the file leaves out stays 0, which is how a two-number offset gets its z.
        Span<float> v = stackalloc float[3];
        int i = 0;
        bool ok = true;
        foreach (var c in e.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number) { sink.Add($"{at}[{i}]", $"expected a number, found {Kind(c)}"); ok = false; }
            else
            {
                double d = c.GetDouble();
                // Exactly 100000 either way still passes. The limit keeps the later squared
                // lengths and sums well inside the range of a float.
                if (Math.Abs(d) > 100_000) { sink.Add($"{at}[{i}]", "too far out (more than 100000 units)"); ok = false; }
                else v[i] = (float)d;
            }
            i++;
        }
        return ok ? new Vector3(v[0], v[1], v[2]) : null;
    }

    /// <summary>
    /// False means there is no usable value, whether the field is absent or of the wrong kind. An
    /// absent field is reported only if required, at the parent's path; a wrong kind is reported
    /// even for an optional field, at the field's own path. An explicit null is a wrong kind, not
    /// an absence.
    /// </summary>
    static bool Field(JsonElement obj, string at, string name, JsonValueKind kind, bool required, ProblemSink sink, out JsonElement value)
    {
        if (!obj.TryGetProperty(name, out value))
        {
            if (required) sink.Add(at, $"missing field \"{name}\"");
            return false;
        }
        if (value.ValueKind != kind)
        {
            sink.Add($"{at}.{name}", $"expected {KindName(kind)}, found {Kind(value)}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Text of nothing but spaces is refused, but an accepted string is returned untrimmed.
    /// </summary>
    static string? RequiredString(JsonElement obj, string at, string name, ProblemSink sink)
    {
        if (!Field(obj, at, name, JsonValueKind.String, true, sink, out var v)) return null;
        var s = v.GetString()!;
        if (s.Trim().Length == 0) { sink.Add($"{at}.{name}", "must not be empty"); return null; }
        return s;
    }

    /// <summary>
    /// Compares with the member names one by one, by case. Enum parsing would also take numbers
    /// written as text, such as "1".
    /// </summary>
    static T? RequiredEnum<T>(JsonElement obj, string at, string name, ProblemSink sink) where T : struct, Enum
    {
        if (!Field(obj, at, name, JsonValueKind.String, true, sink, out var v)) return null;
        var s = v.GetString()!;
        foreach (var value in Enum.GetValues<T>())
            if (string.Equals(value.ToString(), s, StringComparison.Ordinal)) return value;
        sink.Add($"{at}.{name}", $"expected one of {Quoted(Enum.GetNames<T>())}, found \"{s}\"");
        return null;
    }

    /// <summary>
    /// Tests only for presence, on which OptionalInt is silent; kind, wholeness and range are left
    /// to it.
    /// </summary>
    static int? RequiredInt(JsonElement obj, string at, string name, int min, int max, ProblemSink sink)
    {
        if (!obj.TryGetProperty(name, out _)) { sink.Add(at, $"missing field \"{name}\""); return null; }
        return OptionalInt(obj, at, name, min, max, sink);
    }

    /// <summary>
    /// Null means absent or already reported. A caller that puts a default in its place must also
    /// watch the sink, as ReadRoot does.
    /// </summary>
    static int? OptionalInt(JsonElement obj, string at, string name, int min, int max, ProblemSink sink)
    {
        if (!Field(obj, at, name, JsonValueKind.Number, false, sink, out var v)) return null;
        // Fails on a fraction such as 1.5 and on numbers beyond 32 bits; the raw text is quoted so
        // that the message shows what was written.
        if (!v.TryGetInt32(out int i)) { sink.Add($"{at}.{name}", $"expected a whole number, found {v.GetRawText()}"); return null; }
        if (i < min || i > max) { sink.Add($"{at}.{name}", $"{i} is out of range {min} to {max}"); return null; }
        return i;
    }

    /// <summary>
    /// Both ends of the range are included, and null has the same two meanings as in OptionalInt.
    /// </summary>
    static float? OptionalNumber(JsonElement obj, string at, string name, double min, double max, ProblemSink sink)
    {
        if (!Field(obj, at, name, JsonValueKind.Number, false, sink, out var v)) return null;
        double d = v.GetDouble();
        if (d < min || d > max) { sink.Add($"{at}.{name}", $"{d.ToString(CultureInfo.InvariantCulture)} is out of range {min} to {max}"); return null; }
        return (float)d;
    }

    /// <summary>
    /// Names are compared by case, so "Name" is reported where "name" is known. This is what brings
    /// a misspelt optional field to light, which would otherwise pass as absent.
    /// </summary>
    static void UnknownFields(JsonElement obj, string at, string[] known, ProblemSink sink)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) sink.Add($"{at}.{p.Name}", $"unknown field \"{p.Name}\"");
    }

    /// <summary>
    /// Offers the first catalogue name that differs only by case or shares the first three letters.
    /// Names of three letters or fewer are matched by case alone, as a prefix that short would be
    /// no evidence.
    /// </summary>
    static string Suggest(string name)
    {
        var close = ItemCatalog.Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)
            || (name.Length > 3 && (n.StartsWith(name[..3], StringComparison.OrdinalIgnoreCase))));
        return close == null ? "" : $" (did you mean \"{close}\"?)";
    }

    static string Quoted(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

    /// <summary>
    /// Quotes a string's own text, since a wrong word is easier to find by its spelling, and names
    /// only the kind of anything else.
    /// </summary>
    static string Describe(JsonElement v) => v.ValueKind == JsonValueKind.String ? $"\"{v.GetString()}\"" : Kind(v);

    static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Words for an expected kind, where Kind describes a found element. Kinds without wording here
    /// fall back to the enum name.
    /// </summary>
    static string KindName(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => k.ToString(),
    };

    /// <summary>
    /// The parser appends its own zero-based position to the message, which would contradict the
    /// one Read prints. "'}' is invalid. LineNumber: 2 | BytePositionInLine: 4." becomes "'}' is
    /// invalid".
    /// </summary>
    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
