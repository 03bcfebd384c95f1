namespace Lumorra.Game.Services;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The game's only contact with the rewarded-video network. It keeps a video loaded, shows it when the
/// player asks, silences the game while it plays (for the session only, never through the stored switch), and turns the client's events into the reward for the
/// purpose the gameplay controller set in <see cref="StaticChecks.rewardedVideAdsWatchPurpose"/>, or into a
/// failure when the video was closed early. It lives for the whole process on its own object.
/// Client events may come from any thread: they are posted to the main thread, in order, and handled there.
/// </summary>
public sealed class AdManager : Behaviour
{
    static AdManager? _mainInstance;

    /// <summary>The one gateway of the process; none outside the game scene (the boot, a tool's play scene).</summary>
    public static AdManager? _instance => SceneSingleton.Optional(ref _mainInstance);

    public IRewardedAdClient? ad;
    public bool isRewardedVideoFullyWatched = false;
    public string appID = "";
    public string videoID = "";
    /// <summary>Test mode: the client runs in test mode and the test unit is used. On in this build unless the "adTesting" setting says otherwise.</summary>
    public bool isTestingAds = true;
    /// <summary>The gateway silenced the game for a video and owes lifting that.</summary>
    public bool canResetSound;

    // Settings and their built-in values.
    public const string AppIdSetting = "adAppId", LiveUnitSetting = "adUnitLive", TestUnitSetting = "adUnitTest", TestingSetting = "adTesting";
    public const string DefaultAppId = "lumorra-desktop-app";
    public const string DefaultLiveUnitId = "lumorra-rewarded-live";
    public const string DefaultTestUnitId = "lumorra-rewarded-test";

    public const string BannerName = "defaultBanner";
    public const string PurposeMismatchLine = "current video ad watching purpose is not matching please check here";

    Action<string, string>? _rewardedHandler, _bannerHandler;

    protected override void Awake()
    {
        Objects.DontDestroyOnLoad(GameObject);
        isRewardedVideoFullyWatched = false;
        var services = Runtime.Services;
        isTestingAds = ReadTestingSetting(services.ConfigValue(TestingSetting, "true"));
        appID = services.ConfigValue(AppIdSetting, DefaultAppId);
        videoID = isTestingAds ? services.ConfigValue(TestUnitSetting, DefaultTestUnitId) : services.ConfigValue(LiveUnitSetting, DefaultLiveUnitId);
        ad = services.Ads;

        var rt = Runtime;
        _rewardedHandler = (name, msg) => rt.Post(() => { if (!IsDestroyed) onRewardedVideoEvent(name, msg); });
        _bannerHandler = (name, msg) => rt.Post(() => { if (!IsDestroyed) onBannerEvent(name, msg); });
        ad.BannerEvent += _bannerHandler;
        ad.RewardedVideoEvent += _rewardedHandler;
        ad.Initialize(appID, isTestingAds);
    }

    protected override void OnDestroy()
    {
        if (ad == null) return;
        if (_rewardedHandler != null) ad.RewardedVideoEvent -= _rewardedHandler;
        if (_bannerHandler != null) ad.BannerEvent -= _bannerHandler;
    }

    bool ReadTestingSetting(string value)
    {
        var v = value.Trim();
        if (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (v == "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        Runtime.Log.Warn($"Ads: setting {TestingSetting} should be true or false; test ads stay on.");
        return true;
    }

    /// <summary>Makes sure a rewarded video is loaded or on its way.</summary>
    public void FetchRewardedVideoAdsFunc()
    {
        if (ad == null) return;
        if (!ad.IsRewardedVideoReady) ad.LoadRewardedVideo(videoID);
    }

    /// <summary>Shows the loaded video; with none ready it only starts a load, and the request has no outcome.</summary>
    public void ShowRewardedVideoAdsFunc()
    {
        if (ad == null) return;
        if (ad.IsRewardedVideoReady) ad.ShowRewardedVideo();
        else ad.LoadRewardedVideo(videoID);
    }

    public void HideBannerAdsFunc() => ad?.RemoveBanner(BannerName);

    /// <summary>Handles one rewarded-video event on the main thread. The message is not read.</summary>
    public void onRewardedVideoEvent(string eventName, string msg)
    {
        if (eventName == RewardedVideoEvents.Opened)
        {
            if (StaticChecks.musicOnOrOff == 1)
            {
                canResetSound = true;
                StaticChecks.soundMutedForVideo = true;
                GameplayManager.ApplySoundOutput(Runtime);
            }
            isRewardedVideoFullyWatched = false;
        }
        if (eventName == RewardedVideoEvents.RewardEarned)
        {
            isRewardedVideoFullyWatched = true;
            RewardFor(StaticChecks.rewardedVideAdsWatchPurpose);
        }
        if (eventName == RewardedVideoEvents.Closed)
        {
            if (!isRewardedVideoFullyWatched) Controller()?.AdFailFunc();
            if (canResetSound)
            {
                canResetSound = false;
                StaticChecks.soundMutedForVideo = false;
                GameplayManager.ApplySoundOutput(Runtime);
            }
            FetchRewardedVideoAdsFunc();
        }
    }

    void RewardFor(string purpose)
    {
        var gm = Controller();
        switch (purpose)
        {
            case "revive":
                StaticChecks.rewardedVideAdsWatchPurpose = "null";
                gm?.ReviveAdPassFunc();
                break;
            case "coins2x":
                StaticChecks.rewardedVideAdsWatchPurpose = "null";
                gm?.Coins2XAdPassFunc();
                break;
            case "skiplevel":
                StaticChecks.rewardedVideAdsWatchPurpose = "null";
                StaticChecks.canShowLevelSkipPopup = true;
                gm?.SkipLevelAdPassFunc();
                break;
            default:
                Debug.Log(PurposeMismatchLine);
                break;
        }
    }

    /// <summary>Banners are never shown; their events are ignored.</summary>
    public void onBannerEvent(string eventName, string msg) { }

    static GameplayManager? Controller() => GameplayManager._instance;

    /// <summary>Forgets the instance found (a fresh process has none); the next use finds the running one.</summary>
    internal static void ForgetInstance() => _mainInstance = null;
}
