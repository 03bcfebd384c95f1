using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The desktop's rewarded-video network: videos are in-game overlays drawn by the game (an <see cref="IVideoAdView"/>) and
/// every event is raised on a thread of its own, in order, never on the thread that called — handlers hand
/// them to the main thread with <see cref="Runtime.Post"/>.
/// <list type="bullet">
/// <item>A load takes <see cref="VideoAdOptions.LoadSeconds"/> of real time (or ends at the next frame's start)
/// and raises <see cref="RewardedVideoEvents.Loaded"/>, or <see cref="RewardedVideoEvents.LoadFailed"/> when the
/// network has no fill. Whether there is fill is decided when the load starts. A load while a video is in stock
/// or on its way does nothing.</item>
/// <item>Showing a ready video raises Opened. Played through, it raises RewardEarned and its close control becomes
/// "Continue"; the close control then raises Closed. Closing before the end is Closed without a reward.</item>
/// <item>Game calls come from the main thread. <see cref="Calls"/> and the ready flag may be read from any thread.</item>
/// </list>
/// Every call and every event (as it is queued, so the order is repeatable) is kept in <see cref="Calls"/>.
/// </summary>
public sealed class DesktopVideoAdClient : IRewardedAdClient, IDisposable, IReportsToDrive
{
    public const string NoFillMessage = "No fill";
    // Drive's frames wait for the events themselves: a busy machine can keep the event thread off the processor
    // for seconds, and a frame that went on without it would hand the event to a later frame than the next.
    // Only a handler stuck for a minute lets the frame go on.
    static readonly TimeSpan SettleWarning = TimeSpan.FromSeconds(2), SettleGiveUp = TimeSpan.FromSeconds(60);

    readonly object _gate = new();
    readonly List<string> _calls = new();
    readonly AdEventThread _events;
    readonly DiagnosticLog? _log;
    Runtime? _runtime;
    bool _fill;
    bool _ready;
    string _readyUnit = "";
    PendingLoad? _loading;
    int _loadNumber;
    readonly Func<DesktopVideoAdClient, IVideoAdView>? _view;
    IVideoAdView? _overlay;
    string _showingUnit = "";
    float _watched;
    bool _rewarded;

    sealed record PendingLoad(int Number, string Unit, bool Fill, double DueAt);

