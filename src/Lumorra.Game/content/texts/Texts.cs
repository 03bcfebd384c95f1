using System.Globalization;
using System.Text;

namespace Lumorra.Game.Content.Texts;

/// <summary>
/// Every text a player sees, by stable id, from the catalogue of the language in use
/// (<c>content/texts/LANGUAGE.json</c>; English is <c>en.json</c> and holds every id). An id the language
/// lacks is the English text (one log line per id); a damaged or absent catalogue is English (one line).
/// <see cref="Get"/> allocates nothing; the formatting calls make one string, so call them when a value
/// changes, not every frame.
/// </summary>
public static class Texts
{
    public const string English = "en";
    /// <summary>The pseudo-language: English accented, longer and bracketed ⟦like this⟧, made from English.</summary>
    public const string Pseudo = "qps-ploc";

    static readonly object s_lock = new();
    static MessageCatalogue? s_english;
    static MessageCatalogue? s_current;
    static readonly HashSet<string> s_logged = new(StringComparer.Ordinal);
    // Catalogues read so far by code (null: absent or damaged), so that switching back and forth reads each file once.
    static readonly Dictionary<string, MessageCatalogue?> s_loaded = new(StringComparer.Ordinal);
    static string? s_folder;

    /// <summary>Where the catalogues are read from (the shipped content folder unless a test points elsewhere).</summary>
    public static string Folder
    {
        get => s_folder ?? Path.Combine(AppContext.BaseDirectory, "content", "texts");
        set { lock (s_lock) { s_folder = value; s_english = null; s_current = null; s_logged.Clear(); s_loaded.Clear(); } }
    }

    /// <summary>
    /// English in use from the shipped folder, as in a fresh process; each missing id is logged again. The
    /// catalogues already read stay (they are the files' content). <see cref="Version"/> only ever goes up,
    /// since the window rebuilds its fonts when it moves.
    /// </summary>
    internal static void ResetStatics()
    {
        lock (s_lock)
        {
            if (s_folder != null || (s_current != null && !ReferenceEquals(s_current, s_english))) Version++;
            if (s_folder != null) { s_folder = null; s_english = null; s_loaded.Clear(); }
            s_current = null;
            s_logged.Clear();
            MissingCount = 0;
        }
        CounterText.Forget();
    }

    public static string FileOf(string language) => Path.Combine(Folder, language + ".json");

    /// <summary>The English catalogue: the ids and the fallback of every other language.</summary>
    public static MessageCatalogue EnglishCatalogue
    {
        get
        {
            var e = s_english;
            if (e != null) return e;
            lock (s_lock) return s_english ??= LoadEnglish();
        }
    }

    /// <summary>The catalogue in use (English until <see cref="Use"/> picks another).</summary>
    public static MessageCatalogue Current => s_current ?? EnglishCatalogue;

    /// <summary>The code of the language in use ("en", "de", "qps-ploc").</summary>
    public static string Language => Current.Language;

    /// <summary>Counts the changes of the language in use (the window rebuilds its fonts when it moves).</summary>
    public static int Version { get; private set; }

    /// <summary>English ids the language in use has no text for (0 for English and the pseudo-language).</summary>
    public static int MissingCount { get; private set; }

