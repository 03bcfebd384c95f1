namespace Lumorra.Game.Tests.Services;

/// <summary>
/// The real game in the headless host with the services that reach outside it: the desktop's URL opener (with a
/// process starter that only records), its share sheet and clipboard, a clock the test sets, and a scheduler
/// that keeps what is pending.
/// </summary>
sealed class OutsideGame : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingProcessStarter Started { get; } = new();
    public DesktopUrlOpener Opener { get; }
    public DesktopClipboard Clipboard { get; }
    public DesktopShareSheet ShareSheet { get; }
    public FixedClock Clock { get; }
    public FixedWebProbe Probe { get; }
    public DeviceServices Services { get; }

    OutsideGame(DateTime clock, bool online, Dictionary<string, string>? config, int seed)
    {
        var log = new DiagnosticLog();
        Clock = new FixedClock(clock);
        Probe = new FixedWebProbe(online);
        Opener = new DesktopUrlOpener(log, Started, "xdg-open");
        Clipboard = new DesktopClipboard(log);
        ShareSheet = new DesktopShareSheet(Clipboard, Opener, log, ShareSheetPanel.Show);
        Services = new DeviceServices
        {
            Settings = new MemorySettingsStore(),
            SystemInfo = new FixedSystemInfo { AppVersion = "1.2", DeviceModel = "Desk 9", OperatingSystem = "Linux 6.1" },
            WebProbe = Probe,
            UrlOpener = Opener,
            ShareSheet = ShareSheet,
            Clipboard = Clipboard,
            Clock = Clock,
            Config = config ?? new Dictionary<string, string>(StringComparer.Ordinal),
        };
        Host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = Services, Seed = seed, Log = log });
    }

    /// <summary>Boots and runs the game scene's first frame: the main menu is up, the reminder scheduled.</summary>
    public static OutsideGame Start(DateTime? clock = null, bool online = true, Dictionary<string, string>? config = null, int seed = 1)
    {
        var game = new OutsideGame(clock ?? new DateTime(2026, 12, 24, 13, 0, 0), online, config, seed);
        game.Host.Open(0);
        game.Host.Step(2);
        Assert.Equal(1, game.Rt.Scenes.Active.BuildIndex);
        return game;
    }

    public Runtime Rt => Host.Runtime;
    public Share Share => Share._instance!;
    public GameplayManager Gm => GameplayManager._instance!;
    public IReadOnlyList<PendingNotification> Pending => Services.Notifications.Pending;

    /// <summary>Loads the game scene again, as the next level does, and runs its first frame.</summary>
    public void Restart()
    {
        Rt.Scenes.LoadSceneAsync(1);
        Host.Step(2);
    }

    public GameObject Obj(string name) => Rt.AllObjects().First(go => go.Name == name);

    public void Click(string name)
    {
        var button = Obj(name).GetComponent<Button>();
        Assert.NotNull(button);
        Assert.True(button!.Click(), $"{name} could not be clicked");
    }

    public int Sounds(string clip) => SfxPlayer.Of(Rt).Requests.Count(r => r.Clip == clip);

    /// <summary>The argument of every program started, in order (each start must have exactly one).</summary>
    public string[] Opened => Started.Started.Select(s => Assert.Single(s.Arguments)).ToArray();

    public bool PopUpShown => Gm.popUpMsgParent!.ActiveInHierarchy;

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
