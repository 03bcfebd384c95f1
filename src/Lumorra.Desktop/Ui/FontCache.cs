using System.Numerics;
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

    public FontAtlas(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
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
    }

    public Font Font { get; }
    public bool Owned { get; }
    public int BaseSize => Font.BaseSize;

    public int GlyphIndex(int codepoint) =>
        (uint)codepoint < (uint)_glyphOf.Length && _glyphOf[codepoint] >= 0 ? _glyphOf[codepoint] : _fallback;

    public float Advance(int codepoint, float size) => _advance[GlyphIndex(codepoint)] * size / Font.BaseSize;

    /// <summary>Draws one glyph by the same rule as raylib's text drawing: the cell's top-left at <paramref name="pos"/>.</summary>
    public void DrawGlyph(int codepoint, Vector2 pos, float size, RColor tint)
    {
        if (codepoint == ' ' || codepoint == '\t') return;
        // Same placement as raylib's DrawTextCodepoint, without its per-glyph linear lookup.
        int index = GlyphIndex(codepoint);
        var font = Font;
        float k = size / font.BaseSize, pad = font.GlyphPadding;
        var rec = font.Recs[index];
        var g = font.Glyphs[index];
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(pos.X + (g.OffsetX - pad) * k, pos.Y + (g.OffsetY - pad) * k, src.Width * k, src.Height * k);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }
}

/// <summary>
/// The game's font at a few sizes, loaded on first use; a requested size draws from the nearest
/// loaded size at or above it (scaling down stays sharp). Raylib's built-in font when no TTF exists.
/// </summary>
public sealed class FontCache : IGlyphMetrics, IDisposable
{
    internal static readonly int[] BaseSizes = { 24, 48, 96 };
    // Empty texels around each glyph, as raylib leaves them: scaled-down drawing samples a little past the glyph.
    internal const int Padding = 4;
    readonly FontAtlas?[] _atlases = new FontAtlas?[BaseSizes.Length];
    FontAtlas? _builtin;
    readonly string? _path;
    readonly int[] _codepoints;

    public FontCache(string? ttfPath)
    {
        _path = ttfPath;
        _codepoints = Codepoints();
    }

    /// <summary>The TTF in use, or null when raylib's built-in font stands in.</summary>
    public string? FontPath => _path;

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714 });
        return list.ToArray();
    }

    internal FontAtlas For(float pixelSize)
    {
        if (_path == null) return Builtin();
        int pick = BaseSizes.Length - 1;
        for (int i = 0; i < BaseSizes.Length; i++)
            if (BaseSizes[i] >= pixelSize) { pick = i; break; }
        return _atlases[pick] ??= Load(BaseSizes[pick]);
    }

    /// <summary>
    /// Loads one size not loaded yet; false when all are. The window calls it after each shown frame, so the sizes
    /// are ready during the boot screen instead of loading at the first fly text of a run.
    /// </summary>
    public bool LoadNextMissing()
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

    unsafe FontAtlas Load(int size)
    {
        // Native buffers throughout: the file and the atlas are large and short-lived, garbage the heap would keep.
        int fileSize = 0;
        byte* file = Raylib.LoadFileData(_path!, ref fileSize);
        if (file == null) return Builtin();
        GlyphInfo* glyphs;
        fixed (int* cps = _codepoints)
            glyphs = Raylib.LoadFontData(file, fileSize, size, cps, _codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(file);
        if (glyphs == null) return Builtin();
        int count = _codepoints.Length;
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
        NativeMemory.Free(coverage);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            return Builtin();
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        return new FontAtlas(font, owned: true);
    }

    FontAtlas Builtin() => _builtin ??= new FontAtlas(Raylib.GetFontDefault(), owned: false);

    public float Advance(int codepoint, float size) => For(size).Advance(codepoint, size);

    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { Owned: true } a) Raylib.UnloadFont(a.Font);
            _atlases[i] = null;
        }
        _builtin = null;
    }
}
