using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The desktop's "open this address": web and mail addresses go to the desktop's opener (<c>xdg-open</c>; <c>open</c>
/// on macOS), started with the address as its one argument and never through a shell. Anything else (a
/// placeholder such as "Game_Links", a file, a script address, a text with spaces or control characters) is a log
/// line and nothing more. Logged addresses carry no query, so whatever a mail or a post carries stays out of the log.
/// Main thread only.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener, IReportsToDrive
{
    readonly DiagnosticLog _log;
    readonly IProcessStarter _starter;
    readonly string _program;

    public DesktopUrlOpener(DiagnosticLog log, IProcessStarter? starter = null, string? program = null)
    {
        _log = log;
        _starter = starter ?? new SystemProcessStarter(log);
        _program = program ?? (OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open");
    }

    /// <summary>Every address handed to the desktop, in order.</summary>
    public List<string> Handed { get; } = new();
    /// <summary>Every address refused, in order.</summary>
    public List<string> Refused { get; } = new();

    /// <summary><c>urls</c>: every address handed to the desktop, in order; <c>urlsRefused</c>: every one it would not hand over.</summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe() => [("urls", DriveFields.Strings(Handed)), ("urlsRefused", DriveFields.Strings(Refused))];

    public void Open(string url)
    {
        if (!IsWebOrMail(url, out string why))
        {
            Refused.Add(url ?? "");
            _log.Info($"Not opened: {Describe(url)} is not a web or mail address ({why}).");
            return;
        }
        url = MailWithSubjectAndBodyOnly(url, out var dropped);
        if (dropped.Count > 0)
            _log.Info($"A mail address's {string.Join(", ", dropped.Select(d => "\"" + Shorten(d, 30) + "\""))} field(s) left out: a mail is opened with its subject and body only.");
        Handed.Add(url);
        if (_starter.Start(_program, [url], out string? error)) _log.Info($"Opened {Describe(url)}.");
        else _log.Warn($"Could not open {Describe(url)}: {error}");
    }

    /// <summary>An absolute http or https address with a host, or a mailto address; no spaces or control characters.</summary>
    public static bool IsWebOrMail(string? url, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(url)) { why = "empty"; return false; }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { why = "it holds spaces or control characters"; return false; }
            // Invisible characters that change how an address reads (right-to-left override, zero-width space).
            if (char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) { why = "it holds invisible format characters"; return false; }
        }
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return true;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            why = "only http, https and mailto addresses are opened";
            return false;
        }
        if (uri.Host.Length == 0) { why = "no host"; return false; }
        return true;
    }

    /// <summary>
    /// A mailto address with only its <c>subject</c> and <c>body</c> fields (the first of each, in that order): the
    /// others (<c>attach</c>, <c>cc</c>, <c>bcc</c>, …) could add files or recipients the player never sees.
    /// Any other address comes back as it is. <paramref name="dropped"/> names the fields left out.
    /// </summary>
    public static string MailWithSubjectAndBodyOnly(string url, out List<string> dropped)
    {
        dropped = new List<string>();
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return url;
        int q = url.IndexOf('?');
        if (q < 0) return url;
        string? subject = null, body = null;
        foreach (var field in url[(q + 1)..].Split('&'))
        {
            if (field.Length == 0) continue;
            int eq = field.IndexOf('=');
            string name = eq < 0 ? field : field[..eq];
            if (name.Equals("subject", StringComparison.OrdinalIgnoreCase) && subject == null) subject = field;
            else if (name.Equals("body", StringComparison.OrdinalIgnoreCase) && body == null) body = field;
            else dropped.Add(Uri.UnescapeDataString(name));
        }
        var kept = new[] { subject, body }.Where(f => f != null);
        string query = string.Join("&", kept);
        return url[..q] + (query.Length > 0 ? "?" + query : "");
    }

    const int MaxLogged = 120;

    /// <summary>The address for a log line: scheme, host and path of a web address (shortened); the scheme of a mail address.</summary>
    static string Describe(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "an empty address";
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return "a mailto address";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0)
            return System.Text.Json.JsonSerializer.Serialize(Shorten($"{uri.Scheme}://{uri.Host}{uri.AbsolutePath}", MaxLogged));
        return System.Text.Json.JsonSerializer.Serialize(Shorten(url, 60));
    }

    /// <summary>The text, or its start and its length when longer than <paramref name="max"/>.</summary>
    static string Shorten(string text, int max)
    {
        if (text.Length <= max) return text;
        int cut = max - 20;
        if (char.IsHighSurrogate(text[cut - 1])) cut--;
        return $"{text[..cut]}… ({text.Length} characters)";
    }
}

/// <summary>Starts a program with an argument list, no shell in between.</summary>
public interface IProcessStarter
{
    /// <summary>False, with the reason, when the program could not be started.</summary>
    bool Start(string program, IReadOnlyList<string> arguments, out string? error);
}

/// <summary>A process starter that only records (tests).</summary>
public sealed class RecordingProcessStarter : IProcessStarter
{
    public List<(string Program, string[] Arguments)> Started { get; } = new();
    public bool Start(string program, IReadOnlyList<string> arguments, out string? error)
    {
        Started.Add((program, arguments.ToArray()));
        error = null;
        return true;
    }
}

/// <summary>
/// Starts real processes. The child gets no terminal of ours: its input is closed and its output is read
/// here (standard output belongs to the automation interface), its error lines go to the log.
/// </summary>
public sealed class SystemProcessStarter(DiagnosticLog log) : IProcessStarter
{
    const int MaxLoggedLines = 5;

    /// <summary>A child with an argument list and no shell, its input closed to it and its output kept from ours.</summary>
    internal static ProcessStartInfo ChildInfo(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    public bool Start(string program, IReadOnlyList<string> arguments, out string? error)
    {
        var info = ChildInfo(program, arguments);
        Process? process;
        try { process = Process.Start(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = $"{program} could not be started: {e.Message}";
            return false;
        }
        if (process == null) { error = $"{program} did not start"; return false; }

        int logged = 0;
        process.StandardInput.Close();
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line && Interlocked.Increment(ref logged) <= MaxLoggedLines) log.Info($"{program}: {line}");
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.Exited += (_, _) =>
        {
            try
            {
                process.WaitForExit(); // lets the output readers finish
                if (process.ExitCode != 0) log.Warn($"{program} ended with code {process.ExitCode}.");
            }
            finally { process.Dispose(); }
        };
        process.EnableRaisingEvents = true;
        error = null;
        return true;
    }
}
