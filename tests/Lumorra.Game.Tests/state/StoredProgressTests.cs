/*
 * Starts the game headlessly on a settings file with damaged or out-of-range values and checks
 * what it makes of them. Each test passes its JSON and a fresh log to Boot, which writes the file,
 * wires up the services and runs the game for a few steps. The asserts then compare the static
 * game state, and in places the store or scene objects, with the expected fallback. LinesAbout
 * counts the log lines naming a key, so a silent fallback fails as surely as a repeated report.
 */
namespace Lumorra.Game.Tests.State;

/// <summary>Damaged progress in the store: the key falls back to its default with one log line, and nothing else is lost.</summary>
public class StoredProgressTests : GameTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and no settings carry over.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lumorra-progress-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // The folder goes last, after the test's own `using` has disposed the host. It exists only
        // once Boot has run, hence the check.
        base.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The game on a settings file with the given contents, booted into the game scene.</summary>
    HeadlessHost Boot(string settingsJson, DiagnosticLog log)
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, FileSettingsStore.FileName);
        File.WriteAllText(file, settingsJson);
        // The store and the runtime share one log, so the counts cover lines written by either.
        var services = new DeviceServices { Settings = new FileSettingsStore(file, log), SystemInfo = new FixedSystemInfo() };
        var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services, Log = log });
        host.Open(0);
        // The tests read GameplayManager._instance and the static state straight after this, so
        // booting must be done within these three steps.
        host.Step(3);
        return host;
    }

    /// <summary>
    /// The quotes are part of the match, so "isSkinsUnlocked3" would not also count a line about
    /// "isSkinsUnlocked30". A line naming the key twice counts once.
    /// </summary>
    static int LinesAbout(DiagnosticLog log, string key) => log.Lines.Count(l => l.Contains('"' + key + '"'));

    [Fact]
    public void Keys_that_are_not_numbers_read_as_their_defaults_and_the_rest_survives()
    {
        var log = new DiagnosticLog();
        using var host = Boot("""{ "isSkinsUnlocked3": "yes", "HighestUnlockedLevel": "nine", "currentSelectedSkin": [2], "isSkinsUnlocked2": 1, "totalCoins": 777 }""", log);

        Assert.Equal(0, SkinsHandler.isSkinsUnlocked[3]);
        Assert.Equal(1, SkinsHandler.isSkinsUnlocked[2]);
        Assert.Equal(1, StaticChecks.HighestUnlockedLevel);
        Assert.Equal(0, StaticChecks.currentSelectedSkin);
        Assert.Equal(777, StaticChecks.totalCoins);
        foreach (var key in new[] { "isSkinsUnlocked3", "HighestUnlockedLevel", "currentSelectedSkin" })
            Assert.Equal(1, LinesAbout(log, key));
        // With the level back at its default of 1, just one level flag may be set.
        Assert.Equal(1, LevelsHandler.isLevelUnlocked.Count(v => v == 1));
    }

    [Theory]
    [InlineData("""{ "currentSelectedSkin": 99, "totalCoins": 50 }""", "currentSelectedSkin")]
    [InlineData("""{ "currentSelectedSkin": 4, "totalCoins": 50 }""", "currentSelectedSkin")] // a skin never bought
    [InlineData("""{ "currentSelectedSkin": -2, "totalCoins": 50 }""", "currentSelectedSkin")]
    public void A_selected_skin_the_player_does_not_have_falls_back_to_skin_0(string settings, string key)
    {
        var log = new DiagnosticLog();
        using var host = Boot(settings, log);
        Assert.Equal(0, StaticChecks.currentSelectedSkin);
        Assert.Equal(50, StaticChecks.totalCoins);
        Assert.Equal(1, LinesAbout(log, key));
        var gm = GameplayManager._instance!;
        // Assert.Same compares references: the ring must carry the very material held in
        // playerMat, so the fallback reaches the scene as well as the number.
        Assert.Same(gm.playerMat, gm.PlayerRingObj()!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_negative_balance_reads_as_0_and_a_skin_flag_other_than_0_or_1_as_locked()
    {
        var log = new DiagnosticLog();
        // Level 6 and skin 5 are valid neighbours, there to show that only the bad keys are
        // replaced.
        using var host = Boot("""{ "totalCoins": -50, "HighestUnlockedLevel": 6, "isSkinsUnlocked4": 7, "isSkinsUnlocked5": 1 }""", log);
        Assert.Equal(0, StaticChecks.totalCoins);
        Assert.Equal(6, StaticChecks.HighestUnlockedLevel);
        Assert.Equal(0, SkinsHandler.isSkinsUnlocked[4]);
        Assert.Equal(1, SkinsHandler.isSkinsUnlocked[5]);
        Assert.Equal(1, LinesAbout(log, "totalCoins"));
        Assert.Equal(1, LinesAbout(log, "isSkinsUnlocked4"));
        // The damaged value stays in the store until the player changes it.
        Assert.Equal(-50, Runtime.Current.Services.Settings.GetInt("totalCoins"));
    }

    [Fact]
    public void A_level_below_1_reads_as_level_1()
    {
        var log = new DiagnosticLog();
        using var host = Boot("""{ "HighestUnlockedLevel": 0 }""", log);
        Assert.Equal(1, StaticChecks.HighestUnlockedLevel);
        Assert.Equal(1, StaticChecks.currentLevel);
        Assert.Equal(1, LinesAbout(log, "HighestUnlockedLevel"));
    }

    // The game's limits: level 99,999 is the last one it numbers, so progress stops at 100,000; the balance
    // stops at 999,999,999.
    [Theory]
    [InlineData(2147483647, 50, 0, 100_000, 50, "HighestUnlockedLevel", 2)]          // read above the limit, then a completion there
    [InlineData(100_000, 50, 0, 100_000, 50, "HighestUnlockedLevel", 1)]             // at the limit: only the completion is a line
    [InlineData(6, 2147483647, 0, 7, 999_999_999, "totalCoins", 1)]                  // read above the ceiling
    [InlineData(6, 999_999_990, 25, 7, 999_999_999, "totalCoins", 1)]                // a completion that would pass it
    [InlineData(6, 2147483000, 1000, 7, 999_999_999, "totalCoins", 2)]               // that would have wrapped to negative
    public void Progress_and_coins_stop_at_the_games_limits_with_one_log_line_each_time(int storedLevel, int storedCoins, int coins, int highest, int balance, string key, int lines)
    {
        var log = new DiagnosticLog();
        // With `$$`, single braces are literal JSON and double braces insert a value.
        using var host = Boot($$"""{ "HighestUnlockedLevel": {{storedLevel}}, "totalCoins": {{storedCoins}} }""", log);
        var gm = GameplayManager._instance!;
        // Play starts at the highest unlocked level, so completing it is what moves progress on,
        // as from 6 to 7.
        Assert.Equal(StaticChecks.HighestUnlockedLevel, StaticChecks.currentLevel);
        gm.collectedCoins = coins;
        // Completion adds the collected coins: 999,999,990 + 25 is cut to 999,999,999. In the last
        // row the stored 2147483000 is cut on reading, one line, and adding 1000 passes the
        // ceiling again, a second line.
        gm.LevelCompletedFunc();
        var store = Runtime.Current.Services.Settings;
        Assert.Equal((highest, balance), (StaticChecks.HighestUnlockedLevel, StaticChecks.totalCoins));
        // Completing a level writes the limited values back, so a stored 2147483647 is now 100,000
        // in the store too.
        Assert.Equal((highest, balance), (store.GetInt("HighestUnlockedLevel"), store.GetInt("totalCoins")));
        Assert.Equal(lines, LinesAbout(log, key));
    }

    [Theory]
    [InlineData("""{ "musicOnOrOff": 7, "vibrateOnOrOff": 0 }""", "musicOnOrOff", 1, 0)]
    [InlineData("""{ "musicOnOrOff": 0, "vibrateOnOrOff": -1 }""", "vibrateOnOrOff", 0, 1)]
    [InlineData("""{ "musicOnOrOff": "off", "vibrateOnOrOff": 2147483647 }""", "vibrateOnOrOff", 1, 1)]
    public void A_stored_switch_other_than_0_or_1_reads_as_on_and_shows_one_button(string settings, string key, int sound, int vibration)
    {
        var log = new DiagnosticLog();
        using var host = Boot(settings, log);
        var gm = GameplayManager._instance!;
        Assert.Equal((sound, vibration), (StaticChecks.musicOnOrOff, StaticChecks.vibrateOnOrOff));
        // Comparing both buttons as a pair catches both showing as well as neither.
        Assert.Equal((sound == 1, sound == 0), (gm.soundOnBtn!.ActiveSelf, gm.soundOffBtn!.ActiveSelf));
        Assert.Equal((vibration == 1, vibration == 0), (gm.vibrateOnBtn!.ActiveSelf, gm.vibrateOffBtn!.ActiveSelf));
        Assert.Equal(sound == 0, SfxPlayer.Of(host.Runtime).Muted);
        // In the last row "off" damages the music key too, but only lines about the named key are
        // counted.
        Assert.Equal(1, LinesAbout(log, key));
    }
}
