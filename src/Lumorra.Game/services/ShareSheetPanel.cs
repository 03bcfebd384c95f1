using System.Text;

namespace Lumorra.Game.Services;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The desktop share sheet's picture: a card above the menus with the subject and the text, "COPY" (the text to
/// the clipboard; the button says "COPIED ✓" after), "E-MAIL" (a mail with both) and a round close control
/// (also Esc). The dimmed backdrop stops clicks reaching the menu under it. It lives in the scene that opened it.
/// </summary>
public sealed class ShareSheetPanel : Behaviour, IShareSheetView
{
    public const string ObjectName = "ShareSheetPanel";
    public const string CopyButtonName = "ShareCopyBtn";
    public const string EmailButtonName = "ShareEmailBtn";
    public const string CloseButtonName = "ShareCloseBtn";
    public static string CopyLabel => Texts.Get("share.copy");
    public static string CopiedLabel => Texts.Get("share.copied");
    /// <summary>Above the menus, below the video overlay.</summary>
    public const int SortOrder = 50;
    // Long addresses have no spaces to wrap at: the picture breaks them after this many characters.
    const int LongestRun = 44;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    Text _subject = null!;
    Text _text = null!;
    Text _copyLabel = null!;

    public Text SubjectText => _subject;
    public Text BodyText => _text;
    public string CopyText => _copyLabel.Value;

    /// <summary>The desktop share sheet's view: a new panel for each share.</summary>
    public static IShareSheetView Show(DesktopShareSheet sheet, SharedText share)
    {
        var canvas = UiKit.Canvas(ObjectName, SortOrder);
        var root = canvas.Transform;
        var dim = UiKit.Panel("ShareSheetDim", root, Centre, Vector2.Zero, Vector2.Zero, GamePalette.Ink.WithAlpha(0.6f));
        dim.GetComponent<RectTransform>()!.Stretch();
        UiKit.ClickBlocker(root);

        var card = UiKit.Card("ShareSheetCard", root, Centre, new Vector2(0, 0), new Vector2(960, 1160), Color.White, 70).Transform;
        var heading = UiKit.Label("ShareSheetTitle", card, Texts.Get("share.title"), Centre, new Vector2(0, 470), new Vector2(600, 140), 104, Color.White);
        UiKit.Vertical(heading, GamePalette.Heading);

        var subjectPill = UiKit.Panel("ShareSubjectPill", card, Centre, new Vector2(0, 330), new Vector2(820, 110), GamePalette.Lilac, 55);
        var subject = UiKit.Label("ShareSubjectTxt", subjectPill.Transform, share.Subject, Centre, new Vector2(0, 2), new Vector2(780, 100), 60, GamePalette.Ink);

        var textBox = UiKit.Panel("ShareTextBox", card, Centre, new Vector2(0, -10), new Vector2(860, 520), Color.FromHex("#F7F5FC"), 36);
        var text = UiKit.Label("ShareTextTxt", textBox.Transform, ForDisplay(share.Text), Centre, Vector2.Zero, new Vector2(800, 480), 34, GamePalette.Ink.WithAlpha(0.85f), TextAnchor.MiddleLeft);

        var copy = UiKit.Pill(CopyButtonName, card, CopyLabel, Centre, new Vector2(-215, -385), new Vector2(390, 150), GamePalette.GreenButton, Color.White, 58);
        var email = UiKit.Pill(EmailButtonName, card, Texts.Get("share.email"), Centre, new Vector2(215, -385), new Vector2(390, 150), GamePalette.VioletButton, Color.White, 58);
        var close = UiKit.Pill(CloseButtonName, card, "×", new Vector2(1, 1), new Vector2(-90, -90), new Vector2(120, 120), GamePalette.PinkButton, Color.White, 84);
        close.Hotkey = Key.Escape;

        var panel = canvas.GameObject.AddComponent<ShareSheetPanel>();
        panel._subject = subject;
        panel._text = text;
        panel._copyLabel = copy.GetComponentInChildren<Text>()!;
        copy.OnClick.AddListener(() =>
        {
            SoundsAndSfxHandler.ButtonClickSFXPlay();
            sheet.Copy();
            panel._copyLabel.Value = CopiedLabel;
        });
        email.OnClick.AddListener(() =>
        {
            SoundsAndSfxHandler.ButtonClickSFXPlay();
            sheet.Email();
        });
        close.OnClick.AddListener(() =>
        {
            SoundsAndSfxHandler.CloseBtnSFXPlay();
            sheet.Close();
        });
        return panel;
    }

    public void Remove()
    {
        if (IsDestroyed) return;
        GameObject.SetActive(false);
        if (GameObject.Scene is { IsLive: true }) Objects.Destroy(GameObject);
    }

    /// <summary>
    /// The text with runs longer than a line broken, so addresses stay inside the box: after a "/", "?" or "&amp;"
    /// once the run is long, and anywhere at the longest.
    /// </summary>
    public static string ForDisplay(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        int run = 0;
        char previous = ' ';
        foreach (char c in text)
        {
            if (c is ' ' or '\n') run = 0;
            else if (++run > LongestRun || (run > LongestRun - 16 && previous is '/' or '?' or '&')) { sb.Append('\n'); run = 1; }
            sb.Append(c);
            previous = c;
        }
        return sb.ToString();
    }
}
