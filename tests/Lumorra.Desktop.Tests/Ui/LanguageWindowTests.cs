using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Ui;

/// <summary>
/// Every screen in a real window in the pseudo-language and in languages whose words run long (German),
/// use another script (Russian) or another writing system (Japanese): every text on screen comes from the
/// catalogue (in the pseudo-language each is bracketed), fits its box and stays inside the view; and every
/// text of every catalogue has a glyph in the fonts the game loads for its language.
/// </summary>
public sealed class LanguageWindowTests(ITestOutputHelper output) : DesktopTestBase
{
    /// <summary>The screens walked, each reached from the one before as a player would (or by the game's own calls).</summary>
    static IEnumerable<(string Name, Action<HeadlessHost, Runtime> Go)> Screens()
    {
        static void Click(Runtime rt, string name)
        {
            var button = rt.AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)?.GetComponent<Button>();
            Assert.True(button != null && button.Click(), $"{name} could not be clicked");
        }
        static GameplayManager Gm() => GameplayManager._instance!;
        yield return ("menu", (h, rt) => { });
        yield return ("settings", (h, rt) => Click(rt, "settingOnBtn"));
        yield return ("languages", (h, rt) => Click(rt, LanguagePanel.RowName));
        yield return ("options", (h, rt) => { Click(rt, LanguagePanel.PanelName + "CloseBtn"); Click(rt, "optionsBtn"); });
        yield return ("share sheet", (h, rt) => { Click(rt, "optionsMenuParentCloseBtn"); Click(rt, "shareBtn"); });
        yield return ("skins", (h, rt) => { Click(rt, ShareSheetPanel.CloseButtonName); h.Step(2); Click(rt, "settingOffBtn"); Click(rt, "skinBtn"); });
        yield return ("skin shortfall", (h, rt) => Click(rt, "SkinBtn3"));
        yield return ("new skin", (h, rt) =>
        {
            Click(rt, "skinsMenuParentCloseBtn");
            var skins = SkinsHandler._instance!;
            skins.AutoSkinUnlockedPopUpParent!.SetActive(true);
            skins.autoUnlockedSkinNameTxt!.Value = SkinLibrary.DisplayName(SkinLibrary.Look(13));
        });
        yield return ("levels", (h, rt) => { Click(rt, "AutoSkinCloseBtn"); Click(rt, "LevelsBtn"); });
        yield return ("custom tracks", (h, rt) => { Click(rt, "customTabBtn"); h.Step(30); });
        yield return ("play", (h, rt) => { Click(rt, "levelsMenuParentCloseBtn"); Gm().PlayBtnFunc(); h.Run(1.6f); });
        yield return ("pause", (h, rt) => rt.FindObjectOfType<GamePause>()!.Pause());
        yield return ("game over", (h, rt) => { rt.FindObjectOfType<GamePause>()!.Resume(); h.Step(2); Gm().StartCoroutine(Gm().GameOverFunc()); h.Run(1f); });
        yield return ("try again", (h, rt) => h.Run(4f));
        yield return ("level completed", (h, rt) =>
        {
            Gm().levelPassFailMenuParent!.SetActive(false);
            StaticChecks.isLevelFinish = true;
            Gm().LevelCompletedFunc();
            h.Run(1f);
        });
        foreach (var message in new[] { "noInternet", "adFail", "purchasePassLevels", "coinsAdded", "levelSkipped", "lastLevelCompleted" })
            yield return ("pop-up " + message, (h, rt) => Gm().PopUpMsgParentEnableFunc(message));
    }

    public static TheoryData<string> WalkedLanguages() => new() { Texts.Pseudo, "de", "ru", "ja" };

    [Theory, MemberData(nameof(WalkedLanguages))]
    public void Every_screen_shows_only_catalogue_texts_that_fit(string language)
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        var log = new DiagnosticLog();
        using var ads = new DesktopVideoAdClient(VideoAdOptions.Drive, log, VideoAdOverlay.Show);
        var services = new DeviceServices
        {
            Settings = new MemorySettingsStore(),
            SystemInfo = new FixedSystemInfo(),
            Ads = ads,
            WebProbe = new FixedWebProbe(online: true),
            ShareSheet = new DesktopShareSheet(new RecordingClipboard(), new RecordingUrlOpener(), log, ShareSheetPanel.Show),
            Config = { [GameLanguage.Setting] = language },
        };
        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services, Log = log });
        var rt = headless.Runtime;
        using var host = new WindowHost(rt, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        host.Open();
        rt.Scenes.NextLoadMinimumSeconds = 1f;
        headless.Open(0);
        headless.Step(3);
        var problems = new List<string>();
        Look("boot");
        headless.Step(70);
        Assert.Equal(1, rt.Scenes.Active.BuildIndex);
        Assert.Equal(language, Texts.Language);
        Directory.CreateDirectory(TempFolder);
        foreach (var (name, go) in Screens())
        {
            go(headless, rt);
            headless.Step(2);
            Look(name);
        }
        // A rewarded video for the coins, its countdown and its reward.
        GameplayManager._instance!.PopUpMsgParentDisableFunc();
        if (!ads.IsRewardedVideoReady) { ads.LoadRewardedVideo("test"); headless.Step(3); }
        ads.ShowRewardedVideo();
        headless.Step(3);
        Assert.True(ads.IsVideoShowing, "the video shows");
        Look("video");
        ads.EndVideo(rewarded: true);
        headless.Step(3);
        Look("video rewarded");
        Assert.True(problems.Count == 0, $"{language}:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");

        void Look(string screen)
        {
            host.Draw();
            var drawn = host.DrawnTexts.ToArray();
            output.WriteLine($"{language} {screen}: {drawn.Length} texts");
            foreach (var t in host.OverflowingTexts) problems.Add($"{screen}: \"{t.Value}\" ({t.GameObject.Name}) overflows its box");
            foreach (var t in host.CutTexts) problems.Add($"{screen}: \"{t.Value}\" ({t.GameObject.Name}) is cut at the edge of the view");
            foreach (var t in drawn)
                if (!FromCatalogue(t.Value, language)) problems.Add($"{screen}: \"{t.Value}\" ({t.GameObject.Name}) is not from the catalogue");
            foreach (var t in drawn)
                foreach (var rune in t.Value.EnumerateRunes())
                    if (rune.Value > ' ' && !host.Fonts.For(t.FontSize).Has(rune.Value))
                    {
                        problems.Add($"{screen}: \"{t.Value}\" ({t.GameObject.Name}) has no glyph for U+{rune.Value:X4}");
                        break;
                    }
        }
    }

    /// <summary>
    /// In the pseudo-language every text with a letter is bracketed (numbers, signs and marks need no catalogue);
    /// elsewhere a text of Latin capitals only (an English word) may not show in a language of another script.
    /// </summary>
    static bool FromCatalogue(string text, string language)
    {
        if (!text.Any(char.IsLetter)) return true;
        // The picker names each language in its own words: those come from the other catalogues.
        if (GameLanguage.Shipped.Any(l => Texts.NameOf(l.Code) == text)) return true;
        if (language == Texts.Pseudo) return text.Contains('⟦') && text.Contains('⟧');
        if (language is "ru" or "ja")
        {
            // A word in plain Latin letters on a Russian or Japanese screen escaped the catalogue (brand names aside).
            // Addresses and numbers aside (a word with a digit or a mark of an address).
            var words = text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries)
                .Where(w => !w.Any(c => char.IsDigit(c) || "/.:=?&@_".Contains(c)))
                .Select(w => w.Trim('!', '?', ',', '(', ')', '«', '»', '「', '」', '"', '“', '”'));
            // English shown for an id the language lacks (a text added since it was translated) is the catalogue's fallback.
            var english = Texts.EnglishCatalogue;
            var fallback = english.Ids.Where(id => !Texts.Current.Has(id)).SelectMany(id => english.Forms(id)).Select(f => f.Text).ToArray();
            return words.All(w => !w.All(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z') || w.Length <= 3 || Brands.Contains(w)
                || fallback.Any(f => f.Contains(w, StringComparison.Ordinal)));
        }
        return true;
    }

    static readonly HashSet<string> Brands = new(StringComparer.OrdinalIgnoreCase) { "LUMORRA", "FACEBOOK", "TWITTER", "YOUTUBE", "Android", "IOS", "Drimsel", "lumorra", "edit", "Backspace", "Enter", "Space" };

    /// <summary>Every text of every catalogue, drawn with the fonts the game loads for its language: none may lack a glyph.</summary>
    [Fact]
    public void Every_catalogue_text_has_a_glyph_in_its_language_fonts()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        using var host = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        host.Open();
        var missing = new List<string>();
        foreach (var language in GameLanguage.Shipped.Select(l => l.Code).Append(Texts.Pseudo))
        {
            Assert.Equal(language, Texts.Use(language));
            var fonts = host.Fonts;
            fonts.Rebuild(LanguageGlyphs.Chain(), LanguageGlyphs.For(Texts.Current));
            output.WriteLine($"{language}: {string.Join(", ", fonts.Chain)}; {fonts.Characters.Count} characters");
            Assert.NotEmpty(fonts.Chain);
            var catalogue = Texts.Current;
            Raylib_cs.Raylib.BeginDrawing();
            foreach (int size in FontCache.BaseSizes)
            {
                var atlas = fonts.For(size);
                foreach (var id in catalogue.Ids)
                    foreach (var (_, text) in catalogue.Forms(id))
                    {
                        float x = 0;
                        foreach (var rune in text.EnumerateRunes())
                        {
                            if (rune.Value <= ' ') continue;
                            if (!atlas.Has(rune.Value)) missing.Add($"{language} {id}: U+{rune.Value:X4} '{rune}' at {size} px");
                            atlas.DrawGlyph(rune.Value, new System.Numerics.Vector2(x, 0), size, Raylib_cs.Color.White);
                            x += atlas.Advance(rune.Value, size);
                        }
                    }
            }
            Raylib_cs.Raylib.EndDrawing();
            Assert.Empty(fonts.Unmapped);
            // The digit groups show apart: the separator (a no-break space in some languages) has a width.
            if (catalogue.GroupSeparator.Length > 0)
                Assert.True(TextLayout.LineWidth(Texts.Number(1234567), 48, fonts) > TextLayout.LineWidth("1234567", 48, fonts) + 4,
                    $"{language}: \"{Texts.Number(1234567)}\" is no wider than its digits");
        }
        Assert.True(missing.Count == 0, string.Join(Environment.NewLine, missing.Distinct().Take(40)));
    }
}
