/*
 * Plays timed series of fly texts in the feedback scene and checks on each simulated frame that no
 * two visible texts overlap and none rises into the space kept for the HUD. Each entry of Plays
 * lists shots with a wait, a world point and an effect name. The test runs Watch for the wait,
 * fires the shot, and lets Watch follow the texts for a while after the last one.
 */
using System.Numerics;
using Lumorra.Engine;
using Lumorra.Game.Content.Effects;

namespace Lumorra.Game.Tests.Feedback;

/// <summary>Fly texts fired the way play fires them never draw over each other nor reach into the HUD at the top.</summary>
public class FlyTextLayoutTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so static state is reset both before
    /// and after it.
    /// </summary>
    public FlyTextLayoutTests() => StaticChecks.ResetToDefaults();
    /// <summary>
    /// The running engine is shut down first, while its static state is still in place, and only
    /// then are the defaults restored.
    /// </summary>
    public void Dispose() { if (Runtime.HasCurrent) Runtime.Current.Shutdown(); StaticChecks.ResetToDefaults(); }

    // (seconds after the previous one, world point, effect): gates passed one after another as the ring travels.
    public static TheoryData<string, (float wait, Vector3 at, string purpose)[]> Plays => new()
    {
        { "gates in quick succession", new[] { (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0.3f, 2.4f, 8), "plus_10_flytext"), (0.3f, new Vector3(0, 2.5f, 8), "plus_10_flytext") } },
        { "a perfect target with its cheer-up after a gate", new[] { (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.4f, new Vector3(0, 2.5f, 8), "plus_50_flytext"), (0f, new Vector3(0, 2.5f, 8), "cheerupflytext") } },
        { "a cheer-up high on the screen", new[] { (0f, new Vector3(0, 6f, 8), "plus_50_flytext"), (0f, new Vector3(0, 6f, 8), "cheerupflytext"), (0.2f, new Vector3(0, 6f, 8), "plus_10_flytext") } },
        { "two texts at once at one gate", new[] { (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext") } },
    };

    [Theory, MemberData(nameof(Plays))]
    public void Live_fly_texts_stay_apart_and_under_the_hud(string play, (float wait, Vector3 at, string purpose)[] shots)
    {
        var s = FeedbackScene.Create();
        // The pools are prepared before the first effect is asked for.
        s.Gm.PrepareEffectPoolsFunc();
        s.Host.Step();
        // Twice, so the second round takes copies back from the pool.
        for (int round = 0; round < 2; round++)
        {
            foreach (var (wait, at, purpose) in shots)
            {
                // A wait of 0 runs no frame at all, so this shot appears together with the
                // previous one. It is first checked in the next Watch that does run.
                Watch(s, play, wait);
                s.Gm.CreateEfxFunc(at, purpose);
            }
            Watch(s, play, 2.2f);
        }
    }

    static void Watch(FeedbackScene s, string play, float seconds)
    {
        var canvas = s.Canvas.CanvasRect;
        // Y points up, so the canvas's top edge less the clearance is the highest a text may
        // reach.
        float ceiling = canvas.Y + canvas.Height - FlyTextMotion.hudClearance;
        // Counts one step as a sixtieth of a second, so 2.2 seconds are about 132 checked frames.
        for (float t = 0; t < seconds; t += 1 / 60f)
        {
            s.Host.Step();
            // Looks at active copies alone: one resting in the pool is inactive, and its old place
            // must not count as an overlap.
            var live = s.Children(s.Canvas.GameObject)
                .Where(g => !g.IsDestroyed && g.ActiveInHierarchy && g.GetComponent<FlyTextMotion>() != null)
                .Select(g => (g.GetComponent<Text>()!.Value, g.GetComponent<RectTransform>()!.WorldRect)).ToList();
            for (int i = 0; i < live.Count; i++)
            {
                var a = live[i].WorldRect;
                Assert.True(a.Y + a.Height <= ceiling + 0.01f, $"{play}: \"{live[i].Value}\" reaches into the HUD ({a.Y + a.Height} > {ceiling})");
                // Compares each text with those before it in the list, so a pair is tested once
                // and a text is not tested against itself.
                for (int j = 0; j < i; j++)
                {
                    var b = live[j].WorldRect;
                    // Strict comparisons let edges touch: a text ending at 150 and another
                    // starting at 150 do not overlap.
                    bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    Assert.False(overlap, $"{play}: \"{live[i].Value}\" {a} over \"{live[j].Value}\" {b}");
                }
            }
        }
    }
}
