/*
 * Draws the editor's panels into the shared _sketch and acts on clicks in the same pass: a control
 * paints its rectangle, tests the mouse against it and reports a press at once. Frame calls Draw
 * after the keys and the checker and before PlanInput, which handles clicks on the plan. Edits go
 * to Doc, whose editing methods return an error text or null for Apply. Doc changes at once while
 * Result follows when a check is done, so the panels mix fresh and slightly older data.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumorra.Tools.Editor;

/// <summary>The editor's panels, drawn and clicked in one pass (immediate mode).</summary>
public sealed partial class EditorApp
{
    const uint Panel = 0x1B1E2B, PanelLine = 0x3A3F55, TextColour = 0xE8EAF0, Dim = 0x9AA0B4, Accent = 0x4CC9F0, Bad = 0xFF5A5F, Good = 0x52B788;
    const float Small = 10, Normal = 12, Big = 16;

    /// <summary>
    /// request arrives holding what Keys chose, and a press on a play button in the side panel
    /// replaces it. The side panel comes after the plan and the strip, so an edit made there shows
    /// in those two from the next frame.
    /// </summary>
    void Draw(EditorInput input, EditorLayout l, ref EditorRequest request)
    {
        var s = _sketch;
        s.Rect(0, 0, l.View.X, 100_000, Panel);
        s.Rect(l.View.Right, 0, 100_000, 100_000, Panel);
        Header(l.Header);
        PaletteButtons(input, l.Palette);
        Plan(l.Plan);
        Strip(l.Strip);
        SidePanel(input, l.Side, ref request);
        // The 3-D view's caption.
        s.Rect(l.View.X, l.View.Y, l.View.W, 22, 0xA0101018);
        s.Text(l.View.X + 6, l.View.Y + 5, $"3-D VIEW AT {Fmt(Cursor)}   F5 PLAY HERE   SHIFT+F5 FROM START   F6 PILOT", Small, TextColour);
    }

    void Header(Rect r)
    {
        var s = _sketch;
        s.Text(r.X + 6, r.Y + 7, $"{Doc.DisplayName}{(Doc.Dirty ? " *" : "")}{(Doc.ReadOnly ? "  READ-ONLY" : "")}", Big, Doc.ReadOnly ? Bad : TextColour);
    }

    void PaletteButtons(EditorInput input, Rect r)
    {
        // Five columns have four gaps of 2 pixels: a palette 192 wide gives (192 - 8) / 5 = 36.8.
        // PaletteButton repeats this arithmetic and that of the button's place, so a change here
        // has to be made there too.
        float w = (r.W - (EditorLayout.PaletteColumns - 1) * 2) / EditorLayout.PaletteColumns;
        for (int i = 0; i < Kinds.Length; i++)
        {
            var kind = Kinds[i];
            var b = new Rect(r.X + i % EditorLayout.PaletteColumns * (w + 2), r.Y + i / EditorLayout.PaletteColumns * (EditorLayout.ButtonHeight + 2), w, EditorLayout.ButtonHeight);
            bool on = Palette == kind;
            if (Button(input, b, kind, on ? 0x3D5A80u : 0x2A2F45u, on)) Palette = kind;
            if (kind != SelectTool) _sketch.Rect(b.X + 2, b.Y + 2, 4, b.H - 4, LevelsPreview.ColourOf(kind));
        }
    }

    /// <summary>
    /// True in the frame of the press, not of the release, while the mouse is in r. Rect.Contains
    /// leaves out the right and bottom edges, so two buttons that touch cannot both be hit.
    /// </summary>
    bool Button(EditorInput input, Rect r, string label, uint fill = 0x2A2F45, bool on = false)
    {
        bool hover = r.Contains(input.Mouse);
        _sketch.Rect(r.X, r.Y, r.W, r.H, hover ? Lighter(fill) : fill);
        if (on) _sketch.Frame(r.X, r.Y, r.W, r.H, 1, Accent);
        _sketch.Text(r.X + 9, r.Y + (r.H - Small) / 2, Clip(label, r.W - 10, Small), Small, TextColour);
        return hover && input.Pressed;
    }

    /// <summary>
    /// Adds 24 to each colour byte and stops at 255, so that no byte carries into its neighbour:
    /// 0x2A2F45 becomes 0x42475D. Bits above the lower 24 are dropped.
    /// </summary>
    static uint Lighter(uint c) => (uint)(Math.Min(255, (int)(c >> 16 & 0xFF) + 24) << 16 | Math.Min(255, (int)(c >> 8 & 0xFF) + 24) << 8 | Math.Min(255, (int)(c & 0xFF) + 24));

    /// <summary>
    /// Estimates 0.62 of the size per character instead of measuring: 100 pixels at size 10 hold
    /// 16, so a text of 17 is cut to 15 and an ellipsis. One character stays however narrow the
    /// room.
    /// </summary>
    static string Clip(string text, float width, float size)
    {
        int max = Math.Max(1, (int)(width / (size * 0.62f)));
        return text.Length <= max ? text : text[..Math.Max(1, max - 1)] + "…";
    }

    // ------------------------------------------------------------------ plan

    void Plan(Rect r)
    {
        var s = _sketch;
        s.Rect(r.X, r.Y, r.W, r.H, 0x243B2F);
        var a = Result.Analysis;
        if (a == null)
        {
            s.Text(r.X + 8, r.Y + 8, "the track cannot be built: see the problems", Normal, Bad);
            return;
        }
        s.Clip(r.X, r.Y, r.W, r.H);
        var samples = Samples();
        // _zoom multiplies world units into pixels, as in ToScreen: a road 6 wide at zoom 1.5 is 9
        // pixels, and it stays at least 2 when zoomed far out.
        float road = MathF.Max(2, (Result.Definition?.RoadWidth ?? 6) * _zoom);
        for (int i = 1; i < samples.Length; i++)
            s.Line(ToScreen(r, samples[i - 1]), ToScreen(r, samples[i]), road, Turning(i) ? 0x7D8597u : 0x4A4E69u);
        for (int d = 100; d < a.Length; d += 100)
        {
            var p = ToScreen(r, a.Path.GetPointAtDistance(d));
            s.Text(p.X + road / 2 + 4, p.Y - 5, d.ToString(CultureInfo.InvariantCulture), Small, 0xC9CCD5);
        }

        // What the settings lay out (markers, scenery), dim under the file's own items.
        var def = Result.Definition;
        // One index serves both def.Items and the children of "Items", so the two have to be in
        // the same order, with the file's own items first.
        var items = Result.Template?.Transform.Find("Items");
        if (def != null && items != null)
            for (int i = Doc.ItemCount; i < def.Items.Count && i < items.ChildCount; i++)
            {
                var kind = def.Items[i].Template.Name;
                if (kind is "background" or "colorFlow" or "bgLoop" or "glidePath") continue;
                var p = ToScreen(r, items.GetChild(i).Position);
                s.Rect(p.X - 1.5f, p.Y - 1.5f, 3, 3, kind == "progress" ? 0xDDDDDDu : 0x6C757Du);
            }

        // Problems: a red ring where each one is.
        foreach (var p in Result.Problems)
        {
            // A problem without a distance appears in the side panel's list alone; one past the
            // end, such as 520 on a track of 500, is drawn at the end.
            if (p.Distance is not { } d) continue;
            var at = ToScreen(r, a.Path.GetPointAtDistance(Math.Clamp(d, 0, a.Length)));
            s.Disc(at.X, at.Y, 10, 0xB0FF5A5F);
        }

        float dot = Math.Clamp(0.7f * _zoom, 3, 9);
        for (int i = 0; i < Doc.ItemCount; i++)
        {
            var kind = Doc.ItemKind(i);
            if (!Pickable(kind)) continue;
            // ItemWorld reads the distance from Doc, so a dragged dot moves without waiting for
            // the next check.
            var p = ToScreen(r, ItemWorld(i));
            if (i == Selected) s.Disc(p.X, p.Y, dot + 3, 0xFFFFFF);
            if (kind == "finish") s.Rect(p.X - dot * 1.5f, p.Y - 2, dot * 3, 4, 0xFFFFFF);
            else s.Disc(p.X, p.Y, kind is "coin" or "coinGroup" ? dot * 0.6f : dot, LevelsPreview.ColourOf(kind));
        }

        // The cursor: a bar across the road where the view stands.
        var c = a.Path.GetPointAtDistance(Math.Clamp(Cursor, 0, a.Length));
        var dir = a.Path.GetDirectionAtDistance(Math.Clamp(Cursor, 0, a.Length));
        // Swapping X and Z and negating one gives the direction across the road. At 0.8 of the
        // width to each side, a level road of 6 gets a bar of 9.6, which sticks out over both
        // edges.
        var across = new Vector3(dir.Z, 0, -dir.X) * ((Result.Definition?.RoadWidth ?? 6) * 0.8f);
        s.Line(ToScreen(r, c - across), ToScreen(r, c + across), 3, Accent);
        s.Unclip();
        s.Text(r.X + 6, r.Bottom - 14, "wheel: zoom   drag: pan or move an item   click the road: place", Small, Dim);
    }

    /// <summary>
    /// Whether the path bends where the segment ending at each sample begins. Kept for the result
    /// in _turned and rebuilt when Result changes, as the plan and the strip ask for the samples in
    /// every frame.
    /// </summary>
    bool[] _turning = Array.Empty<bool>();
    CheckedTrack? _turned;

    bool Turning(int sample)
    {
        if (_turned != Result)
        {
            _turned = Result;
            var s = Samples();
            _turning = new bool[s.Length];
            // A bend needs three points, so samples 0 and 1 stay false. 0.9999 is the cosine of
            // about 0.8 degrees: with points 2 units apart, a curve with a radius above about 141
            // counts as straight. When the path's length is an even number, Samples ends on the
            // same point twice; that zero step normalizes to NaN, and the comparison gives false.
            for (int i = 2; i < s.Length; i++)
                _turning[i] = Vector3.Dot(Vector3.Normalize(s[i] - s[i - 1]), Vector3.Normalize(s[i - 1] - s[i - 2])) < 0.9999f;
        }
        return sample < _turning.Length && _turning[sample];
    }

    // ------------------------------------------------------------------ strip

    void Strip(Rect r)
    {
        var s = _sketch;
        var a = Result.Analysis;
        s.Rect(r.X, r.Y, r.W, r.H, 0xE9ECEF);
        s.Text(r.X, r.Y - 13, "ring size: green passes, red hits, blue: turns, line: the pilot", Small, Dim);
        if (a == null || a.Length <= 0) return;
        float lo = PlayerController.MinScale, hi = PlayerController.MaxScale, len = a.Length;
        float X(float d) => r.X + d / len * r.W;
        float Y(float size) => r.Y + (hi - size) / (hi - lo) * r.H;
        var samples = Samples();
        // One sample step is 2 units, and sample i ends the segment that starts at i * 2 - 2:
        // sample 5 shades 8 to 10.
        float bw = MathF.Max(1, 2 / len * r.W);
        for (int i = 1; i < samples.Length; i++)
            if (Turning(i)) s.Rect(X(i * 2 - 2), r.Y, bw, r.H, 0xCDE7FF);
        float rowH = r.H / (TrackAnalysis.SizeCount - 1);
        foreach (var h in a.Hazards)
        {
            float x0 = X(h.Span.From), w = MathF.Max(3, X(h.Span.To) - x0);
            // Runs of sizes with the same outcome, one rectangle each.
            int start = 0;
            // Bit k of Clearing tells whether SizeAt(k) passes. The loop goes one past the last
            // size to close the final run: with 10 sizes and bits 0 to 3 set, k = 4 draws 0 to 3
            // in green and k = 10 draws 4 to 9 in red.
            for (int k = 1; k <= TrackAnalysis.SizeCount; k++)
            {
                bool prev = (h.Clearing & 1UL << start) != 0;
                if (k < TrackAnalysis.SizeCount && ((h.Clearing & 1UL << k) != 0) == prev) continue;
                // Half a row is added at both ends so that neighbouring runs meet; what would
                // stick out of the strip is cut off at its edges.
                float y0 = Y(TrackAnalysis.SizeAt(k - 1)) - rowH / 2, y1 = Y(TrackAnalysis.SizeAt(start)) + rowH / 2;
                s.Rect(x0, MathF.Max(r.Y, y0), w, MathF.Min(r.Bottom, y1) - MathF.Max(r.Y, y0), prev ? Good : 0xD62828);
                start = k;
            }
        }
        foreach (var p in Result.Problems)
            if (p.Distance is { } d) s.Rect(X(d) - 1, r.Y - 3, 3, 5, Bad);
        // The pilot's plan, and the cursor.
        var pl = Result.PilotLine;
        for (int i = 1; i < pl.Count; i++)
            s.Line(new Vector2(X(pl[i - 1].X), Y(pl[i - 1].Y)), new Vector2(X(pl[i].X), Y(pl[i].Y)), 2, 0x1D3557);
        s.Rect(X(Math.Clamp(Cursor, 0, len)) - 1, r.Y, 2, r.H, Accent);
        foreach (var size in new[] { 1.0f, 2.0f, 3.0f })
            s.Text(r.X + 2, Y(size) - 5, size.ToString("0.0", CultureInfo.InvariantCulture), Small, 0x6C757D);
    }

    // ------------------------------------------------------------------ side panel

    float _y;

    void SidePanel(EditorInput input, Rect r, ref EditorRequest request)
    {
        var s = _sketch;
        // Starts over each frame; a row draws at _y and then moves it down by its own height, so
        // the order of the calls is the layout.
        _y = r.Y + 6;
        float bw = (r.W - 8) / 3;
        if (Button(input, new Rect(r.X, _y, bw, 20), "PLAY HERE (F5)", 0x2D6A4F)) request = EditorRequest.TestPlay;
        if (Button(input, new Rect(r.X + bw + 4, _y, bw, 20), "FROM START", 0x2D6A4F)) request = EditorRequest.TestPlayFromStart;
        if (Button(input, new Rect(r.X + 2 * (bw + 4), _y, bw, 20), "PILOT (F6)", 0x2D6A4F)) request = EditorRequest.PilotPlay;
        _y += 24;
        if (Button(input, new Rect(r.X, _y, bw, 20), "SAVE (CTRL+S)")) Save();
        if (Button(input, new Rect(r.X + bw + 4, _y, bw, 20), "UNDO (CTRL+Z)")) Undo();
        if (Button(input, new Rect(r.X + 2 * (bw + 4), _y, bw, 20), "REDO (CTRL+Y)")) Redo();
        _y += 26;
        s.Text(r.X, _y, Clip(_status, r.W, Small), Small, Accent);
        _y += 16;

        if (!Doc.ReadOnly)
        {
            if (Selected >= 0) ItemPanel(input, r);
            else
            {
                s.Text(r.X, _y, Palette == SelectTool ? "click an item to select it, or pick a kind to place" : $"click the road to place a {Palette}", Small, Dim);
                _y += 18;
            }
            TrackPanel(input, r);
        }
        ProblemList(input, r);
    }

    void Title(Rect r, string text)
    {
        _sketch.Rect(r.X, _y, r.W, 1, PanelLine);
        _y += 4;
        _sketch.Text(r.X, _y, text, Normal, TextColour);
        _y += 17;
    }

    /// <summary>A row "name  value  [−] [+]"; returns −1 or +1 when a step button was pressed.</summary>
    int Stepper(EditorInput input, Rect r, string name, string value)
    {
        _sketch.Text(r.X, _y + 4, Clip(name, r.W * 0.4f, Small), Small, Dim);
        _sketch.Text(r.X + r.W * 0.42f, _y + 4, Clip(value, r.W * 0.3f, Small), Small, TextColour);
        int step = 0;
        if (Button(input, new Rect(r.Right - 52, _y, 24, 18), "-")) step = -1;
        if (Button(input, new Rect(r.Right - 26, _y, 24, 18), "+")) step = 1;
        _y += 20;
        return step;
    }

    /// <summary>A row "name  [value]" where a click on the value changes it (cycles or toggles).</summary>
    bool Choice(EditorInput input, Rect r, string name, string value)
    {
        _sketch.Text(r.X, _y + 4, Clip(name, r.W * 0.4f, Small), Small, Dim);
        bool hit = Button(input, new Rect(r.X + r.W * 0.42f, _y, r.W * 0.58f, 18), value);
        _y += 20;
        return hit;
    }

    void ItemPanel(EditorInput input, Rect r)
    {
        int i = Selected;
        var kind = Doc.ItemKind(i);
        Title(r, $"{kind.ToUpperInvariant()}  (item {i})");
        float stepBig = input.Shift ? 10 : 1;
        float len = Result.Length;
        // Cursor is read back from the document, so it follows the item to where it really is,
        // also when the move was refused.
        if (Stepper(input, r, "at", Fmt(Doc.ItemAt(i, len))) is int m and not 0) { Apply(Doc.MoveItem(i, Doc.ItemAt(i, len) + m * TrackDocument.Snap * stepBig)); Cursor = Doc.ItemAt(i, len); }
        var (ox, oy) = Doc.ItemOffset(i);
        if (Stepper(input, r, "across (right +)", Fmt(ox)) is int ax and not 0) Apply(Doc.SetOffset(i, ox + ax * 0.25f * stepBig, oy));
        if (Stepper(input, r, "up", Fmt(oy)) is int ay and not 0) Apply(Doc.SetOffset(i, ox, oy + ay * 0.25f * stepBig));
        var t = ItemCatalog.Find(kind);
        foreach (var p in t?.Params ?? Array.Empty<ItemParam>())
        {
            var written = Doc.ItemParam(i, p.Name);
            switch (p.Kind)
            {
                case ParamKind.Number or ParamKind.Integer:
                    double v = written != null ? TrackDocument.D(written) : Convert.ToDouble(p.Default ?? 0, CultureInfo.InvariantCulture);
                    // The step fits the range: 0..3 goes by 0.05, 0..40 by 0.5, wider ones by 5.
                    // The new value is held in the range, so 2.98 + 0.05 in 0..3 gives 3, and
                    // rounded to two decimals so that repeated steps leave no stray digits.
                    double step = p.Kind == ParamKind.Integer ? 1 : p.Max - p.Min <= 4 ? 0.05 : p.Max - p.Min <= 40 ? 0.5 : 5;
                    string label = Fmt(v) + (written == null ? " (default)" : "");
                    if (Stepper(input, r, $"{p.Name} {Fmt(p.Min)}..{Fmt(p.Max)}", label) is int k and not 0)
                        Apply(Doc.SetParam(i, p.Name, JsonValue.Create(Math.Round(Math.Clamp(v + k * step * stepBig, p.Min, p.Max), 2))));
                    break;
                case ParamKind.Bool:
                    // A written value counts as on only when it is JSON true. The click writes the
                    // opposite out, even where that equals the default.
                    bool on = written != null ? written.GetValueKind() == System.Text.Json.JsonValueKind.True : p.Default is true;
                    if (Choice(input, r, p.Name, on ? "on" : "off")) Apply(Doc.SetParam(i, p.Name, JsonValue.Create(!on)));
                    break;
                case ParamKind.Choice:
                    string cur = written != null ? (string?)written ?? "" : p.Default as string ?? "";
                    // A value not in the list has index -1, so a click goes to the first choice,
                    // as it does from the last one. The length test keeps % from dividing by zero.
                    if (Choice(input, r, p.Name, cur) && p.Choices.Length > 0)
                        Apply(Doc.SetParam(i, p.Name, JsonValue.Create(p.Choices[(Array.IndexOf(p.Choices, cur) + 1) % p.Choices.Length])));
                    break;
                default:
                    _sketch.Text(r.X, _y + 4, Clip($"{p.Name}: {(written == null ? "default" : "as written")} (edit it in the file)", r.W, Small), Small, Dim);
                    _y += 18;
                    break;
            }
        }
        // Comes last because the rows above still use i, which after a removal stands for another
        // item or none.
        if (Button(input, new Rect(r.X, _y, 120, 20), "DELETE (DEL)", 0x6B2737)) DeleteSelected();
        _y += 26;
    }

    /// <summary>
    /// TrackPanel finds the current label here by its text and parses the number back out of it, so
    /// new entries need the form "every N%".
    /// </summary>
    static readonly string[] s_markerChoices = { "none", "every 10%", "every 20%", "every 25%", "every 50%" };
    static readonly string[] s_sceneryChoices = { "city", "park", "towers", "none" };

    void TrackPanel(EditorInput input, Rect r)
    {
        Title(r, "TRACK");
        _sketch.Text(r.X, _y + 2, Clip($"\"{Doc.Name}\"   {Fmt(Result.Length)} units, {Doc.ItemCount} items", r.W, Small), Small, TextColour);
        _y += 18;
        var sets = Enum.GetNames<LevelSet>();
        if (Choice(input, r, "set", Doc.Set)) Apply(Doc.SetSetAndOrder(sets[(Array.IndexOf(sets, Doc.Set) + 1) % sets.Length], Doc.Order));
        if (Stepper(input, r, "order", Doc.Order.ToString(CultureInfo.InvariantCulture)) is int o and not 0) Apply(Doc.SetSetAndOrder(Doc.Set, Doc.Order + o));
        var rings = Enum.GetNames<playerType>();
        if (Choice(input, r, "ring", Doc.PlayerType)) Apply(Doc.SetPlayerType(rings[(Array.IndexOf(rings, Doc.PlayerType) + 1) % rings.Length]));
        // These settings are read from the last check, not from Doc, so the rows change when the
        // next result arrives rather than on the click. Without a definition they show none or
        // off.
        var dressing = Result.Definition?.Dressing;
        string scenery = dressing?.Scenery?.Style ?? "none";
        if (Choice(input, r, "scenery", scenery))
        {
            var next = s_sceneryChoices[(Array.IndexOf(s_sceneryChoices, scenery) + 1) % s_sceneryChoices.Length];
            Apply(Doc.SetScenery(next == "none" ? null : next));
        }
        string markers = dressing?.MarkerEvery is int every ? $"every {every}%" : "none";
        if (Choice(input, r, "markers", markers))
        {
            // A marker step outside the list gives -1, so the click goes to "none", which passes
            // null. Otherwise [6..^1] cuts off "every " and "%": "every 25%" gives 25.
            int idx = Array.IndexOf(s_markerChoices, markers);
            var next = s_markerChoices[(idx + 1) % s_markerChoices.Length];
            Apply(Doc.SetMarkers(next == "none" ? null : int.Parse(next[6..^1], CultureInfo.InvariantCulture)));
        }
        bool crowd = dressing?.FinishCrowd ?? false, skyline = dressing?.SkylineOuter ?? false, living = dressing?.Living != null;
        if (Choice(input, r, "finish crowd", crowd ? "on" : "off")) Apply(Doc.SetFinishCrowd(!crowd));
        if (Choice(input, r, "skyline", skyline ? "outer" : "none")) Apply(Doc.SetSkyline(!skyline));
        if (Choice(input, r, "living scenery", living ? "on" : "off")) Apply(Doc.SetLiving(!living));
        var runs = Doc.Runs;
        float big = input.Shift ? 10 : 1;
        for (int k = 0; k < runs.Count; k++)
            if (Stepper(input, r, $"run {k + 1} {runs[k].Mode}", Fmt(runs[k].Length)) is int d and not 0) Apply(Doc.SetRunLength(k, runs[k].Length + d * big));
        float bw = (r.W - 4) / 2;
        if (Button(input, new Rect(r.X, _y, bw, 20), "ADD RUN")) Apply(Doc.AddRun(60));
        if (Button(input, new Rect(r.X + bw + 4, _y, bw, 20), "REMOVE LAST RUN")) Apply(Doc.RemoveLastRun());
        _y += 26;
    }

    void ProblemList(EditorInput input, Rect r)
    {
        // Problems found on opening are wrapped with no distance and item -1, so their rows can be
        // read but a click on them does nothing.
        var problems = Doc.ReadOnly
            ? Doc.OpenProblems.Select(p => new EditorProblem(p.JsonPath, p.Message, null, -1)).ToList()
            : Result.Problems;
        Title(r, problems.Count == 0 ? "NO PROBLEMS: PLAYABLE" : $"PROBLEMS ({problems.Count}): NOT PLAYABLE IN THE MAP");
        foreach (var p in problems)
        {
            if (_y > r.Bottom - 30) { _sketch.Text(r.X, _y, "…", Small, Dim); break; }
            string where = p.Distance is { } d ? $"at {Fmt(d)}: " : "";
            var row = new Rect(r.X, _y, r.W, 26);
            bool hover = row.Contains(input.Mouse);
            if (hover) _sketch.Rect(row.X, row.Y, row.W, row.H, 0x2A2F45);
            _sketch.Text(r.X + 2, _y + 1, Clip(where + p.Message, r.W - 4, Small), Small, Bad);
            _sketch.Text(r.X + 2, _y + 13, Clip(p.JsonPath, r.W - 4, Small), Small, Dim);
            if (hover && input.Pressed)
            {
                // Result can be older than Doc, so the item number is checked against the current
                // count. Select moves the cursor too; without such an item the distance is used,
                // which Plan and Strip clamp when they draw.
                if (p.Item >= 0 && p.Item < Doc.ItemCount) Select(p.Item);
                else if (p.Distance is { } at) Cursor = at;
            }
            _y += 28;
        }
    }
}
