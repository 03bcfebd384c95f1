namespace Lumorra.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Sawtooth, Noise }

/// <summary>
/// Attack (seconds to full level), decay (seconds down to the sustain level), sustain (level 0..1) and release
/// (the last seconds of the note, down to silence). A note shorter than attack + decay + release releases from
/// wherever it got to.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: instant attack, quick fall to a low level.</summary>
    public static Envelope Pluck => new(0.003f, 0.08f, 0.35f, 0.06f);
    /// <summary>A bell: instant attack, long ring.</summary>
    public static Envelope Bell => new(0.002f, 0.25f, 0.2f, 0.15f);
    /// <summary>Steady tone with soft edges (jingle notes).</summary>
    public static Envelope Soft => new(0.01f, 0.05f, 0.8f, 0.05f);
    /// <summary>A hit: instant attack, no sustain.</summary>
    public static Envelope Hit => new(0.002f, 0.1f, 0f, 0.02f);

    /// <summary>Level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        float release = MathF.Min(MathF.Max(Release, 0.002f), length);
        float gate = length - release;
        float level = Held(MathF.Min(t, gate));
        if (t <= gate) return level;
        return level * (1f - (t - gate) / release);
    }

    float Held(float t)
    {
        if (Attack > 0 && t < Attack) return t / Attack;
        t -= MathF.Max(Attack, 0);
        float s = Math.Clamp(Sustain, 0f, 1f);
        if (Decay > 0 && t < Decay) return 1f + (s - 1f) * (t / Decay);
        return s;
    }
}

/// <summary>
/// One voice of a synthesised clip. Frequencies sweep exponentially from <see cref="Frequency"/> to
/// <see cref="EndFrequency"/>; any voice can pass a two-pole low-pass whose cut-off sweeps the same way.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>Where the pitch ends up at the end of the note (null: no sweep).</summary>
    public float? EndFrequency { get; init; }
    /// <summary>Seconds from the clip start.</summary>
    public float Start { get; init; }
    public float Duration { get; init; } = 0.2f;
    public float Volume { get; init; } = 0.5f;
    public Envelope Envelope { get; init; } = Envelope.Pluck;
    /// <summary>Fraction of the period a square wave is high.</summary>
    public float Duty { get; init; } = 0.5f;
    public float VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Low-pass cut-off in hertz (0: none); mostly for noise.</summary>
    public float LowPass { get; init; }
    public float? EndLowPass { get; init; }
}

/// <summary>
/// Builds short sound effects from notes: sine, square, triangle, sawtooth and noise voices with envelopes,
/// pitch sweeps, vibrato and a low-pass, mixed and limited to a peak below 1. Noise comes from a seed of its own,
/// so a clip is the same at every start and the game's random sequence is not touched.
/// </summary>
public sealed class ToneSynth
{
    readonly List<Tone> _tones = new();
    readonly int _seed;

