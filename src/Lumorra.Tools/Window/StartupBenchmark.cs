using System.Diagnostics;

namespace Lumorra.Tools.Window;

/// <summary>
/// Start-up as the player has it: <c>./lumorra</c> launched (already built), or the installed package's command,
/// timed from the launch to the first picture on the screen and to the main menu's first picture, median of a few
/// launches. The game reports the two moments itself when <see cref="StartupProbe.Variable"/> is set, then quits.
/// Prints figures.
/// </summary>
public static class StartupBenchmark
{
    const int Launches = 5;

    public sealed record Result(double FirstFrameMilliseconds, double MainMenuMilliseconds, long MainMenuResidentBytes);

    /// <summary>Where the .deb puts the game's command.</summary>
    public const string InstalledCommand = "/usr/games/lumorra";

    /// <summary>Times <paramref name="program"/> (a self-contained game's command), or <c>./lumorra</c> when null.</summary>
    public static Result? Run(TextWriter output, string? program = null)
    {
        // From the build output (bin/Release/net10.0) or the launcher's published game (bin/Release/shipped).
        var script = new[] { "../../../../../lumorra", "../../../../lumorra" }.Select(r => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, r))).FirstOrDefault(File.Exists) ?? "";
        var dll = Path.Combine(AppContext.BaseDirectory, "lumorra.dll");
        var first = new List<double>();
        var menu = new List<double>();
        var rss = new List<long>();
        for (int i = 0; i < Launches; i++)
        {
            var data = Directory.CreateTempSubdirectory("lumorra-startup-");
            try
            {
                var psi = program != null ? new ProcessStartInfo(program)
                    : File.Exists(script) ? new ProcessStartInfo("bash") { ArgumentList = { script } } : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
                psi.ArgumentList.Add("--data-dir");
                psi.ArgumentList.Add(data.FullName);
                psi.Environment[StartupProbe.Variable] = "1";
                psi.RedirectStandardOutput = true;
                psi.RedirectStandardError = true;
                long launched = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                using var p = Process.Start(psi)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                string text = p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(30_000)) { p.Kill(true); output.WriteLine("startup: the game did not quit after its first menu frame"); return null; }
                var probe = text.Split('\n').FirstOrDefault(l => l.StartsWith("startup-probe ", StringComparison.Ordinal));
                if (probe == null) { output.WriteLine($"startup: no report from the game (exit code {p.ExitCode})"); return null; }
                var parts = probe.Split(' ').Skip(1).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => long.Parse(kv[1]));
                first.Add(parts["first-frame"] - launched);
                menu.Add(parts["main-menu"] - launched);
                rss.Add(parts["rss"]);
            }
            finally { try { data.Delete(true); } catch (IOException) { } }
        }
        first.Sort();
        menu.Sort();
        rss.Sort();
        var r = new Result(first[Launches / 2], menu[Launches / 2], rss[Launches / 2]);
        output.WriteLine($"startup ({program ?? "./lumorra, already built"}, median of {Launches}): first picture {r.FirstFrameMilliseconds:0} ms, main menu {r.MainMenuMilliseconds:0} ms; resident memory at the main menu {r.MainMenuResidentBytes / 1e6:0} MB");
        return r;
    }
}
