namespace Lumorra.Desktop.Hosting;

public sealed class WindowOptions
{
    /// <summary>
    /// The application's id: the desktop entry's name (com.drimsel.lumorra.desktop), its icon's name and the
    /// window's X class, so docks and task switchers match the window to its entry and show its icon.
    /// </summary>
    public const string AppId = "com.drimsel.lumorra";
    /// <summary>The window icon's file name beside the program (rendered from the icon's artwork when packaged).</summary>
    public const string IconFileName = "lumorra-icon.png";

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
    /// <summary>The window icon (a PNG); null or a missing file opens the window without one.</summary>
    public string? IconPath { get; init; } = DefaultIconPath(AppContext.BaseDirectory);

    /// <summary>
    /// Beside the program (a source checkout's build), else in the icon theme the packages install: the program
    /// lives in <c>PREFIX/lib/lumorra</c> (/usr for the .deb, the unpacked folder for the tarball) and the icons in
    /// <c>PREFIX/share/icons</c>.
    /// </summary>
    internal static string DefaultIconPath(string programFolder)
    {
        string beside = Path.Combine(programFolder, IconFileName);
        string themed = Path.GetFullPath(Path.Combine(programFolder, "..", "..", "share", "icons", "hicolor", "256x256", "apps", AppId + ".png"));
        return !File.Exists(beside) && File.Exists(themed) ? themed : beside;
    }
}
