using System.Numerics;
using Lumorra.Engine;
using Raylib_cs;
using EColor = Lumorra.Engine.Color;

namespace Lumorra.Desktop.Ui;

/// <summary>
/// Outlined labels, each kept as a picture of its own: an outline costs eight extra passes of every glyph, which a
/// software rasteriser pays in full each frame (the menu's and the level map's outlined labels were a third of their
/// frames). The picture is drawn again only when the label's text, size or colours change; otherwise a label costs
/// one textured quad. A label that keeps changing (a count running up, a fade) is drawn directly until it settles,
/// and one that changes after it had its picture (a score, a pooled fly text used again) is drawn directly from then
/// on: drawing into a picture in the middle of a frame makes a software rasteriser finish everything drawn so far
/// first, a 3–8 ms frame at every gate that a few directly drawn glyphs never cost.
/// Nothing is allocated per frame once a label has its picture.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    const int GL_ONE = 1, GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_FUNC_ADD = 0x8006;
    const int MaxEntries = 256;
    // Frames a label must stay the same after changing twice in a row before it gets a picture again.
    const int SettleFrames = 10;
    const long Never = long.MinValue / 2;

    readonly record struct Look(string Value, float Size, float OutlineWidth, EColor Colour, EColor Outline, TextAnchor Alignment, int Width, int Height);

    sealed class Entry
    {
        public RenderTexture2D Target;
        public bool HasTarget;
        public int TargetWidth, TargetHeight;
        public Look Cached, Seen;
        public bool HasPicture;
        // Changed after it had its picture: a live label, drawn directly from then on.
        public bool Live;
        public long LastUsed, LastChanged = Never, PreviousChange = Never;
    }

    readonly Dictionary<Text, Entry> _entries = new(MaxEntries, ReferenceEqualityComparer.Instance);
    readonly List<Text> _dropped = new(MaxEntries);
    // Entries made up front, so a label seen for the first time (scrolled into view) allocates nothing either.
    readonly Stack<Entry> _free = new(MaxEntries);
    long _frame;

    public LabelCache()
    {
        for (int i = 0; i < MaxEntries; i++) _free.Push(new Entry());
    }

    public void BeginFrame() => _frame++;

    public delegate void TextPainter(string text, float size, PixelRect r, TextAnchor alignment, EColor colour, EColor? outline, float outlineWidth);

    /// <summary>Draws an outlined label from its picture, making or redrawing the picture first when the label changed.</summary>
    public void Draw(Text text, PixelRect r, float size, EColor outline, float outlineWidth, PixelRect clip, TextPainter paint)
    {
        // Glyphs may reach past the label's own rectangle (the outline, descenders, a tight box): room for them too.
        int margin = (int)MathF.Ceiling(outlineWidth + size * 0.25f) + 2;
        int w = (int)MathF.Ceiling(r.Width) + 2 * margin, h = (int)MathF.Ceiling(r.Height) + 2 * margin;
        var look = new Look(text.Value, size, outlineWidth, text.Color, outline, text.Alignment, w, h);
        void Direct(PixelRect at) => paint(look.Value, size, at, look.Alignment, look.Colour, outline, outlineWidth);
        var e = EntryFor(text);
        if (e == null) { Direct(r); return; }
        e.LastUsed = _frame;
        if (look != e.Seen)
        {
            e.Seen = look;
            (e.PreviousChange, e.LastChanged) = (e.LastChanged, _frame);
            if (e.HasPicture)
            {
                e.Live = true;
                e.HasPicture = false;
                if (e.HasTarget) Raylib.UnloadRenderTexture(e.Target);
                e.HasTarget = false;
            }
        }
        // At whole pixels, where its picture would stand, so a label looks the same either way.
        if (e.Live) { Direct(Whole(r)); return; }
        if (!e.HasPicture || look != e.Cached)
        {
            bool changing = _frame - e.PreviousChange < SettleFrames && _frame - e.LastChanged < SettleFrames;
            if (changing) { Direct(r); return; }
            Render(e, look, r, margin, clip, paint);
        }
        // Whole pixels, as the glyphs themselves are placed: the picture stays as sharp as the text drawn directly.
        float x = MathF.Round(r.X) - margin, y = MathF.Round(r.Y) - margin;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(e.Target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    static PixelRect Whole(PixelRect r) => new(MathF.Round(r.X), MathF.Round(r.Y), r.Width, r.Height);

    static void Render(Entry e, Look look, PixelRect r, int margin, PixelRect clip, TextPainter paint)
    {
        Rlgl.DrawRenderBatchActive();
        if (!e.HasTarget || e.TargetWidth != look.Width || e.TargetHeight != look.Height)
        {
            if (e.HasTarget) Raylib.UnloadRenderTexture(e.Target);
            e.Target = ColourTarget(look.Width, look.Height);
            (e.HasTarget, e.TargetWidth, e.TargetHeight) = (true, look.Width, look.Height);
        }
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual and coverage adds up, so the picture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        paint(look.Value, look.Size, new PixelRect(margin, margin, r.Width, r.Height), look.Alignment, look.Colour, look.Outline, look.OutlineWidth);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        UiRenderer.SetScissor(clip);
        e.Cached = look;
        e.HasPicture = true;
    }

    /// <summary>
    /// A picture to draw into without the depth buffer raylib's render textures carry: labels never test depth,
    /// and the buffer doubled the memory of every label picture.
    /// </summary>
    static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        if (Rlgl.FramebufferComplete(t.Id)) return t;
        Raylib.UnloadRenderTexture(t);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>The label's entry; null when every entry is in use (the label is then drawn directly).</summary>
    Entry? EntryFor(Text text)
    {
        if (_entries.TryGetValue(text, out var e)) return e;
        if (_free.Count == 0)
        {
            DropStale();
            if (_free.Count == 0) return null;
        }
        e = _free.Pop();
        _entries[text] = e;
        return e;
    }

    /// <summary>Labels of unloaded scenes, and those not drawn for a while, give their pictures back.</summary>
    void DropStale()
    {
        _dropped.Clear();
        foreach (var (text, e) in _entries)
            // A live label keeps its entry (it holds no picture) so it stays live between its showings.
            if (text.IsDestroyed || (!e.Live && _frame - e.LastUsed > 120))
            {
                if (e.HasTarget) Raylib.UnloadRenderTexture(e.Target);
                (e.HasTarget, e.HasPicture, e.Live, e.LastChanged, e.PreviousChange) = (false, false, false, Never, Never);
                e.Seen = e.Cached = default;
                _dropped.Add(text);
                _free.Push(e);
            }
        foreach (var text in _dropped) _entries.Remove(text);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.HasTarget) Raylib.UnloadRenderTexture(e.Target);
        _entries.Clear();
    }
}
