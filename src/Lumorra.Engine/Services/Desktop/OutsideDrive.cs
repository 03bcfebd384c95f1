using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Services.Desktop;

/// <summary>The drive interface's view of the opener, the share sheet and the notifications: their parts of the <c>services</c> reply.</summary>
public static class OutsideDrive
{
    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>Every address handed to the desktop, in order.</summary>
    public static JsonArray Urls(DesktopUrlOpener opener) => Strings(opener.Handed);

    /// <summary>Every address the opener would not hand over, in order.</summary>
    public static JsonArray Refused(DesktopUrlOpener opener) => Strings(opener.Refused);

    /// <summary>Each share sheet opened: {subject, text}.</summary>
    public static JsonArray Shares(DesktopShareSheet sheet)
    {
        var list = new JsonArray();
        foreach (var s in sheet.Shares) list.Add(new JsonObject { ["subject"] = s.Subject, ["text"] = s.Text });
        return list;
    }

    /// <summary>The reminders pending now: {title, text, delay (s), icon, tint, scheduledAt, dueAt}.</summary>
    public static JsonArray Pending(ILocalNotifications notifications)
    {
        var list = new JsonArray();
        foreach (var p in notifications.Pending) list.Add(Reminder(p));
        return list;
    }

    /// <summary>The reminders that fell due while the game ran, with whether the desktop showed them.</summary>
    public static JsonArray Delivered(DesktopNotifications notifications)
    {
        var list = new JsonArray();
        foreach (var (reminder, shown) in notifications.Delivered)
        {
            var o = Reminder(reminder);
            o["shown"] = shown;
            list.Add(o);
        }
        return list;
    }

    public static string Time(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    static JsonObject Reminder(PendingNotification p)
    {
        var n = p.Notification;
        return new JsonObject
        {
            ["title"] = n.Title,
            ["text"] = n.Text,
            ["delay"] = n.Delay.TotalSeconds,
            ["icon"] = n.SmallIconIndex,
            ["tint"] = new JsonArray(n.SmallIconTint.r, n.SmallIconTint.g, n.SmallIconTint.b, n.SmallIconTint.a),
            ["scheduledAt"] = Time(p.ScheduledAt),
            ["dueAt"] = Time(p.DueAt),
        };
    }

    static JsonArray Strings(IEnumerable<string> items)
    {
        var list = new JsonArray();
        foreach (var s in items) list.Add(s);
        return list;
    }
}
