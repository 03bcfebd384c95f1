namespace Lumorra.Game.Content.Texts;

/// <summary>
/// Which language the game speaks: <c>--set language=CODE</c> for one run, else the stored choice (the
/// settings panel's language row), else the desktop's (LANGUAGE, LC_ALL, LC_MESSAGES, LANG), else English.
/// Every scene build asks again, so a new choice takes effect with the next scene.
/// </summary>
public static class GameLanguage
{
    /// <summary>The stored key and the <c>--set</c> name.</summary>
    public const string Setting = "language";

    /// <summary>
    /// The languages the picker offers, in its order, with the number each is stored as: Windows' locale
    /// identifiers, a published table that never changes (the store keeps whole numbers only).
    /// </summary>
    public static readonly (string Code, int Number)[] Shipped =
    [
        ("en", 9), ("de", 7), ("fr", 12), ("es", 10), ("it", 16), ("pt-BR", 1046),
        ("ru", 25), ("pl", 21), ("tr", 31), ("ja", 17), ("ko", 18), ("zh-CN", 2052),
    ];

    /// <summary>The pseudo-language's number (for <c>prefs</c>; the picker does not offer it).</summary>
    public const int PseudoNumber = 2559;

    public static int NumberOf(string code)
    {
        foreach (var (c, n) in Shipped) if (c == code) return n;
        return code == Texts.Pseudo ? PseudoNumber : 0;
    }

    public static string? CodeOf(int number)
    {
        foreach (var (c, n) in Shipped) if (n == number) return c;
        return number == PseudoNumber ? Texts.Pseudo : null;
    }

    static string? s_lastInput;
    static string s_lastChoice = Texts.English;

    /// <summary>Puts the chosen language in use (one log line for a choice that names no language, once per choice).</summary>
    public static string Apply(Runtime rt)
    {
        var s = rt.Services;
        string? given = s.Config.TryGetValue(Setting, out var g) ? g.Trim() : null;
        int stored = s.Settings.GetInt(Setting, 0);
        var desktop = s.SystemInfo.PreferredLanguages;
        string input = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(rt) + "|" + given + "|" + stored + "|" + string.Join(':', desktop);
        if (input != s_lastInput)
        {
            s_lastInput = input;
            s_lastChoice = Choose(given, stored, desktop, rt.Log);
        }
        if (Texts.Language != s_lastChoice) Texts.Use(s_lastChoice);
        return Texts.Language;
    }

    static string Choose(string? given, int stored, IReadOnlyList<string> desktop, DiagnosticLog log)
    {
        if (!string.IsNullOrEmpty(given))
        {
            var code = FromLocale(given);
            if (code != null) return code;
            log.Warn($"--set {Setting}={given} names no language of the game; English is used.");
            return Texts.English;
        }
        if (stored != 0)
        {
            var code = CodeOf(stored);
            if (code != null) return code;
            log.Warn($"Stored \"{Setting}\" = {stored} names no language of the game; English is used.");
            return Texts.English;
        }
        foreach (var locale in desktop)
            if (FromLocale(locale) is { } code) return code;
        return Texts.English;
    }

    /// <summary>
    /// The game's language for a code or locale name ("de", "de_AT.UTF-8", "pt_BR", "zh_CN", "qps-ploc"), or null:
    /// the codeset and modifier are dropped, then the whole name is matched, then its language alone. Chinese
    /// written in the traditional script (Taiwan, Hong Kong, Macau, "Hant") is not offered.
    /// </summary>
    public static string? FromLocale(string locale)
    {
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        name = name.Replace('_', '-');
        if (name.Length == 0 || name is "C" or "POSIX") return null;
        if (string.Equals(name, Texts.Pseudo, StringComparison.OrdinalIgnoreCase)) return Texts.Pseudo;
        foreach (var (c, _) in Shipped)
            if (string.Equals(c, name, StringComparison.OrdinalIgnoreCase)) return c;
        var parts = name.Split('-');
        string language = parts[0].ToLowerInvariant();
        if (language == "zh" && parts.Skip(1).Any(p => p.ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT")) return null;
        foreach (var (c, _) in Shipped)
            if (c.Split('-')[0] == language) return c;
        return null;
    }

    /// <summary>The settings row's choice: stores it and reloads the scene so that every text is made again in it.</summary>
    public static void Pick(string code)
    {
        int number = NumberOf(code);
        if (number == 0) return;
        PlayerPrefs.SetInt(Setting, number);
        var rt = Runtime.Current;
        // The player's pick outranks a --set given for this run.
        rt.Services.Config.Remove(Setting);
        Apply(rt);
        rt.Scenes.LoadSceneAsync(GameplayManager.GameSceneBuildIndex);
    }

    /// <summary>No choice made yet, as in a fresh process.</summary>
    internal static void ResetStatics()
    {
        s_lastInput = null;
        s_lastChoice = Texts.English;
    }
}
