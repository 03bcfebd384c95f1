/*
 * Turns a fontconfig pattern into a font file path by asking the fc-match tool, then falls back to
 * a fixed list of paths. Both sources pass through the same extension and existence check, so a
 * bad answer from the tool only moves the search on. No result is cached: each search starts the
 * process again and can block for about three seconds.
 */
using System.Diagnostics;

namespace Lumorra.Desktop.Ui;

/// <summary>Finds the game's TTF font on this machine: fontconfig first, then the usual install paths.</summary>
public static class FontLocator
{
    public const string Pattern = "DejaVu Sans:bold";

    /// <summary>
    /// Tried in order, first usable one wins.
    /// </summary>
    static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    /// <summary>A readable .ttf/.otf file, or null when there is none (the caller falls back to raylib's font).</summary>
    public static string? Find()
    {
        var fromFontconfig = AskFontconfig(Pattern);
        // Fontconfig answers with its nearest match, so this may be a different family from the
        // one in Pattern.
        if (IsUsable(fromFontconfig)) return fromFontconfig;
        foreach (var p in KnownPaths) if (IsUsable(p)) return p;
        return null;
    }

    public static bool IsUsable(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        // Judged by name only, ignoring case: "A.TTF" passes, while a "A.ttc" collection is
        // refused even if it exists.
        var ext = Path.GetExtension(path);
        if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) return false;
        return File.Exists(path);
    }

    /// <summary>Runs fc-match with an argument list (no shell) and a short timeout.</summary>
    static string? AskFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var outTask = p.StandardOutput.ReadToEndAsync();
            // Both pipes are drained while waiting, since a full one would block the child until
            // the timeout.
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 ? outTask.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Win32Exception is what Process.Start throws when fc-match is not installed.
            return null;
        }
    }
}
