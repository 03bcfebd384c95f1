/*
 * Checks where settings, state and configuration are kept, and how one running game claims its
 * data folder. The first tests build DataFolders from environment variables or a single directory,
 * then call EnsureCreated, which makes the folders and reports those it can't write to. The later
 * ones take a DataFolderLock, disturb its file and call Check, whose null result means saving may
 * go on. Tests that touch the disk work in their own TempFolder, and the environment and refused
 * opens are passed in as functions, so the machine's real settings play no part.
 */
namespace Lumorra.Engine.Tests.Platform;

public class DataFoldersTests
{
    const string Home = "/home/player";
    /// <summary>
    /// Mixed case on purpose: folder and log names are expected in lower case, while messages and
    /// the DataFolders value keep the name as given.
    /// </summary>
    const string App = "Lumorra";

    /// <summary>
    /// Each variable is resolved on its own, as the last row shows: data comes from its variable
    /// while state and config fall back to the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string, string> XdgCases => new()
    {
        // data, state, config variables → expected folders
        { null, null, null, "/home/player/.local/share/lumorra", "/home/player/.local/state/lumorra", "/home/player/.config/lumorra" },
        { "/xdg/data", "/xdg/state", "/xdg/config", "/xdg/data/lumorra", "/xdg/state/lumorra", "/xdg/config/lumorra" },
        // Empty and relative values are invalid by the XDG rules: the default is used.
        { "", "relative/state", "./config", "/home/player/.local/share/lumorra", "/home/player/.local/state/lumorra", "/home/player/.config/lumorra" },
        { "/only/data", null, null, "/only/data/lumorra", "/home/player/.local/state/lumorra", "/home/player/.config/lumorra" },
    };

    [Theory]
    [MemberData(nameof(XdgCases))]
    public void Linux_folders_follow_the_xdg_variables(string? data, string? state, string? config, string expectData, string expectState, string expectConfig)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_STATE_HOME"] = state, ["XDG_CONFIG_HOME"] = config };
        // A variable given as null and one missing from the dictionary both reach ForXdg as null,
        // which stands for unset.
        var folders = DataFolders.ForXdg(name => env.GetValueOrDefault(name), Home, App);

