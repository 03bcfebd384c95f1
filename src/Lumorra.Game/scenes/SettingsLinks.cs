namespace Lumorra.Game.Scenes;

/// <summary>
/// The settings panel's second card: sharing, rating, the studio's other games, feedback, the privacy page, the
/// web site and the social pages, each a button bound to <see cref="Share"/>, which this also places in the scene.
/// </summary>
public static class SettingsLinks
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    const float CardY = 110, CardHeight = 500, ColumnGap = 300, RowGap = 150, TopRowY = 245;

    public static Share Build(Transform settingsPanel)
    {
        var share = new GameObject("Share").AddComponent<Share>();
        UiKit.Card("SettingsLinksCard", settingsPanel, Centre, new Vector2(0, CardY), new Vector2(940, CardHeight), Color.White.WithAlpha(0.96f), 50);

        (string name, string label, Action click, Blend face)[] buttons =
        [
            ("shareBtn", Texts.Get("settings.share"), share.GameShare, GamePalette.GreenButton),
            ("rateBtn", Texts.Get("settings.rate"), share.RateThisGameFunc, GamePalette.GoldButton),
            ("moreGamesBtn", Texts.Get("settings.moreGames"), share.MoreGamesFucn, GamePalette.OrangeButton),
            ("feedbackBtn", Texts.Get("settings.feedback"), share.FeedBackFucn, GamePalette.VioletButton),
            ("privacyBtn", Texts.Get("settings.privacy"), share.PrivacyPolicyBtnFucn, Pair("#B9B2CF", "#857CA3")),
            ("websiteBtn", Texts.Get("settings.website"), share.ConnectUsBVGWebsiteBtnFucn, GamePalette.CyanButton),
            ("faceBookBtn", Texts.Get("settings.facebook"), share.FaceBookShareFunc, Pair("#6F93F2", "#3B5BC4")),
            ("tweeterBtn", Texts.Get("settings.twitter"), () => share.TweeterShareFunc(""), Pair("#6FCBF7", "#1D9BF0")),
            ("youtubeBtn", Texts.Get("settings.youtube"), share.WatchUsOnYoutubeBtnFucn, Pair("#FF7A7A", "#E02E2E")),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, click, face) = buttons[i];
            var position = new Vector2((i % 3 - 1) * ColumnGap, TopRowY - (i / 3) * RowGap);
            var labelColour = face == GamePalette.GoldButton ? GamePalette.Ink : Color.White;
            var button = UiKit.Pill(name, settingsPanel, label, Centre, position, new Vector2(270, 126), face, labelColour, 40, 40);
            button.OnClick.AddListener(click);
        }
        // Which build this is, for a player writing to the studio: under the close control, clear of the cards.
        var version = UiKit.Label("versionTxt", settingsPanel, Texts.Format("settings.version", SystemInfo.appVersion), new Vector2(0, 1), new Vector2(190, -195), new Vector2(340, 50), 32, Color.White);
        version.OutlineColor = GamePalette.Ink;
        version.OutlineWidth = 4;
        return share;
    }

    static Blend Pair(string top, string bottom) => new(Color.FromHex(top), Color.FromHex(bottom));
}
