/*
 * Exercises the feedback operations of the gameplay manager one at a time: life bar, vibration,
 * camera shake, confetti, cheer-up banner, coin fly texts and bullet. Each test builds a
 * FeedbackScene, calls the operation or starts its coroutine, then moves time on through the host
 * and looks at the objects, texts and recorded vibrations. Delays are checked from both sides,
 * with one look just before the moment and one just after it. Some inputs are static fields on
 * StaticChecks and GameplayManager, so they are shared by all scenes and a test must set the ones
 * it relies on.
 */
namespace Lumorra.Game.Tests.Gameplay;

using Objects = Lumorra.Engine.Core.Objects;

public class FeedbackOperationTests : GameTestBase
{
    // ---------------------------------------------------------------- life bar

    [Fact]
    public void Four_hits_from_a_full_bar_end_the_run_and_three_leave_a_quarter()
    {
        var s = FeedbackScene.Create();
        var bar = s.Gm.playerLifeStatusBarFillImage!;
        bar.FillAmount = 1f;
        // Control is switched on first, so that losing it on the fourth hit is a visible change.
        StaticChecks.canManualControl = true;
        var fills = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            s.Gm.PlayerLifeStatusBarRefreshFunc(false);
            fills.Add(bar.FillAmount);
        }
        // Quarters are exact in binary floating point, so 1, 0.75, 0.5, 0.25 can be compared
        // without a tolerance.
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f }, fills);
        Assert.True(StaticChecks.canManualControl);
        Assert.True(s.Ring.ActiveSelf);
        // The game-over delay is looked up by the coroutine's name. It must not be running at a
        // quarter full, and the hit that empties the bar has to start it.
        Assert.False(s.Rt.Coroutines.IsRunning(s.Gm, nameof(GameplayManager.DelayGameplayManager)));

        s.Gm.PlayerLifeStatusBarRefreshFunc(false);
        Assert.Equal(0f, bar.FillAmount);
        Assert.False(StaticChecks.canManualControl);
        Assert.False(s.Ring.ActiveSelf);
        Assert.True(s.Rt.Coroutines.IsRunning(s.Gm, nameof(GameplayManager.DelayGameplayManager)));
        var menu = s.Gm.levelPassFailMenuParent!;
        // The card comes half a second after the bar empties: it is hidden at 0.45 s and shown by
        // 0.55 s.
        s.Host.Run(0.45f);
        Assert.False(menu.ActiveSelf);
        s.Host.Run(0.1f);
        Assert.True(menu.ActiveSelf);
        Assert.Equal("TRY AGAIN", s.Gm.passOrFailTxt!.Value);
    }

    [Theory]
    [InlineData(true, 1.0f, 1.0f)]
    [InlineData(true, 0.5f, 0.75f)]
    [InlineData(true, 0.9f, 1.0f)]
    [InlineData(false, 0.1f, 0.1f)]
    [InlineData(false, 0.2f, 0.0f)]
    public void The_bar_moves_by_quarters_within_its_range(bool increase, float from, float to)
    {
        // A step is a quarter, held between 0 and 1: 0.9 + 0.25 stops at 1, and 0.2 - 0.25 stops
        // at 0. The row at 0.1 is the exception, since a decrease from there leaves the bar as it
        // is.
        var s = FeedbackScene.Create();
        var bar = s.Gm.playerLifeStatusBarFillImage!;
        bar.FillAmount = from;
        s.Gm.PlayerLifeStatusBarRefreshFunc(increase);
        Assert.Equal(to, bar.FillAmount, 5);
    }

    [Fact]
    public void A_hit_on_a_bar_stuck_below_a_tenth_still_counts_as_empty_only_when_it_is()
    {
        var s = FeedbackScene.Create();
        var bar = s.Gm.playerLifeStatusBarFillImage!;
        StaticChecks.canManualControl = true;
        bar.FillAmount = 0.05f;
        // At 0.05 the hit changes nothing, and the run goes on because the bar is not at zero.
        // Control staying on is the sign that no game over began.
        s.Gm.PlayerLifeStatusBarRefreshFunc(false);
        Assert.Equal(0.05f, bar.FillAmount);
        Assert.True(StaticChecks.canManualControl);
    }

    // ---------------------------------------------------------------- vibration

    [Theory]
    [InlineData(1, 99, "99 ms")]
    [InlineData(1, 100, "standard")]
    [InlineData(1, 250, "standard")]
    [InlineData(1, 10, "10 ms")]
    [InlineData(0, 25, null)]
    [InlineData(0, 100, null)]
    [InlineData(2, 25, null)]
    public void Vibration_is_a_pulse_below_100_the_standard_buzz_from_100_and_nothing_when_switched_off(int switchValue, int strength, string? expected)
    {
        var s = FeedbackScene.Create();
        // Only the value 1 lets a request through. The row with 2 shows that the switch is
        // compared with 1 and not merely tested for being non-zero.
        StaticChecks.vibrateOnOrOff = switchValue;
        s.Gm.GamePlayVibrate(strength);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, s.Vibration.Requests.Select(r => r.ToString()));
    }

    [Fact]
    public void With_vibration_off_effects_and_counters_still_happen()
    {
        var s = FeedbackScene.Create();
        StaticChecks.vibrateOnOrOff = 0;
        s.Gm.CreateEfxFunc(Vector3.Zero, "coinCollect2d");
        // The coin still counts, so the vibration switch silences the request alone and does not
        // cut the effect short.
        Assert.Equal(1, s.Gm.collectedCoins);
        Assert.Empty(s.Vibration.Requests);
    }

    // ---------------------------------------------------------------- camera shake

    [Fact]
    public void A_camera_shake_lasts_a_fifth_of_a_second_and_a_new_one_restarts_it()
    {
        var s = FeedbackScene.Create();
        var shake = s.Cam.GetComponent<CameraShake>()!;
        var rest = s.Cam.Transform.LocalPosition;
        s.Host.Step();

        s.Gm.ShakeMainCameraFunc();
        Assert.Equal(0.2f, shake.ShakeTime);
        // Six frames take the timer from 0.2 to 0.1, so a frame here is a sixtieth of a second.
        s.Host.Step(6);
        Assert.NotEqual(rest, s.Cam.Transform.LocalPosition);
        Assert.Equal(0.1f, shake.ShakeTime, 3);

        // A new shake sets the time back to 0.2 and does not add to what is left, which would give
        // 0.3.
        s.Gm.ShakeMainCameraFunc();
        Assert.Equal(0.2f, shake.ShakeTime);
        // Eleven frames leave 0.2 - 11/60, about 0.017 s. Twelve land right on the end, where
        // rounding could go either way, so two more frames are run before the timer is expected to
        // be exactly zero and the camera exactly at rest.
        s.Host.Step(11);
        Assert.True(shake.ShakeTime > 0);
        s.Host.Step(2);
        Assert.Equal(0f, shake.ShakeTime);
        Assert.Equal(rest, s.Cam.Transform.LocalPosition);
    }

    // ---------------------------------------------------------------- confetti

    [Fact]
    public void A_single_directional_burst_goes_after_three_seconds_and_fountains_and_explosions_stay()
    {
        var s = FeedbackScene.Create();
        var parent = new GameObject("confettiParent");
        s.Host.Step();
        s.Gm.ShowConfetti(new Vector3(0, 3, 10), parent, "directional");
        s.Gm.ShowConfetti(new Vector3(0, 3, 10), parent, "fountain");
        s.Gm.ShowConfetti(new Vector3(0, 3, 10), parent, "explosion");
        // An unknown kind goes in after the three known ones, so the list of three names below
        // also shows that it made nothing.
        s.Gm.ShowConfetti(new Vector3(0, 3, 10), parent, "rainbow");
        Assert.Equal(5, s.Gm.selectedConfettiEfx);
        var made = s.Children(parent);
        Assert.Equal(new[] { "ConfettiDirectional_5", "ConfettiFountain_5", "ConfettiExplosion_5" }, made.Select(g => g.Name));
        Assert.All(made, g => Assert.Equal(Quaternion.Identity, g.Transform.Rotation));

        // The directional burst is still there at 2.95 s and gone by 3.05 s, while the other two
        // outlive that moment.
        s.Host.Run(2.95f);
        Assert.All(made, g => Assert.False(g.IsDestroyed));
        s.Host.Run(0.1f);
        Assert.True(made[0].IsDestroyed);
        Assert.False(made[1].IsDestroyed);
        Assert.False(made[2].IsDestroyed);
    }

    [Fact]
    public void Any_other_confetti_kind_makes_nothing_but_still_picks_the_variant()
    {
        var s = FeedbackScene.Create();
        var parent = new GameObject("confettiParent");
        // The 2 is there to be overwritten: finding 5 afterwards shows that the variant is picked
        // even when the kind matches nothing. Kinds are compared with case, so "Directional" is
        // not "directional".
        s.Gm.selectedConfettiEfx = 2;
        s.Gm.ShowConfetti(Vector3.Zero, parent, "Directional");
        Assert.Empty(s.Children(parent));
        Assert.Equal(5, s.Gm.selectedConfettiEfx);
    }

    [Fact]
    public void The_completion_blast_fires_the_chosen_variant_from_both_corners_and_ends_half_a_second_later()
    {
        var s = FeedbackScene.Create();
        s.Gm.SetPlayerSkinToConfettiFunc();
        Assert.Equal(5, s.Gm.selectedConfettiEfx);
        var parent = s.Gm.All_Position_Reference_Objs_Parent!;
        // The parent already holds other objects, so they are counted first and skipped to leave
        // only the new bursts.
        int before = s.Children(parent).Count;
        // A coroutine runs up to its first wait as soon as it is started, so both bursts exist
        // without a frame having passed.
        var run = s.Gm.StartCoroutine(s.Gm.ShowConfettiBlast());

        var bursts = s.Children(parent).Skip(before).ToList();
        Assert.Equal(2, bursts.Count);
        Assert.All(bursts, b => Assert.Equal("ConfettiDirectional_5", b.Name));
        var left = s.Gm.LevelCompletedDirectionalconfettiEfxLeftPosRef!.Transform;
        var right = s.Gm.LevelCompletedDirectionalconfettiEfxRightPosRef!.Transform;
        Assert.True(Vector3.Distance(left.Position, bursts[0].Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(right.Position, bursts[1].Transform.Position) < 1e-4f);
        // The dot product of two unit quaternions is 1 when they are equal, so this asks that each
        // burst is turned like its corner reference and does not keep the identity rotation.
        Assert.True(Quaternion.Dot(left.Rotation, bursts[0].Transform.Rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(right.Rotation, bursts[1].Transform.Rotation) > 0.9999f);

        s.Host.Run(0.45f);
        Assert.False(run.IsDone);
        s.Host.Run(0.1f);
        Assert.True(run.IsDone);
        // The coroutine ending only means that the blast's wait is over; the bursts themselves
        // play on.
        Assert.All(bursts, b => Assert.False(b.IsDestroyed));
    }

    [Fact]
    public void Overlapping_blasts_each_make_their_own_pair()
    {
        var s = FeedbackScene.Create();
        var parent = s.Gm.All_Position_Reference_Objs_Parent!;
        int before = s.Children(parent).Count;
        s.Gm.StartCoroutine(s.Gm.ShowConfettiBlast());
        // Three frames are about 0.05 s, well inside the first blast's half second, so the second
        // starts while the first is still running. Four new children show that neither blocks nor
        // replaces the other.
        s.Host.Step(3);
        s.Gm.StartCoroutine(s.Gm.ShowConfettiBlast());
        Assert.Equal(4, s.Children(parent).Count - before);
    }

    [Fact]
    public void Every_confetti_kind_has_at_least_six_variants_and_each_removes_itself()
    {
        var s = FeedbackScene.Create();
        var sets = new[] { s.Gm.LevelCompletedconfettiDirectoinalEfx, s.Gm.LevelCompletedconfettiExplotionEfx, s.Gm.LevelCompletedconfettiFountainEfx };
        var parent = new GameObject("confettiParent");
        var made = new List<GameObject>();
        foreach (var set in sets)
        {
            Assert.True(set.Length >= 6);
            // The templates are copied directly and not through ShowConfetti, so nothing but the
            // copies themselves can be removing them later.
            foreach (var t in set) made.Add(Objects.Instantiate(t, Vector3.Zero, Quaternion.Identity, parent.Transform));
        }
        // After one second every copy must have live particles, which rules out a variant that
        // vanishes without ever showing. After nine seconds all of them must be gone.
        s.Host.Run(1f);
        Assert.All(made, g => Assert.True(g.GetComponent<ParticleSystem>()!.ParticleCount > 0, g.Name));
        s.Host.Run(8f);
        Assert.All(made, g => Assert.True(g.IsDestroyed, g.Name));
    }

    // ---------------------------------------------------------------- cheer-up banner

    [Fact]
    public void The_cheer_up_banner_is_hidden_for_a_second_shown_for_the_next_and_hidden_after_two()
    {
        var s = FeedbackScene.Create();
        var banner = s.Gm.cheerUpDialogueParent!;
        var bg = s.Gm.cheerUpTxtBGImage!;
        // The colour is kept from before the run, because the banner changes only its alpha, to
        // 0.5, and must leave red, green and blue alone.
        var colour = bg.Color;
        s.Host.Step();
        var run = s.Gm.StartCoroutine(s.Gm.ShowRandomCheerUpTextFunc());

        Assert.Contains(s.Gm.cheerUpTxt!.Value, FeedbackScene.Words);
        Assert.Equal(colour with { a = 0.5f }, bg.Color);
        // The looks fall at 0.98, 1.02, 1.96 and 2.00 s after the start: hidden, shown, still
        // shown, hidden again.
        s.Host.Run(0.98f);
        Assert.False(banner.ActiveSelf);
        s.Host.Run(0.04f);
        Assert.True(banner.ActiveSelf);
        s.Host.Run(0.94f);
        Assert.True(banner.ActiveSelf);
        s.Host.Run(0.04f);
        Assert.False(banner.ActiveSelf);
        Assert.True(run.IsDone);
    }

    [Fact]
    public void Cheer_up_words_are_drawn_from_every_entry()
    {
        // A fixed seed makes the sixty draws the same on each run, so the test cannot fail by bad
        // luck. Changing the word list or the order of random calls may call for another seed or
        // more draws.
        var s = FeedbackScene.Create(seed: 7);
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            s.Gm.CreateEfxFunc(Vector3.Zero, "cheerupflytext");
            // The copies pile up under the canvas, and the newest is the last child.
            seen.Add(s.Children(s.Canvas.GameObject).Last().GetComponent<Text>()!.Value);
        }
        // Both sides are sorted and compared whole, so a word that is never drawn fails, and so
        // does one that is not in the list.
        Assert.Equal(FeedbackScene.Words.OrderBy(w => w), seen.OrderBy(w => w));
    }

    // ---------------------------------------------------------------- coin fly-text run

    [Fact]
    public void The_coin_fly_text_run_shows_nothing_while_coins_may_not_be_shown()
    {
        var s = FeedbackScene.Create();
        GameplayManager.canShowCoins = false;
        GameplayManager.alreadyShowingCoins = false;
        int before = s.Children(s.Canvas.GameObject).Count;
        var run = s.Gm.StartCoroutine(s.Gm.ShowFlyTxtContinouslyFunc(new Vector3(0, 2, 8)));
        s.Host.Step(2);
        Assert.True(run.IsDone);
        Assert.Equal(before, s.Children(s.Canvas.GameObject).Count);
        Assert.Empty(s.Vibration.Requests);
    }

    [Fact]
    public void When_coins_may_be_shown_one_run_at_a_time_adds_a_plus_one_and_a_flying_coin()
    {
        var s = FeedbackScene.Create();
        // The two flags are static and would outlive this scene, so they are put back even when an
        // assertion fails. Otherwise a later test could start with coins allowed.
        try
        {
            GameplayManager.canShowCoins = true;
            GameplayManager.alreadyShowingCoins = false;
            int before = s.Children(s.Canvas.GameObject).Count;
            var where = new Vector3(1, 2, 8);
            s.Gm.StartCoroutine(s.Gm.ShowFlyTxtContinouslyFunc(where));
            // The first run has already raised alreadyShowingCoins before its first wait, so this
            // one adds nothing. Two objects and one vibration are expected, not four and two.
            s.Gm.StartCoroutine(s.Gm.ShowFlyTxtContinouslyFunc(where));
            var made = s.Children(s.Canvas.GameObject).Skip(before).ToList();
            Assert.Equal(new[] { "plus_1_FlyTxtTemplate2D", "coinGraphicTemplate2D" }, made.Select(g => g.Name));
            // The "+1" stands where the world origin projects, whatever position was passed in;
            // only the coin follows that position.
            Assert.True(Vector2.Distance(s.CanvasPointOf(Vector3.Zero), FeedbackScene.PivotOf(made[0])) < 0.01f);
            Assert.True(Vector2.Distance(s.CanvasPointOf(where), FeedbackScene.PivotOf(made[1])) < 0.01f);
            Assert.Equal(new[] { "25 ms" }, s.Vibration.Requests.Select(r => r.ToString()));
            Assert.True(GameplayManager.alreadyShowingCoins);
            // The flag is released a moment later, after which another run may show coins again.
            s.Host.Run(0.1f);
            Assert.False(GameplayManager.alreadyShowingCoins);
        }
        finally
        {
            GameplayManager.canShowCoins = false;
            GameplayManager.alreadyShowingCoins = false;
        }
    }

    // ---------------------------------------------------------------- bullet

    [Fact]
    public void A_bullet_leaves_the_spawn_point_away_from_the_direction_reference_as_fast_as_they_are_apart()
    {
        var s = FeedbackScene.Create();
        // The velocity is the spawn point minus the reference: (0, 3, 2) - (0, 3, -4) = (0, 0, 6),
        // so the bullet flies along +z at speed 6. Moving the two points further apart makes it
        // faster.
        s.Gm.bulletSpawnPosRef!.Transform.Position = new Vector3(0, 3, 2);
        s.Gm.bulletDirectionPosRef!.Transform.Position = new Vector3(0, 3, -4);
        s.Host.Step();
        s.Gm.FireBulletFunc();
        var bullet = s.Children(s.Level).Single();
        Assert.Equal("bulletTemplate", bullet.Name);
        Assert.True(Vector3.Distance(new Vector3(0, 3, 2), bullet.Transform.Position) < 1e-4f);
        // The velocity is read after a few frames of simulation, which is why it gets a wider
        // tolerance than the position taken at once.
        s.Host.Step(3);
        var v = bullet.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Distance(new Vector3(0, 0, 6), v) < 0.05f, $"velocity {v}");
    }
}
