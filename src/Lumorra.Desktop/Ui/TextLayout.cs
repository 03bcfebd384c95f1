namespace Lumorra.Desktop.Ui;

/// <summary>How wide glyphs are; the font atlas in the window, a fixed width in tests.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/> pixels.</summary>
    float Advance(int codepoint, float size);
}

/// <summary>One laid-out line: the characters [Start, End) of the text and their width in pixels.</summary>
public readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks text into lines (at line breaks, and at spaces or before a Chinese or Japanese character where a
/// line would overflow its rectangle) and places the lines by the alignment. A word that fits nowhere makes
/// the text smaller (<see cref="Fitted"/>) rather than split.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.12f;

    /// <summary>Width in pixels of the text set on one line at <paramref name="size"/>.</summary>
    public static float LineWidth(string text, float size, IGlyphMetrics metrics)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += metrics.Advance(text[i], size);
        return w;
    }

    /// <summary>The size at which a one-line text fits <paramref name="maxWidth"/>: its own size when it fits already.</summary>
    public static float FitSize(string text, float size, float maxWidth, IGlyphMetrics metrics)
    {
        float w = LineWidth(text, size, metrics);
        return w <= maxWidth || w <= 0 ? size : size * maxWidth / w;
    }

    /// <summary>
    /// The size for the player's text size factor: <paramref name="size"/> × <paramref name="factor"/> as far as the
    /// text, wrapped, still fits its rectangle, but never below <paramref name="size"/> (a text that did not fit
    /// before stays as it was). <paramref name="lines"/> is scratch space.
    /// </summary>
    public static float Grown(string text, float size, float factor, float maxWidth, float maxHeight, IGlyphMetrics metrics, List<TextLine> lines)
    {
        if (factor <= 1f || size <= 0f) return size;
        float s = size * factor;
        for (int step = 0; step < 8 && s > size; step++)
        {
            Wrap(text, s, maxWidth, metrics, lines);
            if (Fits(lines, s, maxWidth, maxHeight)) return s;
            s = MathF.Max(size, s * 0.93f);
        }
        return size;
    }

    static bool Fits(List<TextLine> lines, float size, float maxWidth, float maxHeight)
    {
        float block = size + (lines.Count - 1) * size * LineSpacing;
        if (block > maxHeight + 0.5f) return false;
        foreach (var l in lines) if (l.Width > maxWidth + 0.5f) return false;
        return true;
    }

    /// <summary>A text never shrinks below this share of its size to fit; past it, it overflows (and the window test says so).</summary>
    public const float MinimumShrink = 0.5f;

    /// <summary>
    /// The size at which <paramref name="text"/>, wrapped, fits a <paramref name="maxWidth"/> × <paramref name="maxHeight"/>
    /// rectangle: its own size when it fits, else smaller down to <see cref="MinimumShrink"/> of it. <paramref name="fits"/>
    /// says whether it fits at the size returned. <paramref name="lines"/> is scratch space. Allocates nothing.
    /// </summary>
    public static float Fitted(string text, float size, float maxWidth, float maxHeight, IGlyphMetrics metrics, List<TextLine> lines, out bool fits)
    {
        Wrap(text, size, maxWidth, metrics, lines);
        fits = Fits(lines, size, maxWidth, maxHeight);
        if (fits || size <= 0f) return size;
        float s = size, floor = size * MinimumShrink;
        while (s > floor)
        {
            s = MathF.Max(floor, s * 0.92f);
            Wrap(text, s, maxWidth, metrics, lines);
            if (Fits(lines, s, maxWidth, maxHeight)) { fits = true; return s; }
        }
        return s;
    }

    /// <summary>Chinese characters, kana and the CJK punctuation: a line may break before one (never before closing punctuation).</summary>
    public static bool BreaksBefore(int cp) =>
        (cp is >= 0x3040 and <= 0x30FF || cp is >= 0x3400 and <= 0x9FFF || cp is >= 0xF900 and <= 0xFAFF || cp is >= 0x20000 and <= 0x2FFFF)
        && cp is not (0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30FC);

    public static void Wrap(string text, float size, float maxWidth, IGlyphMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        float width = 0;
        int breakAt = -1;         // where the line may end: the last space on it, or before a CJK character
        int nextStart = -1;       // where the next line starts after that break
        float widthBeforeBreak = 0, widthThroughBreak = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), width - TrailingSpaceWidth(text, lineStart, i, size, metrics)));
                lineStart = i + 1;
                width = 0;
                breakAt = -1;
                continue;
            }
            if (ch == '\r') continue;
            int cp = ch;
            int units = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                units = 2;
            }
            float w = metrics.Advance(cp, size);
            if (ch == ' ')
            {
                breakAt = i;
                nextStart = i + 1;
                widthBeforeBreak = width;
                widthThroughBreak = width + w;
            }
            else
            {
                if (i > lineStart && BreaksBefore(cp) && text[i - 1] != ' ')
                {
                    breakAt = i;
                    nextStart = i;
                    widthBeforeBreak = widthThroughBreak = width;
                }
                if (width + w > maxWidth && breakAt > lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakAt, widthBeforeBreak));
                    lineStart = nextStart;
                    width -= widthThroughBreak;
                    breakAt = -1;
                }
            }
            width += w;
            i += units - 1;
        }
        lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), width - TrailingSpaceWidth(text, lineStart, text.Length, size, metrics)));
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        return end;
    }

    static float TrailingSpaceWidth(string text, int start, int end, float size, IGlyphMetrics metrics)
    {
        float w = 0;
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r'))
        {
            if (text[end - 1] == ' ') w += metrics.Advance(' ', size);
            end--;
        }
        return w;
    }

    /// <summary>
    /// Top-left corner of line <paramref name="index"/> of <paramref name="count"/> inside a rectangle given
    /// in window pixels with y down.
    /// </summary>
    public static Vector2 LineOrigin(float x, float y, float w, float h, TextAnchor alignment, int index, int count, float lineWidth, float size)
    {
        float lineHeight = size * LineSpacing;
        float block = size + (count - 1) * lineHeight;
        float top = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => y + h - block,
            _ => y + (h - block) / 2,
        };
        float left = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => x + w - lineWidth,
            _ => x + (w - lineWidth) / 2,
        };
        return new Vector2(left, top + index * lineHeight);
    }
}
