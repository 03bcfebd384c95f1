/*
 * Covers the path from a language setting to the text on screen. The first class tests the
 * catalogues: it checks the shipped files against English, then writes small catalogues to a
 * temporary folder to try fallbacks, number grouping and plural forms. The second tests how the
 * language is chosen, mostly by starting the whole game with a given command line, stored pick and
 * desktop. Texts holds its folder and current language statically, so a test sets the folder
 * first, then picks the language, then asks for texts.
 */
namespace Lumorra.Game.Tests.Content.Texts;

using Texts = Lumorra.Game.Content.Texts.Texts;

/// <summary>The text catalogues: the shipped files, the fallbacks to English, numbers and plural forms.</summary>
public sealed class CatalogueTests : GameTestBase
{
    /// <summary>
    /// Stays null in tests that read the shipped files, so Dispose has nothing to delete for them.
    /// </summary>
    string? _temp;

    public override void Dispose()
    {
        if (_temp != null) Directory.Delete(_temp, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Ordinal sorting keeps the order of the test cases the same on each machine and under each
    /// culture.
    /// </summary>
    static string[] ShippedFiles() => Directory.GetFiles(Texts.Folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Makes one case per file, so a new catalogue is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var f in ShippedFiles()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    /// <summary>
    /// Fails on any problem the parser reports, which is also what lets the result be taken as
    /// non-null.
    /// </summary>
    static MessageCatalogue Read(string language)
    {
        var problems = new List<string>();
        var c = MessageCatalogue.Parse(language, File.ReadAllText(Texts.FileOf(language)), problems);
        Assert.Empty(problems);
        return c!;
    }

    /// <summary>
    /// Each shipped catalogue reads cleanly, names its own language, and every text it has uses exactly the
    /// placeholders of the English one, in each plural form its rule can pick (a lacking or extra {0} would
    /// show a wrong number or throw in play). Ids it lacks show English; this check does not ask for them.
    /// </summary>
    [Theory, MemberData(nameof(Languages))]
    public void A_catalogue_matches_the_English_placeholders(string language)
    {
        var english = Read(Texts.English);
        var c = Read(language);
        Assert.Equal(language, c.Language);
        var wrong = new List<string>();
        foreach (var id in c.Ids)
        {
            // Without an English text there is nothing to compare with, so this id is noted and
            // the rest of its checks are skipped.
            if (!english.Has(id)) { wrong.Add($"{id}: not an English id"); continue; }
            english.TryGet(id, out var reference);
            // The English reference is one text per id, and each form of the other language is
            // held against it.
            var expected = MessageCatalogue.Placeholders(reference);
            foreach (var (category, text) in c.Forms(id))
            {
                var got = MessageCatalogue.Placeholders(text);
                // Null stands for braces that could not be read and counts as wrong on either
                // side. Sets are compared, so a translation may reorder or repeat placeholders:
                // "{1} of {0}" matches "{0} / {1}".
                if (got == null || expected == null || !got.SetEquals(expected))
                    wrong.Add($"{id} ({category}): placeholders {Show(got)} but English has {Show(expected)}");
            }
            // A counted text needs a form for each category its plural rule can pick. Other is
            // left out of this check.
            if (c.IsCounted(id))
                foreach (var needed in c.Plural.Categories)
                    if (!c.Forms(id).Any(f => f.Category == needed) && needed != PluralCategory.Other)
                        wrong.Add($"{id}: no \"{needed.ToString().ToLowerInvariant()}\" form for rule {c.Plural.Name}");
        }
        // The faults are collected and shown together, so one run lists all that is wrong in a
        // language.
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    /// <summary>
    /// Writes the set {0, 1} as "{0}{1}" for the failure message.
    /// </summary>
    static string Show(SortedSet<int>? p) => p == null ? "(broken braces)" : "{" + string.Join("}{", p) + "}";

    /// <summary>
    /// The result is a sorted set of indexes: "{1} of {0:N0}" gives 0, 1. A format after the colon
    /// is passed over, and doubled braces are literal text.
    /// </summary>
    [Theory]
    [InlineData("Level {0}", new[] { 0 })]
    [InlineData("{1} of {0:N0} and {{literal}}", new[] { 0, 1 })]
    [InlineData("none", new int[0])]
    public void Placeholders_are_read_from_a_text(string text, int[] expected) =>
        Assert.Equal(expected, MessageCatalogue.Placeholders(text)!.ToArray());

    [Theory]
    [InlineData("Level {0")]
    [InlineData("Level {x}")]
    [InlineData("Level }")]
    public void Broken_placeholders_are_refused(string text) => Assert.Null(MessageCatalogue.Placeholders(text));

    /// <summary>
    /// Writes an English catalogue with three ids, adds the given files and points Texts at the new
    /// folder. Call it before Texts.Use, and once per test, as Dispose deletes only the folder held
    /// in _temp.
    /// </summary>
    void Catalogues(params (string language, string json)[] files)
    {
        _temp = Path.Combine(Path.GetTempPath(), "lumorra-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_temp);
        File.WriteAllText(Path.Combine(_temp, "en.json"), """
            { "language": "en", "name": "English", "texts": { "a.one": "One", "a.two": "Two {0}", "a.count": { "one": "{0} coin", "other": "{0} coins" } } }
            """);
        foreach (var (language, json) in files) File.WriteAllText(Path.Combine(_temp, language + ".json"), json);
        Texts.Folder = _temp;
    }

    [Fact]
    public void A_missing_id_shows_English_and_is_logged_once()
    {
        Catalogues(("xx", """{ "language": "xx", "name": "Xx", "texts": { "a.one": "Uno" } }"""));
        using var game = new Headless();
        Assert.Equal("xx", Texts.Use("xx"));
        Assert.Equal("Uno", Texts.Get("a.one"));
        // The xx catalogue lacks this id, so the English text is used and still gets its argument
        // filled in.
        Assert.Equal("Two 5", Texts.Format("a.two", "5"));
        Assert.Equal("Two 6", Texts.Format("a.two", "6"));
        Assert.Equal(2, Texts.MissingCount);
        // Both calls above fell back, yet only one line names the id, so a text drawn over and
        // over does not flood the log.
        Assert.Single(game.Log.Lines, l => l.Contains("\"a.two\""));
        // An id no catalogue has shows itself, logged once too.
        Assert.Equal("nope.id", Texts.Get("nope.id"));
        Assert.Equal("nope.id", Texts.Get("nope.id"));
        Assert.Single(game.Log.Lines, l => l.Contains("\"nope.id\""));
    }

    /// <summary>
    /// The cases are JSON cut short, texts given as an array instead of an object, and a counted
    /// text with only a "one" form. Each one makes the whole catalogue fall back to English.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": \"xx\", \"texts\": { \"a.one\": ")]
    [InlineData("{ \"language\": \"xx\", \"name\": \"Xx\", \"texts\": [] }")]
    [InlineData("{ \"language\": \"xx\", \"name\": \"Xx\", \"texts\": { \"a.count\": { \"one\": \"{0}\" } } }")]
    public void A_damaged_catalogue_is_English_with_one_line(string json)
    {
        Catalogues(("xx", json));
        using var game = new Headless();
        Assert.Equal("en", Texts.Use("xx"));
        Assert.Equal("One", Texts.Get("a.one"));
        // The log must hold this one line and nothing else, so the runtime's own start must stay
        // silent too.
        Assert.Single(game.Log.Lines);
    }

    [Theory]
    [InlineData("zz")]
    [InlineData("../en")]
    [InlineData("de_DE.UTF-8")]
    public void A_language_with_no_catalogue_is_English_with_one_line(string language)
    {
        // With no files given the folder holds only English, so none of these names has a
        // catalogue.
        Catalogues();
        using var game = new Headless();
        Assert.Equal("en", Texts.Use(language));
        Assert.Equal("One", Texts.Get("a.one"));
        Assert.Single(game.Log.Lines);
    }

    /// <summary>
    /// The group minimum is the number of digits that must stand before the first separator. With
    /// 2, 1234 has only one and stays whole, while 12345 becomes 12.345. An empty separator turns
    /// grouping off.
    /// </summary>
    [Theory]
    [InlineData(",", 1, 0, "0")]
    [InlineData(",", 1, 999, "999")]
    [InlineData(",", 1, 1234, "1,234")]
    [InlineData(",", 1, -1234567, "-1,234,567")]
    [InlineData(".", 1, 1234567, "1.234.567")]
    [InlineData("\u00A0", 1, 123456, "123\u00A0456")]
    [InlineData("", 1, 1234567, "1234567")]
    [InlineData(".", 2, 1234, "1234")]
    [InlineData(".", 2, 12345, "12.345")]
    public void Numbers_are_grouped_as_the_language_writes_them(string group, int groupMin, long n, string expected)
    {
        Catalogues(("xx", $$"""{ "language": "xx", "name": "Xx", "group": "{{group}}", "groupMin": {{groupMin}}, "texts": {} }"""));
        Texts.Use("xx");
        Assert.Equal(expected, Texts.Number(n));
        // ShowsNumber must recognise the grouped number behind its prefix, and must tell it from
        // the next number up.
        Assert.True(Texts.ShowsNumber("+" + expected, "+", n));
        Assert.False(Texts.ShowsNumber("+" + expected, "+", n + 1));
    }

    [Fact]
    public void A_counted_text_takes_the_form_of_its_number()
    {
        Catalogues(("xx", """{ "language": "xx", "name": "Xx", "plural": "ru", "texts": { "a.count": { "one": "{0} A", "few": "{0} B", "many": "{0} C", "other": "{0} D" } } }"""));
        // No language has been picked yet, so the first two counts take the English forms.
        Assert.Equal("1 coin", Texts.Count("a.count", 1));
        Assert.Equal("2 coins", Texts.Count("a.count", 2));
        Texts.Use("xx");
        // The Russian rule looks at the last digits: 21 ends in 1 and takes "one", but 11 and 1012
        // end in 11 and 12 and take "many". The catalogue sets no separator, so 1012 shows the
        // default comma.
        Assert.Equal(new[] { "1 A", "2 B", "5 C", "11 C", "21 A", "22 B", "1,012 C" },
            new long[] { 1, 2, 5, 11, 21, 22, 1012 }.Select(n => Texts.Count("a.count", n)));
    }

    /// <summary>
    /// The rows mark where the rules part: zero is "one" in French but "other" in Spanish, a
    /// million is "many" in both, and 21 is "one" in Russian but "many" in Polish.
    /// </summary>
    [Theory]
    [InlineData("one-other", new long[] { 0, 1, 2, 1_000_000 }, "other one other other")]
    [InlineData("fr", new long[] { 0, 1, 2, 1_000_000 }, "one one other many")]
    [InlineData("es", new long[] { 0, 1, 2, 1_000_000 }, "other one other many")]
    [InlineData("ru", new long[] { 1, 2, 5, 11, 12, 21, 22, 25, 111, 112 }, "one few many many many one few many many many")]
    [InlineData("pl", new long[] { 1, 2, 5, 11, 12, 21, 22, 25, 112 }, "one few many many many many few many many")]
    [InlineData("other", new long[] { 0, 1, 2 }, "other other other")]
    public void Plural_rules_pick_the_CLDR_form(string rule, long[] numbers, string expected)
    {
        Assert.True(PluralRule.TryNamed(rule, out var r));
        Assert.Equal(expected, string.Join(' ', numbers.Select(n => r.For(n).ToString().ToLowerInvariant())));
    }

    [Fact]
    public void The_pseudo_language_brackets_accents_and_lengthens_every_text_keeping_placeholders()
    {
        // The sample is 12 characters long, so the result must have at least 17. The placeholder
        // and the line break must survive, or formatting and layout would differ from the real
        // text.
        string p = Texts.Pseudolocalize("Level {0}\nGO");
        Assert.StartsWith("⟦", p);
        Assert.EndsWith("⟧", p);
        Assert.Contains("{0}", p);
        Assert.Equal(2, p.Split('\n').Length);
        Assert.True(p.Length >= "Level {0}\nGO".Length * 1.4, p);
        Assert.DoesNotContain("Level", p);
        Assert.Equal("qps-ploc", Texts.Use(Texts.Pseudo));
        Assert.StartsWith("⟦", Texts.Get("menu.play"));
        // Pseudo texts are made from the English ones and must not count as lacking.
        Assert.Equal(0, Texts.MissingCount);
    }

    /// <summary>The game's scenes ask only for ids English has.</summary>
    [Fact]
    public void The_game_asks_for_no_unknown_id()
    {
        // Starts the real game and opens the settings and the skins, so the ids those screens ask
        // for are looked up as well.
        using var game = FlowGame.Start();
        game.Click("settingOnBtn");
        game.Click("skinBtn");
        game.Step(2);
        Assert.DoesNotContain(game.Rt.Log.Lines, l => l.Contains("No text has the id"));
    }

    /// <summary>A bare runtime made current, for the log lines the texts write.</summary>
    sealed class Headless : IDisposable
    {
        readonly HeadlessHost _host = new(new RuntimeOptions());
        /// <summary>
        /// The log belongs to the current runtime, so create this before the Texts call whose line
        /// is to be read.
        /// </summary>
        public Headless() => _host.Runtime.MakeCurrent();
        public DiagnosticLog Log => _host.Runtime.Log;
        public void Dispose() => _host.Dispose();
    }
}

/// <summary>Which language the game speaks: the command line, the stored pick, the desktop, English.</summary>
public sealed class LanguageChoiceTests : GameTestBase
{
    /// <summary>
    /// The encoding after the dot is ignored, and a region without its own catalogue goes to a
    /// related one, as pt_PT to pt-BR. Traditional Chinese gives null rather than the simplified
    /// catalogue, and so do C, POSIX and an empty name.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("de_AT.UTF-8", "de")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh_SG", "zh-CN")]
    [InlineData("zh_TW.UTF-8", null)]
    [InlineData("zh-Hant-HK", null)]
    [InlineData("sr@latin", null)]
    [InlineData("ja_JP.eucJP", "ja")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("qps-ploc", "qps-ploc")]
    [InlineData("", null)]
    public void A_locale_name_maps_to_a_language_of_the_game(string locale, string? expected) =>
        Assert.Equal(expected, GameLanguage.FromLocale(locale));

    /// <summary>
    /// Starts the game with the three sources of a language. A stored value of 0 means that no pick
    /// is written, and a null given leaves the command line setting out.
    /// </summary>
    static FlowGame Start(string[] desktop, int stored = 0, string? given = null)
    {
        var config = new Dictionary<string, string>(StringComparer.Ordinal);
        if (given != null) config[GameLanguage.Setting] = given;
        var game = FlowGame.Start(s => { if (stored != 0) s.SetInt(GameLanguage.Setting, stored); }, config: config, system: new FixedSystemInfo { PreferredLanguages = desktop });
        return game;
    }

    /// <summary>
    /// In the first row xx_YY has no catalogue, so the next desktop language is taken. Stored
    /// number 21 is Polish and beats the Russian desktop, but gives way to ja from the command
    /// line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "xx_YY", "fr_FR.UTF-8" }, 0, null, "fr")]
    [InlineData(new[] { "ru_RU.UTF-8" }, 21, null, "pl")]
    [InlineData(new[] { "ru_RU.UTF-8" }, 21, "ja", "ja")]
    [InlineData(new[] { "C" }, 0, null, "en")]
    public void The_command_line_beats_the_stored_pick_which_beats_the_desktop(string[] desktop, int stored, string? given, string expected)
    {
        using var game = Start(desktop, stored, given);
        Assert.Equal(expected, Texts.Language);
        // Compares a label of the started menu too, which shows that the choice was made before
        // the menu was built.
        Assert.Equal(Texts.Get("menu.play"), game.Obj("PlayBtnLabel").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(4242, null)]
    [InlineData(0, "klingon")]
    public void A_choice_that_names_no_language_is_English_with_one_line(int stored, string? given)
    {
        // The desktop asks for German, yet a bad pick leads to English and does not pass on to the
        // next source.
        using var game = Start(["de_DE"], stored, given);
        Assert.Equal("en", Texts.Language);
        Assert.Single(game.Rt.Log.Lines, l => l.Contains("names no language"));
        game.OpenLevel(1);
        // Opening a level must not report the same bad choice again.
        Assert.Single(game.Rt.Log.Lines, l => l.Contains("names no language"));
    }

    [Fact]
    public void Picking_a_language_in_the_settings_stores_it_and_makes_the_menu_again_in_it()
    {
        // The run starts in French from the command line, so the German found later can only come
        // from the pick.
        using var game = Start(["en_US.UTF-8"], given: "fr");
        game.Click("settingOnBtn");
        game.Click("languageBtn");
        Assert.True(game.Shown("languageMenuParent"));
        Assert.Equal("Deutsch", game.Obj("language_deLabel").GetComponent<Text>()!.Value);
        game.Click("language_de");
        // Gives the menu a few frames to be built again; the labels read below belong to the new
        // one.
        game.Step(3);
        Assert.Equal("de", Texts.Language);
        // The pick is stored as a number, 7 for German, so renumbering the languages would change
        // what players have already stored.
        Assert.Equal(7, game.Store.GetInt(GameLanguage.Setting));
        Assert.Equal("SPIELEN", game.Obj("PlayBtnLabel").GetComponent<Text>()!.Value);
        Assert.Equal("Level 1", game.Gm.currentLevelTxt!.Value);
        // The --set of this run gave way to the pick, for every later scene too.
        game.OpenLevel(1);
        Assert.Equal("de", Texts.Language);
    }
}
