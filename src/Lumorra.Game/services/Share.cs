namespace Lumorra.Game.Services;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// Every way the game reaches outside itself: the share sheet, the share and feedback mails, posts on two social
/// networks through their web share pages, and plain links to the store page, the studio's other games, its video
/// channel, web site and privacy page. The operations are the settings panel's click handlers. Every address is a
/// setting named after its field (<c>--set playStoreLinks=…</c>); the texts are fixed. On the first frame the
/// running platform's store and developer pages are chosen. The boot marks the desktop game as the phone build
/// (<see cref="StaticChecks.runsOnAndroid"/>), so RATE and the share texts carry the Play Store page. Only a scene
/// opened without the boot (a tool, a test) has neither flag: <see cref="game_Links"/> then keeps its placeholder,
/// which the opener refuses.
/// </summary>
public sealed class Share : Behaviour
{
    static Share? mainInstance;

    /// <summary>The share links; none in a scene without the settings panel (a tool's play scene).</summary>
    public static Share? _instance => SceneSingleton.Optional(ref mainInstance);

    /// <summary>Description line of the social post; nothing sets it, so the post carries an empty line.</summary>
    public static string descriptionParam = "";

    public string playStoreLinks = DefaultPlayStoreLinks;
    public string appStoreLinks = DefaultAppStoreLinks;
    public string more_Games_PlayStoreLinks = DefaultMoreGamesPlayStoreLinks;
    public string more_Games_AppStoreLinks = DefaultMoreGamesAppStoreLinks;
    public string bvg_Youtube_Channel_Links = DefaultYoutubeChannelLinks;
    public string bvg_Website_Links = DefaultWebsiteLinks;
    public string bvg_Privacy_Policy_Links = DefaultPrivacyPolicyLinks;
    public string feedback_Email_ID = DefaultFeedbackEmailId;
    public string game_Name = Texts.Get("share.gameName");
    public string game_Links = "Game_Links";
    public string more_Games_Links = "more_Games_Links";
    /// <summary>The share mail's recipient: a placeholder the player replaces in the mail application.</summary>
    public string share_Email_ID = DefaultShareEmailId;
    /// <summary>The first network's share page, up to and including /sharer.php.</summary>
    public string faceBook_Share_Links = DefaultFaceBookShareLinks;
    /// <summary>The other network's post page, up to and including /intent/tweet.</summary>
    public string tweeter_Share_Links = DefaultTweeterShareLinks;

    public int GameScore;
    public const string TWITTER_ADDRESS = "https://twitter.com/intent/tweet";
    public const string TWEET_LANGUAGE = "en";

    public const string DefaultPlayStoreLinks = "https://play.google.com/store/apps/details?id=com.drimsel.lumorra";
    public const string DefaultAppStoreLinks = "https://apps.apple.com/app/lumorra/id6450000000";
    public const string DefaultMoreGamesPlayStoreLinks = "https://play.google.com/store/apps/developer?id=Drimsel";
    public const string DefaultMoreGamesAppStoreLinks = "https://apps.apple.com/developer/drimsel/id1600000000";
    public const string DefaultYoutubeChannelLinks = "https://www.youtube.com/@drimsel";
    public const string DefaultWebsiteLinks = "https://www.drimsel.com/";
    public const string DefaultPrivacyPolicyLinks = "https://www.drimsel.com/privacy";
    public const string DefaultFeedbackEmailId = "feedback@drimsel.com";
    public const string DefaultShareEmailId = "friend@example.com";
    public const string DefaultFaceBookShareLinks = "https://www.facebook.com/sharer/sharer.php";
    public const string DefaultTweeterShareLinks = "https://twitter.com/intent/tweet";

    /// <summary>The addresses a setting may replace, by the setting's name.</summary>
    public static readonly string[] AddressSettings =
    [
        nameof(playStoreLinks), nameof(appStoreLinks), nameof(more_Games_PlayStoreLinks), nameof(more_Games_AppStoreLinks),
        nameof(bvg_Youtube_Channel_Links), nameof(bvg_Website_Links), nameof(bvg_Privacy_Policy_Links), nameof(feedback_Email_ID),
        nameof(share_Email_ID), nameof(faceBook_Share_Links), nameof(tweeter_Share_Links),
    ];

    protected override void Awake()
    {
        var s = Runtime.Services;
        playStoreLinks = s.ConfigValue(nameof(playStoreLinks), playStoreLinks);
        appStoreLinks = s.ConfigValue(nameof(appStoreLinks), appStoreLinks);
        more_Games_PlayStoreLinks = s.ConfigValue(nameof(more_Games_PlayStoreLinks), more_Games_PlayStoreLinks);
        more_Games_AppStoreLinks = s.ConfigValue(nameof(more_Games_AppStoreLinks), more_Games_AppStoreLinks);
        bvg_Youtube_Channel_Links = s.ConfigValue(nameof(bvg_Youtube_Channel_Links), bvg_Youtube_Channel_Links);
        bvg_Website_Links = s.ConfigValue(nameof(bvg_Website_Links), bvg_Website_Links);
        bvg_Privacy_Policy_Links = s.ConfigValue(nameof(bvg_Privacy_Policy_Links), bvg_Privacy_Policy_Links);
        feedback_Email_ID = s.ConfigValue(nameof(feedback_Email_ID), feedback_Email_ID);
        share_Email_ID = s.ConfigValue(nameof(share_Email_ID), share_Email_ID);
        faceBook_Share_Links = s.ConfigValue(nameof(faceBook_Share_Links), faceBook_Share_Links);
        tweeter_Share_Links = s.ConfigValue(nameof(tweeter_Share_Links), tweeter_Share_Links);
    }

