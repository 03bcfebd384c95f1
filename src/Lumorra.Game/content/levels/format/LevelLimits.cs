using System.Globalization;
using System.Text.Json;

namespace Lumorra.Game.Content.Levels.Format;

/// <summary>
/// The size a track may have, so that any file the checker accepts loads and plays at frame rate: thousands
/// of items stacked on one spot pass every other rule yet take a minute and gigabytes to start. The shipped
/// tracks stay well inside (under 100 items, under 700 units of path, a few items per place).
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest level file read, in bytes (shipped files are about 10 KB).</summary>
    public const int MaxFileBytes = 1 << 20;
    public const int MaxItems = 400;
    public const int MaxPathPoints = 200;
    /// <summary>Runs of a path given as runs (each becomes three or four control points).</summary>
    public const int MaxRuns = 60;
    /// <summary>Longest path, in world units along the curve.</summary>
    public const float MaxPathLength = 3000;
    /// <summary>Items whose places lie within <see cref="PlaceRadius"/> of one item's place, that item included.</summary>
    public const int MaxItemsInOnePlace = 12;
    public const float PlaceRadius = 1f;
    /// <summary>
    /// Jointed figures a track may build (characters, and each member of a crowd). A figure is a tree of jointed
    /// parts with an animator: thousands of them (a track of crowds within the item limit) took half a minute and
    /// hundreds of megabytes to start. The shipped tracks build about fifteen.
    /// </summary>
    public const int MaxFigures = 48;
    /// <summary>Pieces a track may build: its items and what groups of them hold (coins of a group, balls, crates, panels).</summary>
    public const int MaxPieces = 800;

    /// <summary>Counts checked as the file is read, before anything is built from it; false when one is over (reading stops there).</summary>
    public static bool CheckCounts(JsonElement root, ProblemSink sink)
    {
        if (root.ValueKind != JsonValueKind.Object) return true;
        int before = sink.Count;
        Count(root, "items", MaxItems, "items; a track may have at most", sink);
        Count(root, "path", MaxPathPoints, "points; a path may have at most", sink);
        Count(root, "runs", MaxRuns, "runs; a path may have at most", sink);
        return sink.Count == before;
    }

    static void Count(JsonElement root, string field, int max, string what, ProblemSink sink)
    {
        if (root.TryGetProperty(field, out var list) && list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > max)
            sink.Add("$." + field, $"{list.GetArrayLength()} {what} {max}");
    }

    /// <summary>The path's length, checked before anything is laid out along it; false when it is too long.</summary>
    public static bool CheckPathLength(SplinePath path, ProblemSink sink)
    {
        if (path.Length <= MaxPathLength) return true;
        sink.Add("$.path", $"the path is {path.Length.ToString("0.#", CultureInfo.InvariantCulture)} units long; a track may be at most {MaxPathLength.ToString(CultureInfo.InvariantCulture)}");
        return false;
    }

    /// <summary>The items the game will build (the file's own and those its settings lay out), and how many share one place.</summary>
    public static void CheckPlaces(LevelDefinition def, SplinePath path, ProblemSink sink)
    {
        if (def.Items.Count > MaxItems)
        {
            sink.Add("$.items", $"{def.Items.Count} items with those the track settings lay out; a track may have at most {MaxItems}");
            return;
        }
        var (figures, pieces) = Built(def);
        if (figures > MaxFigures)
            sink.Add("$.items", $"the items build {figures} jointed figures (characters and the members of crowds); a track may have at most {MaxFigures}");
        if (pieces > MaxPieces)
            sink.Add("$.items", $"the items build {pieces} pieces (items and the coins, balls, crates and panels they hold); a track may have at most {MaxPieces}");
        var (worst, count) = MostInOnePlace(def, path);
        // One line for the worst place: the fix is the same for every member of the pile.
        if (count > MaxItemsInOnePlace)
            sink.Add(def.Items[worst].JsonPath, $"{count} items lie within {PlaceRadius.ToString(CultureInfo.InvariantCulture)} unit of this one's place; at most {MaxItemsInOnePlace} may share a place");
    }

    /// <summary>The jointed figures and the pieces the track's items build.</summary>
    public static (int Figures, int Pieces) Built(LevelDefinition def)
    {
        int figures = 0, pieces = 0;
        foreach (var p in def.Items)
        {
            figures += p.Template.Figures?.Invoke(p.Args) ?? 0;
            pieces += 1 + (p.Template.ExtraPieces?.Invoke(p.Args) ?? 0);
        }
        return (figures, pieces);
    }

    /// <summary>The item with the most items (itself included) within <see cref="PlaceRadius"/> of its place, and that number.</summary>
    public static (int Index, int Count) MostInOnePlace(LevelDefinition def, SplinePath path)
    {
        var places = new Vector3[def.Items.Count];
        for (int i = 0; i < places.Length; i++) places[i] = LevelBuilder.PlaceOf(path, def.Items[i]);
        int worst = -1, worstCount = 0;
        for (int i = 0; i < places.Length; i++)
        {
            int count = 0;
            for (int j = 0; j < places.Length; j++)
                if (Vector3.DistanceSquared(places[i], places[j]) <= PlaceRadius * PlaceRadius) count++;
            if (count > worstCount) (worst, worstCount) = (i, count);
        }
        return (worst, worstCount);
    }

    /// <summary>Every key that appears twice in one object (the reader would silently keep only one of them).</summary>
    public static void CheckDuplicateKeys(JsonElement e, string at, ProblemSink sink)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null, reported = null;
                foreach (var p in e.EnumerateObject())
                {
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(p.Name))
                    {
                        if ((reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name)) sink.Add($"{at}.{p.Name}", "duplicated key");
                        continue;
                    }
                    CheckDuplicateKeys(p.Value, $"{at}.{p.Name}", sink);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) CheckDuplicateKeys(item, $"{at}[{i++}]", sink);
                break;
        }
    }
}
