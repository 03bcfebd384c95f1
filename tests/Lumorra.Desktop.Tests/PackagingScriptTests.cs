/*
 * Runs the packaging scripts as separate processes and checks what they print and which files they
 * leave. Unpacked builds a folder laid out like the tarball, and install.sh then works on a
 * temporary home, so the user's real files stay out of it. The package build is run with almost no
 * tools on PATH to see it refuse. The last test compares the version in the build properties with
 * the one the game prints and the one in the store listing.
 */
using System.Diagnostics;

namespace Lumorra.Desktop.Tests;

/// <summary>
/// The tarball's install.sh on an unpacked tree (the game itself replaced by a stand-in), and the package build's
/// refusal to start without its tools. The real packages are built, installed and played by .ci/run.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PackagingScriptTests : IDisposable
{
    /// <summary>
    /// The desktop entry, the metainfo file and the icons are all named after this id, so the
    /// leftover search after uninstalling can go by it.
    /// </summary>
    const string Id = WindowOptions.AppId;
    /// <summary>
    /// One PNG per size. Changing this list changes the number of removed files that the uninstall
    /// check expects.
    /// </summary>
    static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];
    readonly string _root = Path.Combine(Path.GetTempPath(), "lumorra-packaging-" + Guid.NewGuid().ToString("N"));

    public PackagingScriptTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    static string Repo(params string[] parts) => Path.Combine([Repository.Root(), .. parts]);

    static (int code, string output, string error) Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string> env)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // These are added to the inherited environment or overwrite parts of it; variables not
        // named here still reach the script.
        foreach (var (name, value) in env) start.Environment[name] = value;
        using var p = Process.Start(start)!;
        // Reading starts before the wait so that a script printing a lot cannot block on a full
        // pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException(file + " did not end"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }

    static void Executable(string path, string body)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>An unpacked tarball's layout with the real install.sh and entry, in a folder of the given name.</summary>
    string Unpacked(string folderName)
    {
        string game = Path.Combine(_root, folderName, "lumorra-0.1.0-linux-x64");
        Executable(Path.Combine(game, "lumorra"), "exit 0");
        Executable(Path.Combine(game, "lib", "lumorra", "lumorra"), "exit 0");
        File.Copy(Repo("packaging", "install.sh"), Path.Combine(game, "install.sh"));
        // Run starts the script directly and not through a shell, so it needs the execute bit.
        File.SetUnixFileMode(Path.Combine(game, "install.sh"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string share = Path.Combine(game, "share");
        Directory.CreateDirectory(Path.Combine(share, "applications"));
        Directory.CreateDirectory(Path.Combine(share, "metainfo"));
        File.Copy(Repo("packaging", Id + ".desktop"), Path.Combine(share, "applications", Id + ".desktop"));
        File.Copy(Repo("packaging", Id + ".metainfo.xml"), Path.Combine(share, "metainfo", Id + ".metainfo.xml"));
        foreach (int s in Sizes)
        {
            Directory.CreateDirectory(Path.Combine(share, "icons", "hicolor", $"{s}x{s}", "apps"));
            // The content names the size, so the test can tell that the 64x64 folder received its
            // own icon and not another one.
            File.WriteAllText(Path.Combine(share, "icons", "hicolor", $"{s}x{s}", "apps", Id + ".png"), "png " + s);
        }
        Directory.CreateDirectory(Path.Combine(share, "icons", "hicolor", "scalable", "apps"));
        File.Copy(Repo("packaging", Id + ".svg"), Path.Combine(share, "icons", "hicolor", "scalable", "apps", Id + ".svg"));
        return game;
    }

    /// <summary>
    /// Looks for a file of that name in each PATH folder. Empty entries are skipped, and an unset
    /// PATH gives false.
    /// </summary>
    static bool HasTool(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    [Theory]
    // Spaces and an apostrophe: quoted, nothing escaped.
    [InlineData("My Games/Lumorra's", "Exec=\"{0}\"")]
    // What the entry format reserves inside quotes is escaped, then the backslashes again; % is doubled.
    [InlineData("odd \"quote\" $HOME `tick` back\\slash 100%", "Exec=\"{0}\"")]
    public void Install_twice_then_uninstall_twice_leaves_nothing_and_the_entry_starts_the_unpacked_game(string folder, string execFormat)
    {
        string game = Unpacked(folder);
        string home = Path.Combine(_root, "home with space");
        string data = Path.Combine(home, ".local", "share");
        // An empty XDG_DATA_HOME counts as unset, so the script falls back to .local/share under
        // HOME, the folder that data points to. This also overrides a value inherited from the
        // developer's session.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "" };
        string script = Path.Combine(game, "install.sh");
        // The player's progress, which no step may touch.
        Directory.CreateDirectory(Path.Combine(data, "lumorra"));
        File.WriteAllText(Path.Combine(data, "lumorra", "settings.json"), "{}");

        var first = Run(script, ["--user"], env);
        // The script's error output is passed as the message, so a failure shows its cause and not
        // just a wrong code.
        Assert.True(first.code == 0, first.error);
        Assert.DoesNotContain("already", first.output);
        var second = Run(script, ["--user"], env);
        Assert.True(second.code == 0, second.error);
        Assert.Contains("it was there already: replaced", second.output);

        string entry = Path.Combine(data, "applications", Id + ".desktop");
        string[] lines = File.ReadAllLines(entry);
        // The order matters. Backslashes are doubled first, so those added for quotes, backticks
        // and dollars are not doubled in that same pass; the second doubling then covers them all.
        // So $HOME becomes \$HOME and then \\$HOME, one backslash in the folder name ends as four,
        // and 100% becomes 100%%.
        string escaped = (game + "/lumorra").Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$").Replace("\\", "\\\\").Replace("%", "%%");
        Assert.Contains(string.Format(execFormat, escaped), lines);
        // TryExec holds a plain path with no quoting and no percent codes, so its backslashes are
        // doubled once and the other characters stay as they are.
        Assert.Contains("TryExec=" + (game + "/lumorra").Replace("\\", "\\\\"), lines);
        Assert.Equal("png 64", File.ReadAllText(Path.Combine(data, "icons", "hicolor", "64x64", "apps", Id + ".png")));
        Assert.True(File.Exists(Path.Combine(data, "metainfo", Id + ".metainfo.xml")));
        // The validator is an extra check on the same entry; on a machine without it the test goes
        // on with its own comparisons.
        if (HasTool("desktop-file-validate"))
        {
            var valid = Run("desktop-file-validate", [entry], env);
            Assert.True(valid.code == 0, valid.output + valid.error);
        }

        var removed = Run(script, ["--uninstall"], env);
        Assert.Equal(0, removed.code);
        // Seven PNG icons, the SVG, the desktop entry and the metainfo file make ten.
        Assert.Contains("10 files removed", removed.output);
        // The search covers the whole data folder, which still exists because the player's
        // settings are kept in it; a missing folder would throw here.
        Assert.Empty(Directory.EnumerateFiles(data, Id + "*", SearchOption.AllDirectories));
        // Uninstalling with nothing installed must succeed with its own message and not fail on
        // missing files.
        var nothing = Run(script, ["--uninstall"], env);
        Assert.Equal(0, nothing.code);
        Assert.Contains("Lumorra was not installed for this user", nothing.output);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(data, "lumorra", "settings.json")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("--system")]
    public void Install_without_a_known_choice_prints_its_usage(string arg)
    {
        string game = Unpacked("plain");
        // An empty string here means no argument at all, not one empty argument.
        var r = Run(Path.Combine(game, "install.sh"), arg.Length == 0 ? [] : [arg], new Dictionary<string, string> { ["HOME"] = _root });
        Assert.Equal(2, r.code);
        Assert.Contains("usage: install.sh --user | --uninstall", r.error);
    }

    [Fact]
    public void The_package_build_names_every_missing_tool_and_builds_nothing()
    {
        // A PATH with the shell's own tools and none of the package's.
        string bin = Path.Combine(_root, "bin");
        Directory.CreateDirectory(bin);
        // The links give the script the basic tools that it may use before or during its check, so
        // what it reports as missing is the packaging tools.
        foreach (var tool in new[] { "dirname", "tar", "gzip", "od" })
            File.CreateSymbolicLink(Path.Combine(bin, tool), "/usr/bin/" + tool);
        // PATH is replaced as a whole, so bash is given by its full path.
        var r = Run("/bin/bash", [Repo("scripts", "package.sh")], new Dictionary<string, string> { ["PATH"] = bin });

        Assert.Equal(1, r.code);
        // All six must be named in a single run, so that a user can install everything at once.
        foreach (var named in new[] { "dotnet (the .NET 10 SDK)", "rsvg-convert (Debian package librsvg2-bin)", "dpkg-deb (Debian package dpkg)",
                     "desktop-file-validate (Debian package desktop-file-utils)", "appstreamcli (Debian package appstream)", "lintian (Debian package lintian)" })
            Assert.Contains(named, r.error);
        // tar is linked above, so naming it would mean that the check reports tools that are
        // present.
        Assert.DoesNotContain("tar (Debian", r.error);
        Assert.Contains("scripts/ensure-deps.sh --package", r.error);
        // The refusal must come before the build's first message, not partway through it.
        Assert.DoesNotContain("building Lumorra", r.error);
    }

    [Fact]
    public void The_version_from_the_build_properties_is_what_the_game_prints_and_the_listings_newest_release()
    {
        var props = System.Xml.Linq.XDocument.Load(Repo("Directory.Build.props"));
        // Single throws unless the properties hold exactly one Version element, so a second one
        // would fail the test here.
        string version = props.Descendants("Version").Single().Value;
        var printed = LumorraProcess.Run(["--version"]);
        Assert.Equal(0, printed.ExitCode);
        Assert.Equal(version, printed.Out.Trim());
        var listing = System.Xml.Linq.XDocument.Load(Repo("packaging", Id + ".metainfo.xml"));
        // First takes document order, so the listing must keep its newest release at the top, and
        // a version change must be made in both files.
        Assert.Equal(version, listing.Descendants("release").First().Attribute("version")!.Value);
    }
}
