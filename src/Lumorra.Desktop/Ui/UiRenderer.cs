using Raylib_cs;
using EColor = Lumorra.Engine.Rendering.Color;
using EImage = Lumorra.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Lumorra.Desktop.Ui;

/// <summary>
/// Draws the screen canvases over the 3-D picture: every active canvas by sort order, its elements in
/// hierarchy order (parents first, siblings in order), then this frame's immediate-mode labels.
/// Canvas units become pixels by the canvas scale factor, y flipped, offset by the bars.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    const int RadialSteps = 48;
    const float PressedDarken = 0.78f;

    readonly FontCache _fonts;
    readonly List<Canvas> _canvases = new();
    readonly List<int> _canvasOrder = new();
    readonly List<TextLine> _lines = new();
    const int ArcSegments = 8;
    readonly Vector2[] _fan = new Vector2[Math.Max(RadialSteps + 6, 4 * (ArcSegments + 1))];
    CornerGradient? _gradient;
    EColor _gradientBase;
    GameViewRect _view;
    PixelRect _viewPixels;
    // What scroll views leave visible of the game view now; drawing is scissored to it.
    PixelRect _clip;
    double _time;

    public UiRenderer(FontCache fonts) => _fonts = fonts;

    public FontCache Fonts => _fonts;

    /// <summary>Draws <see cref="MeshView"/> previews; without one they are left out.</summary>
    public IMeshPreviewPainter? Previews { get; set; }

    /// <summary>Canvases found by the renderer's scene walk this frame (active and enabled).</summary>
    internal List<Canvas> Canvases => _canvases;

    int _preparedLoads = -1, _madeWhileDrawing, _glyphsMissed;
    Vector2 _preparedFor;
    float _preparedTextScale = 1f;

    /// <summary>
    /// Asks for the outline of every outlined label the live scenes hold, shown or not (pooled fly texts included), once
    /// a scene has loaded or the window took another size: an outline made on first sight costs its frame a build in the
    /// middle of play. While the font sizes still load (the boot screen) they are made after the frames; later, at once.
    /// </summary>
    public void PrepareAfterLoad(Runtime runtime)
    {
        // A new window size asks for other sizes and radii as well.
        // So does a new text size (a grown label may draw from the next font size up).
        float textScale = UiSystem.Of(runtime).TextScale;
        if (runtime.Scenes.LoadsCompleted == _preparedLoads && runtime.ScreenSize == _preparedFor && textScale == _preparedTextScale) return;
        (_preparedLoads, _preparedFor, _preparedTextScale) = (runtime.Scenes.LoadsCompleted, runtime.ScreenSize, textScale);
        foreach (var go in runtime.AllObjects())
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Text txt || txt.OutlineColor is not EColor o || o.a <= 0 || txt.OutlineWidth <= 0) continue;
                float scale = go.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
                _fonts.WantOutline(txt.FontSize * scale, txt.OutlineWidth * scale, txt.Value);
                if (textScale > 1f) _fonts.WantOutline(txt.FontSize * scale * textScale, txt.OutlineWidth * scale, txt.Value);
                // A text too long for its box (another language) draws smaller: its outline at that size too.
                if (go.GetComponent<RectTransform>() is { } rt && !string.IsNullOrEmpty(txt.Value))
                {
                    var box = rt.WorldRect;
                    float drawn = DrawnSize(txt, new PixelRect(0, 0, box.Width * scale, box.Height * scale), scale, out _);
                    if (MathF.Abs(drawn - txt.FontSize * scale) > 0.5f) _fonts.WantOutline(drawn, txt.OutlineWidth * scale, txt.Value);
                }
            }
        }
        if (_fonts.AllSizesLoaded) _fonts.PrepareAll();
    }

    public void Draw(Runtime runtime, GameViewRect view)
    {
        _view = view;
        _viewPixels = new PixelRect(view.X, view.Y, view.Width, view.Height);
        _clip = _viewPixels;
        _time = runtime.Time.UnscaledTime;
        _overflowing.Clear();
        _drawn.Clear();
        _cut.Clear();
        var ui = UiSystem.Of(runtime);
        _textScale = ui.TextScale;
        SortCanvases();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        (_shapesBefore, _shapesBeforeRec) = (Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle());
        _shapesOn = _shapesBefore.Id;
        _runs.Reset();
        (_groupsBefore, _runsBefore) = (_runs.Groups, _runs.RunsDrawn);
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        foreach (int i in _canvasOrder)
        {
            var canvas = _canvases[i];
            DrawTree(canvas.GameObject, canvas.ScaleFactor, isRoot: true, cullChildren: false);
        }
        foreach (var label in UiSystem.Of(runtime).Labels)
        {
            var r = CanvasMapping.GameViewToWindow(label.ScreenRect, view);
            if (!string.IsNullOrEmpty(label.Text)) DrawText(label.Text, label.FontSize, r, label.Alignment, label.Color, null, 0);
        }
        if (ui.FocusVisible && ui.Focused is { IsDestroyed: false } focused && focused.GameObject.ActiveInHierarchy) DrawFocusRing(focused);
        DrawSaveNotice(runtime.Services.Settings.SaveProblem);
        _runs.Flush();
        Publish(_overflowing, _overflowingLast);
        Publish(_drawn, _drawnLast);
        Publish(_cut, _cutLast);
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShapesTexture(_shapesBefore, _shapesBeforeRec);
        LastGlyphBatches = (_runs.Groups - _groupsBefore, _runs.RunsDrawn - _runsBefore);
        Rlgl.EnableBackfaceCulling();
        if (_fonts.OutlinesMadeWhileDrawing != _madeWhileDrawing)
        {
            _madeWhileDrawing = _fonts.OutlinesMadeWhileDrawing;
            var (font, radius) = _fonts.LastMadeWhileDrawing;
            runtime.Log.Warn($"An outline of {radius} texels for the {font} px font was first needed while drawing (made then, {_madeWhileDrawing} so far).");
        }
        if (_fonts.GlyphsMissed != _glyphsMissed)
        {
            _glyphsMissed = _fonts.GlyphsMissed;
            runtime.Log.Info($"The outlined glyph U+{_fonts.LastMissed:X4} was first needed while drawing (drawn offset, the outline made again after the frame; {_glyphsMissed} so far).");
        }
    }

    float _textScale = 1f;

    // The shapes' texture: raylib's own around the pass; inside it, the fill atlas of the last text drawn (see SolidTexel).
    Texture2D _shapesBefore;
    Rectangle _shapesBeforeRec;
    uint _shapesOn;

    readonly GlyphRuns _runs = new();

    /// <summary>Whether glyphs are drawn grouped by texture (see <see cref="GlyphRuns"/>); off, everything is drawn in the order it comes.</summary>
    internal bool GroupsGlyphs
    {
        get => !_runs.InOrder;
        set => _runs.InOrder = !value;
    }
    int _groupsBefore, _runsBefore;

    /// <summary>Draw calls the glyphs took in the last pass, and the runs (a label's glyphs from one texture) they held.</summary>
    internal (int Groups, int Runs) LastGlyphBatches { get; private set; }

    /// <summary>
    /// Before a shape over <paramref name="x0"/>..<paramref name="y1"/> (pixels): glyphs held back that it would cover are
    /// drawn first; then the shape takes its texture from the glyphs drawn last, when they have a solid texel, so it joins their draw call.
    /// </summary>
    void BeforeShape(float x0, float y0, float x1, float y1)
    {
        // A pixel of margin: an ellipse's centre is rounded to the pixel, so it may reach half a pixel past its box.
        if (!GroupsGlyphs || _runs.Meets(x0 - 1, y0 - 1, x1 + 1, y1 + 1)) _runs.Flush();
        var texture = _runs.LastTexture;
        if (texture.Id == 0 || texture.Id == _shapesOn || _runs.LastSolid is not Rectangle solid) return;
        Raylib.SetShapesTexture(texture, solid);
        _shapesOn = texture.Id;
    }

    void BeforeShape(PixelRect r) => BeforeShape(r.X, r.Y, r.Right, r.Bottom);

    /// <summary>Starts shape triangles of the UI's own (as degenerate quads, the mode the rest of the pass draws in) on the shapes' texture.</summary>
    static Vector2 BeginShapeQuads()
    {
        var texture = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // One point of the solid texel for every vertex: the colour comes from the vertices alone.
        return new Vector2((rec.X + rec.Width / 2) / texture.Width, (rec.Y + rec.Height / 2) / texture.Height);
    }

    static void EndShapeQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
    static readonly RColor FocusOuter = new(52, 32, 108, 255), FocusInner = new(255, 255, 255, 255);

    /// <summary>The focus ring: a white band inside a dark one, just outside the control's own outline, so it shows on light and dark alike.</summary>
    void DrawFocusRing(Button focused)
    {
        var rt = focused.GameObject.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return;
        float scale = canvas.ScaleFactor;
        var r = CanvasMapping.CanvasToWindow(rt.WorldRect, scale, _view);
        var image = focused.GameObject.GetComponent<EImage>();
        float radius = (image?.Sprite == "circle" ? MathF.Min(rt.WorldRect.Width, rt.WorldRect.Height) / 2 : image?.CornerRadius ?? 0f) * scale;
        float pad = 10f * scale, band = MathF.Max(3f, 9f * scale);
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? pad + band : pad;
            var box = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            float thick = pass == 0 ? band * 1.6f : band;
            BeforeShape(box.X - thick, box.Y - thick, box.X + box.Width + thick, box.Y + box.Height + thick);
            float roundness = MathF.Min(1f, 2f * (radius + grow) / MathF.Max(1f, MathF.Min(box.Width, box.Height)));
            Raylib.DrawRectangleRoundedLinesEx(box, roundness, 12, pass == 0 ? band * 1.6f : band, pass == 0 ? FocusOuter : FocusInner);
        }
    }

    string? _noticeFor, _notice;

    /// <summary>While progress cannot be saved, a strip across the top of the view says so (over every scene).</summary>
    void DrawSaveNotice(string? problem)
    {
        if (problem == null) return;
        if (!ReferenceEquals(problem, _noticeFor)) (_noticeFor, _notice) = (problem, SaveNoticeText(problem));
        float scale = _view.Height / 960f;
        var strip = new PixelRect(_view.X, _view.Y, _view.Width, 40 * scale);
        BeforeShape(strip);
        Raylib.DrawRectangle((int)strip.X, (int)strip.Y, (int)strip.Width, (int)strip.Height, new RColor(120, 20, 30, 230));
        DrawText(_notice!, 15 * scale, new PixelRect(strip.X + 12 * scale, strip.Y, strip.Width - 24 * scale, strip.Height), TextAnchor.MiddleCenter, EColor.White, null, 0);
    }

    /// <summary>The player's words for a store that cannot save.</summary>
    internal static string SaveNoticeText(string problem) => Lumorra.Game.Content.Texts.Texts.Format("notice.notSaving", problem);

    void SortCanvases()
    {
        // Stable insertion sort by sort order: ties keep hierarchy order, and nothing is allocated.
        _canvasOrder.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            int order = _canvases[i].SortOrder, at = _canvasOrder.Count;
            while (at > 0 && _canvases[_canvasOrder[at - 1]].SortOrder > order) at--;
            _canvasOrder.Insert(at, i);
        }
    }

    /// <summary>
    /// The size a text is drawn at in <paramref name="r"/>: grown by the player's text size as far as it fits, a counter
    /// shrunk to one line, any other text shrunk until it fits its box wrapped (a long word in another language);
    /// <paramref name="fits"/> is false when even the smallest size overflows.
    /// </summary>
    float DrawnSize(Text txt, PixelRect r, float scale, out bool fits)
    {
        float size = txt.FontSize * scale;
        if (_textScale > 1f) size = TextLayout.Grown(txt.Value, size, _textScale, r.Width, r.Height, _fonts.For(size), _lines);
        if (txt.ShrinkToFit)
        {
            size = TextLayout.FitSize(txt.Value, size, r.Width, _fonts.For(size));
            fits = true;
            return size;
        }
        return TextLayout.Fitted(txt.Value, size, r.Width, r.Height, _fonts.For(size), _lines, out fits);
    }

    // What the last frame drew, for the window tests: every text, those that overflowed their box even at the
    // smallest size, and those partly outside the view. Lists of fixed capacity: nothing is allocated in play.
    readonly List<Text> _overflowing = new(32), _drawn = new(1024), _cut = new(32);
    readonly List<Text> _overflowingLast = new(32), _drawnLast = new(1024), _cutLast = new(32);

    public IReadOnlyList<Text> Overflowing => _overflowingLast;
    public IReadOnlyList<Text> DrawnTexts => _drawnLast;
    public IReadOnlyList<Text> CutTexts => _cutLast;

    static void Publish(List<Text> from, List<Text> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    static void Note(List<Text> list, Text txt)
    {
        if (list.Count < list.Capacity) list.Add(txt);
    }

    /// <summary>Whether the lines just laid out (<see cref="_lines"/>) reach past the view's edge.</summary>
    bool LeavesView(float size, PixelRect r, TextAnchor alignment)
    {
        int n = _lines.Count;
        if (n == 0) return false;
        var first = TextLayout.LineOrigin(r.X, r.Y, r.Width, r.Height, alignment, 0, n, _lines[0].Width, size);
        float top = first.Y, bottom = top + size + (n - 1) * size * TextLayout.LineSpacing, left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var o = TextLayout.LineOrigin(r.X, r.Y, r.Width, r.Height, alignment, i, n, _lines[i].Width, size);
            left = MathF.Min(left, o.X);
            right = MathF.Max(right, o.X + _lines[i].Width);
        }
        return left < _clip.X - 1 || right > _clip.Right + 1 || top < _clip.Y - 1 || bottom > _clip.Bottom + 1;
    }

    void DrawTree(GameObject go, float scale, bool isRoot, bool cullChildren)
    {
        if (!go.ActiveInHierarchy) return;
        if (!isRoot && go.GetComponent<Canvas>() != null) return; // a nested canvas draws in its own turn
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is EImage img && img.Enabled && !img.IsDestroyed) DrawImage(img, rt, scale);
                else if (comps[i] is MeshView mv && mv.Enabled && !mv.IsDestroyed && mv.Material != null) DrawPreview(mv, rt, scale);
            }
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Text txt && txt.Enabled && !txt.IsDestroyed && !string.IsNullOrEmpty(txt.Value))
                {
                    var r = CanvasMapping.CanvasToWindow(rt.WorldRect, scale, _view);
                    _gradient = ActiveGradient(go);
                    float size = DrawnSize(txt, r, scale, out bool fits);
                    if (!fits) Note(_overflowing, txt);
                    DrawText(txt.Value, size, r, txt.Alignment, txt.Color, txt.OutlineColor, txt.OutlineWidth * scale);
                    Note(_drawn, txt);
                    if (_clip == _viewPixels && LeavesView(size, r, txt.Alignment)) Note(_cut, txt);
                    _gradient = null;
                }
        }
        var scroll = rt != null ? go.GetComponent<ScrollRect>() : null;
        var outer = _clip;
        if (scroll != null)
        {
            // A scroll view clips its content to its own rectangle.
            _runs.Flush();
            Rlgl.DrawRenderBatchActive();
            _clip = outer.Intersect(CanvasMapping.CanvasToWindow(rt!.WorldRect, scale, _view));
            Clip(_clip);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (cullChildren && !Overlaps(child, scale)) continue;
            bool content = scroll != null && scroll.CullItems && scroll.Content != null && ReferenceEquals(scroll.Content.GameObject, child);
            DrawTree(child, scale, false, content);
        }
        if (scroll != null)
        {
            _runs.Flush();
            Rlgl.DrawRenderBatchActive();
            _clip = outer;
            Clip(_clip);
        }
    }

    /// <summary>Whether an item of a scroll view's content shows inside the clip at all.</summary>
    bool Overlaps(GameObject item, float scale)
    {
        var rt = item.GetComponent<RectTransform>();
        if (rt == null) return true;
        var r = CanvasMapping.CanvasToWindow(rt.WorldRect, scale, _view).Intersect(_clip);
        return r.Width > 0 && r.Height > 0;
    }

    void DrawPreview(MeshView view, RectTransform rt, float scale)
    {
        if (Previews == null) return;
        var r = CanvasMapping.CanvasToWindow(rt.WorldRect, scale, _view);
        var visible = r.Intersect(_clip);
        if (visible.Width <= 0 || visible.Height <= 0) return;
        _runs.Flush();
        Previews.DrawPreview(view, r, _time, _clip);
    }

    /// <summary>The colour a button's own image shows: darker while pressed, greyed when it cannot be used.</summary>
    public static EColor ButtonTint(EColor c, Button? button)
    {
        if (button == null) return c;
        if (!button.Interactable)
        {
            float grey = (c.r + c.g + c.b) / 3f;
            return new EColor(grey * 0.6f + 0.2f, grey * 0.6f + 0.2f, grey * 0.6f + 0.2f, c.a * 0.6f);
        }
        if (button.PressedTime > 0) return new EColor(c.r * PressedDarken, c.g * PressedDarken, c.b * PressedDarken, c.a);
        return c;
    }

    static CornerGradient? ActiveGradient(GameObject go)
    {
        var g = go.GetComponent<CornerGradient>();
        return g != null && g.Enabled ? g : null;
    }

    void DrawImage(EImage img, RectTransform rt, float scale)
    {
        var colour = ButtonTint(img.Color, img.GameObject.GetComponent<Button>());
        if (colour.a <= 0) return;
        var r = CanvasMapping.CanvasToWindow(rt.WorldRect, scale, _view);
        if (r.Width <= 0 || r.Height <= 0) return;
        var c = ToRaylib(colour);
        bool circle = string.Equals(img.Sprite, "circle", StringComparison.OrdinalIgnoreCase);
        _gradient = ActiveGradient(img.GameObject);
        _gradientBase = colour;
        try { DrawImageShape(img, r, scale, c, circle); }
        finally { _gradient = null; }
    }

    void DrawImageShape(EImage img, PixelRect r, float scale, RColor c, bool circle)
    {
        if (img.Type == ImageType.Filled)
        {
            float fill = Math.Clamp(img.FillAmount, 0f, 1f);
            if (fill <= 0) return;
            if (img.FillMethod == FillMethod.Radial360)
            {
                // A pill or round image fills as an ellipse, so the wedge never pokes out of its shape.
                DrawRadial(r, fill, circle || img.CornerRadius * scale >= MathF.Min(r.Width, r.Height) / 2 - 0.5f, c);
                return;
            }
            if (fill < 1)
            {
                var clip = img.FillMethod == FillMethod.Horizontal
                    ? new PixelRect(r.X, r.Y, r.Width * fill, r.Height)
                    : new PixelRect(r.X, r.Bottom - r.Height * fill, r.Width, r.Height * fill);
                Clip(clip.Intersect(_clip));
                DrawShape(r, img.CornerRadius * scale, circle, c);
                Clip(_clip);
                return;
            }
        }
        DrawShape(r, img.CornerRadius * scale, circle, c);
    }

    void DrawShape(PixelRect r, float radius, bool circle, RColor c)
    {
        BeforeShape(r);
        if (_gradient != null) { DrawGradientShape(r, circle ? float.MaxValue : radius); return; }
        if (circle)
        {
            DrawEllipse((int)MathF.Round(r.X + r.Width / 2), (int)MathF.Round(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, c);
            return;
        }
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortSide <= 1) { Raylib.DrawRectangleRec(rec, c); return; }
        Raylib.DrawRectangleRounded(rec, Math.Clamp(2 * radius / shortSide, 0f, 1f), 0, c);
    }

    /// <summary>A rounded rectangle (or ellipse) as a fan whose vertices take the corner gradient's colours.</summary>
    void DrawGradientShape(PixelRect r, float radius)
    {
        var g = _gradient!;
        float rx = MathF.Min(radius, r.Width / 2), ry = MathF.Min(radius, r.Height / 2);
        if (radius == float.MaxValue) { rx = r.Width / 2; ry = r.Height / 2; }
        int n = 0;
        // Corners clockwise on screen from the top-left: centre of each arc and the arc's start angle.
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? r.X + rx : r.Right - rx;
            float cy = corner is 0 or 1 ? r.Y + ry : r.Bottom - ry;
            float start = MathF.PI + corner * MathF.PI / 2;
            for (int k = 0; k <= ArcSegments; k++)
            {
                float a = start + k * (MathF.PI / 2) / ArcSegments;
                _fan[n++] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
            }
        }
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var uv = BeginShapeQuads();
        // Two wedges a quad (centre, i + 2, i + 1, i): the rasteriser gets the same triangles, none of them empty.
        for (int i = 0; i < n; i += 2)
        {
            GradientVertex(centre, r, uv);
            GradientVertex(_fan[(i + 2) % n], r, uv);
            GradientVertex(_fan[(i + 1) % n], r, uv);
            GradientVertex(_fan[i], r, uv);
        }
        EndShapeQuads();
    }

    void GradientVertex(Vector2 p, PixelRect r, Vector2 uv)
    {
        var c = _gradient!.At((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);
        var k = _gradientBase;
        Rlgl.Color4ub(ToByte(c.r * k.r), ToByte(c.g * k.g), ToByte(c.b * k.b), ToByte(c.a * k.a));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>raylib's ellipse (36 wedges of 10°, the same vertices), drawn as quads on the shapes' texture.</summary>
    static void DrawEllipse(int centerX, int centerY, float radiusH, float radiusV, RColor c)
    {
        const float Deg2Rad = MathF.PI / 180f;
        var uv = BeginShapeQuads();
        float cx = centerX, cy = centerY;
        // Two wedges a quad (centre, i + 20°, i + 10°, i): the same triangles as raylib's, none of them empty.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        for (int i = 0; i < 360; i += 20)
        {
            Rlgl.Vertex2f(cx, cy);
            Rlgl.Vertex2f(cx + MathF.Cos(Deg2Rad * (i + 20)) * radiusH, cy + MathF.Sin(Deg2Rad * (i + 20)) * radiusV);
            Rlgl.Vertex2f(cx + MathF.Cos(Deg2Rad * (i + 10)) * radiusH, cy + MathF.Sin(Deg2Rad * (i + 10)) * radiusV);
            Rlgl.Vertex2f(cx + MathF.Cos(Deg2Rad * i) * radiusH, cy + MathF.Sin(Deg2Rad * i) * radiusV);
        }
        EndShapeQuads();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>Clips what follows to <paramref name="r"/>, the glyphs held back drawn first under the clip they were laid out in.</summary>
    void Clip(PixelRect r)
    {
        _runs.Flush();
        SetScissor(r);
    }

    internal static void SetScissor(PixelRect r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>A clock-hand fill from twelve o'clock, clockwise, clipped to the rectangle (or its ellipse).</summary>
    void DrawRadial(PixelRect r, float fill, bool circle, RColor c)
    {
        BeforeShape(r);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        int steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * fill));
        int n = 0;
        _fan[n++] = centre;
        for (int i = 0; i <= steps; i++)
        {
            float a = 2 * MathF.PI * fill * i / steps;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            _fan[n++] = centre + (circle ? new Vector2(dir.X * r.Width / 2, dir.Y * r.Height / 2) : ToRectEdge(dir, r.Width / 2, r.Height / 2));
        }
        for (int i = 1; i + 1 < n; i++) Raylib.DrawTriangle(_fan[0], _fan[i + 1], _fan[i], c);
    }

    static Vector2 ToRectEdge(Vector2 dir, float hw, float hh)
    {
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return dir * MathF.Min(tx, ty);
    }

    void DrawText(string text, float size, PixelRect r, TextAnchor alignment, EColor colour, EColor? outline, float outlineWidth)
    {
        if (size < 1 || colour.a <= 0) return;
        var atlas = _fonts.For(size);
        TextLayout.Wrap(text, size, r.Width, atlas, _lines);
        var c = ToRaylib(colour);
        if (outline is EColor o && o.a > 0 && outlineWidth > 0)
        {
            var oc = ToRaylib(o.WithAlpha(o.a * colour.a));
            float w = MathF.Max(1f, outlineWidth);
            // One grown copy of each glyph under the fill; offset copies only where no outline atlas can serve.
            var ring = _fonts.Outline(atlas, w, size, text);
            if (ring != null) DrawLines(text, atlas, size, r, alignment, Vector2.Zero, ToRaylib(o.WithAlpha(RingAlpha(o.a) * colour.a)), ring, w, oc);
            else
                for (int k = 0; k < 8; k++)
                    DrawLines(text, atlas, size, r, alignment, Around(k, w), oc);
        }
        DrawLines(text, atlas, size, r, alignment, Vector2.Zero, c);
    }

    /// <summary>
    /// A see-through outline as dense as it looks drawn as offset copies, where three of them overlap along every edge:
    /// the outline colours were chosen by that look.
    /// </summary>
    internal static float RingAlpha(float alpha)
    {
        float clear = 1f - Math.Clamp(alpha, 0f, 1f);
        return 1f - clear * clear * clear;
    }

    static Vector2 Around(int k, float distance) => new(MathF.Cos(k * MathF.PI / 4) * distance, MathF.Sin(k * MathF.PI / 4) * distance);

    /// <summary>
    /// Draws the glyphs of the wrapped lines, from <paramref name="ring"/> when given (a glyph it lacks as offset copies
    /// <paramref name="ringWidth"/> away in <paramref name="offsetColour"/>).
    /// </summary>
    void DrawLines(string text, FontAtlas atlas, float size, PixelRect r, TextAnchor alignment, Vector2 offset, RColor c,
        OutlineAtlas? ring = null, float ringWidth = 0, RColor offsetColour = default)
    {
        bool fill = ring == null && offset == Vector2.Zero;
        _runTexture = 0;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var pos = TextLayout.LineOrigin(r.X, r.Y, r.Width, r.Height, alignment, li, _lines.Count, line.Width, size) + offset;
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < line.End && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                var glyphColour = c;
                if (_gradient != null && fill)
                {
                    var gc = _gradient.At((pos.X - r.X) / MathF.Max(1, r.Width), 1f - (pos.Y + size * 0.5f - r.Y) / MathF.Max(1, r.Height));
                    glyphColour = new RColor(ToByte(gc.r * c.R / 255f), ToByte(gc.g * c.G / 255f), ToByte(gc.b * c.B / 255f), ToByte(gc.a * c.A / 255f));
                }
                var at = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                Rectangle src, dst;
                if (ring == null)
                {
                    if (atlas.Quad(cp, at, size, out src, out dst)) Glyph(atlas.Font.Texture, atlas.SolidTexel, src, dst, glyphColour);
                }
                else if (cp <= ' ' || ring.Holds(atlas.GlyphIndex(cp)))
                {
                    if (ring.Quad(atlas, cp, at, size, out src, out dst)) Glyph(ring.Texture, ring.SolidTexel, src, dst, glyphColour);
                }
                else
                {
                    _fonts.Missed(atlas, ring, cp);
                    for (int k = 0; k < 8; k++)
                    {
                        var around = Around(k, ringWidth);
                        if (atlas.Quad(cp, new Vector2(MathF.Round(pos.X + around.X), MathF.Round(pos.Y + around.Y)), size, out src, out dst))
                            Glyph(atlas.Font.Texture, atlas.SolidTexel, src, dst, offsetColour);
                    }
                }
                pos.X += atlas.Advance(cp, size);
            }
        }
    }

    uint _runTexture;

    /// <summary>One glyph quad, held back in the current run (a new run where the texture changes within a label).</summary>
    void Glyph(Texture2D texture, Rectangle? solid, Rectangle src, Rectangle dst, RColor tint)
    {
        if (texture.Id != _runTexture)
        {
            _runs.Begin(texture, solid);
            _runTexture = texture.Id;
        }
        _runs.Add(src, dst, tint);
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    public void Dispose()
    {
        _fonts.Dispose();
    }
}

/// <summary>Draws a UI element's 3-D preview into its rectangle (window pixels), clipped to <c>clip</c>, and leaves the scissor on <c>clip</c>.</summary>
public interface IMeshPreviewPainter
{
    void DrawPreview(MeshView view, PixelRect rect, double unscaledTime, PixelRect clip);
}
