namespace Lumorra.Game.Tests.Gameplay;

/// <summary>
/// A level plays the same whatever the process did before it: a longer or shorter boot screen (the warm-up and
/// the machine's speed decide how many frames it shows), bodies and shapes the physics library numbered for
/// earlier worlds, an earlier run of the level in the same session.
/// </summary>
public class LevelHistoryTests : GameTestBase
{
    /// <summary>The frames, result and end point of one play of <paramref name="level"/> by the pilot, from PLAY to the finish.</summary>
    static string PlayToFinish(HeadlessHost host, int level, bool again)
    {
        var (pilot, ring) = again ? PlayBenchmark.Replay(host, level) : PlayBenchmark.PressPlay(host);
        int frames = 0;
        for (; frames < 60 * 120 && !StaticChecks.isLevelFinish; frames++) { pilot.BeforeFrame(ring); host.Step(); }
        var gm = GameplayManager._instance!;
        return $"finished {StaticChecks.isLevelFinish} in {frames} frames: score {gm.collectedItemAsCoin}, hits {gm.levelHits}, coins {gm.collectedCoins}, " +
            $"distance {ring.distanceTravelled:R}, at {ring.Transform.Position}";
    }

    /// <summary>Boots for <paramref name="bootFrames"/> frames at least, after <paramref name="ids"/> ids were handed out, and plays the level; then again in the same session.</summary>
    static (string First, string Again) Play(int level, int bootFrames, int ids)
    {
        for (int i = 0; i < ids; i++) Jitter2.World.RequestId();
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Seed = 11 });
        host.Runtime.Input.EmulateTouchFromPointer = true;
        host.Runtime.Services.Settings.SetInt(StoredKeys.HighestUnlockedLevel, level);
        host.Runtime.Scenes.NextLoadMinimumSeconds = bootFrames / 60f;
        host.Open(0);
        for (int i = 0; i < 600 && host.Runtime.Scenes.Active.BuildIndex != GameplayManager.GameSceneBuildIndex; i++) host.Step();
        try { return (PlayToFinish(host, level, again: false), PlayToFinish(host, level, again: true)); }
        finally { StaticChecks.ResetToDefaults(); }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(1)]
    public void A_level_plays_the_same_after_any_boot_length_ids_handed_out_or_an_earlier_run(int level)
    {
        var (expected, _) = Play(level, 0, 0);
        // Six boot lengths: the physics step (1/50 s) and the frame (1/60 s) line up again every sixth frame.
        var rows = new (int BootFrames, int Ids)[] { (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (0, 1), (2, 12345) };
        var differing = new List<string>();
        foreach (var (bootFrames, ids) in rows)
        {
            var (first, again) = Play(level, bootFrames, ids);
            if (first != expected) differing.Add($"boot +{bootFrames} frames, {ids} ids before: {first}");
            if (again != expected) differing.Add($"boot +{bootFrames} frames, {ids} ids before, played again: {again}");
        }
        Assert.True(differing.Count == 0, $"expected {expected}\n" + string.Join("\n", differing));
    }
}
