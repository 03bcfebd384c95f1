namespace Lumorra.Game.Content.Levels.Format;

/// <summary>The three bands of ready-made tracks, in the order the level numbers reach them.</summary>
public enum LevelSet { low, medium, high }

/// <summary>A level file after reading: every field present and of the right type.</summary>
public sealed class LevelDefinition
{
    public required string File { get; init; }
    public required string Name { get; init; }
    public required LevelSet Set { get; init; }
    public required int Order { get; init; }
    public required playerType PlayerType { get; init; }
    public int BreakableObjCount { get; init; } = 1;
    public float RoadWidth { get; init; } = LevelFormat.DefaultRoadWidth;
    public required Vector3[] Path { get; init; }
    /// <summary>Where the turns of a track given as runs begin, for the direction markers made from them.</summary>
    public IReadOnlyList<TurnStart> Turns { get; init; } = Array.Empty<TurnStart>();
    /// <summary>What the track asks the loader to lay out for it: progress markers, scenery rows, the skyline.</summary>
    public TrackDressing Dressing { get; init; } = TrackDressing.None;
    /// <summary>The placements: the file's own items, then (after expansion) the ones its settings made.</summary>
    public required IReadOnlyList<Placement> Items { get; init; }

    /// <summary>This definition with other placements.</summary>
    public LevelDefinition WithItems(IReadOnlyList<Placement> items) => new()
    {
        File = File, Name = Name, Set = Set, Order = Order, PlayerType = PlayerType, BreakableObjCount = BreakableObjCount,
        RoadWidth = RoadWidth, Path = Path, Turns = Turns, Dressing = Dressing, Items = items,
    };
}

/// <summary>A turn of a track given as runs: where along the path it begins and the orientation mode it leads into.</summary>
public readonly record struct TurnStart(float Distance, string Mode, string JsonPath);

/// <summary>Rows of scenery beside the road: a style's repeating pattern from a distance on, one every so many units.</summary>
public sealed record SceneryRows(string Style, float From, float Every);

/// <summary>The repeated dressing of a track, laid out by the loader from a few settings.</summary>
/// <summary>Living scenery beside the road: a piece that moves by itself every so many units from a distance on (0: six spread over the track).</summary>
public sealed record LivingRows(float From, float Every);

public sealed record TrackDressing(int? MarkerEvery, SceneryRows? Scenery, bool SkylineOuter, bool FinishCrowd = false, LivingRows? Living = null)
{
    public static readonly TrackDressing None = new(null, null, false);
}

/// <summary>Where along the path a placement sits: a distance in world units, or a share of the path's length.</summary>
public readonly record struct PathDistance(float Value, bool IsPercent)
{
    public float Resolve(float pathLength) => IsPercent ? Value / 100f * pathLength : Value;
    public override string ToString() => IsPercent ? $"{Value:0.##}%" : Value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One use of an item template in a level.</summary>
public sealed class Placement
{
    public required ItemTemplate Template { get; init; }
    public required PathDistance At { get; init; }
    /// <summary>Across the path: x to the ring's right, y up, z further along the direction of travel.</summary>
    public Vector3 Offset { get; init; }
    public required ItemArgs Args { get; init; }
    /// <summary>The placement's JSON path, for reports ("$.items[4]").</summary>
    public required string JsonPath { get; init; }
}

public static class LevelFormat
{
    public const float DefaultRoadWidth = 6f;
}
