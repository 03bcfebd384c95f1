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
