using System.Globalization;

namespace Lumorra.Game.Menus;

/// <summary>
/// Buying a skin, made to feel like buying: the purchase sound, a burst of coins flying from the price into the
/// preview, the preview turning once, "NEW LOOK!" over the tile, and the panel's balance counting down to what is
/// left. It only draws: the purchase itself (coins, store, selection) is done before it starts.
/// </summary>
public sealed class PurchaseMoment : Behaviour
{
    public const float FlySeconds = 0.55f, Stagger = 0.035f, SpinSeconds = 0.8f, CountSeconds = 0.9f, BadgeSeconds = 1.6f;
    const int CountSteps = 24;

    public RectTransform[] coins = Array.Empty<RectTransform>();
    public Text? badge;
    public SkinsHandler? handler;

    RectTransform? _badgeRect;
    Vector2 _from, _to;
    MeshView? _preview;
    Vector3 _previewTilt;
    float _t = -1f;
    readonly string[] _counts = new string[CountSteps + 1];

    /// <summary>True from the purchase until its moment has played (the balance is then the moment's to show).</summary>
    public bool Playing => _t >= 0f;

    protected override void Awake() => _badgeRect = badge?.GetComponent<RectTransform>();

    /// <summary>Starts the moment for the tile <paramref name="tile"/> bought at <paramref name="price"/> from a balance of <paramref name="before"/>.</summary>
    public void Play(Transform tile, int price, int before)
    {
        Finish();
        SoundsAndSfxHandler.PurchaseSFXPlay();
        var priceRect = tile.GetChild(2).GameObject.GetComponent<RectTransform>();
        _preview = tile.GetChild(1).GameObject.GetComponent<MeshView>();
        var previewRect = _preview?.GetComponent<RectTransform>();
        if (priceRect == null || previewRect == null) return;
        _from = priceRect.WorldRect.Center;
        _to = previewRect.WorldRect.Center;
        _previewTilt = _preview!.EulerAngles;
        // The balance's steps are made now, so the count allocates nothing frame by frame.
        for (int i = 0; i <= CountSteps; i++)
            _counts[i] = CounterText.Plain(before - (int)((long)price * i / CountSteps));
        if (badge != null)
        {
            badge.Value = FeelTexts.NewLook;
            badge.GameObject.SetActive(true);
            if (_badgeRect != null) PlaceAt(_badgeRect, _to + new Vector2(0, 120));
        }
        foreach (var c in coins) { c.GameObject.SetActive(true); PlaceAt(c, _from); }
        _t = 0f;
        Step(0f);
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.unscaledDeltaTime;
        Step(_t);
        if (_t >= MathF.Max(BadgeSeconds, CountSeconds)) Finish();
    }

    void Step(float t)
    {
        // Coins: each on a bow from the price up and over into the preview, a little after the one before.
        for (int i = 0; i < coins.Length; i++)
        {
            var c = coins[i];
            float u = (t - i * Stagger) / FlySeconds;
            bool flying = u >= 0f && u < 1f;
            if (c.GameObject.ActiveSelf != flying) c.GameObject.SetActive(flying);
            if (!flying) continue;
            float side = (i % 2 == 0 ? -1f : 1f) * (40f + 18f * (i % 5));
            var control = (_from + _to) / 2 + new Vector2(side, 170f);
            float a = 1f - u;
            PlaceAt(c, a * a * _from + 2f * a * u * control + u * u * _to);
            float s = 1f - 0.45f * u;
            c.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        // The preview turns once, fast then settling.
        if (_preview != null)
        {
            float p = Math.Clamp(t / SpinSeconds, 0f, 1f);
            float eased = 1f - (1f - p) * (1f - p) * (1f - p);
            _preview.EulerAngles = _previewTilt + new Vector3(0, 360f * eased, 0);
        }
        // "NEW LOOK!" pops in, holds, and fades.
        if (badge != null && _badgeRect != null)
        {
            float pop = t < 0.18f ? 0.6f + 0.55f * t / 0.18f : t < 0.3f ? 1.15f - 0.15f * (t - 0.18f) / 0.12f : 1f;
            badge.Transform.LocalScale = new Vector3(pop, pop, 1f);
            float fade = Math.Clamp((BadgeSeconds - t) / 0.35f, 0f, 1f);
            badge.Color = badge.Color.WithAlpha(fade);
        }
        // The balance counts down to what is left.
        if (handler?.skinsTotalCoinsTxt != null)
        {
            int step = (int)MathF.Round(Math.Clamp(t / CountSeconds, 0f, 1f) * CountSteps);
            handler.skinsTotalCoinsTxt.Value = _counts[step];
        }
    }

    /// <summary>Ends the moment at once (a second purchase, the panel closing): everything back to rest.</summary>
    public void Finish()
    {
        if (_t < 0f) return;
        _t = -1f;
        foreach (var c in coins) c.GameObject.SetActive(false);
        if (_preview != null) _preview.EulerAngles = _previewTilt;
        _preview = null;
        badge?.GameObject.SetActive(false);
        if (handler?.skinsTotalCoinsTxt != null) handler.skinsTotalCoinsTxt.Value = _counts[CountSteps];
    }

    protected override void OnDisable() => Finish();

    static void PlaceAt(RectTransform rt, Vector2 canvasPoint)
    {
        var r = rt.WorldRect;
        rt.AnchoredPosition += canvasPoint - (r.Min + r.Size * rt.Pivot);
    }
}
