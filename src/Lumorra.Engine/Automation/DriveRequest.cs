/*
 * Wraps the JSON object of one request and gives its fields as checked, typed values to the op
 * handlers. Required fields go through Node, which separates a missing field from a null one; the
 * optional readers ask Has first. A value of the wrong kind or out of range goes to Wrong, whose
 * DriveException becomes the error reply.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Automation;

/// <summary>The fields of one request, read with messages that name the op, the field and what it must be.</summary>
public readonly struct DriveRequest(string op, JsonObject fields)
{
    public string Op => op;
    public JsonObject Fields => fields;

    public bool Has(string name) => fields.ContainsKey(name);

    /// <summary>A field that must be present; its value may be JSON null.</summary>
    public JsonNode? Node(string name) =>
        fields.TryGetPropertyValue(name, out var n) ? n : throw new DriveException($"{op}: missing field '{name}'");

    public string String(string name) =>
        Node(name) is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw Wrong(name, "a string");

    /// <summary>
    /// An explicit null counts as present and is refused by String; OptionalArray and
    /// OptionalObject take it as absent.
    /// </summary>
    public string? OptionalString(string name) => Has(name) ? String(name) : null;

    public bool Bool(string name) => Node(name)?.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(name, "true or false"),
    };

    /// <summary>
    /// Read as a long so that 3000000000 can be compared with max and refused; the cast to int
    /// comes only after that. 1.5 is not a long and fails too.
    /// </summary>
    public int Int(string name, int min, int max = int.MaxValue) =>
        Node(name) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var i) && i >= min && i <= max
            ? (int)i : throw Wrong(name, max == int.MaxValue ? $"a whole number ≥ {min}" : $"a whole number from {min} to {max}");

    /// <summary>A finite number within [min, max]; the error names the range.</summary>
    public double Number(string name, double min = double.MinValue, double max = double.MaxValue) =>
        Node(name) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && Finite(v) is double d && d >= min && d <= max
            ? d : throw Wrong(name, Range(min, max));

    public double? OptionalNumber(string name, double min = double.MinValue, double max = double.MaxValue) => Has(name) ? Number(name, min, max) : null;

    /// <summary>The value as a double when it is one (numbers beyond a double's range are not).</summary>
    internal static double? Finite(JsonValue v)
    {
        try { return v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : null; }
        catch (FormatException) { return null; }
    }

    /// <summary>
    /// A bound left at its default drops out of the text. Invariant culture keeps the decimal
    /// point, whatever the machine's locale.
    /// </summary>
    static string Range(double min, double max) =>
        (min > double.MinValue, max < double.MaxValue) switch
        {
            (true, true) => $"a number from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            (true, false) => $"a number ≥ {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            (false, true) => $"a number ≤ {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            _ => "a finite number",
        };

    /// <summary>
    /// Null means absent or JSON null; a present value of another kind fails the cast and throws.
    /// </summary>
    public JsonArray? OptionalArray(string name) =>
        !Has(name) || fields[name] == null ? null : fields[name] as JsonArray ?? throw Wrong(name, "an array");

    public JsonObject? OptionalObject(string name) =>
        !Has(name) || fields[name] == null ? null : fields[name] as JsonObject ?? throw Wrong(name, "an object");

    DriveException Wrong(string name, string expected)
    {
        var got = fields[name]?.ToJsonString() ?? "null";
        // Values longer than 80 characters are cut to 77 plus three dots, 80 in all.
        return new($"{op}: '{name}' must be {expected}, got {(got.Length > 80 ? got[..77] + "..." : got)}");
    }
}
