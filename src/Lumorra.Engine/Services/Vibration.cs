using System.Text.Json.Nodes;

namespace Lumorra.Engine.Services;

/// <summary>What a vibration request asked for: the device's standard buzz, or a pulse of a given length.</summary>
public readonly record struct VibrationRequest(bool Standard, long Milliseconds)
{
    public static VibrationRequest StandardBuzz => new(true, 0);
    public static VibrationRequest Pulse(long milliseconds) => new(false, milliseconds);
    public override string ToString() => Standard ? "standard" : $"{Milliseconds} ms";
}

/// <summary>The device's vibration motor (a phone's buzzer, a gamepad's rumble).</summary>
public interface IVibration
{
    /// <summary>The device's standard vibration: one buzz of the device's own fixed length.</summary>
    void Vibrate();
    /// <summary>A pulse of <paramref name="milliseconds"/>; nothing for 0 or less.</summary>
    void Vibrate(long milliseconds);
}

/// <summary>
/// Vibration that keeps the requests in memory, in order (tests, drive, machines without a motor): the last
/// <see cref="MaxRequests"/> of them, in a list made at full size so that recording never allocates in play.
/// </summary>
public sealed class RecordingVibration : IVibration, IReportsToDrive
{
    public const int MaxRequests = 4096;
    public List<VibrationRequest> Requests { get; } = new(MaxRequests);

    // The list's code made for this struct is not in the precompiled image: called once here, not at the first buzz in play.
    static RecordingVibration()
    {
        var warm = new List<VibrationRequest>(2) { default };
        _ = warm.Count;
    }

    public void Vibrate() => Record(VibrationRequest.StandardBuzz);
    public void Vibrate(long milliseconds) => Record(VibrationRequest.Pulse(milliseconds));

    void Record(VibrationRequest request)
    {
        if (Requests.Count >= MaxRequests) Requests.RemoveRange(0, MaxRequests / 2);
        Requests.Add(request);
    }

    /// <summary><c>vibration</c>: each request, "standard" or its milliseconds.</summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe()
    {
        var list = new JsonArray();
        foreach (var v in Requests) list.Add(v.Standard ? "standard" : v.Milliseconds);
        return [("vibration", list)];
    }
}
