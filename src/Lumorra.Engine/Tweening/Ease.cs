/*
 * Maps linear progress to eased progress and turns easing names from content into EaseType values.
 * A running tween reaches Evaluate through TweenHandle.Eased, then scales its movement, turn or
 * value by the result, which may leave [0, 1] for the back, elastic, spring and punch curves.
 * PunchCurve is separate: it yields an offset that returns to rest, and PunchTween adds it to a
 * base value. Parse wraps TryParse, which compares normalised spellings with the enum's own member
 * names. Nothing here keeps mutable state, so calls may come in any order.
 */
namespace Lumorra.Engine.Tweening;

/// <summary>The standard easing curves (Penner's), plus a spring and a punch. All go from 0 at 0 to 1 at 1.</summary>
public enum EaseType
{
    /// <summary>
    /// TryParse matches content against these member names, so renaming one changes which names
    /// content can use. A new member also needs a case in Evaluate, or it runs as linear.
    /// </summary>
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    /// <summary>Overshoots and settles like a spring.</summary>
    Spring,
    /// <summary>Jumps past the target and wobbles back onto it, dying out by the end.</summary>
    Punch,
}

/// <summary>Evaluates easing curves and reads their names from content.</summary>
public static class Ease
{
    /// <summary>
    /// Sets how far the back curves swing outside the range: with this value EaseInBack dips to
    /// about -0.1 near t = 0.42.
    /// </summary>
    const float BackOvershoot = 1.70158f;
    const float ElasticPeriod = 0.3f;
    /// <summary>
    /// Measured in u, which covers two units while t covers one, so a full wave takes 0.225 of the
    /// tween.
    /// </summary>
    const float ElasticInOutPeriod = 0.45f;

