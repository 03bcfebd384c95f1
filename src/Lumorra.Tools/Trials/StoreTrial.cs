using System.Diagnostics;
using System.Text.Json;

namespace Lumorra.Tools.Trials;

/// <summary>
/// <c>lumorra trial store --kills N</c>: a writer process saves a counter through the settings store as fast
/// as it can and is killed (SIGKILL) at a random moment, N times over one temporary folder. After each kill
/// the store must load without damage and hold the last value the writer saw saved, or the one it was
/// saving: "n" and "m" (written after it, as −n) may differ by that one write, never more.
/// <para>Its seeded fault (<c>--seeded-fault in-place-writer</c>): a writer that writes the file where it stands,
/// without the temporary file, as a careless store would. A kill then lands in a half-written file, which the
/// trial must report as a damaged store.</para>
/// </summary>
public static class StoreTrial
{
    public static int Run(int kills, int seed, TextWriter output, bool inPlaceWriter = false)
    {
        var folder = Directory.CreateTempSubdirectory("lumorra-trial-store-").FullName;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int failures = 0, killedMidWrite = 0;
        var damaged = new HashSet<string>(StringComparer.Ordinal);
        long acknowledged = 0;
        try
        {
            for (int k = 1; k <= kills; k++)
            {
                using var writer = StartWriter(folder, inPlaceWriter);
                // Let it get going (start-up included), then kill it in the middle of whatever it is doing.
                string? first = writer.StandardOutput.ReadLine();
                if (first == null) { failures++; output.WriteLine($"  kill {k}: the writer ended before writing: {writer.StandardError.ReadToEnd().Trim()}"); continue; }
                Thread.Sleep(random.Next(0, 25));
                writer.Kill();
                long acked = long.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
                // The writer counts on from what the store held: its first line is its first save.
                long firstSave = acked;
                string? line;
                while ((line = writer.StandardOutput.ReadLine()) != null)
                    if (long.TryParse(line, System.Globalization.CultureInfo.InvariantCulture, out var v)) acked = v;
                writer.WaitForExit();
                acknowledged += acked - firstSave + 1;

                var problem = Check(folder, acked, damaged, out long n);
                if (problem != null) { failures++; output.WriteLine($"  kill {k}: {problem}"); }
                if (n > acked) killedMidWrite++;
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
        output.WriteLine($"trial store{(inPlaceWriter ? " (seeded fault: the writer writes in place)" : "")}: {kills} kills during writes, {acknowledged} saves acknowledged, {killedMidWrite} kills landed after a save reached the disk but before it was acknowledged, {failures} failures ({clock.Elapsed.TotalSeconds:0.0} s)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>What is wrong with the store after a kill, or null; <paramref name="n"/> is the counter it holds.</summary>
    static string? Check(string folder, long acked, HashSet<string> damagedBefore, out long n)
    {
        var log = new DiagnosticLog();
        var store = new FileSettingsStore(Path.Combine(folder, FileSettingsStore.FileName), log);
        n = store.GetInt("n");
        long m = store.GetInt("m");
        var names = Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).ToList();
        var newlyDamaged = names.Where(f => f!.Contains(".corrupt-", StringComparison.Ordinal) && damagedBefore.Add(f)).ToList();
        if (newlyDamaged.Count > 0) return "a store file was damaged: " + string.Join(", ", newlyDamaged);
        if (log.ErrorCount > 0) return "loading logged an error: " + string.Join(" | ", log.Lines);
        if (n < acked || n > acked + 1) return $"the store holds n = {n}, the writer saw {acked} saved";
        if (m != -n && m != -(n - 1)) return $"n = {n} but m = {m}: more than the one interrupted write apart";
        var previous = Path.Combine(folder, FileSettingsStore.FileName + ".prev");
        if (File.Exists(previous))
        {
            try { using var _ = JsonDocument.Parse(File.ReadAllBytes(previous)); }
            catch (JsonException e) { return "the previous generation is damaged: " + e.Message; }
        }
        return null;
    }

    static Process StartWriter(string folder, bool inPlace)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Lumorra.Desktop.Program).Assembly.Location);
        start.ArgumentList.Add("trial");
        start.ArgumentList.Add(Lumorra.Desktop.CommandLineParser.TrialWriterVerb);
        start.ArgumentList.Add(folder);
        if (inPlace) start.ArgumentList.Add("--in-place");
        return Process.Start(start)!;
    }

    /// <summary>The writer: counts up from what the store holds, saving n then m = −n, and prints each n once saved.</summary>
    public static int Writer(string folder, bool inPlace = false)
    {
        var path = Path.Combine(folder, FileSettingsStore.FileName);
        if (inPlace) return InPlaceWriter(path);
        var store = new FileSettingsStore(path, new DiagnosticLog());
        var stdout = Console.Out;
        for (long i = store.GetInt("n") + 1; i < int.MaxValue; i++)
        {
            store.SetInt("n", (int)i);
            store.SetInt("m", (int)-i);
            stdout.WriteLine(i);
            stdout.Flush();
        }
        return 0;
    }

    /// <summary>
    /// The seeded fault: the same counting, saved the careless way, straight into the store's file a line at a time
    /// (opening it empties it), with no temporary file and no previous generation.
    /// </summary>
    static int InPlaceWriter(string path)
    {
        var start = new FileSettingsStore(path, new DiagnosticLog()).GetInt("n");
        var stdout = Console.Out;
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Save()
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
            file.Write("{\n"u8);
            int i = 0;
            foreach (var (key, value) in values)
                file.Write(System.Text.Encoding.UTF8.GetBytes($"  \"{key}\": {value}{(++i < values.Count ? "," : "")}\n"));
            file.Write("}\n"u8);
        }
        for (long i = start + 1; i < int.MaxValue; i++)
        {
            values["n"] = (int)i;
            Save();
            values["m"] = (int)-i;
            Save();
            stdout.WriteLine(i);
            stdout.Flush();
        }
        return 0;
    }
}
