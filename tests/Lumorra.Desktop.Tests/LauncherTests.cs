/*
 * Runs the shell scripts under bash with a folder of fake tools placed first on PATH, and checks
 * exit codes, printed lines and files left behind. The launcher tests copy the real launcher into
 * a temporary tree, where a stub takes the place of ensure-deps.sh. The installer tests run the
 * repository's own ensure-deps.sh, and the lock test gives it fake package tools. Fakes must be
 * written before Bash is called, since the script looks them up as it runs.
 */
using System.Diagnostics;

namespace Lumorra.Desktop.Tests;

/// <summary>
/// The launcher and the package installer it calls, run as a player's shell runs them, with the system's tools
/// (dpkg-query, apt-get, id, dotnet) replaced by small scripts on PATH so nothing is installed or built.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LauncherTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "lumorra-launcher-" + Guid.NewGuid().ToString("N"));
    readonly string _bin;

    public LauncherTests()
    {
        // The space in this name, as in "game tree" below, makes a path left unquoted in a script
        // split into two words and fail the test.
        _bin = Path.Combine(_root, "fake bin");
        Directory.CreateDirectory(_bin);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes a small sh script under the tool's name; without the execute bit the shell would not
    /// run it as that command.
    /// </summary>
    void Fake(string name, string body)
    {
        string path = Path.Combine(_bin, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    (int code, string output, string error) Bash(string script, string args, params (string name, string value)[] env)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        // Arguments are split at spaces, so a single argument cannot contain one.
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
        // The fakes come first and win over real tools of the same name; the inherited PATH stays
        // behind them for everything else that the scripts call.
        start.Environment["PATH"] = _bin + ":" + Environment.GetEnvironmentVariable("PATH");
        // A value inherited from the developer's shell would change what the launcher does. It is
        // removed before the caller's variables are applied, so a test could still set it.
        start.Environment.Remove("LUMORRA_SKIP_DEPS");
        foreach (var (name, value) in env) start.Environment[name] = value;
        using var p = Process.Start(start)!;
        // Closing the input at once gives end of file to a script that tries to read, instead of
        // leaving it waiting until the timeout.
        p.StandardInput.Close();
        // Both streams are read while the script runs; if one were left until after the wait, a
        // full pipe could block the script for good.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException(script + " did not end"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>A copy of the launcher in a tree whose shipped build is up to date and whose installer does what it is told.</summary>
    string LauncherTree(string ensureDepsBody)
    {
        string tree = Path.Combine(_root, "game tree");
        Directory.CreateDirectory(Path.Combine(tree, "scripts", "deps"));
        Directory.CreateDirectory(Path.Combine(tree, "src"));
        File.Copy(Path.Combine(Repository.Root(), "lumorra"), Path.Combine(tree, "lumorra"));
        File.WriteAllText(Path.Combine(tree, "scripts", "ensure-deps.sh"), ensureDepsBody);
        File.WriteAllText(Path.Combine(tree, "scripts", "deps", "game.txt"), "libx11-6\n");
        File.WriteAllText(Path.Combine(tree, "Directory.Packages.props"), "");
        File.WriteAllText(Path.Combine(tree, "Directory.Build.props"), "");
        string shipped = Path.Combine(tree, "src", "Lumorra.Desktop", "bin", "Release", "shipped");
        Directory.CreateDirectory(shipped);
        string dll = Path.Combine(shipped, "lumorra.dll");
        File.WriteAllText(dll, "");
        // Dated a minute ahead, the empty dll is newer than the property files just written, so
        // the launcher sees nothing to rebuild.
        File.SetLastWriteTimeUtc(dll, DateTime.UtcNow.AddMinutes(1));
        // The fake dotnet prints its arguments, so the output shows which dll the launcher would
        // have started and with what.
        Fake("dotnet", "echo \"started $*\"");
        return tree;
    }

    [Theory]
    // Another install holds the lock: apt's last line is the cause, the game starts all the same.
    [InlineData("echo 'installing: libx11-6' >&2; echo 'E: Could not get lock /var/lib/dpkg/lock-frontend' >&2; exit 100", 100, "E: Could not get lock /var/lib/dpkg/lock-frontend")]
    // No network: the update fails before the install.
    [InlineData("echo 'W: Failed to fetch the package lists' >&2; exit 1", 1, "W: Failed to fetch the package lists")]
    public void A_failed_install_is_one_line_and_the_game_starts_anyway(string ensureDeps, int status, string cause)
    {
        string tree = LauncherTree(ensureDeps);
        var (code, output, error) = Bash(Path.Combine(tree, "lumorra"), "levels check");

        Assert.Equal(0, code);
        Assert.Equal($"started {tree}/src/Lumorra.Desktop/bin/Release/shipped/lumorra.dll levels check", output.Trim());
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The stub's exit status and the last line of its error output are folded into this one
        // line; in the lock case the earlier "installing: libx11-6" must not show.
        Assert.Equal($"lumorra: the system packages could not be installed (exit {status}: {cause}); starting anyway", line);
        // Not marked as checked: the next start tries the install again.
        Assert.False(File.Exists(Path.Combine(tree, "src", "Lumorra.Desktop", "bin", ".deps-checked")));
    }

    [Fact]
    public void A_clean_check_is_silent_and_remembered()
    {
        string tree = LauncherTree("exit 0");
        var (code, output, error) = Bash(Path.Combine(tree, "lumorra"), "--version");

        Assert.Equal(0, code);
        Assert.StartsWith("started ", output);
        Assert.Equal("", error);
        // This marker file is how a passed check is remembered; the failed install above must not
        // leave one.
        Assert.True(File.Exists(Path.Combine(tree, "src", "Lumorra.Desktop", "bin", ".deps-checked")));
    }

    [Fact]
    public void The_installer_waits_for_the_package_lock_and_reports_apts_failure()
    {
        string calls = Path.Combine(_root, "apt calls");
        // A dpkg-query that fails makes the packages look not installed, and an id of 0 makes the
        // script believe that it runs as root.
        Fake("dpkg-query", "exit 1");
        Fake("id", "echo 0");
        // Each call appends its arguments as one line to the log. A call containing "install"
        // fails with 100, as when the lock is held; a call without it matches no case and
        // succeeds, so the script gets past its first step.
        Fake("apt-get", $"echo \"$*\" >> '{calls}'\ncase \"$*\" in *install*) echo 'E: Could not get lock' >&2; exit 100;; esac");

        var (code, _, error) = Bash(Path.Combine(Repository.Root(), "scripts", "ensure-deps.sh"), "--tests");

        Assert.Equal(100, code);
        Assert.Contains("E: Could not get lock", error);
        string[] lines = File.ReadAllLines(calls);
        // The first line is the call that succeeded and the second is the install. Both must carry
        // the lock timeout, because either could meet another package run.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("-o DPkg::Lock::Timeout=120 ", l));
        Assert.Contains("xvfb", lines[1]);
        Assert.Contains("libx11-6", lines[1]);
    }

    [Fact]
    public void The_installer_refuses_an_unknown_list()
    {
        var (code, _, error) = Bash(Path.Combine(Repository.Root(), "scripts", "ensure-deps.sh"), "--everything");
        Assert.Equal(2, code);
        Assert.Contains("usage", error);
    }
}
