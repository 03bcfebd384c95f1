/*
 * Checks the commands with which UserTimerHandOff sets and withdraws a systemd user timer for a
 * reminder, without running them. A recording runner takes the place of the system and can be told
 * to fail. The hand-off works in the background, so each test calls WaitIdle before it looks at
 * the commands or the log. One test drives it through DesktopNotifications, to show which
 * scheduler calls lead to which commands.
 */
namespace Lumorra.Engine.Tests.Platform.Linux;

/// <summary>The reminder handed to a user timer, so that it arrives after the game has closed.</summary>
public sealed class UserTimerHandOffTests : IDisposable
{
    readonly TempFolder _temp = new();
    readonly DiagnosticLog _log = new();
    readonly RecordingCommandRunner _runner = new();
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    public void Dispose() => _temp.Dispose();

    static LocalNotification Reminder(double hours, string text = "Dare It To Clear It !!!") =>
        new("Lumorra", text, TimeSpan.FromHours(hours), 4, new Color(1, 1, 1, 1));

    [Fact]
    public void A_reminder_becomes_a_transient_timer_of_the_user_manager_replacing_the_last_one()
    {
        var timer = new UserTimerHandOff("Lumorra", _log, _runner);
        timer.Schedule(Reminder(21));
        Assert.True(timer.WaitIdle(Limit));

        // The old units are stopped first, because systemd-run refuses a unit name still in use.
        // 21 hours make 75600 seconds. The first "--" ends the options of systemd-run, the second
        // those of gdbus, and the values after it are in GVariant text form, with types where the
        // text alone would be ambiguous.
        Assert.Equal(
        [
            ["systemctl", "--user", "stop", "lumorra-reminder.timer", "lumorra-reminder.service"],
            ["systemd-run", "--user", "--unit=lumorra-reminder", "--collect", "--quiet", "--on-active=75600", "--timer-property=AccuracySec=1s", "--",
                "gdbus", "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
                "--method", "org.freedesktop.Notifications.Notify", "--",
                "'Lumorra'", "uint32 0", "'mail-message-new'", "'Lumorra'", "'Dare It To Clear It !!!'", "@as []", "@a{sv} {}", "int32 -1"],
        ], _runner.Commands);
    }

    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("it's", @"'it\'s'")]
    [InlineData(@"back\slash", @"'back\\slash'")]
    [InlineData("two\nlines", @"'two\nlines'")]
    [InlineData("bell\a", @"'bell\u0007'")]
    public void Texts_reach_the_bus_call_as_quoted_strings(string text, string quoted) =>
        Assert.Equal(quoted, UserTimerHandOff.Quote(text));

    [Fact]
    public void The_scheduler_hands_over_each_reminder_and_withdraws_it_when_cancelled_or_shown_by_the_game()
    {
        var clock = new FixedClock(new DateTime(2026, 12, 24, 21, 0, 0));
        var timer = new UserTimerHandOff("Lumorra", _log, _runner);
        using var n = new DesktopNotifications(_temp.File(DesktopNotifications.FileName), clock, _log, new RecordingDesktopNotifier(), handOff: timer);

        // CancelAll gives the first systemctl, Schedule a systemctl and the systemd-run, and
        // DeliverDue, twelve hours (43200 seconds) later, the last systemctl.
        n.CancelAll();
        n.Schedule(Reminder(12));
        clock.Now = clock.Now.AddHours(12);
        n.DeliverDue();
        Assert.True(timer.WaitIdle(Limit));

        Assert.Equal(["systemctl", "systemctl", "systemd-run", "systemctl"], _runner.Commands.Select(c => c[0]));
        Assert.Contains("--on-active=43200", _runner.Commands[2]);
    }

    [Fact]
    public void A_manager_that_refuses_is_said_once_and_nothing_else()
    {
        // Each command fails here, yet two schedules and a cancel may leave only one such line in
        // the log.
        var timer = new UserTimerHandOff("Lumorra", _log, new RecordingCommandRunner(succeeds: false));
        timer.Schedule(Reminder(12));
        timer.Schedule(Reminder(24));
        timer.Cancel();
        Assert.True(timer.WaitIdle(Limit));
        Assert.Single(_log.Lines, l => l.Contains("not handed to the user's service manager", StringComparison.Ordinal));
    }

    [Fact]
    public void The_manager_is_looked_for_by_its_socket_in_the_runtime_folder()
    {
        // No folder, a relative folder, and a folder without the socket must all give false.
        Assert.False(UserTimerHandOff.IsAvailable(_ => null));
        Assert.False(UserTimerHandOff.IsAvailable(_ => "relative/run"));
        Assert.False(UserTimerHandOff.IsAvailable(_ => _temp.Path));
        Directory.CreateDirectory(_temp.File("systemd"));
        // A plain file is enough, so the check looks at the path and not at the kind of file.
        File.WriteAllText(Path.Combine(_temp.Path, "systemd", "private"), "");
        Assert.True(UserTimerHandOff.IsAvailable(name => name == "XDG_RUNTIME_DIR" ? _temp.Path : null));
    }
}
