/*
 * Checks the desktop's links to the world outside the game: DesktopUrlOpener,
 * SystemProcessStarter, UrlText, DesktopShareSheet, DesktopClipboard and DesktopClock. Most tests
 * of the opener use a recording starter, so no browser or mail program starts and the exact
 * arguments can be compared. Two use the real starter, one with a program that does not exist and
 * one with /bin/sh. The share sheet test joins the parts: the sheet copies to the clipboard and
 * sends its mail through the opener.
 */
namespace Lumorra.Engine.Tests.Platform;

/// <summary>The URL opener, the form encoding, the share sheet, the clipboard and the clock of the desktop.</summary>
public class OutsideServicesTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with an empty log and the line
    /// counts below are exact.
    /// </summary>
    readonly DiagnosticLog _log = new();

    /// <summary>
    /// Each row pairs an address with whether it should be opened. Accepted ones are http, https
    /// and mailto in either letter case, and http or https need a host. Whitespace, line breaks and
    /// invisible characters cause refusal even when the scheme is right.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://www.drimsel.com/privacy", true },
        { "http://example.com", true },
        { "HTTPS://EXAMPLE.COM/A", true },
        { "mailto:feedback@drimsel.com?subject=Feedback%20%22LUMORRA%22%20V1.2&body=Hi", true },
        { "mailto:?subject=x&body=y", true },
        // Shell metacharacters are just characters of one argument.
        { "https://x.example/$(touch${IFS}/tmp/owned);`id`|cat&x='1'", true },
        { "Game_Links", false },
        { "more_Games_Links", false },
        { "", false },
        { "-h", false },
        { "--help", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "ftp://example.com/", false },
        { "https:///nohost", false },
        { "/usr/bin/xterm", false },
        { "https://x.example/a b", false },
        { "https://x.example/a\nb", false },
        { "mailto:a@b.c\r\nX-Injected: 1", false },
        // Invisible characters that make an address read otherwise than it goes: right-to-left override, zero-width space, BOM.
        { "https://example.com/\u202Egnp.exe", false },
        { "https://exa\u200Bmple.com/", false },
        { "mailto:a@b.c?subject=\uFEFFx", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_web_and_mail_addresses_reach_the_desktop_and_each_as_one_argument(string url, bool opened)
    {
        // Only records what would be started, so the cases never launch anything.
        var starter = new RecordingProcessStarter();
        var opener = new DesktopUrlOpener(_log, starter, "xdg-open");

        opener.Open(url);

        // Each address must end up in exactly one of Handed and Refused, and a refusal must also
        // leave a line in the log.
        if (opened)
        {
            var (program, arguments) = Assert.Single(starter.Started);
            Assert.Equal("xdg-open", program);
            Assert.Equal([url], arguments);
            Assert.Equal([url], opener.Handed);
            Assert.Empty(opener.Refused);
        }
        else
        {
            Assert.Empty(starter.Started);
            Assert.Empty(opener.Handed);
            Assert.Equal([url], opener.Refused);
            Assert.Contains(_log.Lines, l => l.StartsWith("Not opened:", StringComparison.Ordinal));
        }
    }

    // A mail address as given, and as handed to the desktop: only its subject and body go with it.
    [Theory]
    [InlineData("mailto:a@b.c?subject=s&body=b", "mailto:a@b.c?subject=s&body=b")]
    [InlineData("mailto:a@b.c?attach=/etc/passwd&subject=s&body=b", "mailto:a@b.c?subject=s&body=b")]
    [InlineData("mailto:a@b.c?body=b&cc=x@y.z&bcc=w@y.z&subject=s", "mailto:a@b.c?subject=s&body=b")]
    [InlineData("mailto:a@b.c?Attach=%2Fetc%2Fshadow", "mailto:a@b.c")]
    [InlineData("mailto:a@b.c?subject=first&subject=second", "mailto:a@b.c?subject=first")]
    [InlineData("mailto:a@b.c", "mailto:a@b.c")]
    public void A_mail_is_opened_with_its_subject_and_body_only(string url, string handed)
    {
        var starter = new RecordingProcessStarter();
        var opener = new DesktopUrlOpener(_log, starter, "xdg-open");
        opener.Open(url);
        Assert.Equal([handed], Assert.Single(starter.Started).Arguments);
        Assert.Equal([handed], opener.Handed);
        // The log mentions parts left out exactly when the address changed. A second subject
        // counts as such a part, since only the first is kept.
        Assert.Equal(url != handed, _log.Lines.Any(l => l.Contains("left out", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_huge_address_is_shortened_in_the_log()
    {
        var opener = new DesktopUrlOpener(_log, new RecordingProcessStarter(), "xdg-open");
        string path = new('p', 100_000);
        opener.Open("https://example.com/" + path);
        opener.Open("Game_Links" + path);
        Assert.Equal(2, _log.Lines.Count);
        // Holds for the opened address and the refused one alike. The failure message is itself
        // cut to 200 characters, so a failing test does not print the whole address.
        Assert.All(_log.Lines, l => Assert.True(l.Length < 300, l[..Math.Min(200, l.Length)]));
        Assert.Contains(_log.Lines, l => l.StartsWith("Opened \"https://example.com/ppp", StringComparison.Ordinal) && l.Contains("(100020 characters)"));
        Assert.Equal(100_020, Assert.Single(opener.Handed).Length); // the desktop gets it whole
    }

    [Fact]
    public void What_a_mail_carries_stays_out_of_the_log()
    {
        var opener = new DesktopUrlOpener(_log, new RecordingProcessStarter(), "xdg-open");
        opener.Open("mailto:feedback@drimsel.com?subject=secret-subject&body=secret-body");
        opener.Open("https://example.com/page?token=secret-token");
        Assert.DoesNotContain(_log.Lines, l => l.Contains("secret", StringComparison.Ordinal));
        // The log keeps the address up to its query, so the token after "?" does not appear.
        Assert.Contains("Opened \"https://example.com/page\".", _log.Lines);
    }

    [Fact]
    public void A_desktop_without_an_opener_is_a_warning_not_a_crash()
    {
        // The real starter is used, so the failure comes from the system. Handed still lists the
        // address, because it records the attempt and not its success.
        var opener = new DesktopUrlOpener(_log, new SystemProcessStarter(_log), "lumorra-no-such-opener");
        opener.Open("https://example.com/");
        Assert.Equal(["https://example.com/"], opener.Handed);
        Assert.Contains(_log.Lines, l => l.StartsWith("Could not open \"https://example.com/\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_started_program_gets_the_argument_unchanged_and_no_shell_runs_it()
    {
        using var temp = new TempFolder();
        string marker = temp.File("marker"), got = temp.File("got");
        // Were a shell to interpret this text, either form of substitution would create the marker
        // file.
        string arg = "https://x.example/$(touch " + marker + ");`touch " + marker + "`";
        // After the script, "sh" becomes $0, the address $1 and the output path $2. The script
        // writes to a .part file and then renames it, so once the output file exists its content
        // is complete.
        Assert.True(new SystemProcessStarter(_log).Start("/bin/sh", ["-c", "printf '%s' \"$1\" > \"$2.part\" && mv \"$2.part\" \"$2\"", "sh", arg, got], out var error), error);
        // Start does not wait for the program to end, so the test polls for up to about five
        // seconds (500 times 10 ms).
        for (int i = 0; i < 500 && !File.Exists(got); i++) Thread.Sleep(10);
        Assert.Equal(arg, File.ReadAllText(got));
        Assert.False(File.Exists(marker));
    }

    /// <summary>
    /// A space becomes "+", so a real plus must become %2B to stay distinct. Other characters are
    /// encoded byte by byte in UTF-8: é gives C3 A9 and € gives E2 82 AC.
    /// </summary>
    [Theory]
    [InlineData("Feedback \"LUMORRA\" V1.2", "Feedback+%22LUMORRA%22+V1.2")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("AZaz09-_.*", "AZaz09-_.*")]
    [InlineData("~!'()", "%7E%21%27%28%29")]
    [InlineData("line\nnext", "line%0Anext")]
    [InlineData("é€", "%C3%A9%E2%82%AC")]
    [InlineData("https://x.com/?a=1&b=2", "https%3A%2F%2Fx.com%2F%3Fa%3D1%26b%3D2")]
    public void Form_encoding_is_utf8_with_plus_for_space(string text, string encoded) =>
        Assert.Equal(encoded, UrlText.FormEncode(text));

    /// <summary>
    /// Stands in for the window's share sheet and remembers only whether it was taken down.
    /// </summary>
    sealed class RecordingView : IShareSheetView
    {
        public bool Removed { get; private set; }
        public void Remove() => Removed = true;
    }

    [Fact]
    public void The_share_sheet_shows_copies_mails_and_closes()
    {
        var clipboard = new DesktopClipboard(_log);
        var starter = new RecordingProcessStarter();
        var opener = new DesktopUrlOpener(_log, starter, "xdg-open");
        var views = new List<RecordingView>();
        // The factory keeps the views in order of creation, so views[0] belongs to the first share
        // and views[1] to the second.
        var sheet = new DesktopShareSheet(clipboard, opener, _log, (_, _) => { var v = new RecordingView(); views.Add(v); return v; });

        sheet.Share("\"LUMORRA\"", "Get it:\nhttps://x.example/?a=1&b=2");
        Assert.Same(views[0], sheet.View);
        sheet.Copy();
        Assert.Equal("Get it:\nhttps://x.example/?a=1&b=2", clipboard.Text);
        sheet.Email();
        // In a mailto address a space must be %20, since mail programs may show a "+" as it is.
        // The "&" inside the text becomes %26; left bare, it would end the body field early.
        Assert.Equal(["mailto:?subject=%22LUMORRA%22&body=Get%20it%3A%0Ahttps%3A%2F%2Fx.example%2F%3Fa%3D1%26b%3D2"], opener.Handed);

        // Sharing while a sheet is open replaces it: the first view is removed, and both shares
        // stay on record.
        sheet.Share("second", "text");
        Assert.True(views[0].Removed);
        Assert.Equal(["\"LUMORRA\"", "second"], sheet.Shares.Select(s => s.Subject));
        sheet.Close();
        Assert.True(views[1].Removed);
        Assert.Null(sheet.Showing);
        sheet.Copy(); // nothing showing: nothing copied
        Assert.Equal("Get it:\nhttps://x.example/?a=1&b=2", clipboard.Text);
    }

    [Fact]
    public void The_clipboard_reaches_the_system_once_a_window_connects_it()
    {
        var clipboard = new DesktopClipboard(_log);
        // Set before a system clipboard is connected, so it stays inside the game and is not
        // passed on when Connect is called.
        clipboard.SetText("before");
        var system = new List<string>();
        clipboard.Connect(system.Add);
        clipboard.SetText("after");
        // Null disconnects the system again; later texts are still kept in Text.
        clipboard.Connect(null);
        clipboard.SetText("closed");
        Assert.Equal(["after"], system);
        Assert.Equal("closed", clipboard.Text);
    }

    [Fact]
    public void The_clock_setting_starts_the_clock_at_that_local_time_and_it_runs_with_the_game()
    {
        // The lambda captures this variable, so assigning to it moves the clock: 08:59:30 plus 30
        // seconds is 09:00:00.
        double elapsed = 0;
        var set = DesktopClock.FromSetting("2026-12-24T08:59:30", _log);
        Assert.True(set.IsSet);
        var clock = new DesktopClock(new DateTime(2026, 12, 24, 8, 59, 30), () => elapsed);
        Assert.Equal(new DateTime(2026, 12, 24, 8, 59, 30), clock.Now);
        elapsed = 30;
        Assert.Equal(new DateTime(2026, 12, 24, 9, 0, 0), clock.Now);

        // A word, a space in place of the "T", a thirteenth month and an empty text: each must be
        // refused with its own log line, hence the count of four.
        foreach (var bad in new[] { "tomorrow", "2026-12-24 09:00", "2026-13-01T00:00:00", "" })
        {
            Assert.False(DesktopClock.FromSetting(bad, _log).IsSet);
        }
        Assert.Equal(4, _log.Lines.Count(l => l.StartsWith("Setting clock should be", StringComparison.Ordinal)));
        Assert.False(DesktopClock.FromSetting(null, _log).IsSet);
    }

    [Fact]
    public void A_clock_set_too_near_the_calendars_end_is_refused_and_a_clock_never_runs_past_it()
    {
        // The reminder, up to a year ahead, and a long run must still fit before the calendar ends.
        Assert.True(DesktopClock.FromSetting("9997-12-31T23:59:59", _log).IsSet);
        foreach (var late in new[] { "9998-01-01T00:00:00", "9999-12-31T22:00:00" })
        {
            Assert.False(DesktopClock.FromSetting(late, _log).IsSet);
        }
        Assert.Equal(2, _log.Lines.Count(l => l.StartsWith("Setting clock", StringComparison.Ordinal) && l.Contains("9998-01-01", StringComparison.Ordinal)));

        // Two hours from 23:00 on the last day lie beyond DateTime's range, where plain addition
        // would throw. The clock must stop at MaxValue instead.
        double elapsed = 7200;
        var clock = new DesktopClock(new DateTime(9999, 12, 31, 23, 0, 0), () => elapsed);
        Assert.Equal(DateTime.MaxValue, clock.Now);
    }
}
