namespace Lumorra.Engine.Audio;

/// <summary>
/// The volume groups a player sets apart: effects of play, interface clicks, and music. Each has its own volume
/// on the <see cref="SfxPlayer"/>, on top of the request's own and under the master volume and mute.
/// </summary>
public enum SoundBus { Effects, Interface, Music }

/// <summary>One play of a named clip.</summary>
public sealed class SfxRequest
{
    /// <summary>Which volume group the play belongs to (see <see cref="SfxPlayer.SetBusVolume"/>).</summary>
    public SoundBus Bus { get; init; } = SoundBus.Effects;
    public string Clip { get; init; } = "";
    public bool Loop { get; init; }
    /// <summary>Seconds of game time before it starts.</summary>
    public float Delay { get; init; }
    public float Volume { get; init; } = 1f;
    /// <summary>Playback rate: 2 is an octave up and half as long.</summary>
    public float Pitch { get; init; } = 1f;
    /// <summary>World position; null for a sound that is everywhere (UI, music).</summary>
    public Vector3? Position { get; init; }
    /// <summary>Called once the clip has played to its end (never for loops, nor after <see cref="SfxHandle.Stop"/>).</summary>
    public Action? OnEnd { get; init; }
    /// <summary>Lowers every other sound while this one plays (a jingle over the music).</summary>
    public bool Duck { get; init; }
    /// <summary>Counts the delay and the end in unscaled time (sounds over a paused game).</summary>
    public bool UnscaledTime { get; init; }
}

/// <summary>What a request asked for, kept for tests and the automation interface whether or not it was heard.</summary>
public readonly record struct SfxRecord(string Clip, float Volume, float Pitch, double Time, float Delay, bool Loop, bool Muted);

/// <summary>A play in progress; <see cref="Stop"/> ends it early.</summary>
public sealed class SfxHandle
{
    internal SfxPlayer? player;
    internal AudioClip? clip;
    internal double startAt;
    internal double endAt = double.PositiveInfinity;
    internal int voice;
    internal float volume;

    internal SfxHandle(SfxRequest request) => Request = request;

    /// <summary>A handle the player keeps for a one-shot nobody holds; it goes back to the player's spare ones when done.</summary>
    internal bool spare;

    public SfxRequest Request { get; internal set; }
    public string Clip => Request.Clip;
    /// <summary>Waiting for its delay.</summary>
    public bool IsPending { get; internal set; }
    /// <summary>Started and not yet at its end (or looping).</summary>
    public bool IsPlaying => !IsDone && !IsPending;
    public bool IsDone { get; internal set; }
    /// <summary>True when the backend gave it a voice (a device is there and it was not muted).</summary>
    public bool Audible => voice != 0;

    public void Stop() => player?.StopHandle(this);
}

/// <summary>
/// Plays named clips as one-shots or loops. Every request is recorded (<see cref="Requests"/>), heard or not.
/// Delays and ends run on the game clock: a clip ends <c>Duration / Pitch</c> seconds after it started, whether
/// a device plays it or not, so game logic waiting on <see cref="SfxRequest.OnEnd"/> is the same without sound.
/// A play with no delay starts inside <see cref="Play(SfxRequest)"/>; delayed starts and ends are handled once a frame,
/// after LateUpdate. Requests made while muted are never voiced (unmuting does not bring them back).
/// </summary>
public sealed class SfxPlayer : IFrameSystem
{
    const int MaxRecords = 4096;
    readonly Runtime _rt;
    readonly AudioSystem _audio;
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly HashSet<string> _warnedUnknown = new(StringComparer.Ordinal);
    readonly List<SfxHandle> _active = new(64);
    // Made at full size once, so recording a request never grows the list during play.
    readonly List<SfxRecord> _records = new(MaxRecords);
    readonly Stack<SfxHandle> _spare = new();
    IAudioBackend? _loadedInto;
    bool _ducking;
    readonly float[] _busVolume = { 1f, 1f, 1f };

    /// <summary>One-shot handles made ahead: as many as a burst of coins and gates keeps playing at once.</summary>
    const int SpareHandles = 24;
    static readonly SfxRequest s_unused = new();

