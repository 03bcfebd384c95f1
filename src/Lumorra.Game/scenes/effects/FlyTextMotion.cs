namespace Lumorra.Game.Scenes.Effects;

using Camera = Lumorra.Engine.Rendering.Camera;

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
    /// <summary>Seconds an old text takes to fade when the stack no longer fits under the HUD and it gives way.</summary>
    public static float giveWayTime = 0.2f;
    const float Gap = 8f;

    // Fly texts on screen now, oldest first. Texts rise at their own pace from their own spawn time, so a spot that
    // was free when a text appeared is not free a moment later: every frame the live texts are settled together as
    // one stack, in the order they stand on screen: each kept under the HUD and any keep-out (the cheer-up banner),
    // above the ring's rim (a text made on the ring starts there) and pushed down off the one above it, but never
    // into the ring; what does not fit then pushes the ones above it up. When the stack no longer fits under the
    // HUD, its oldest text gives way (fades early) rather than a newer one covering the ring.
    static readonly List<FlyTextMotion> s_live = new();
    static readonly List<FlyTextMotion> s_stack = new();
    bool _placePending;
    // Height added to the text's own motion to keep it clear; kept between frames so a text never jumps back.
    float _lift;
    int _advancedFrame = -1;
    bool _givingWay;
    float _alpha = 1f, _wayLeft;

    /// <summary>This text is fading early to leave its place to a newer one; it no longer takes part in the layout.</summary>
    public bool GivingWay => _givingWay;

    // The spawner places the text after switching it on, so its start offset is added in the first frame.
    protected override void Update()
    {
        if (!_placePending) return;
        _placePending = false;
        if (_rect != null && startOffset != 0) _rect.AnchoredPosition += new Vector2(0, startOffset);
    }

    /// <summary>The highest a text's top may reach: under the HUD line and under any keep-out beside it.</summary>
    float Ceiling(RectTransform rt, Rect mine)
    {
        float ceiling = (rt.Canvas?.CanvasRect is { } c ? c.Y + c.Height : float.MaxValue) - hudClearance;
        foreach (var k in FlyTextKeepOut.Active)
        {
            if (k.Owner != Runtime || k.IsDestroyed || k.GetComponent<RectTransform>()?.WorldRect is not { } r) continue;
            if (mine.X < r.X + r.Width && r.X < mine.X + mine.Width && r.Y - Gap < ceiling) ceiling = r.Y - Gap;
        }
        return ceiling;
    }

    /// <summary>
    /// The lowest a text's bottom may go when it is moved down: just above the ring on screen. Without a ring in
    /// view, no text is moved down past another.
    /// </summary>
    float Floor(RectTransform rt)
    {
        var gm = GameplayManager._instance;
        var ring = gm?.circleRingPlayer is { ActiveInHierarchy: true } c ? c : gm?.squareRingPlayer is { ActiveInHierarchy: true } q ? q : null;
        var cam = Camera.Main;
        var canvas = rt.Canvas;
        if (ring == null || cam == null || canvas == null) return float.MaxValue;
        var t = ring.Transform;
        // The ring's rim reaches half its size from its centre.
        var top = UiPlacement.WorldToCanvas(canvas, cam, t.Position + Vector3.UnitY * (0.5f * t.LossyScale.Y));
        return top.Z > 0 ? top.Y + Gap : float.MaxValue;
    }

    // Where the stack puts this text this frame (canvas units), and its limits.
    float _x, _w, _y, _h, _ceiling, _lowest;
    int _age;

    bool Beside(FlyTextMotion o) => _x < o._x + o._w && o._x < _x + _w;

    /// <summary>Settles every live text as one stack (see the list above); moves each by what it needs.</summary>
    void SettleAll(int frame)
    {
        var stack = s_stack;
        stack.Clear();
        for (int i = 0; i < s_live.Count; i++)
        {
            var m = s_live[i];
            if (m.Runtime != Runtime || m.IsDestroyed || !m._playing) continue;
            if (m._advancedFrame != frame) { m._advancedFrame = frame; m.Advance(); }
            if (!m._givingWay && m._rect != null) { m._age = i; stack.Add(m); }
        }
        if (stack.Count == 0) return;
        float floor = Floor(stack[0]._rect!);
        // Highest on screen first; texts level with each other keep their age order (older above).
        for (int i = 1; i < stack.Count; i++)
        {
            var m = stack[i];
            float c = m.Centre();
            int j = i - 1;
            for (; j >= 0 && stack[j].Centre() < c; j--) stack[j + 1] = stack[j];
            stack[j + 1] = m;
        }
        // Each round either fits the stack or retires one text: bounded.
        for (int rounds = stack.Count + 1; rounds > 0; rounds--)
        {
            foreach (var m in stack)
            {
                var r = m._rect!.WorldRect;
                // A text never stands over the ring: one made on it (a gate's "+10") starts just above its rim.
                float own = floor < float.MaxValue ? MathF.Max(r.Y, floor) : r.Y;
                (m._x, m._w, m._y, m._h) = (r.X, r.Width, own, r.Height);
                m._ceiling = m.Ceiling(m._rect, r);
                m._lowest = MathF.Min(own, floor);
            }
            for (int k = 0; k < stack.Count; k++)
            {
                var m = stack[k];
                float y = MathF.Min(m._y, m._ceiling - m._h);
                // Never below the ring's rim, even when the HUD presses down: a text that cannot fit between them
                // is "over" below, and the oldest of its column gives way instead of one landing on the ring.
                float lowest = m._lowest;
                for (int j = 0; j < k; j++)
                    if (m.Beside(stack[j])) y = MathF.Min(y, stack[j]._y - Gap - m._h);
                m._y = MathF.Max(y, lowest);
            }
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                var m = stack[k];
                for (int j = k + 1; j < stack.Count; j++)
                    if (m.Beside(stack[j])) m._y = MathF.Max(m._y, stack[j]._y + stack[j]._h + Gap);
            }
            int over = -1;
            for (int k = 0; k < stack.Count && over < 0; k++)
                if (stack[k]._y + stack[k]._h > stack[k]._ceiling + 0.01f) over = k;
            if (over < 0) break;
            // No room under the HUD: the oldest of the texts pushing this one up leaves.
            int oldest = over;
            for (int j = over + 1; j < stack.Count; j++)
                if (stack[over].Beside(stack[j]) && stack[j]._age < stack[oldest]._age) oldest = j;
            stack[oldest].GiveWay();
            stack.RemoveAt(oldest);
        }
        foreach (var m in stack)
        {
            float dy = m._y - m._rect!.WorldRect.Y;
            if (MathF.Abs(dy) > 1e-3f) m.Lift(dy);
        }
        stack.Clear();
    }

    float Centre()
    {
        var r = _rect!.WorldRect;
        return r.Y + r.Height / 2;
    }

    void GiveWay()
    {
        _givingWay = true;
        _wayLeft = giveWayTime;
    }

    void Lift(float dy)
    {
        _lift += dy;
        Transform.LocalPosition += new Vector3(0, dy, 0);
    }

    protected override void OnDisable() => s_live.Remove(this);

    // Set while the pause hides this text, so showing them again leaves alone a text switched off by someone else.
    bool _hiddenByPause;

    /// <summary>
    /// Hides the fly texts on screen now, or shows again the ones it hid: they stand still while the game is
    /// paused, and the pause title should not be drawn over a half-faded "+10".
    /// </summary>
    public static void HideLive(Runtime runtime, bool hide)
    {
        foreach (var m in s_live)
        {
            if (m.Runtime != runtime || m.IsDestroyed || m._text == null) continue;
            if (hide && m._text.Enabled) { m._text.Enabled = false; m._hiddenByPause = true; }
            else if (!hide && m._hiddenByPause) { m._text.Enabled = true; m._hiddenByPause = false; }
        }
    }

    Text? _text;
    // Looked up once a showing: the stack reads every text's rectangle several times a frame.
    RectTransform? _rect;
    Vector3 _base;
    int _size;
    Color _colour;
    float _time;
    bool _playing;

    protected override void OnEnable()
    {
        _placePending = true;
        // A copy back from the pool shows, even if it ended while hidden.
        if (_hiddenByPause && _text != null) _text.Enabled = true;
        _hiddenByPause = false;
        if (!s_live.Contains(this)) s_live.Add(this);
        GetComponent<Animator>()?.Play(FlyState);
        _text = GetComponentInChildren<Text>();
        _rect = GetComponent<RectTransform>();
        _base = Transform.LocalPosition;
        if (_text != null) { _size = _text.FontSize; _colour = _text.Color; }
        _time = 0;
        _lift = 0;
        _alpha = 1f;
        _givingWay = false;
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
        if (_givingWay)
        {
            // Stays where it is and fades from what it shows now; its place is already another text's.
            _wayLeft -= Time.deltaTime;
            if (_text != null) _text.Color = _colour.WithAlpha(_colour.a * _alpha * MathF.Max(0, _wayLeft / giveWayTime));
            _playing = _wayLeft > 0;
            return;
        }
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
                _alpha = 1f - Ease.Evaluate(EaseType.EaseInQuad, (_time - fadeDelay) / fadeTime);
                _text.Color = _colour.WithAlpha(_colour.a * _alpha);
            }
        }
        _playing = _time < MathF.Max(riseTime, MathF.Max(popTime, fadeDelay + fadeTime));
    }

    /// <summary>The class-wide values back to a fresh process's; no text is live.</summary>
    internal static void ResetStatics()
    {
        hudClearance = 440f;
        giveWayTime = 0.2f;
        s_live.Clear();
        s_stack.Clear();
    }
}

/// <summary>
/// A screen element fly texts keep out of while it is shown (the cheer-up banner): they settle under it as
/// they settle under the HUD.
/// </summary>
public sealed class FlyTextKeepOut : Behaviour
{
    static readonly List<FlyTextKeepOut> s_active = new();
    internal static List<FlyTextKeepOut> Active => s_active;
    internal Runtime Owner => Runtime;

    protected override void OnEnable() { if (!s_active.Contains(this)) s_active.Add(this); }
    protected override void OnDisable() => s_active.Remove(this);

    internal static void ResetStatics() => s_active.Clear();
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
