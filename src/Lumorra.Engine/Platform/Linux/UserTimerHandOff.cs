using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lumorra.Engine.Platform.Linux;

/// <summary>
/// The reminder as a transient timer of the user's service manager (<c>systemd-run --user --on-active</c>), whose
/// service asks the session bus's notification server to show it (<c>gdbus call … Notify</c>), as the game would.
/// Every program is started with an argument list, no shell, one after the other on a worker thread, so the
/// game never waits for them. A failure is logged once and changes nothing else: the game still shows the
/// reminder itself when it is running at the time. Only for a real clock: a set clock has no wall time to meet.
/// </summary>
public sealed class UserTimerHandOff : IReminderHandOff, IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    readonly string _appName;
    readonly string _unit;
    readonly DiagnosticLog _log;
    readonly ICommandRunner _runner;
    readonly object _gate = new();
    Task _queue = Task.CompletedTask;
    bool _warned;

    public UserTimerHandOff(string appName, DiagnosticLog log, ICommandRunner runner)
    {
        _appName = appName;
        _unit = DataFolders.LowerName(appName) + "-reminder";
        _log = log;
        _runner = runner;
    }

    /// <summary>The timer's unit name.</summary>
    public string Unit => _unit;

    /// <summary>A user service manager answers on this login: Linux with the manager's private socket in the runtime folder.</summary>
    public static bool IsAvailable(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return false;
        string? runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime) && File.Exists(Path.Combine(runtime, "systemd", "private"));
    }

    public void Schedule(LocalNotification notification)
    {
        long seconds = Math.Max(1, (long)Math.Ceiling(notification.Delay.TotalSeconds));
        Enqueue(StopCommand, ["systemd-run", "--user", "--unit=" + _unit, "--collect", "--quiet",
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture), "--timer-property=AccuracySec=1s", "--",
            "gdbus", "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.Notify", "--",
            Quote(_appName), "uint32 0", Quote(SessionBusNotifier.IconFor(notification.SmallIconIndex)), Quote(notification.Title), Quote(notification.Text),
            "@as []", "@a{sv} {}", "int32 -1"]);
    }

    public void Cancel() => Enqueue(StopCommand);

    /// <summary>Waits until every command asked for so far has run; false when they take longer than <paramref name="limit"/>.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        Task queue;
        lock (_gate) queue = _queue;
        return queue.Wait(limit);
    }

    public void Dispose() => WaitIdle(Limit);

    // Both transient units: a stopped timer may leave its service loaded, and the next run needs the name free.
    string[] StopCommand => ["systemctl", "--user", "stop", _unit + ".timer", _unit + ".service"];

    void Enqueue(params string[][] commands)
    {
        lock (_gate)
        {
            _queue = _queue.ContinueWith(_ =>
            {
                foreach (var command in commands)
                {
                    bool stop = command[0] == "systemctl";
                    if (_runner.Run(command[0], command[1..], Limit, out string detail) || stop) continue;
                    if (!_warned) _log.Info($"Notifications: the reminder is not handed to the user's service manager ({detail}); it shows only while the game runs.");
                    _warned = true;
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>A GVariant text string: single quotes, with backslash, quote and control characters escaped.</summary>
    internal static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('\'');
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\'': sb.Append("\\'"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('\'').ToString();
    }
}

/// <summary>Runs a program with an argument list (no shell) to its end.</summary>
public interface ICommandRunner
{
    /// <summary>True when it ended with code 0 within <paramref name="limit"/>; <paramref name="detail"/> says why not.</summary>
    bool Run(string program, IReadOnlyList<string> arguments, TimeSpan limit, out string detail);
}

/// <summary>A runner that only records, answering what it is told (tests).</summary>
public sealed class RecordingCommandRunner(bool succeeds = true) : ICommandRunner
{
    readonly List<string[]> _commands = new();
    public string[][] Commands { get { lock (_commands) return _commands.ToArray(); } }
    public bool Run(string program, IReadOnlyList<string> arguments, TimeSpan limit, out string detail)
    {
        lock (_commands) _commands.Add([program, .. arguments]);
        detail = succeeds ? "" : "refused";
        return succeeds;
    }
}

/// <summary>Runs real programs; their output is read here, never ours to show.</summary>
public sealed class SystemCommandRunner : ICommandRunner
{
    public bool Run(string program, IReadOnlyList<string> arguments, TimeSpan limit, out string detail)
    {
        try
        {
            using var process = Process.Start(SystemProcessStarter.ChildInfo(program, arguments));
            if (process == null) { detail = program + " did not start"; return false; }
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                detail = $"{program} did not finish within {limit.TotalSeconds:0} s";
                return false;
            }
            process.WaitForExit();
            string said = error.Result.Trim();
            detail = process.ExitCode == 0 ? "" : $"{program} ended with code {process.ExitCode}{(said.Length > 0 ? ": " + Shorten(said) : "")}";
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            detail = $"{program} could not be started: {e.Message}";
            return false;
        }
    }

    static string Shorten(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        string line = end >= 0 ? text[..end] : text;
        return line.Length <= 160 ? line : line[..157] + "...";
    }
}
