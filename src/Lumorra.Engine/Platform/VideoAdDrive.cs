using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The drive interface's view of the desktop video client: the <c>ad</c> op and the client's part of the
/// <c>services</c> report.
/// <para><c>{"op":"ad","result":"reward"}</c> plays the showing video to its end and closes it;
/// <c>{"op":"ad","result":"close"}</c> closes it early; both are errors when no video shows.
/// <c>{"op":"ad","fill":false}</c> makes every later load fail (<c>true</c> brings videos back). The reply is the
/// report, given once the events raised have been handled, so work they post runs in the next frame.</para>
/// </summary>
public static class VideoAdDrive
{
    static readonly TimeSpan EventLimit = TimeSpan.FromSeconds(2);

    public static JsonNode Op(DesktopVideoAdClient client, JsonObject request)
    {
        ArgumentNullException.ThrowIfNull(client);
        bool hasFill = request.TryGetPropertyValue("fill", out var fillNode);
        bool hasResult = request.TryGetPropertyValue("result", out var resultNode);
        if (!hasFill && !hasResult) throw new DriveException("ad needs \"result\": \"reward\" or \"close\", or \"fill\": true or false");

        bool? fill = null;
        if (hasFill)
        {
            if (fillNode is not JsonValue fv || !fv.TryGetValue(out bool f)) throw new DriveException("ad: \"fill\" must be true or false");
            fill = f;
        }
        bool? rewarded = null;
        if (hasResult)
        {
            string? result = resultNode is JsonValue rv && rv.TryGetValue(out string? s) ? s : null;
            rewarded = result switch
            {
                "reward" => true,
                "close" => false,
                _ => throw new DriveException("ad: \"result\" must be \"reward\" or \"close\""),
            };
            if (!client.IsVideoShowing) throw new DriveException("ad: no video is showing");
        }

        if (fill is { } fillValue) client.Fill = fillValue;
        if (rewarded is { } r) client.EndVideo(r);
        if (!client.WaitForEvents(EventLimit)) throw new DriveException($"ad: event handlers still busy after {EventLimit.TotalSeconds:0} s");
        return Report(client);
    }

    /// <summary>{fill, ready, loading, showing, calls}: what the client holds and every call and event it saw.</summary>
    public static JsonObject Report(DesktopVideoAdClient client)
    {
        var calls = new JsonArray();
        foreach (var c in client.Calls) calls.Add(c);
        return new JsonObject
        {
            ["fill"] = client.Fill,
            ["ready"] = client.IsRewardedVideoReady,
            ["loading"] = client.IsLoading,
            ["showing"] = client.IsVideoShowing,
            ["calls"] = calls,
        };
    }
}
