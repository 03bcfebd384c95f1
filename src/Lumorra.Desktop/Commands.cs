using System.Text.Json.Nodes;

namespace Lumorra.Desktop;

/// <summary>What each verb of the command line does.</summary>
internal static class Commands
{
    /// <summary>The boot screen is up at least this long after the launch, so it reads as a screen rather than a flash.</summary>
    const float BootScreenSeconds = 1.2f;

    /// <summary>The game refuses to start with a broken shipped level: the same report as `levels check`.</summary>
    const int BrokenContentExitCode = 1;

    public static int Play(LaunchOptions o)
    {
        // Made while the levels are checked and the window opens, not on the first picture's path.
        GameClips.MakeInBackground();
        // The shipped content is checked on a worker while the window opens (each takes a good part of the start);
        // no scene is built before it has passed, and a broken level still stops the game with its report.
        var shippedChecked = Task.Run(() => LevelLibrary.EnsureShipped(Console.Error));
        using var session = GameSession.Create(o);
        var runtime = new Runtime(session.RuntimeOptions(o.Width, o.Height));
        using var host = OpenWindow(runtime, session, o, o.SizeGiven);
        if (!shippedChecked.GetAwaiter().GetResult()) return BrokenContentExitCode;
        if (Environment.GetEnvironmentVariable(StartupProbe.Variable) != null) _ = new StartupProbe(host);
        runtime.Scenes.NextLoadMinimumSeconds = BootScreenWaitLeft();
        runtime.Scenes.OpenNow(0);
        host.RunLoop();
        runtime.Shutdown();
        return 0;
    }

    /// <summary>
    /// How much longer the boot screen stays up, counted from the launch: the time the window took to open is
    /// already boot-screen time. The boot scene plays its warm-up in what is left.
    /// </summary>
    internal static float BootScreenWaitLeft() => (float)Math.Max(0, BootScreenSeconds - SinceLaunch().TotalSeconds);

    static TimeSpan SinceLaunch()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // StartTime is in local time, so it is subtracted from Now and not from UtcNow.
        return DateTime.Now - self.StartTime;
    }

    public static int Drive(LaunchOptions o) => Drive(o, Console.In, Console.Out);

    /// <summary>A drive session over the given streams (the command line's are standard input and output).</summary>
    internal static int Drive(LaunchOptions o, TextReader input, TextWriter output)
    {
        if (!LevelLibrary.EnsureShipped(Console.Error)) return BrokenContentExitCode;
        using var session = GameSession.Create(o);
        using var headless = new HeadlessHost(session.RuntimeOptions(o.Width, o.Height));
        var runtime = headless.Runtime;
        runtime.Input.EmulateTouchFromPointer = true;
        WindowHost? window = null;
        try
        {
            if (o.Window)
            {
                window = OpenWindow(runtime, session, o, sizeGiven: true);
            }
            headless.Open(0);
            var drive = new DriveSession(headless, new DriveOptions
            {
                TypeAssemblies = [typeof(StaticChecks).Assembly, typeof(Runtime).Assembly],
                ServicesReport = () => ServicesReport.Build(runtime),
                Window = window == null ? null : new DriveWindow(window),
                ExtraOps = { ["ad"] = r => VideoAdDrive.Op(session.Ads, r) },
            });
            drive.Run(input, output);
        }
        finally { window?.Dispose(); }
        return 0;
    }

    /// <summary>Opens the window over a runtime and plugs in what only the desktop has: audio, particles, the GL version.</summary>
    public static WindowHost OpenWindow(Runtime runtime, GameSession session, LaunchOptions o, bool sizeGiven)
    {
        // A null width or height leaves the choice of size to WindowHost.
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = sizeGiven ? o.Width : null,
            Height = sizeGiven ? o.Height : null,
            Fullscreen = o.Fullscreen,
            Uncapped = o.Uncapped,
            StateFolder = session.Folders.StateDir,
        });
        // The caller has not received the host yet, so a failed opening must dispose it here
        // before rethrowing.
        try { host.Open(); }
        catch { host.Dispose(); throw; }
        session.SystemInfo.ReportGraphicsDevice(host.GlVersion);
        session.Clipboard.Connect(Raylib_cs.Raylib.SetClipboardText);
        // The session outlives the window, so its clipboard must let go of raylib's function when
        // the window goes.
        host.Disposing += () => session.Clipboard.Connect(null);
        host.WorldLayers.Add(new ParticleLayer());
        var audio = new RaylibAudioBackend(runtime.Log);
        AudioSystem.Of(runtime).Backend = audio;
        // No caller gets hold of the audio backend; this handler is what releases its sounds and
        // device.
        host.Disposing += audio.Dispose;
        runtime.Input.EmulateTouchFromPointer = true;
        return host;
    }

    sealed class DriveWindow(WindowHost host) : IDriveWindow
    {
        public void Draw() => host.Draw();
        public void SaveScreenshot(string fullPath) => host.SaveScreenshot(fullPath);
    }
}

