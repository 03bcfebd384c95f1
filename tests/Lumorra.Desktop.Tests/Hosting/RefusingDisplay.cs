using System.Net.Sockets;
using System.Text;

namespace Lumorra.Desktop.Tests.Hosting;

/// <summary>
/// A display of its own in front of the test's X server that passes every connection through but turns one away
/// (closes it unanswered): an X server that accepts one client's connection and refuses the next.
/// Works for the local socket of a display ":N"; <see cref="Environment"/> gives a child what it needs to reach it.
/// </summary>
sealed class RefusingDisplay : IDisposable
{
    readonly Socket _listener;
    readonly string _socketPath, _authPath;
    readonly string _target;
    readonly int _refused;
    readonly CancellationTokenSource _stop = new();
    int _count;

    RefusingDisplay(int number, string target, int refused, string authPath)
    {
        Number = number;
        _target = target;
        _refused = refused;
        _authPath = authPath;
        _socketPath = $"/tmp/.X11-unix/X{number}";
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _listener.Bind(new UnixDomainSocketEndPoint(_socketPath));
        _listener.Listen(16);
        _ = Task.Run(Accept);
    }

    public int Number { get; }

    /// <summary>Connections seen so far.</summary>
    public int Connections => Volatile.Read(ref _count);

    /// <summary>Null where the test's display is not a local X display.</summary>
    public static RefusingDisplay? InFrontOfCurrent(int refused)
    {
        var display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (display is not [':', ..]) return null;
        var digits = new string(display[1..].TakeWhile(char.IsAsciiDigit).ToArray());
        var target = $"/tmp/.X11-unix/X{digits}";
        if (digits.Length == 0 || !File.Exists(target)) return null;
        for (int n = 700 + Random.Shared.Next(200), tries = 0; tries < 50; n = 700 + (n + 1 - 700) % 200, tries++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var auth = Path.Combine(Path.GetTempPath(), $"lumorra-refusing-{Guid.NewGuid():N}.xauth");
            CopyCookie(digits, n, auth);
            try { return new RefusingDisplay(n, target, refused, auth); }
            catch (SocketException) { File.Delete(auth); }
        }
        return null;
    }

    /// <summary>DISPLAY and XAUTHORITY for a child that should use this display.</summary>
    public Dictionary<string, string?> Environment => new() { ["DISPLAY"] = $":{Number}", ["XAUTHORITY"] = _authPath, ["WAYLAND_DISPLAY"] = null };

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await _listener.AcceptAsync(_stop.Token); }
            catch (Exception) { return; }
            if (Interlocked.Increment(ref _count) == _refused)
            {
                client.Dispose();
                continue;
            }
            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try { await server.ConnectAsync(new UnixDomainSocketEndPoint(_target)); }
            catch (SocketException) { client.Dispose(); server.Dispose(); continue; }
            _ = Pump(client, server);
            _ = Pump(server, client);
        }
    }

    async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (n == 0) break;
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, _stop.Token);
            }
        }
        catch (Exception) { }
        try { to.Shutdown(SocketShutdown.Send); } catch (Exception) { }
    }

    /// <summary>The test display's cookie, written again for any host and this display's number.</summary>
    static void CopyCookie(string fromNumber, int toNumber, string path)
    {
        var source = System.Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(source)) source = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".Xauthority");
        using var output = new BinaryWriter(File.Create(path));
        if (!File.Exists(source)) return;
        var bytes = File.ReadAllBytes(source);
        int i = 0;
        byte[] Field()
        {
            int length = bytes[i] << 8 | bytes[i + 1];
            var field = bytes.AsSpan(i + 2, length).ToArray();
            i += 2 + length;
            return field;
        }
        void Write(byte[] field)
        {
            output.Write((byte)(field.Length >> 8));
            output.Write((byte)field.Length);
            output.Write(field);
        }
        while (i + 2 <= bytes.Length)
        {
            i += 2; // family
            Field();
            var number = Field();
            var name = Field();
            var data = Field();
            if (Encoding.ASCII.GetString(number) != fromNumber) continue;
            output.Write((byte)0xFF);
            output.Write((byte)0xFF); // any host
            Write([]);
            Write(Encoding.ASCII.GetBytes(toNumber.ToString()));
            Write(name);
            Write(data);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        File.Delete(_socketPath);
        File.Delete(_authPath);
    }
}