    SfxPlayer(Runtime rt)
    {
        _rt = rt;
        _audio = AudioSystem.Of(rt);
        for (int i = 0; i < SpareHandles; i++) _spare.Push(new SfxHandle(s_unused) { player = this, spare = true, IsDone = true });
    }

    public static SfxPlayer Of(Runtime rt) => rt.GetOrAddSystem(r =>
    {
        var p = new SfxPlayer(r);
        r.AddFrameSystem(p, FrameSystemPhase.Audio);
        return p;
    });

    /// <summary>Same switch as <see cref="AudioSystem.Muted"/>.</summary>
    public bool Muted { get => _audio.Muted; set => _audio.Muted = value; }
    public IReadOnlyList<SfxRecord> Requests => _records;
    /// <summary>Volume factor of the other sounds while a ducking sound plays.</summary>
    public float DuckVolume { get; set; } = 0.35f;
    /// <summary>Positioned sounds are at full volume up to this distance from the listener, then fall off as 1/d.</summary>
    public float MinDistance { get; set; } = 10f;
    /// <summary>Positioned sounds beyond this distance are not heard.</summary>
    public float MaxDistance { get; set; } = 100f;
    public IReadOnlyCollection<string> ClipNames => _clips.Keys;
    /// <summary>True while a ducking sound plays (the music steps back for it too).</summary>
    public bool Ducking => _ducking;
    /// <summary>Plays pending or in progress.</summary>
    public int ActiveCount { get { int n = 0; foreach (var h in _active) if (!h.IsDone) n++; return n; } }

    /// <summary>The volume of a group, 0 to 1.</summary>
    public float BusVolume(SoundBus bus) => _busVolume[(int)bus];

    /// <summary>
    /// Sets a group's volume, 0 to 1 (clamped), for new plays and the ones playing now (a music loop follows a
    /// slider at once; a loop started while its group is at 0 is voiced silently, so raising the group brings it in).
    /// </summary>
    public void SetBusVolume(SoundBus bus, float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (_busVolume[(int)bus] == volume) return;
        _busVolume[(int)bus] = volume;
        foreach (var h in _active)
            if (h.voice != 0 && h.Request.Bus == bus) _audio.Backend.SetVoiceVolume(h.voice, VoiceVolume(h));
    }

    float VoiceVolume(SfxHandle h) => h.volume * _busVolume[(int)h.Request.Bus] * (_ducking && !h.Request.Duck ? DuckVolume : 1f);

    public void RegisterClip(string name, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[name] = clip;
        if (_loadedInto == _audio.Backend) _audio.Backend.LoadClip(clip);
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);
    public AudioClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    public void ClearRequests() => _records.Clear();

    public SfxHandle Play(string clip, float volume = 1f) => Play(new SfxRequest { Clip = clip, Volume = volume });

    /// <summary>Starts (or schedules) a play. An unknown clip logs a warning once and returns a handle that is already done.</summary>
    public SfxHandle Play(SfxRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Start(new SfxHandle(request) { player = this });
    }

    /// <summary>
    /// As <see cref="Play(SfxRequest)"/> for a play nobody stops: no handle is handed out, so the player reuses its
    /// own and a one-shot from a kept request allocates nothing (a coin's ping, a gate's chime).
    /// </summary>
    public void PlayOneShot(SfxRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        SfxHandle h;
        if (_spare.Count > 0)
        {
            h = _spare.Pop();
            h.Request = request;
            h.clip = null;
            h.startAt = 0;
            h.endAt = double.PositiveInfinity;
            h.voice = 0;
            h.volume = 0;
            h.IsPending = false;
            h.IsDone = false;
        }
        else h = new SfxHandle(request) { player = this, spare = true };
        Start(h);
        if (h.IsDone && !_active.Contains(h)) { h.Request = s_unused; _spare.Push(h); }
    }

