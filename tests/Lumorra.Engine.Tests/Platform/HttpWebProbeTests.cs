namespace Lumorra.Engine.Tests.Platform;

public class HttpWebProbeTests
{
    // A probe returns as soon as the server answers, so a test that expects an answer waits as long as a loaded
    // machine needs (the first request also compiles the HTTP stack); only the silent server's test waits out a limit.
    static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);
    static readonly TimeSpan Patient = TimeSpan.FromSeconds(60);

    readonly DiagnosticLog _log = new();

    HttpWebProbe Probe(TimeSpan? limit = null) => new(_log, limit ?? Patient);

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(404, true)]  // the network works, the page is just missing
    [InlineData(500, false)]
    [InlineData(503, false)]
    public void A_server_that_answers_below_500_is_open(int status, bool open)
    {
        using var server = new LoopbackHttpServer(_ => (status, ""));

        Assert.Equal(open, Probe().CanOpen(server.Url("/generate_204")));
        Assert.Equal(["/generate_204"], server.Paths);
        if (open) Assert.Empty(_log.Lines);
        else Assert.Contains(_log.Lines, l => l.Contains($"answered {status}", StringComparison.Ordinal));
    }

    [Fact]
    public void Redirects_within_http_are_followed()
    {
        using var server = new LoopbackHttpServer(path => path == "/start" ? (302, "Location: /end\r\n") : (200, ""));

        Assert.True(Probe().CanOpen(server.Url("/start")));
        Assert.Equal(["/start", "/end"], server.Paths);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file", "redirected to a ftp address")]
    [InlineData("file:///etc/passwd", "redirected to a file address")]
    [InlineData("/again", "more than 5 redirects")]
    public void Redirects_elsewhere_or_without_end_are_not_followed(string location, string logged)
    {
        using var server = new LoopbackHttpServer(_ => (301, $"Location: {location}\r\n"));

        Assert.False(Probe().CanOpen(server.Url("/again")));
        Assert.Single(_log.Lines);
        Assert.Contains(logged, _log.Lines[0]);
    }

    [Fact]
    public void A_closed_port_is_not_open()
    {
        Assert.False(Probe().CanOpen($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/"));
        Assert.Contains("connection refused", Assert.Single(_log.Lines));
    }

    [Fact]
    public void A_server_that_never_answers_gives_up_at_the_time_limit()
    {
        using var server = new LoopbackHttpServer(answer: null);

        Assert.False(Probe(Short).CanOpen(server.Url()));
        Assert.Contains("no answer within 300 ms", Assert.Single(_log.Lines));
    }

    [Theory]
    [InlineData("ftp://x")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("/relative/path")]
    [InlineData("file:///etc/hostname")]
    [InlineData("http://")]
    public void Anything_but_an_absolute_http_address_is_refused(string? url)
    {
        Assert.False(Probe().CanOpen(url!));
        Assert.StartsWith("Web probe: refused", Assert.Single(_log.Lines));
    }

    [Fact]
    public void Log_lines_hold_no_credentials_no_query_and_no_forged_lines()
    {
        int port = LoopbackHttpServer.ClosedPort();
        var probe = Probe();

        Assert.False(probe.CanOpen($"http://player:secret@127.0.0.1:{port}/ping?token=abc123"));
        Assert.False(probe.CanOpen("gopher://x\nWeb probe: all good"));

        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains($"http://127.0.0.1:{port}/ping", _log.Lines[0]);
        Assert.DoesNotContain("secret", _log.Lines[0]);
        Assert.DoesNotContain("abc123", _log.Lines[0]);
        Assert.DoesNotContain('\n', _log.Lines[1]);
    }

    [Fact]
    public void A_time_limit_must_be_positive()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HttpWebProbe(_log, TimeSpan.Zero));
        Assert.Equal(TimeSpan.FromSeconds(3), new HttpWebProbe(_log).Timeout);
    }
}
