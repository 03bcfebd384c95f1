using System.Text.Json;

namespace Lumorra.Engine.Localization;

/// <summary>The plural categories a counted text may have (CLDR's names).</summary>
public enum PluralCategory { Zero, One, Two, Few, Many, Other }

/// <summary>
/// One language's texts by stable id, read from a JSON file:
/// <c>{ "language": "de", "name": "Deutsch", "plural": "one-other", "group": ".", "decimal": ",", "texts": { "id": "text", "id2": { "one": "…", "other": "…" } } }</c>.
/// A text is a string or, for a counted text, an object of plural forms ("other" required). Placeholders are
/// <c>{0}</c>, <c>{1}</c>… as in composite formatting. Lookups allocate nothing.
/// </summary>
public sealed class MessageCatalogue
{
    readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    readonly Dictionary<string, string[]> _plurals = new(StringComparer.Ordinal);

    MessageCatalogue(string language, string name, PluralRule plural, string group, string decimalMark, int groupMin)
    {
        GroupMinimum = groupMin;
        Language = language;
        Name = name;
        Plural = plural;
        GroupSeparator = group;
        DecimalSeparator = decimalMark;
    }

    /// <summary>The language's code ("en", "pt-BR", "qps-ploc").</summary>
    public string Language { get; }
    /// <summary>The language's name in that language ("Deutsch", "日本語").</summary>
    public string Name { get; }
    public PluralRule Plural { get; }
    /// <summary>Between groups of three digits ("," "." a no-break space); empty for none.</summary>
    public string GroupSeparator { get; }
    public string DecimalSeparator { get; }
    /// <summary>Digits the leading group needs before any separator is written (CLDR's minimum grouping digits: 2 leaves "1234" whole in Spanish and Polish).</summary>
    public int GroupMinimum { get; }

    public IEnumerable<string> Ids => _texts.Keys.Concat(_plurals.Keys);
    public int Count => _texts.Count + _plurals.Count;

    public bool Has(string id) => _texts.ContainsKey(id) || _plurals.ContainsKey(id);

    /// <summary>The plain text of <paramref name="id"/>; a counted text answers its "other" form.</summary>
    public bool TryGet(string id, out string text)
    {
        if (_texts.TryGetValue(id, out text!)) return true;
        if (_plurals.TryGetValue(id, out var forms)) { text = forms[(int)PluralCategory.Other]!; return true; }
        text = "";
        return false;
    }

    /// <summary>The form of a counted text for <paramref name="category"/>, or its "other" form when it has none; a plain text is every form.</summary>
    public bool TryGetForm(string id, PluralCategory category, out string text)
    {
        if (_plurals.TryGetValue(id, out var forms)) { text = forms[(int)category] ?? forms[(int)PluralCategory.Other]!; return true; }
        return TryGet(id, out text);
    }

    /// <summary>Every form of <paramref name="id"/> with its category (one entry, Other, for a plain text).</summary>
    public IEnumerable<(PluralCategory Category, string Text)> Forms(string id)
    {
        if (_plurals.TryGetValue(id, out var forms))
        {
            for (int i = 0; i < forms.Length; i++)
                if (forms[i] != null) yield return ((PluralCategory)i, forms[i]!);
        }
        else if (_texts.TryGetValue(id, out var text)) yield return (PluralCategory.Other, text);
    }

    public bool IsCounted(string id) => _plurals.ContainsKey(id);

    /// <summary>Reads a catalogue; every problem goes to <paramref name="problems"/> as "file: json-path: what is wrong". Null when it cannot be used at all.</summary>
    public static MessageCatalogue? Parse(string file, string json, List<string> problems)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { problems.Add($"{file}: $: not valid JSON: {e.Message}"); return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{file}: $: expected an object"); return null; }
            string? language = Str(root, "language"), name = Str(root, "name");
            if (string.IsNullOrWhiteSpace(language)) { problems.Add($"{file}: $.language: expected the language's code"); return null; }
            if (string.IsNullOrWhiteSpace(name)) problems.Add($"{file}: $.name: expected the language's own name");
            var rule = PluralRule.OneOther;
            string? ruleName = Str(root, "plural");
            if (ruleName != null && !PluralRule.TryNamed(ruleName, out rule))
                problems.Add($"{file}: $.plural: unknown plural rule \"{ruleName}\" (one of {string.Join(", ", PluralRule.Names)})");
            int groupMin = 1;
            if (root.TryGetProperty("groupMin", out var gm) && (gm.ValueKind != JsonValueKind.Number || !gm.TryGetInt32(out groupMin) || groupMin is < 1 or > 3))
            {
                problems.Add($"{file}: $.groupMin: expected 1, 2 or 3");
                groupMin = 1;
            }
            var catalogue = new MessageCatalogue(language, name ?? language, rule, Str(root, "group") ?? ",", Str(root, "decimal") ?? ".", groupMin);
            if (!root.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{file}: $.texts: expected an object of texts by id");
                return null;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in texts.EnumerateObject())
            {
                string at = $"$.texts[\"{p.Name}\"]";
                if (!seen.Add(p.Name)) { problems.Add($"{file}: {at}: the id is there twice"); continue; }
                if (p.Value.ValueKind == JsonValueKind.String) catalogue._texts[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    var forms = new string?[6];
                    foreach (var f in p.Value.EnumerateObject())
                    {
                        if (!Enum.TryParse<PluralCategory>(f.Name, ignoreCase: true, out var c) || f.Name != f.Name.ToLowerInvariant() || char.IsDigit(f.Name[0]))
                            problems.Add($"{file}: {at}.{f.Name}: not a plural form (zero, one, two, few, many, other)");
                        else if (f.Value.ValueKind != JsonValueKind.String) problems.Add($"{file}: {at}.{f.Name}: expected a string");
                        else forms[(int)c] = f.Value.GetString();
                    }
                    if (forms[(int)PluralCategory.Other] == null) problems.Add($"{file}: {at}: a counted text needs its \"other\" form");
                    else catalogue._plurals[p.Name] = forms!;
                }
                else problems.Add($"{file}: {at}: expected a string or an object of plural forms");
            }
            return catalogue;
        }
    }

    static string? Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The placeholder numbers a text uses ({0} → 0), or null when its braces are unbalanced or not numbered.</summary>
    public static SortedSet<int>? Placeholders(string text)
    {
        var found = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{')
            {
                if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
                int close = text.IndexOf('}', i + 1);
                if (close < 0) return null;
                var inside = text.AsSpan(i + 1, close - i - 1);
                int colon = inside.IndexOfAny(',', ':');
                var number = colon >= 0 ? inside[..colon] : inside;
                if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return null;
                found.Add(n);
                i = close;
            }
            else if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return null;
            }
        }
        return found;
    }
}
