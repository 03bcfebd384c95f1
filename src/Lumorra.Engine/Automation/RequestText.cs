using System.Text.Json;

namespace Lumorra.Engine.Automation;

/// <summary>Finds text in a request line that no string can hold: an escaped lone surrogate in a name or a value.</summary>
static class RequestText
{
    const int MaxNameShown = 40;

    /// <summary>
    /// Where the first such text is ("in a field name of the request", "at $.path"), or null when every name and
    /// string reads. <paramref name="rawId"/> is the JSON text of the request's top-level "id", when it has one.
    /// </summary>
    public static string? Broken(string line, out string? rawId)
    {
        rawId = null;
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return null;
        foreach (var p in root.EnumerateObject())
        {
            bool isId;
            try { isId = p.NameEquals("id"u8); }
            catch (InvalidOperationException) { continue; }
            if (isId) rawId = p.Value.GetRawText();
        }
        return Find(root, "$");
    }

    static string? Find(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return path == "$" ? "in a field name of the request" : $"in a field name of {path}"; }
                    if (Find(p.Value, path + "." + (name.Length <= MaxNameShown ? name : name[..MaxNameShown] + "…")) is string found) return found;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (Find(item, $"{path}[{i}]") is string found) return found;
                    i++;
                }
                return null;
            case JsonValueKind.String:
                try { _ = e.GetString(); return null; }
                catch (InvalidOperationException) { return "at " + path; }
            default:
                return null;
        }
    }
}
