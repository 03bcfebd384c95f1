using System.Globalization;

namespace Lumorra.Tools.Levels;

/// <summary>
/// <c>lumorra levels report [FILES…]</c>: the difficulty curve, one line per track in level order: its length,
/// its items by kind, the shortest reaction window, the largest resize per second its hazards ask for, and
/// what the pilot made of it over several seeds. Broken files are reported as "file: json-path: problem" and
/// make the exit code 1; the others are still measured.
/// </summary>
public static class LevelsReport
{
    public const int DefaultSeeds = 5;

    /// <summary>The figures of one track.</summary>
    public sealed record TrackFigures(
        string File, LevelDefinition Definition, float Length, IReadOnlyDictionary<string, int> Counts, int Hazards,
        float ShortestWindow, float ShortestWindowAt, float LargestResizePerSecond, float LargestResizeAt,
        int Runs, int Finished, int Hits, double Score, double Coins, bool LostWithoutInput, int TrackCoins = 0, double LeastCoinShare = 1)
    {
        /// <summary>Kinds that are dressing rather than play, left out of the counts line.</summary>
        public static readonly string[] Dressing = { "progress", "scenery", "background", "direction" };
    }

    public static int Run(IReadOnlyList<string> files, TextWriter output, int seeds = DefaultSeeds)
    {
        bool shipped = files.Count == 0;
        var paths = shipped ? LevelLibrary.FilesIn(LevelLibrary.ShippedFolder) : files.ToArray();
        var theme = GameTheme.Create();
        var loaded = paths.Select(f => LevelLoader.Load(f, shipped ? "content/levels/" + Path.GetFileName(f) : f, theme, fairness: true)).ToList();
        int problems = 0;
        foreach (var l in loaded)
            foreach (var p in l.Problems) { output.WriteLine(p); problems++; }
        if (paths.Length == 0) { output.WriteLine($"{LevelLibrary.ShippedFolder}: no level files found"); return 1; }

        var good = loaded.Where(l => l.Ok).OrderBy(l => l.Definition!.Set).ThenBy(l => l.Definition!.Order).ToList();
        var sizes = Enum.GetValues<LevelSet>().ToDictionary(s => s, s => good.Count(l => l.Definition!.Set == s));
        output.WriteLine($"{"level",5} {"file",-16} {"ring",-6} {"length",6} {"hazards",7} {"window s",8} {"resize/s",8}  {"pilot (" + seeds + " seeds)",-38} {"no input",-8}  items");
        foreach (var l in good)
        {
            TrackFigures f;
            // A track that passed its checks should play; if one still throws, say so in the report's form.
            try { f = Measure(l.File, l.Definition!, l.Template!, seeds); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or ArithmeticException)
            {
                output.WriteLine(new LevelProblem(l.File, "$", "cannot play the track: " + e.Message));
                problems++;
                continue;
            }
            var d = f.Definition;
            int level = d.Set switch { LevelSet.low => 0, LevelSet.medium => sizes[LevelSet.low], _ => sizes[LevelSet.low] + sizes[LevelSet.medium] } + d.Order;
            // Coins: the mean taken of the track's, and the least share of any seed (the fairness rule holds that one).
            string pilot = string.Create(CultureInfo.InvariantCulture, $"{f.Finished}/{f.Runs} done, {f.Hits} hits, {f.Score,3:0} pts, {f.Coins,2:0}/{f.TrackCoins,-2} c {f.LeastCoinShare * 100,3:0}%");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(shipped ? level.ToString(CultureInfo.InvariantCulture) : "-"),5} {Path.GetFileName(f.File),-16} {(d.PlayerType == playerType.squareRing ? "square" : "circle"),-6} {f.Length,6:0} {f.Hazards,7} {f.ShortestWindow,8:0.00} {f.LargestResizePerSecond,8:0.00}  {pilot,-38} {(f.LostWithoutInput ? "lost" : "FINISHED"),-8}  {CountsText(f.Counts)}"));
        }
        output.WriteLine($"{loaded.Count} level file(s): {good.Count} measured, {problems} problem(s)");
        return problems == 0 ? 0 : 1;
    }

    public static string CountsText(IReadOnlyDictionary<string, int> counts) =>
        string.Join(" ", counts.Where(c => !TrackFigures.Dressing.Contains(c.Key)).OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} {c.Value}"));

    /// <summary>Measures one checked track: its analysis, and <paramref name="seeds"/> pilot runs and one run without input.</summary>
    public static TrackFigures Measure(string file, LevelDefinition def, GameObject template, int seeds)
    {
        var a = TrackAnalysis.Of(template);
        var counts = def.Items.GroupBy(p => p.Template.Name).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var shortest = a.Hazards.OrderBy(h => h.Window).FirstOrDefault();
        var hardest = a.Hazards.OrderByDescending(h => h.ResizePerSecond).FirstOrDefault();
        int finished = 0, hits = 0, trackCoins = 0;
        double score = 0, coins = 0, least = 1;
        for (int s = 1; s <= seeds; s++)
        {
            var r = PilotRun.Play(template, s, steer: true);
            if (r.Finished) finished++;
            hits += r.Hits;
            score += r.Score;
            coins += r.Coins;
            trackCoins = r.TrackCoins;
            least = Math.Min(least, r.CoinShare);
        }
        var idle = PilotRun.Play(template, 1, steer: false);
        return new TrackFigures(file, def, a.Length, counts, a.Hazards.Select(h => h.Piece).Distinct().Count(),
            shortest?.Window ?? float.PositiveInfinity, shortest?.Span.From ?? 0, hardest?.ResizePerSecond ?? 0, hardest?.Span.From ?? 0,
            seeds, finished, hits, seeds == 0 ? 0 : score / seeds, seeds == 0 ? 0 : coins / seeds, !idle.Finished && idle.Hits >= 4, trackCoins, least);
    }
}
