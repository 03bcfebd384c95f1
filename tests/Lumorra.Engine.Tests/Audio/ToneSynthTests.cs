/*
 * Renders short effects with ToneSynth and judges the samples by measurement instead of comparing
 * them with stored recordings. Examples holds factories, not finished synths, so a test that takes
 * a row builds its own. ZeroCrossings serves as the measure of pitch and Roughness as the measure
 * of hiss, and the sweep, steady-note and low-pass tests rest on them. Note parsing, envelope
 * levels and clip construction are checked directly, without rendering.
 */
namespace Lumorra.Engine.Tests.Audio;

public sealed class ToneSynthTests
{
    const int Rate = 22050;

    /// <summary>The kinds of effect the game needs, made the way its catalogue will make them.</summary>
    public static TheoryData<string, Func<ToneSynth>, float> Examples => new()
    {
        { "click", () => new ToneSynth(Rate).Add(new Tone { Wave = Waveform.Square, Frequency = 1400, Duration = 0.025f, Volume = 0.3f, Envelope = Envelope.Hit, Duty = 0.3f }), 0.025f },
        { "close", () => new ToneSynth(Rate).Note("E5", 0, 0.07f, Waveform.Triangle).Note("A4", 0.06f, 0.1f, Waveform.Triangle), 0.16f },
        { "coin", () => new ToneSynth(Rate).Note("B5", 0, 0.08f, Waveform.Square, 0.25f).Note("E6", 0.07f, 0.35f, Waveform.Sine, 0.5f, Envelope.Bell), 0.42f },
        { "win", () => new ToneSynth(Rate).Note("C5", 0, 0.15f, Waveform.Triangle, 0.5f, Envelope.Soft).Note("E5", 0.13f, 0.15f, Waveform.Triangle, 0.5f, Envelope.Soft)
                                     .Note("G5", 0.26f, 0.15f, Waveform.Triangle, 0.5f, Envelope.Soft).Note("C6", 0.39f, 0.45f, Waveform.Triangle, 0.6f, Envelope.Bell)
                                     .Note("C4", 0.39f, 0.45f, Waveform.Sine, 0.3f, Envelope.Bell), 0.84f },
        { "bump", () => new ToneSynth(Rate).Sweep(180, 55, 0, 0.14f, Waveform.Sine, 0.9f), 0.14f },
        { "pop", () => new ToneSynth(Rate).Sweep(300, 1200, 0, 0.06f, Waveform.Sine, 0.6f).Noise(0, 0.03f, 0.2f, 6000, 2000), 0.06f },
        { "blast", () => new ToneSynth(Rate, seed: 9).Noise(0, 0.7f, 0.9f, 5000, 150, new Envelope(0.002f, 0.2f, 0.4f, 0.4f)).Sweep(90, 35, 0, 0.5f, Waveform.Sine, 0.6f), 0.7f },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Example_effects_have_their_length_a_clean_peak_and_silent_ends(string name, Func<ToneSynth> make, float seconds)
    {
        var clip = make().Build(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // One frame either way absorbs rounding: 0.025 s at 22050 Hz is 551.25 frames, so 550 to
        // 552 pass.
        Assert.InRange(clip.FrameCount, (int)(seconds * Rate) - 1, (int)(seconds * Rate) + 1);
        Assert.Equal(seconds, clip.Duration, 2);
        // The floor catches a nearly silent clip; the ceiling is the default peak plus a little
        // float slack.
        Assert.InRange(clip.Peak, 0.1f, 0.9f + 1e-6f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, "ends in a click");
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f, "starts in a click");
    }

    [Fact]
    public void The_examples_sound_different_from_each_other()
    {
        var clips = Examples.Select(row => ((Func<ToneSynth>)row[1])().Build((string)row[0])).ToArray();
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} = {clips[j].Name}");
    }

    [Fact]
    public void A_loud_mix_is_scaled_down_to_the_peak_and_a_quiet_one_is_left_alone()
    {
        var loud = new ToneSynth(Rate);
        for (int i = 0; i < 6; i++) loud.Add(new Tone { Wave = Waveform.Square, Frequency = 220, Duration = 0.2f, Volume = 1f, Envelope = Envelope.Soft });
        Assert.Equal(0.9f, loud.Build("loud").Peak, 4);
        // Building the same synth again, now with a ceiling of 0.5 in place of the default 0.9.
        Assert.Equal(0.5f, loud.Build("capped", peak: 0.5f).Peak, 4);

        // A peak of 0.2 is already below 0.9, so a Build that normalised every clip would raise it
        // and fail here.
        var quiet = new ToneSynth(Rate).Add(new Tone { Wave = Waveform.Square, Duration = 0.2f, Volume = 0.2f, Envelope = Envelope.Soft });
        Assert.Equal(0.2f, quiet.Build("quiet").Peak, 2);
    }

