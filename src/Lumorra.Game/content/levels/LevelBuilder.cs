namespace Lumorra.Game.Content.Levels;

/// <summary>
/// Turns a read level into its template object: the root carries the ring type, the spline path and the
/// level's variables; under it the road and one group per placed item, set on the path at its distance,
/// turned to the direction of travel and moved by its offset.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Checks what depends on the path (distances, the finish line, item spots); adds every problem to the sink.</summary>
    public static void CheckAgainstPath(LevelDefinition def, ProblemSink sink) => CheckAgainstPath(def, PathOf(def), sink);

    /// <summary>The same check against a path already made from the definition (<see cref="PathOf"/>).</summary>
    public static void CheckAgainstPath(LevelDefinition def, SplinePath path, ProblemSink sink)
    {
        float length = path.Length;
        bool finish = false;
        foreach (var p in def.Items)
        {
            float d = p.At.Resolve(length);
            if (d > length + 1e-3f)
            {
                sink.Add(p.JsonPath + ".at", $"distance {p.At} is beyond the path (length {length:0.##})");
                continue;
            }
            if (p.Template.CarriesTag == Tags.Finish) finish = true;
            var spot = Spot(path, d, p.Offset);
            var wrong = p.Template.CheckSpot?.Invoke(spot, p.Args);
            if (wrong != null) sink.Add(p.JsonPath, wrong);
            p.Template.CheckInLevel?.Invoke(p, def, sink);
            if (p.Template.CheckArgs != null)
                foreach (var (param, problem) in p.Template.CheckArgs(p.Args)) sink.Add($"{p.JsonPath}.params.{param}", problem);
        }
        if (!finish) sink.Add("$.items", "no \"Finish\": place a \"finish\" item on the path");
        LevelLimits.CheckPlaces(def, path, sink);
    }

    /// <summary>Builds the template tree of a level that passed its checks.</summary>
    /// <param name="checkedPath">The path the checks were made on (<see cref="CheckedPathOf"/>): its object becomes the root, so the
    /// path is made once. It must come from this definition; one already built on is not taken again.</param>
    public static GameObject Build(LevelDefinition def, GameTheme theme, CheckedPath? checkedPath = null)
    {
        SplinePath path;
        GameObject root;
        if (checkedPath != null && checkedPath.Path.Transform.ChildCount == 0)
        {
            path = checkedPath.Path;
            root = path.GameObject;
            root.Name = $"Level_{def.Set}_{def.Order:00}";
        }
        else
        {
            root = GameObject.CreateTemplate($"Level_{def.Set}_{def.Order:00}");
            path = root.AddComponent<SplinePath>();
            path.SetPoints(def.Path, Space.Self, spacing: PathSpacing);
        }
        root.AddComponent<CurrentPlayerType>()._thisPlayerType = def.PlayerType;
        root.AddComponent<LevelsVariables>().breakableObjCount = def.BreakableObjCount;

        RoadBuilder.Build(root, path, def.RoadWidth, theme.Track);

        var items = Parts.Child(root, "Items");
        var built = new List<(Placement, GameObject)>(def.Items.Count);
        foreach (var p in def.Items)
        {
            var (place, rot) = Place(path, p);
            var itemRoot = Parts.Child(items, p.Template.Name);
            itemRoot.Transform.LocalPosition = place;
            itemRoot.Transform.LocalRotation = rot;
            p.Template.Build(new ItemBuild(itemRoot, p.Args, theme));
            built.Add((p, itemRoot));
            if (p.Template.RestsWhenFar) itemRoot.AddComponent<RestWhenFar>().Extent = Reach(itemRoot) + Roam(def, path, p, place);
        }
        HazardItems.AimLaunchers(built);
        return root;
    }

    /// <summary>Beyond what the item's parts reach where they are built, this much for what slides or is knocked away.</summary>
    const float RoamMargin = 40f;

    /// <summary>How far the item's parts reach from its root as built: each part's place plus its size.</summary>
    static float Reach(GameObject itemRoot)
    {
        var origin = itemRoot.Transform.Position;
        float reach = 0;
        foreach (var t in Descendants(itemRoot.Transform))
            reach = MathF.Max(reach, Vector3.Distance(t.Position, origin) + t.LossyScale.Length());
        return reach;
    }

    static IEnumerable<Transform> Descendants(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var d in Descendants(t.GetChild(i))) yield return d;
    }

    /// <summary>How far an item that follows a glide path strays from its place: to the path's farthest point.</summary>
    static float Roam(LevelDefinition def, SplinePath path, Placement p, Vector3 place)
    {
        float roam = RoamMargin;
        if (p.Template.GlidePathParam is not { } param || p.Template.FindParam(param) == null) return roam;
        string name = p.Args.Choice(param);
        var glide = def.Items.FirstOrDefault(o => o.Template.Name == "glidePath" && o.Args.Choice("name") == name);
        if (glide == null) return roam;
        var (at, rot) = Place(path, glide);
        foreach (var point in glide.Args.Points("points"))
            roam = MathF.Max(roam, Vector3.Distance(at + Vector3.Transform(point, rot), place) + RoamMargin);
        return roam;
    }

    /// <summary>Where a placement's root goes in the level's frame (on the path, moved by its offset) and how it is turned.</summary>
    static (Vector3 Position, Quaternion Rotation) Place(SplinePath path, Placement p)
    {
        var spot = Spot(path, Math.Min(p.At.Resolve(path.Length), path.Length), p.Offset);
        var rot = EulerMath.LookRotation(spot.Direction, Vector3.UnitY);
        return (spot.Point + Vector3.Transform(p.Offset, rot), rot);
    }

    public static Vector3 PlaceOf(SplinePath path, Placement p) => Place(path, p).Position;

    static PlacementSpot Spot(SplinePath path, float d, Vector3 offset) =>
        new(d, path.GetPointAtDistance(d), path.GetDirectionAtDistance(d), new Vector2(offset.X, offset.Y));

    /// <summary>The definition's path on a scratch template, for checks made before the level's own tree exists.</summary>
    public static SplinePath PathOf(LevelDefinition def) => BuildPath(def.Path);

    /// <summary>The same path, kept for <see cref="Build"/> to build the level on once its checks have passed.</summary>
    public static CheckedPath CheckedPathOf(LevelDefinition def) => new(PathOf(def));

    const string ScratchName = "pathCheck";

    /// <summary>
    /// Samples of a track's path, in units: straights are exact at any spacing, and on a quarter turn of radius 10
    /// a quarter-unit chord strays less than a thousandth of a unit, a tenth of the default's cost on long tracks.
    /// </summary>
    const float PathSpacing = 0.25f;

    static SplinePath BuildPath(Vector3[] points)
    {
        var scratch = GameObject.CreateTemplate(ScratchName);
        var path = scratch.AddComponent<SplinePath>();
        path.SetPoints(points, Space.Self, spacing: PathSpacing);
        return path;
    }
}

