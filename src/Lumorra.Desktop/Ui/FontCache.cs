using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lumorra.Desktop.Ui;

/// <summary>
/// One loaded size of the TTF font, with a managed codepoint → glyph table so that measuring
/// and drawing never cross into native code per lookup.
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphMetrics
{
    readonly int[] _glyphOf;
    readonly float[] _advance;
    readonly int _fallback;

    public FontAtlas(Font font, bool owned, Rectangle? solidTexel = null)
    {
        Font = font;
        Owned = owned;
        SolidTexel = solidTexel;
        int max = 0;
        for (int i = 0; i < font.GlyphCount; i++) max = Math.Max(max, font.Glyphs[i].Value);
        _glyphOf = new int[max + 1];
        Array.Fill(_glyphOf, -1);
        _advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (g.Value >= 0) _glyphOf[g.Value] = i;
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        _fallback = '?' < _glyphOf.Length && _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
        // The no-break spaces that group digits have no outline, and the rasteriser leaves them no width: a space's, or half of it for the narrow ones.
        if (' ' < _glyphOf.Length && _glyphOf[' '] >= 0)
            foreach (var (cp, share) in new[] { (0x00A0, 1f), (0x202F, 0.5f), (0x2009, 0.5f) })
                if (cp < _glyphOf.Length && _glyphOf[cp] >= 0 && _advance[_glyphOf[cp]] <= 0) _advance[_glyphOf[cp]] = _advance[_glyphOf[' ']] * share;
    }

    public Font Font { get; }
    public bool Owned { get; }
    public int BaseSize => Font.BaseSize;

    /// <summary>A texel of full coverage the UI's shapes can be drawn from (see <see cref="Ui.SolidTexel"/>), when the atlas has one.</summary>
    public Rectangle? SolidTexel { get; }

    /// <summary>Whether the atlas holds a glyph of its own for <paramref name="codepoint"/> (others draw as "?").</summary>
    public bool Has(int codepoint) => (uint)codepoint < (uint)_glyphOf.Length && _glyphOf[codepoint] >= 0;

    public int GlyphIndex(int codepoint) =>
        (uint)codepoint < (uint)_glyphOf.Length && _glyphOf[codepoint] >= 0 ? _glyphOf[codepoint] : _fallback;

    public float Advance(int codepoint, float size) => _advance[GlyphIndex(codepoint)] * size / Font.BaseSize;

    /// <summary>Draws one glyph by the same rule as raylib's text drawing: the cell's top-left at <paramref name="pos"/>.</summary>
    public void DrawGlyph(int codepoint, Vector2 pos, float size, RColor tint)
    {
        if (Quad(codepoint, pos, size, out var src, out var dst)) Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>Where <see cref="DrawGlyph"/> draws a glyph from (texels) and to (pixels); false for one that draws nothing.</summary>
    public bool Quad(int codepoint, Vector2 pos, float size, out Rectangle src, out Rectangle dst)
    {
        (src, dst) = (default, default);
        if (codepoint == ' ' || codepoint == '\t') return false;
        // Same placement as raylib's DrawTextCodepoint, without its per-glyph linear lookup.
        int index = GlyphIndex(codepoint);
        var font = Font;
        float k = size / font.BaseSize, pad = font.GlyphPadding;
        var rec = font.Recs[index];
        var g = font.Glyphs[index];
        src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        dst = new Rectangle(pos.X + (g.OffsetX - pad) * k, pos.Y + (g.OffsetY - pad) * k, src.Width * k, src.Height * k);
        return true;
    }

    readonly OutlineAtlas?[] _outlines = new OutlineAtlas?[OutlineCoverage.MaxRadius + 1];

    /// <summary>The glyphs grown by <paramref name="radius"/> texels, when made.</summary>
    public OutlineAtlas? Outline(int radius) => (uint)radius < (uint)_outlines.Length ? _outlines[radius] : null;

    /// <summary>
    /// Makes the outline atlas of <paramref name="radius"/> texels holding the glyphs of <paramref name="codepoints"/>, from this
    /// atlas's coverage as uploaded, in place of the one made before; false when it cannot.
    /// </summary>
    public bool MakeOutline(int radius, IEnumerable<int> codepoints)
    {
        if (!Owned || radius < 1 || radius >= _outlines.Length) return false;
        var tex = Font.Texture;
        var read = (byte*)Rlgl.ReadTexturePixels(tex.Id, tex.Width, tex.Height, tex.Format);
        if (read == null) return false;
        // The grey-alpha stand-in keeps coverage in its second byte.
        try { return MakeOutline(radius, codepoints, read, tex.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1); }
        finally { Raylib.MemFree(read); }
    }

    /// <summary>The same from <paramref name="coverage"/>, this atlas's texels of <paramref name="stride"/> bytes with the coverage in the last.</summary>
    public bool MakeOutline(int radius, IEnumerable<int> codepoints, byte* coverage, int stride)
    {
        if (!Owned || radius < 1 || radius >= _outlines.Length) return false;
        var held = new bool[Font.GlyphCount];
        foreach (int cp in codepoints) held[GlyphIndex(cp)] = true;
        var made = OutlineAtlas.Make(this, coverage, stride, radius, held);
        if (made == null) return false;
        if (_outlines[radius] is { } old) Raylib.UnloadTexture(old.Texture);
        _outlines[radius] = made;
        return true;
    }

    internal void UnloadOutlines()
    {
        for (int i = 0; i < _outlines.Length; i++)
        {
            if (_outlines[i] is { } o) Raylib.UnloadTexture(o.Texture);
            _outlines[i] = null;
        }
    }
}

/// <summary>
/// The game's font at a few sizes, loaded on first use; a requested size draws from the nearest
/// loaded size at or above it (scaling down stays sharp). Raylib's built-in font when no TTF exists.
/// The glyphs come from a chain of fonts: each character from the first font that has it, all sized to the
/// first font's em and set on its baseline, so one atlas holds the letters of a language and its fallbacks.
/// Only the characters asked for are loaded (the language's texts), never a whole script.
/// </summary>
public sealed class FontCache : IGlyphMetrics, IDisposable
{
    internal static readonly int[] BaseSizes = { 24, 48, 96 };
    // Empty texels around each glyph, as raylib leaves them: scaled-down drawing samples a little past the glyph.
    internal const int Padding = 4;
    readonly FontAtlas?[] _atlases = new FontAtlas?[BaseSizes.Length];
    FontAtlas? _builtin;
    string? _path;
    IReadOnlyList<FontSource> _chain;
    int[] _codepoints;
    List<FontFile>? _files;
    readonly HashSet<int> _unmapped = new();

    public FontCache(string? ttfPath) : this(ttfPath == null ? [] : [new FontSource(ttfPath)], []) { }

    public FontCache(IReadOnlyList<FontSource> chain, IEnumerable<int> characters)
    {
        _chain = chain;
        _path = chain.Count > 0 ? chain[0].Path : null;
        _codepoints = With(characters);
    }

    /// <summary>The first font of the chain, or null when raylib's built-in font stands in.</summary>
    public string? FontPath => _path;
    public IReadOnlyList<FontSource> Chain => _chain;
    /// <summary>Characters asked for that no font of the chain has (after a size has loaded); they draw as "?".</summary>
    public IReadOnlyCollection<int> Unmapped => _unmapped;
    /// <summary>The characters the atlases hold.</summary>
    public IReadOnlyList<int> Characters => _codepoints;

    static int[] With(IEnumerable<int> characters)
    {
        var set = new SortedSet<int>(Codepoints());
        foreach (int c in characters) if (c > ' ' && c != 0xFEFF) set.Add(c);
        return set.ToArray();
    }

    /// <summary>
    /// Drops every atlas and outline and loads all sizes again from <paramref name="chain"/> for <paramref name="characters"/>
    /// (another language): the cost of a language switch, paid at once rather than in the frames after it.
    /// </summary>
    public void Rebuild(IReadOnlyList<FontSource> chain, IEnumerable<int> characters)
    {
        Unload();
        _outlineGlyphs.Clear();
        _stale.Clear();
        _unmapped.Clear();
        _chain = chain;
        _path = chain.Count > 0 ? chain[0].Path : null;
        _codepoints = With(characters);
        _files = null;
        while (LoadNextMissing()) { }
        _built = true;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714 });
        return list.ToArray();
    }

    internal FontAtlas For(float pixelSize)
    {
        if (_path == null) return Builtin();
        int pick = Pick(pixelSize);
        return _atlases[pick] ??= Load(BaseSizes[pick]);
    }

    static int Pick(float pixelSize)
    {
        for (int i = 0; i < BaseSizes.Length; i++)
            if (BaseSizes[i] >= pixelSize) return i;
        return BaseSizes.Length - 1;
    }

    // Glyphs each outline must hold, by (size index, radius); those marked stale are made again by PrepareNext.
    readonly Dictionary<(int Pick, int Radius), HashSet<int>> _outlineGlyphs = new();
    readonly List<(int Pick, int Radius)> _stale = new();
    // Counters and signs any label may come to show; the letters of a case for one that shows words of it.
    const string Signs = "0123456789+-×%.,:/!?", Capitals = "ABCDEFGHIJKLMNOPQRSTUVWXYZ", Small = "abcdefghijklmnopqrstuvwxyz";

    /// <summary>Outline atlases made while drawing because nobody asked for them ahead; the last one's font size and radius.</summary>
    public int OutlinesMadeWhileDrawing { get; private set; }
    public (int BaseSize, int Radius) LastMadeWhileDrawing { get; private set; }
    /// <summary>Glyphs drawn as offset copies because their outline atlas did not hold them yet (it is made again after the frame); the last one.</summary>
    public int GlyphsMissed { get; private set; }
    public int LastMissed { get; private set; }

    /// <summary>The outline of <paramref name="widthPixels"/> for <paramref name="text"/> drawn at <paramref name="size"/> from <paramref name="atlas"/>; null when the glyphs are drawn offset instead.</summary>
    internal OutlineAtlas? Outline(FontAtlas atlas, float widthPixels, float size, string text)
    {
        int radius = OutlineCoverage.Radius(widthPixels, atlas.BaseSize, size);
        if (radius == 0 || !atlas.Owned) return null;
        var outline = atlas.Outline(radius);
        if (outline != null && outline.HoldsAll(atlas, text)) return outline;
        // One texel off serves while it holds every glyph (a label popping, one the scenes did not hold at load): nothing to make in play.
        for (int off = -1; off <= 1; off += 2)
            if (atlas.Outline(radius + off) is { } near && near.HoldsAll(atlas, text)) return near;
        if (outline != null) return outline;
        WantOutline(size, widthPixels, text);
        // While the boot screen prepares, frames do not wait: offset copies until it is made after a frame.
        if (!AllSizesLoaded || _stale.Count > 1) return null;
        _stale.Remove((Pick(atlas.BaseSize), radius));
        if (!atlas.MakeOutline(radius, _outlineGlyphs[(Pick(atlas.BaseSize), radius)])) return null;
        OutlinesMadeWhileDrawing++;
        LastMadeWhileDrawing = (atlas.BaseSize, radius);
        return atlas.Outline(radius);
    }

    /// <summary>A glyph its outline atlas lacks: drawn offset this time, held after the atlas is made again.</summary>
    internal void Missed(FontAtlas atlas, OutlineAtlas outline, int codepoint)
    {
        var key = (Pick(atlas.BaseSize), outline.Radius);
        if (!_outlineGlyphs.TryGetValue(key, out var glyphs) || !glyphs.Add(codepoint)) return;
        GlyphsMissed++;
        LastMissed = codepoint;
        if (!_stale.Contains(key)) _stale.Add(key);
    }

    /// <summary>Asks for the outline of <paramref name="text"/> drawn at <paramref name="size"/> pixels, made by <see cref="PrepareNext"/> or <see cref="PrepareAll"/>.</summary>
    public void WantOutline(float size, float widthPixels, string text)
    {
        if (_path == null || size < 1) return;
        int pick = Pick(size);
        int radius = OutlineCoverage.Radius(widthPixels, BaseSizes[pick], size);
        if (radius == 0) return;
        var key = (pick, radius);
        if (!_outlineGlyphs.TryGetValue(key, out var glyphs)) _outlineGlyphs[key] = glyphs = new HashSet<int>();
        // A label blank until play (a banner, a title) most likely shows capitals.
        bool blank = string.IsNullOrWhiteSpace(text);
        bool added = Hold(glyphs, Signs) | Hold(glyphs, text);
        if (blank || text.Any(char.IsUpper)) added |= Hold(glyphs, Capitals);
        if (text.Any(char.IsLower)) added |= Hold(glyphs, Small);
        if (added && !_stale.Contains(key)) _stale.Add(key);
    }

    static bool Hold(HashSet<int> glyphs, string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > ' ') added |= glyphs.Add(rune.Value);
        return added;
    }

    /// <summary>Whether every font size is loaded (the boot screen is over).</summary>
    public bool AllSizesLoaded
    {
        get
        {
            if (_path == null) return true;
            foreach (var a in _atlases) if (a == null) return false;
            return true;
        }
    }

    /// <summary>
    /// Loads one missing font size, or else makes one outline asked for; false when nothing was left. The window calls it
    /// after each shown frame, so all is ready during the boot screen instead of at the first fly text of a run.
    /// </summary>
    public bool PrepareNext()
    {
        if (LoadNextMissing()) { _built = true; return true; }
        if (_stale.Count == 0)
        {
            // The font files and build buffers were megabytes freed in between the textures: give them back once done.
            if (_built) { NativeHeap.Trim(); ReturnDroppedFiles(); }
            _built = false;
            return false;
        }
        var key = _stale[^1];
        _stale.RemoveAt(_stale.Count - 1);
        (_atlases[key.Pick] ??= Load(BaseSizes[key.Pick])).MakeOutline(key.Radius, _outlineGlyphs[key]);
        _built = true;
        return true;
    }

    bool _built, _filesDropped;

    /// <summary>
    /// The font files (20 MB for a CJK collection, read whole, then its face copied out) are garbage once every
    /// size is in, but the collector kept their memory: about 45 MB of the menu's resident size in English, which
    /// reads the CJK face for the picker's names. One full collection, when they are dropped, gives it back.
    /// </summary>
    void ReturnDroppedFiles()
    {
        if (!_filesDropped) return;
        _filesDropped = false;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Makes everything asked for now.</summary>
    public void PrepareAll()
    {
        while (PrepareNext()) { }
    }

    /// <summary>Loads one size not loaded yet; false when all are.</summary>
    bool LoadNextMissing()
    {
        if (_path == null) return false;
        for (int i = 0; i < BaseSizes.Length; i++)
        {
            if (_atlases[i] != null) continue;
            _atlases[i] = Load(BaseSizes[i]);
            return true;
        }
        return false;
    }

    /// <summary>The chain's fonts, read once while sizes load (megabytes for a CJK face: dropped once all sizes are in).</summary>
    List<FontFile> Files()
    {
        if (_files != null) return _files;
        _files = new List<FontFile>();
        foreach (var source in _chain)
            if (FontFile.Open(source, out _) is { } f) _files.Add(f);
        return _files;
    }

    unsafe FontAtlas Load(int size)
    {
        var files = Files();
        if (files.Count == 0) return Builtin();
        // Each character from the first font that has it.
        var per = new List<int>[files.Count];
        for (int f = 0; f < files.Count; f++) per[f] = new List<int>();
        foreach (int cp in _codepoints)
        {
            int f = 0;
            while (f < files.Count && !files[f].Has(cp)) f++;
            if (f < files.Count) per[f].Add(cp);
            else if (cp > ' ') _unmapped.Add(cp);
        }
        var first = files[0];
        float em = size * first.UnitsPerEm / (float)(first.Ascent - first.Descent);
        float baseline = first.Ascent * size / (float)(first.Ascent - first.Descent);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(_codepoints.Length * sizeof(GlyphInfo)));
        int count = 0;
        for (int f = 0; f < files.Count; f++)
        {
            if (per[f].Count == 0) continue;
            var file = files[f];
            // The same em as the first font, and its baseline (raylib sets each font's glyphs below its own ascent).
            int fontSize = f == 0 ? size : Math.Max(1, (int)MathF.Round(em * (file.Ascent - file.Descent) / file.UnitsPerEm));
            int shift = f == 0 ? 0 : (int)MathF.Round(baseline - file.Ascent * fontSize / (float)(file.Ascent - file.Descent));
            var cps = per[f].ToArray();
            GlyphInfo* some;
            fixed (byte* data = file.Data)
            fixed (int* c = cps)
                some = Raylib.LoadFontData(data, file.Data.Length, fontSize, c, cps.Length, FontType.Default);
            if (some == null) { foreach (int cp in cps) _unmapped.Add(cp); continue; }
            for (int i = 0; i < cps.Length; i++)
            {
                var g = some[i];
                g.OffsetY += shift;
                glyphs[count++] = g;
            }
            Raylib.MemFree(some);
        }
        if (count == 0) { Raylib.MemFree(glyphs); return Builtin(); }
        Span<(int Width, int Height)> sizes = stackalloc (int, int)[count];
        Span<(int X, int Y)> at = stackalloc (int, int)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (w, h) = GlyphPacking.Pack(sizes, size, Padding, at);
        // Coverage only, one byte a texel: the glyphs' own pictures are copied in and freed.
        var coverage = (byte*)NativeMemory.AllocZeroed((nuint)(w * h));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            var src = (byte*)img.Data;
            if (src != null)
                for (int y = 0; y < img.Height; y++)
                    new ReadOnlySpan<byte>(src + y * img.Width, img.Width).CopyTo(new Span<byte>(coverage + (at[i].Y + y) * w + at[i].X, img.Width));
            recs[i] = new Rectangle(at[i].X, at[i].Y, img.Width, img.Height);
            Raylib.UnloadImage(img);
            glyphs[i].Image = default;
        }
        var texture = CoverageTexture.Upload(coverage, w, h);
        if (texture.Id == 0)
        {
            NativeMemory.Free(coverage);
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            return Builtin();
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        if (AllLoadedBut(size)) { _files = null; _filesDropped = true; }
        var atlas = new FontAtlas(font, owned: true, Ui.SolidTexel.Find(new ReadOnlySpan<byte>(coverage, w * h), w, h));
        // The outlines already asked for are made from the coverage at hand rather than read back later.
        int pick = Pick(size);
        for (int i = _stale.Count - 1; i >= 0; i--)
        {
            if (_stale[i].Pick != pick) continue;
            atlas.MakeOutline(_stale[i].Radius, _outlineGlyphs[_stale[i]], coverage, 1);
            _stale.RemoveAt(i);
        }
        NativeMemory.Free(coverage);
        return atlas;
    }

    FontAtlas Builtin() => _builtin ??= new FontAtlas(Raylib.GetFontDefault(), owned: false);

    bool AllLoadedBut(int size)
    {
        for (int i = 0; i < BaseSizes.Length; i++)
            if (BaseSizes[i] != size && _atlases[i] == null) return false;
        return true;
    }

    public float Advance(int codepoint, float size) => For(size).Advance(codepoint, size);

    public void Dispose() => Unload();

    void Unload()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { Owned: true } a)
            {
                a.UnloadOutlines();
                Raylib.UnloadFont(a.Font);
            }
            _atlases[i] = null;
        }
        _builtin = null;
    }
}
