using Lumorra.Engine.Core;

namespace Lumorra.Engine.Services;

/// <summary>The rewarded-video events a client reports, by name.</summary>
public static class RewardedVideoEvents
{
    public const string Opened = "onAdOpened";
    public const string RewardEarned = "onAdRewarded";
    public const string Closed = "onAdClosed";
    public const string LoadFailed = "onAdLoadFailed";
    public const string Loaded = "onAdLoaded";
}

/// <summary>
/// A mobile-style ad network client: rewarded videos and banner removal. Events may be raised on any
/// thread; whoever handles them hands them to the main thread (<see cref="Runtime.Post"/>).
/// </summary>
public interface IRewardedAdClient
{
    void Initialize(string appId, bool testMode);
    bool IsRewardedVideoReady { get; }
    void LoadRewardedVideo(string unitId);
    void ShowRewardedVideo();
    void RemoveBanner(string bannerName);
    /// <summary>(eventName, message) for rewarded videos.</summary>
    event Action<string, string>? RewardedVideoEvent;
    /// <summary>(eventName, message) for banners.</summary>
    event Action<string, string>? BannerEvent;
}

/// <summary>An ad client with no network: never has a video.</summary>
public sealed class NoAdClient : IRewardedAdClient
{
    public void Initialize(string appId, bool testMode) { }
    public bool IsRewardedVideoReady => false;
    public void LoadRewardedVideo(string unitId) { }
    public void ShowRewardedVideo() { }
    public void RemoveBanner(string bannerName) { }
    public event Action<string, string>? RewardedVideoEvent { add { } remove { } }
    public event Action<string, string>? BannerEvent { add { } remove { } }
}

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Analytics: progression events only, kept on this machine.</summary>
public interface IAnalytics
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);
}

/// <summary>Analytics that keeps events in memory (tests, drive).</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public bool Initialized { get; private set; }
    public List<(ProgressionStatus status, string p1, string p2)> Events { get; } = new();
    public void Initialize() => Initialized = true;
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) => Events.Add((status, progression01, progression02));
}

/// <summary>Forwards to another analytics client and keeps a copy of every event (the automation interface reports them).</summary>
public sealed class TeeAnalytics(IAnalytics inner) : IAnalytics
{
    public RecordingAnalytics Copy { get; } = new();
    public void Initialize() { Copy.Initialize(); inner.Initialize(); }
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02)
    {
        Copy.ProgressionEvent(status, progression01, progression02);
        inner.ProgressionEvent(status, progression01, progression02);
    }
}

/// <summary>A blocking connectivity probe: can this address be opened for reading?</summary>
public interface IWebProbe
{
    /// <summary>True when a read stream to <paramref name="url"/> opens within the probe's timeout. Never throws.</summary>
    bool CanOpen(string url);
}

/// <summary>A probe for tests and offline runs: answers what it is told.</summary>
public sealed class FixedWebProbe(bool online) : IWebProbe
{
    public bool Online { get; set; } = online;
    public List<string> Asked { get; } = new();
    public bool CanOpen(string url) { Asked.Add(url); return Online; }
}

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
public sealed class RecordingVibration : IVibration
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
}