    /// <summary>The eased value for progress <paramref name="t"/> (clamped to [0, 1]); exactly 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(EaseType type, float t)
    {
        // Written as a negation so that NaN also gives 0. The two guards pin the ends that some
        // formulas miss: EaseInExpo would give 2^-10, about 0.001, at 0. MoveToTween and
        // ValueTween compare with exactly 0 and 1 to land on their end values. The guards also
        // keep the square roots of the circular curves from going negative.
        if (!(t > 0)) return 0;
        if (t >= 1) return 1;
        switch (type)
        {
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1 - (1 - t) * (1 - t);
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2 * t * t : 1 - Pow(-2 * t + 2, 2) / 2;
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return 1 - Pow(1 - t, 3);
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Pow(-2 * t + 2, 3) / 2;
            case EaseType.EaseInQuart: return Pow(t, 4);
            case EaseType.EaseOutQuart: return 1 - Pow(1 - t, 4);
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8 * Pow(t, 4) : 1 - Pow(-2 * t + 2, 4) / 2;
            case EaseType.EaseInQuint: return Pow(t, 5);
            case EaseType.EaseOutQuint: return 1 - Pow(1 - t, 5);
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16 * Pow(t, 5) : 1 - Pow(-2 * t + 2, 5) / 2;
            case EaseType.EaseInSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2);
            case EaseType.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case EaseType.EaseInExpo: return MathF.Pow(2, 10 * t - 10);
            case EaseType.EaseOutExpo: return 1 - MathF.Pow(2, -10 * t);
            case EaseType.EaseInOutExpo:
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case EaseType.EaseInCirc: return 1 - MathF.Sqrt(1 - t * t);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case EaseType.EaseInOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
                    : (MathF.Sqrt(1 - Pow(-2 * t + 2, 2)) + 1) / 2;
            case EaseType.EaseInBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case EaseType.EaseOutBack:
            {
                float u = t - 1;
                return 1 + u * u * ((BackOvershoot + 1) * u + BackOvershoot);
            }
            case EaseType.EaseInOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Pow(2 * t, 2) * ((s + 1) * 2 * t - s) / 2
                    : (Pow(2 * t - 2, 2) * ((s + 1) * (2 * t - 2) + s) + 2) / 2;
            }
            case EaseType.EaseInElastic:
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t - 1 - ElasticPeriod / 4) * (2 * MathF.PI) / ElasticPeriod);
            case EaseType.EaseOutElastic:
                // The quarter-period shift starts the sine at -1, so the curve leaves from -1 + 1
                // = 0 before the wave dies out around 1.
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - ElasticPeriod / 4) * (2 * MathF.PI) / ElasticPeriod) + 1;
            case EaseType.EaseInOutElastic:
            {
                // Recentres progress to -1..1 so each half has its own decay. At u = 0 the wave is
                // -1 and both branches give 0.5, so the halves join.
                float u = 2 * t - 1;
                float wave = MathF.Sin((u - ElasticInOutPeriod / 4) * (2 * MathF.PI) / ElasticInOutPeriod);
                return t < 0.5f
                    ? -0.5f * MathF.Pow(2, 10 * u) * wave
                    : 0.5f * MathF.Pow(2, -10 * u) * wave + 1;
            }
            // Ease-in is the ease-out bounce reversed in both time and value; the in-out case
            // below squeezes one of each into half the range.
            case EaseType.EaseInBounce: return 1 - OutBounce(1 - t);
            case EaseType.EaseOutBounce: return OutBounce(t);
            case EaseType.EaseInOutBounce:
                return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            case EaseType.Spring:
                // The power of (1 - t) fades the wobble while the plain t term carries the value
                // home. At t = 0.5 the result is already about 1.05, past the target.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1 - t, 2.2f) + t) * (1 + 1.2f * (1 - t));
            case EaseType.Punch:
                return 1 - (1 - t) * (1 - t) * MathF.Cos(6 * MathF.PI * t);
            default: return t;
        }
    }

    /// <summary>
    /// The offset curve of a punch: a sine of three swings decaying to exactly 0 at the end.
    /// Its first swing reaches about 0.84 of the amount, towards the amount.
    /// </summary>
    public static float PunchCurve(float t)
    {
        // Literal zeros at both ends let PunchTween write its base value back unchanged. Between
        // them the swings alternate in sign: at t = 0.25 the sine is -1 and the result is -0.5625.
        if (!(t > 0) || t >= 1) return 0;
        float rest = 1 - t;
        return MathF.Sin(6 * MathF.PI * t) * rest * rest;
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point and raised so that
    /// neighbours meet at 1. At t = 2/2.75 the second gives 7.5625 * (0.5/2.75)^2 + 0.75 = 1.
    /// Expects t within 0..1.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    static float Pow(float x, int n)
    {
        float r = 1;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>Reads an easing name as content writes it ("easeOutBack", "EaseInOutBack", "easeOutExponential", "linear").</summary>
    public static EaseType Parse(string name) =>
        TryParse(name, out var type) ? type : throw new FormatException($"Unknown easing \"{name}\".");

    public static bool TryParse(string? name, out EaseType type)
    {
        // On failure the result stays Linear, so callers must look at the return value to tell
        // that from a real "linear".
        type = EaseType.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var key = Normalise(name);
        foreach (var value in Enum.GetValues<EaseType>())
            if (Normalise(value.ToString()) == key) { type = value; return true; }
        return false;
    }

    /// <summary>
    /// Applied after lower-casing and stripping, so long forms must be written in lower-case
    /// letters only.
    /// </summary>
    static readonly (string Long, string Short)[] s_aliases =
    {
        ("exponential", "expo"), ("circular", "circ"), ("quadratic", "quad"), ("quartic", "quart"),
        ("quintic", "quint"), ("sinusoidal", "sine"),
    };

    static string Normalise(string name)
    {
        // Drops everything but letters, digits included, so "ease-out_Exponential" becomes
        // "easeoutexponential" and then "easeoutexpo".
        var s = new string(name.Where(char.IsLetter).ToArray()).ToLowerInvariant();
        foreach (var (longName, shortName) in s_aliases) s = s.Replace(longName, shortName, StringComparison.Ordinal);
        return s;
    }
}
