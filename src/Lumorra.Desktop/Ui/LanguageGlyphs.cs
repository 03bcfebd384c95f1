namespace Lumorra.Desktop.Ui;

/// <summary>The characters the window must be able to draw for the language in use, and the fonts it draws them with.</summary>
public static class LanguageGlyphs
{
    /// <summary>
    /// Every character of the language's texts and of English (the fallback), the languages' own names (the
    /// picker shows them all) and the pseudo-language's marks when it is in use.
    /// </summary>
    public static IEnumerable<int> For(MessageCatalogue current)
    {
        var set = new HashSet<int>();
        void Add(string text)
        {
            foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
        }
        foreach (var catalogue in new[] { current, Texts.EnglishCatalogue })
            foreach (var id in catalogue.Ids)
                foreach (var (_, text) in catalogue.Forms(id)) Add(text);
        foreach (var (code, _) in GameLanguage.Shipped) Add(Texts.NameOf(code));
        Add(current.GroupSeparator);
        Add(current.DecimalSeparator);
        return set;
    }

    public static IReadOnlyList<FontSource> Chain() => FontLocator.Chain(Texts.Language);
}
