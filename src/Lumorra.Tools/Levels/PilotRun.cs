using System.Diagnostics;

namespace Lumorra.Tools.Levels;

/// <summary>
/// One headless play of a track in the smallest play scene, from control on to the finish line or an empty
/// bar: steered by the look-ahead pilot, or with nobody touching the screen. The report, the benchmarks and
/// the tests use it.
/// </summary>
public static class PilotRun
{
    public sealed record Result(bool Finished, int Hits, int Score, int Coins, int Frames, float Distance, float LargestSizeChangePerSecond, int TrackCoins = 0)
    {
        /// <summary>The share of the track's coins taken (1 for a track without coins).</summary>
        public double CoinShare => TrackCoins == 0 ? 1 : Coins / (double)TrackCoins;
    }

    /// <param name="onRuntime">Runs on the fresh runtime before the scene is built (a benchmark adds its timers there).</param>
    /// <param name="frameTimes">When given, gets the wall time of each frame in milliseconds.</param>
    /// <param name="trace">When given, gets the ring's distance along the path and its size after each frame.</param>
    public static Result Play(GameObject template, int seed, bool steer, Action<Runtime>? onRuntime = null, List<double>? frameTimes = null, List<System.Numerics.Vector2>? trace = null)
    {
        StaticChecks.ResetToDefaults();
        StaticChecks.runsInEditor = false;
        StaticChecks.runsOnAndroid = true;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
            var rt = host.Runtime;
            rt.Input.EmulateTouchFromPointer = true;
            onRuntime?.Invoke(rt);
            var play = PlayScene.Build(rt, template);
            host.Step();
            var ring = play.Ring;
            int trackCoins = play.Level.GetComponentsInChildren<CoinHandler>(includeInactive: true).Length;
            var pilot = RingPilot.ForLevel(rt, play.Level, ring.squareRing);
            StaticChecks.canManualControl = true;
            int budget = (int)(play.Level.GetComponent<SplinePath>()!.Length / PlayerController.playerStartSpeed * 90) + 120;
            int hits = 0, frames = 0;
            float fill = 1f, size = ring.Transform.LocalScale.X, fastest = 0;
            var sw = frameTimes == null ? null : new Stopwatch();
            for (; frames < budget && !StaticChecks.isLevelFinish && ring.GameObject.ActiveSelf; frames++)
            {
                if (steer) pilot.BeforeFrame(ring);
                sw?.Restart();
                host.Step();
                if (sw != null) frameTimes!.Add(sw.Elapsed.TotalMilliseconds);
                if (play.LifeBar.FillAmount < fill) { hits++; fill = play.LifeBar.FillAmount; }
                float now = ring.Transform.LocalScale.X;
                trace?.Add(new System.Numerics.Vector2(ring.distanceTravelled, now));
                fastest = MathF.Max(fastest, MathF.Abs(now - size) / MathF.Max(rt.Time.DeltaTime, 1e-4f));
                size = now;
            }
            return new Result(StaticChecks.isLevelFinish, hits, play.Gm.collectedItemAsCoin, play.Gm.collectedCoins, frames, ring.distanceTravelled, fastest, trackCoins);
        }
        finally { StaticChecks.ResetToDefaults(); }
    }
}
