using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game.Content.Effects;

/// <summary>
/// The animation of an on-screen fly text: it pops up in size, rises and fades out, all within its
/// 2-second life. Started each time the text is switched on; the text's animator is told "fly".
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

    // Fly texts on screen now, so that a new one can stack above one it would cover (a "+10" and a "+50" at one gate).
    static readonly List<FlyTextMotion> s_live = new();
    bool _placePending;

    // The spawner places the text after switching it on, so it finds its own spot in the first frame.
    protected override void Update()
    {
        if (!_placePending) return;
        _placePending = false;
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        if (startOffset != 0) rect.AnchoredPosition += new Vector2(0, startOffset);
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            var mine = rect.WorldRect;
            foreach (var other in s_live)
            {
                if (other == this || other._placePending || other.IsDestroyed || other.Runtime != Runtime) continue;
                var theirs = other.GetComponent<RectTransform>()?.WorldRect;
                if (theirs is not { } r || !Overlaps(mine, r)) continue;
                rect.AnchoredPosition += new Vector2(0, r.Y + r.Height - mine.Y + 8f);
                moved = true;
                break;
            }
            if (!moved) break;
        }
    }

    static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    protected override void OnDisable() => s_live.Remove(this);

    protected override void OnEnable()
    {
        _placePending = true;
        if (!s_live.Contains(this)) s_live.Add(this);
        var go = GameObject;
        GetComponent<Animator>()?.Play(FlyState);
        Tween.MoveBy(go, new Vector3(0, rise, 0), new TweenArgs { Time = riseTime, Ease = EaseType.EaseOutCubic, IsLocal = true });
        var text = GetComponentInChildren<Text>();
        if (text == null) return;
        int size = text.FontSize;
        var colour = text.Color;
        // A quick swell past the text's size that settles back onto it.
        Tween.ValueTo(go, 0f, 1f, new TweenArgs { Time = popTime, Ease = EaseType.Linear },
            t => text.FontSize = (int)MathF.Round(size * (1f + pop * MathF.Sin(MathF.PI * t) * (1f - 0.5f * t))));
        Tween.ValueTo(go, 1f, 0f, new TweenArgs { Time = fadeTime, Delay = fadeDelay, Ease = EaseType.EaseInQuad },
            a => text.Color = colour.WithAlpha(colour.a * a));
    }
}

/// <summary>A screen element that pops in: a springy jolt of its scale when it is switched on.</summary>
public sealed class PopOnEnable : Behaviour
{
    public float amount = 0.6f;
    public float time = 0.4f;

    protected override void OnEnable() =>
        Tween.PunchScale(GameObject, new Vector3(amount, amount, 0), new TweenArgs { Time = time });
}
