namespace Lumorra.Engine.Audio;

/// <summary>
/// The output stage of the runtime's sound: the backend, the master volume and the mute switch.
/// The backend hears <c>Muted ? 0 : MasterVolume</c> as its master volume, so a mute silences loops that are
/// already playing too. Once a frame it lets the backend restart loops and free voices.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    IAudioBackend _backend = new NullAudioBackend();
    float _master = 1f;
    bool _muted;

    AudioSystem() { }

    public static AudioSystem Of(Runtime rt) => rt.GetOrAddSystem(r =>
    {
        var a = new AudioSystem();
        r.AddFrameSystem(a, FrameSystemPhase.Audio);
        return a;
    });

    /// <summary>The device behind the sound; hosts set it before the game registers its clips. Null means silence.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? new NullAudioBackend();
            ApplyMaster();
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); ApplyMaster(); }
    }

    /// <summary>Silences everything as a whole; requests made while muted are recorded but never voiced.</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; ApplyMaster(); }
    }

    /// <summary>The master volume the backend gets now.</summary>
    public float EffectiveMasterVolume => _muted ? 0f : _master;

    /// <summary>Where the ears are, for positioned sounds; set by an <see cref="AudioListener"/>.</summary>
    public AudioListener? Listener { get; internal set; }

    public Vector3? ListenerPosition =>
        Listener != null && !Listener.IsDestroyed && Listener.GameObject.ActiveInHierarchy ? Listener.Transform.Position : null;

    void ApplyMaster() => _backend.SetMasterVolume(EffectiveMasterVolume);

    public void Tick(float scaledDt, float unscaledDt) => _backend.Update();
}

/// <summary>
/// The ears of the scene (put it on the camera), and the master volume, one for the whole process (static).
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The running runtime's master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(Runtime.Current).MasterVolume;
        set => AudioSystem.Of(Runtime.Current).MasterVolume = value;
    }

    protected internal override void OnLiveChanged(bool live)
    {
        var rt = gameObjectField?.runtime;
        if (rt == null) return;
        var audio = AudioSystem.Of(rt);
        if (live) audio.Listener = this;
        else if (audio.Listener == this) audio.Listener = null;
    }

    protected internal override void OnDestroyed() => OnLiveChanged(false);
}
