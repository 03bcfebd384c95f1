using System.Text.Json.Nodes;
using Lumorra.Desktop.Audio;
using Lumorra.Desktop.Benchmark;
using Lumorra.Desktop.Effects;
using Lumorra.Desktop.Sandbox;
using Lumorra.Engine;
using Lumorra.Engine.Automation;
using Lumorra.Engine.Bench;
using Lumorra.Game;
using Lumorra.Game.Content;

namespace Lumorra.Desktop;

/// <summary>What each verb of the command line does.</summary>
internal static class Commands
{
    /// <summary>The boot screen is shown at least this long, so it reads as a screen rather than a flash.</summary>
    const float BootScreenSeconds = 1.2f;

    /// <summary>The game refuses to start with a broken shipped level: the same report as `levels check`.</summary>
    const int BrokenContentExitCode = 1;

    public static int Play(LaunchOptions o)
    {
        if (!LevelLibrary.EnsureShipped(Console.Error)) return BrokenContentExitCode;
        using var session = GameSession.Create(o);
        var runtime = new Runtime(session.RuntimeOptions(o.Width, o.Height));
        using var host = OpenWindow(runtime, session, o, o.SizeGiven);
        runtime.Scenes.NextLoadMinimumSeconds = BootScreenSeconds;
        runtime.Scenes.OpenNow(0);
        host.RunLoop();
        runtime.Shutdown();
        return 0;
    }

