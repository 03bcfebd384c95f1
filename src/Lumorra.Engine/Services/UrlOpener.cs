using System.Text;

namespace Lumorra.Engine.Services;

/// <summary>Hands an address to the operating system, which opens the browser, store or mail application.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> and returns at once; whether anything opened is not reported, so the game goes on the same either way.</summary>
    void Open(string url);
}

/// <summary>Keeps every address asked for, in order (tests, tools).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>Encoding of texts for addresses.</summary>
public static class UrlText
{
    /// <summary>
    /// Form-style encoding, as HTML forms encode values: UTF-8, letters, digits and <c>-_.*</c> kept, a space
    /// as "+", every other byte as %XX with capital hex digits.
    /// </summary>
    public static string FormEncode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length + 16);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '*') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append("0123456789ABCDEF"[b >> 4]).Append("0123456789ABCDEF"[b & 15]);
        }
        return sb.ToString();
    }
}

/// <summary>Static view of the URL opener, for components.</summary>
public static class Application
{
    public static void OpenURL(string url) => Runtime.Current.Services.UrlOpener.Open(url);
}
