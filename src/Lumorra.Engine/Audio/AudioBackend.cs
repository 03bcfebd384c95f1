namespace Lumorra.Engine.Audio;

/// <summary>
/// What actually makes sound. Voice ids are positive; 0 means nothing plays (no device, or no free voice).
/// All calls come from the main thread. A backend without a device stays silent and never throws.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when an output device is open and sounds can be heard.</summary>
    bool IsDeviceReady { get; }
    /// <summary>Prepares a clip ahead of its first play (playing an unloaded clip loads it then).</summary>
    void LoadClip(AudioClip clip);
    /// <summary>Starts the clip on a voice of its own, so that plays of one clip overlap.</summary>
    int PlayVoice(AudioClip clip, float volume, float pitch, bool loop);
    void StopVoice(int voice);
    void SetVoiceVolume(int voice, float volume);
    bool IsVoicePlaying(int voice);
    /// <summary>Scales every voice (0 silences all).</summary>
    void SetMasterVolume(float volume);
    /// <summary>Once a frame: restarts loops that ran out and frees finished voices.</summary>
    void Update();
    /// <summary>Opens the one music stream, filled by <paramref name="source"/> as the device asks (on its own thread).</summary>
    void StartStream(IAudioStreamSource source);
    /// <summary>Closes the music stream, if one is open.</summary>
    void StopStream();
}

/// <summary>The backend of hosts without sound: accepts everything, plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsDeviceReady => false;
    public void LoadClip(AudioClip clip) { }
    public int PlayVoice(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public void StopVoice(int voice) { }
    public void SetVoiceVolume(int voice, float volume) { }
    public bool IsVoicePlaying(int voice) => false;
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void StartStream(IAudioStreamSource source) { }
    public void StopStream() { }
}
