using Tmds.DBus.Protocol;

namespace Lumorra.Engine.Platform.Linux;

/// <summary>
/// Desktop notifications over the session bus: one call of org.freedesktop.Notifications.Notify per reminder,
/// on a connection opened for it and closed after. The small icon becomes the freedesktop icon of the same
/// meaning; the tint has no equivalent there. Without a session bus, or when no notification server answers,
/// the answer is false with the reason, never an exception.
/// </summary>
public sealed class SessionBusNotifier : IDesktopNotifier
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);
    // bell, clock, event, heart, message, star
    static readonly string[] IconNames = ["preferences-system-notifications", "appointment-soon", "x-office-calendar", "emblem-favorite", "mail-message-new", "starred"];

    readonly string _appName;
    readonly string? _address;

    /// <param name="address">The bus address; the session bus of this login when null.</param>
    public SessionBusNotifier(string appName, string? address = null)
    {
        _appName = appName;
        _address = address ?? DBusAddress.Session;
    }

    public static string IconFor(int index) => (uint)index < (uint)IconNames.Length ? IconNames[index] : IconNames[0];

    public bool Show(LocalNotification notification, out string detail)
    {
        if (string.IsNullOrEmpty(_address))
        {
            detail = "no session bus";
            return false;
        }
        try
        {
            uint id = Notify(notification).WaitAsync(Limit).GetAwaiter().GetResult();
            detail = $"notification {id}";
            return true;
        }
        catch (TimeoutException)
        {
            detail = $"the session bus did not answer within {Limit.TotalSeconds:0} s";
            return false;
        }
        catch (Exception e) // whatever the bus or the library says, the game goes on
        {
            detail = "the session bus refused: " + e.Message;
            return false;
        }
    }

    async Task<uint> Notify(LocalNotification n)
    {
        using var connection = new DBusConnection(_address!);
        await connection.ConnectAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, signature: "susssasa{sv}i", member: "Notify");
            writer.WriteString(_appName);
            writer.WriteUInt32(0);
            writer.WriteString(IconFor(n.SmallIconIndex));
            writer.WriteString(n.Title);
            writer.WriteString(n.Text);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }
}
