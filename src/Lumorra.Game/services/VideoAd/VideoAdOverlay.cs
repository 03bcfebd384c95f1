namespace Lumorra.Game.Services.VideoAd;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The picture of a rewarded video: a full-screen canvas above the game (it survives scene loads) with a
/// dark backdrop that swallows every click, a little looping clip — a ring bouncing on a stage with sparkles
/// circling it and a progress bar — a countdown ("Reward in 5") and a close control ("×", "Continue" once the
/// reward is earned). Its canvas is modal, so the game stands still and reads no input while it shows; it
/// animates on unscaled time. What the video
/// has earned is the client's business; this only shows it and reports the close control.
/// </summary>
public sealed class VideoAdOverlay : Behaviour, IVideoAdView
{
    public const string ObjectName = "VideoAdOverlay";
    public const string CloseButtonName = "VideoAdClose";
    public const string CountdownName = "VideoAdCountdown";
    public const string RingName = "VideoAdRing";
    // The multiplication sign: the game's font has it, the heavier dingbat cross is not in its glyph set.
    public const string CloseGlyph = "×";
    public static string ContinueLabel => Texts.Get("video.continue");
    public static string EarnedText => Texts.Get("video.earned");

    const int SparkleCount = 8;
    const float BouncePeriod = 0.9f, BounceHeight = 330f, FloorY = -190f, SparkleRadius = 330f;

    static readonly Color Backdrop = new(0.03f, 0.03f, 0.07f, 0.96f);
    static readonly Color StageColour = new(0.15f, 0.10f, 0.30f);
    static readonly Color RingGold = new(1f, 0.78f, 0.25f);
    static readonly Color RingCyan = new(0.30f, 0.90f, 1f);
    static readonly Color[] SparkleColours = { new(1f, 0.95f, 0.6f), Color.White, new(1f, 0.55f, 0.85f), new(0.6f, 0.95f, 1f) };

    DesktopVideoAdClient _client = null!;
    Text _countdown = null!;
    Text _caption = null!;
    Text _closeLabel = null!;
    RectTransform _closeRect = null!;
    Image _closeImage = null!;
    RectTransform _ring = null!;
    Image _ringImage = null!;
    RectTransform _shadow = null!;
    Image _shadowImage = null!;
    Image _progress = null!;
    readonly RectTransform[] _sparkles = new RectTransform[SparkleCount];
    readonly Image[] _sparkleImages = new Image[SparkleCount];
    string[] _countdownTexts = [];
    int _shownSeconds = -1;
    bool _earnedShown;
    float _clock;

    /// <summary>Unscaled seconds the clip has been playing.</summary>
    public float ClipTime => _clock;
    public Canvas Canvas => GameObject.GetComponent<Canvas>()!;
    public Text Countdown => _countdown;
    public Button CloseButton => _closeRect.GameObject.GetComponent<Button>()!;
    public string CloseText => _closeLabel.Value;
    /// <summary>Where the ring is drawn now (canvas units, from the stage's centre).</summary>
    public Vector2 RingPosition => _ring.AnchoredPosition;

    /// <summary>The desktop video client's view: a new overlay for each video shown.</summary>
    public static IVideoAdView Show(DesktopVideoAdClient client) => Create(client, client.Options.SortOrder);

    internal static VideoAdOverlay Create(DesktopVideoAdClient client, int sortOrder)
    {
        var canvas = UiKit.Canvas(ObjectName, sortOrder);
        // A phone's video covers the app: the game stands still and hears nothing until the close control.
        canvas.Modal = true;
        var root = canvas.Transform;
        var mid = new Vector2(0.5f, 0.5f);

        // The backdrop is a button with nothing to do: it sits above every game button, so clicks stop here.
        var backdrop = UiKit.Panel("VideoAdBackdrop", root, mid, Vector2.Zero, Vector2.Zero, Backdrop);
        backdrop.GetComponent<RectTransform>()!.Stretch();
        backdrop.GameObject.AddComponent<Button>();

        var stage = UiKit.Panel("VideoAdStage", root, mid, new Vector2(0, 60), new Vector2(900, 900), StageColour, 56).Transform;
        var shadow = UiKit.Panel("VideoAdShadow", stage, mid, new Vector2(0, FloorY - 150), new Vector2(240, 50), new Color(0, 0, 0, 0.35f));
        shadow.Sprite = "circle";
        var ring = UiKit.Panel(RingName, stage, mid, new Vector2(0, FloorY), new Vector2(280, 280), RingGold);
        ring.Sprite = "circle";
        var hole = UiKit.Panel("VideoAdRingHole", ring.Transform, mid, Vector2.Zero, Vector2.Zero, StageColour);
        hole.Sprite = "circle";
        hole.GetComponent<RectTransform>()!.Stretch(62, 62, 62, 62);

        var overlay = new VideoAdOverlay();
        for (int i = 0; i < SparkleCount; i++)
        {
            var s = UiKit.Panel($"VideoAdSparkle{i}", stage, mid, Vector2.Zero, new Vector2(34, 34), SparkleColours[i % SparkleColours.Length]);
            s.Sprite = "circle";
            overlay._sparkles[i] = s.GetComponent<RectTransform>()!;
            overlay._sparkleImages[i] = s;
        }
        var track = UiKit.Panel("VideoAdProgressTrack", stage, new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(780, 18), new Color(1, 1, 1, 0.15f), 9).Transform;
        var progress = UiKit.Panel("VideoAdProgress", track, mid, Vector2.Zero, Vector2.Zero, RingGold, 9);
        progress.GetComponent<RectTransform>()!.Stretch();
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0;

        var badge = UiKit.Panel("VideoAdBadge", root, new Vector2(0, 1), new Vector2(110, -110), new Vector2(110, 64), new Color(1, 0.78f, 0.25f), 14);
        UiKit.Label("VideoAdBadgeLabel", badge.Transform, Texts.Get("video.badge"), mid, Vector2.Zero, new Vector2(110, 64), 40, new Color(0.1f, 0.07f, 0.2f));
        var countdown = UiKit.Label(CountdownName, root, "", new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(900, 110), 72, Color.White);
        var caption = UiKit.Label("VideoAdCaption", root, Texts.Get("video.caption"), mid, new Vector2(0, -520), new Vector2(1000, 80), 44, new Color(1, 1, 1, 0.75f));

        var close = UiKit.Button(CloseButtonName, root, CloseGlyph, new Vector2(1, 1), new Vector2(-110, -110), new Vector2(120, 120), new Color(1, 1, 1, 0.2f), Color.White, 64);

        overlay._client = client;
        overlay._countdown = countdown;
        overlay._caption = caption;
        overlay._closeRect = close.GetComponent<RectTransform>()!;
        overlay._closeImage = close.GetComponent<Image>()!;
        overlay._closeLabel = close.GetComponentInChildren<Text>()!;
        overlay._ring = ring.GetComponent<RectTransform>()!;
        overlay._ringImage = ring;
        overlay._shadow = shadow.GetComponent<RectTransform>()!;
        overlay._shadowImage = shadow;
        overlay._progress = progress;
        int seconds = (int)MathF.Ceiling(client.Options.VideoSeconds);
        overlay._countdownTexts = new string[seconds + 1];
        for (int s = 0; s <= seconds; s++) overlay._countdownTexts[s] = Texts.Count("video.countdown", s);
        close.OnClick.AddListener(client.PlayerClosed);

        canvas.GameObject.AddComponent(overlay);
        Objects.DontDestroyOnLoad(canvas.GameObject);
        overlay.Animate();
        return overlay;
    }

