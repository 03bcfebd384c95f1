using System.Numerics;
using Lumorra.Engine.Core;
using Lumorra.Engine.Rendering;
using Lumorra.Engine.Services;
using Lumorra.Game.Content.Texts;
using Lumorra.Game.Services;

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

        (string name, string label, Action click, string top, string bottom)[] buttons =
        [
            ("shareBtn", Texts.Get("settings.share"), share.GameShare, "#63F29B", "#16B35A"),
            ("rateBtn", Texts.Get("settings.rate"), share.RateThisGameFunc, GamePalette.YellowHex, "#FFB100"),
            ("moreGamesBtn", Texts.Get("settings.moreGames"), share.MoreGamesFucn, "#FFB36B", "#FF6B2C"),
            ("feedbackBtn", Texts.Get("settings.feedback"), share.FeedBackFucn, "#A48BFF", "#6A4BE0"),
            ("privacyBtn", Texts.Get("settings.privacy"), share.PrivacyPolicyBtnFucn, "#B9B2CF", "#857CA3"),
            ("websiteBtn", Texts.Get("settings.website"), share.ConnectUsBVGWebsiteBtnFucn, "#6BD6F0", "#1F9BB5"),
            ("faceBookBtn", Texts.Get("settings.facebook"), share.FaceBookShareFunc, "#6F93F2", "#3B5BC4"),
            ("tweeterBtn", Texts.Get("settings.twitter"), () => share.TweeterShareFunc(""), "#6FCBF7", "#1D9BF0"),
            ("youtubeBtn", Texts.Get("settings.youtube"), share.WatchUsOnYoutubeBtnFucn, "#FF7A7A", "#E02E2E"),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, click, top, bottom) = buttons[i];
            var position = new Vector2((i % 3 - 1) * ColumnGap, TopRowY - (i / 3) * RowGap);
            var labelColour = top == GamePalette.YellowHex ? GamePalette.Ink : Color.White;
            var button = UiKit.Pill(name, settingsPanel, label, Centre, position, new Vector2(270, 126), Color.FromHex(top), Color.FromHex(bottom), labelColour, 40, 40);
            button.OnClick.AddListener(click);
        }
        // Which build this is, for a player writing to the studio: under the close control, clear of the cards.
        var version = UiFactory.Label("versionTxt", settingsPanel, Texts.Format("settings.version", SystemInfo.appVersion), new Vector2(0, 1), new Vector2(190, -195), new Vector2(340, 50), 32, Color.White);
        version.OutlineColor = GamePalette.Ink;
        version.OutlineWidth = 4;
        return share;
    }
}
