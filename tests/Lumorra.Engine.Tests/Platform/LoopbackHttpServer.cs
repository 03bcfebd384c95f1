using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lumorra.Engine.Tests.Platform;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port: it answers every request with the status and
/// headers the test gives for its path, then closes the connection. It can also stay silent, accepting
/// connections and never answering.
/// </summary>
sealed class LoopbackHttpServer : IDisposable
{
    readonly TcpListener _listener;
    readonly Func<string, (int status, string headers)>? _answer;
    readonly CancellationTokenSource _stop = new();
    readonly List<string> _paths = new();
    readonly Task? _loop;

    /// <param name="answer">Status and extra header lines for a request path; null: accept and never answer.</param>
    public LoopbackHttpServer(Func<string, (int status, string headers)>? answer)
    {
        _answer = answer;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // A silent server never accepts: the kernel's backlog still completes the connection.
        if (answer != null) _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public string[] Paths { get { lock (_paths) return _paths.ToArray(); } }

    /// <summary>A port nothing listens on (bound, then released).</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    string path = await ReadRequestPath(stream);
                    lock (_paths) _paths.Add(path);
                    var (status, headers) = _answer!(path);
                    var reply = $"HTTP/1.1 {status} Test\r\n{headers}Content-Length: 2\r\nConnection: close\r\n\r\nok";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                }
                catch (Exception) { }
            }
        }
    }

    static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buf = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buf);
            if (n == 0) break;
            head.Append(Encoding.ASCII.GetString(buf, 0, n));
        }
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
