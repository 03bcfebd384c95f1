namespace Lumorra.Game.Content.Levels.Format;

/// <summary>
/// Lays out what a track's settings ask for as ordinary placements after the file's own: a direction marker
/// before each turn of its runs, progress markers (0 % at the start, every N % of the path, 100 % on the
/// finish line), scenery rows in a style's pattern kept clear of the road, and the skyline panel on the
/// side the track never turns to. Each made placement names its setting as its JSON path.
/// </summary>
public static class LevelExpansion
{
    /// <summary>One scenery piece of a style's pattern: what it is, its size, and how far beside the road (negative: left).</summary>
    readonly record struct Piece(string Kind, float Height, float Width, float Side);

    static readonly Dictionary<string, Piece[]> s_styles = new(StringComparer.Ordinal)
    {
        ["city"] = new Piece[]
        {
            new("building", 8, 4, -10), new("tree", 5, 3, 12), new("building", 8, 6, -14),
            new("rock", 1.6f, 2, 10), new("building", 8, 5, -12), new("pillar", 7, 1, 14),
        },
        // A low pavilion among the trees, so the park glows with the level's colours too.
        ["park"] = new Piece[]
        {
            new("tree", 5, 3, -10), new("tree", 6, 4, 12), new("rock", 1.6f, 2, -13),
            new("tree", 4.5f, 3, 10), new("building", 4, 4, -12), new("tree", 5.5f, 3.5f, 14),
        },
        ["towers"] = new Piece[]
        {
            new("building", 14, 4, -11), new("pillar", 9, 1, 12), new("building", 18, 5, -14),
            new("building", 10, 6, 13), new("pillar", 11, 1.2f, -10), new("building", 16, 4, 14),
        },
    };

    /// <summary>Scenery keeps this much ground between itself and the road's edge.</summary>
    const float SceneryClearance = 1.5f;

    public static LevelDefinition Expand(LevelDefinition def, SplinePath path)
    {
        if (def.Turns.Count == 0 && def.Dressing == TrackDressing.None) return def;
        var items = new List<Placement>(def.Items);
        foreach (var t in def.Turns)
            items.Add(Place("direction", new PathDistance(t.Distance, false), Vector3.Zero, t.JsonPath, ("mode", t.Mode)));
        var dress = def.Dressing;
        if (dress.MarkerEvery is int every) AddMarkers(items, every, def.Items);
        if (dress.Scenery is { } rows) AddScenery(items, rows, path, def.RoadWidth);
        if (dress.FinishCrowd) AddFinishCrowd(items, def.Items);
        if (dress.Living is { } living) LivingScenery.Add(items, living, path, def);
        if (dress.SkylineOuter)
            items.Add(Place("background", new PathDistance(2, false), new Vector3(70, 0, 60), "$.skyline", ("width", 160f), ("height", 40f), ("yaw", -90f)));
        return def.WithItems(items);
    }

    static void AddMarkers(List<Placement> items, int every, IReadOnlyList<Placement> own)
    {
        items.Add(Place("progress", new PathDistance(0.5f, false), Vector3.Zero, "$.markers", ("percent", 0)));
        for (int pct = every; pct < 100; pct += every)
            items.Add(Place("progress", new PathDistance(pct, true), Vector3.Zero, "$.markers", ("percent", pct)));
        // The last marker sits on the finish line, so the bar fills as the level ends.
        var finish = own.FirstOrDefault(p => p.Template.CarriesTag == Tags.Finish);
        items.Add(Place("progress", finish?.At ?? new PathDistance(100, true), Vector3.Zero, "$.markers", ("percent", 100)));
    }

    const float CrowdSide = 4.9f;

    /// <summary>Dancing crowds either side of the last stretch before the finish line and two characters beyond it, facing the ring.</summary>
    static void AddFinishCrowd(List<Placement> items, IReadOnlyList<Placement> own)
    {
        var finish = own.FirstOrDefault(p => p.Template.CarriesTag == Tags.Finish);
        if (finish == null || finish.At.IsPercent) return;
        float at = finish.At.Value;
        // Just outside the arch's posts, so the finish view still shows them dancing.
        items.Add(Place("crowd", new PathDistance(MathF.Max(0, at - 4), false), new Vector3(CrowdSide, 0, 0), "$.finishCrowd", ("count", 6), ("yaw", -90f)));
        items.Add(Place("crowd", new PathDistance(MathF.Max(0, at - 4), false), new Vector3(-CrowdSide, 0, 0), "$.finishCrowd", ("count", 5), ("yaw", 90f)));
        for (int side = -1; side <= 1; side += 2)
            items.Add(Place("character", new PathDistance(at + 6, false), new Vector3(side * 2.2f, 0, 0), "$.finishCrowd", ("yaw", 180f), ("stand", false)));
    }

    /// <summary>Whether nothing but the straight at <paramref name="d"/> lies within <paramref name="reach"/> along the path both ways.</summary>
    internal static bool OnStraight(SplinePath path, float d, float reach)
    {
        var dir = path.GetDirectionAtDistance(d);
        return Vector3.Dot(path.GetDirectionAtDistance(MathF.Max(0, d - reach)), dir) > 0.9999f
            && Vector3.Dot(path.GetDirectionAtDistance(MathF.Min(path.Length, d + reach)), dir) > 0.9999f;
    }

    static void AddScenery(List<Placement> items, SceneryRows rows, SplinePath path, float roadWidth)
    {
        var pattern = s_styles[rows.Style];
        float length = path.Length;
        int i = 0;
        for (float d = rows.From; d <= length; d += rows.Every, i++)
        {
            var piece = pattern[i % pattern.Length];
            var point = path.GetPointAtDistance(d);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path.GetDirectionAtDistance(d)));
            var ground = point + right * piece.Side;
            // Beside a turn the other run of the road can come near: leave that spot empty. Tracks never come
            // back on themselves, so on a straight reaching past the piece both ways nothing else is near.
            float keep = roadWidth / 2 + piece.Width / 2 + SceneryClearance, reach = MathF.Abs(piece.Side) + keep;
            if (!OnStraight(path, d, reach) && Vector3.Distance(path.GetPointAtDistance(path.GetClosestDistanceAlongPath(ground)), ground) < keep) continue;
            items.Add(Place("scenery", new PathDistance(d, false), new Vector3(piece.Side, 0, 0), "$.scenery",
                ("kind", piece.Kind), ("height", piece.Height), ("width", piece.Width)));
        }
    }

    /// <summary>A placement of a catalogue item with the given parameters and the defaults for the rest.</summary>
    internal static Placement Place(string item, PathDistance at, Vector3 offset, string jsonPath, params (string Name, object Value)[] values)
    {
        var template = ItemCatalog.Find(item) ?? throw new InvalidOperationException($"no item \"{item}\" in the catalogue");
        var args = new ItemArgs();
        foreach (var p in template.Params)
            if (p.Default != null) args.Set(p.Name, p.Default);
        foreach (var (name, value) in values) args.Set(name, value);
        return new Placement { Template = template, At = at, Offset = offset, Args = args, JsonPath = jsonPath };
    }
}
