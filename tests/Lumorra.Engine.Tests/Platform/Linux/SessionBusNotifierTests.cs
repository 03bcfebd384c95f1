/*
 * Runs SessionBusNotifier, and the command built by UserTimerHandOff, against a real D-Bus daemon
 * private to each test. StartBus must come first, as it gives the address; Serve then claims the
 * notification service's name on that bus, and NotificationServer records the calls it gets. Two
 * further tests leave out the server or the bus itself and expect a false answer instead of an
 * exception. Dispose ends the daemon before it removes the folder that holds its socket.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Lumorra.Engine.Tests.Platform.Linux;

/// <summary>
/// The reminder over a real bus: a private bus daemon of this test, and a stand-in notification server on it
/// that records what the Notify call carried.
/// </summary>
public sealed class SessionBusNotifierTests : IDisposable
{
    readonly TempFolder _temp = new();
    /// <summary>
    /// Stays null in a test that never calls StartBus, which Dispose allows for.
    /// </summary>
    Process? _daemon;

    public void Dispose()
    {
        if (_daemon is { HasExited: false }) _daemon.Kill();
        _daemon?.Dispose();
        _temp.Dispose();
    }

    /// <summary>Starts a bus daemon on a socket in the test's folder and returns its address.</summary>
    string StartBus()
    {
        string config = _temp.File("bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={_temp.File("bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy>
            </busconfig>
            """);
        // With --nofork the daemon remains the process started here, so that Kill in Dispose
        // reaches it. --print-address=1 sends the address to standard output, where it is read
        // below.
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--config-file=" + config, "--nofork", "--print-address=1" }) info.ArgumentList.Add(a);
        _daemon = Process.Start(info)!;
        _daemon.ErrorDataReceived += (_, _) => { }; // its complaints about limits are not ours
        // Reading the error stream all the time keeps a full pipe from blocking the daemon.
        _daemon.BeginErrorReadLine();
        // Blocks until the daemon prints its address, so callers can connect as soon as StartBus
        // returns. If the daemon exits first, ReadLine gives null and the assertion below fails.
        string? address = _daemon.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrEmpty(address), "the bus daemon gave no address");
        return address!;
    }

    /// <summary>
    /// Bounds each wait on the bus or a command, so that a stuck one fails the test instead of
    /// hanging it.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>Connects the stand-in server to the bus under the notification service's name.</summary>
    static async Task<DBusConnection> Serve(string address, NotificationServer handler)
    {
        var server = new DBusConnection(address);
        await server.ConnectAsync().AsTask().WaitAsync(Limit);
        // The handler goes in before the name is claimed; otherwise a call could reach the name
        // while nothing answers it.
        server.AddMethodHandler(handler);
        await server.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).WaitAsync(Limit);
        return server;
    }

    sealed class NotificationServer : IPathMethodHandler
    {
        public List<(string App, uint Replaces, string Icon, string Title, string Body, string[] Actions, int Timeout)> Calls { get; } = new();
        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // The signature spells out the arguments: string, uint32, three strings, an array of
            // strings, a dictionary of string to variant, and int32. A call of another shape gets
            // an error reply, so the caller fails rather than waits.
            if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var r = request.GetBodyReader();
            // The reader only moves forward, so the reads must follow the signature's order. The
            // timeout comes after the dictionary: it is 0 here and filled in once the dictionary
            // has been read past.
            var call = (r.ReadString(), r.ReadUInt32(), r.ReadString(), r.ReadString(), r.ReadString(), r.ReadArrayOfString(), 0);
            r.ReadDictionaryOfStringToVariantValue();
            call.Item7 = r.ReadInt32();
            // Recorded before the reply goes out, so a caller that has its answer can count on
            // finding the call in the list.
            lock (Calls) Calls.Add(call);
            using var writer = context.CreateReplyWriter("u");
            // The id that the notifier must report back as "notification 7".
            writer.WriteUInt32(7);
            context.Reply(writer.CreateMessage());
            return default;
        }
    }

    [Fact]
    public async Task A_reminder_reaches_the_notification_server_as_one_notify_call()
    {
        string address = StartBus();
        var handler = new NotificationServer();
        using var server = await Serve(address, handler);

        // On a worker thread, as the game's delivery is. Never after an await on the stand-in's connection:
        // its replies complete on its reading loop, and a blocking call there would stall the loop it waits for.
        var notifier = new SessionBusNotifier("Lumorra", address);
        var (shown, detail) = await Task.Run(() =>
        {
            bool ok = notifier.Show(new LocalNotification("Lumorra", "Dare It To Clear It !!!", TimeSpan.FromHours(22), 3, new Color(1, 1, 1, 1)), out string d);
            return (ok, d);
        });

        Assert.True(shown, detail);
        Assert.Equal("notification 7", detail);
        var call = Assert.Single(handler.Calls);
        Assert.Equal(("Lumorra", 0u, "emblem-favorite", "Lumorra", "Dare It To Clear It !!!", -1), (call.App, call.Replaces, call.Icon, call.Title, call.Body, call.Timeout));
        Assert.Empty(call.Actions);
    }

    [Fact]
    public async Task The_user_timers_command_makes_the_same_notify_call()
    {
        string address = StartBus();
        var handler = new NotificationServer();
        using var server = await Serve(address, handler);

        var recorder = new RecordingCommandRunner();
        var timer = new UserTimerHandOff("Lumorra", new DiagnosticLog(), recorder);
        // Backslash, double quotes and an apostrophe test the whole way: quoted for the command,
        // parsed by gdbus, and received as the same text.
        timer.Schedule(new LocalNotification("Lumorra", "It's \\ \"on\" !!!", TimeSpan.FromHours(12), 5, new Color(1, 1, 1, 1)));
        // Commands may be read only after the hand-off is idle. The last one is then the
        // systemd-run call.
        Assert.True(timer.WaitIdle(Limit));
        // What the timer's service runs, pointed at this test's bus.
        string[] run = recorder.Commands[^1];
        // The first "--" ends the options of systemd-run, and what follows is the gdbus command.
        // Its own later "--" stays in place; only "--session" is exchanged for this bus's address.
        string[] gdbus = run[(Array.IndexOf(run, "--") + 1)..].Select(a => a == "--session" ? "--address=" + address : a).ToArray();

        // Tuple elements are evaluated from left to right, so d is set by Run before it is read.
        var (ok, detail) = await Task.Run(() => (new SystemCommandRunner().Run(gdbus[0], gdbus[1..], Limit, out string d), d));

        Assert.True(ok, detail);
        var call = Assert.Single(handler.Calls);
        Assert.Equal(("Lumorra", 0u, "starred", "Lumorra", "It's \\ \"on\" !!!", -1), (call.App, call.Replaces, call.Icon, call.Title, call.Body, call.Timeout));
    }

    [Fact]
    public void A_bus_without_a_notification_server_is_a_false_answer_with_the_reason()
    {
        // The configuration names no service folders, so the bus cannot start a notification
        // server by itself.
        string address = StartBus();
        var notifier = new SessionBusNotifier("Lumorra", address);
        Assert.False(notifier.Show(new LocalNotification("Lumorra", "x", TimeSpan.Zero, 0, new Color(1, 1, 1, 1)), out string detail));
        Assert.StartsWith("the session bus refused", detail);
    }

    [Fact]
    public void An_address_nobody_listens_on_is_a_false_answer()
    {
        var notifier = new SessionBusNotifier("Lumorra", "unix:path=" + _temp.File("nobody"));
        Assert.False(notifier.Show(new LocalNotification("Lumorra", "x", TimeSpan.Zero, 0, new Color(1, 1, 1, 1)), out _));
    }
}
