using System.Globalization;

namespace Lumorra.Game.State;

/// <summary>What the store keeps of one level: the stars held, the best score with its run's time, the fewest hits.</summary>
/// <param name="Played">False for a level never finished (or whose stored values were damaged).</param>
/// <param name="BestTimeMs">Play time of the best-score run, in milliseconds.</param>
/// <param name="Assisted">The best score was made with the game slowed below 100 %.</param>
public readonly record struct LevelRecord(bool Played, int Stars, int Best, int BestHits, int BestTimeMs, bool Assisted)
{
    public static readonly LevelRecord None = new(false, 0, 0, 0, 0, false);
}

/// <summary>What one completed run changed in its level's record; a first finish is a new best too.</summary>
public readonly record struct RecordChange(LevelRecord Before, LevelRecord After, int RunStars, bool NewBest);

/// <summary>
/// Results per level in the settings store, under the level's number (as "isLevelUnlocked" keys go by index):
/// stars 0–3, best score, fewest hits and the best run's time. Each is kept only when a run betters it. A stored
/// value out of range voids that level's record (one log line); the next completed run writes it afresh.
/// </summary>
public static class LevelRecords
{
    public const string StarsKey = "levelStars", BestKey = "levelBest", BestHitsKey = "levelBestHits";
    public const string BestTimeKey = "levelBestTime", AssistedKey = "levelBestAssisted";
    public const int MaxStars = 3;

    // Levels whose damaged values were already reported: one line per level, not one per read.
    static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    static string Key(string prefix, string level) => prefix + level;

    /// <summary>The record id of a custom track: "custom." and its file name in letters, digits, '-' and '_' (so a file name cannot reach another key).</summary>
    public static string CustomId(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var safe = new string(stem.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
        return "custom." + (safe.Length > 60 ? safe[..60] : safe);
    }

    /// <summary>★★★ with no hit, ★★ with at most a quarter of the bar lost (one hit), ★ for any finish.</summary>
    public static int StarsFor(int hits) => hits <= 0 ? 3 : hits == 1 ? 2 : 1;

    public static LevelRecord Read(int level) => level < 1 ? LevelRecord.None : Read(level.ToString(CultureInfo.InvariantCulture));

    /// <summary>The record kept under <paramref name="level"/>: a level number in decimal, or a custom track's <see cref="CustomId"/>.</summary>
    public static LevelRecord Read(string level)
    {
        if (!PlayerPrefs.HasKey(Key(StarsKey, level))) return LevelRecord.None;
        int stars = PlayerPrefs.GetInt(Key(StarsKey, level));
        int best = PlayerPrefs.GetInt(Key(BestKey, level));
        int hits = PlayerPrefs.GetInt(Key(BestHitsKey, level));
        int time = PlayerPrefs.GetInt(Key(BestTimeKey, level));
        int assisted = PlayerPrefs.GetInt(Key(AssistedKey, level));
        if (stars is < 0 or > MaxStars || best < 0 || hits < 0 || time < 0 || assisted is < 0 or > 1)
        {
            if (s_reported.Add(level))
                Runtime.Current.Log.Warn($"Stored record of level {level} is out of range (stars {stars}, best {best}, hits {hits}, time {time}); ignored.");
            return LevelRecord.None;
        }
        return new LevelRecord(true, stars, best, hits, time, assisted == 1);
    }

    /// <summary>
    /// Keeps what this run bettered: more stars, a higher score (with its time and whether it was assisted),
    /// fewer hits. The caller holds the store's batch so that these keys go with the level's others in one write.
    /// </summary>
    public static RecordChange Submit(int level, int score, int hits, float seconds, bool assisted) =>
        Submit(level.ToString(CultureInfo.InvariantCulture), score, hits, seconds, assisted);

    /// <summary>The same for a record kept under a string id (a custom track's <see cref="CustomId"/>).</summary>
    public static RecordChange Submit(string level, int score, int hits, float seconds, bool assisted)
    {
        var before = Read(level);
        int runStars = StarsFor(hits);
        int timeMs = (int)Math.Clamp(MathF.Round(seconds * 1000f), 0, int.MaxValue);
        bool newBest = !before.Played || score > before.Best;
        var after = new LevelRecord(true,
            Math.Max(runStars, before.Played ? before.Stars : 0),
            newBest ? score : before.Best,
            before.Played ? Math.Min(hits, before.BestHits) : hits,
            newBest ? timeMs : before.BestTimeMs,
            newBest ? assisted : before.Assisted);
        if (after != before)
        {
            PlayerPrefs.SetInt(Key(StarsKey, level), after.Stars);
            PlayerPrefs.SetInt(Key(BestKey, level), after.Best);
            PlayerPrefs.SetInt(Key(BestHitsKey, level), after.BestHits);
            PlayerPrefs.SetInt(Key(BestTimeKey, level), after.BestTimeMs);
            PlayerPrefs.SetInt(Key(AssistedKey, level), after.Assisted ? 1 : 0);
        }
        return new RecordChange(before, after, runStars, newBest);
    }

    /// <summary>Stars held over levels 1 to <paramref name="levels"/>.</summary>
    public static int TotalStars(int levels)
    {
        int total = 0;
        for (int level = 1; level <= levels; level++) total += Read(level).Stars;
        return total;
    }

    /// <summary>Forgets which damaged levels were reported (tests start over).</summary>
    public static void ResetReports() => s_reported.Clear();
}
