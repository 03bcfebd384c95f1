namespace Lumorra.Engine.Audio;

/// <summary>Something that fills a sound stream: mono samples (-1 to 1), asked for by the device as it needs them.</summary>
public interface IAudioStreamSource
{
    int SampleRate { get; }
    /// <summary>Fills <paramref name="frames"/>; may be called on the device's own thread, so it allocates and locks nothing.</summary>
    void Render(Span<float> frames);
}

/// <summary>
/// Plays one looping clip into a stream at a time. The loop asked for and the level wanted are set from the main
/// thread; <see cref="Render"/> (the device's thread) follows them with ramps: the level glides (no click when a
/// duck starts or ends), and a new loop waits for the old one to fade out, then starts from its beginning.
/// A loop's end runs on into its start sample by sample, so a seamless clip plays seamlessly.
/// </summary>
public sealed class MusicMixer : IAudioStreamSource
{
    /// <summary>Seconds the level takes to glide from silence to full (and back).</summary>
    public const float GlideSeconds = 0.12f;
    /// <summary>Seconds an old loop takes to fade before the next one starts.</summary>
    public const float ChangeSeconds = 0.35f;

    readonly float _glideStep, _changeStep, _startStep;
    volatile AudioClip? _wanted;
    volatile float _target;
    // Owned by the rendering thread.
    AudioClip? _playing;
    int _position;
    float _level, _change = 1f;
    long _rendered;

    public MusicMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _glideStep = 1f / (GlideSeconds * sampleRate);
        _changeStep = 1f / (ChangeSeconds * sampleRate);
        _startStep = 1f / (0.01f * sampleRate);
    }

    public int SampleRate { get; }
    /// <summary>The loop asked for (null: silence). A clip at another sample rate or with two channels is refused.</summary>
    public AudioClip? Wanted
    {
        get => _wanted;
        set
        {
            if (value != null && (value.SampleRate != SampleRate || value.Channels != 1))
                throw new ArgumentException($"Music loops are mono at {SampleRate} Hz; \"{value.Name}\" is not.", nameof(value));
            _wanted = value;
        }
    }
    /// <summary>The level to glide to, 0 to 1.</summary>
    public float TargetLevel { get => _target; set => _target = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>The loop sounding now (it may still be fading out for the wanted one).</summary>
    public AudioClip? Playing => _playing;
    /// <summary>Frames into <see cref="Playing"/>.</summary>
    public int Position => _position;
    /// <summary>The level reached by the glide (before a change's fade).</summary>
    public float Level => _level;
    /// <summary>Frames rendered since the mixer was made.</summary>
    public long FramesRendered => Interlocked.Read(ref _rendered);

    public void Render(Span<float> frames)
    {
        var wanted = _wanted;
        float target = _target;
        var playing = _playing;
        int pos = _position;
        float level = _level, change = _change;
        for (int i = 0; i < frames.Length; i++)
        {
            if (!ReferenceEquals(playing, wanted))
            {
                // Fade what plays, then start the wanted loop from its top (a short fade in, as its first
                // samples carry the end's tail).
                change = playing == null ? 0f : change - _changeStep;
                if (change <= 0f)
                {
                    playing = wanted;
                    pos = 0;
                    change = 0f;
                }
            }
            else if (change < 1f) change = MathF.Min(1f, change + _startStep);
            if (level < target) level = MathF.Min(target, level + _glideStep);
            else if (level > target) level = MathF.Max(target, level - _glideStep);
            if (playing == null) { frames[i] = 0f; continue; }
            var samples = playing.Samples;
            frames[i] = samples[pos] * level * change;
            if (++pos >= samples.Length) pos = 0;
        }
        _playing = playing;
        _position = pos;
        _level = level;
        _change = change;
        Interlocked.Add(ref _rendered, frames.Length);
    }
}

/// <summary>
/// The music: one loop at a time through a stream of the backend's, at <see cref="Volume"/> × <see cref="Duck"/>,
/// silent while the sound is muted. The stream is opened when a loop is first asked for; each frame only
/// hands the mixer its loop and level, so the music costs the main thread nothing and allocates nothing.
/// Without a device nothing is streamed: the loop and the level asked for are still there to read.
/// </summary>
public sealed class MusicPlayer : IFrameSystem
{
    public const int SampleRate = 32000;

    readonly AudioSystem _audio;
    IAudioBackend? _streamingOn;
    float _volume = 1f, _duck = 1f;

    MusicPlayer(Runtime rt)
    {
        _audio = AudioSystem.Of(rt);
        Mixer = new MusicMixer(SampleRate);
    }

    public static MusicPlayer Of(Runtime rt) => rt.GetOrAddSystem(r =>
    {
        var m = new MusicPlayer(r);
        r.AddFrameSystem(m, FrameSystemPhase.Audio);
        return m;
    });

    public MusicMixer Mixer { get; }
    /// <summary>The loop asked for; null is silence.</summary>
    public AudioClip? Loop { get => Mixer.Wanted; set => Mixer.Wanted = value; }
    /// <summary>The player's music volume, 0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>How far the music is lowered for something over it (1 not at all, 0 silent).</summary>
    public float Duck { get => _duck; set => _duck = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>The level the mixer glides to now.</summary>
    public float TargetLevel => _audio.Muted ? 0f : _volume * _duck;
    /// <summary>True once the backend streams the mixer.</summary>
    public bool Streaming => _streamingOn != null && ReferenceEquals(_streamingOn, _audio.Backend);

    public void Tick(float scaledDt, float unscaledDt)
    {
        Mixer.TargetLevel = TargetLevel;
        var backend = _audio.Backend;
        if (Mixer.Wanted == null || ReferenceEquals(backend, _streamingOn)) return;
        _streamingOn?.StopStream();
        _streamingOn = backend;
        backend.StartStream(Mixer);
    }
}
