/*
 * Checks the sound effect player against a backend that makes no sound and notes each call. A test
 * sends requests to the player, steps a headless host and then compares three views: what the
 * backend was asked, what the player recorded, and what the returned handle says. Game time from
 * the host drives delays and ends, so expected times follow from a clip's length, its pitch and
 * the time scale. The backend is set before the clips are registered, and one test swaps it
 * afterwards to check that a late one catches up.
 */
namespace Lumorra.Engine.Tests.Audio;

/// <summary>A backend with a device that writes down what it was asked.</summary>
sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Raised before use, so the first voice is 1 and no two plays share a number.
    /// </summary>
    int _next;
    public readonly List<AudioClip> Loaded = new();
    public readonly List<(int voice, string clip, float volume, float pitch, bool loop)> Plays = new();
    public readonly List<int> Stops = new();
    /// <summary>
    /// The latest volume per voice. It also serves as the record of voices that were started, and
    /// entries stay after a stop.
    /// </summary>
    public readonly Dictionary<int, float> VoiceVolumes = new();
    /// <summary>
    /// Starts outside the 0 to 1 range, so a master volume that was never sent can be told from one
    /// set to 0.
    /// </summary>
    public float Master = -1;

    public bool IsDeviceReady => true;
    public void LoadClip(AudioClip clip) => Loaded.Add(clip);
    public int PlayVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        int v = ++_next;
        Plays.Add((v, clip.Name, volume, pitch, loop));
        VoiceVolumes[v] = volume;
        return v;
    }
    public void StopVoice(int voice) => Stops.Add(voice);
    public void SetVoiceVolume(int voice, float volume) => VoiceVolumes[voice] = volume;
    /// <summary>
    /// A voice plays from its start until it is stopped; it does not run out by itself. The ends
    /// that the tests see therefore come from the player's own timing, not from this backend.
    /// </summary>
    public bool IsVoicePlaying(int voice) => VoiceVolumes.ContainsKey(voice) && !Stops.Contains(voice);
    public void SetMasterVolume(float volume) => Master = volume;
    public void Update() { }
    public IAudioStreamSource? Stream { get; private set; }
    public void StartStream(IAudioStreamSource source) => Stream = source;
    public void StopStream() => Stream = null;
}

public sealed class SfxPlayerTests : EngineTestBase
{
    readonly HeadlessHost _host;
    readonly RecordingAudioBackend _backend = new();
    readonly SfxPlayer _sfx;

    public SfxPlayerTests()
    {
        // Made here, not in a field initializer: those run before the base has reset.
        _host = new(new RuntimeOptions());
        AudioSystem.Of(_host.Runtime).Backend = _backend;
        _sfx = SfxPlayer.Of(_host.Runtime);
        // Half a second at 1000 Hz: durations are easy to read.
        _sfx.RegisterClip("blip", new AudioClip("blip", new float[500], 1000));
        // 2000 samples at 1000 Hz last two seconds, so a looping "music" outlasts any "blip"
        // played over it.
        _sfx.RegisterClip("music", new AudioClip("music", new float[2000], 1000));
    }

    public override void Dispose() { _host.Dispose(); base.Dispose(); }

    /// <summary>
    /// Read anew on each use, so an end callback that stores it keeps the moment the callback ran.
    /// </summary>
    double Now => _host.Runtime.Time.TimeSinceStart;

    [Fact]
    public void A_play_reaches_the_backend_at_once_and_is_recorded()
    {
        // Moves the clock off zero, so that the time in the record means something. No step
        // follows the play: the backend must have it already.
        _host.Step(3);
        var h = _sfx.Play(new SfxRequest { Clip = "blip", Volume = 0.7f, Pitch = 1.5f });

        Assert.True(h.IsPlaying && h.Audible);
        Assert.Equal(("blip", 0.7f, 1.5f, false), (_backend.Plays[0].clip, _backend.Plays[0].volume, _backend.Plays[0].pitch, _backend.Plays[0].loop));
        var rec = Assert.Single(_sfx.Requests);
        Assert.Equal(new SfxRecord("blip", 0.7f, 1.5f, Now, 0f, false, false), rec);
        Assert.Contains(_backend.Loaded, c => c.Name == "blip");
    }

