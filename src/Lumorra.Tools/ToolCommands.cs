/*
 * Connects the parsed command line to the tools: each method takes the fields it needs from
 * LaunchOptions, runs one tool with the console as its output and returns the process's exit code.
 * Trial and Bench choose what to run by the target name, while Sandbox either exports the sounds
 * or opens one sandbox scene in a window. Usage mistakes found here are written to the error
 * stream, so the figures on standard output stay apart from them.
 */
namespace Lumorra.Tools;

/// <summary>The command line's tools: benchmarks that print figures, the sandbox window and the level checker.</summary>
public sealed class ToolCommands : IToolCommands
{
    /// <summary>
    /// The same array the draw benchmark walks through, so a scene added there shows up in both
    /// places.
    /// </summary>
    public IReadOnlyList<string> SandboxNames => SandboxScenes.Names;

    public int LevelsCheck(LaunchOptions o) => Lumorra.Tools.Levels.LevelsCheck.Run(o.Files, Console.Out);
    public int LevelsReport(LaunchOptions o) => Lumorra.Tools.Levels.LevelsReport.Run(o.Files, Console.Out);
    /// <summary>
    /// Without an output directory the previews go to the current one.
    /// </summary>
    public int LevelsPreview(LaunchOptions o) => Lumorra.Tools.Levels.LevelsPreview.Run(o.Files, o.OutDir ?? ".", Console.Out);
    public int LevelsVision(LaunchOptions o) => Lumorra.Tools.Levels.VisionCheck.Run(Console.Out);
    public int LevelsFlash(LaunchOptions o) => Lumorra.Tools.Window.FlashWindowCheck.Run(Console.Out, o.Level);

    public int Edit(LaunchOptions o) => Editor.EditCommand.Run(o, Console.Out);

    /// <summary>
    /// Any target without an arm of its own, null included, runs the soak trial. The writer verb
    /// reads Files[0], so it needs at least one file in the options.
    /// </summary>
    public int Trial(LaunchOptions o)
    {
        // With no seed given a fixed one is used, so repeated runs start from the same seed and
        // can be compared.
        int seed = o.Seed ?? 20261224;
        return o.Target switch
        {
            CommandLineParser.TrialWriterVerb => Trials.StoreTrial.Writer(o.Files[0], inPlace: o.SeededFault != null),
            CommandLineParser.TrialSilentVerb => Trials.DriveTrial.SilentSession(),
            "store" => Trials.StoreTrial.Run(o.Count, seed, Console.Out, inPlaceWriter: o.SeededFault != null),
            "drive" => Trials.DriveTrial.Run(o.Count, seed, Console.Out, silentFirst: o.SeededFault != null),
            _ => Trials.SoakTrial.Run(o.Count, seed, Console.Out, Trials.SoakTrial.Leak(o.SeededFault)),
        };
    }

