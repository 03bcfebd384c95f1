/*
 * Keeps a sound as one sample array with its rate and channel count; the constructor's checks let
 * frame count and duration be worked out on demand without a zero divisor.
 */
namespace Lumorra.Engine.Audio;

/// <summary>A sound in memory: PCM samples from -1 to 1, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        // Stereo needs an even count: 7 samples would give 3 frames and a stray one. An empty
        // array passes, as 0 frames.
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        Name = name;
        // Keeps the caller's array, not a copy, so later writes to it change the clip.
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Seconds at pitch 1.</summary>
    public float Duration => FrameCount / (float)SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            // Rescans all samples on every read; an empty clip gives 0.
            float p = 0;
            foreach (var s in Samples) p = MathF.Max(p, MathF.Abs(s));
            return p;
        }
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
