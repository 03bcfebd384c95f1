using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The desktop connectivity probe: a real HTTP(S) GET that counts as "open" when the server answers
/// with a status below 500 and its content stream opens (only the headers are waited for, the body is
/// never read). A 4xx still proves the network works; a 5xx means the far end is not serving.
/// <list type="bullet">
/// <item>One time limit covers everything: connecting, TLS, every redirect hop and the first byte of
/// the answer (3 s unless told otherwise).</item>
/// <item>Only absolute http and https addresses are tried. Redirects are followed by hand (at most
/// <see cref="MaxRedirects"/>), and only to http or https, never from https down to http.</item>
/// <item>Never throws: every failure is one line in the diagnostic log and a false answer. Logged
/// addresses carry no user information and no query, so tokens in a probe address stay out of the log.</item>
/// </list>
/// Blocking by design (the game asks and waits); safe to call from any thread.
/// </summary>
public sealed class HttpWebProbe : IWebProbe, IReportsToDrive
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);
    public const int MaxRedirects = 5;

    // One pool of connections for the whole process, made at the first probe: the HTTP stack is megabytes of the
    // game's memory, and most sessions never ask. Redirects are ours to judge, cookies are not kept.
    static class Connections
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(1),
            ConnectTimeout = System.Threading.Timeout.InfiniteTimeSpan, // the per-probe token bounds it
        }, disposeHandler: false)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    readonly DiagnosticLog _log;
    readonly string _userAgent;

    /// <param name="appName">Names the probe to servers ("Lumorra-probe/1").</param>
    public HttpWebProbe(DiagnosticLog log, TimeSpan? timeout = null, string appName = "app")
    {
        ArgumentNullException.ThrowIfNull(log);
        var t = timeout ?? DefaultTimeout;
        if (t <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "The probe needs a positive time limit.");
        _log = log;
        Timeout = t;
        _userAgent = $"{new string(appName.Where(char.IsAsciiLetterOrDigit).ToArray())}-probe/1";
    }

    public TimeSpan Timeout { get; }

    int _asked, _answered;

    /// <summary>Probes asked for since start, and how many found the network (the automation interface reports them).</summary>
    public (int Asked, int Answered) Count => (Volatile.Read(ref _asked), Volatile.Read(ref _answered));

    /// <summary><c>probe</c>: {asked, online}, the checks asked and those answered.</summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe()
    {
        var (asked, answered) = Count;
        return [("probe", new JsonObject { ["asked"] = asked, ["online"] = answered })];
    }

    public bool CanOpen(string url)
    {
        Interlocked.Increment(ref _asked);
        bool open = Probe(url);
        if (open) Interlocked.Increment(ref _answered);
        return open;
    }

    bool Probe(string url)
    {
        if (!TryParse(url, out var uri))
        {
            _log.Warn($"Web probe: refused {Quote(url)} (only absolute http or https addresses are probed).");
            return false;
        }
        using var cts = new CancellationTokenSource(Timeout);
        var current = uri;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                request.Headers.UserAgent.ParseAdd(_userAgent);
                using var response = Connections.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
                int status = (int)response.StatusCode;

                if (IsRedirect(status) && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (!IsHttp(next))
                    {
                        _log.Warn($"Web probe {Describe(uri)}: redirected to a {next.Scheme} address; not followed.");
                        return false;
                    }
                    if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    {
                        _log.Warn($"Web probe {Describe(uri)}: redirected from https to http; not followed.");
                        return false;
                    }
                    if (hop >= MaxRedirects)
                    {
                        _log.Warn($"Web probe {Describe(uri)}: more than {MaxRedirects} redirects.");
                        return false;
                    }
                    current = next;
                    continue;
                }

                if (status >= 500)
                {
                    _log.Warn($"Web probe {Describe(uri)}: the server answered {status}.");
                    return false;
                }
                using var body = response.Content.ReadAsStream(cts.Token);
                return true;
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            _log.Warn($"Web probe {Describe(uri)}: no answer within {Timeout.TotalMilliseconds:0} ms.");
        }
        catch (Exception e)
        {
            _log.Warn($"Web probe {Describe(uri)}: {Reason(e)}.");
        }
        return false;
    }

    static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (!IsHttp(parsed) || string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    static bool IsHttp(Uri u) => u.IsAbsoluteUri && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>Scheme, host, port and path only: no user information, no query.</summary>
    static string Describe(Uri u) => u.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    /// <summary>Refused input, shortened and with control characters replaced, so it cannot forge log lines.</summary>
    static string Quote(string? s)
    {
        if (s == null) return "null";
        const int Max = 80;
        var chars = s.Length > Max ? s[..Max] : s;
        var clean = string.Create(chars.Length, chars, static (span, src) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
        return "\"" + clean + (s.Length > Max ? "…\"" : "\"");
    }

    /// <summary>The innermost cause in one line ("connection refused", a TLS failure, …).</summary>
    static string Reason(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is SocketException se) return se.SocketErrorCode switch
            {
                SocketError.ConnectionRefused => "connection refused",
                SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "host not found",
                SocketError.NetworkUnreachable or SocketError.HostUnreachable => "network unreachable",
                var code => $"socket error {code}",
            };
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return inner.Message.ReplaceLineEndings(" ");
    }
}
