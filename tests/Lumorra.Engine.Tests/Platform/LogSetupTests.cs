/*
 * Checks the log sessions that LogSetup creates: the format of the file's lines, rotation by size,
 * and the fallback to standard error when the file cannot be used. Most tests go through Create,
 * which fixes the clock and collects the error output in a StringWriter. The two that need the
 * real console streams call LogSetup directly inside CaptureConsole. Files are read or measured
 * only after the session is disposed, except in the console test, which reads while it is open.
 */
using Microsoft.Extensions.Logging;

namespace Lumorra.Engine.Tests.Platform;

public sealed class LogSetupTests : IDisposable
{
    static readonly DateTimeOffset T0 = new(2026, 12, 22, 20, 45, 1, 250, TimeSpan.Zero);
    readonly TempFolder _temp = new();
    readonly StringWriter _stderr = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Console logging is off here, so whatever reaches _stderr comes from the fallback.
    /// </summary>
    LogSession Create(DataFolders folders, LogLevel minimum = LogLevel.Information, long rotateBytes = LogSetup.DefaultRotateBytes) =>
        LogSetup.Create(folders, minimum, toStderr: false, rotateBytes, new ManualClock(T0), _stderr);

    [Fact]
    public void The_file_gets_one_line_per_entry_with_utc_time_level_and_message()
    {
        var folders = DataFolders.FromDataDir(_temp.Path, "Lumorra");
        // Stands for an earlier run: it must remain the first line, which proves that the file is
        // appended to and not replaced.
        File.WriteAllText(folders.LogFile, "line from the last run\n");
        using (var session = Create(folders))
        {
            session.Log.Info("started");
            session.Log.Warn("two\nlines\r\nand a \u0007 bell");
            session.Log.Error("failed");
            session.Log.Write(LogLevel.Debug, "below the minimum");
            Assert.Equal(folders.LogFile, session.FilePath);
        }

        Assert.Equal(
        [
            "line from the last run",
            "2026-12-22T20:45:01.250Z INFO started",
            "2026-12-22T20:45:01.250Z WARN two\\nlines\\nand a \\u0007 bell",
            "2026-12-22T20:45:01.250Z ERROR failed",
        ], File.ReadAllLines(folders.LogFile));
        Assert.Equal("", _stderr.ToString());
    }

    [Fact]
    public void A_full_file_rotates_to_one_older_generation()
    {
        var folders = DataFolders.FromDataDir(_temp.Path, "Lumorra");
        // A line such as "2026-12-22T20:45:01.250Z INFO entry 07" takes 39 bytes with its newline,
        // so a file holds seven and 40 entries rotate it several times.
        const int limit = 300;
        using (var session = Create(folders, rotateBytes: limit))
            for (int i = 0; i < 40; i++) session.Log.Info($"entry {i:D2}");

        string rotated = folders.LogFile + ".1";
        Assert.True(new FileInfo(folders.LogFile).Length <= limit);
        Assert.True(new FileInfo(rotated).Length <= limit);
        // The two files hold an unbroken tail of the entries, the newest last.
        var tail = File.ReadAllLines(rotated).Concat(File.ReadAllLines(folders.LogFile)).Select(l => l.Split(' ', 3)[2]).ToList();
        Assert.Equal(Enumerable.Range(40 - tail.Count, tail.Count).Select(i => $"entry {i:D2}"), tail);
        // One file has room for seven entries, so more than eight proves that the older file was
        // kept too.
        Assert.True(tail.Count > 8);
    }

    [Fact]
    public void An_unusable_log_file_falls_back_to_standard_error_and_says_so_once()
    {
        // Nothing can be created inside a regular file, not even by root.
        File.WriteAllText(_temp.File("plain-file"), "x");
        var folders = new DataFolders(_temp.Path, Path.Combine(_temp.File("plain-file"), "state"), _temp.Path, "Lumorra");

        var (stdout, stderr) = CaptureConsole(() =>
        {
            // Created inside the capture and without a writer of its own, so its error output goes
            // to the replaced Console.Error.
            using var session = LogSetup.Create(folders, LogLevel.Information, toStderr: false);
            Assert.Null(session.FilePath);
            session.Log.Info("still heard");
            session.Log.Info("and again");
        });

        Assert.Equal("", stdout);
        Assert.Single(Lines(stderr), l => l.Contains("Cannot write the log file") && l.Contains(folders.LogFile));
        Assert.Contains("still heard", stderr);
        Assert.Contains("and again", stderr);
    }

    [Fact]
    public void A_file_that_fails_while_running_is_reported_once_and_logging_goes_on()
    {
        // /dev/full is a Linux device, so on other systems the test ends here.
        if (!OperatingSystem.IsLinux()) return;
        // Every write to /dev/full fails with "no space left".
        var folders = DataFolders.FromDataDir(_temp.Path, "Lumorra");
        File.CreateSymbolicLink(folders.LogFile, "/dev/full");

        using (var session = Create(folders))
        {
            Assert.NotNull(session.FilePath); // it opens; only writing fails
            session.Log.Info("one");
            session.Log.Info("two");
            session.Log.Info("three");
            // The entries stay in memory although the file takes none. The count of exactly three
            // also shows that the failure report is not added to them.
            Assert.Equal(3, session.Log.Lines.Count);
        }

        Assert.Single(Lines(_stderr.ToString()), l => l.Contains("Cannot write the log file"));
    }

    [Fact]
    public void Console_logging_goes_to_standard_error_never_standard_output()
    {
        var folders = DataFolders.FromDataDir(_temp.Path, "Lumorra");

        var (stdout, stderr) = CaptureConsole(() =>
        {
            using var session = LogSetup.Create(folders, LogLevel.Trace, toStderr: true);
            session.Log.Write(LogLevel.Trace, "trace entry");
            session.Log.Info("info entry");
            session.Log.Error("error entry");
        });

        Assert.Equal("", stdout);
        foreach (string entry in new[] { "trace entry", "info entry", "error entry" })
        {
            // With console logging on, the file must still get each entry, down to the Trace
            // minimum.
            Assert.Contains(entry, stderr);
            Assert.Contains(entry, File.ReadAllText(folders.LogFile));
        }
    }

    /// <summary>
    /// Dropping empty parts removes the one after the last newline.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Console streams belong to the whole process, so they are put back in a finally block even
    /// when an assertion inside the action throws. The synchronized wrappers allow writes from
    /// other threads.
    /// </summary>
    static (string stdout, string stderr) CaptureConsole(Action action)
    {
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(TextWriter.Synchronized(stdout));
        Console.SetError(TextWriter.Synchronized(stderr));
        try { action(); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        return (stdout.ToString(), stderr.ToString());
    }
}
