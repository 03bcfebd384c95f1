/*
 * Draws into one in-memory RGB buffer and encodes it as a PNG. The shapes all end in Set, which
 * drops pixels outside the picture, so callers may draw across the edges. Nothing is blended: a
 * later call paints over an earlier one, and the order of calls decides what shows. WritePng only
 * reads the buffer, passing its rows through zlib and each block through Chunk, so drawing can go
 * on after a save.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumorra.Tools.Levels;

/// <summary>
/// A small RGB picture for the level tools: rectangles, discs, thick lines, a 3×5 pixel font, and a PNG
/// writer (deflate from the runtime, CRC by hand), so that drawing a plan needs no window and no package.
/// </summary>
public sealed class PlanCanvas
{
    /// <summary>
    /// Red, green, blue for each pixel, rows from the top without padding. WritePng copies whole
    /// rows out of it, so this layout has to stay the one PNG expects.
    /// </summary>
    readonly byte[] _rgb;
    public int Width { get; }
    public int Height { get; }

    public PlanCanvas(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        _rgb = new byte[width * height * 3];
        // Comes last because Rect clips to Width and Height and writes into the buffer.
        Rect(0, 0, width, height, background);
    }

    /// <summary>
    /// Colours are 0xRRGGBB; the top eight bits are ignored, so there is no alpha.
    /// </summary>
    public void Set(int x, int y, uint c)
    {
        // As uint a negative coordinate becomes huge, so one comparison covers both ends. Without
        // the test on x, x = Width would colour the first pixel of the next row.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        _rgb[i] = (byte)(c >> 16);
        _rgb[i + 1] = (byte)(c >> 8);
        _rgb[i + 2] = (byte)c;
    }

    /// <summary>
    /// Unlike Set, this needs coordinates inside the picture; an index beyond the buffer throws.
    /// </summary>
    public uint Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (uint)(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
    }

    /// <summary>Fills [x0, x1) × [y0, y1).</summary>
    public void Rect(int x0, int y0, int x1, int y1, uint c)
    {
        // Clipping the bounds first avoids walking pixels that Set would drop; an empty or
        // reversed rectangle draws nothing.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++) Set(x, y, c);
    }

    /// <summary>
    /// The centre is rounded to a whole pixel, then offsets are tested against the unrounded
    /// radius: r = 1 gives a plus of five pixels, r = 1.5 a full 3×3 block.
    /// </summary>
    public void Disc(float cx, float cy, float r, uint c)
    {
        int r0 = (int)MathF.Ceiling(r);
        for (int y = -r0; y <= r0; y++)
            for (int x = -r0; x <= r0; x++)
                if (x * x + y * y <= r * r) Set((int)MathF.Round(cx) + x, (int)MathF.Round(cy) + y, c);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, uint c)
    {
        float len = Vector2.Distance(a, b);
        // Samples lie at most half a pixel apart, so the line has no gaps: length 10 takes 20
        // steps. The minimum of 1 avoids 0 / 0 when both ends coincide.
        int steps = Math.Max(1, (int)MathF.Ceiling(len * 2));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            if (thickness <= 1.5f) Set((int)MathF.Round(p.X), (int)MathF.Round(p.Y), c);
            else Disc(p.X, p.Y, thickness / 2, c);
        }
    }

    /// <summary>Upper-case text in a 3×5 font, <paramref name="scale"/> pixels per font pixel; returns the width drawn.</summary>
    public int Text(int x, int y, string text, uint c, int scale = 2)
    {
        int start = x;
        foreach (char ch in text.ToUpperInvariant())
        {
            // Bit 2 is the left column, so a row of 6 lights the left two pixels. A character
            // missing from the font, such as a space, draws nothing but still advances.
            if (s_font.TryGetValue(ch, out var rows))
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 3; col++)
                        if ((rows[row] >> (2 - col) & 1) != 0) Rect(x + col * scale, y + row * scale, x + (col + 1) * scale, y + (row + 1) * scale, c);
            // Three columns and a blank one; the returned width includes that last gap, so "AB" at
            // scale 2 gives 16.
            x += 4 * scale;
        }
        return x - start;
    }

    /// <summary>
    /// Replaces an existing file at the path.
    /// </summary>
    public void SavePng(string path)
    {
        using var file = File.Create(path);
        WritePng(file);
    }

    /// <summary>
    /// Writes strictly forward and leaves the stream open for the caller.
    /// </summary>
    public void WritePng(Stream output)
    {
        output.Write(stackalloc byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes stay zero: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(output, "IHDR", header);
        using var packed = new MemoryStream();
        // This inner block must end before ToArray, since disposing the zlib stream writes out its
        // last data and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(_rgb, y * Width * 3, Width * 3);
            }
        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// The type must be four ASCII letters. The length counts the data alone, but the checksum
    /// covers type and data, which is why the two are joined.
    /// </summary>
    static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        output.Write(word);
    }

    static readonly uint[] s_crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        // Works from the low bit up with the reversed polynomial: 128 shifts down to 1 in seven
        // rounds, and the eighth gives 0xEDB88320.
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// The CRC-32 that PNG requires, one table lookup per byte; empty input gives 0.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    // Rows of three pixels, top first.
    static readonly Dictionary<char, byte[]> s_font = new()
    {
        ['A'] = new byte[] { 2, 5, 7, 5, 5 }, ['B'] = new byte[] { 6, 5, 6, 5, 6 }, ['C'] = new byte[] { 3, 4, 4, 4, 3 },
        ['D'] = new byte[] { 6, 5, 5, 5, 6 }, ['E'] = new byte[] { 7, 4, 6, 4, 7 }, ['F'] = new byte[] { 7, 4, 6, 4, 4 },
        ['G'] = new byte[] { 3, 4, 5, 5, 3 }, ['H'] = new byte[] { 5, 5, 7, 5, 5 }, ['I'] = new byte[] { 7, 2, 2, 2, 7 },
        ['J'] = new byte[] { 1, 1, 1, 5, 2 }, ['K'] = new byte[] { 5, 5, 6, 5, 5 }, ['L'] = new byte[] { 4, 4, 4, 4, 7 },
        ['M'] = new byte[] { 5, 7, 7, 5, 5 }, ['N'] = new byte[] { 6, 5, 5, 5, 5 }, ['O'] = new byte[] { 2, 5, 5, 5, 2 },
        ['P'] = new byte[] { 6, 5, 6, 4, 4 }, ['Q'] = new byte[] { 2, 5, 5, 6, 3 }, ['R'] = new byte[] { 6, 5, 6, 5, 5 },
        ['S'] = new byte[] { 3, 4, 2, 1, 6 }, ['T'] = new byte[] { 7, 2, 2, 2, 2 }, ['U'] = new byte[] { 5, 5, 5, 5, 7 },
        ['V'] = new byte[] { 5, 5, 5, 5, 2 }, ['W'] = new byte[] { 5, 5, 7, 7, 5 }, ['X'] = new byte[] { 5, 5, 2, 5, 5 },
        ['Y'] = new byte[] { 5, 5, 2, 2, 2 }, ['Z'] = new byte[] { 7, 1, 2, 4, 7 },
        ['0'] = new byte[] { 7, 5, 5, 5, 7 }, ['1'] = new byte[] { 2, 6, 2, 2, 7 }, ['2'] = new byte[] { 6, 1, 2, 4, 7 },
        ['3'] = new byte[] { 6, 1, 2, 1, 6 }, ['4'] = new byte[] { 5, 5, 7, 1, 1 }, ['5'] = new byte[] { 7, 4, 6, 1, 6 },
        ['6'] = new byte[] { 3, 4, 7, 5, 7 }, ['7'] = new byte[] { 7, 1, 2, 2, 2 }, ['8'] = new byte[] { 7, 5, 7, 5, 7 },
        ['9'] = new byte[] { 7, 5, 7, 1, 6 }, ['.'] = new byte[] { 0, 0, 0, 0, 2 }, [','] = new byte[] { 0, 0, 0, 2, 4 },
        [':'] = new byte[] { 0, 2, 0, 2, 0 }, ['-'] = new byte[] { 0, 0, 7, 0, 0 }, ['%'] = new byte[] { 5, 1, 2, 4, 5 },
        ['/'] = new byte[] { 1, 1, 2, 4, 4 }, ['('] = new byte[] { 1, 2, 2, 2, 1 }, [')'] = new byte[] { 4, 2, 2, 2, 4 },
        ['+'] = new byte[] { 0, 2, 7, 2, 0 }, ['='] = new byte[] { 0, 7, 0, 7, 0 }, ['_'] = new byte[] { 0, 0, 0, 0, 7 },
    };
}
