using Microsoft.Extensions.Logging;

namespace Lumorra.Desktop;

/// <summary>
/// Everything one run of the game owns outside the runtime: folders, log, settings store, device
/// services. Made from the command line; the play loop, drive and the benchmarks share it.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The application's name: its folders, log file and log category are named after it.</summary>
    public const string AppName = "Lumorra";

    GameSession(DataFolders folders, DataFolderLock folderLock, LogSession log, DeviceServices services, DesktopSystemInfo systemInfo, int seed)
    {
        Folders = folders;
        _lock = folderLock;
        Logging = log;
        Services = services;
        SystemInfo = systemInfo;
        Seed = seed;
    }

    readonly DataFolderLock _lock;

    public DataFolders Folders { get; }
    public LogSession Logging { get; }
    public DiagnosticLog Log => Logging.Log;
    public DeviceServices Services { get; }
    public DesktopSystemInfo SystemInfo { get; }
    public int Seed { get; }
    public DesktopVideoAdClient Ads { get; private init; } = null!;
    public DesktopVibration Vibration { get; private init; } = null!;
    public DesktopClipboard Clipboard { get; private init; } = null!;
    public DesktopNotifications Notifications { get; private init; } = null!;
    /// <summary>The user timer that carries the reminder past the game's end, when there is one.</summary>
    public UserTimerHandOff? ReminderHandOff { get; private init; }

    /// <summary>
    /// Creates the folders, takes the data folder's lock, starts the log and opens the store. Throws
    /// <see cref="DataFolderException"/> naming a folder that cannot be used (it cannot be made, or another
    /// instance runs on it). A read-only folder is used as it is: the store reads it and says it cannot save.
    /// </summary>
    public static GameSession Create(LaunchOptions options)
    {
        bool drive = options.Mode == LaunchMode.Drive;
        var folders = options.DataDir != null ? DataFolders.FromDataDir(options.DataDir, AppName) : DataFolders.ForCurrentUser(AppName);
        var readOnly = folders.EnsureCreated();
        var folderLock = DataFolderLock.Acquire(folders.DataDir, AppName);
        // The player's own tracks, listed in the level map's CUSTOM tab.
        CustomTracksPanel.Folder = CustomTracks.FolderIn(folders.DataDir);
        var log = LogSetup.Create(folders, LogLevel.Information, toStderr: true);
        foreach (var name in options.Settings.Keys.Where(n => !KnownSettings.IsKnown(n)).Order(StringComparer.Ordinal))
            log.Log.Warn(KnownSettings.Warning(name));
        // The store says for itself that the data folder cannot be saved to.
        foreach (var folder in readOnly.Where(f => f.Role != "data")) log.Log.Warn(folder.Message + ".");
        options.Settings.TryGetValue(KnownSettings.GraphicsDeviceVersion, out var glOverride);
        var systemInfo = new DesktopSystemInfo(glOverride);
        var ads = new DesktopVideoAdClient(drive ? VideoAdOptions.Drive : VideoAdOptions.Window, log.Log, VideoAdOverlay.Show);
        var vibration = new DesktopVibration(log.Log);
        options.Settings.TryGetValue(DesktopClock.Setting, out var clockSetting);
        var clock = DesktopClock.FromSetting(clockSetting, log.Log);
        var opener = new DesktopUrlOpener(log.Log);
        var clipboard = new DesktopClipboard(log.Log);
        var shareSheet = new DesktopShareSheet(clipboard, opener, log.Log, ShareSheetPanel.Show);
        // Only a player's game on the real clock leaves a timer behind; drive runs and tools never do.
        var handOff = options.Mode == LaunchMode.Play && !clock.IsSet && UserTimerHandOff.IsAvailable(Environment.GetEnvironmentVariable)
            ? new UserTimerHandOff(AppName, log.Log, new SystemCommandRunner()) : null;
        var notifications = new DesktopNotifications(Path.Combine(folders.DataDir, DesktopNotifications.FileName), clock, log.Log, new SessionBusNotifier(AppName), handOff: handOff);
        var services = new DeviceServices
        {
            Settings = new FileSettingsStore(folders, log.Log) { SaveGuard = () => LockStillHeld(folderLock, log.Log) },
            SystemInfo = systemInfo,
            Config = new Dictionary<string, string>(options.Settings, StringComparer.Ordinal),
            Ads = ads,
            Analytics = new TeeAnalytics(new JsonLinesAnalytics(folders.DataDir, log.Log)),
            WebProbe = new HttpWebProbe(log.Log, appName: AppName),
            Vibration = vibration,
            Clock = clock,
            UrlOpener = opener,
            Clipboard = clipboard,
            ShareSheet = shareSheet,
            Notifications = notifications,
            Runs = new FileRunFiles(Path.Combine(folders.DataDir, "runs"), log.Log),
        };
        int seed = options.Seed ?? Environment.TickCount;
        log.Log.Info($"Lumorra {systemInfo.AppVersion} on {systemInfo.OperatingSystem}; data in {folders.DataDir}; seed {seed}");
        return new GameSession(folders, folderLock, log, services, systemInfo, seed)
        {
            Ads = ads, Vibration = vibration, Clipboard = clipboard, Notifications = notifications,
            ReminderHandOff = handOff,
        };
    }

    /// <summary>Before each save: the data folder's lock file must still be the one this run holds.</summary>
    static string? LockStillHeld(DataFolderLock folderLock, DiagnosticLog log)
    {
        var refused = folderLock.Check(out bool retaken);
        if (retaken) log.Warn($"The data folder's lock file '{folderLock.FilePath}' was removed while the game ran; it is taken again.");
        return refused;
    }

    public RuntimeOptions RuntimeOptions(int width, int height) => new()
    {
        BuildList = GameBuild.BuildList,
        Seed = Seed,
        Log = Log,
        Services = Services,
        ScreenSize = new System.Numerics.Vector2(width, height),
    };

    public void Dispose()
    {
        Ads.Dispose();
        Vibration.Dispose();
        Notifications.Dispose();
        ReminderHandOff?.Dispose();
        Services.Settings.Flush(); // a write that failed during play gets a last try
        Logging.Dispose();
        _lock.Dispose();
    }
}
