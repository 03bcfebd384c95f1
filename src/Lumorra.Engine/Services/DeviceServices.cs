using System.Text.Json.Nodes;

namespace Lumorra.Engine.Services;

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

    /// <summary>Every service held, in the order drive's <c>services</c> reply lists their fields. A new service goes here too.</summary>
    public IEnumerable<object> All =>
        [Vibration, Analytics, Ads, Settings, UrlOpener, ShareSheet, Clipboard, Notifications, Clock, WebProbe, SystemInfo, Runs];

    /// <summary>
    /// Adds to <paramref name="reply"/> the fields of every service that reports itself (<see cref="IReportsToDrive"/>).
    /// Two services naming one field is a fault, not a silent overwrite.
    /// </summary>
    public void Describe(JsonObject reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        foreach (var service in All)
        {
            if (service is not IReportsToDrive reports) continue;
            foreach (var (field, value) in reports.Describe())
                if (!reply.TryAdd(field, value))
                    throw new InvalidOperationException($"{service.GetType().Name} reports \"{field}\", which another part of the reply has already given.");
        }
    }

    public static DeviceServices CreateRecording() => new()
    {
        Settings = new MemorySettingsStore(),
        SystemInfo = new FixedSystemInfo(),
    };
}
