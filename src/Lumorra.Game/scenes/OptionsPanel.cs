namespace Lumorra.Game.Scenes;

/// <summary>
/// The options page as a scene editor would lay it out: a full-screen panel like the skins panel, a scrolling list
/// with one row per option (its name, and either arrows round its value or one control that shows it), and the
/// line for what a key row waits for. The settings panel gets the control that opens it.
/// </summary>
public static class OptionsPanel
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);
    const float RowPitch = 132, RowHeight = 116;

    public static OptionsPage Build(GameplayManager gm, Transform canvas)
    {
        var panel = UiKit.Group("optionsMenuParent", canvas);
        var dim = UiKit.Panel("optionsMenuParentDim", panel.Transform, Centre, Vector2.Zero, Vector2.Zero, GamePalette.Ink.WithAlpha(0.55f));
        dim.GetComponent<RectTransform>()!.Stretch();
        UiKit.ClickBlocker(panel.Transform);
        var card = UiKit.Card("optionsMenuParentCard", panel.Transform, Centre, new Vector2(0, -60), new Vector2(960, 1500), Color.White, 70).Transform;
        var heading = UiKit.Label("optionsMenuParentTitle", card, OptionTexts.Title, Centre, new Vector2(0, 620), new Vector2(600, 150), 110, Color.White);
        UiKit.Vertical(heading, GamePalette.Heading);
        var close = UiKit.Pill("optionsMenuParentCloseBtn", card, "×", new Vector2(1, 1), new Vector2(-90, -90), new Vector2(120, 120), GamePalette.PinkButton, Color.White, 84);
        close.Hotkey = Key.Escape;

        var page = Make.Entity("OptionsPage").AddComponent<OptionsPage>();
        page.panel = panel;
        close.OnClick.AddListener(page.OptionsHideBtnFunc);

        var options = GameOptions.All;
        var viewport = UiKit.Rect("optionsScrollView", card, Centre, new Vector2(0, -40), new Vector2(930, 1120));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = UiKit.Rect("optionsList", viewport.Transform, Top, Vector2.Zero, new Vector2(930, 20 + options.Count * RowPitch));
        scroll.Content = content;
        for (int i = 0; i < options.Count; i++) Row(page, content.Transform, options[i], -(20 + i * RowPitch + RowPitch / 2));

        var message = UiKit.Label("optionsMessageTxt", card, "", Centre, new Vector2(0, -665), new Vector2(860, 110), 40, GamePalette.Pink);
        page.messageTxt = message;
        panel.SetActive(false);

        // The settings panel's way in, under its cards.
        var settings = gm.settingMenuParent!.Transform;
        var open = UiKit.Pill("optionsBtn", settings, OptionTexts.OpenButton, Centre, new Vector2(0, -235), new Vector2(440, 126), GamePalette.CyanButton, Color.White, 50);
        open.OnClick.AddListener(page.OptionsShowBtnFunc);
        return page;
    }

    static void Row(OptionsPage page, Transform list, OptionDef d, float y)
    {
        string n = d.Name;
        var row = UiKit.Panel("optionRow_" + n, list, Top, new Vector2(0, y), new Vector2(900, RowHeight), GamePalette.Lilac, 36);
        row.RaycastTarget = false;
        var r = row.Transform;
        UiKit.Label("optionLabel_" + n, r, OptionTexts.Label(d.Id), new Vector2(0, 0.5f), new Vector2(235, 0), new Vector2(420, 100), 44, GamePalette.Ink, TextAnchor.MiddleLeft);
        var id = d.Id;
        if (d.Kind is OptionKind.Range or OptionKind.Choice)
        {
            var less = UiKit.Pill("optionLess_" + n, r, "◀", new Vector2(1, 0.5f), new Vector2(-380, 0), new Vector2(100, 92), GamePalette.VioletButton, Color.White, 44);
            var more = UiKit.Pill("optionMore_" + n, r, "▶", new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(100, 92), GamePalette.VioletButton, Color.White, 44);
            less.OnClick.AddListener(() => page.OptionStepBtnFunc(id, -1));
            more.OnClick.AddListener(() => page.OptionStepBtnFunc(id, +1));
            page.valueTxts[(int)id] = UiKit.Label("optionValue_" + n, r, "", new Vector2(1, 0.5f), new Vector2(-225, 0), new Vector2(200, 92), 46, GamePalette.Ink);
        }
        else
        {
            // A switch flips and a key row waits for a key: one control that shows the value.
            var control = UiKit.Pill("optionValueBtn_" + n, r, "", new Vector2(1, 0.5f), new Vector2(-225, 0), new Vector2(410, 92), GamePalette.ValueButton, GamePalette.Ink, 44);
            control.OnClick.AddListener(() => page.OptionStepBtnFunc(id, +1));
            page.valueTxts[(int)id] = UiKit.Label("optionValue_" + n, control.Transform, "", Centre, new Vector2(0, 2), new Vector2(380, 86), 44, GamePalette.Ink);
        }
    }
}
