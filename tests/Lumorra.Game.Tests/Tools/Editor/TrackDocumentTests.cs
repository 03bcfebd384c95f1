/*
 * Checks the editor's track document from opening to saving, and the live checker that builds a
 * track from its text. The document edits JSON text in place: an accepted edit returns null or the
 * new item's index, and a refused one returns a message or -1 and leaves the text alone. Most
 * checks therefore compare exact text, because layout and key order must survive edits, undo and
 * saving. The checker is given the text and version by hand after each change. Files are written
 * only to a temporary folder that lasts for one test.
 */
using System.Text.Json.Nodes;
using Lumorra.Tools.Editor;

namespace Lumorra.Game.Tests.Tools.Editor;

/// <summary>The editor's document: shipped files round-trip byte for byte, edits snap and stay in range, undo, bad files, saving.</summary>
public sealed class TrackDocumentTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the random name gives each its own
    /// folder, even when tests run side by side.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lumorra-editor-" + Guid.NewGuid().ToString("N"));

    public TrackDocumentTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that cannot be removed because of an I/O error must not fail a test that has
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    static string[] Shipped => LevelLibrary.FilesIn(LevelLibrary.ShippedFolder);

    [Fact]
    public void Every_shipped_track_opens_editable_and_saves_byte_identical()
    {
        // The fixed count keeps the loop from passing on an empty folder; it has to change when a
        // track is added or removed.
        Assert.Equal(30, Shipped.Length);
        foreach (var file in Shipped)
        {
            var doc = TrackDocument.Open(file);
            Assert.False(doc.ReadOnly, $"{file}: {string.Join("; ", doc.OpenProblems)}");
            Assert.False(doc.Dirty, file);
            var copy = Path.Combine(_dir, Path.GetFileName(file));
            Assert.Equal(SaveOutcome.Saved, doc.Save(out var error, copy));
            Assert.Null(error);
            // Bytes are compared, not text, so a changed line ending or encoding mark also fails.
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(copy));
        }
    }

    [Fact]
    public void Edits_snap_keep_the_file_layout_and_undo_back_to_the_original_bytes()
    {
        var original = File.ReadAllText(Shipped[0]);
        var doc = TrackDocument.FromText(Shipped[0], original);
        int n = doc.ItemCount;

        // New items go to the end, so the index equals the old count, and 60.3 snaps to the
        // nearest half unit, 60.5.
        int gate = doc.AddItem("gate", 60.3f, out var error);
        Assert.Null(error);
        Assert.Equal(n, gate);
        Assert.Equal(60.5f, doc.ItemAt(gate, 1000));
        Assert.Contains("    {\"item\": \"gate\", \"at\": 60.5}\n  ]}\n", doc.Text);

        Assert.Null(doc.MoveItem(gate, 71.2f));
        Assert.Equal(71f, doc.ItemAt(gate, 1000));
        Assert.Null(doc.SetOffset(gate, 0.5f, 0));
        Assert.Null(doc.SetParam(gate, "opening", JsonValue.Create(1.2)));
        Assert.Contains("{\"item\": \"gate\", \"at\": 71, \"offset\": [0.5, 0], \"params\": {\"opening\": 1.2}}", doc.Text);

        // Out of the schema's range, of the wrong kind, or unknown: refused, and nothing changes.
        var before = doc.Text;
        int version = doc.Version;
        foreach (var (name, value) in new (string, JsonNode)[] { ("opening", JsonValue.Create(99.0)), ("opening", JsonValue.Create("wide")), ("removal", JsonValue.Create("melt")), ("nonsense", JsonValue.Create(1)) })
            Assert.NotNull(doc.SetParam(gate, name, value));
        Assert.Equal(before, doc.Text);
        // The version must stand still as well, since a refused edit gives a checker nothing new
        // to look at.
        Assert.Equal(version, doc.Version);

        Assert.Null(doc.RemoveItem(0));
        Assert.Equal(n, doc.ItemCount);
        // Undo returns false once no step is left, which ends the loop at the text as opened.
        while (doc.Undo()) { }
        Assert.Equal(original, doc.Text);
        Assert.False(doc.Dirty);
        Assert.True(doc.Redo());
        // One redo brings back only the first edit, the added gate, hence one item more than at
        // the start.
        Assert.Equal(n + 1, doc.ItemCount);
    }

    [Fact]
    public void Runs_and_settings_edits_move_what_depends_on_them_and_restore_in_place()
    {
        var doc = TrackDocument.New();
        float length = doc.RunsLength();
        int gate = doc.AddItem("gate", 200, out _);  // on the second run
        int coin = doc.AddItem("coin", 50, out _);   // on the first
        int finish = 0;
        Assert.Equal("finish", doc.ItemKind(finish));
        float finishAt = doc.ItemAt(finish, length);

        // The first run grows from 150 to 170. The gate at 200 lies beyond it and moves to 220,
        // the coin at 50 stays, and the finish moves by the same 20.
        Assert.Null(doc.SetRunLength(0, 170));
        Assert.Equal(220f, doc.ItemAt(gate, length), 2);
        Assert.Equal(50f, doc.ItemAt(coin, length), 2);
        Assert.Equal(finishAt + 20, doc.ItemAt(finish, length), 2);
        Assert.NotNull(doc.SetRunLength(0, 2));

        Assert.Null(doc.AddRun(80));
        Assert.Equal(new[] { "forward", "left", "forward" }, doc.Runs.Select(r => r.Mode));
        // The finish keeps its distance from the end of the track, so adding a run carries it
        // along.
        Assert.Equal(doc.RunsLength() - (length - finishAt), doc.ItemAt(finish, 0), 2);
        Assert.Null(doc.RemoveLastRun());
        Assert.Null(doc.RemoveLastRun());
        // Two removals leave a single run, and the last one must be refused.
        Assert.NotNull(doc.RemoveLastRun());

        var text = doc.Text;
        Assert.Null(doc.SetLiving(false));
        Assert.DoesNotContain("\"living\"", doc.Text);
        Assert.Null(doc.SetLiving(true));
        // Switching the setting off and on must put its key back in the same place, not at the end
        // of the object.
        Assert.Equal(text, doc.Text);
        Assert.Null(doc.SetScenery("towers"));
        Assert.Null(doc.SetMarkers(25));
        Assert.NotNull(doc.SetMarkers(30));
        Assert.Null(doc.SetPlayerType("squareRing"));
        Assert.NotNull(doc.SetPlayerType("triangle"));
        Assert.Contains("\"playerType\": \"squareRing\",\n", doc.Text);
        Assert.Contains("\"markers\": \"every 25%\", \"scenery\": {\"style\": \"towers\"}", doc.Text);
    }

    /// <summary>
    /// The cases fail at different stages: broken syntax, an unknown item, a repeated key and a run
    /// beyond the length limit. Each must end in a listed problem, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("{\"name\": \"X\", \"set\": \"low\", \"order\": 1, \"playerType\": \"circleRing\", \"runs\": [\"forward 100\"], \"items\": [{\"item\": \"gaet\", \"at\": 5}]}", "unknown item")]
    [InlineData("{\"name\": \"X\", \"name\": \"Y\", \"set\": \"low\", \"order\": 1, \"playerType\": \"circleRing\", \"runs\": [\"forward 100\"], \"items\": []}", "duplicated key")]
    [InlineData("{\"name\": \"X\", \"set\": \"low\", \"order\": 1, \"playerType\": \"circleRing\", \"runs\": [\"forward 4000\"], \"items\": []}", "at most 3000")]
    public void A_file_with_problems_opens_read_only_with_them_listed(string text, string problem)
    {
        var file = Path.Combine(_dir, "bad.json");
        File.WriteAllText(file, text);
        var doc = TrackDocument.Open(file);
        Assert.True(doc.ReadOnly);
        Assert.Contains(doc.OpenProblems, p => p.Message.Contains(problem, StringComparison.Ordinal));
        Assert.Equal(-1, doc.AddItem("gate", 10, out var error));
        Assert.Contains("read-only", error);
        Assert.Equal(SaveOutcome.ReadOnly, doc.Save(out _));
        // The refused save must leave the faulty file exactly as its author wrote it.
        Assert.Equal(text, File.ReadAllText(file));
    }

    [Fact]
    public void Too_large_unreadable_and_folder_files_open_read_only()
    {
        var big = Path.Combine(_dir, "big.json");
        // This is 2 MiB (2,097,152 bytes), above the size the document accepts.
        File.WriteAllBytes(big, new byte[2 << 20]);
        Assert.Contains("at most", TrackDocument.Open(big).OpenProblems.Single().Message);
        var folder = Path.Combine(_dir, "folder.json");
        // A folder with a file's name makes the read itself fail, which must be reported as a
        // problem and not thrown.
        Directory.CreateDirectory(folder);
        Assert.Contains("cannot read", TrackDocument.Open(folder).OpenProblems.Single().Message);
        var binary = Path.Combine(_dir, "binary.json");
        File.WriteAllBytes(binary, new byte[] { 0x7B, 0xFF, 0xFE, 0x7D });
        Assert.True(TrackDocument.Open(binary).ReadOnly);
    }

    [Fact]
    public void Saving_over_a_file_changed_on_disk_asks_first_and_leaves_no_temporary_file()
    {
        var file = Path.Combine(_dir, "mine.json");
        var doc = TrackDocument.New();
        // Saving to a path ties the document to that file; the later saves without a path go
        // there.
        Assert.Equal(SaveOutcome.Saved, doc.Save(out _, file));
        doc.AddItem("coin", 30, out _);
        Assert.True(doc.Dirty);

        File.WriteAllText(file, TrackDocument.NewTrackText.Replace("New Track", "Someone Else's"));
        Assert.True(doc.ChangedOnDisk());
        // The document has its own unsaved coin, yet the other text on disk wins until overwriting
        // is asked for.
        Assert.Equal(SaveOutcome.ChangedOnDisk, doc.Save(out var error));
        Assert.Contains("changed on disk", error);
        Assert.Contains("Someone Else's", File.ReadAllText(file));

        Assert.Equal(SaveOutcome.Saved, doc.Save(out _, overwriteChanged: true));
        Assert.Equal(doc.Text, File.ReadAllText(file));
        Assert.False(doc.Dirty);
        Assert.False(doc.ChangedOnDisk());
        // The saved file must be the only entry in the folder, so a leftover temporary file would
        // show here.
        Assert.Equal(new[] { "mine.json" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));

        // Another file of that name is not overwritten silently either.
        var other = TrackDocument.New();
        Assert.Equal(SaveOutcome.ChangedOnDisk, other.Save(out _, file));
    }

    [Fact]
    public void Live_check_lists_problems_by_distance_and_keeps_the_built_track()
    {
        var doc = TrackDocument.New();
        using var checker = new LiveChecker();
        var clean = checker.CheckNow(doc.DisplayName, doc.Text, doc.Version);
        Assert.True(clean.Playable, string.Join("; ", clean.Problems));

        // A bar just after the turn (150 + 15.7) and one no size passes, further on.
        doc.AddItem("core", 168, out _);
        int wall = doc.AddItem("gate", 230, out _);
        doc.SetParam(wall, "opening", JsonValue.Create(0.5));
        var bad = checker.CheckNow(doc.DisplayName, doc.Text, doc.Version);
        Assert.False(bad.Playable);
        // Problems do not prevent a build: the track is still there to be shown, though not
        // playable.
        Assert.NotNull(bad.Template);
        Assert.Contains(bad.Problems, p => p.Distance == 168 && p.Message.Contains("after a turn", StringComparison.Ordinal));
        // Problems without a distance sort first, as if at -1.
        Assert.Equal(bad.Problems.OrderBy(p => p.Distance ?? -1).Select(p => p.Distance), bad.Problems.Select(p => p.Distance));
        Assert.All(bad.Problems, p => Assert.True(p.Item >= 0));
    }

    [Fact]
    public void The_worked_example_of_the_readme_is_what_the_editor_writes_and_checks()
    {
        var doc = TrackDocument.New();
        doc.AddItem("gate", 60.2f, out _);
        doc.AddItem("core", 99.8f, out _);
        // The full text is pinned, so a change to the new-track template or to the layout breaks
        // this test. Items stand in the order they were added, not by distance, and 60.2 and 99.8
        // have snapped to 60 and 100.
        Assert.Equal(
            "{\"$schema\": \"schema/level.schema.json\", \"name\": \"New Track\", \"set\": \"low\", \"order\": 1, \"playerType\": \"circleRing\",\n" +
            "  \"runs\": [\"forward 150\", \"left 100\"],\n" +
            "  \"markers\": \"every 10%\", \"scenery\": {\"style\": \"park\"}, \"skyline\": \"outer\", \"finishCrowd\": true, \"living\": {},\n" +
            "  \"items\": [\n" +
            "    {\"item\": \"finish\", \"at\": 251.5},\n" +
            "    {\"item\": \"gate\", \"at\": 60},\n" +
            "    {\"item\": \"core\", \"at\": 100}\n" +
            "  ]}\n", doc.Text);
        using var checker = new LiveChecker();
        Assert.Empty(checker.CheckNow(doc.DisplayName, doc.Text, doc.Version).Problems);
        int late = doc.AddItem("core", 168, out _);
        Assert.Contains(checker.CheckNow(doc.DisplayName, doc.Text, doc.Version).Problems, p => p.Message.Contains("stands 1.7 units after a turn", StringComparison.Ordinal));
        // Moving the bar 8 units on puts it 9.7 units after the turn instead of 1.7, which is
        // enough to clear the problem.
        doc.MoveItem(late, 176);
        Assert.Empty(checker.CheckNow(doc.DisplayName, doc.Text, doc.Version).Problems);
    }
}