    protected override void Update()
    {
        _clock += Time.unscaledDeltaTime;
        Animate();
    }

    /// <summary>Lays out this moment of the clip; allocates nothing.</summary>
    void Animate()
    {
        float t = _clock;
        float height = MathF.Abs(MathF.Sin(t * MathF.PI / BouncePeriod));
        float squash = MathF.Pow(1f - height, 6f); // only near the floor
        _ring.AnchoredPosition = new Vector2(0, FloorY + height * BounceHeight);
        _ring.Transform.LocalScale = new Vector3(1f + 0.22f * squash, 1f - 0.18f * squash, 1f);
        _ringImage.Color = Color.Lerp(RingGold, RingCyan, 0.5f + 0.5f * MathF.Sin(t * 1.3f));
        _shadow.Transform.LocalScale = new Vector3(1f - 0.45f * height, 1f - 0.45f * height, 1f);
        _shadowImage.Color = new Color(0, 0, 0, 0.35f * (1f - 0.6f * height));

        for (int i = 0; i < SparkleCount; i++)
        {
            float a = i * MathF.Tau / SparkleCount + t * 0.6f;
            float r = SparkleRadius + 30f * MathF.Sin(t * 2f + i);
            float twinkle = 0.5f + 0.5f * MathF.Sin(t * 5f + i * 1.7f);
            _sparkles[i].AnchoredPosition = new Vector2(MathF.Cos(a) * r, 40f + MathF.Sin(a) * r);
            float k = 0.5f + 0.8f * twinkle;
            _sparkles[i].Transform.LocalScale = new Vector3(k, k, 1f);
            _sparkleImages[i].Color = SparkleColours[i % SparkleColours.Length].WithAlpha(0.25f + 0.75f * twinkle);
        }

        float length = _client.Options.VideoSeconds;
        float remaining = _client.RemainingSeconds;
        _progress.FillAmount = Math.Clamp(1f - remaining / length, 0f, 1f);
        if (_client.RewardEarned)
        {
            if (!_earnedShown) { _earnedShown = true; _countdown.Value = EarnedText; }
            return;
        }
        int seconds = Math.Clamp((int)MathF.Ceiling(remaining - 1e-4f), 0, _countdownTexts.Length - 1);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.Value = _countdownTexts[seconds];
        }
    }

    /// <summary>The reward is in: the close control becomes a wide "Continue" button at the bottom.</summary>
    public void ShowContinue()
    {
        _closeLabel.Value = ContinueLabel;
        _closeRect.AnchorMin = _closeRect.AnchorMax = new Vector2(0.5f, 0f);
        _closeRect.AnchoredPosition = new Vector2(0, 260);
        _closeRect.SizeDelta = new Vector2(560, 150);
        _closeLabel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(560, 150);
        _closeImage.Color = new Color(0.25f, 0.78f, 0.42f);
        _closeImage.CornerRadius = 75;
        _countdown.Value = EarnedText;
        _caption.Value = "";
        _earnedShown = true;
        _progress.FillAmount = 1;
    }

    /// <summary>Hides the overlay at once and destroys it at the end of the frame.</summary>
    public void Remove()
    {
        if (IsDestroyed) return;
        GameObject.SetActive(false);
        if (GameObject.Scene is { IsLive: true }) Objects.Destroy(GameObject);
    }
}
