using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lumorra.Desktop.Ui;

/// <summary>
/// Glyphs of one font atlas each grown by a round outline of one radius, in an atlas of their own with room for the
/// outline around each: an outlined glyph costs one quad under its fill instead of eight offset copies. It holds the
/// glyphs labels were seen to need (and digits), not the whole font: an atlas for every radius in use would cost megabytes.
/// </summary>
internal sealed unsafe class OutlineAtlas
{
    readonly (int X, int Y)[] _at;

    // Empty texels kept around each grown glyph, sampled with it.
    readonly int _margin;

    OutlineAtlas(Texture2D texture, int radius, int margin, (int X, int Y)[] at, Rectangle? solidTexel) =>
        (Texture, Radius, _margin, _at, SolidTexel) = (texture, radius, margin, at, solidTexel);

    public Texture2D Texture { get; }

    /// <summary>A texel of full coverage the UI's shapes can be drawn from (see <see cref="Ui.SolidTexel"/>), when the atlas has one.</summary>
    public Rectangle? SolidTexel { get; }
    public int Radius { get; }

    /// <summary>Whether it holds the glyph of this index.</summary>
    public bool Holds(int glyph) => _at[glyph].X >= 0;

    /// <summary>Whether it holds every glyph of <paramref name="text"/> drawn from <paramref name="atlas"/>.</summary>
    public bool HoldsAll(FontAtlas atlas, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > ' ' && !Holds(atlas.GlyphIndex(rune.Value))) return false;
        return true;
    }

    /// <summary>
    /// Builds it from the font atlas's coverage (<paramref name="stride"/> bytes a texel, coverage in the last) with the glyphs
    /// <paramref name="held"/> marks; null when the upload fails.
    /// </summary>
    public static OutlineAtlas? Make(FontAtlas font, byte* coverage, int stride, int radius, bool[] held)
    {
        var f = font.Font;
        int fontWidth = f.Texture.Width, count = f.GlyphCount;
        var glyph = new List<int>();
        for (int i = 0; i < count; i++) if (held[i]) glyph.Add(i);
        var sizes = new (int Width, int Height)[glyph.Count];
        for (int j = 0; j < sizes.Length; j++) sizes[j] = ((int)f.Recs[glyph[j]].Width + 2 * radius, (int)f.Recs[glyph[j]].Height + 2 * radius);
        var placed = new (int X, int Y)[glyph.Count];
        // Text is drawn from a larger size at more than half of it, so one level sampled bilinearly serves, with an empty
        // texel around each glyph; the smallest size also draws far smaller text: mipmaps, and the font atlas's padding.
        bool smallest = f.BaseSize <= FontCache.BaseSizes[0];
        var (w, h) = GlyphPacking.PackShelves(sizes, smallest ? 2 * f.GlyphPadding : 2, 8, placed);
        var at = new (int X, int Y)[count];
        Array.Fill(at, (-1, -1));
        int levels = smallest ? OutlineCoverage.MipLevels(w, h) : 1;
        int texels = w * h, chainTexels = OutlineCoverage.ChainTexels(w, h, levels);
        // Native buffers, as for the font atlas: used once.
        var glyphs = (byte*)NativeMemory.AllocZeroed((nuint)texels);
        var chain = (byte*)NativeMemory.Alloc((nuint)chainTexels);
        Texture2D texture;
        Rectangle? solid;
        try
        {
            for (int j = 0; j < glyph.Count; j++)
            {
                int i = glyph[j];
                var rec = f.Recs[i];
                at[i] = (placed[j].X + radius, placed[j].Y + radius);
                for (int y = 0; y < (int)rec.Height; y++)
                {
                    byte* from = coverage + (((int)rec.Y + y) * fontWidth + (int)rec.X) * stride + stride - 1;
                    byte* to = glyphs + (at[i].Y + y) * w + at[i].X;
                    for (int x = 0; x < (int)rec.Width; x++) to[x] = from[x * stride];
                }
            }
            var levelled = new Span<byte>(chain, chainTexels);
            OutlineCoverage.Dilate(new ReadOnlySpan<byte>(glyphs, texels), w, h, radius, levelled);
            solid = Ui.SolidTexel.Find(levelled[..texels], w, h);
            OutlineCoverage.BuildMips(levelled, w, h, levels);
            texture = CoverageTexture.Upload(chain, w, h, levels);
        }
        finally
        {
            NativeMemory.Free(glyphs);
            NativeMemory.Free(chain);
        }
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, smallest ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new OutlineAtlas(texture, radius, smallest ? f.GlyphPadding : 1, at, solid);
    }

    /// <summary>Draws one glyph's outline where <see cref="FontAtlas.DrawGlyph"/> draws its fill.</summary>
    public void DrawGlyph(FontAtlas atlas, int codepoint, Vector2 pos, float size, RColor tint)
    {
        if (Quad(atlas, codepoint, pos, size, out var src, out var dst)) Raylib.DrawTexturePro(Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>Where <see cref="DrawGlyph"/> draws an outline from (texels) and to (pixels); false for one that draws nothing.</summary>
    public bool Quad(FontAtlas atlas, int codepoint, Vector2 pos, float size, out Rectangle src, out Rectangle dst)
    {
        (src, dst) = (default, default);
        if (codepoint == ' ' || codepoint == '\t') return false;
        int index = atlas.GlyphIndex(codepoint);
        var font = atlas.Font;
        float k = size / font.BaseSize, e = _margin + Radius;
        var rec = font.Recs[index];
        var g = font.Glyphs[index];
        var (x, y) = _at[index];
        src = new Rectangle(x - e, y - e, rec.Width + 2 * e, rec.Height + 2 * e);
        dst = new Rectangle(pos.X + (g.OffsetX - e) * k, pos.Y + (g.OffsetY - e) * k, src.Width * k, src.Height * k);
        return true;
    }
}