    static MessageCatalogue LoadEnglish()
    {
        var problems = new List<string>();
        string file = FileOf(English);
        MessageCatalogue? c = null;
        try { c = MessageCatalogue.Parse("content/texts/en.json", File.ReadAllText(file), problems); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"content/texts/en.json: $: cannot read the file: {e.Message}"); }
        if (problems.Count > 0) Warn("The English texts are damaged; ids stand in for what cannot be read: " + problems[0]);
        return c ?? MessageCatalogue.Parse("(none)", "{\"language\":\"en\",\"name\":\"English\",\"texts\":{}}", problems)!;
    }

    /// <summary>
    /// Puts <paramref name="language"/> in use and answers the code now in use: English when it names no
    /// catalogue or its file is damaged (one log line either way).
    /// </summary>
    public static string Use(string language)
    {
        language = language.Trim();
        var english = EnglishCatalogue;
        MessageCatalogue? next = null;
        if (language == English || language.Length == 0) next = english;
        else if (language == Pseudo) next = PseudoCatalogue(english);
        else if (!IsCode(language)) Warn($"Language \"{language}\" is not a language code; English is used.");
        else next = Load(language, warn: true);
        next ??= english;
        lock (s_lock)
        {
            if (!ReferenceEquals(s_current ?? english, next)) Version++;
            s_current = next;
            s_logged.Clear();
            MissingCount = next == english ? 0 : english.Ids.Count(id => !next.Has(id));
        }
        CounterText.Forget();
        return next.Language;
    }

    /// <summary>The catalogue of <paramref name="language"/>, read once; null (with one line when <paramref name="warn"/>) when it is absent or damaged.</summary>
    static MessageCatalogue? Load(string language, bool warn)
    {
        lock (s_lock)
            if (s_loaded.TryGetValue(language, out var known))
            {
                if (known == null && warn) Warn($"No usable texts for language \"{language}\"; English is used.");
                return known;
            }
        MessageCatalogue? c = null;
        string file = FileOf(language);
        if (!File.Exists(file)) { if (warn) Warn($"No texts for language \"{language}\"; English is used."); }
        else
        {
            var problems = new List<string>();
            try { c = MessageCatalogue.Parse($"content/texts/{language}.json", File.ReadAllText(file), problems); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"content/texts/{language}.json: $: cannot read the file: {e.Message}"); }
            if (problems.Count > 0) { if (warn) Warn($"The texts for \"{language}\" are damaged ({problems[0]}); English is used."); c = null; }
            else if (c!.Language != language) { if (warn) Warn($"content/texts/{language}.json says it is \"{c.Language}\"; English is used."); c = null; }
        }
        lock (s_lock) s_loaded[language] = c;
        return c;
    }

    /// <summary>A language's name in that language ("Deutsch"), for the picker; the code when it has no catalogue.</summary>
    public static string NameOf(string language)
    {
        if (language == English) return EnglishCatalogue.Name;
        if (language == Pseudo) return PseudoCatalogue(EnglishCatalogue).Name;
        return IsCode(language) && Load(language, warn: false) is { } c ? c.Name : language;
    }

    /// <summary>Letters, digits and hyphens only: a code never walks out of the texts folder.</summary>
    static bool IsCode(string s)
    {
        if (s.Length is 0 or > 16) return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        return true;
    }

    /// <summary>The text of <paramref name="id"/> in the language in use. Allocates nothing.</summary>
    public static string Get(string id)
    {
        var current = Current;
        if (current.TryGet(id, out var text)) return text;
        return Fallback(id);
    }

    static string Fallback(string id)
    {
        if (EnglishCatalogue.TryGet(id, out var english))
        {
            LogOnce(id, $"No \"{Current.Language}\" text for \"{id}\"; the English one is shown.");
            return english;
        }
        LogOnce(id, $"No text has the id \"{id}\"; the id is shown.");
        return id;
    }

    static void LogOnce(string id, string line)
    {
        bool first;
        lock (s_lock) first = s_logged.Add(id);
        if (first) Warn(line);
    }

    static void Warn(string line)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Warn(line);
        else Console.Error.WriteLine(line);
    }

    /// <summary>The text of <paramref name="id"/> with its placeholders filled ({0} ← <paramref name="a0"/>…).</summary>
    public static string Format(string id, string a0) => string.Format(CultureInfo.InvariantCulture, Get(id), a0);
    public static string Format(string id, string a0, string a1) => string.Format(CultureInfo.InvariantCulture, Get(id), a0, a1);
    public static string Format(string id, string a0, string a1, string a2) => string.Format(CultureInfo.InvariantCulture, Get(id), a0, a1, a2);

    /// <summary>The form of a counted text for <paramref name="n"/> by the language's plural rule, with {0} the number as the language writes it.</summary>
    public static string Count(string id, long n) => string.Format(CultureInfo.InvariantCulture, FormFor(id, n), Number(n));

    /// <summary>The form of a counted text for <paramref name="n"/>, its placeholders still open (a text that counts one thing of several it names).</summary>
    public static string FormFor(string id, long n)
    {
        var current = Current;
        var category = current.Plural.For(n);
        if (!current.TryGetForm(id, category, out var text))
        {
            text = Fallback(id);
            if (EnglishCatalogue.TryGetForm(id, EnglishCatalogue.Plural.For(n), out var english)) text = english;
        }
        return text;
    }

    /// <summary>A whole number as the language writes it: "1,234,567", "1.234.567", "1 234 567".</summary>
    public static string Number(long n)
    {
        Span<char> buffer = stackalloc char[64];
        int written = WriteNumber(buffer, n);
        return new string(buffer[..written]);
    }

    /// <summary>Writes <paramref name="n"/> as <see cref="Number"/> does into <paramref name="into"/> (64 characters hold any); answers the length.</summary>
    public static int WriteNumber(Span<char> into, long n)
    {
        Span<char> digits = stackalloc char[24];
        n.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        string group = Current.GroupSeparator;
        int start = n < 0 ? 1 : 0, count = length - start, at = 0;
        if (count <= 2 + Current.GroupMinimum || group.Length == 0)
        {
            digits[..length].CopyTo(into);
            return length;
        }
        digits[..start].CopyTo(into);
        at = start;
        int head = count % 3 == 0 ? 3 : count % 3;
        for (int i = start; i < length; i++)
        {
            if (i > start && (i - start - head) % 3 == 0)
            {
                group.AsSpan().CopyTo(into[at..]);
                at += group.Length;
            }
            into[at++] = digits[i];
        }
        return at;
    }

    /// <summary>Whether <paramref name="current"/> already reads <paramref name="prefix"/> and the number (a counter needs no new text). Allocates nothing.</summary>
    public static bool ShowsNumber(string current, string prefix, long value)
    {
        Span<char> buffer = stackalloc char[80];
        if (prefix.Length > 16) return current == prefix + Number(value);
        prefix.AsSpan().CopyTo(buffer);
        int written = WriteNumber(buffer[prefix.Length..], value);
        return current.AsSpan().SequenceEqual(buffer[..(prefix.Length + written)]);
    }

    // ------------------------------------------------------------------ the pseudo-language

    static MessageCatalogue? s_pseudoCatalogue;

    static MessageCatalogue PseudoCatalogue(MessageCatalogue english)
    {
        if (s_pseudoCatalogue is { } made && ReferenceEquals(s_pseudoOf, english)) return made;
        s_pseudoOf = english;
        return s_pseudoCatalogue = MakePseudo(english);
    }

    static MessageCatalogue? s_pseudoOf;

    static MessageCatalogue MakePseudo(MessageCatalogue english)
    {
        var texts = new System.Text.Json.Nodes.JsonObject();
        foreach (var id in english.Ids)
        {
            if (english.IsCounted(id))
            {
                var forms = new System.Text.Json.Nodes.JsonObject();
                foreach (var (category, text) in english.Forms(id)) forms[category.ToString().ToLowerInvariant()] = Pseudolocalize(text);
                texts[id] = forms;
            }
            else if (english.TryGet(id, out var text)) texts[id] = Pseudolocalize(text);
        }
        var root = new System.Text.Json.Nodes.JsonObject
        {
            ["language"] = Pseudo, ["name"] = Pseudolocalize(english.Name), ["plural"] = english.Plural.Name,
            ["group"] = english.GroupSeparator, ["groupMin"] = english.GroupMinimum, ["decimal"] = english.DecimalSeparator, ["texts"] = texts,
        };
        return MessageCatalogue.Parse(Pseudo, root.ToJsonString(), new List<string>())!;
    }

    const string Plain = "ABCDEGHIKLNOPRSTUWYZabcdeghiklnoprstuwyz";
    const string Accented = "ÅƁĊĎĒĜĤĪĶĹŃŎƤŔŠŤŨŴŸŽåƀċďēĝĥīķĺńŏƥŕšťũŵÿž";

    /// <summary>
    /// A text as the pseudo-language shows it: letters accented, each line about 40 % longer, the whole bracketed
    /// ⟦like this⟧. Placeholders and line breaks stay as they are.
    /// </summary>
    public static string Pseudolocalize(string text)
    {
        var sb = new StringBuilder(text.Length * 2 + 2);
        sb.Append('⟦');
        int letters = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{')
            {
                int close = text.IndexOf('}', i);
                if (close > i) { sb.Append(text, i, close - i + 1); i = close; letters++; continue; }
            }
            if (c == '\n') { Pad(sb, letters); sb.Append('\n'); letters = 0; continue; }
            int at = Plain.IndexOf(c);
            sb.Append(at >= 0 ? Accented[at] : c);
            letters++;
        }
        Pad(sb, letters);
        sb.Append('⟧');
        return sb.ToString();
    }

    static void Pad(StringBuilder sb, int length)
    {
        int extra = (int)MathF.Ceiling(length * 0.4f);
        for (int i = 0; i < extra; i++) sb.Append(i % 2 == 0 ? '·' : '~');
    }
}
