/*
 * Runs the real program as child processes against a temporary data folder and judges it by exit
 * code, output streams and screenshots. The children are driven by JSON commands, one per line on
 * standard input, and answer with one JSON line each. xUnit builds a new instance of the class for
 * each test, so each gets its own folder from the constructor and Dispose removes it. The tests
 * change the folder's Unix permissions to make it read-only.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Desktop.Tests;

/// <summary>The data folder as the game meets it: shared with another instance, read-only. Headless drive, no display needed.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lumorra-data-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A test may have left the folder without write permission, and on Unix its entries cannot
        // be deleted until that is restored.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_second_instance_on_the_same_folder_is_refused_and_a_killed_one_leaves_no_lock()
    {
        using var first = LumorraProcess.Start(["drive", "--data-dir", _folder]);
        first.StandardInput.WriteLine("""{"op":"scene"}""");
        first.StandardInput.Flush();
        // ReadLine blocks until the first process has answered, so the second cannot start before
        // the folder is taken.
        Assert.StartsWith("{\"ok\":true", first.StandardOutput.ReadLine()); // it holds the folder now

        var second = LumorraProcess.Run(["drive", "--data-dir", _folder], stdin: "{\"op\":\"quit\"}\n");
        Assert.Equal(1, second.ExitCode);
        Assert.Contains($"lumorra: Cannot use the data folder '{_folder}': another Lumorra is already running on this folder", second.Err);
        // The refusal goes to the error stream only, so a caller reading replies from standard
        // output sees nothing.
        Assert.Equal("", second.Out);

        first.Kill(); // SIGKILL: no chance to clean up
        // The third process must not start while the killed one is still going down, or it could
        // find the folder still held.
        first.WaitForExit();
        var third = LumorraProcess.Run(["drive", "--data-dir", _folder], stdin: "{\"op\":\"quit\"}\n");
        Assert.True(third.ExitCode == 0, third.Err);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_starts_with_the_stored_progress_and_says_progress_will_not_be_saved()
    {
        // Has to be written before the permissions change, as a new file cannot be created in the
        // folder afterwards.
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """{ "totalCoins": 77, "HighestUnlockedLevel": 4 }""");
        // Execute permission stays, because a Unix directory needs it for the files inside to be
        // opened.
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var r = LumorraProcess.Run(["drive", "--data-dir", _folder], stdin: string.Join("\n",
            """{"op":"step","frames":90}""",
            """{"op":"get","path":"StaticChecks.totalCoins"}""",
            """{"op":"get","path":"StaticChecks.currentLevel"}""",
            """{"op":"prefs","set":{"totalCoins":5}}""",
            """{"op":"services"}""",
            """{"op":"quit"}""") + "\n");
        Assert.True(r.ExitCode == 0, r.Err);
        // Replies come in command order, so index 1 answers the second command, the read of
        // totalCoins; index 0 belongs to the step.
        var replies = r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(77, (int)replies[1]["value"]!);
        Assert.Equal(4, (int)replies[2]["value"]!);
        // Setting a value reports an error, yet the later commands are still answered and the exit
        // code is 0.
        Assert.Equal($"prefs: the values are set for this session but could not be saved: the folder '{_folder}' is read-only", (string?)replies[3]["error"]);
        Assert.False((bool)replies[4]["value"]!["settings"]!["saving"]!);
        Assert.Single(r.Err.Split('\n'), l => l.Contains("changes made now will not be saved", StringComparison.Ordinal));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_window_shows_the_notice_across_the_top_while_progress_is_not_saved()
    {
        if (WindowHost.DisplayMissing(out _)) return;
        // Screenshots need a folder of their own, since the data folder is read-only during the
        // second run.
        string shots = Path.Combine(Path.GetTempPath(), "lumorra-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        try
        {
            string Shot(string name) => Path.Combine(shots, name);
            // JsonValue quotes and escapes the path, so that backslashes or quotes in it cannot
            // break the command.
            string Script(string name) => string.Join("\n", """{"op":"step","frames":30}""", $$"""{"op":"screenshot","path":{{JsonValue.Create(Shot(name)).ToJsonString()}}}""", """{"op":"quit"}""") + "\n";
            // The writable run comes first and gives the comparison picture, which must show no
            // red at all.
            Assert.Equal(0, LumorraProcess.Run(["drive", "--window", "--data-dir", _folder], stdin: Script("saving.png")).ExitCode);
            File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            Assert.Equal(0, LumorraProcess.Run(["drive", "--window", "--data-dir", _folder], stdin: Script("read-only.png")).ExitCode);

            // Counts reddish pixels along the row at y = 4, looking at every third column. More
            // than 100 hits therefore need red spread over more than 300 pixels of width.
            static int NoticeRed(string png)
            {
                var image = Raylib_cs.Raylib.LoadImage(png);
                try
                {
                    int n = 0;
                    for (int x = 0; x < image.Width; x += 3)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(image, x, 4);
                        if (c.R > 100 && c.G < 60 && c.B < 70) n++;
                    }
                    return n;
                }
                finally { Raylib_cs.Raylib.UnloadImage(image); }
            }
            Assert.Equal(0, NoticeRed(Shot("saving.png")));
            Assert.True(NoticeRed(Shot("read-only.png")) > 100, "the notice strip spans the top of the view");
        }
        finally { Directory.Delete(shots, recursive: true); }
    }
}
