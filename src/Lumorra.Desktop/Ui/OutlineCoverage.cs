namespace Lumorra.Desktop.Ui;

/// <summary>
/// Glyph coverage grown by a round outline, and its mipmaps, made on the CPU: drawing into a texture or having GL
/// make mipmaps makes a software rasteriser finish the frame drawn so far first.
/// </summary>
internal static class OutlineCoverage
{
    /// <summary>Widest outline kept in an atlas, in atlas texels; beyond it (tiny text, thick outline) the glyphs are drawn offset.</summary>
    public const int MaxRadius = 12;

    /// <summary>
    /// The outline radius in texels of an atlas of <paramref name="baseSize"/> drawn at <paramref name="size"/> pixels, to the
    /// nearest texel (at most half a pixel from the width asked for); 0 when it is wider than <see cref="MaxRadius"/>.
    /// </summary>
    public static int Radius(float widthPixels, int baseSize, float size)
    {
        if (size <= 0 || baseSize <= 0) return 0;
        float texels = MathF.Max(1f, widthPixels) * baseSize / size;
        if (!(texels <= MaxRadius + 0.5f)) return 0;
        return Math.Max(1, (int)MathF.Round(texels, MidpointRounding.AwayFromZero));
    }

    /// <summary>
    /// Grows the coverage in <paramref name="src"/> (rows of <paramref name="width"/>) by a disc of <paramref name="radius"/> texels
    /// into <paramref name="dst"/>. A texel's coverage says how far its edge lies past its centre, so the grown edge keeps the
    /// glyph's smooth edge, moved out by the radius: a texel at distance d from covered texel q gets q's coverage + 255·(radius − d).
    /// Nothing wraps or reaches past the buffer's edges.
    /// </summary>
    public static void Dilate(ReadOnlySpan<byte> src, int width, int height, int radius, Span<byte> dst)
    {
        int n = width * height;
        if (src.Length < n || dst.Length < n) throw new ArgumentException("Buffers smaller than the atlas.");
        src[..n].CopyTo(dst);
        if (radius <= 0) return;
        int side = 2 * radius + 1;
        Span<int> cost = side * side <= 1024 ? stackalloc int[side * side] : new int[side * side];
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
                cost[(dy + radius) * side + dx + radius] = (int)MathF.Round(255 * (MathF.Sqrt(dx * dx + dy * dy) - radius));
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                int c = src[row + x];
                // A full texel amid full ones reaches nowhere its neighbours do not reach as far.
                if (c == 0 || (c == 255 && Inside(src, width, height, x, y))) continue;
                int y0 = Math.Max(0, y - radius), y1 = Math.Min(height - 1, y + radius);
                int x0 = Math.Max(0, x - radius), x1 = Math.Min(width - 1, x + radius);
                for (int py = y0; py <= y1; py++)
                {
                    int costRow = (py - y + radius) * side + radius - x, dstRow = py * width;
                    for (int px = x0; px <= x1; px++)
                    {
                        int v = c - cost[costRow + px];
                        if (v > dst[dstRow + px]) dst[dstRow + px] = (byte)Math.Min(v, 255);
                    }
                }
            }
        }
    }

    static bool Inside(ReadOnlySpan<byte> src, int width, int height, int x, int y)
    {
        if (x == 0 || y == 0 || x == width - 1 || y == height - 1) return false;
        for (int dy = -1; dy <= 1; dy++)
        {
            int row = (y + dy) * width + x;
            if (src[row - 1] != 255 || src[row] != 255 || src[row + 1] != 255) return false;
        }
        return true;
    }

    /// <summary>The number of levels of a full mipmap chain down to 1×1, as GL counts them.</summary>
    public static int MipLevels(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>Texels of all <paramref name="levels"/> levels together, each level half the one before (rounded down, at least 1).</summary>
    public static int ChainTexels(int width, int height, int levels)
    {
        int total = 0;
        for (int i = 0; i < levels; i++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2)) total += width * height;
        return total;
    }

    /// <summary>
    /// Fills the levels after the first in <paramref name="chain"/> (level 0 at the start, the rest following it, as GL
    /// takes them): each texel the rounded mean of the 2×2 texels under it, edge texels repeated where a level is odd.
    /// </summary>
    public static void BuildMips(Span<byte> chain, int width, int height, int levels)
    {
        if (chain.Length < ChainTexels(width, height, levels)) throw new ArgumentException("Buffer smaller than the chain.");
        int from = 0;
        for (int i = 1; i < levels; i++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            int to = from + width * height;
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    int sum = chain[from + y0 * width + x0] + chain[from + y0 * width + x1] + chain[from + y1 * width + x0] + chain[from + y1 * width + x1];
                    chain[to + y * w + x] = (byte)((sum + 2) / 4);
                }
            }
            from = to;
            (width, height) = (w, h);
        }
    }
}
