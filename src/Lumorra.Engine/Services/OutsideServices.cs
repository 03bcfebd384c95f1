using System.Text;
using Lumorra.Engine.Core;
using Lumorra.Engine.Rendering;

namespace Lumorra.Engine.Services;

/// <summary>Hands an address to the operating system, which opens the browser, store or mail application.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; whether anything opened is not reported (a phone does not say either).</summary>
    void Open(string url);
}

/// <summary>Keeps every address asked for, in order (tests, tools).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>What a share sheet was opened with.</summary>
public readonly record struct SharedText(string Subject, string Text);

/// <summary>The device's share sheet: the player picks where a subject and a text go.</summary>
public interface IShareSheet
{
    void Share(string subject, string text);
}

/// <summary>Keeps every share, in order (tests, tools).</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<SharedText> Shares { get; } = new();
    public void Share(string subject, string text) => Shares.Add(new SharedText(subject, text));
}

/// <summary>The system clipboard, text only.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard of the game's own: the last text put on it (tests, tools, runs without a window).</summary>
public sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}

/// <summary>The device's local time, as the game reads it.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>A clock that shows what it is told (tests).</summary>
public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
}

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

/// <summary>Static view of the device clock, for components.</summary>
public static class DeviceClock
{
    public static DateTime Now => Runtime.Current.Services.Clock.Now;
}

/// <summary>Encoding of texts for addresses.</summary>
public static class UrlText
{
    /// <summary>
    /// Form-style encoding, as HTML forms encode values: UTF-8, letters, digits and <c>-_.*</c> kept, a space
    /// as "+", every other byte as %XX with capital hex digits.
    /// </summary>
    public static string FormEncode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length + 16);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '*') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append("0123456789ABCDEF"[b >> 4]).Append("0123456789ABCDEF"[b & 15]);
        }
        return sb.ToString();
    }
}

/// <summary>Static view of the URL opener, for components.</summary>
public static class Application
{
    public static void OpenURL(string url) => Runtime.Current.Services.UrlOpener.Open(url);
}
