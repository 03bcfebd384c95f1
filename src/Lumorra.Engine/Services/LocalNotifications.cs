namespace Lumorra.Engine.Services;

/// <summary>One local notification: shown <see cref="Delay"/> after it was scheduled.</summary>
/// <param name="SmallIconIndex">The scheduler's small icons: 0 bell, 1 clock, 2 event, 3 heart, 4 message, 5 star.</param>
public sealed record LocalNotification(string Title, string Text, TimeSpan Delay, int SmallIconIndex, Color SmallIconTint)
{
    public static readonly string[] SmallIconNames = ["bell", "clock", "event", "heart", "message", "star"];
}

/// <summary>A notification waiting for its time, by the clock of the device that scheduled it.</summary>
public sealed record PendingNotification(LocalNotification Notification, DateTime ScheduledAt)
{
    /// <summary>When it is due; the calendar's last moment when that lies beyond it (see <see cref="DueIsRepresentable"/>).</summary>
    public DateTime DueAt => DueIsRepresentable(ScheduledAt, Notification.Delay) ? ScheduledAt + Notification.Delay : DateTime.MaxValue;

    /// <summary>False when <paramref name="delay"/> after <paramref name="at"/> lies outside the calendar.</summary>
    public static bool DueIsRepresentable(DateTime at, TimeSpan delay) =>
        delay >= TimeSpan.Zero ? delay <= DateTime.MaxValue - at : -delay <= at - DateTime.MinValue;
}

/// <summary>The device's local notification scheduler: the game schedules and cancels, the device delivers.</summary>
public interface ILocalNotifications
{
    /// <summary>Cancels every notification of the app that is still waiting.</summary>
    void CancelAll();
    void Schedule(LocalNotification notification);
    /// <summary>What is waiting now, earliest first.</summary>
    IReadOnlyList<PendingNotification> Pending { get; }
}

/// <summary>A scheduler that only keeps what is pending, by the clock it is given (tests, tools).</summary>
public sealed class RecordingNotifications(Func<DateTime> now) : ILocalNotifications
{
    readonly List<PendingNotification> _pending = new();
    public IReadOnlyList<PendingNotification> Pending => _pending;
    public void CancelAll() => _pending.Clear();
    public void Schedule(LocalNotification notification)
    {
        _pending.Add(new PendingNotification(notification, now()));
        _pending.Sort((a, b) => a.DueAt.CompareTo(b.DueAt));
    }
}
