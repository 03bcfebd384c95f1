using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The device's local time: the system clock, or a clock that starts at a given local time (the
/// <c>clock</c> setting, <c>YYYY-MM-DDTHH:MM:SS</c>) and then advances with the game's unscaled time, so that
/// runs can try any hour and stay repeatable.
/// </summary>
public sealed class DesktopClock : IClock, IReportsToDrive
{
    public const string Setting = "clock";
    public const string Format = "yyyy-MM-dd'T'HH:mm:ss";

    readonly DateTime? _start;
    readonly Func<double> _elapsedSeconds;

    /// <param name="start">The local time at the game's start; null for the system clock.</param>
    /// <param name="elapsedSeconds">Seconds the game has run (its unscaled time by default).</param>
    public DesktopClock(DateTime? start = null, Func<double>? elapsedSeconds = null)
    {
        _start = start;
        _elapsedSeconds = elapsedSeconds ?? (() => Runtime.HasCurrent ? Runtime.Current.Time.UnscaledTime : 0);
    }

    /// <summary>
    /// The latest start the setting takes: a year and more before the calendar ends, so that a reminder (at
    /// most a year ahead) scheduled in a long run still has a due time.
    /// </summary>
    public static readonly DateTime LatestStart = new(9998, 1, 1);

    /// <summary>The time now; a set clock stops at the calendar's last moment rather than run past it.</summary>
    public DateTime Now
    {
        get
        {
            if (_start is not { } s) return DateTime.Now;
            double seconds = _elapsedSeconds();
            if (!(seconds >= 0)) return s;
            double left = (DateTime.MaxValue - s).TotalSeconds;
            return seconds >= left ? DateTime.MaxValue : s.AddSeconds(seconds);
        }
    }

    /// <summary>True when the clock was set rather than read from the system.</summary>
    public bool IsSet => _start != null;

    public IEnumerable<(string Field, JsonNode? Value)> Describe() => [("clock", DriveFields.Time(Now))];

    /// <summary>The clock for the <c>clock</c> setting's value; a missing value is the system clock, a bad one too, with a log line.</summary>
    public static DesktopClock FromSetting(string? value, DiagnosticLog log)
    {
        if (value == null) return new DesktopClock();
        if (DateTime.TryParseExact(value.Trim(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var start))
        {
            if (start < LatestStart) return new DesktopClock(DateTime.SpecifyKind(start, DateTimeKind.Unspecified));
            log.Warn($"Setting {Setting} must be a local time before {LatestStart.ToString(Format, CultureInfo.InvariantCulture)} (the calendar ends with 9999); the system clock is used.");
            return new DesktopClock();
        }
        log.Warn($"Setting {Setting} should be a local time like 2026-12-24T09:00:00; the system clock is used.");
        return new DesktopClock();
    }
}
