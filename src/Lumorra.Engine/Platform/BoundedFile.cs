using System.Globalization;

namespace Lumorra.Engine.Platform;

/// <summary>Reads small files the game keeps without trusting what is there now.</summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes, or null when it holds more than <paramref name="maxBytes"/>. Reads at most one byte
    /// past the limit, whatever the file says its length is: a link to a device reports none and never ends.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.CanSeek ? stream.Length + 1 : 4096, 1))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) return null;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        return total > maxBytes ? null : buffer[..total];
    }

    /// <summary>
    /// The bytes of a file no larger than <paramref name="maxBytes"/>. Null with no problem when it is missing;
    /// null with the problem when it is a folder or too large. Read errors other than a missing file are thrown.
    /// </summary>
    public static byte[]? ReadSmall(string path, int maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return null; }
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > maxBytes) { problem = $"it is {info.Length} bytes, far too large"; return null; }
            var bytes = Read(path, maxBytes);
            if (bytes == null) problem = $"it holds more than {maxBytes} bytes, far too many";
            return bytes;
        }
        catch (FileNotFoundException) { return null; }
    }

    /// <summary>The marker between a damaged file's name and the time it was moved aside.</summary>
    public const string CorruptMarker = ".corrupt-";

    /// <summary>
    /// Moves a damaged file (or a folder in its place) to a time-stamped name no earlier file holds; the new name,
    /// or null when it cannot be moved: with <paramref name="error"/> when the move failed, without when every
    /// free name was taken.
    /// </summary>
    public static string? MoveAside(string path, DateTimeOffset now, out string? error)
    {
        error = null;
        string stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = path + CorruptMarker + stamp + (attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // Another process took the name between our check and the move: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
        return null;
    }
}