    public static int Drive(LaunchOptions o)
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
                ServicesReport = () => ServicesReport.Build(runtime, session),
                Window = window == null ? null : new DriveWindow(window),
                ExtraOps = { ["ad"] = r => VideoAdDrive.Op(session.Ads, r) },
            });
            drive.Run(Console.In, Console.Out);
        }
        finally { window?.Dispose(); }
        return 0;
    }

    public static int Bench(LaunchOptions o)
    {
        switch (o.Target)
        {
            case "engine":
                EngineBenchmark.Run(Console.Out, GameBuild.BuildList);
                return 0;
            case "physics":
                PhysicsBenchmark.Run(Console.Out);
                return 0;
            case "levels":
                LevelBenchmark.Run(Console.Out);
                return 0;
            case "scene":
                SceneBenchmark.Run(Console.Out, o.Width, o.Height);
                return 0;
            case "panels":
                PanelBenchmark.Run(Console.Out, o.Width, o.Height);
                return 0;
            case "play":
                Console.Out.WriteLine("headless, a shipped level of each set played from play to finish by scripted drags:");
                PlayBenchmark.Run(Console.Out);
                var hardest = LevelLibrary.High[^1];
                TrackLengthBenchmark.Run(Console.Out, hardest, hardest.Name);
                Console.Out.WriteLine("hazards on the hardest shipped track, headless (physics and contact handling per step):");
                HazardRunBenchmark.Run(Console.Out, hardest, hardest.Name, runs: 3, steer: true);
                HazardRunBenchmark.Run(Console.Out, hardest, hardest.Name, runs: 3, steer: false);
                if (WindowHost.DisplayMissing(out var noWindow)) { Console.Out.WriteLine($"window: skipped ({noWindow})"); return 0; }
                Console.Out.WriteLine("in the window, uncapped:");
                PlayWindowBenchmark.Run(Console.Out, o.Width, o.Height, 7);
                return 0;
            case "draw":
                if (WindowHost.DisplayMissing(out var why)) throw new NoDisplayException(why);
                Console.Out.WriteLine("level-sized scene (about 300 objects, 40k triangles):");
                DrawBenchmark.Run(null, 600, Console.Out, o.Width, o.Height);
                foreach (var name in SandboxScenes.Names)
                {
                    Console.Out.WriteLine($"sandbox {name}:");
                    DrawBenchmark.Run(SandboxScenes.For(name), 400, Console.Out, o.Width, o.Height);
                }
                return 0;
            default:
                Console.Error.WriteLine($"lumorra: no benchmark \"{o.Target}\"");
                return CommandLineParser.UsageExitCode;
        }
    }

    /// <summary>The reliability trials (<c>lumorra trial store|drive|soak</c>); the store trial's writer runs here too.</summary>
    public static int Trial(LaunchOptions o)
    {
        int seed = o.Seed ?? 20261224;
        return o.Target switch
        {
            Trials.StoreTrial.WriterVerb => Trials.StoreTrial.Writer(o.Files[0]),
            "store" => Trials.StoreTrial.Run(o.Count, seed, Console.Out),
            "drive" => Trials.DriveTrial.Run(o.Count, seed, Console.Out),
            _ => Trials.SoakTrial.Run(o.Count, seed, Console.Out),
        };
    }

    public static int Sandbox(LaunchOptions o)
    {
        using var session = GameSession.Create(o);
        var options = session.RuntimeOptions(o.Width, o.Height);
        var runtime = new Runtime(new RuntimeOptions
        {
            BuildList = [new SceneDefinition("sandbox " + o.Target, SandboxScenes.For(o.Target!))],
            Seed = options.Seed,
            Log = options.Log,
            Services = options.Services,
            ScreenSize = options.ScreenSize,
        });
        using var host = OpenWindow(runtime, session, o, o.SizeGiven);
        runtime.Scenes.OpenNow(0);
        host.RunLoop();
        runtime.Shutdown();
        return 0;
    }

    /// <summary>Opens the window over a runtime and plugs in what only the desktop has: audio, particles, the GL version.</summary>
    static WindowHost OpenWindow(Runtime runtime, GameSession session, LaunchOptions o, bool sizeGiven)
    {
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = sizeGiven ? o.Width : null,
            Height = sizeGiven ? o.Height : null,
            Fullscreen = o.Fullscreen,
            Uncapped = o.Uncapped,
            StateFolder = session.Folders.StateDir,
        });
        try { host.Open(); }
        catch { host.Dispose(); throw; }
        session.SystemInfo.ReportGraphicsDevice(host.GlVersion);
        session.Clipboard.Connect(Raylib_cs.Raylib.SetClipboardText);
        host.Disposing += () => session.Clipboard.Connect(null);
        host.WorldLayers.Add(new ParticleLayer());
        var audio = new RaylibAudioBackend(runtime.Log);
        AudioSystem.Of(runtime).Backend = audio;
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
    public static JsonNode Build(Runtime rt, GameSession session)
    {
        var sounds = new JsonArray();
        foreach (var r in SfxPlayer.Of(rt).Requests) sounds.Add(r.Clip);
        var analytics = new JsonArray();
        var rec = rt.Services.Analytics switch { TeeAnalytics t => t.Copy, RecordingAnalytics r => r, _ => null };
        if (rec != null)
            foreach (var (status, p1, p2) in rec.Events) analytics.Add(new JsonObject { ["status"] = status.ToString().ToLowerInvariant(), ["progression01"] = p1, ["progression02"] = p2 });
        var vibration = new JsonArray();
        var vib = rt.Services.Vibration switch { DesktopVibration d => d.Record, RecordingVibration r => r, _ => null };
        if (vib != null)
            foreach (var v in vib.Requests) vibration.Add(v.Standard ? "standard" : v.Milliseconds);
        return new JsonObject
        {
            ["sounds"] = sounds,
            ["vibration"] = vibration,
            ["analytics"] = analytics,
            ["ads"] = VideoAdDrive.Report(session.Ads),
            ["settings"] = new JsonObject { ["saving"] = rt.Services.Settings.SaveProblem == null, ["problem"] = rt.Services.Settings.SaveProblem },
            ["urls"] = OutsideDrive.Urls(session.UrlOpener),
            ["urlsRefused"] = OutsideDrive.Refused(session.UrlOpener),
            ["shares"] = OutsideDrive.Shares(session.ShareSheet),
            ["clipboard"] = session.Clipboard.Text,
            ["notifications"] = OutsideDrive.Pending(session.Notifications),
            ["notificationsDelivered"] = OutsideDrive.Delivered(session.Notifications),
            ["clock"] = OutsideDrive.Time(rt.Services.Clock.Now),
        };
    }
}
