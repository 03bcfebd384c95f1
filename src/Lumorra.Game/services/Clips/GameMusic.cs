using System.Diagnostics;

namespace Lumorra.Game.Services.Clips;

/// <summary>
/// The game's music, made by its own synthesiser like the clips: a loop for the menu and one for each set,
/// eight bars of drums, bass, chords and a lead each, the tempo rising with the set. The loops are made once per
/// process on a worker thread (about a second of CPU), so start-up does not wait; until they are there, and if
/// making one fails, the game plays without that loop (one log line).
/// </summary>
public static class GameMusic
{
    public const string Menu = "MusicMenu", Low = "MusicLow", Medium = "MusicMedium", High = "MusicHigh";
    public static readonly string[] Names = { Menu, Low, Medium, High };

    static Task<AudioClip?[]>? s_made;
    static readonly object s_gate = new();
    static TimeSpan s_took;

    /// <summary>Starts making the loops (once per process); returns at once.</summary>
    public static void Begin()
    {
        lock (s_gate) s_made ??= Task.Run(MakeAll);
    }

    /// <summary>The loops once made (null entries for any that failed), else null.</summary>
    public static AudioClip?[]? Ready => s_made is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>Makes (or waits for) every loop; for the tools.</summary>
    public static AudioClip?[] All()
    {
        Begin();
        return s_made!.GetAwaiter().GetResult();
    }

    public static TimeSpan SynthesisTime => s_took;

    /// <summary>The loop of a set's tracks.</summary>
    public static int IndexOf(LevelSet set) => set switch { LevelSet.low => 1, LevelSet.medium => 2, _ => 3 };

    static AudioClip?[] MakeAll()
    {
        long start = Stopwatch.GetTimestamp();
        var loops = new AudioClip?[Songs.Length];
        for (int i = 0; i < Songs.Length; i++)
        {
            try { loops[i] = Songs[i].Make(); }
            catch (Exception e)
            {
                if (Runtime.HasCurrent) Runtime.Current.Log.Warn($"Music loop \"{Songs[i].Name}\" could not be made ({e.Message}); the game plays without it.");
            }
        }
        s_took = Stopwatch.GetElapsedTime(start);
        return loops;
    }

    // ------------------------------------------------------------------ instruments

    static readonly Tone Kick = new() { Wave = Waveform.Sine, Frequency = 150, EndFrequency = 44, Duration = 0.24f, Volume = 0.95f, Envelope = new(0.001f, 0.2f, 0f, 0.04f) };
    static readonly Tone KickClick = new() { Wave = Waveform.Noise, Duration = 0.012f, Volume = 0.25f, LowPass = 5000, Envelope = Envelope.Hit };
    static readonly Tone SnareNoise = new() { Wave = Waveform.Noise, Duration = 0.17f, Volume = 0.42f, LowPass = 8000, EndLowPass = 2500, Envelope = new(0.001f, 0.11f, 0.08f, 0.05f) };
    static readonly Tone SnareBody = new() { Wave = Waveform.Triangle, Frequency = 210, EndFrequency = 150, Duration = 0.09f, Volume = 0.35f, Envelope = Envelope.Hit };
    static readonly Tone Hat = new() { Wave = Waveform.Noise, Duration = 0.04f, Volume = 0.13f, LowPass = 14000, Envelope = new(0.001f, 0.025f, 0f, 0.012f) };
    static readonly Tone Shaker = new() { Wave = Waveform.Noise, Duration = 0.06f, Volume = 0.07f, LowPass = 9000, Envelope = new(0.02f, 0.02f, 0f, 0.02f) };
    static readonly Tone Bass = new() { Wave = Waveform.Sawtooth, Volume = 0.42f, LowPass = 650, Envelope = new(0.004f, 0.12f, 0.6f, 0.05f) };
    static readonly Tone SoftBass = new() { Wave = Waveform.Triangle, Volume = 0.55f, Envelope = new(0.01f, 0.2f, 0.7f, 0.1f) };
    static readonly Tone Pad = new() { Wave = Waveform.Sawtooth, Volume = 0.085f, LowPass = 1300, Envelope = new(0.12f, 0.3f, 0.75f, 0.3f), VibratoRate = 4.5f, VibratoDepth = 0.06f };
    static readonly Tone Stab = new() { Wave = Waveform.Square, Duty = 0.3f, Volume = 0.075f, LowPass = 2200, Envelope = new(0.002f, 0.09f, 0.25f, 0.05f) };
    static readonly Tone Lead = new() { Wave = Waveform.Square, Duty = 0.25f, Volume = 0.17f, LowPass = 3600, VibratoRate = 5.5f, VibratoDepth = 0.1f, Envelope = new(0.006f, 0.1f, 0.6f, 0.08f) };
    static readonly Tone Bell = new() { Wave = Waveform.Sine, Volume = 0.3f, Envelope = new(0.002f, 0.35f, 0.25f, 0.3f) };
    static readonly Tone BellShine = new() { Wave = Waveform.Triangle, Volume = 0.06f, Envelope = new(0.002f, 0.2f, 0.1f, 0.2f) };
    static readonly Tone Arp = new() { Wave = Waveform.Square, Duty = 0.5f, Volume = 0.08f, LowPass = 3000, Envelope = new(0.002f, 0.07f, 0.2f, 0.04f) };

