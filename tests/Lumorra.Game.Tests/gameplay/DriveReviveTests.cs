/*
 * Plays the revive offer from the last hit to regained control, sending JSON commands to a
 * DriveSession as an outside script would. Commands change and read the game by name, while the ad
 * client and the analytics recorder are held directly, to settle the video and to see the fail
 * event. The order matters: empty the bar, wait for the offer, click it, let the video open,
 * reward it, then watch frame by frame.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Game.Tests.Gameplay;

/// <summary>The revive offer played end to end through the automation interface, with the desktop video client.</summary>
public class DriveReviveTests : GameTestBase
{
    [Fact]
    public void Game_over_revive_video_rewarded_counts_down_and_gives_back_a_full_bar_and_control()
    {
        var ads = new DesktopVideoAdClient(VideoAdOptions.Drive, view: VideoAdOverlay.Show);
        var analytics = new RecordingAnalytics();
        var services = new DeviceServices
        {
            Settings = new MemorySettingsStore(),
            SystemInfo = new FixedSystemInfo(),
            Ads = ads,
            Analytics = analytics,
            WebProbe = new FixedWebProbe(online: true),
        };
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services }).Open(0);
        // The session resolves names such as StaticChecks in this assembly, and the extra "ad"
        // operation lets a command decide how the video ends.
        var drive = new DriveSession(host, new DriveOptions
        {
            TypeAssemblies = [typeof(StaticChecks).Assembly],
            ExtraOps = { ["ad"] = r => VideoAdDrive.Op(ads, r) },
        });
        // Runs one command, fails with the command and its reply if it was refused, and hands back
        // the value, which is null for commands that return none.
        JsonNode? Ok(string line)
        {
            var reply = JsonNode.Parse(drive.Execute(line))!;
            Assert.True(reply["ok"]!.GetValue<bool>(), line + " → " + reply.ToJsonString());
            return reply["value"];
        }

        Ok("""{"op":"step","frames":5}""");
        Ok("""{"op":"click","name":"PlayBtn"}""");
        Ok("""{"op":"step","frames":2}""");
        Ok("""{"op":"set","path":"StaticChecks.canManualControl","value":false}"""); // the ring waits where it is
        // Four calls with false empty the full bar, as four hits would.
        for (int i = 0; i < 4; i++) Ok("""{"op":"call","path":"GameplayManager.PlayerLifeStatusBarRefreshFunc","args":[false]}""");
        Ok("""{"op":"run","seconds":0.6}""");
        Assert.True(Ok("""{"op":"get","path":"GameplayManager.reviveBtn.activeSelf"}""")!.GetValue<bool>());
        // Read after the 0.6 s wait, once the offer is already visible; the fail time below is
        // measured from here.
        double gameOverAt = Ok("""{"op":"scene"}""")!["time"]!.GetValue<double>();

        Ok("""{"op":"click","name":"reviveBtn"}""");
        // The video needs these frames to open before it can be given a result.
        Ok("""{"op":"step","frames":2}""");
        Ok("""{"op":"ad","result":"reward"}""");
        var seen = new List<string>();
        double failAt = double.NaN;
        // At 60 frames a second this allows five seconds; the loop normally ends when control
        // comes back.
        for (int i = 0; i < 60 * 5; i++)
        {
            Ok("""{"op":"step","frames":1}""");
            // Only the first frame that shows the fail event sets the time, so the reading is
            // exact to one frame.
            if (double.IsNaN(failAt) && analytics.Events.Any(e => e.status == ProgressionStatus.Fail))
                failAt = Ok("""{"op":"scene"}""")!["time"]!.GetValue<double>();
            var t = Ok("""{"op":"get","path":"GameplayManager.reviveCountDownTxt.text"}""")!.GetValue<string>();
            // The text stays for many frames, so it is noted only when it changes, and empty text
            // is skipped.
            if (t.Length > 0 && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
            if (Ok("""{"op":"get","path":"StaticChecks.canManualControl"}""")!.GetValue<bool>()) break;
        }
        Assert.Equal(new[] { "3", "2", "1", "GO" }, seen);
        Assert.Equal(1f, Ok("""{"op":"get","path":"GameplayManager.playerLifeStatusBarFillImage.fillAmount"}""")!.GetValue<float>());
        Assert.Equal("null", Ok("""{"op":"get","path":"StaticChecks.rewardedVideAdsWatchPurpose"}""")!.GetValue<string>());

        // The offer's own timer still ran out during the countdown and reported the fail, 3.1 s after the game over.
        Assert.False(Ok("""{"op":"get","path":"GameplayManager.reviveBtn.activeSelf"}""")!.GetValue<bool>());
        // If no fail came before control returned, failAt is still NaN, which lies outside the
        // range and fails the test.
        Assert.InRange(failAt - gameOverAt, 3.0, 3.2);
    }
}
