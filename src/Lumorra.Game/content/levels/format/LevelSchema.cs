/*
 * Builds the JSON Schema text against which an editor can check level files. Generate turns the
 * templates of ItemCatalog into conditional rules through ItemRule, hangs those rules on the
 * schema of one placement, and hangs the placement on the schema of the whole level. The nodes are
 * made afresh on each call, because a JsonNode can have only one parent, and no state is kept
 * between calls. Some limits and defaults come from LevelFormat, LevelReader and LevelLimits and
 * follow them by themselves; the other numbers and the descriptions are literals that have to be
 * changed by hand when the loading code changes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumorra.Game.Content.Levels.Format;

/// <summary>
/// The JSON Schema of level files, made from the item catalog so that the documented items and parameters
/// are exactly the ones the reader accepts. The shipped copy lives in content/levels/schema/level.schema.json.
/// </summary>
public static class LevelSchema
{
    /// <summary>
    /// Works from the inside out: item rules, then the placement that holds them, then the level
    /// that holds the placement. It takes no input, so the text changes only with the catalog, the
    /// constants it reads and the literals below.
    /// </summary>
    public static string Generate()
    {
        // This array becomes the placement's "allOf", so a placement is tested against all the
        // item rules, and those whose "if" names another item pass without effect.
        var items = new JsonArray();
        foreach (var t in ItemCatalog.All) items.Add(ItemRule(t));

        // The placement itself checks only what items have in common. Its "params" is any object
        // here, since the allowed names and values depend on the item and come from the matching
        // rule in "allOf". "item" must stay required: an "if" that tests a missing property counts
        // as met, so without the name all the rules would apply at once.
        var placement = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "One use of an item template: which item, where along the path, how far off the path, and its parameters. The item is turned to the direction of travel there: its +z points along the path, +x to the ring's right, +y up.",
            ["required"] = new JsonArray("item", "at"),
            ["additionalProperties"] = false,
            ["properties"] = new JsonObject
            {
                ["item"] = new JsonObject { ["description"] = "Name of an item template.", ["enum"] = new JsonArray(ItemCatalog.Names.Select(n => (JsonNode)n!).ToArray()) },
                ["at"] = new JsonObject
                {
                    ["description"] = "Where along the path: a distance in world units from the start (0 to the path's length), or a share of the length such as \"35%\".",
                    ["oneOf"] = new JsonArray(
                        new JsonObject { ["type"] = "number", ["minimum"] = 0 },
                        new JsonObject { ["type"] = "string", ["pattern"] = "^[0-9]+(\\.[0-9]+)?%$" }),
                },
                ["offset"] = new JsonObject
                {
                    ["description"] = "Shift from the path point: [right, up] or [right, up, ahead], in world units. The ring's centre rides on the path, so an offset decides which ring size touches the item (its rim spans about 0.35 to 0.5 × its size from the centre).",
                    ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 2, ["maxItems"] = 3,
                },
                ["params"] = new JsonObject { ["type"] = "object", ["description"] = "The item's parameters (see the item rules below); missing ones take their defaults." },
                ["note"] = new JsonObject { ["type"] = "string", ["description"] = "A designer's remark; ignored." },
            },
            ["allOf"] = items,
        };

        // The "oneOf" makes "path" and "runs" exclude each other: a level with both fails, and so
        // does one with neither. Because "additionalProperties" is false, a new level setting has
        // to be listed here or the schema rejects it, which is why even "$schema" has an entry.
        // The "every" of "living" has no default because LivingScenery works it out from the
        // track: with pieces from 40 on a path 300 long it is (280 − 40) / 6 = 40, and never below
        // 15.
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Lumorra level",
            ["description"] = "One ready-made track. The ring travels the spline path by itself (its centre on the path) at 14 units per second; the player only grows or shrinks it (0.7 to 3). `lumorra levels check` reports every problem as `file: json-path: what is wrong`.",
            ["type"] = "object",
            ["required"] = new JsonArray("name", "set", "order", "playerType", "items"),
            ["oneOf"] = new JsonArray(new JsonObject { ["required"] = new JsonArray("path") }, new JsonObject { ["required"] = new JsonArray("runs") }),
            ["additionalProperties"] = false,
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string", ["description"] = "Path of this schema, for editors." },
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "The track's name, for designers and reports." },
                ["set"] = new JsonObject { ["enum"] = new JsonArray("low", "medium", "high"), ["description"] = "The band of level numbers the track belongs to: levels 1..L take the low set, the next M the medium set, the next H the high set; past them medium or high at random. Every set needs at least one track." },
                ["order"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["description"] = "Place within its set (unique per set). Level n takes entry (n − 1) mod (size of the set)." },
                ["playerType"] = new JsonObject { ["enum"] = new JsonArray("circleRing", "squareRing", "triangleRing"), ["description"] = "The ring the track is built for; the game switches that ring on (\"triangleRing\" has no ring and switches nothing)." },
                ["breakableObjCount"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["default"] = 1, ["description"] = "Breakable objects the level asks for." },
                ["roadWidth"] = new JsonObject { ["type"] = "number", ["minimum"] = 1, ["maximum"] = 40, ["default"] = LevelFormat.DefaultRoadWidth, ["description"] = "Width of the road drawn 2.5 units below the path." },
                ["path"] = new JsonObject
                {
                    ["description"] = "Control points [x, y, z] of the spline path, in the track's own space (the start is usually [0, 2.5, 0]). Runs travel +z (\"forward\") or −x (\"left\"); a run stays straight when three of its points are in line, and the segment between two runs becomes a smooth curve (a quarter circle when its ends are square). A chord may never go −z or +x. Put a \"direction\" marker where each turn begins.",
                    ["type"] = "array", ["minItems"] = 2, ["maxItems"] = LevelLimits.MaxPathPoints,
                    ["items"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 3 },
                },
                ["runs"] = new JsonObject
                {
                    ["description"] = "The path as straight runs instead of control points: \"forward N\" (+z) and \"left N\" (−x) in turn, starting forward at [0, 2.5, 0], joined by quarter turns of \"turnRadius\". A \"direction\" marker is placed 1.5 units before each turn. Distances along the path count the turns too (a quarter turn of radius 10 is 15.71 long).",
                    ["type"] = "array", ["minItems"] = 1,
                    ["items"] = new JsonObject { ["type"] = "string", ["pattern"] = "^(forward|left) [0-9]+(\\.[0-9]+)?$" },
                },
                ["turnRadius"] = new JsonObject { ["type"] = "number", ["minimum"] = 4, ["maximum"] = 40, ["default"] = LevelReader.DefaultTurnRadius, ["description"] = "Radius of the quarter turns between runs." },
                ["markers"] = new JsonObject { ["type"] = "string", ["pattern"] = "^every [0-9]+%$", ["description"] = "Progress markers laid out by the loader: 0 % at the start, one every N % of the path's length, and 100 % on the finish line (N divides 100)." },
                ["scenery"] = new JsonObject
                {
                    ["type"] = "object", ["additionalProperties"] = false,
                    ["description"] = "Rows of scenery beside the road, laid out by the loader in a style's repeating pattern, both sides in turn; a spot that would come near the road (beside a turn) stays empty.",
                    ["properties"] = new JsonObject
                    {
                        ["style"] = new JsonObject { ["enum"] = new JsonArray(LevelReader.SceneryStyles.Select(n => (JsonNode)n!).ToArray()), ["default"] = "city", ["description"] = "\"city\" (glowing buildings, trees, rocks, pillars), \"park\" (trees, rocks and a low pavilion) or \"towers\" (tall buildings and pillars)." },
                        ["from"] = new JsonObject { ["type"] = "number", ["minimum"] = 0, ["default"] = 8, ["description"] = "Distance of the first piece." },
                        ["every"] = new JsonObject { ["type"] = "number", ["minimum"] = 6, ["default"] = 17, ["description"] = "Distance between pieces." },
                    },
                },
                ["finishCrowd"] = new JsonObject { ["type"] = "boolean", ["default"] = false, ["description"] = "Dancing crowds either side of the last stretch before the \"finish\" (given as a distance) and two characters beyond the line, facing the ring." },
                ["living"] = new JsonObject
                {
                    ["type"] = "object", ["additionalProperties"] = false,
                    ["description"] = "Living scenery laid out by the loader: a \"colorFlow\" for the buildings, a \"bgLoop\" skyline drifting beyond the first straight, and pieces that move by themselves beside the road, both sides in turn: first one of each kind (a glider on its glide path, a windmill, a flower gear, a wheel, a balloon, a snake head), then more in turn; a piece due near a turn moves on past it.",
                    ["properties"] = new JsonObject
                    {
                        ["from"] = new JsonObject { ["type"] = "number", ["minimum"] = 0, ["default"] = 40, ["description"] = "Distance of the first piece." },
                        ["every"] = new JsonObject { ["type"] = "number", ["minimum"] = 15, ["description"] = "Distance between pieces; without it one piece of each of the six kinds is spread over the track." },
                    },
                },
                ["skyline"] = new JsonObject { ["enum"] = new JsonArray("outer", "none"), ["default"] = "none", ["description"] = "\"outer\": a skyline panel beside the road on the side the track never turns to (its right)." },
                ["items"] = new JsonObject
                {
                    ["description"] = "Placements of item templates. A level needs a \"finish\" on its path; progress markers every 10 % feed the progress bar.",
                    ["type"] = "array", ["items"] = placement, ["maxItems"] = LevelLimits.MaxItems,
                },
            },
        };
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>
    /// Makes one "if item is this name, then its params look like this" rule. The parameter kinds
    /// are translated one by one into schema types, and required names are gathered on the way, as
    /// they affect the rule in two places.
    /// </summary>
    static JsonObject ItemRule(ItemTemplate t)
    {
        var props = new JsonObject();
        var required = new JsonArray();
        foreach (var p in t.Params)
        {
            // A new node for each parameter, filled in by the switch and attached to props at the
            // end of the loop.
            var ps = new JsonObject { ["description"] = p.Doc };
            switch (p.Kind)
            {
                case ParamKind.Bool: ps["type"] = "boolean"; break;
                case ParamKind.Choice: ps["enum"] = new JsonArray(p.Choices.Select(c => (JsonNode)c!).ToArray()); break;
                // For points, Min and Max count the points and don't bound their coordinates,
                // hence the casts to whole numbers. Each point is exactly three numbers.
                case ParamKind.Points:
                    ps["type"] = "array";
                    ps["items"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 3 };
                    ps["minItems"] = (int)p.Min;
                    ps["maxItems"] = (int)p.Max;
                    break;
                // A list of gradients, each a list of colours, with neither level empty. A colour
                // is "#" with six or eight hex digits: "#2A0C5C" and "#2A0C5C80" match, "#2A0"
                // does not.
                case ParamKind.Gradients:
                    ps["type"] = "array";
                    ps["minItems"] = 1;
                    ps["items"] = new JsonObject
                    {
                        ["type"] = "array", ["minItems"] = 1,
                        ["items"] = new JsonObject { ["type"] = "string", ["pattern"] = "^#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?$" },
                    };
                    break;
                // No minimum length is set, so an empty list passes the schema; a rule on the
                // number of entries belongs in the item's own CheckArgs, as with the hats and
                // tools of a character.
                case ParamKind.ChoiceList:
                    ps["type"] = "array";
                    ps["items"] = new JsonObject { ["enum"] = new JsonArray(p.Choices.Select(c => (JsonNode)c!).ToArray()) };
                    break;
                case ParamKind.Text: ps["type"] = "string"; ps["minLength"] = 1; break;
                // Takes the numeric kinds, and also any kind without a case above, which would
                // then be described as a number. A new ParamKind that isn't numeric therefore
                // needs its own case.
                default:
                    ps["type"] = p.Kind == ParamKind.Integer ? "integer" : "number";
                    // An infinite bound means no limit. It has to be left out, since JSON has no
                    // infinity and writing one would throw.
                    if (!double.IsInfinity(p.Min)) ps["minimum"] = p.Min;
                    if (!double.IsInfinity(p.Max)) ps["maximum"] = p.Max;
                    break;
            }
            // A parameter is either required or has a default in the schema, not both. Float
            // defaults are rounded to four places because widening to double shows the float's
            // error: 1.3f would be written as 1.2999999523162842 instead of 1.3. A default of a
            // type not listed here is written as null.
            if (p.Required) required.Add(p.Name);
            else ps["default"] = p.Default switch { bool b => b, int i => i, float f => Math.Round(f, 4), string s => s, string[] l => new JsonArray(l.Select(x => (JsonNode)x!).ToArray()), _ => null };
            props[p.Name] = ps;
        }
        // Closed to unknown names, so a misspelt parameter is reported, and an item without
        // parameters accepts only an empty "params".
        var paramsSchema = new JsonObject { ["type"] = "object", ["additionalProperties"] = false, ["properties"] = props };
        // Added only when it has entries, so that items with optional parameters alone carry no
        // empty "required" list.
        if (required.Count > 0) paramsSchema["required"] = required;
        var then = new JsonObject { ["properties"] = new JsonObject { ["params"] = paramsSchema } };
        // The rule under "properties" is tested only when "params" is present, so the list of
        // required names alone would not catch a placement that leaves "params" out. A
        // "facingVolume" needs its "tag", so it must have "params" too.
        if (required.Count > 0) then["required"] = new JsonArray("params");
        // The "if" compares the placement's "item" with this template's name. For a placement of
        // "puck" only the rule whose constant is "puck" goes on to its "then".
        return new JsonObject
        {
            ["description"] = $"\"{t.Name}\": {t.Doc}",
            ["if"] = new JsonObject { ["properties"] = new JsonObject { ["item"] = new JsonObject { ["const"] = t.Name } } },
            ["then"] = then,
        };
    }
}
