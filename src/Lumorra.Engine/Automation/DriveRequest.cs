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

    public string? OptionalString(string name) => Has(name) ? String(name) : null;

    public bool Bool(string name) => Node(name)?.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(name, "true or false"),
    };

    public int Int(string name, int min) =>
        Node(name) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) && i >= min
            ? i : throw Wrong(name, $"a whole number ≥ {min}");

    public double Number(string name, double min = double.NegativeInfinity) =>
        Node(name) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.GetValue<double>() is var d && double.IsFinite(d) && d >= min
            ? d : throw Wrong(name, min > double.NegativeInfinity ? $"a number ≥ {min}" : "a number");

    public double? OptionalNumber(string name, double min = double.NegativeInfinity) => Has(name) ? Number(name, min) : null;

    public JsonArray? OptionalArray(string name) =>
        !Has(name) || fields[name] == null ? null : fields[name] as JsonArray ?? throw Wrong(name, "an array");

    public JsonObject? OptionalObject(string name) =>
        !Has(name) || fields[name] == null ? null : fields[name] as JsonObject ?? throw Wrong(name, "an object");

    DriveException Wrong(string name, string expected) =>
        new($"{op}: '{name}' must be {expected}, got {fields[name]?.ToJsonString() ?? "null"}");
}
