using System.Diagnostics;

namespace Lumorra.Game.Services.Clips;

/// <summary>
/// The game's sounds, synthesised at start-up: one clip for every name in <see cref="SoundsAndSfxHandler.ClipNames"/>.
/// Every clip is short (0.05–1.2 s), mono, and the same at every start (each has its own noise seed; nothing
/// depends on the game's random source or the clock). They are made once per process and shared.
/// Loudness is set by peak: interface sounds sit lowest, pickups in the middle, blasts at the top.
/// </summary>
public static class GameClips
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Synthesis has to wait for the first read: static fields initialise in text order, so running
    /// it here would find the recipe table below still null. The default lazy mode runs it once
    /// even when threads race, and an exception is kept and thrown again at later reads.
    /// </summary>
    static readonly Lazy<(AudioClip[] clips, TimeSpan took)> Made = new(Synthesise);

    /// <summary>How long making the catalogue took (once per process).</summary>
    public static TimeSpan SynthesisTime => Made.Value.took;

    /// <summary>Every clip, in catalogue order.</summary>
    public static IReadOnlyList<AudioClip> All => Made.Value.clips;

    /// <summary>
    /// Scans for an exact, case-sensitive match, which matters with names such as "clayBrokeBig"
    /// beside "ClayBrokeNormal". An unknown name throws instead of giving null.
    /// </summary>
    public static AudioClip Get(string name)
    {
        foreach (var c in All) if (c.Name == name) return c;
        throw new KeyNotFoundException($"No sound clip is called \"{name}\".");
    }

    static int _reported;

    /// <summary>The next registration reports the clips again, as a fresh process's first does.</summary>
    internal static void ResetReport() => _reported = 0;

    /// <summary>
    /// Starts making the catalogue on a worker, so that the window's first picture does not wait for it; whoever
    /// needs the clips first waits for the worker if it has not finished (the clips are the same either way).
    /// </summary>
    public static void MakeInBackground() => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        // A failure is kept by the lazy value and raised again where the clips are first used.
        try { _ = Made.Value; } catch (Exception) { }
    }, null);

    /// <summary>Registers one clip under each catalogue name.</summary>
    public static void RegisterAll(SfxPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (var c in All) player.RegisterClip(c.Name, c);
        if (Interlocked.Exchange(ref _reported, 1) == 0 && Runtime.HasCurrent)
            Runtime.Current.Log.Info($"Sound clips: {All.Count} made in {SynthesisTime.TotalMilliseconds:0.0} ms.");
    }

    /// <summary>Writes every clip as <c>name.wav</c> (16-bit PCM) into <paramref name="folder"/>; returns the paths.</summary>
    public static IReadOnlyList<string> ExportWav(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var c in All)
        {
            var path = Path.Combine(folder, c.Name + ".wav");
            // File.Create replaces a file left by an earlier export, and the inner using closes
            // this one before the next is opened.
            using (var file = File.Create(path)) WavFile.Write(file, c);
            paths.Add(path);
        }
        return paths;
    }

    static (AudioClip[] clips, TimeSpan took) Synthesise()
    {
        long start = Stopwatch.GetTimestamp();
        var names = SoundsAndSfxHandler.ClipNames;
        var clips = new AudioClip[names.Length];
        foreach (var recipe in Recipes)
        {
            // The name list decides the position, so recipes may stand in any order:
            // "ExplotionLite" is the twentieth recipe but goes to index 4. A slot already filled
            // means a second recipe with the same name.
            int at = Array.IndexOf(names, recipe.Name);
            if (at < 0 || clips[at] != null) throw new InvalidOperationException($"Sound recipe \"{recipe.Name}\" is not in the catalogue or is there twice.");
            clips[at] = recipe.Make();
        }
        // Finds the first slot still null. This also catches a name listed twice, since the lookup
        // above only ever fills its first place.
        int missing = Array.IndexOf(clips, null);
        if (missing >= 0) throw new InvalidOperationException($"No sound recipe for \"{names[missing]}\".");
        return (clips, Stopwatch.GetElapsedTime(start));
    }

    /// <summary>
    /// Volumes inside Compose set the balance between a sound's layers, while Peak sets the level
    /// of the finished clip. Seed feeds the synthesiser; Sparkles and Crackle take a seed of their
    /// own, so changing one leaves the other's random draws alone.
    /// </summary>
    sealed record Recipe(string Name, float Peak, int Seed, Action<ToneSynth> Compose)
    {
        public AudioClip Make()
        {
            var synth = new ToneSynth(SampleRate, Seed);
            Compose(synth);
            var clip = synth.Build(Name, peak: 1f);
            float p = clip.Peak;
            // A silent clip stays as it is, because dividing by a zero peak would fill it with
            // invalid samples.
            if (p > 0)
            {
                // With a measured peak of 0.8 and a target of 0.6, k is 0.75 and the loudest
                // sample lands on 0.6. The loop scales in place, so it relies on Samples being the
                // clip's own array.
                float k = Peak / p;
                var s = clip.Samples;
                for (int i = 0; i < s.Length; i++) s[i] *= k;
            }
            return clip;
        }
    }

    // Envelopes of our own, besides the synthesiser's.
    static readonly Envelope Tick = new(0.001f, 0.03f, 0f, 0.01f);
    /// <summary>
    /// Arpeggio uses this for all its notes and Sparkles derives its shorter ping from it, so a
    /// change here reaches many sounds. A "with" expression makes a changed copy and leaves the
    /// shared envelope alone.
    /// </summary>
    static readonly Envelope Chime = new(0.002f, 0.12f, 0.3f, 0.12f);
    static readonly Envelope Thud = new(0.002f, 0.12f, 0.15f, 0.06f);
    static readonly Envelope Blast = new(0.003f, 0.25f, 0.35f, 0.45f);
    /// <summary>
    /// Shapes Crackle's bursts as well as the glass noise, so clay and glass change together.
    /// </summary>
    static readonly Envelope Crunch = new(0.002f, 0.06f, 0.2f, 0.08f);
    static readonly Envelope Knock = new(0.001f, 0.05f, 0.1f, 0.05f);

    static float Hz(string note) => ToneSynth.NoteFrequency(note);

    static readonly Recipe[] Recipes =
    {
        // Interface
        new("ButtonClick", 0.45f, 1, s => s
            .Sweep(1250, 850, 0, 0.055f, Waveform.Sine, 0.6f, Tick)
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = 2500, Duration = 0.02f, Volume = 0.15f, Envelope = Tick })
            .Noise(0, 0.012f, 0.2f, 6000, 3000)),
        new("CloseBtn", 0.45f, 2, s => s
            .Sweep(640, 420, 0, 0.09f, Waveform.Sine, 0.6f, Tick with { Decay = 0.07f })
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = 320, Duration = 0.08f, Volume = 0.25f, Envelope = Tick with { Decay = 0.06f } })),
        new("NotEnoughCoins", 0.42f, 3, s => s
            .Add(new Tone { Wave = Waveform.Square, Frequency = Hz("A3"), Duration = 0.15f, Volume = 0.4f, LowPass = 1100, Envelope = Envelope.Soft })
            .Add(new Tone { Wave = Waveform.Square, Frequency = Hz("F3"), Start = 0.17f, Duration = 0.24f, Volume = 0.4f, LowPass = 900, EndLowPass = 500, Envelope = Envelope.Soft })),

        // Celebrations
        new("ConfettiExplosion", 0.7f, 4, s =>
        {
            s.Noise(0, 0.22f, 0.5f, 10000, 3500, new Envelope(0.002f, 0.08f, 0.25f, 0.1f));
            s.Sweep(140, 60, 0, 0.12f, Waveform.Sine, 0.35f);
            // Six gaps of 0.033 to 0.077 s start the last ping between 0.24 and 0.50 s, after the
            // 0.22 s burst has ended.
            Sparkles(s, 0.04f, 7, 0.055f, 7, "E6", "A6", "C#7", "E7", "A7");
        }),
        new("SkinUnlock", 0.65f, 5, s =>
        {
            s.Sweep(500, 2400, 0, 0.55f, Waveform.Triangle, 0.18f, new Envelope(0.08f, 0.2f, 0.6f, 0.2f));
            // The five notes start from 0.05 to 0.37 s, all within the 0.55 s rise, and the
            // sparkles come in at 0.5 s as it ends.
            Arpeggio(s, 0.05f, 0.08f, 0.3f, Waveform.Sine, 0.45f, "C6", "E6", "G6", "C7", "E7");
            Sparkles(s, 0.5f, 5, 0.06f, 5, "G7", "C8", "E7");
        }),
        new("LevelComplete", 0.7f, 6, s =>
        {
            Arpeggio(s, 0, 0.12f, 0.16f, Waveform.Triangle, 0.5f, "C5", "E5", "G5", "C6");
            // The chord falls at 4 × 0.12 = 0.48 s, the next beat after the four arpeggio notes;
            // if that step changes, this start and the bass note's must move with it.
            foreach (var n in new[] { "C6", "E6", "G6" }) s.Note(n, 0.48f, 0.6f, Waveform.Triangle, 0.35f, Envelope.Bell with { Decay = 0.35f });
            s.Note("C4", 0.48f, 0.6f, Waveform.Sine, 0.35f, Envelope.Bell);
            s.Note("C7", 0.5f, 0.5f, Waveform.Sine, 0.12f, Envelope.Bell);
        }),
        new("level_block_completed", 0.6f, 7, s => s
            .Note("G5", 0, 0.22f, Waveform.Sine, 0.5f, Chime)
            .Note("D6", 0.1f, 0.34f, Waveform.Sine, 0.5f, Chime)
            .Note("D7", 0.1f, 0.3f, Waveform.Triangle, 0.08f, Chime)),

        // Pickups
        new("CoinCollect", 0.55f, 8, s => s
            .Add(new Tone { Wave = Waveform.Square, Frequency = Hz("B5"), Duration = 0.07f, Volume = 0.22f, Duty = 0.25f, LowPass = 5000, Envelope = Envelope.Soft })
            .Note("E6", 0.065f, 0.3f, Waveform.Sine, 0.5f, Envelope.Bell)
            .Note("E7", 0.065f, 0.2f, Waveform.Sine, 0.1f, Envelope.Bell)),
        new("coin_collect_thin", 0.5f, 9, s => s
            .Note("E7", 0, 0.04f, Waveform.Sine, 0.4f, Envelope.Soft)
            .Note("B7", 0.035f, 0.13f, Waveform.Sine, 0.5f, Chime with { Decay = 0.06f, Release = 0.06f })),
        // Made near full scale: the catalogue plays it at 0.3, and it should still sit with the other pickups.
        new("coin_collect_normal", 0.95f, 10, s => s
            .Note("A5", 0, 0.07f, Waveform.Sine, 0.45f, Envelope.Soft)
            .Note("A6", 0, 0.06f, Waveform.Triangle, 0.1f, Envelope.Soft)
            .Note("D6", 0.065f, 0.38f, Waveform.Sine, 0.5f, Envelope.Bell)
            .Note("D7", 0.065f, 0.25f, Waveform.Sine, 0.12f, Envelope.Bell)),
        new("coinBunchCollect", 0.6f, 11, s =>
        {
            Arpeggio(s, 0, 0.045f, 0.2f, Waveform.Sine, 0.4f, "C6", "E6", "G6", "C7", "E7", "G7");
            // The same run an octave higher, 0.02 s late and much quieter, so it colours the main
            // notes instead of sounding as a second tune.
            Arpeggio(s, 0.02f, 0.045f, 0.12f, Waveform.Triangle, 0.08f, "C7", "E7", "G7", "C8", "E8", "G8");
            Sparkles(s, 0.3f, 4, 0.04f, 11, "C8", "G7");
        }),
        // The gate chime: heard at every gate, so kept light and short under the perfect target's ping.
        new("PlayerCollect", 0.42f, 12, s => s
            .Note("E5", 0, 0.07f, Waveform.Triangle, 0.5f, Envelope.Soft)
            .Note("B5", 0.06f, 0.16f, Waveform.Triangle, 0.5f, Chime)
            .Note("B6", 0.06f, 0.12f, Waveform.Sine, 0.12f, Chime)),
        new("PlayerInit", 0.55f, 13, s => s
            .Sweep(220, 880, 0, 0.24f, Waveform.Triangle, 0.45f, new Envelope(0.03f, 0.1f, 0.7f, 0.05f))
            .Noise(0, 0.22f, 0.12f, 1500, 6000, new Envelope(0.1f, 0.05f, 0.6f, 0.06f))
            .Note("A5", 0.22f, 0.3f, Waveform.Sine, 0.45f, Envelope.Bell)
            .Note("E6", 0.22f, 0.3f, Waveform.Sine, 0.15f, Envelope.Bell)),

        // The ring and the enemies
        new("puck_release", 0.7f, 14, s => s
            .Sweep(190, 55, 0, 0.16f, Waveform.Sine, 0.9f, Thud)
            .Noise(0, 0.05f, 0.35f, 900, 200)),
        new("BallPop", 0.6f, 15, s => s
            .Sweep(320, 1300, 0, 0.06f, Waveform.Sine, 0.6f)
            .Noise(0, 0.02f, 0.3f, 7000, 2500)
            .Sweep(1300, 900, 0.05f, 0.04f, Waveform.Sine, 0.2f)),
        new("BallDie", 0.6f, 16, s => s
            .Add(new Tone { Wave = Waveform.Sawtooth, Frequency = 620, EndFrequency = 80, Duration = 0.55f, Volume = 0.45f, LowPass = 2600, EndLowPass = 280,
                            VibratoRate = 14, VibratoDepth = 1.2f, Envelope = new Envelope(0.005f, 0.2f, 0.6f, 0.15f) })
            .Add(new Tone { Wave = Waveform.Square, Frequency = 310, EndFrequency = 45, Duration = 0.5f, Volume = 0.15f, LowPass = 900, Envelope = Envelope.Soft })),
        new("jab_ai_hit", 0.65f, 17, s => s
            .Noise(0, 0.08f, 0.6f, 3500, 500)
            .Sweep(230, 85, 0, 0.13f, Waveform.Sine, 0.7f, Thud)
            .Add(new Tone { Wave = Waveform.Square, Frequency = 120, Duration = 0.03f, Volume = 0.15f, LowPass = 800, Envelope = Tick })),

        // Blasts: filtered noise over a low thump
        new("bomb_explosion_big", 0.9f, 18, s => s
            .Noise(0, 1.15f, 0.9f, 4500, 140, Blast)
            .Noise(0, 0.12f, 0.4f, 9000, 2000)
            .Sweep(95, 28, 0, 0.6f, Waveform.Sine, 0.9f, Blast with { Release = 0.3f })),
        new("bomb_explotion_small", 0.8f, 19, s => s
            .Noise(0, 0.55f, 0.8f, 5000, 280, Blast with { Decay = 0.15f, Release = 0.25f })
            .Noise(0, 0.06f, 0.3f, 9000, 3000)
            .Sweep(130, 45, 0, 0.28f, Waveform.Sine, 0.8f, Thud)),
        new("ExplotionLite", 0.7f, 20, s => s
            .Noise(0, 0.3f, 0.7f, 6500, 800, Blast with { Decay = 0.08f, Release = 0.15f })
            .Sweep(170, 70, 0, 0.15f, Waveform.Sine, 0.55f, Thud)),

        // Breaks: clay crunches, glass tinkles, wood knocks
        new("clayBrokeFat", 0.7f, 21, s => { Crackle(s, 0, 6, 0.05f, 0.06f, 1300, 350, 21); s.Sweep(110, 50, 0, 0.18f, Waveform.Sine, 0.6f, Thud); }),
        new("clayBrokeBig", 0.75f, 22, s => { Crackle(s, 0, 9, 0.045f, 0.07f, 1600, 280, 22); s.Noise(0, 0.5f, 0.3f, 900, 200, Crunch with { Release = 0.2f }); s.Sweep(95, 45, 0, 0.22f, Waveform.Sine, 0.6f, Thud); }),
        new("ClayBrokeNormal", 0.65f, 23, s => { Crackle(s, 0, 4, 0.045f, 0.05f, 1900, 450, 23); s.Sweep(150, 70, 0, 0.1f, Waveform.Sine, 0.4f, Thud); }),
        new("GlassBrokeNormal", 0.6f, 24, s =>
        {
            s.Noise(0, 0.14f, 0.5f, 12000, 5000, Crunch);
            Sparkles(s, 0.01f, 7, 0.05f, 24, "E7", "G#7", "B7", "D#8", "C#8", "F#7");
        }),
        new("GlassBrokeBig", 0.7f, 25, s =>
        {
            s.Noise(0, 0.25f, 0.6f, 14000, 4000, Crunch with { Decay = 0.1f });
            s.Noise(0.08f, 0.2f, 0.25f, 10000, 6000, Crunch);
            s.Sweep(120, 60, 0, 0.1f, Waveform.Sine, 0.3f, Thud);
            Sparkles(s, 0.01f, 12, 0.055f, 25, "D7", "F#7", "A7", "C#8", "E8", "B7", "G7");
        }),
        new("WoodBox", 0.65f, 26, s => s
            .Sweep(340, 260, 0, 0.12f, Waveform.Sine, 0.7f, Knock)
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = 700, EndFrequency = 560, Duration = 0.05f, Volume = 0.25f, Envelope = Knock })
            .Noise(0, 0.03f, 0.35f, 2000, 600)
            .Sweep(300, 240, 0.08f, 0.1f, Waveform.Sine, 0.35f, Knock)
            .Noise(0.08f, 0.025f, 0.2f, 1800, 600)),
        new("WoodBarrel", 0.7f, 27, s => s
            .Sweep(200, 150, 0, 0.22f, Waveform.Sine, 0.8f, Knock with { Decay = 0.1f, Sustain = 0.15f, Release = 0.08f })
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = 410, EndFrequency = 330, Duration = 0.1f, Volume = 0.25f, Envelope = Knock })
            .Noise(0, 0.04f, 0.35f, 1500, 400)
            .Sweep(170, 130, 0.11f, 0.18f, Waveform.Sine, 0.4f, Knock)),

        // A streak lost: two notes falling away, soft, under the hit's own thud.
        new("StreakLost", 0.45f, 28, s => s
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = Hz("E5"), EndFrequency = Hz("C5"), Duration = 0.14f, Volume = 0.5f, Envelope = Chime })
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = Hz("B4"), EndFrequency = Hz("E4"), Start = 0.12f, Duration = 0.26f, Volume = 0.5f, Envelope = Chime with { Release = 0.16f } })
            .Add(new Tone { Wave = Waveform.Sine, Frequency = Hz("E3"), EndFrequency = Hz("B2"), Start = 0.12f, Duration = 0.26f, Volume = 0.25f, Envelope = Chime })),
        // A purchase: the till's two bright coins, a rising run and a shimmer.
        new("Purchase", 0.65f, 29, s =>
        {
            s.Noise(0, 0.05f, 0.25f, 9000, 4000, new Envelope(0.001f, 0.03f, 0.1f, 0.02f));
            s.Note("B6", 0, 0.12f, Waveform.Square, 0.22f, Chime);
            s.Note("E7", 0.07f, 0.35f, Waveform.Square, 0.22f, Chime);
            Arpeggio(s, 0.18f, 0.06f, 0.22f, Waveform.Triangle, 0.4f, "G5", "B5", "D6", "G6");
            Sparkles(s, 0.42f, 6, 0.05f, 9, "B7", "D8", "G7");
        }),
    };

    /// <summary>Notes one after another, each ringing on.</summary>
    static void Arpeggio(ToneSynth s, float start, float step, float length, Waveform wave, float volume, params string[] notes)
    {
        // Length is independent of step, so notes overlap when it is longer: 0.2 s notes every
        // 0.045 s leave four or five sounding together.
        for (int i = 0; i < notes.Length; i++) s.Note(notes[i], start + i * step, length, wave, volume, Chime);
    }

    /// <summary>
    /// Tiny high pings picked from <paramref name="notes"/>, about <paramref name="spacing"/> apart with a fixed
    /// jitter from <paramref name="seed"/>, quieter as they go.
    /// </summary>
    static void Sparkles(ToneSynth s, float start, int count, float spacing, int seed, params string[] notes)
    {
        // The product wraps within 32 bits. Setting the lowest bit keeps the state from being
        // zero, a value Next can never leave.
        uint r = (uint)seed * 2654435761u | 1u;
        float t = start;
        for (int i = 0; i < count; i++)
        {
            r = Next(r);
            // Needs at least one note when count is above zero, as the remainder by zero would
            // throw. The same note may come up twice running.
            var note = notes[r % (uint)notes.Length];
            // Falls in a line towards half volume without reaching it: with seven pings, from 0.28
            // to 0.16.
            float vol = 0.28f * (1f - 0.5f * i / count);
            s.Note(note, t, 0.09f + (r >> 8) % 60 / 1000f, Waveform.Sine, vol, Chime with { Decay = 0.05f, Sustain = 0.2f, Release = 0.05f });
            // A second draw keeps the gap from being tied to the note and length just chosen.
            r = Next(r);
            // The factor runs from 0.6 to 1.399 and averages about 1, so the pings keep to the
            // requested spacing overall.
            t += spacing * (0.6f + (r >> 8) % 800 / 1000f);
        }
    }

    /// <summary>Short low-passed noise bursts, falling in pitch and level: a dull crunch.</summary>
    static void Crackle(ToneSynth s, float start, int count, float spacing, float burst, float fromCutoff, float toCutoff, int seed)
    {
        uint r = (uint)seed * 2246822519u | 1u;
        float t = start;
        for (int i = 0; i < count; i++)
        {
            // Runs from 0 at the first burst to 1 at the last; a single burst takes 0, avoiding
            // 0/0.
            float u = count > 1 ? i / (float)(count - 1) : 0;
            // Cutoffs fall by equal ratios, which the ear hears as even steps: four bursts from
            // 1900 to 450 give about 1900, 1175, 727 and 450. Both ends must be above zero.
            float cut = fromCutoff * MathF.Pow(toCutoff / fromCutoff, u);
            // Level drops from 0.7 to 0.28 over the run, and within each burst the cutoff closes
            // to 60% of its start.
            s.Noise(t, burst, 0.7f * (1f - 0.6f * u), cut, cut * 0.6f, Crunch);
            r = Next(r);
            // Gaps are 0.5 to 1.499 times the spacing, so bursts longer than their gap overlap.
            t += spacing * (0.5f + (r >> 8) % 1000 / 1000f);
        }
    }

    /// <summary>
    /// One xorshift step. It keeps no state, so callers must store the result and pass it back; a
    /// nonzero input never gives zero, and the same seed repeats the same sequence at every start.
    /// </summary>
    static uint Next(uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x;
    }
}
