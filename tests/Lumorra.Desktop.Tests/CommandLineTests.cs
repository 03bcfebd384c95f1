/*
 * Checks the command line from both ends: what the parser makes of its arguments, and what the
 * running game does with the settings it is given. The parsing tests go through the Parse helper
 * and look at the options, the exit code and the error text. The others export the sounds to a
 * temporary folder, play the game headless to collect the setting names it asks for, or start the
 * game as a child process to read its warnings.
 */
namespace Lumorra.Desktop.Tests;

/// <summary>
/// The base class resets the shared game state around each test, which matters here because one of
/// them boots the whole game in this process.
/// </summary>
public class CommandLineTests : DesktopTestBase
{
    /// <summary>
    /// Gives the parser one writer that is thrown away and one that is kept, so a test sees only
    /// the error text. The options are null when the arguments are refused.
    /// </summary>
    static (LaunchOptions? options, int code, string err) Parse(params string[] args)
    {
        var err = new StringWriter();
        var o = CommandLineParser.Parse(args, new StringWriter(), err, out int code);
        return (o, code, err.ToString());
    }

    /// <summary>
    /// The second value in a row is text the error message has to contain: the option at fault, the
    /// bad value, or the form that was expected. The row "540x" has a width but no height, and
    /// "levels preview" comes without a level to draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--size", "12" }, "--size")]
    [InlineData(new[] { "--size", "540x" }, "--size")]
    [InlineData(new[] { "--seed", "abc" }, "abc")]
    [InlineData(new[] { "--set", "novalue" }, "NAME=VALUE")]
    [InlineData(new[] { "bench", "nope" }, "nope")]
    [InlineData(new[] { "bench", "play", "--level", "0" }, "--level")]
    [InlineData(new[] { "bench", "play", "--level", "x" }, "x")]
    [InlineData(new[] { "bench", "draw", "--level", "3" }, "--level")]
    [InlineData(new[] { "sandbox", "ui", "--export", "dir" }, "--export")]
    [InlineData(new[] { "levels", "preview" }, "preview")]
    public void Bad_arguments_print_the_problem_and_the_usage_and_exit_2(string[] args, string mentioned)
    {
        var (o, code, err) = Parse(args);
        Assert.Null(o);
        Assert.Equal(2, code);
        Assert.Contains(mentioned, err);
        Assert.Contains("Usage:", err);
    }

    [Fact]
    public void Options_reach_every_verb()
    {
        // The first setting's value has an equals sign of its own, so the parser has to split at
        // the first one only and keep "x=y" at the end. The second value shows that spaces
        // survive.
        var (o, code, _) = Parse("drive", "--window", "--seed", "7", "--size", "720x1280", "--data-dir", "d", "--set", "probeUrl=http://127.0.0.1:9/x=y", "--set", "graphicsDeviceVersion=OpenGL ES 2.0");
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.Equal((LaunchMode.Drive, true, 7, 720, 1280, "d"), (o!.Mode, o.Window, o.Seed, o.Width, o.Height, o.DataDir));
        Assert.Equal("http://127.0.0.1:9/x=y", o.Settings["probeUrl"]);
        Assert.Equal("OpenGL ES 2.0", o.Settings["graphicsDeviceVersion"]);

        // With no arguments the mode is Play at 540x960, and SizeGiven stays false, which tells
        // this default apart from a size the player asked for.
        var (play, _, _) = Parse();
        Assert.Equal((LaunchMode.Play, false, 540, 960), (play!.Mode, play.SizeGiven, play.Width, play.Height));
        Assert.Equal(("sandbox", "ui"), (Parse("sandbox", "ui").options!.Mode.ToString().ToLowerInvariant(), Parse("sandbox", "ui").options!.Target));

        var bench = Parse("bench", "play", "--level", "4").options!;
        Assert.Equal((LaunchMode.Bench, "play", 4), (bench.Mode, bench.Target, bench.Level));
        // A level left out stays null rather than becoming a number.
        Assert.Null(Parse("bench", "play").options!.Level);

        var report = Parse("levels", "report", "a.json").options!;
        Assert.Equal((LaunchMode.LevelsReport, "a.json"), (report.Mode, string.Join(",", report.Files)));
        var preview = Parse("levels", "preview", "a.json", "b.json", "--out", "pics").options!;
        Assert.Equal((LaunchMode.LevelsPreview, "a.json,b.json", "pics"), (preview.Mode, string.Join(",", preview.Files), preview.OutDir));
    }

