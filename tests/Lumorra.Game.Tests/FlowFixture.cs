namespace Lumorra.Game.Tests;

/// <summary>A settings store that remembers every write, in order, and which writes were stored together.</summary>
sealed class RecordingSettingsStore : ISettingsStore
{
    readonly MemorySettingsStore _inner = new();
    int _depth;
    List<string>? _batch;
    public List<(string key, int value)> Writes { get; } = new();
    /// <summary>The keys written in each outermost batch, in order.</summary>
    public List<string[]> Batches { get; } = new();
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { Writes.Add((key, value)); _batch?.Add(key); _inner.SetInt(key, value); }
    public IDisposable Batch()
    {
        if (_depth++ == 0) _batch = new();
        return new Scope(this);
    }
    sealed class Scope(RecordingSettingsStore store) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--store._depth > 0) return;
            store.Batches.Add(store._batch!.ToArray());
            store._batch = null;
        }
    }
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public IReadOnlyDictionary<string, int> Snapshot() => _inner.Snapshot();
    public int[] WritesOf(string key) => Writes.Where(w => w.key == key).Select(w => w.value).ToArray();
}

/// <summary>An ad client the test drives by hand: it has a video when told, and raises the events it is told to.</summary>
sealed class ScriptedAdClient : IRewardedAdClient
{
    public bool Ready { get; set; } = true;
    public List<string> Calls { get; } = new();
    public bool IsRewardedVideoReady => Ready;
    public event Action<string, string>? RewardedVideoEvent;
    public event Action<string, string>? BannerEvent;

    public void Initialize(string appId, bool testMode) => Calls.Add($"Initialize({appId},{testMode})");
    public void LoadRewardedVideo(string unitId) => Calls.Add($"Load({unitId})");
    public void ShowRewardedVideo() { Calls.Add("Show"); Ready = false; }
    public void RemoveBanner(string bannerName) => Calls.Add($"RemoveBanner({bannerName})");

    public void Raise(params string[] names)
    {
        foreach (var n in names) RewardedVideoEvent?.Invoke(n, "unit");
    }

    /// <summary>Raises the events on a thread of their own, as a phone ad library does, and waits for it.</summary>
    public void RaiseOnOtherThread(params string[] names)
    {
        var t = new Thread(() => Raise(names));
        t.Start();
        t.Join();
    }

    public void RaiseBanner(string name) => BannerEvent?.Invoke(name, "");

    public static readonly string[] Watched = { RewardedVideoEvents.Opened, RewardedVideoEvents.RewardEarned, RewardedVideoEvents.Closed };
    public static readonly string[] ClosedEarly = { RewardedVideoEvents.Opened, RewardedVideoEvents.Closed };
}

/// <summary>
/// The real game (boot scene, then the game scene) in the headless host, with recording services. Tests see
/// what a player would: texts, what is shown, what is stored.
/// </summary>
sealed class FlowGame : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingSettingsStore Store { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public FixedWebProbe Probe { get; }
    public ScriptedAdClient Ads { get; } = new();
    public FixedSystemInfo System { get; }

    FlowGame(RecordingSettingsStore store, string graphics, bool online, int seed, Dictionary<string, string>? config, IWebProbe? probe, System.Numerics.Vector2? screen, FixedSystemInfo? system = null)
    {
        Store = store;
        Probe = new FixedWebProbe(online);
        System = system ?? new FixedSystemInfo { GraphicsDeviceVersion = graphics, AppVersion = "1.4.2" };
        var services = new DeviceServices
        {
            Settings = store,
            SystemInfo = System,
            Ads = Ads,
            Analytics = Analytics,
            WebProbe = probe ?? Probe,
            Config = config ?? new Dictionary<string, string>(StringComparer.Ordinal),
        };
        Host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services, Seed = seed, ScreenSize = screen ?? new System.Numerics.Vector2(540, 960) });
    }

    /// <summary>Boots, loads the game scene and runs its first frame: the main menu of the stored level is up.</summary>
    public static FlowGame Start(Action<RecordingSettingsStore>? stored = null, string graphics = "OpenGL 3.3 Mesa", bool online = true, int seed = 1, Dictionary<string, string>? config = null, IWebProbe? probe = null, System.Numerics.Vector2? screen = null, FixedSystemInfo? system = null)
    {
        var store = new RecordingSettingsStore();
        stored?.Invoke(store);
        var game = new FlowGame(store, graphics, online, seed, config, probe, screen, system);
        game.Host.Open(0);
        game.Host.Step(2); // boot asks for the game scene in frame 1; the game scene starts in frame 2
        Assert.Equal(1, game.Host.Runtime.Scenes.Active.BuildIndex);
        store.Writes.Clear();
        store.Batches.Clear();
        return game;
    }

    /// <summary>Opens another level as the level map does: the level number is set and the game scene reloaded.</summary>
    public void OpenLevel(int level)
    {
        StaticChecks.currentLevel = level;
        Rt.Scenes.LoadSceneAsync(1);
        Step(2);
        Store.Writes.Clear();
        Store.Batches.Clear();
    }

    public Runtime Rt => Host.Runtime;
    public GameplayManager Gm => GameplayManager._instance!;
    public double Now => Rt.Time.TimeSinceStart;

    public void Step(int frames = 1) => Host.Step(frames);
    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed since <paramref name="from"/>.</summary>
    public void RunUntil(double from, float seconds)
    {
        double left = from + seconds - Now;
        if (left > 0) Host.Run((float)left);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="limitSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float limitSeconds = 10f)
    {
        double end = Now + limitSeconds;
        while (!condition())
        {
            Assert.True(Now < end, "condition not met in time");
            Step();
        }
    }

    /// <summary>The object of that name in the open scenes, shown or hidden.</summary>
    public GameObject Obj(string name) => Rt.AllObjects().First(go => go.Name == name);

    public bool Shown(string name) => Obj(name).ActiveInHierarchy;
    public bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>Clicks a control as a player would: it must be on screen and usable.</summary>
    public void Click(string name)
    {
        var button = Obj(name).GetComponent<Button>();
        Assert.NotNull(button);
        Assert.True(button!.Click(), $"{name} could not be clicked");
    }

    public void Click(GameObject? go) => Click(go!.Name);

    public int ClickSounds => SfxPlayer.Of(Rt).Requests.Count(r => r.Clip == "ButtonClick");

    public (ProgressionStatus status, string p1, string p2)[] Events => Analytics.Events.ToArray();
    public int EventsOf(ProgressionStatus s) => Analytics.Events.Count(e => e.status == s);

    public string PopUpText => Gm.popUpMsgTxt!.Value;
    public bool PopUpShown => Shown(Gm.popUpMsgParent);

    /// <summary>What the life bar does on its fourth hit: empty, control off, the ring hidden, the game over half a second later.</summary>
    public double EmptyLifeBar()
    {
        var gm = Gm;
        gm.playerLifeStatusBarFillImage!.FillAmount = 0;
        StaticChecks.canManualControl = false;
        gm.PlayerRingObj()!.SetActive(false);
        gm.StartCoroutine(gm.DelayGameplayManager("gameOver", 0.5f));
        return Now + 0.5;
    }

    /// <summary>Presses play and runs the frame that hands over control.</summary>
    public void Play()
    {
        Click("PlayBtn");
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
