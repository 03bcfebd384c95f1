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

    /// <summary>
    /// Packs boxes tightly in shelves, tallest first, each <paramref name="spacing"/> texels from its neighbours and the edges;
    /// fills <paramref name="at"/> with each box's top-left corner and returns the atlas size, both sides a multiple of
    /// <paramref name="step"/> so the first mipmap levels halve it exactly.
    /// </summary>
    public static (int Width, int Height) PackShelves(ReadOnlySpan<(int Width, int Height)> sizes, int spacing, int step, Span<(int X, int Y)> at)
    {
        if (at.Length < sizes.Length) throw new ArgumentException("One place per box.", nameof(at));
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + spacing) * (h + spacing);
            widest = Math.Max(widest, w);
        }
        int width = Math.Max(widest + 2 * spacing, (int)MathF.Ceiling(MathF.Sqrt(area)));
        width = (width + step - 1) / step * step;
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[sizes.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = -sizes[i].Height;
        Array.Sort(heights, order);
        int x = spacing, y = spacing, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + spacing > width)
            {
                x = spacing;
                y += shelf + spacing;
                shelf = 0;
            }
            at[i] = (x, y);
            shelf = Math.Max(shelf, h);
            x += w + spacing;
        }
        int height = ((y + shelf + spacing) + step - 1) / step * step;
        return (width, height);
    }
}