    static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        // Zero counts as positive, so a path from negative through 0 to positive is one crossing.
        // A sine gives two per cycle.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(200f, 1000f)]
    [InlineData(1000f, 200f)]
    public void A_sweep_moves_its_pitch_the_asked_way(float from, float to)
    {
        var clip = new ToneSynth(Rate).Sweep(from, to, 0, 0.4f, Waveform.Sine, 0.5f, Envelope.Soft).Build("sweep");
        var half = clip.Samples.Length / 2;
        int first = ZeroCrossings(clip.Samples.AsSpan(0, half)), second = ZeroCrossings(clip.Samples.AsSpan(half));
        // The halves last equally long, so their counts compare as average pitches. A linear sweep
        // from 200 to 1000 Hz would average 400 then 800 Hz, a ratio of 2, which clears the
        // required 1.5.
        Assert.True(to > from ? second > first * 1.5 : first > second * 1.5, $"{first} then {second} crossings");
    }

    [Fact]
    public void A_steady_note_has_its_frequency()
    {
        var clip = new ToneSynth(Rate).Note("A4", 0, 1f, Waveform.Sine, 0.5f, Envelope.Soft).Build("a4");
        // One second at 440 Hz has 880 crossings; 876 to 882 leaves room for those lost or gained
        // at the ends.
        Assert.InRange(ZeroCrossings(clip.Samples), 2 * 440 - 4, 2 * 440 + 2);
    }

    [Fact]
    public void Noise_is_the_same_for_one_seed_and_differs_between_seeds()
    {
        AudioClip Make(int seed) => new ToneSynth(Rate, seed).Noise(0, 0.1f, 0.5f).Build("n");
        Assert.Equal(Make(4).Samples, Make(4).Samples);
        Assert.NotEqual(Make(4).Samples, Make(5).Samples);
    }

    [Fact]
    public void A_low_pass_takes_the_edge_off_noise()
    {
        var raw = new ToneSynth(Rate).Noise(0, 0.3f, 0.5f, 0, 0, Envelope.Soft).Build("raw", peak: 1f);
        var dull = new ToneSynth(Rate).Noise(0, 0.3f, 0.5f, 300, 300, Envelope.Soft).Build("dull", peak: 1f);
        // Both clips share the default seed, length, volume and envelope and differ in the cut-off
        // pair. Roughness divides by level, so the quieter sound of filtered noise does not decide
        // the result.
        Assert.True(Roughness(dull.Samples) * 4 < Roughness(raw.Samples), $"{Roughness(dull.Samples)} vs {Roughness(raw.Samples)}");
    }

    /// <summary>How much the signal moves from one sample to the next, relative to its level: high for hiss.</summary>
    static float Roughness(float[] s)
    {
        double diff = 0, level = 0;
        for (int i = 1; i < s.Length; i++) { diff += Math.Abs(s[i] - s[i - 1]); level += Math.Abs(s[i]); }
        // Samples alternating between 1 and -1 give 2, and a slowly moving signal comes near 0. An
        // all-zero clip gives NaN, which fails the comparison that uses it.
        return (float)(diff / level);
    }

    /// <summary>
    /// A4 is 440 Hz, an octave doubles it and a semitone multiplies it by the twelfth root of 2. C4
    /// lies nine semitones below A4, hence 261.63.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#5", 554.37f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("E6", 1318.51f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz) =>
        Assert.Equal(hz, ToneSynth.NoteFrequency(note), 1);

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string note) =>
        Assert.Throws<FormatException>(() => ToneSynth.NoteFrequency(note));

    /// <summary>
    /// The arguments are attack 0.01, decay 0.05, sustain 0.5 and release 0.1, on a note of 0.5 s.
    /// Release therefore starts at 0.4 s, and at 0.45 s half of the sustain level is left: 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.000f, 0.0f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.010f, 1.0f)]
    [InlineData(0.060f, 0.5f)]
    [InlineData(0.300f, 0.5f)]
    [InlineData(0.450f, 0.25f)]
    [InlineData(0.500f, 0.0f)]
    public void The_envelope_rises_decays_holds_and_releases(float t, float level) =>
        Assert.Equal(level, new Envelope(0.01f, 0.05f, 0.5f, 0.1f).LevelAt(t, 0.5f), 3);

    [Fact]
    public void A_short_note_releases_from_where_it_got_to()
    {
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.05f);
        // 0.1 s long: the release starts at 0.05 s, halfway up the attack.
        Assert.Equal(0.5f, env.LevelAt(0.05f, 0.1f), 3);
        // Halfway through the 0.05 s release, half of the 0.5 it started from remains.
        Assert.Equal(0.25f, env.LevelAt(0.075f, 0.1f), 3);
    }

    [Fact]
    public void Clips_check_their_shape()
    {
        // Three samples cannot be shared evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 1000, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[2], 0));
        // 1000 samples over two channels are 500 frames, which last 0.5 s at 1000 Hz.
        Assert.Equal(0.5f, new AudioClip("st", new float[1000], 1000, 2).Duration);
        Assert.Throws<ArgumentException>(() => new ToneSynth().Add(new Tone { Duration = 0 }));
    }
}
