namespace Lumorra.Desktop.Tests;

/// <summary>
/// `lumorra replay`: a run of a shipped track recorded here, in the test's process, is played back by a fresh
/// process and must reach the same score, hits, coins and stars; a file it cannot use is named with its problem.
/// </summary>
public class ReplayCommandTests : DesktopTestBase
{
    public ReplayCommandTests() => Directory.CreateDirectory(TempFolder);

    /// <summary>Plays shipped level <paramref name="level"/> through the real game with the pilot and returns its kept run file.</summary>
    /// <param name="uneven">Frames of 1/40 to 1/75 s, as a window's clock gives them, instead of the headless 1/60 s.</param>
    static byte[] Record(int level, int seed, bool uneven = false)
    {
        var jitter = new Random(seed);
        GameStatics.Reset(); // a recording is a launch of its own
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.HighestUnlockedLevel, level);
        var services = new DeviceServices { Settings = store, SystemInfo = new FixedSystemInfo { GraphicsDeviceVersion = "OpenGL 3.3 Mesa" } };
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services, Seed = seed });
        var rt = host.Runtime;
        rt.Input.EmulateTouchFromPointer = true;
        host.Open(0);
        host.Step(12);
        var gm = GameplayManager._instance!;
        gm.PlayBtnFunc();
        var ring = PlayerController._instance!;
        var pilot = RingPilot.ForLevel(rt, gm.currentlevelGraphicsObj!, ring.squareRing);
        for (int i = 0; i < 60 * 240 && gm.levelRecordChange == null; i++)
        {
            if (StaticChecks.canManualControl) pilot.BeforeFrame(ring);
            host.Step(1, uneven ? 1f / (40 + (float)jitter.NextDouble() * 35) : null);
        }
        Assert.NotNull(gm.levelRecordChange);
        var bytes = services.Runs.Read(RecordedRun.FileName(level), out var problem);
        Assert.Null(problem);
        return bytes!;
    }

    [Theory]
    [InlineData(3, 11, false)]
    [InlineData(12, 5, false)] // the square ring, on a track of the medium set
    [InlineData(23, 8, true)] // a hard track at a window's uneven frame times
    public void A_recorded_run_of_a_shipped_track_replays_in_a_fresh_process_to_the_same_result(int level, int seed, bool uneven)
    {
        var bytes = Record(level, seed, uneven);
        var run = RecordedRun.Parse(bytes, out _)!;
        string file = Path.Combine(TempFolder, "run.json");
        File.WriteAllBytes(file, bytes);

        var r = LumorraProcess.Run(["replay", file], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.Out + r.Err);
        Assert.Contains($"score {run.Result.Score}, hits {run.Result.Hits}, coins {run.Result.Coins}, stars {run.Result.Stars} (as recorded)", r.Out);
    }

    [Fact]
    public void Drive_reports_each_levels_record_and_kept_run_and_the_ghost_riding_beside_the_ring()
    {
        var bytes = Record(1, 3);
        string data = Path.Combine(TempFolder, "data");
        Directory.CreateDirectory(Path.Combine(data, "runs"));
        File.WriteAllBytes(Path.Combine(data, "runs", RecordedRun.FileName(1)), bytes);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"levelStars1\": 3, \"levelBest1\": 900, \"levelBestHits1\": 0, \"levelBestTime1\": 24000, \"levelBestAssisted1\": 1, \"levelStars2\": 9}");
        var r = LumorraProcess.Run(["drive", "--data-dir", data], stdin: string.Join("\n",
            "{\"op\":\"step\",\"frames\":5}", "{\"op\":\"click\",\"name\":\"PlayBtn\"}", "{\"op\":\"step\",\"frames\":120}",
            "{\"op\":\"services\"}", "{\"op\":\"quit\"}") + "\n");
        Assert.True(r.ExitCode == 0, r.Err);
        var services = System.Text.Json.Nodes.JsonNode.Parse(r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)[3])!["value"]!;
        var level1 = services["records"]!["1"]!;
        Assert.Equal((3, 900, 0, 24000, true, true), ((int)level1["stars"]!, (int)level1["best"]!, (int)level1["bestHits"]!, (int)level1["bestTimeMs"]!, (bool)level1["slowed"]!, (bool)level1["bestRunKept"]!));
        Assert.Null(services["records"]!["2"]); // stars out of range: no record
        var ghost = services["ghost"]!;
        Assert.True((bool)ghost["active"]!);
        Assert.InRange((double)ghost["distance"]!, 10, 40); // two seconds of play at the ring's speed
    }

    [Fact]
    public void A_run_that_does_not_reach_its_recorded_result_or_a_file_it_cannot_use_exits_1_naming_the_problem()
    {
        var good = Record(1, 3);
        var run = RecordedRun.Parse(good, out _)!;
        string text = System.Text.Encoding.UTF8.GetString(good);
        var cases = new (string name, byte[] bytes, string expect)[]
        {
            ("truncated", good[..(good.Length / 2)], "not valid JSON"),
            ("other-version", System.Text.Encoding.UTF8.GetBytes(text.Replace("\"version\":1", "\"version\":7")), "version 7"),
            ("other-track", System.Text.Encoding.UTF8.GetBytes(text.Replace(run.TrackHash, new string('a', 64))), "another track"),
            ("out-of-range", System.Text.Encoding.UTF8.GetBytes(text.Replace("\"gameSpeed\":100", "\"gameSpeed\":400")), "$.gameSpeed"),
            ("no-such-hour", System.Text.Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(text, "\"clockHour\":\\d+", "\"clockHour\":24")), "$.clockHour"),
            ("huge", new byte[IRunFiles.MaxBytes + 10], "too large"),
            // A run whose recorded score is not what its frames give: the replay says so.
            ("wrong-result", System.Text.Encoding.UTF8.GetBytes(text.Replace($"\"score\":{run.Result.Score},", $"\"score\":{run.Result.Score + 10},")), "did not reach the recorded result"),
        };
        foreach (var (name, bytes, expect) in cases)
        {
            string file = Path.Combine(TempFolder, name + ".json");
            File.WriteAllBytes(file, bytes);
            var r = LumorraProcess.Run(["replay", file], timeoutSeconds: 120);
            Assert.True(r.ExitCode == 1, $"{name}: exit {r.ExitCode}\n{r.Out}{r.Err}");
            Assert.True(r.Err.Contains(expect, StringComparison.Ordinal), $"{name}: {r.Err}");
        }
        var missing = LumorraProcess.Run(["replay", Path.Combine(TempFolder, "none.json")]);
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("no such file", missing.Err);
    }
}
