/*
 * Checks that JsonLinesAnalytics writes each event as one JSON object on its own line, rotates the
 * file by size, and reports write failures through the log without throwing. The tests write
 * through real files in a temporary folder and read them back with Lines and Fields. Time comes
 * from a manual clock, so timestamps can be compared exactly. Where writing should succeed, two
 * tests also demand an empty log, as trouble is reported there.
 */
using System.Text.Json;

namespace Lumorra.Engine.Tests.Platform;

public class JsonLinesAnalyticsTests : IDisposable
{
    readonly TempFolder _temp = new();
    readonly DiagnosticLog _log = new();
    /// <summary>
    /// The offset is +02:00 on purpose: 12:30:15.250 here must appear in the file as 10:30:15.250Z.
    /// </summary>
    readonly ManualClock _clock = new(new DateTimeOffset(2026, 5, 1, 12, 30, 15, 250, TimeSpan.FromHours(2)));

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Parsing throws on a cut or merged line, so reading alone proves that each line is whole.
    /// Clone frees the element from the lifetime of its document.
    /// </summary>
    JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    /// <summary>
    /// GetString throws on a number and ToDictionary on a repeated name, so fields must be unique
    /// strings.
    /// </summary>
    static Dictionary<string, string> Fields(JsonElement e) =>
        e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);

    [Fact]
    public void Session_start_and_progression_events_are_json_lines_in_order()
    {
        var folder = Path.Combine(_temp.Path, "data"); // not there yet: made on the first write
        var analytics = new JsonLinesAnalytics(folder, _log, _clock);

        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "0.1.0", "3");
        // 15.250 seconds plus 42 gives the 57.250 expected in the third line.
        _clock.Now = _clock.Now.AddSeconds(42);
        analytics.ProgressionEvent(ProgressionStatus.Complete, "0.1.0", "3");
        // An unescaped newline here would split the record and break the count of four lines.
        analytics.ProgressionEvent(ProgressionStatus.Fail, "0.1.0", "4 \"quoted\"\n");

        Assert.Equal(Path.Combine(folder, "analytics.jsonl"), analytics.FilePath);
        var lines = Lines(analytics.FilePath);
        Assert.Equal(4, lines.Length);
        Assert.Equal(new Dictionary<string, string> { ["time"] = "2026-05-01T10:30:15.250Z", ["event"] = "session_start" }, Fields(lines[0]));
        Assert.Equal(new Dictionary<string, string>
        {
            ["time"] = "2026-05-01T10:30:15.250Z", ["event"] = "progression", ["status"] = "start",
            ["progression01"] = "0.1.0", ["progression02"] = "3",
        }, Fields(lines[1]));
        Assert.Equal(("2026-05-01T10:30:57.250Z", "complete"), (Fields(lines[2])["time"], Fields(lines[2])["status"]));
        Assert.Equal(("fail", "4 \"quoted\"\n"), (Fields(lines[3])["status"], Fields(lines[3])["progression02"]));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Past_its_size_the_file_is_rotated_like_the_log_and_every_line_stays_whole()
    {
        // A record with these five fields takes over a hundred bytes, so 40 events pass this limit
        // many times.
        const long limit = 400;
        var analytics = new JsonLinesAnalytics(_temp.Path, _log, _clock, rotateBytes: limit);
        for (int i = 0; i < 40; i++) analytics.ProgressionEvent(ProgressionStatus.Start, "0.1.0", i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(new FileInfo(analytics.FilePath).Length <= limit);
        Assert.True(new FileInfo(analytics.RotatedPath).Length <= limit);
        Assert.Equal(2, Directory.GetFiles(_temp.Path).Length);
        // The newest events, in order, across the two files, each line whole.
        var numbers = Lines(analytics.RotatedPath).Concat(Lines(analytics.FilePath)).Select(l => int.Parse(l.GetProperty("progression02").GetString()!)).ToArray();
        // With six numbers left, for example, they must be 34 to 39: no gap, no repeat and the
        // newest last.
        Assert.Equal(Enumerable.Range(40 - numbers.Length, numbers.Length), numbers);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Later_runs_append_to_the_same_file()
    {
        new JsonLinesAnalytics(_temp.Path, _log, _clock).Initialize();
        var second = new JsonLinesAnalytics(_temp.Path, _log, _clock);
        second.Initialize();
        second.ProgressionEvent(ProgressionStatus.Start, "0.1.0", "1");

        Assert.Equal(["session_start", "session_start", "progression"], Lines(second.FilePath).Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void An_unwritable_folder_is_logged_once_and_never_thrown()
    {
        // A file where the folder should be: no user, root included, can write beneath it.
        var blocker = _temp.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var analytics = new JsonLinesAnalytics(Path.Combine(blocker, "data"), _log, _clock);

        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "0.1.0", "1");
        analytics.ProgressionEvent(ProgressionStatus.Fail, "0.1.0", "1");

        Assert.Contains("cannot write", Assert.Single(_log.Lines));
        Assert.False(File.Exists(analytics.FilePath));
    }

    [Fact]
    public void Writing_again_after_a_failure_is_noted()
    {
        var folder = _temp.File("later");
        File.WriteAllText(folder, "");
        var analytics = new JsonLinesAnalytics(folder, _log, _clock);
        analytics.Initialize();

        // With the blocking file gone, the folder can be created on the next write. The
        // session_start that failed is not written later, so the file holds the progression event
        // alone.
        File.Delete(folder);
        analytics.ProgressionEvent(ProgressionStatus.Start, "0.1.0", "2");

        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("works again", _log.Lines[1]);
        Assert.Equal("progression", Assert.Single(Lines(analytics.FilePath)).GetProperty("event").GetString());
    }
}
