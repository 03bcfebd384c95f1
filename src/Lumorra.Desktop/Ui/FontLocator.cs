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

    /// <summary>The Noto faces after the game's own font: Latin, Greek and Cyrillic, then the CJK face of a language.</summary>
    static readonly (string Family, string[] Paths, int Index)[] Noto =
    {
        ("Noto Sans", new[] { "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf" }, 0),
        ("Noto Sans CJK JP", new[] { "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc" }, 0),
        ("Noto Sans CJK KR", new[] { "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc" }, 1),
        ("Noto Sans CJK SC", new[] { "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc" }, 2),
    };

    static readonly Dictionary<string, FontSource?> s_found = new(StringComparer.Ordinal);

    /// <summary>
    /// The fonts a language is drawn with, first choice first: the game's font, Noto Sans for the Latin and Cyrillic
    /// letters it lacks, and one Noto Sans CJK face (Japanese, Korean, or Simplified Chinese forms by the language),
    /// which also carries the other languages' names in their own scripts. Fonts not installed are left out.
    /// </summary>
    public static IReadOnlyList<FontSource> Chain(string language)
    {
        var chain = new List<FontSource>();
        if (Find() is { } own) chain.Add(new FontSource(own));
        string cjk = language switch { "ja" => "Noto Sans CJK JP", "ko" => "Noto Sans CJK KR", _ => "Noto Sans CJK SC" };
        foreach (var family in new[] { "Noto Sans", cjk })
            if (Face(family) is { } face && !chain.Contains(face)) chain.Add(face);
        return chain;
    }

    static FontSource? Face(string family)
    {
        lock (s_found)
        {
            if (s_found.TryGetValue(family, out var known)) return known;
            FontSource? found = null;
            var entry = Noto.First(n => n.Family == family);
            var asked = AskFontconfig(family + ":bold", "%{file}|%{index}|%{family}");
            if (asked?.Split('|') is [var file, var index, var families] && families.Split(',').Contains(family)
                && int.TryParse(index, out int i) && File.Exists(file))
                found = new FontSource(file, i);
            else
                foreach (var p in entry.Paths)
                    if (File.Exists(p)) { found = new FontSource(p, entry.Index); break; }
            s_found[family] = found;
            return found;
        }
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
    static string? AskFontconfig(string pattern, string format = "%{file}")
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
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var outTask = p.StandardOutput.ReadToEndAsync();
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
            return null;
        }
    }
}
