/*
 * Drives the share and link features of the settings panel and compares what reaches the recording
 * opener, share sheet and clipboard. Start builds a game with a chosen connection state and
 * settings, and Dispose releases it. Most tests click the panel's buttons by name, while a few
 * call the Share object directly. Addresses that were started collect in Opened and those turned
 * away in Refused, both in click order and across restarts. The platform flags are static and read
 * as the scene starts, so a test sets them and then calls Restart.
 */
namespace Lumorra.Game.Tests.Services;

/// <summary>Sharing, the two mails, the social pages and the links, as the settings panel's buttons reach them.</summary>
public sealed class ShareTests : GameTestBase
{
    OutsideGame? _game;
    OutsideGame Start(bool online = true, Dictionary<string, string>? config = null, int seed = 1) => _game = OutsideGame.Start(online: online, config: config, seed: seed);
    public override void Dispose() { _game?.Dispose(); base.Dispose(); }

    [Theory]
    [InlineData("Feedback \"LUMORRA\" V1.2", "Feedback%20%22LUMORRA%22%20V1.2")]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("Check out game", "Check%20out%20game")]
    [InlineData("line\n\nnext", "line%0A%0Anext")]
    public void MyEscapeURL_encodes_as_a_form_with_spaces_as_percent_20(string text, string escaped)
    {
        // A form encoder writes a space as a plus and a real plus as %2B. Turning the remaining
        // pluses into %20 therefore touches spaces only: "a+b c" becomes "a%2Bb%20c".
        var game = Start();
        Assert.Equal(escaped, game.Share.MyEscapeURL(text));
    }

    [Fact]
    public void The_feedback_mail_reaches_the_opener_with_its_subject_escaped_and_never_a_plus()
    {
        var game = Start();
        game.Click("settingOnBtn");
        game.Click("feedbackBtn");

        string mail = Assert.Single(game.Opened);
        Assert.Equal("mailto:feedback@drimsel.com?subject=Feedback%20%22LUMORRA%22%20V1.2&body=Please%20Enter%20your%20message%20here"
            + "%0A%0A%0A%0A________%0A%0APlease%20Do%20Not%20Modify%20This%0A%0AModel%3A%20Desk%209%0A%0AOS%3A%20Linux%206.1%0A%0A________", mail);
        // A mail address gives the plus sign no special meaning, so a space left as a plus would
        // appear as one in the subject.
        Assert.DoesNotContain('+', mail);
    }

    [Fact]
    public void The_share_mail_carries_the_store_page_of_the_running_platform()
    {
        var game = Start();
        StaticChecks.runsOnAndroid = true;
        game.Restart();
        game.Share.EmailShareFunc();
        // The first flag is cleared before the second is set, so that the restart sees one
        // platform only.
        StaticChecks.runsOnAndroid = false;
        StaticChecks.runsOnIOS = true;
        game.Restart();
        game.Share.EmailShareFunc();

        Assert.Equal(2, game.Opened.Length);
        Assert.StartsWith("mailto:friend@example.com?subject=Check%20out%20game&body=A%20Drimsel%20game.%20Get%20it%20here%20%3A%20", game.Opened[0]);
        // The store address is encoded as a whole, which keeps any ? or & in it from being read as
        // part of the mail address's own parameters.
        Assert.Contains(UrlText.FormEncode(Share.DefaultPlayStoreLinks), game.Opened[0]);
        Assert.Contains(UrlText.FormEncode(Share.DefaultAppStoreLinks), game.Opened[1]);
    }

    [Fact]
    public void The_social_post_has_an_empty_line_before_the_get_the_game_line()
    {
        var game = Start();
        const string page = Share.DefaultPlayStoreLinks; // the boot records the phone build's platform
        Assert.Equal("Check out \"LUMORRA\", a Drimsel game!\n\nGet the Game:\n" + page, game.Share.TweetText());

        game.Click("settingOnBtn");
        game.Click("tweeterBtn");
        game.Click("faceBookBtn");
        // Here spaces stay as pluses, unlike in the mails, because these are query strings of web
        // pages. The order in the list is the order of the clicks.
        Assert.Equal(
        [
            "https://twitter.com/intent/tweet?text=Check+out+%22LUMORRA%22%2C+a+Drimsel+game%21%0A%0AGet+the+Game%3A%0A" + UrlText.FormEncode(page),
            "https://www.facebook.com/sharer/sharer.php?u=" + UrlText.FormEncode(page),
        ], game.Opened);
    }

    [Fact]
    public void The_platform_picks_its_links_on_the_first_frame()
    {
        var game = Start();
        Assert.Equal((Share.DefaultPlayStoreLinks, Share.DefaultMoreGamesPlayStoreLinks), (game.Share.game_Links, game.Share.more_Games_Links));

        StaticChecks.runsOnAndroid = false;
        StaticChecks.runsOnIOS = true;
        game.Restart();
        Assert.Equal((Share.DefaultAppStoreLinks, Share.DefaultMoreGamesAppStoreLinks), (game.Share.game_Links, game.Share.more_Games_Links));

        // The boot always sets the phone flag, on the desktop too. Only a scene opened without it has neither
        // platform: no store page, a developer page drawn at random.
        StaticChecks.runsOnIOS = false;
        var picks = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            // Reseeding comes before the restart because the developer page is drawn as the scene
            // starts.
            game.Rt.Random.Reseed(seed);
            game.Restart();
            // With neither flag set the field keeps the literal text "Game_Links", whichever seed
            // is used.
            Assert.Equal("Game_Links", game.Share.game_Links);
            picks.Add(game.Share.more_Games_Links);
        }
        // Twelve fixed seeds are enough to draw both pages, and no third value may turn up.
        Assert.Equal(new HashSet<string> { Share.DefaultMoreGamesPlayStoreLinks, Share.DefaultMoreGamesAppStoreLinks }, picks);
    }

    // Button, whether it clicks first.
    public static TheoryData<string, bool> OnlineButtons => new()
    {
        { "rateBtn", true },
        { "moreGamesBtn", true },
        { "privacyBtn", true },
        { "websiteBtn", true },
        { "youtubeBtn", true },
        { "feedbackBtn", false },
        { "faceBookBtn", false },
        { "tweeterBtn", false },
    };

    [Theory]
    [MemberData(nameof(OnlineButtons))]
    public void Offline_an_online_button_shows_only_no_internet(string button, bool clicks)
    {
        var game = Start(online: false);
        game.Click("settingOnBtn");
        // Counted after the panel is open, so that a sound made by opening it is not taken for the
        // tested button's own.
        int before = game.Sounds("ButtonClick");

        game.Click(button);

        Assert.Empty(game.Started.Started);
        // Refused must be empty as well as Started: the address is held back before it gets to the
        // opener, not turned away by it.
        Assert.Empty(game.Opener.Refused);
        Assert.True(game.PopUpShown);
        Assert.Equal("Please Check The Internet Connection", game.Gm.popUpMsgTxt!.Value);
        // For "rateBtn" the count goes up by one before the message shows; for "feedbackBtn" it
        // stays as it was.
        Assert.Equal(before + (clicks ? 1 : 0), game.Sounds("ButtonClick"));
    }

    [Fact]
    public void Offline_the_share_sheet_still_opens_and_the_mail_operation_does_nothing()
    {
        var game = Start(online: false);
        game.Click("settingOnBtn");
        game.Click("shareBtn");
        Assert.Single(game.ShareSheet.Shares);
        // Called directly rather than through a button, which shows that the operation checks the
        // connection itself.
        game.Share.EmailShareFunc();
        Assert.Empty(game.Started.Started);
    }

    [Fact]
    public void Rate_opens_the_Play_Store_page_and_without_the_boot_the_placeholder_reaches_no_program()
    {
        var game = Start();
        game.Click("settingOnBtn");
        game.Click("rateBtn");
        Assert.Equal([Share.DefaultPlayStoreLinks], game.Opened);

        // Not a path the game takes (its boot sets the phone flag): a scene opened without the boot.
        StaticChecks.runsOnAndroid = false;
        game.Restart();
        game.Click("settingOnBtn");
        game.Click("rateBtn");
        Assert.Equal(["Game_Links"], game.Opener.Refused);
        // The single start is the one from the first rate click, so the refused text launched
        // nothing.
        Assert.Single(game.Started.Started);
        Assert.Contains(game.Rt.Log.Lines, l => l.StartsWith("Not opened: \"Game_Links\"", StringComparison.Ordinal));

        game.Click("privacyBtn");
        game.Click("websiteBtn");
        game.Click("youtubeBtn");
        game.Click("moreGamesBtn");
        // The last entry is read from the game and not from a constant, because without a platform
        // the developer page is a random pick.
        Assert.Equal([Share.DefaultPlayStoreLinks, Share.DefaultPrivacyPolicyLinks, Share.DefaultWebsiteLinks, Share.DefaultYoutubeChannelLinks, game.Share.more_Games_Links], game.Opened);
        Assert.All(game.Started.Started, s => Assert.Equal("xdg-open", s.Program));
    }

    [Fact]
    public void An_address_setting_with_shell_characters_is_one_argument_and_opens_only_if_it_is_web_or_mail()
    {
        // The text is full of characters that a shell would act on. Handed over as one argument
        // they stay plain text, so the opened address must equal this string exactly.
        const string web = "https://x.example/p;$(touch${IFS}/tmp/owned)|`id`&a='1'";
        // Settings under these keys replace the built-in addresses.
        var game = Start(config: new Dictionary<string, string>
        {
            ["bvg_Privacy_Policy_Links"] = web,
            ["bvg_Website_Links"] = "$(touch /tmp/owned)",
            ["bvg_Youtube_Channel_Links"] = "file:///etc/passwd",
            ["feedback_Email_ID"] = "a@b.c;rm",
        });
        game.Click("settingOnBtn");
        game.Click("privacyBtn");
        game.Click("websiteBtn");
        game.Click("youtubeBtn");
        game.Click("feedbackBtn");

        Assert.Equal(web, game.Opened[0]);
        // Only the start is compared, since the subject and the body follow. The semicolon in the
        // address stays as it is.
        Assert.StartsWith("mailto:a@b.c;rm?subject=", game.Opened[1]);
        Assert.Equal(2, game.Opened.Length);
        // One value has no web or mail scheme and the other is a file address, so both are
        // refused, in click order.
        Assert.Equal(["$(touch /tmp/owned)", "file:///etc/passwd"], game.Opener.Refused);
    }

    [Fact]
    public void The_share_panel_shows_the_text_copies_it_mails_it_and_closes()
    {
        var game = Start();
        game.Click("settingOnBtn");
        int clicks = game.Sounds("ButtonClick");
        game.Click("shareBtn");
        Assert.Equal(clicks + 1, game.Sounds("ButtonClick"));

        var share = Assert.Single(game.ShareSheet.Shares);
        Assert.Equal("\"LUMORRA\"", share.Subject);
        Assert.Equal("Hey, check it out an Awesome game \"LUMORRA\", Bet you'll like it, Get it Here.\n \nAndroid : "
            + Share.DefaultPlayStoreLinks + "\n \nIOS : " + Share.DefaultAppStoreLinks, share.Text);
        var panel = Assert.IsType<ShareSheetPanel>(game.ShareSheet.View);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal("\"LUMORRA\"", panel.SubjectText.Value);
        // The panel shows a copy of the text with breaks put in for display, while the clipboard
        // below must receive the text without them.
        Assert.Equal(ShareSheetPanel.ForDisplay(share.Text), panel.BodyText.Value);

        game.Click(ShareSheetPanel.CopyButtonName);
        Assert.Equal(share.Text, game.Clipboard.Text);
        Assert.Equal(ShareSheetPanel.CopiedLabel, panel.CopyText);

        game.Click(ShareSheetPanel.EmailButtonName);
        // Assert.Single also shows that copying opened nothing: the mail is the first address of
        // this test.
        Assert.Equal(DesktopShareSheet.MailTo(share), Assert.Single(game.Opened));

        // The panel sits over the menu: the menu's buttons under it cannot be reached.
        var ui = UiSystem.Of(game.Rt);
        var rate = game.Obj("rateBtn").GetComponent<RectTransform>()!;
        // The hit test takes screen coordinates, so the centre of the rate button is converted
        // through its canvas first. The topmost control there must be the blocker.
        Assert.Equal("ClickBlocker", ui.HitButton(rate.Canvas!.CanvasToScreen(rate.WorldRect.Center))!.Name);

        game.Rt.Input.PressKey(Key.Escape);
        // A key press takes effect in the next frame, so each Esc is followed by its own step.
        game.Host.Step();
        Assert.Null(game.ShareSheet.Showing);
        // The panel may be either destroyed or just hidden; both count as closed.
        Assert.True(panel.IsDestroyed || !panel.GameObject.ActiveInHierarchy);
        Assert.True(game.Obj("settingMenuParent").ActiveInHierarchy, "one Esc closes the share sheet only");

        // A second Esc closes the settings panel under it.
        game.Rt.Input.PressKey(Key.Escape);
        game.Host.Step();
        Assert.False(game.Obj("settingMenuParent").ActiveInHierarchy);
        Assert.True(game.Obj("settingOnBtn").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Android : https://play.google.com/store/apps/details?id=com.drimsel.lumorra")]
    [InlineData("IOS : https://apps.apple.com/app/lumorra/id6450000000")]
    [InlineData("short words only, nothing long here at all")]
    public void The_panel_breaks_only_runs_too_long_for_a_line(string line)
    {
        string shown = ShareSheetPanel.ForDisplay(line);
        // Taking the breaks out must give back the input, so nothing but line breaks may be added.
        Assert.Equal(line, shown.Replace("\n", ""));
        // Splitting at spaces as well as breaks yields the runs that cannot wrap by themselves.
        // The two links are 65 and 47 characters long and so must be broken to fit 44.
        Assert.All(shown.Split('\n', ' '), run => Assert.True(run.Length <= 44, run));
        // Without a word over 44 characters, as in the third row, the line must come back
        // unchanged.
        if (!line.Split(' ').Any(w => w.Length > 44)) Assert.Equal(line, shown);
    }
}
