namespace Lumorra.Engine.Tests.Platform;

/// <summary>The desktop reminder: one pending, kept on disk across restarts, shown when due, damage moved aside.</summary>
public sealed class DesktopNotificationsTests : IDisposable
{
    readonly TempFolder _temp = new();
    readonly DiagnosticLog _log = new();
    readonly FixedClock _clock = new(new DateTime(2026, 12, 24, 13, 0, 0));
    readonly ManualClock _stamps = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
    readonly RecordingDesktopNotifier _notifier = new();

    public void Dispose() => _temp.Dispose();

    string FilePath => _temp.File(DesktopNotifications.FileName);

    DesktopNotifications Open(IDesktopNotifier? notifier = null) => new(FilePath, _clock, _log, notifier ?? _notifier, _stamps);

    static LocalNotification Reminder(string text, double hours, int icon = 2) =>
        new("Lumorra", text, TimeSpan.FromHours(hours), icon, new Color(1, 1, 1, 1));

    [Fact]
    public void A_pending_reminder_survives_a_restart()
    {
        using (var first = Open())
        {
            first.Schedule(Reminder("Dare It To Clear It !!!", 22, icon: 5));
        }
        _clock.Now = _clock.Now.AddHours(3); // the game is started again later the same day
        using var second = Open();

        var pending = Assert.Single(second.Pending);
        Assert.Equal(Reminder("Dare It To Clear It !!!", 22, icon: 5), pending.Notification);
        Assert.Equal(new DateTime(2026, 12, 25, 11, 0, 0), pending.DueAt);
        Assert.Equal([DesktopNotifications.FileName], _temp.Names());
    }

    [Fact]
    public void Each_schedule_replaces_the_pending_reminder_and_cancelling_removes_the_file()
    {
        using var n = Open();
        n.Schedule(Reminder("first", 12));
        n.Schedule(Reminder("second", 24));
        Assert.Equal("second", Assert.Single(n.Pending).Notification.Text);
        Assert.Equal("second", Assert.Single(Open().Pending).Notification.Text);

        n.CancelAll();
        Assert.Empty(n.Pending);
        Assert.Empty(_temp.Names());
        Assert.Empty(Open().Pending);
    }

    [Fact]
    public void A_due_reminder_is_shown_once_and_leaves_the_file()
    {
        using var n = Open();
        n.Schedule(Reminder("Explore The Craziest Lumorra !!!", 10.0 / 3600));
        _clock.Now = _clock.Now.AddSeconds(9);
        n.DeliverDue();
        Assert.Empty(_notifier.Shown);

        _clock.Now = _clock.Now.AddSeconds(1);
        n.DeliverDue();
        n.DeliverDue();
        Assert.True(n.WaitForDeliveries(TimeSpan.FromSeconds(5)));
        Assert.Equal("Explore The Craziest Lumorra !!!", Assert.Single(_notifier.Shown).Text);
        Assert.True(Assert.Single(n.Delivered).Shown);
        Assert.Empty(n.Pending);
        Assert.Empty(_temp.Names());
    }

    [Fact]
    public void Without_a_session_bus_a_due_reminder_is_recorded_and_logged_never_an_error()
    {
        using var n = Open(new SessionBusNotifier("Lumorra", address: ""));
        n.Schedule(Reminder("Be The Smartest Ringer Ever !!!", 0));
        n.DeliverDue();
        Assert.True(n.WaitForDeliveries(TimeSpan.FromSeconds(5)));
        Assert.False(Assert.Single(n.Delivered).Shown);
        Assert.Contains("Notifications: reminder due but not shown (no session bus); it is recorded only.", _log.Lines);
    }

    [Fact]
    public void A_reminder_that_passed_while_the_game_was_closed_is_dropped()
    {
        Open().Schedule(Reminder("late", 12));
        _clock.Now = _clock.Now.AddHours(13);
        using var n = Open();
        Assert.Empty(n.Pending);
        Assert.Empty(_temp.Names());
        Assert.Contains(_log.Lines, l => l.Contains("passed while the game was closed", StringComparison.Ordinal));
    }

    public static TheoryData<string> DamagedFiles => new()
    {
        "not json at all",
        "[1, 2]",
        """{"text":"no title","delaySeconds":60,"icon":1,"tint":[1,1,1,1],"scheduledAt":"2026-12-24T13:00:00"}""",
        """{"title":"t","text":"x","delaySeconds":-5,"icon":1,"tint":[1,1,1,1],"scheduledAt":"2026-12-24T13:00:00"}""",
        """{"title":"t","text":"x","delaySeconds":60,"icon":9,"tint":[1,1,1,1],"scheduledAt":"2026-12-24T13:00:00"}""",
        """{"title":"t","text":"x","delaySeconds":60,"icon":1,"tint":[1,1],"scheduledAt":"2026-12-24T13:00:00"}""",
        """{"title":"t","text":"x","delaySeconds":60,"icon":1,"tint":[1,1,1,1],"scheduledAt":"yesterday"}""",
        // a due time past the calendar's end
        """{"title":"t","text":"x","delaySeconds":3600,"icon":1,"tint":[1,1,1,1],"scheduledAt":"9999-12-31T23:59:59"}""",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_reminder_file_is_moved_aside_and_nothing_is_pending(string contents)
    {
        File.WriteAllText(FilePath, contents);
        using var n = Open();

        Assert.Empty(n.Pending);
        string aside = DesktopNotifications.FileName + ".corrupt-20261224T120000Z";
        Assert.Equal([aside], _temp.Names());
        Assert.Equal(contents, File.ReadAllText(_temp.File(aside)));
        Assert.Single(_log.Lines, l => l.Contains("moved it to", StringComparison.Ordinal));

        n.Schedule(Reminder("fresh", 12)); // and the next schedule writes a good file again
        Assert.Equal("fresh", Assert.Single(Open().Pending).Notification.Text);
    }

    [Fact]
    public void A_reminder_whose_due_time_the_calendar_cannot_hold_is_not_scheduled()
    {
        _clock.Now = new DateTime(9999, 12, 31, 22, 0, 0);
        using var n = Open();
        n.Schedule(Reminder("too late", 3));
        Assert.Empty(n.Pending);
        Assert.Empty(_temp.Names());
        Assert.Single(_log.Lines, l => l.Contains("cannot be scheduled", StringComparison.Ordinal));
        n.DeliverDue();

        n.Schedule(Reminder("fits", 1)); // 23:00 the same day still fits
        Assert.Equal(new DateTime(9999, 12, 31, 23, 0, 0), Assert.Single(n.Pending).DueAt);
    }

    [Fact]
    public void A_write_that_cannot_happen_keeps_the_reminder_in_memory_and_says_so()
    {
        string blocked = Path.Combine(_temp.File("a-file"), DesktopNotifications.FileName);
        File.WriteAllText(_temp.File("a-file"), "");
        using var n = new DesktopNotifications(blocked, _clock, _log, _notifier, _stamps);
        n.Schedule(Reminder("kept", 12));
        Assert.Equal("kept", Assert.Single(n.Pending).Notification.Text);
        Assert.Contains(_log.Lines, l => l.StartsWith("Notifications: could not save the reminder", StringComparison.Ordinal));
    }
}
