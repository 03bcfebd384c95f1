namespace Lumorra.Desktop;

public sealed class WindowOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinimumWidth = 270, MinimumHeight = 480;

    /// <summary>Window size in pixels; null takes the remembered size, else 540×960.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>No vsync and no frame cap (benchmarks).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Folder for the remembered window placement; null remembers nothing.</summary>
    public string? StateFolder { get; init; }
    public string Title { get; init; } = "Lumorra";
    /// <summary>Open without showing the window (automation on a display nobody watches).</summary>
    public bool Hidden { get; init; }
}
