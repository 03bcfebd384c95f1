using Raylib_cs;

namespace Lumorra.Desktop.Ui;

/// <summary>
/// A texel of full coverage inside a glyph atlas (the middle of a solid stroke), where the UI's shapes can take their
/// texture from: a shape drawn from the glyphs' own texture joins their draw call instead of starting one, and under a
/// software rasteriser every texture switch costs a draw call of its own.
/// </summary>
internal static class SolidTexel
{
    /// <summary>
    /// The one-texel source rectangle in the middle of an 8 × 8 block of full coverage, aligned to 4 texels so the first two
    /// mipmap levels are full there too (a shape's texture coordinates sample it bilinearly, never past the block);
    /// null when the atlas has none.
    /// </summary>
    public static Rectangle? Find(ReadOnlySpan<byte> coverage, int width, int height)
    {
        const int Block = 8, Align = 4;
        for (int y = 0; y + Block <= height; y += Align)
            for (int x = 0; x + Block <= width; x += Align)
                if (Full(coverage, width, x, y, Block)) return new Rectangle(x + Block / 2 - 0.5f, y + Block / 2 - 0.5f, 1, 1);
        return null;
    }

    static bool Full(ReadOnlySpan<byte> coverage, int width, int x, int y, int block)
    {
        for (int j = 0; j < block; j++)
        {
            var row = coverage.Slice((y + j) * width + x, block);
            if (row.IndexOfAnyExcept((byte)255) >= 0) return false;
        }
        return true;
    }
}