/// <summary>What the device services received since start, for the automation interface.</summary>
internal static class ServicesReport
{
    /// <summary>The loop asked for, the level it glides to, and what the device has pulled of it.</summary>
    static JsonObject Music(Runtime rt)
    {
        var music = MusicPlayer.Of(rt);
        return new JsonObject
        {
            ["loop"] = music.Loop?.Name,
            ["playing"] = music.Mixer.Playing?.Name,
            ["volume"] = music.Volume,
            ["duck"] = music.Duck,
            ["level"] = music.TargetLevel,
            ["streaming"] = music.Streaming,
            ["secondsRendered"] = Math.Round(music.Mixer.FramesRendered / (double)music.Mixer.SampleRate, 3),
        };
    }

    /// <summary>Every player option: the number stored under its name, how it reads, and whether --set holds it for this run.</summary>
    static JsonObject Options()
    {
        var o = new JsonObject();
        foreach (var d in GameOptions.All)
        {
            int v = GameOptions.Get(d.Id);
            o[d.Name] = new JsonObject { ["value"] = v, ["text"] = GameOptions.Show(d, v), ["default"] = d.Default, ["fromCommandLine"] = GameOptions.IsOverridden(d.Id) };
        }
        return o;
    }

    /// <summary>Per level with a record or a kept run: its stars, best score, fewest hits, the best's time and mark, and whether its best run is kept.</summary>
    static JsonObject Records(Runtime rt)
    {
        var kept = new HashSet<string>(rt.Services.Runs.Names, StringComparer.Ordinal);
        int last = Math.Max(Math.Max(StaticChecks.HighestUnlockedLevel, StaticChecks.totalLevelsInThisGame), StaticChecks.currentLevel);
        var o = new JsonObject();
        for (int level = 1; level <= last; level++)
        {
            var r = LevelRecords.Read(level);
            bool run = kept.Contains(RecordedRun.FileName(level));
            if (!r.Played && !run) continue;
            o[level.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["stars"] = r.Stars, ["best"] = r.Best, ["bestHits"] = r.BestHits, ["bestTimeMs"] = r.BestTimeMs, ["slowed"] = r.Assisted, ["bestRunKept"] = run,
            };
        }
        return o;
    }

    /// <summary>The ghost of the loaded level: whether it rides, where along the path, how large.</summary>
    static JsonObject? Ghost(Runtime rt)
    {
        if (rt.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex) return null;
        var ghost = GameplayManager._instance?.runGhost;
        return ghost == null ? null : new JsonObject { ["active"] = ghost.Active, ["distance"] = Math.Round(ghost.Distance, 3), ["size"] = Math.Round(ghost.Size, 3) };
    }

    /// <summary>
    /// The engine's sounds and music, every device service's own fields (<see cref="DeviceServices.Describe"/>),
    /// and the game's parts: the options under <c>settings</c>, records, the ghost, and the language in use.
    /// </summary>
    public static JsonNode Build(Runtime rt)
    {
        var sounds = new JsonArray();
        foreach (var r in SfxPlayer.Of(rt).Requests) sounds.Add(r.Clip);
        var reply = new JsonObject { ["sounds"] = sounds, ["music"] = Music(rt) };
        rt.Services.Describe(reply);
        Part(reply, "settings")["options"] = Options();
        reply["records"] = Records(rt);
        reply["ghost"] = Ghost(rt);
        var language = Part(reply, "language");
        language["code"] = Texts.Language;
        language["name"] = Texts.Current.Name;
        language["missing"] = Texts.MissingCount;
        return reply;
    }

    /// <summary>The object a service began under <paramref name="field"/>, for the game to add to; a new one when none did.</summary>
    static JsonObject Part(JsonObject reply, string field)
    {
        if (reply[field] is JsonObject part) return part;
        part = new JsonObject();
        reply[field] = part;
        return part;
    }
}
