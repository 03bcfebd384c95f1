using System.Text.Json.Nodes;

namespace Lumorra.Engine.Services;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Analytics: progression events only, kept on this machine.</summary>
public interface IAnalytics
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);
}

/// <summary>Analytics that keeps events in memory (tests, drive).</summary>
public sealed class RecordingAnalytics : IAnalytics, IReportsToDrive
{
    public bool Initialized { get; private set; }
    public List<(ProgressionStatus status, string p1, string p2)> Events { get; } = new();
    public void Initialize() => Initialized = true;
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) => Events.Add((status, progression01, progression02));

    /// <summary><c>analytics</c>: each event, {status, progression01, progression02}.</summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe()
    {
        var list = new JsonArray();
        foreach (var (status, p1, p2) in Events)
            list.Add(new JsonObject { ["status"] = status.ToString().ToLowerInvariant(), ["progression01"] = p1, ["progression02"] = p2 });
        return [("analytics", list)];
    }
}

/// <summary>Forwards to another analytics client and keeps a copy of every event (the automation interface reports them).</summary>
public sealed class TeeAnalytics(IAnalytics inner) : IAnalytics, IReportsToDrive
{
    public RecordingAnalytics Copy { get; } = new();
    public void Initialize() { Copy.Initialize(); inner.Initialize(); }
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02)
    {
        Copy.ProgressionEvent(status, progression01, progression02);
        inner.ProgressionEvent(status, progression01, progression02);
    }

    public IEnumerable<(string Field, JsonNode? Value)> Describe() => Copy.Describe();
}
