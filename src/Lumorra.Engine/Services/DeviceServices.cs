using Lumorra.Engine.Core;

namespace Lumorra.Engine.Services;

/// <summary>Key-value store of 32-bit integers (the phone engine's player settings).</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    IReadOnlyDictionary<string, int> Snapshot();
    /// <summary>Why changes are not reaching storage (a read-only folder, a full disk); null while they are.</summary>
    string? SaveProblem => null;
    /// <summary>Writes what has not reached storage yet (called at quit).</summary>
    void Flush() { }
    /// <summary>
    /// Until the returned scope is disposed, changes are kept and then stored together: one write, so a crash
    /// leaves all of them or none. Scopes nest; the outermost one writes. A store that writes nothing per change
    /// has nothing to defer.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;
}

sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();
    public void Dispose() { }
}

/// <summary>Facts about the device, as a phone engine reports them.</summary>
public interface ISystemInfo
{
    string GraphicsDeviceVersion { get; }
    string DeviceModel { get; }
    string OperatingSystem { get; }
    string AppVersion { get; }
    /// <summary>The desktop's languages, most wanted first, as locale names ("de_DE.UTF-8", "pt_BR"); none when it names none.</summary>
    IReadOnlyList<string> PreferredLanguages => Array.Empty<string>();
}

/// <summary>A store in memory only: tests and the recording services.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);
}

public sealed class FixedSystemInfo : ISystemInfo
{
    public string GraphicsDeviceVersion { get; set; } = "OpenGL 3.3 (headless)";
    public string DeviceModel { get; set; } = Environment.MachineName;
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string AppVersion { get; set; } = typeof(FixedSystemInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public IReadOnlyList<string> PreferredLanguages { get; set; } = Array.Empty<string>();
}

/// <summary>
/// The device services a game reaches through the engine. Each is an interface with a desktop
/// implementation and a recording one for tests; hosts fill this record before the runtime starts.
/// The README says where a new one goes.
/// </summary>
public sealed class DeviceServices
{
    public required ISettingsStore Settings { get; init; }
    public required ISystemInfo SystemInfo { get; init; }
    public IRewardedAdClient Ads { get; init; } = new NoAdClient();
    public IAnalytics Analytics { get; init; } = new RecordingAnalytics();
    public IWebProbe WebProbe { get; init; } = new FixedWebProbe(online: false);
    public IVibration Vibration { get; init; } = new RecordingVibration();
    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();
    public IShareSheet ShareSheet { get; init; } = new RecordingShareSheet();
    public IClipboard Clipboard { get; init; } = new RecordingClipboard();
    public IClock Clock { get; init; } = new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0));
    /// <summary>Recorded runs kept in the data folder.</summary>
    public IRunFiles Runs { get; init; } = new MemoryRunFiles();
    /// <summary>The recording scheduler, by default, reads <see cref="Clock"/>.</summary>
    public ILocalNotifications Notifications
    {
        get => _notifications ??= new RecordingNotifications(() => Clock.Now);
        init => _notifications = value;
    }
    ILocalNotifications? _notifications;
    /// <summary>Named settings given on the command line (addresses, ids, probe URL), by name.</summary>
    public Dictionary<string, string> Config { get; init; } = new(StringComparer.Ordinal);

    public string ConfigValue(string name, string fallback)
    {
        lock (_configAsked) _configAsked.Add(name);
        return Config.TryGetValue(name, out var v) ? v : fallback;
    }

    readonly HashSet<string> _configAsked = new(StringComparer.Ordinal);

    /// <summary>Every name <see cref="ConfigValue"/> was asked for so far: the command line's list of settings must hold them.</summary>
    public IReadOnlyCollection<string> ConfigNamesAsked
    {
        get { lock (_configAsked) return _configAsked.ToArray(); }
    }

    public static DeviceServices CreateRecording() => new()
    {
        Settings = new MemorySettingsStore(),
        SystemInfo = new FixedSystemInfo(),
    };
}

/// <summary>Static view of the settings store, for components.</summary>
public static class PlayerPrefs
{
    static ISettingsStore S => Runtime.Current.Services.Settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>Stores the changes made until the scope ends as one write (see <see cref="ISettingsStore.Batch"/>).</summary>
    public static IDisposable Batch() => S.Batch();
}

/// <summary>Static view of the device facts, for components.</summary>
public static class SystemInfo
{
    public static string graphicsDeviceVersion => Runtime.Current.Services.SystemInfo.GraphicsDeviceVersion;
    public static string deviceModel => Runtime.Current.Services.SystemInfo.DeviceModel;
    public static string operatingSystem => Runtime.Current.Services.SystemInfo.OperatingSystem;
    public static string appVersion => Runtime.Current.Services.SystemInfo.AppVersion;
}
