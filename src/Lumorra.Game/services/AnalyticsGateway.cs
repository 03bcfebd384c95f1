using System.Globalization;

namespace Lumorra.Game.Services;

/// <summary>
/// The game's analytics: the client is started once per level set-up and hears the progression events
/// (start, complete, fail) with the app version and the level. A publisher test build sends nothing, and a
/// failing client never reaches the player.
/// </summary>
public static class AnalyticsGateway
{
    public static void InitialiseFunc()
    {
        var rt = Runtime.Current;
        try { rt.Services.Analytics.Initialize(); }
        catch (Exception e) { rt.Log.Warn($"Analytics could not start: {e.Message}"); }
    }

    /// <summary>Sends one progression event for the level being played, when this build collects analytics.</summary>
    public static void ProgressionEventFunc(ProgressionStatus status)
    {
        if (!StaticChecks.canCollectAnalyticsData || StaticChecks.isTestingWithZorvane) return;
        var rt = Runtime.Current;
        try
        {
            rt.Services.Analytics.ProgressionEvent(status, SystemInfo.appVersion, StaticChecks.currentLevel.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) { rt.Log.Warn($"Analytics event {status} was not sent: {e.Message}"); }
    }
}
