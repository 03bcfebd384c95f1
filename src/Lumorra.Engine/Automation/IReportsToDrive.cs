using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Automation;

/// <summary>
/// A device service that gives drive's <c>services</c> reply its own fields, so that a new service brings its
/// report with it (<see cref="DeviceServices.Describe"/> collects them).
/// </summary>
public interface IReportsToDrive
{
    /// <summary>This service's fields of the reply, by name: what it holds and what it was asked for. Main thread, between frames.</summary>
    IEnumerable<(string Field, JsonNode? Value)> Describe();
}

/// <summary>How the reports write the values they share.</summary>
public static class DriveFields
{
    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>A local time to the second, without a zone ("2026-12-24T09:00:00").</summary>
    public static string Time(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static JsonArray Strings(IEnumerable<string> items)
    {
        var list = new JsonArray();
        foreach (var s in items) list.Add(s);
        return list;
    }
}
