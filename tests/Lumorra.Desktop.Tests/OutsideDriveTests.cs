/*
 * Plays scripted sessions through the drive command and checks what the game asked of the system
 * around it: shares, clipboard, opened addresses, the network probe and the scheduled reminder.
 * The clock is set for each run, so due times can be compared exactly. Runs within a test share
 * one data directory, which is how a second Drive call finds the reminder stored by the first.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Desktop.Tests;

/// <summary>
/// What a player does with the world outside, through the real session and drive: share the game, open the
/// feedback mail, see the reminder of the hour they played, and find it again after a restart.
/// </summary>
public sealed class OutsideDriveTests : DesktopTestBase
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lumorra-outside-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    JsonNode[] Drive(string clock, params string[] commands)
    {
        // The clock is fixed by the caller, and the probe address is a local port where no answer
        // is expected, so the outcome does not depend on the real date or network.
        var o = CommandLineParser.Parse(["drive", "--data-dir", _dir, "--seed", "3", "--set", "clock=" + clock,
            "--set", "probeUrl=http://127.0.0.1:9/", "--set", "feedback_Email_ID=feedback@drimsel.com"], new StringWriter(), new StringWriter(), out _)!;
        var output = new StringWriter();
        Assert.Equal(0, Commands.Drive(o, new StringReader(string.Join("\n", commands) + "\n"), output));
        var replies = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToArray();
        Assert.All(replies, r => Assert.True(r["ok"]!.GetValue<bool>(), r.ToJsonString()));
        // Keeps the replies whose value is an object and drops the rest, so an index into the
        // result does not match the index of the command. A services reply is kept.
        return replies.Select(r => r["value"]!).Where(v => v is JsonObject).ToArray();
    }

    [Fact]
    public void Share_copy_feedback_and_the_reminder_show_in_the_services_reply_and_the_reminder_outlives_the_run()
    {
        var first = Drive("2026-12-24T09:00:00",
            """{"op":"step","frames":5}""",
            """{"op":"click","name":"settingOnBtn"}""",
            """{"op":"click","name":"shareBtn"}""",
            """{"op":"click","name":"ShareCopyBtn"}""",
            """{"op":"click","name":"ShareCloseBtn"}""",
            """{"op":"click","name":"feedbackBtn"}""",
            """{"op":"services"}""");
        var services = first.Last();

        var share = Assert.Single(services["shares"]!.AsArray())!;
        Assert.Equal("\"LUMORRA\"", share["subject"]!.GetValue<string>());
        // The copy button must put exactly the shared text on the clipboard, and copying must not
        // count as a second share.
        Assert.Equal(share["text"]!.GetValue<string>(), services["clipboard"]!.GetValue<string>());
        // Offline (nothing listens on the probe address): the feedback mail stops at the check.
        Assert.Empty(services["urls"]!.AsArray());
        // The probe was asked once and was not online, which shows that the feedback click did
        // reach the check.
        Assert.Equal((1, 0), (services["probe"]!["asked"]!.GetValue<int>(), services["probe"]!["online"]!.GetValue<int>()));

        var reminder = Assert.Single(services["notifications"]!.AsArray())!;
        // 86400 seconds is one day, so a reminder made at 09:00 on the 24th is due at 09:00 on the
        // 25th.
        Assert.Equal(("Lumorra", "Explore The Craziest Lumorra !!!", 86400.0, "2026-12-25T09:00:00"),
            (reminder["title"]!.GetValue<string>(), reminder["text"]!.GetValue<string>(), reminder["delay"]!.GetValue<double>(), reminder["dueAt"]!.GetValue<string>()));
        Assert.Equal([1f, 1f, 1f, 1f], reminder["tint"]!.AsArray().Select(t => t!.GetValue<float>()));
        Assert.InRange(reminder["icon"]!.GetValue<int>(), 0, 5);

        // Started again in the afternoon: before the game scene starts, the stored reminder is the pending one.
        var second = Drive("2026-12-24T15:00:00", """{"op":"services"}""", """{"op":"step","frames":5}""", """{"op":"services"}""");
        // No frame has run yet, so the 09:00 due time can come from nothing but the stored
        // reminder; one made in this run would be due at 15:00.
        Assert.Equal("2026-12-25T09:00:00", Assert.Single(second[0]["notifications"]!.AsArray())!["dueAt"]!.GetValue<string>());
        // After five frames there is still a single reminder, now scheduled at 15:00: the new one
        // takes the old one's place instead of joining it.
        var replaced = Assert.Single(second[^1]["notifications"]!.AsArray())!;
        Assert.Equal("Dare It To Clear It !!!", replaced["text"]!.GetValue<string>());
        Assert.Equal("2026-12-24T15:00:00", replaced["scheduledAt"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("a stored reminder due past the calendar's end", "2026-12-24T09:00:00")]
    [InlineData("a clock set two hours before the calendar's end", "9999-12-31T22:00:00")]
    public void Dates_near_the_calendars_end_leave_the_game_running(string what, string clock)
    {
        // The case's description also selects its setup and its checks, so its opening words must
        // stay "a stored".
        if (what.StartsWith("a stored", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(_dir);
            // Adding 3600 seconds to 23:59:59 on the last day of year 9999 goes beyond what
            // DateTime can hold.
            File.WriteAllText(Path.Combine(_dir, "reminder.json"),
                """{"title":"Lumorra","text":"x","delaySeconds":3600,"icon":0,"tint":[1,1,1,1],"scheduledAt":"9999-12-31T23:59:59"}""");
        }
        // Drive fails the test on any reply that is not ok.
        var replies = Drive(clock, """{"op":"step","frames":5}""", """{"op":"run","seconds":2}""", """{"op":"services"}""");
        var log = replies[^1]["log"]!.AsArray().Select(l => l!.GetValue<string>()).ToArray();
        // The unusable reminder must be moved aside under a new name and logged once. In the other
        // case the setting itself is refused with a log line, as 9999 lies after the stated limit
        // of 9998-01-01.
        if (what.StartsWith("a stored", StringComparison.Ordinal))
        {
            Assert.Single(log, l => l.Contains("reminder.json", StringComparison.Ordinal) && l.Contains("moved it to", StringComparison.Ordinal));
            Assert.Contains(Directory.GetFiles(_dir), f => Path.GetFileName(f).StartsWith("reminder.json.corrupt-", StringComparison.Ordinal));
        }
        else Assert.Single(log, l => l.Contains("Setting clock must be a local time before 9998-01-01", StringComparison.Ordinal));
    }
}
