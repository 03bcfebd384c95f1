namespace Lumorra.Desktop.Ui;

/// <summary>
/// Places glyph pictures in an atlas exactly where raylib's font loading puts them (rows of one font size, in
/// codepoint order, the same power-of-two width), so the text looks the same to the texel, mipmaps included. Only
/// the height differs: raylib's atlas keeps rows it never fills (half of the largest size's atlas was empty).
/// </summary>
internal static class GlyphPacking
{
    // Mipmap levels up to this one halve the atlas exactly, as in a power-of-two atlas; text samples at most level 2.
    const int HeightStep = 32;

    /// <summary>Fills <paramref name="at"/> with each glyph's top-left corner; returns the atlas size.</summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int fontSize, int padding, Span<(int X, int Y)> at)
    {
        if (at.Length < sizes.Length) throw new ArgumentException("One place per glyph.", nameof(at));
        long totalWidth = 0;
        foreach (var (w, _) in sizes) totalWidth += w + 2 * padding;
        // raylib's width: the power of two above the square root of the area of one row as long as every glyph, plus a fifth.
        float area = totalWidth * (fontSize + 2 * padding) * 1.2f;
        int width = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(area)) / MathF.Log(2)));
        int x = padding, y = padding, bottom = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            if (x >= width - w - 2 * padding)
            {
                x = padding;
                y += fontSize + 2 * padding;
            }
            at[i] = (x, y);
            bottom = Math.Max(bottom, y + h + padding);
            x += w + 2 * padding;
        }
        int height = (Math.Max(bottom, 1) + HeightStep - 1) / HeightStep * HeightStep;
        return (width, height);
    }
}