    public ToneSynth(int sampleRate = 44100, int seed = 1)
    {
        if (sampleRate < 4000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Use at least 4000 Hz.");
        SampleRate = sampleRate;
        _seed = seed;
    }

    public int SampleRate { get; }
    public IReadOnlyList<Tone> Tones => _tones;
    /// <summary>Seconds until the last note has ended.</summary>
    public float Length
    {
        get { float l = 0; foreach (var t in _tones) l = MathF.Max(l, t.Start + t.Duration); return l; }
    }

    public ToneSynth Add(Tone tone)
    {
        if (tone.Duration <= 0 || tone.Start < 0) throw new ArgumentException("A tone needs a start ≥ 0 and a duration > 0.", nameof(tone));
        _tones.Add(tone);
        return this;
    }

    /// <summary>A named note ("A4", "C#5", "Eb6").</summary>
    public ToneSynth Note(string note, float start, float duration, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null) =>
        Add(new Tone { Wave = wave, Frequency = NoteFrequency(note), Start = start, Duration = duration, Volume = volume, Envelope = envelope ?? Envelope.Pluck });

    public ToneSynth Sweep(float fromHz, float toHz, float start, float duration, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null) =>
        Add(new Tone { Wave = wave, Frequency = fromHz, EndFrequency = toHz, Start = start, Duration = duration, Volume = volume, Envelope = envelope ?? Envelope.Hit });

    /// <summary>Filtered noise whose cut-off sweeps from <paramref name="fromCutoff"/> to <paramref name="toCutoff"/> hertz.</summary>
    public ToneSynth Noise(float start, float duration, float volume = 0.5f, float fromCutoff = 8000f, float toCutoff = 8000f, Envelope? envelope = null) =>
        Add(new Tone { Wave = Waveform.Noise, Start = start, Duration = duration, Volume = volume, LowPass = fromCutoff, EndLowPass = toCutoff, Envelope = envelope ?? Envelope.Hit });

    /// <summary>Renders the mix into a mono clip; a mix louder than <paramref name="peak"/> is scaled down to it.</summary>
    public AudioClip Build(string name, float peak = 0.9f)
    {
        peak = Math.Clamp(peak, 0.01f, 1f);
        int frames = Math.Max(1, (int)MathF.Ceiling(Length * SampleRate));
        var mix = new float[frames];
        uint noise = (uint)_seed * 2654435761u | 1u;
        foreach (var tone in _tones) Render(tone, mix, [], ref noise);

        float max = 0;
        foreach (var s in mix) max = MathF.Max(max, MathF.Abs(s));
        if (max > peak)
        {
            float k = peak / max;
            for (int i = 0; i < mix.Length; i++) mix[i] *= k;
        }
        return new AudioClip(name, mix, SampleRate, 1);
    }

    /// <summary>
    /// Renders the mix as a loop of exactly <paramref name="seconds"/>: whatever rings past the end (a last note's
    /// tail) is folded back onto the start, so the loop played end to start runs on without a jump.
    /// A mix louder than <paramref name="peak"/> is scaled down to it.
    /// </summary>
    public AudioClip BuildLoop(string name, float seconds, float peak = 0.9f)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "A loop needs a length above 0.");
        peak = Math.Clamp(peak, 0.01f, 1f);
        int frames = Math.Max(1, (int)MathF.Round(seconds * SampleRate));
        int rendered = Math.Max(frames, (int)MathF.Ceiling(Length * SampleRate));
        // The loop is rendered in place and only what rings past its end apart, then folded back: a second array as
        // long as the loop would be megabytes of garbage per loop, kept resident until the next full collection.
        var loop = new float[frames];
        var tail = new float[rendered - frames];
        uint noise = (uint)_seed * 2654435761u | 1u;
        foreach (var tone in _tones) Render(tone, loop, tail, ref noise);
        for (int i = 0; i < tail.Length; i++) loop[(frames + i) % frames] += tail[i];
        float max = 0;
        foreach (var s in loop) max = MathF.Max(max, MathF.Abs(s));
        if (max > peak)
        {
            float k = peak / max;
            for (int i = 0; i < loop.Length; i++) loop[i] *= k;
        }
        return new AudioClip(name, loop, SampleRate, 1);
    }

    /// <summary>Adds a tone into the frames <paramref name="head"/> then <paramref name="tail"/> hold, one after the other.</summary>
    void Render(Tone tone, float[] head, float[] tail, ref uint noise)
    {
        float sr = SampleRate;
        int first = (int)MathF.Round(tone.Start * sr);
        int count = (int)MathF.Round(tone.Duration * sr);
        float f0 = MathF.Max(tone.Frequency, 1f);
        float f1 = MathF.Max(tone.EndFrequency ?? tone.Frequency, 1f);
        float c0 = tone.LowPass, c1 = tone.EndLowPass ?? tone.LowPass;
        double phase = 0;
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= head.Length + tail.Length) break;
            float t = i / sr;
            float u = count > 1 ? i / (float)(count - 1) : 0;
            float freq = f0 == f1 ? f0 : f0 * MathF.Pow(f1 / f0, u);
            if (tone.VibratoDepth != 0 && tone.VibratoRate > 0)
                freq *= MathF.Pow(2f, tone.VibratoDepth / 12f * MathF.Sin(MathF.Tau * tone.VibratoRate * t));

            float v;
            switch (tone.Wave)
            {
                case Waveform.Noise:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    v = (noise / (float)uint.MaxValue) * 2f - 1f;
                    break;
                default:
                    v = Shape(tone.Wave, (float)phase, tone.Duty);
                    phase += freq / sr;
                    phase -= Math.Floor(phase);
                    break;
            }
            if (c0 > 0)
            {
                float cut = c0 == c1 || c1 <= 0 ? c0 : c0 * MathF.Pow(c1 / c0, u);
                float a = 1f - MathF.Exp(-MathF.Tau * MathF.Min(cut, sr * 0.45f) / sr);
                // Two one-pole stages: 12 dB per octave, enough to turn hiss into a rumble.
                lp1 += a * (v - lp1);
                lp2 += a * (lp1 - lp2);
                v = lp2;
            }
            float sample = v * tone.Volume * tone.Envelope.LevelAt(t, tone.Duration);
            if (at < head.Length) head[at] += sample;
            else tail[at - head.Length] += sample;
        }
    }

    static float Shape(Waveform wave, float phase, float duty) => wave switch
    {
        Waveform.Sine => MathF.Sin(MathF.Tau * phase),
        Waveform.Square => phase < Math.Clamp(duty, 0.05f, 0.95f) ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Sawtooth => 2f * phase - 1f,
        _ => 0f,
    };

    /// <summary>Equal-tempered frequency of a note name with A4 = 440 Hz ("C4", "F#3", "Bb5").</summary>
    public static float NoteFrequency(string note)
    {
        if (string.IsNullOrWhiteSpace(note)) throw new FormatException("Empty note name.");
        var s = note.Trim();
        int semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"Not a note: \"{note}\" (use a letter A–G, an optional # or b, and an octave)."),
        };
        int i = 1;
        if (i < s.Length && s[i] == '#') { semitone++; i++; }
        else if (i < s.Length && s[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"Not a note: \"{note}\" (the octave is missing).");
        return 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
    }
}
