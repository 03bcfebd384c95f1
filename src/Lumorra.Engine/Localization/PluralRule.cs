namespace Lumorra.Engine.Localization;

/// <summary>
/// Which plural form a whole number takes, by CLDR's rules for the game's languages (counts are whole numbers,
/// so the fraction rules are left out). Named in a catalogue's "plural" field.
/// </summary>
public sealed class PluralRule
{
    readonly Func<long, PluralCategory> _pick;
    PluralRule(string name, Func<long, PluralCategory> pick) { Name = name; _pick = pick; }

    public string Name { get; }
    public PluralCategory For(long n) => _pick(n < 0 ? -n : n);

    /// <summary>"one" for 1, "other" for the rest (English, German, Turkish).</summary>
    public static readonly PluralRule OneOther = new("one-other", n => n == 1 ? PluralCategory.One : PluralCategory.Other);
    /// <summary>"one" for 0 and 1, "many" for whole millions (French, Portuguese of Brazil).</summary>
    public static readonly PluralRule French = new("fr", n => n <= 1 ? PluralCategory.One : Millions(n) ? PluralCategory.Many : PluralCategory.Other);
    /// <summary>"one" for 1, "many" for whole millions (Spanish, Italian).</summary>
    public static readonly PluralRule Spanish = new("es", n => n == 1 ? PluralCategory.One : Millions(n) ? PluralCategory.Many : PluralCategory.Other);
    /// <summary>one: last digit 1 but not 11; few: last digit 2–4 but not 12–14; many: the other whole numbers (Russian).</summary>
    public static readonly PluralRule Russian = new("ru", n => n % 10 == 1 && n % 100 != 11 ? PluralCategory.One : Few(n) ? PluralCategory.Few : PluralCategory.Many);
    /// <summary>one: exactly 1; few: last digit 2–4 but not 12–14; many: the other whole numbers (Polish).</summary>
    public static readonly PluralRule Polish = new("pl", n => n == 1 ? PluralCategory.One : Few(n) ? PluralCategory.Few : PluralCategory.Many);
    /// <summary>One form for every number (Japanese, Korean, Chinese).</summary>
    public static readonly PluralRule OtherOnly = new("other", _ => PluralCategory.Other);

    static bool Millions(long n) => n != 0 && n % 1_000_000 == 0;
    static bool Few(long n) => n % 10 is >= 2 and <= 4 && n % 100 is not (>= 12 and <= 14);

    static readonly PluralRule[] All = { OneOther, French, Spanish, Russian, Polish, OtherOnly };
    public static IEnumerable<string> Names => All.Select(r => r.Name);

    public static bool TryNamed(string name, out PluralRule rule)
    {
        foreach (var r in All)
            if (r.Name == name) { rule = r; return true; }
        rule = OneOther;
        return false;
    }

    /// <summary>The categories this rule can give a whole number (a counted text should have each of them).</summary>
    public IReadOnlyList<PluralCategory> Categories { get; private set; } = Array.Empty<PluralCategory>();

    static PluralRule()
    {
        foreach (var r in All)
        {
            var seen = new SortedSet<PluralCategory>();
            // The rules repeat every hundred, the millions aside.
            for (long n = 0; n < 200; n++) seen.Add(r.For(n));
            seen.Add(r.For(1_000_000));
            r.Categories = seen.ToArray();
        }
    }
}