    [Fact]
    public void Muted_requests_are_recorded_but_never_voiced_even_after_unmuting()
    {
        _sfx.Muted = true;
        Assert.Equal(0f, _backend.Master);
        bool ended = false;
        var h = _sfx.Play(new SfxRequest { Clip = "blip", OnEnd = () => ended = true });
        // Falls due at 0.1 s, while still muted. Unmuting at 0.2 s must not bring it back, nor
        // start the first one midway.
        _sfx.Play(new SfxRequest { Clip = "blip", Delay = 0.1f });
        _host.Run(0.2f);
        _sfx.Muted = false;
        _host.Run(0.5f);

        Assert.Empty(_backend.Plays);
        Assert.False(h.Audible);
        Assert.True(ended); // game logic runs the same with or without sound
        Assert.Equal(2, _sfx.Requests.Count);
        Assert.All(_sfx.Requests, r => Assert.True(r.Muted));
        Assert.Equal(1f, _backend.Master);
    }

    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(1.5f, false, 1f)]
    [InlineData(-2f, false, 0f)]
    [InlineData(0.8f, true, 0f)]
    public void The_backend_gets_the_master_volume_unless_muted(float master, bool muted, float expected)
    {
        var audio = AudioSystem.Of(_host.Runtime);
        audio.MasterVolume = master;
        audio.Muted = muted;
        // Setting either value reaches the backend at once, without a step. The volume is clamped
        // to 0..1, and mute overrides it.
        Assert.Equal(expected, _backend.Master);
        Assert.Equal(expected, audio.EffectiveMasterVolume);
    }

    [Fact]
    public void The_listener_volume_is_the_master_volume_and_scales_every_voice()
    {
        AudioListener.Volume = 0.25f;
        _sfx.Play(new SfxRequest { Clip = "blip", Volume = 0.8f });
        Assert.Equal(0.25f, AudioSystem.Of(_host.Runtime).MasterVolume);
        // The voice itself is sent at 0.8 and the backend applies the master on top: 0.25 × 0.8 =
        // 0.2.
        Assert.Equal(0.2f, _backend.Master * _backend.Plays[0].volume, 5);
    }

    /// <summary>
    /// The end is the delay plus the clip's length over its pitch: 0.25 + 0.5 / 2 = 0.5, and at
    /// half pitch 0.25 + 0.5 / 0.5 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.75)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 1.25)]
    public void Delay_and_end_run_on_game_time(float pitch, double expectedEnd)
    {
        double? started = null, ended = null;
        var h = _sfx.Play(new SfxRequest { Clip = "blip", Delay = 0.25f, Pitch = pitch, OnEnd = () => ended = Now });
        Assert.True(h.IsPending);
        while (Now < 2)
        {
            _host.Step();
            if (started == null && _backend.Plays.Count > 0) started = Now;
        }
        // Events fire on the first step at or after their time, so they may be up to one 1/60 s
        // step late but not early. The tiny extra absorbs rounding.
        Assert.InRange(started!.Value, 0.25, 0.25 + 1 / 60.0 + 1e-6);
        Assert.InRange(ended!.Value, expectedEnd, expectedEnd + 1 / 60.0 + 1e-6);
        Assert.True(h.IsDone);
        Assert.Equal(0, _sfx.ActiveCount);
    }

    [Fact]
    public void Without_a_device_the_end_still_comes_on_time()
    {
        // With no device nothing is voiced, yet the end callback still comes after the clip's half
        // second.
        AudioSystem.Of(_host.Runtime).Backend = new NullAudioBackend();
        double? ended = null;
        var h = _sfx.Play(new SfxRequest { Clip = "blip", OnEnd = () => ended = Now });
        _host.Run(1f);
        Assert.False(h.Audible);
        Assert.InRange(ended!.Value, 0.5, 0.5 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void Slow_motion_stretches_delays_and_ends()
    {
        _host.Runtime.Time.TimeScale = 0.5f;
        double? endedAtRealTime = null;
        _sfx.Play(new SfxRequest { Clip = "blip", OnEnd = () => endedAtRealTime = _host.Runtime.Time.UnscaledTime });
        // 120 steps are two real seconds but only one of game time. The half-second clip therefore
        // ends after one real second.
        _host.Step(120);
        Assert.InRange(endedAtRealTime!.Value, 1.0, 1.0 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void Unscaled_sounds_run_over_a_paused_game()
    {
        _host.Runtime.Time.TimeScale = 0f;
        bool ended = false;
        _sfx.Play(new SfxRequest { Clip = "blip", Delay = 0.1f, UnscaledTime = true, OnEnd = () => ended = true });
        // Delay and clip need 0.1 + 0.5 = 0.6 s, or 36 steps. Game time stands still throughout,
        // so only the unscaled clock can bring the end.
        _host.Step(40);
        Assert.Single(_backend.Plays);
        Assert.True(ended);
    }

    [Fact]
    public void An_unknown_clip_logs_once_and_does_nothing()
    {
        bool ended = false;
        // The caller still gets a handle, already done, and OnEnd is not called. The second play
        // of the same name adds no further log line.
        var h = _sfx.Play(new SfxRequest { Clip = "nope", OnEnd = () => ended = true });
        _sfx.Play("nope");
        _host.Run(1f);

        Assert.True(h.IsDone);
        Assert.Empty(_backend.Plays);
        Assert.Empty(_sfx.Requests);
        Assert.False(ended);
        Assert.Single(_host.Runtime.Log.Lines, l => l.Contains("\"nope\""));
    }

    [Fact]
    public void Loops_play_until_stopped_and_a_stop_skips_the_end_callback()
    {
        bool ended = false;
        var loop = _sfx.Play(new SfxRequest { Clip = "blip", Loop = true, OnEnd = () => ended = true });
        // Six times the clip's length, so a play that ended like a normal one would be long gone.
        _host.Run(3f);
        Assert.True(loop.IsPlaying);
        Assert.True(_backend.Plays[0].loop);

        loop.Stop();
        _host.Step();
        Assert.True(loop.IsDone);
        // The backend gets exactly one stop, for the voice it handed out.
        Assert.Equal(new[] { _backend.Plays[0].voice }, _backend.Stops);
        Assert.False(ended);
        Assert.Equal(0, _sfx.ActiveCount);
    }

    [Fact]
    public void Stopping_a_pending_play_keeps_it_off_the_backend()
    {
        var h = _sfx.Play(new SfxRequest { Clip = "blip", Delay = 0.5f });
        // Stopped before the delay is over, so there is no voice yet and the request just has to
        // be dropped.
        h.Stop();
        _host.Run(1f);
        Assert.Empty(_backend.Plays);
    }

    [Fact]
    public void A_ducking_sound_lowers_the_others_while_it_plays()
    {
        var music = _sfx.Play(new SfxRequest { Clip = "music", Loop = true, Volume = 0.8f });
        int mv = _backend.Plays[0].voice;
        _host.Step();
        _sfx.Play(new SfxRequest { Clip = "blip", Duck = true });
        // Ducking applies within the Play call, before any step, and multiplies the loop's own
        // volume.
        Assert.Equal(0.8f * _sfx.DuckVolume, _backend.VoiceVolumes[mv], 5);

        // The half-second "blip" has ended by now, so the loop must be back at exactly its own
        // 0.8.
        _host.Run(0.6f);
        Assert.Equal(0.8f, _backend.VoiceVolumes[mv], 5);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void An_end_callback_may_start_or_stop_other_sounds()
    {
        var loop = _sfx.Play(new SfxRequest { Clip = "music", Loop = true });
        SfxHandle? next = null;
        // The callback stops one sound and starts another while the player is still handling ended
        // ones. The loop must go and the new play must stay, which leaves a count of 1.
        _sfx.Play(new SfxRequest { Clip = "blip", OnEnd = () => { loop.Stop(); next = _sfx.Play("blip"); } });
        _host.Run(0.6f);
        Assert.True(loop.IsDone);
        Assert.NotNull(next);
        Assert.True(next!.IsPlaying);
        Assert.Equal(1, _sfx.ActiveCount);
    }

    [Fact]
    public void A_backend_set_after_registration_gets_the_clips()
    {
        var late = new RecordingAudioBackend();
        AudioSystem.Of(_host.Runtime).Backend = late;
        _host.Step();
        // Sorted first, because the order in which clips reach a late backend is not part of the
        // rule.
        Assert.Equal(new[] { "blip", "music" }, late.Loaded.Select(c => c.Name).Order());
        Assert.Equal(1f, late.Master);
    }

    [Fact]
    public void Positioned_sounds_fade_with_distance_from_the_listener()
    {
        // The listener stands at the origin, so each Z is the distance. At 5 the sound is at full
        // volume, and at 40 it is MinDistance / 40.
        new GameObject("Ears").AddComponent<AudioListener>();
        _sfx.Play(new SfxRequest { Clip = "blip", Position = new Vector3(0, 0, 5) });
        _sfx.Play(new SfxRequest { Clip = "blip", Position = new Vector3(0, 0, 40) });
        _sfx.Play(new SfxRequest { Clip = "blip", Position = new Vector3(0, 0, 500) });

        Assert.Equal(1f, _backend.Plays[0].volume, 5);
        Assert.Equal(_sfx.MinDistance / 40f, _backend.Plays[1].volume, 5);
        Assert.Equal(2, _backend.Plays.Count); // out of earshot: recorded, not voiced
        Assert.Equal(3, _sfx.Requests.Count);
    }

    [Fact]
    public void One_shots_play_and_end_like_plays_and_a_burst_of_them_allocates_nothing()
    {
        // The same request is used for each shot. PlayOneShot gives back no handle, so the tests
        // follow these sounds through ActiveCount and the backend.
        var blip = new SfxRequest { Clip = "blip", Volume = 0.5f };
        _sfx.PlayOneShot(blip);
        Assert.Equal(("blip", 0.5f), (_backend.Plays[0].clip, _backend.Plays[0].volume));
        Assert.Equal(1, _sfx.ActiveCount);
        _host.Run(0.6f);
        Assert.Equal(0, _sfx.ActiveCount);

        // Handles come back once their clip ended: every burst plays every request.
        for (int burst = 0; burst < 3; burst++)
        {
            for (int i = 0; i < 10; i++) _sfx.PlayOneShot(blip);
            Assert.Equal(10, _sfx.ActiveCount);
            _host.Run(0.6f);
            Assert.Equal(0, _sfx.ActiveCount);
        }
        // One single shot and three bursts of ten.
        Assert.Equal(31, _backend.Plays.Count);
        Assert.Equal(31, _sfx.Requests.Count);
        // The player itself allocates nothing for them (this test's backend writes each play down, so a silent one).
        AudioSystem.Of(_host.Runtime).Backend = new NullAudioBackend();
        // One shot before the counter is read keeps first-time work with the new backend out of
        // the measurement. The ten that follow must then leave the byte count unchanged.
        _sfx.PlayOneShot(blip);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) _sfx.PlayOneShot(blip);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Lets these shots end on the silent backend before the recording one returns, so its list
        // stays at 31 for the last check.
        _host.Run(0.6f);
        AudioSystem.Of(_host.Runtime).Backend = _backend;

        // A one-shot of an unknown clip plays nothing and leaves nothing behind.
        _sfx.PlayOneShot(new SfxRequest { Clip = "nope" });
        Assert.Equal(0, _sfx.ActiveCount);
        Assert.Equal(31, _backend.Plays.Count);
    }
}
