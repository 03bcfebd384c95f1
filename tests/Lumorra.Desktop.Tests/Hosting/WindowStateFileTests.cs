/*
 * Checks that a window placement written to a folder reads back unchanged, and that a missing or
 * unusable file gives null instead of an exception. Each test works in its own random folder,
 * which does not exist until the test or WindowStateFile.Write creates it. Reads pass 270 and 480
 * as the smallest accepted width and height. The overload with an out parameter also gives the
 * reason for a refusal.
 */
namespace Lumorra.Desktop.Tests.Hosting;

public sealed class WindowStateFileTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lumorra-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that only reads never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Placement_survives_a_round_trip_and_the_folder_is_made()
    {
        // Nothing has created the folder yet, so Write must do it. The negative y checks that a
        // position left of or above the origin survives.
        Assert.True(WindowStateFile.Write(_folder, new WindowPlacement(600, 1000, 120, -30)));
        Assert.Equal(new WindowPlacement(600, 1000, 120, -30), WindowStateFile.Read(_folder, 270, 480));
        // No temporary file may remain beside the real one after a successful write.
        Assert.False(File.Exists(WindowStateFile.PathIn(_folder) + ".tmp"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Full_screen_is_remembered_with_the_size(bool fullscreen)
    {
        Assert.True(WindowStateFile.Write(_folder, new WindowPlacement(600, 1000, 5, 6, fullscreen)));
        Assert.Equal(new WindowPlacement(600, 1000, 5, 6, fullscreen), WindowStateFile.Read(_folder, 270, 480));
    }

    [Fact]
    public void No_file_means_no_placement() => Assert.Null(WindowStateFile.Read(_folder, 270, 480));

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[600, 1000]")]
    [InlineData("{\"width\": \"600\", \"height\": 1000}")]
    [InlineData("{\"width\": 600}")]
    [InlineData("{\"width\": 100, \"height\": 200}")]        // below the minimum size
    [InlineData("{\"width\": 90000, \"height\": 90000}")]    // absurd
    [InlineData("{\"width\": 600.5, \"height\": 1000}")]
    [InlineData("{\"width\": 600, \"height\": 1000")]        // cut off mid-write
    public void A_bad_file_is_ignored(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(WindowStateFile.PathIn(_folder), content);
        // 100 × 200 fails against the 270 × 480 passed here, while the other cases fail whatever
        // the minimum is.
        Assert.Null(WindowStateFile.Read(_folder, 270, 480, out var problem));
        Assert.NotNull(problem); // the host logs it
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link to a device")]
    [InlineData("not UTF-8")]
    [InlineData("too large")]
    public void Any_content_in_the_files_place_gives_no_placement_and_a_reason(string what)
    {
        Directory.CreateDirectory(_folder);
        var path = WindowStateFile.PathIn(_folder);
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // /dev/zero never ends, so a reader that reads to the end of the file would hang here
            // instead of failing.
            case "link to a device": if (!OperatingSystem.IsLinux()) return; File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The byte 0xFF cannot occur in UTF-8. It sits inside the key "width", and the rest is
            // well-formed JSON.
            case "not UTF-8": File.WriteAllBytes(path, [.. "{\"wid"u8, 0xFF, .. "th\": 600, \"height\": 1000}"u8]); break;
            // The JSON is valid and trailing spaces are allowed, so only the length of 5030 bytes
            // can be the reason for refusing it.
            case "too large": File.WriteAllText(path, "{\"width\": 600, \"height\": 1000}" + new string(' ', 5000)); break;
        }
        Assert.Null(WindowStateFile.Read(_folder, 270, 480, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Theory]
    [InlineData("{\"width\": 600, \"height\": 1000}")]
    [InlineData("{\"width\": 600, \"height\": 1000, \"x\": 10}")]
    [InlineData("{\"width\": 600, \"height\": 1000, \"x\": \"left\", \"y\": 5}")]
    public void A_size_without_a_usable_position_keeps_the_size(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(WindowStateFile.PathIn(_folder), content);
        // Position is all or nothing: x 10 without y, or y 5 beside a text x, gives null for both.
        Assert.Equal(new WindowPlacement(600, 1000, null, null), WindowStateFile.Read(_folder, 270, 480));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_not_thrown()
    {
        Directory.CreateDirectory(_folder);
        // A plain file stands where a parent folder is needed, so creating "sub" below it must
        // fail.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "x");
        Assert.False(WindowStateFile.Write(Path.Combine(blocker, "sub"), new WindowPlacement(600, 1000, 0, 0)));
    }
}