    static string Bars(params string[] bars) => string.Join(' ', bars);

    // A minor and C major, eight bars: Am F C G | Am F C G (the high set turns the last four to F G Am Am).
    // Chords and bass per bar, written once.
    static readonly string[] Roots = { "A2", "F2", "C3", "G2", "A2", "F2", "C3", "G2" };
    static readonly string[] HighRoots = { "A2", "F2", "C3", "G2", "F2", "G2", "A2", "A2" };
    static readonly string[] Triads = { "A3+C4+E4", "F3+A3+C4", "G3+C4+E4", "G3+B3+D4", "A3+C4+E4", "F3+A3+C4", "G3+C4+E4", "G3+B3+D4" };
    static readonly string[] HighTriads = { "A3+C4+E4", "F3+A3+C4", "G3+C4+E4", "G3+B3+D4", "F3+A3+C4", "G3+B3+D4", "A3+C4+E4", "A3+C4+E4" };

    static string Each(string[] perBar, Func<string, string> bar) => string.Join(' ', perBar.Select(bar));
    static string Octave(string note, int up) => note[..^1] + (note[^1] - '0' + up);

    sealed record Song(string Name, float Bpm, int Seed, float Peak, Action<StepSequencer> Compose)
    {
        public AudioClip Make()
        {
            var seq = new StepSequencer(Bpm, bars: 8, sampleRate: MusicPlayer.SampleRate, seed: Seed);
            Compose(seq);
            return seq.Build(Name, Peak);
        }
    }

