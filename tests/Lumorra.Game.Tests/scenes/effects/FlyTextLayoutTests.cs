/*
 * Fires score and cheer-up texts through GameplayManager.CreateEfxFunc and measures their canvas
 * rectangles frame by frame. The theory feeds timed shots to Watch, which steps the scene and
 * checks the texts against each other, the ceiling and the ring, while its born dictionary carries
 * each text's history from one call to the next. The other tests hold texts against the ring's rim
 * or across a pause. Each test fills the pools with PrepareEffectPoolsFunc and steps once after
 * placing the ring, before the first effect; LiveTexts decides which texts count.
 */
namespace Lumorra.Game.Tests.Scenes.Effects;

/// <summary>
/// Fly texts fired the way play fires them never draw over each other, nor over the cheer-up banner, nor reach into
/// the HUD at the top, nor sink back over the ring they rose from.
/// </summary>
public class FlyTextLayoutTests : GameTestBase
{
    // (seconds after the previous one, world point, effect): gates passed one after another as the ring travels.
    public static TheoryData<string, (float wait, Vector3 at, string purpose)[]> Plays => new()
    {
        { "gates in quick succession", new[] { (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0.3f, 2.4f, 8), "plus_10_flytext"), (0.3f, new Vector3(0, 2.5f, 8), "plus_10_flytext") } },
        { "a perfect target with its cheer-up after a gate", new[] { (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.4f, new Vector3(0, 2.5f, 8), "plus_50_flytext"), (0f, new Vector3(0, 2.5f, 8), "cheerupflytext") } },
        { "a cheer-up high on the screen", new[] { (0f, new Vector3(0, 6f, 8), "plus_50_flytext"), (0f, new Vector3(0, 6f, 8), "cheerupflytext"), (0.2f, new Vector3(0, 6f, 8), "plus_10_flytext") } },
        { "two texts at once at one gate", new[] { (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext") } },
        { "a run of gates up to the HUD, then a perfect target", new[] { (0f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_50_flytext"), (0f, new Vector3(0, 2.5f, 8), "cheerupflytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_10_flytext") } },
        { "gates under the cheer-up banner", new[] { (0f, new Vector3(0, 2.5f, 8), "banner"), (1.05f, new Vector3(0, 2.5f, 8), "plus_10_flytext"), (0.2f, new Vector3(0, 2.5f, 8), "plus_50_flytext"), (0f, new Vector3(0, 2.5f, 8), "cheerupflytext"), (0.25f, new Vector3(0, 2.5f, 8), "plus_10_flytext") } },
    };

    [Theory, MemberData(nameof(Plays))]
    public void Live_fly_texts_stay_apart_and_under_the_hud(string play, (float wait, Vector3 at, string purpose)[] shots)
    {
        var s = FeedbackScene.Create();
        s.Gm.PrepareEffectPoolsFunc();
        // The ring is where its gates and targets are met.
        s.Ring.Transform.Position = shots[0].at;
        s.Host.Step();
        // Twice, so the second round takes copies back from the pool.
        for (int round = 0; round < 2; round++)
        {
            // For each text on screen, when it was first seen and the lowest ceiling it has lived
            // under. Each round starts afresh, since pooled copies come back as the same objects.
            var born = new Dictionary<GameObject, (float Time, float Ceiling)>();
            // Canvas height of the ring, read from the centre of the round's first score text in
            // the moment it is made. It stays NaN until then, which switches off the sinking check
            // in Watch; cheer-up texts never set it.
            float ringY = float.NaN;
            foreach (var (wait, at, purpose) in shots)
            {
                // The wait is spent before the shot, so the texts already flying are checked all
                // through it.
                Watch(s, play, wait, born, ringY);
                if (purpose == "banner") { s.Gm.StartCoroutine(s.Gm.ShowRandomCheerUpTextFunc()); continue; }
                s.Gm.CreateEfxFunc(at, purpose);
                // A score text is placed on the ring's screen point as it is made.
                if (float.IsNaN(ringY) && purpose != "cheerupflytext")
                    ringY = LiveTexts(s).Select(t => t.Rect.Y + t.Rect.Height / 2).Min();
            }
            // Goes on watching after the last shot, so the texts are also checked late in their
            // flight and copies can return before the next round.
            Watch(s, play, 2.2f, born, ringY);
        }
    }

    [Fact]
    public void With_the_stack_full_no_text_is_pushed_down_onto_the_ring()
    {
        var s = FeedbackScene.Create();
        s.Gm.PrepareEffectPoolsFunc();
        // A large ring high in the view: little room between its rim and the HUD.
        s.Ring.Transform.Position = new Vector3(0, 5f, 8);
        s.Ring.Transform.LocalScale = new Vector3(PlayerController.MaxScale);
        s.Host.Step();
        // The top of the ring: half its scale above the centre, at the largest scale, turned into
        // canvas units. Canvas y grows upwards, so a text is clear when its lower edge r.Y is not
        // below this.
        float rim = UiPlacement.WorldToCanvas(s.Canvas, s.Cam, s.Ring.Transform.Position + Vector3.UnitY * (0.5f * PlayerController.MaxScale)).Y;
        foreach (var purpose in new[] { "plus_10_flytext", "plus_10_flytext", "plus_50_flytext", "cheerupflytext", "plus_10_flytext", "cheerupflytext" })
        {
            s.Gm.CreateEfxFunc(s.Ring.Transform.Position, purpose);
            // Eight frames are about 0.13 s, so the next text comes while earlier ones are still
            // up and the stack fills.
            for (int frame = 0; frame < 8; frame++)
            {
                s.Host.Step();
                foreach (var (_, value, r) in LiveTexts(s))
                    Assert.True(r.Y >= rim - 1f, $"\"{value}\" reaches down to {r.Y}, over the rim at {rim}");
            }
        }
    }

    [Theory]
    [InlineData(PlayerController.MinScale)]
    [InlineData(1.5f)]
    [InlineData(PlayerController.MaxScale)]
    public void A_gate_text_starts_above_the_ring_rim_whatever_its_size(float size)
    {
        var s = FeedbackScene.Create();
        s.Gm.PrepareEffectPoolsFunc();
        // Seen from the camera about as the game's camera sees the ring: its centre just above the middle of the view.
        s.Ring.Transform.Position = new Vector3(0, 2.5f, 0);
        s.Ring.Transform.LocalScale = new Vector3(size, size, size);
        s.Host.Step();
        float rim = UiPlacement.WorldToCanvas(s.Canvas, s.Cam, s.Ring.Transform.Position + Vector3.UnitY * (0.5f * size)).Y;
        s.Gm.CreateEfxFunc(s.Ring.Transform.Position, "plus_10_flytext");
        // Assert.Single also demands that the one text stays live through all 60 frames, so it may
        // not end or give way within the first second.
        for (int frame = 0; frame < 60; frame++)
        {
            s.Host.Step();
            var (_, value, r) = Assert.Single(LiveTexts(s));
            Assert.True(r.Y >= rim, $"frame {frame}: \"{value}\" reaches down to {r.Y}, over the rim at {rim}");
        }
    }

    [Fact]
    public void A_pause_hides_the_texts_on_screen_and_going_on_shows_them_where_they_stood()
    {
        var s = FeedbackScene.Create();
        s.Gm.PrepareEffectPoolsFunc();
        var pause = new GameObject("pause").AddComponent<GamePause>();
        s.Ring.Transform.Position = new Vector3(0, 2.5f, 8);
        s.Host.Step();
        s.Gm.CreateEfxFunc(s.Ring.Transform.Position, "plus_10_flytext");
        s.Host.Run(0.3f);
        // The rectangle after 0.3 s of flight, kept so that the pause can be shown to freeze the
        // motion exactly and not only to hide the text.
        var (go, _, at) = Assert.Single(LiveTexts(s));
        var text = go.GetComponent<Text>()!;

        pause.Pause();
        // The host keeps stepping during the pause; without frames passing, an unchanged rectangle
        // would prove nothing.
        s.Host.Run(0.5f);
        Assert.False(text.Enabled);
        Assert.Equal(at, go.GetComponent<RectTransform>()!.WorldRect);

        pause.Resume();
        s.Host.Step();
        Assert.True(text.Enabled);
        Assert.True(go.ActiveInHierarchy);
        // Going on from where it stood, it ends on time and its copy shows at the next gate.
        s.Host.Run(2f);
        s.Gm.CreateEfxFunc(s.Ring.Transform.Position, "plus_10_flytext");
        s.Host.Step();
        // Guards against a pooled copy coming back with its Text still switched off by the pause.
        // Assert.All is content with an empty list, so the line after it has to demand a text.
        Assert.All(LiveTexts(s), l => Assert.True(l.Go.GetComponent<Text>()!.Enabled));
        Assert.NotEmpty(LiveTexts(s));
    }

    /// <summary>
    /// Children without a FlyTextMotion fail the pattern and drop out, and so do texts that are
    /// giving way, which may therefore overlap others.
    /// </summary>
    static List<(GameObject Go, string Value, Rect Rect)> LiveTexts(FeedbackScene s) => s.Children(s.Canvas.GameObject)
        .Where(g => !g.IsDestroyed && g.ActiveInHierarchy && g.GetComponent<FlyTextMotion>() is { GivingWay: false })
        .Select(g => (g, g.GetComponent<Text>()!.Value, g.GetComponent<RectTransform>()!.WorldRect)).ToList();

    static void Watch(FeedbackScene s, string play, float seconds, Dictionary<GameObject, (float Time, float Ceiling)> born, float ringY)
    {
        var canvas = s.Canvas.CanvasRect;
        // Upper limit for texts: the top edge of the canvas less the room kept for the HUD.
        float hud = canvas.Y + canvas.Height - FlyTextMotion.hudClearance;
        var banner = s.Gm.cheerUpDialogueParent!;
        // Steps a frame per 1/60 s, so 0.25 s is about 15 frames and 0 s does nothing at all.
        for (float t = 0; t < seconds; t += 1 / 60f)
        {
            s.Host.Step();
            float now = (float)s.Host.Runtime.Time.TimeSinceStart;
            var live = LiveTexts(s).Select(l => (l.Value, WorldRect: l.Rect, l.Go)).ToList();
            // Texts that are gone are forgotten, so a copy reused later starts with a new time and
            // ceiling. The ToList is needed because the dictionary is changed while looping.
            foreach (var gone in born.Keys.Where(g => !live.Any(l => l.Go == g)).ToList()) born.Remove(gone);
            var keepOut = banner.ActiveInHierarchy ? banner.GetComponent<RectTransform>()!.WorldRect : (Rect?)null;
            // While the banner is up its lower edge can pull the ceiling down: with the HUD limit
            // at 1700 and the banner's edge at 1400, texts must stay under 1400.
            float ceiling = keepOut is { } k ? MathF.Min(hud, k.Y) : hud;
            // A known text keeps its first time and the lowest ceiling so far, so one that was
            // pushed down by the banner is not blamed for being low after the banner has closed.
            foreach (var l in live) born[l.Go] = born.TryGetValue(l.Go, out var b) ? (b.Time, MathF.Min(b.Ceiling, ceiling)) : (now, ceiling);
            for (int i = 0; i < live.Count; i++)
            {
                var a = live[i].WorldRect;
                Assert.True(a.Y + a.Height <= ceiling + 0.01f, $"{play}: \"{live[i].Value}\" reaches into the HUD or the banner ({a.Y + a.Height} > {ceiling})");
                // Once risen off the ring, a text stays above it wherever there was room for it there (texts keep 8 apart).
                var (since, lowest) = born[live[i].Go];
                // The lower bound is the ring's height or, where the ceiling left too little room,
                // the place just below it. With the ring at 1000, a lowest ceiling of 1040 and a
                // text 60 high, that is 1040 - 8 - 60 = 972. The first 0.3 s are exempt while the
                // text rises.
                if (now - since > 0.3f && !float.IsNaN(ringY))
                    Assert.True(a.Y >= MathF.Min(ringY, lowest - 8 - a.Height) - 0.01f, $"{play}: \"{live[i].Value}\" sinks over the ring ({a.Y} < {ringY})");
                for (int j = 0; j < i; j++)
                {
                    var b = live[j].WorldRect;
                    bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    Assert.False(overlap, $"{play}: \"{live[i].Value}\" {a} over \"{live[j].Value}\" {b}");
                }
            }
        }
    }
}