    [Fact]
    public void Sandbox_sounds_export_writes_every_clip_and_music_loop_as_a_wav_file()
    {
        var (o, code, _) = Parse("sandbox", "sounds", "--export", "out");
        Assert.Equal((0, "sounds", "out"), (code, o!.Target, o.ExportDir));

        // Only a path so far: Export has to create the folder, or listing its files below would
        // throw.
        var folder = Path.Combine(Path.GetTempPath(), "lumorra-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var report = new StringWriter();
            Assert.Equal(0, Lumorra.Tools.Sandbox.SoundSandbox.Export(folder, report));
            var files = Directory.GetFiles(folder, "*.wav");
            // The count must match exactly, so a clip that was not written, or two names that
            // ended up in one file, would show.
            Assert.Equal(Lumorra.Game.Services.SoundsAndSfxHandler.ClipNames.Length + Lumorra.Game.Services.Clips.GameMusic.Names.Length, files.Length);
            var riff = File.ReadAllBytes(Path.Combine(folder, "PlayerCollect.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(riff, 0, 4));
            Assert.Contains("PlayerCollect", report.ToString());
            // Each loop's line says whether its seam clicks.
            foreach (var loop in Lumorra.Game.Services.Clips.GameMusic.Names)
                Assert.Contains(report.ToString().Split('\n'), l => l.StartsWith(loop, StringComparison.Ordinal) && l.Contains("no click", StringComparison.Ordinal));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    /// <summary>Every setting the game asks for on its way from the boot through the menus into play is one --set knows.</summary>
    [Fact]
    public void Every_setting_the_game_reads_is_one_the_command_line_knows()
    {
        var services = DeviceServices.CreateRecording();
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = Lumorra.Game.Scenes.GameBuild.BuildList, Services = services });
        host.Runtime.Input.EmulateTouchFromPointer = true;
        host.Open(0);
        // Gives the boot time to reach the game scene; the manager instance used below has to
        // exist by then.
        host.Run(3f);
        Lumorra.Game.Gameplay.GameplayManager.HasInternetConnection();
        Lumorra.Game.Gameplay.GameplayManager._instance!.PlayBtnFunc();
        host.Run(3f);

        // These two names prove that the recording works. Without them the check over the
        // collected names would also pass on an empty list.
        Assert.Contains(Lumorra.Game.Boot.Initialiser.DebugKeysSetting, services.ConfigNamesAsked);
        Assert.Contains(Lumorra.Game.Gameplay.GameplayManager.ProbeUrlSetting, services.ConfigNamesAsked);
        Assert.All(services.ConfigNamesAsked, name => Assert.True(KnownSettings.IsKnown(name), $"the game reads \"{name}\", which --set does not list"));
    }

    /// <summary>
    /// The rows cover two swapped letters, a dropped letter with the wrong case, and an extra
    /// letter with the wrong case.
    /// </summary>
    [Theory]
    [InlineData("clokc", "clock")]
    [InlineData("proburl", "probeUrl")]
    [InlineData("PlayStoreLinks", "playStoreLinks")]
    public void A_set_name_no_setting_has_is_warned_about_naming_the_nearest(string typo, string nearest)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumorra-set-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The misspelt name and the right one are passed together, so one run shows that the
            // first is warned about and the second is not.
            var r = LumorraProcess.Run(["drive", "--data-dir", folder, "--set", typo + "=2026-12-24T09:00:00", "--set", "clock=2026-12-24T09:00:00"],
                new Dictionary<string, string?> { ["DISPLAY"] = null }, stdin: "{\"op\":\"quit\"}\n");
            Assert.True(r.ExitCode == 0, r.Err);
            string warning = $"--set {typo}: no setting has that name (the nearest is \"{nearest}\"); it is ignored.";
            Assert.Contains(warning, r.Err);
            // The warning has to reach the log in the data folder as well as standard error.
            Assert.Contains(warning, File.ReadAllText(Path.Combine(folder, "lumorra.log")));
            Assert.DoesNotContain("--set clock:", r.Err);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
