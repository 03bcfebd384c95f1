namespace Lumorra.Engine.Services;

/// <summary>Facts about the device the game runs on, read once and then fixed for the run (the graphics version once a window opens).</summary>
public interface ISystemInfo
{
    string GraphicsDeviceVersion { get; }
    string DeviceModel { get; }
    string OperatingSystem { get; }
    string AppVersion { get; }
    /// <summary>The desktop's languages, most wanted first, as locale names ("de_DE.UTF-8", "pt_BR"); none when it names none.</summary>
    IReadOnlyList<string> PreferredLanguages => Array.Empty<string>();
}

public sealed class FixedSystemInfo : ISystemInfo
{
    public string GraphicsDeviceVersion { get; set; } = "OpenGL 3.3 (headless)";
    public string DeviceModel { get; set; } = Environment.MachineName;
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string AppVersion { get; set; } = typeof(FixedSystemInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public IReadOnlyList<string> PreferredLanguages { get; set; } = Array.Empty<string>();
}

/// <summary>Static view of the device facts, for components.</summary>
public static class SystemInfo
{
    public static string graphicsDeviceVersion => Runtime.Current.Services.SystemInfo.GraphicsDeviceVersion;
    public static string deviceModel => Runtime.Current.Services.SystemInfo.DeviceModel;
    public static string operatingSystem => Runtime.Current.Services.SystemInfo.OperatingSystem;
    public static string appVersion => Runtime.Current.Services.SystemInfo.AppVersion;
}