    SfxHandle Start(SfxHandle h)
    {
        var request = h.Request;
        if (!_clips.TryGetValue(request.Clip, out var clip))
        {
            if (_warnedUnknown.Add(request.Clip)) _rt.Log.Warn($"Sound \"{request.Clip}\" is not registered; nothing plays.");
            h.IsDone = true;
            return h;
        }
        EnsureLoaded();
        double now = Now(request);
        if (_records.Count >= MaxRecords) _records.RemoveRange(0, MaxRecords / 2);
        _records.Add(new SfxRecord(request.Clip, request.Volume, request.Pitch, now, request.Delay, request.Loop, Muted));

        h.clip = clip;
        h.startAt = now + Math.Max(0f, request.Delay);
        _active.Add(h);
        if (request.Delay > 0) h.IsPending = true;
        else Begin(h);
        return h;
    }

    /// <summary>Stops every play, pending ones included; no end callbacks run.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].IsDone) Finish(_active[i], stopVoice: true);
        RefreshDuck();
    }

    public void Tick(float scaledDt, float unscaledDt)
    {
        EnsureLoaded();
        // Callbacks may add plays; those wait for the next frame's pass.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var h = _active[i];
            if (h.IsDone) continue;
            double now = Now(h.Request);
            if (h.IsPending && now >= h.startAt - 1e-9) Begin(h);
            if (!h.IsPending && now >= h.endAt - 1e-9)
            {
                Finish(h, stopVoice: false);
                var onEnd = h.Request.OnEnd;
                if (onEnd != null)
                {
                    try { onEnd(); }
                    catch (Exception e) { _rt.Log.Error($"End of sound \"{h.Clip}\" failed: {e}"); }
                }
            }
        }
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var h = _active[i];
            if (!h.IsDone) _active[kept++] = h;
            else if (h.spare) { h.Request = s_unused; h.clip = null; _spare.Push(h); }
        }
        _active.RemoveRange(kept, _active.Count - kept);
        RefreshDuck();
    }

    internal void StopHandle(SfxHandle h)
    {
        if (h.IsDone) return;
        // Only marked here: the frame pass may be walking the list (a stop from an end callback).
        Finish(h, stopVoice: true);
        RefreshDuck();
    }

    void Begin(SfxHandle h)
    {
        var r = h.Request;
        var clip = h.clip!;
        float pitch = MathF.Max(r.Pitch, 0.01f);
        h.IsPending = false;
        if (!r.Loop) h.endAt = h.startAt + clip.Duration / pitch;
        h.volume = Math.Clamp(r.Volume, 0f, 1f) * Attenuation(r.Position);
        if (!Muted && h.volume > 0)
            h.voice = _audio.Backend.PlayVoice(clip, VoiceVolume(h), pitch, r.Loop);
        if (r.Duck) RefreshDuck();
    }

    void Finish(SfxHandle h, bool stopVoice)
    {
        h.IsDone = true;
        h.IsPending = false;
        if (stopVoice && h.voice != 0) _audio.Backend.StopVoice(h.voice);
        h.voice = 0;
    }

    void RefreshDuck()
    {
        bool duck = false;
        foreach (var h in _active)
            if (h.Request.Duck && h.IsPlaying) { duck = true; break; }
        if (duck == _ducking) return;
        _ducking = duck;
        foreach (var h in _active)
            if (h.voice != 0 && !h.Request.Duck) _audio.Backend.SetVoiceVolume(h.voice, VoiceVolume(h));
    }

    float Attenuation(Vector3? position)
    {
        if (position == null) return 1f;
        var ears = _audio.ListenerPosition;
        if (ears == null) return 1f;
        float d = Vector3.Distance(position.Value, ears.Value);
        if (d >= MaxDistance) return 0f;
        return d <= MinDistance ? 1f : MinDistance / d;
    }

    double Now(SfxRequest r) => r.UnscaledTime ? _rt.Time.UnscaledTime : _rt.Time.TimeSinceStart;

    /// <summary>A backend set after the clips were registered gets them all at once.</summary>
    void EnsureLoaded()
    {
        var b = _audio.Backend;
        if (ReferenceEquals(b, _loadedInto)) return;
        _loadedInto = b;
        foreach (var c in _clips.Values) b.LoadClip(c);
    }
}
