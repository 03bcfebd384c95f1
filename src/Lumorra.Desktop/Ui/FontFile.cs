/*
 * Opens one face of a font file and answers which characters it can draw, for FontCache, which
 * picks fonts by Has and scales them by the metrics. Open does the work in order: Face yields
 * bytes laid out as a single font, CharacterMap turns the cmap into character ranges, and head and
 * hhea give the metrics. Face must come first, because Table looks for the table directory at the
 * start of the bytes. Damaged data shows up as exceptions from slicing, which Open turns into null
 * and a reason, so a FontFile exists only with a non-empty map and positive metrics.
 */
using System.Buffers.Binary;

namespace Lumorra.Desktop.Ui;

/// <summary>A font file and which face of it: a collection (.ttc) holds several faces, indexed from 0.</summary>
public readonly record struct FontSource(string Path, int Index = 0)
{
    public override string ToString() => Index == 0 ? System.IO.Path.GetFileName(Path) : $"{System.IO.Path.GetFileName(Path)}#{Index}";
}

/// <summary>
/// One face of a TrueType/OpenType file read into memory as a stand-alone font (a face of a collection is copied
/// out with its tables, as the rasteriser reads only single fonts), with the characters it has (its cmap) and
/// its vertical metrics.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// Parallel arrays: range i runs from _starts[i] to _ends[i], both included. They are sorted by
    /// start, which the binary search in Has depends on.
    /// </summary>
    readonly int[] _starts, _ends;

    FontFile(FontSource source, byte[] data, int[] starts, int[] ends, int unitsPerEm, int ascent, int descent)
    {
        Source = source;
        Data = data;
        _starts = starts;
        _ends = ends;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
    }

    public FontSource Source { get; }
    /// <summary>The face as a single font file.</summary>
    public byte[] Data { get; }
    /// <summary>
    /// Divisor that turns font units into ems; Open refuses 0, since FontCache.Load divides by it.
    /// </summary>
    public int UnitsPerEm { get; }
    /// <summary>hhea's ascender and descender (the descender below zero), in font units.</summary>
    public int Ascent { get; }
    public int Descent { get; }

    /// <summary>Whether the face has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint)
    {
        int lo = 0, hi = _starts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (codepoint < _starts[mid]) hi = mid - 1;
            else if (codepoint > _ends[mid]) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads the face; null (and why) when the file is missing, not a font, or has no usable character map.</summary>
    public static FontFile? Open(FontSource source, out string? problem)
    {
        problem = null;
        byte[] file;
        try { file = File.ReadAllBytes(source.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return null; }
        try
        {
            var data = Face(file, source.Index);
            var (starts, ends) = CharacterMap(data);
            var head = Table(data, "head");
            var hhea = Table(data, "hhea");
            // unitsPerEm occupies bytes 18 and 19 of head, and the descender bytes 6 and 7 of
            // hhea, hence the minimum lengths. A missing table comes back empty and is refused
            // here too.
            if (starts.Length == 0 || head.Length < 20 || hhea.Length < 8) { problem = "no character map or metrics"; return null; }
            int upm = BinaryPrimitives.ReadUInt16BigEndian(head.Slice(18));
            int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4));
            int descent = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6));
            // FontCache.Load divides by ascent minus descent as well, so a zero or negative height
            // is refused along with a zero em.
            if (upm <= 0 || ascent - descent <= 0) { problem = "bad metrics"; return null; }
            return new FontFile(source, data, starts, ends, upm, ascent, descent);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidDataException or IndexOutOfRangeException)
        {
            problem = "not a font this game can read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>The face's bytes: the file itself, or for a collection a new file with that face's tables.</summary>
    static byte[] Face(byte[] file, int index)
    {
        var span = file.AsSpan();
        if (span.Length < 12) throw new InvalidDataException("too short");
        if (!span[..4].SequenceEqual("ttcf"u8))
        {
            if (index != 0) throw new InvalidDataException("a single font has only face 0");
            // A single font is returned as the array that was read, without a copy.
            return file;
        }
        int faces = (int)BinaryPrimitives.ReadUInt32BigEndian(span.Slice(8));
        // The unsigned comparison also refuses a negative index.
        if ((uint)index >= (uint)faces) throw new InvalidDataException($"the collection has {faces} faces");
        int at = (int)BinaryPrimitives.ReadUInt32BigEndian(span.Slice(12 + 4 * index));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span.Slice(at + 4));
        // A 12-byte header and 16 bytes for each table record: 10 tables give 172, where the first
        // table's data begins.
        int headerSize = 12 + 16 * tables;
        long total = headerSize;
        for (int t = 0; t < tables; t++)
        {
            var rec = span.Slice(at + 12 + 16 * t, 16);
            // Table lengths are rounded up to a multiple of 4, so 5 bytes take 8.
            total += (BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(12)) + 3) & ~3u;
        }
        var face = new byte[total];
        // The font header can be copied unchanged because the new file keeps the same number of
        // tables.
        span.Slice(at, 12).CopyTo(face);
        int write = headerSize;
        for (int t = 0; t < tables; t++)
        {
            var rec = span.Slice(at + 12 + 16 * t, 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(12));
            var outRec = face.AsSpan(12 + 16 * t, 16);
            rec.CopyTo(outRec);
            // Only the offset changes in the copied record. In a collection it counts from the
            // start of the whole file, so it must now point to the table's place in the new one.
            BinaryPrimitives.WriteUInt32BigEndian(outRec.Slice(8), (uint)write);
            span.Slice(offset, length).CopyTo(face.AsSpan(write));
            // Must round as the sizing loop above does, or the tables would not fit the array; the
            // padding bytes stay zero.
            write += (length + 3) & ~3;
        }
        return face;
    }

    /// <summary>
    /// Returns a view into the font's bytes, not a copy, and an empty span when no record has the
    /// tag. The tag needs at least four characters.
    /// </summary>
    static ReadOnlySpan<byte> Table(byte[] font, string tag)
    {
        var span = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span.Slice(4));
        Span<byte> want = stackalloc byte[4];
        for (int i = 0; i < 4; i++) want[i] = (byte)tag[i];
        for (int t = 0; t < tables; t++)
        {
            var rec = span.Slice(12 + 16 * t, 16);
            if (!rec[..4].SequenceEqual(want)) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(12));
            return span.Slice(offset, length);
        }
        return ReadOnlySpan<byte>.Empty;
    }

    /// <summary>The Unicode ranges the face maps to a glyph, from its format 12 subtable, else its format 4 one.</summary>
    static (int[] Starts, int[] Ends) CharacterMap(byte[] font)
    {
        var cmap = Table(font, "cmap");
        if (cmap.Length < 4) return ([], []);
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap.Slice(2));
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec.Slice(2));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(4));
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 all of Unicode.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap.Slice(offset));
            // The first format 12 subtable wins, even over a format 4 found earlier. With neither,
            // the ranges stay empty and Open refuses the face.
            if (format == 12 && bestFormat != 12) (best, bestFormat) = (offset, 12);
            else if (format == 4 && bestFormat == 0) (best, bestFormat) = (offset, 4);
        }
        var starts = new List<int>();
        var ends = new List<int>();
        if (bestFormat == 12)
        {
            var sub = cmap.Slice(best);
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub.Slice(12));
            for (int g = 0; g < groups; g++)
            {
                var grp = sub.Slice(16 + 12 * g, 12);
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(grp), end = (int)BinaryPrimitives.ReadUInt32BigEndian(grp.Slice(4));
                // Glyph 0 is the missing-glyph shape, so a lone character mapped to it does not
                // count as present.
                if (BinaryPrimitives.ReadUInt32BigEndian(grp.Slice(8)) == 0 && start == end) continue;
                starts.Add(start);
                ends.Add(end);
            }
        }
        else if (bestFormat == 4)
        {
            var sub = cmap.Slice(best);
            int segments = BinaryPrimitives.ReadUInt16BigEndian(sub.Slice(6)) / 2;
            // Four arrays of two-byte values, with two padding bytes after the first. For 3
            // segments they begin at 14, 22, 28 and 34.
            int endAt = 14, startAt = endAt + 2 * segments + 2, deltaAt = startAt + 2 * segments, rangeAt = deltaAt + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(sub.Slice(endAt + 2 * s));
                int start = BinaryPrimitives.ReadUInt16BigEndian(sub.Slice(startAt + 2 * s));
                int delta = BinaryPrimitives.ReadInt16BigEndian(sub.Slice(deltaAt + 2 * s));
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub.Slice(rangeAt + 2 * s));
                // The segment starting at 0xFFFF closes the table and holds no character to draw.
                if (start == 0xFFFF) continue;
                // Characters that map to glyph 0 have no glyph: split the segment around them.
                int runStart = -1;
                // Runs one step past the end, where has stays false, so a run reaching the last
                // character is closed too. If 65 to 70 lacks only 68, the ranges are 65 to 67 and
                // 69 to 70.
                for (int c = start; c <= end + 1; c++)
                {
                    bool has = false;
                    if (c <= end)
                    {
                        int glyph;
                        // Glyph numbers wrap at 65536: character 65 with delta -29 gives glyph 36.
                        if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                        else
                        {
                            // The range offset counts from its own position in the table, not from
                            // the subtable's start. With rangeAt 34, segment 1, offset 4 and the
                            // fourth character, the glyph is read at 34 + 2 + 4 + 6 = 46.
                            int at = rangeAt + 2 * s + rangeOffset + 2 * (c - start);
                            glyph = BinaryPrimitives.ReadUInt16BigEndian(sub.Slice(at));
                            // A stored 0 means no glyph and must stay 0, so the delta is added
                            // only to other values.
                            if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        }
                        has = glyph != 0;
                    }
                    if (has && runStart < 0) runStart = c;
                    else if (!has && runStart >= 0) { starts.Add(runStart); ends.Add(c - 1); runStart = -1; }
                }
            }
        }
        // Sorts indices rather than values so that each start keeps its own end.
        var order = Enumerable.Range(0, starts.Count).OrderBy(i => starts[i]).ToArray();
        return (order.Select(i => starts[i]).ToArray(), order.Select(i => ends[i]).ToArray());
    }
}