/// <summary>
/// A definition's path made on a scratch object for the checks that come before the level's tree
/// (<see cref="LevelBuilder.CheckedPathOf"/>): <see cref="LevelBuilder.Build"/> makes that object the level's root.
/// </summary>
public sealed record CheckedPath
{
    internal CheckedPath(SplinePath path) => Path = path;

    public SplinePath Path { get; }
}

/// <summary>The road under the path: flat slabs following the straight runs, short slabs around the curves.</summary>
static class RoadBuilder
{
    const float Step = 0.5f;
    /// <summary>A curve's slab turns at most this much (a step past it ends the slab): at the outer edge of a turn the
    /// gap between two slabs grows with the bend, and the overlap must still close it (9° left notches there).</summary>
    const float MaxBendDegrees = 5f;
    const float Thickness = 0.4f;

    public static void Build(GameObject root, SplinePath path, float width, ThemeMaterials mats)
    {
        var road = Parts.Child(root, "Road");
        float length = path.Length;
        float cosMax = MathF.Cos(MaxBendDegrees * MathF.PI / 180f);
        float start = 0;
        var startDir = path.GetDirectionAtDistance(0);
        for (float d = Step; ; d = MathF.Min(d + Step, length))
        {
            bool end = d >= length - 1e-4f;
            var dir = path.GetDirectionAtDistance(d);
            if (end || Vector3.Dot(dir, startDir) < cosMax)
            {
                Slab(road, path.GetPointAtDistance(start), path.GetPointAtDistance(d), width, mats, edges: d - start >= 6f);
                start = d;
                startDir = dir;
            }
            if (end) break;
        }
    }

    static void Slab(GameObject road, Vector3 a, Vector3 b, float width, ThemeMaterials mats, bool edges)
    {
        var along = b - a;
        float len = along.Length();
        if (len < 1e-3f) return;
        var rot = EulerMath.LookRotation(along, Vector3.UnitY);
        var mid = (a + b) * 0.5f + new Vector3(0, -Parts.PathHeight - Thickness / 2, 0);
        // The overlap closes the seams between the slabs of a curve, out to its outer edge.
        var slab = Parts.Box(road, "roadSlab", Tags.Untagged, mid, new Vector3(width, Thickness, len + 0.5f), mats.trackMat);
        slab.Transform.LocalRotation = rot;
        if (!edges) return;
        for (int side = -1; side <= 1; side += 2)
        {
            var edge = Parts.Box(road, "roadEdge", Tags.Untagged, mid + Vector3.Transform(new Vector3(side * (width / 2 - 0.15f), Thickness / 2 + 0.01f, 0), rot), new Vector3(0.18f, 0.03f, len), mats.trackEdgeMat);
            edge.Transform.LocalRotation = rot;
        }
    }
}
