/*
 * Checks music from written notes to the audio stream. The sequencer turns text parts into a
 * looping clip, the seam measure tells whether the loop's end joins its start, the mixer renders
 * loops and glides between levels, and the player sets the mixer's target from volume, duck and
 * mute. Most tests work on plain sample arrays and need no device; the last one steps the host
 * with a recording backend.
 */
namespace Lumorra.Engine.Tests.Audio;

/// <summary>The music: the step sequencer's loops, the seam measure, the mixer's ramps and the player's stream.</summary>
public sealed class MusicTests : EngineTestBase
{
    /// <summary>
    /// Samples per second for the tests that render sound. The player test uses
    /// MusicPlayer.SampleRate instead, because a mixer refuses a clip at another rate.
    /// </summary>
    const int Rate = 8000;
    readonly HeadlessHost _host;

    // Made here, not in a field initializer: those run before the base has reset.
    public MusicTests() => _host = new(new RuntimeOptions());

    public override void Dispose() { _host.Dispose(); base.Dispose(); }

    static readonly Tone Beep = new() { Wave = Waveform.Sine, Volume = 0.5f, Envelope = Envelope.Soft };

    /// <summary>
    /// A bar has four beats, so 2 bars at 120 last 2 × 4 × 60 / 120 = 4 s, which is 32,000 frames.
    /// </summary>
    [Theory]
    [InlineData(120f, 2, 4f)]
    [InlineData(90f, 8, 8 * 4 * 60f / 90f)]
    public void A_loop_lasts_its_bars_at_its_tempo(float bpm, int bars, float seconds)
    {
        // Sixteen marks make one bar: a name starts a note, "-" holds it and "." is silence.
        var seq = new StepSequencer(bpm, bars, sampleRate: Rate).Part("C4 - - - . . . . E4 - . . G4 . . .", Beep);
        var clip = seq.Build("song");
        Assert.Equal(seconds, seq.Length, 3);
        Assert.Equal((int)MathF.Round(seconds * Rate), clip.FrameCount);
        // A one-bar part repeats in every bar: three notes a bar.
        Assert.Equal(3 * bars, seq.NoteCount);
    }

    [Fact]
    public void A_held_note_lasts_its_steps_and_a_chord_is_one_note_per_name()
    {
        var seq = new StepSequencer(120, 1, sampleRate: Rate).Part("C4+E4+G4 - - - . . . . . . . . . . . .", Beep);
        Assert.Equal(3, seq.NoteCount);
        var clip = seq.Build("chord");
        // A step is a quarter of a beat: 60 / 120 / 4 = 0.125 s. The fifth step is not measured,
        // since the note may still be dying away there.
        float step = seq.StepSeconds;
        // Sounding through the fourth step, silent in the sixth.
        Assert.True(Rms(clip.Samples, 3.5f * step, 0.2f * step) > 0.05f);
        Assert.True(Rms(clip.Samples, 5.5f * step, 0.2f * step) < 1e-4f);
    }

