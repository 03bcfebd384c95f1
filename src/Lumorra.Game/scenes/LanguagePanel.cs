namespace Lumorra.Game.Scenes;

/// <summary>
/// The settings panel's language row and the picker it opens: a card with every language of the game by its own
/// name, the one in use marked. Picking one stores it and makes the scene again in it.
/// </summary>
public static class LanguagePanel
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    public const string RowName = "languageBtn";
    public const string PanelName = "languageMenuParent";
    public const float RowY = -390;

    /// <summary>The row under the settings' cards; the picker on <paramref name="canvas"/> above the menus.</summary>
    public static void Build(Transform settingsPanel, Transform canvas)
    {
        var row = UiKit.Pill(RowName, settingsPanel, Texts.Format("settings.language", Texts.Current.Name), Centre, new Vector2(0, RowY),
            new Vector2(700, 120), GamePalette.WhiteButton, GamePalette.Ink, 46);

        var panel = UiKit.Group(PanelName, canvas);
        var dim = UiKit.Panel(PanelName + "Dim", panel.Transform, Centre, Vector2.Zero, Vector2.Zero, GamePalette.Ink.WithAlpha(0.55f));
        dim.GetComponent<RectTransform>()!.Stretch();
        UiKit.ClickBlocker(panel.Transform);
        var card = UiKit.Card(PanelName + "Card", panel.Transform, Centre, new Vector2(0, -60), new Vector2(960, 1500), Color.White, 70).Transform;
        var heading = UiKit.Label(PanelName + "Title", card, Texts.Get("languages.title"), Centre, new Vector2(0, 620), new Vector2(700, 150), 100, Color.White);
        UiKit.Vertical(heading, GamePalette.Heading);
        var close = UiKit.Pill(PanelName + "CloseBtn", card, "×", new Vector2(1, 1), new Vector2(-90, -90), new Vector2(120, 120), GamePalette.PinkButton, Color.White, 84);
        close.Hotkey = Key.Escape;

        var picker = panel.AddComponent<LanguagePicker>();
        var languages = GameLanguage.Shipped;
        for (int i = 0; i < languages.Length; i++)
        {
            string code = languages[i].Code;
            bool inUse = code == Texts.Language;
            var at = new Vector2(i % 2 == 0 ? -215 : 215, 430 - (i / 2) * 180);
            var pill = inUse
                ? UiKit.Pill("language_" + code, card, Texts.NameOf(code), Centre, at, new Vector2(400, 150), GamePalette.GreenButton, Color.White, 54)
                : UiKit.Pill("language_" + code, card, Texts.NameOf(code), Centre, at, new Vector2(400, 150), GamePalette.LilacButton, GamePalette.Ink, 54);
            pill.OnClick.AddListener(() => picker.Pick(code));
        }
        row.OnClick.AddListener(picker.Open);
        close.OnClick.AddListener(picker.Close);
        panel.SetActive(false);
    }
}
