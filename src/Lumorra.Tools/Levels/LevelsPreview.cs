/*
 * Turns level files into PNG plans, one file at a time. Run loads a track, passes its definition
 * and built template to Draw, and saves the canvas that comes back. Draw fixes the scale from the
 * path, paints the plan from the ground up, then calls DrawStrip and DrawLegend for the lower part
 * of the same canvas. Later strokes go over earlier ones, so the order of the drawing calls
 * decides what stays visible. The definition gives each item's kind and the template its place in
 * the plan, matched by index.
 */
using System.Globalization;

namespace Lumorra.Tools.Levels;

/// <summary>
/// <c>lumorra levels preview FILE… [--out DIR]</c>: each track's plan as a PNG beside its name. Above: the
/// path from above (start at the bottom, forward is up, left turns go left) with every item as a coloured
/// mark by kind, the progress markers, the turns and the finish. Below: a strip along the path, distance
/// across and ring size up, green where a size passes a hazard, red where it hits, with the pilot's size.
/// </summary>
public static class LevelsPreview
{
    const int Width = 1000, Margin = 40, StripHeight = 150;

    /// <summary>
    /// Returns 0 only when at least one file was given and nothing went wrong; an empty list gives
    /// 1. A file that fails is reported and counted, and the next one still gets its turn.
    /// </summary>
    public static int Run(IReadOnlyList<string> files, string outDir, TextWriter output)
    {
        try { Directory.CreateDirectory(outDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine($"{outDir}: $: cannot make the folder: {e.Message}");
            return 1;
        }
        int problems = 0;
        var theme = GameTheme.Create();
        foreach (var file in files)
        {
            var loaded = LevelLoader.Load(file, file, theme);
            // Each reported problem counts towards the exit code, whether or not the track is then
            // drawn.
            foreach (var p in loaded.Problems) { output.WriteLine(p); problems++; }
            if (!loaded.Ok) continue;
            // Only the bare name is kept: a/track1.json goes to track1.png in the output folder.
            var target = Path.Combine(outDir, Path.GetFileNameWithoutExtension(file) + ".png");
            try
            {
                // Drawing and saving share one try; the first catch reports failed writes, the
                // second failures while working out the picture, including those thrown by the
                // pilot's run in DrawStrip.
                Draw(loaded.Definition!, loaded.Template!).SavePng(target);
                output.WriteLine($"{file}: {target}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"{file}: $: cannot write {target}: {e.Message}");
                problems++;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or ArithmeticException)
            {
                output.WriteLine($"{file}: $: cannot draw the track: {e.Message}");
                problems++;
            }
        }
        return problems == 0 && files.Count > 0 ? 0 : 1;
    }

    /// <summary>The colour a kind of item is drawn in, and its name in the legend.</summary>
    static readonly (string Kind, uint Colour)[] s_kinds =
    {
        ("gate", 0x8E5CF7), ("posts", 0xFF9F1C), ("core", 0xE63946), ("enemy", 0xFF4FA3), ("breakable", 0x2EC4B6),
        ("grenade", 0x2D6A4F), ("launcher", 0xFFD166), ("conveyor", 0xA47148), ("coin", 0xF4C430), ("coinGroup", 0xF4C430),
        ("perfect", 0xFFFFFF), ("direction", 0x3A86FF), ("progress", 0xDDDDDD), ("finish", 0x111111),
        ("character", 0xF08080), ("crowd", 0xF08080), ("puck", 0xC0C0C0), ("scenery", 0x6C757D), ("living", 0xB388FF),
    };

    /// <summary>Scenery that moves by itself shares one mark.</summary>
    static readonly string[] s_living = { "glider", "glidePath", "spinner", "flowerGear", "balloon" };

    /// <summary>
    /// Moving scenery is first renamed to "living", so "balloon" gives 0xB388FF. A kind missing
    /// from the table comes out grey instead of failing.
    /// </summary>
    internal static uint ColourOf(string kind)
    {
        if (Array.IndexOf(s_living, kind) >= 0) kind = "living";
        foreach (var (k, c) in s_kinds) if (k == kind) return c;
        return 0x9E9E9E;
    }

    public static PlanCanvas Draw(LevelDefinition def, GameObject template)
    {
        var a = TrackAnalysis.Of(template);
        var path = a.Path;
        float length = path.Length;
        // Children of this node are paired with def.Items by index further down, so both must keep
        // the same order.
        var items = template.Transform.Find("Items")!;

        // The plan's frame: path and items, x across (−x to the left), z up.
        var samples = new List<Vector3>();
        // One sample per unit, so a sample's index is its distance. The end is added separately: a
        // length of 250.4 gives samples at 0 to 250 and one at 250.4.
        for (float d = 0; d <= length; d += 1f) samples.Add(path.GetPointAtDistance(d));
        samples.Add(path.GetPointAtDistance(length));
        // The frame is measured from the path alone; the 16 units on each side leave room for what
        // stands beside the road. They also keep both spans at 32 or more, so a dead straight
        // track does not divide by zero below.
        float minX = samples.Min(p => p.X) - 16, maxX = samples.Max(p => p.X) + 16;
        float minZ = samples.Min(p => p.Z) - 16, maxZ = samples.Max(p => p.Z) + 16;
        // Pixels per unit: the largest scale that fits 920 pixels across and 900 down, but no more
        // than 4. A straight track of 500 units has a frame of 32 by 532, so height decides and k
        // is about 1.69.
        float k = MathF.Min(4f, MathF.Min((Width - 2 * Margin) / (maxX - minX), 900f / (maxZ - minZ)));
        int planTop = 50, planHeight = (int)MathF.Ceiling((maxZ - minZ) * k);
        int stripTop = planTop + planHeight + 50;
        int height = stripTop + StripHeight + 120;
        var c = new PlanCanvas(Width, height, 0x1B1E2B);
        // Centres the plan: at that scale the 32 units take about 54 pixels, so ox is about 473.
        float ox = (Width - (maxX - minX) * k) / 2;
        // Z is flipped because rows count downwards: maxZ lands on planTop and the start of a
        // forward track near the bottom. Height (Y) is dropped.
        Vector2 Plan(Vector3 p) => new(ox + (p.X - minX) * k, planTop + (maxZ - p.Z) * k);

        c.Text(Margin, 14, $"{def.Name}  {def.Set} {def.Order}  {(def.PlayerType == playerType.squareRing ? "square" : "circle")} ring  {length:0} units", 0xFFFFFF, 3);
        c.Rect((int)ox, planTop, (int)(ox + (maxX - minX) * k), planTop + planHeight, 0x243B2F);

        // The road, lighter where it turns, with a tick and the distance every 100 units.
        for (int i = 1; i < samples.Count; i++)
        {
            // The index stands for the distance, except at the added end sample, where it is cut
            // to the length.
            float d = MathF.Min(i, length);
            // Compares the heading with the one a unit earlier; for unit vectors a dot product
            // above 0.9999 means a turn of less than about 0.8 degrees.
            bool straight = Vector3.Dot(path.GetDirectionAtDistance(d), path.GetDirectionAtDistance(MathF.Max(0, d - 1))) > 0.9999f;
            // At least 2 pixels wide, so that a narrow road on a small scale still shows.
            c.Line(Plan(samples[i - 1]), Plan(samples[i]), MathF.Max(2, def.RoadWidth * k), straight ? 0x4A4E69u : 0x7D8597u);
        }
        // The centre line is a pass of its own; drawn in the loop above, it would be partly
        // covered by the next wide road segment.
        for (int i = 1; i < samples.Count; i++) c.Line(Plan(samples[i - 1]), Plan(samples[i]), 1, 0x9AA0B4);
        for (int d = 100; d < length; d += 100)
        {
            var p = Plan(path.GetPointAtDistance(d));
            c.Text((int)p.X + 6, (int)p.Y - 4, d.ToString(CultureInfo.InvariantCulture), 0xC9CCD5, 1);
        }

        // Items, dressing first so that play items sit on top.
        var order = Enumerable.Range(0, Math.Min(def.Items.Count, items.ChildCount))
            .OrderBy(i => def.Items[i].Template.Name is "scenery" or "background" or "character" or "crowd" || Array.IndexOf(s_living, def.Items[i].Template.Name) >= 0 ? 0 : 1).ToList();
        // OrderBy is stable, so within the dressing and within the play items the level's own
        // order holds, and later items cover earlier ones.
        foreach (int i in order)
        {
            var kind = def.Items[i].Template.Name;
            if (kind is "background" or "colorFlow" or "bgLoop" or "glidePath") continue;
            var root = items.GetChild(i);
            var at = Plan(root.Position);
            // The item's own sideways axis, so bars drawn along it follow the item's rotation and
            // not the picture's edges.
            var across = Vector3.Transform(Vector3.UnitX, root.Rotation);
            switch (kind)
            {
                case "progress":
                    c.Line(Plan(root.Position - across * 2.5f), Plan(root.Position + across * 2.5f), 1, ColourOf(kind));
                    break;
                case "finish":
                    // Eight pieces of one unit, from -4 to 4, in alternating colours. For negative
                    // odd t the remainder is -1, which still counts as "not 0" and gives white.
                    for (int t = -4; t < 4; t++)
                        c.Line(Plan(root.Position + across * t), Plan(root.Position + across * (t + 1)), 4, t % 2 == 0 ? 0x111111u : 0xFFFFFFu);
                    break;
                case "scenery":
                    c.Rect((int)at.X - 2, (int)at.Y - 2, (int)at.X + 3, (int)at.Y + 3, ColourOf(kind));
                    break;
                case "coin" or "coinGroup":
                    c.Disc(at.X, at.Y, 2, ColourOf(kind));
                    break;
                case "conveyor":
                    c.Line(Plan(root.Position - across * 7), Plan(root.Position + across * 7), 3, ColourOf(kind));
                    break;
                default:
                    c.Disc(at.X, at.Y, kind is "direction" or "character" or "crowd" ? 3 : 4.5f, ColourOf(kind));
                    break;
            }
        }

        DrawStrip(c, def, template, a, stripTop);
        DrawLegend(c, stripTop + StripHeight + 60);
        return c;
    }

    /// <summary>
    /// Colours the strip pixel by pixel: a column stands for a stretch of path, a row for a ring
    /// size. The grid, the pilot's trace and the marks are then placed over and under it with the
    /// same X and Y mappings.
    /// </summary>
    static void DrawStrip(PlanCanvas c, LevelDefinition def, GameObject template, TrackAnalysis a, int top)
    {
        int left = 70, right = Width - Margin, w = right - left;
        float length = a.Length, lo = PlayerController.MinScale, hi = PlayerController.MaxScale;
        c.Text(Margin, top - 22, "ring size along the path: green passes, red hits, line = the pilot", 0xFFFFFF, 2);
        // The inverse of X. The strip is 890 pixels wide, so on a track of 445 units a column
        // covers half a unit.
        float DistanceAt(int px) => (px - left) / (float)w * length;
        int X(float d) => left + (int)MathF.Round(d / length * w);
        // The largest size sits on the top row and the smallest on the last, StripHeight - 1 rows
        // lower.
        int Y(float s) => top + (int)MathF.Round((hi - s) / (hi - lo) * (StripHeight - 1));

        for (int px = left; px < right; px++)
        {
            // The pad is two columns' worth of path, added at both ends of a hazard's span.
            float d0 = DistanceAt(px), d1 = DistanceAt(px + 1), pad = 2 * length / w;
            bool turning = Vector3.Dot(a.Path.GetDirectionAtDistance(d0), a.Path.GetDirectionAtDistance(d1 + 0.5f)) < 0.9999f;
            // Starts with every bit set and is narrowed by each hazard in reach, so only sizes
            // that clear all of them remain: 0110 and 0011 leave 0010. The separate flag tells a
            // column without hazards from one where every size passes.
            ulong covering = ulong.MaxValue;
            bool any = false;
            foreach (var h in a.Hazards)
                // Hazards are a few tenths of a unit deep: each is drawn at least five pixels wide.
                if (h.Span.From - pad <= d1 && h.Span.To + pad >= d0) { covering &= h.Clearing; any = true; }
            for (int py = top; py < top + StripHeight; py++)
            {
                // Turns the row back into a size, the reverse of Y; the bits of that size are then
                // tested against what is left in covering.
                float s = hi - (py - top) / (float)(StripHeight - 1) * (hi - lo);
                uint colour = !any ? (turning ? 0xCDE7FFu : 0xE9ECEFu) : (covering & TrackAnalysis.SizeMask(s)) != 0 ? 0x52B788u : 0xD62828u;
                c.Set(px, py, colour);
            }
        }
        foreach (var s in new[] { 1.0f, 1.5f, 2.0f, 2.5f })
        {
            for (int px = left; px < right; px += 3) c.Set(px, Y(s), 0x6C757D);
            c.Text(left - 28, Y(s) - 4, s.ToString("0.0", CultureInfo.InvariantCulture), 0xFFFFFF, 1);
        }
        // The pilot's size on one seed.
        var trace = new List<Vector2>();
        // The trace's X is read as distance and its Y as ring size. The seed is fixed, and fewer
        // than two points draw no line.
        PilotRun.Play(template, 1, steer: true, trace: trace);
        for (int i = 1; i < trace.Count; i++)
            c.Line(new Vector2(X(trace[i - 1].X), Y(trace[i - 1].Y)), new Vector2(X(trace[i].X), Y(trace[i].Y)), 2, 0x1D3557);

        // Marks under the strip: every play item by kind, the markers and the finish.
        int marks = top + StripHeight + 4;
        for (int i = 0; i < def.Items.Count; i++)
        {
            var kind = def.Items[i].Template.Name;
            if (kind is "scenery" or "background" or "colorFlow" or "bgLoop" or "glidePath" || Array.IndexOf(s_living, kind) >= 0) continue;
            // The place comes from the definition, resolved against the track's length, and not
            // from the built object as in the plan.
            int x = X(def.Items[i].At.Resolve(length));
            // Markers, directions and the finish go 14 pixels lower, so they do not hide a play
            // item at the same distance.
            int row = kind is "progress" or "direction" or "finish" ? 14 : 0;
            // The finish borrows the white of "perfect", since its own near-black would hardly
            // show on the dark background.
            c.Rect(x - 1, marks + row, x + 2, marks + row + 10, ColourOf(kind == "finish" ? "perfect" : kind));
        }
        // Unlike the labels on the plan, these include 0 and a length that is an exact multiple of
        // 100.
        for (int d = 0; d <= length; d += 100)
            c.Text(X(d) - 4, marks + 28, d.ToString(CultureInfo.InvariantCulture), 0xC9CCD5, 1);
    }

    static void DrawLegend(PlanCanvas c, int top)
    {
        int x = Margin, y = top;
        foreach (var (kind, colour) in s_kinds)
        {
            // These two have the same colours as "coin" and "character", whose entries stand for
            // them.
            if (kind == "coinGroup" || kind == "crowd") continue;
            // 14 pixels for the swatch, 8 per letter and a gap of 18: "gate" takes 64. An entry
            // that would pass the right margin starts a new row.
            int w = 14 + kind.Length * 8 + 18;
            if (x + w > Width - Margin) { x = Margin; y += 20; }
            c.Rect(x, y, x + 10, y + 10, colour == 0x111111 ? 0xFFFFFFu : colour);
            c.Text(x + 14, y, kind, 0xFFFFFF, 2);
            x += w;
        }
    }
}
