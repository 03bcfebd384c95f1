using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// Device facts on the desktop. The graphics version is only known once a window is open: the window
/// backend reports it through <see cref="ReportGraphicsDevice"/>. A version given on the command line
/// (<c>--set graphicsDeviceVersion=TEXT</c>) always wins, so runs can pretend to be another device.
/// </summary>
public sealed class DesktopSystemInfo : ISystemInfo, IReportsToDrive
{
    public const string NoGraphicsDevice = "none (no window)";
    const string ProductNamePath = "/sys/class/dmi/id/product_name";
    const int MaxFactLength = 200;

    readonly string? _graphicsOverride;
    volatile string? _reportedGraphics;

    public DesktopSystemInfo(string? graphicsDeviceVersionOverride = null)
        : this(graphicsDeviceVersionOverride, ProductNamePath, Assembly.GetEntryAssembly(), Environment.GetEnvironmentVariable) { }

    internal DesktopSystemInfo(string? graphicsDeviceVersionOverride, string productNamePath, Assembly? app, Func<string, string?> environment)
    {
        PreferredLanguages = LanguagesOf(environment);
        _graphicsOverride = string.IsNullOrWhiteSpace(graphicsDeviceVersionOverride) ? null : Clean(graphicsDeviceVersionOverride);
        DeviceModel = ReadProductName(productNamePath) ?? Clean(Environment.MachineName) ?? "unknown";
        OperatingSystem = RuntimeInformation.OSDescription;
        AppVersion = VersionOf(app);
    }

    public string GraphicsDeviceVersion => _graphicsOverride ?? _reportedGraphics ?? NoGraphicsDevice;
    public string DeviceModel { get; }
    public string OperatingSystem { get; }
    public string AppVersion { get; }
    public IReadOnlyList<string> PreferredLanguages { get; }

    /// <summary><c>system</c>: the device facts; <c>language.desktop</c>: the desktop's languages (the game adds its own part of <c>language</c>).</summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe() =>
    [
        ("system", new JsonObject
        {
            ["graphicsDeviceVersion"] = GraphicsDeviceVersion,
            ["deviceModel"] = DeviceModel,
            ["operatingSystem"] = OperatingSystem,
            ["appVersion"] = AppVersion,
        }),
        ("language", new JsonObject { ["desktop"] = DriveFields.Strings(PreferredLanguages) }),
    ];

    /// <summary>
    /// The desktop's languages as gettext reads them: the LANGUAGE list first (colon-separated, a preference
    /// list), then the locale that LC_ALL, LC_MESSAGES or LANG names, the first of them that is set.
    /// </summary>
    internal static IReadOnlyList<string> LanguagesOf(Func<string, string?> environment)
    {
        var list = new List<string>();
        foreach (var part in (environment("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (part.Length <= MaxFactLength) list.Add(part);
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name)?.Trim();
            if (string.IsNullOrEmpty(value)) continue;
            if (value.Length <= MaxFactLength) list.Add(value);
            break;
        }
        return list;
    }

    /// <summary>The window backend's graphics version text (e.g. the GL version string); ignored when overridden.</summary>
    public void ReportGraphicsDevice(string versionText)
    {
        if (versionText != null && Clean(versionText) is { } clean) _reportedGraphics = clean;
    }

    static string? ReadProductName(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return Clean(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The informational version without the "+commit" build suffix.</summary>
    internal static string VersionOf(Assembly? app)
    {
        string? text = app?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) text = app?.GetName().Version?.ToString(3);
        return TrimBuildSuffix(text ?? "0.0.0");
    }

    internal static string TrimBuildSuffix(string version)
    {
        int plus = version.IndexOf('+');
        string trimmed = (plus >= 0 ? version[..plus] : version).Trim();
        return trimmed.Length == 0 ? "0.0.0" : trimmed;
    }

    // One short line: these texts end up in analytics events and log lines.
    static string? Clean(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        string line = (end >= 0 ? text[..end] : text).Trim();
        if (line.Length > MaxFactLength) line = line[..MaxFactLength];
        return line.Length == 0 ? null : line;
    }
}