    [Theory]
    [InlineData("x . y .", "\"y\"")]
    [InlineData("x . . . . .", "whole bars")]
    [InlineData("", "empty")]
    public void Bad_parts_are_refused_with_a_reason(string part, string reason)
    {
        var seq = new StepSequencer(120, 1, sampleRate: Rate);
        // The refusal comes from Drum itself, before anything is built.
        var e = Assert.Throws<FormatException>(() => seq.Drum(part, 0.5f, Beep));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_tail_past_the_end_folds_onto_the_start_so_the_seam_does_not_click()
    {
        // A long note on the last step rings on past the loop's end.
        var notes = ". . . . . . . . . . . . . . . A4";
        var tone = Beep with { Envelope = new Envelope(0.002f, 0.2f, 0.6f, 0.2f) };
        var seq = new StepSequencer(120, 1, sampleRate: Rate);
        seq.Part(notes, tone);
        var loop = seq.Build("loop");
        // Two neighbouring samples are tried, because a sine can pass through zero at one of them.
        Assert.True(MathF.Abs(loop.Samples[10]) > 0 || MathF.Abs(loop.Samples[11]) > 0, "the tail sounds at the start");
        var seam = LoopSeam.Measure(loop.Samples);
        Assert.True(seam.Clean, $"seam {seam.Seam} inside {seam.Largest}");

        // The same notes cut off at the loop's length: the measure hears the jump.
        var synth = new ToneSynth(Rate);
        // Starts at 15 × 0.125 = 1.875 s and rings for about 0.42 s, well past the loop's end at 2
        // s. Cutting it there stops the wave in full sound, so the seam jumps.
        synth.Add(tone with { Frequency = 440, Start = 15 * seq.StepSeconds, Duration = seq.StepSeconds * 0.98f + 0.3f });
        var cut = synth.Build("cut").Samples.AsSpan(0, loop.FrameCount);
        Assert.False(LoopSeam.Measure(cut).Clean);
    }

    [Fact]
    public void The_mixer_plays_a_loop_round_and_round_and_glides_to_a_new_level()
    {
        var samples = new float[100];
        // The 100 samples hold exactly five waves of 20, so the loop has no jump at its own seam
        // that could upset the step check below.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(MathF.Tau * i / 20f) * 0.5f;
        var loop = new AudioClip("loop", samples, Rate);
        var mixer = new MusicMixer(Rate) { Wanted = loop, TargetLevel = 1f };
        var buffer = new float[Rate]; // one second
        mixer.Render(buffer);
        Assert.Same(loop, mixer.Playing);
        Assert.Equal(Rate % samples.Length, mixer.Position);
        // Past the start's glide the loop comes out as it is, every time round.
        Assert.Equal(samples[37], buffer[20 * samples.Length + 37], 5);

        mixer.TargetLevel = 0.1f;
        mixer.Render(buffer);
        float largestStep = 0;
        for (int i = 1; i < buffer.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(buffer[i] - buffer[i - 1]));
        // The wave's own largest step is about 0.16: the duck adds no jump of its own.
        Assert.True(largestStep < 0.17f, $"step {largestStep}");
        Assert.Equal(0.1f, mixer.Level, 4);
    }

    [Fact]
    public void A_new_loop_waits_for_the_old_to_fade_and_starts_from_its_top()
    {
        // A constant clip makes each output sample show the level directly, at half its value. The
        // other clip rises from 0.
        var a = new AudioClip("a", Enumerable.Repeat(0.5f, 400).ToArray(), Rate);
        var b = new AudioClip("b", Enumerable.Range(0, 400).Select(i => i / 400f).ToArray(), Rate);
        var mixer = new MusicMixer(Rate) { Wanted = a, TargetLevel = 1f };
        var buffer = new float[Rate / 2];
        mixer.Render(buffer);
        mixer.Wanted = b;
        // Ends ten samples before the change is due: the old loop is still playing, but nearly
        // silent. The next twenty samples cross that point, so the new loop can be at most 20
        // samples in.
        var fade = new float[(int)(MusicMixer.ChangeSeconds * Rate) - 10];
        mixer.Render(fade);
        Assert.Same(a, mixer.Playing);
        Assert.True(fade[^1] < 0.05f && fade[0] > 0.45f, "a fades out");
        mixer.Render(new float[20]);
        Assert.Same(b, mixer.Playing);
        Assert.InRange(mixer.Position, 1, 20);
    }

    [Fact]
    public void A_loop_at_another_rate_or_in_stereo_is_refused()
    {
        var mixer = new MusicMixer(Rate);
        // The check runs when the loop is assigned, not at the next render.
        Assert.Throws<ArgumentException>(() => mixer.Wanted = new AudioClip("x", new float[10], Rate * 2));
        Assert.Throws<ArgumentException>(() => mixer.Wanted = new AudioClip("x", new float[10], Rate, 2));
    }

    [Fact]
    public void The_player_streams_once_asked_follows_the_mute_and_allocates_nothing_a_frame()
    {
        var backend = new RecordingAudioBackend();
        var audio = AudioSystem.Of(_host.Runtime);
        audio.Backend = backend;
        var music = MusicPlayer.Of(_host.Runtime);
        _host.Step(2);
        Assert.Null(backend.Stream); // nothing asked, nothing opened
        // One silent second is enough, as only the stream and its levels are looked at.
        music.Loop = new AudioClip("loop", new float[MusicPlayer.SampleRate], MusicPlayer.SampleRate);
        music.Volume = 0.8f;
        music.Duck = 0.5f;
        _host.Step(1);
        Assert.Same(music.Mixer, backend.Stream);
        // Volume and duck multiply: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, music.Mixer.TargetLevel, 5);

        audio.Muted = true;
        _host.Step(1);
        // Muting works through the target level, so the mixer glides down instead of cutting off.
        Assert.Equal(0f, music.Mixer.TargetLevel);
        audio.Muted = false;

        _host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the player directly, so work done by the rest of the host's frame stays out of the
        // count.
        for (int i = 0; i < 200; i++) music.Tick(1 / 60f, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Loudness of a stretch, with start and length in seconds. The stretch must lie inside the
    /// samples and cover at least one of them, or the division by n has nothing to average.
    /// </summary>
    static float Rms(float[] s, float from, float seconds)
    {
        int a = (int)(from * Rate), n = (int)(seconds * Rate);
        double sum = 0;
        for (int i = a; i < a + n; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / n);
    }
}