    /// <param name="view">Draws a showing video; without one, videos play unseen (headless tools).</param>
    public DesktopVideoAdClient(VideoAdOptions? options = null, DiagnosticLog? log = null, Func<DesktopVideoAdClient, IVideoAdView>? view = null)
    {
        _view = view;
        Options = options ?? VideoAdOptions.Window;
        if (!(Options.LoadSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(options), "The load time cannot be negative.");
        if (!(Options.VideoSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(options), "A video needs a positive length.");
        _fill = Options.Fill;
        _log = log;
        _events = new AdEventThread(Raise, m => (_log ?? CurrentLog())?.Error(m));
    }

    public VideoAdOptions Options { get; }

    public event Action<string, string>? RewardedVideoEvent;
    /// <summary>The desktop has no banners: nothing is ever raised here.</summary>
    public event Action<string, string>? BannerEvent { add { } remove { } }

    /// <summary>Whether later loads find a video. Set false, every load that starts afterwards fails.</summary>
    public bool Fill
    {
        get { lock (_gate) return _fill; }
        set { lock (_gate) _fill = value; }
    }

    public bool IsRewardedVideoReady { get { lock (_gate) return _ready; } }
    public bool IsLoading { get { lock (_gate) return _loading != null; } }
    public bool IsVideoShowing { get { lock (_gate) return _overlay != null; } }
    /// <summary>True once the showing video has earned its reward.</summary>
    public bool RewardEarned { get { lock (_gate) return _rewarded; } }
    /// <summary>Seconds until the showing video earns its reward (0 once earned, the full length when none shows).</summary>
    public float RemainingSeconds { get { lock (_gate) return _rewarded ? 0f : MathF.Max(0f, Options.VideoSeconds - _watched); } }
    /// <summary>The picture of the showing video, if any.</summary>
    public IVideoAdView? Overlay { get { lock (_gate) return _overlay; } }
    /// <summary>Managed id of the thread events are raised on, once the first was raised.</summary>
    public int? EventThreadId => _events.ThreadId;

    /// <summary>"Initialize(app,test=True)", "Load(unit)", "Show", "RemoveBanner(name)", "event:onAdOpened", … in order.</summary>
    public string[] Calls { get { lock (_gate) return _calls.ToArray(); } }

    public void Initialize(string appId, bool testMode) => Record($"Initialize({appId},test={testMode})");

    public void RemoveBanner(string bannerName) => Record($"RemoveBanner({bannerName})");

    public void LoadRewardedVideo(string unitId)
    {
        var rt = Runtime.Current;
        PendingLoad load;
        lock (_gate)
        {
            _calls.Add($"Load({unitId})");
            Bind(rt);
            if (_ready || _loading != null) return;
            double due = Options.LoadCompletesNextFrame ? double.NegativeInfinity : rt.Time.UnscaledTime + Options.LoadSeconds;
            load = _loading = new PendingLoad(++_loadNumber, unitId ?? "", _fill, due);
        }
        if (Options.LoadCompletesNextFrame) rt.Post(() => FinishLoad(load.Number));
    }

    public void ShowRewardedVideo()
    {
        var rt = Runtime.Current;
        lock (_gate)
        {
            _calls.Add("Show");
            Bind(rt);
            if (!_ready || _overlay != null)
            {
                (_log ?? rt.Log).Info(_overlay != null ? "Ads: a video is already showing." : "Ads: no video is ready to show.");
                return;
            }
            _ready = false;
            _showingUnit = _readyUnit;
            _watched = 0;
            _rewarded = false;
            _overlay = _view?.Invoke(this) ?? UnseenVideo.Instance;
            Queue(RewardedVideoEvents.Opened, _showingUnit);
        }
    }

    /// <summary>
    /// Ends the showing video from outside (drive, tests): rewarded = reward earned, then closed; otherwise closed
    /// early. Throws <see cref="InvalidOperationException"/> when no video shows.
    /// </summary>
    public void EndVideo(bool rewarded)
    {
        lock (_gate)
        {
            if (_overlay == null) throw new InvalidOperationException("No video is showing.");
            if (rewarded) GrantReward();
            Close();
        }
    }

    /// <summary>Waits until every event raised so far has been handled; false when handlers take longer than <paramref name="limit"/>.</summary>
    public bool WaitForEvents(TimeSpan limit) => _events.WaitIdle(limit);

    /// <summary>The overlay's close control: "×" before the reward, "Continue" after it.</summary>
    public void PlayerClosed()
    {
        lock (_gate) Close();
    }

    public void Dispose() => _events.Dispose();

    /// <summary><c>ads</c>: what the client holds and every call and event it saw (<see cref="VideoAdDrive.Report"/>).</summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe() => [("ads", VideoAdDrive.Report(this))];

    // ---------------------------------------------------------------- main-thread plumbing

    void FinishLoad(int number)
    {
        lock (_gate)
        {
            var load = _loading;
            if (load == null || load.Number != number) return;
            _loading = null;
            if (load.Fill)
            {
                _ready = true;
                _readyUnit = load.Unit;
                Queue(RewardedVideoEvents.Loaded, load.Unit);
            }
            else Queue(RewardedVideoEvents.LoadFailed, NoFillMessage);
        }
    }

    /// <summary>Once a frame, after the UI pass: timed loads, the video's clock, and (drive) settling the events.</summary>
    void Tick(float unscaledDt)
    {
        int finish = 0;
        lock (_gate)
        {
            if (_loading is { } load && _runtime != null && _runtime.Time.UnscaledTime >= load.DueAt - 1e-9 && !Options.LoadCompletesNextFrame)
                finish = load.Number;
            if (_overlay != null && !_rewarded && Options.VideoEndsByItself)
            {
                _watched += unscaledDt;
                if (_watched >= Options.VideoSeconds - 1e-6f) GrantReward();
            }
        }
        if (finish != 0) FinishLoad(finish);
        if (Options.SettleEventsEachFrame && _events.HasPending && !_events.WaitIdle(SettleWarning))
        {
            _runtime?.Log.Warn($"Ads: event handlers still busy after {SettleWarning.TotalSeconds:0} s; the frame waits for them.");
            if (!_events.WaitIdle(SettleGiveUp - SettleWarning))
                _runtime?.Log.Error($"Ads: event handlers still busy after {SettleGiveUp.TotalSeconds:0} s; the frame goes on without them.");
        }
    }

    // Called with the gate held.
    void GrantReward()
    {
        if (_rewarded) return;
        _rewarded = true;
        _overlay?.ShowContinue();
        Queue(RewardedVideoEvents.RewardEarned, _showingUnit);
    }

    // Called with the gate held.
    void Close()
    {
        var overlay = _overlay;
        if (overlay == null) return;
        _overlay = null;
        overlay.Remove();
        Queue(RewardedVideoEvents.Closed, _showingUnit);
    }

    // Called with the gate held. A new runtime (a test's, a restarted session's) gets the client's frame hook;
    // a video shown in an old one is gone with it.
    void Bind(Runtime rt)
    {
        if (ReferenceEquals(_runtime, rt)) return;
        _runtime = rt;
        _overlay = null;
        _loading = null;
        rt.AddFrameSystem(new FrameHook(this), late: true);
    }

    void Queue(string name, string message)
    {
        _calls.Add("event:" + name);
        _events.Enqueue(name, message);
    }

    void Record(string call)
    {
        lock (_gate) _calls.Add(call);
    }

    void Raise(string name, string message) => RewardedVideoEvent?.Invoke(name, message);

    static DiagnosticLog? CurrentLog() => Runtime.HasCurrent ? Runtime.Current.Log : null;

    sealed class FrameHook(DesktopVideoAdClient client) : IFrameSystem
    {
        public void Tick(float scaledDt, float unscaledDt) => client.Tick(unscaledDt);
    }
}

/// <summary>The picture of a showing rewarded video, drawn by the game.</summary>
public interface IVideoAdView
{
    /// <summary>The reward is in: the close control becomes "Continue".</summary>
    void ShowContinue();
    /// <summary>The video has closed: hide the picture.</summary>
    void Remove();
}

sealed class UnseenVideo : IVideoAdView
{
    public static readonly UnseenVideo Instance = new();
    public void ShowContinue() { }
    public void Remove() { }
}