        Assert.Equal(new DataFolders(expectData, expectState, expectConfig, App), folders);
        Assert.Equal(Path.Combine(expectData, "settings.json"), folders.SettingsFile);
        Assert.Equal(Path.Combine(expectState, "lumorra.log"), folders.LogFile);
    }

    /// <summary>
    /// The name is lowered but its space is kept, and it names both the folder and the log inside
    /// it. With a single data directory the folder is used as given, so the name shows only in the
    /// log file.
    /// </summary>
    [Fact]
    public void The_hosts_name_names_the_folders_and_the_log()
    {
        var folders = DataFolders.ForXdg(_ => null, Home, "Other Game");
        Assert.Equal("/home/player/.local/share/other game", folders.DataDir);
        Assert.Equal("/home/player/.local/state/other game/other game.log", folders.LogFile);
        Assert.Equal(Path.Combine("/data", "other game.log"), DataFolders.FromDataDir("/data", "Other Game").LogFile);
    }

    /// <summary>
    /// The name becomes a path segment, so an empty one, a parent reference, a separator or outer
    /// spaces must be refused by both factories, before anything is created.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData(" padded")]
    public void A_name_that_is_not_one_plain_folder_name_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => DataFolders.ForXdg(_ => null, Home, name));
        Assert.Throws<ArgumentException>(() => DataFolders.FromDataDir("/data", name));
    }

    /// <summary>
    /// The home folder is needed only for defaults. With all variables unset an empty home is an
    /// error whose message points to the command-line option; with absolute values in all three it
    /// is never missed.
    /// </summary>
    [Fact]
    public void Without_a_home_folder_only_the_defaults_are_unknown()
    {
        var e = Assert.Throws<DataFolderException>(() => DataFolders.ForXdg(_ => null, "", App));
        Assert.Contains("--data-dir", e.Message);

        var folders = DataFolders.ForXdg(name => "/xdg/" + name, "", App);
        Assert.Equal("/xdg/XDG_STATE_HOME/lumorra", folders.StateDir);
    }

    [Fact]
    public void Data_dir_puts_everything_in_one_folder_and_creates_it()
    {
        using var temp = new TempFolder();
        // Neither "a" nor "b" exists yet, so EnsureCreated has to make the parents too. Building
        // the DataFolders value alone is not expected to create them.
        string dir = Path.Combine(temp.Path, "a", "b");
        var folders = DataFolders.FromDataDir(dir, App);

        Assert.Equal(new DataFolders(dir, dir, dir, App), folders);
        folders.EnsureCreated();
        Assert.True(Directory.Exists(dir));
        Assert.Empty(Directory.GetFileSystemEntries(dir)); // the write probe is gone
    }

    /// <summary>
    /// A blank directory raises DataFolderException, whereas a bad name raises ArgumentException;
    /// callers can tell the two apart by type.
    /// </summary>
    [Fact]
    public void Empty_data_dir_is_a_data_folder_error()
    {
        Assert.Throws<DataFolderException>(() => DataFolders.FromDataDir("  ", App));
    }

    [Theory]
    [InlineData("data")]
    [InlineData("state")]
    [InlineData("config")]
    public void A_folder_that_cannot_be_created_is_named_in_the_error(string blocked)
    {
        // Root ignores permission bits, but nobody can make a folder inside a regular file.
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("plain-file"), "x");
        string bad = Path.Combine(temp.File("plain-file"), "lumorra");
        string ok = temp.File("ok");
        // Just one role gets the bad path and the other two share a good one, so the error's Role
        // proves which folder failed.
        var folders = new DataFolders(blocked == "data" ? bad : ok, blocked == "state" ? bad : ok, blocked == "config" ? bad : ok, App);

        var e = Assert.Throws<DataFolderException>(folders.EnsureCreated);
        Assert.Equal(blocked, e.Role);
        Assert.Equal(bad, e.Folder);
        Assert.Contains(bad, e.Message);
        // The message must name the file standing in the way as well as the folder that was
        // wanted.
        Assert.Contains($"'{temp.File("plain-file")}' is a file", e.Message);
    }

    /// <summary>
    /// Being unable to write is returned as a list entry, while being unable to create a folder
    /// throws. All three roles share this directory, yet one entry is expected, under the role
    /// "data".
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_is_reported_not_refused()
    {
        using var temp = new TempFolder();
        string dir = temp.File("ro");
        Directory.CreateDirectory(dir);
        var mode = File.GetUnixFileMode(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var readOnly = DataFolders.FromDataDir(dir, App).EnsureCreated();
            var e = Assert.Single(readOnly);
            Assert.Equal(("data", dir), (e.Role, e.Folder));
            // The finally block below puts the old mode back before the temporary folder is
            // disposed, even when an assertion fails.
            Assert.Contains("read-only", e.Message);
        }
        finally { File.SetUnixFileMode(dir, mode); }
    }

    /// <summary>
    /// The second claim is refused even within the same process. The first lock is disposed by
    /// hand, not by a using, because its release has to come before the next Acquire.
    /// </summary>
    [Fact]
    public void One_instance_per_data_folder_and_the_lock_goes_with_its_holder()
    {
        using var temp = new TempFolder();
        var first = DataFolderLock.Acquire(temp.Path, App);
        Assert.True(first.Held);
        var e = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(temp.Path, App));
        Assert.Equal($"Cannot use the data folder '{temp.Path}': another {App} is already running on this folder; close it first", e.Message);
        first.Dispose();
        using var second = DataFolderLock.Acquire(temp.Path, App);
        Assert.True(second.Held);
    }

    /// <summary>
    /// Check both tests and repairs: with the file gone and nobody else holding it, the lock is
    /// taken anew and retaken is true. A second Check finds the lock in place, so retaken turns
    /// false.
    /// </summary>
    [Fact]
    public void A_lock_file_deleted_under_a_running_game_is_taken_again_before_the_next_save()
    {
        using var temp = new TempFolder();
        using var first = DataFolderLock.Acquire(temp.Path, App);
        File.Delete(first.FilePath);
        Assert.Null(first.Check(out bool retaken));
        Assert.True(retaken);
        // The folder is locked again: a second game is refused.
        Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(temp.Path, App));
        Assert.Null(first.Check(out retaken));
        Assert.False(retaken);
    }

    [Fact]
    public void A_lock_taken_through_a_linked_folder_still_names_its_file()
    {
        using var temp = new TempFolder();
        var real = Directory.CreateDirectory(Path.Combine(temp.Path, "real")).FullName;
        var linked = Path.Combine(temp.Path, "linked");
        Directory.CreateSymbolicLink(linked, real);
        using var folderLock = DataFolderLock.Acquire(linked, App);
        // The path through the link and the real path lead to the same file. Check must see them
        // as one, or it would take the lock for replaced and claim it again.
        Assert.Null(folderLock.Check(out bool retaken));
        Assert.False(retaken);
    }

    /// <summary>
    /// In both cases the first lock is left on a file that is no longer at the path, so a second
    /// game can lock the new one. "deleted" leaves the path empty; "replaced" moves an unlocked
    /// file over it.
    /// </summary>
    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void A_game_that_got_in_after_the_lock_file_went_stops_the_first_from_saving(string how)
    {
        using var temp = new TempFolder();
        using var first = DataFolderLock.Acquire(temp.Path, App);
        if (how == "deleted") File.Delete(first.FilePath);
        else
        {
            File.WriteAllText(first.FilePath + ".new", "");
            File.Move(first.FilePath + ".new", first.FilePath, overwrite: true);
        }
        using var second = DataFolderLock.Acquire(temp.Path, App);
        Assert.True(second.Held);

        var log = new DiagnosticLog();
        // The guard runs the first game's Check when the store saves. A text result stops the
        // write and turns up in SaveProblem, so the settings file never appears.
        var store = new FileSettingsStore(Path.Combine(temp.Path, FileSettingsStore.FileName), log) { SaveGuard = () => first.Check(out _) };
        store.SetInt("coins", 5);
        Assert.Contains("another Lumorra now runs on this folder", store.SaveProblem);
        Assert.False(File.Exists(store.FilePath));
        // The first game's failed check must not disturb the lock that the second one now holds.
        Assert.Null(second.Check(out _));
    }

    /// <summary>What the system refuses when the tests run as root: a stand-in opener throws what it would throw.</summary>
    public static TheoryData<string, bool, bool> ReadOnlyCases => new()
    {
        // Which opens fail, whether the lock is then held, whether a lock file exists.
        { "write refused, read works", true, true },
        { "write and read refused", false, true },
        { "read-only file system, file there", true, true },
        { "no file, none can be made", false, false },
        { "no file, folder refuses it", false, false },
    };

    [Theory]
    [MemberData(nameof(ReadOnlyCases))]
    public void In_a_read_only_folder_the_lock_is_read_only_or_absent(string refusal, bool held, bool fileThere)
    {
        using var temp = new TempFolder();
        if (fileThere) File.WriteAllText(Path.Combine(temp.Path, DataFolderLock.FileName), "");
        var opens = new List<(FileMode, FileAccess)>();
        // Records each attempt, then throws or really opens the file. Cases marked "when write"
        // refuse only opens that ask for write access, so a later read-only open gets through; the
        // others refuse both.
        FileStream Open(string path, FileMode mode, FileAccess access)
        {
            opens.Add((mode, access));
            bool write = access != FileAccess.Read;
            Exception? refused = refusal switch
            {
                "write refused, read works" when write => new UnauthorizedAccessException("Access to the path is denied."),
                "write and read refused" => new UnauthorizedAccessException("Access to the path is denied."),
                "read-only file system, file there" when write => new IOException("Read-only file system"),
                "no file, none can be made" => new IOException("Read-only file system"),
                "no file, folder refuses it" => new UnauthorizedAccessException("Access to the path is denied."),
                _ => null,
            };
            if (refused != null) throw refused;
            // FileShare.None is what shuts out a second holder, even when this open is only for
            // reading.
            return new FileStream(path, mode, access, FileShare.None, 1);
        }

        using var folderLock = DataFolderLock.Acquire(temp.Path, App, Open);

        // With "write refused, read works", the first open asks for ReadWrite and throws, then
        // Open with Read succeeds and the lock is held. Where nothing can be opened, Acquire still
        // returns, with Held false, and does not throw.
        Assert.Equal(held, folderLock.Held);
        Assert.Equal((FileMode.OpenOrCreate, FileAccess.ReadWrite), opens[0]);
        if (held) Assert.Equal((FileMode.Open, FileAccess.Read), opens[^1]);
        // A read-only lock still keeps a second game out.
        if (held) Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(temp.Path, App));
    }
}
