namespace Lumorra.Engine.Audio;

/// <summary>
/// Whether a loop clicks where its end runs into its start. A click is a jump in the waveform: its second
/// difference (s[i-1] - 2 s[i] + s[i+1]) stands out. The seam's is compared with the loop's own, inside it.
/// </summary>
public readonly record struct LoopSeam(float Seam, float Typical, float Largest)
{
    /// <summary>The seam's jump over the loop's 99.9th-percentile one: at or below 1 nothing at the seam stands out.</summary>
    public float Ratio => Typical > 0 ? Seam / Typical : Seam > 0 ? float.PositiveInfinity : 0f;
    /// <summary>No click: the seam jumps no more than the largest jump inside the loop.</summary>
    public bool Clean => Seam <= Largest;

    public static LoopSeam Measure(ReadOnlySpan<float> s)
    {
        int n = s.Length;
        if (n < 4) return new LoopSeam(0, 0, 0);
        static float D2(float a, float b, float c) => MathF.Abs(a - 2f * b + c);
        float seam = MathF.Max(D2(s[n - 2], s[n - 1], s[0]), D2(s[n - 1], s[0], s[1]));
        var inside = new float[n - 2];
        for (int i = 1; i < n - 1; i++) inside[i - 1] = D2(s[i - 1], s[i], s[i + 1]);
        Array.Sort(inside);
        return new LoopSeam(seam, inside[(int)(inside.Length * 0.999)], inside[^1]);
    }
}
