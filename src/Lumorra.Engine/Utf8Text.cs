using System.Text;

namespace Lumorra.Engine;

/// <summary>Content files are UTF-8: bytes that are not are a problem to report, never a character to guess.</summary>
public static class Utf8Text
{
    static readonly UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The line (from 1) of the first bytes that are not UTF-8, or null when all are.</summary>
    public static int? FirstInvalidLine(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        System.Text.Unicode.Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
        return bytes[..read].Count((byte)'\n') + 1;
    }

    /// <summary>The text of bytes already found to be UTF-8 (a leading byte-order mark dropped).</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return s_strict.GetString(bytes);
    }
}
