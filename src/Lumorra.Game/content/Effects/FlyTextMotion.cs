using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game.Content.Effects;

/// <summary>
/// The animation of an on-screen fly text: it pops up in size, rises and fades out, all within its
/// 2-second life. Started each time the text is switched on; the text's animator is told "fly".
/// Played frame by frame here rather than by tweens: a fly text at every gate then costs no allocation.
/// </summary>
public sealed class FlyTextMotion : Behaviour
{
    public const string FlyState = "fly";

    /// <summary>Canvas units the text rises.</summary>
    public float rise = 260f;
    public float riseTime = 1.1f;
    /// <summary>Extra font size at the peak of the pop, as a fraction of the text's own size.</summary>
    public float pop = 0.45f;
    public float popTime = 0.35f;
    public float fadeDelay = 0.8f;
    public float fadeTime = 0.6f;
    /// <summary>
    /// Canvas units above its spawn point where the text starts, so two texts spawned at one point (the "+50" and
    /// the cheer-up word of a perfect target) stack instead of drawing over each other.
    /// </summary>
    public float startOffset;

    /// <summary>Canvas units under the canvas top kept clear for the HUD (counters, life bar, progress bar and its badges).</summary>
    public static float hudClearance = 440f;
    const float Gap = 8f;

    // Fly texts on screen now, oldest first. Texts rise at their own pace from their own spawn time, so a spot that
    // was free when a text appeared is not free a moment later: every frame the live texts are settled together,
    // each newer one moved off the older ones and all kept under the HUD.
    static readonly List<FlyTextMotion> s_live = new();
    // This frame's texts of one runtime, kept between frames so settling allocates nothing.
    static readonly List<FlyTextMotion> s_settling = new();
    bool _placePending;
    // Height added to the text's own motion to keep it clear; kept between frames so a text never jumps back.
    float _lift;
    int _advancedFrame = -1;

    // The spawner places the text after switching it on, so its start offset is added in the first frame.
    protected override void Update()
    {
        if (!_placePending) return;
        _placePending = false;
        var rect = GetComponent<RectTransform>();
        if (rect != null && startOffset != 0) rect.AnchoredPosition += new Vector2(0, startOffset);
    }

    static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Moves each live text (oldest first) under the HUD and off every older one: above it if there is room, else below.</summary>
    void SettleAll(int frame)
    {
        var live = s_settling;
        live.Clear();
        foreach (var m in s_live)
            if (m.Runtime == Runtime && !m.IsDestroyed && m._playing) live.Add(m);
        foreach (var m in live) if (m._advancedFrame != frame) { m._advancedFrame = frame; m.Advance(); }
        for (int i = 0; i < live.Count; i++)
        {
            var rt = live[i].GetComponent<RectTransform>();
            if (rt == null) continue;
            float ceiling = (rt.Canvas?.CanvasRect is { } c ? c.Y + c.Height : float.MaxValue) - hudClearance;
            // Once moved down past a text it never goes back up this frame, so a full stack cannot bounce it between two.
            bool down = false;
            for (int pass = 0; pass <= 2 * live.Count; pass++)
            {
                var mine = rt.WorldRect;
                float dy = MathF.Min(0, ceiling - (mine.Y + mine.Height));
                if (dy == 0)
                    for (int j = 0; j < i; j++)
                    {
                        if (live[j].GetComponent<RectTransform>()?.WorldRect is not { } r || !Overlaps(mine, r)) continue;
                        float up = r.Y + r.Height + Gap - mine.Y;
                        down |= mine.Y + mine.Height + up > ceiling;
                        dy = down ? r.Y - Gap - (mine.Y + mine.Height) : up;
                        break;
                    }
                if (dy == 0) break;
                live[i].Lift(dy);
            }
        }
        live.Clear();
    }

    void Lift(float dy)
    {
        _lift += dy;
        Transform.LocalPosition += new Vector3(0, dy, 0);
    }

    protected override void OnDisable() => s_live.Remove(this);

    Text? _text;
    Vector3 _base;
    int _size;
    Color _colour;
    float _time;
    bool _playing;

    protected override void OnEnable()
    {
        _placePending = true;
        if (!s_live.Contains(this)) s_live.Add(this);
        GetComponent<Animator>()?.Play(FlyState);
        _text = GetComponentInChildren<Text>();
        _base = Transform.LocalPosition;
        if (_text != null) { _size = _text.FontSize; _colour = _text.Color; }
        _time = 0;
        _lift = 0;
        _playing = true;
    }

    protected override void LateUpdate()
    {
        if (!_playing) return;
        int frame = Runtime.Time.FrameCount;
        if (_advancedFrame != frame) SettleAll(frame);
    }

    void Advance()
    {
        _time += Time.deltaTime;
        float up = Ease.Evaluate(EaseType.EaseOutCubic, _time / riseTime);
        Transform.LocalPosition = _base + new Vector3(0, rise * up + _lift, 0);
        if (_text != null)
        {
            // A quick swell past the text's size that settles back onto it.
            float t = MathF.Min(_time / popTime, 1f);
            _text.FontSize = (int)MathF.Round(_size * (1f + pop * MathF.Sin(MathF.PI * t) * (1f - 0.5f * t)));
            if (_time > fadeDelay)
            {
                float a = 1f - Ease.Evaluate(EaseType.EaseInQuad, (_time - fadeDelay) / fadeTime);
                _text.Color = _colour.WithAlpha(_colour.a * a);
            }
        }
        _playing = _time < MathF.Max(riseTime, MathF.Max(popTime, fadeDelay + fadeTime));
    }
}

/// <summary>A screen element that pops in: a springy jolt of its scale when it is switched on.</summary>
public sealed class PopOnEnable : Behaviour
{
    public float amount = 0.6f;
    public float time = 0.4f;

    Vector3 _base;
    float _elapsed;
    bool _playing;

    protected override void OnEnable()
    {
        _base = Transform.LocalScale;
        _elapsed = 0;
        _playing = true;
    }

    protected override void LateUpdate()
    {
        if (!_playing) return;
        _elapsed += Time.deltaTime;
        float t = _elapsed >= time - 1e-6f ? 1f : _elapsed / time;
        Transform.LocalScale = _base + new Vector3(amount, amount, 0) * Ease.PunchCurve(t);
        _playing = t < 1f;
    }
}
