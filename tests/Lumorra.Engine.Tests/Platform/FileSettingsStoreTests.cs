using System.Text;
using System.Text.Json;
using static Lumorra.Engine.Platform.FileSettingsStore;

namespace Lumorra.Engine.Tests.Platform;

public sealed class FileSettingsStoreTests : IDisposable
{
    static readonly DateTimeOffset T0 = new(2026, 12, 22, 20, 45, 1, TimeSpan.Zero);
    const string FirstCorruptName = "settings.json.corrupt-20261222T204501Z";

    readonly TempFolder _temp = new();
    readonly ManualClock _clock = new(T0);
    DiagnosticLog _log = new();

    string SettingsPath => _temp.File("settings.json");
    string PreviousPath => _temp.File("settings.json.prev");

    FileSettingsStore Open()
    {
        _log = new DiagnosticLog();
        return new FileSettingsStore(SettingsPath, _log, _clock);
    }

    public void Dispose() => _temp.Dispose();

    sealed class SimulatedCrash : Exception;

    [Fact]
    public void Values_survive_a_fresh_load()
    {
        var store = Open();
        store.SetInt("coins", 120);
        store.SetInt("level", 3);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("odd \"name\"\n é", -1);
        store.SetInt("gone", 9);
        store.DeleteKey("gone");

        var reloaded = Open();
        Assert.Equal(store.Snapshot(), reloaded.Snapshot());
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));

        // The file is a plain JSON object of names and numbers.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(120, doc.RootElement.GetProperty("coins").GetInt32());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_missing_key_gives_the_default_and_loading_writes_nothing()
    {
        var store = Open();

        Assert.Equal(7, store.GetInt("nothing", 7));
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.False(store.HasKey("nothing"));
        Assert.Empty(store.Snapshot());
        Assert.Empty(_temp.Names());
    }

    [Fact]
    public void Writes_that_change_nothing_do_not_touch_the_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.Equal(1, store.WriteCount);
        byte[] before = File.ReadAllBytes(SettingsPath);

        store.SetInt("a", 1);
        store.DeleteKey("never-set");

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.False(File.Exists(PreviousPath)); // a rewrite would have made the first file the previous generation

        store.SetInt("a", 2);
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(before, File.ReadAllBytes(PreviousPath)); // the previous generation is exactly the contents before this write
    }

    [Theory]
    [InlineData(nameof(WriteStep.TempWritten), 1)]
    [InlineData(nameof(WriteStep.PreviousMoved), 1)]
    [InlineData(nameof(WriteStep.Replaced), 2)]
    public void A_crash_during_a_write_leaves_the_old_or_the_new_contents(string crashAfterStep, int expected)
    {
        var crashAfter = Enum.Parse<WriteStep>(crashAfterStep);
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 5);
        store.AfterWriteStep = step => { if (step == crashAfter) throw new SimulatedCrash(); };

        Assert.Throws<SimulatedCrash>(() => store.SetInt("a", 2));

        var reloaded = Open();
        Assert.Equal(new Dictionary<string, int> { ["a"] = expected, ["b"] = 5 }, reloaded.Snapshot());
        Assert.DoesNotContain(_temp.Names(), n => n.Contains(".tmp-"));
        Assert.DoesNotContain(_temp.Names(), n => n.Contains(".corrupt-"));

        // The store recovered from the crash keeps saving, and keeps a good previous generation.
        reloaded.SetInt("c", 7);
        Assert.Equal(new Dictionary<string, int> { ["a"] = expected, ["b"] = 5, ["c"] = 7 }, Open().Snapshot());
        reloaded.SetInt("c", 8);
        File.WriteAllText(SettingsPath, "garbage");
        Assert.Equal(7, Open().GetInt("c"));
    }

    [Fact]
    public void A_batch_stores_every_change_in_one_write_at_its_outermost_end()
    {
        var store = Open();
        store.SetInt("coins", 5);
        byte[] before = File.ReadAllBytes(SettingsPath);

        using (store.Batch())
        {
            using (store.Batch())
                for (int i = 0; i < 100; i++) store.SetInt("level" + i, 1);
            store.DeleteKey("coins");
            store.SetInt("highest", 100);
            // Nothing reaches the disk before the outermost scope ends; reads see the changes at once.
            Assert.Equal(1, store.WriteCount);
            Assert.Equal(before, File.ReadAllBytes(SettingsPath));
            Assert.Equal(1, store.GetInt("level99"));
        }

        Assert.Equal(2, store.WriteCount);
        var reloaded = Open().Snapshot();
        Assert.Equal(101, reloaded.Count);
        Assert.Equal(100, reloaded["highest"]);
        Assert.False(reloaded.ContainsKey("coins"));

        // An empty batch, or one that changes nothing, writes nothing; changes after it are written at once again.
        using (store.Batch()) store.SetInt("highest", 100);
        Assert.Equal(2, store.WriteCount);
        store.SetInt("coins", 6);
        Assert.Equal(3, store.WriteCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(nameof(WriteStep.TempWritten))]
    [InlineData(nameof(WriteStep.PreviousMoved))]
    public void A_crash_during_a_batch_leaves_none_of_its_changes(string? crashAfterStep)
    {
        var store = Open();
        store.SetInt("a", 1);
        var scope = store.Batch();
        for (int i = 0; i < 10; i++) store.SetInt("k" + i, i);
        store.SetInt("a", 2);
        if (crashAfterStep != null)
        {
            var crashAfter = Enum.Parse<WriteStep>(crashAfterStep);
            store.AfterWriteStep = step => { if (step == crashAfter) throw new SimulatedCrash(); };
            Assert.Throws<SimulatedCrash>(scope.Dispose);
        }
        // else: the process dies with the scope still open.

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, Open().Snapshot());
    }

    [Fact]
    public void A_crash_in_the_very_first_write_leaves_an_empty_store()
    {
        var store = Open();
        store.AfterWriteStep = _ => throw new SimulatedCrash();

        Assert.Throws<SimulatedCrash>(() => store.SetInt("a", 1));

        Assert.Empty(Open().Snapshot());
        Assert.Empty(_temp.Names());
    }

    // Named rows, the bytes made in the test: a 4 MiB row as test data would be serialised by test discovery.
    public static TheoryData<string> DamagedContents => new()
    {
        "not text", "cut off", "empty", "an array", "a number", "not UTF-8 in a name", "not UTF-8 in a value",
        "half a surrogate", "nested deep", "larger than any store",
    };

    static byte[] Damage(string name) => name switch
    {
        "not text" => new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x7F },
        "cut off" => Encoding.UTF8.GetBytes("{\"a\": 1, \"b\""),   // cut off mid-write by something else
        "empty" => Array.Empty<byte>(),
        "an array" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        "a number" => Encoding.UTF8.GetBytes("42"),
        "not UTF-8 in a name" => Bytes("{\"co", 0xFF, "ins\": 5}"),
        "not UTF-8 in a value" => Bytes("{\"a\": 1, \"b\": \"x", 0xC3, "\"}"),
        "half a surrogate" => Encoding.UTF8.GetBytes("{\"\\ud800\": 1}"),   // an escaped name that is not whole UTF-16
        "nested deep" => Encoding.UTF8.GetBytes(new string('[', 500) + new string(']', 500)),
        "larger than any store" => new byte[4 * 1024 * 1024 + 1],
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    static byte[] Bytes(string before, byte bad, string after) => [.. Encoding.UTF8.GetBytes(before), bad, .. Encoding.UTF8.GetBytes(after)];

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_falls_back_to_the_previous_generation(string damaged)
    {
        var damage = Damage(damaged);
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2); // now the previous generation holds a = 1
        File.WriteAllBytes(SettingsPath, damage);

        var reloaded = Open();

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, reloaded.Snapshot());
        string line = Assert.Single(_log.Lines);
        Assert.Contains("could not be read", line);
        Assert.Contains("previous generation", line);
        Assert.Contains(FirstCorruptName, line);
        Assert.Equal(damage, File.ReadAllBytes(_temp.File(FirstCorruptName)));

        // The next write must not turn the damaged file into the previous generation.
        reloaded.SetInt("b", 3);
        File.WriteAllText(SettingsPath, "{");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, Open().Snapshot());
    }

    [Fact]
    public void A_damaged_file_without_a_previous_generation_is_moved_aside_and_never_overwritten()
    {
        File.WriteAllText(SettingsPath, "first damage");
        var store = Open();

        Assert.Empty(store.Snapshot());
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"moved it to '{_temp.File(FirstCorruptName)}'", line);
        Assert.Contains("starting with empty settings", line);
        Assert.False(File.Exists(SettingsPath));

        // Same second: a new name, the first file kept.
        File.WriteAllText(SettingsPath, "second damage");
        Open();
        // Next second: its own time stamp.
        _clock.Now = T0.AddSeconds(1);
        File.WriteAllText(SettingsPath, "third damage");
        Open();

        Assert.Equal("first damage", File.ReadAllText(_temp.File(FirstCorruptName)));
        Assert.Equal("second damage", File.ReadAllText(_temp.File(FirstCorruptName + "-1")));
        Assert.Equal("third damage", File.ReadAllText(_temp.File("settings.json.corrupt-20261222T204502Z")));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_replaced_never_kept_as_the_previous_generation()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        File.WriteAllText(SettingsPath, "damage");
        // Every name the damaged file could move to is taken.
        Directory.CreateDirectory(_temp.File(FirstCorruptName));
        for (int i = 1; i < 100; i++) Directory.CreateDirectory(_temp.File($"{FirstCorruptName}-{i}"));

        var reloaded = Open();
        Assert.Equal(1, reloaded.GetInt("a"));
        Assert.Contains("could not be moved aside", Assert.Single(_log.Lines));

        reloaded.SetInt("b", 3);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, ReadJson(PreviousPath));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 3 }, ReadJson(SettingsPath));
    }

    static Dictionary<string, int> ReadJson(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(path))!;

    [Fact]
    public void A_store_that_is_a_folder_or_a_link_to_a_device_is_moved_aside()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        File.Delete(SettingsPath);
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "inside"), "x");

        var reloaded = Open();
        Assert.Equal(1, reloaded.GetInt("a"));
        Assert.Contains("it is a folder", Assert.Single(_log.Lines));
        Assert.True(Directory.Exists(_temp.File(FirstCorruptName)));

        if (!OperatingSystem.IsLinux()) return;
        reloaded.SetInt("a", 3); // the previous generation holds 1 again
        File.Delete(SettingsPath);
        File.CreateSymbolicLink(SettingsPath, "/dev/zero"); // no length, no end
        _clock.Now = T0.AddSeconds(1);
        Assert.Equal(1, Open().GetInt("a"));
        Assert.Contains("more than 4194304 bytes", Assert.Single(_log.Lines));
    }

    [Fact]
    public void A_previous_generation_that_is_a_folder_is_moved_aside()
    {
        Directory.CreateDirectory(PreviousPath);
        var store = Open();
        Assert.Empty(store.Snapshot());
        Assert.Contains("previous generation could not be read (it is a folder", Assert.Single(_log.Lines));
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, ReadJson(PreviousPath));
    }

    [Fact]
    public void The_first_save_after_start_keeps_what_was_loaded_as_the_previous_generation()
    {
        File.WriteAllText(SettingsPath, """{ "coins": 40 }""");
        Open().SetInt("coins", 41);
        File.WriteAllText(SettingsPath, "damaged after the save");
        Assert.Equal(40, Open().GetInt("coins"));
    }

    [Fact]
    public void A_data_folder_deleted_while_running_is_made_again_at_the_next_change()
    {
        string folder = _temp.File("data");
        var store = new FileSettingsStore(Path.Combine(folder, "settings.json"), _log, _clock);
        store.SetInt("a", 1);
        Directory.Delete(folder, recursive: true);
        store.SetInt("b", 2);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, ReadJson(Path.Combine(folder, "settings.json")));
        Assert.Null(store.SaveProblem);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("file")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_store_is_read_not_written_and_says_so_from_the_start(string readOnly)
    {
        var first = Open();
        first.SetInt("coins", 12);
        byte[] before = File.ReadAllBytes(SettingsPath);
        string target = readOnly == "folder" ? _temp.Path : SettingsPath;
        var mode = File.GetUnixFileMode(target);
        File.SetUnixFileMode(target, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        try
        {
            var store = Open();
            Assert.Equal(12, store.GetInt("coins"));
            Assert.Contains("read-only", store.SaveProblem);
            Assert.Contains("will not be saved", Assert.Single(_log.Lines));

            store.SetInt("coins", 13);
            store.SetInt("coins", 14);
            store.Flush();
            Assert.Equal(14, store.GetInt("coins"));
            Assert.Equal(before, File.ReadAllBytes(SettingsPath));
            Assert.Single(_log.Lines);
            Assert.Contains("read-only", store.SaveProblem);

            File.SetUnixFileMode(target, mode);
            store.SetInt("coins", 15);
            Assert.Null(store.SaveProblem);
            Assert.Equal(15, Open().GetInt("coins"));
        }
        finally { File.SetUnixFileMode(target, mode); }
    }

    [Fact]
    public void A_failing_write_is_retried_at_the_next_change_and_at_flush_and_reported_meanwhile()
    {
        var store = Open();
        store.SetInt("a", 1);
        bool full = true;
        store.BeforeWrite = () => { if (full) throw new IOException("No space left on device"); };

        store.SetInt("a", 2);
        store.SetInt("b", 3);
        Assert.Equal("No space left on device", store.SaveProblem);
        Assert.Contains("Could not save settings", Assert.Single(_log.Lines));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, ReadJson(SettingsPath));

        store.Flush(); // still full: nothing more in the log
        Assert.Single(_log.Lines);

        full = false;
        store.Flush(); // at quit
        Assert.Null(store.SaveProblem);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 }, ReadJson(SettingsPath));
        Assert.Contains("again after 3 failed", _log.Lines[^1]);
    }

    [Fact]
    public void A_damaged_previous_generation_is_moved_aside_too()
    {
        File.WriteAllText(SettingsPath, "damage");
        File.WriteAllText(PreviousPath, "older damage");

        var store = Open();

        Assert.Empty(store.Snapshot());
        Assert.Single(_log.Lines);
        Assert.Equal(["settings.json.corrupt-20261222T204501Z", "settings.json.prev.corrupt-20261222T204501Z"], _temp.Names());
    }

    [Fact]
    public void Values_that_are_not_32_bit_whole_numbers_are_skipped_and_the_rest_kept()
    {
        File.WriteAllText(SettingsPath, """
            { "good": 3, "text": "7", "fraction": 1.5, "tooBig": 2147483648, "tooSmall": -2147483649,
              "flag": true, "nothing": null, "object": {}, "list": [1], "min": -2147483648 }
            """);

        var store = Open();

        Assert.Equal(new Dictionary<string, int> { ["good"] = 3, ["min"] = int.MinValue }, store.Snapshot());
        string line = Assert.Single(_log.Lines);
        Assert.Contains("skipped 8 value(s)", line);
        Assert.Contains("\"tooBig\" = 2147483648", line);
        Assert.True(File.Exists(SettingsPath)); // a valid file is not moved aside for a bad value
    }

    [Fact]
    public void Temporary_files_of_an_interrupted_write_are_removed_at_load()
    {
        File.WriteAllText(SettingsPath, """{ "a": 4 }""");
        File.WriteAllText(_temp.File("settings.json.tmp-0123456789abcdef"), "{ \"a\": 5");
        File.WriteAllText(_temp.File("settings.json.tmp-fedcba9876543210"), "");
        File.WriteAllText(_temp.File("notes.tmp-1"), "not ours");

        var store = Open();

        Assert.Equal(4, store.GetInt("a"));
        Assert.Equal(["notes.tmp-1", "settings.json"], _temp.Names());
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_in_memory_and_saved_at_the_next_call()
    {
        string folder = _temp.File("data");
        Directory.CreateDirectory(folder);
        _log = new DiagnosticLog();
        var store = new FileSettingsStore(Path.Combine(folder, "settings.json"), _log, _clock);
        store.SetInt("a", 1);

        // The folder turns into a file: nothing can be written there any more.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        store.SetInt("b", 2);
        store.SetInt("c", 3);

        Assert.Equal(3, store.GetInt("c"));
        Assert.Contains("Could not save settings", Assert.Single(_log.Lines));
        Assert.DoesNotContain(_temp.Names(), n => n.Contains(".tmp-"));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        store.SetInt("c", 3); // unchanged, but the disk is behind: it is written
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 },
            new FileSettingsStore(Path.Combine(folder, "settings.json"), new DiagnosticLog(), _clock).Snapshot());
        Assert.Contains("again after 2 failed", _log.Lines[^1]);
    }

    [Fact]
    public void Writes_from_several_threads_are_all_kept()
    {
        var store = Open();
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 25; i++) store.SetInt($"t{t}-{i}", t * 100 + i);
        });

        var reloaded = Open().Snapshot();
        Assert.Equal(200, reloaded.Count);
        Assert.Equal(724, reloaded["t7-24"]);
    }
}
