using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumorra.Tools.Editor;

/// <summary>
/// Writes a level document the way the shipped files are laid out: the identity fields on the first line,
/// the path on the second, the track settings on the third, then one item per line. Values read from a file
/// keep their own text ("4.0" stays "4.0"), so a file opened and saved unchanged comes back byte for byte.
/// </summary>
public static class TrackFormat
{
    static readonly string[] s_pathKeys = { "runs", "path", "turnRadius" };
    static readonly string[] s_settingKeys = { "markers", "scenery", "skyline", "finishCrowd", "living" };

    enum Line { Header, Path, Settings, Items }

    static Line LineOf(string key) =>
        key == "items" ? Line.Items
        : Array.IndexOf(s_pathKeys, key) >= 0 ? Line.Path
        : Array.IndexOf(s_settingKeys, key) >= 0 ? Line.Settings
        : Line.Header;

    public static string Write(JsonObject root)
    {
        var b = new StringBuilder(4096);
        b.Append('{');
        Line? line = null;
        bool first = true;
        foreach (var (key, value) in root)
        {
            var now = LineOf(key);
            if (!first)
            {
                b.Append(',');
                // A new line where the kind of field changes; the items always start their own.
                if (now != line || now == Line.Items) b.Append("\n  ");
                else b.Append(' ');
            }
            line = now;
            first = false;
            WriteString(b, key);
            b.Append(": ");
            if (now == Line.Items && value is JsonArray items) WriteItems(b, items);
            else WriteValue(b, value);
        }
        b.Append("}\n");
        return b.ToString();
    }

    static void WriteItems(StringBuilder b, JsonArray items)
    {
        if (items.Count == 0) { b.Append("[]"); return; }
        b.Append('[');
        for (int i = 0; i < items.Count; i++)
        {
            b.Append(i == 0 ? "\n    " : ",\n    ");
            WriteValue(b, items[i]);
        }
        b.Append("\n  ]");
    }

    /// <summary>One value on one line: ", " between members, ": " after keys.</summary>
    public static void WriteValue(StringBuilder b, JsonNode? node)
    {
        switch (node)
        {
            case null:
                b.Append("null");
                break;
            case JsonObject o:
                b.Append('{');
                bool first = true;
                foreach (var (k, v) in o)
                {
                    if (!first) b.Append(", ");
                    first = false;
                    WriteString(b, k);
                    b.Append(": ");
                    WriteValue(b, v);
                }
                b.Append('}');
                break;
            case JsonArray a:
                b.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) b.Append(", ");
                    WriteValue(b, a[i]);
                }
                b.Append(']');
                break;
            case JsonValue v:
                if (v.TryGetValue(out JsonElement e)) b.Append(e.GetRawText());
                else if (v.TryGetValue(out string? s)) WriteString(b, s!);
                else if (v.TryGetValue(out bool flag)) b.Append(flag ? "true" : "false");
                else if (v.TryGetValue(out int n)) b.Append(n.ToString(CultureInfo.InvariantCulture));
                else if (v.TryGetValue(out double d)) b.Append(Number(d));
                else if (v.TryGetValue(out float f)) b.Append(Number(f));
                else b.Append(v.ToJsonString());
                break;
        }
    }

    /// <summary>A number as an edit writes it: at most four decimals, no exponent, no trailing zeros.</summary>
    public static string Number(double d)
    {
        d = Math.Round(d, 4);
        if (d == 0) d = 0; // no "-0"
        return d.ToString("0.####", CultureInfo.InvariantCulture);
    }

    static void WriteString(StringBuilder b, string s)
    {
        b.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (c < 0x20) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        b.Append('"');
    }
}
