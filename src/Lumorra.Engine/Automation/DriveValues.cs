/*
 * Converts live engine values to JSON and JSON back to typed values. The public ToJson and
 * ListSequence refill the shared node budget, then the private ToJson and Listed call each other
 * and spend it, so two writes on one instance must not overlap. FromJson goes the other way: it
 * picks a reader by target type, calls itself for array and list elements, and throws a
 * DriveException that names the target when the JSON does not fit. The runtime is needed just to
 * look up scene objects by name. The forms written for vectors, rotations, colours and scene
 * objects are the ones read, so change both directions together.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Automation;

/// <summary>
/// Turns engine and game values into JSON and back: numbers, strings, booleans, null; vectors as arrays;
/// rotations as Euler angles; colours as [r,g,b,a]; enums by name; scene objects as {"object": name};
/// arrays and lists as arrays; anything else reads as its text.
/// </summary>
public sealed class DriveValues(Runtime runtime)
{
    /// <summary>
    /// Containers open at depths 0 to 7; one met at depth 8 is written as its text. This also ends
    /// the recursion when a list contains itself.
    /// </summary>
    const int MaxDepth = 8;

    /// <summary>Nodes the value being written may still take (<see cref="DriveLimits.MaxReplyNodes"/> per value).</summary>
    int _budget;

    // ---------------------------------------------------------------- to JSON

    /// <summary>The value as JSON; a sequence lists at most <see cref="DriveLimits.MaxListedItems"/> items, then "…".</summary>
    public JsonNode? ToJson(object? value)
    {
        // The refill belongs in this overload alone: nested values go through the overload with a
        // depth, so that they share one budget.
        _budget = DriveLimits.MaxReplyNodes;
        return ToJson(value, 0);
    }

    JsonNode? ToJson(object? value, int depth)
    {
        // A scalar or a null costs one node just as a container does. The count may drop below
        // zero, which is why Listed tests for <= 0.
        _budget--;
        switch (value)
        {
            case null: return null;
            // A JsonNode can have one parent only, so a node that already sits in another tree
            // could not be added to the reply without a copy.
            case JsonNode node: return node.DeepClone();
            case bool b: return JsonValue.Create(b);
            // Strings must be caught here: they are also IEnumerable and would otherwise be listed
            // character by character.
            case string s: return JsonValue.Create(s);
            case char ch: return JsonValue.Create(ch.ToString());
            case float f: return Number(f);
            case double d: return Number(d);
            case decimal m: return JsonValue.Create(m);
            // Combined flags come out as "A, B" and a value without a name as its digits;
            // EnumValue reads back single names.
            case Enum e: return JsonValue.Create(e.ToString());
            // These types all fit a long. ulong has its own case because Convert.ToInt64 throws
            // above long.MaxValue.
            case sbyte or byte or short or ushort or int or uint or long: return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ulong ul: return JsonValue.Create(ul);
            case Vector2 v2: return new JsonArray(Number(v2.X), Number(v2.Y));
            case Vector3 v3: return Vec3(v3);
            case Vector4 v4: return new JsonArray(Number(v4.X), Number(v4.Y), Number(v4.Z), Number(v4.W));
            case Quaternion q: return Vec3(EulerMath.ToEuler(q));
            case Color c: return new JsonArray(Number(c.r), Number(c.g), Number(c.b), Number(c.a));
            case GameObject go: return ObjectRef(go, go.IsDestroyed);
            case Transform t: return ObjectRef(t.GameObject, t.GameObject.IsDestroyed);
            // Reads the field because the GameObject property throws for a component that is not
            // attached. The component's own IsDestroyed is passed, since it can be destroyed while
            // its object lives on.
            case Component comp: return comp.gameObjectField is { } owner ? ObjectRef(owner, comp.IsDestroyed) : Detached(comp);
        }
        if (depth < MaxDepth)
        {
            // Tested before IEnumerable, which dictionaries also implement; the other order would
            // list them as arrays of entries.
            if (value is IDictionary dict)
            {
                var o = new JsonObject();
                // Keys become text, so the keys 1 and "1" collide; the indexer lets the later one
                // win where Add would throw.
                foreach (DictionaryEntry kv in dict) o[Convert.ToString(kv.Key, CultureInfo.InvariantCulture) ?? ""] = ToJson(kv.Value, depth + 1);
                return o;
            }
            if (value is IEnumerable list) return Listed(list.GetEnumerator(), depth);
        }
        return JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    /// <summary>Runs a sequence that has no component to run on and lists what it yields, cut at the listing limits.</summary>
    public JsonArray ListSequence(IEnumerator sequence)
    {
        // This path enters Listed without passing through the public ToJson, so it must refill the
        // budget itself.
        _budget = DriveLimits.MaxReplyNodes;
        return Listed(sequence, 0);
    }

    /// <summary>The items of a sequence (which may never end), cut at the listing limits.</summary>
    JsonArray Listed(IEnumerator items, int depth)
    {
        var a = new JsonArray();
        // The finally block also runs when MoveNext throws or the loop stops early, so an iterator
        // cut short still runs its own finally blocks. The cast is needed because the non-generic
        // IEnumerator does not declare Dispose.
        try
        {
            while (items.MoveNext())
            {
                // Tested after MoveNext, so "…" appears only when a further item exists: a
                // sequence of exactly MaxListedItems items gets no mark. The price is that the
                // sequence runs one step past the last item listed.
                if (a.Count == DriveLimits.MaxListedItems || _budget <= 0)
                {
                    a.Add("…");
                    break;
                }
                a.Add(ToJson(items.Current, depth + 1));
            }
        }
        finally { (items as IDisposable)?.Dispose(); }
        return a;
    }

    static JsonArray Vec3(Vector3 v) => new(Number(v.X), Number(v.Y), Number(v.Z));

    /// <summary>A float as the shortest decimal that reads back as the same float (0.1f prints 0.1, not 0.100000001).</summary>
    public static JsonNode Number(float f)
    {
        if (!float.IsFinite(f)) return NonFinite(f);
        if (f == 0) f = 0; // no "-0"
        // Widening 0.1f directly would give 0.10000000149011612. Its "R" text is "0.1", which
        // parses to the double 0.1. Both steps use the invariant culture, so a decimal comma
        // cannot get in.
        return JsonValue.Create(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// NaN and the infinities come back as strings, so an array of numbers can hold text. The zero
    /// test also matches -0 and replaces it with 0.
    /// </summary>
    public static JsonNode Number(double d)
    {
        if (!double.IsFinite(d)) return NonFinite(d);
        if (d == 0) d = 0;
        return JsonValue.Create(d);
    }

    // JSON has no NaN or infinity; say it in words rather than fail the whole reply.
    static JsonNode NonFinite(double d) => JsonValue.Create(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");

    /// <summary>
    /// SceneObject reads back "object" and ignores the other fields. The destroyed flag is a
    /// parameter because it may describe a component rather than its object.
    /// </summary>
    static JsonObject ObjectRef(GameObject go, bool destroyed)
    {
        var o = new JsonObject { ["object"] = go.Name, ["path"] = go.HierarchyPath };
        if (destroyed) o["destroyed"] = true;
        return o;
    }

    // A component that was never attached to an object (made in code and kept in a field).
    static JsonObject Detached(Component c) => new() { ["object"] = null, ["component"] = c.GetType().Name };

    // ---------------------------------------------------------------- from JSON

    /// <summary>Converts <paramref name="node"/> to <paramref name="type"/>; <paramref name="what"/> names the target in the error.</summary>
    public object? FromJson(JsonNode? node, Type type, string what)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Nulls are settled before the nullable type is unwrapped: int? accepts null, while int is
        // refused with an error.
        if (node == null || node.GetValueKind() == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying != null) return null;
            throw Wrong(what, type, node);
        }
        // From here int? is handled as int; a boxed int can be assigned to either.
        if (underlying != null) type = underlying;

        if (typeof(JsonNode).IsAssignableFrom(type)) return node.DeepClone();
        // Plain turns 3 into an int, 3.5 and 3000000000 into doubles, and leaves arrays and
        // objects as cloned JSON nodes.
        if (type == typeof(object)) return Plain(node);
        if (type == typeof(string)) return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : throw Wrong(what, type, node);
        if (type == typeof(bool))
            return node.GetValueKind() switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(what, type, node) };
        // Length counts UTF-16 units, so an emoji made of a surrogate pair is refused.
        if (type == typeof(char))
            return node.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is { Length: 1 } one ? one[0] : throw Wrong(what, type, node);
        if (type.IsEnum) return EnumValue(node, type, what);
        if (IsNumeric(type)) return NumberValue(node, type, what);
        if (type == typeof(Vector2)) { var f = Floats(node, 2, 2, what, type); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(node, 3, 3, what, type); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(node, 4, 4, what, type); return new Vector4(f[0], f[1], f[2], f[3]); }
        // Takes three Euler angles, the form ToJson writes; four quaternion components are
        // refused.
        if (type == typeof(Quaternion)) { var f = Floats(node, 3, 3, what, type); return EulerMath.FromEuler(f[0], f[1], f[2]); }
        // Alpha may be left out and is then 1: [1,0,0] reads as (1,0,0,1).
        if (type == typeof(Color)) { var f = Floats(node, 3, 4, what, type); return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f); }
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return SceneObject(node, type, what);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = Items(node, type, what);
            var elem = type.GetElementType()!;
            var arr = Array.CreateInstance(elem, items.Count);
            // The index is added to the name, so a bad third element of "points" is reported as
            // "points[2]". The exception leaves before the array is returned, so no half-filled
            // result gets out.
            for (int i = 0; i < items.Count; i++) arr.SetValue(FromJson(items[i], elem, $"{what}[{i}]"), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = Items(node, type, what);
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < items.Count; i++) list.Add(FromJson(items[i], elem, $"{what}[{i}]"));
            return list;
        }
        // Dictionaries, arrays of more than one dimension and collection types other than List<T>
        // end here.
        throw new DriveException($"{what}: values of type {TypeName(type)} cannot be written from JSON");
    }

    /// <summary>
    /// Matches exact types, so enums and nullable numbers do not count; FromJson and TypeName
    /// unwrap nullables before they ask.
    /// </summary>
    static bool IsNumeric(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    static object NumberValue(JsonNode node, Type type, string what)
    {
        if (node.GetValueKind() != JsonValueKind.Number) throw Wrong(what, type, node);
        var v = node.AsValue();
        if (type == typeof(float)) return Float(v, what);
        if (type == typeof(double)) return DriveRequest.Finite(v) ?? throw OutOfRange(what, "a double", double.MaxValue.ToString("R", CultureInfo.InvariantCulture), node);
        if (type == typeof(decimal)) return v.TryGetValue<decimal>(out var m) ? m : throw Wrong(what, type, node);
        if (type == typeof(ulong)) return v.TryGetValue<ulong>(out var ul) ? ul : throw Wrong(what, type, node);
        // The remaining whole-number types go through long. For a byte, 2.5 fails here, while 300
        // passes and then overflows in ChangeType; both give the same kind of error.
        if (!v.TryGetValue<long>(out var l)) throw Wrong(what, type, node);
        // ChangeType returns a box of the exact type, which the list needs: a List<byte> refuses a
        // boxed long.
        try { return Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Wrong(what, type, node); }
    }

    /// <summary>
    /// Case is ignored; if two names differ only by case, the first that GetNames lists wins.
    /// Numbers and unknown names reach the error, which lists the valid names.
    /// </summary>
    static object EnumValue(JsonNode node, Type type, string what)
    {
        if (node.GetValueKind() == JsonValueKind.String)
        {
            var s = node.GetValue<string>();
            // Names only: Enum.TryParse would also take "3", which hides mistakes.
            foreach (var name in Enum.GetNames(type))
                if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, name);
        }
        throw new DriveException($"{what}: expected one of {string.Join(", ", Enum.GetNames(type))} ({type.Name}), got {Show(node)}");
    }

    /// <summary>
    /// The result is as long as the JSON array, between min and max, so callers may index up to min
    /// unchecked. A null or non-number element is refused, and the error shows the whole array.
    /// </summary>
    static float[] Floats(JsonNode node, int min, int max, string what, Type type)
    {
        if (node is not JsonArray a || a.Count < min || a.Count > max) throw Wrong(what, type, node);
        var f = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) throw Wrong(what, type, node);
            f[i] = Float(v, what);
        }
        return f;
    }

    /// <summary>A number that fits a float: finite, within ±<see cref="float.MaxValue"/> (a larger one would become infinity).</summary>
    static float Float(JsonValue v, string what) =>
        DriveRequest.Finite(v) is double d && Math.Abs(d) <= float.MaxValue ? (float)d : throw OutOfRange(what, "a float", float.MaxValue.ToString("R", CultureInfo.InvariantCulture), v);

    /// <summary>
    /// Example: "speed: 1e39 is outside the range of a float (±3.4028235E+38)".
    /// </summary>
    static DriveException OutOfRange(string what, string kind, string limit, JsonNode got) =>
        new($"{what}: {Show(got)} is outside the range of {kind} (±{limit})");

    /// <summary>Refuses a number outside the range a member declares with <see cref="DriveRangeAttribute"/>.</summary>
    public static void CheckRange(DriveRangeAttribute? range, object? value, string what)
    {
        // Takes the converted value, not the JSON. A null or a value that is not a number has
        // nothing to compare and passes.
        if (range == null || value == null || !IsNumeric(value.GetType())) return;
        double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        // Both ends are allowed: with a range of 0 to 1, 1 passes and 1.5 throws.
        if (d < range.Min || d > range.Max)
            throw new DriveException($"{what}: {d.ToString(CultureInfo.InvariantCulture)} is outside its range {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}");
    }

    static JsonArray Items(JsonNode node, Type type, string what) => node as JsonArray ?? throw Wrong(what, type, node);

    object SceneObject(JsonNode node, Type type, string what)
    {
        // The form written for a detached component, with a null "object", is refused here.
        if (node is not JsonObject o || o["object"] is not JsonValue nameNode || nameNode.GetValueKind() != JsonValueKind.String)
            throw Wrong(what, type, node);
        var name = nameNode.GetValue<string>();
        var go = runtime.Find(name) ?? throw new DriveException($"{what}: no active object named \"{name}\"");
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        // Returns the first match in the order of Components. Derived types match too, so asking
        // for a base type gives whichever fitting component comes first.
        foreach (var c in go.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        throw new DriveException($"{what}: object \"{name}\" has no {type.Name}");
    }

    /// <summary>For parameters typed object: the natural .NET value of a JSON value.</summary>
    static object? Plain(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.String => node.GetValue<string>(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => node.AsValue().TryGetValue<int>(out var i) ? i : node.GetValue<double>(),
        _ => node.DeepClone(),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// expressions. Example: "count: expected a whole number (Int32), got 2.5".
    /// </summary>
    static DriveException Wrong(string what, Type type, JsonNode? got) =>
        new($"{what}: expected {TypeName(type)}, got {Show(got)}");

    static string Show(JsonNode? node)
    {
        var s = node?.ToJsonString() ?? "null";
        // Keeps 77 characters plus three dots, so the text shown is never longer than 80.
        return s.Length > 80 ? s[..77] + "..." : s;
    }

    /// <summary>How a type is written in JSON, for error messages.</summary>
    public static string TypeName(Type t)
    {
        // Keep these tests in step with the types FromJson accepts. int? reads "a whole number
        // (Int32) or null".
        var u = Nullable.GetUnderlyingType(t);
        if (u != null) return TypeName(u) + " or null";
        // Must come before the IsNumeric test, which is also true for these three and would call
        // them whole numbers.
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return $"a number ({t.Name})";
        if (IsNumeric(t)) return $"a whole number ({t.Name})";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a string";
        if (t == typeof(char)) return "a one-character string";
        if (t == typeof(Vector2)) return "[x,y] (Vector2)";
        if (t == typeof(Vector3)) return "[x,y,z] (Vector3)";
        if (t == typeof(Vector4)) return "[x,y,z,w] (Vector4)";
        if (t == typeof(Quaternion)) return "Euler angles [x,y,z] (Quaternion)";
        if (t == typeof(Color)) return "[r,g,b,a] (Color)";
        if (t.IsArray) return $"an array of {TypeName(t.GetElementType()!)}";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return $"an array of {TypeName(t.GetGenericArguments()[0])}";
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return $"{{\"object\": name}} ({t.Name})";
        // Enums and types FromJson cannot read show their bare name.
        return t.Name;
    }
}
