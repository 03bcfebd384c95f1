using System.Text.Json;

namespace Lumorra.Desktop.Hosting;

/// <summary>The window's size and position as last seen, and whether it was in full screen, kept between runs.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen = false);

/// <summary>
/// Reads and writes the remembered window placement (a small JSON file). Reading is lenient: a missing,
/// broken or absurd file gives nothing and the defaults apply. Writing replaces the file atomically.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";
    const int MaxSide = 16384;

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    public static WindowPlacement? Read(string folder, int minWidth, int minHeight) => Read(folder, minWidth, minHeight, out _);

    /// <summary>The remembered placement; null when there is none or it is unusable, and then <paramref name="problem"/> says why (null: no file).</summary>
    public static WindowPlacement? Read(string folder, int minWidth, int minHeight, out string? problem)
    {
        const int MaxBytes = 4096;
        problem = null;
        try
        {
            var path = PathIn(folder);
            if (Directory.Exists(path)) { problem = "it is a folder"; return null; }
            if (!File.Exists(path)) return null;
            var bytes = Lumorra.Engine.Platform.BoundedFile.Read(path, MaxBytes);
            if (bytes == null) { problem = $"it holds more than {MaxBytes} bytes"; return null; }
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
            int? w = Int(root, "width"), h = Int(root, "height");
            if (w is not int width || h is not int height) { problem = "it has no whole-number width and height"; return null; }
            if (width < minWidth || height < minHeight || width > MaxSide || height > MaxSide) { problem = $"its size {width}x{height} is out of range"; return null; }
            int? x = Int(root, "x"), y = Int(root, "y");
            if (x is null || y is null || Math.Abs(x.Value) > MaxSide * 4 || Math.Abs(y.Value) > MaxSide * 4) x = y = null;
            bool full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return new WindowPlacement(width, height, x, y, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    static int? Int(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    /// <summary>Writes the placement; failures are returned as false (a window that cannot remember is no reason to crash).</summary>
    public static bool Write(string folder, WindowPlacement placement)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = PathIn(folder);
            var tmp = path + ".tmp";
            using (var stream = File.Create(tmp))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("width", placement.Width);
                json.WriteNumber("height", placement.Height);
                if (placement.X is int x && placement.Y is int y)
                {
                    json.WriteNumber("x", x);
                    json.WriteNumber("y", y);
                }
                if (placement.Fullscreen) json.WriteBoolean("fullscreen", true);
                json.WriteEndObject();
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