    static readonly Song[] Songs =
    {
        // The menu: slow and open, C major, a bell over a pad, no snare.
        new(Menu, 92, 11, 0.5f, s => s
            .Drum("x . . . . . . . x . . o . . . .", 0.5f, Kick with { Volume = 0.6f })
            .Drum(". . o . . . o . . . o . . . o .", 0.7f, Shaker)
            .Part(Each(new[] { "C3", "G2", "A2", "F2", "C3", "G2", "F2", "G2" }, r => $"{r} - - - - - - - {Octave(r, 1)} - - - - - - -"), SoftBass)
            .Part(Each(new[] { "C4+E4+G4", "B3+D4+G4", "A3+C4+E4", "A3+C4+F4", "C4+E4+G4", "B3+D4+G4", "A3+C4+F4", "B3+D4+G4" }, c => $"{c} - - - - - - - - - - - - - - -"), Pad)
            .Part(Bars(
                "E5 - - - G5 - - - C6 - - - B5 - G5 -",
                "D5 - - - - - - - . . . . G4 - - -",
                "A4 - - - C5 - - - E5 - - - D5 - C5 -",
                "C5 - - - - - - - A4 - - - . . . .",
                "E5 - - - G5 - - - C6 - - - D6 - B5 -",
                "G5 - - - - - - - . . . . D5 - E5 -",
                "F5 - - - E5 - - - C5 - - - A4 - - -",
                "B4 - - - - - - - D5 - - - - - - -"), Bell)
            .Part(Bars(
                "E6 - - - . . . . C7 - - - . . . .",
                ". . . . . . . . . . . . . . . .",
                "A5 - - - . . . . E6 - - - . . . .",
                ". . . . . . . . . . . . . . . .",
                "E6 - - - . . . . C7 - - - . . . .",
                ". . . . . . . . . . . . . . . .",
                "F6 - - - . . . . C6 - - - . . . .",
                ". . . . . . . . . . . . . . . ."), BellShine)),

        // The low set: a relaxed backbeat, pads, a singing lead.
        new(Low, 112, 12, 0.55f, s => s
            .Drum("x . . . . . . . x . x . . . . .", 0.6f, Kick, KickClick)
            .Drum(". . . . x . . . . . . . x . . .", 0.6f, SnareNoise, SnareBody)
            .Drum("x . o . x . o . x . o . x . o .", 0.55f, Hat)
            .Part(Each(Roots, r => $"{r} - - . {r} - . . {Octave(r, 1)} - . . {r} - . ."), Bass)
            .Part(Each(Triads, c => $"{c} - - - - - - - - - - - - - - -"), Pad)
            .Part(Bars(
                "E5 - - . C5 - D5 - E5 - - . G5 - E5 .",
                "F5 - - . E5 - C5 - A4 - - - . . . .",
                "G4 - C5 - E5 - G5 - - - E5 - D5 - C5 -",
                "D5 - - - B4 - - - G4 - - - . . . .",
                "E5 - - . C5 - D5 - E5 - - . A5 - G5 .",
                "F5 - - . A5 - G5 - F5 - E5 - C5 - - .",
                "E5 - G5 - C6 - - - B5 - G5 - E5 - - .",
                "D5 - - - G5 - - - A5 - - - - - . ."), Lead)),

        // The medium set: four on the floor, off-beat hats, chord stabs, a busier lead.
        new(Medium, 124, 13, 0.55f, s => s
            .Drum("x . . . x . . . x . . . x . . .", 0.6f, Kick, KickClick)
            .Drum(". . . . x . . . . . . . x . . o", 0.45f, SnareNoise, SnareBody)
            .Drum(". . x . . . x . . . x . . . x o", 0.5f, Hat)
            .Part(Each(Roots, r => $"{r} . {Octave(r, 1)} . {r} . {Octave(r, 1)} . {r} . {Octave(r, 1)} . {r} . {Octave(r, 1)} ."), Bass)
            .Part(Each(Triads, c => $". . {c} . . . {c} . . . {c} . . . {c} -"), Stab)
            .Part(Each(Triads, c => $"{c} - - - - - - - - - - - - - - -"), Pad with { Volume = 0.05f })
            .Part(Bars(
                "A4 . C5 . E5 . A5 - G5 . E5 . C5 . E5 .",
                "F5 - - . E5 . C5 . A4 - - . C5 . A4 .",
                "G4 . C5 . E5 . G5 - A5 . G5 . E5 . C5 .",
                "D5 - - . B4 . D5 . G5 - - - . . . .",
                "A4 . C5 . E5 . A5 - C6 . A5 . G5 . E5 .",
                "F5 - A5 . C6 - A5 . F5 - E5 . C5 . A4 .",
                "E5 . G5 . C6 - - . B5 . G5 . E5 . G5 .",
                "B5 - - . A5 - - . G5 - - - - . . ."), Lead)),

        // The high set: driving sixteenths, an arpeggio under the lead, a lift in the second half.
        new(High, 136, 14, 0.55f, s => s
            .Drum("x . . . x . . . x . . x x . . .", 0.6f, Kick, KickClick)
            .Drum(". . . . x . . . . . . . x . o o", 0.5f, SnareNoise, SnareBody)
            .Drum("x o x o x o x o x o x o x o x o", 0.45f, Hat)
            .Part(Each(HighRoots, r => $"{r} {r} {Octave(r, 1)} {r} {r} {r} {Octave(r, 1)} {r} {r} {r} {Octave(r, 1)} {r} {r} {r} {Octave(r, 1)} {r}"), Bass with { Volume = 0.36f })
            .Part(Each(HighTriads, c =>
            {
                var n = c.Split('+').Select(x => Octave(x, 1)).ToArray();
                string up = Octave(n[0], 1);
                return $"{n[0]} {n[1]} {n[2]} {up} {n[2]} {n[1]} {n[0]} {n[1]} {n[2]} {up} {n[2]} {n[1]} {n[0]} {n[1]} {n[2]} {up}";
            }), Arp)
            .Part(Each(HighTriads, c => $"{c} - - - - - - - - - - - - - - -"), Pad with { Volume = 0.05f })
            .Part(Bars(
                "E5 - - . E5 . G5 . A5 - - . G5 . E5 .",
                "F5 - - . F5 . A5 . C6 - - . A5 . F5 .",
                "G5 - - . G5 . E5 . C5 - - . D5 . E5 .",
                "D5 - - - - - B4 . G4 - - - B4 . D5 .",
                "A5 - - . G5 . F5 . C6 - - . A5 . F5 .",
                "B5 - - . A5 . G5 . D6 - - . B5 . G5 .",
                "C6 - - . B5 . A5 . E6 - - . C6 . A5 .",
                "A5 - - - - - - - E5 - - - A5 - - -"), Lead)),
    };
}
