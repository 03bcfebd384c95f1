/*
 * Checks the drive command's services reply from two sides: the service objects that a session
 * creates, and the JSON that a drive run prints. Both tests build their options through Options,
 * so they share the same seed, fixed clock and per-test data folder. The second feeds two
 * operations through Commands.Drive and compares the field names of the reply with
 * FieldsToolsRead. Dispose removes the folder before the base class cleans up.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Desktop.Tests;

/// <summary>Drive's <c>services</c> reply as tools read it, built from the services a real session makes.</summary>
public sealed class ServicesReplyTests : DesktopTestBase
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lumorra-services-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a test that wrote nothing still ends quietly.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// The probe is pointed at the local machine, so its request does not depend on an outside
    /// network.
    /// </summary>
    LaunchOptions Options() => CommandLineParser.Parse(["drive", "--data-dir", _dir, "--seed", "3", "--set", "clock=2026-12-24T09:00:00",
        "--set", "probeUrl=http://127.0.0.1:9/"], new StringWriter(), new StringWriter(), out _)!;

    [Fact]
    public void Every_service_a_session_makes_reports_itself_except_the_run_files_which_the_records_show()
    {
        using var session = GameSession.Create(Options());
        Assert.All(session.Services.All.Where(s => s is not IRunFiles), s => Assert.IsAssignableFrom<IReportsToDrive>(s));
    }

    /// <summary>
    /// An empty part name stands for the reply itself; the others name an object inside it.
    /// </summary>
    static readonly (string Part, string[] Fields)[] FieldsToolsRead =
    [
        ("", ["sounds", "music", "vibration", "analytics", "ads", "settings", "urls", "urlsRefused", "shares", "clipboard", "notifications",
              "notificationsDelivered", "clock", "records", "ghost", "probe", "language", "system", "log"]),
        ("music", ["loop", "playing", "volume", "duck", "level", "streaming", "secondsRendered"]),
        ("ads", ["fill", "ready", "loading", "showing", "calls"]),
        ("settings", ["saving", "problem", "options"]),
        ("probe", ["asked", "online"]),
        ("language", ["code", "name", "missing", "desktop"]),
        ("system", ["graphicsDeviceVersion", "deviceModel", "operatingSystem", "appVersion"]),
    ];

    [Fact]
    public void The_reply_holds_the_fields_tools_read()
    {
        var output = new StringWriter();
        Assert.Equal(0, Commands.Drive(Options(), new StringReader("""{"op":"step","frames":5}""" + "\n" + """{"op":"services"}""" + "\n"), output));
        // Replies come one per line, so the last non-empty line answers the services operation,
        // which is sent last.
        var reply = JsonNode.Parse(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!["value"]!;
        // Names are sorted, so field order is free, but an extra field fails just as a missing one
        // does. The part name leads the text to show where a mismatch lies.
        static string Listed(string part, IEnumerable<string> names) => part + ": " + string.Join(", ", names.Order(StringComparer.Ordinal));
        foreach (var (part, fields) in FieldsToolsRead)
        {
            var o = (part.Length == 0 ? reply : reply[part])!.AsObject();
            Assert.Equal(Listed(part, fields), Listed(part, o.Select(kv => kv.Key)));
        }
    }
}