    /// <summary>The running platform's store and developer pages; fixed for the life of the scene.</summary>
    protected override void Start()
    {
        if (StaticChecks.runsOnAndroid)
        {
            game_Links = playStoreLinks;
            more_Games_Links = more_Games_PlayStoreLinks;
        }
        else if (StaticChecks.runsOnIOS)
        {
            game_Links = appStoreLinks;
            more_Games_Links = more_Games_AppStoreLinks;
        }
        else
        {
            more_Games_Links = Rand.Range(0, 2) == 0 ? more_Games_PlayStoreLinks : more_Games_AppStoreLinks;
        }
    }

    /// <summary>The share sheet with both store pages, whatever the platform. Works offline.</summary>
    public void GameShare()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        string text = Texts.Format("share.text", game_Name, playStoreLinks, appStoreLinks);
        Runtime.Services.ShareSheet.Share(game_Name, text);
    }

    public void EmailShareFunc()
    {
        if (!HasConnection()) return;
        string subject = MyEscapeURL(Texts.Get("share.mailSubject"));
        string body = MyEscapeURL(Texts.Format("share.mailBody", game_Links, SystemInfo.deviceModel, SystemInfo.operatingSystem));
        Application.OpenURL("mailto:" + share_Email_ID + "?subject=" + subject + "&body=" + body);
    }

    public void FeedBackFucn()
    {
        if (!HasConnection()) return;
        string subject = MyEscapeURL(Texts.Format("feedback.mailSubject", game_Name, SystemInfo.appVersion));
        string body = MyEscapeURL(Texts.Format("feedback.mailBody", SystemInfo.deviceModel, SystemInfo.operatingSystem));
        Application.OpenURL("mailto:" + feedback_Email_ID + "?subject=" + subject + "&body=" + body);
    }

    public void FaceBookShareFunc()
    {
        if (!HasConnection()) return;
        Application.OpenURL(faceBook_Share_Links + "?u=" + UrlText.FormEncode(game_Links));
    }

    /// <summary>The social post; <paramref name="linkParameter"/> is not read.</summary>
    public void TweeterShareFunc(string linkParameter)
    {
        if (!HasConnection()) return;
        Application.OpenURL(tweeter_Share_Links + "?text=" + UrlText.FormEncode(TweetText()));
    }

    /// <summary>The social post's text: the description line between is empty.</summary>
    public string TweetText() => Texts.Format("share.tweet", game_Name, descriptionParam, game_Links);

    public void RateThisGameFunc() => ClickAndOpen(game_Links);
    public void MoreGamesFucn() => ClickAndOpen(more_Games_Links);
    public void WatchUsOnYoutubeBtnFucn() => ClickAndOpen(bvg_Youtube_Channel_Links);
    public void ConnectUsBVGWebsiteBtnFucn() => ClickAndOpen(bvg_Website_Links);
    public void PrivacyPolicyBtnFucn() => ClickAndOpen(bvg_Privacy_Policy_Links);

    /// <summary>
    /// The level-completed card's SHARE: the share sheet with the level, its score and the stars this run earned.
    /// Works offline, as the game's own share does; outside a completed level it only clicks.
    /// </summary>
    public void HighScoreShare()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        var gm = GameplayManager._instance;
        if (gm?.levelRecordChange is not { } change) return;
        GameScore = gm.collectedItemAsCoin;
        Runtime.Services.ShareSheet.Share(game_Name, RecordTexts.ShareResult(game_Name, StaticChecks.currentLevel, GameScore, change.RunStars, playStoreLinks, appStoreLinks));
    }

    static void ClickAndOpen(string address)
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        if (!HasConnection()) return;
        Application.OpenURL(address);
    }

    /// <summary>Probes the internet; a failed probe has already shown "noInternet".</summary>
    public static bool HasConnection() => GameplayManager.HasInternetConnection();

    /// <summary>Form-style encoding with every "+" (a space) made %20, for texts inside a mail address.</summary>
    public string MyEscapeURL(string url) => UrlText.FormEncode(url).Replace("+", "%20");

    public static void CallShare(string handline, string subject, string text) { }

    /// <summary>The class-wide values back to a fresh process's, the instance found forgotten.</summary>
    internal static void ResetStatics()
    {
        mainInstance = null;
        descriptionParam = "";
    }
}
