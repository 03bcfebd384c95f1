using System.Reflection;

namespace Lumorra.Game.Tests.Boot;

/// <summary>
/// The boot screen's warm-up plays a scratch game while the screen waits: the session that follows must be the
/// session a fresh process has, down to its first level's score, sounds, stored values and shared fields.
/// </summary>
public class BootWarmupTests : GameTestBase
{
    /// <summary>What a session's first level leaves behind: the figures a player sees, what it stored and played.</summary>
    sealed record FirstLevel(string Outcome, string Stored, string Sounds, string Shared, string Log);

    /// <summary>Boots with the given wait on the boot screen, then plays the level the store resumes at to its finish and a moment past it.</summary>
    static FirstLevel PlayFirstLevel(bool warmup, int level, string? language = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.HighestUnlockedLevel, level);
        store.SetInt(StoredKeys.totalCoins, 250);
        var services = new DeviceServices { Settings = store, SystemInfo = new FixedSystemInfo() };
        if (language != null) services.Config[GameLanguage.Setting] = language;
        if (!warmup) services.Config[Initialiser.WarmupSetting] = "0";
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Seed = 5, Services = services });
        var rt = host.Runtime;
        rt.Input.EmulateTouchFromPointer = true;
        rt.Scenes.NextLoadMinimumSeconds = 60;
        // What the host sets up for its session, as the desktop does.
        const string customTracks = "/nowhere/custom tracks";
        CustomTracksPanel.Folder = customTracks;
        host.Open(0);
        string expected = language ?? Texts.English;
        host.Step();
        // The texts' version moves only when the language in use changes (the window then builds its fonts again).
        int textsVersion = Texts.Version;
        // Boot frames are cheap once the warm-up is over; the wait is long enough for it on a slow machine.
        for (int i = 0; i < 60 * 90 && rt.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex; i++)
        {
            host.Step();
            // The boot screen speaks the session's language before, during and after the warm-up.
            Assert.Equal(expected, Texts.Language);
        }
        Assert.Equal(GameplayManager.GameSceneBuildIndex, rt.Scenes.Active.BuildIndex);
        Assert.Same(rt, Runtime.Current);
        Assert.Equal(expected, Texts.Language);
        Assert.Equal(textsVersion, Texts.Version);
        Assert.Equal(customTracks, CustomTracksPanel.Folder);
        host.Step();
        var sounds = SfxPlayer.Of(rt);
        int soundsBefore = sounds.Requests.Count;
        double pressed = rt.Time.TimeSinceStart;
        rt.Find("PlayBtn")!.GetComponent<Button>()!.Click();
        for (int i = 0; i < 10 && !StaticChecks.canManualControl; i++) host.Step();
        var ring = PlayerController._instance!;
        var gm = GameplayManager._instance!;
        var pilot = RingPilot.ForLevel(rt, gm.currentlevelGraphicsObj!, ring.squareRing);
        int frames = 0;
        for (; frames < 60 * 120 && !StaticChecks.isLevelFinish; frames++) { pilot.BeforeFrame(ring); host.Step(); }
        rt.Input.SetPrimary(false);
        host.Step(120);
        var outcome = $"level {StaticChecks.currentLevel} finished {StaticChecks.isLevelFinish} in {frames} frames: score {gm.collectedItemAsCoin}, coins {gm.collectedCoins}, " +
            $"distance {ring.distanceTravelled:0.000}";
        var stored = string.Join(", ", store.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
        var played = string.Join(", ", sounds.Requests.Skip(soundsBefore).Select(r => $"{r.Clip}@{r.Time - pressed:0.000}/{r.Volume:0.00}"));
        // Every shared field of the game's state, as text: the scratch game must have left none of its own.
        var shared = string.Join("\n", new[] { typeof(StaticChecks), typeof(PlayerController), typeof(GameOptions) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => !f.IsLiteral && !f.Name.Contains("mainInstance", StringComparison.Ordinal))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}={Describe(f.GetValue(null))}"));
        var log = string.Join("\n", rt.Log.Lines.Where(l => !l.Contains("loaded in", StringComparison.Ordinal) && !l.Contains("Boot warm-up", StringComparison.Ordinal)));
        return new FirstLevel(outcome, stored, played, shared, log);
    }

    static string Describe(object? value) => value switch
    {
        null => "null",
        GameObject go => "object " + go.Name,
        Component c => "component of " + c.GameObject.Name,
        string text => text,
        System.Collections.IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Describe)) + "]",
        _ => value.ToString() ?? "",
    };

    [Theory]
    [InlineData(1, null)]
    [InlineData(30, null)]
    [InlineData(4, "de")]
    public void A_session_after_the_warm_up_plays_its_first_level_as_a_fresh_process_does(int level, string? language)
    {
        var fresh = PlayFirstLevel(warmup: false, level, language);
        GameStatics.Reset();
        var warmed = PlayFirstLevel(warmup: true, level, language);

        Assert.Contains($"level {level} finished True", fresh.Outcome);
        Assert.Equal(fresh.Outcome, warmed.Outcome);
        Assert.Equal(fresh.Stored, warmed.Stored);
        Assert.Equal(fresh.Sounds, warmed.Sounds);
        Assert.Equal(fresh.Shared, warmed.Shared);
        Assert.Equal(fresh.Log, warmed.Log);
    }

    [Fact]
    public void The_warm_up_plays_only_while_the_boot_screen_waits_and_reports_what_it_did()
    {
        foreach (var (wait, expectWarmup) in new[] { (0f, false), (0.1f, false), (60f, true) })
        {
            GameStatics.Reset();
            using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
            host.Runtime.Scenes.NextLoadMinimumSeconds = wait;
            host.Open(0);
            for (int i = 0; i < 60 * 90 && host.Runtime.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex; i++) host.Step();
            var line = host.Runtime.Log.Lines.FirstOrDefault(l => l.Contains("Boot warm-up", StringComparison.Ordinal));
            Assert.True(expectWarmup == (line != null), $"wait {wait} s: {line ?? "no warm-up"}");
            if (line != null) Assert.Contains($"{BootWarmup.Plays.Count} of {BootWarmup.Plays.Count} plays finished", line);
            Assert.DoesNotContain("stopped by", line ?? "");
        }
    }

    [Fact]
    public void A_warm_up_cut_short_by_the_end_of_the_wait_still_puts_the_state_back()
    {
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList });
        var rt = host.Runtime;
        host.Open(0);
        var warmup = new BootWarmup(rt);
        // A few slices: the scratch game is somewhere in its first play.
        for (int i = 0; i < 3 && !warmup.Done; i++) warmup.RunSlice(TimeSpan.FromMilliseconds(2));
        Assert.Same(rt, Runtime.Current);
        warmup.Dispose();
        Assert.True(warmup.Done);
        Assert.Same(rt, Runtime.Current);
        Assert.False(StaticChecks.canManualControl);
        Assert.Null(PlayerController._instance);
        // The session's boot goes on as it would have.
        host.Step(3);
        Assert.Equal(GameplayManager.GameSceneBuildIndex, rt.Scenes.Active.BuildIndex);
    }

    /// <summary>The device's facts, with a desktop whose languages cannot be read while <see cref="Fail"/> is set.</summary>
    sealed class FlakyDesktop : ISystemInfo
    {
        public bool Fail;
        public string GraphicsDeviceVersion => "OpenGL 3.3 (headless)";
        public string DeviceModel => "test";
        public string OperatingSystem => "test";
        public string AppVersion => "0.0.0";
        public IReadOnlyList<string> PreferredLanguages => Fail ? throw new IOException("the desktop's languages could not be read") : Array.Empty<string>();
    }

    [Fact]
    public void A_warm_up_that_fails_says_why_and_the_boot_goes_on()
    {
        var desktop = new FlakyDesktop();
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = new DeviceServices { Settings = new MemorySettingsStore(), SystemInfo = desktop } });
        var rt = host.Runtime;
        host.Open(0);
        // The scratch game reads the session's device facts: its scene build meets the fault.
        desktop.Fail = true;
        var warmup = new BootWarmup(rt);
        for (int i = 0; i < 1000 && !warmup.Done; i++) warmup.RunSlice(TimeSpan.FromMilliseconds(20));
        Assert.Contains("the desktop's languages could not be read", warmup.Fault);
        Assert.Equal(0, warmup.Finished);
        Assert.Same(rt, Runtime.Current);
        desktop.Fail = false;
        warmup.Dispose();
        Assert.Same(rt, Runtime.Current);
        Assert.Null(PlayerController._instance);
        host.Step(3);
        Assert.Equal(GameplayManager.GameSceneBuildIndex, rt.Scenes.Active.BuildIndex);
        Assert.Equal(1, StaticChecks.currentLevel);
    }
}
