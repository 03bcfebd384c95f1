using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumorra.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes one sound made from its PCM data (16-bit); every play
/// gets an alias of it (aliases share the data and overlap), reused once it has finished. Loops are replayed
/// when they run out, from <see cref="Update"/>. Without a device (no sound card) it says so once in the log and
/// stays silent: every call is accepted and nothing plays.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Overlapping plays of one clip; the oldest is cut when a further one starts.</summary>
    public const int MaxVoicesPerClip = 8;

    sealed class ClipEntry
    {
        public Sound Source;
        public readonly List<Voice> Voices = new(MaxVoicesPerClip);
    }

    sealed class Voice
    {
        public Sound Alias;
        public int Id;
        public bool Loop;
        public long StartedOrder;
        public bool InUse;
    }

    readonly DiagnosticLog _log;
    readonly Dictionary<AudioClip, ClipEntry> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    readonly bool _opened;
    int _nextId;
    long _order;
    bool _disposed;

    /// <summary>Opens the default audio device. Check <see cref="IsDeviceReady"/>; a missing device is not an error.</summary>
    public RaylibAudioBackend(DiagnosticLog log)
    {
        _log = log;
        AlsaErrors.Silence();
        RaylibLog.Hold();
        RaylibLog.ForgetLastProblem();
        Raylib.InitAudioDevice();
        _opened = true;
        IsDeviceReady = Raylib.IsAudioDeviceReady();
        // Without a device, what the audio library said joins the one line that says so.
        RaylibLog.Release(_ => IsDeviceReady);
        if (!IsDeviceReady) _log.Warn($"No audio device ({RaylibLog.LastProblem ?? "none found"}): the game runs silent.");
    }

    public bool IsDeviceReady { get; private set; }
    /// <summary>Voices playing or kept for reuse.</summary>
    public int VoiceCount => _voices.Count;

    public void LoadClip(AudioClip clip) => Entry(clip);

    public int PlayVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        var entry = Entry(clip);
        if (entry == null) return 0;
        var voice = FreeVoice(entry);
        if (voice == null) return 0;
        voice.Id = ++_nextId;
        voice.Loop = loop;
        voice.InUse = true;
        voice.StartedOrder = ++_order;
        _voices[voice.Id] = voice;
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Alias, MathF.Max(pitch, 0.01f));
        Raylib.PlaySound(voice.Alias);
        return voice.Id;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        v.InUse = false;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsVoicePlaying(int voice) => _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Alias);

    public void SetMasterVolume(float volume)
    {
        if (IsDeviceReady) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (!IsDeviceReady || _voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished)
            if (_voices.Remove(id, out var v)) v.InUse = false;
        _finished.Clear();
    }

    ClipEntry? Entry(AudioClip clip)
    {
        if (!IsDeviceReady || _disposed) return null;
        if (_clips.TryGetValue(clip, out var entry)) return entry;
        var sound = MakeSound(clip);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warn($"Sound \"{clip.Name}\" could not be loaded; it stays silent.");
            return null;
        }
        entry = new ClipEntry { Source = sound };
        _clips[clip] = entry;
        return entry;
    }

    /// <summary>Converts to 16-bit PCM in unmanaged memory; raylib copies it into the sound, so the buffer is freed at once.</summary>
    static unsafe Sound MakeSound(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(1, samples.Length), sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++)
                pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave
            {
                // raylib 5.5 counts frames here (samples per channel).
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(pcm); }
    }

    Voice? FreeVoice(ClipEntry entry)
    {
        Voice? oldest = null;
        foreach (var v in entry.Voices)
        {
            if (!v.InUse) return v;
            if (oldest == null || v.StartedOrder < oldest.StartedOrder) oldest = v;
        }
        if (entry.Voices.Count < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(entry.Source);
            if (!Raylib.IsSoundValid(alias)) return null;
            var fresh = new Voice { Alias = alias };
            entry.Voices.Add(fresh);
            return fresh;
        }
        // Every voice busy: the oldest sound is cut so that the newest is always heard.
        StopVoice(oldest!.Id);
        return oldest;
    }

    // ---------------------------------------------------------------- the music stream

    /// <summary>Frames in each of the stream's two buffers: about 0.13 s, so a slow frame on the main thread never starves it.</summary>
    public const int StreamBufferFrames = 4096;

    // The device's thread calls a static function; it reaches the source through this field (one stream per process).
    static volatile IAudioStreamSource? s_streamSource;
    AudioStream _stream;
    bool _streamOpen;

    public unsafe void StartStream(IAudioStreamSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsDeviceReady || _disposed) return;
        StopStream();
        s_streamSource = source;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _stream = Raylib.LoadAudioStream((uint)source.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _log.Warn("The music stream could not be opened; the game plays without music.");
            s_streamSource = null;
            return;
        }
        Raylib.SetAudioStreamCallback(_stream, &FillStream);
        Raylib.PlayAudioStream(_stream);
        _streamOpen = true;
    }

    public void StopStream()
    {
        if (!_streamOpen) return;
        _streamOpen = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_streamSource = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void FillStream(void* buffer, uint frames)
    {
        var out32 = new Span<float>(buffer, (int)frames);
        try
        {
            var source = s_streamSource;
            if (source == null) out32.Clear();
            else source.Render(out32);
        }
        catch
        {
            // Nothing may leave a callback of the device's thread: a failing source is silence.
            out32.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        StopStream();
        _disposed = true;
        foreach (var entry in _clips.Values)
        {
            foreach (var v in entry.Voices)
            {
                Raylib.StopSound(v.Alias);
                Raylib.UnloadSoundAlias(v.Alias);
            }
            Raylib.UnloadSound(entry.Source);
        }
        _clips.Clear();
        _voices.Clear();
        // raylib complains when asked to close a device that never opened.
        if (_opened && IsDeviceReady) Raylib.CloseAudioDevice();
        IsDeviceReady = false;
    }
}
