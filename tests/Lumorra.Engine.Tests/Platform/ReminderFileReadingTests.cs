/*
 * Checks that a bad reminder file can't stop the start-up. Each test puts something at the
 * reminder path in a private temp folder, builds DesktopNotifications on that path with a fixed
 * clock, then looks at what is pending. One test reads a good file; the theory swaps in damaged or
 * non-file content and expects an empty list, a single log line and a cleared path.
 */
using System.Text;

namespace Lumorra.Engine.Tests.Platform;

/// <summary>Whatever stands where the pending reminder is kept, the game starts: it is moved aside with one log line.</summary>
public sealed class ReminderFileReadingTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The scheduled time lies a year after the tests' fixed clock, so the reminder is still ahead
    /// when it is read.
    /// </summary>
    const string Good = """{ "title": "T", "text": "X", "delaySeconds": 60, "icon": 0, "tint": [1, 1, 1, 1], "scheduledAt": "2030-01-01T10:00:00" }""";

    /// <summary>
    /// Guards the theory below: if Good itself could not be read, the damaged variants would be
    /// moved aside for the wrong reason.
    /// </summary>
    [Fact]
    public void The_fixture_file_itself_is_read()
    {
        string path = _temp.File(DesktopNotifications.FileName);
        File.WriteAllText(path, Good);
        var reminders = new DesktopNotifications(path, new FixedClock(new DateTime(2029, 1, 1)), new DiagnosticLog(), new RecordingDesktopNotifier());
        Assert.Equal("T", Assert.Single(reminders.Pending).Notification.Title);
    }

    public static TheoryData<string> Contents => new() { "not UTF-8 in the title", "a name that is not whole UTF-16", "a folder", "a link to a device" };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Any_content_is_moved_aside_and_no_reminder_is_pending(string what)
    {
        string path = _temp.File(DesktopNotifications.FileName);
        switch (what)
        {
            // Written as bytes because 0xFF never occurs in UTF-8, so WriteAllText could not
            // produce it.
            case "not UTF-8 in the title": File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(Good.Replace("\"T\"", "\"T")), 0xFF, (byte)'"', .. Encoding.UTF8.GetBytes("")]); break;
            // The file holds a JSON escape in plain ASCII; the lone surrogate only appears once
            // the string is unescaped.
            case "a name that is not whole UTF-16": File.WriteAllText(path, Good.Replace("\"T\"", "\"\\ud800\"")); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // Off Linux the case returns early and passes without asserting. Reading /dev/zero to
            // its end would never finish.
            case "a link to a device": if (!OperatingSystem.IsLinux()) return; File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        var log = new DiagnosticLog();
        var reminders = new DesktopNotifications(path, new FixedClock(new DateTime(2029, 1, 1)), log, new RecordingDesktopNotifier());
        Assert.Empty(reminders.Pending);
        Assert.Single(log.Lines);
        // Both checks are needed, since File.Exists is false for a folder.
        Assert.False(File.Exists(path) || Directory.Exists(path));
    }
}
