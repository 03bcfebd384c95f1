namespace Lumorra.Game.Content.Levels.Items;

public enum ParamKind
{
    Number, Integer, Bool, Choice, ChoiceList, Text,
    /// <summary>A list of [x, y, z] points (Min and Max bound how many).</summary>
    Points,
    /// <summary>A list of gradients, each a list of "#RRGGBB" colour keys in key order.</summary>
    Gradients,
}

/// <summary>One parameter an item template takes, with its type, default and allowed range.</summary>
public sealed record ItemParam(string Name, ParamKind Kind, string Doc)
{
    public object? Default { get; init; }
    /// <summary>A required parameter has no default: a placement must give it.</summary>
    public bool Required { get; init; }
    public double Min { get; init; } = double.NegativeInfinity;
    public double Max { get; init; } = double.PositiveInfinity;
    public string[] Choices { get; init; } = Array.Empty<string>();

    public static ItemParam Number(string name, float def, double min, double max, string doc) => new(name, ParamKind.Number, doc) { Default = def, Min = min, Max = max };
    public static ItemParam Integer(string name, int def, int min, int max, string doc) => new(name, ParamKind.Integer, doc) { Default = def, Min = min, Max = max };
    public static ItemParam Flag(string name, bool def, string doc) => new(name, ParamKind.Bool, doc) { Default = def };
    public static ItemParam Choice(string name, string def, string doc, params string[] choices) => new(name, ParamKind.Choice, doc) { Default = def, Choices = choices };
    /// <summary>A list of names, each one of <paramref name="choices"/>; the list may be empty (the item's own check decides).</summary>
    public static ItemParam ChoiceList(string name, string[] def, string doc, params string[] choices) => new(name, ParamKind.ChoiceList, doc) { Default = def, Choices = choices };
    /// <summary>A non-empty name the item's own check looks up (a clip, a path).</summary>
    public static ItemParam Text(string name, string def, string doc) => new(name, ParamKind.Text, doc) { Default = def };
    public static ItemParam RequiredInteger(string name, int min, int max, string doc) => new(name, ParamKind.Integer, doc) { Required = true, Min = min, Max = max };
    public static ItemParam RequiredChoice(string name, string doc, params string[] choices) => new(name, ParamKind.Choice, doc) { Required = true, Choices = choices };
    public static ItemParam RequiredPoints(string name, int min, int max, string doc) => new(name, ParamKind.Points, doc) { Required = true, Min = min, Max = max };
    public static ItemParam RequiredGradients(string name, string doc) => new(name, ParamKind.Gradients, doc) { Required = true, Min = 1 };
}

/// <summary>The checked parameter values of one placement (defaults filled in).</summary>
public sealed class ItemArgs
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public void Set(string name, object value) => _values[name] = value;
    public bool Has(string name) => _values.ContainsKey(name);
    public float Number(string name) => Convert.ToSingle(_values[name], System.Globalization.CultureInfo.InvariantCulture);
    public int Integer(string name) => (int)_values[name];
    public bool Flag(string name) => (bool)_values[name];
    public string Choice(string name) => (string)_values[name];
    public Vector3[] Points(string name) => (Vector3[])_values[name];
    /// <summary>Each gradient's colour keys, in key order.</summary>
    public Color[][] Gradients(string name) => (Color[][])_values[name];
    public string Text(string name) => (string)_values[name];
    public string[] List(string name) => (string[])_values[name];
}

/// <summary>Where a placement lands on the path, for item checks that depend on the track.</summary>
public readonly record struct PlacementSpot(float Distance, Vector3 Point, Vector3 Direction, Vector2 Offset)
{
    public bool OnForwardRun => Direction.Z > 0.999f;
    public bool OnLeftRun => Direction.X < -0.999f;
}

/// <summary>What an item builder gets: the item's root (already placed on the path), its arguments and the materials.</summary>
public sealed class ItemBuild(GameObject root, ItemArgs args, GameTheme theme)
{
    public GameObject Root { get; } = root;
    public ItemArgs Args { get; } = args;
    public GameTheme Theme { get; } = theme;
    public ThemeMaterials Mats => Theme.Track;
}

/// <summary>
/// A named, reusable piece of track. Defined once; a level places it by name at a distance along the path,
/// with an offset across it and its parameters. The builder makes the piece in its root's frame: +z along
/// the direction of travel, +x to the ring's right, +y up, origin on the path (the ring's centre).
/// </summary>
public sealed class ItemTemplate
{
    public required string Name { get; init; }
    public required string Doc { get; init; }
    public ItemParam[] Params { get; init; } = Array.Empty<ItemParam>();
    /// <summary>The tag the checker looks for on this item (e.g. "Finish"), if it stands for one.</summary>
    public string? CarriesTag { get; init; }
    public required Action<ItemBuild> Build { get; init; }
    /// <summary>An optional check against the track; returns what is wrong, or null.</summary>
    public Func<PlacementSpot, ItemArgs, string?>? CheckSpot { get; init; }
    /// <summary>An optional check against the rest of the level (items that refer to others); reports to the sink.</summary>
    public Action<Placement, LevelDefinition, ProblemSink>? CheckInLevel { get; init; }
    /// <summary>An optional check of the parameters against other content; yields (parameter, what is wrong).</summary>
    public Func<ItemArgs, IEnumerable<(string Param, string Problem)>>? CheckArgs { get; init; }

    /// <summary>False for an item that acts on the whole level or travels with the view (it never rests far from the ring).</summary>
    public bool RestsWhenFar { get; init; } = true;
    /// <summary>The parameter naming the glide path the item walks or glides around, if it can: it roams that far.</summary>
    public string? GlidePathParam { get; init; }

    /// <summary>Jointed figures the item builds (a character is one, a crowd its count): each costs far more to build and animate than a plain piece.</summary>
    public Func<ItemArgs, int>? Figures { get; init; }
    /// <summary>Pieces the item builds beyond its own (the coins of a group, the balls of a belt, crates, panels).</summary>
    public Func<ItemArgs, int>? ExtraPieces { get; init; }

    public ItemParam? FindParam(string name) => Array.Find(Params, p => p.Name == name);
}
