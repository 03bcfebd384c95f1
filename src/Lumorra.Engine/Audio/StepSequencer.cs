namespace Lumorra.Engine.Audio;

/// <summary>
/// A small step sequencer over <see cref="ToneSynth"/>: a loop of whole bars at a tempo, each bar cut into
/// equal steps. Parts are written one token a step, bars one after another: a drum part marks hits with
/// <c>x</c> (full) or <c>o</c> (soft) and rests with <c>.</c>; a melodic part gives a note name (several joined
/// by <c>+</c> for a chord), <c>-</c> to hold the note before, <c>.</c> for a rest. A part shorter than the loop
/// repeats. The result is a seamless loop (<see cref="ToneSynth.BuildLoop"/>).
/// </summary>
public sealed class StepSequencer
{
    readonly ToneSynth _synth;

    public StepSequencer(float bpm, int bars, int stepsPerBar = 16, int beatsPerBar = 4, int sampleRate = 44100, int seed = 1)
    {
        if (!(bpm >= 20 && bpm <= 400)) throw new ArgumentOutOfRangeException(nameof(bpm), "Use a tempo from 20 to 400 beats a minute.");
        if (bars < 1 || stepsPerBar < 1 || beatsPerBar < 1) throw new ArgumentOutOfRangeException(nameof(bars), "Bars, steps and beats must be at least 1.");
        Bpm = bpm;
        Bars = bars;
        StepsPerBar = stepsPerBar;
        StepSeconds = 60f / bpm * beatsPerBar / stepsPerBar;
        _synth = new ToneSynth(sampleRate, seed);
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int StepsPerBar { get; }
    public float StepSeconds { get; }
    public int Steps => Bars * StepsPerBar;
    /// <summary>The loop's length in seconds.</summary>
    public float Length => Steps * StepSeconds;
    public int NoteCount => _synth.Tones.Count;

    /// <summary>A drum part: every hit plays <paramref name="voice"/> (its tones' starts are offsets from the step), soft hits at <paramref name="soft"/>.</summary>
    public StepSequencer Drum(string pattern, float soft, params Tone[] voice)
    {
        var steps = Tokens(pattern, "drum part");
        for (int s = 0; s < Steps; s++)
        {
            var token = steps[s % steps.Length];
            float velocity = token switch
            {
                "x" => 1f,
                "o" => soft,
                "." => 0f,
                _ => throw new FormatException($"Drum step {s % steps.Length + 1} is \"{token}\": use x, o or ."),
            };
            if (velocity <= 0) continue;
            foreach (var t in voice) _synth.Add(t with { Start = s * StepSeconds + t.Start, Volume = t.Volume * velocity });
        }
        return this;
    }

    /// <summary>A melodic part played by <paramref name="instrument"/> (its frequency, start and length are the part's; its release follows the held steps).</summary>
    public StepSequencer Part(string notes, Tone instrument)
    {
        var steps = Tokens(notes, "part");
        int total = Steps;
        for (int s = 0; s < total; s++)
        {
            var token = steps[s % steps.Length];
            if (token is "." or "-") continue;
            int held = 1;
            while (s + held < total && steps[(s + held) % steps.Length] == "-") held++;
            foreach (var name in token.Split('+'))
            {
                float hz = ToneSynth.NoteFrequency(name);
                // The note is held for its steps, then its release rings on past them (into the next loop at the end).
                _synth.Add(instrument with { Frequency = hz, EndFrequency = null, Start = s * StepSeconds, Duration = held * StepSeconds + MathF.Max(instrument.Envelope.Release, 0.002f) });
            }
        }
        return this;
    }

    public AudioClip Build(string name, float peak = 0.9f) => _synth.BuildLoop(name, Length, peak);

    string[] Tokens(string text, string what)
    {
        var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length == 0) throw new FormatException($"An empty {what}.");
        if (tokens.Length % StepsPerBar != 0 && StepsPerBar % tokens.Length != 0)
            throw new FormatException($"A {what} of {tokens.Length} steps does not fill whole bars of {StepsPerBar}.");
        return tokens;
    }
}
