using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The desktop's vibration: every request is recorded (the automation interface reports them), and played
/// on a connected gamepad's rumble motor where the system offers one (Linux force feedback). Raylib has no
/// rumble call, so without such a pad nothing is felt and the request is only recorded.
/// </summary>
public sealed class DesktopVibration : IVibration, IDisposable, IReportsToDrive
{
    /// <summary>Length of the device's standard buzz, as a phone's default vibration feels.</summary>
    public const int StandardMilliseconds = 400;
    /// <summary>A missing pad is looked for again at most this often, so one plugged in later is found.</summary>
    const double RescanSeconds = 5;

    readonly DiagnosticLog _log;
    readonly Func<IRumbleMotor?> _findMotor;
    IRumbleMotor? _motor;
    DateTime _lastScan = DateTime.MinValue;
    bool _saidNone;

    public DesktopVibration(DiagnosticLog log, Func<IRumbleMotor?>? findMotor = null)
    {
        _log = log;
        _findMotor = findMotor ?? (() => EvdevRumble.TryOpenFirstPad(log));
    }

    /// <summary>What was asked, in order.</summary>
    public RecordingVibration Record { get; } = new();

    public IEnumerable<(string Field, JsonNode? Value)> Describe() => Record.Describe();

    public void Vibrate()
    {
        Record.Vibrate();
        Play(StandardMilliseconds, strong: true);
    }

    public void Vibrate(long milliseconds)
    {
        Record.Vibrate(milliseconds);
        if (milliseconds > 0) Play(milliseconds, strong: false);
    }

    void Play(long milliseconds, bool strong)
    {
        var motor = Motor();
        if (motor == null) return;
        if (motor.Rumble((int)Math.Min(milliseconds, ushort.MaxValue), strong)) return;
        _log.Warn($"Gamepad rumble stopped working on {motor.Name}; vibration is recorded only until a pad is found again.");
        motor.Dispose();
        _motor = null;
    }

    IRumbleMotor? Motor()
    {
        if (_motor != null) return _motor;
        var now = DateTime.UtcNow;
        if ((now - _lastScan).TotalSeconds < RescanSeconds) return null;
        _lastScan = now;
        _motor = _findMotor();
        if (_motor != null) { _log.Info($"Vibration plays on the rumble of {_motor.Name}."); _saidNone = false; }
        else if (!_saidNone) { _log.Info("No gamepad with rumble: vibration requests are recorded only."); _saidNone = true; }
        return _motor;
    }

    public void Dispose()
    {
        _motor?.Dispose();
        _motor = null;
    }
}

/// <summary>A rumble motor that can play one pulse at a time.</summary>
public interface IRumbleMotor : IDisposable
{
    string Name { get; }
    /// <summary>Starts a pulse of <paramref name="milliseconds"/>; false when the device no longer answers.</summary>
    bool Rumble(int milliseconds, bool strong);
}