    /// <summary>
    /// Returns 0 when the benchmark ran or was skipped, and the usage code for an unknown target or
    /// a track number that is too high. Without a display, startup and the window half of play are
    /// skipped with a printed reason, whereas draw throws, since it has nothing else to measure.
    /// </summary>
    public int Bench(LaunchOptions o)
    {
        switch (o.Target)
        {
            case "all":
                BenchAll.Run(Console.Out, o.Width, o.Height);
                return 0;
            case "startup":
                if (WindowHost.DisplayMissing(out var noDisplay)) { Console.Out.WriteLine($"startup: skipped ({noDisplay})"); return 0; }
                StartupBenchmark.Run(Console.Out);
                // Measures a second time with the installed command, but only where one exists;
                // its absence is no error.
                if (File.Exists(StartupBenchmark.InstalledCommand)) StartupBenchmark.Run(Console.Out, StartupBenchmark.InstalledCommand);
                return 0;
            case "engine":
                EngineBenchmark.Run(Console.Out, GameBuild.BuildList);
                return 0;
            case "cold":
                ColdBenchmark.Run(Console.Out, o.Level);
                return 0;
            case "memory":
                MemoryBenchmark.Run(Console.Out);
                return 0;
            case "music":
                MusicBenchmark.Run(Console.Out);
                return 0;
            case "physics":
                PhysicsBenchmark.Run(Console.Out);
                return 0;
            case "levels":
                LevelBenchmark.Run(Console.Out);
                return 0;
            case "editor":
                Editor.EditorBenchmark.Run(Console.Out);
                return 0;
            case "scene":
                SceneBenchmark.Run(Console.Out, o.Width, o.Height);
                return 0;
            case "panels":
                PanelBenchmark.Run(Console.Out, o.Width, o.Height);
                return 0;
            case "language":
                LanguageBenchmark.Run(Console.Out, o.Width, o.Height);
                return 0;
            // The guarded case has to stand before the plain "play", which would otherwise take
            // every play request, with or without a level.
            case "play" when o.Level != null:
                // Tracks are numbered straight through the low, medium and high sets. With sets of
                // 3, 2 and 1 tracks, level 6 would be the last and 7 would be refused.
                int tracks = LevelLibrary.Shipped.Low.Length + LevelLibrary.Shipped.Medium.Length + LevelLibrary.Shipped.High.Length;
                if (o.Level > tracks)
                {
                    Console.Error.WriteLine($"lumorra: --level {o.Level}: there are {tracks} shipped tracks.");
                    return CommandLineParser.UsageExitCode;
                }
                PlayWindowBenchmark.Run(Console.Out, o.Width, o.Height, o.Level.Value);
                return 0;
            case "play":
                Console.Out.WriteLine("headless, a shipped level of each set played from play to finish by scripted drags:");
                var (_, warmHardest) = PlayBenchmark.Run(Console.Out);
                // The details of allocations are printed only when the warm run of the hardest
                // level had frames that allocated.
                if (warmHardest.AllocatingFrames > 0) PlayBenchmark.PrintAllocations(Console.Out, warmHardest.Level);
                Console.Out.WriteLine("the ghost of the best run and the run recorder, headless (the level played to its card, then again beside its ghost):");
                foreach (int level in PlayBenchmark.DefaultLevels()) RecordsBenchmark.Run(Console.Out, level);
                // Takes the last entry of the high set as the hardest track, so the order of that
                // set decides what is measured here.
                var hardest = LevelLibrary.High[^1];
                TrackLengthBenchmark.Run(Console.Out, hardest, hardest.Name);
                Console.Out.WriteLine("hazards on the hardest shipped track, headless (physics and contact handling per step):");
                // Runs the same track with and without steering, so that the two results differ
                // only in that.
                HazardRunBenchmark.Run(Console.Out, hardest, hardest.Name, runs: 3, steer: true);
                HazardRunBenchmark.Run(Console.Out, hardest, hardest.Name, runs: 3, steer: false);
                // The headless figures are already printed by now, so a missing display only ends
                // the run early and still counts as success.
                if (WindowHost.DisplayMissing(out var noWindow)) { Console.Out.WriteLine($"window: skipped ({noWindow})"); return 0; }
                Console.Out.WriteLine("in the window, uncapped, every shipped track (the worst frame and which play frame it was):");
                var shipped = LevelLibrary.Shipped;
                for (int level = 1; level <= shipped.Low.Length + shipped.Medium.Length + shipped.High.Length; level++)
                    PlayWindowBenchmark.Run(Console.Out, o.Width, o.Height, level);
                // The total count is also the number of the last track, which is played once more
                // with everyone dancing.
                PlayWindowBenchmark.Run(Console.Out, o.Width, o.Height, shipped.Low.Length + shipped.Medium.Length + shipped.High.Length, everyoneDancing: true);
                Console.Out.WriteLine("the finish celebration (finish shot, stars, confetti, the crowd, the shake, the coin burst):");
                PlayWindowBenchmark.Run(Console.Out, o.Width, o.Height, 1, finish: true);
                return 0;
            case "draw":
                if (WindowHost.DisplayMissing(out var why)) throw new NoDisplayException(why);
                Console.Out.WriteLine("level-sized scene (about 300 objects, 40k triangles):");
                // Passes null where the loop below passes a scene builder; this is the level-sized
                // scene announced above.
                DrawBenchmark.Run(null, 600, Console.Out, o.Width, o.Height);
                foreach (var name in SandboxScenes.Names)
                {
                    Console.Out.WriteLine($"sandbox {name}:");
                    DrawBenchmark.Run(SandboxScenes.For(name), 400, Console.Out, o.Width, o.Height);
                }
                Console.Out.WriteLine("particle layer, every kind (sparkles glowing):");
                ParticleBenchmark.Run(Console.Out, particles: 700, width: o.Width, height: o.Height);
                return 0;
            default:
                Console.Error.WriteLine($"lumorra: no benchmark \"{o.Target}\"");
                return CommandLineParser.UsageExitCode;
        }
    }

    /// <summary>
    /// An export directory takes precedence over the target: the sounds are written and no session
    /// or window is created.
    /// </summary>
    public int Sandbox(LaunchOptions o)
    {
        if (o.ExportDir != null)
        {
            // Only failures of the file system become a message and exit code 1; other exceptions
            // pass through. Files written before the failure stay in the folder.
            try { return SoundSandbox.Export(o.ExportDir, Console.Out); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"lumorra: cannot write the sounds to \"{o.ExportDir}\": {e.Message}");
                return 1;
            }
        }
        // Declared before the host, so it is disposed after it: the window goes first and the
        // session it was opened with last.
        using var session = GameSession.Create(o);
        var options = session.RuntimeOptions(o.Width, o.Height);
        // Takes seed, log, services and screen size from the session's options but replaces the
        // build list with the one sandbox scene. For throws on an unknown target here, before a
        // window opens.
        var runtime = new Runtime(new RuntimeOptions
        {
            BuildList = [new SceneDefinition("sandbox " + o.Target, SandboxScenes.For(o.Target!))],
            Seed = options.Seed,
            Log = options.Log,
            Services = options.Services,
            ScreenSize = options.ScreenSize,
        });
        using var host = Commands.OpenWindow(runtime, session, o, o.SizeGiven);
        // Index 0 is the only scene in the build list. It is opened after the window exists and
        // before the loop starts, so the first frame already has something to show.
        runtime.Scenes.OpenNow(0);
        host.RunLoop();
        runtime.Shutdown();
        return 0;
    }
}
